/*
 * Feeds small JSON texts to the configuration reader and checks the three possible outcomes:
 * values taken over, warnings beside an accepted document, and refusal with nothing changed. The
 * tests build their texts with a shared helper and mostly read them into a fresh parseJSON. Where
 * earlier content matters, a second document is read into the same object. The last test reads the
 * shipped document and compares it with the defaults built into the keys.
 */
using System.Globalization;
using Wrenchwell.Config;

namespace Wrenchwell.Tests.Config;

/// <summary>Reading a configuration document: what it sets, what it leaves, and what makes it refused as a whole.</summary>
public sealed class ConfigDocumentTests
{
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-US");
    private static readonly CultureInfo German = CultureInfo.GetCultureInfo("de-DE");

    /// <summary>
    /// Both arguments are raw JSON inserted as they are, so callers write their own quotes and can
    /// pass faulty values on purpose. The other test class of this namespace uses it too.
    /// </summary>
    internal static string Doc(string defaults, string tests = "[]") => "{\"DefaultValues\":{" + defaults + "},\"ABTests\":" + tests + "}";

    /// <summary>
    /// Starts from a new parseJSON, so whatever it holds besides the document's values are the
    /// built-in defaults. Without a culture the text is read as US English.
    /// </summary>
    private static parseJSON Read(string text, out bool accepted, out IReadOnlyList<ConfigProblem> problems, CultureInfo? culture = null)
    {
        var config = new parseJSON();
        accepted = ConfigDocument.Processjson(config, text, culture ?? English, out problems);
        return config;
    }

    [Fact]
    public void Keys_named_in_the_text_take_their_default_and_the_others_keep_theirs()
    {
        // The three defaults come as a number, a boolean and a string, and all are kept as text:
        // 20 becomes "20" and true becomes "true".
        parseJSON config = Read(Doc("\"timeTravelCost1\":20,\"interstitials_enabled\":true,\"interstitials_frequency\":\"120\""), out bool accepted, out _);
        Assert.True(accepted);
        Assert.Equal("20", config.GetValue("timeTravelCost1"));
        Assert.Equal("true", config.GetValue("interstitials_enabled"));
        Assert.Equal("120", config.GetValue("interstitials_frequency"));
        Assert.Equal("45", config.GetValue("timeTravelCost2")); // named nowhere: untouched
        Assert.Null(config.aBTests); // "ABTests": [] on a first start leaves no tests

        // A later document that names fewer keys does not reset the earlier ones.
        Assert.True(ConfigDocument.Processjson(config, Doc("\"timeTravelCost2\":\"50\""), English, out _));
        Assert.Equal("20", config.GetValue("timeTravelCost1"));
        Assert.Equal("50", config.GetValue("timeTravelCost2"));
    }

    [Fact]
    public void An_empty_test_list_keeps_the_tests_already_read()
    {
        parseJSON config = Read(Doc("", "[{\"id\":\"A\",\"CohortWeight\":\"100\",\"values\":{}}]"), out bool accepted, out _);
        Assert.True(accepted);
        // An empty list means no change and not removal: test A survives a later document without
        // tests. On a first start there is nothing to keep, so the list stays null.
        Assert.True(ConfigDocument.Processjson(config, Doc(""), English, out _));
        Assert.Equal("A", Assert.Single(config.aBTests!).id);
    }

    /// <summary>
    /// Weights do not depend on the device culture, unlike the game values: "12,5" is 125 in German
    /// too, because the comma is dropped as a group separator. By the same rule "0,5" becomes 05,
    /// which is 5.
    /// </summary>
    [Theory]
    [InlineData("\"12.5\"", 12.5f, "en-US")]
    [InlineData("\"12.5\"", 12.5f, "de-DE")] // a point is always the decimal point
    [InlineData("\"12,5\"", 125f, "en-US")] // a comma is always a digit-group separator
    [InlineData("\"12,5\"", 125f, "de-DE")]
    [InlineData("\"0,5\"", 5f, "de-DE")]
    [InlineData("30", 30f, "de-DE")]
    [InlineData("12.5", 12.5f, "de-DE")] // a JSON number is read as written
    public void Cohort_weights_follow_the_three_reading_rules(string weight, float expected, string culture)
    {
        parseJSON config = Read(Doc("", "[{\"id\":\"A\",\"CohortWeight\":" + weight + ",\"values\":{}}]"), out bool accepted, out _, CultureInfo.GetCultureInfo(culture));
        Assert.True(accepted);
        Assert.Equal(expected, config.aBTests![0].CohortWeight);
    }

