using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The playable loop as a player goes through it in the real window, with real mouse clicks: the starter
/// coins buy the first workers upgrade from the bottom panel, parts are placed and the coins label rises,
/// the location levels up, the level-up button opens the reward, the stand-in video is watched to its end
/// and the tripled reward is collected. The window reports where its buttons are (WRENCHWELL_UI_MAP), so
/// the clicks land where the player would click; the saved state is read back with the save inspector.
/// </summary>
public sealed partial class DesktopProgramTests
{
    private static readonly TimeSpan LongPatience = TimeSpan.FromSeconds(150);

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_new_player_hires_workers_levels_up_and_collects_a_tripled_reward_in_the_window()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--dev" }, player.Environment);

        // The introduction greets the new player; the starter coins pay for the first workers upgrade it points at.
        UiMap screen = FollowIntroductionToTheWorkers(player, game);

        // The debug speed button runs the floor fast and back; the coins rise as parts are placed.
        player.Click(screen.Button("DebugSpeedButton")!, game);
        player.WaitFor(m => m.TimeScale > 1f, Patience, "the debug speed button did not speed the game up", game);
        screen = player.WaitFor(m => m.Button("DebugSpeedButton") is { Reachable: true }, Patience, "the debug speed button went away", game);
        player.Click(screen.Button("DebugSpeedButton")!, game);
        player.WaitFor(m => m.TimeScale <= 1f, Patience, "the debug speed button did not return the game to normal speed", game);
        player.WaitFor(m => m.Text("CoinsText") is { Value: not "0" }, LongPatience, "no coins came in from placed parts", game);
        player.Screenshot();

        // The tutorial's free time travel, then the level-up button it points at opens the reward screen.
        TakeTheOfferedFreeSkip(player, game);
        PressTheLevelUpPointedAt(player, game);
        screen = player.WaitFor(m => m.Button("LevelUp", "CollectVideoButton") is { Interactable: true }, LongPatience, "the level-up screen offered no video", game);
        string tripled = screen.Text("LevelUp", "TripleAmount")?.Value ?? screen.TextUnder("LevelUp", "CollectVideoButton") ?? string.Empty;
        player.Screenshot();

        // Watch the stand-in video to its end, then close it: the tripled reward is paid once.
        player.Click(screen.Button("LevelUp", "CollectVideoButton")!, game);
        screen = player.WaitFor(m => m.Texts.Any(t => t.Value.StartsWith("Reward earned", StringComparison.Ordinal)), LongPatience, "the stand-in video never finished", game);
        player.Screenshot();
        player.Click(screen.Button("CloseButton")!, game);
        player.WaitFor(m => m.Button("CloseButton") is null && m.Button("LevelUp", "CollectVideoButton") is null, Patience, "the video or the level-up screen did not close", game);
        player.Screenshot();

        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit on Ctrl+Q");
        Assert.True(game.ExitCode == 0, "the game failed:\n" + game.Output + game.Errors);
        player.KeepScreenshots(data, "playable-loop");

        using JsonDocument save = DumpSave(Path.Combine(data, "SaveGame", "data.bin"));
        JsonElement location = save.RootElement.GetProperty("locationProgressList")[0];
        Assert.Equal(2, location.GetProperty("workersLevel").GetInt32());
        Assert.True(location.GetProperty("locationLevel").GetInt32() >= 2, "the saved location did not level up");

