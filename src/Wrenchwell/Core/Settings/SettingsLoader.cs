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

    private static string? s_contentOverride;

    /// <summary>The Content folder the game reads: the one copied next to the game's binary, or the one <see cref="UseContentDirectory"/> named.</summary>
    public static string DefaultContentDirectory => s_contentOverride ?? ShippedContentDirectory;

    /// <summary>The Content folder copied next to the game's binary.</summary>
    public static string ShippedContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Makes the game read its tables from <paramref name="contentDir"/> (a designer's copy, <c>--dev --content</c>); null goes back to the shipped ones.</summary>
    public static void UseContentDirectory(string? contentDir) =>
        s_contentOverride = contentDir is null ? null : Path.GetFullPath(contentDir);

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
    /// <exception cref="SettingsException">A file is missing, unreadable or breaks a table rule; it lists every problem found.</exception>
    public static GlobalSettings Load(string contentDir)
    {
        var problems = new List<ContentProblem>();
        GlobalSettings? settings = Check(contentDir, problems);
        if (settings is null || problems.Count > 0)
        {
            throw new SettingsException(problems);
        }

        Wrenchwell.Engine.StartupTrace.Mark("tables loaded and checked");
        return settings;
    }

    /// <summary>
    /// Loads the tables below <paramref name="contentDir"/> the way the game does and adds every problem found to
    /// <paramref name="problems"/>: a file that cannot be read stops only its own checks. Returns the tables when
    /// there was no problem, else null.
    /// </summary>
    public static GlobalSettings? Check(string contentDir, List<ContentProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        int before = problems.Count;
        GlobalSettings settings = Read(contentDir, problems);
        return problems.Count == before ? settings : null;
    }

    /// <summary>
    /// Reads and checks the tables below <paramref name="contentDir"/>, adding every problem to <paramref name="problems"/>,
    /// and returns what could be read (a file with a problem may be left out).
    /// </summary>
    internal static GlobalSettings Read(string contentDir, List<ContentProblem> problems)
    {
        var files = new ContentFolder(contentDir, problems);
        var settings = new GlobalSettings { locations = [] };
        SettingsIndex? index = files.Read<SettingsIndex>(IndexFileName);
        if (index is null)
        {
            return settings;
        }

        string indexName = files.DisplayName(IndexFileName);
        if (index.locations.Count == 0)
        {
            problems.Add(new ContentProblem(indexName, "locations", "no location file is listed", "at least one location file"));
        }

        string? levelsName = null;
        if (files.CheckReference(IndexFileName, "levels", index.levels) is string levelsFile
            && files.Read<LevelTable>(levelsFile) is LevelTable levelTable)
        {
            int before = problems.Count;
            new SettingsValidator(files.DisplayName(levelsFile), problems).ValidateLevels(levelTable.levels);
            settings.levels = levelTable.levels;
            levelsName = problems.Count == before ? files.DisplayName(levelsFile) : null; // a broken ladder has no length to judge
        }

        var locationFiles = new List<string>(index.locations.Count);
        for (int i = 0; i < index.locations.Count; i++)
        {
            if (files.CheckReference(IndexFileName, $"locations entry {i + 1}", index.locations[i]) is string locationFile
                && files.Read<LocationParameters>(locationFile) is LocationParameters location)
            {
                new SettingsValidator(files.DisplayName(locationFile), problems).ValidateLocation(i, indexName, location);
                settings.locations.Add(location);
                locationFiles.Add(files.DisplayName(locationFile));
            }
        }

        // Only with a sound ladder and every location read: a location left out would make the ladder look long enough.
        if (levelsName is not null && settings.locations.Count == index.locations.Count
            && LandmarkLevels.TooShort(settings.levels.Count, settings.locations) is string tooShort)
        {
            problems.Add(new ContentProblem(levelsName, "levels", tooShort,
                $"at least {LandmarkLevels.PlayerLevelForEveryLandmark(settings.locations)} levels"));
        }

        CheckTextKeys(files, contentDir, settings.locations, locationFiles, problems);

        if (index.skinAndJumpSettings is not null
            && files.CheckReference(IndexFileName, "skinAndJumpSettings", index.skinAndJumpSettings) is string skinsFile
            && files.Read<SkinAndJumpSettings>(skinsFile) is SkinAndJumpSettings skins)
        {
            new SettingsValidator(files.DisplayName(skinsFile), problems).ValidateSkins(skins);
            settings.skinAndJumpSettings = skins;
        }

        if (index.dailyRewards is not null
            && files.CheckReference(IndexFileName, "dailyRewards", index.dailyRewards) is string dailyFile
            && files.Read<DailyRewardSettings>(dailyFile) is DailyRewardSettings daily)
        {
            new SettingsValidator(files.DisplayName(dailyFile), problems).ValidateDailyRewards(daily);
            settings.dailyRewards = daily;
        }

        if (index.goals is not null
            && files.CheckReference(IndexFileName, "goals", index.goals) is string goalsFile
            && files.Read<GoalSettings>(goalsFile) is GoalSettings goals)
        {
            new SettingsValidator(files.DisplayName(goalsFile), problems).ValidateGoals(goals, settings);
            settings.goals = goals;
        }

        return settings;
    }

    /// <summary>Every text key the locations name must have an English text in the same Content folder's texts.</summary>
    private static void CheckTextKeys(ContentFolder files, string contentDir, List<LocationParameters> locations, List<string> locationFiles, List<ContentProblem> problems)
    {
        if (locations.Count == 0)
        {
            return;
        }

        Dictionary<string, string>? english = Wrenchwell.Engine.TextsFile.Read(Path.Combine(contentDir, TableTexts.ReferenceFile), out string? problem, out _);
        if (english is null)
        {
            problems.Add(new ContentProblem(files.DisplayName(TableTexts.ReferenceFile), "", $"cannot be read, so the text keys the tables name have no texts ({problem})",
                "the English texts of the game, a JSON object of key to text"));
            return;
        }

        for (int i = 0; i < locations.Count; i++)
        {
            TableTexts.Check(locationFiles[i], locations[i], english, problems);
        }
    }

    [GeneratedRegex(@"\.(\w+)\[(\d+)\]")]
    private static partial Regex IndexedMember();

    [GeneratedRegex(@"The JSON property '(?<key>[^']*)' could not be mapped to any \.NET member contained in type '(?<type>[^']+)'")]
    private static partial Regex UnknownKey();

    [GeneratedRegex(@"The JSON value could not be converted to (?<type>[^.\s]+(\.[^.\s]+)*)\.")]
    private static partial Regex WrongType();

    [GeneratedRegex(@"missing required properties including: (?<keys>.+?)\.?$")]
    private static partial Regex MissingKeys();

    [GeneratedRegex(@"The property or field '(?<key>[^']+)' on type '[^']+' doesn't allow (setting|getting) null values")]
    private static partial Regex NullValue();

    /// <summary>File access relative to one Content folder; a file that cannot be read or parsed adds its problem in a designer's words.</summary>
    private sealed class ContentFolder
    {
        private readonly string root;
        private readonly string displayRoot;
        private readonly List<ContentProblem> problems;

        public ContentFolder(string contentDir, List<ContentProblem> problems)
        {
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDir));
            displayRoot = Path.GetFileName(root);
            this.problems = problems;
        }

        public string DisplayName(string relativePath) =>
            displayRoot + "/" + relativePath.Replace('\\', '/');

        /// <summary>Checks that a file named in another file stays inside the Content folder; null (and a problem) when it does not.</summary>
        public string? CheckReference(string fromFile, string what, string relativePath)
        {
            if (string.IsNullOrWhiteSpace(relativePath))
            {
                problems.Add(new ContentProblem(DisplayName(fromFile), what, $"{what} names no file", "a file name such as \"locations/egypt.json\""));
                return null;
            }

            string full = Path.GetFullPath(Path.Combine(root, relativePath));
            if (Path.IsPathRooted(relativePath) || !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                problems.Add(new ContentProblem(DisplayName(fromFile), what, $"{what} \"{relativePath}\" must be a path inside the Content folder", "a path relative to the Content folder"));
                return null;
            }

            return relativePath;
        }

        public T? Read<T>(string relativePath)
            where T : class
        {
            string name = DisplayName(relativePath);
            byte[] bytes;
            try
            {
                string path = Path.Combine(root, relativePath);
                if (Directory.Exists(path))
                {
                    problems.Add(new ContentProblem(name, "", "is a folder, not a file", "a JSON file"));
                    return null;
                }

                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                problems.Add(new ContentProblem(name, "", "file not found", "the file named in settings.json"));
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new ContentProblem(name, "", $"cannot be read: {e.Message}", "a readable file"));
                return null;
            }

            try
            {
                T? value = JsonSerializer.Deserialize<T>(bytes, Options);
                if (value is null)
                {
                    problems.Add(new ContentProblem(name, "", "the file holds null instead of a table", "a JSON object { … }"));
                }

                return value;
            }
            catch (JsonException e)
            {
                problems.Add(Describe(name, e));
                return null;
            }
        }

        /// <summary>The serializer's message ("could not be mapped to any .NET member …") said in the designers' terms.</summary>
        private static ContentProblem Describe(string file, JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut];
            }

            string path = e.Path is null or "$" ? "" : e.Path.StartsWith("$.", StringComparison.Ordinal) ? e.Path[2..] : e.Path;
            string key = path.Length == 0 ? "" : path[(path.LastIndexOf('.') + 1)..];
            string where = Where(e, path);

            if (UnknownKey().Match(message) is { Success: true } unknown)
            {
                string known = string.Join(", ", KeysOf(unknown.Groups["type"].Value));
                return new ContentProblem(file, where, $"unknown key \"{unknown.Groups["key"].Value}\" (a typo?)", known.Length > 0 ? $"one of {known}" : "no other key here");
            }

            if (MissingKeys().Match(message) is { Success: true } missing)
            {
                return new ContentProblem(file, where, $"missing key {missing.Groups["keys"].Value}", "a value for every required key");
            }

            if (NullValue().Match(message) is { Success: true } isNull)
            {
                return new ContentProblem(file, where, $"{isNull.Groups["key"].Value} is null", "a value (a list may be empty: [])");
            }

            if (WrongType().Match(message) is { Success: true } wrong)
            {
                return new ContentProblem(file, where, $"{(key.Length > 0 ? key : "the value")} holds a value of the wrong kind", PlainType(wrong.Groups["type"].Value));
            }

            return new ContentProblem(file, where, "not valid JSON: " + message.TrimEnd('.'), "well-formed JSON: keys in double quotes, a comma between entries, brackets closed");
        }

        private static string Where(JsonException e, string path)
        {
            string row = "";
            MatchCollection matches = IndexedMember().Matches("." + path);
            if (matches.Count > 0)
            {
                Match last = matches[^1];
                row = $"{last.Groups[1].Value} row {int.Parse(last.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) + 1}";
            }

            string line = e.LineNumber is long n ? $"line {n + 1}" : "";
            string[] parts = [row, line, row.Length == 0 ? path : ""];
            return string.Join(", ", parts.Where(static p => p.Length > 0));
        }

        /// <summary>The keys a table row of the named type takes, for "expected one of …".</summary>
        private static IEnumerable<string> KeysOf(string typeName)
        {
            Type? type = typeof(SettingsLoader).Assembly.GetType(typeName) ?? typeof(SettingsLoader).GetNestedType(typeName[(typeName.LastIndexOf('+') + 1)..], System.Reflection.BindingFlags.NonPublic);
            return type is null ? [] : type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(static f => f.Name);
        }

        private static string PlainType(string typeName)
        {
            if (typeof(SettingsLoader).Assembly.GetType(typeName) is { IsEnum: true } enumType)
            {
                return "one of " + string.Join(", ", Enum.GetNames(enumType));
            }

            return typeName switch
            {
                "System.UInt64" => "a whole number from 0 up",
                "System.Int32" => "a whole number",
                "System.Single" or "System.Double" => "a number",
                "System.Boolean" => "true or false",
                "System.String" => "a text in double quotes",
                _ when typeName.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) => "a list [ … ]",
                _ => "a table { … }",
            };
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

        public string? dailyRewards = null;

        public string? goals = null;
    }

    /// <summary>The level ladder file.</summary>
    private sealed class LevelTable
    {
        [JsonRequired]
        public List<LevelParameters> levels = new();
    }
}
