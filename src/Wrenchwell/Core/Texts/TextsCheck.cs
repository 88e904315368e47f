using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Wrenchwell.Engine;

namespace Wrenchwell.Core.Texts;

/// <summary>What <see cref="TextsCheck"/> found in one language.</summary>
public sealed record LanguageReport(string Language, IReadOnlyList<string> Missing, IReadOnlyList<string> Unused, IReadOnlyList<string> BadPlaceholders, string? Problem)
{
    /// <summary>Used keys whose text is English's word for word (left untranslated), but for names and words the language shares.</summary>
    public IReadOnlyList<string> SameAsEnglish { get; init; } = [];

    public bool Passes => Problem is null && Missing.Count == 0 && Unused.Count == 0 && BadPlaceholders.Count == 0 && SameAsEnglish.Count == 0;
}

/// <summary>
/// Checks the texts files of every shipped language against the keys the game uses: a key is used when the program's
/// code names it (it is one of the string constants of its assemblies) or a designer table names it (a location's or
/// an ornament's name or description, <see cref="TableTexts"/>). A table's key is used even when English lacks it,
/// so every language reports it missing. A language is missing
/// a used key it has no text for, has an unused key the code never names, and has a bad placeholder where its
/// <c>{0}</c>, <c>{1}</c>... differ from English's, and a text left as English wrote it where the language has a word of
/// its own (names, texts without words and the words listed in <see cref="SharedWithEnglish"/> may stay as they are).
/// </summary>
public static partial class TextsCheck
{
    /// <summary>
    /// Keys whose English text is also what a language writes (German says "Prestige", "Vibration", "Version" too, and
    /// "+{0}/s" for an income per second).
    /// Names need no entry: places, landmarks, cars and the mechanic keep their names in every language.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlySet<string>> SharedWithEnglish = new Dictionary<string, IReadOnlySet<string>>
    {
        ["de"] = new HashSet<string>(["Prestige", "Vibration", "Version", "Code", "MAX", "GarageSign", "IncomePerSecond"], StringComparer.Ordinal),
    };

    /// <summary>Key prefixes of names, which keep their English form in any language.</summary>
    private static readonly string[] NamePrefixes = ["Location_", "Landmark_", "Car_", "MechanicName"];

