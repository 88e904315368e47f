using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Wrenchwell.Engine;

/// <summary>
/// A runtime's key-value preferences (integers, floats, texts), kept in "prefs.json" in the data folder.
/// A key holds one kind of value at a time; reading it as another kind gives the default.
/// Changes are written soon after they happen (at the end of the frame, at most once a second), on
/// <see cref="Save"/>, and when the application pauses or quits. Every write is crash-safe: the previous
/// content stays on disk until the new one is complete, and the one before is kept as "prefs.json.bak".
/// A damaged file is logged, set aside as "prefs.json.damaged-TIME" and replaced by the backup, else by nothing.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Longest preferences file read; anything longer is damaged.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Action<LogType, string> _log;
    private readonly Func<double> _realSeconds;
    private readonly Action? _becameDirty;
    private bool _dirty;
    private bool _failing;
    private double _lastWriteAttempt = double.NegativeInfinity;

    /// <param name="path">File to keep the values in; null keeps them in memory only.</param>
    /// <param name="log">Where load and save problems are reported.</param>
    /// <param name="realSeconds">Real-time clock used to space automatic writes.</param>
    /// <param name="becameDirty">Called when an unsaved change appears, so the owner can arrange a write.</param>
    internal PreferenceStore(string? path, Action<LogType, string> log, Func<double> realSeconds, Action? becameDirty)
    {
        _path = path;
        _log = log;
        _realSeconds = realSeconds;
        _becameDirty = becameDirty;
        if (_path is not null)
        {
            Load();
        }
    }

    /// <summary>The file the values live in (null when kept in memory only).</summary>
    public string? filePath => _path;

    /// <summary>Shortest real time between two automatic writes; a burst of changes is written once.</summary>
    public float minSecondsBetweenWrites { get; set; } = 1f;

    /// <summary>True while a change has not reached the disk.</summary>
    public bool hasUnsavedChanges => _dirty;

    public int count => _values.Count;

    public void SetInt(string key, int value) => Set(key, new Value(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Value(ValueKind.Text, 0, 0f, value ?? string.Empty));

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out Value v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out Value v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out Value v) && v.Kind == ValueKind.Text ? v.Text! : defaultValue;

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && _values.Remove(key))
        {
            MarkDirty();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes unsaved changes now.</summary>
    public void Save()
    {
        if (_dirty)
        {
            WriteNow();
        }
    }

    /// <summary>Writes unsaved changes unless the last write was too recent; returns whether a change is still waiting.</summary>
    internal bool FlushIfDirty()
    {
        if (!_dirty)
        {
            return false;
        }

        if (_realSeconds() - _lastWriteAttempt >= minSecondsBetweenWrites)
        {
            WriteNow();
        }

        return _dirty;
    }

    private bool TryGet(string key, out Value value)
    {
        if (key is null)
        {
            value = default;
            return false;
        }

        return _values.TryGetValue(key, out value);
    }

    private void Set(string key, Value value)
    {
        if (key is null)
        {
            _log(LogType.Error, "Preferences: a value was stored without a key; ignored.");
            return;
        }

        if (_values.TryGetValue(key, out Value old) && old.Equals(value))
        {
            return;
        }

        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        bool was = _dirty;
        _dirty = true;
        if (!was)
        {
            _becameDirty?.Invoke();
        }
    }

    private void WriteNow()
    {
        if (_path is null)
        {
            _dirty = false;
            return;
        }

        _lastWriteAttempt = _realSeconds();
        try
        {
            SafeFile.Write(_path, Serialize());
            _dirty = false;
            if (_failing)
            {
                _failing = false;
                _log(LogType.Log, $"Preferences saved to '{_path}' again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Logged once per run of failures; the change stays pending and is tried again later.
            if (!_failing)
            {
                _failing = true;
                _log(LogType.Error, $"Preferences: could not save '{_path}': {e.Message}");
            }
        }
    }

    // The document is written into a buffer kept from write to write, by a kept writer, the keys sorted in a kept list.
    private readonly ArrayBufferWriter<byte> _document = new(256);
    private Utf8JsonWriter? _writer;
    private readonly List<string> _keys = new();

    // A sort by a comparer object makes a delegate of it each time; this one is made once.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private ReadOnlySpan<byte> Serialize()
    {
        _document.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_document, new JsonWriterOptions { Indented = true });
        }
        else
        {
            _writer.Reset(_document);
        }

        _keys.Clear();
        foreach (string key in _values.Keys)
        {
            _keys.Add(key);
        }

        _keys.Sort(OrdinalOrder);
        Utf8JsonWriter w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        WriteSection(w, "ints", _keys, ValueKind.Int);
        WriteSection(w, "floats", _keys, ValueKind.Float);
        WriteSection(w, "strings", _keys, ValueKind.Text);
        w.WriteEndObject();
        w.Flush();
        return _document.WrittenSpan;
    }

    private void WriteSection(Utf8JsonWriter w, string name, List<string> keys, ValueKind kind)
    {
        w.WriteStartObject(name);
        foreach (string key in keys)
        {
            Value v = _values[key];
            if (v.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case ValueKind.Int:
                    w.WriteNumber(key, v.Int);
                    break;
                case ValueKind.Float when float.IsFinite(v.Float):
                    w.WriteNumber(key, v.Float);
                    break;
                case ValueKind.Float:
                    w.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString(key, v.Text);
                    break;
            }
        }

        w.WriteEndObject();
    }

    private void Load()
    {
        string main = _path!;
        string backup = SafeFile.BackupPathFor(main);
        if (TryLoad(main, out string? problem))
        {
            return;
        }

        bool mainExisted = problem is not null;
        if (mainExisted)
        {
            _log(LogType.Warning, $"Preferences: '{main}' is damaged ({problem}); trying the backup.");
            SetAside(main);
        }

        if (TryLoad(backup, out string? backupProblem))
        {
            _log(LogType.Warning, $"Preferences: restored {_values.Count} values from the backup '{backup}'.");
            MarkDirty();
            return;
        }

        if (backupProblem is not null)
        {
            _log(LogType.Warning, $"Preferences: the backup '{backup}' is damaged too ({backupProblem}); starting empty.");
        }
        else if (mainExisted)
        {
            _log(LogType.Warning, "Preferences: no backup to restore; starting empty.");
        }
    }

    /// <summary>Reads one file into the store. <paramref name="problem"/> is null when the file does not exist.</summary>
    private bool TryLoad(string file, out string? problem)
    {
        problem = null;
        if (!RegularFile.TryReadAllBytes(file, MaxFileBytes, out byte[]? bytes, out problem))
        {
            return false;
        }

        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }

        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return false;
            }

            foreach (JsonProperty section in doc.RootElement.EnumerateObject())
            {
                ValueKind? kind = section.Name switch
                {
                    "ints" => ValueKind.Int,
                    "floats" => ValueKind.Float,
                    "strings" => ValueKind.Text,
                    _ => null,
                };
                if (kind is null)
                {
                    continue;
                }

                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    _log(LogType.Warning, $"Preferences: section '{section.Name}' of '{file}' is not an object; ignored.");
                    continue;
                }

                foreach (JsonProperty entry in section.Value.EnumerateObject())
                {
                    if (TryRead(entry.Value, kind.Value, out Value v))
                    {
                        loaded[entry.Name] = v;
                    }
                    else
                    {
                        _log(LogType.Warning, $"Preferences: '{entry.Name}' in '{file}' is not a valid {section.Name[..^1]} value; ignored.");
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }

        _values.Clear();
        foreach (KeyValuePair<string, Value> kv in loaded)
        {
            _values[kv.Key] = kv.Value;
        }

        return true;
    }

    private static bool TryRead(JsonElement e, ValueKind kind, out Value value)
    {
        value = default;
        switch (kind)
        {
            case ValueKind.Int when e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i):
                value = new Value(ValueKind.Int, i, 0f, null);
                return true;
            case ValueKind.Float when e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f):
                value = new Value(ValueKind.Float, 0, f, null);
                return true;
            case ValueKind.Float when e.ValueKind == JsonValueKind.String
                && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g):
                value = new Value(ValueKind.Float, 0, g, null);
                return true;
            case ValueKind.Text when e.ValueKind == JsonValueKind.String:
                value = new Value(ValueKind.Text, 0, 0f, e.GetString() ?? string.Empty);
                return true;
            default:
                return false;
        }
    }

    private void SetAside(string file)
    {
        try
        {
            // Named by time, as the save's kept copies are, so a second damaged file keeps the first.
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string aside = file + ".damaged-" + stamp;
            for (int n = 2; File.Exists(aside); n++)
            {
                aside = file + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            }

            File.Move(file, aside);
            _log(LogType.Warning, $"Preferences: kept the damaged file as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log(LogType.Warning, $"Preferences: could not set the damaged file aside: {e.Message}");
        }
    }

    private enum ValueKind
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Value(ValueKind Kind, int Int, float Float, string? Text);
}
