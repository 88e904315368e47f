using System.Collections;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The social network's app-event SDK on the desktop. <see cref="Init"/> completes on the next frame (as the
/// real one completes asynchronously) and then runs its callbacks; app events and activations go to the local
/// sink <see cref="AnalyticsFiles.SocialEventsFile"/>. Before initialisation app events are dropped. One SDK
/// state per runtime.
/// </summary>
public static class SocialSdk
{
    public const string ServiceName = "social";

    /// <summary>The name recorded for an app activation.</summary>
    public const string ActivationName = "activate_app";

    private static readonly List<Action> Waiting = new();
    private static bool initializing;

    static SocialSdk() => Runtime.RegisterStaticReset(static () =>
    {
        IsInitialized = false;
        initializing = false;
        Waiting.Clear();
        InitCount = 0;
    });

    public static bool IsInitialized { get; private set; }

    /// <summary>How many times initialisation was started in this runtime (0 or 1).</summary>
    public static int InitCount { get; private set; }

    /// <summary>Initialises the SDK once; <paramref name="onInitComplete"/> runs when it is ready (at once if it already is).</summary>
    public static void Init(Action? onInitComplete = null)
    {
        if (IsInitialized)
        {
            onInitComplete?.Invoke();
            return;
        }

        if (onInitComplete is not null)
        {
            Waiting.Add(onInitComplete);
        }

        if (initializing)
        {
            return;
        }

        initializing = true;
        InitCount++;
        Runtime.Current.Scheduler.StartUnowned(CompleteNextFrame());
    }

    /// <summary>Reports that the application was activated (started or brought back).</summary>
    public static void ActivateApp()
    {
        if (!IsInitialized)
        {
            Debug.LogWarning("Social SDK: an activation before initialisation was dropped.");
            return;
        }

        AnalyticsFiles.Append(AnalyticsFiles.SocialEventsFile, ServiceName, "activation", ActivationName);
    }

    /// <summary>Logs an app event, with an optional value to sum and parameters; dropped before initialisation.</summary>
    public static void LogAppEvent(string name, float? valueToSum = null, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        if (!IsInitialized || string.IsNullOrEmpty(name))
        {
            return;
        }

        IEnumerable<KeyValuePair<string, object?>>? all = parameters;
        if (valueToSum is float value)
        {
            all = (parameters ?? Array.Empty<KeyValuePair<string, object?>>()).Append(new KeyValuePair<string, object?>("valueToSum", value));
        }

        AnalyticsFiles.Append(AnalyticsFiles.SocialEventsFile, ServiceName, "app_event", name, all);
    }

    private static IEnumerator CompleteNextFrame()
    {
        yield return null;
        IsInitialized = true;
        initializing = false;
        Action[] callbacks = Waiting.ToArray();
        Waiting.Clear();
        foreach (Action callback in callbacks)
        {
            callback();
        }
    }
}