    /// <summary>Whether <paramref name="text"/> of <paramref name="key"/> in <paramref name="language"/> may be English's word for word.</summary>
    public static bool MayMatchEnglish(string language, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (language == GameTexts.Reference || NamePrefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal)))
        {
            return true;
        }

        if (!Placeholder().Replace(text ?? string.Empty, string.Empty).Any(char.IsLetter))
        {
            return true; // "{0} %": nothing to translate
        }

        return SharedWithEnglish.TryGetValue(language, out IReadOnlySet<string>? shared) && shared.Contains(key);
    }

    /// <summary>
    /// Checks the texts in <paramref name="textsFolder"/> against the string constants <paramref name="codeStrings"/> and
    /// the keys <paramref name="tableKeys"/> the designer tables name.
    /// </summary>
    public static IReadOnlyList<LanguageReport> Run(string textsFolder, IReadOnlySet<string> codeStrings, IReadOnlySet<string>? tableKeys = null)
    {
        ArgumentNullException.ThrowIfNull(codeStrings);
        var reports = new List<LanguageReport>();
        Dictionary<string, string>? reference = TextsFile.Read(Path.Combine(textsFolder, GameTexts.Reference + ".json"), out string? referenceProblem, out _);
        var used = new SortedSet<string>(tableKeys ?? new HashSet<string>(), StringComparer.Ordinal);
        if (reference is not null)
        {
            foreach (string key in reference.Keys)
            {
                if (codeStrings.Contains(key) || key == GameTexts.NameKey)
                {
                    used.Add(key);
                }
            }
        }

        foreach (string language in GameTexts.Shipped)
        {
            if (reference is null)
            {
                reports.Add(new LanguageReport(language, [], [], [], referenceProblem));
                continue;
            }

            Dictionary<string, string>? texts = language == GameTexts.Reference
                ? reference
                : TextsFile.Read(Path.Combine(textsFolder, language + ".json"), out referenceProblem, out _);
            if (texts is null)
            {
                reports.Add(new LanguageReport(language, [], [], [], referenceProblem));
                continue;
            }

            var missing = used.Where(k => !texts.ContainsKey(k) || string.IsNullOrWhiteSpace(texts[k])).ToList();
            var unused = texts.Keys.Where(k => !used.Contains(k)).Order(StringComparer.Ordinal).ToList();
            var bad = texts.Where(kv => reference.TryGetValue(kv.Key, out string? english) && !SamePlaceholders(english, kv.Value))
                .Select(kv => kv.Key).Order(StringComparer.Ordinal).ToList();
            var same = used.Where(k => texts.TryGetValue(k, out string? text) && reference.TryGetValue(k, out string? english)
                    && text == english && !MayMatchEnglish(language, k, text))
                .ToList();
            reports.Add(new LanguageReport(language, missing, unused, bad, null) { SameAsEnglish = same });
        }

        return reports;
    }

    /// <summary>Whether both texts use the same set of numbered placeholders and both are valid format strings.</summary>
    public static bool SamePlaceholders(string english, string other)
    {
        SortedSet<int>? a = Placeholders(english);
        SortedSet<int>? b = Placeholders(other);
        return a is not null && b is not null && a.SetEquals(b);
    }

    private static SortedSet<int>? Placeholders(string text)
    {
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, Enumerable.Repeat<object?>("x", 10).ToArray());
        }
        catch (FormatException)
        {
            return null;
        }

        var set = new SortedSet<int>();
        foreach (Match m in Placeholder().Matches(text.Replace("{{", string.Empty, StringComparison.Ordinal)))
        {
            set.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        return set;
    }

    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>The program's assemblies whose code names text keys: the engine, the game and the desktop program.</summary>
    public static readonly IReadOnlyList<string> ProgramAssemblies = ["Wrenchwell.Engine.dll", "Wrenchwell.Game.dll", "wrenchwell.dll"];

    /// <summary>
    /// The string constants (the user-string heaps) of the <see cref="ProgramAssemblies"/> found in
    /// <paramref name="folder"/> (the program's folder when null), and the names of the assemblies read.
    /// </summary>
    public static IReadOnlySet<string> ProgramStrings(string? folder, out IReadOnlyList<string> read)
    {
        var strings = new HashSet<string>(StringComparer.Ordinal);
        var names = new List<string>();
        read = names;
        foreach (string name in ProgramAssemblies)
        {
            string path = Path.Combine(folder ?? AppContext.BaseDirectory, name);
            if (!File.Exists(path))
            {
                continue;
            }

            using FileStream stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            MetadataReader md = pe.GetMetadataReader();
            int size = md.GetHeapSize(HeapIndex.UserString);
            UserStringHandle handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < size)
            {
                strings.Add(md.GetUserString(handle));
                handle = md.GetNextHandle(handle);
            }

            names.Add(name);
        }

        return strings;
    }

    /// <summary>Writes the report; true when every language passes.</summary>
    public static bool Write(IReadOnlyList<LanguageReport> reports, TextWriter output)
    {
        bool all = true;
        foreach (LanguageReport r in reports)
        {
            all &= r.Passes;
            if (r.Problem is not null)
            {
                output.WriteLine($"{r.Language}: {OutsideText.Escape(r.Problem)}");
                continue;
            }

            output.WriteLine($"{r.Language}: {(r.Passes ? "ok" : "problems")} ({r.Missing.Count} missing, {r.Unused.Count} unused, {r.BadPlaceholders.Count} bad placeholders, {r.SameAsEnglish.Count} left in English)");
            foreach (string key in r.Missing)
            {
                output.WriteLine($"  missing: {OutsideText.Escape(key)}");
            }

            foreach (string key in r.Unused)
            {
                output.WriteLine($"  unused: {OutsideText.Escape(key)}");
            }

            foreach (string key in r.BadPlaceholders)
            {
                output.WriteLine($"  placeholders differ from English: {OutsideText.Escape(key)}");
            }

            foreach (string key in r.SameAsEnglish)
            {
                output.WriteLine($"  left in English: {OutsideText.Escape(key)}");
            }
        }

        return all;
    }
}

/// <summary><c>wrenchwell texts check [--content DIR]</c>: exit 0 when every shipped language passes, 1 when one does not, 2 on bad words.</summary>
public static class TextsCommand
{
    public const string Name = "texts";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0 || args[0] != "check")
        {
            error.WriteLine("Usage: texts check [--content DIR]");
            return 2;
        }

        string? content = null;
        for (int i = 1; i < args.Count; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Count)
            {
                content = args[++i];
            }
            else
            {
                error.WriteLine($"Unknown option '{OutsideText.Escape(args[i])}'. Usage: texts check [--content DIR]");
                return 2;
            }
        }

        IReadOnlySet<string> code = TextsCheck.ProgramStrings(null, out IReadOnlyList<string> read);
        if (read.Count < TextsCheck.ProgramAssemblies.Count)
        {
            error.WriteLine($"texts check: the program's assemblies are not all next to it (found {string.Join(", ", read)}).");
            return 2;
        }

        string contentFolder = content ?? SettingsLoader.DefaultContentDirectory;
        IReadOnlyList<LanguageReport> reports = TextsCheck.Run(GameTexts.Folder(contentFolder), code, TableTexts.NamedIn(contentFolder));
        return TextsCheck.Write(reports, output) ? 0 : 1;
    }
}
