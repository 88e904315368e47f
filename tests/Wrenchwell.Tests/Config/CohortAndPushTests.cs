/*
 * Follows a configuration from its download to its effect: which cohort a player is placed in,
 * which values win, and when they reach the components of the game scene. Most tests serve a
 * document from a local HTTP server to a ConfigWorld, let the download finish, and then advance
 * frames and seconds by hand, so delays are checked without real waiting. Two worlds opened one
 * after the other on the same folder act as two starts by the same player. A probe component
 * records what is pushed to it.
 */
using System.Globalization;
using System.Text;
using Wrenchwell.Config;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Config;

/// <summary>The cohort draw at its boundaries, and the push of the values into each game scene.</summary>
public sealed class CohortAndPushTests : TempFolder
{
    /// <summary>
    /// The cost shows whose values were applied: 15 is the default, 1 comes from A and 2 from B.
    /// Weights are written in the invariant culture, so a fraction gets a point on any machine.
    /// </summary>
    private static string TwoCohorts(string share, float first, float second) => ConfigDocumentTests.Doc(
        $"\"ab_test_new_users\":\"{share}\",\"timeTravelCost1\":\"15\"",
        string.Create(CultureInfo.InvariantCulture, $"[{{\"id\":\"A\",\"CohortWeight\":\"{first}\",\"values\":{{\"timeTravelCost1\":\"1\"}}}},{{\"id\":\"B\",\"CohortWeight\":\"{second}\",\"values\":{{\"timeTravelCost1\":\"2\"}}}}]"));

    /// <summary>
    /// Two draws decide. The player joins only if r is above 1 - share / 100. Then c × 100 is
    /// compared with the running sum of the weights, and the first cohort whose sum reaches it
    /// wins: 50.01 passes A's 50 and lands in B. The scale is 100 and not the total weight: with 30
    /// and 30, a c of 0.75 means 75, above the full sum of 60, and falls back to A.
    /// </summary>
    [Theory]
    [InlineData("100", 50f, 50f, 0f, 0.5f, "NONE_REFERENCE_GROUP", 15)] // r = 0 is not above 1 - 1
    [InlineData("100", 50f, 50f, 0.01f, 0.5f, "A", 1)] // c = 50 is the first cohort's top
    [InlineData("100", 50f, 50f, 1f, 0.5001f, "B", 2)]
    [InlineData("100", 30f, 30f, 1f, 0.75f, "A", 1)] // c above every sum: the first test
    [InlineData("0", 50f, 50f, 1f, 0.5f, "NONE_REFERENCE_GROUP", 15)] // nobody joins at 0 %
    [InlineData("40", 50f, 50f, 0.6f, 0.5f, "NONE_REFERENCE_GROUP", 15)] // 0.6 is not above 1 - 0.4
    [InlineData("40", 50f, 50f, 0.61f, 1f, "B", 2)]
    public void The_draw_places_a_new_player_at_the_weight_boundaries(string share, float first, float second, float r, float c, string cohort, int cost)
    {
        using RawHttpServer server = RawHttpServer.Answering(TwoCohorts(share, first, second));
        using var world = new ConfigWorld(Folder, server.Host, 10f, r, c);
        world.FinishDownload();
        Assert.Equal(cohort, world.StoredCohort);
        Assert.Equal(cost, world.Handler.timeTravelCost1);
        if (cohort != "NONE_REFERENCE_GROUP")
        {
            // A placed player also has the cohort's position in the document stored, A as 0 and B
            // as 1. The fallback of -1 makes a missing key fail.
            Assert.Equal(cohort == "A" ? 0 : 1, PlayerPrefs.GetInt(ABTestsManager.CurrentCohortKey, -1));
        }
    }

    /// <summary>
    /// Joining while no tests are listed must store neither a cohort nor the reference group, since
    /// either would settle the player for good. The next start can then draw again.
    /// </summary>
    [Fact]
    public void A_player_drawn_when_no_test_is_listed_stays_unplaced_until_one_is()
    {
        string noTests = ConfigDocumentTests.Doc("\"ab_test_new_users\":\"100\"");
        string document = noTests;
        // The document is read anew for each request, so replacing it changes what the next start
        // downloads. The volatile access makes the new text visible if the handler runs on another
        // thread.
        using var server = new RawHttpServer((_, s) => RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes(Volatile.Read(ref document))));
        using (var first = new ConfigWorld(Folder, server.Host, 10f, 1f))
        {
            first.FinishDownload();
            Assert.Equal("<none>", first.StoredCohort);
        }

