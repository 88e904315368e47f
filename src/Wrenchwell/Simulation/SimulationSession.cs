using System.Diagnostics;
using System.Globalization;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Simulation;

/// <summary>
/// The real game in a runtime without a window: installed and started as the desktop program does it, driven
/// on virtual time at 60 frames per game second, with a simulated player acting between frames. While it runs
/// it watches the floor from the outside (the balance, every car that stands in a bay, the placements counted
/// per frame, the live objects) so that the floor's own counters can be checked against it at the end.
/// </summary>
/// <remarks>
/// One session per process at a time: the engine's runtime and the game's managers are process-wide. The watch
/// between frames allocates nothing, so the allocation figures are the game's own.
/// </remarks>
public sealed class SimulationSession : IDisposable
{
    /// <summary>Game seconds per frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Most game seconds the start-up may take before the floor must be running.</summary>
    public const double MaxBootSeconds = 30;

    /// <summary>Longest warm-up: workers arrive, pools fill and the code is compiled before anything is measured.</summary>
    public const double MaxWarmupSeconds = 120;

    /// <summary>
    /// Coins a fresh player starts with. A new game has none, and its first workers come from the tutorial's
    /// gift; with nobody to tap through the tutorial, one coin lets the floor place the workers of the chosen level.
    /// </summary>
    public const ulong FreshPlayerCoins = 1;

    /// <summary>Frames between two counts of the live objects.</summary>
    public const int LiveSampleFrames = 600;

    private readonly bool _ownsDataPath;
    private readonly List<(double Time, int Count)> _liveSamples = new(1024);

    /// <summary>Game seconds after the floor last grew before its live objects are taken as the reference: the new workers have arrived by then.</summary>
    public const double FloorSettleSeconds = 120;

    private int _sizeWorkers;
    private double _sizeChangedAt;
    private int _liveAtFinalSize;
    private Car?[] _cars = [];
    private long _carsSeen;
    private long _retiredCars;
    private long _retiredParts;
    private long _retiredMiscounted;
    private long _expectedPay;
    private long _lastParts;
    private long _rate;
    private ulong _startBalance;
    private ulong _startPurse;
    private bool _hadFloor;
    private long _retiredCoinsPaid;
    private long _retiredPartsPlaced;
    private int _retiredCarsStarted;
    private int _retiredCarsFinished;
    private int _retiredCarsParked;
    private int _retiredCarsSold;
    private int _retiredCarsRemoved;
    private int _retiredCarsMiscounted;
    private readonly List<JourneyLeg> _journey = new();
    private long _startCoinsPaid;
    private long _startParts;
    private int _location;
    private int _errors;
    private int _warnings;
    private string? _firstError;
    private double _floorStartTime;

    private SimulationSession(SimulationOptions options, string dataPath, bool ownsDataPath)
    {
        Options = options;
        DataPath = dataPath;
        _ownsDataPath = ownsDataPath;
        Runtime = new Runtime(new RuntimeOptions
        {
            DataPath = dataPath,
            RandomSeed = options.Seed,
            LogToConsole = false,
        });
        Runtime.Services.logMessageReceived += OnLog;
        Player = SimulatedPlayer.Create(options.Player);
    }

    public SimulationOptions Options { get; }

    public string DataPath { get; }

    public Runtime Runtime { get; }

    public GameManager Game { get; private set; } = null!;

    /// <summary>The running floor of the current location; null when the game scene has none.</summary>
    public ConstructionManager? Floor { get; private set; }

    public SimulatedPlayer Player { get; }

    /// <summary>True when the run began without a save (a fresh player).</summary>
    public bool FreshPlayer { get; private set; }

    /// <summary>Frames run since the start of the program, start-up included.</summary>
    public long Frames { get; private set; }

    /// <summary>Game time at which the floor started.</summary>
    public double FloorStartTime => _floorStartTime;

    /// <summary>Game seconds since the floor started.</summary>
    public double FloorSeconds => Runtime.Clock.timeAsDouble - _floorStartTime;

    public int ErrorsLogged => _errors;

    public int WarningsLogged => _warnings;

    public string? FirstError => _firstError;

    /// <summary>The location's coins when the floor started.</summary>
    public ulong StartBalance => _startBalance;

    /// <summary>Workers, speed and profit levels when the floor started.</summary>
    public (int Workers, int Speed, int Profit) StartLevels { get; private set; }

