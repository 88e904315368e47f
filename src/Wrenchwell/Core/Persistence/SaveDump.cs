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
    public const string Usage = "usage: wrenchwell save dump FILE | wrenchwell save dump --consent FILE";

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

    private static void WritePlayer(Utf8JsonWriter json, PlayerData data)
    {
        json.WriteStartObject();
        json.WriteNumber("level", data.level);
        json.WriteNumber("diamonds", data.diamonds);
        json.WriteNumber("levelProgress", data.levelProgress);
        WriteDate(json, "lastDate", data.lastDate);
        WriteDate(json, "lastFreeDiamondDate", data.lastFreeDiamondDate);
        json.WriteNumber("currentLocation", data.currentLocation);
        WriteInts(json, "unlockedSkins", data.unlockedSkins);
        WriteInts(json, "usedSkins", data.usedSkins);
        json.WriteStartArray("locationProgressList");
        foreach (var location in data.locationProgressList)
        {
            WriteLocation(json, location);
        }

        json.WriteEndArray();
        json.WriteBoolean("sfxOn", data.sfxOn);
        json.WriteBoolean("vibrationOn", data.vibrationOn);
        json.WriteBoolean("notificationsOn", data.notificationsOn);
        WriteSingle(json, "buildingTimer", data.buildingTimer);
        json.WriteBoolean("hasPurchasedGems", data.hasPurchasedGems);
        json.WriteBoolean("hasRemovedAds", data.hasRemovedAds);
        json.WriteEndObject();
    }

    private static void WriteLocation(Utf8JsonWriter json, LocationData location)
    {
        json.WriteStartObject();
        json.WriteNumber("locationNumber", location.locationNumber);
        WriteDate(json, "lastDate", location.lastDate);
        json.WriteNumber("locationLevel", location.locationLevel);
        json.WriteNumber("locationLevelProgress", location.locationLevelProgress);
        json.WriteNumber("softCurrency", location.softCurrency);
        json.WriteNumber("speedLevel", location.speedLevel);
        json.WriteNumber("profitLevel", location.profitLevel);
        json.WriteNumber("workersLevel", location.workersLevel);
        json.WriteStartObject("ornamentLevels");
        foreach (var (name, level) in location.ornamentLevels)
        {
            json.WriteNumber(name, level);
        }

        json.WriteEndObject();
        json.WriteBoolean("isBuildingFinished", location.isBuildingFinished);
        json.WriteNumber("prestigesCount", location.prestigesCount);
        json.WriteEndObject();
    }

    private static void WritePrivacy(Utf8JsonWriter json, PrivacyPlayerData data)
    {
        json.WriteStartObject();
        json.WriteBoolean("hasAccepted", data.hasAccepted);
        json.WriteBoolean("personalisedAds", data.personalisedAds);
        json.WriteBoolean("analyticsOn", data.analyticsOn);
        json.WriteEndObject();
    }

    private static void WriteDate(Utf8JsonWriter json, string name, DateTime value)
    {
        json.WriteStartObject(name);
        json.WriteNumber("ticks", value.Ticks);
        json.WriteString("kind", value.Kind.ToString());
        json.WriteEndObject();
    }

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
