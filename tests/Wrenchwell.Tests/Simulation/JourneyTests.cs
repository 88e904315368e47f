/*
 * Plays the game from the first location to the last with a simulated greedy player and then
 * restarts the first one. The constructor makes a private copy of the content and lowers the
 * ornament prices in it, and the session is started on that copy. The test steps the session frame
 * by frame, notes each new location record, and checks the journey, the books, the income after
 * the restart and finally the save file. Dispose deletes the copied content.
 */
using System.Text.Json.Nodes;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Simulation;

namespace Wrenchwell.Tests.Simulation;

/// <summary>
/// The whole journey on virtual time: the greedy player earns on the real floor, buys every ornament through the
/// landmark shop and travels from the first location to the sixth; then the first location is restarted.
/// The shipped tables are used with cheap ornaments open from the first level, so the run takes minutes of game time.
/// </summary>
public sealed class JourneyTests : IDisposable
{
    /// <summary>
    /// A new name for each instance keeps runs apart, so one cannot read or delete another's
    /// content.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "wrenchwell-journey-" + Guid.NewGuid().ToString("N"));

    public JourneyTests()
    {
        // Copying comes first because the loop below rewrites the location files in place; the
        // shipped tables stay as they are.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), _content);
        foreach (string file in Directory.GetFiles(Path.Combine(_content, "locations"), "*.json"))
        {
            // A file without the expected keys makes the setup throw here, rather than leaving its
            // ornaments at full price.
            JsonNode location = JsonNode.Parse(File.ReadAllText(file))!;
            foreach (JsonNode? ornament in location["locationSettings"]!["ornaments"]!.AsArray())
            {
                foreach (JsonNode? step in ornament!["levels"]!.AsArray())
                {
                    step!["nextLevelPrice"] = 20;
                    step["unlocksAtLevel"] = 1;
                }
            }

            File.WriteAllText(file, location.ToJsonString());
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void A_greedy_player_decorates_every_landmark_and_travels_to_the_last_location()
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { Player = SimulatedPlayerKind.Greedy, ContentFolder = _content });
        GameManager game = session.Game;
        int finished = 0;
        EventManager.Instance.StartListening(EventKind.BUILDING_FINISHED, () => finished++);
        var unlockOrder = new List<int>();
        // The first location already has its record at the start, which is why the unlock order
        // below holds five numbers while six buildings are finished.
        int records = 1;

        // Stops when location 5 is finished, or after 60 x 60 x 30 = 108,000 frames, so a stuck
        // journey ends in a failed check and not in an endless loop.
        for (int guard = 0; guard < 60 * 60 * 30 && !(game.currentLocationNumber == 5 && game.currentLocationData.isBuildingFinished); guard++)
        {
            session.Frame();
            // A changed count means that a location was unlocked in this frame, and its record is
            // the last in the list.
            if (game.progress.locationProgressList.Count != records)
            {
                records = game.progress.locationProgressList.Count;
                unlockOrder.Add(game.progress.locationProgressList[^1].locationNumber);
            }
        }

        Assert.Equal([1, 2, 3, 4, 5], unlockOrder);
        Assert.Equal(6, finished);
        Assert.Equal([0, 1, 2, 3, 4, 5], session.Journey.Select(l => l.Location));
        Assert.All(session.Journey, leg => Assert.NotNull(leg.FinishedAt));
        Assert.All(game.progress.locationProgressList, d => Assert.True(d.isBuildingFinished));
        int live = session.Runtime.LiveObjectCount;
        // The floor is not declared steady because the greedy player keeps changing it, so growth
        // alone is no fault.
        Assert.All(Bookkeeping.Check(session.Snapshot(live, live, 0, 0, steady: false)), c => Assert.True(c.Passed, c.Rule + ": " + c.Detail));

        // Back to the first location, and a restart there: every part pays twice its base.
        game.SwitchLocation(0);
        session.RunFor(5);
        // Kept from before the restart: the same record must show the restart in prestigesCount
        // afterwards.
        LocationData egypt = game.currentLocationData;
        int income = game.GetCertainLocationSettings(0).profitLevels[0].income;
        // Read before the restart as well. The check below therefore also proves that the
        // ornaments' boost survives it: a base of 10 with a boost of 1.5 would have to pay 2 x 10
        // x 1.5 = 30.
        double boost = 1.0 + game.OrnamentBoost(egypt);
        Assert.True(game.Prestige());
        session.RunFor(5);
        Assert.Equal(0, game.currentLocationNumber);
        Assert.Equal(1, egypt.prestigesCount);
        Assert.Equal((int)Math.Round(2 * income * boost), session.Floor!.GetProfit());

        // The session is ended before the file is loaded, so the checks below see what was saved
        // on quitting.
        session.Quit();
        PlayerData saved = DataSerializer.Instance.Load<PlayerData>(GameManager.SaveFileName)!;
        Assert.Equal([0, 1, 2, 3, 4, 5], saved.locationProgressList.Select(d => d.locationNumber));
        Assert.Equal(1, saved.locationProgressList[0].prestigesCount);
    }

    private static void CopyFolder(string from, string to)
    {
        // The target folder must exist before the first copy, because File.Copy does not create
        // it.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string dir in Directory.GetDirectories(from))
        {
            // Goes down one level per call and ends at folders without subfolders. The target must
            // lie outside the source, or the copy would find itself.
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
