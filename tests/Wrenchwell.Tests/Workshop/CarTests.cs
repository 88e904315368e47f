/*
 * Checks a car's life from setup to parking: cutting worker routes, recording its parts, handing
 * them out, putting them back and driving to the lot. Walkway supplies the shared waypoints, and
 * most tests clone a template from FloorWorld and call SetupCar before anything else, because that
 * call fills partQueue. GetNextPart then empties the queue, PutPart returns a part to its recorded
 * place, and Park sends the car down its road.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class CarTests
{
    /// <summary>Ten waypoints 10 units apart on a line; waypoint 7 is lifted aside so a part can sit between 3 and 7.</summary>
    private static List<Transform> Walkway()
    {
        var points = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            points[i] = new Vector3(i * 10f, 0f, 0f);
        }

        // Lies 20 units from waypoint 3, so a part at (30, 0, 10) is 10 from both and about 14
        // from waypoints 2 and 4.
        points[7] = new Vector3(30f, 0f, 20f);
        return FloorWorld.Route(null, points);
    }

    /// <summary>
    /// The approach runs from waypoint 0 to two before the nearest, but always keeps waypoint 0:
    /// nearest 5 gives 0 to 3, nearest 1 gives just 0. The exit runs from the nearest to the
    /// second-last waypoint, 8, and a part nearest to the last one gets only 9.
    /// </summary>
    public static TheoryData<Vector3, int, int[], int[]> Cuts => new()
    {
        // part position, nearest waypoint, approach route, exit route
        { new Vector3(0f, 0f, 1f), 0, new[] { 0 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 } },
        { new Vector3(10f, 0f, 1f), 1, new[] { 0 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8 } },
        { new Vector3(20f, 0f, -1f), 2, new[] { 0 }, new[] { 2, 3, 4, 5, 6, 7, 8 } },
        { new Vector3(50f, 0f, -1f), 5, new[] { 0, 1, 2, 3 }, new[] { 5, 6, 7, 8 } },
        { new Vector3(80f, 0f, -1f), 8, new[] { 0, 1, 2, 3, 4, 5, 6 }, new[] { 8 } },
        { new Vector3(95f, 0f, 0f), 9, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new[] { 9 } },

        // Equally far from waypoints 3 and 7, farther from the rest: the earlier one wins.
        { new Vector3(30f, 0f, 10f), 3, new[] { 0, 1 }, new[] { 3, 4, 5, 6, 7, 8 } },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Routes_are_cut_from_the_walkway_around_the_nearest_waypoint(Vector3 at, int nearest, int[] to, int[] from)
    {
        using var world = new FloorWorld();
        List<Transform> walkway = Walkway();
        var part = new CarPart { position = at };

        Car.CutRoutes(part, walkway);

        // Routes are compared as indexes into the walkway, which shows that they reuse its own
        // transforms in order.
        Assert.Equal(nearest, Car.NearestIndex(walkway, at));
        Assert.Equal(to, part.pathTo.Select(w => walkway.IndexOf(w)));
        Assert.Equal(from, part.pathFrom.Select(w => walkway.IndexOf(w)));
    }

    [Fact]
    public void Set_up_records_and_hides_every_part_in_layer_order()
    {
        using var world = new FloorWorld();
        GameObject template = FloorWorld.CarTemplate(FloorWorld.Parts(7), layers: 3);
        var parent = new GameObject("Bay");
        // An offset parent shows whether the recorded positions are world positions: the expected
        // x and z of 5 come from the bay.
        parent.transform.position = new Vector3(5f, 0f, 5f);
        Car car = EngineObject.Instantiate(template, parent.transform).GetComponent<Car>()!;

        car.SetupCar(Walkway(), new List<Transform>(), null);

        Assert.Equal(7, car.partAmount);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "Part" + i), car.partQueue.Select(p => p.actualObject.name));
        // Parts start hidden and are known only through the queue.
        Assert.All(car.partQueue, p => Assert.False(p.actualObject.activeSelf));
        Assert.Equal(new Vector3(5f, 0.52f, 5f), car.partQueue[2].position);
        Assert.Equal("Layer1", car.partQueue[3].originalParent.name);
        Assert.Same(car.partQueue[0].actualObject, car.CheckPartTypeAtIndex(0));
        // Index 7 is one past the last of seven parts and must give null instead of throwing.
        Assert.Null(car.CheckPartTypeAtIndex(7));
    }

    [Fact]
    public void Taking_parts_empties_the_queue_and_a_placed_part_returns_to_its_recorded_place()
    {
        using var world = new FloorWorld();
        Car car = EngineObject.Instantiate(FloorWorld.CarTemplate(FloorWorld.Parts(2))).GetComponent<Car>()!;
        car.SetupCar(Walkway(), new List<Transform>(), null);
        var hand = new GameObject("Hand");
        hand.transform.position = new Vector3(40f, 3f, 0f);
        // A moved and half-sized hand changes the part's world position and scale, so PutPart has
        // to restore both along with the parent.
        hand.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);

        CarPart first = car.GetNextPart()!;
        first.actualObject.transform.SetParent(hand.transform, false);
        first.PutPart();
        // One part is still in the queue, so the car is not finished.
        Assert.False(car.CheckIfFinished());
        Assert.NotNull(car.GetNextPart());
        // Asking an empty queue for a part gives null.
        Assert.Null(car.GetNextPart());

        // Finished means that the queue is empty: the second part was taken but never put in
        // place.
        Assert.True(car.CheckIfFinished());
        Assert.Equal(first.position, first.actualObject.transform.position);
        Assert.Same(first.originalParent.transform, first.actualObject.transform.parent);
        // The world scale is back to one, so nothing of the hand's 0.5 remains.
        Assert.Equal(Vector3.One, first.actualObject.transform.lossyScale);
        Assert.Equal(1, first.timesPlaced);
    }

    [Fact]
    public void A_finished_car_drives_its_road_and_is_handed_to_the_lot()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 1);
        // No coins, so the floor adds no workers or cars that could reach the lot first.
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();
        Car car = EngineObject.Instantiate(FloorWorld.CarTemplate(FloorWorld.Parts(1))).GetComponent<Car>()!;
        car.SetupCar(Walkway(), FloorWorld.Route(null, new Vector3(0f, 0f, 12.5f)), floor.Lot);

        double start = world.Now;
        car.Park();
        world.RunUntil(() => floor.Lot!.carsQueue.Count == 1, 3f, "the car to reach the lot");

        // The road is 12.5 units long and the drive is expected to take 1 s, which pins the speed
        // at about 12.5 units per second.
        Assert.Equal(1.0, world.Now - start, 0.05);
        Assert.Same(car.gameObject, floor.Lot!.carsQueue.Peek());
    }
}
