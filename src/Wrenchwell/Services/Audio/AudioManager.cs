using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The single sound-effect player. Its effect source is the engine's sound front (<see cref="SoundEffects"/>):
/// clips play once and may overlap, and the source is muted while the player's sound switch
/// (<see cref="PlayerData.sfxOn"/>) is off. Kept for the run; a later copy removes itself.
/// </summary>
public sealed class AudioManager : Component
{
    static AudioManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live sound player of the run.</summary>
    public static AudioManager Instance { get; private set; } = null!;

    /// <summary>Whether the effect source is muted now.</summary>
    public bool isMuted => SoundEffects.muted;

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            return;
        }

        Instance = this;
    }

    protected override void Start() => ApplySwitch();

    /// <summary>Plays <paramref name="clip"/> once on the effect source, unless sound is off. No clip plays nothing.</summary>
    public void PlaySfx(string? clip)
    {
        if (string.IsNullOrEmpty(clip))
        {
            return;
        }

        // The switch is the truth: a progress record replaced by a reset brings its own setting.
        ApplySwitch();
        SoundEffects.Play(clip);
    }

    /// <summary>Flips the player's sound switch and mutes or unmutes the effect source to match.</summary>
    public void ToggleSfx()
    {
        PlayerData? progress = Progress;
        if (progress is null)
        {
            return;
        }

        progress.sfxOn = !progress.sfxOn;
        ApplySwitch();
    }

    private static PlayerData? Progress => GameManager.Instance.IsAlive() ? GameManager.Instance.progress : null;

    private static void ApplySwitch()
    {
        if (Progress is PlayerData progress)
        {
            SoundEffects.muted = !progress.sfxOn;
        }
    }
}
