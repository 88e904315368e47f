/*
 * Builds a complete set of content tables in memory and writes it to a temp folder of its own, so
 * a loader can be run on real files. The order of use is Valid, then edits to Files (directly or
 * through Edit and EditSettings), then Write, then the load, and finally Dispose, which removes
 * the folder. Edits made after Write don't reach the disk until Write is called again.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wrenchwell.Tests.Core.Settings;

/// <summary>
/// A small, valid set of designer tables (two locations, three-row upgrade ladders, a level ladder just long enough for
/// both landmarks: each opens its last ornament at location level 3) and the English texts their keys name,
/// that a test can break before writing it to a temp "Content" folder.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// The index text in Valid holds a comment and a trailing comma, which JsonNode.Parse rejects
    /// by default, so Edit couldn't open it without these options.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The new Guid gives each fixture a separate folder, so tests running in parallel don't
    /// overwrite or delete each other's files.
    /// </summary>
    private readonly string baseDir = Path.Combine(Path.GetTempPath(), "wrenchwell-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Private, so outside code gets a fixture from Valid and starts with a full set of files.
    /// </summary>
    private ContentFixture()
    {
    }

    /// <summary>File texts by path relative to the Content folder.</summary>
    public Dictionary<string, string> Files { get; } = new();

    public string ContentDir => Path.Combine(baseDir, "Content");

    /// <summary>
    /// The tables depend on each other, so a change here can upset many tests. The five-level
    /// ladder is the shortest accepted: alpha takes player levels 1 to 3, finishing it opens beta,
    /// and beta's own level 3 comes two levels later, at 5.
    /// </summary>
    public static ContentFixture Valid()
    {
        var fixture = new ContentFixture();
        fixture.Files["settings.json"] = """
            {
              // which files hold the tables
              "levels": "levels.json",
              "locations": [ "locations/alpha.json", "locations/beta.json", ],
              "skinAndJumpSettings": "skins.json"
            }
            """;
        fixture.Files["levels.json"] = """
            { "levels": [
              { "level": 1, "pointsToLevelUp": 400, "upgradeProfit": 7 },
              { "level": 2, "pointsToLevelUp": 1500 },
              { "level": 3, "pointsToLevelUp": 3400 },
              { "level": 4, "pointsToLevelUp": 6700 },
              { "level": 5, "pointsToLevelUp": 12000 }
            ] }
            """;
        // The first argument must match the file's place in the index's locations list, here 0 for
        // alpha and 1 for beta.
        fixture.Files["locations/alpha.json"] = Location(0, "alpha", "Landmark_alpha", 1, 1);
        fixture.Files["locations/beta.json"] = Location(1, "beta", "Landmark_beta", 10, 5);
        fixture.Files["texts/en.json"] = """
            {
              "Location_alpha": "Alpha Town", "Landmark_alpha": "Great Pyramid",
              "Location_beta": "Beta Town", "Landmark_beta": "Eiffel Tower",
              "Ornament_Palm": "Palms", "Ornament_Palm_1": "A palm for some shade"
            }
            """;
        // Rarity is given twice by name and once as the number 2, so a load covers both spellings.
        fixture.Files["skins.json"] = """
            { "skins": [
              { "number": 0, "skinName": "Classic", "rarity": "Common", "icon": "skin_0" },
              { "number": 1, "skinName": "Chrome", "rarity": "Epic" },
              { "number": 2, "skinName": "Pit Crew", "rarity": 2 }
            ] }
            """;
        return fixture;
    }

    /// <summary>Parses a file, lets the test change it and stores the result.</summary>
    public void Edit(string file, Action<JsonNode> edit)
    {
        // Throws if the file isn't in Files, so a mistyped name fails the test at once.
        JsonNode node = JsonNode.Parse(Files[file], documentOptions: Lenient)!;
        edit(node);
        Files[file] = node.ToJsonString();
    }

    /// <summary>Edits the locationSettings object of a location file ("alpha" or "beta").</summary>
    public void EditSettings(string location, Action<JsonNode> edit) =>
        Edit($"locations/{location}.json", n => edit(n["locationSettings"]!));

    /// <summary>Writes the files and returns the Content folder.</summary>
    public string Write()
    {
        // Clears an earlier Write first, so a file since removed from Files doesn't linger on disk
        // and hide the fault under test.
        if (Directory.Exists(baseDir))
        {
            Directory.Delete(baseDir, recursive: true);
        }

        foreach ((string relative, string text) in Files)
        {
            string path = Path.Combine(ContentDir, relative);
            // Needed for keys such as "locations/alpha.json", since WriteAllText doesn't create
            // missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        return ContentDir;
    }

    public void Dispose()
    {
        // A fixture that was never written has no folder, and Directory.Delete would throw on it.
        if (Directory.Exists(baseDir))
        {
            Directory.Delete(baseDir, recursive: true);
        }
    }

    /// <summary>
    /// With two dollar signs, double braces insert a value and single braces stay literal JSON.
    /// Only a number above 0 sets unlockOnPreviousBuildingComplete, so alpha gets false and beta
    /// true. The workers amounts 1, 2, 2 include a repeat, which is allowed, while a drop is not.
    /// </summary>
    private static string Location(int number, string key, string landmark, int multiplier, int unlocksAtLevel) => $$"""
        {
          "number": {{number}},
          "displayName": "Location_{{key}}",
          "preview": "preview_{{key}}",
          "monumentName": "{{landmark}}",
          "sceneName": "{{key}}",
          "unlocksAtLevel": {{unlocksAtLevel}},
          "unlockOnPreviousBuildingComplete": {{(number > 0 ? "true" : "false")}},
          "locationSettings": {
            "multiplier": {{multiplier}},
            "speedLevels": [
              { "level": 1, "nextLevelPrice": 80, "speed": 7.5 },
              { "level": 2, "nextLevelPrice": 94, "speed": 8 },
              { "level": 3, "nextLevelPrice": 110, "speed": 8.5 }
            ],
            "profitLevels": [
              { "level": 1, "nextLevelPrice": 50, "income": 5 },
              { "level": 2, "nextLevelPrice": 60, "income": 6 },
              { "level": 3, "nextLevelPrice": 71, "income": 7 }
            ],
            "workersLevels": [
              { "level": 1, "nextLevelPrice": 150, "workersAmount": 1 },
              { "level": 2, "nextLevelPrice": 178, "workersAmount": 2 },
              { "level": 3, "nextLevelPrice": 212, "workersAmount": 2 }
            ],
            "ornaments": [
              { "ornamentDisplayName": "Ornament_Palm", "ornamentName": "Palm", "activeSprite": "palm_on", "inActiveSprite": "palm_off",
                "forVideo": true, "levels": [ { "level": 1, "nextLevelPrice": 1001, "unlocksAtLevel": 3, "description": "Ornament_Palm_1", "boost": 0.02 } ] },
              { "ornamentName": "Bar", "levels": [ { "level": 1, "nextLevelPrice": 2000 }, { "level": 2, "nextLevelPrice": 3000 } ] }
            ]
          }
        }
        """;
}
