namespace Wrenchwell.Services;

/// <summary>
/// The engine's analytics service on the desktop: custom events go to the local sink
/// <see cref="AnalyticsFiles.EngineEventsFile"/>. It records what it is given; the player's analytics choice
/// is checked by the callers.
/// </summary>
public static class EngineAnalytics
{
    public const string ServiceName = "engine";

    /// <summary>Records a custom event with its parameters (none when null).</summary>
    public static void CustomEvent(string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        AnalyticsFiles.Append(AnalyticsFiles.EngineEventsFile, ServiceName, "custom_event", name, parameters);
    }
}
