/*
 * Drives the analytics code in a simulated game and compares what reaches the sink files, where
 * each event is one JSON line. A test builds a ServicesWorld, sends events through
 * AnalyticsPipeline or writes lines with AnalyticsFiles, lets frames or game seconds pass where
 * work is deferred, and then reads the sinks, the log and the preferences back. The engine sink
 * takes events at once, while the social sink needs its SDK to be up first. Clock and data folder
 * are static, so a test that changes one puts it back before it ends.
 */
using System.Text;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Services;

public class AnalyticsPipelineTests
{
    /// <summary>
    /// Social stays on even with analytics off, so a test can call world.Social and show that the
    /// analytics switch alone holds the events back.
    /// </summary>
    private static ServicesWorld World(bool analyticsOn = true) => new(withAds: false, withSocial: true, analyticsOn: analyticsOn);

    /// <summary>Brings the social SDK up the way a return from the background does.</summary>
    private static void ReturnFromBackground(ServicesWorld world)
    {
        world.Host.Runtime.NotifyPause(true);
        world.Host.Runtime.NotifyPause(false);
        // The SDK counts as up when this returns, so callers may send social events straight away;
        // without these frames the first ones could still be dropped.
        world.Host.Frames(2);
    }

    [Fact]
    public void An_event_reaches_the_engine_sink_and_the_social_sink_as_one_json_line_each()
    {
        using var world = World();
        ReturnFromBackground(world);
        var pipeline = new AnalyticsPipeline(() => false);
        DateTime before = DateTime.UtcNow.AddSeconds(-1);

        // The flag decides about the social sink: true sends the event to both sinks, false to the
        // engine's alone. That is why two names are expected in the engine file and one in the
        // social file.
        pipeline.SendEvent("PlayerLevelUp_World1_Level7", true);
        pipeline.SendEvent("speedButton_LevelUp", false);

        List<SinkRecord> engine = ServicesWorld.ReadSink(AnalyticsFiles.EngineEventsFile);
        Assert.Equal(new[] { "PlayerLevelUp_World1_Level7", "speedButton_LevelUp" }, engine.Select(r => r.Name));
        Assert.All(engine, r =>
        {
            Assert.Equal("engine", r.Service);
            Assert.Empty(r.Parameters);
            // The range leaves a second of slack at each end, so a record's time has to be close
            // to now but need not match the clock exactly.
            Assert.InRange(r.Time, before, DateTime.UtcNow.AddSeconds(1));
        });
        Assert.Equal(new[] { "PlayerLevelUp_World1_Level7" }, ServicesWorld.SinkNames(AnalyticsFiles.SocialEventsFile));
        Assert.Equal(new[] { "PlayerLevelUp_World1_Level7", "speedButton_LevelUp" }, pipeline.Sent.Select(e => e.Name));
    }

