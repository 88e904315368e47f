using System.Text.Json;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The game in the real window played with the keyboard alone, no mouse event at all: Tab and Shift+Tab move
/// the focus ring (the window reports where it is drawn), Enter presses, Escape backs out, 3 and 1 buy upgrades;
/// every panel of the game screen opens and closes, and the second location is reached.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_keyboard_alone_hires_buys_opens_every_panel_and_travels_in_the_window()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        WriteSave(data);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data }, player.Environment);
        player.WaitFor(m => m.Button("RemoveAds", "CloseButton") is { Reachable: true }, LongPatience, "the remove-ads offer of a returning player did not open", game);
        player.FindWindow();

        // The start panels go with Escape (the welcome-back screen takes its plain collect).
        UiMap screen = BackToTheGameScreen(player, game);
        string workers = screen.Text("WorkersCard", "Level")?.Value ?? string.Empty;
        string speed = screen.Text("SpeedCard", "Level")?.Value ?? string.Empty;
        Key(player, "3");
        Key(player, "1");
        screen = player.WaitFor(m => m.Text("WorkersCard", "Level")?.Value != workers && m.Text("SpeedCard", "Level")?.Value != speed, Patience, "3 and 1 did not buy the workers and speed upgrades", game);

        // Every panel: Tab to its button, Enter, Tab once inside it, Escape back to the game screen.
        (string Opener, string? Inside, string Shows)[] panels =
        [
            ("SettingsButton", null, "SoundMotionButton"),
            ("SoundMotionButton", "SettingsButton", "MusicUp"),
            ("LocationsButton", null, "LandmarkShopButton"),
            ("LandmarkShopButton", "LocationsButton", "BuyButton"),
            ("GemShopButton", null, "CloseButton"),
            ("TimeTravelButton", null, "FreeSkipButton"),
            ("RemoveAdsButton", null, "BuyButton"),
            ("GoalLine", null, "CollectButton"), // the save has met goals waiting
        ];
        foreach ((string opener, string? inside, string shows) in panels)
        {
            if (inside is not null)
            {
                Press(player, game, inside, shows: opener);
            }

            Press(player, game, opener, shows);
            screen = TabTo(player, game, shows, backwards: true);
            player.Screenshot();
            screen = BackToTheGameScreen(player, game);
        }

        // Travel to the second location.
        Press(player, game, "LocationsButton", shows: "Location1");
        Press(player, game, "Location1", shows: null);
        player.WaitFor(AtTheSecondLocation, LongPatience, "the second location did not start", game);
        screen = BackToTheGameScreen(player, game);
        player.Screenshot();
        Assert.Equal(0, screen.Counts.Pointer);

        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        player.KeepScreenshots(data, "keyboard");

        using JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin"));
        Assert.Equal(1, save.RootElement.GetProperty("currentLocation").GetInt32());
        JsonElement egypt = save.RootElement.GetProperty("locationProgressList")[0];
        Assert.Equal(6, egypt.GetProperty("workersLevel").GetInt32());
        Assert.Equal(2, egypt.GetProperty("speedLevel").GetInt32());
    }

    private static bool Reachable(UiMap map, string name) => map.Buttons.Any(b => b.Name == name && b.Reachable);

    private static void Key(WindowPlayer player, string key) =>
        player.Run("key", "--window", player.Window, key, "sleep", "0.15");

    /// <summary>Tabs (or Shift+Tabs) until the ring is on a button named <paramref name="name"/>; fails after a full round.</summary>
    private static UiMap TabTo(WindowPlayer player, DesktopProcess game, string name, bool backwards = false)
    {
        UiMap screen = player.WaitFor(m => Reachable(m, name), LongPatience, name + " never showed", game);
        for (int i = 0; i < 40; i++)
        {
            if (screen.Focus is string f && f.EndsWith("/" + name, StringComparison.Ordinal))
            {
                return screen;
            }

            string? before = screen.Focus;
            Key(player, backwards ? "shift+Tab" : "Tab");
            screen = player.WaitFor(m => m.Focus is not null && m.Focus != before, Patience, "Tab did not move the focus ring", game);
        }

        Assert.Fail("Tab never reached " + name);
        return screen;
    }

    /// <summary>Tabs to <paramref name="name"/> and presses Enter; waits for <paramref name="shows"/> to be reachable when given.</summary>
    private static void Press(WindowPlayer player, DesktopProcess game, string name, string? shows)
    {
        TabTo(player, game, name);
        Key(player, "Return");
        if (shows is not null)
        {
            player.WaitFor(m => Reachable(m, shows), Patience, $"Enter on {name} did not show {shows}", game);
        }
    }

    /// <summary>Escape until the game screen's buttons can be reached again.</summary>
    private static UiMap BackToTheGameScreen(WindowPlayer player, DesktopProcess game)
    {
        for (int i = 0; i < 8; i++)
        {
            if (player.WaitForOrNull(m => m.Button("UpgradeWorkersButton") is { Reachable: true } && m.Button("SettingsButton") is { Reachable: true }, TimeSpan.FromSeconds(2)))
            {
                return player.ReadMap()!;
            }

            Key(player, "Escape");
        }

        return player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Reachable: true }, Patience, "Escape did not lead back to the game screen", game);
    }
}
