using System.Numerics;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// The production engine of a location: turns the location's upgrade levels into the workers' speed, the pay
/// per part and the number of workers, packs the workers into garage slots of four, opens the second and third
/// garage buildings as the workforce grows, and fans part drops and time skips out to the slots in use.
/// </summary>
public sealed class ConstructionManager : Component
{
    /// <summary>Workers per garage slot.</summary>
    public const int WorkersPerSlot = 4;

    /// <summary>Parts per slot dropped by a round booster.</summary>
    public const int BoosterDropAmount = 30;

    /// <summary>All bays of the location in filling order; slot i receives workers 4i+1 to 4i+4.</summary>
    public List<GarageSlot> garageSlots = new();

    /// <summary>Upper part of the map, moved as garages open.</summary>
    public GameObject? upperMapPart;

    /// <summary>Second garage building, shown above 16 workers.</summary>
    public GameObject? garage2;

    /// <summary>Third garage building, shown above 32 workers.</summary>
    public GameObject? garage3;

    public LocationSettings? currentLocationSettings;

    /// <summary>Walking speed of the workers, world units per second.</summary>
    public float speed = 10f;

    /// <summary>Coins paid per placed part before the cash multiplier.</summary>
    public int profit = 100;

    /// <summary>Number of slots, from the first, that have workers assigned.</summary>
    public int activeGarageSlots = 1;

    public int dropAmount1 = 40;
    public int dropAmount2 = 100;
    public int dropAmount3 = 250;

    /// <summary>The floor's bookkeeping (parts placed, coins paid, cars finished, parked and sold).</summary>
    public FloorStats stats = new();

    private readonly BusSubscriptions _bus = new();
    private TimeTravelDelegate? _timeWarp;

    /// <summary>World position of the upper map part for a number of workers.</summary>
    public static Vector3 UpperMapPosition(int workers) =>
        workers <= 16 ? new Vector3(0f, 0f, 50f) : workers <= 32 ? new Vector3(0f, 0f, 25f) : Vector3.Zero;

    protected override void Awake()
    {
        Action applyProfit = ApplyProfitLevel;
        _bus.On(EventKind.LOCATION_SWITCHED, LocationSwitched)
            .On(EventKind.UPGRADE_PROFIT, applyProfit)
            .On(EventKind.UPGRADE_ORNAMENT, applyProfit)
            .On(EventKind.UPGRADE_SPEED, ApplySpeedLevel)
            .On(EventKind.UPGRADE_WORKERS, ApplyWorkersLevel)
            .On(EventKind.DROP_PARTS, DropBricksFromAds)
            .On(EventKind.DROP_PARTS_40, DropParts40)
            .On(EventKind.DROP_PARTS_100, DropParts100)
            .On(EventKind.DROP_PARTS_250, DropParts250);
        _timeWarp = TimeWarp;
    }

    protected override void OnEnable()
    {
        _bus.Subscribe();
        TimeTravel.TimeTravelEvent += _timeWarp;
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();
        TimeTravel.TimeTravelEvent -= _timeWarp;
    }

    protected override void Start() => LocationSwitched();

    // The floor's income, measured as coins per second over the last few minutes of game time (time skips left
    // out), so it follows upgrades.
    private FadingRate _measured = new(IdleRules.MeasureSeconds);
    private long _lastLiveCoins;

    // The parts the workers placed per game second over the last few seconds (drops and skips left out, being one-offs):
    // the income readout's base.
    private FadingRate _partsNow = new(IncomeNowSeconds);
    private long _lastLiveParts;

    /// <summary>About how many game seconds the income readout looks back.</summary>
    public const float IncomeNowSeconds = 20f;

    /// <summary>
    /// The coins per second the floor earned over about the last <see cref="IdleRules.MeasureSeconds"/> game seconds
    /// (boosts included, time skips not), or null until it has run that long. The income and rate idle rules pay by it.
    /// </summary>
    public double? MeasuredIncome => _measured.Rate(IdleRules.MeasureSeconds * 0.5);

    /// <summary>
    /// The coins the floor earns per real second now: the parts placed per game second over about the last
    /// <see cref="IncomeNowSeconds"/>, times what a part pays now (the pay factor included), times the game speed.
    /// Null until a few seconds are measured. A boost shows at once; a new upgrade as the workers feel it.
    /// </summary>
    public double? IncomeNow => _partsNow.Rate(3.0) is double parts ? parts * Economy.Current.PerPart(this) * Time.timeScale : null;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        long live = stats.coinsPaid - stats.coinsTimeSkipped;
        _measured.Add(live - _lastLiveCoins, dt);
        _lastLiveCoins = live;

