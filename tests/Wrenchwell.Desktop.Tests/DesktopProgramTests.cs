/*
 * Checks the program from outside, by exit codes, printed text, saved files and the pixels of its
 * screenshots. Command-line tests only start a process and read its output; window tests first get
 * a display from OpenDisplayOrSkip, then run the game or the demo on it. The demo test computes
 * where things should be by laying out the same scene inside the test process, clicks there with
 * xdotool, and looks for the expected colours at the projected points. Each test case works in its
 * own folder, created by the constructor and removed by Dispose unless SideBySideTestFramework
 * took it over.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Wrenchwell.Desktop;
using Wrenchwell.Desktop.Rendering;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Desktop.Tests;

/// <summary>The real program, as a player starts it: a real process, a real window under X, real mouse clicks.</summary>
public sealed partial class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// Upper limit for one wait, not a delay: waits return as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases that run at
    /// the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wrenchwell-desktop-" + Guid.NewGuid().ToString("N"));

    /// <summary>A window test's folder is removed by its runner, or kept when the test fails.</summary>
    private readonly bool _folderHandedOver;

    public DesktopProgramTests()
    {
        Directory.CreateDirectory(_folder);
        // Must follow the creation of the folder. The answer decides who deletes it, so Dispose
        // has to respect it.
        _folderHandedOver = SideBySideTestFramework.TakeOver(_folder);
    }

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind, so that cleaning
    /// up does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        if (_folderHandedOver)
        {
            return;
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The arguments are split at spaces, so no single argument here can contain one. Both the
    /// reason and the usage must appear on the error stream, and the exit code must be 2.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option --bogus")]
    [InlineData("--width tall", "--width needs a whole number")]
    [InlineData("fly", "Unknown command 'fly'")]
    [InlineData("config reload", "Unknown config subcommand 'reload'")]
    [InlineData("texts", "The texts command needs a subcommand")]
    [InlineData("texts fix", "Unknown texts subcommand 'fix'")]
    public void A_wrong_command_line_prints_why_and_the_usage_and_exits_2(string args, string reason)
    {
        using DesktopProcess program = DesktopProcess.StartProgram(args.Split(' '), new Dictionary<string, string> { ["DISPLAY"] = string.Empty });

        Assert.True(program.WaitForExit(Patience), "the program did not exit");
        Assert.Equal(2, program.ExitCode);
        Assert.Contains(reason, program.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage: wrenchwell", program.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Help that was asked for is a success: exit code 0 and the text on standard output, where a
    /// wrong command line uses the error stream.
    /// </summary>
    [Fact]
    public void Help_prints_the_usage_without_opening_a_window()
    {
        using DesktopProcess program = DesktopProcess.StartProgram(new[] { "--help" }, new Dictionary<string, string> { ["DISPLAY"] = string.Empty });

        Assert.True(program.WaitForExit(Patience), "the program did not exit");
        Assert.Equal(0, program.ExitCode);
        Assert.Contains("--screenshot FILE", program.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Separates two failures: a command without a file, including one with only an option, is a
    /// usage error with code 2, while a well-formed command naming a missing file ends with 1.
    /// </summary>
    [Theory]
    [InlineData("save dump", 2, "Usage: wrenchwell save dump")]
    [InlineData("save dump --consent", 2, "Usage: wrenchwell save dump")]
    [InlineData("save dump no-such-save.bin", 1, "no such file")]
    public void Save_dump_runs_without_a_window(string args, int exitCode, string message)
    {
        using DesktopProcess program = DesktopProcess.StartProgram(args.Split(' '), new Dictionary<string, string> { ["DISPLAY"] = string.Empty });

        Assert.True(program.WaitForExit(Patience), "the program did not exit");
        Assert.Equal(exitCode, program.ExitCode);
        Assert.Contains(message, program.Errors, StringComparison.Ordinal);
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_game_draws_its_scene_and_saves_the_progress_when_it_quits()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name };
        string data = Path.Combine(_folder, "data");
        string shot = Path.Combine(_folder, "game.png");

        // The inner block disposes the game before its picture and save are read, so the files
        // come from a process that has ended.
        using (DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--screenshot", shot, "--after", "3" }, env))
        {
            Assert.True(game.WaitForExit(Patience), "the game did not finish its screenshot run");
            Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        }

        // A blank or failed rendering has only a handful of colours, so the limit needs no exact
        // picture to compare with.
        Assert.True(ColourCount(PngImage.Read(shot)) > 100, "the game's picture is nearly blank");

        // Quitting reached the game, which saved; the save inspector reads what it wrote.
        string save = Path.Combine(data, "SaveGame", "data.bin");
        Assert.True(File.Exists(save), "no save file was written on quit");
        using DesktopProcess dump = DesktopProcess.StartProgram(new[] { "save", "dump", save }, new Dictionary<string, string> { ["DISPLAY"] = string.Empty });
        Assert.True(dump.WaitForExit(Patience), "save dump did not exit");
        Assert.True(dump.ExitCode == 0, "save dump failed: " + dump.Errors);
        // Finding the level field shows that the save could be decoded, not merely that a file
        // exists.
        Assert.Contains("\"level\"", dump.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The edge smoothing pass on the demo's still road strip (its lane marks, nothing moving over it): it blends the
    /// pixels along the marks' edges and leaves every other pixel exactly as drawn. A pass that skipped its blend
    /// (the edges left sharp) or that lost its copy (flat pixels changed) both show here.
    /// </summary>
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_smoothing_pass_blends_the_edges_and_leaves_flat_areas_as_drawn()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false, screen: "1280x2048x24"); // tall enough for the window at its asked size
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name };
        // Runs the demo once with the given smoothing mode and returns its picture. The mode also
        // names the data folder and the picture file, so the two runs share no state and differ
        // only in the pass under test.
        PngImage Shot(string smoothing)
        {
            string shot = Path.Combine(_folder, smoothing + ".png");
            string[] args = ["--demo", "--data-dir", Path.Combine(_folder, smoothing), "--width", "540", "--height", "960", "--msaa", smoothing, "--screenshot", shot, "--after", "1"];
            using DesktopProcess program = DesktopProcess.StartProgram(args, env);
            Assert.True(program.WaitForExit(Patience), "the demo did not finish its screenshot run");
            Assert.True(program.ExitCode == 0, "the demo failed:\n" + program.Output + program.Errors);
            return PngImage.Read(shot);
        }

        PngImage sharp = Shot("off"), smoothed = Shot("post");
        // The pixel loops below rely on this size; with another one, the fixed bounds would miss
        // the road strip or leave the picture.
        Assert.Equal((540, 960), (sharp.Width, sharp.Height));

        int blended = 0;
        // Covers the strip with the lane marks, rows 860 to 949. Columns run from 1 to 538 so that
        // the neighbours at x - 1 and x + 1 stay within 0 to 539.
        for (int y = 860; y < 950; y++)
        {
            for (int x = 1; x < 539; x++)
            {
                if (smoothed.Rgb(x, y) == sharp.Rgb(x, y))
                {
                    continue;
                }

                blended++;
                bool nearEdge = false;
                // Looks at the 3 by 3 block round the pixel in the unsmoothed picture. Any
                // neighbour of another colour makes it an edge pixel, which the pass may change;
                // the centre compares equal to itself and has no effect.
                for (int dy = -1; dy <= 1 && !nearEdge; dy++)
                {
                    for (int dx = -1; dx <= 1 && !nearEdge; dx++)
                    {
                        nearEdge = sharp.Rgb(x + dx, y + dy) != sharp.Rgb(x, y);
                    }
                }

                Assert.True(nearEdge, $"the pass changed the flat pixel ({x}, {y})");
            }
        }

        // Three lane marks, each some 65 pixels long with an edge above and below: about a hundred pixels blend.
        Assert.True(blended > 40, $"only {blended} pixels along the lane marks were blended");
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_demo_window_counts_real_clicks_and_saves_a_real_screenshot()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        string xdotool = VirtualDisplay.FindTool("xdotool")!;
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name };
        string shot = Path.Combine(_folder, "shot.png");
        using DesktopProcess program = DesktopProcess.StartProgram(
            new[] { "--demo", "--data-dir", Path.Combine(_folder, "data"), "--screenshot", shot, "--after", "8" },
            env);
        // The layout and the button exist only once the scene is ready, so the window is not
        // searched for or clicked before this line.
        Assert.True(program.WaitForOutput("Engine demo scene ready", Patience), "the demo did not start:\n" + program.Output + program.Errors);

        // The name is anchored at both ends to exclude windows that merely contain the title. With
        // --sync, xdotool waits for a match, and the first of the printed ids is used.
        string window = Xdotool(xdotool, env, "search", "--sync", "--onlyvisible", "--name", "^" + DesktopHost.WindowTitle + "$").Split('\n')[0].Trim();
        Match geometry = GeometryPattern().Match(Xdotool(xdotool, env, "getwindowgeometry", window));
        Assert.True(geometry.Success, "the window's size could not be read");
        // The real size is read back because a window need not get the size it asked for. Layout,
        // the click position and the picture check all depend on it.
        int width = int.Parse(geometry.Groups[1].Value, CultureInfo.InvariantCulture);
        int height = int.Parse(geometry.Groups[2].Value, CultureInfo.InvariantCulture);

        // Where the demo lays out its button in a window of this size, in window pixels (top-left origin).
        (Vector2 button, ViewMath.CameraView camera, Vector3 right, Vector3 left) = Layout(width, height);
        // The scene measures y from the bottom and the window from the top, so the height is
        // needed to convert the point.
        Vector2 at = ViewMath.ToWindow(button, height);
        string x = ((int)at.X).ToString(CultureInfo.InvariantCulture), y = ((int)at.Y).ToString(CultureInfo.InvariantCulture);

        // The window reads the mouse once a frame: each press is held for a few frames before its release.
        var clicks = new List<string> { "mousemove", "--window", window, x, y, "sleep", "0.3" };
        // Three presses of 0.15 s, each followed by 0.25 s of rest, make about 1.5 s with the
        // opening pause. They all go into one xdotool call, so no process start falls between a
        // press and its release.
        for (int i = 0; i < 3; i++)
        {
            clicks.AddRange(new[] { "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.25" });
        }

        Xdotool(xdotool, env, clicks.ToArray());

        Assert.True(program.WaitForExit(Patience), "the program did not finish its screenshot run");
        Assert.Equal(0, program.ExitCode);
        Assert.Contains("Demo button clicked 3", program.Output, StringComparison.Ordinal);
        // Together with the line above this pins the count to exactly three: a held press must not
        // count once per frame.
        Assert.DoesNotContain("Demo button clicked 4", program.Output, StringComparison.Ordinal);
        Assert.Contains("Screenshot saved to", program.Output, StringComparison.Ordinal);

        PngImage png = PngImage.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.True(ColourCount(png) > 300, $"the picture has only {ColourCount(png)} colours: is it blank?");
        // Complements the colour count: a picture can have many colours in one corner and still be
        // mostly empty.
        Assert.True(LargestColourShare(png) < 0.5, "one colour covers half the picture");

        // The red post stands at +x and the blue one at -x: right must be right.
        Assert.True(IsMostly(png, camera, right, width, height, red: true), "the +x post is not red where it should be");
        Assert.True(IsMostly(png, camera, left, width, height, red: false), "the -x post is not blue where it should be");
    }

    /// <summary>A display for a window test; skips the test (or fails it in CI) when none can be had.</summary>
    private static VirtualDisplay? OpenDisplayOrSkip(bool needsXdotool, string screen = "1280x1024x24")
    {
        // The result is never null for the caller. Without a display or a needed xdotool, either
        // the assertion fails or Skip.If throws, so the return is reached only when nothing is
        // missing.
        VirtualDisplay? display = VirtualDisplay.Open(screen);
        string? missing = display is null ? VirtualDisplay.Unavailable
            : needsXdotool && VirtualDisplay.FindTool("xdotool") is null ? "xdotool is not installed"
            : null;
        if (missing is not null)
        {
            // Released here because the next two lines leave by exception, and the caller's using
            // would never receive the display.
            display?.Dispose();
            Assert.False(VirtualDisplay.Required, $"CI must run the window tests, but {missing}.");
            Skip.If(true, $"No window test here: {missing}.");
        }

        return display;
    }

    /// <summary>
    /// Counts packed colours at every second pixel in both directions, about a quarter of the
    /// picture: 540 by 960 gives 270 by 480, or 129600 samples. Details one pixel wide can be
    /// missed, which the coarse limits of the callers allow for.
    /// </summary>
    private static Dictionary<int, int> Histogram(PngImage png)
    {
        var counts = new Dictionary<int, int>();
        for (int py = 0; py < png.Height; py += 2)
        {
            for (int px = 0; px < png.Width; px += 2)
            {
                int c = png.Rgb(px, py);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }

        return counts;
    }

    private static int ColourCount(PngImage png) => Histogram(png).Count;

    /// <summary>
    /// The share is taken of the sampled pixels, not of the full picture. It needs at least one
    /// sample, as Max throws on an empty collection.
    /// </summary>
    private static double LargestColourShare(PngImage png)
    {
        Dictionary<int, int> counts = Histogram(png);
        return counts.Values.Max() / (double)counts.Values.Sum();
    }

    /// <summary>
    /// Builds the demo scene in this process at the window's size and reads the positions from it,
    /// so the test holds no coordinates of its own and follows changes to the layout.
    /// </summary>
    private static (Vector2 Button, ViewMath.CameraView Camera, Vector3 Right, Vector3 Left) Layout(int width, int height)
    {
        using var host = new TestHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        DemoScene.Install(host.Runtime);
        DemoScene.Start(host.Runtime);
        // One frame has to run before the positions are read, so that the scene has started and
        // been laid out.
        host.Frame();
        // Single throws if the name is missing or occurs twice, so a renamed or duplicated button
        // stops the test here instead of sending clicks to a wrong place.
        Vector2 button = EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.name == DemoScene.ButtonName).rectTransform.GetScreenCenter();
        Camera camera = Camera.main!;
        ViewMath.CameraView view = ViewMath.Camera(camera.transform.position, camera.transform.rotation, camera.orthographic, camera.orthographicSize, camera.fieldOfView, width, height, camera.nearClipPlane, camera.farClipPlane);
        Vector3 Post(string name) => SceneManager.GetActiveScene().rootObjects.Single(g => g.name == name).transform.position;
        return (button, view, Post(DemoScene.RightMarkerName), Post(DemoScene.LeftMarkerName));
    }

    /// <summary>Most pixels round where a world point is drawn have the marker's colour.</summary>
    private static bool IsMostly(PngImage png, in ViewMath.CameraView camera, Vector3 world, int width, int height, bool red)
    {
        // Projects the world point with the camera taken from the in-process scene, then flips y
        // because picture rows count from the top.
        ViewMath.WorldToScreen(camera, world, width, height, out Vector2 screen, out _);
        Vector2 at = ViewMath.ToWindow(screen, height);
        int hits = 0, total = 0;
        // Samples a 5 by 5 grid with steps of 2 pixels, 25 points in all, so a slight shift or a
        // blended edge does not decide the result.
        for (int dy = -4; dy <= 4; dy += 2)
        {
            for (int dx = -4; dx <= 4; dx += 2)
            {
                // Keeps the samples inside the picture when the point lies near or beyond its
                // border; border pixels are then counted more than once.
                int px = Math.Clamp((int)at.X + dx, 0, width - 1), py = Math.Clamp((int)at.Y + dy, 0, height - 1);
                int c = png.Rgb(px, py);
                // Unpacks red, green and blue from the high, middle and low byte: 0xC85050 gives
                // 200, 80 and 80, which counts as red because 200 is more than 80 + 60.
                int r = c >> 16, g = (c >> 8) & 255, b = c & 255;
                // The colours are compared with each other instead of fixed values, so shading
                // does not matter. Blue needs a smaller lead over green (20) than over red (60).
                bool match = red ? r > g + 60 && r > b + 60 : b > r + 60 && b > g + 20;
                hits += match ? 1 : 0;
                total++;
            }
        }

        // A strict majority: of 25 samples, 13 hits pass (26 > 25) and 12 do not.
        return hits * 2 > total;
    }

    /// <summary>
    /// Returns what xdotool printed. A hang or a non-zero exit code fails the test at once with the
    /// full command, since later steps would only fail less clearly.
    /// </summary>
    private static string Xdotool(string tool, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        using DesktopProcess run = DesktopProcess.StartTool(tool, args, env);
        Assert.True(run.WaitForExit(Patience), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(run.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {run.Errors}");
        return run.Output;
    }

    /// <summary>
    /// Takes width and height from the line xdotool prints, so "Geometry: 540x960" yields the
    /// groups 540 and 960.
    /// </summary>
    [GeneratedRegex(@"Geometry:\s*(\d+)x(\d+)")]
    private static partial Regex GeometryPattern();
}
