using System.Text;
using Wrenchwell.Boosts;
using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using Wrenchwell.Tests.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Config;

/// <summary>
/// The configuration's values reaching the real game screen, served by a real server on 127.0.0.1: the
/// time-travel prices and lengths, and the location unlock rules.
/// </summary>
public sealed class ConfigForwardTests : IDisposable
{
    private const string TimeTravelDocument =
        "\"timeTravelCost1\":\"3\",\"timeTravelCost2\":\"5\",\"timeTravelCost3\":\"7\",\"timeTravelValue1\":\"600\",\"timeTravelValue2\":\"1200\",\"timeTravelValue3\":\"3000\"";

    private readonly List<float> _skips = new();
    private ScreensWorld? _world;

    public void Dispose() => _world?.Dispose();

    [Theory]
    [InlineData(true, true)] // the document is in before the game scene loads
    [InlineData(false, true)] // the game scene loads while the server is still holding the answer
    [InlineData(true, false)] // no host: the built-in values
    public void The_time_travel_screen_ends_on_the_configuration_values_whichever_arrives_first(bool documentFirst, bool withHost)
    {
        var release = new TaskCompletionSource();
        using var server = new RawHttpServer(async (_, s) =>
        {
            await release.Task;
            await RawHttpServer.WriteResponse(s, 200, Encoding.UTF8.GetBytes(ConfigDocumentTests.Doc(TimeTravelDocument)));
        });
        ScreensWorld w = _world = new ScreensWorld();
        TimeTravel.TimeTravelEvent += _skips.Add;
        ConfigManager manager = ConfigWorld.AddConfigObject(withHost ? server.Host : string.Empty);
        if (documentFirst)
        {
            release.SetResult();
            ConfigWorld.FinishDownload(w.Host, manager);
        }

        w.Enter();
        w.Host.Seconds(1.2f);
        if (!documentFirst)
        {
            TimeTravel waiting = ScreensWorld.Find<TimeTravel>();
            Assert.Equal((15, 45, 80), (waiting.TimeTravelCost1, waiting.TimeTravelCost2, waiting.TimeTravelCost3));
            release.SetResult();
            ConfigWorld.FinishDownload(w.Host, manager);
            w.Host.Seconds(5.1f); // the next retry of the push
        }

        // Nothing set later takes the values back.
        w.Host.Seconds(12f);
        TimeTravel travel = ScreensWorld.Find<TimeTravel>();
        w.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        string[] shown = [travel.timeTravelCost1Txt!.text, travel.timeTravelCost2Txt!.text, travel.timeTravelCost3Txt!.text,
            travel.timeTravelValue1Txt!.text, travel.timeTravelValue2Txt!.text, travel.timeTravelValue3Txt!.text];
        Assert.Equal(withHost ? ["3", "5", "7", "600", "1200", "3K"] : ["15", "45", "80", "1500", "7500", "18K"], shown);

        // The first offer costs and skips what the screen shows.
        w.Settle();
        w.Game.progress.diamonds = 20;
        w.Tap(travel.gems1500secBtn!);
        Assert.Equal(withHost ? 17UL : 5UL, w.Game.progress.diamonds);
        Assert.Equal([withHost ? 600f : 1500f], _skips);
    }

    [Fact]
    public void A_location_switch_gives_the_new_screen_the_configuration_values_a_second_after_it_loads()
    {
        using RawHttpServer server = RawHttpServer.Answering(ConfigDocumentTests.Doc(TimeTravelDocument));
        ScreensWorld w = _world = new ScreensWorld();
        ConfigManager manager = ConfigWorld.AddConfigObject(server.Host);
        ConfigWorld.FinishDownload(w.Host, manager);
        w.Enter();
        w.Host.Seconds(1.2f);

        w.Game.SwitchLocation(0); // a switch reloads the game scene, as travelling does
        w.Host.Frames(2);
        TimeTravel reloaded = ScreensWorld.Find<TimeTravel>();
        Assert.Equal(15, reloaded.TimeTravelCost1);
        w.Host.Seconds(1.1f);
        Assert.Equal((3, 5, 7), (reloaded.TimeTravelCost1, reloaded.TimeTravelCost2, reloaded.TimeTravelCost3));
        Assert.Equal((600f, 1200f, 3000f), (reloaded.TimeTravelValue1, reloaded.TimeTravelValue2, reloaded.TimeTravelValue3));
    }

    [Fact]
    public void The_default_unlock_values_keep_every_location_rule_of_the_tables()
    {
        using RawHttpServer server = RawHttpServer.Answering(ConfigDocumentTests.Doc(string.Empty));
        ScreensWorld w = EnterSixLocations(server.Host, out ConfigManager manager);
        List<string> tables = LockStates(w.Game);
        ConfigWorld.FinishDownload(w.Host, manager);
        w.Host.Seconds(1.2f);
        Assert.Equal(tables, LockStates(w.Game));
        Assert.Contains("liberty L25 none: locked, Finish the Landmark 0", tables);
        Assert.Contains("liberty L1 finished: open", tables);
        Assert.Contains("maya L300 unfinished: locked, Finish the Landmark 4", tables);
        Assert.Contains("maya L1 prestige: open", tables);
    }

