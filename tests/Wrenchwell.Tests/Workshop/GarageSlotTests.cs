/*
 * Runs a one-bay floor on simulated time and checks how parts get onto a car and what follows when
 * the last one is on. Parts arrive by a direct placement, a drop from above, a time skip or real
 * workers, and all of them raise the slot's partsPut and pay coins. The placement that completes
 * the car starts a swap of about 3 s, after which the slot holds a new car and partsPut starts
 * again from zero. Tests begin with Bay, add workers if they need them, then advance the world and
 * compare the slot, the coin balance and the floor's statistics.
 */
using System.Numerics;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class GarageSlotTests
{
    /// <summary>A one-slot floor whose first car is in the bay and whose workers never come (the test places them).</summary>
    /// <summary>One bay with four workers on the way and a car of <paramref name="parts"/> parts; the location has no coins.</summary>
    internal static (FloorWorld World, Floor Floor, GarageSlot Slot) Bay(int parts, int income = 100)
    {
        // The caller owns this world and has to dispose it, which the tests do with a using
        // declaration right after taking the tuple apart.
        var world = new FloorWorld(FloorWorld.Settings(income: income));
        Floor floor = world.BuildFloor(slotCount: 1, partsPerCar: parts);
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();
        GarageSlot slot = floor.Slot(0);
        slot.SpawnWorker(4);
        // Emptying the queue after the request leaves each test to supply its own workers, so
        // their number is known when a time skip is worked out.
        floor.Spawner.garageSlotQueue.Clear();
        return (world, floor, slot);
    }

    /// <summary>Workers that have arrived but never started, so no part is in anyone's hands.</summary>
    private static void ArrivedWorkers(GarageSlot slot, int count)
    {
        for (int i = 0; i < count; i++)
        {
            GameObject go = EngineObject.Instantiate(FloorWorld.WorkerTemplate());
            // A time skip reckons with the workers in this list, so adding them here is enough for
            // it to place parts on their behalf.
            slot.workerList.Add(go.GetComponent<Worker>()!);
        }
    }

    [Fact]
    public void A_time_skip_under_a_minute_places_nothing_but_still_asks_the_pile()
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(30);
        using FloorWorld _ = world;
        ArrivedWorkers(slot, 4);
        // The pile has to be ready before the skip, or finding it not ready afterwards would prove
        // nothing.
        world.RunUntil(() => slot.partPile!.isReady, 20f, "the first delivery");

        TimeTravel.Raise(59f);

        Assert.Equal(0, slot.partsPut);
        Assert.Equal(30, slot.car!.partQueue.Count);
        Assert.False(slot.partPile!.isReady);
    }

    [Fact]
    public void A_long_time_skip_places_every_missing_part_pays_for_each_and_swaps_the_car()
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(30, income: 7);
        using FloorWorld _ = world;
        ArrivedWorkers(slot, 4);
        // Doubles the pay, so each part brings 2 × 7 = 14 coins and the whole car 420.
        Economy.Current.payFactor.Set(Economy.ProfitBoostVideo, 2);
        Car first = slot.car!;
        ulong coins = world.Location.softCurrency;

        // 1500 s is 25 whole minutes, enough for 4 × 25 = 100 parts, but the car takes only its 30
        // and the surplus pays nothing.
        TimeTravel.Raise(1500f);

        Assert.Equal(30, slot.partsPut);
        Assert.Equal(coins + (30UL * 2 * 7), world.Location.softCurrency);
        Assert.All(first.allParts, p => Assert.True(p.actualObject.activeInHierarchy));
        Assert.True(slot.isSwapping);
        // Parts placed by a skip pay without a coin label, so none is made or left in the pool.
        Assert.Empty(slot.coinRewardList);
        Assert.Equal(0, floor.Stats.coinLabelsCreated);

        // Just past the 3 s swap, so the slot already holds the next car, untouched.
        world.Host.Seconds(3.05f);
        Assert.NotSame(first, slot.car);
        Assert.Equal(0, slot.partsPut);
        Assert.Equal(30, slot.car!.partAmount);
        Assert.All(slot.car.allParts, p => Assert.Equal(0, p.timesPlaced));
    }

    [Fact]
    public void One_worker_stands_for_one_part_per_whole_minute()
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(30);
        using FloorWorld _ = world;
        ArrivedWorkers(slot, 3);

        // Minutes are cut to whole ones before the workers are counted in: 150 s gives 2, and 2 ×
        // 3 workers is 6 parts. Multiplying 2.5 by 3 first would give 7.
        TimeTravel.Raise(150f);

        Assert.Equal(6, slot.partsPut);
        Assert.False(slot.isSwapping);
    }

    [Fact]
    public void Dropped_parts_fall_one_after_another_and_pay_as_they_land()
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(10);
        using FloorWorld _ = world;
        ulong coins = world.Location.softCurrency;
        double dropped = world.Now;

        slot.DropParts(30);

        // The drop takes its parts off the queue at once, before any has landed, and a request for
        // 30 is limited to the 10 the car still lacks.
        Assert.Empty(slot.car!.partQueue);
        Assert.Equal(10, slot.partsFalling);
        CarPart firstPart = slot.car.allParts[0];
        Assert.Equal(firstPart.position + new Vector3(0f, 50f, 0f), firstPart.actualObject.transform.position);

        var landings = new List<double>();
        int put = 0;
        world.RunUntil(
            () =>
            {
                if (slot.partsPut > put)
                {
                    // Adds one time per check, however many parts landed since the last one, so
                    // the count of ten below also shows that no two landed together.
                    landings.Add(world.Now - dropped);
                    put = slot.partsPut;
                }

                return put == 10 || slot.isSwapping;
            },
            5f,
            "every landing");

        // Part i lands 0.75 s after it starts falling at i × 0.2 s.
        Assert.Equal(10, landings.Count);
        for (int i = 0; i < 10; i++)
        {
            // The first lands at 0.75 s and the last at 0.75 + 9 × 0.2 = 2.55 s.
            Assert.Equal(0.75 + (0.2 * i), landings[i], 0.02);
        }

        Assert.True(slot.isSwapping);
        Assert.Equal(coins + 1000, world.Location.softCurrency);
        Assert.Equal(10, floor.Stats.partsDropped);
        // Once landed, the part hangs under its original parent again, at its resting offset
        // there.
        Assert.Same(firstPart.originalParent.transform, firstPart.actualObject.transform.parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), firstPart.actualObject.transform.localPosition);
    }

    [Fact]
    public void Coin_labels_are_pooled_per_slot()
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(30);
        using FloorWorld _ = world;

        // Placing null stands for a part that nobody carried; it still pays and shows a label. Two
        // placements with no time between them need two labels.
        slot.PutPart(null);
        slot.PutPart(null);
        Assert.Equal(2, floor.Stats.coinLabelsCreated);
        world.Host.Seconds(1.05f);
        // After about a second both labels are switched off and back in the list, ready for reuse.
        Assert.Equal(2, slot.coinRewardList.Count);
        Assert.All(slot.coinRewardList, l => Assert.False(l.gameObject.activeSelf));

        for (int i = 0; i < 3; i++)
        {
            slot.PutPart(null);
        }

        // Three placements at once reuse the two waiting labels and create only one more.
        Assert.Equal(3, floor.Stats.coinLabelsCreated);
        CoinReward label = slot.GetComponentsInChildren<CoinReward>()[0];
        world.Host.Seconds(0.5f);
        Assert.True(label.transform.position.Y > slot.car!.allParts[0].position.Y + 2f);
    }

    /// <summary>Something that reaches a slot in the 3 s between its completing placement and the next car.</summary>
    public enum LateArrival
    {
        DropFromBooster,
        DropFromShop,
        TimeSkip,
        PlacementWithoutPart,
    }

    [Theory]
    [InlineData(LateArrival.DropFromBooster)]
    [InlineData(LateArrival.DropFromShop)]
    [InlineData(LateArrival.TimeSkip)]
    [InlineData(LateArrival.PlacementWithoutPart)]
    public void Work_arriving_during_the_car_swap_neither_parks_the_car_twice_nor_counts_a_part_twice(LateArrival arrival)
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(12);
        using FloorWorld _ = world;
        ArrivedWorkers(slot, 4);
        Car finished = slot.car!;
        // 10 minutes × 4 workers covers 40 parts, so the 12-part car is finished at once and the
        // swap begins.
        TimeTravel.Raise(600f);
        Assert.True(slot.isSwapping);
        ulong coins = world.Location.softCurrency;
        // One second in, the swap still has about two to run, so the late work meets a car that is
        // already complete.
        world.Host.Seconds(1f);

        switch (arrival)
        {
            case LateArrival.DropFromBooster:
                world.Bus.TriggerEvent(EventKind.DROP_PARTS);
                break;
            case LateArrival.DropFromShop:
                world.Bus.TriggerEvent(EventKind.DROP_PARTS_250);
                break;
            case LateArrival.TimeSkip:
                TimeTravel.Raise(6000f);
                break;
            case LateArrival.PlacementWithoutPart:
                slot.PutPart(null);
                break;
        }

        Assert.Equal(12, slot.partsPut);
        Assert.Equal(coins, world.Location.softCurrency);
        Assert.Equal(1, floor.Stats.carsFinished);

        world.RunUntil(() => floor.Lot!.carsQueue.Count > 0, 10f, "the finished car in the lot");
        // Leaves time for a second parking to show up, should the late work have set one off.
        world.Host.Seconds(3f);
        Assert.Single(floor.Lot!.carsQueue);
        Assert.Same(finished.gameObject, floor.Lot.carsQueue.Peek());
        Assert.Equal(1, floor.Stats.carsParked);
        Assert.Equal(2, floor.Stats.carsStarted);
        Assert.All(finished.allParts, p => Assert.Equal(1, p.timesPlaced));
        Assert.NotSame(finished, slot.car);

        // Every placement since belongs to the next car, which the returning workers have started.
        Assert.Equal(12, floor.Stats.partsPlaced - slot.partsPut);
    }

    [Fact]
    public void A_drop_racing_the_workers_finishes_the_car_once_at_the_last_placement()
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(12);
        using FloorWorld _ = world;
        floor.Spawner.SpawnWorkers(slot, 4);
        // Waits until work is under way, so that the drop can meet parts already in the workers'
        // hands.
        world.RunUntil(() => slot.partsPut >= 2, 20f, "the workers at work");

        slot.DropParts(100);
        world.RunUntil(() => slot.isSwapping, 10f, "the car to be finished");

        // The swap may begin only when carried and falling parts are all on, so exactly 12 are
        // counted by then.
        Assert.Equal(12, slot.partsPut);
        world.Host.Seconds(4f);
        Assert.Equal(1, floor.Stats.carsFinished);
        // partsPlaced runs on across cars while partsPut covers only the current one, so the
        // difference is what the first car received.
        Assert.Equal(12, floor.Stats.partsPlaced - slot.partsPut);
    }

    [Fact]
    public void After_a_swap_the_workers_return_one_per_second()
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(8);
        using FloorWorld _ = world;
        floor.Spawner.SpawnWorkers(slot, 3);
        world.RunUntil(() => slot.workerList.Count == 3, 20f, "three workers");
        world.RunUntil(() => slot.isSwapping, 60f, "the car to be finished");
        double swap = world.Now;

        world.RunUntil(() => !slot.isSwapping, 4f, "the next car");
        Assert.Equal(3.0, world.Now - swap, 0.05);
        var returns = new List<double>();
        Car next = slot.car!;
        world.RunUntil(
            () =>
            {
                // A worker counts as back once its current car is the new one, because the workers
                // stay in the list during the swap.
                int working = slot.workerList.Count(w => ReferenceEquals(w.currentCar, next));
                // A loop rather than a single test, so that two workers returning between checks
                // would each get a time.
                while (returns.Count < working)
                {
                    returns.Add(world.Now - swap);
                }

                return working == 3;
            },
            5f,
            "every worker back");
        // The first worker starts as the new car arrives, 3 s after the swap began, and the others
        // follow at 4 and 5 s.
        Assert.Equal(new[] { 3.0, 4.0, 5.0 }, returns.Select(r => Math.Round(r, 1)));
    }
}
