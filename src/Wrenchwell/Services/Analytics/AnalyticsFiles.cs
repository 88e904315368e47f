using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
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

    static AnalyticsFiles() => Runtime.RegisterStaticReset(static () =>
    {
        lock (Line)
        {
            ReportedFailures.Clear();
            CloseKept();
            _keptDataPath = null;
        }
    });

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

        lock (Line)
        {
            int sink = KeptSinkOf(fileName);
            string path = sink >= 0 ? KeptPaths[sink]! : PathOf(fileName);
            try
            {
                Line.Clear();
                WriteRecord(Line.Json, service, kind, name, GameClock.Now().ToUniversalTime(), parameters);
                Line.Bytes.Write("\n"u8);
                AppendBytes(path, sink, Line.Bytes.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (sink >= 0)
                {
                    KeptHandles[sink]?.Dispose();
                    KeptHandles[sink] = null;
                }

                if (ReportedFailures.Add(path))
                {
                    Debug.LogError($"Analytics: could not write {path} ({e.Message}); its events are dropped.");
                }
            }
        }
    }

    /// <summary>One record as its line of JSON, without the line end.</summary>
    public static string Format(string service, string kind, string name, DateTime utcTime, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            WriteRecord(json, service, kind, name, utcTime, parameters);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // A record is written into a buffer kept for the next one and appended to the sink's file, which stays open from
    // one event to the next (opened again when the data folder changes, the file has gone, or a write failed): an
    // event makes nothing. A new file starts with the UTF-8 mark, as text appends always wrote it.
    private static readonly KeptLine Line = new();
    private static readonly string?[] KeptPaths = new string?[4];
    private static readonly string?[] KeptNames = new string?[4];
    private static readonly SafeFileHandle?[] KeptHandles = new SafeFileHandle?[4];
    private static string? _keptDataPath;

    private static void WriteRecord(Utf8JsonWriter json, string service, string kind, string name, DateTime utcTime, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        json.WriteStartObject();
        json.WriteString("service", service);
        json.WriteString("kind", kind);
        json.WriteString("name", name);
        Span<char> time = stackalloc char[40];
        utcTime.ToUniversalTime().TryFormat(time, out int length, "O", CultureInfo.InvariantCulture);
        json.WriteString("time", time[..length]);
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
        json.Flush();
    }

    private static void AppendBytes(string path, int sink, ReadOnlySpan<byte> bytes)
    {
        SafeFileHandle? handle = sink >= 0 ? KeptHandles[sink] : null;
        if (handle is null || handle.IsClosed || !File.Exists(path))
        {
            handle?.Dispose();
            handle = Open(path);
            if (sink >= 0)
            {
                KeptHandles[sink] = handle;
            }
        }

        try
        {
            long at = RandomAccess.GetLength(handle);
            if (at == 0)
            {
                RandomAccess.Write(handle, Encoding.UTF8.Preamble, 0);
                at = Encoding.UTF8.Preamble.Length;
            }

            RandomAccess.Write(handle, bytes, at);
        }
        finally
        {
            if (sink < 0)
            {
                handle.Dispose();
            }
        }
    }

    /// <summary>Opens a sink's file without waiting and never through a link: a named pipe or a link in its place is moved aside.</summary>
    private static SafeFileHandle Open(string path)
    {
        SafeFileHandle handle;
        string? setAside;
        try
        {
            handle = RegularFile.OpenHandleForAppend(path, FileShare.Read, out setAside);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            handle = RegularFile.OpenHandleForAppend(path, FileShare.Read, out setAside);
        }

        if (setAside is not null)
        {
            Debug.LogWarning("Analytics: " + setAside + ".");
        }

        return handle;
    }

    private static void CloseKept()
    {
        for (int i = 0; i < KeptHandles.Length; i++)
        {
            KeptHandles[i]?.Dispose();
            KeptHandles[i] = null;
        }
    }

    /// <summary>
    /// The slot of the sink <paramref name="fileName"/>, its path (<see cref="PathOf"/>) and open file kept while the
    /// data folder stays the same; -1 when every slot is taken.
    /// </summary>
    private static int KeptSinkOf(string fileName)
    {
        string dataPath = Application.persistentDataPath;
        if (!ReferenceEquals(dataPath, _keptDataPath))
        {
            CloseKept();
            Array.Clear(KeptPaths);
            Array.Clear(KeptNames);
            _keptDataPath = dataPath;
        }

        for (int i = 0; i < KeptNames.Length; i++)
        {
            if (ReferenceEquals(KeptNames[i], fileName))
            {
                return i;
            }

            if (KeptNames[i] is null)
            {
                KeptNames[i] = fileName;
                KeptPaths[i] = PathOf(fileName);
                return i;
            }
        }

        return -1;
    }

    private sealed class KeptLine
    {
        public readonly ArrayBufferWriter<byte> Bytes = new(512);
        public readonly Utf8JsonWriter Json;

        public KeptLine() => Json = new Utf8JsonWriter(Bytes);

        public void Clear()
        {
            Bytes.ResetWrittenCount();
            Json.Reset(Bytes);
        }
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
