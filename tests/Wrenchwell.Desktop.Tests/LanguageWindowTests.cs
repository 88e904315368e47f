using System.Globalization;
using Wrenchwell.Core;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The second language and the largest text size in the real window: a German system starts the game in German
/// (the language is chosen on the first start of the program, not of the workshop),
/// the settings make the texts 150 % large at once, and no label reaches out of its box or shows a character the
/// font lacks; the language button then turns the workshop back to English.
/// </summary>
public sealed partial class DesktopProgramTests
{
    [SkippableTheory]
    [Trait("Category", "Window")]
    [MemberData(nameof(WindowShapes))]
    public void In_German_at_the_largest_text_size_every_label_keeps_to_its_box(int width, int height)
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true, screen: "2048x1280x24");
        string name = $"german-{width}x{height}";
        string map = Path.Combine(_folder, name + "-ui-map.json");
        var env = new Dictionary<string, string>
        {
            ["DISPLAY"] = display!.Name,
            ["WRENCHWELL_UI_MAP"] = map,
            ["LANG"] = "de_DE.UTF-8",
            ["LC_ALL"] = "de_DE.UTF-8",
        };
        var player = new WindowPlayer(VirtualDisplay.FindTool("xdotool")!, env, map);
        string data = Path.Combine(_folder, name);

        // A workshop under way, so the introduction (which starts only on a brand-new game) stays out of the screens.
        WriteWorkshopUnderWay(data);

        using DesktopProcess game = DesktopProcess.StartProgram(["--data-dir", data, "--msaa", "off", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)], env);

        // A first start on a German system speaks German.
        UiMap screen = player.WaitFor(m => m.Text("WorkersCard", "Title")?.Value == "Arbeiter" && m.Width == width, LongPatience, "the game did not start in German", game);
        player.FindWindow();
        AssertLabelsFit(screen, "the game screen at 100 %");

        // The settings: the text size goes 100 → 125 → 150 %, shown at once.
        screen = OpenSettings(player, game, findWindow: false);
        Assert.Equal("Textgröße: 100 %", SettingsLabel(screen, "TextSizeButton"));
        foreach (string size in new[] { "125", "150" })
        {
            string before = SettingsLabel(screen, "TextSizeButton")!;
            PressOnce(player, game, "TextSizeButton", m => SettingsLabel(m, "TextSizeButton") != before);
            screen = player.WaitFor(m => SettingsLabel(m, "TextSizeButton") == $"Textgröße: {size} %", Patience, $"the text size did not become {size} %", game);
        }

        player.Screenshot();
        AssertLabelsFit(screen, "the settings at 150 %");

        player.Click(screen.Button("Settings", "CloseButton")!, game);
        screen = player.WaitFor(m => m.Button("SettingsButton") is { Reachable: true } && m.Button("TextSizeButton") is null, Patience, "the settings did not close", game);
        player.Screenshot();
        AssertLabelsFit(screen, "the game screen at 150 %");

        // The language button rebuilds the workshop in English without a restart.
        screen = OpenSettings(player, game, findWindow: false);
        Assert.Equal("Sprache: Deutsch", SettingsLabel(screen, "LanguageButton"));
        PressOnce(player, game, "LanguageButton", m => SettingsLabel(m, "LanguageButton") != "Sprache: Deutsch");
        screen = player.WaitFor(m => m.Text("WorkersCard", "Title")?.Value == "Workers", LongPatience, "the language button did not switch to English", game);
        AssertLabelsFit(screen, "the game screen in English at 150 %");
        screen = OpenSettings(player, game, findWindow: false);
        Assert.Equal("Language: English", SettingsLabel(screen, "LanguageButton"));
        Assert.Equal("Text size: 150%", SettingsLabel(screen, "TextSizeButton"));

        QuitAndKeep(player, game, data, name, 2);
    }

    /// <summary>
    /// The names the designer tables give, in German at 150 %: the locations panel and the landmark shop show the
    /// places, landmarks and ornaments in German, each label in its box.
    /// </summary>
    [SkippableTheory]
    [Trait("Category", "Window")]
    [MemberData(nameof(WindowShapes))]
    public void In_German_the_locations_panel_and_the_landmark_shop_show_the_tables_names_in_their_boxes(int width, int height)
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true, screen: "2048x1280x24");
        string name = $"german-names-{width}x{height}";
        string map = Path.Combine(_folder, name + "-ui-map.json");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display!.Name, ["WRENCHWELL_UI_MAP"] = map };
        var player = new WindowPlayer(VirtualDisplay.FindTool("xdotool")!, env, map);
        string data = Path.Combine(_folder, name);

        // A workshop under way, German chosen and the texts at 150 % in the preferences.
        WriteWorkshopUnderWay(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "version": 1, "ints": { "TextSize": 150 }, "strings": { "Language": "de" } }""");

        using DesktopProcess game = DesktopProcess.StartProgram(["--data-dir", data, "--msaa", "off", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)], env);

        UiMap screen = player.WaitFor(m => m.Text("WorkersCard", "Title")?.Value == "Arbeiter" && m.Width == width && m.Button("LocationsButton") is { Reachable: true }, LongPatience, "the game did not start in German", game);
        player.FindWindow();
        player.Click(screen.Button("LocationsButton")!, game);
        screen = player.WaitFor(m => m.Texts.Any(t => t.Value == "Gizeh") && m.Texts.Any(t => t.Value == "Große Pyramide") && m.Button("LandmarkShopButton") is { Reachable: true }, Patience, "the locations panel did not show the German names", game);
        player.Screenshot();
        AssertLabelsFit(screen, "the locations panel in German at 150 %");

        player.Click(screen.Button("LandmarkShopButton")!, game);
        screen = player.WaitFor(m => m.Texts.Any(t => t.Value == "Eisstand") && m.Texts.Any(t => t.Value == "Rettungsschwimmer"), Patience, "the landmark shop did not show the German names", game);
        player.Screenshot();
        AssertLabelsFit(screen, "the landmark shop in German at 150 %");

        QuitAndKeep(player, game, data, name, 2);
    }

    /// <summary>Writes a save of a workshop under way (two workers, 500 coins) into the data folder <paramref name="data"/>.</summary>
    private static void WriteWorkshopUnderWay(string data)
    {
        PlayerData save = PlayerData.GetDefaultPlayerData();
        save.locationProgressList[0].workersLevel = 2;
        save.locationProgressList[0].softCurrency = 500;
        string file = Path.Combine(data, "SaveGame", "data.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new Wrenchwell.Core.Persistence.SaveRecordWriter().Write(save).ToArray());
    }

    /// <summary>
    /// Presses a settings button once, when it stands still (a second press would step the setting on again), and
    /// waits until the screen shows the change.
    /// </summary>
    private static void PressOnce(WindowPlayer player, DesktopProcess game, string button, Func<UiMap, bool> changed)
    {
        // A pop-up the play brought up (a new car, a reward) can cover the settings: close it and open them again.
        if (!player.WaitForOrNull(m => m.Button(button) is { Reachable: true }, TimeSpan.FromSeconds(10)))
        {
            OpenSettings(player, game, findWindow: false);
        }

        (_, UiElement at) = player.WaitUntilStill(m => m.Button(button), button, game);
        player.Click(at, game);
        player.WaitFor(changed, Patience, $"{button} did nothing", game);
    }

    private static string? SettingsLabel(UiMap screen, string button) =>
        screen.Texts.FirstOrDefault(t => t.Path.Contains("/" + button + "/", StringComparison.Ordinal))?.Value;

    private static void AssertLabelsFit(UiMap screen, string where)
    {
        Assert.Contains(screen.Texts, t => t.Value.Length > 0);
        Assert.Empty(screen.Texts.Where(t => t.Overflows).Select(t => $"{t.Path} \"{t.Value}\" runs out of its box on {where}"));
        Assert.Empty(screen.Texts.Where(t => t.MissingGlyph).Select(t => $"{t.Path} \"{t.Value}\" shows a replacement glyph on {where}"));
    }
}
