using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Wrenchwell.Core;

/// <summary>
/// Reads the designer tables from the Content folder and checks them, so a broken table fails at
/// start with a message naming the file, the row and the problem instead of failing mid-game on
/// a missing level.
/// </summary>
/// <remarks>
/// Layout (paths relative to the Content folder): "settings.json" names the level ladder file,
/// the location files in location order and the skin catalogue file. See Content/README.md.
/// </remarks>
public static partial class SettingsLoader
{
    /// <summary>The index file of the tables.</summary>
    public const string IndexFileName = "settings.json";

    /// <summary>Offline earnings are at most 120 minutes at 1000 coins each, before the multiplier.</summary>
    public const int MaxOfflineEarnings = 120 * 1000;

    /// <summary>
    /// The offline amount shown is offline earnings × multiplier in 32 bits, so this is the largest
    /// multiplier a location may have.
    /// </summary>
    public const int MaxMultiplier = int.MaxValue / MaxOfflineEarnings;

    /// <summary>
    /// Coins per part are paid as a 32-bit product with the cash multiplier (up to ×4 with both
    /// profit boosts) and the prestige factor; keeping income at a sixteenth of the 32-bit range
    /// leaves room for both.
    /// </summary>
    public const int MaxIncome = int.MaxValue / 16;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The Content folder copied next to the game's binary.</summary>
    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    private static Task<GlobalSettings>? s_early;

    /// <summary>Loads the tables shipped next to the game's binary (the result of <see cref="BeginLoad"/>, once, when one was begun).</summary>
    /// <exception cref="SettingsException">A file is missing, unreadable or breaks a table rule.</exception>
    public static GlobalSettings Load() =>
        Interlocked.Exchange(ref s_early, null) is Task<GlobalSettings> early
            ? early.GetAwaiter().GetResult()
            : Load(DefaultContentDirectory);

    /// <summary>Starts loading the shipped tables on a worker thread, for a program that has other start-up work to do meanwhile.</summary>
    public static void BeginLoad() => BeginLoad(DefaultContentDirectory);

    /// <summary>The same from another folder (tests): the next <see cref="Load()"/> takes these tables.</summary>
    internal static void BeginLoad(string contentDir) => s_early = Task.Run(() => Load(contentDir));

    /// <summary>
    /// Waits for the load begun with <see cref="BeginLoad"/> and says why the tables cannot be loaded, or null when
    /// they load or no load was begun; the tables stay for the next <see cref="Load()"/>.
    /// </summary>
    public static string? EarlyLoadProblem()
    {
        Task<GlobalSettings>? early = Volatile.Read(ref s_early);
        if (early is null)
        {
            return null;
        }

        try
        {
            early.GetAwaiter().GetResult();
            return null;
        }
        catch (SettingsException e)
        {
            return e.Message;
        }
    }

    /// <summary>Loads and validates the tables below <paramref name="contentDir"/>.</summary>
    /// <exception cref="SettingsException">A file is missing, unreadable or breaks a table rule.</exception>
    public static GlobalSettings Load(string contentDir)
    {
        var files = new ContentFolder(contentDir);

        SettingsIndex index = files.Read<SettingsIndex>(IndexFileName);
        string indexName = files.DisplayName(IndexFileName);
        if (index.locations.Count == 0)
        {
            throw new SettingsException($"{indexName}: locations is empty; the game needs at least one location");
        }

        string levelsFile = files.CheckReference(IndexFileName, "levels", index.levels);
        LevelTable levelTable = files.Read<LevelTable>(levelsFile);
        SettingsValidator.ValidateLevels(files.DisplayName(levelsFile), levelTable.levels);

        var settings = new GlobalSettings { levels = levelTable.levels, locations = new List<LocationParameters>(index.locations.Count) };
        for (int i = 0; i < index.locations.Count; i++)
        {
            string locationFile = files.CheckReference(IndexFileName, $"locations entry {i + 1}", index.locations[i]);
            LocationParameters location = files.Read<LocationParameters>(locationFile);
            SettingsValidator.ValidateLocation(files.DisplayName(locationFile), i, indexName, location);
            settings.locations.Add(location);
        }

        if (index.skinAndJumpSettings is not null)
        {
            string skinsFile = files.CheckReference(IndexFileName, "skinAndJumpSettings", index.skinAndJumpSettings);
            settings.skinAndJumpSettings = files.Read<SkinAndJumpSettings>(skinsFile);
            SettingsValidator.ValidateSkins(files.DisplayName(skinsFile), settings.skinAndJumpSettings);
        }

        Wrenchwell.Engine.StartupTrace.Mark("tables loaded and checked");
        return settings;
    }

