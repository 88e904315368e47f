using System.Globalization;
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The first minutes in the real window, pressed with the mouse and keys as a player would: buying speed first is
/// no dead end, a drag pans the floor even during the first bus ride, the coins of a collect are on screen a third
/// of a second later, the camera shows a garage that opens, and the five window shapes show every piece apart.
/// Saves are prepared in a temporary data folder with the game's own writer; nothing a player could press is used
/// to get there.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_fresh_player_who_presses_speed_first_still_hires_workers_earns_coins_and_can_pan_the_floor()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, DesktopProcess game, string data) = StartGame(display!, "fresh", null, "--dev"); // the x8 button is a developer tool
        using DesktopProcess _ = game;

        UiMap screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Interactable: true, Reachable: true }, LongPatience, "the workers upgrade never became affordable", game);
        player.FindWindow();
        Assert.False(screen.Button("UpgradeSpeedButton")!.Interactable, "speed can take the coins the first workers need");

        // Speed first: the card is held back, the coins stay for the workers.
        player.Click(screen.Button("UpgradeSpeedButton")!, game);
        screen = player.WaitFor(m => m.Text("CoinsText") is not null, Patience, "no coins label", game);
        Assert.Equal("150", screen.Text("CoinsText")!.Value);
        Assert.True(screen.Button("UpgradeWorkersButton")!.Interactable, "the workers card cannot be bought after pressing speed");
        player.Screenshot();

        player.Click(screen.Button("UpgradeWorkersButton")!, game);
        screen = player.WaitFor(m => m.Text("CoinsText")?.Value == "0", Patience, "buying the workers upgrade did not spend the coins", game);

        // The camera rides the first workers' bus in; a drag on the floor takes it at once and it stays where it was put.
        WindowCamera riding = player.WaitForCamera(_ => true, Patience, game);
        player.Drag(screen.Width / 2, screen.Height * 2 / 5, (screen.Width / 2) - 150, screen.Height * 2 / 5);
        WindowCamera dragged = player.WaitForCamera(c => Math.Abs(c.X - riding.X) + Math.Abs(c.Z - riding.Z) > 2f, Patience, game);
        player.RunFor(1.5, game); // the ride, had it gone on, would have moved the camera by now
        WindowCamera later = player.WaitForCamera(_ => true, Patience, game);
        Assert.True(Math.Abs(later.X - dragged.X) + Math.Abs(later.Z - dragged.Z) < 0.5f, $"the camera went on after the drag: {dragged} then {later}");
        player.Press("c");
        player.WaitForCamera(c => Math.Abs(c.X - later.X) + Math.Abs(c.Z - later.Z) > 1f, Patience, game);

        // The workers earn; with the game run fast the coins come in and speed becomes affordable.
        player.Click(screen.Button("DebugSpeedButton")!, game);
        screen = player.WaitFor(m => m.Button("UpgradeSpeedButton") is { Interactable: true }, LongPatience, "the workers never earned the price of speed", game);
        player.Click(screen.Button("UpgradeSpeedButton")!, game);
        player.WaitFor(m => m.Texts.Any(t => t.Path.Contains("SpeedCard", StringComparison.Ordinal) && t.Value == "Level 2"), Patience, "speed was not bought", game);
        player.Screenshot();
        QuitAndKeep(player, game, data, "speed-first", 2);
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_coins_of_a_collect_are_in_a_picture_taken_a_third_of_a_second_after_it()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, DesktopProcess game, string data) = StartGame(display!, "burst", save =>
        {
            LocationData egypt = save.locationProgressList[0];
            egypt.workersLevel = 2;
            egypt.lastDate = DateTime.Now - TimeSpan.FromMinutes(10);
        });
        using DesktopProcess _ = game;

        UiMap screen = player.WaitFor(m => m.Button("PassiveIncome", "CollectButton") is { Reachable: true }, LongPatience, "the welcome-back screen did not open", game);
        player.FindWindow();
        player.RunFor(0.8, game); // the card settles
        UiElement collect = player.WaitFor(m => m.Button("PassiveIncome", "CollectButton") is { Reachable: true }, Patience, "the collect button went away", game).Button("PassiveIncome", "CollectButton")!;
        UiElement? onButton = screen.Texts.FirstOrDefault(t => t.Name == "Amount" && t.Path.Contains("PassiveIncome", StringComparison.Ordinal) && t.Path.Contains("CollectVideoButton", StringComparison.Ordinal));
        Assert.Equal("30.00 K", onButton?.Value); // 10 minutes away, tripled, named on the button
        player.Screenshot();
        player.ClickThenScreenshot(collect, 0.3);
        player.RunFor(2.5, game); // the coins land
        player.Screenshot();
        player.WaitFor(m => m.Text("CoinsText")?.Value == "10.00 K", Patience, "the offline coins were not paid", game);

        string[] shots = QuitAndKeep(player, game, data, "coin-burst", 3);
        PngImage before = PngImage.Read(shots[0]), burst = PngImage.Read(shots[1]), after = PngImage.Read(shots[2]);

        // Round the collect button and up towards the counter: gold where there was none, and none again once landed.
        int x0 = collect.X - 200, x1 = collect.X + 200, y0 = collect.Y - 260, y1 = collect.Y + 60;
        int goldBefore = Gold(before, x0, y0, x1, y1), goldBurst = Gold(burst, x0, y0, x1, y1), goldAfter = Gold(after, x0, y0, x1, y1);
        Assert.True(goldBurst > goldBefore + 1500 && goldBurst > goldAfter + 1500, $"no coin burst in the picture: gold pixels {goldBefore} before, {goldBurst} at 0.3 s, {goldAfter} after");
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_camera_glides_to_the_second_garage_when_it_opens_and_back()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);

        // Sixteen workers and the price of the seventeenth, which needs the second garage.
        (WindowPlayer player, DesktopProcess game, string data) = StartGame(display!, "garage", save =>
        {
            LocationData egypt = save.locationProgressList[0];
            egypt.workersLevel = 19;
            egypt.softCurrency = 3440;
        });
        using DesktopProcess _ = game;

        UiMap screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Interactable: true, Reachable: true }, LongPatience, "the workers upgrade never became affordable", game);
        player.FindWindow();
        DismissStartPanels(player, game);
        screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Interactable: true, Reachable: true }, Patience, "the workers upgrade went away", game);
        player.RunFor(8, game); // the first bus ride of the scene, if any, ends on the home view
        WindowCamera home = player.WaitForCamera(c => c.AtHome, Patience, game);
        player.Click(screen.Button("UpgradeWorkersButton")!, game);

        // The seventeenth worker also brings a new car; its panel is answered first, then the floor shows the garage.
        screen = player.WaitFor(m => m.Button("NewCar", "CloseButton") is { Reachable: true }, Patience, "the new car was not announced", game);
        player.RunFor(1, game); // a glide under the panel would have moved the camera by now
        WindowCamera covered = player.WaitForCamera(_ => true, Patience, game);
        Assert.True(Math.Abs(covered.Z - home.Z) < 0.5f, $"the camera left while the new-car panel covered the floor: home {home}, then {covered}");
        player.Screenshot();
        player.Click(screen.Button("NewCar", "CloseButton")!, game);

        // The second garage stands 25 units up the floor (−z): the camera goes most of the way there, then back to a
        // home that now takes in the second garage too (further up the floor than the first home).
        WindowCamera there = player.WaitForCamera(c => c.Z < home.Z - 12f, Patience, game);
        player.Screenshot();
        WindowCamera back = player.WaitForCamera(c => c.AtHome && c.HomeZ < home.HomeZ - 1f, Patience, game);
        Assert.True(there.Z < back.Z - 5f, $"no glide to the garage: home {home}, there {there}, back {back}");
        player.Screenshot();
        QuitAndKeep(player, game, data, "garage-glide", 3);
    }

    public static TheoryData<int, int> WindowShapes() => new()
    {
        { 540, 960 },
        { 800, 600 },
        { 1280, 720 },
        { 1920, 1080 },
        { 360, 640 },
    };

    [SkippableTheory]
    [Trait("Category", "Window")]
    [MemberData(nameof(WindowShapes))]
    public void Every_window_shape_shows_its_buttons_apart_and_inside_the_window(int width, int height)
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true, screen: "2048x1280x24");
        (WindowPlayer player, DesktopProcess game, string data) = StartGame(display!, $"shape-{width}x{height}", null, "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        using DesktopProcess _ = game;

        UiMap screen = player.WaitFor(m => m.Button("UpgradeWorkersButton") is { Reachable: true } && m.Width == width, LongPatience, $"the {width}×{height} window never showed the workers card", game);
        player.FindWindow();
        player.RunFor(1.5, game); // the camera settles on its home view
        player.Screenshot();
        screen = player.WaitFor(m => m.Buttons.Count > 0, Patience, "no buttons", game);
        Assert.Equal(height, screen.Height);

        var visible = screen.Buttons.Where(b => b.Path.Contains("/Hud/", StringComparison.Ordinal) && b.W > 0).ToList();
        Assert.Contains(visible, b => b.Name == "UpgradeWorkersButton");
        foreach (UiElement b in visible)
        {
            Assert.True(b.X - (b.W / 2) >= -1 && b.X + (b.W / 2) <= width + 1 && b.Y - (b.H / 2) >= -1 && b.Y + (b.H / 2) <= height + 1, $"{b.Name} runs off the {width}×{height} window");
        }

        for (int i = 0; i < visible.Count; i++)
        {
            for (int j = i + 1; j < visible.Count; j++)
            {
                UiElement a = visible[i], c = visible[j];
                bool apart = Math.Abs(a.X - c.X) * 2 >= a.W + c.W - 2 || Math.Abs(a.Y - c.Y) * 2 >= a.H + c.H - 2;
                Assert.True(apart, $"{a.Name} and {c.Name} overlap at {width}×{height}");
            }
        }

        string shot = QuitAndKeep(player, game, data, $"window-{width}x{height}", 1)[0];
        PngImage png = PngImage.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.True(LargestColourShare(png) < 0.5, "one colour covers half the picture");
    }

    /// <summary>Starts the game on a data folder of its own, with a save prepared by <paramref name="prepare"/> when given.</summary>
    private (WindowPlayer Player, DesktopProcess Game, string Data) StartGame(VirtualDisplay display, string name, Action<PlayerData>? prepare = null, params string[] options)
    {
        string xdotool = VirtualDisplay.FindTool("xdotool")!;
        string data = Path.Combine(_folder, name);
        string map = Path.Combine(_folder, name + "-ui-map.json");
        if (prepare is not null)
        {
            PlayerData save = PlayerData.GetDefaultPlayerData();
            prepare(save);
            string file = Path.Combine(data, "SaveGame", "data.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, new SaveRecordWriter().Write(save).ToArray());
        }

        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["WRENCHWELL_UI_MAP"] = map };
        var player = new WindowPlayer(xdotool, env, map);
        DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--msaa", "off" }.Concat(options), env);
        return (player, game, data);
    }

    /// <summary>Quits with Ctrl+Q, keeps the pictures next to the test assembly and returns them in the order taken.</summary>
    private static string[] QuitAndKeep(WindowPlayer player, DesktopProcess game, string data, string name, int pictures)
    {
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        string[] shots = Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png")
            .OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f).Split('-')[^1], CultureInfo.InvariantCulture))
            .ToArray();
        Assert.Equal(pictures, shots.Length);
        string to = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        Directory.CreateDirectory(to);
        foreach (string png in shots)
        {
            File.Copy(png, Path.Combine(to, Path.GetFileName(png)), overwrite: true);
        }

        return shots;
    }

    /// <summary>Pixels of a coin's gold face inside a box of the picture (window pixels, top-left origin).</summary>
    private static int Gold(PngImage png, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                int c = png.Rgb(x, y);
                int r = (c >> 16) & 0xFF, g = (c >> 8) & 0xFF, b = c & 0xFF;
                if (Near(r, g, b, 246, 180, 28) || Near(r, g, b, 255, 212, 72))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Within a few steps of a colour on each channel.</summary>
    private static bool Near(int r, int g, int b, int wr, int wg, int wb) => Math.Abs(r - wr) <= 10 && Math.Abs(g - wg) <= 10 && Math.Abs(b - wb) <= 14;

    /// <summary>Where the floor camera is, and the home view it glides back to.</summary>
    private readonly record struct WindowCamera(float X, float Z, float Size, float HomeX, float HomeZ)
    {
        public bool AtHome => Math.Abs(X - HomeX) < 0.5f && Math.Abs(Z - HomeZ) < 0.5f;

        public static WindowCamera? TryRead(string map)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(map));
                JsonElement c = doc.RootElement.GetProperty("camera");
                return new WindowCamera(
                    (float)c.GetProperty("x").GetDouble(), (float)c.GetProperty("z").GetDouble(), (float)c.GetProperty("size").GetDouble(),
                    (float)c.GetProperty("homeX").GetDouble(), (float)c.GetProperty("homeZ").GetDouble());
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
            {
                return null;
            }
        }
    }

    private sealed partial class WindowPlayer
    {
        public WindowCamera WaitForCamera(Func<WindowCamera, bool> condition, TimeSpan patience, DesktopProcess game)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            WindowCamera? last = null;
            while (clock.Elapsed < patience)
            {
                Assert.False(game.Exited, "the game exited.\n" + game.Output + game.Errors);
                last = WindowCamera.TryRead(_map) ?? last;
                if (last is WindowCamera c && condition(c))
                {
                    return c;
                }

                Thread.Sleep(100); // waiting on another process, not on game time
            }

            Assert.Fail($"the camera never got where it should (last seen {last})");
            return default;
        }

        /// <summary>Presses, holds a tenth of a second, releases, and keeps a picture <paramref name="seconds"/> later.</summary>
        public void ClickThenScreenshot(UiElement at, double seconds)
        {
            string x = at.X.ToString(CultureInfo.InvariantCulture), y = at.Y.ToString(CultureInfo.InvariantCulture);
            string wait = seconds.ToString("0.00", CultureInfo.InvariantCulture);
            Xdotool(_xdotool, _env, "mousemove", "--window", _window, x, y, "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", wait,
                "keydown", "--window", _window, "F12", "sleep", "0.1", "keyup", "--window", _window, "F12", "sleep", "0.2");
        }

        /// <summary>A finger drag: down, eight small moves a frame or two apart, up.</summary>
        public void Drag(int fromX, int fromY, int toX, int toY)
        {
            var args = new List<string> { "mousemove", "--window", _window, Num(fromX), Num(fromY), "sleep", "0.15", "mousedown", "1", "sleep", "0.1" };
            for (int i = 1; i <= 8; i++)
            {
                args.AddRange(["mousemove", "--window", _window, Num(fromX + ((toX - fromX) * i / 8)), Num(fromY + ((toY - fromY) * i / 8)), "sleep", "0.05"]);
            }

            args.AddRange(["sleep", "0.1", "mouseup", "1", "sleep", "0.2"]);
            Xdotool(_xdotool, _env, args.ToArray());
        }

        public void Press(string key) => Xdotool(_xdotool, _env, "keydown", "--window", _window, key, "sleep", "0.1", "keyup", "--window", _window, key, "sleep", "0.2");

        private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
