using System.Globalization;
using System.Text.Json;

namespace Wrenchwell.Engine;

/// <summary>
/// A runtime's texts by key. The game loads its English texts from a JSON file (an object of key → text) or
/// registers them from code. A missing key shows the key itself and is logged once.
/// </summary>
public sealed class TextTable
{
    private readonly RuntimeServices _services;
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    internal TextTable(RuntimeServices services) => _services = services;

    public int count => _texts.Count;

    public bool Has(string key) => key is not null && _texts.ContainsKey(key);

    public string Get(string key)
    {
        if (key is null)
        {
            return string.Empty;
        }

        if (_texts.TryGetValue(key, out string? text))
        {
            return text;
        }

        if (_reportedMissing.Add(key))
        {
            _services.Log(LogType.Warning, $"No text for key '{key}'; showing the key.");
        }

        return key;
    }

    /// <summary>The text with <c>{0}</c>, <c>{1}</c>... filled in (invariant culture).</summary>
    public string Get(string key, params object?[] args)
    {
        string text = Get(key);
        if (args is null || args.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            if (_reportedMissing.Add("format:" + key))
            {
                _services.Log(LogType.Warning, $"Text for key '{key}' has a bad placeholder; shown unformatted.");
            }

            return text;
        }
    }

    /// <summary>Adds (or replaces) texts.</summary>
    public void Register(IEnumerable<KeyValuePair<string, string>> texts)
    {
        foreach (KeyValuePair<string, string> kv in texts)
        {
            if (kv.Key is not null && kv.Value is not null)
            {
                _texts[kv.Key] = kv.Value;
            }
        }
    }

    /// <summary>Adds the texts of a JSON file; returns false (and logs why) when the file cannot be used.</summary>
    public bool Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _services.Log(LogType.Error, $"Texts: cannot read '{path}': {e.Message}");
            return false;
        }

        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _services.Log(LogType.Error, $"Texts: '{path}' is not a JSON object of key to text.");
                return false;
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    loaded[p.Name] = p.Value.GetString()!;
                }
                else
                {
                    _services.Log(LogType.Warning, $"Texts: '{p.Name}' in '{path}' is not a text; ignored.");
                }
            }
        }
        catch (JsonException e)
        {
            _services.Log(LogType.Error, $"Texts: '{path}' is not valid JSON: {e.Message}");
            return false;
        }

        Register(loaded);
        return true;
    }
}

/// <summary>Texts shown to the player, looked up by key (see <see cref="TextTable"/>).</summary>
public static class Localization
{
    private static TextTable Table => RuntimeServices.Current.texts;

    /// <summary>The text of <paramref name="key"/>, or the key itself when there is none.</summary>
    public static string Get(string key) => Table.Get(key);

    public static string Get(string key, params object?[] args) => Table.Get(key, args);

    public static bool Has(string key) => Table.Has(key);

    /// <summary>Adds the texts of a JSON file (an object of key → text).</summary>
    public static bool Load(string path) => Table.Load(path);

    public static void Register(IEnumerable<KeyValuePair<string, string>> texts) => Table.Register(texts);
}
