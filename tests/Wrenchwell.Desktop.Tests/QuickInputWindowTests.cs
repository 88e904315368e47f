using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// In the real window: clicks and key taps far shorter than a frame all reach the game (xdotool's click and
/// key send press and release back to back), held clicks still work, and the free time skip counts up.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void Every_quick_click_and_key_tap_counts_and_the_free_skip_counts_up_in_the_window()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);

        // A returning player with the first workers hired: the input is what is tried here, not the introduction.
        PlayerData saved = PlayerData.GetDefaultPlayerData();
        saved.locationProgressList[0].workersLevel = 2;
        saved.locationProgressList[0].softCurrency = 10;
        saved.locationProgressList[0].lastDate = DateTime.Now;
        Directory.CreateDirectory(Path.Combine(data, "SaveGame"));
        File.WriteAllBytes(Path.Combine(data, "SaveGame", "data.bin"), new SaveRecordWriter().Write(saved).ToArray());
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--dev" }, player.Environment); // the x8 button is a developer tool
        player.WaitFor(m => m.Button("UpgradeWorkersButton") is not null, LongPatience, "the game screen never came up", game);
        player.FindWindow();
        DismissStartPanels(player, game);
        UiMap screen = player.WaitFor(m => m.Button("TimeTravelButton") is { Reachable: true }, LongPatience, "the game screen never came up", game);

        // Twenty quick clicks on the floor: twenty speed-ups.
        (int pointer, int keys, int floor) = screen.Counts;
        player.Run(Repeat(["mousemove", "--window", player.Window, "400", "450", "sleep", "0.2"], ["click", "1", "sleep", "0.05"], 20));
        screen = player.WaitFor(m => m.Counts.Floor >= floor + 20, Patience, "quick clicks on the floor were lost", game);
        Assert.Equal(floor + 20, screen.Counts.Floor);
        Assert.True(screen.TimeScale > 1f, "the floor taps did not speed the game up");
        player.Screenshot();

        // Twenty quick clicks on a button (the developer run's speed toggle): it toggles twenty times, so it ends where it began.
        UiElement toggle = screen.Button("DebugSpeedButton")!;
        pointer = screen.Counts.Pointer;
        player.WaitFor(m => m.TimeScale <= 1f, LongPatience, "the speed-up never ended", game);
        player.Run(Repeat(["mousemove", "--window", player.Window, toggle.X.ToString(CultureInfo.InvariantCulture), toggle.Y.ToString(CultureInfo.InvariantCulture), "sleep", "0.2"], ["click", "1", "sleep", "0.05"], 20));
        screen = player.WaitFor(m => m.Counts.Pointer >= pointer + 20, Patience, "quick clicks on a button were lost", game);
        // The engine gives each press and each release a frame of its own, and a loaded machine may have fed all
        // forty in one frame: the last toggle lands within forty frames of the last press counted.
        screen = player.RunFor(0.5, game, frames: 45);
        Assert.Equal(pointer + 20, screen.Counts.Pointer);
        Assert.Equal(1f, screen.TimeScale);

        // Ten quick taps of Escape.
        keys = screen.Counts.Keys;
        player.Run(Repeat([], ["key", "--window", player.Window, "Escape", "sleep", "0.05"], 10));
        screen = player.WaitFor(m => m.Counts.Keys >= keys + 10, Patience, "quick key taps were lost", game);
        Assert.Equal(keys + 10, screen.Counts.Keys);

        // Held clicks still work: open time travel, take the free skip, watch the count-up end.
        player.Click(screen.Button("TimeTravelButton")!, game);
        screen = player.WaitFor(m => m.Button("FreeSkipButton") is { Reachable: true }, Patience, "the time-travel screen did not open", game);
        player.Screenshot();
        screen = TakeSkip(player, screen.Button("FreeSkipButton")!, "400 Sec", game);
        player.Click(screen.Button("AwesomeButton")!, game);

        // The gem shop: the free gems.
        player.Click(player.WaitFor(m => m.Button("GemShopButton") is { Reachable: true }, Patience, "the shop button stayed covered", game).Button("GemShopButton")!, game);
        screen = player.WaitFor(m => m.Button("GemShop", "Button") is { Reachable: true, Interactable: true }, Patience, "the gem shop did not open", game);
        player.Click(screen.Button("GemShop", "Button")!, game);
        player.WaitFor(m => m.Text("DiamondsText")?.Value == "5", Patience, "the free gems did not arrive", game);
        player.Screenshot();
        player.KeepScreenshots(data, "quick-input");
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit");
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_quick_ctrl_q_quits_the_game_every_time_across_restarts()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        for (int round = 1; round <= 10; round++)
        {
            File.Delete(player.MapPath);
            using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data }, player.Environment);
            player.WaitFor(m => m.Buttons.Count > 0, LongPatience, $"start {round}: the game screen never came up", game);
            player.FindWindow();

            // xdotool's key sends Ctrl down, Q down, Q up, Ctrl up back to back: all four between two frames.
            player.Run("key", "--window", player.Window, "ctrl+q");
            Assert.True(game.WaitForExit(LongPatience), $"start {round}: the game did not quit on a quick Ctrl+Q");
            Assert.True(game.ExitCode == 0, $"start {round}: the game failed:\n" + game.Output + game.Errors);
        }
    }

    private static string[] Repeat(string[] first, string[] each, int times)
    {
        var args = new List<string>(first);
        for (int i = 0; i < times; i++)
        {
            args.AddRange(each);
        }

        return args.ToArray();
    }
}
