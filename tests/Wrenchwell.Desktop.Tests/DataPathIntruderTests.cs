/*
 * Tests how the headless commands treat a data folder that holds something unexpected. One theory
 * lets a first run build the folder, swaps a single path for a pipe or a link, then runs the
 * commands again and checks both the link's target and the save. The other test holds the folder's
 * lock in the test process and expects the program to refuse. RunOrFail starts the runs that must
 * succeed, and its time limit turns a hang into a failed test.
 */
using System.Diagnostics;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// A named pipe or a symbolic link to outside at each path of the data folder that <c>simulate</c> and
/// <c>notifications list</c> open, against the real program: neither may wait on it, and neither may write into
/// the link's target.
/// </summary>
public sealed partial class DesktopProgramTests
{
    /// <summary>Longest a short run may take before it counts as hung.</summary>
    private static readonly TimeSpan RunBound = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Pairs each of the 11 paths with true (a pipe) and false (a link), giving 22 cases. Paths are
    /// relative to the data folder, and a file the program starts opening there needs an entry here
    /// to be covered.
    /// </summary>
    public static TheoryData<string, bool> DataPaths()
    {
        var cases = new TheoryData<string, bool>();
        foreach (string path in new[]
        {
            "SaveGame/data.bin.tmp", "SaveGame/data.bin.bak.tmp", "persistentDataPlayer.dat.tmp", "prefs.json.tmp",
            "notifications.json", "notifications.json.tmp", "analytics/engine-events.jsonl", "analytics/social-events.jsonl",
            "analytics/attribution-state.json", "log.txt", "wrenchwell.lock",
        })
        {
            cases.Add(path, true);
            cases.Add(path, false);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(DataPaths))]
    public void Simulate_and_notifications_list_neither_wait_on_a_pipe_nor_write_through_a_link(string name, bool pipe)
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes and links in a folder are a Unix thing");
        string data = Path.Combine(_folder, "data");
        // This run creates the folder and its subfolders. File.Delete tolerates a missing file but
        // throws when the parent directory is missing.
        RunOrFail(["simulate", "--data-dir", data, "--seconds", "5"], "the first run");
        string path = Path.Combine(data, name);
        File.Delete(path);
        string outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "outside");
        if (pipe)
        {
            MakeFifo(path);
        }
        else
        {
            File.CreateSymbolicLink(path, outside);
        }

        RunOrFail(["simulate", "--data-dir", data, "--seconds", "5"], "simulate");
        RunOrFail(["notifications", "list", "--data-dir", data], "notifications list");

        // A write that followed the link would have replaced or extended this text. In the pipe
        // cases nothing points at the file, so the check passes trivially.
        Assert.Equal("outside", File.ReadAllText(outside));
        // Surviving the obstacle is not enough: the save must still parse, so the dump has to exit
        // with 0.
        RunOrFail(["save", "dump", Path.Combine(data, "SaveGame", "data.bin")], "save dump of what simulate saved");
    }

    /// <summary>
    /// The lock stays held until the method ends, so it covers the whole run. Exit code 5 is the
    /// one expected for a folder in use, and the absence of data.bin shows the refusal came before
    /// any save.
    /// </summary>
    [Fact]
    public void Simulate_refuses_a_data_folder_another_copy_holds()
    {
        string data = Path.Combine(_folder, "data");
        using DataFolderLock? held = DataFolderLock.TryTake(data, out _, out string? problem);
        Assert.True(held is not null, problem);

        using DesktopProcess run = DesktopProcess.StartProgram(["simulate", "--data-dir", data, "--seconds", "5"], new Dictionary<string, string> { ["DISPLAY"] = string.Empty });

        Assert.True(run.WaitForExit(RunBound), "simulate did not exit");
        Assert.Equal(5, run.ExitCode);
        Assert.Contains("is in use by another copy", run.Errors, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(data, "SaveGame", "data.bin")), "simulate saved into a folder it does not hold");
    }

    /// <summary>
    /// On a timeout WaitForExit kills the process and returns false, so a run stuck on a pipe fails
    /// after RunBound without being left behind. The exit code is read only after that, since it
    /// exists only for an ended process.
    /// </summary>
    private static void RunOrFail(string[] args, string what)
    {
        using DesktopProcess run = DesktopProcess.StartProgram(args, new Dictionary<string, string> { ["DISPLAY"] = string.Empty });
        Assert.True(run.WaitForExit(RunBound), what + " did not end");
        Assert.True(run.ExitCode == 0, $"{what} failed ({run.ExitCode}):\n{run.Output}{run.Errors}");
    }
}
