/*
 * Exercises the worker's build cycle: claim a part, fetch it from the pile, put it on the car,
 * walk clear, then claim the next. A test creates a FloorWorld, builds a Bay in it, places a
 * worker and calls SetDependencies, which claims a part within the call itself. Simulated time
 * then moves on through the world's host or RunUntil, and the assertions read the queue, the
 * slot's put-on count, the figure's state and positions. Expected times follow from the bay's
 * hand-picked distances, so changing a coordinate shifts the numbers in several tests.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class WorkerTests
{
    /// <summary>
    /// One slot laid out by hand: the worker starts at the origin and the four routes of a cycle are 4, 3, 4 and 9
    /// units long, 20 in all.
    /// </summary>
    private sealed class Bay
    {
        /// <summary>
        /// Gives all parts the same position and routes, so whichever part is claimed, the walk
        /// after the pile has the same length. Only the way to the pile depends on where the worker
        /// stands.
        /// </summary>
        public Bay(FloorWorld world, float speed, int parts)
        {
            var root = new GameObject("Bay");
            var managerObject = new GameObject("Manager", root.transform);
            // Switched off before the component is added, and the bay never turns it on again; the
            // tests use the manager for the values set on it.
            managerObject.SetActive(false);
            Manager = managerObject.AddComponent<ConstructionManager>();
            Manager.speed = speed;
            Manager.profit = 7;

            Slot = new GameObject("Slot", root.transform).AddComponent<GarageSlot>();
            Slot.constructionManager = Manager;
            Slot.coinRewardTemplate = FloorWorld.CoinLabelTemplate();

            Pile = new GameObject("Pile", root.transform).AddComponent<CarPartPile>();
            Pile.pathTo = FloorWorld.Route(root.transform, new Vector3(4f, 0f, 0f));
            Pile.pathFrom = FloorWorld.Route(root.transform, new Vector3(4f, 0f, 3f));
            Slot.partPile = Pile;

            GameObject carObject = FloorWorld.Vehicle("Car", root.transform);
            Car = carObject.AddComponent<Car>();
            for (int i = 0; i < parts; i++)
            {
                var part = new CarPart();
                part.InitPart(new GameObject("Part" + i, carObject.transform));
                part.position = new Vector3(8f, 1f, 5f);
                part.pathTo = FloorWorld.Route(root.transform, new Vector3(8f, 0f, 3f));
                part.pathFrom = FloorWorld.Route(root.transform, new Vector3(8f, 0f, 12f));
                Car.partQueue.Add(part);
            }

            Car.partAmount = parts;
            Slot.car = Car;
            // Runs one frame before any worker exists, so tests that time a cycle read the clock
            // after building the bay.
            world.Host.Frame();
        }

        public ConstructionManager Manager { get; }

        public GarageSlot Slot { get; }

        public CarPartPile Pile { get; }

        public Car Car { get; }

        /// <summary>
        /// Position is set before SetDependencies is called, because the worker's first route and
        /// its rest position both depend on it.
        /// </summary>
        public Worker NewWorker(Vector3 at)
        {
            GameObject go = EngineObject.Instantiate(FloorWorld.WorkerTemplate());
            go.transform.position = at;
            return go.GetComponent<Worker>()!;
        }
    }

    /// <summary>
    /// The turn takes a fixed 0.1 s whatever the speed: 20 units at 10 per second give 2.0 + 0.1 =
    /// 2.1 s, and at 4 per second 5.0 + 0.1 = 5.1 s.
    /// </summary>
    [Theory]
    [InlineData(10f, 2.1)]
    [InlineData(20f, 1.1)]
    [InlineData(4f, 5.1)]
    public void A_cycle_lasts_its_length_over_the_speed_plus_the_turn(float speed, double expected)
    {
        using var world = new FloorWorld();
        var bay = new Bay(world, speed, parts: 2);
        Worker worker = bay.NewWorker(Vector3.Zero);
        // Measured before SetDependencies, since the claim takes the part out of the queue.
        Assert.Equal(20f, Worker.CycleLength(Vector3.Zero, bay.Pile, bay.Car.partQueue[0]), 3);

        double start = world.Now;
        worker.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);
        Assert.Single(bay.Car.partQueue);

        // The second cycle claims the last part the moment the first one ends.
        world.RunUntil(() => bay.Car.partQueue.Count == 0, 10f, "the second claim");
        // The change is seen only at a frame's end, hence an upper margin of one 1/60 s frame plus
        // a little for rounding.
        Assert.InRange(world.Now - start, expected, expected + (1.0 / 60.0) + 1e-4);
        Assert.Equal(1, bay.Slot.partsPut);
    }

    [Fact]
    public void A_cycle_is_exact_on_long_frames_too()
    {
        using var world = new FloorWorld(frameSeconds: 0.25f);
        var bay = new Bay(world, 10f, parts: 3);
        Worker worker = bay.NewWorker(Vector3.Zero);
        worker.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);

        // 2.1 s cycles on 0.25 s frames: the frame ending at 2.25 s has started the second cycle 0.15 s ago.
        world.Host.Frames(9);
        Assert.Equal(1, bay.Slot.partsPut);
        Assert.Single(bay.Car.partQueue);
        // The 0.15 s left over from the first cycle is spent walking: 0.15 × 10 = 1.5 units away
        // from the point where that cycle ended. A cycle that began only at the frame's end would
        // give 0.
        Assert.Equal(1.5f, Vector3.Distance(new Vector3(8f, 0f, 12f), worker.transform.position), 3);
    }

    [Fact]
    public void The_states_show_walking_carrying_and_idle_and_the_part_rides_on_the_hand()
    {
        using var world = new FloorWorld();
        var bay = new Bay(world, 10f, parts: 1);
        Worker worker = bay.NewWorker(Vector3.Zero);
        Animator animator = worker.GetComponent<Animator>()!;
        // Kept in a local because the claim removes the part from the queue.
        CarPart part = bay.Car.partQueue[0];

        worker.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);
        Assert.Equal(Figure.Walking, animator.GetInteger("State"));
        Assert.Same(part, worker.claimedPart);

        world.RunUntil(() => animator.GetInteger("State") == Figure.Carrying, 2f, "the pick-up");
        Assert.True(part.actualObject.activeSelf);
        Assert.Same(worker.brickParent!.transform, part.actualObject.transform.parent);
        // The first route is 4 units at 10 per second. The time is read from the world's clock
        // rather than from the claim, so anything the set-up frame adds must fit in the tolerance.
        Assert.Equal(0.4, world.Now, 0.02);

        world.RunUntil(() => bay.Slot.partsPut == 1, 3f, "the put-on");
        // The part is on, but the 9 units of the way out remain, so the worker walks for about 0.9
        // s more before going idle.
        Assert.Equal(Figure.Walking, animator.GetInteger("State"));
        Assert.Equal(new Vector3(8f, 1f, 5f), part.actualObject.transform.position);
        Assert.NotSame(worker.brickParent!.transform, part.actualObject.transform.parent);

        world.RunUntil(() => !worker.working, 2f, "the end of the cycle");
        Assert.Equal(Figure.Idle, animator.GetInteger("State"));
    }

    [Fact]
    public void Two_workers_never_claim_the_same_part_and_the_second_goes_idle()
    {
        using var world = new FloorWorld();
        var bay = new Bay(world, 10f, parts: 1);
        Worker first = bay.NewWorker(Vector3.Zero);
        Worker second = bay.NewWorker(new Vector3(1f, 0f, 1f));

        first.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);
        // No frame runs between the two calls, so the second worker finds the queue already empty.
        second.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);

        Assert.True(first.working);
        Assert.False(second.working);
        Assert.Null(second.claimedPart);
        Assert.Equal(Figure.Idle, second.figure.state);
    }

    [Fact]
    public void An_idle_worker_walks_back_to_rest_and_a_ready_pile_only_repeats_that()
    {
        using var world = new FloorWorld();
        var bay = new Bay(world, 10f, parts: 0);
        Worker worker = bay.NewWorker(new Vector3(2f, 0f, 0f));
        worker.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);
        Assert.Equal(new Vector3(2f, 0f, 0f), worker.initialPositon);

        worker.transform.position = new Vector3(7f, 0f, 0f);
        // With no parts queued the event cannot start a cycle; it only sends the worker back to
        // the rest position.
        world.Bus.TriggerEvent(EventKind.BRICK_PILE_READY);
        Assert.False(worker.working);

        // 5 units at 10 units per second.
        world.Host.Seconds(0.49f);
        Assert.NotEqual(new Vector3(2f, 0f, 0f), worker.transform.position);
        world.Host.Seconds(0.05f);
        Assert.Equal(new Vector3(2f, 0f, 0f), worker.transform.position);
        Assert.Equal(Figure.Idle, worker.figure.state);
    }

    [Fact]
    public void New_dependencies_cut_a_running_cycle_short()
    {
        using var world = new FloorWorld();
        var bay = new Bay(world, 10f, parts: 3);
        Worker worker = bay.NewWorker(Vector3.Zero);
        worker.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);
        world.Host.Seconds(0.2f);

        worker.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);

        // The second cycle claimed the next part; the first one's steps never run.
        Assert.Single(bay.Car.partQueue);
        world.Host.Seconds(3f);
        // Had the first cycle gone on, its put-on would make this 2. The next regular put-on is
        // due only around 4 s, beyond the 3 s run here.
        Assert.Equal(1, bay.Slot.partsPut);
    }

    [Fact]
    public void A_speed_change_reaches_the_next_cycle_only()
    {
        using var world = new FloorWorld();
        var bay = new Bay(world, 10f, parts: 3);
        Worker worker = bay.NewWorker(Vector3.Zero);
        double start = world.Now;
        worker.SetDependencies(bay.Slot, bay.Manager, bay.Car, bay.Pile);
        world.Host.Seconds(0.5f);
        bay.Manager.speed = 1000f;

        // The running cycle keeps its timing: the put-on comes 1.2 s after the start, the end 2.1 s.
        world.RunUntil(() => bay.Slot.partsPut == 1, 1f, "the first put-on");
        // 4 + 3 + 4 units take 1.1 s, and the turn before the put-on adds 0.1 s.
        Assert.Equal(1.2, world.Now - start, 0.02);
        world.RunUntil(() => bay.Slot.partsPut == 2, 2f, "the second put-on");
        // At the new speed the second cycle's walk of nearly 20 units takes about 0.02 s, but the
        // turn still costs 0.1 s, so the put-on falls near 2.22 s. At the old speed it would come
        // after 4 s.
        Assert.InRange(world.Now - start, 2.1, 2.25);
    }

    [Fact]
    public void Bus_events_reach_only_enabled_workers()
    {
        using var world = new FloorWorld();
        var bay = new Bay(world, 10f, parts: 0);
        Worker worker = bay.NewWorker(Vector3.Zero);
        worker.effects = new GameObject("Effects", worker.transform);
        worker.effects.SetActive(false);

        world.Bus.TriggerEvent(EventKind.START_BOOST);
        Assert.True(worker.effects.activeSelf);
        world.Bus.TriggerEvent(EventKind.STOP_BOOST);
        Assert.False(worker.effects.activeSelf);

        // The effects are off by now, so the last assertion can tell a missed event from a
        // received one.
        worker.enabled = false;
        world.Bus.TriggerEvent(EventKind.START_BOOST);
        Assert.False(worker.effects.activeSelf);
    }
}
