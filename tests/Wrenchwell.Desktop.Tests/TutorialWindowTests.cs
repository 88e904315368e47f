using System.Globalization;
using System.Text.Json;
using Wrenchwell.Boosts;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The two tutorials in the real window at 540×960, followed as a new player follows them: each bubble is waited
/// for, kept in a picture and tapped away, and what a hint points at is pressed. The introductory tutorial ends with
/// its five diamonds in the save; the mechanic tutorial, chosen by a configuration served on 127.0.0.1, takes a
/// wheel step as its pinch and ends finished with the controls back. A player who quits in the middle of the
/// introduction finds every control on the next start.
/// </summary>
public sealed partial class DesktopProgramTests
{
    private const string MechanicTutorialDocument =
        """
        {
          "DefaultValues": {
            "tutorial": "true",
            "ab_test_new_users": "0"
          },
          "ABTests": []
        }
        """;

    /// <summary>The game screen's controls a tutorial takes away while it runs.</summary>
    private static readonly string[] NavigationButtons = ["TimeTravelButton", "GemShopButton", "LocationsButton", "RemoveAdsButton"];

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_new_player_follows_the_introductory_tutorial_to_its_diamond_gift_in_the_window()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off" }, player.Environment);

        FollowIntroductionToTheWorkers(player, game, tapLandmark: true);
        TakeTheOfferedFreeSkip(player, game);

        // The level-up button, held back until now, is pointed at and opens the reward; its plain collect closes it.
        PressTheLevelUpPointedAt(player, game);
        // The reward card slides in: its collect is pressed once it stands still (a press on the moving card missed
        // it on a loaded machine, and the card stayed over the gift).
        (_, UiElement collect) = player.WaitUntilStill(m => m.Button("LevelUp", "CollectButton"), "the level-up screen's collect", game);
        player.Click(collect, game);

        // The gift: tapped, the diamonds fly to the counter and the controls come back.
        Bubble(player, game, "Introduction/GiveGems/", Patience);
        TapBubble(player, game, "Introduction/GiveGems/", 1.0);
        UiMap screen = player.WaitFor(m => m.Text("DiamondsText")?.Value == "5" && m.Tutorial.Intro == "Finished", Patience, "the five diamonds did not arrive", game);
        screen = player.WaitFor(m => NavigationButtons.All(b => m.Button(b) is { Reachable: true }), Patience, "the controls did not come back", game);
        player.Screenshot();
        Assert.DoesNotContain(screen.Texts, t => t.Path.Contains("/Introduction/", StringComparison.Ordinal));

        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        player.KeepScreenshots(data, "intro-tutorial");
        using JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin"));
        Assert.Equal(5UL, save.RootElement.GetProperty("diamonds").GetUInt64());
        string analytics = File.ReadAllText(Path.Combine(data, "analytics", "engine-events.jsonl"));
        string[] events = ["Tutorial_HiBoss", "Tutorial_WeNeedHelp", "Tutorial_TapToSpeedUp", "Tutorial_WorkerUpgrade", "Tutorial_TimeTravelAppear", "Tutorial_TimeTravelFree", "Tutorial_LevelUp", "Tutorial_Give5Gems"];
        int at = -1;
        foreach (string e in events)
        {
            Assert.Equal(1, CountOccurrences(analytics, $"\"{e}\""));
            int next = analytics.IndexOf($"\"{e}\"", StringComparison.Ordinal);
            Assert.True(next > at, $"{e} came out of order");
            at = next;
        }
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_new_player_follows_the_mechanic_tutorial_with_a_wheel_pinch_when_the_configuration_turns_it_on()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        string designs = Path.Combine(_folder, "designs");
        Directory.CreateDirectory(Path.Combine(designs, "json"));
        File.WriteAllText(Path.Combine(designs, "json", "Wrenchwell_Live.json"), MechanicTutorialDocument);
        string port = FreeLoopbackPort().ToString(CultureInfo.InvariantCulture);
        using DesktopProcess server = DesktopProcess.StartProgram(new[] { "config", "serve", "--dir", designs, "--port", port });
        Assert.True(server.WaitForOutput("Ctrl+C stops it", Patience), "the configuration server did not start:\n" + server.Output + server.Errors);

