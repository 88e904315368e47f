using System.Diagnostics;
using System.Text.Json;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The reward events in the real window, clicked like a player: the VIP car is waited for and tapped in the
/// world, its reward collected after the stand-in video; the drone is caught at a stop and collected both ways;
/// round booster offers are taken until the speed, profit and parts boosters have each been seen working; the
/// booster running at the quit is back after a restart.
/// </summary>
public sealed partial class DesktopProgramTests
{
    private static readonly TimeSpan BoosterPatience = TimeSpan.FromSeconds(200);

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_vip_car_the_drone_and_the_round_boosters_pay_in_the_window()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        string map = player.MapPath;
        WriteReturningPlayer(data); // the rewards are tried here, not the introduction
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off", "--dev" }, player.Environment);

        // Workers at work, the game sped up so the visits come sooner.
        player.WaitFor(m => m.Button("UpgradeWorkersButton") is not null, LongPatience, "the game screen never came up", game);
        player.FindWindow();
        DismissStartPanels(player, game);
        UiMap screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Interactable: true }, LongPatience, "the workers upgrade never became affordable", game);
        player.Click(screen.Button("UpgradeWorkersButton")!, game);
        player.Click(screen.Button("DebugSpeedButton")!, game);
        player.WaitFor(m => m.TimeScale > 1f, Patience, "the debug speed button did not speed the game up", game);

        // The VIP car: wait until it stands still on screen, tap it, watch the video, collect.
        (int X, int Y) car = WaitForParkedTarget(map, "VipCar", LongPatience, game);
        player.Screenshot();
        string coinsBefore = Coins(map);
        player.ClickAt(car.X, car.Y);
        screen = player.WaitFor(m => m.Button("VipReward", "GetRewardButton") is { Interactable: true, Reachable: true }, Patience, "tapping the VIP car opened no reward panel", game);
        player.Screenshot();
        WatchVideo(player, screen.Button("VipReward", "GetRewardButton")!, game);
        player.WaitFor(m => m.Button("VipReward", "GetRewardButton") is null && m.Text("CoinsText")?.Value != coinsBefore, Patience, "the VIP reward was not paid", game);

        // The drone comes from level 2 on: take the small amount once, then ten times after a video.
        player.WaitFor(m => m.Button("LevelUpButton") is not null, LongPatience, "the location never levelled up", game);
        CatchDrone(player, map, game);
        screen = player.WaitFor(m => m.Button("DroneReward10x", "TakeButton") is { Reachable: true }, Patience, "tapping the drone opened no reward panel", game);
        player.Screenshot();
        coinsBefore = Coins(map);
        player.Click(screen.Button("DroneReward10x", "TakeButton")!, game);
        player.WaitFor(m => m.Button("DroneReward10x", "TakeButton") is null && m.Text("CoinsText")?.Value != coinsBefore, Patience, "the drone's small amount was not paid", game);

        CatchDrone(player, map, game);
        screen = player.WaitFor(m => m.Button("DroneReward10x", "Get10xButton") is { Reachable: true, Interactable: true }, Patience, "the second drone offered no video", game);
        coinsBefore = Coins(map);
        WatchVideo(player, screen.Button("DroneReward10x", "Get10xButton")!, game);
        player.WaitFor(m => m.Button("DroneReward10x", "Get10xButton") is null && m.Text("CoinsText")?.Value != coinsBefore, Patience, "the drone's video reward was not paid", game);
        player.Screenshot();

        // Back to normal speed (a tap on the floor, such as the one on the VIP car, ends in normal speed by itself
        // once its short boost is over), then take offers until each booster kind has been seen working.
        screen = player.WaitFor(m => m.Button("DebugSpeedButton") is { Reachable: true }, Patience, "the speed button went away", game);
        if (screen.TimeScale > 1f)
        {
            player.Click(screen.Button("DebugSpeedButton")!, game);
        }

        player.WaitFor(m => m.TimeScale <= 1f, Patience, "the game did not return to normal speed", game);
        var seen = new HashSet<string>();
        string last = string.Empty;
        for (int offer = 0; offer < 4 && (seen.Count < 3 || last == "parts"); offer++)
        {
            screen = player.WaitFor(m => m.Button("RoundBoosterButton") is { Reachable: true } b && b.X < m.Width - 40, BoosterPatience, "no round booster offer slid in", game);
            player.Screenshot();
            WatchVideo(player, screen.Button("RoundBoosterButton")!, game);
            player.RunFor(0.7, game); // the part drop lands, the indicator shows
            screen = player.WaitFor(m => m.Button("RoundBoosterButton") is null or { Reachable: false } || m.Button("RoundBoosterButton")!.X >= m.Width, Patience, "the offer did not slide out", game);
            player.Screenshot();
            if (screen.Text("SpeedBoosterIndicator", "Time") is not null && screen.TimeScale is > 1.4f and < 1.6f)
            {
                last = "speed";
            }
            else if (screen.Text("ProfitBoosterIndicator", "Time") is not null)
            {
                last = "profit";
            }
            else
            {
                last = "parts";
            }

            seen.Add(last);
        }

        Assert.Equal(new[] { "parts", "profit", "speed" }, seen.Order().ToArray());
        string running = last == "speed" ? "SpeedBoosterIndicator" : "ProfitBoosterIndicator";

        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        string analytics = File.ReadAllText(Path.Combine(data, "analytics", "engine-events.jsonl"));
        Assert.Equal(1, CountOccurrences(analytics, "\"video_vip_watch\""));
        Assert.Equal(1, CountOccurrences(analytics, "\"watchFlyingDuck_video\""));
        Assert.Equal(1, CountOccurrences(analytics, "\"roundBooster_bricks\""));

        // A booster still running at the quit is back after a restart.
        File.Delete(map);
        using DesktopProcess again = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off", "--dev" }, player.Environment);
        player.WaitFor(m => m.Text(running, "Time") is not null && m.Button("UpgradeWorkersButton") is { Reachable: true }, LongPatience, "the running booster did not come back after the restart", again);
        player.FindWindow();
        player.Screenshot();
        player.Quit();
        Assert.True(again.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        player.KeepScreenshots(data, "rewards");
    }

    private static void WatchVideo(WindowPlayer player, UiElement button, DesktopProcess game)
    {
        player.Click(button, game);
        UiMap screen = player.WaitFor(m => m.Texts.Any(t => t.Value.StartsWith("Reward earned", StringComparison.Ordinal)), LongPatience, "the stand-in video never finished", game);
        player.Click(screen.Buttons.First(b => b.Name == "CloseButton" && !b.Path.Contains("Vip", StringComparison.Ordinal)), game);
    }

    private static string Coins(string map) => UiMap.TryRead(map)?.Text("CoinsText")?.Value ?? string.Empty;

    /// <summary>The drone moves for a second between stops and wiggles in place at each: tap it at a stop.</summary>
    private static void CatchDrone(WindowPlayer player, string map, DesktopProcess game)
    {
        var clock = Stopwatch.StartNew();
        (int X, int Y, double T)? last = null;
        while (clock.Elapsed < LongPatience)
        {
            Assert.False(game.Exited, "the game exited while waiting for the drone");
            (int X, int Y, double T)? now = DroneOnScreen(map);
            if (now is { } n && last is { } l && n.T > l.T && Math.Abs(n.X - l.X) <= 2 && Math.Abs(n.Y - l.Y) <= 2)
            {
                player.ClickAt(n.X, n.Y);
                if (player.WaitForOrNull(m => m.Button("DroneReward10x", "TakeButton") is { Reachable: true }, TimeSpan.FromSeconds(2)))
                {
                    return;
                }
            }

            if (now is null || last is null || now.Value.T > last.Value.T)
            {
                last = now;
            }

            Thread.Sleep(120); // waiting on another process
        }

        Assert.Fail("the drone never came, or was never caught at a stop");
    }

    /// <summary>The flying drone's centre and the map's game time, when it is out and well inside the window.</summary>
    private static (int X, int Y, double T)? DroneOnScreen(string map)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(map));
            JsonElement root = doc.RootElement;
            int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
            foreach (JsonElement e in root.GetProperty("buttons").EnumerateArray())
            {
                if (e.GetProperty("path").GetString()!.EndsWith("/DroneButton", StringComparison.Ordinal) && e.GetProperty("interactable").GetBoolean() && e.GetProperty("reachable").GetBoolean())
                {
                    int x = (int)e.GetProperty("x").GetDouble(), y = (int)e.GetProperty("y").GetDouble();
                    return x > 60 && y > 60 && x < w - 60 && y < h - 60 ? (x, y, root.GetProperty("gameTime").GetDouble()) : null;
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            // being replaced right now
        }

        return null;
    }

    /// <summary>Waits until the tagged world object stands still inside the window over four fresh maps of a running game.</summary>
    private static (int X, int Y) WaitForParkedTarget(string map, string name, TimeSpan patience, DesktopProcess game)
    {
        var clock = Stopwatch.StartNew();
        (int X, int Y)? last = null;
        int still = 0, frame = -1;
        while (clock.Elapsed < patience)
        {
            Assert.False(game.Exited, "the game exited while waiting for " + name);
            (int X, int Y, int W, int H, int Frame)? now = WorldTarget(map, name);
            if (now is { } fresh && fresh.Frame <= frame)
            {
                Thread.Sleep(50); // the same map again: a still picture of a starved game says nothing
                continue;
            }

            frame = now?.Frame ?? frame;
            bool onScreen = now is { } n && n.X > 20 && n.Y > 120 && n.X < n.W - 20 && n.Y < n.H - 260;
            still = onScreen && last is { } l && Math.Abs(now!.Value.X - l.X) <= 1 && Math.Abs(now.Value.Y - l.Y) <= 1 ? still + 1 : 0;
            if (still >= 4)
            {
                return last!.Value;
            }

            last = now is { } p ? (p.X, p.Y) : null;
            Thread.Sleep(150); // waiting on another process
        }

        Assert.Fail(name + " never parked on screen");
        return default;
    }

    private static (int X, int Y, int W, int H, int Frame)? WorldTarget(string map, string name)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(map));
            JsonElement root = doc.RootElement;
            foreach (JsonElement e in root.GetProperty("world").EnumerateArray())
            {
                if (e.GetProperty("path").GetString()!.EndsWith("/" + name, StringComparison.Ordinal))
                {
                    return ((int)e.GetProperty("x").GetDouble(), (int)e.GetProperty("y").GetDouble(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("frame").GetInt32());
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
        {
            // being replaced right now
        }

        return null;
    }
}
