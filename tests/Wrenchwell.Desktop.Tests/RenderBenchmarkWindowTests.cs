using System.Text.Json;
using Wrenchwell.Simulation;

namespace Wrenchwell.Desktop.Tests;

public sealed partial class DesktopProgramTests
{
    /// <summary>
    /// The window twin of the floor's steady-frame allocation test: a short benchmark of the drawn game (game step,
    /// world, smoothing pass, interface and buffer swap) allocates nothing in a frame that writes no file, with the
    /// coin counter and the other labels changing as the floor earns (apart from a first drawing, see below).
    /// </summary>
    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_steady_drawn_frame_allocates_nothing()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        using DesktopProcess bench = DesktopProcess.StartProgram(["--bench-render", "--seconds", "3", "--seed", "5"], new Dictionary<string, string> { ["DISPLAY"] = display!.Name });

        Assert.True(bench.WaitForExit(Patience), "the benchmark did not finish");
        Assert.True(bench.ExitCode == 0, "the benchmark failed:\n" + bench.Errors);
        using JsonDocument figures = JsonDocument.Parse(bench.Output);
        JsonElement allocated = figures.RootElement.GetProperty("allocatedBytes");
        Assert.True(figures.RootElement.GetProperty("frames").GetInt32() >= 30, bench.Output); // however few a busy machine draws in 3 s
        // A garbage-making frame path shows here as kilobytes: a string per changed label made 300 KB in such a run, a
        // grown draw list 80 KB. What may remain is a first drawing of an element the floor shows rarely (40 B once,
        // for a bay's progress ring first shown in the measured seconds), which a steady frame does not repeat.
        long steady = allocated.GetProperty("inOtherFrames").GetInt64();
        Assert.True(steady <= FirstDrawingBytes, $"{steady} B in frames that write no file:\n" + bench.Output);
    }

    private const long FirstDrawingBytes = 256;

    /// <summary>The benchmark draws a player's workshop from a copy of the save: the player's folder is only read, and one without a save is refused.</summary>
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_render_benchmark_plays_a_copy_of_the_save_in_the_data_folder_and_leaves_the_folder_as_it_was()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name };
        string player = Path.Combine(_folder, "player");
        RenderBenchmark.PrepareFullWorkshop(player, location: 1);
        File.WriteAllText(Path.Combine(player, "log.txt"), "the player's own log\n");
        Dictionary<string, byte[]> before = FolderBytes(player);

        using (DesktopProcess bench = DesktopProcess.StartProgram(["--bench-render", "--seconds", "1", "--data-dir", player], env))
        {
            Assert.True(bench.WaitForExit(Patience), "the benchmark did not finish");
            Assert.True(bench.ExitCode == 0, "the benchmark failed:\n" + bench.Errors);
            using JsonDocument figures = JsonDocument.Parse(bench.Output);
            Assert.Equal(1, figures.RootElement.GetProperty("location").GetInt32()); // the player's location, not the benchmark's own workshop
        }

        Assert.Equal(before, FolderBytes(player));

        string empty = Path.Combine(_folder, "empty");
        Directory.CreateDirectory(empty);
        using DesktopProcess refused = DesktopProcess.StartProgram(["--bench-render", "--seconds", "1", "--data-dir", empty], env);
        Assert.True(refused.WaitForExit(Patience), "the benchmark did not stop");
        Assert.Equal(Wrenchwell.Commands.ExitCode.Failed, refused.ExitCode);
        Assert.Contains("there is no save", refused.Errors, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(empty));
    }

    private static Dictionary<string, byte[]> FolderBytes(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);
}
