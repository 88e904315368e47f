/*
 * Starts the real program on a virtual display with data folders it cannot use as they stand, then
 * checks exit codes, messages, pictures and the files left behind. Each test puts its obstacle
 * under _folder before the start, so the program meets it on opening the folder. Some runs end by
 * themselves through --screenshot and --after, while the F12 test drives the window with a
 * WindowPlayer. WaitFor polls for what a running program does, and CountNear looks for a colour in
 * its picture.
 */
using System.Diagnostics;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// Hostile data folders against the real program: a folder that is a file, a save that cannot be written, named
/// pipes where the game's files belong, and a second copy of the game on the same folder.
/// </summary>
public sealed partial class DesktopProgramTests
{
    /// <summary>How long a start may take before it counts as hung.</summary>
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(30);

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_data_dir_that_is_a_file_refuses_to_start_and_says_why()
    {
        // A display, since a start without one stops before the data folder is looked at.
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        string file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "x");

        using DesktopProcess program = DesktopProcess.StartProgram(new[] { "--data-dir", file }, new Dictionary<string, string> { ["DISPLAY"] = display!.Name });

        Assert.True(program.WaitForExit(Patience), "the program did not exit");
        Assert.Equal(Wrenchwell.Commands.ExitCode.DataFolderRefused, program.ExitCode);
        Assert.Contains("is a file, not a folder", program.Errors, StringComparison.Ordinal);
        // The content is compared to show that the refused path was neither overwritten nor
        // replaced.
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something opens it for writing, and nothing
    /// here does. A plain open of one of these names would therefore hang the start, which the
    /// bounded wait turns into a failure.
    /// </summary>
    [Theory]
    [Trait("Category", "Window")]
    [InlineData("SaveGame/data.bin")]
    [InlineData("prefs.json")]
    [InlineData("persistentDataPlayer.dat")]
    [InlineData("log.txt")]
    public void A_named_pipe_in_place_of_a_data_file_never_holds_up_the_start(string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes in a folder are a Unix thing");
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        string data = Path.Combine(_folder, "data");
        string pipe = Path.Combine(data, name);
        // The name may include a subfolder, as SaveGame/data.bin does, so the pipe's own parent is
        // created.
        Directory.CreateDirectory(Path.GetDirectoryName(pipe)!);
        MakeFifo(pipe);
        string shot = Path.Combine(_folder, "pipe.png");

        using DesktopProcess game = DesktopProcess.StartProgram(
            new[] { "--data-dir", data, "--screenshot", shot, "--after", "2" }, new Dictionary<string, string> { ["DISPLAY"] = display!.Name });

        Assert.True(game.WaitForExit(StartBound), $"a pipe as {name} held the game up");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        // A clean exit alone would not show that the game got as far as drawing.
        Assert.True(ColourCount(PngImage.Read(shot)) > 100, "the game's picture is nearly blank");
        if (name == "SaveGame/data.bin")
        {
            // The pipe was moved aside and a real save written in its place.
            Assert.True(RegularFile.SpecialKind(pipe) is null && File.Exists(pipe), "no regular save replaced the pipe");
        }
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_save_that_is_a_folder_shows_the_banner_and_the_progress_is_saved_once_it_can_be()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        string data = Path.Combine(_folder, "data");
        string save = Path.Combine(data, "SaveGame", "data.bin");
        // A folder at the save's own path keeps a file from being written there. It must stay
        // empty, since the plain Directory.Delete below fails on a folder with contents.
        Directory.CreateDirectory(save);
        string shot = Path.Combine(_folder, "banner.png");
        string map = Path.Combine(_folder, "ui-map.json");
        // The program writes its interface texts to the file this variable names, which lets the
        // test read the banner without a picture.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name, ["WRENCHWELL_UI_MAP"] = map };

        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--screenshot", shot, "--after", "8" }, env);
        Assert.True(WaitFor(() => File.Exists(map) && File.ReadAllText(map).Contains("SaveBannerText", StringComparison.Ordinal), Patience, game),
            "the window never said the progress cannot be saved:\n" + game.Output + game.Errors);
        Assert.Contains("saved: " + save, System.Text.RegularExpressions.Regex.Unescape(File.ReadAllText(map)), StringComparison.Ordinal);

        // The folder becomes writable while the game runs: the save on quitting gets through.
        Directory.Delete(save);
        // The run ends by itself after the --after delay, so the folder has to be gone before
        // then. Waiting for the banner first ensures that a failed save has already been reported.
        Assert.True(game.WaitForExit(Patience), "the game did not finish its screenshot run");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);

