using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>The haptic patterns the game asks for.</summary>
public enum HapticPattern
{
    LightImpact,
    MediumImpact,
    Success,
}

/// <summary>
/// Haptic feedback, played only while the player's vibration switch is on. Until a haptics device is
/// connected, the played patterns are kept in a short in-memory history (<see cref="Played"/>).
/// </summary>
public sealed class VibrationsManager : Component
{
    /// <summary>How many played patterns the history keeps; older ones fall off.</summary>
    public const int HistoryCapacity = 64;

    private readonly List<HapticPattern> _played = new();

    static VibrationsManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live haptics front of the run.</summary>
    public static VibrationsManager Instance { get; private set; } = null!;

    /// <summary>Designer flag: also write every played pattern to the debug log.</summary>
    public bool debugVibrations;

    /// <summary>The last <see cref="HistoryCapacity"/> patterns played, oldest first.</summary>
    public IReadOnlyList<HapticPattern> Played => _played;

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Flips the player's vibration switch (saved with the progress record).</summary>
    public void ToggleVibration()
    {
        PlayerData? progress = Progress;
        if (progress is not null)
        {
            progress.vibrationOn = !progress.vibrationOn;
        }
    }

    public void VibrateLight() => Play(HapticPattern.LightImpact);

    public void VibrateMedium() => Play(HapticPattern.MediumImpact);

    public void VibrateSuccess() => Play(HapticPattern.Success);

    private static PlayerData? Progress => GameManager.Instance.IsAlive() ? GameManager.Instance.progress : null;

    private void Play(HapticPattern pattern)
    {
        // Without a progress record (no game manager yet) there is no switch to honour; stay quiet.
        if (Progress is not { vibrationOn: true })
        {
            return;
        }

        if (debugVibrations)
        {
            Debug.Log("Haptics:: " + pattern);
        }

        if (_played.Count >= HistoryCapacity)
        {
            _played.RemoveAt(0);
        }

        _played.Add(pattern);
    }
}
