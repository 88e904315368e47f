using System.Text.Json;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The attribution SDK on the desktop: <see cref="GetClient"/> hands out the client of an API key (the same
/// client for the same key within a run). Nothing leaves the machine; the client records what it would send
/// in <see cref="AnalyticsFiles.AttributionEventsFile"/>.
/// </summary>
public static class AttributionSdk
{
    public const string ServiceName = "attribution";

    private static readonly Dictionary<string, AttributionClient> Clients = new(StringComparer.Ordinal);

    static AttributionSdk() => Runtime.RegisterStaticReset(static () => Clients.Clear());

    /// <summary>The client for <paramref name="apiKey"/>; null (and a log line) for a key that is not 32 upper-case letters and digits.</summary>
    public static AttributionClient? GetClient(string? apiKey)
    {
        if (!AnalyticsSettings.IsValidApiKey(apiKey))
        {
            Debug.LogError("Attribution: the API key is not 32 upper-case letters and digits; attribution stays off.");
            return null;
        }

        if (!Clients.TryGetValue(apiKey!, out AttributionClient? client))
        {
            client = new AttributionClient();
            Clients.Add(apiKey!, client);
        }

        return client;
    }
}

/// <summary>
/// One attribution client. It keeps its opt-in state in the data folder
/// (<see cref="StateFileName"/>), so a player who opted out stays out after a restart; while opted out it
/// records nothing. A new installation starts opted out until the game opts it in.
/// </summary>
public sealed class AttributionClient
{
    /// <summary>The client's own state file in the analytics folder.</summary>
    public const string StateFileName = "attribution-state.json";

    /// <summary>Longest state file read; the real one is a few bytes.</summary>
    private const int MaxStateFileBytes = 4096;

    internal AttributionClient() => isOptedIn = ReadState();

    public bool isOptedIn { get; private set; }

    /// <summary>Connected in this run (asked by the consent screens or a debug button).</summary>
    public bool isConnected { get; private set; }

    public static string StatePath => AnalyticsFiles.PathOf(StateFileName);

    public void OptIn() => SetOptIn(true);

    public void OptOut() => SetOptIn(false);

    /// <summary>Opens the client's session; while opted in it is recorded.</summary>
    public void Connect()
    {
        isConnected = true;
        if (isOptedIn)
        {
            AnalyticsFiles.Append(AnalyticsFiles.AttributionEventsFile, AttributionSdk.ServiceName, "connect", "connect");
        }
    }

    /// <summary>Records an event while opted in.</summary>
    public void SendEvent(string name)
    {
        if (isOptedIn && !string.IsNullOrEmpty(name))
        {
            AnalyticsFiles.Append(AnalyticsFiles.AttributionEventsFile, AttributionSdk.ServiceName, "event", name);
        }
    }

    /// <summary>Records an event with a value while opted in.</summary>
    public void SendEvent(string name, string value)
    {
        if (isOptedIn && !string.IsNullOrEmpty(name))
        {
            AnalyticsFiles.Append(AnalyticsFiles.AttributionEventsFile, AttributionSdk.ServiceName, "event", name,
                new[] { new KeyValuePair<string, object?>("value", value) });
        }
    }

    private static bool ReadState()
    {
        string path = StatePath;
        try
        {
            if (!RegularFile.TryReadAllBytes(path, MaxStateFileBytes, out byte[]? bytes, out string? problem))
            {
                if (problem is not null)
                {
                    Debug.LogWarning($"Attribution: the state file {path} cannot be read ({problem}); the client starts opted out.");
                }

                return false;
            }

            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("optedIn", out JsonElement value)
                && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return value.GetBoolean();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Attribution: the state file {path} could not be read ({e.Message}); the client starts opted out.");
            return false;
        }

        Debug.LogWarning($"Attribution: the state file {path} holds no opt-in state; the client starts opted out.");
        return false;
    }

    private void SetOptIn(bool value)
    {
        isOptedIn = value;
        string path = StatePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Attribution: could not store the opt-in state in {path} ({e.Message}); it holds for this run only.");
            return;
        }

        if (!Core.Persistence.SafeFileStore.WriteDocument(path, value ? "{\"optedIn\":true}\n"u8 : "{\"optedIn\":false}\n"u8))
        {
            Debug.LogError($"Attribution: could not store the opt-in state in {path}; it holds for this run only.");
        }
    }
}
