/*
 * Checks the names that the designer tables refer to by key, from the files to the screen. The
 * first test looks up every key of a shipped location in both languages. Two more work in
 * temporary folders, to see which keys count as used or missing and that a key without a text is
 * still collected. The last one boots the game and compares what Shown reads from the panels
 * before and after the switch to German. It fixes the game clock through the shared start method
 * and puts it back at the end.
 */
using System.Text.Json;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Core.Texts;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Locations;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Core.Texts;

/// <summary>The texts of the designer tables: every shown name has English and German, and the screens show the chosen language.</summary>
public sealed class TableTextsTests : IDisposable
{
    /// <summary>
    /// Loaded once, at the first use, and shared by the rows of the theory. A table that fails to
    /// load fails the test that needs it, with the loader's own message.
    /// </summary>
    private static readonly Lazy<GlobalSettings> Tables = new(() => SettingsLoader.Load(SettingsLoader.ShippedContentDirectory));

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names the shipped folder explicitly, so the texts come from the same content as the tables.
    /// </summary>
    private static Dictionary<string, string> Shipped(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(GameTexts.FileOf(language, SettingsLoader.ShippedContentDirectory)))!;

    /// <summary>Each location's place and landmark as the player reads them, in English and in German.</summary>
    public static TheoryData<int, string, string, string, string> Locations => new()
    {
        { 0, "Giza", "Great Pyramid", "Gizeh", "Große Pyramide" },
        { 1, "Liberty Island", "Statue of Liberty", "Liberty Island", "Freiheitsstatue" },
        { 2, "Paris", "Eiffel Tower", "Paris", "Eiffelturm" },
        { 3, "Midtown Manhattan", "Empire State Building", "Midtown Manhattan", "Empire State Building" },
        { 4, "Washington, D.C.", "Capitol", "Washington, D.C.", "Kapitol" },
        { 5, "Yucatán", "Mayan Temple", "Yucatán", "Maya-Tempel" },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void Every_text_a_location_table_names_has_English_and_German(int number, string place, string landmark, string ort, string wahrzeichen)
    {
        Dictionary<string, string> english = Shipped("en");
        Dictionary<string, string> german = Shipped("de");
        LocationParameters location = Tables.Value.locations[number];

        // Compares place and landmark as pairs. A key without an entry throws here, before the
        // more detailed messages below.
        Assert.Equal((place, landmark), (english[location.displayName], english[location.monumentName]));
        Assert.Equal((ort, wahrzeichen), (german[location.displayName], german[location.monumentName]));
        var named = TableTexts.Named(location).ToList();
        // Two keys for the place and the landmark, then for each ornament one for its name and one
        // per level: an ornament with three levels adds four.
        Assert.Equal(2 + location.locationSettings.ornaments.Sum(o => 1 + o.levels.Count), named.Count); // no shown field names nothing
        Assert.All(named, n =>
        {
            // GetValueOrDefault turns a missing key into null, so that the message can say where
            // the key is named.
            Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault(n.Key)), $"{n.Where}: no English text for {n.Key}");
            Assert.False(string.IsNullOrWhiteSpace(german.GetValueOrDefault(n.Key)), $"{n.Where}: no German text for {n.Key}");
        });
    }

    [Fact]
    public void The_check_counts_the_keys_the_tables_name_as_used_and_names_one_no_language_has()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wrenchwell-table-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "en.json"), """{ "Level": "Level", "Landmark_egypt": "Great Pyramid", "LanguageName": "English" }""");
            File.WriteAllText(Path.Combine(folder, "de.json"), """{ "Level": "Stufe", "Landmark_egypt": "Große Pyramide", "LanguageName": "Deutsch" }""");
            var code = new HashSet<string>(["Level"], StringComparer.Ordinal);

            // Landmark_egypt is named by the tables and has a text, so it's neither unused nor
            // missing. Landmark_nowhere has none, so both languages must report it.
            IReadOnlyList<LanguageReport> reports = TextsCheck.Run(folder, code, new HashSet<string>(["Landmark_egypt", "Landmark_nowhere"], StringComparer.Ordinal));

            Assert.All(reports, r =>
            {
                Assert.Empty(r.Unused); // the table's key is used although no code names it
                Assert.Equal(["Landmark_nowhere"], r.Missing);
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_keys_named_in_a_folder_are_read_even_when_a_key_lacks_its_text()
    {
        string copy = Path.Combine(Path.GetTempPath(), "wrenchwell-table-texts-" + Guid.NewGuid().ToString("N"));
        // Works on a copy, so the shipped tables stay as they are.
        CopyFolder(SettingsLoader.ShippedContentDirectory, copy);
        try
        {
            string paris = Path.Combine(copy, "locations", "paris.json");
            // Only the capital P differs, and keys are compared exactly, so no language file has a
            // text for the new key. If the replacement found nothing to change, the first check
            // below would fail.
            File.WriteAllText(paris, File.ReadAllText(paris).Replace("\"Landmark_paris\"", "\"Landmark_Paris\"", StringComparison.Ordinal));

            IReadOnlySet<string> named = TableTexts.NamedIn(copy);

            Assert.Contains("Landmark_Paris", named);
            Assert.DoesNotContain("Landmark_paris", named);
            // A key the edit didn't touch, to show that the rest of the folder is still read.
            Assert.Contains("Ornament_Lifeguards_3", named);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void Switching_to_German_in_the_settings_shows_the_places_landmarks_and_ornaments_in_German()
    {
        try
        {
            GameTextsTests.StartTheGameInEnglish(_host);
            GameManager.Instance.currentLocationData.locationLevel = 2; // the ice-cream stand's first step is open
            Assert.Equal(("Giza", "Great Pyramid", "Statue of Liberty", "Ice-Cream Stand", "A striped ice-cream cart by the plaza"), Shown());

            SettingsMenu settings = EngineObject.FindObjectOfType<SettingsMenu>()!;
            settings.OpenSettingsMenu();
            settings.NextLanguage();
            _host.GameSeconds(0.5f);
            // The switch rebuilt the screens, so the menu has to be looked up again. It reopens by
            // itself and is closed before Shown opens other panels.
            settings = EngineObject.FindObjectOfType<SettingsMenu>()!;
            settings.CloseSettingsMenu();
            _host.GameSeconds(0.5f);

            Assert.Equal(("Gizeh", "Große Pyramide", "Freiheitsstatue", "Eisstand", "Ein gestreifter Eiswagen am Platz"), Shown());
        }
        finally
        {
            GameClock.UseDeviceClock();
        }
    }

    /// <summary>
    /// Opens the locations panel and reads the first location's place, its landmark, the second tile's landmark, then
    /// opens the landmark shop and reads its first ornament's name and next step; both panels are closed again.
    /// </summary>
    private (string Place, string Landmark, string SecondLandmark, string Ornament, string Step) Shown()
    {
        // The menu may be inactive while its panel is closed, so inactive objects are searched
        // too.
        LocationsMenu menu = EngineObject.FindObjectOfType<LocationsMenu>(includeInactive: true)!;
        menu.OpenPanel();
        _host.GameSeconds(0.5f);
        LocationsMenuElement first = menu.elements.Single(e => e.number == 0);
        LocationsMenuElement second = menu.elements.Single(e => e.number == 1);
        (string, string, string) tiles = (first.nameTxt!.text, first.landmarkTxt!.text, second.landmarkTxt!.text);
        // The texts were copied out above, so the panel can close before the next one opens.
        menu.ClosePanel();
        _host.GameSeconds(0.5f);

        LandmarkShop shop = EngineObject.FindObjectOfType<LandmarkShop>(includeInactive: true)!;
        shop.OpenPanel();
        _host.GameSeconds(0.5f);
        // The shop belongs to the current location, here the first, so its title must match the
        // landmark on the first tile.
        Assert.Equal(tiles.Item2, shop.titleTxt!.text);
        LandmarkShopItem iceCream = shop.items.Single(i => i.key == "IceCream");
        (string, string) ornament = (iceCream.nameTxt!.text, iceCream.descriptionTxt!.text);
        shop.ClosePanel();
        _host.GameSeconds(0.5f);
        return (tiles.Item1, tiles.Item2, tiles.Item3, ornament.Item1, ornament.Item2);
    }

    /// <summary>
    /// Builds the folders first, because File.Copy doesn't create them. It doesn't overwrite
    /// either, so the target has to be a new folder.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        // Needed when the source has no subfolders, as the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