        (WindowPlayer player, string data) = NewPlayer(display!);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off", "--config-host", "http://127.0.0.1:" + port }, player.Environment);

        // Three bubbles of introduction; the third gives the coins of the first worker.
        UiMap screen = Bubble(player, game, "Mechanic/HiBoss/", LongPatience);
        Assert.Equal("0", screen.Text("CoinsText")?.Value);
        Assert.All(NavigationButtons, b => Assert.Null(screen.Button(b)));
        TapBubble(player, game, "Mechanic/HiBoss/", 3.0);
        Bubble(player, game, "Mechanic/MyName/", Patience);
        TapBubble(player, game, "Mechanic/MyName/", 2.0);
        Bubble(player, game, "Mechanic/INeedHelp/", Patience);
        TapBubble(player, game, "Mechanic/INeedHelp/", 2.0);
        screen = Bubble(player, game, "Mechanic/EveryFactory/", Patience, finger: true);
        Assert.Equal("150", player.WaitFor(m => m.Text("CoinsText")?.Value == "150", Patience, "the first worker's coins were not given", game).Text("CoinsText")!.Value);
        player.Click(screen.Button("UpgradeWorkersButton")!, game);

        // The worker comes and builds; then the wheel is turned one step, the desktop's pinch.
        Bubble(player, game, "Mechanic/WorkerCome/", Patience);
        TapBubble(player, game, "Mechanic/WorkerCome/", 2.0);
        Bubble(player, game, "Mechanic/WorkerBuild/", Patience);
        TapBubble(player, game, "Mechanic/WorkerBuild/", 2.0);
        screen = Bubble(player, game, "Mechanic/LetsPinch/", LongPatience);
        player.Run("mousemove", "--window", player.Window, Num(screen.Width / 2), Num(screen.Height / 3), "sleep", "0.2", "click", "5", "sleep", "0.3");
        player.WaitFor(m => m.Text("Mechanic/LetsPinch/", "Words") is null, Patience, "the wheel step did not count as the pinch", game);
        Bubble(player, game, "Mechanic/GoodJob/", Patience);
        TapBubble(player, game, "Mechanic/GoodJob/", 2.0);
        Bubble(player, game, "Mechanic/WhenYouTouch/", Patience);
        TapBubble(player, game, "Mechanic/WhenYouTouch/", 2.0);

        // The coins for profit and speed, with the background dimmed round the profit card, then round the speed card.
        screen = Bubble(player, game, "Mechanic/NiceLetsIncrease/", Patience);
        Assert.False(screen.Button("UpgradeWorkersButton")!.Reachable, "the dim left the workers card pressable");
        player.Click(screen.Button("UpgradeProfitButton")!, game);
        screen = player.WaitFor(m => m.Button("UpgradeSpeedButton") is { Reachable: true, Interactable: true } && m.Button("UpgradeProfitButton") is { Reachable: false }, Patience, "the light did not move to the speed card", game);
        player.Screenshot();
        player.Click(screen.Button("UpgradeSpeedButton")!, game);
        player.WaitFor(m => m.Text("Mechanic/NiceLetsIncrease/", "Words") is null, Patience, "buying speed did not close the bubble", game);

        // Taps on the floor speed the workers up until a second worker can be hired.
        screen = player.WaitFor(m => m.Text("CoinsText") is not null, Patience, "no coins label", game);
        bool asked = false;
        for (int i = 0; i < 60 && !asked; i++)
        {
            player.Run(Repeat(["mousemove", "--window", player.Window, Num(screen.Width / 2), Num(screen.Height * 2 / 5), "sleep", "0.1"], ["mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.1"], 10));
            asked = player.WaitForOrNull(m => m.Text("Mechanic/HireMoreWorker/", "Words") is not null, TimeSpan.FromSeconds(1));
        }

