using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// The save inspector behind "wrenchwell save dump": prints a save file or consent file as JSON, reading
/// it with the same strict reader and range rules as the game and changing nothing on disk. Only regular files
/// are read: a named pipe is refused at once.
/// </summary>
public static class SaveDump
{
    public const string Usage =
        """
        Usage: wrenchwell save dump FILE
               wrenchwell save dump --consent FILE

        Prints a save file (or, with --consent, a consent file) as JSON on standard output, checked with the
        game's own reader and range rules; dates are ISO 8601 (a Z or an offset for universal or local time).
        Changes nothing on disk. Exits 1 when the file cannot be read or a value is out of range.
        """;

    /// <summary>
    /// Handles the arguments after "save dump": "FILE" or "--consent FILE". Returns 0 after printing the
    /// record, 1 for a file that cannot be read, 2 for arguments it does not understand.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>, checking saves against <paramref name="tables"/> (null: the shipped tables).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<GlobalSettings>? tables)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);

        bool consent = args.Count == 2 && args[0] == "--consent";
        bool save = args.Count == 1 && !args[0].StartsWith("--", StringComparison.Ordinal);
        if (!consent && !save)
        {
            stderr.WriteLine(Usage);
            return 2;
        }

        string path = args[^1];
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            stderr.WriteLine($"error: {path}: no such file");
            return 1;
        }

        if (!SafeFileStore.TryReadFile(path, out object? record, out string? error))
        {
            stderr.WriteLine($"error: {path}: cannot read it: {error}");
            return 1;
        }

        if (record is PlayerData progress && save)
        {
            // The same range rules as the game's, against the tables shipped with this program.
            GlobalSettings settings;
            try
            {
                settings = tables?.Invoke() ?? SettingsLoader.Load();
            }
            catch (SettingsException e)
            {
                stderr.WriteLine($"error: the game's tables cannot be loaded, so {path} cannot be checked: {e.Message}");
                return 1;
            }

            if (SaveRules.Check(progress, settings) is string broken)
            {
                stderr.WriteLine($"error: {path}: a value is out of range: {broken}");
                return 1;
            }
        }

        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            switch (record)
            {
                case PlayerData player when save:
                    WritePlayer(json, player);
                    break;
                case PrivacyPlayerData privacy when consent:
                    WritePrivacy(json, privacy);
                    break;
                case PrivacyPlayerData:
                    stderr.WriteLine($"error: {path}: this is a consent file; dump it with --consent");
                    return 1;
                default:
                    stderr.WriteLine($"error: {path}: this is a save file, not a consent file; dump it without --consent");
                    return 1;
            }
        }

        stdout.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
        return 0;
    }

    private static void WritePlayer(Utf8JsonWriter json, PlayerData data) => WriteRecord(json, SaveSchema.Player, data);

    private static void WritePrivacy(Utf8JsonWriter json, PrivacyPlayerData data) => WriteRecord(json, SaveSchema.Privacy, data);

    /// <summary>One JSON object per record, its members named and ordered as the save file has them.</summary>
    private static void WriteRecord<T>(Utf8JsonWriter json, SaveRecord<T> schema, T record)
    {
        json.WriteStartObject();
        foreach (var field in schema.Fields)
        {
            string name = field.Name;
            switch (field.Type)
            {
                case SaveType.Int32:
                    json.WriteNumber(name, (int)field.GetBits(record));
                    break;
                case SaveType.UInt64:
                    json.WriteNumber(name, field.GetBits(record));
                    break;
                case SaveType.Boolean:
                    json.WriteBoolean(name, field.GetBits(record) != 0);
                    break;
                case SaveType.Single:
                    WriteSingle(json, name, BitConverter.Int32BitsToSingle((int)field.GetBits(record)));
                    break;
                case SaveType.Date:
                    WriteDate(json, name, SaveSchema.DateOf(field.GetBits(record)));
                    break;
                case SaveType.IntList:
                    WriteInts(json, name, (List<int>)field.GetObject(record)!);
                    break;
                case SaveType.LocationList:
                    json.WriteStartArray(name);
                    foreach (var location in (List<LocationData>)field.GetObject(record)!)
                    {
                        WriteRecord(json, SaveSchema.Location, location);
                    }

                    json.WriteEndArray();
                    break;
                case SaveType.OrnamentMap:
                    json.WriteStartObject(name);
                    foreach (var (key, level) in (Dictionary<string, int>)field.GetObject(record)!)
                    {
                        json.WriteNumber(key, level);
                    }

                    json.WriteEndObject();
                    break;
            }
        }

        json.WriteEndObject();
    }

    /// <summary>
    /// ISO 8601 with all seven digits of the fraction; the kind shows as the ending: "Z" universal, an offset
    /// local, nothing for a date the file does not place.
    /// </summary>
    private static void WriteDate(Utf8JsonWriter json, string name, DateTime value) =>
        json.WriteString(name, value.ToString("o", System.Globalization.CultureInfo.InvariantCulture));

    private static void WriteInts(Utf8JsonWriter json, string name, List<int> values)
    {
        json.WriteStartArray(name);
        foreach (int value in values)
        {
            json.WriteNumberValue(value);
        }

        json.WriteEndArray();
    }

    /// <summary>JSON has no NaN or infinities; a file may still hold them, so they are shown as text.</summary>
    private static void WriteSingle(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
