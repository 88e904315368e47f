using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class CarPartPileTests
{
    /// <summary>
    /// The rows fit x = -1 + 0.5 * (index % 3), z = 0.5 * (index % 5) and y = 1 + 0.5 * (index /
    /// 15). Because 3 and 5 share no factor, 15 copies fill a layer without sharing a place. Index
    /// 49 gives 49 % 3 = 1, 49 % 5 = 4 and layer 3, so (-0.5, 2.5, 2).
    /// </summary>
    public static TheoryData<int, Vector3> TruckSlots => new()
    {
        { 0, new Vector3(-1f, 1f, 0f) },
        { 1, new Vector3(-0.5f, 1f, 0.5f) },
        { 2, new Vector3(0f, 1f, 1f) },
        { 14, new Vector3(0f, 1f, 2f) },
        { 15, new Vector3(-1f, 1.5f, 0f) },
        { 29, new Vector3(0f, 1.5f, 2f) },
        { 30, new Vector3(-1f, 2f, 0f) },
        { 44, new Vector3(0f, 2f, 2f) },
        { 45, new Vector3(-1f, 2.5f, 0f) },
        { 49, new Vector3(-0.5f, 2.5f, 2f) },
    };

    [Theory]
    [MemberData(nameof(TruckSlots))]
    public void Copies_ride_on_the_truck_in_a_grid(int index, Vector3 expected) => Assert.Equal(expected, CarPartPile.TruckSlot(index));

    /// <summary>
    /// Cells are 0.25 apart and fill along z first, then x, then upwards. Entry 24 is the last of
    /// the lowest layer, and entry 25 starts the next one above cell 0.
    /// </summary>
    public static TheoryData<int, Vector3> PileCells => new()
    {
        { 0, Vector3.Zero },
        { 1, new Vector3(0f, 0f, 0.25f) },
        { 4, new Vector3(0f, 0f, 1f) },
        { 5, new Vector3(0.25f, 0f, 0f) },
        { 24, new Vector3(1f, 0f, 1f) },
        { 25, new Vector3(0f, 0.25f, 0f) },
        { 49, new Vector3(1f, 0.25f, 1f) },
    };

    [Theory]
    [MemberData(nameof(PileCells))]
    public void Unloaded_copies_are_stacked_in_a_five_by_five_grid(int entry, Vector3 expected) => Assert.Equal(expected, CarPartPile.PileCell(entry));

    /// <summary>
    /// The caller must dispose the returned world. With no coins the floor places no workers on
    /// loading, so the single SpawnWorker call decides what the slot holds.
    /// </summary>
    private static (FloorWorld World, Floor Floor) StartedSlot(int partsPerCar)
    {
        var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 1, partsPerCar: partsPerCar);
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();
        floor.Slot(0).SpawnWorker(1);

        // No worker comes: the pile is only touched by the test.
        floor.Spawner.garageSlotQueue.Clear();
        return (world, floor);
    }

    /// <summary>One bay whose car has <paramref name="partsPerCar"/> parts, after its first delivery is stacked.</summary>
    private static (FloorWorld World, GarageSlot Slot, CarPartPile Pile, List<GameObject> Copies) FirstDelivery(int partsPerCar)
    {
        (FloorWorld world, Floor floor) = StartedSlot(partsPerCar);
        GarageSlot slot = floor.Slot(0);
        CarPartPile pile = slot.partPile!;
        world.RunUntil(() => pile.isReady && pile.partPile.Count > 0, 20f, "the first delivery");
        return (world, slot, pile, pile.partPile.ToList());
    }

    [Fact]
    public void A_three_part_car_gets_three_copies_stacked_after_half_a_second_of_unloading()
    {
        (FloorWorld world, Floor floor) = StartedSlot(3);
        using FloorWorld _ = world;
        CarPartPile pile = floor.Slot(0).partPile!;
        Car car = floor.Slot(0).car!;

        Assert.False(pile.isReady);
        Assert.True(pile.partTransport!.activeSelf);
        // The list runs from the highest truck slot down: the first entry sits in slot 2, the last
        // in slot 0.
        Assert.Equal(new[] { new Vector3(0f, 1f, 1f), new Vector3(-0.5f, 1f, 0.5f), new Vector3(-1f, 1f, 0f) }, pile.load.Select(c => c.transform.localPosition));
        Assert.All(pile.load, c => Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), c.transform.localScale));

        // The truck waits 1 s, then drives 19.5 units at 12 units per second.
        RoadVehicleBehaviour truck = pile.partTransport!.GetComponent<RoadVehicleBehaviour>()!;
        world.RunUntil(() => truck.ReachedEnd, 4f, "the truck at the pile");
        double arrived = world.Now;
        // 1 s of waiting plus 19.5 / 12 = 1.625 s of driving makes 2.625 s.
        Assert.InRange(arrived, 2.6, 2.7);
        world.RunUntil(() => world.Triggered.Contains(EventKind.BRICK_PILE_READY), 2f, "the pile to be stacked");
        Assert.Equal(0.54, world.Now - arrived, 0.04);

        Vector3 origin = pile.transform.position;
        Assert.Equal(3, pile.partPile.Count);
        for (int j = 0; j < 3; j++)
        {
            // The front of the pile is the copy of the car's front part, stacked at cell 2 (it was loaded first, unloaded last).
            Assert.Equal(origin + CarPartPile.PileCell(2 - j), pile.partPile[j].transform.position);
            Assert.Same(pile.transform, pile.partPile[j].transform.parent);
        }

        Assert.Equal("Part0", pile.partPile[0].name);
        // Stacking the copies takes nothing from the car, whose three parts are all still waiting.
        Assert.Equal(3, car.partQueue.Count);
        // The pile is stacked before it is ready: readiness comes only once the truck has driven
        // home and been hidden.
        world.RunUntil(() => pile.isReady, 5f, "the truck home");
        Assert.False(pile.partTransport.activeSelf);
    }

    [Fact]
    public void A_large_car_is_delivered_fifty_copies_at_a_time()
    {
        (FloorWorld world, Floor floor) = StartedSlot(120);
        using FloorWorld _ = world;
        CarPartPile pile = floor.Slot(0).partPile!;

        // The load is capped at 50 of the 120 parts. The first entry again takes the highest slot,
        // here 49.
        Assert.Equal(50, pile.load.Count);
        Assert.Equal(new Vector3(-0.5f, 2.5f, 2f), pile.load[0].transform.localPosition);
    }

    /// <summary>
    /// The count is taken before the copy is removed. With 6 copies one is taken and 5 remain
    /// without an order; with 5 copies one is taken and a delivery starts.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(5, true)]
    public void Taking_a_copy_orders_a_delivery_below_six(int copies, bool orders)
    {
        (FloorWorld world, Floor floor) = StartedSlot(20);
        using FloorWorld _ = world;
        CarPartPile pile = floor.Slot(0).partPile!;
        world.RunUntil(() => pile.isReady, 20f, "the first delivery");
        // Trims the pile from the front to the wanted size, destroying each object too so that
        // list and scene stay in step.
        while (pile.partPile.Count > copies)
        {
            EngineObject.Destroy(pile.partPile[0]);
            pile.partPile.RemoveAt(0);
        }

        pile.GetNextBrick();

        Assert.Equal(copies - 1, pile.partPile.Count);
        // A delivery under way shows as a pile that is no longer ready.
        Assert.Equal(orders, !pile.isReady);
    }

    [Fact]
    public void An_empty_pile_takes_nothing_and_a_finished_car_gets_no_delivery()
    {
        (FloorWorld world, Floor floor) = StartedSlot(2);
        using FloorWorld _ = world;
        CarPartPile pile = floor.Slot(0).partPile!;
        world.RunUntil(() => pile.isReady, 20f, "the first delivery");
        Car car = floor.Slot(0).car!;
        // Both parts are taken from the two-part car, so nothing is left to deliver even though
        // the pile is empty.
        car.GetNextPart();
        car.GetNextPart();
        pile.partPile.Clear();

        pile.GetNextBrick();

        Assert.Empty(pile.partPile);
        Assert.True(pile.isReady);
    }

    [Fact]
    public void Leftover_copies_stay_until_the_next_car_is_stacked_and_nothing_is_left_behind()
    {
        (FloorWorld world, GarageSlot slot, CarPartPile pile, List<GameObject> oldCopies) = FirstDelivery(8);
        using FloorWorld _ = world;

        // The car is finished at once; the swap makes the next car, whose delivery replaces the old copies.
        slot.DropParts(8);
        world.RunUntil(() => slot.car != null && slot.partsPut == 0 && slot.car.partQueue.Count == 8, 10f, "the next car");
        Assert.Equal(oldCopies, pile.partPile);
        world.RunUntil(() => !oldCopies.Any(c => pile.partPile.Contains(c) && c.activeSelf) && pile.partPile.Count == 8, 10f, "the next car's pile");

        // Taken copies are kept hidden and dressed up as the next delivery's; the pile shows exactly its eight.
        Assert.Equal(8, pile.GetComponentsInChildren<ShapeRenderer>().Count);
        Assert.Equal(16, pile.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Count);
    }

    /// <summary>
    /// The most copies a pile ever has: a full pile left from the finished car while a full delivery is loaded for
    /// the next. Its store of spare copies is made for that many, so the pick-ups that hand copies back after it make
    /// no garbage (a store grown on demand reallocates at each doubling).
    /// </summary>
    [Fact]
    public void A_full_pile_and_a_full_delivery_are_the_most_copies_and_taking_them_back_allocates_nothing()
    {
        (FloorWorld world, GarageSlot slot, CarPartPile pile, List<GameObject> oldCopies) = FirstDelivery(120);
        using FloorWorld _ = world;
        Assert.Equal(CarPartPile.MaxCopies, oldCopies.Count);

        // The car is finished (its parts falling one after another), and the next car's delivery is loaded while the
        // old copies still lie on the pile.
        slot.DropParts(120);
        int most = 0;
        world.RunUntil(
            () =>
            {
                most = Math.Max(most, pile.partPile.Count + pile.load.Count);
                return pile.isReady && pile.partPile.Count == CarPartPile.MaxCopies && !pile.partPile.Intersect(oldCopies).Any();
            },
            60f,
            "the next car's pile");
        Assert.Equal(CarPartPile.MostCopiesAtOnce, most);
        Assert.Equal(CarPartPile.MaxCopies, pile.spareCopies);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < CarPartPile.MaxCopies - CarPartPile.ReorderBelow; i++)
        {
            pile.GetNextBrick();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(CarPartPile.MostCopiesAtOnce - CarPartPile.ReorderBelow, pile.spareCopies);
        Assert.Equal(0, bytes);
        Assert.Equal(CarPartPile.MostCopiesAtOnce, pile.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Count);
    }

    /// <summary>
    /// The four bays of a garage order their first parts at the same moment, and their trucks share the lane in: they
    /// set off in a line, a truck's length apart, instead of as one stack that drives through itself down the lane.
    /// </summary>
    [Fact]
    public void Trucks_that_set_off_together_queue_in_a_line_and_never_overlap_on_the_lane_in()
    {
        using Wrenchwell.Simulation.SimulationSession session = Wrenchwell.Simulation.SimulationSession.Start(new Wrenchwell.Simulation.SimulationOptions { WorkersLevel = 75, Seed = 5 });
        List<CarPartPile> piles = EngineObject.FindObjectsOfType<CarPartPile>(true);
        Assert.Equal(12, piles.Count);
        int together = 0;

        // The first deliveries, until the trucks turn off the lane into their docks.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            session.Frame();
            var out_ = piles.Where(p => p.partTransport is { activeInHierarchy: true }).Select(p => p.partTransport!.transform).ToList();
            together = Math.Max(together, out_.Count);
            for (int a = 0; a < out_.Count; a++)
            {
                for (int b = a + 1; b < out_.Count; b++)
                {
                    Assert.False(VehicleBoxes.Overlap(out_[a], out_[b]), $"{out_[a].parent!.name} and {out_[b].parent!.name} overlap at {session.FloorSeconds:0.00} s: {out_[a].position}, {out_[b].position}");
                }
            }
        }

        Assert.Equal(12, together);
    }
}
