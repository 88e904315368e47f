/*
 * Checks how workers ordered for a garage bay are brought by bus, let out one at a time and handed
 * to their bay. Each test activates a small floor, calls SpawnWorkers and moves virtual time
 * forward while watching the spawner's queue, its child objects and the triggered events. A
 * request made while a bus is on its way in joins that bus, and one made after it has turned to
 * leave starts another. A released worker first walks in and only then joins the bay's worker
 * list.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class WorkerSpawnerTests
{
    [Fact]
    public void One_bus_serves_requests_made_while_it_drives_in_one_worker_per_second()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 2, busRoad: 24f);
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();
        WorkerSpawner spawner = floor.Spawner;

        double requested = world.Now;
        spawner.SpawnWorkers(floor.Slot(0), 2);
        // The drive in takes about 1.96 seconds, so the second request comes while the bus is
        // still on the road.
        world.Host.Seconds(0.5f);
        spawner.SpawnWorkers(floor.Slot(1), 1);
        Assert.Contains(EventKind.CUSTOMER_BUS_STARTED, world.Triggered);

        var releases = new List<(double Time, GarageSlot Slot)>();
        // The queue holds one entry per worker, not per request, so it starts here at 2 + 1 = 3.
        int queued = spawner.garageSlotQueue.Count;
        // The head is remembered in advance, because a release removes it from the queue and the
        // bay could not be read afterwards.
        GarageSlot? next = spawner.garageSlotQueue[0];
        world.RunUntil(
            () =>
            {
                // A shorter queue means that a worker has just got off. The condition runs between
                // frames, so it can record each release while it waits for the last one.
                if (spawner.garageSlotQueue.Count < queued)
                {
                    releases.Add((world.Now, next!));
                    queued = spawner.garageSlotQueue.Count;
                    next = queued > 0 ? spawner.garageSlotQueue[0] : null;
                }

                return queued == 0;
            },
            10f,
            "all three workers");

        Assert.Equal(1, floor.Stats.workerBuses);
        // Bays are served in the order of the requests: both workers of the first, then the one of
        // the second.
        Assert.Equal(new[] { floor.Slot(0), floor.Slot(0), floor.Slot(1) }, releases.Select(r => r.Slot));

        // 23.5 units at 12 units per second to the drop-off, then one worker per second.
        Assert.InRange(releases[0].Time - requested, 1.95, 2.05);
        Assert.Equal(1.0, releases[1].Time - releases[0].Time, 2);
        Assert.Equal(1.0, releases[2].Time - releases[1].Time, 2);
        // The event comes once for the bus, not once for each of the three workers.
        Assert.Equal(1, world.Triggered.Count(k => k == EventKind.CUSTOMER_BUS_SPAWNING));
    }

    [Fact]
    public void A_request_while_the_bus_drives_away_starts_a_second_bus()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 1, busRoad: 12f);
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();

        floor.Spawner.SpawnWorkers(floor.Slot(0), 1);
        // busEnRoute covers the drive in and the unloading. Once it is false, a request can no
        // longer join this bus, even though the bus may still be on the floor.
        world.RunUntil(() => !floor.Spawner.busEnRoute, 5f, "the bus to leave");
        floor.Spawner.SpawnWorkers(floor.Slot(0), 1);

        // No frame runs after the second request, so the new bus must be started within the call.
        Assert.Equal(2, floor.Stats.workerBuses);
        Assert.Equal(2, world.Triggered.Count(k => k == EventKind.CUSTOMER_BUS_STARTED));
    }

    [Fact]
    public void The_bus_leaves_and_is_removed_after_delivering()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 1, busRoad: 12f);
        world.SetLocation(coins: 0);
        floor.Activate();
        world.Host.Frame();

        floor.Spawner.SpawnWorkers(floor.Slot(0), 1);
        Assert.Single(floor.Spawner.GetComponentsInChildren<RoadVehicleBehaviour>());
        // The bus needs about 1 second to drive 11.5 units in; the rest of the 4 seconds covers
        // letting the worker out and driving away.
        world.Host.Seconds(4f);

        Assert.Empty(floor.Spawner.GetComponentsInChildren<RoadVehicleBehaviour>());
        // The worker is also a child of the spawner and must outlive the bus that brought it.
        Assert.Single(floor.Spawner.GetComponentsInChildren<Worker>());
    }

    [Fact]
    public void An_arriving_worker_walks_in_disabled_and_then_joins_its_slot()
    {
        using var world = new FloorWorld();
        Floor floor = world.BuildFloor(slotCount: 1, busRoad: 12f);
        world.SetLocation(coins: 1);
        floor.Activate();
        world.Host.Frame();
        GarageSlot slot = floor.Slot(0);
        // Without a car here, the comparison at the end of the test could pass with null on both
        // sides.
        Assert.NotNull(slot.car);

        world.RunUntil(() => floor.Spawner.GetComponentsInChildren<Worker>(includeInactive: true).Count == 1, 3f, "the worker leaving the bus");
        Worker worker = floor.Spawner.GetComponentsInChildren<Worker>(includeInactive: true)[0];
        // The component stays disabled during the walk, so the worker cannot start on the car
        // before reaching the bay.
        Assert.False(worker.enabled);
        Assert.Equal(Figure.Walking, worker.figure.state);
        Assert.Empty(slot.workerList);

        // The walk-in is 21 units long at 10 units per second.
        world.RunUntil(() => slot.workerList.Count == 1, 3f, "the walk-in");
        Assert.True(worker.enabled);
        Assert.True(worker.working);
        Assert.Same(slot.car, worker.currentCar);
    }
}