    [Fact]
    public void A_location_the_configuration_opens_by_level_ignores_the_landmark_and_says_so()
    {
        using RawHttpServer server = RawHttpServer.Answering(ConfigDocumentTests.Doc(
            "\"finish_egypt_to_unlock_liberty\":\"false\",\"reach_level_to_unlock_liberty\":\"3\",\"reach_level_to_unlock_paris\":\"2\""));
        ScreensWorld w = EnterSixLocations(server.Host, out ConfigManager manager);

        // A level-3 player with only the first location: by the tables nothing new opens; by this document liberty does.
        SetState(w.Game, 1, 3, "none");
        GameObject badge = ScreensWorld.Find<Wrenchwell.Progression.UpgradeButtons>().newLocationAvailableBadge!;
        ConfigWorld.FinishDownload(w.Host, manager);
        Assert.False(badge.activeSelf);
        w.Host.Seconds(1.2f);
        Assert.True(badge.activeSelf, "the map button's badge follows the pushed rules");

        List<string> states = LockStates(w.Game);
        Assert.Contains("liberty L1 unfinished: locked, Reach player level 3", states);
        Assert.Contains("liberty L3 unfinished: open", states);
        Assert.Contains("liberty L25 finished: open", states);

        // Paris still asks for the previous landmark: its level alone changes nothing.
        Assert.Contains("paris L300 unfinished: locked, Finish the Landmark 1", states);
        Assert.Contains("paris L1 finished: open", states);
    }

    [Theory]
    // An empty document: liberty keeps its table rule (level 25, no landmark), the boosters keep the scene's 55/45/35.
    [InlineData("", "liberty L25 none: open", "liberty L1 finished: locked, Reach player level 25", 55, 45, 35)]
    // A document that sets them: its rule and its values, and only those.
    [InlineData(
        "\"finish_egypt_to_unlock_liberty\":\"true\",\"round_boosters_frequency\":\"25\",\"speed_round_booster_duration\":\"12\"",
        "liberty L25 none: locked, Finish the Landmark 0",
        "liberty L1 finished: open",
        25,
        45,
        12)]
    public void Only_the_values_a_document_sets_replace_the_tables_and_the_scene_s_own(
        string values, string expected, string alsoExpected, int interval, int profitSeconds, int speedSeconds)
    {
        using RawHttpServer server = RawHttpServer.Answering(ConfigDocumentTests.Doc(values));
        ScreensWorld w = EnterSixLocations(server.Host, out ConfigManager manager);
        LocationParameters liberty = w.Game.GetGlobalSettings().locations[1];
        liberty.unlockOnPreviousBuildingComplete = false; // unlike the configuration's built-in "finish" rule
        Wrenchwell.Rewards.RoundBoosterManager boosters = ScreensWorld.Find<Wrenchwell.Rewards.RoundBoosterManager>();
        boosters.SetupRoundBoosters(55, 45, 35);

        ConfigWorld.FinishDownload(w.Host, manager);
        w.Host.Seconds(1.2f);

        List<string> states = LockStates(w.Game);
        Assert.Contains(expected, states);
        Assert.Contains(alsoExpected, states);
        Assert.Equal((interval, profitSeconds, speedSeconds), boosters.roundBoosterTuning);
    }

    /// <summary>Six locations named as the configuration names them, every one after the first opening on the previous landmark.</summary>
    private ScreensWorld EnterSixLocations(string host, out ConfigManager manager)
    {
        GlobalSettings settings = Tables.Create(levels: 400, locations: 6);
        int[] levels = [1, 25, 60, 100, 145, 200];
        for (int n = 0; n < 6; n++)
        {
            LocationParameters row = settings.locations[n];
            row.sceneName = ConfigKeys.LocationNames[n];
            row.unlocksAtLevel = levels[n];
            row.unlockOnPreviousBuildingComplete = n > 0;
        }

        ScreensWorld w = _world = new ScreensWorld(settings);
        manager = ConfigWorld.AddConfigObject(host);
        w.Enter();
        return w;
    }

    private static readonly string[] PreviousStates = ["none", "unfinished", "finished", "prestige"];

    /// <summary>Whether each location after the first is locked (and why), over player levels and the previous location's state.</summary>
    private static List<string> LockStates(GameManager game)
    {
        var states = new List<string>();
        List<LocationData> saved = [.. game.progress.locationProgressList];
        for (int n = 1; n < 6; n++)
        {
            LocationParameters row = game.GetGlobalSettings().locations[n];
            foreach (int level in new[] { 1, 2, 3, 25, 60, 300 })
            {
                foreach (string previous in PreviousStates)
                {
                    SetState(game, n, level, previous);
                    states.Add($"{row.sceneName} L{level} {previous}: "
                        + (LocationRules.IsLocked(game, row) ? "locked, " + LocationRules.LockReason(game, row) : "open"));
                }
            }
        }

        game.progress.locationProgressList.Clear();
        game.progress.locationProgressList.AddRange(saved);
        return states;
    }

    /// <summary>Only the first location and (unless <paramref name="previous"/> is "none") location <paramref name="n"/> − 1 are unlocked; the player is at <paramref name="level"/>.</summary>
    private static void SetState(GameManager game, int n, int level, string previous)
    {
        List<LocationData> records = game.progress.locationProgressList;
        LocationData first = records.Find(r => r.locationNumber == 0)!;
        records.Clear();
        records.Add(first);
        first.locationLevel = level;
        first.isBuildingFinished = false;
        first.prestigesCount = 0;
        if (previous == "none")
        {
            return;
        }

        LocationData before = n == 1 ? first : new LocationData { locationNumber = n - 1, locationLevel = 1 };
        if (n > 1)
        {
            records.Add(before);
        }

        before.isBuildingFinished = previous == "finished";
        before.prestigesCount = previous == "prestige" ? 1 : 0;
    }
}
