using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The local sinks of the analytics services: one JSON object per line, appended to a file in the
/// <see cref="AnalyticsSettings.FolderName"/> folder of the persistent data folder. A line holds the
/// "service", the "kind" of record, the event "name", the "time" (UTC, round-trip format) and the
/// "parameters" object. A file that cannot be written is reported once in the log and the game goes on.
/// </summary>
public static class AnalyticsFiles
{
    /// <summary>Custom events of the engine's analytics service.</summary>
    public const string EngineEventsFile = "engine-events.jsonl";

    /// <summary>App events and activations of the social network.</summary>
    public const string SocialEventsFile = "social-events.jsonl";

    /// <summary>Events, connections and opt changes of the attribution client.</summary>
    public const string AttributionEventsFile = "attribution-events.jsonl";

    private static readonly HashSet<string> ReportedFailures = new(StringComparer.Ordinal);

    static AnalyticsFiles() => Runtime.RegisterStaticReset(static () => ReportedFailures.Clear());

    /// <summary>The full path of a sink file in the current data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(AnalyticsSettings.folder, fileName);

    /// <summary>Appends one record; never throws. Nothing at all is written while the player has analytics off.</summary>
    public static void Append(string fileName, string service, string kind, string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        // The one gate every sink passes: turning analytics off stops them all at once, whatever the caller.
        if (!Consent.IsAnalyticsOn)
        {
            return;
        }

        string line = Format(service, kind, name, GameClock.Now().ToUniversalTime(), parameters);
        string path = PathOf(fileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (ReportedFailures.Add(path))
            {
                Debug.LogError($"Analytics: could not write {path} ({e.Message}); its events are dropped.");
            }
        }
    }

    /// <summary>One record as its line of JSON, without the line end.</summary>
    public static string Format(string service, string kind, string name, DateTime utcTime, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("service", service);
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            json.WriteString("time", utcTime.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (KeyValuePair<string, object?> p in parameters)
                {
                    WriteValue(json, p.Key, p.Value);
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(key);
                break;
            case bool b:
                json.WriteBoolean(key, b);
                break;
            case int i:
                json.WriteNumber(key, i);
                break;
            case long l:
                json.WriteNumber(key, l);
                break;
            case ulong u:
                json.WriteNumber(key, u);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumber(key, f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumber(key, d);
                break;
            case IFormattable f:
                json.WriteString(key, f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString(key, value.ToString());
                break;
        }
    }
}