        long liveParts = stats.partsPlacedByWorkers;
        _partsNow.Add(liveParts - _lastLiveParts, dt);
        _lastLiveParts = liveParts;
    }

    public float GetSpeed() => speed;

    public int GetProfit() => profit;

    /// <summary>Reads the current location's tables and levels; places workers unless the location has no coins.</summary>
    public void LocationSwitched()
    {
        GameManager? gm = GameManager.Instance;
        if (!gm.IsAlive())
        {
            return;
        }

        currentLocationSettings = gm.GetCurrentLocationSettings();
        ApplyProfitLevel();
        ApplySpeedLevel();

        // A new game has no coins and no workers: the first workers come with the first workers upgrade. A
        // location that has bought them keeps them even with an empty purse, or it could never earn again.
        if (gm.softCurrency != 0 || !FirstWorkersRule.Missing(gm.currentLocationData))
        {
            ApplyWorkersLevel();
        }
    }

    // The upgrade events' names for applying a bought level (the purchase itself is GameManager's).
    public void UpgradeProfit() => ApplyProfitLevel();

    public void UpgradeSpeed() => ApplySpeedLevel();

    public void UpgradeWorkers() => ApplyWorkersLevel();

    /// <summary>Applies the location's profit level (and its ornaments and prestiges) to the pay per part.</summary>
    public void ApplyProfitLevel()
    {
        if (CurrentLocation() is not LocationData location || currentLocationSettings is null)
        {
            return;
        }

        ProfitParameters? row = Find(currentLocationSettings.profitLevels, location.profitLevel);
        if (row is null)
        {
            Debug.LogError($"ConstructionManager: the profit ladder has no row for level {location.profitLevel}.");
            return;
        }

        profit = GameManager.Instance.ProfitPerPart(location, row.income);
    }

    /// <summary>Applies the location's speed level to the workers' pace.</summary>
    public void ApplySpeedLevel()
    {
        if (CurrentLocation() is not LocationData location || currentLocationSettings is null)
        {
            return;
        }

        SpeedParameters? row = Find(currentLocationSettings.speedLevels, location.speedLevel);
        if (row is null)
        {
            Debug.LogError($"ConstructionManager: the speed ladder has no row for level {location.speedLevel}.");
            return;
        }

        speed = row.speed;
    }

    /// <summary>Applies the location's workers level: shows the garages the workforce needs and tops every slot up to its share of four.</summary>
    public void ApplyWorkersLevel()
    {
        if (CurrentLocation() is not LocationData location || currentLocationSettings is null)
        {
            return;
        }

        WorkersParameters? row = Find(currentLocationSettings.workersLevels, location.workersLevel);
        if (row is null)
        {
            Debug.LogError($"ConstructionManager: the workers ladder has no row for level {location.workersLevel}.");
            return;
        }

        PlaceWorkers(row.workersAmount);
    }

    /// <summary>Distributes <paramref name="n"/> workers over the slots in packs of four.</summary>
    public void PlaceWorkers(int n)
    {
        n = Math.Max(0, n);
        garage2?.SetActive(n > 16);
        garage3?.SetActive(n > 32);
        if (upperMapPart is not null)
        {
            upperMapPart.transform.position = UpperMapPosition(n);
        }

        int full = n / WorkersPerSlot;
        int rest = n % WorkersPerSlot;
        int addressed = full + (rest > 0 ? 1 : 0);
        if (addressed > garageSlots.Count)
        {
            Debug.LogError($"ConstructionManager: {n} workers need {addressed} garage slots but the floor has {garageSlots.Count}.");
            full = Math.Min(full, garageSlots.Count);
            rest = full < garageSlots.Count ? rest : 0;
            addressed = Math.Min(addressed, garageSlots.Count);
        }

        for (int i = 0; i < full; i++)
        {
            garageSlots[i].SpawnWorker(WorkersPerSlot);
        }

        if (rest > 0)
        {
            garageSlots[full].SpawnWorker(rest);
        }

        activeGarageSlots = addressed;
    }

    public void DropBricksFromAds() => DropParts(BoosterDropAmount);

    public void DropParts40() => DropParts(dropAmount1);

    public void DropParts100() => DropParts(dropAmount2);

    public void DropParts250() => DropParts(dropAmount3);

    /// <summary>Every active slot receives the full number of falling parts.</summary>
    public void DropParts(int amount)
    {
        int n = Math.Min(activeGarageSlots, garageSlots.Count);
        for (int i = 0; i < n; i++)
        {
            garageSlots[i].DropParts(amount);
        }
    }

    /// <summary>
    /// Places the work of the skipped seconds at once on every active slot, or, where the location's skip rule is
    /// <see cref="SkipRule.Rate"/> and the floor's income is measured, pays that income over the skipped time (as
    /// whole parts, with their level progress) and leaves the cars as they are.
    /// </summary>
    public void TimeWarp(float seconds)
    {
        if (currentLocationSettings is not null && IdleRules.SkipFor(currentLocationSettings) == SkipRule.Rate && MeasuredIncome is double rate)
        {
            int perPart = Economy.Current.PerPart(this);
            long parts = perPart > 0 && seconds > 0f ? (long)Math.Min(Math.Round(rate * seconds / perPart), int.MaxValue) : 0;
            if (parts > 0)
            {
                Economy.Current.Pay(this, parts);
                stats.coinsTimeSkipped += perPart * parts;
            }

            return;
        }

        int n = Math.Min(activeGarageSlots, garageSlots.Count);
        for (int i = 0; i < n; i++)
        {
            garageSlots[i].TimeWarp(seconds);
        }
    }

    private static LocationData? CurrentLocation()
    {
        GameManager? gm = GameManager.Instance;
        if (!gm.IsAlive())
        {
            return null;
        }

        // By its number: the record list need not hold location n at position n.
        return gm.LocationRecord(gm.currentLocationNumber);
    }

    private static SpeedParameters? Find(List<SpeedParameters> rows, int level)
    {
        foreach (SpeedParameters row in rows)
        {
            if (row.level == level)
            {
                return row;
            }
        }

        return null;
    }

    private static ProfitParameters? Find(List<ProfitParameters> rows, int level)
    {
        foreach (ProfitParameters row in rows)
        {
            if (row.level == level)
            {
                return row;
            }
        }

        return null;
    }

    private static WorkersParameters? Find(List<WorkersParameters> rows, int level)
    {
        foreach (WorkersParameters row in rows)
        {
            if (row.level == level)
            {
                return row;
            }
        }

        return null;
    }
}