    /// <summary>Workers the workers level asked for when the floor started.</summary>
    public int StartWorkers { get; private set; }

    /// <summary>The location the run plays.</summary>
    public int Location => _location;

    public LocationData LocationData => Game.LocationRecord(_location) ?? Game.currentLocationData;

    /// <summary>Coins paid by every floor of the run (the floors of earlier locations included).</summary>
    public long CoinsPaidSinceStart => _retiredCoinsPaid + ((Floor?.stats.coinsPaid ?? 0) - _startCoinsPaid);

    /// <summary>Each location the run played, in order: when it was entered and when its landmark was finished.</summary>
    public IReadOnlyList<JourneyLeg> Journey => _journey;

    /// <summary>Coins of every location together: a journey moves its earnings from purse to purse.</summary>
    public ulong Purse() => LandmarkJourney.Purse(Game);

    /// <summary>
    /// Creates the runtime, installs and starts the game, applies the fresh player's choices and runs the start-up
    /// until the floor of the game scene has run its first frame. Throws <see cref="SimulationUsageException"/> for
    /// choices the game's tables cannot meet (an unknown location, a level past the top of a ladder).
    /// </summary>
    public static SimulationSession Start(SimulationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            _ = options.ContentFolder is null ? SettingsLoader.Load() : SettingsLoader.Load(options.ContentFolder);
        }
        catch (SettingsException e)
        {
            throw new SimulationUsageException("The game's tables cannot be loaded: " + e.Message);
        }

        bool owns = options.DataDir is null;
        string path = options.DataDir is null
            ? Path.Combine(Path.GetTempPath(), "wrenchwell-simulate-" + Guid.NewGuid().ToString("N"))
            : Path.GetFullPath(options.DataDir);
        if (File.Exists(path))
        {
            throw new SimulationUsageException($"--data-dir '{path}' is a file, not a folder.");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimulationUsageException($"--data-dir '{path}' cannot be used: {e.Message}");
        }


