using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Haptic feedback on the desktop. There is no vibration motor, so each pattern becomes a brief, distinct nudge
/// of the view: <see cref="pulse"/> announces the pattern to whoever shows it (the camera's
/// <see cref="HapticCameraNudge"/>, or a renderer reading <see cref="CurrentOffset"/>). Patterns play only while
/// the player's vibration switch (<see cref="PlayerData.vibrationOn"/>) is on; the latest ones are kept for
/// the debug tools and tests. One state per runtime.
/// </summary>
public static class HapticsFeedback
{
    /// <summary>How many played patterns the history keeps; older ones fall off.</summary>
    public const int HistoryCapacity = 64;

    private static readonly List<HapticPattern> History = new();
    private static readonly List<(HapticPattern pattern, double startedAt)> Active = new();

    static HapticsFeedback() => Runtime.RegisterStaticReset(static () =>
    {
        pulse = null;
        History.Clear();
        Active.Clear();
        debugLog = false;
    });

    /// <summary>Raised with every pattern that plays.</summary>
    public static event Action<HapticPattern>? pulse;

    /// <summary>Also write every played pattern to the debug log.</summary>
    public static bool debugLog { get; set; }

    /// <summary>The last <see cref="HistoryCapacity"/> patterns played, oldest first.</summary>
    public static IReadOnlyList<HapticPattern> played => History;

    /// <summary>The player's vibration switch; off without a progress record.</summary>
    public static bool isVibrationOn => GameManager.Instance.IsAlive() && GameManager.Instance.progress is { vibrationOn: true };

    /// <summary>The nudge of each pattern: a soft dip, a firm sideways jolt, a double hop up.</summary>
    public static HapticNudge NudgeFor(HapticPattern pattern) => pattern switch
    {
        HapticPattern.LightImpact => new HapticNudge(-Vector3.UnitY, 0.006f, 0.08f, 1, alternating: false),
        HapticPattern.MediumImpact => new HapticNudge(Vector3.UnitX, 0.016f, 0.18f, 3, alternating: true),
        _ => new HapticNudge(Vector3.UnitY, 0.011f, 0.30f, 2, alternating: false),
    };

    /// <summary>Plays <paramref name="pattern"/> if the vibration switch is on; returns whether it played.</summary>
    public static bool Vibrate(HapticPattern pattern)
    {
        if (!isVibrationOn)
        {
            return false;
        }

        Play(pattern);
        return true;
    }

    /// <summary>Flips the player's vibration switch (saved with the progress record).</summary>
    public static void ToggleVibration()
    {
        if (GameManager.Instance.IsAlive() && GameManager.Instance.progress is PlayerData progress)
        {
            progress.vibrationOn = !progress.vibrationOn;
        }
    }

    /// <summary>The sum of the nudges playing now (view half-heights, camera axes), in real time.</summary>
    public static Vector3 CurrentOffset
    {
        get
        {
            if (Active.Count == 0)
            {
                return Vector3.Zero;
            }

            double now = Time.unscaledTimeAsDouble;
            Vector3 sum = Vector3.Zero;
            for (int i = Active.Count - 1; i >= 0; i--)
            {
                (HapticPattern pattern, double startedAt) = Active[i];
                HapticNudge nudge = NudgeFor(pattern);
                float elapsed = (float)(now - startedAt);
                if (elapsed >= nudge.duration)
                {
                    Active.RemoveAt(i);
                    continue;
                }

                sum += nudge.OffsetAt(elapsed);
            }

            return sum;
        }
    }

    public static void ClearPlayed() => History.Clear();

    /// <summary>Plays <paramref name="pattern"/> without looking at the switch (callers check it).</summary>
    /// <summary>Runs a connected controller's motors for <paramref name="pattern"/>; false when there is none to run.</summary>
    public static bool Rumble(HapticPattern pattern)
    {
        HapticNudge nudge = NudgeFor(pattern);
        float strength = Math.Clamp(nudge.amplitude * 50f, 0.2f, 1f);
        return Input.gamepad.Rumble(strength, nudge.duration);
    }

    /// <summary>What the vibration switch drives now, for the settings to say.</summary>
    public static string DeviceSentence => Runtime.HasCurrent && Input.gamepad.canRumble
        ? Localization.Get("VibrationRumble")
        : Localization.Get(PlayerOptions.reducedMotion ? "VibrationStill" : "VibrationNudge");

    private static void Play(HapticPattern pattern)
    {
        if (debugLog)
        {
            Debug.Log("Haptics:: " + pattern);
        }

        if (History.Count >= HistoryCapacity)
        {
            History.RemoveAt(0);
        }

        History.Add(pattern);

        // A controller with motors rumbles; without one the view is nudged (never with motion turned down).
        if (Runtime.HasCurrent && !Rumble(pattern) && !PlayerOptions.reducedMotion)
        {
            Active.Add((pattern, Time.unscaledTimeAsDouble));
        }

        Action<HapticPattern>? listeners = pulse;
        if (listeners is null)
        {
            return;
        }

        foreach (Action<HapticPattern> listener in listeners.GetInvocationList().Cast<Action<HapticPattern>>())
        {
            try
            {
                listener(pattern);
            }
            catch (Exception e) when (!(Runtime.HasCurrent && Runtime.Current.Options.RethrowComponentExceptions))
            {
                // A broken listener must not stop the tap or the upgrade that asked for the pulse.
                Debug.LogError($"Haptics: a pulse listener failed: {e}");
            }
        }
    }
}
