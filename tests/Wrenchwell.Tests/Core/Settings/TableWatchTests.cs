/*
 * Exercises the live reload of the designer tables against real files. The tests write a valid
 * content fixture to a folder and load it as the baseline. Two of them then alter one location
 * file through Change and poll the watch twice: the first poll only notices the change, the second
 * returns the result. The third compares two loaded settings directly, without a watch.
 */
using System.Text.Json.Nodes;
using Wrenchwell.Core;
using Wrenchwell.Dev;

namespace Wrenchwell.Tests.Core.Settings;

/// <summary>The live-table watch on real files: a change is read once it has settled, refused with the check's words, and described value by value.</summary>
public class TableWatchTests
{
    /// <summary>
    /// Edits the fixture's own copy first, then rewrites just that one file. The fixed write time
    /// keeps two quick changes from sharing a timestamp, so callers pass a larger secondsLater for
    /// each further change.
    /// </summary>
    private static void Change(ContentFixture fixture, string location, Action<JsonNode> edit, int secondsLater)
    {
        fixture.EditSettings(location, edit);
        string path = Path.Combine(fixture.ContentDir, "locations", location + ".json");
        File.WriteAllText(path, fixture.Files[$"locations/{location}.json"]);
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(secondsLater));
    }

    [Fact]
    public void A_change_is_read_once_it_has_settled_and_named_by_location_and_row()
    {
        using var fixture = ContentFixture.Valid();
        string folder = fixture.Write();
        var watch = new TableWatch(folder, SettingsLoader.Load(folder));
        Assert.Null(watch.Poll());

        Change(fixture, "beta", s => s["workersLevels"]![0]!["nextLevelPrice"] = 175, 1);
        Assert.Null(watch.Poll()); // still settling
        TableChange change = Assert.IsType<TableChange>(watch.Poll());

        Assert.Empty(change.Problems);
        Assert.Equal(["beta: locationSettings.workersLevels row 1 nextLevelPrice 150 → 175"], change.Changes);
        // Beta is the fixture's second location, hence index 1.
        Assert.Equal(175UL, change.Tables!.locations[1].locationSettings.workersLevels[0].nextLevelPrice);
        Assert.Null(watch.Poll()); // read once
    }

    [Fact]
    public void A_broken_change_is_refused_with_the_checks_words_and_a_later_fix_is_read()
    {
        using var fixture = ContentFixture.Valid();
        string folder = fixture.Write();
        GlobalSettings before = SettingsLoader.Load(folder);
        var watch = new TableWatch(folder, before);

        // Row 2 takes the level of row 3, which makes 3 a duplicate and leaves 2 out.
        Change(fixture, "alpha", s => s["speedLevels"]![1]!["level"] = 3, 1);
        watch.Poll();
        TableChange refused = Assert.IsType<TableChange>(watch.Poll());
        Assert.Null(refused.Tables);
        Assert.Equal("Content/locations/alpha.json: speedLevels row 2 (level 3): level 3 appears twice; expected level 2", Assert.Single(refused.Problems).ToString());
        Assert.Same(before, watch.Current);

        Change(fixture, "alpha", s => { s["speedLevels"]![1]!["level"] = 2; s["speedLevels"]![1]!["speed"] = 9.5; }, 2);
        watch.Poll();
        TableChange fixedUp = Assert.IsType<TableChange>(watch.Poll());
        // Only the speed is listed: the comparison is with the last accepted tables, where the
        // level was already 2.
        Assert.Equal(["alpha: locationSettings.speedLevels row 2 speed 8 → 9.5"], fixedUp.Changes);
    }

    [Fact]
    public void Added_rows_and_long_lists_of_changes_are_summed_up()
    {
        using var fixture = ContentFixture.Valid();
        string folder = fixture.Write();
        GlobalSettings before = SettingsLoader.Load(folder);
        fixture.Edit("levels.json", n =>
        {
            var levels = n["levels"]!.AsArray();
            for (int i = 0; i < levels.Count; i++)
            {
                levels[i]!["pointsToLevelUp"] = 10 * (i + 1);
            }

            // Levels 6 to 14 add nine rows to the five changed ones. Of these 14 differences 12
            // are listed, and the closing line counts the other 2.
            for (int level = levels.Count + 1; level <= 14; level++)
            {
                levels.Add(new JsonObject { ["level"] = level, ["pointsToLevelUp"] = 10 * level });
            }
        });
        GlobalSettings after = SettingsLoader.Load(fixture.Write());

        IReadOnlyList<string> changes = TableWatch.Differences(before, after);

        Assert.Equal(TableWatch.MaxChangesListed + 1, changes.Count);
        Assert.Equal("levels row 1 pointsToLevelUp 400 → 10", changes[0]);
        Assert.Equal("levels row 5 pointsToLevelUp 12000 → 50", changes[4]);
        Assert.Equal("levels row 6 added", changes[5]);
        Assert.Equal("… and 2 more", changes[^1]);
    }
}
