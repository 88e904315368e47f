using System.Numerics;
using Wrenchwell.Boosts;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Services;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>The real game scene, started the way the game starts, on virtual time.</summary>
public sealed class WholeFloorTests : IDisposable
{
    private readonly TestHost _host;
    private readonly List<string> _errors = new();

    public WholeFloorTests()
    {
        _host = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true }, frameSeconds: 1f / 30f);
        PersistentData.ResetInstance();
        GameBoot.Install(_host.Runtime);
        _host.Runtime.Services.logMessageReceived += (type, message) =>
        {
            if (type == LogType.Error)
            {
                _errors.Add(message);
            }
        };
    }

    public void Dispose() => _host.Dispose();

    private double Now => _host.Runtime.Clock.timeAsDouble;

    /// <summary>Starts the game; <paramref name="prepare"/> edits the progress record before the game scene loads.</summary>
    private ConstructionManager StartGame(Action<LocationData>? prepare = null)
    {
        GameBoot.Start(_host.Runtime);
        prepare?.Invoke(GameManager.Instance.currentLocationData);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameManager.GameSceneName, 2f));
        _host.Frame();
        ConstructionManager? manager = EngineObject.FindObjectOfType<ConstructionManager>();
        Assert.NotNull(manager);
        return manager;
    }

    private void RunUntil(Func<bool> condition, double maxGameSeconds, string what)
    {
        double end = Now + maxGameSeconds;
        while (!condition())
        {
            Assert.True(Now < end, $"Timed out waiting {maxGameSeconds} s for {what}.");
            _host.Frame();
        }
    }

    [Fact]
    public void A_new_players_first_workers_upgrade_brings_the_bus_the_camera_ride_and_the_first_sale()
    {
        ConstructionManager manager = StartGame();
        _host.GameSeconds(1.05f); // the starter coins come with the tutorial choice
        FloorStats stats = manager.stats;
        Camera camera = Camera.main!;
        CameraFollower follower = camera.GetComponent<CameraFollower>()!;
        Assert.All(manager.garageSlots, s => Assert.Null(s.car));
        LocationSettings egypt = GameManager.Instance.GetCurrentLocationSettings();
        Assert.Equal(GameManager.UpgradePrice(egypt.workersLevels[0].nextLevelPrice, egypt.multiplier), GameManager.Instance.softCurrency);

        Dev.DebugKeys.BuyWorkers(GameManager.Instance);
        Assert.Equal(2, GameManager.Instance.currentLocationData.workersLevel);
        Assert.NotNull(manager.garageSlots[0].car);
        Assert.True(follower.following);
        Assert.NotNull(follower.target);

        // The camera rides above the bus until it stops, then glides back to the workshop's home view.
        _host.Frames(30);
        Assert.Equal(follower.target!.transform.position + follower.offset, camera.transform.position);
        RunUntil(() => follower.finished, 15, "the bus at its stop");
        CameraHome home = camera.GetComponent<CameraHome>()!;
        RunUntil(() => !home.isGliding, 6, "the glide");
        Assert.True(Vector3.Distance(home.homePosition, camera.transform.position) < 1e-3f);

        // Workers build the car part by part; the coins rise with every part.
        GarageSlot slot = manager.garageSlots[0];
        RunUntil(() => slot.workerList.Count == 2, 10, "the workers in their bay");
        RunUntil(() => slot.partsPut >= 3, 30, "the first parts");
        Assert.Equal((ulong)stats.coinsPaid, GameManager.Instance.softCurrency);
        Assert.True(stats.coinsPaid > 0);

        Car first = slot.car!;
        RunUntil(() => stats.carsParked == 1, 300, "the first car in the lot");
        Assert.All(first.allParts, p => Assert.Equal(1, p.timesPlaced));
        ulong coinsAtParking = GameManager.Instance.softCurrency;
        long paidAtParking = stats.coinsPaid;

        // A car that leaves the floor goes back to its bay hidden, for reuse.
        RunUntil(() => !first.gameObject.activeInHierarchy, 300, "a customer to drive the car away");
        Assert.Equal(1, stats.carsSold);
        Assert.Equal(stats.coinsPaid - paidAtParking, (long)(GameManager.Instance.softCurrency - coinsAtParking));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Forty_eight_workers_build_for_half_an_hour_with_every_part_and_coin_accounted_for()
    {
        ConstructionManager manager = StartGame(FortyEightWorkers);
        FloorStats stats = manager.stats;
        Assert.Equal(12, manager.activeGarageSlots);
        ulong startCoins = GameManager.Instance.softCurrency;
        int profit = manager.GetProfit();

        // Live objects swing with the cars waiting for the 90 s customer bus (each car is dozens of objects), so the
        // cars, customers, buses and part copies are counted apart; everything else must stay put.
        int middlePeak = 0;
        int latePeak = 0;
        int mostCars = 0;
        double start = Now;
        double nextSample = start;
        while (Now - start < 1800)
        {
            _host.Frame();
            if (Now < nextSample)
            {
                continue;
            }

            nextSample += 5;
            double t = Now - start;
            (int rest, int cars) = SteadyObjects();
            mostCars = Math.Max(mostCars, cars);
            if (t >= 300 && t < 900)
            {
                middlePeak = Math.Max(middlePeak, rest);
            }
            else if (t >= 1200)
            {
                latePeak = Math.Max(latePeak, rest);
            }
        }

        Assert.Equal(48, stats.workersArrived);
        Assert.True(stats.carsFinished > 100, $"only {stats.carsFinished} cars finished");
        Assert.True(stats.carsSold > 50, $"only {stats.carsSold} cars sold");
        Assert.True(stats.carsRemoved > 50, $"only {stats.carsRemoved} cars left the floor");
        Assert.Equal(0, stats.carsWithMiscountedParts);

        // Coins: exactly the pay of every placement, nothing from the sales.
        Assert.Equal(stats.partsPlaced * profit, stats.coinsPaid);
        Assert.Equal(stats.coinsPaid, (long)(GameManager.Instance.softCurrency - startCoins));

        // Every part of every car still on the floor is placed at most once, and the bays' counts agree.
        long onFloor = 0;
        foreach (Car car in EngineObject.FindObjectsOfType<Car>())
        {
            Assert.All(car.allParts, p => Assert.InRange(p.timesPlaced, 0, 1));
            onFloor += car.allParts.Count(p => p.timesPlaced == 1);
        }

        foreach (GarageSlot slot in manager.garageSlots)
        {
            Assert.Equal(slot.partsPut, slot.car!.allParts.Count(p => p.timesPlaced == 1));
        }

        Assert.True(onFloor <= stats.partsPlaced);
        Assert.Equal(stats.carsStarted - 12, stats.carsFinished - manager.garageSlots.Count(s => s.isSwapping));
        Assert.True(stats.carsParked - stats.carsSold <= 3 * FloorLayoutSpots + 12, "cars pile up in the lots");

        // Nothing leaks: outside the cars, customers, buses and copies the floor stands still (a few labels rise at a
        // time); the cars and copies are bounded too.
        Assert.True(latePeak <= middlePeak + 6, $"live objects besides cars grew from a peak of {middlePeak} to {latePeak}");
        Assert.InRange(mostCars, 12, 12 + (3 * 6) + 30);
        Assert.Empty(_errors);
    }

    [Fact]
    public void An_18000_second_skip_at_48_workers_pays_exactly_the_parts_the_floor_placed_and_ends_on_the_final_counters()
    {
        ConstructionManager manager = StartGame(FortyEightWorkers);
        FloorStats stats = manager.stats;
        RunUntil(() => stats.workersArrived == 48, 300, "all 48 workers in their bays");
        _host.Seconds(2f); // past the built-in time-travel values
        TimeTravel travel = EngineObject.FindObjectOfType<TimeTravel>()!;
        Assert.Equal(18000f, travel.TimeTravelValue3);
        GameManager game = GameManager.Instance;
        game.progress.diamonds = (ulong)travel.TimeTravelCost3; // exactly the price
        EventManager.Instance.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _host.Seconds(0.5f);

        // What the skip must place: per slot, its workers times 300 whole minutes, capped by the parts its car still lacks.
        long expectedParts = 0;
        foreach (GarageSlot slot in manager.garageSlots.Take(manager.activeGarageSlots))
        {
            Assert.Equal(4, slot.workerList.Count);
            expectedParts += Math.Min(slot.workerList.Count * 300L, slot.car?.partQueue.Count ?? 0);
        }

        Assert.True(expectedParts > 0);
        long warpedBefore = stats.partsTimeWarped;
        long paidBefore = stats.coinsPaid;
        ulong coinsBefore = game.softCurrency;

        Assert.True(travel.gems18KsecBtn!.Press()); // the skip runs inside the press
        long warped = stats.partsTimeWarped - warpedBefore;
        Assert.Equal(expectedParts, warped);
        Assert.Equal(warped * manager.GetProfit() * BoostButtons.cashMultiplier, stats.coinsPaid - paidBefore);
        Assert.Equal((ulong)(stats.coinsPaid - paidBefore), game.softCurrency - coinsBefore);
        Assert.Equal(game.softCurrency - coinsBefore, travel.gained);
        Assert.Equal(0UL, game.progress.diamonds);
        Assert.Equal(TimeTravel.FastForwardTimeScale, Time.timeScale);

        // The counters count up over five real seconds and stop on the skip's length and its whole gain.
        _host.Seconds(2f);
        Assert.True(travel.fastForwarding);
        RunUntil(() => !travel.fastForwarding, 30, "the count-up");
        Assert.Equal("18000 Sec", travel.timerTxt!.text);
        Assert.Equal(NiceCurrencyFormat.GetValue(travel.gained, 2), travel.currencyTxt!.text);
        Assert.True(travel.awesomeBtn!.gameObject.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);

        // Every car on the floor still has each part placed at most once, and the floor keeps building.
        foreach (Car car in EngineObject.FindObjectsOfType<Car>())
        {
            Assert.All(car.allParts, p => Assert.InRange(p.timesPlaced, 0, 1));
        }

        long placedAfterSkip = stats.partsPlacedByWorkers;
        RunUntil(() => stats.partsPlacedByWorkers > placedAfterSkip + 48, 120, "the workers placing parts again");
        Assert.Equal(stats.partsPlaced * manager.GetProfit(), stats.coinsPaid);
        Assert.Empty(_errors);
    }

    private const int FloorLayoutSpots = 6;

    /// <summary>Twelve bays of four workers, mid-game speed and profit.</summary>
    private static void FortyEightWorkers(LocationData location)
    {
        location.workersLevel = 75;
        location.profitLevel = 10;
        location.speedLevel = 30;
        location.softCurrency = 1;
    }

    /// <summary>Live objects outside cars, customers and buses, and the number of cars.</summary>
    private (int Others, int Cars) SteadyObjects()
    {
        int transient = 0;
        // Cars waiting hidden in their bays for reuse are cars too.
        List<Car> cars = EngineObject.FindObjectsOfType<Car>(includeInactive: true);
        foreach (Car car in cars)
        {
            transient += TreeSize(car.gameObject);
        }

        foreach (Figure figure in EngineObject.FindObjectsOfType<Figure>(includeInactive: true))
        {
            if (figure.GetComponent<Worker>() is not Worker worker)
            {
                transient += TreeSize(figure.gameObject);
            }
            else if (worker.brickParent is not null)
            {
                // A carried part belongs to its car but rides on the worker's hand.
                transient += TreeSize(worker.brickParent) - 1;
            }
        }

        // Part copies: the pile, the truck's load and the kept spares; bounded by two deliveries' worth per pile.
        var trucks = new HashSet<GameObject>();
        foreach (CarPartPile pile in EngineObject.FindObjectsOfType<CarPartPile>(includeInactive: true))
        {
            int copies = pile.partPile.Count + pile.load.Count + pile.spareCopies;
            Assert.InRange(copies, 0, 2 * CarPartPile.MaxCopies);
            transient += copies;
            trucks.Add(pile.partTransport!);
        }

        // The buses (the trucks stay: they are the bays' own, hidden between deliveries).
        foreach (RoadVehicleBehaviour vehicle in EngineObject.FindObjectsOfType<RoadVehicleBehaviour>(includeInactive: true))
        {
            if (vehicle.GetComponent<Car>() is null && !trucks.Contains(vehicle.gameObject))
            {
                transient += TreeSize(vehicle.gameObject);
            }
        }

        return (_host.Runtime.LiveObjectCount - transient, cars.Count);
    }

    private static int TreeSize(GameObject go)
    {
        int n = 1;
        foreach (Transform child in go.transform.children)
        {
            n += TreeSize(child.gameObject);
        }

        return n;
    }

    [Fact]
    public void Every_location_builds_its_landmark_and_shows_only_its_own()
    {
        StartGame(location => location.softCurrency = 0);
        LocationsManager locations = EngineObject.FindObjectOfType<LocationsManager>()!;

        Assert.Equal(6, locations.locations.Count);
        Assert.True(locations.locations[0].activeSelf);
        Assert.All(locations.locations.Skip(1), l => Assert.False(l.activeSelf));
        Assert.All(locations.locations, l => Assert.True(l.transform.Find("Landmark")!.gameObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Count > 30));
    }

    [Fact]
    public void The_second_and_third_garages_bring_the_second_and_third_car_models()
    {
        ConstructionManager manager = StartGame(location =>
        {
            location.workersLevel = 46;
            location.softCurrency = 1;
        });

        Assert.Equal(33, manager.garageSlots.Sum(s => s.workerAmountSpawned));
        Assert.True(manager.garage2!.activeSelf);
        Assert.True(manager.garage3!.activeSelf);
        Assert.Equal(Vector3.Zero, manager.upperMapPart!.transform.position);
        string[] models = { manager.garageSlots[0].car!.name, manager.garageSlots[4].car!.name, manager.garageSlots[8].car!.name };
        Assert.Equal(3, models.Distinct().Count());
        Assert.Null(manager.garageSlots[9].car);
    }
}