        // The consent record is cached for the process; a run reads the one of its own data folder.
        PersistentData.ResetInstance();
        var session = new SimulationSession(options, path, owns);
        try
        {
            session.Boot();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>One frame: the player looks, the game runs 1/60 of a game second, the watch takes note.</summary>
    public void Frame()
    {
        if (Floor is not null)
        {
            Player.Act(Game);
            _rate = PartPay.PerPart(Floor);
        }

        Step();
        WatchFloor();

        Options.Observer?.AfterFrame(this);
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> more game seconds have passed.</summary>
    public void RunFor(double gameSeconds)
    {
        double end = Runtime.Clock.timeAsDouble + gameSeconds - 1e-7;
        long guard = FrameBudget(gameSeconds);
        while (Runtime.Clock.timeAsDouble < end && guard-- > 0)
        {
            Frame();
        }
    }

    /// <summary>
    /// The measured run: a warm-up (a quarter of the run, at most two minutes), then the rest of
    /// <see cref="SimulationOptions.Seconds"/> with the allocations of every frame counted, then the save.
    /// </summary>
    public SimulationResult Run()
    {
        double seconds = Options.Seconds;
        double warmup = Math.Min(MaxWarmupSeconds, seconds / 4);
        var wall = Stopwatch.StartNew();
        long startFrames = Frames;
        double start = Runtime.Clock.timeAsDouble;
        RunFor(warmup);

        // Steady-state figures start here.
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        (int workers, int speed, int profit) levelsAfterWarmup = Levels();
        int purchasesAfterWarmup = Player.UpgradesBought;
        int liveAfterWarmup = Runtime.LiveObjectCount;
        double measuredStart = Runtime.Clock.timeAsDouble;
        _liveSamples.Clear();
        _liveSamples.Add((measuredStart, liveAfterWarmup));
        _sizeWorkers = WorkersAmount();
        _sizeChangedAt = measuredStart;
        _liveAtFinalSize = 0;

        long measuredFrames = 0, measuredBytes = 0, allocatingFrames = 0, worstFrameBytes = 0;
        double end = start + seconds - 1e-7;
        long guard = FrameBudget(seconds);
        while (Runtime.Clock.timeAsDouble < end && guard-- > 0)
        {
            if (Floor is not null)
            {
                Player.Act(Game);
                _rate = PartPay.PerPart(Floor);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            measuredFrames++;
            if (bytes > 0)
            {
                measuredBytes += bytes;
                allocatingFrames++;
                worstFrameBytes = Math.Max(worstFrameBytes, bytes);
            }

            WatchFloor();

            Options.Observer?.AfterFrame(this);
            if (measuredFrames % LiveSampleFrames == 0)
            {
                _liveSamples.Add((Runtime.Clock.timeAsDouble, Runtime.LiveObjectCount));
                NoteFloorSize();
            }
        }

        wall.Stop();
        int liveAtEnd = Runtime.LiveObjectCount;
        _liveSamples.Add((Runtime.Clock.timeAsDouble, liveAtEnd));
        double gameSeconds = Runtime.Clock.timeAsDouble - start;
        double measuredSeconds = Runtime.Clock.timeAsDouble - measuredStart;
        bool steady = Levels() == levelsAfterWarmup && Player.UpgradesBought == purchasesAfterWarmup;
        BookkeepingSnapshot books = Snapshot(liveAfterWarmup, liveAtEnd, measuredStart, measuredSeconds, steady) with
        {
            LiveObjectsAtFinalSize = _liveAtFinalSize > 0 ? _liveAtFinalSize : liveAtEnd,
        };

        return new SimulationResult
        {
            GameSeconds = gameSeconds,
            WallSeconds = wall.Elapsed.TotalSeconds,
            Frames = Frames - startFrames,
            WarmupSeconds = warmup,
            MeasuredFrames = measuredFrames,
            BytesPerFrame = measuredFrames == 0 ? 0 : (double)measuredBytes / measuredFrames,
            AllocatingFrames = allocatingFrames,
            WorstFrameBytes = worstFrameBytes,
            Gen0Collections = GC.CollectionCount(0) - gen0,
            Gen1Collections = GC.CollectionCount(1) - gen1,
            Gen2Collections = GC.CollectionCount(2) - gen2,
            LiveObjects = liveAtEnd,
            Books = books,
        };
    }

    /// <summary>The end of the program: the game is told it quits, which writes the save.</summary>
    public void Quit()
    {
        Player.End();
        Runtime.NotifyQuit();
    }

    /// <summary>The books as they stand now; the live-object figures come from the caller's samples.</summary>
    public BookkeepingSnapshot Snapshot(int liveAfterWarmup, int liveAtEnd, double measuredStart, double measuredSeconds, bool steady)
    {
        FloorStats stats = Floor?.stats ?? new FloorStats();
        (long liveParts, long liveMiscounted, long swapping) = LiveCars();
        long gained = unchecked((long)(Purse() - _startPurse));
        double third = measuredSeconds / 3;
        return new BookkeepingSnapshot
        {
            CoinsEarned = gained + Player.CoinsSpent - Player.RewardsCollected + JourneyCoins(),
            CoinsPaid = CoinsPaidSinceStart,
            ExpectedPay = _expectedPay,
            PartsPlaced = _retiredPartsPlaced + stats.partsPlaced,
            PartsOnCars = _retiredParts + liveParts,
            MiscountedParts = _retiredMiscounted + liveMiscounted,
            CarsWithMiscountedParts = _retiredCarsMiscounted + stats.carsWithMiscountedParts,
            CarsStarted = _retiredCarsStarted + stats.carsStarted,
            CarsSeen = _carsSeen,
            CarsFinished = _retiredCarsFinished + stats.carsFinished,
            CarsSeenFinished = _retiredCars + swapping,
            CarsParked = _retiredCarsParked + stats.carsParked,
            CarsSold = _retiredCarsSold + stats.carsSold,
            CarsRemoved = _retiredCarsRemoved + stats.carsRemoved,
            DuplicateParkedCars = DuplicateParkedCars(),
            LiveObjectsAfterWarmup = liveAfterWarmup,
            LiveObjectsAtEnd = liveAtEnd,
            LiveObjectsPeak = PeakBetween(double.NegativeInfinity, double.PositiveInfinity),
            LiveObjectsMiddlePeak = PeakBetween(measuredStart + third, measuredStart + (2 * third)),
            LiveObjectsLatePeak = PeakBetween(measuredStart + (2 * third), double.PositiveInfinity),
            SteadyFloor = steady,
            MeasuredSeconds = measuredSeconds,
        };
    }

    /// <summary>
    /// Follows the floor's size (the workers its level asks for): the live count once a size has settled is the
    /// reference a leak is measured against, so growth of the floor is not taken for one.
    /// </summary>
    private void NoteFloorSize()
    {
        int workers = WorkersAmount();
        double now = Runtime.Clock.timeAsDouble;
        if (workers != _sizeWorkers)
        {
            _sizeWorkers = workers;
            _sizeChangedAt = now;
            _liveAtFinalSize = 0;
        }
        else if (_liveAtFinalSize == 0 && now - _sizeChangedAt >= FloorSettleSeconds)
        {
            _liveAtFinalSize = Runtime.LiveObjectCount;
        }
    }

    /// <summary>Coins the journey moved besides the floor: spent on ornaments, less the starting coins of new locations.</summary>
    private long JourneyCoins() => Player is GreedyPlayer greedy ? greedy.Journey.CoinsSpent - greedy.Journey.CoinsGifted : 0;

    /// <summary>Parts placed since the floor started.</summary>
    public long PartsPlacedSinceStart => _retiredPartsPlaced + (Floor?.stats.partsPlaced ?? 0) - _startParts;

    public (int Workers, int Speed, int Profit) Levels()
    {
        LocationData d = LocationData;
        return (d.workersLevel, d.speedLevel, d.profitLevel);
    }

    /// <summary>Workers the current workers level asks for.</summary>
    public int WorkersAmount()
    {
        LocationSettings settings = Game.GetCertainLocationSettings(_location);
        int level = LocationData.workersLevel;
        return settings.workersLevels.Find(r => r.level == level)?.workersAmount ?? 0;
    }

    public void Dispose()
    {
        Runtime.Services.logMessageReceived -= OnLog;
        if (!_ownsDataPath)
        {
            return;
        }

        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static long FrameBudget(double gameSeconds) => (long)(gameSeconds * 60 * 100) + 1000;

    private void Step()
    {
        // Sixty frames per game second whatever the time scale; a stopped clock still moves real time on.
        float scale = Runtime.Clock.timeScale;
        float real = scale > 0f ? Math.Min(FrameSeconds / scale, Runtime.Clock.maximumDeltaTime) : FrameSeconds;
        Runtime.Step(real);
        Frames++;
    }

    private void Boot()
    {
        bool hadSave = File.Exists(DataSerializer.Instance.PathOf(GameManager.SaveFileName));
        GameBoot.Install(Runtime, new GameBootOptions { ContentFolder = Options.ContentFolder });
        GameBoot.Start(Runtime);
        Game = GameManager.Instance.IsAlive()
            ? GameManager.Instance
            : throw new InvalidOperationException("The game did not create its game manager.");
        FreshPlayer = !hadSave;
        _location = Game.progress.currentLocation;
        if (Options.HasFreshPlayerChoices || FreshPlayer)
        {
            ApplyFreshPlayer();
        }

        long guard = (long)(MaxBootSeconds * 60) + 10;
        long loadedAt = -1;
        while (guard-- > 0)
        {
            Step();
            string active = Runtime.Scenes.active.name;
            bool gameScene = active is GameManager.GameSceneName or GameManager.FreshStartSceneName;
            if (!gameScene || Runtime.Scenes.HasPendingLoad)
            {
                loadedAt = -1;
                continue;
            }

            if (loadedAt < 0)
            {
                loadedAt = Frames;
            }
            else if (Frames > loadedAt)
            {
                // The frame after the load ran the scene's Start calls: the floor has read its levels.
                break;
            }
        }

        _location = Game.progress.currentLocation;
        _floorStartTime = Runtime.Clock.timeAsDouble;
        _journey.Add(new JourneyLeg(_location, 0, IsFinished(_location) ? 0 : null));
        Attach(EngineObject.FindObjectOfType<ConstructionManager>(includeInactive: false));
        _startParts = Floor?.stats.partsPlaced ?? 0;
        _startBalance = LocationData.softCurrency;
        _startPurse = Purse();
        StartLevels = Levels();
        StartWorkers = WorkersAmount();
        Player.Begin(Game);
        Options.Observer?.Started(this);
    }

    /// <summary>A fresh player at the chosen location and levels, with one coin so the floor places its workers.</summary>
    private void ApplyFreshPlayer()
    {
        GlobalSettings settings = Game.GetGlobalSettings();
        int location = ResolveLocation(Options.Location, settings);
        PlayerData progress = Game.progress;
        if (location >= progress.locationProgressList.Count)
        {
            progress.AddLocationProgress(location);
        }

        progress.currentLocation = location;
        _location = location;
        LocationData data = progress.locationProgressList[location];
        LocationSettings ladders = settings.locations[location].locationSettings;
        data.workersLevel = CheckLevel("workers", Options.WorkersLevel ?? data.workersLevel, ladders.workersLevels.Count, l => ladders.workersLevels.Exists(r => r.level == l));
        data.speedLevel = CheckLevel("speed", Options.SpeedLevel ?? data.speedLevel, ladders.speedLevels.Count, l => ladders.speedLevels.Exists(r => r.level == l));
        data.profitLevel = CheckLevel("profit", Options.ProfitLevel ?? data.profitLevel, ladders.profitLevels.Count, l => ladders.profitLevels.Exists(r => r.level == l));
        if (data.softCurrency == 0)
        {
            data.softCurrency = FreshPlayerCoins;
        }
    }

    private static int CheckLevel(string ladder, int level, int top, Func<int, bool> hasRow)
    {
        if (level < 1 || level > top)
        {
            throw new SimulationUsageException($"The {ladder} ladder of this location goes from level 1 to {top}; level {level} does not exist.");
        }

        if (!hasRow(level))
        {
            throw new SimulationUsageException($"The {ladder} ladder of this location has no row for level {level}.");
        }

        return level;
    }

    /// <summary>A location by number or by its scene, landmark or display name (any case).</summary>
    public static int ResolveLocation(string? text, GlobalSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.locations.Count == 0)
        {
            throw new SimulationUsageException("The settings tables have no locations.");
        }

        if (text is null)
        {
            return 0;
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            if (number < settings.locations.Count)
            {
                return number;
            }

            throw new SimulationUsageException($"There is no location {number}: the game has locations 0 to {settings.locations.Count - 1}.");
        }

        for (int i = 0; i < settings.locations.Count; i++)
        {
            LocationParameters l = settings.locations[i];
            if (string.Equals(l.sceneName, text, StringComparison.OrdinalIgnoreCase)
                || string.Equals(l.monumentName, text, StringComparison.OrdinalIgnoreCase)
                || string.Equals(l.displayName, text, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        string names = string.Join(", ", settings.locations.Select(l => l.sceneName));
        throw new SimulationUsageException($"There is no location '{text}'; the locations are {names} (or their numbers 0 to {settings.locations.Count - 1}).");
    }

    /// <summary>Takes note of the frame: placements at the pay in force, cars that came and went in each bay.</summary>
    private void Watch()
    {
        ConstructionManager floor = Floor!;
        long parts = floor.stats.partsPlaced;
        if (parts != _lastParts)
        {
            _expectedPay += (parts - _lastParts) * _rate;
            _lastParts = parts;
        }

        if (!floor.IsAlive())
        {
            // The game scene was reloaded (a switch of location, a prestige): the floor's last frame is counted
            // above; its books are closed and the new floor is watched from its first frame.
            Retire(floor);
            Attach(EngineObject.FindObjectOfType<ConstructionManager>(includeInactive: false));
            return;
        }

        WatchJourney();

        List<GarageSlot> slots = floor.garageSlots;
        int n = Math.Min(slots.Count, _cars.Length);
        for (int i = 0; i < n; i++)
        {
            Car? car = slots[i].car;
            if (!ReferenceEquals(car, _cars[i]))
            {
                Retire(_cars[i]);
                _cars[i] = car;
                if (car is not null)
                {
                    _carsSeen++;
                }
            }
        }
    }

    private void WatchFloor()
    {
        if (Floor is not null)
        {
            Watch();
        }
        else if (_hadFloor && !Runtime.Scenes.HasPendingLoad)
        {
            // Between two floors (a scene that had none yet): pick up the next one when it runs.
            Attach(EngineObject.FindObjectOfType<ConstructionManager>(includeInactive: false));
        }
    }

    /// <summary>Starts watching <paramref name="floor"/> (null: the scene has none).</summary>
    private void Attach(ConstructionManager? floor)
    {
        Floor = floor;
        _hadFloor |= floor is not null;
        if (floor is null)
        {
            _cars = [];
            return;
        }

        _cars = new Car?[floor.garageSlots.Count];
        _startCoinsPaid = floor.stats.coinsPaid;
        _lastParts = floor.stats.partsPlaced;
        Watch();
    }

    /// <summary>Closes the books of a floor that is gone: its counters are kept, its cars count as they stood.</summary>
    private void Retire(ConstructionManager floor)
    {
        FloorStats stats = floor.stats;
        (long liveParts, long liveMiscounted, long swapping) = LiveCars();
        _retiredParts += liveParts;
        _retiredMiscounted += liveMiscounted;
        _retiredCars += swapping;
        _retiredCoinsPaid += stats.coinsPaid - _startCoinsPaid;
        _retiredPartsPlaced += stats.partsPlaced;
        _retiredCarsStarted += stats.carsStarted;
        _retiredCarsFinished += stats.carsFinished;
        _retiredCarsParked += stats.carsParked;
        _retiredCarsSold += stats.carsSold;
        _retiredCarsRemoved += stats.carsRemoved;
        _retiredCarsMiscounted += stats.carsWithMiscountedParts;
        _startCoinsPaid = 0;
        _cars = [];
    }

    /// <summary>The cars standing in the bays now: their parts placed, those placed other than once, and the finished ones.</summary>
    private (long Parts, long Miscounted, long Swapping) LiveCars()
    {
        long liveParts = 0, liveMiscounted = 0, swapping = 0;
        if (Floor is null)
        {
            return (0, 0, 0);
        }

        List<GarageSlot> slots = Floor.garageSlots;
        for (int i = 0; i < _cars.Length && i < slots.Count; i++)
        {
            Car? car = _cars[i];
            if (car is null)
            {
                continue;
            }

            bool finished = slots[i].isSwapping && ReferenceEquals(slots[i].car, car);
            if (finished)
            {
                swapping++;
            }

            foreach (CarPart part in car.allParts)
            {
                liveParts += part.timesPlaced;
                if (part.timesPlaced > 1 || (finished && part.timesPlaced != 1))
                {
                    liveMiscounted++;
                }
            }
        }

        return (liveParts, liveMiscounted, swapping);
    }

    /// <summary>Notes the location the player is in and the moment its landmark is finished.</summary>
    private void WatchJourney()
    {
        int location = Game.currentLocationNumber;
        double t = FloorSeconds;
        JourneyLeg leg = _journey[^1];
        if (leg.FinishedAt is null && IsFinished(leg.Location))
        {
            leg.FinishedAt = t; // finished on the look that also travelled on
        }

        if (location != leg.Location)
        {
            _location = location;
            leg = new JourneyLeg(location, t, IsFinished(location) ? t : null);
            _journey.Add(leg);
        }
    }

    private bool IsFinished(int location) => Game.LocationRecord(location)?.isBuildingFinished == true;

    /// <summary>A car left its bay for good (a new car took its place): its parts must each have been placed once.</summary>
    private void Retire(Car? car)
    {
        if (car is null)
        {
            return;
        }

        _retiredCars++;
        foreach (CarPart part in car.allParts)
        {
            _retiredParts += part.timesPlaced;
            if (part.timesPlaced != 1)
            {
                _retiredMiscounted++;
            }
        }
    }

    private long DuplicateParkedCars()
    {
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        long duplicates = 0;
        foreach (ParkingLot lot in EngineObject.FindObjectsOfType<ParkingLot>(includeInactive: true))
        {
            foreach (GameObject car in lot.carsQueue)
            {
                if (!seen.Add(car))
                {
                    duplicates++;
                }
            }
        }

        return duplicates;
    }

    private int PeakBetween(double from, double to)
    {
        int peak = 0;
        foreach ((double time, int count) in _liveSamples)
        {
            if (time >= from && time <= to)
            {
                peak = Math.Max(peak, count);
            }
        }

        return peak;
    }

    private void OnLog(LogType type, string message)
    {
        if (type == LogType.Error)
        {
            _errors++;
            _firstError ??= message.Length > 400 ? message[..400] + "..." : message;
        }
        else if (type == LogType.Warning)
        {
            _warnings++;
        }
    }
}

/// <summary>One stay at a location during a run: when the player came (game seconds since the floor first started) and when its landmark was finished there.</summary>
public sealed class JourneyLeg
{
    public JourneyLeg(int location, double enteredAt, double? finishedAt)
    {
        Location = location;
        EnteredAt = enteredAt;
        FinishedAt = finishedAt;
    }

    public int Location { get; }

    public double EnteredAt { get; }

    public double? FinishedAt { get; set; }
}
