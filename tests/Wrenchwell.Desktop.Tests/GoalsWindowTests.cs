using System.Globalization;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The goals in the real window, played with the mouse: hiring the second worker meets the first goal, the next-goal
/// line says so, its panel pays the diamonds once and puts the next goal in its place, and a restart keeps it collected.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_first_goal_is_met_collected_once_and_kept_over_a_restart_in_the_window()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        WriteReturningPlayer(data); // 150 coins, one worker: the goals are tried here, not the introduction
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off" }, player.Environment);
        player.WaitFor(m => m.Button("UpgradeWorkersButton") is not null, LongPatience, "the game screen never came up", game);
        player.FindWindow();
        DismissStartPanels(player, game);
        UiMap screen = player.WaitFor(
            m => m.Text("GoalLine", "Text")?.Value == "Next goal: Hire 2 workers  1 / 2" && m.Button("UpgradeWorkersButton") is { Interactable: true, Reachable: true },
            LongPatience, "the next-goal line did not name the first goal", game);
        player.Screenshot();

        player.Click(screen.Button("UpgradeWorkersButton")!, game);
        screen = player.WaitFor(m => m.Text("GoalLine", "Text")?.Value == "Goal met: Hire 2 workers", Patience, "hiring the second worker did not meet the first goal", game);
        player.Screenshot();
        int diamonds = Diamonds(screen);

        player.Click(screen.Button("GoalLine")!, game);
        screen = player.WaitFor(m => m.Button("Goal1", "CollectButton") is { Reachable: true, Interactable: true }, Patience, "the goals panel did not offer the met goal", game);
        Assert.Equal("Hire 2 workers", screen.Text("Goal1", "Name")?.Value);
        Assert.Null(screen.Button("Goal2", "CollectButton")); // not met: no collect
        player.Screenshot();
        UiElement collect = screen.Button("Goal1", "CollectButton")!;
        player.Click(collect, game);
        screen = player.WaitFor(m => m.Text("Goal1", "Name")?.Value == "Reach workshop level 3" && Diamonds(m) == diamonds + 3, Patience, "collecting did not pay 3 diamonds and move on", game);
        player.Screenshot();
        player.ClickAt(collect.X, collect.Y); // where the collect was: the next goal is not met, nothing more is paid
        player.RunFor(1.0, game);
        Assert.Equal(diamonds + 3, Diamonds(player.ReadMap()!));

        player.Press("Escape");
        screen = player.WaitFor(m => m.Button("Goal1", "CollectButton") is null && m.Text("Goal1", "Name") is null && m.Button("UpgradeWorkersButton") is { Reachable: true }, Patience, "Escape did not close the goals panel", game);
        Assert.Equal("Next goal: Reach workshop level 3  1 / 3", screen.Text("GoalLine", "Text")?.Value);
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        string rewards = File.ReadAllText(Path.Combine(data, "SaveGame", "rewards.json"));
        Assert.Contains("\"daily\"", rewards, StringComparison.Ordinal);
        Assert.Contains("\"workers-2\"", rewards, StringComparison.Ordinal);

        // Started again: the goal stays collected, the diamonds stay paid.
        File.Delete(player.MapPath);
        using DesktopProcess again = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off" }, player.Environment);
        screen = player.WaitFor(m => m.Text("GoalLine", "Text") is not null && m.Text("DiamondsText") is not null, LongPatience, "the game did not come back", again);
        Assert.Equal("Next goal: Reach workshop level 3  1 / 3", screen.Text("GoalLine", "Text")?.Value);
        Assert.Equal(diamonds + 3, Diamonds(screen));
        player.FindWindow();
        player.Screenshot();
        player.Quit();
        Assert.True(again.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        player.KeepScreenshots(data, "goals");
    }

    private static int Diamonds(UiMap map) => int.Parse(map.Text("DiamondsText")?.Value ?? "-1", NumberStyles.Integer, CultureInfo.InvariantCulture);
}
