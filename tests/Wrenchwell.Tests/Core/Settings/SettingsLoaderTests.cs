/*
 * Checks the settings loader against real files written by ContentFixture, from both sides: what
 * it refuses and what it returns. A table of named faults drives one theory, in which a single
 * break must give a single problem with the right file, row and reason. Another test puts several
 * faults in one folder and expects them all from one Check call. The remaining tests load sound
 * folders and compare the resulting objects with the fixture's values, so a change to the
 * fixture's tables usually means a change here.
 */
using System.Text.Json.Nodes;
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Settings;

/// <summary>
/// Tests share no files or folders: each builds its own fixture, and the static table below holds
/// only edits that act on the fixture they are given.
/// </summary>
public class SettingsLoaderTests
{
    /// <summary>
    /// Maps a case name to the edit that breaks a valid fixture and to the pieces of text its one
    /// problem must contain. Indexes in the edits count from 0 while messages count rows from 1, so
    /// removing index 2 of the level ladder leaves level 4 in row 3. A new case must break one
    /// thing and keep the other tables sound. The overflow case shows how limits are reached:
    /// ulong.MaxValue / 5 fits by itself, but times beta's multiplier of 10 it doesn't, and the
    /// highest price allowed there is ulong.MaxValue / 10, or 1844674407370955161.
    /// </summary>
    private static readonly Dictionary<string, (Action<ContentFixture> Break, string[] Expected)> Broken = new()
    {
        // level ladder
        ["level gap"] = (f => f.Edit("levels.json", n => n["levels"]!.AsArray().RemoveAt(2)),
            ["Content/levels.json: levels row 3 (level 4): the row for level 3 is missing; expected level 3"]),
        ["levels start at 0"] = (f => f.Edit("levels.json", n => n["levels"]![0]!["level"] = 0),
            ["Content/levels.json: levels row 1 (level 0): level 0 is out of order or out of range; expected level 1"]),
        ["rows swapped"] = (f => f.Edit("levels.json", n => { n["levels"]![1]!["level"] = 3; n["levels"]![2]!["level"] = 2; }),
            ["Content/levels.json: levels row 2 (level 3): the rows are out of order: level 3 stands in row 2; expected level 2"]),
        ["level twice"] = (f => f.Edit("levels.json", n => n["levels"]![2]!["level"] = 2),
            ["Content/levels.json: levels row 3 (level 2): level 2 appears twice; expected level 3"]),
        ["level ladder empty"] = (f => f.Edit("levels.json", n => n["levels"] = new JsonArray()),
            ["Content/levels.json: levels: the ladder is empty; expected at least the row for level 1"]),
        ["zero points to level up"] = (f => f.Edit("levels.json", n => n["levels"]![1]!["pointsToLevelUp"] = 0),
            ["Content/levels.json: levels row 2 (level 2): pointsToLevelUp is 0; expected a positive number of progress points"]),
        ["level ladder one short of the landmarks"] = (f => f.Edit("levels.json", n => n["levels"]!.AsArray().RemoveAt(4)),
            ["Content/levels.json: levels: the ladder has 4 levels, but finishing every landmark takes player level 5 (the last ornament steps open at location levels alpha 3, beta 3)", "expected at least 5 levels"]),
        ["a later landmark's last step opening one level later"] = (f => f.EditSettings("beta", s => s["ornaments"]![0]!["levels"]![0]!["unlocksAtLevel"] = 4),
            ["Content/levels.json: levels: the ladder has 5 levels, but finishing every landmark takes player level 6", "beta 4"]),
        ["a location opening at a player level the ladder leaves no room after"] = (f => f.Edit("locations/beta.json", n => { n["unlockOnPreviousBuildingComplete"] = false; n["unlocksAtLevel"] = 4; }),
            ["Content/levels.json: levels: the ladder has 5 levels, but finishing every landmark takes player level 6"]),

        // locations
        ["location number not its index"] = (f => f.Edit("locations/beta.json", n => n["number"] = 0),
            ["Content/locations/beta.json: number: is 0; expected 1 (its place in the locations of Content/settings.json)"]),
        ["empty monument name"] = (f => f.Edit("locations/alpha.json", n => n["monumentName"] = " "),
            ["Content/locations/alpha.json: monumentName: is empty"]),
        ["negative unlock level"] = (f => f.Edit("locations/beta.json", n => n["unlocksAtLevel"] = -1),
            ["Content/locations/beta.json: unlocksAtLevel: is negative (-1)"]),
        ["zero multiplier"] = (f => f.EditSettings("alpha", s => s["multiplier"] = 0),
            ["Content/locations/alpha.json: locationSettings.multiplier: is 0, not positive; expected a whole number from 1 to 17895"]),
        ["negative multiplier"] = (f => f.EditSettings("beta", s => s["multiplier"] = -3),
            ["Content/locations/beta.json: locationSettings.multiplier: is -3, not positive"]),
        ["multiplier beyond the offline earnings range"] = (f => f.EditSettings("beta", s => s["multiplier"] = 20000),
            ["Content/locations/beta.json: locationSettings.multiplier: is 20000, above 17895", "expected at most 17895"]),
        ["location without a landmark"] = (f => f.EditSettings("beta", s => s["ornaments"] = new JsonArray()),
            ["Content/locations/beta.json: locationSettings.ornaments: is empty, so the location has no landmark to build; expected the landmark's kinds (IceCream, Palm,"]),

        // upgrade ladders
        ["workers ladder misnumbered"] = (f => f.EditSettings("alpha", s => s["workersLevels"]![1]!["level"] = 3),
            ["Content/locations/alpha.json: workersLevels row 2 (level 3): level 3 appears twice; expected level 2"]),
        ["speed ladder misnumbered"] = (f => f.EditSettings("beta", s => s["speedLevels"]![0]!["level"] = 2),
            ["Content/locations/beta.json: speedLevels row 1 (level 2): level 2 appears twice; expected level 1"]),
        ["empty speed ladder"] = (f => f.EditSettings("alpha", s => s["speedLevels"] = new JsonArray()),
            ["Content/locations/alpha.json: speedLevels: the ladder is empty"]),
        ["empty profit ladder"] = (f => f.EditSettings("alpha", s => s["profitLevels"] = new JsonArray()),
            ["Content/locations/alpha.json: profitLevels: the ladder is empty"]),
        ["null ladder row"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![1] = null),
            ["Content/locations/alpha.json: profitLevels row 2: row is null; expected a row for level 2"]),
        ["workers decrease"] = (f => f.EditSettings("beta", s => s["workersLevels"]![2]!["workersAmount"] = 1),
            ["Content/locations/beta.json: workersLevels row 3 (level 3): workersAmount 1 is below the previous level's 2; expected at least 2"]),
        ["negative workers"] = (f => f.EditSettings("alpha", s => s["workersLevels"]![0]!["workersAmount"] = -1),
            ["Content/locations/alpha.json: workersLevels row 1 (level 1): workersAmount must not be negative, found -1"]),
        ["zero speed"] = (f => f.EditSettings("alpha", s => s["speedLevels"]![2]!["speed"] = 0),
            ["Content/locations/alpha.json: speedLevels row 3 (level 3): speed must be a positive number, found 0"]),
        ["zero income"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![0]!["income"] = 0),
            ["Content/locations/alpha.json: profitLevels row 1 (level 1): income must be positive, found 0"]),
        ["income without room for boosts"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![2]!["income"] = int.MaxValue),
            ["Content/locations/alpha.json: profitLevels row 3 (level 3): income 2147483647 is above 134217727"]),
        ["price overflows with the multiplier"] = (f => f.EditSettings("beta", s => s["profitLevels"]![1]!["nextLevelPrice"] = ulong.MaxValue / 5),
            ["Content/locations/beta.json: profitLevels row 2 (level 2): nextLevelPrice 3689348814741910323 × multiplier 10 does not fit 64 bits; expected at most 1844674407370955161"]),
        ["free upgrade"] = (f => f.EditSettings("alpha", s => s["speedLevels"]![1]!["nextLevelPrice"] = 0),
            ["Content/locations/alpha.json: speedLevels row 2 (level 2): nextLevelPrice is 0, so this upgrade would be free; expected a price above 0"]),

        // idle rules
        ["unknown offline rule"] = (f => f.EditSettings("alpha", s => s["idleRules"] = new JsonObject { ["offline"] = "generous" }),
            ["Content/locations/alpha.json: line 1, locationSettings.idleRules.offline: offline holds a value of the wrong kind; expected one of Flat, Income"]),
        ["offline share above the whole"] = (f => f.EditSettings("beta", s => s["idleRules"] = new JsonObject { ["offline"] = "income", ["offlineShare"] = 1.5 }),
            ["Content/locations/beta.json: locationSettings.idleRules.offlineShare: is 1.5; expected a share above 0 and at most 1"]),
        ["offline cap of no minutes"] = (f => f.EditSettings("beta", s => s["idleRules"] = new JsonObject { ["offlineCapMinutes"] = 0 }),
            ["Content/locations/beta.json: locationSettings.idleRules.offlineCapMinutes: is 0; expected minutes from 1 to 10080 (a week)"]),

        // ornaments and skins
        ["ornament name used twice"] = (f => f.EditSettings("alpha", s => s["ornaments"]![1]!["ornamentName"] = "Palm"),
            ["Content/locations/alpha.json: ornaments row 2 (Palm): ornamentName is used twice"]),
        ["ornament levels misnumbered"] = (f => f.EditSettings("beta", s => s["ornaments"]![1]!["levels"]![1]!["level"] = 3),
            ["Content/locations/beta.json: ornaments row 2 (Bar) levels row 2 (level 3): the row for level 2 is missing; expected level 2"]),
        ["free ornament bought with coins"] = (f => f.EditSettings("beta", s => s["ornaments"]![1]!["levels"]![0]!["nextLevelPrice"] = 0),
            ["Content/locations/beta.json: ornaments row 2 (Bar) levels row 1 (level 1): nextLevelPrice is 0, so this step would be free"]),
        ["skin number not its index"] = (f => f.Edit("skins.json", n => n["skins"]![1]!["number"] = 5),
            ["Content/skins.json: skins row 2 (number 5): number is 5; expected number 1"]),
        ["undefined rarity"] = (f => f.Edit("skins.json", n => n["skins"]![0]!["rarity"] = 7),
            ["Content/skins.json: skins row 1 (number 0): rarity 7 is not Common, Epic or Rare"]),
        ["unknown rarity name"] = (f => f.Edit("skins.json", n => n["skins"]![2]!["rarity"] = "Legendary"),
            ["Content/skins.json: skins row 3, line 1: rarity holds a value of the wrong kind; expected one of Common, Epic, Rare"]),

        // text keys the tables name: each needs an English text in the same Content folder's texts
        ["landmark key without a text"] = (f => f.Edit("locations/beta.json", n => n["monumentName"] = "Landmark_gamma"),
            ["Content/locations/beta.json: monumentName: names the text key \"Landmark_gamma\", which texts/en.json has no text for; expected a key of texts/en.json"]),
        ["place name key with an empty text"] = (f => f.Edit("texts/en.json", n => n["Location_alpha"] = " "),
            ["Content/locations/alpha.json: displayName: names the text key \"Location_alpha\", which texts/en.json has no text for"]),
        ["ornament name key without a text"] = (f => f.EditSettings("alpha", s => s["ornaments"]![0]!["ornamentDisplayName"] = "Ornament_Palms"),
            ["Content/locations/alpha.json: ornaments row 1 (Palm) ornamentDisplayName: names the text key \"Ornament_Palms\""]),
        ["ornament description key without a text"] = (f => f.EditSettings("beta", s => s["ornaments"]![0]!["levels"]![0]!["description"] = "Ornament_Palm_2"),
            ["Content/locations/beta.json: ornaments row 1 (Palm) levels row 1 (level 1) description: names the text key \"Ornament_Palm_2\""]),
        ["no English texts"] = (f => f.Files.Remove("texts/en.json"),
            ["Content/texts/en.json: cannot be read, so the text keys the tables name have no texts"]),

        // files and JSON
        ["missing index"] = (f => f.Files.Remove("settings.json"),
            ["Content/settings.json: file not found"]),
        ["missing location file"] = (f => f.Files.Remove("locations/beta.json"),
            ["Content/locations/beta.json: file not found"]),
        ["no locations"] = (f => f.Edit("settings.json", n => n["locations"] = new JsonArray()),
            ["Content/settings.json: locations: no location file is listed"]),
        ["file outside the Content folder"] = (f => f.Edit("settings.json", n => n["locations"]![1] = "../beta.json"),
            ["Content/settings.json: locations entry 2: locations entry 2 \"../beta.json\" must be a path inside the Content folder"]),
        ["JSON syntax error"] = (f => f.Files["levels.json"] = "{ \"levels\": [\n  { \"level\": 1, \"pointsToLevelUp\": 400 }\n  { \"level\": 2 }\n] }",
            ["Content/levels.json: levels row 2, line 3: not valid JSON: ", "expected well-formed JSON"]),
        ["missing required field"] = (f => f.EditSettings("alpha", s => s["speedLevels"]![1]!.AsObject().Remove("nextLevelPrice")),
            ["Content/locations/alpha.json: speedLevels row 2, line 1: missing key 'nextLevelPrice'"]),
        ["missing scene name"] = (f => f.Edit("locations/beta.json", n => n.AsObject().Remove("sceneName")),
            ["Content/locations/beta.json: line 1: missing key 'sceneName'"]),
        ["misspelt field"] = (f => f.EditSettings("alpha", s => s["profitLevels"]![0]!["incom"] = 5),
            ["Content/locations/alpha.json: profitLevels row 1, line 1: unknown key \"incom\" (a typo?); expected one of level, nextLevelPrice, income"]),
        ["misspelt key of a location"] = (f => f.EditSettings("beta", s => { s["multiplyer"] = s["multiplier"]!.DeepClone(); }),
            ["Content/locations/beta.json: line 1, locationSettings.multiplyer: unknown key \"multiplyer\" (a typo?); expected one of multiplier, speedLevels, profitLevels, workersLevels, ornaments, idleRules"]),
        ["text where a number belongs"] = (f => f.EditSettings("beta", s => s["workersLevels"]![0]!["workersAmount"] = "three"),
            ["Content/locations/beta.json: workersLevels row 1, line 1: workersAmount holds a value of the wrong kind; expected a whole number"]),
        ["negative price"] = (f => f.EditSettings("alpha", s => s["workersLevels"]![2]!["nextLevelPrice"] = -5),
            ["Content/locations/alpha.json: workersLevels row 3, line 1: nextLevelPrice holds a value of the wrong kind; expected a whole number from 0 up"]),
        ["null ladder"] = (f => f.EditSettings("alpha", s => s["speedLevels"] = null),
            ["Content/locations/alpha.json: line 1, locationSettings.speedLevels: speedLevels is null"]),
        ["control characters in a key"] = (f => f.EditSettings("alpha", s => s["x\u001b[2J"] = 1),
            ["unknown key \"x\\u001b[2J\""]),
    };

    /// <summary>
    /// Hands the theory only the names, because strings can be serialized and shown by the test
    /// runner while delegates can't. The test looks the edit up again by name, so a new entry in
    /// the table becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> BrokenCases => new(Broken.Keys);

    /// <summary>
    /// Runs once per entry of the table. The problem count matters as much as the wording: a fault
    /// that sets off follow-up complaints fails here even if the right message is among them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_table_is_refused_naming_file_row_and_problem(string brokenCase)
    {
        (Action<ContentFixture> breakIt, string[] expected) = Broken[brokenCase];
        // Made afresh for each case, since the edit changes the fixture's files in place and would
        // otherwise leak into the next case.
        using var fixture = ContentFixture.Valid();
        // Must come before Write, which copies the texts to disk as they stand at that moment.
        breakIt(fixture);

        // Assert.Throws wants exactly this type, so a raw JSON or file exception that escapes the
        // loader fails the case. That covers the missing file and syntax error entries.
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Load(fixture.Write()));

        // Single fails on none and on several. Removing the English texts, for example, must give
        // one problem about that file and not one for each key the tables name, and the level gap
        // must not also bring a complaint about the ladder's length.
        string only = Assert.Single(error.Problems).ToString();
        // With one problem the exception's message is that problem's text and nothing more, so a
        // heading or count added to it would break this line.
        Assert.Equal(only, error.Message);
        foreach (string part in expected)
        {
            Assert.Contains(part, only, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Uses Check, which adds its findings to the caller's list and returns null, where Load
    /// throws. The five faults sit in four files, one of which can't be parsed, and that one must
    /// not keep the others from being checked.
    /// </summary>
    [Fact]
    public void One_check_names_every_fault_across_the_files()
    {
        // Starts valid, so the five edits below account for every problem in the list.
        using var fixture = ContentFixture.Valid();
        fixture.EditSettings("alpha", s => s["profitLevels"]![0]!["incom"] = 5); // a file that does not parse
        // A value fault in a file that parses, placed in the location after the unreadable one. It
        // is found only if the check carries on past alpha.
        fixture.EditSettings("beta", s => s["speedLevels"]![0]!["speed"] = 0);
        // The rows become 1, 2, 7. That is a second fault in the same file, so the check must not
        // stop at a file's first problem either.
        fixture.EditSettings("beta", s => s["workersLevels"]![2]!["level"] = 7);
        // Edited after the locations but expected first in the list, which shows that the order
        // comes from the check and not from these edits.
        fixture.Edit("levels.json", n => n["levels"]![1]!["pointsToLevelUp"] = 0);
        // The skins come last in the expected list, so this fault shows that problems in earlier
        // files don't cut the check short.
        fixture.Edit("skins.json", n => n["skins"]![0]!["skinName"] = "");
        var problems = new List<ContentProblem>();

        // The list is passed in empty, and the assertions below read it after the call.
        GlobalSettings? tables = SettingsLoader.Check(fixture.Write(), problems);

        // No tables come back when there are problems, so a caller has to test for null before
        // using the result.
        Assert.Null(tables);
        // Pins the order as well as the content: level ladder, then locations in index order, then
        // skins. The places differ in form: alpha's names a line, because its row couldn't be read
        // into an object, while the others name the level or number found in the row.
        Assert.Equal(
            [
                ("Content/levels.json", "levels row 2 (level 2)"),
                ("Content/locations/alpha.json", "profitLevels row 1, line 1"),
                ("Content/locations/beta.json", "speedLevels row 1 (level 1)"),
                ("Content/locations/beta.json", "workersLevels row 3 (level 7)"),
                ("Content/skins.json", "skins row 1 (number 0)"),
            ],
            problems.Select(p => (p.File, p.Where)));
        // The comparison above covers only file and place, so this makes sure that each problem
        // also says what is wrong.
        Assert.All(problems, p => Assert.NotEqual("", p.What));
    }

    /// <summary>
    /// Compares loaded objects with the literals in ContentFixture, so a property that is no longer
    /// read from its JSON key shows up as a wrong or default value.
    /// </summary>
    [Fact]
    public void A_valid_folder_loads_every_table_in_order()
    {
        using var fixture = ContentFixture.Valid();

        // The index is loaded with its comment and trailing comma still in place, since no edit
        // has rewritten it, so the loader must accept both.
        GlobalSettings settings = SettingsLoader.Load(fixture.Write());

        // Compared as a sequence, so the rows must also keep the order of the file.
        Assert.Equal([1, 2, 3, 4, 5], settings.levels.Select(l => l.level));
        Assert.Equal([400UL, 1500UL, 3400UL, 6700UL, 12000UL], settings.levels.Select(l => l.pointsToLevelUp));
        // Only the first row of the fixture's ladder has this key. The others leave it out and
        // still load, so it is optional.
        Assert.Equal(7UL, settings.levels[0].upgradeProfit);

        Assert.Equal([0, 1], settings.locations.Select(l => l.number));
        // Beta is the more telling one to inspect: its number, unlock flag and multiplier are 1,
        // true and 10, while alpha's number 0 and flag false would look the same if they had never
        // been read.
        LocationParameters beta = settings.locations[1];
        // One tuple compares six properties at once, so a failure shows them side by side and
        // reveals two that were swapped.
        Assert.Equal(("Location_beta", "preview_beta", "Landmark_beta", "beta", 5, true),
            (beta.displayName, beta.preview, beta.monumentName, beta.sceneName, beta.unlocksAtLevel, beta.unlockOnPreviousBuildingComplete));
        LocationSettings economy = beta.locationSettings;
        Assert.Equal(10, economy.multiplier);
        // These speeds are exact in binary floating point, so they can be compared without a
        // tolerance.
        Assert.Equal([7.5f, 8f, 8.5f], economy.speedLevels.Select(r => r.speed));
        // Beta's multiplier is 10, yet the incomes are those of the file. Loading doesn't apply
        // the multiplier.
        Assert.Equal([5, 6, 7], economy.profitLevels.Select(r => r.income));
        Assert.Equal([1, 2, 2], economy.workersLevels.Select(r => r.workersAmount));
        // The prices are unmultiplied too: 150 stays 150 and doesn't become 1500. Code that uses a
        // loaded row has to take the multiplier into account itself.
        Assert.Equal([150UL, 178UL, 212UL], economy.workersLevels.Select(r => r.nextLevelPrice));

        // Palm is used because it fills in all the ornament keys, while Bar leaves out the display
        // name, the sprites and the video flag.
        Ornament palm = economy.ornaments[0];
        Assert.Equal(("Ornament_Palm", "Palm", "palm_on", "palm_off", true), (palm.ornamentDisplayName, palm.ornamentName, palm.activeSprite, palm.inActiveSprite, palm.forVideo));
        OrnamentLevelParameters palmLevel = Assert.Single(palm.levels);
        // The boost 0.02 has no exact binary form, but the file's text and the literal 0.02f round
        // to the same float, so equality holds.
        Assert.Equal((1, 1001UL, 3, "Ornament_Palm_1", 0.02f), (palmLevel.level, palmLevel.nextLevelPrice, palmLevel.unlocksAtLevel, palmLevel.description, palmLevel.boost));

        // The third skin gives its rarity as the number 2 and the first two by name, so this
        // covers both ways of reading it, with 2 giving Rare.
        Assert.Equal([Rarity.Common, Rarity.Epic, Rarity.Rare], settings.skinAndJumpSettings.skins.Select(s => s.rarity));
        // The first skin is the only one in the fixture with an icon. The other two load without
        // the key.
        Assert.Equal("skin_0", settings.skinAndJumpSettings.skins[0].icon);
    }

    /// <summary>
    /// Covers a folder without skins, which must still load and give an empty catalogue.
    /// </summary>
    [Fact]
    public void The_skin_catalogue_is_optional()
    {
        using var fixture = ContentFixture.Valid();
        // Takes out the entry in the index, which is what makes the catalogue absent.
        fixture.Edit("settings.json", n => n.AsObject().Remove("skinAndJumpSettings"));
        // With the file gone as well, the load can succeed only if it doesn't depend on skins.json
        // being there.
        fixture.Files.Remove("skins.json");

        // Goes through GlobalSettings.Load, unlike the tests above, so that entry point is
        // exercised with a folder too.
        GlobalSettings settings = GlobalSettings.Load(fixture.Write());

        // The catalogue is an empty list and not null, so code that loops over the skins needs no
        // special case.
        Assert.Empty(settings.skinAndJumpSettings.skins);
        // Shows that the rest of the index was still read after the entry was removed.
        Assert.Equal(2, settings.locations.Count);
    }
}
