/*
 * Pins the starting values of a new player and the way AddLocationProgress extends the location
 * list. The tests work on objects in memory and touch no files. AssertFresh holds the starting
 * values of a location, used both for the one a new player gets and for those added later.
 */
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Persistence;

public class PlayerDataTests
{
    [Fact]
    public void A_new_player_starts_at_location_zero_with_skin_zero_and_everything_on()
    {
        // The two clock readings bracket the call, so the start date can be checked without a
        // fixed clock.
        var before = DateTime.Now;
        var data = PlayerData.GetDefaultPlayerData();
        var after = DateTime.Now;

        Assert.Equal(0, data.level);
        Assert.Equal(0UL, data.diamonds);
        Assert.Equal(0UL, data.levelProgress);
        // The range check compares ticks only, so the kind needs its own assertion.
        Assert.Equal(DateTimeKind.Local, data.lastDate.Kind);
        Assert.InRange(data.lastDate, before, after);
        Assert.Equal(new DateTime(2000, 1, 1, 0, 0, 0), data.lastFreeDiamondDate);
        Assert.Equal(DateTimeKind.Unspecified, data.lastFreeDiamondDate.Kind);
        Assert.Equal(0, data.currentLocation);
        Assert.Equal([0], data.unlockedSkins);
        Assert.Equal([0], data.usedSkins);
        // With one shared list, unlocking a skin would also mark it as used.
        Assert.NotSame(data.unlockedSkins, data.usedSkins);
        Assert.True(data.sfxOn);
        Assert.True(data.vibrationOn);
        Assert.True(data.notificationsOn);
        Assert.Equal(0f, data.buildingTimer);
        Assert.False(data.hasPurchasedGems);
        Assert.False(data.hasRemovedAds);

        var location = Assert.Single(data.locationProgressList);
        AssertFresh(location, 0);
        Assert.Equal(DateTimeKind.Local, location.lastDate.Kind);
        Assert.InRange(location.lastDate, before, after);
    }

    [Fact]
    public void Adding_a_location_fills_in_every_missing_lower_one_in_order()
    {
        var data = PlayerData.GetDefaultPlayerData();
        // Marks the existing entry, to show that it is kept and not replaced by a fresh one.
        data.locationProgressList[0].softCurrency = 500;

        data.AddLocationProgress(3);

        Assert.Equal([0, 1, 2, 3], data.locationProgressList.Select(l => l.locationNumber));
        Assert.Equal(500UL, data.locationProgressList[0].softCurrency);
        foreach (int number in new[] { 1, 2, 3 })
        {
            AssertFresh(data.locationProgressList[number], number);
        }
    }

    [Fact]
    public void Adding_a_location_that_exists_appends_a_second_entry()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.AddLocationProgress(1);

        // The list goes from [0, 1] to [0, 1, 1]: a number already present is neither skipped nor
        // merged, so a caller wanting unique locations has to check first.
        data.AddLocationProgress(1);

        Assert.Equal([0, 1, 1], data.locationProgressList.Select(l => l.locationNumber));
        Assert.NotSame(data.locationProgressList[1], data.locationProgressList[2]);
    }

    /// <summary>
    /// Levels start at 1, amounts and prestiges at 0, and the ornament map is empty rather than
    /// null. The date is left to the caller, since it depends on the clock.
    /// </summary>
    private static void AssertFresh(LocationData location, int number)
    {
        Assert.Equal(number, location.locationNumber);
        Assert.Equal(1, location.locationLevel);
        Assert.Equal(0UL, location.locationLevelProgress);
        Assert.Equal(0UL, location.softCurrency);
        Assert.Equal(1, location.speedLevel);
        Assert.Equal(1, location.profitLevel);
        Assert.Equal(1, location.workersLevel);
        Assert.Empty(location.ornamentLevels);
        Assert.False(location.isBuildingFinished);
        Assert.Equal(0, location.prestigesCount);
    }
}
