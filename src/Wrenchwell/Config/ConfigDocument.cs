using System.Globalization;
using System.Text.Json;
using Wrenchwell.Engine;

namespace Wrenchwell.Config;

/// <summary>One thing wrong with a configuration document, and where. An error makes the game refuse the whole
/// document; a warning is a value the game ignores or reads in a way the designer may not expect.</summary>
public readonly record struct ConfigProblem(string Place, string Message, bool IsError)
{
    /// <summary>The problem as one line; names and values from the document are shown with their control characters escaped.</summary>
    public override string ToString() => OutsideText.Escape((IsError ? "error: " : "warning: ") + Place + ": " + Message);
}

/// <summary>
/// A configuration document read and checked the way the game reads it. Every tuning key whose name occurs
/// anywhere in the text takes its value from "DefaultValues" (so such a key must be a member there); the
/// tests of "ABTests" carry their id, their weight in percent points and the tuning values they name. A
/// document with any error is refused as a whole, so the game never holds half of one.
/// </summary>
public sealed class ConfigDocument
{
    /// <summary>Deepest nesting a document may have; the layout itself needs four levels.</summary>
    public const int MaxDepth = 16;

    public const string DefaultValuesMember = "DefaultValues";
    public const string ABTestsMember = "ABTests";
    public const string ReferenceGroup = "NONE_REFERENCE_GROUP";

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth };

    private readonly List<ConfigProblem> _problems = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly List<ABTest> _tests = new();

    private ConfigDocument()
    {
    }

    public IReadOnlyList<ConfigProblem> Problems => _problems;

    /// <summary>True when the document has no error (warnings allowed).</summary>
    public bool IsAccepted => !_problems.Exists(p => p.IsError);

    /// <summary>The tuning values the document sets: the keys named in its text, with their text from "DefaultValues".</summary>
    public IReadOnlyDictionary<string, string> Defaults => _defaults;

    /// <summary>The document's tests in order (may be empty).</summary>
    public IReadOnlyList<ABTest> Tests => _tests;

    /// <summary>Reads <paramref name="text"/>; numbers without a point or comma are read in <paramref name="culture"/>.</summary>
    public static ConfigDocument Read(string text, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(culture);
        var doc = new ConfigDocument();
        try
        {
            using JsonDocument json = JsonDocument.Parse(text, Options);
            doc.ReadRoot(json.RootElement, text, culture);
        }
        catch (JsonException e)
        {
            string place = e.LineNumber is long line
                ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, byte {e.BytePositionInLine + 1}")
                : "document";
            doc.Error(place, "not valid JSON (" + FirstSentence(e.Message) + ")");
        }
        catch (InvalidOperationException)
        {
            // Valid JSON can still escape half of a UTF-16 pair ("\ud800"), which no text can hold.
            doc.Error("document", "a name or text holds a lone surrogate escape (such as \\ud800), which is no character");
        }

        return doc;
    }

    /// <summary>
    /// Reads <paramref name="text"/> into <paramref name="config"/> when it has no error: the named keys take
    /// their values, and a non-empty test list replaces the tests. A refused document changes nothing.
    /// </summary>
    public static bool Processjson(parseJSON config, string text, CultureInfo culture, out IReadOnlyList<ConfigProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(config);
        ConfigDocument doc = Read(text, culture);
        problems = doc.Problems;
        if (!doc.IsAccepted)
        {
            return false;
        }

        foreach ((string key, string value) in doc._defaults)
        {
            config.SetParamether(key, value);
        }

        if (doc._tests.Count > 0)
        {
            config.aBTests = doc._tests;
        }

        return true;
    }

    /// <summary>The text form of a scalar: a string's characters, a number as written, true or false; null for anything else.</summary>
    public static string? TextForm(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => null,
    };

    /// <summary>
    /// A cohort weight from its text: with a comma, the comma is a digit-group separator ("12,5" is 125); with a
    /// point, the point is the decimal separator; otherwise the device's culture decides.
    /// </summary>
    public static bool TryReadWeight(string text, CultureInfo culture, out float weight)
    {
        const NumberStyles Styles = NumberStyles.Float | NumberStyles.AllowThousands;
        CultureInfo used = text.Contains(',', StringComparison.Ordinal) || text.Contains('.', StringComparison.Ordinal)
            ? CultureInfo.InvariantCulture
            : culture;
        return float.TryParse(text, Styles, used, out weight) && float.IsFinite(weight);
    }

    private void ReadRoot(JsonElement root, string text, CultureInfo culture)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("document", "the top level must be an object with \"DefaultValues\" and \"ABTests\"");
            return;
        }

        CheckDuplicates(root, "document");
        if (!root.TryGetProperty(DefaultValuesMember, out JsonElement defaults) || defaults.ValueKind != JsonValueKind.Object)
        {
            Error(DefaultValuesMember, "missing, or not an object");
        }
        else
        {
            ReadDefaults(defaults, text, culture);
        }

        if (!root.TryGetProperty(ABTestsMember, out JsonElement tests) || tests.ValueKind != JsonValueKind.Array)
        {
            Error(ABTestsMember, "missing, or not an array (an empty array means no tests)");
        }
        else
        {
            ReadTests(tests, culture);
        }
    }

    private void ReadDefaults(JsonElement defaults, string text, CultureInfo culture)
    {
        CheckDuplicates(defaults, DefaultValuesMember);
        foreach (JsonProperty member in defaults.EnumerateObject())
        {
            if (ConfigKeys.Find(member.Name) is null)
            {
                Warn(DefaultValuesMember + "." + member.Name, "not a tuning key; ignored");
            }
        }

        foreach (ConfigKey key in ConfigKeys.All)
        {
            if (!text.Contains(key.Name, StringComparison.Ordinal))
            {
                continue;
            }

            string place = DefaultValuesMember + "." + key.Name;
            if (!defaults.TryGetProperty(key.Name, out JsonElement value))
            {
                Error(place, "missing, but the name occurs elsewhere in the document; every key the document names must have a default");
                continue;
            }

            if (TextForm(value) is not string form)
            {
                Error(place, $"a {value.ValueKind.ToString().ToLowerInvariant()} where a text, number or truth value belongs");
                continue;
            }

            _defaults[key.Name] = form;
            CheckValue(key, form, place, culture);
        }
    }

    private void ReadTests(JsonElement tests, CultureInfo culture)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        float total = 0f;
        int index = 0;
        foreach (JsonElement element in tests.EnumerateArray())
        {
            string place = string.Create(CultureInfo.InvariantCulture, $"{ABTestsMember}[{index++}]");
            if (element.ValueKind != JsonValueKind.Object)
            {
                Error(place, "a test must be an object with \"id\", \"CohortWeight\" and \"values\"");
                continue;
            }

            CheckDuplicates(element, place);
            var test = new ABTest();
            bool sound = true;
            if (!element.TryGetProperty("id", out JsonElement id) || TextForm(id) is not string name || name.Trim().Length == 0)
            {
                sound = Error(place + ".id", "missing or empty");
            }
            else if (name == ReferenceGroup)
            {
                sound = Error(place + ".id", $"\"{ReferenceGroup}\" names the reference group and cannot be a test");
            }
            else if (!ids.Add(name))
            {
                sound = Error(place + ".id", $"'{ConfigValues.Shorten(name)}' is used by an earlier test");
            }
            else
            {
                test.id = name;
            }

            if (!element.TryGetProperty("CohortWeight", out JsonElement weight) || TextForm(weight) is not string weightText)
            {
                sound = Error(place + ".CohortWeight", "missing, or not a number");
            }
            else if (!TryReadWeight(weightText, culture, out float w) || w < 0f)
            {
                sound = Error(place + ".CohortWeight", $"'{ConfigValues.Shorten(weightText)}' is not a share of 0 or more percent points");
            }
            else
            {
                test.CohortWeight = w;
                total += w;
            }

            if (element.TryGetProperty("values", out JsonElement values))
            {
                sound &= ReadTestValues(values, place + ".values", test, culture);
            }

            if (sound)
            {
                _tests.Add(test);
            }
        }

        if (total > 100.001f)
        {
            Warn(ABTestsMember, string.Create(CultureInfo.InvariantCulture, $"the weights add up to {total}, more than 100: the later cohorts get less than their weight"));
        }
    }

    private bool ReadTestValues(JsonElement values, string place, ABTest test, CultureInfo culture)
    {
        if (values.ValueKind != JsonValueKind.Object)
        {
            return Error(place, "not an object");
        }

        CheckDuplicates(values, place);
        bool sound = true;
        foreach (JsonProperty member in values.EnumerateObject())
        {
            ConfigKey? key = ConfigKeys.Find(member.Name);
            if (key is null)
            {
                Warn(place + "." + member.Name, "not a tuning key; ignored");
            }
            else if (!key.FromTests)
            {
                Warn(place + "." + member.Name, "a test cannot set this key; ignored");
            }
            else if (TextForm(member.Value) is null)
            {
                sound = Error(place + "." + member.Name, $"a {member.Value.ValueKind.ToString().ToLowerInvariant()} where a text, number or truth value belongs");
            }
        }

        foreach (string name in ConfigKeys.TestOrder)
        {
            if (values.TryGetProperty(name, out JsonElement value) && TextForm(value) is string form)
            {
                test.Paramethers[name] = form;
                CheckValue(ConfigKeys.Find(name)!, form, place + "." + name, culture);
            }
        }

        return sound;
    }

    private void CheckValue(ConfigKey key, string form, string place, CultureInfo culture)
    {
        if (ConfigValues.Check(key, form, culture) is string why)
        {
            Warn(place, why);
        }
    }

    private void CheckDuplicates(JsonElement obj, string place)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in obj.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                Error(place + "." + member.Name, "given twice");
            }
        }
    }

    private bool Error(string place, string message)
    {
        _problems.Add(new ConfigProblem(place, message, IsError: true));
        return false;
    }

    private void Warn(string place, string message) => _problems.Add(new ConfigProblem(place, message, IsError: false));

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }
}
