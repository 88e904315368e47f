/*
 * Runs the desktop program as a separate process on a virtual display and judges it from outside,
 * by its text output, its exit code and the geometry xdotool reports. The placement test starts it
 * three times on one data folder, so what the first run stores on quitting is what the later runs
 * read. The benchmark test needs no window tool and looks at the two output streams. The program
 * and xdotool must get the same DISPLAY value, or the tool would search another screen.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wrenchwell.Desktop.Tests;

public sealed partial class DesktopProgramTests
{
    /// <summary>A player moves and sizes the window and quits; the next start opens it there, unless that is off every screen.</summary>
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_window_opens_where_and_as_large_as_it_was_left()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        string xdotool = VirtualDisplay.FindTool("xdotool")!;
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name };
        // Shared by the three runs below; a folder for each would leave the second start with
        // nothing to restore.
        string data = Path.Combine(_folder, "data");

        using (DesktopProcess first = DesktopProcess.StartProgram(["--data-dir", data], env))
        {
            Assert.True(first.WaitForOutput("Configuration pushed", Patience), "the game did not start:\n" + first.Output + first.Errors);
            string window = FindWindow(xdotool, env);
            // Size and place go in one xdotool call. The tuple checked next is ordered x, y,
            // width, height, so the two pairs swap sides there.
            Xdotool(xdotool, env, "windowsize", window, "480", "720", "windowmove", window, "300", "60");
            Assert.True(WaitForGeometry(xdotool, env, window, (300, 60, 480, 720)), "the window did not take the size and place given");
            // The program is closed by its own shortcut and not by Kill, because the later runs
            // need the placement to be on disk once this process has exited.
            Xdotool(xdotool, env, "key", "--window", window, "ctrl+q");
            Assert.True(first.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        }

        using (DesktopProcess second = DesktopProcess.StartProgram(["--data-dir", data], env))
        {
            Assert.True(second.WaitForOutput("Window as last time: 480x720 at 300,60.", Patience), "the window was not placed as it was left:\n" + second.Output);
            Assert.True(WaitForGeometry(xdotool, env, FindWindow(xdotool, env), (300, 60, 480, 720)), "the window is not where it was left");
            second.Kill();
        }

        // The screen it was on is gone: the position is dropped, the size (which still fits) is kept.
        string prefs = Path.Combine(data, "prefs.json");
        // The edit is textual and so depends on how the file spells the entry, with one space
        // after the colon.
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"window.x\": 300", "\"window.x\": 9000", StringComparison.Ordinal));
        using DesktopProcess third = DesktopProcess.StartProgram(["--data-dir", data], env);
        // The expected text stops at "at " because the replacement position is not fixed by the
        // test.
        Assert.True(third.WaitForOutput("Window as last time: 480x720 at ", Patience), "the size was not kept:\n" + third.Output);
        (int x, _, int w, int h) = Geometry(xdotool, env, FindWindow(xdotool, env));
        // The right edge may reach 1280 at most: a width of 480 allows x up to 800, while the 9000
        // written above would give 9480.
        Assert.True(x + w <= 1280 && (w, h) == (480, 720), $"the window is at x {x}, {w}x{h}");
        third.Kill();
    }

    /// <summary>A script reads the render benchmark's figures from standard output: nothing but the JSON is there.</summary>
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_render_benchmark_prints_its_json_alone_on_standard_output()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        using DesktopProcess bench = DesktopProcess.StartProgram(["--bench-render", "--seconds", "1"], new Dictionary<string, string> { ["DISPLAY"] = display!.Name });

        // The process has to end first, so that the output parsed below is complete.
        Assert.True(bench.WaitForExit(Patience), "the benchmark did not finish");
        Assert.True(bench.ExitCode == 0, "the benchmark failed:\n" + bench.Errors);
        using System.Text.Json.JsonDocument figures = System.Text.Json.JsonDocument.Parse(bench.Output);
        // Parsing has already thrown if any text stood before or after the JSON value; this adds
        // that the value is an object.
        Assert.Equal(System.Text.Json.JsonValueKind.Object, figures.RootElement.ValueKind);
        Assert.Contains("[info]", bench.Errors, StringComparison.Ordinal); // the log went to standard error meanwhile
    }

    /// <summary>
    /// The --sync switch makes xdotool wait until a window matches. The anchors demand the whole
    /// title, and of several ids, one on each line, the first is taken.
    /// </summary>
    private static string FindWindow(string xdotool, IReadOnlyDictionary<string, string> env) =>
        Xdotool(xdotool, env, "search", "--sync", "--onlyvisible", "--name", "^" + DesktopHost.WindowTitle + "$").Split('\n')[0].Trim();

    private static (int X, int Y, int Width, int Height) Geometry(string xdotool, IReadOnlyDictionary<string, string> env, string window)
    {
        Match m = PlacementPattern().Match(Xdotool(xdotool, env, "getwindowgeometry", window));
        Assert.True(m.Success, "the window's place could not be read");
        int Part(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (Part(1), Part(2), Part(3), Part(4));
    }

    /// <summary>Waits until the window has the place and size wanted (the window system applies them in its own time).</summary>
    private static bool WaitForGeometry(string xdotool, IReadOnlyDictionary<string, string> env, string window, (int, int, int, int) wanted)
    {
        // The place is polled every 100 ms until the deadline. A wrong place is retried, but a
        // reply that can't be parsed fails the test at once through the assertion in Geometry.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (Geometry(xdotool, env, window) == wanted)
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    /// <summary>
    /// "Position: 300,60 (screen: 0)" followed by "Geometry: 480x720" yields 300, 60, 480 and 720.
    /// A position may be negative, a size may not.
    /// </summary>
    [GeneratedRegex(@"Position: (-?\d+),(-?\d+).*\n\s*Geometry: (\d+)x(\d+)")]
    private static partial Regex PlacementPattern();
}
