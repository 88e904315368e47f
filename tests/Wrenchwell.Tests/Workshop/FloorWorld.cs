/*
 * Builds the miniature game that workshop tests run in. The FloorWorld constructor starts a test
 * host, then the event bus with a recorder on each event kind, then a game manager fed with small
 * generated tables. The static builders make waypoints, vehicles and templates, and BuildFloor
 * joins them into a Floor whose manager is still inactive. A test therefore builds the floor, sets
 * levels and coins with SetLocation, calls Activate, and then advances time through the host or
 * RunUntil.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// A runtime on virtual time with the event bus, a game manager over small tables, and builders for a small
/// floor laid out in code: slots on a straight line, cars of plain boxes, short roads. Every piece has
/// numbers a test can compute with.
/// </summary>
internal sealed class FloorWorld : IDisposable
{
    public FloorWorld(GlobalSettings? settings = null, float frameSeconds = 1f / 60f)
    {
        Host = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true }, frameSeconds);
        Bus = new GameObject(nameof(EventManager)).AddComponent<EventManager>();
        // Each pass has its own kind variable, so every listener records the event it was
        // registered for. Triggered thus holds the events in the order they were raised, repeats
        // included.
        foreach (EventKind kind in Enum.GetValues<EventKind>())
        {
            Bus.StartListening(kind, () => Triggered.Add(kind));
        }

        var go = new GameObject(nameof(GameManager));
        // The object is inactive while the component is added, so the manager wakes only after its
        // settings are in place. Activating it earlier would start it without tables.
        go.SetActive(false);
        Game = go.AddComponent<GameManager>();
        Game.globalSettings = settings ?? Settings();
        go.SetActive(true);
    }

    public TestHost Host { get; }

    public EventManager Bus { get; }

    public GameManager Game { get; }

    public LocationData Location => Game.currentLocationData;

    public List<EventKind> Triggered { get; } = new();

    /// <summary>
    /// Virtual time: it moves only as the host runs frames, so differences between two readings do
    /// not depend on the speed of the machine.
    /// </summary>
    public double Now => Host.Runtime.Clock.timeAsDouble;

    /// <summary>Tables of one location: speed, income and workers per level chosen by the test.</summary>
    public static GlobalSettings Settings(float speed = 10f, int income = 100, int[]? workers = null, ulong pointsToLevelUp = 1_000_000_000)
    {
        // The length of this array sets how many levels all three tables get, twelve by default.
        // Speed and income grow in proportion to the level: with the defaults, level 3 has speed
        // 30, income 300 and 3 workers.
        workers ??= new[] { 1, 2, 3, 4, 5, 6, 8, 16, 17, 32, 33, 48 };
        var settings = new GlobalSettings();
        for (int l = 1; l <= 40; l++)
        {
            // All forty levels share one threshold, so a test that wants to level up passes a
            // value lower than the default billion.
            settings.levels.Add(new LevelParameters { level = l, pointsToLevelUp = pointsToLevelUp });
        }

        var location = new LocationSettings { multiplier = 1 };
        for (int l = 1; l <= workers.Length; l++)
        {
            location.speedLevels.Add(new SpeedParameters { level = l, nextLevelPrice = 10, speed = speed * l });
            location.profitLevels.Add(new ProfitParameters { level = l, nextLevelPrice = 10, income = income * l });
            // Levels count from 1 and the array from 0, hence the shift: level 8 reads workers[7],
            // which is 16 by default.
            location.workersLevels.Add(new WorkersParameters { level = l, nextLevelPrice = 10, workersAmount = workers[l - 1] });
        }

        settings.locations.Add(new LocationParameters { number = 0, monumentName = "Test", sceneName = "test", locationSettings = location });
        return settings;
    }

    public void Dispose() => Host.Dispose();

    // ---- Pieces --------------------------------------------------------------------------------

    public static Transform Point(Transform? parent, Vector3 position, string name = "Waypoint")
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        return go.transform;
    }

    /// <summary>
    /// Keeps the points in the order given, which is the order of travel; without points the list
    /// is empty. Use Road where the consumer wants one marker with child waypoints instead of a
    /// list.
    /// </summary>
    public static List<Transform> Route(Transform? parent, params Vector3[] points)
    {
        var list = new List<Transform>(points.Length);
        foreach (Vector3 p in points)
        {
            list.Add(Point(parent, p));
        }

        return list;
    }

    /// <summary>A marker whose children are the waypoints.</summary>
    public static Transform Road(Transform? parent, params Vector3[] points)
    {
        Transform marker = new GameObject("Road", parent).transform;
        foreach (Vector3 p in points)
        {
            Point(marker, p);
        }

        return marker;
    }

    /// <summary>A vehicle object: a road vehicle with a box collider on the "Vehicle" layer.</summary>
    public static GameObject Vehicle(string name, Transform? parent = null, float length = 4f, bool template = false)
    {
        // A template takes no parent, so the parent argument counts only for a vehicle placed
        // directly in the scene.
        GameObject go = template ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        go.layer = LayerMask.NameToLayer("Vehicle");
        go.AddComponent<RoadVehicleBehaviour>();
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1.5f, length);
        // Half the height of 1.5, so the box stands on the ground and does not reach below it.
        box.center = new Vector3(0f, 0.75f, 0f);
        return go;
    }

    /// <summary>A car template whose parts are boxes at the given local positions, split into layers in order.</summary>
    public static GameObject CarTemplate(Vector3[] parts, int layers = 2)
    {
        GameObject car = Vehicle("Car", template: true, length: 4f);
        car.AddComponent<Car>();
        // Division rounded up, so no part is left over: 7 parts in 2 layers give 4 to the first
        // and 3 to the second. The number of layers must not be zero.
        int perLayer = (parts.Length + layers - 1) / layers;
        for (int l = 0; l < layers; l++)
        {
            var layer = new GameObject("Layer" + l, car.transform);
            layer.AddComponent<CarLayer>();
            // The upper bound stops at the last part, so a final layer may be short or even empty:
            // 4 parts in 3 layers fill two layers of 2 and leave the third without any.
            for (int i = l * perLayer; i < Math.Min(parts.Length, (l + 1) * perLayer); i++)
            {
                var part = new GameObject("Part" + i, layer.transform);
                part.transform.localPosition = parts[i];
                part.AddComponent<ShapeRenderer>();
            }
        }

        return car;
    }

    /// <summary>
    /// Stacks the parts 0.01 apart from a height of 0.5, which gives each its own position. Tests
    /// rely on these numbers, for instance that part 0 rests at a local height of 0.5.
    /// </summary>
    public static Vector3[] Parts(int count)
    {
        var parts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            parts[i] = new Vector3(0f, 0.5f + (0.01f * i), 0f);
        }

        return parts;
    }

    public static GameObject WorkerTemplate()
    {
        GameObject w = GameObject.CreateTemplate("Worker");
        w.AddComponent<Animator>();
        w.AddComponent<Figure>();
        Worker worker = w.AddComponent<Worker>();
        // The worker's hand is a child two units above its origin, so whatever hangs on it moves
        // with the worker.
        worker.brickParent = new GameObject("Hand", w.transform);
        worker.brickParent.transform.localPosition = new Vector3(0f, 2f, 0f);
        return w;
    }

    public static GameObject CoinLabelTemplate()
    {
        GameObject label = GameObject.CreateTemplate("CoinLabel");
        TextMesh text = label.AddComponent<TextMesh>();
        label.AddComponent<CoinReward>().cointTxt = text;
        return label;
    }

    /// <summary>
    /// A floor of <paramref name="slotCount"/> slots in a row along x, 20 units apart, each with its car of
    /// <paramref name="partsPerCar"/> parts, a walkway, a pile with a truck, and one shared worker spawner whose bus
    /// arrives after <paramref name="busRoad"/> units. The manager is inactive until <see cref="Activate"/>.
    /// </summary>
    public Floor BuildFloor(int slotCount = 3, int partsPerCar = 10, float busRoad = 12f, bool withParking = true)
    {
        var floor = new Floor();
        var root = new GameObject("Floor");
        floor.Root = root;
        var managerObject = new GameObject("ConstructionManager", root.transform);
        // The manager sleeps while slots are added to it and the test sets its levels; Activate
        // wakes it with everything in place.
        managerObject.SetActive(false);
        ConstructionManager manager = managerObject.AddComponent<ConstructionManager>();
        floor.Manager = manager;
        manager.garage2 = new GameObject("Garage2", root.transform);
        manager.garage3 = new GameObject("Garage3", root.transform);
        manager.upperMapPart = new GameObject("UpperMap", root.transform);

        var spawnerObject = new GameObject("WorkerSpawner", root.transform);
        WorkerSpawner spawner = spawnerObject.AddComponent<WorkerSpawner>();
        // The spawner, headquarters, lot and piles all get the manager's stats, so a test reads
        // their counts in one place, Floor.Stats. The manager must therefore exist before any of
        // them.
        spawner.stats = manager.stats;
        // The bus drives along z to the origin, so busRoad divided by its speed gives a rough
        // travel time. The slots' worker paths begin where it stops.
        spawner.transportPath = Route(spawnerObject.transform, new Vector3(0f, 0f, -busRoad), Vector3.Zero);
        spawner.transportPathAway = Road(spawnerObject.transform, new Vector3(0f, 0f, 10f));
        GameObject bus = Vehicle("WorkerBus", template: true, length: 6f);
        bus.tag = "Bus";
        spawner.workerTransportTemplate = bus;
        spawner.workerTemplate = WorkerTemplate();
        floor.Spawner = spawner;

        // Without parking, HeadQuarters and Lot stay null and the slots below get no parking lot.
        if (withParking)
        {
            var hqObject = new GameObject("HQ", root.transform);
            HeadQuarters hq = hqObject.AddComponent<HeadQuarters>();
            hq.stats = manager.stats;
            hq.transportPath = Route(hqObject.transform, new Vector3(100f, 0f, -20f), new Vector3(100f, 0f, 0f));
            hq.transportPathAway = Route(hqObject.transform, new Vector3(100f, 0f, 20f));
            hq.busTemplate = Vehicle("CustomerBus", template: true, length: 6f);
            // The bus template stands on the first point of its path, so a copy begins its drive
            // there without a jump.
            hq.busTemplate.transform.position = new Vector3(100f, 0f, -20f);
            hq.customerTemplates.Add(CustomerTemplate());
            floor.HeadQuarters = hq;

            var lotObject = new GameObject("Lot", root.transform);
            ParkingLot lot = lotObject.AddComponent<ParkingLot>();
            lot.stats = manager.stats;
            lot.hq = hq;
            lot.coinRewardTemplate = CoinLabelTemplate();
            lot.parkingSpots = Route(lotObject.transform, new Vector3(90f, 0f, 0f), new Vector3(90f, 0f, 6f), new Vector3(90f, 0f, 12f));
            lot.customerPath = Route(lotObject.transform, new Vector3(98f, 0f, 0f), new Vector3(85f, 0f, -5f));
            lot.driveAwayPath = Route(lotObject.transform, new Vector3(85f, 0f, 40f), new Vector3(85f, 0f, 80f));
            floor.Lot = lot;
        }

        // One car template and one label template serve all slots; tests tell cars apart by their
        // instances.
        GameObject carTemplate = CarTemplate(Parts(partsPerCar));
        GameObject label = CoinLabelTemplate();
        for (int i = 0; i < slotCount; i++)
        {
            // Slots stand at x = 20, 40, 60 and so on. With parking, the lot and the customer bus
            // take up x = 85 to 100, so a fifth slot at 100 would stand on the bus road.
            float x = 20f * (i + 1);
            var slotObject = new GameObject("Slot" + i, root.transform);
            slotObject.transform.position = new Vector3(x, 0f, 0f);
            GarageSlot slot = slotObject.AddComponent<GarageSlot>();
            slot.constructionManager = manager;
            slot.workerSpawner = spawner;
            slot.carTemplate = carTemplate;
            slot.coinRewardTemplate = label;
            slot.carParent = new GameObject("CarParent", slotObject.transform);
            // The corners of a square with sides of 4 around the car's centre, starting at x + 2,
            // z - 2.
            slot.pathAroundCar = Route(slotObject.transform, new Vector3(x + 2f, 0f, -2f), new Vector3(x + 2f, 0f, 2f), new Vector3(x - 2f, 0f, 2f), new Vector3(x - 2f, 0f, -2f));
            slot.pathCarAway = Route(slotObject.transform, new Vector3(x, 0f, 30f), new Vector3(85f, 0f, 30f));
            slot.workerPath = Route(slotObject.transform, Vector3.Zero, new Vector3(x, 0f, -5f));
            slot.parkingLot = floor.Lot;

            var pileObject = new GameObject("Pile", slotObject.transform);
            pileObject.transform.position = new Vector3(x, 0f, -4f);
            CarPartPile pile = pileObject.AddComponent<CarPartPile>();
            pile.stats = manager.stats;
            pile.pathTo = Route(pileObject.transform, new Vector3(x + 1f, 0f, -4f));
            pile.pathFrom = Route(pileObject.transform, new Vector3(x + 2f, 0f, -3f));
            GameObject truck = Vehicle("Truck", pileObject.transform);
            // The truck belongs to its pile and waits hidden in the scene; unlike the buses it is
            // no template.
            truck.SetActive(false);
            pile.partTransport = truck;
            pile.transportPath = Road(pileObject.transform, new Vector3(x, 0f, -30f), new Vector3(x, 0f, -10f));
            pile.transportPathAway = Road(pileObject.transform, new Vector3(x + 5f, 0f, -30f));
            slot.partPile = pile;
            // Slots are added from left to right, so Floor.Slot(0) is the one at x = 20.
            manager.garageSlots.Add(slot);
        }

        return floor;
    }

    public static GameObject CustomerTemplate()
    {
        GameObject c = GameObject.CreateTemplate("Customer");
        c.AddComponent<Animator>();
        c.AddComponent<Figure>();
        GameObject canvas = GameObject.CreateUI("CircleCanvas", c.transform);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        // The progress circle starts hidden. Its canvas, ring and fill are nested one in another,
        // so code that looks them up through the hierarchy depends on this order.
        canvas.SetActive(false);
        GameObject ring = GameObject.CreateUI("Ring", canvas.transform);
        GameObject fill = GameObject.CreateUI("Fill", ring.transform);
        fill.AddComponent<Image>().fillAmount = 1f;
        return c;
    }

    /// <summary>Sets the location's levels and coins before the floor starts.</summary>
    public void SetLocation(int workersLevel = 1, int speedLevel = 1, int profitLevel = 1, ulong coins = 1)
    {
        // Writes the data directly, so no price is paid and no upgrade is run. Levels start at 1
        // and should stay within the tables, which hold twelve rows by default. Call it before
        // Activate if the floor is to start with these values.
        Location.workersLevel = workersLevel;
        Location.speedLevel = speedLevel;
        Location.profitLevel = profitLevel;
        Location.softCurrency = coins;
    }

    /// <summary>Runs frames until the condition holds; fails the test after <paramref name="maxGameSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxGameSeconds, string what)
    {
        // The limit counts game seconds from now. The condition is tested before any frame, so one
        // that already holds costs no time.
        double end = Now + maxGameSeconds;
        while (!condition())
        {
            // Checked on each pass before the frame, so a condition that never comes true ends in
            // a failure that names what was awaited, not in an endless loop.
            Assert.True(Now < end, $"Timed out after {maxGameSeconds} s waiting for {what}.");
            Host.Frame();
        }
    }
}

/// <summary>
/// The handles to a floor made by BuildFloor, which fills the non-null fields before returning it.
/// HeadQuarters and Lot are null on a floor built without parking.
/// </summary>
internal sealed class Floor
{
    public GameObject Root = null!;
    public ConstructionManager Manager = null!;
    public WorkerSpawner Spawner = null!;
    public HeadQuarters? HeadQuarters;
    public ParkingLot? Lot;

    public GarageSlot Slot(int i) => Manager.garageSlots[i];

    public FloorStats Stats => Manager.stats;

    /// <summary>
    /// Waking the manager starts the floor, so levels and coins belong before this call.
    /// </summary>
    public void Activate() => Manager.gameObject.SetActive(true);
}
