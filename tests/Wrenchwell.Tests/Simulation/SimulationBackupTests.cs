using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Simulation;

namespace Wrenchwell.Tests.Simulation;

/// <summary>
/// <c>simulate --data-dir</c> on a folder whose save was lost or damaged starts from the backup the game itself
/// loads, says so, and plays that player exactly as a run from the same record left whole would.
/// </summary>
public sealed class SimulationBackupTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wrenchwell-simbackup-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("missing", "idle")]
    [InlineData("missing", "greedy")]
    [InlineData("not a save", "greedy")]
    [InlineData("breaks the rules", "idle")]
    public void A_run_on_a_fallen_back_save_plays_the_backups_player(string primary, string player)
    {
        byte[] backup = new SaveRecordWriter().Write(PlayerAtParis()).ToArray();

        // The same record as a whole save: what the run on the backup must play.
        string whole = Folder("whole", backup, null);
        (int wholeCode, JsonElement expected, _) = Simulate(whole, player);
        Assert.Equal(0, wholeCode);
        Assert.Equal("save", expected.GetProperty("startedFrom").GetString());

        byte[]? damaged = primary switch
        {
            "missing" => null,
            "not a save" => "not a save"u8.ToArray(),
            _ => new SaveRecordWriter().Write(RichButBroken()).ToArray(),
        };
        string fallen = Folder("fallen", backup, damaged);
        (int code, JsonElement run, string stderr) = Simulate(fallen, player);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(run.GetProperty("passed").GetBoolean(), run.GetProperty("checks").ToString());
        Assert.False(run.GetProperty("freshPlayer").GetBoolean());
        Assert.Equal("backup", run.GetProperty("startedFrom").GetString());
        Assert.Contains("starts from its backup", stderr, StringComparison.Ordinal);
        Assert.Equal(2, run.GetProperty("location").GetInt32());
        foreach (string figure in new[] { "start", "end", "purchases", "coinsEarned", "partsPlaced" })
        {
            Assert.Equal(expected.GetProperty(figure).ToString(), run.GetProperty(figure).ToString());
        }

        // The save written back is the backup's player, still at paris, the other purses as they were.
        Assert.True(SafeFileStore.TryReadFile(Path.Combine(fallen, "SaveGame", "data.bin"), out PlayerData? saved, out string? error), error);
        Assert.Equal(2, saved.currentLocation);
        Assert.Equal(3, saved.locationProgressList.Count);
        Assert.Equal(0UL, saved.locationProgressList[0].softCurrency);
        Assert.Equal(4, saved.locationProgressList[0].locationLevel);
    }

    [Fact]
    public void A_folder_with_neither_a_save_nor_a_backup_is_a_fresh_player()
    {
        string empty = Path.Combine(_root, "empty");
        (int code, JsonElement run, string stderr) = Simulate(empty, "idle");
        Assert.Equal(0, code);
        Assert.True(run.GetProperty("freshPlayer").GetBoolean());
        Assert.Equal("fresh", run.GetProperty("startedFrom").GetString());
        Assert.DoesNotContain("backup", stderr, StringComparison.Ordinal);
    }

    /// <summary>A player at the third location, away three hours (past the offline cap, so each run pays alike), with an empty purse at the first.</summary>
    private static PlayerData PlayerAtParis()
    {
        DateTime away = GameClock.Now().AddHours(-3);
        PlayerData p = PlayerData.GetDefaultPlayerData();
        p.lastDate = away;
        p.AddLocationProgress(2);
        p.currentLocation = 2;
        LocationData egypt = p.locationProgressList[0];
        egypt.locationLevel = 4;
        egypt.isBuildingFinished = true;
        p.locationProgressList[1].isBuildingFinished = true;
        LocationData paris = p.locationProgressList[2];
        paris.softCurrency = 777;
        paris.workersLevel = 5;
        paris.lastDate = away;
        return p;
    }

    /// <summary>A readable record the range rules refuse (a location at level 0), holding coins no sound save gives.</summary>
    private static PlayerData RichButBroken()
    {
        PlayerData p = PlayerData.GetDefaultPlayerData();
        p.locationProgressList[0].softCurrency = 999_999;
        p.locationProgressList[0].locationLevel = 0;
        return p;
    }

    private string Folder(string name, byte[] backup, byte[]? primary)
    {
        string folder = Path.Combine(_root, name, "SaveGame");
        Directory.CreateDirectory(folder);
        string save = Path.Combine(folder, "data.bin");
        File.WriteAllBytes(save + SafeFileStore.BackupSuffix, backup);
        if (primary is not null || name == "whole")
        {
            File.WriteAllBytes(save, primary ?? backup);
        }

        return Path.Combine(_root, name);
    }

    private static (int Code, JsonElement Json, string Stderr) Simulate(string dataDir, string player)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimulateCommand.Run(["--seconds", "120", "--player", player, "--data-dir", dataDir], stdout, stderr);
        using JsonDocument json = JsonDocument.Parse(stdout.ToString());
        return (code, json.RootElement.Clone(), stderr.ToString());
    }
}
