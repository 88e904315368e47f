using System.Text.Json;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The service screens in the real window: the settings switches are kept across a restart, turning analytics off
/// in the consent screens keeps every analytics file as it was while the player goes on playing, and the developer
/// keys and debug buttons are out of a player's way unless the game was started with --dev.
/// </summary>
public sealed partial class DesktopProgramTests
{
    private static readonly string[] SettingsSwitches = ["SoundSwitch", "VibrationSwitch", "RemindersSwitch"];

    /// <summary>The debug buttons: none may show in a normal start.</summary>
    private static readonly string[] DebugButtons = ["DebugSpeedButton", "AddMoneyButton", "AddMoreMoneyButton", "RemoveAdsDebugButton"];

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_settings_switches_are_kept_after_a_restart_and_a_normal_start_shows_no_debug_button()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!, ads: "never");
        var env = new Dictionary<string, string>(player.Environment);

        using (DesktopProcess game = StartFresh(["--data-dir", data], env))
        {
            UiMap screen = OpenSettings(player, game, findWindow: true);
            Assert.All(DebugButtons, name => Assert.Null(screen.Button(name)));
            foreach (string name in SettingsSwitches)
            {
                Assert.Equal("ON", SwitchState(screen, name));

                // Pressed once, when the panel has stopped sliding in: a second press would turn it back on.
                (_, UiElement toggle) = player.WaitUntilStill(m => m.Button(name), name, game);
                player.Click(toggle, game);
                screen = player.WaitFor(m => SwitchState(m, name) == "OFF", Patience, $"{name} did not show OFF", game);
            }

            player.Screenshot();
            player.Quit();
            Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
            Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        }

        using (JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin")))
        {
            foreach (string flag in new[] { "sfxOn", "vibrationOn", "notificationsOn" })
            {
                Assert.False(save.RootElement.GetProperty(flag).GetBoolean(), $"{flag} was not saved off");
            }
        }

        // Reminders off: quitting left none pending.
        using (DesktopProcess list = DesktopProcess.StartProgram(["notifications", "list", "--data-dir", data], new Dictionary<string, string> { ["DISPLAY"] = string.Empty }))
        {
            Assert.True(list.WaitForExit(Patience) && list.ExitCode == 0, "notifications list failed: " + list.Errors);
            Assert.Equal("No reminders are pending.", list.Output.Trim());
        }

        using (DesktopProcess again = StartFresh(["--data-dir", data], env))
        {
            UiMap screen = OpenSettings(player, again, findWindow: true);
            Assert.All(SettingsSwitches, name => Assert.Equal("OFF", SwitchState(screen, name)));
            player.Screenshot();

            // Back on, one at a time: each shows its state at once.
            foreach (string name in SettingsSwitches)
            {
                player.Click(screen.Button(name)!, again);
                screen = player.WaitFor(m => SwitchState(m, name) == "ON", Patience, $"{name} did not show ON", again);
            }

            player.Screenshot();
            player.Click(screen.Button("Settings", "CloseButton")!, again);
            player.WaitFor(m => m.Button("SoundSwitch") is null, Patience, "the settings did not close", again);
            player.Screenshot();
            player.Quit();
            Assert.True(again.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        }

        player.KeepScreenshots(data, "settings");
        using JsonDocument saved = DumpSave(Path.Combine(data, "SaveGame", "data.bin"));
        Assert.True(saved.RootElement.GetProperty("sfxOn").GetBoolean() && saved.RootElement.GetProperty("notificationsOn").GetBoolean());
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void Turning_analytics_off_in_the_consent_screens_keeps_every_analytics_file_unchanged_while_playing()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!, ads: "never");
        var env = new Dictionary<string, string>(player.Environment);
        string analytics = Path.Combine(data, "analytics");
        Dictionary<string, string> before;

        using (DesktopProcess game = StartFresh(["--data-dir", data], env))
        {
            UiMap screen = OpenSettings(player, game, findWindow: true);
            player.Click(screen.Button("PrivacyButton")!, game);
            screen = player.WaitFor(m => m.Button("ConsentChoices", "AnalyticsSwitch") is { Reachable: true }, Patience, "the privacy button did not open the choices", game);
            Assert.Equal("ON", SwitchState(screen, "AnalyticsSwitch"));
            player.Screenshot();
            player.Click(screen.Button("AnalyticsSwitch")!, game);
            screen = player.WaitFor(m => SwitchState(m, "AnalyticsSwitch") == "OFF", Patience, "the analytics switch did not slide off", game);
            player.Screenshot();
            player.Click(screen.Button("ConsentChoices", "PlayButton")!, game);
            screen = player.WaitFor(m => m.Button("ConsentNoAnalytics", "UnderstandButton") is { Reachable: true }, Patience, "turning analytics off did not explain itself", game);
            player.Screenshot();

            // From here on nothing may reach any analytics file.
            before = Snapshot(analytics);
            Assert.Contains(before.Keys, f => f.EndsWith("engine-events.jsonl", StringComparison.Ordinal));
            player.Click(screen.Button("ConsentNoAnalytics", "UnderstandButton")!, game);

            // Back in the settings the privacy button was pressed in; close them.
            screen = player.WaitFor(m => m.Button("ConsentNoAnalytics", "UnderstandButton") is null && m.Button("Settings", "CloseButton") is { Reachable: true }, Patience, "the choice did not lead back to the settings", game);
            player.Click(screen.Button("Settings", "CloseButton")!, game);

            // Play on: the workers upgrade, then the profit upgrade from the coins the parts bring.
            screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Interactable: true, Reachable: true }, LongPatience, "the workers upgrade was not offered after the choice", game);
            player.Click(screen.Button("UpgradeWorkersButton")!, game);
            player.WaitFor(m => m.Text("WorkersCard", "Level")?.Value == "Level 2", Patience, "the workers upgrade was not bought", game);
            screen = player.WaitFor(m => m.Button("UpgradeProfitButton") is { Interactable: true, Reachable: true }, LongPatience, "the profit upgrade never became affordable", game);
            player.Click(screen.Button("UpgradeProfitButton")!, game);
            player.WaitFor(m => m.Text("ProfitCard", "Level")?.Value == "Level 2", Patience, "the profit upgrade was not bought", game);

            // The settings' privacy button sends its event too, were analytics on; the choice reads off.
            screen = OpenSettings(player, game, findWindow: false);
            player.Click(screen.Button("PrivacyButton")!, game);
            screen = player.WaitFor(m => m.Button("ConsentChoices", "AnalyticsSwitch") is { Reachable: true }, Patience, "the choices did not open again", game);
            Assert.Equal("OFF", SwitchState(screen, "AnalyticsSwitch"));
            player.Screenshot();
            player.Quit();
            Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
            Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        }

        player.KeepScreenshots(data, "consent");
        Assert.Equal(before, Snapshot(analytics));
        using JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin"));
        JsonElement location = save.RootElement.GetProperty("locationProgressList")[0];
        Assert.Equal((2, 2), (location.GetProperty("workersLevel").GetInt32(), location.GetProperty("profitLevel").GetInt32()));
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_developer_keys_do_nothing_in_a_normal_start_and_work_with_dev()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!, ads: "never");
        var env = new Dictionary<string, string>(player.Environment);

        using (DesktopProcess game = StartFresh(["--data-dir", data], env))
        {
            UiMap screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Reachable: true }, LongPatience, "the game screen never came up", game);
            player.FindWindow();
            string coins = screen.Text("CoinsText")!.Value;
            int keys = screen.Counts.Keys;
            foreach (string key in new[] { "w", "d", "t", "s", "p" })
            {
                Press(player, key);
            }

            // Every key reached the game, and nothing came of them.
            screen = player.WaitFor(m => m.Counts.Keys >= keys + 5, Patience, "the keys did not reach the game", game);
            screen = player.RunFor(2, game); // a dropped part would land and pay by now
            Assert.Equal(coins, screen.Text("CoinsText")!.Value);
            Assert.Equal("Level 1", screen.Text("WorkersCard", "Level")!.Value);
            Assert.Equal("Level 1", screen.Text("SpeedCard", "Level")!.Value);
            Assert.Null(screen.Button("DebugSpeedButton"));
            player.Screenshot();
            player.Quit();
            Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        }

        using (DesktopProcess dev = StartFresh(["--data-dir", data, "--dev"], env))
        {
            UiMap screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Reachable: true }, LongPatience, "the game screen never came up", dev);
            player.FindWindow();
            Assert.NotNull(screen.Button("DebugSpeedButton"));

            // With no worker on the floor yet, coins move only by what the keys do.
            string coins = screen.Text("CoinsText")!.Value;
            Press(player, "d");
            screen = player.WaitFor(m => m.Text("CoinsText")?.Value != coins, Patience, "D dropped no parts that paid", dev);
            player.Screenshot();
            Press(player, "w");
            screen = player.WaitFor(m => m.Text("WorkersCard", "Level")?.Value == "Level 2", Patience, "W did not buy the workers upgrade", dev);
            coins = screen.Text("CoinsText")!.Value;
            Press(player, "t");
            player.WaitFor(m => m.Text("CoinsText")?.Value != coins, Patience, "T skipped no work", dev);
            Press(player, "s");
            player.WaitFor(m => m.Text("SpeedCard", "Level")?.Value == "Level 2", Patience, "S did not buy the speed upgrade", dev);
            player.Screenshot();

            // The settings carry the debug row in a developer run.
            screen = OpenSettings(player, dev, findWindow: false);
            Assert.All(DebugButtons.Skip(1), name => Assert.NotNull(screen.Button(name)));
            player.Screenshot();
            player.Quit();
            Assert.True(dev.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        }

        player.KeepScreenshots(data, "developer-keys");
    }

    /// <summary>Starts the program after removing the interface map of an earlier run, so no stale map is read.</summary>
    private DesktopProcess StartFresh(string[] args, Dictionary<string, string> env)
    {
        File.Delete(Path.Combine(_folder, "ui-map.json"));
        return DesktopProcess.StartProgram(args, env);
    }

    /// <summary>Waits for the game screen, presses the gear and waits for the settings' switches.</summary>
    private static UiMap OpenSettings(WindowPlayer player, DesktopProcess game, bool findWindow)
    {
        if (findWindow)
        {
            player.WaitFor(m => m.Button("SettingsButton") is not null, LongPatience, "the gear never showed", game);
            player.FindWindow();
        }

        // A pop-up the play brought up (a new car on offer, the developers' keypad behind a stray press on the
        // version line, or the welcome back of a start that took long enough to count as time away) is closed or
        // collected first, as a player would: whichever close button is uncovered.
        static UiElement? PopUp(UiMap m) =>
            m.Buttons.FirstOrDefault(b => b.Name == "CloseButton" && b.Reachable)
            ?? (m.Button("PassiveIncome", "CollectButton") is { Reachable: true } collect ? collect : null);
        UiMap screen = player.WaitFor(m => m.Button("SettingsButton") is { Reachable: true } || PopUp(m) is not null, LongPatience, "the gear never showed", game);
        for (int i = 0; i < 3 && screen.Button("SettingsButton") is not { Reachable: true }; i++)
        {
            // Each pop-up pressed once, when it stands still, and gone before the next look.
            string shown = PopUp(screen)!.Path;
            (_, UiElement close) = player.WaitUntilStill(m => m.Buttons.FirstOrDefault(b => b.Path == shown), "the pop-up's close button", game);
            player.Click(close, game);
            screen = player.WaitFor(m => m.Buttons.FirstOrDefault(b => b.Path == shown) is not { Reachable: true } && (m.Button("SettingsButton") is { Reachable: true } || PopUp(m) is not null), Patience, "the pop-up did not close", game);
        }

        player.Click(screen.Button("SettingsButton")!, game);
        return player.WaitFor(m => SettingsSwitches.All(s => m.Button(s) is { Reachable: true }), Patience, "the gear did not open the settings", game);
    }

    /// <summary>The word a switch shows: ON or OFF.</summary>
    private static string? SwitchState(UiMap screen, string name) =>
        screen.Texts.FirstOrDefault(t => t.Path.EndsWith("/" + name + "/State", StringComparison.Ordinal))?.Value;

    private static void Press(WindowPlayer player, string key) =>
        player.Run("keydown", "--window", player.Window, key, "sleep", "0.15", "keyup", "--window", player.Window, key, "sleep", "0.2");

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).ToDictionary(f => f, File.ReadAllText)
            : new Dictionary<string, string>();
}
