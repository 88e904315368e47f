/*
 * Checks that the settings loader reads a sound Content folder completely and refuses a damaged
 * one with a message that tells a designer where to look. Each test starts from
 * ContentFixture.Valid, changes it where needed, writes it to disk and loads the result. The
 * Broken table drives the refusals: its keys become the theory's cases, and each entry holds the
 * damage and the message parts to expect. The remaining tests compare loaded values with the
 * fixture's texts and leave out the optional skin table.
 */
using System.Text.Json.Nodes;
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Settings;

/// <summary>
/// Some edits depend on the fixture's numbers. The overflowing price, a fifth of the 64-bit top, is
/// refused in beta because its multiplier of 10 makes it twice the top; alpha's multiplier of 1
/// would let it fit. The worker decrease sets row 3 to 1 because row 2 has 2. Changing those values
/// in ContentFixture can therefore make a case here load without an error.
/// </summary>
public class SettingsLoaderTests
{
    private static readonly Dictionary<string, (Action<ContentFixture> Break, string[] Expected)> Broken = new()
    {
        // level ladder
        ["level gap"] = (f => f.Edit("levels.json", n => n["levels"]![2]!["level"] = 4),
            ["Content/levels.json: levels row 3 (level 4): expected level 3"]),
        ["levels start at 0"] = (f => f.Edit("levels.json", n => n["levels"]![0]!["level"] = 0),
            ["Content/levels.json: levels row 1 (level 0): expected level 1"]),
        ["level ladder empty"] = (f => f.Edit("levels.json", n => n["levels"] = new JsonArray()),
            ["Content/levels.json: levels is empty"]),
        ["zero points to level up"] = (f => f.Edit("levels.json", n => n["levels"]![1]!["pointsToLevelUp"] = 0),
            ["Content/levels.json: levels row 2 (level 2): pointsToLevelUp must be positive"]),

        // locations
        ["location number not its index"] = (f => f.Edit("locations/beta.json", n => n["number"] = 0),
            ["Content/locations/beta.json: number is 0, expected 1 (its place in the locations of Content/settings.json)"]),
        ["empty monument name"] = (f => f.Edit("locations/alpha.json", n => n["monumentName"] = " "),
            ["Content/locations/alpha.json: monumentName is empty"]),
        ["negative unlock level"] = (f => f.Edit("locations/beta.json", n => n["unlocksAtLevel"] = -1),
            ["Content/locations/beta.json: unlocksAtLevel must not be negative, found -1"]),
        ["zero multiplier"] = (f => f.EditSettings("alpha", s => s["multiplier"] = 0),
            ["Content/locations/alpha.json: multiplier must be positive, found 0"]),
        ["negative multiplier"] = (f => f.EditSettings("beta", s => s["multiplier"] = -3),
            ["Content/locations/beta.json: multiplier must be positive, found -3"]),
        ["multiplier beyond the offline earnings range"] = (f => f.EditSettings("beta", s => s["multiplier"] = 20000),
            ["Content/locations/beta.json: multiplier 20000 is above 17895"]),

        // upgrade ladders
        ["workers ladder misnumbered"] = (f => f.EditSettings("alpha", s => s["workersLevels"]![1]!["level"] = 3),
            ["Content/locations/alpha.json: workersLevels row 2 (level 3): expected level 2"]),
        ["speed ladder misnumbered"] = (f => f.EditSettings("beta", s => s["speedLevels"]![0]!["level"] = 2),
            ["Content/locations/beta.json: speedLevels row 1 (level 2): expected level 1"]),
        ["empty speed ladder"] = (f => f.EditSettings("alpha", s => s["speedLevels"] = new JsonArray()),
            ["Content/locations/alpha.json: speedLevels is empty"]),
        ["empty profit ladder"] = (f => f.EditSettings("alpha", s => s["profitLevels"] = new JsonArray()),
            ["Content/locations/alpha.json: profitLevels is empty"]),
        ["null ladder row"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![1] = null),
            ["Content/locations/alpha.json: profitLevels row 2: row is null"]),
        ["workers decrease"] = (f => f.EditSettings("beta", s => s["workersLevels"]![2]!["workersAmount"] = 1),
            ["Content/locations/beta.json: workersLevels row 3 (level 3): workersAmount 1 is below the previous level's 2"]),
        ["negative workers"] = (f => f.EditSettings("alpha", s => s["workersLevels"]![0]!["workersAmount"] = -1),
            ["Content/locations/alpha.json: workersLevels row 1 (level 1): workersAmount must not be negative, found -1"]),
        ["zero speed"] = (f => f.EditSettings("alpha", s => s["speedLevels"]![2]!["speed"] = 0),
            ["Content/locations/alpha.json: speedLevels row 3 (level 3): speed must be a positive number, found 0"]),
        ["zero income"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![0]!["income"] = 0),
            ["Content/locations/alpha.json: profitLevels row 1 (level 1): income must be positive, found 0"]),
        ["income without room for boosts"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![2]!["income"] = int.MaxValue),
            ["Content/locations/alpha.json: profitLevels row 3 (level 3): income 2147483647 is above 134217727"]),
        ["price overflows with the multiplier"] = (f => f.EditSettings("beta", s => s["profitLevels"]![1]!["nextLevelPrice"] = ulong.MaxValue / 5),
            ["Content/locations/beta.json: profitLevels row 2 (level 2): nextLevelPrice 3689348814741910323 × multiplier 10 does not fit 64 bits"]),

        // ornaments and skins
        ["ornament name used twice"] = (f => f.EditSettings("alpha", s => s["ornaments"]![1]!["ornamentName"] = "Palm"),
            ["Content/locations/alpha.json: ornaments row 2 (Palm): ornamentName is used twice"]),
        ["ornament levels misnumbered"] = (f => f.EditSettings("beta", s => s["ornaments"]![1]!["levels"]![1]!["level"] = 3),
            ["Content/locations/beta.json: ornaments row 2 (Bar) levels row 2 (level 3): expected level 2"]),
        ["skin number not its index"] = (f => f.Edit("skins.json", n => n["skins"]![1]!["number"] = 5),
            ["Content/skins.json: skins row 2 (number 5): expected number 1"]),
        ["undefined rarity"] = (f => f.Edit("skins.json", n => n["skins"]![0]!["rarity"] = 7),
            ["Content/skins.json: skins row 1 (number 0): rarity 7 is not Common, Epic or Rare"]),
        ["unknown rarity name"] = (f => f.Edit("skins.json", n => n["skins"]![2]!["rarity"] = "Legendary"),
            ["Content/skins.json: skins row 3: ", "(line "]),

        // files and JSON
        ["missing index"] = (f => f.Files.Remove("settings.json"),
            ["Content/settings.json: file not found"]),
        ["missing location file"] = (f => f.Files.Remove("locations/beta.json"),
            ["Content/locations/beta.json: file not found"]),
        ["no locations"] = (f => f.Edit("settings.json", n => n["locations"] = new JsonArray()),
            ["Content/settings.json: locations is empty"]),
        ["file outside the Content folder"] = (f => f.Edit("settings.json", n => n["locations"]![1] = "../beta.json"),
            ["Content/settings.json: locations entry 2 \"../beta.json\" must be a path inside the Content folder"]),
        ["JSON syntax error"] = (f => f.Files["levels.json"] = "{ \"levels\": [\n  { \"level\": 1, \"pointsToLevelUp\": 400 }\n  { \"level\": 2 }\n] }",
            ["Content/levels.json: ", "(line 3"]),
        ["missing required field"] = (f => f.EditSettings("alpha", s => s["speedLevels"]![1]!.AsObject().Remove("nextLevelPrice")),
            ["Content/locations/alpha.json: speedLevels row 2: ", "nextLevelPrice"]),
        ["missing scene name"] = (f => f.Edit("locations/beta.json", n => n.AsObject().Remove("sceneName")),
            ["Content/locations/beta.json: ", "sceneName"]),
        ["misspelt field"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![0]!["incom"] = 5),
            ["Content/locations/alpha.json: profitLevels row 1: ", "'incom'"]),
        ["text where a number belongs"] = (f => f.EditSettings("beta", s => s["workersLevels"]![0]!["workersAmount"] = "three"),
            ["Content/locations/beta.json: workersLevels row 1: ", "workersAmount"]),
        ["negative price"] = (f => f.EditSettings("alpha", s => s["workersLevels"]![2]!["nextLevelPrice"] = -5),
            ["Content/locations/alpha.json: workersLevels row 3: ", "nextLevelPrice"]),
        ["null ladder"] = (f => f.EditSettings("alpha", s => s["speedLevels"] = null),
            ["Content/locations/alpha.json: ", "speedLevels"]),
    };

    /// <summary>
    /// Hands out only the names, which show up readably in the test list; the delegates stay in
    /// Broken and are looked up by name. A new entry there becomes a case without further changes.
    /// </summary>
    public static TheoryData<string> BrokenCases => new(Broken.Keys);

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_table_is_refused_naming_file_row_and_problem(string brokenCase)
    {
        (Action<ContentFixture> breakIt, string[] expected) = Broken[brokenCase];
        // A fresh fixture for each case keeps one case's damage out of the next, so the message
        // comes from a single fault.
        using var fixture = ContentFixture.Valid();
        breakIt(fixture);

        // Assert.Throws accepts this exact type only, so a raw JSON or file exception that escapes
        // the loader fails the case.
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(fixture.Write()));

        // Each part must occur, in any order and with exact case. Other text in the message is not
        // checked, so wording can be added around the parts.
        foreach (string part in expected)
        {
            Assert.Contains(part, error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_valid_folder_loads_every_table_in_order()
    {
        using var fixture = ContentFixture.Valid();

        // The index is loaded as Valid wrote it, so this also covers its comment and trailing
        // comma.
        GlobalSettings settings = SettingsLoader.Load(fixture.Write());

        Assert.Equal([1, 2, 3], settings.levels.Select(l => l.level));
        Assert.Equal([400UL, 1500UL, 3400UL], settings.levels.Select(l => l.pointsToLevelUp));
        // Only the first level row sets upgradeProfit; the other two leave it out and still load.
        Assert.Equal(7UL, settings.levels[0].upgradeProfit);

        // The order follows the list in settings.json, and each number must equal its index there.
        Assert.Equal([0, 1], settings.locations.Select(l => l.number));
        // Beta is compared rather than alpha because it has the higher unlock level, 5, and the
        // only true unlockOnPreviousBuildingComplete, so values taken from the wrong location
        // would show.
        LocationParameters beta = settings.locations[1];
        Assert.Equal(("beta town", "preview_beta", "Eiffel Tower", "beta", 5, true),
            (beta.displayName, beta.preview, beta.monumentName, beta.sceneName, beta.unlocksAtLevel, beta.unlockOnPreviousBuildingComplete));
        LocationSettings economy = beta.locationSettings;
        Assert.Equal(10, economy.multiplier);
        Assert.Equal([7.5f, 8f, 8.5f], economy.speedLevels.Select(r => r.speed));
        Assert.Equal([5, 6, 7], economy.profitLevels.Select(r => r.income));
        // The repeated 2 must load: a level may keep the previous number of workers.
        Assert.Equal([1, 2, 2], economy.workersLevels.Select(r => r.workersAmount));
        Assert.Equal([150UL, 178UL, 212UL], economy.workersLevels.Select(r => r.nextLevelPrice));

        Ornament palm = economy.ornaments[0];
        Assert.Equal(("Palms", "Palm", "palm_on", "palm_off", true), (palm.ornamentDisplayName, palm.ornamentName, palm.activeSprite, palm.inActiveSprite, palm.forVideo));
        OrnamentLevelParameters palmLevel = Assert.Single(palm.levels);
        // The boost is compared exactly, which works because the JSON text 0.02 and the literal
        // 0.02f both become the nearest 32-bit float.
        Assert.Equal((1, 1001UL, 3, "+2% profit", 0.02f), (palmLevel.level, palmLevel.nextLevelPrice, palmLevel.unlocksAtLevel, palmLevel.description, palmLevel.boost));

        // The third skin gives its rarity as the number 2, which has to arrive as Rare.
        Assert.Equal([Rarity.Common, Rarity.Epic, Rarity.Rare], settings.skinAndJumpSettings.skins.Select(s => s.rarity));
        Assert.Equal("skin_0", settings.skinAndJumpSettings.skins[0].icon);
    }

    [Fact]
    public void The_skin_catalogue_is_optional()
    {
        using var fixture = ContentFixture.Valid();
        // Both the reference and the file go. With the reference left in place, the index would
        // name a table that is not there.
        fixture.Edit("settings.json", n => n.AsObject().Remove("skinAndJumpSettings"));
        fixture.Files.Remove("skins.json");

        // Goes through GlobalSettings.Load, where the other tests here call SettingsLoader.Load.
        GlobalSettings settings = GlobalSettings.Load(fixture.Write());

        // Without the table the catalogue is an empty list and not null, so code that loops over
        // the skins needs no special case.
        Assert.Empty(settings.skinAndJumpSettings.skins);
        Assert.Equal(2, settings.locations.Count);
    }
}