    [Fact]
    public void A_sink_file_holds_the_utf8_mark_then_each_record_as_its_formatted_line_and_an_event_makes_nothing()
    {
        using var world = World();
        // A fixed time makes both records reproducible, so the expected bytes can be built with
        // the same instant, milliseconds included.
        var at = new DateTime(2026, 12, 25, 1, 2, 3, 456, DateTimeKind.Utc);
        GameClock.Now = () => at;
        try
        {
            // The quotes inside the value need escaping in JSON, and the ä in the second event's
            // name takes two bytes in UTF-8, so a wrong encoding would show in the byte
            // comparison.
            var parameters = new[] { new KeyValuePair<string, object?>("amount", 12UL), new KeyValuePair<string, object?>("where", "bay \"3\"") };
            AnalyticsFiles.Append(AnalyticsFiles.EngineEventsFile, "engine", "custom_event", "first");
            AnalyticsFiles.Append(AnalyticsFiles.EngineEventsFile, "engine", "custom_event", "säle", parameters);

            // Format builds the expected lines too, so this checks the file around them: one mark
            // at the start, none before the second record, and a bare line feed after each record
            // on every platform.
            byte[] expected = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(
                AnalyticsFiles.Format("engine", "custom_event", "first", at, null) + "\n"
                + AnalyticsFiles.Format("engine", "custom_event", "säle", at, parameters) + "\n")];
            Assert.Equal(expected, File.ReadAllBytes(AnalyticsFiles.PathOf(AnalyticsFiles.EngineEventsFile)));

            // The drone, the round booster offer and every level-up report events: the line is built in a kept buffer
            // and appended to the file kept open.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The two appends above have already opened the file and used the buffer, so their
            // one-time costs stay out of the measurement. The counter covers this thread alone,
            // and the allowance is zero bytes.
            AnalyticsFiles.Append(AnalyticsFiles.EngineEventsFile, "engine", "custom_event", "appearFlyingDuck");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // The clock is static: without this, a failed assertion would leave later tests at the
            // fixed time.
            GameClock.UseDeviceClock();
        }
    }

    /// <summary>The sink's file is kept open between events, but a line never goes to a file that is no longer the sink's.</summary>
    [Theory]
    [InlineData("removed")]
    [InlineData("moved aside")]
    [InlineData("another data folder")]
    public void A_line_goes_to_the_sink_file_in_its_place_now_even_after_the_kept_one_went(string change)
    {
        using var world = World();
        string dataFolder = Application.persistentDataPath;
        // The full path is taken before the data folder changes, so in the last case it still
        // names the old file.
        string file = AnalyticsFiles.PathOf(AnalyticsFiles.EngineEventsFile);
        AnalyticsFiles.Append(AnalyticsFiles.EngineEventsFile, "engine", "custom_event", "first");
        using var other = new Persistence.TempDataFolder();
        // The path returns to the world's folder before the change is made, so that just the
        // default case below moves the sink to another folder.
        Application.persistentDataPath = dataFolder;
        // An open handle may go on writing to a file that was deleted or renamed, so each case
        // checks that the append notices its path no longer leads to the file it holds.
        switch (change)
        {
            case "removed":
                File.Delete(file);
                break;
            case "moved aside":
                File.Move(file, file + ".old");
                break;
            default:
                Application.persistentDataPath = other.Path;
                break;
        }

        AnalyticsFiles.Append(AnalyticsFiles.EngineEventsFile, "engine", "custom_event", "second");

        Assert.Equal(["second"], ServicesWorld.SinkNames(AnalyticsFiles.EngineEventsFile));
        // The UTF-8 mark is three bytes long. The replacement file must start with its own, as the
        // first one did.
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), File.ReadAllBytes(AnalyticsFiles.PathOf(AnalyticsFiles.EngineEventsFile))[..3]);
        if (change != "removed")
        {
            // The file the sink had before holds its own line and nothing more.
            string[] before = File.ReadAllLines(change == "moved aside" ? file + ".old" : file);
            Assert.Contains("\"first\"", Assert.Single(before), StringComparison.Ordinal);
        }

        // Both using locals are disposed after this line, in reverse order, so the path names the
        // world's folder again by then.
        Application.persistentDataPath = dataFolder;
    }

    [Fact]
    public void With_analytics_off_nothing_reaches_any_sink_not_even_the_cohort_events()
    {
        using var world = World(analyticsOn: false);
        // With the SDK up, the empty sinks below can't be explained by social events being dropped
        // as too early. The debug flag is on for the same reason: a sent event would show in the
        // log.
        ReturnFromBackground(world);
        var pipeline = new AnalyticsPipeline(() => true);

        pipeline.SendEvent("videoTotal", true);
        pipeline.SendLevelEvent("level", "value", 4);
        AttributionManager.SendEvent("videoTotal");
        pipeline.SendJoinToABTestPanel("B");
        world.Social!.SendJoinToABTestEvent("B");

        // The folder is checked first because listing the files of a missing folder throws.
        Assert.False(Directory.Exists(AnalyticsSettings.folder) && Directory.EnumerateFiles(AnalyticsSettings.folder, "*.jsonl").Any());
        Assert.Empty(pipeline.Sent);
        Assert.DoesNotContain(world.Log, line => line.StartsWith("Analytics:: ", StringComparison.Ordinal) || line.StartsWith("ATTRIBUTION", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_flag_writes_each_sent_event_to_the_log(bool debugEvents)
    {
        using var world = World();
        var pipeline = new AnalyticsPipeline(() => debugEvents);

        pipeline.SendEvent("offlineEarnings_shown", true);

        Assert.Equal(debugEvents, world.Log.Contains("Analytics:: offlineEarnings_shown"));
    }

    [Fact]
    public void Social_events_before_the_sdk_is_up_are_dropped_and_the_cohort_event_is_retried_every_two_seconds()
    {
        using var world = World();
        var pipeline = new AnalyticsPipeline(() => false);

        pipeline.SendEvent("appearFlyingDuck", true);
        world.Social!.SendJoinToABTestEvent("C");
        world.Social.SendJoinToABTestEvent("D");
        world.Host.GameSeconds(5f);
        // The exact count pins the pace of the retries: five seconds contain retry moments at two
        // and four seconds, and a faster or doubled retry would log more lines.
        Assert.Equal(4, world.Log.Count(l => l == "Social SDK isn't ready for analytics"));
        Assert.False(File.Exists(AnalyticsFiles.PathOf(AnalyticsFiles.SocialEventsFile)));

        ReturnFromBackground(world);
        // Slightly more than one retry interval, so a waiting cohort event gets its turn. The six
        // seconds after it span three more intervals, in which a second send would break the
        // Single check.
        world.Host.GameSeconds(2.1f);
        world.Host.GameSeconds(6f);

        List<SinkRecord> social = ServicesWorld.ReadSink(AnalyticsFiles.SocialEventsFile);
        SinkRecord cohort = Assert.Single(social, r => r.Kind == "app_event");
        // The later panel replaces the waiting one, so C is not reported at all.
        Assert.Equal("D", cohort.Parameters["Panel"]);
        // An ordinary event is dropped rather than queued, though the engine sink has had it since
        // the call.
        Assert.DoesNotContain(social, r => r.Name == "appearFlyingDuck");
        Assert.Equal(new[] { "appearFlyingDuck" }, ServicesWorld.SinkNames(AnalyticsFiles.EngineEventsFile));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_start_up_scene_starts_the_social_sdk_only_with_analytics_on(bool analyticsOn, int initialisations)
    {
        using var world = World(analyticsOn);

        SceneManager.LoadScene(GameManager.StartupSceneBuildIndex);
        world.Host.Frames(3);

        Assert.Equal(initialisations, SocialSdk.InitCount);
        Assert.Equal(initialisations, ServicesWorld.ReadSink(AnalyticsFiles.SocialEventsFile).Count(r => r.Kind == "activation"));

        // A return from the background initialises it at the latest, analytics on or off, and never twice;
        // with analytics off its activation reaches no file.
        ReturnFromBackground(world);
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(1, SocialSdk.InitCount);
        // With analytics on, start-up wrote one activation and the return adds another, while
        // InitCount stays at one.
        Assert.Equal(analyticsOn ? 2 : 0, ServicesWorld.ReadSink(AnalyticsFiles.SocialEventsFile).Count(r => r.Kind == "activation"));
    }

    /// <summary>
    /// The columns are consent on, analytics on, personalised ads and the expected events.
    /// Accepting all terms is reported just when consent is on and the choice is personalised; the
    /// choice itself is reported with consent off too.
    /// </summary>
    public static TheoryData<bool, bool, bool, string[]> ConsentChoices => new()
    {
        { true, true, true, new[] { "1.4.2", "Player_AceeptedAllTerms", "Player_Chose:Personalised" } },
        { false, true, true, new[] { "1.4.2", "Player_Chose:Personalised" } },
        { true, true, false, new[] { "1.4.2", "Player_Chose:NonPersonalised" } },
        { true, false, true, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ConsentChoices))]
    public void A_scene_with_a_version_label_reports_it_and_the_privacy_choices_once_per_installation(bool consentOn, bool analyticsOn, bool personalised, string[] expected)
    {
        using var world = new ServicesWorld(withAds: false, analyticsOn: analyticsOn, personalisedAds: personalised);
        world.Privacy.consentOn = consentOn;
        // The analytics front listens for scene loads itself.
        world.BuildGameScene = static () =>
        {
            GameObject canvas = GameObject.CreateUI("TopCanvas");
            GameObject.CreateUI("Version", canvas.transform).AddComponent<Text>().text = "1.4.2";
        };

        // In the row with analytics off this is empty as well, so the same comparisons hold for
        // it.
        string[] versionOnly = expected.Take(1).ToArray();

        SceneManager.LoadScene(GameManager.GameSceneName);
        world.Host.Frame();
        Assert.Equal(expected, ServicesWorld.SinkNames(AnalyticsFiles.EngineEventsFile));
        // The mark is set in each row, even where analytics is off and no event was written.
        Assert.Equal(1, PlayerPrefs.GetInt("SendConsentEvents"));

        SceneManager.LoadScene(GameManager.GameSceneName);
        world.Host.Frame();
        // A second load repeats the version but not the choices: the first row goes from three
        // names to four, and to seven after the preferences are cleared.
        Assert.Equal(expected.Concat(versionOnly), ServicesWorld.SinkNames(AnalyticsFiles.EngineEventsFile));

        // Clearing the preferences makes the next labelled scene report the choices again.
        PlayerPrefs.DeleteAll();
        SceneManager.LoadScene(GameManager.GameSceneName);
        world.Host.Frame();
        Assert.Equal(expected.Concat(versionOnly).Concat(expected), ServicesWorld.SinkNames(AnalyticsFiles.EngineEventsFile));
    }

    [Fact]
    public void A_scene_without_a_version_label_reports_nothing()
    {
        using var world = new ServicesWorld(withAds: false);
        var pipeline = new AnalyticsPipeline(() => false);
        SceneManager.sceneLoaded += pipeline.OnSceneLoaded;
        world.BuildGameScene = static () =>
        {
            // Two near misses: an object with the right name that is inactive, and an active text
            // under another name. Neither may count as the version label.
            var hidden = new GameObject("Version");
            hidden.AddComponent<Text>().text = "hidden";
            hidden.SetActive(false);
            new GameObject("Label").AddComponent<Text>().text = "1.0";
        };

        SceneManager.LoadScene(GameManager.GameSceneName);
        world.Host.Frame();

        Assert.Empty(ServicesWorld.SinkNames(AnalyticsFiles.EngineEventsFile));
        // The mark stays unset, so the choices are still due when a labelled scene loads.
        Assert.False(PlayerPrefs.HasKey("SendConsentEvents"));
    }

    [Fact]
    public void A_visit_to_the_privacy_policy_is_reported_once_and_the_flag_is_cleared()
    {
        using var world = new ServicesWorld(withAds: false);
        Consent consent = new GameObject(nameof(Consent)).AddComponent<Consent>();
        consent.clickedPrivacyPolicy = true;
        var pipeline = new AnalyticsPipeline(() => false);

        pipeline.SendConsentEvents();

        // Clearing the flag after the report keeps a later call from reporting the same visit
        // again.
        Assert.False(consent.clickedPrivacyPolicy);
        Assert.Equal(new[] { "Player_Chose:Personalised", "Player_ClickedOnPrivacyPolicy" }, ServicesWorld.SinkNames(AnalyticsFiles.EngineEventsFile));
    }

    [Fact]
    public void A_sink_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var world = World();
        Directory.CreateDirectory(AnalyticsSettings.folder);
        // A folder at that path makes opening the file fail.
        Directory.CreateDirectory(AnalyticsFiles.PathOf(AnalyticsFiles.EngineEventsFile)); // a folder where the file should be
        var pipeline = new AnalyticsPipeline(() => false);

        pipeline.SendEvent("Tutorial_HiBoss", false);
        pipeline.SendEvent("Tutorial_LevelUp", false);

        Assert.Single(world.Log, l => l.StartsWith("Analytics: could not write", StringComparison.Ordinal));
        // Sent counts both events although neither reached the file, and the log above has one
        // message for the two failures.
        Assert.Equal(2, pipeline.Sent.Count);
    }
}