        Volatile.Write(ref document, TwoCohorts("100", 50f, 50f));
        // The first world is disposed before this one opens the same folder. A c of 0.9 gives 90,
        // above A's 50, so the player lands in B.
        using var later = new ConfigWorld(Folder, server.Host, 10f, 1f, 0.9f);
        later.FinishDownload();
        Assert.Equal("B", later.StoredCohort);
    }

    [Fact]
    public void A_placed_player_is_never_drawn_again_and_gets_the_cohort_values_at_each_start()
    {
        using RawHttpServer server = RawHttpServer.Answering(TwoCohorts("100", 50f, 50f));
        using (var first = new ConfigWorld(Folder, server.Host, 10f, 1f, 0.9f))
        {
            first.FinishDownload();
            Assert.Equal("B", first.StoredCohort);
        }

        // No draws scripted: a draw would throw.
        using var later = new ConfigWorld(Folder, server.Host);
        // Should the stored cohort be ignored, the draw throws here, so a second draw cannot pass
        // unnoticed by happening to give B again.
        later.Tests.draw = () => throw new InvalidOperationException("drawn twice");
        later.FinishDownload();
        // The cohort's name alone is not enough: its values have to be laid over the defaults
        // again at each start, or the cost would be 15.
        Assert.Equal(2, later.Handler.timeTravelCost1);
        Assert.Equal("B", later.Tests.cohortName);
    }

    [Fact]
    public void Values_are_pushed_one_second_after_each_game_scene_load_and_retried_until_a_configuration_is_applied()
    {
        // The server holds its answer until this is completed, which keeps the configuration
        // missing while the scene already runs.
        var release = new TaskCompletionSource();
        string document = ConfigDocumentTests.Doc(
            "\"timeTravelCost3\":\"99\",\"timeTravelValue2\":\"600.5\",\"round_boosters_frequency\":\"25\",\"reach_level_to_unlock_paris\":\"9\",\"finish_egypt_to_unlock_liberty\":\"false\",\"levelUpRewardMultiplier\":\"5\",\"offlineEarningsMultiplier\":\"4\"");
        using var server = new RawHttpServer(async (_, s) =>
        {
            await release.Task;
            await RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes(document));
        });
        using var world = new ConfigWorld(Folder, server.Host);
        TuningProbe? probe = null;
        LevelUp? levelUp = null;
        PassiveIncome? income = null;
        // The builder assigns the captured variables whenever it runs, so they refer to the
        // components of the scene built last. They are null until the first load.
        world.BuildGameScene = () =>
        {
            var go = new GameObject("Screens");
            probe = go.AddComponent<TuningProbe>();
            levelUp = go.AddComponent<LevelUp>();
            income = go.AddComponent<PassiveIncome>();
            var label = new GameObject("Multiplier").AddComponent<Text>();
            label.text = "x3";
            levelUp.multiplierTxt = label;
        };
        world.Host.Frame();
        SceneManager.LoadScene("GameScene");
        world.Host.Frame();

        // The first attempt is due after one second and a retry only five seconds later, so 1.2
        // seconds must show just one attempt.
        world.Host.Seconds(1.2f);
        Assert.Single(world.Log, line => line == "Setup JSON...");
        Assert.Empty(probe!.Calls); // nothing applied yet: the push waits

        release.SetResult();
        world.FinishDownload();
        world.Host.Seconds(5f);
        Assert.True(world.Log.Count(line => line == "Setup JSON...") >= 2, "retried every five seconds meanwhile");
        // Only what the document sets is pushed; the probe's own values (1 2 3, 10 20 30, 4 5 6) stand for the rest.
        Assert.Contains("costs 1 2 99", probe.Calls);
        Assert.Contains("values 10 600.5 30", probe.Calls);
        Assert.Contains("boosters 25 5 6", probe.Calls);
        // A rule's part prints as nothing when the document leaves it unset. Only Liberty's finish
        // rule and Paris's level were given, so the other places stay blank.
        Assert.Equal(
            "liberty:False/ paris:/9 empire:/ washington:/ maya:/",
            string.Join(' ', world.Handler.unlockRules.Select(r => $"{r.Location}:{r.FinishPrevious}/{r.ReachLevel}")));
        Assert.Equal(5UL, levelUp!.rewardMultiplier);
        // The label started as "x3", so the push must refresh the text on screen along with the
        // multiplier.
        Assert.Equal("x5", levelUp.multiplierTxt!.text);
        Assert.Equal(4, income!.rewardMultiplier);

        // A location switch reloads the scene: the values are pushed again a second later.
        int pushes = world.Log.Count(line => line == "Setup JSON...");
        SceneManager.LoadScene("GameScene");
        world.Host.Frame();
        // 0.9 seconds is just short of the delay and the further 0.2 just past it. Exactly one new
        // push follows, because a configuration is already applied and no retry is needed.
        world.Host.Seconds(0.9f);
        Assert.Equal(pushes, world.Log.Count(line => line == "Setup JSON..."));
        world.Host.Seconds(0.2f);
        Assert.Equal(pushes + 1, world.Log.Count(line => line == "Setup JSON..."));
        Assert.Contains("costs 1 2 99", probe!.Calls);
    }

    [Fact]
    public void The_cohort_name_joins_the_version_label_ten_seconds_after_the_game_scene_loads()
    {
        using RawHttpServer server = RawHttpServer.Answering(TwoCohorts("100", 50f, 50f));
        // A c of 0.2 gives 20, within A's weight of 50, hence the "A" expected in the label.
        using var world = new ConfigWorld(Folder, server.Host, 10f, 1f, 0.2f);
        Text? label = null;
        world.BuildGameScene = () =>
        {
            label = new GameObject("Version").AddComponent<Text>();
            label.text = "v1.0.0";
        };
        world.FinishDownload();
        SceneManager.LoadScene("GameScene");
        world.Host.Frame();
        world.Host.Seconds(9.5f);
        Assert.Equal("v1.0.0", label!.text);
        // 9.5 + 0.6 = 10.1 seconds, just past the delay. The name is added after a space and the
        // version text in front is kept.
        world.Host.Seconds(0.6f);
        Assert.Equal("v1.0.0 A", label.text);
    }

    /// <summary>
    /// Here 1500 is the value before the change, so a row expecting it means the text was turned
    /// down. The limit of a minute applies to the number as read: "120.5" in German becomes 1205
    /// and is accepted.
    /// </summary>
    [Theory]
    [InlineData("en-US", "120.5", 120.5f)]
    [InlineData("de-DE", "120,5", 120.5f)]
    [InlineData("de-DE", "120.5", 1205f)] // a point groups digits in German
    [InlineData("en-US", "12.5", 1500f)] // a skip shorter than a minute: the previous value stays
    [InlineData("en-US", "abc", 1500f)] // not a number: the previous value stays
    [InlineData("en-US", "-3", 1500f)] // a negative skip: the previous value stays
    [InlineData("en-US", "Infinity", 1500f)]
    public void Numbers_are_read_in_the_device_culture_and_a_bad_one_keeps_the_previous_value(string culture, string text, float expected)
    {
        // The culture is ambient state that later code on this thread would inherit, so it is put
        // back in the finally block even when an assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // With an empty host there is no server to supply values. The single key under test is
            // then applied directly through the handler.
            using var world = new ConfigWorld(Folder, string.Empty);
            world.FinishDownload();
            var config = new parseJSON();
            config.SetParamether(ConfigKeys.TimeTravelValue1, text);
            world.Handler.ApplyConfig(config);
            Assert.Equal(expected, world.Handler.timeTravelValue1);

            // A test may not set the tutorial or the workers' rule; a value for them changes nothing.
            world.Handler.ApplyParametherFromABTest(ConfigKeys.Tutorial, "true");
            world.Handler.ApplyParametherFromABTest("dontKillWorkers", "true");
            Assert.False(world.Handler.tutorial);
            Assert.False(world.Handler.dontKillWorkers);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Records each setup call as one line of text. The properties supply the values that fill the
    /// places a document leaves unset, and all of them differ within a group, so swapped arguments
    /// would show: "costs 1 2 99" has only the third cost from the document.
    /// </summary>
    private sealed class TuningProbe : Component, ITimeTravelTuning, IRoundBoosterTuning
    {
        public List<string> Calls { get; } = new();

        public void SetupTimeTravelCosts(int cost1, int cost2, int cost3) => Calls.Add($"costs {cost1} {cost2} {cost3}");

        /// <summary>
        /// Formatted in the invariant culture so that 600.5 is written with a point whatever
        /// culture the test runs in.
        /// </summary>
        public void SetupTimeTravelValues(float value1, float value2, float value3) =>
            Calls.Add(string.Create(CultureInfo.InvariantCulture, $"values {value1} {value2} {value3}"));

        public void SetupRoundBoosters(int frequency, int profitDuration, int speedDuration) => Calls.Add($"boosters {frequency} {profitDuration} {speedDuration}");

        public (int Cost1, int Cost2, int Cost3) timeTravelCosts => (1, 2, 3);

        public (float Value1, float Value2, float Value3) timeTravelValues => (10f, 20f, 30f);

        public (int Frequency, int ProfitDuration, int SpeedDuration) roundBoosterTuning => (4, 5, 6);
    }
}