        Assert.True(asked, "the tutorial never asked for more workers");
        screen = Bubble(player, game, "Mechanic/HireMoreWorker/", Patience, finger: true);
        player.Click(player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Reachable: true, Interactable: true }, Patience, "the workers card was not pressable", game).Button("UpgradeWorkersButton")!, game);
        Bubble(player, game, "Mechanic/GoodLuck/", Patience);
        TapBubble(player, game, "Mechanic/GoodLuck/", 2.0);

        screen = player.WaitFor(m => m.Tutorial.Mechanic == "Finished" && NavigationButtons.All(b => m.Button(b) is { Reachable: true }), Patience, "the tutorial did not finish with the controls back", game);
        Assert.DoesNotContain(screen.Texts, t => t.Path.Contains("/Mechanic/", StringComparison.Ordinal));
        player.Screenshot();
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        player.KeepScreenshots(data, "mechanic-tutorial");
        using JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin"));
        JsonElement location = save.RootElement.GetProperty("locationProgressList")[0];
        Assert.Equal((3, 2, 2), (location.GetProperty("workersLevel").GetInt32(), location.GetProperty("profitLevel").GetInt32(), location.GetProperty("speedLevel").GetInt32()));
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_player_who_quits_at_the_greeting_gets_the_introduction_again_with_the_same_coins_and_no_offer()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        using (DesktopProcess first = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off" }, player.Environment))
        {
            UiMap during = Bubble(player, first, "Introduction/HiBoss/", LongPatience);
            Assert.All(NavigationButtons, b => Assert.Null(during.Button(b)));
            player.Quit();
            Assert.True(first.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
            Assert.True(first.ExitCode == 0, "the game failed:\n" + first.Output + first.Errors);
        }

        // Nothing bought, nothing collected: still a new game. The greeting comes again, the starter coins are
        // the ones given before (not twice), and no remove-ads offer comes before the first hire.
        File.Delete(player.MapPath);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off" }, player.Environment);
        player.WaitFor(m => m.Text("Introduction/HiBoss/", "Words") is not null, LongPatience, "the greeting did not come again", game);
        player.FindWindow();
        UiMap screen = Bubble(player, game, "Introduction/HiBoss/", Patience, orGone: MovedPast("HiBoss"));
        // The starter coins, not given twice (the first worker a restart puts in the bay may have added a few).
        Assert.InRange(ulong.Parse(screen.Text("CoinsText")!.Value!, CultureInfo.InvariantCulture), 150UL, 299UL);
        Assert.All(NavigationButtons, b => Assert.Null(screen.Button(b)));
        Assert.Null(screen.Button("RemoveAds", "CloseButton"));
        screen = FollowIntroductionToTheWorkers(player, game);
        Assert.Null(screen.Button("RemoveAds", "CloseButton"));
        player.Screenshot();
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        player.KeepScreenshots(data, "tutorial-quit");
    }

    /// <summary>
    /// A new player's introduction up to the first workers: the greeting and the call for help tapped away, a tap on
    /// the floor, and the workers card pressed where the finger points (with <paramref name="tapLandmark"/> the landmark
    /// is tapped first and its shop closed again). The controls are away all the while.
    /// </summary>
    private static UiMap FollowIntroductionToTheWorkers(WindowPlayer player, DesktopProcess game, bool tapLandmark = false)
    {
        UiMap screen = Bubble(player, game, "Introduction/HiBoss/", LongPatience, orGone: MovedPast("HiBoss"));
        Assert.All(NavigationButtons, b => Assert.Null(screen.Button(b)));
        TapEarlyBubble(player, game, screen, "HiBoss");
        TapEarlyBubble(player, game, Bubble(player, game, "Introduction/WeNeedHelp/", Patience, orGone: MovedPast("WeNeedHelp")), "WeNeedHelp");

        // "Tap anywhere on the workshop": a tap on the floor.
        TapEarlyBubble(player, game, Bubble(player, game, "Introduction/TapToSpeedUp/", Patience, orGone: MovedPast("TapToSpeedUp")), "TapToSpeedUp", onFloor: true);

        screen = Bubble(player, game, "Introduction/TapToUpgrade/", Patience, finger: true);
        if (tapLandmark)
        {
            // The landmark tapped before the hire: its shop opens, the hint steps aside, and the step waits for the
            // hire however long the shop stays open; closed, the hint comes back.
            TapTheLandmark(player, game);
            screen = player.WaitFor(m => m.Button("LandmarkShop", "CloseButton") is { Reachable: true }, Patience, "tapping the landmark did not open its shop", game);
            Assert.Null(screen.Text("Introduction/TapToUpgrade/", "Words"));
            screen = player.RunFor(10, game);
            Assert.Equal("TapToUpgrade", screen.Tutorial.Intro);
            Assert.Equal("150", screen.Text("CoinsText")?.Value);
            player.Screenshot();
            player.Click(screen.Button("LandmarkShop", "CloseButton")!, game);
            screen = Bubble(player, game, "Introduction/TapToUpgrade/", Patience, finger: true);
        }

        player.Click(screen.Button("UpgradeWorkersButton")!, game);
        return player.WaitFor(m => m.Tutorial.Intro is "TimeTravel" or "TapTimeTravel" && m.Text("WorkersCard", "Level")?.Value == "Level 2", Patience, "buying the workers did not move the tutorial on", game);
    }

    /// <summary>
    /// Drags the floor until the landmark's middle is on the open floor of the window, then taps it there once, when
    /// the camera has stopped gliding after the drag.
    /// </summary>
    private static void TapTheLandmark(WindowPlayer player, DesktopProcess game)
    {
        for (int step = 0; step < 6; step++)
        {
            (int x, int y, int w, int h, _) = WorldTarget(player.MapPath, "LandmarkTapArea") ?? throw new InvalidOperationException("the landmark is not on the map");
            if (x > w / 8 && x < w * 7 / 8 && y > h / 5 && y < h * 3 / 5)
            {
                (x, y) = WaitForParkedTarget(player.MapPath, "LandmarkTapArea", Patience, game);
                player.ClickAt(x, y);
                return;
            }

            // Drag the world so the landmark moves towards the middle, a bounded step at a time.
            int dx = Math.Clamp((w / 2) - x, -w / 3, w / 3), dy = Math.Clamp((h * 2 / 5) - y, -h / 5, h / 5);
            int fromX = (w / 2) - (dx / 2), fromY = (h * 2 / 5) - (dy / 2);
            var args = new List<string> { "mousemove", "--window", player.Window, Num(fromX), Num(fromY), "sleep", "0.15", "mousedown", "1", "sleep", "0.1" };
            for (int i = 1; i <= 8; i++)
            {
                args.AddRange(["mousemove", "--window", player.Window, Num(fromX + (dx * i / 8)), Num(fromY + (dy * i / 8)), "sleep", "0.05"]);
            }

            args.AddRange(["sleep", "0.1", "mouseup", "1", "sleep", "0.2"]);
            player.Run(args.ToArray());
            player.RunFor(1.0, game);
        }

        Assert.Fail("the landmark never came into the window");
    }

    /// <summary>The time-travel offer brings its button back; it is pressed and the free skip taken and closed.</summary>
    private static void TakeTheOfferedFreeSkip(WindowPlayer player, DesktopProcess game)
    {
        // A player who lets the offer wait gets the screen opened for them; one who answers presses the button.
        UiMap screen = player.WaitFor(m => m.Text("Introduction/TimeTravelOffer/", "Words") is not null || m.Text("Introduction/TapTimeTravel/", "Words") is not null, LongPatience, "the time travel was never offered", game);
        if (screen.Text("Introduction/TimeTravelOffer/", "Words") is not null)
        {
            screen = Bubble(player, game, "Introduction/TimeTravelOffer/", Patience, finger: true);
            if (screen.Button("TimeTravelButton") is { Reachable: true } button)
            {
                player.Click(button, game);
            }
        }

        screen = Bubble(player, game, "Introduction/TapTimeTravel/", Patience, finger: true);
        screen = TakeSkip(player, screen.Button("FreeSkipButton")!, "400 Sec", game);
        player.Click(screen.Button("AwesomeButton")!, game);
    }

    /// <summary>Waits for the finger at the level-up button, which the tutorial has held back until now, and presses it.</summary>
    private static void PressTheLevelUpPointedAt(WindowPlayer player, DesktopProcess game)
    {
        Bubble(player, game, "Introduction/TapToLevelUp/", LongPatience, finger: true);
        player.Click(player.WaitFor(m => m.Button("LevelUpButton") is { Reachable: true, Interactable: true }, Patience, "the level-up button stayed held back", game).Button("LevelUpButton")!, game);
    }

    /// <summary>
    /// Waits for a bubble's words (and its finger) to be on screen, checks they sit inside the window, and keeps a picture
    /// of it. With <paramref name="orGone"/>, a screen where the tutorial has gone past the bubble ends the wait too, and
    /// is returned as it is.
    /// </summary>
    private static UiMap Bubble(WindowPlayer player, DesktopProcess game, string hint, TimeSpan patience, bool finger = false, Func<UiMap, bool>? orGone = null)
    {
        // Words on screen with something pressable: the loading cover has gone.
        UiMap screen = player.WaitFor(m => (m.Text(hint, "Words") is not null && m.Buttons.Any(b => b.Reachable)) || (orGone?.Invoke(m) ?? false), patience, $"the bubble {hint} never came", game);
        if (screen.Text(hint, "Words") is null)
        {
            return screen;
        }

        if (finger)
        {
            screen = player.RunFor(0.7, game); // the finger follows the bubble half a second later
        }

        if (string.IsNullOrEmpty(player.Window))
        {
            player.FindWindow();
        }

        UiElement words = screen.Text(hint, "Words")!;
        Assert.False(string.IsNullOrWhiteSpace(words.Value), $"the bubble {hint} has no words");
        Assert.True(words.X - (words.W / 2) >= 0 && words.X + (words.W / 2) <= screen.Width && words.Y - (words.H / 2) >= 0 && words.Y + (words.H / 2) <= screen.Height, $"the words of {hint} run off the window");
        player.Screenshot();
        return screen;
    }

    /// <summary>
    /// Taps a bubble once it takes taps (<paramref name="readySeconds"/> after its hint came, half a second before its
    /// words) and waits for it to go; a tap the window missed under load is made again.
    /// </summary>
    private static void TapBubble(WindowPlayer player, DesktopProcess game, string hint, double readySeconds, bool onFloor = false)
    {
        player.RunFor(Math.Max(0.2, readySeconds - 0.3), game); // the bubble takes taps a moment after it came
        for (int attempt = 0; attempt < 3; attempt++)
        {
            UiMap? screen = player.ReadMap();
            UiElement? words = screen?.Text(hint, "Words");
            if (screen is null || words is null)
            {
                return;
            }

            (int x, int y) = onFloor ? (screen.Width / 2, screen.Height / 3) : (words.X, words.Y);
            player.ClickAt(x, y);
            if (player.WaitForOrNull(m => m.Text(hint, "Words") is null, TimeSpan.FromSeconds(3)))
            {
                return;
            }
        }

        Assert.Fail($"tapping the bubble {hint} did not move the tutorial on");
    }

    /// <summary>
    /// Taps one of the introduction's early bubbles away. They move on by themselves after 8 idle seconds of the game's
    /// clock, and a loaded machine can take longer than that between seeing a bubble and tapping it: one already gone
    /// is passed, and the next bubble is the one to follow.
    /// </summary>
    private static void TapEarlyBubble(WindowPlayer player, DesktopProcess game, UiMap screen, string step, bool onFloor = false)
    {
        string hint = $"Introduction/{step}/";
        if (screen.Text(hint, "Words") is not null)
        {
            TapBubble(player, game, hint, 1.0, onFloor);
        }
    }

    /// <summary>The introduction is at a step after <paramref name="step"/>.</summary>
    private static Func<UiMap, bool> MovedPast(string step)
    {
        Wrenchwell.Tutorials.Tutorial.TutorialStep from = Enum.Parse<Wrenchwell.Tutorials.Tutorial.TutorialStep>(step);
        return m => Enum.TryParse(m.Tutorial.Intro, out Wrenchwell.Tutorials.Tutorial.TutorialStep now) && now > from;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