    [Fact]
    public void A_test_carries_its_values_in_the_fixed_order_without_the_new_users_share()
    {
        string tests = "[{\"id\":\"B\",\"CohortWeight\":50,\"values\":{\"dontKillWorkers\":true,\"tutorial\":true,\"timeTravelCost1\":5,\"interstitials_enabled\":true,\"ab_test_new_users\":100}}]";
        // Every key the test sets is also named in the defaults, because a key found only inside a
        // test gets the document refused.
        parseJSON config = Read(Doc("\"ab_test_new_users\":\"10\",\"tutorial\":\"false\",\"dontKillWorkers\":false,\"timeTravelCost1\":15,\"interstitials_enabled\":false", tests), out bool accepted, out IReadOnlyList<ConfigProblem> problems);
        Assert.True(accepted);
        ABTest test = config.aBTests![0];
        // The document lists dontKillWorkers first, yet it comes out last: the order follows the
        // fixed key order and not the JSON. The new users' share is left out and reported as a
        // warning, so the document is still accepted.
        Assert.Equal(["interstitials_enabled", "timeTravelCost1", "tutorial", "dontKillWorkers"], test.Paramethers.Keys);
        Assert.Contains(problems, p => !p.IsError && p.Place == "ABTests[0].values.ab_test_new_users");
    }

    /// <summary>
    /// Each row holds a label, the document and the start of the place to be reported. The id
    /// "difficulty_up" is refused because keys are looked for in the raw text: it contains the key
    /// name "difficulty", which then needs a default. "1e999" is too large for a float, so it
    /// counts as endless. For a repeated id, the second test is the one reported.
    /// </summary>
    public static TheoryData<string, string, string> RefusedDocuments => new()
    {
        { "not JSON", "{\"DefaultValues\":", "line 1" },
        { "not an object", "[1,2]", "document" },
        { "no ABTests", "{\"DefaultValues\":{}}", "ABTests" },
        { "ABTests not an array", "{\"DefaultValues\":{},\"ABTests\":{}}", "ABTests" },
        { "no DefaultValues", "{\"ABTests\":[]}", "DefaultValues" },
        { "key only inside a test", Doc("", "[{\"id\":\"A\",\"CohortWeight\":1,\"values\":{\"timeTravelCost2\":1}}]"), "DefaultValues.timeTravelCost2" },
        { "key only inside a test id", Doc("", "[{\"id\":\"difficulty_up\",\"CohortWeight\":1,\"values\":{}}]"), "DefaultValues.difficulty" },
        { "object as a value", Doc("\"timeTravelCost1\":{\"a\":1}"), "DefaultValues.timeTravelCost1" },
        { "null as a value", Doc("\"timeTravelCost1\":null"), "DefaultValues.timeTravelCost1" },
        { "array in a test value", Doc("\"timeTravelCost1\":1", "[{\"id\":\"A\",\"CohortWeight\":1,\"values\":{\"timeTravelCost1\":[1]}}]"), "ABTests[0].values.timeTravelCost1" },
        { "a key given twice", Doc("\"timeTravelCost1\":1,\"timeTravelCost1\":2"), "DefaultValues.timeTravelCost1" },
        { "test without id", Doc("", "[{\"CohortWeight\":1,\"values\":{}}]"), "ABTests[0].id" },
        { "empty id", Doc("", "[{\"id\":\" \",\"CohortWeight\":1,\"values\":{}}]"), "ABTests[0].id" },
        { "reference group as id", Doc("", "[{\"id\":\"NONE_REFERENCE_GROUP\",\"CohortWeight\":1,\"values\":{}}]"), "ABTests[0].id" },
        { "same id twice", Doc("", "[{\"id\":\"A\",\"CohortWeight\":1},{\"id\":\"A\",\"CohortWeight\":1}]"), "ABTests[1].id" },
        { "weight not a number", Doc("", "[{\"id\":\"A\",\"CohortWeight\":\"half\",\"values\":{}}]"), "ABTests[0].CohortWeight" },
        { "negative weight", Doc("", "[{\"id\":\"A\",\"CohortWeight\":-5,\"values\":{}}]"), "ABTests[0].CohortWeight" },
        { "endless weight", Doc("", "[{\"id\":\"A\",\"CohortWeight\":\"1e999\",\"values\":{}}]"), "ABTests[0].CohortWeight" },
        { "test not an object", Doc("", "[7]"), "ABTests[0]" },
        { "deep nesting", "{\"DefaultValues\":{},\"ABTests\":[],\"x\":" + new string('[', 200) + new string(']', 200) + "}", "line 1" },
    };

