using System.Globalization;
using System.Text;
using System.Text.Json;
using Wrenchwell.Config;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Config;

/// <summary>Seeded mutations of the shipped document through the reader, the typed values and the cohort draw.</summary>
public sealed class ConfigFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly string[] Tokens =
    [
        "\"12,5\"", "\"12.5\"", "1e999", "-5", "true", "null", "{}", "[]", "\"\"", "\"NONE_REFERENCE_GROUP\"", "\"abc\"",
        "\"timeTravelCost2\"", "\"ab_test_new_users\"", "2147483648", "\"\\u0000\"", "[[[[", "}", ",", ":", "\"",
        "\"\\ud800\"", "\"\\udc00x\\ud83d\"", "\"\\r\\n2027-01-01 [error] forged\"", "\"\\u001b]0;title\\u0007\"", "\"\\u202e\"",
    ];

    [Fact]
    public void Ten_thousand_mutations_never_throw_keep_values_in_range_and_round_trip_when_accepted()
    {
        string original = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "config", "Wrenchwell_Live.json"));
        var random = new System.Random(1313);
        using var host = new TestHost();
        ConfigHandler handler = new GameObject("Config").AddComponent<ConfigHandler>();
        int accepted = 0;
        for (int i = 0; i < 10_000; i++)
        {
            string text = Mutate(original, random);
            var config = new parseJSON();
            string before = Snapshot(config);
            bool ok = ConfigDocument.Processjson(config, text, CultureInfo.InvariantCulture, out IReadOnlyList<ConfigProblem> problems);
            if (!ok)
            {
                Assert.Equal(before, Snapshot(config));
                Assert.Contains(problems, p => p.IsError);
                continue;
            }

            accepted++;
            var again = new parseJSON();
            Assert.True(ConfigDocument.Processjson(again, Write(config), CultureInfo.InvariantCulture, out _), "an accepted configuration writes back to an accepted document");
            Assert.Equal(Snapshot(config), Snapshot(again));

            handler.ApplyConfig(config);
            AssertInRange(handler);
            foreach (ABTest test in config.aBTests ?? new List<ABTest>())
            {
                Assert.True(float.IsFinite(test.CohortWeight) && test.CohortWeight >= 0f);
                Assert.False(string.IsNullOrWhiteSpace(test.id));
                foreach ((string key, string value) in test.Paramethers)
                {
                    handler.ApplyParametherFromABTest(key, value);
                }

                AssertInRange(handler);
            }

            if (config.aBTests is { Count: > 0 } tests)
            {
                int cohort = ABTestsManager.SelectCohort(tests, (float)random.NextDouble() * 100f);
                Assert.InRange(cohort, 0, tests.Count - 1);
            }
        }

        Assert.InRange(accepted, 500, 9_500); // the mutations reach both sides of the reader
    }

    /// <summary>Ten thousand mutated documents through the command designers run: each is taken or refused, and told on one line per problem.</summary>
    [Fact]
    public void Ten_thousand_mutated_documents_through_config_check_are_told_and_none_crashes()
    {
        string original = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "config", "Wrenchwell_Live.json"));
        var random = new System.Random(3131);
        string folder = Directory.CreateTempSubdirectory("wrenchwell-config-fuzz-").FullName;
        string file = Path.Combine(folder, "doc.json");
        int clean = 0, told = 0;
        try
        {
            for (int i = 0; i < 10_000; i++)
            {
                File.WriteAllText(file, Mutate(original, random));
                using var output = new StringWriter();
                using var errors = new StringWriter();

                int code = ConfigCommand.Run(["check", file], output, errors);

                Assert.True(code is 0 or 1, $"case {i}: exit {code}");
                Assert.DoesNotContain(output.ToString() + errors.ToString(), c => char.IsControl(c) && c != '\n');
                Assert.All((output.ToString() + errors.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.StartsWith(file + ": ", line, StringComparison.Ordinal));
                _ = code == 0 ? clean++ : told++;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        output.WriteLine($"{clean} without a problem, {told} with problems told, none crashed");
        Assert.InRange(told, 1, 9_999);
    }

    private static void AssertInRange(ConfigHandler h)
    {
        // The ranges a designer uses, written out here rather than taken from the key table.
        Assert.InRange(h.interstitials_frequency, 60, 86_400);
        Assert.InRange(h.timeTravelCost1, 1, 1_000);
        Assert.InRange(h.timeTravelCost2, 1, 1_000);
        Assert.InRange(h.timeTravelCost3, 1, 1_000);
        foreach (float v in new[] { h.timeTravelValue1, h.timeTravelValue2, h.timeTravelValue3 })
        {
            Assert.True(float.IsFinite(v) && v >= 60f && v <= 30 * 24 * 3600f);
        }

        Assert.InRange(h.levelUpRewardMultiplier, 1, 10);
        Assert.InRange(h.offlineEarningsMultiplier, 1, 10);
        Assert.InRange(h.ab_test_new_users, 0, 100);
        Assert.InRange(h.round_boosters_frequency, 10, 3_600);
        Assert.InRange(h.profit_round_booster_duration, 5, 3_600);
        Assert.InRange(h.speed_round_booster_duration, 5, 3_600);
        Assert.All(h.unlockRules, r => Assert.InRange(r.ReachLevel ?? 1, 1, 1_000));
    }

    private static string Mutate(string text, System.Random random)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(5))
            {
                case 0:
                    sb.Remove(at, Math.Min(1 + random.Next(12), sb.Length - at));
                    break;
                case 1:
                    sb.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 2:
                    sb[at] = "0123456789.,-e\"{}[]:tfn "[random.Next(24)];
                    break;
                case 3:
                    // Replace a value: the text between a colon and the next comma or brace.
                    int colon = sb.ToString().IndexOf(':', at);
                    if (colon >= 0)
                    {
                        int end = sb.ToString().IndexOfAny([',', '}'], colon);
                        if (end > colon)
                        {
                            sb.Remove(colon + 1, end - colon - 1).Insert(colon + 1, Tokens[random.Next(Tokens.Length)]);
                        }
                    }

                    break;
                default:
                    int len = Math.Min(1 + random.Next(40), sb.Length - at);
                    sb.Insert(random.Next(sb.Length), sb.ToString(at, len));
                    break;
            }
        }

        return sb.ToString();
    }

    private static string Snapshot(parseJSON config)
    {
        var sb = new StringBuilder();
        foreach (ConfigKey key in ConfigKeys.All)
        {
            sb.Append(key.Name).Append('=').Append(config.GetValue(key.Name)).Append(';');
        }

        foreach (ABTest test in config.aBTests ?? new List<ABTest>())
        {
            sb.Append('[').Append(test.id).Append(' ').Append(test.CohortWeight.ToString("R", CultureInfo.InvariantCulture));
            foreach ((string key, string value) in test.Paramethers)
            {
                sb.Append(' ').Append(key).Append('=').Append(value);
            }

            sb.Append(']');
        }

        return sb.ToString();
    }

    /// <summary>The document this configuration reads back from: every value and test as text.</summary>
    private static string Write(parseJSON config)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartObject(ConfigDocument.DefaultValuesMember);
            foreach (ConfigKey key in ConfigKeys.All)
            {
                w.WriteString(key.Name, config.GetValue(key.Name));
            }

            w.WriteEndObject();
            w.WriteStartArray(ConfigDocument.ABTestsMember);
            foreach (ABTest test in config.aBTests ?? new List<ABTest>())
            {
                w.WriteStartObject();
                w.WriteString("id", test.id);
                w.WriteString("CohortWeight", test.CohortWeight.ToString("R", CultureInfo.InvariantCulture));
                w.WriteStartObject("values");
                foreach ((string key, string value) in test.Paramethers)
                {
                    w.WriteString(key, value);
                }

                w.WriteEndObject();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