        // The tripled level-up reward of a workers level 2 egypt workshop: ceil(2/3 × 178) × 3 = 357 coins at least.
        ulong coins = location.GetProperty("softCurrency").GetUInt64();
        Assert.True(coins >= 357, $"the tripled reward was not paid: {coins} coins saved (screen said '{tripled}')");
        string analytics = File.ReadAllText(Path.Combine(data, "analytics", "engine-events.jsonl"));
        Assert.Contains("\"workersButton_LevelUp\"", analytics, StringComparison.Ordinal);
        Assert.Contains("\"playerLevelUpMultiplier_video\"", analytics, StringComparison.Ordinal);
        Assert.Equal(1, CountOccurrences(analytics, "\"playerLevelUpMultiplier_video\""));
    }

    /// <summary>
    /// A player for a window on <paramref name="display"/>, and the data folder to start the game with;
    /// <paramref name="ads"/> is the stand-in ad network's mode (videos always ready by default).
    /// </summary>
    private (WindowPlayer Player, string Data) NewPlayer(VirtualDisplay display, string ads = "always")
    {
        string map = Path.Combine(_folder, "ui-map.json");
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Name,
            ["WRENCHWELL_UI_MAP"] = map,
            ["WRENCHWELL_ADS"] = ads,
        };
        return (new WindowPlayer(VirtualDisplay.FindTool("xdotool")!, env, map), Path.Combine(_folder, "data"));
    }

    /// <summary>
    /// Writes the save of a returning player into <paramref name="data"/>: the first location with the price of
    /// its first workers in hand, nothing hired yet and a little level progress. Not a new game, so no
    /// introduction runs; a window test about something else starts here and closes the start panels
    /// (<c>DismissStartPanels</c>).
    /// </summary>
    private static void WriteReturningPlayer(string data, ulong coins = 150)
    {
        PlayerData saved = PlayerData.GetDefaultPlayerData();
        saved.locationProgressList[0].softCurrency = coins;
        saved.locationProgressList[0].locationLevelProgress = 1; // played a little: a game holding only its starter coins is new
        saved.locationProgressList[0].lastDate = DateTime.Now;
        Directory.CreateDirectory(Path.Combine(data, "SaveGame"));
        File.WriteAllBytes(Path.Combine(data, "SaveGame", "data.bin"), new SaveRecordWriter().Write(saved).ToArray());
    }

    private static JsonDocument DumpSave(string save)
    {
        using DesktopProcess dump = DesktopProcess.StartProgram(new[] { "save", "dump", save }, new Dictionary<string, string> { ["DISPLAY"] = string.Empty });
        Assert.True(dump.WaitForExit(Patience), "save dump did not exit");
        Assert.True(dump.ExitCode == 0, "save dump failed: " + dump.Errors);
        return JsonDocument.Parse(dump.Output);
    }

    private static int CountOccurrences(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    /// <summary>Reads the window's interface map and clicks, presses keys and takes screenshots like a player.</summary>
    private sealed partial class WindowPlayer
    {
        private readonly string _xdotool;
        private readonly Dictionary<string, string> _env;
        private readonly string _map;
        private string _window = string.Empty;

        public WindowPlayer(string xdotool, Dictionary<string, string> env, string map)
        {
            _xdotool = xdotool;
            _env = env;
            _map = map;
        }

        /// <summary>The environment the game is started with.</summary>
        public IReadOnlyDictionary<string, string> Environment => _env;

        /// <summary>The interface map file the game writes.</summary>
        public string MapPath => _map;

        public void FindWindow() =>
            _window = Xdotool(_xdotool, _env, "search", "--sync", "--onlyvisible", "--name", "^" + DesktopHost.WindowTitle + "$").Split('\n')[0].Trim();

        /// <summary>The map as the running program wrote it last, or null while it is being replaced.</summary>
        public UiMap? ReadMap() => UiMap.TryRead(_map);

        /// <summary>Polls the map the running program writes until the condition holds.</summary>
        public UiMap WaitFor(Func<UiMap, bool> condition, TimeSpan patience, string failure, DesktopProcess game)
        {
            var clock = Stopwatch.StartNew();
            UiMap? last = null;
            while (clock.Elapsed < patience)
            {
                Assert.False(game.Exited, failure + ": the game exited.\n" + game.Output + game.Errors);
                last = UiMap.TryRead(_map) ?? last;
                if (last is not null && condition(last))
                {
                    return last;
                }

                Thread.Sleep(100); // waiting on another process, not on game time
            }

            ScreenshotOnFailure(game);
            Assert.Fail(failure + (last is null ? " (no interface map was written)" : " " + Describe(last)));
            return null!;
        }

        /// <summary>What a failed wait saw last: the frame, the focus, the tutorials and the buttons (covered ones marked).</summary>
        private static string Describe(UiMap map) =>
            $"(frame {map.Frame}, {map.RealTime:0.0} s; focus {map.Focus ?? "none"}; tutorial {map.Tutorial.Intro ?? "-"}/{map.Tutorial.Mechanic ?? "-"}; " +
            $"buttons: {string.Join(", ", map.Buttons.Select(b => b.Reachable ? b.Name : b.Name + " (covered)"))})";

        /// <summary>
        /// F12 once more before a wait fails, so the kept folder shows the window as it was; waits a little for the game
        /// to count the key, and gives up quietly where the game is gone or stuck.
        /// </summary>
        private void ScreenshotOnFailure(DesktopProcess game)
        {
            if (_window.Length == 0 || game.Exited || UiMap.TryRead(_map) is not UiMap before)
            {
                return;
            }

            using DesktopProcess keys = DesktopProcess.StartTool(_xdotool, new[] { "keydown", "--window", _window, "F12", "sleep", "0.15", "keyup", "--window", _window, "F12" }, _env);
            if (keys.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                WaitForOrNull(m => m.Counts.Keys > before.Counts.Keys, TimeSpan.FromSeconds(20));
            }
        }

        /// <summary>
        /// Waits until the game has run <paramref name="seconds"/> of its own clock and at least
        /// <paramref name="frames"/> frames past now, however slowly a busy machine runs it: a check that nothing
        /// moved, or that something had time to happen, then looks at a game that demonstrably ran.
        /// </summary>
        public UiMap RunFor(double seconds, DesktopProcess game, int frames = 10)
        {
            UiMap from = WaitFor(_ => true, Patience, "no interface map", game);
            return WaitFor(
                m => m.Frame >= from.Frame + frames && m.RealTime >= from.RealTime + seconds,
                LongPatience,
                $"the game did not run {seconds} s and {frames} frames past frame {from.Frame}",
                game);
        }

        /// <summary>
        /// Waits until a button stands still, reachable and pressable: two maps at least three frames apart show it at
        /// the same place (a panel sliding in has stopped). Returns the later map and the button in it.
        /// </summary>
        public (UiMap Map, UiElement Button) WaitUntilStill(Func<UiMap, UiElement?> find, string what, DesktopProcess game)
        {
            UiElement? seen = null;
            int since = 0;
            UiMap map = WaitFor(
                m =>
                {
                    if (find(m) is not { Reachable: true, Interactable: true } now)
                    {
                        seen = null;
                        return false;
                    }

                    if (seen is null || (seen.X, seen.Y) != (now.X, now.Y))
                    {
                        (seen, since) = (now, m.Frame);
                        return false;
                    }

                    return m.Frame >= since + 3;
                },
                Patience,
                $"{what} never stood still",
                game);
            return (map, find(map)!);
        }

        /// <summary>Like <see cref="WaitFor"/>, but reports a miss instead of failing.</summary>
        public bool WaitForOrNull(Func<UiMap, bool> condition, TimeSpan patience)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < patience)
            {
                if (UiMap.TryRead(_map) is UiMap m && condition(m))
                {
                    return true;
                }

                Thread.Sleep(100); // waiting on another process, not on game time
            }

            return false;
        }

        /// <summary>
        /// Waits until nothing covers the element (the loading cover, a panel opening), then presses and releases
        /// with a pause between, since the window polls the mouse once a frame.
        /// </summary>
        public void Click(UiElement element, DesktopProcess game)
        {
            UiElement at = WaitFor(m => m.Buttons.FirstOrDefault(b => b.Path == element.Path) is { Reachable: true }, Patience, $"{element.Name} stayed covered", game)
                .Buttons.First(b => b.Path == element.Path);
            string x = at.X.ToString(CultureInfo.InvariantCulture), y = at.Y.ToString(CultureInfo.InvariantCulture);
            Xdotool(_xdotool, _env, "mousemove", "--window", _window, x, y, "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.3");
        }

        /// <summary>Runs xdotool with these arguments against the game's window.</summary>
        public void Run(params string[] args) => Xdotool(_xdotool, _env, args);

        public string Window => _window;

        /// <summary>Presses and releases at a window position (a tap on the world rather than on a button).</summary>
        public void ClickAt(int x, int y) =>
            Xdotool(_xdotool, _env, "mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.2");

        /// <summary>F12, then waits until the game has counted the key: it saves the picture in the frame that counts it.</summary>
        public void Screenshot()
        {
            int keys = UiMap.TryRead(_map)?.Counts.Keys ?? int.MaxValue;
            Xdotool(_xdotool, _env, "keydown", "--window", _window, "F12", "sleep", "0.15", "keyup", "--window", _window, "F12", "sleep", "0.2");
            if (keys != int.MaxValue)
            {
                WaitForOrNull(m => m.Counts.Keys > keys, LongPatience);
            }
        }

        /// <summary>
        /// Ctrl+Q. The window is gone as soon as the game quits, so the releases go to the display, not to the window:
        /// xdotool stops at a key it cannot send to a window that is gone, and a Ctrl it never let go stays held on the
        /// display for the next start, whose Ctrl+Q then reaches it as a plain Q.
        /// </summary>
        public void Quit() =>
            SendUntilGone("the quit keys", "keydown", "--window", _window, "ctrl", "sleep", "0.05", "keydown", "--window", _window, "q", "sleep", "0.15", "keyup", "q", "keyup", "ctrl");

        /// <summary>A key that closes the window (Escape in a replay): its release goes to the display, as in <see cref="Quit"/>.</summary>
        public void PressToClose(string key) =>
            SendUntilGone(key, "keydown", "--window", _window, key, "sleep", "0.1", "keyup", key);

        private void SendUntilGone(string what, params string[] args)
        {
            using DesktopProcess run = DesktopProcess.StartTool(_xdotool, args, _env);
            Assert.True(run.WaitForExit(Patience), $"xdotool did not finish {what}");
        }

        /// <summary>Copies the pictures the game took next to the test assembly, so a person can look at them after the run.</summary>
        public void KeepScreenshots(string dataFolder, string name)
        {
            string from = Path.Combine(dataFolder, "screenshots");
            var clock = Stopwatch.StartNew();
            while (!(Directory.Exists(from) && Directory.GetFiles(from, "*.png").Length >= 4) && clock.Elapsed < Patience)
            {
                Thread.Sleep(100); // waiting for the game to write the last picture, not timing it
            }

            Assert.True(Directory.Exists(from) && Directory.GetFiles(from, "*.png").Length >= 4, "the game did not keep its screenshots");
            string to = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
            Directory.CreateDirectory(to);
            foreach (string png in Directory.GetFiles(from, "*.png"))
            {
                Assert.True(ColourCount(PngImage.Read(png)) > 100, $"{Path.GetFileName(png)} is nearly blank");
                File.Copy(png, Path.Combine(to, Path.GetFileName(png)), overwrite: true);
            }
        }
    }

    private sealed record UiElement(string Path, int X, int Y, bool Interactable, bool Reachable, string Value, int W = 0, int H = 0, bool Overflows = false, bool MissingGlyph = false)
    {
        public string Name => Path[(Path.LastIndexOf('/') + 1)..];
    }

    private sealed record UiMap(float TimeScale, IReadOnlyList<UiElement> Buttons, IReadOnlyList<UiElement> Texts, int Width = 0, int Height = 0)
    {
        /// <summary>Frames the game has drawn, and the seconds its unscaled clock has run, when the map was written.</summary>
        public int Frame { get; init; }

        public double RealTime { get; init; }

        /// <summary>Left-button presses, key presses and floor taps the game has received.</summary>
        public (int Pointer, int Keys, int Floor) Counts { get; init; }

        /// <summary>The camera's position (x, y, z), when the game scene has a camera.</summary>
        public float[]? Camera { get; init; }

        /// <summary>Parts put on cars, and of those the ones that fell from a drop.</summary>
        public (long Placed, long Dropped) Parts { get; init; }

        /// <summary>The step of the running introductory tutorial and the state of the mechanic tutorial, when there is one.</summary>
        public (string? Intro, string? Mechanic) Tutorial { get; init; }

        /// <summary>Path of the button the focus ring is drawn around, or null while no ring shows.</summary>
        public string? Focus { get; init; }

        public static UiMap? TryRead(string path)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                JsonElement root = doc.RootElement;
                static UiElement Read(JsonElement e) => new(
                    e.GetProperty("path").GetString()!,
                    (int)e.GetProperty("x").GetDouble(),
                    (int)e.GetProperty("y").GetDouble(),
                    e.TryGetProperty("interactable", out JsonElement i) && i.GetBoolean(),
                    e.TryGetProperty("reachable", out JsonElement r) && r.GetBoolean(),
                    e.TryGetProperty("text", out JsonElement t) ? t.GetString() ?? string.Empty : string.Empty,
                    e.TryGetProperty("w", out JsonElement w) ? (int)w.GetDouble() : 0,
                    e.TryGetProperty("h", out JsonElement h) ? (int)h.GetDouble() : 0,
                    e.TryGetProperty("overflows", out JsonElement o) && o.GetBoolean(),
                    e.TryGetProperty("missingGlyph", out JsonElement g) && g.GetBoolean());
                static int Count(JsonElement root, string name) => root.TryGetProperty(name, out JsonElement n) ? n.GetInt32() : 0;
                return new UiMap(
                    (float)root.GetProperty("timeScale").GetDouble(),
                    root.GetProperty("buttons").EnumerateArray().Select(Read).ToList(),
                    root.GetProperty("texts").EnumerateArray().Select(Read).ToList(),
                    root.TryGetProperty("width", out JsonElement width) ? width.GetInt32() : 0,
                    root.TryGetProperty("height", out JsonElement height) ? height.GetInt32() : 0)
                {
                    Frame = Count(root, "frame"),
                    RealTime = root.TryGetProperty("realTime", out JsonElement rt) ? rt.GetDouble() : 0,
                    Counts = (Count(root, "pointerDowns"), Count(root, "keyDowns"), Count(root, "floorTaps")),
                    Camera = root.TryGetProperty("camera", out JsonElement c) ? new[] { "x", "y", "z" }.Select(k => (float)c.GetProperty(k).GetDouble()).ToArray() : null,
                    Parts = (Count(root, "partsPlaced"), Count(root, "partsDropped")),
                    Focus = root.TryGetProperty("focus", out JsonElement f) ? f.GetString() : null,
                    Tutorial = (root.TryGetProperty("introTutorial", out JsonElement it) ? it.GetString() : null, root.TryGetProperty("mechanicTutorial", out JsonElement mt) ? mt.GetString() : null),
                };
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException)
            {
                return null; // being replaced right now, or not written yet
            }
        }

        public UiElement? Button(string name) => Buttons.FirstOrDefault(b => b.Name == name);

        public UiElement? Button(string under, string name) => Buttons.FirstOrDefault(b => b.Name == name && b.Path.Contains(under, StringComparison.Ordinal));

        public UiElement? Text(string name) => Texts.FirstOrDefault(t => t.Name == name);

        public UiElement? Text(string under, string name) => Texts.FirstOrDefault(t => t.Name == name && t.Path.Contains(under, StringComparison.Ordinal));

        public string? TextUnder(string under, string button) =>
            Texts.FirstOrDefault(t => t.Path.Contains(under, StringComparison.Ordinal) && t.Path.Contains(button, StringComparison.Ordinal) && t.Value.Any(char.IsDigit))?.Value;
    }
}
