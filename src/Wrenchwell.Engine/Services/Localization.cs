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

    /// <summary>The language the texts are in (a two-letter code; "en" until <see cref="Replace"/> says otherwise).</summary>
    public string language { get; private set; } = "en";

    /// <summary>Numbers filled into texts follow this culture: the invariant one for English, the language's own otherwise.</summary>
    public CultureInfo culture { get; private set; } = CultureInfo.InvariantCulture;

    /// <summary>Counts every <see cref="Replace"/>, so a screen can tell that the language changed.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Fills an empty table the first time a text is asked for (the game sets it to load the chosen language), so a
    /// screen built by a host that never loaded texts still shows them.
    /// </summary>
    public static Action<TextTable>? fillWhenEmpty;

    private bool _filling;

    public bool Has(string key)
    {
        FillIfEmpty();
        return key is not null && _texts.ContainsKey(key);
    }

    private void FillIfEmpty()
    {
        if (_texts.Count == 0 && version == 0 && !_filling && fillWhenEmpty is { } fill)
        {
            _filling = true;
            try
            {
                fill(this);
            }
            finally
            {
                _filling = false;
            }
        }
    }

    public string Get(string key)
    {
        if (key is null)
        {
            return string.Empty;
        }

        FillIfEmpty();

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

    /// <summary>The text with <c>{0}</c>, <c>{1}</c>... filled in (numbers in the language's <see cref="culture"/>).</summary>
    public string Get(string key, params object?[] args)
    {
        string text = Get(key);
        if (args is null || args.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(culture, text, args);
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

    /// <summary>Puts the texts of <paramref name="newLanguage"/> in place of every text held so far.</summary>
    public void Replace(string newLanguage, IEnumerable<KeyValuePair<string, string>> texts)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(newLanguage);
        _texts.Clear();
        _reportedMissing.Clear();
        Register(texts);
        language = newLanguage;
        culture = CultureFor(newLanguage);
        version++;
    }

    /// <summary>The culture numbers follow in <paramref name="code"/>: invariant for English and for an unknown code.</summary>
    public static CultureInfo CultureFor(string code)
    {
        if (string.Equals(code, "en", StringComparison.OrdinalIgnoreCase))
        {
            return CultureInfo.InvariantCulture;
        }

        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Reads a texts file (a JSON object of key → text) without changing the table; null (and the reason logged) when it cannot be used.</summary>
    public Dictionary<string, string>? Read(string path)
    {
        Dictionary<string, string>? loaded = TextsFile.Read(path, out string? problem, out IReadOnlyList<string> warnings);
        foreach (string warning in warnings)
        {
            _services.Log(LogType.Warning, warning);
        }

        if (loaded is null)
        {
            _services.Log(LogType.Error, problem!);
        }

        return loaded;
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
        Dictionary<string, string>? loaded = Read(path);
        if (loaded is null)
        {
            return false;
        }

        Register(loaded);
        return true;
    }
}

/// <summary>
/// A texts file: a JSON object of key → text, at most <see cref="MaxBytes"/> long, read only when it is a regular file.
/// </summary>
public static class TextsFile
{
    public const int MaxBytes = 4 << 20;

    /// <summary>The file's texts, or null with <paramref name="problem"/> saying why; entries that are not texts are left out with a warning.</summary>
    public static Dictionary<string, string>? Read(string path, out string? problem, out IReadOnlyList<string> warnings)
    {
        var notes = new List<string>();
        warnings = notes;
        problem = null;
        if (!RegularFile.TryReadAllBytes(path, MaxBytes, out byte[]? bytes, out string? readProblem))
        {
            problem = $"Texts: cannot read '{path}': {readProblem ?? "it does not exist"}.";
            return null;
        }

        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"Texts: '{path}' is not a JSON object of key to text.";
                return null;
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    loaded[p.Name] = p.Value.GetString()!;
                }
                else
                {
                    notes.Add($"Texts: '{p.Name}' in '{path}' is not a text; ignored.");
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"Texts: '{path}' is not valid JSON: {e.Message}";
            return null;
        }

        return loaded;
    }
}

/// <summary>Texts shown to the player, looked up by key (see <see cref="TextTable"/>).</summary>
public static class Localization
{
    /// <summary>The running game's text table.</summary>
    public static TextTable Table => RuntimeServices.Current.texts;

    /// <summary>The text of <paramref name="key"/>, or the key itself when there is none.</summary>
    public static string Get(string key) => Table.Get(key);

    public static string Get(string key, params object?[] args) => Table.Get(key, args);

    public static bool Has(string key) => Table.Has(key);

    /// <summary>Adds the texts of a JSON file (an object of key → text).</summary>
    public static bool Load(string path) => Table.Load(path);

    public static void Register(IEnumerable<KeyValuePair<string, string>> texts) => Table.Register(texts);

    /// <summary>The language of the texts shown now.</summary>
    public static string Language => Table.language;

    /// <summary>The culture numbers follow in the language shown now.</summary>
    public static CultureInfo Culture => Table.culture;
}
