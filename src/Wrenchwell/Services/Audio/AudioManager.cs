using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The single sound-effect player. Its effect source is the engine's sound front (<see cref="SoundEffects"/>):
/// clips play once and may overlap, and the source is muted while the player's sound switch
/// (<see cref="PlayerData.sfxOn"/>) is off. It also names the music theme the host loops. Kept for the run; a later
/// copy removes itself.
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

    protected override void Start()
    {
        ApplySwitch();
        PlayerOptions.ApplyVolumes();
    }

    /// <summary>
    /// The music follows the location played (one theme each) while the game scene is up and the sound switch is
    /// on; the volumes come from the player's options.
    /// </summary>
    protected override void Update()
    {
        GameManager? game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        bool playing = game is not null && game.progress is { sfxOn: true }
            && SceneManager.GetActiveScene().name == GameManager.GameSceneName;
        Runtime.Current.Services.sound.musicTheme = playing ? Math.Max(1, game!.currentLocationNumber) : 0;
    }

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