    private static readonly (string Type, string Plain)[] PlainTypeNames =
    [
        ("System.UInt64", "a whole number from 0 up"),
        ("System.Int32", "a whole number"),
        ("System.Single", "a number"),
        ("System.Boolean", "true or false"),
        ("System.String", "a text"),
        ("Wrenchwell.Core.", ""),
    ];

    [GeneratedRegex(@"\.(\w+)\[(\d+)\]")]
    private static partial Regex IndexedMember();

    /// <summary>File access relative to one Content folder, with designer-readable error messages.</summary>
    private sealed class ContentFolder
    {
        private readonly string root;
        private readonly string displayRoot;

        public ContentFolder(string contentDir)
        {
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDir));
            displayRoot = Path.GetFileName(root);
        }

        public string DisplayName(string relativePath) =>
            displayRoot + "/" + relativePath.Replace('\\', '/');

        /// <summary>Checks that a file named in another file stays inside the Content folder.</summary>
        public string CheckReference(string fromFile, string what, string relativePath)
        {
            if (string.IsNullOrWhiteSpace(relativePath))
            {
                throw new SettingsException($"{DisplayName(fromFile)}: {what} names no file");
            }

            string full = Path.GetFullPath(Path.Combine(root, relativePath));
            if (Path.IsPathRooted(relativePath) || !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new SettingsException($"{DisplayName(fromFile)}: {what} \"{relativePath}\" must be a path inside the Content folder");
            }

            return relativePath;
        }

        public T Read<T>(string relativePath)
            where T : class
        {
            string name = DisplayName(relativePath);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(Path.Combine(root, relativePath));
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                throw new SettingsException($"{name}: file not found", e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SettingsException($"{name}: cannot be read: {e.Message}", e);
            }

            T? value;
            try
            {
                value = JsonSerializer.Deserialize<T>(bytes, Options);
            }
            catch (JsonException e)
            {
                throw new SettingsException($"{name}: {Describe(e)}", e);
            }

            return value ?? throw new SettingsException($"{name}: the file holds null instead of a table");
        }

        private static string Describe(JsonException e)
        {
            // The serializer appends "Path: … | LineNumber: …" to its message; say it in the designers' terms.
            string problem = e.Message;
            int cut = problem.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut >= 0)
            {
                problem = problem[..cut];
            }

            problem = problem.TrimEnd('.');
            foreach ((string type, string plain) in PlainTypeNames)
            {
                problem = problem.Replace(type, plain, StringComparison.Ordinal);
            }

            string where = e.LineNumber is long line ? $"line {line + 1}" : "";
            if (!string.IsNullOrEmpty(e.Path) && e.Path != "$")
            {
                where = where.Length > 0 ? $"{where}, {e.Path}" : e.Path;
            }

            string row = "";
            if (e.Path is not null)
            {
                MatchCollection matches = IndexedMember().Matches(e.Path);
                if (matches.Count > 0)
                {
                    Match last = matches[^1];
                    row = $"{last.Groups[1].Value} row {int.Parse(last.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) + 1}: ";
                }
            }

            return where.Length > 0 ? $"{row}{problem} ({where})" : row + problem;
        }
    }

    /// <summary>The index file: which files hold the tables.</summary>
    private sealed class SettingsIndex
    {
        [JsonRequired]
        public string levels = "";

        [JsonRequired]
        public List<string> locations = new();

        public string? skinAndJumpSettings = null;
    }

    /// <summary>The level ladder file.</summary>
    private sealed class LevelTable
    {
        [JsonRequired]
        public List<LevelParameters> levels = new();
    }
}
