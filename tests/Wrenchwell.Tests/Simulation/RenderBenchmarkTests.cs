/*
 * Tests the folders RenderBenchmark prepares and the rule by which a measurement is finished. Each
 * test works below its own temporary folder, where the late workshop is written, read back through
 * ReadSave and then played in a real session. The copy tests build a player's folder, call
 * CopyPlayerSave and use Snapshot to compare the source before and after. CopyPlayerSave answers
 * with null on success and with a readable reason otherwise.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Simulation;
using Wrenchwell.Tests.Persistence;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Simulation;

/// <summary>The render benchmark's workshops: the late-game save it writes, and the copy it plays of a player's save.</summary>
public sealed class RenderBenchmarkTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, so saves cannot mix between tests; Dispose removes it with
    /// everything inside.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("wrenchwell-bench-tests-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_late_workshop_is_a_sound_save_with_every_landmark_finished_and_a_full_floor()
    {
        string dir = Path.Combine(_root, "late");
        RenderBenchmark.PrepareLateWorkshop(dir);

        GlobalSettings settings = SettingsLoader.Load();
        PlayerData saved = ReadSave(dir);
        // Null means that the save breaks none of the rules for these settings.
        Assert.Null(SaveRules.Check(saved, settings));
        Assert.Equal(settings.locations.Count, saved.locationProgressList.Count);
        // Locations count from 0, so the last one has the number Count - 1.
        Assert.Equal(settings.locations.Count - 1, saved.currentLocation);
        foreach (LocationData location in saved.locationProgressList)
        {
            LocationSettings table = settings.locations[location.locationNumber].locationSettings;
            Assert.True(location.isBuildingFinished, $"location {location.locationNumber} is not finished");
            // The expected level is the highest at which any step of any ornament unlocks, worked
            // out from the settings so that the test follows changes to the tables.
            Assert.Equal(table.ornaments.SelectMany(o => o.levels).Max(step => step.unlocksAtLevel), location.locationLevel);
            Assert.Equal(table.speedLevels.Max(r => r.level), location.speedLevel);
            Assert.Equal(table.profitLevels.Max(r => r.level), location.profitLevel);
            Assert.Equal(table.workersLevels.Max(r => r.level), location.workersLevel);
            // Assert.All passes on an empty list, so this check keeps the next one from succeeding
            // with no ornaments at all.
            Assert.NotEmpty(table.ornaments);
            Assert.All(table.ornaments, o => Assert.Equal(o.levels.Count, location.ornamentLevels[o.ornamentName]));
        }

        // The game takes the save as it is and fills the last location's floor.
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { DataDir = dir });
        // The workers are spawned while the game runs, so the floor is counted only after the same
        // fast-forward the benchmark uses.
        session.RunFor(RenderBenchmark.FastForwardSeconds);
        Assert.Equal(settings.locations.Count - 1, session.Game.currentLocationNumber);
        Assert.True(session.Game.currentLocationData.isBuildingFinished);
        // Workers are spread over the garage slots, so the full floor is judged by the sum and not
        // by any single slot.
        int placed = session.Floor!.garageSlots.Sum(slot => slot.workerAmountSpawned);
        Assert.True(placed >= RenderBenchmark.FullWorkshopWorkers, $"{placed} workers on the floor");
    }

    /// <summary>A busy machine draws few frames in a short run: the benchmark goes on until it has both its seconds and 30 frames.</summary>
    [Theory]
    [InlineData(0.25, 29, false)] // the seconds are long past, the frames are too few (a loaded machine at 4 frames a second)
    [InlineData(0.25, 30, true)]
    [InlineData(0.001, 30, false)] // thirty quick frames that add up to less than the seconds asked for
    [InlineData(0.002, 3000, true)]
    public void The_benchmark_is_done_with_its_seconds_and_thirty_frames_measured(double frameSeconds, int frames, bool done)
    {
        // Both limits must be met. 29 frames of 0.25 s make 7.25 s but are one frame short; 30
        // frames of 0.001 s make only 0.03 s; 3000 frames of 0.002 s make 6 s and pass both.
        var bench = new RenderBenchmark(seconds: 3);
        for (int i = 0; i < frames; i++)
        {
            // Frame times are handed in directly, so nothing is drawn and the result does not
            // depend on the machine running the test.
            bench.Record(frameSeconds);
        }

        Assert.Equal(done, bench.IsDone);
    }

    [Fact]
    public void A_players_save_is_copied_for_the_benchmark_and_its_folder_is_left_as_it_was()
    {
        string player = Path.Combine(_root, "player");
        RenderBenchmark.PrepareFullWorkshop(player);
        File.WriteAllText(Path.Combine(player, "prefs.json"), "{\"Music\":{\"f\":0.5}}");
        File.WriteAllText(Path.Combine(player, "log.txt"), "the player's log");
        // Taken after the preferences and the log are written, so it covers all that the player's
        // folder holds before the copy.
        Dictionary<string, byte[]> before = Snapshot(player);

        string bench = Path.Combine(_root, "bench");
        Assert.Null(RenderBenchmark.CopyPlayerSave(player, bench));

        // Paths and bytes are both compared, so a file added, removed or changed in the player's
        // folder fails the test.
        Assert.Equal(before, Snapshot(player));
        Assert.Equal(before[Path.Combine("SaveGame", "data.bin")], File.ReadAllBytes(Path.Combine(bench, "SaveGame", "data.bin")));
        Assert.Equal(before["prefs.json"], File.ReadAllBytes(Path.Combine(bench, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(bench, "log.txt")), "the log is the player's own, not part of the workshop");
    }

    [Theory]
    [InlineData("empty folder", "there is no save")]
    [InlineData("preferences only", "there is no save")]
    [InlineData("save is a folder", "cannot be read")]
    [InlineData("save is a link", "cannot be read")]
    public void A_folder_without_a_readable_save_is_refused_with_a_reason(string fixture, string reason)
    {
        string player = Path.Combine(_root, "player");
        string saveGame = Path.Combine(player, "SaveGame");
        // The SaveGame folder exists in every row. "empty folder" has no case below and stays with
        // just that.
        Directory.CreateDirectory(saveGame);
        switch (fixture)
        {
            case "preferences only":
                File.WriteAllText(Path.Combine(player, "prefs.json"), "{}");
                break;
            case "save is a folder":
                // A folder under the save's own name: something is there, so the reason must
                // differ from a missing save.
                Directory.CreateDirectory(Path.Combine(saveGame, "data.bin"));
                break;
            case "save is a link":
                string elsewhere = Path.Combine(_root, "elsewhere.bin");
                // The link's target exists, so the refusal cannot come from a link that leads
                // nowhere.
                File.WriteAllBytes(elsewhere, [1, 2, 3]);
                File.CreateSymbolicLink(Path.Combine(saveGame, "data.bin"), elsewhere);
                break;
        }

        string? problem = RenderBenchmark.CopyPlayerSave(player, Path.Combine(_root, "bench"));

        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    private static PlayerData ReadSave(string dir)
    {
        // The reader's error becomes the assertion message, so a failed read explains itself; past
        // this line the record has been read.
        Assert.True(SafeFileStore.TryReadFile(Path.Combine(dir, "SaveGame", "data.bin"), out PlayerData? record, out string? error), error);
        return record;
    }

    /// <summary>
    /// Maps each file's path, relative to dir, to its bytes, subfolders included. Empty folders do
    /// not appear in it.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);
}
