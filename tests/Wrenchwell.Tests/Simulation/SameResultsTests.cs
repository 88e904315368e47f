using System.Text.Json;
using System.Text.Json.Nodes;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Simulation;

/// <summary>
/// Speed work must not change the game: the same seed gives the same coins, parts, cars and checks as the runs
/// recorded in Fixtures/ before the floor was pooled, and a time skip pays the same as it always did.
/// </summary>
public sealed class SameResultsTests
{
    public static TheoryData<string> RecordedRuns() => new()
    {
        "idle-300s-workers75.json",
        "greedy-600s.json",
        "casual-1200s-seed7.json",
    };

    [Theory]
    [MemberData(nameof(RecordedRuns))]
    public void A_run_of_a_recorded_seed_gives_the_recorded_game(string fixture)
    {
        JsonObject recorded = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Simulation", "Fixtures", fixture)))!.AsObject();
        string[] args = recorded["args"]!.AsArray().Select(a => a!.GetValue<string>()).ToArray();

        var stdout = new StringWriter();
        int code = SimulateCommand.Run(args, stdout, new StringWriter());

        JsonObject run = JsonNode.Parse(stdout.ToString())!.AsObject();
        Assert.Equal(0, code);
        foreach ((string key, JsonNode? expected) in recorded)
        {
            if (key == "args")
            {
                continue;
            }

            JsonNode? actual = run[key];
            if (key == "checks")
            {
                // The live-object figures depend on what is kept for reuse; the rule must still pass.
                actual = new JsonArray(run[key]!.AsArray().Select(c => c!["rule"]!.GetValue<string>() == "live objects bounded"
                    ? new JsonObject { ["rule"] = c["rule"]!.DeepClone(), ["passed"] = c["passed"]!.DeepClone() }
                    : c.DeepClone()).ToArray<JsonNode?>());
            }

            Assert.True(JsonNode.DeepEquals(expected, actual), $"{key}: recorded {expected?.ToJsonString()}, now {actual?.ToJsonString()}");
        }
    }

    /// <summary>
    /// Skips on floors of different sizes, recorded when every skipped part was paid one by one: coins gained,
    /// the level reached, the LEVEL_UP events raised and the parts placed by the skip.
    /// </summary>
    public static TheoryData<int, int, float, long, int, int, long> Skips() => new()
    {
        // workers level, profit level, skip seconds, coins gained, level reached, level-ups, parts time-warped
        { 1, 1, 30f, 0, 1, 0, 0 },
        { 1, 1, 60f, 5, 1, 0, 1 },
        { 12, 1, 600f, 305, 2, 0, 61 },
        { 12, 30, 18000f, 3339, 4, 0, 63 },
        { 75, 1, 60f, 175, 2, 0, 35 },
        { 75, 1, 18000f, 1580, 3, 1, 316 },
        { 75, 40, 18000f, 37920, 7, 1, 316 },
        { 75, 75, 18000f, 661388, 13, 2, 316 },
        { 12, 75, 600f, 127673, 11, 1, 61 },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void A_time_skip_pays_as_the_parts_one_by_one_did(int workersLevel, int profitLevel, float seconds, long coins, int level, int levelUps, long warped)
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { WorkersLevel = workersLevel, ProfitLevel = profitLevel, Seed = 3 });
        session.RunFor(45);
        int raised = 0;
        Action onLevelUp = () => raised++;
        EventManager.Instance.StartListening(EventKind.LEVEL_UP, onLevelUp);
        ulong before = session.LocationData.softCurrency;
        long warpedBefore = session.Floor!.stats.partsTimeWarped;

        TimeTravel.Raise(seconds);

        EventManager.Instance.StopListening(EventKind.LEVEL_UP, onLevelUp);
        var actual = ((long)(session.LocationData.softCurrency - before), session.LocationData.locationLevel, raised, session.Floor.stats.partsTimeWarped - warpedBefore);
        Assert.Equal((coins, level, levelUps, warped), actual);
    }
}
