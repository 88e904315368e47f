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
/// Haptic feedback, played only while the player's vibration switch is on. On the desktop each pattern is a
/// brief, distinct nudge of the camera (see <see cref="HapticsFeedback"/>); the played patterns are also kept in
/// a short history (<see cref="Played"/>).
/// </summary>
public sealed class VibrationsManager : Component
{
    /// <summary>How many played patterns the history keeps; older ones fall off.</summary>
    public const int HistoryCapacity = HapticsFeedback.HistoryCapacity;

    static VibrationsManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live haptics front of the run.</summary>
    public static VibrationsManager Instance { get; private set; } = null!;

    /// <summary>Designer flag: also write every played pattern to the debug log.</summary>
    public bool debugVibrations;

    /// <summary>The last <see cref="HistoryCapacity"/> patterns played, oldest first.</summary>
    public IReadOnlyList<HapticPattern> Played => HapticsFeedback.played;

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            return;
        }

        Instance = this;
        HapticsFeedback.debugLog = debugVibrations;
    }

    /// <summary>Flips the player's vibration switch (saved with the progress record).</summary>
    public void ToggleVibration() => HapticsFeedback.ToggleVibration();

    public void VibrateLight() => HapticsFeedback.Vibrate(HapticPattern.LightImpact);

    public void VibrateMedium() => HapticsFeedback.Vibrate(HapticPattern.MediumImpact);

    public void VibrateSuccess() => HapticsFeedback.Vibrate(HapticPattern.Success);
}