        PngImage picture = PngImage.Read(shot);
        // The colour is the banner's red, (158, 31, 26). The high threshold keeps a few stray
        // pixels of a similar shade from passing.
        Assert.True(CountNear(picture, 0x9E1F1A) > 2000, "the banner is not in the picture");
        Assert.True(File.Exists(save), "the progress was not saved once the folder could be written");
        using DesktopProcess dump = DesktopProcess.StartProgram(new[] { "save", "dump", save }, new Dictionary<string, string> { ["DISPLAY"] = string.Empty });
        Assert.True(dump.WaitForExit(Patience), "save dump did not exit");
        // File.Exists would also accept a half-written file, so the program's own dump command has
        // to read the save without an error.
        Assert.True(dump.ExitCode == 0, "the save written afterwards is not sound: " + dump.Errors);
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void F12_with_a_screenshots_folder_that_links_out_of_the_data_folder_writes_nothing_there_and_the_window_says_so()
    {
        Skip.If(OperatingSystem.IsWindows(), "links in a folder are a Unix thing here");
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        WriteReturningPlayer(data);
        string outside = Path.Combine(_folder, "pictures");
        Directory.CreateDirectory(outside);
        string link = Path.Combine(data, "screenshots");
        // The link must exist before the start. Its target lies outside the data folder, so a
        // picture written through it would turn up in the folder checked at the end.
        Directory.CreateSymbolicLink(link, outside);

        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data }, player.Environment);
        player.WaitFor(m => m.Text("CoinsText") is not null, LongPatience, "the game screen did not open", game);
        player.FindWindow();
        player.Screenshot();
        // The pattern fails on a missing element instead of throwing, so polling goes on until the
        // notice appears with the right text.
        player.WaitFor(m => m.Text("ControllerNoticeText") is { Value: var said } && said.Contains("is a link", StringComparison.Ordinal), Patience, "the window did not say the screenshot was not saved", game);

        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        // The target would also stay empty if the program had swapped the link for a real folder,
        // so the link itself is checked too.
        Assert.True(RegularFile.IsLink(link), "the link was moved or replaced");
        Assert.Contains("The screenshot was not saved: 'screenshots' in the data folder is a link", File.ReadAllText(Path.Combine(data, "log.txt")), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [Trait("Category", "Window")]
    [InlineData(false)]
    [InlineData(true)] // a folder in the lock's place must not let both copies run unlocked
    public void Two_copies_cannot_run_on_one_data_folder(bool folderAsLock)
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        string data = Path.Combine(_folder, "data");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name };
        string lockFile = Path.Combine(data, DataFolderLock.FileName);
        if (folderAsLock)
        {
            Directory.CreateDirectory(lockFile);
        }

        using DesktopProcess first = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--screenshot", Path.Combine(_folder, "a.png"), "--after", "30" }, env);
        // The second copy may start only once the first holds the folder, or the two would race.
        // File.Exists is false for a directory, so in the folderAsLock case this also waits until
        // the first copy has put a regular file in its place.
        Assert.True(WaitFor(() => File.Exists(lockFile) && new FileInfo(lockFile).Length > 0, Patience, first), "the first copy never took the folder:\n" + first.Errors);

        using (DesktopProcess second = DesktopProcess.StartProgram(new[] { "--data-dir", data }, env))
        {
            Assert.True(second.WaitForExit(Patience), "the second copy did not exit");
            Assert.Equal(Wrenchwell.Commands.ExitCode.DataFolderRefused, second.ExitCode);
            Assert.Contains("is in use by another copy", second.Errors, StringComparison.Ordinal);
        }

        // Refusing the second copy must not disturb the first, which the long --after keeps
        // running. It is killed because its own ending is not tested.
        Assert.False(first.Exited, "the first copy stopped:\n" + first.Errors);
        first.Kill();
    }

    /// <summary>Polls <paramref name="condition"/> until it holds, the program exits or <paramref name="bound"/> passes.</summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan bound, DesktopProcess program)
    {
        // The bound is compared only between polls, so a slow condition can overrun it.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < bound)
        {
            if (condition())
            {
                return true;
            }

            if (program.Exited)
            {
                // The program may have met the condition between the check above and its exit, so
                // it is tested once more before giving up.
                return condition();
            }

            Thread.Sleep(50);
        }

        return false;
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue each differ from the wanted colour by less than
    /// 24. For 0x9E1F1A, red may run from 135 to 181. One channel out of range rules the pixel out.
    /// </summary>
    private static int CountNear(PngImage png, int rgb)
    {
        int count = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                int c = png.Rgb(x, y);
                if (Math.Abs(((c >> 16) & 255) - ((rgb >> 16) & 255)) < 24 && Math.Abs(((c >> 8) & 255) - ((rgb >> 8) & 255)) < 24 && Math.Abs((c & 255) - (rgb & 255)) < 24)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Runs the Unix mkfifo command, so callers skip on Windows first. The parent folder must exist
    /// and the path must be free; otherwise the exit code is not 0 and the test fails here, not
    /// later with a misleading message.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
