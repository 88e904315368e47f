/*
 * Checks how a floor's manager turns a location's saved levels, upgrade events and direct calls
 * into workers, cars, garages, speed and pay. Each test builds a FloorWorld and a floor, sets the
 * location, activates the floor and runs at least one frame, so that loading is over before
 * anything is asserted. The location must be set before activation, because its levels, coins and
 * prestiges are read while loading. Results are read from the slots, the spawner's queue and the
 * floor's statistics.
 */
using System.Numerics;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class ConstructionManagerTests
{
    /// <summary>Workers per slot after packing, the active slot count, the garages shown and the map part's z.</summary>
    [Theory]
    [InlineData(0, new int[0], 0, false, false, 50f)]
    [InlineData(3, new[] { 3 }, 1, false, false, 50f)]
    [InlineData(4, new[] { 4 }, 1, false, false, 50f)]
    [InlineData(5, new[] { 4, 1 }, 2, false, false, 50f)]
    [InlineData(16, new[] { 4, 4, 4, 4 }, 4, false, false, 50f)]
    [InlineData(17, new[] { 4, 4, 4, 4, 1 }, 5, true, false, 25f)]
    [InlineData(32, new[] { 4, 4, 4, 4, 4, 4, 4, 4 }, 8, true, false, 25f)]
    [InlineData(33, new[] { 4, 4, 4, 4, 4, 4, 4, 4, 1 }, 9, true, true, 0f)]
    [InlineData(48, new[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4 }, 12, true, true, 0f)]
    public void Workers_are_packed_in_slots_of_four(int n, int[] perSlot, int active, bool garage2, bool garage3, float mapZ)
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 12);
        // With no coins and no hired workers, loading places nobody, so PlaceWorkers starts from
        // an empty floor and the counts below come from n alone.
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();

        floor.Manager.PlaceWorkers(n);

        for (int i = 0; i < 12; i++)
        {
            // Slots past the end of perSlot must be empty: for n = 5 the array is 4, 1, so slots 2
            // to 11 expect 0 workers and no car.
            int expected = i < perSlot.Length ? perSlot[i] : 0;
            Assert.Equal(expected, floor.Slot(i).workerAmountSpawned);
            Assert.Equal(expected > 0, floor.Slot(i).car is not null);
        }

        // The count is n / 4 rounded up: 16 workers fill 4 slots, and the 17th opens a fifth.
        Assert.Equal(active, floor.Manager.activeGarageSlots);
        Assert.Equal(garage2, floor.Manager.garage2!.activeSelf);
        Assert.Equal(garage3, floor.Manager.garage3!.activeSelf);
        // Each further garage moves the map part by 25 along z: 50 with one garage, 25 with two, 0
        // with three.
        Assert.Equal(new Vector3(0f, 0f, mapZ), floor.Manager.upperMapPart!.transform.position);
        // No frame has run since the placement, so every worker still has its entry in the queue.
        Assert.Equal(n, floor.Spawner.garageSlotQueue.Count);
    }

    [Fact]
    public void A_larger_workforce_adds_only_the_missing_workers()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 3);
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();

        floor.Manager.PlaceWorkers(5);
        // The argument is the total workforce, not an increment, so repeating 5 must queue nobody
        // new.
        floor.Manager.PlaceWorkers(5);
        Assert.Equal(5, floor.Spawner.garageSlotQueue.Count);

        floor.Manager.PlaceWorkers(6);
        Assert.Equal(6, floor.Spawner.garageSlotQueue.Count);
        // Slot 0 already holds four, so the sixth worker joins the fifth in slot 1 and its entry
        // goes to the end of the queue.
        Assert.Same(floor.Slot(1), floor.Spawner.garageSlotQueue[^1]);
        Assert.Equal(2, floor.Slot(1).workerAmountSpawned);
    }

    [Fact]
    public void Loading_a_location_without_coins_or_hired_workers_places_no_workers_and_no_cars()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor();
        world.SetLocation(workersLevel: 1, coins: 0);
        floor.Activate();
        world.Host.Frames(5);

        // One slot counts as active after loading even though it has no car, unlike after
        // PlaceWorkers(0), which gives 0.
        Assert.Equal(1, floor.Manager.activeGarageSlots);
        Assert.All(floor.Manager.garageSlots, s => Assert.Null(s.car));
        Assert.Empty(floor.Spawner.garageSlotQueue);
        Assert.Equal(0, floor.Stats.workerBuses);

        // Drops and time skips before the first workers do nothing.
        world.Bus.TriggerEvent(EventKind.DROP_PARTS_40);
        TimeTravel.Raise(600f);
        Assert.Equal(0, floor.Stats.partsPlaced);
    }

    [Fact]
    public void A_location_that_hired_workers_keeps_them_with_an_empty_purse()
    {
        // Spending the last coin on workers, then reloading, must not leave the floor without workers.
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor();
        // The purse is as empty as in the test above; only the workers level differs, and that
        // alone must bring the workers back.
        world.SetLocation(workersLevel: 4, coins: 0);
        floor.Activate();
        world.Host.Frames(5);

        Assert.NotNull(floor.Manager.garageSlots[0].car);
        Assert.True(floor.Manager.activeGarageSlots >= 1);
    }

    [Fact]
    public void Loading_a_location_with_coins_reads_its_three_levels()
    {
        using var world = new FloorWorld(FloorWorld.Settings(speed: 7f, income: 50));
        Floor floor = world.BuildFloor();
        world.SetLocation(workersLevel: 5, speedLevel: 2, profitLevel: 3, coins: 10);
        floor.Activate();
        world.Host.Frame();

        // Each level multiplies its base setting: speed 7 × 2 = 14 and income 50 × 3 = 150, while
        // 5 workers need 2 slots.
        Assert.Equal(14f, floor.Manager.GetSpeed());
        Assert.Equal(150, floor.Manager.GetProfit());
        Assert.Equal(2, floor.Manager.activeGarageSlots);
        // Waiting and arrived workers are added up, so the check holds even if someone has already
        // left the queue.
        Assert.Equal(5, floor.Spawner.garageSlotQueue.Count + floor.Stats.workersArrived);
    }

    [Fact]
    public void Upgrade_events_reach_the_manager()
    {
        using var world = new FloorWorld(FloorWorld.Settings(speed: 5f, income: 10));
        Floor floor = world.BuildFloor();
        world.SetLocation(coins: 1000);
        floor.Activate();
        world.Host.Frame();
        Assert.Equal(1, floor.Spawner.garageSlotQueue.Count + floor.Stats.workersArrived);

        // The upgrades go through the game, not the manager, so the new values below show that the
        // manager heard the events.
        world.Game.UpgradeSpeed();
        world.Game.UpgradeProfit();
        world.Game.UpgradeWorkers();

        // Every level goes from 1 to 2: speed 5 × 2 = 10, profit 10 × 2 = 20, and a second worker
        // in slot 0.
        Assert.Equal(10f, floor.Manager.GetSpeed());
        Assert.Equal(20, floor.Manager.GetProfit());
        Assert.Equal(2, floor.Slot(0).workerAmountSpawned);
    }

    [Fact]
    public void Prestige_and_the_cash_multiplier_scale_each_placement()
    {
        using var world = new FloorWorld(FloorWorld.Settings(income: 50));
        Floor floor = world.BuildFloor(slotCount: 1);
        world.SetLocation(coins: 1);
        // Set before Activate so that loading takes it into account: 50 × (1 + 2 prestiges) = 150.
        world.Location.prestigesCount = 2;
        floor.Activate();
        world.Host.Frame();
        Assert.Equal(150, floor.Manager.GetProfit());

        Economy.Current.payFactor.Set(Economy.ProfitBoostVideo, 2);
        // Balances are taken just before the placement, so only its own pay is measured.
        ulong coins = world.Location.softCurrency;
        ulong progress = world.Location.locationLevelProgress;
        GarageSlot slot = floor.Slot(0);
        slot.PutPart(null);

        // The boost doubles the 150 to 300, and the same amount goes to the coins, the level
        // progress and the label.
        Assert.Equal(coins + 300, world.Location.softCurrency);
        Assert.Equal(progress + 300, world.Location.locationLevelProgress);
        CoinReward label = slot.GetComponentsInChildren<CoinReward>()[0];
        Assert.Equal("300", label.cointTxt!.text);
    }

    [Fact]
    public void A_disabled_manager_leaves_nothing_on_the_bus_or_the_time_skip()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 1);
        // The coin gives the floor a worker and a car; on an empty floor a time skip places
        // nothing anyway, and the last check would prove nothing.
        world.SetLocation(coins: 1);
        floor.Activate();
        world.Host.Frame();
        int before = world.Bus.eventDictionary[EventKind.UPGRADE_WORKERS].Count;

        floor.Manager.gameObject.SetActive(false);

        // Compared with the earlier count rather than zero, since other objects may listen to the
        // same event.
        Assert.Equal(before - 1, world.Bus.eventDictionary[EventKind.UPGRADE_WORKERS].Count);
        long placed = floor.Stats.partsTimeWarped;
        TimeTravel.Raise(6000f);
        Assert.Equal(placed, floor.Stats.partsTimeWarped);
    }
}