    [Theory]
    [MemberData(nameof(RefusedDocuments))]
    public void A_faulty_document_is_refused_whole_with_the_place_of_the_fault(string what, string text, string place)
    {
        var config = new parseJSON();
        // Something valid is loaded first, so that a partly applied document would show: the cost
        // must still be 20 and the test still KEEP after the refusal.
        Assert.True(ConfigDocument.Processjson(config, Doc("\"timeTravelCost1\":\"20\"", "[{\"id\":\"KEEP\",\"CohortWeight\":100,\"values\":{}}]"), English, out _));

        bool accepted = ConfigDocument.Processjson(config, text, English, out IReadOnlyList<ConfigProblem> problems);
        Assert.False(accepted, what);
        Assert.Contains(problems, p => p.IsError && p.Place.StartsWith(place, StringComparison.Ordinal));
        Assert.Equal("20", config.GetValue("timeTravelCost1"));
        Assert.Equal("KEEP", Assert.Single(config.aBTests!).id);
    }

    /// <summary>
    /// The check runs on the number as read in the given culture, so "12,5" is 125 and fine in
    /// English but 12.5 and too short in German. Limits exist at both ends: a cost of 1000 passes,
    /// while 0 and 2147483647 are warned about. Booleans are accepted in any letter case, but "yes"
    /// is not one.
    /// </summary>
    [Theory]
    [InlineData("timeTravelValue1", "12,5", "en-US", false)] // 125 with a group separator: fine in English
    [InlineData("timeTravelValue1", "120,5", "de-DE", false)]
    [InlineData("timeTravelValue1", "12,5", "de-DE", true)] // a skip of 12.5 s is shorter than any a designer gives
    [InlineData("timeTravelCost1", "2147483647", "en-US", true)] // a price no player could pay
    [InlineData("timeTravelCost1", "0", "en-US", true)]
    [InlineData("timeTravelCost3", "1000", "en-US", false)]
    [InlineData("interstitials_frequency", "0", "en-US", true)] // an advertisement every frame
    [InlineData("interstitials_frequency", "60", "en-US", false)]
    [InlineData("round_boosters_frequency", "1", "en-US", true)]
    [InlineData("speed_round_booster_duration", "86400", "en-US", true)]
    [InlineData("levelUpRewardMultiplier", "100", "en-US", true)]
    [InlineData("reach_level_to_unlock_maya", "100000", "en-US", true)] // a location no player can reach
    [InlineData("timeTravelValue1", "abc", "en-US", true)]
    [InlineData("timeTravelCost1", "-1", "en-US", true)]
    [InlineData("interstitials_enabled", "yes", "en-US", true)]
    [InlineData("interstitials_enabled", "TRUE", "en-US", false)]
    [InlineData("timeTravelValue1", "NaN", "en-US", true)]
    public void Values_the_game_cannot_use_are_warnings_not_refusals(string key, string value, string culture, bool warned)
    {
        Read(Doc($"\"{key}\":\"{value}\""), out bool accepted, out IReadOnlyList<ConfigProblem> problems, CultureInfo.GetCultureInfo(culture));
        Assert.True(accepted);
        // Acceptance is the same in each row; only a problem at exactly this key's place tells a
        // usable value from an unusable one.
        Assert.Equal(warned, problems.Any(p => p.Place == "DefaultValues." + key));
    }

    [Fact]
    public void The_shipped_document_reads_without_a_problem_in_any_culture()
    {
        // The document is looked up beside the test binaries, so it has to be copied to the output
        // folder when the tests are built.
        string path = Path.Combine(AppContext.BaseDirectory, "Content", "config", "Wrenchwell_Live.json");
        // Values are checked by the rules of the reading culture, so a decimal text could pass in
        // English and be warned about in German. The shipped text has to be free of both errors
        // and warnings in all three.
        foreach (CultureInfo culture in new[] { English, German, CultureInfo.InvariantCulture })
        {
            ConfigDocument doc = ConfigDocument.Read(File.ReadAllText(path), culture);
            Assert.Empty(doc.Problems);
            Assert.Equal(ConfigKeys.All.Count, doc.Defaults.Count);
            foreach (ConfigKey key in ConfigKeys.All)
            {
                // The shipped values must equal the defaults in the key table, and the count check
                // rules out missing or extra keys. Changing a default therefore means changing
                // both places together.
                Assert.Equal(key.Default, doc.Defaults[key.Name]);
            }
        }
    }
}
