using System.Text.Json;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// A window session records itself, and <c>wrenchwell replay</c> plays the recording back headless to the same save:
/// hires, upgrades, a time skip, a landmark piece, a trip to the second location and a quit, all by clicks in the
/// real window.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_recorded_window_session_replays_headless_to_the_same_save_byte_for_byte_twice_alike()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!, ads: "never");
        WriteSave(data);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data }, player.Environment);
        player.WaitFor(m => m.Button("LocationsButton") is { Reachable: true }, LongPatience, "the map button never showed", game);
        player.FindWindow();
        DismissStartPanels(player, game);

        // Hire, then one speed and one profit level: each press moves its card on.
        foreach (string kind in new[] { "Workers", "Speed", "Profit" })
        {
            string button = "Upgrade" + kind + "Button";
            UiMap before = player.WaitFor(m => m.Button(button) is { Interactable: true, Reachable: true }, Patience, $"{button} could not be pressed", game);
            string card = CardTexts(before, kind);
            player.Click(before.Button(button)!, game);
            player.WaitFor(m => CardTexts(m, kind) != card, Patience, $"{button} bought nothing", game);
        }

        // A time skip: the free one, counted up to its end.
        UiMap screen = player.WaitFor(m => m.Button("TimeTravelButton") is { Reachable: true }, Patience, "the time-travel button stayed covered", game);
        player.Click(screen.Button("TimeTravelButton")!, game);
        screen = player.WaitFor(m => m.Button("FreeSkipButton") is { Reachable: true }, Patience, "the time-travel screen did not open", game);
        player.Click(screen.Button("FreeSkipButton")!, game);
        screen = player.WaitFor(m => m.Button("AwesomeButton") is { Reachable: true }, LongPatience, "the count-up never finished", game);
        player.Click(screen.Button("AwesomeButton")!, game);

        // A landmark piece from the shop of the locations panel.
        player.Click(player.WaitFor(m => m.Button("LocationsButton") is { Reachable: true }, Patience, "the map button stayed covered", game).Button("LocationsButton")!, game);
        // Pressed once, when the panel has stopped sliding in (a second press would be recorded and replayed too).
        (_, UiElement shop) = player.WaitUntilStill(m => m.Button("LandmarkShopButton"), "the locations panel's landmark shop button", game);
        player.Click(shop, game);
        screen = player.WaitFor(m => m.Button("Ornament0", "BuyButton") is { Interactable: true, Reachable: true }, Patience, "the first piece could not be bought", game);
        string? level = screen.Text("Ornament0", "Level")?.Value;
        player.Click(screen.Button("Ornament0", "BuyButton")!, game);
        screen = player.WaitFor(m => m.Text("Ornament0", "Level")?.Value != level, Patience, "the piece was not bought", game);
        player.Click(screen.Button("LandmarkShop", "CloseButton")!, game);
        player.WaitFor(m => m.Button("LandmarkShop", "BuyButton") is null, Patience, "the landmark shop did not close", game);

        // The second location, then a quit.
        player.Click(player.WaitFor(m => m.Button("LocationsButton") is { Reachable: true }, Patience, "the map button stayed covered", game).Button("LocationsButton")!, game);
        screen = player.WaitFor(m => m.Button("Location1") is { Interactable: true, Reachable: true }, Patience, "the second location was not open", game);
        player.Click(screen.Button("Location1")!, game);
        player.WaitFor(m => AtTheSecondLocation(m) && m.Button("LocationsButton") is { Reachable: true }, LongPatience, "the second location did not open", game);
        player.RunFor(2, game);

        // F9: a bug report, its path shown in the window; it holds the window's picture and this session's recording
        // (no backup yet: the session has not saved over the save it started from, and the report says so).
        player.Press("F9");
        UiMap reported = player.WaitFor(m => m.Texts.Any(t => t.Value.Contains(".zip", StringComparison.Ordinal)), Patience, "F9 showed no report", game);
        string report = Assert.Single(Directory.GetFiles(Path.Combine(data, "reports"), "*.zip"));
        Assert.Contains(reported.Texts, t => t.Value.Contains(report, StringComparison.Ordinal));
        using (System.IO.Compression.ZipArchive zip = System.IO.Compression.ZipFile.OpenRead(report))
        {
            Assert.Equal(
                ["log.txt", "save/data.bin", "prefs.json", "recording.wwreplay", "screenshot.png", "about.txt"],
                zip.Entries.Select(e => e.FullName).ToArray());
            using var about = new StreamReader(zip.GetEntry("about.txt")!.Open());
            Assert.Contains("left out: save/data.bin.bak", about.ReadToEnd(), StringComparison.Ordinal);
        }

        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);

        ulong saved;
        using (JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin")))
        {
            Assert.Equal(1, save.RootElement.GetProperty("currentLocation").GetInt32());
            saved = save.RootElement.GetProperty("locationProgressList")[1].GetProperty("softCurrency").GetUInt64();
        }

        string recording = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.wwreplay"));
        string first = Replay(recording, 0);
        string second = Replay(recording, 0);
        Assert.Equal(first, second);
        using JsonDocument result = JsonDocument.Parse(first);
        JsonElement root = result.RootElement;
        Assert.True(root.GetProperty("saveIdentical").GetBoolean(), first);
        Assert.True(root.GetProperty("complete").GetBoolean(), first);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("firstDivergingFrame").ValueKind);
        // The replay ends where the window ended: at the second location with the coins the game saved, and past the
        // frame the window had drawn when it showed the report (a loaded machine draws fewer frames in the same play).
        Assert.Equal(saved, root.GetProperty("coins").GetUInt64());
        Assert.True(saved >= 990, $"the second location saved {saved} coins");
        Assert.Equal(2, root.GetProperty("locationLevels").GetArrayLength());
        Assert.True(root.GetProperty("frames").GetInt64() >= reported.Frame, $"the window had drawn {reported.Frame} frames: {first}");
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_recording_plays_in_the_window_with_its_frame_counting_up_until_escape_stops_it()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        string xdotool = VirtualDisplay.FindTool("xdotool")!;
        string data = Path.Combine(_folder, "data");
        string map = Path.Combine(_folder, "ui-map.json");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name, ["WRENCHWELL_UI_MAP"] = map };
        var player = new WindowPlayer(xdotool, env, map);
        using (DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data }, env))
        {
            player.WaitFor(m => m.Button("UpgradeWorkersButton") is not null, LongPatience, "the game screen never came up", game);
            player.FindWindow();
            // Long enough that the replay at 1x outlasts the wait for its window and a few lost Escapes on a busy machine.
            player.RunFor(60, game, frames: 300);
            player.Quit();
            Assert.True(game.WaitForExit(Patience), "the game did not quit");
        }

        string recording = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.wwreplay"));
        File.Delete(map);
        using DesktopProcess replay = DesktopProcess.StartProgram(new[] { "replay", recording, "--window", "--speed", "1" }, env);
        UiMap shown = player.WaitFor(m => m.Frame >= 20 && m.Button("UpgradeWorkersButton") is not null, LongPatience, "the replay window showed no play", replay);
        Assert.False(replay.Exited, "the replay ended before Escape:\n" + replay.Output + replay.Errors);
        // One Escape, sent to the replay's window once it draws: a quick tap between two slow frames stops it too.
        player.FindWindow();
        player.PressToClose("Escape");
        Assert.True(replay.WaitForExit(Patience), "Escape did not stop the replay");
        Assert.True(replay.ExitCode == 0, $"replay exited {replay.ExitCode}:\n{replay.Output}{replay.Errors}");
        using JsonDocument result = JsonDocument.Parse(replay.Output);
        Assert.False(result.RootElement.GetProperty("complete").GetBoolean(), $"the play ran to its end before Escape (seen at frame {shown.Frame}, {shown.RealTime:0.0} s): {replay.Output}");
        Assert.True(result.RootElement.GetProperty("frames").GetInt64() >= shown.Frame, replay.Output);
    }

    private static string CardTexts(UiMap screen, string kind) =>
        string.Join("|", screen.Texts.Where(t => t.Path.Contains(kind + "Card", StringComparison.Ordinal)).Select(t => t.Value));

    /// <summary>Runs <c>wrenchwell replay FILE</c> and returns its standard output, checking its exit code.</summary>
    private static string Replay(string recording, int exitCode)
    {
        using DesktopProcess replay = DesktopProcess.StartProgram(new[] { "replay", recording }, new Dictionary<string, string> { ["DISPLAY"] = string.Empty });
        Assert.True(replay.WaitForExit(LongPatience), "replay did not exit");
        Assert.True(replay.ExitCode == exitCode, $"replay exited {replay.ExitCode}:\n{replay.Output}{replay.Errors}");
        return replay.Output;
    }
}
