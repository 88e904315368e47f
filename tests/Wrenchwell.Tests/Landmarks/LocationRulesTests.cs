/*
 * Exercises location unlocking, switching and prestige against small tables where every landmark
 * level costs 10 coins. Tests of the panel go through PanelWorld and press or read the buttons
 * found by Tile; the others use a CoreWorld and call the GameManager directly. All of them set up
 * records or tables first, then trigger the event or call, and finally compare the LocationData
 * records, whose references are taken early so that a changed or replaced record shows. Time moves
 * only when a test sets the world's clock.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using Wrenchwell.Progression;
using Wrenchwell.Tests.Core;
using Wrenchwell.Tests.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Landmarks;

/// <summary>
/// The unlock rules on the real locations panel, records found by number when the list is not in number order,
/// the starting coins of a new location, switching back and forth, the finished landmark and prestige.
/// </summary>
public sealed class LocationRulesTests
{
    /// <summary>
    /// The callback edits the rows before the world is built from them, so the panel opens with the
    /// changed rules already in place. The caller owns the returned world and must dispose it.
    /// </summary>
    private static ScreensWorld PanelWorld(Action<List<LocationParameters>> rows)
    {
        GlobalSettings settings = LandmarkTables.Create(locations: 3);
        rows(settings.locations);
        var world = new ScreensWorld(settings);
        world.Enter();
        world.Bus.TriggerEvent(EventKind.OPEN_LOCATIONS_MENU);
        world.Settle();
        return world;
    }

    /// <summary>
    /// Looks the button up afresh on each call, so it stays valid after a location switch. Single
    /// throws unless exactly one element carries the number.
    /// </summary>
    private static Button Tile(int number) =>
        EngineObject.FindObjectsOfType<LocationsMenuElement>().Single(e => e.number == number).button!;

    [Fact]
    public void A_location_opening_at_level_15_turns_on_with_the_level_up_to_15_not_at_14()
    {
        using ScreensWorld world = PanelWorld(rows => rows[2].unlocksAtLevel = 15);
        // Setting the level directly raises no event, so LEVEL_UP is triggered by hand to let the
        // open panel react. With only location 0 started, its level is the whole player level.
        world.Location.locationLevel = 14; // player level 14
        world.Bus.TriggerEvent(EventKind.LEVEL_UP);
        Assert.Equal(14, world.Game.level);
        Assert.False(Tile(2).interactable);

        world.Game.AddProgress(1000); // exactly the points of the level: up to 15

        Assert.Equal(15, world.Game.level);
        Assert.True(Tile(2).interactable);
    }

    /// <summary>
    /// The location stays locked only when the previous landmark is unfinished and was never
    /// restarted. A prestige count of 1 opens it even with the finished flag down.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    [InlineData(true, 1, false)]
    public void A_location_after_a_landmark_opens_once_the_previous_one_is_finished_or_restarted(bool finished, int prestiges, bool locked)
    {
        using ScreensWorld world = PanelWorld(rows =>
        {
            rows[1].unlockOnPreviousBuildingComplete = true;
            // Far above the player level of 30 used below, so location 1 can open only if the
            // landmark rule replaces the level rule.
            rows[1].unlocksAtLevel = 1000;
            rows[2].unlockOnPreviousBuildingComplete = true;
        });
        world.Location.locationLevel = 30; // any player level: the landmark decides
        world.Location.isBuildingFinished = finished;
        world.Location.prestigesCount = prestiges;
        world.Bus.TriggerEvent(EventKind.LEVEL_UP);

        Assert.Equal(!locked, Tile(1).interactable);
        Assert.False(Tile(2).interactable, "location 2 waits for location 1's landmark, whatever location 0 did");
        Assert.Equal(locked, LocationRules.IsLocked(world.Game, world.Game.LocationRow(1)!));
        // Location 2 is locked in all four cases, so the answer follows location 1 alone.
        Assert.Equal(!locked, LocationRules.AnyNewLocation(world.Game));
    }

    [Fact]
    public void Records_are_found_by_number_when_the_list_holds_them_out_of_order()
    {
        GlobalSettings settings = LandmarkTables.Create(locations: 4);
        settings.locations[3].unlockOnPreviousBuildingComplete = true;
        // A round income makes the 2 % bonus of one landmark level readable: 100 becomes 102.
        settings.locations[2].locationSettings.profitLevels.ForEach(r => r.income = 100);
        using var world = new CoreWorld(settings);
        PlayerData p = world.Progress;

        // A save whose records came in as 0, 2, 1: position and number disagree for locations 1 and 2.
        p.AddLocationProgress(1);
        p.AddLocationProgress(2);
        (p.locationProgressList[1], p.locationProgressList[2]) = (p.locationProgressList[2], p.locationProgressList[1]);
        // After the swap, position 1 holds location 2 and position 2 holds location 1, so a lookup
        // by position would pick the wrong record.
        LocationData one = p.locationProgressList[2], two = p.locationProgressList[1];
        Assert.Equal((1, 2), (one.locationNumber, two.locationNumber));
        foreach (LocationData d in p.locationProgressList)
        {
            // With all the records stamped now, only the one moved back below has time away to be
            // paid for.
            d.lastDate = world.Now;
        }

        // Must be set before the switch, which works out the passive income. Nine minutes at 1000
        // coins a minute give 9000; reading location 1's record instead would find no time passed.
        two.lastDate = world.Now - TimeSpan.FromMinutes(9);
        world.Game.SwitchLocation(2);
        Assert.Same(two, world.Game.currentLocationData);
        Assert.Equal(9000, world.Game.passiveIncome);

        world.Game.AddSoftCurrency(500, 2);
        world.Game.UpgradeWorkers();
        Assert.True(world.Game.UpgradeOrnament(OrnamentGroups.Bar));
        // The workers step costs 100 and the bar piece 10, so 500 coins leave 390.
        Assert.Equal((2, 1, 500UL - 100 - LandmarkTables.OrnamentPrice), (two.workersLevel, two.ornamentLevels[OrnamentGroups.Bar], two.softCurrency));
        Assert.Equal((1, 0UL, 0), (one.workersLevel, one.softCurrency, one.ornamentLevels.Count));

        // The floor reads the same record: its profit carries location 2's landmark bonus.
        var floor = new GameObject("Floor").AddComponent<ConstructionManager>();
        world.Host.Frame();
        Assert.Equal(102, floor.GetProfit());

        // Location 3 waits for location 2's landmark (not for whatever sits at position 2).
        one.isBuildingFinished = true;
        Assert.True(LocationRules.IsLocked(world.Game, settings.locations[3]));
        two.isBuildingFinished = true;
        Assert.False(LocationRules.IsLocked(world.Game, settings.locations[3]));

        // Prestige acts on the current location, whose landmark was marked finished just above;
        // location 1 is finished too, yet its count must stay 0.
        Assert.True(world.Game.Prestige());
        Assert.Equal((1, 0), (two.prestigesCount, one.prestigesCount));

        // No second record for a location that has one, wherever it sits.
        world.Game.UnlockLocationWithGift(1);
        // The records are those of locations 0, 1 and 2. The repeated unlock adds none and pays no
        // second gift, so location 1's purse stays at 0.
        Assert.Equal(3, p.locationProgressList.Count);
        Assert.Equal(0UL, one.softCurrency);
    }

    [Fact]
    public void Switching_back_and_forth_keeps_each_purse_and_gives_the_starting_coins_once()
    {
        using ScreensWorld world = PanelWorld(rows => rows[1].unlocksAtLevel = 1);
        // The reference is kept across all the trips, so the final checks prove that this same
        // record was preserved.
        LocationData first = world.Location;
        world.Game.AddSoftCurrency(1234, 0);
        first.workersLevel = 4;
        ulong gift = world.Game.StartingCoins(1);
        Assert.Equal(100UL, gift); // the first workers step of location 1

        Tile(1).Press();
        world.Host.Frames(3);
        LocationData second = world.Game.LocationRecord(1)!;
        Assert.Equal(1, world.Game.currentLocationNumber);
        Assert.Equal(gift, second.softCurrency);
        // The upgrade costs exactly the gift of 100 and empties the purse, so a gift paid again on
        // a later visit would show up as coins at the end.
        world.Game.UpgradeWorkers();
        Assert.Equal((2, 0UL), (second.workersLevel, second.softCurrency));

        for (int trip = 0; trip < 3; trip++)
        {
            // Half an hour at 1000 coins a minute gives the 30000 expected on each trip. The 59
            // seconds that follow stay under one minute and give 0, not a share of it.
            world.Now += TimeSpan.FromMinutes(30);
            world.Game.SwitchLocation(0);
            world.Host.Frames(3);
            Assert.Equal(30000, world.Game.passiveIncome); // measured from when location 0 was left
            world.Now += TimeSpan.FromSeconds(59);
            world.Bus.TriggerEvent(EventKind.OPEN_LOCATIONS_MENU);
            world.Settle();
            Tile(1).Press();
            world.Host.Frames(3);
            Assert.Equal(0, world.Game.passiveIncome); // 59 s away from location 1
        }

        Assert.Equal(2, world.Game.progress.locationProgressList.Count);
        // Still 1234 after three returns that each reported 30000: switching only reports passive
        // income and does not add it to the purse.
        Assert.Equal((1234UL, 4), (first.softCurrency, first.workersLevel));
        Assert.Equal((0UL, 2), (second.softCurrency, second.workersLevel));
    }

    [Fact]
    public void The_finished_landmark_is_announced_once_and_marked_in_the_record()
    {
        // Both components must be in place before the buying starts, because the watcher reacts to
        // the purchases as they happen.
        using var world = new CoreWorld(LandmarkTables.Create(locations: 2));
        new GameObject("Announcement").AddComponent<NewLocation>();
        new GameObject("Watcher").AddComponent<LandmarkWatcher>();
        world.Host.Frame();

        int bought = LandmarkTables.BuyEverything(world.Game);
        world.Bus.TriggerEvent(EventKind.UPGRADE_ORNAMENT); // nothing new to buy: no second announcement

        Assert.Equal(OrnamentGroups.TotalPieces, bought);
        Assert.Single(world.Triggered, EventKind.BUILDING_FINISHED);
        Assert.True(world.Game.currentLocationData.isBuildingFinished);
        Assert.Single(world.Analytics.SentEvents, e => e.Name.StartsWith("BuildingFinished_World", StringComparison.Ordinal));

        // The scene loaded again over a finished landmark: nothing to announce.
        world.Clear();
        // This watcher starts on a record already marked finished, which is what must keep it
        // silent.
        new GameObject("Watcher").AddComponent<LandmarkWatcher>();
        world.Host.Frame();
        Assert.DoesNotContain(EventKind.BUILDING_FINISHED, world.Triggered);
    }

    [Fact]
    public void A_prestige_restarts_the_workshop_and_doubles_the_pay_per_part()
    {
        using var world = new CoreWorld(LandmarkTables.Create(locations: 2));
        GameManager game = world.Game;
        LocationData location = game.currentLocationData;
        Assert.False(game.Prestige(), "no restart before the landmark is finished");

        LandmarkTables.BuyEverything(game);
        // Set by hand because this world has no LandmarkWatcher to do it; Prestige refuses without
        // it.
        location.isBuildingFinished = true;
        // Gives location 1 a record of its own, so the last check can show that restarting
        // location 0 leaves it alone.
        game.UnlockLocationWithGift(1);
        LocationData other = game.LocationRecord(1)!;
        (location.locationLevel, location.locationLevelProgress, location.speedLevel, location.profitLevel, location.workersLevel) = (7, 300, 3, 4, 5);
        // A purse unlike the starting coins shows that prestige replaces the amount and does not
        // add to it.
        game.AddSoftCurrency(9999, 0);
        world.Progress.diamonds = 42;
        const int income = 200;
        int before = game.ProfitPerPart(location, income);

        // The landmark stays finished after a restart, so a second one is accepted straight away.
        Assert.True(game.Prestige());
        Assert.True(game.Prestige());

        int perBase = (int)Math.Round(income * (1.0 + game.OrnamentBoost(location)));
        Assert.Equal(perBase, before);
        // The pay factor is one plus the number of prestiges: 1 before, 2 after the first, 3 after
        // the second. The zero is the number of decimals compared, which absorbs the rounding to
        // whole coins.
        Assert.Equal(3 * income * (1.0 + game.OrnamentBoost(location)), game.ProfitPerPart(location, income), 0);
        Assert.Equal(2, location.prestigesCount);
        // The location level of 7 survives while its progress and the three upgrade levels go back
        // to the start.
        Assert.Equal((7, 0UL, 1, 1, 1), (location.locationLevel, location.locationLevelProgress, location.speedLevel, location.profitLevel, location.workersLevel));
        Assert.Equal(game.StartingCoins(0), location.softCurrency);
        Assert.Equal(OrnamentGroups.TotalPieces, location.ornamentLevels.Values.Sum());
        Assert.True(location.isBuildingFinished);
        Assert.Equal((42UL, 0, game.StartingCoins(1)), (world.Progress.diamonds, other.prestigesCount, other.softCurrency));
    }
}
