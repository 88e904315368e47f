using System.Diagnostics;
using Wrenchwell.Core;
using Wrenchwell.Workshop;

namespace Wrenchwell.Simulation;

/// <summary>The frame drive: one frame at a time, runs of game seconds, and the measured run with its warm-up, allocation counts and live-object samples.</summary>
public sealed partial class SimulationSession
{
    /// <summary>Longest warm-up: workers arrive, pools fill and the code is compiled before anything is measured.</summary>
    public const double MaxWarmupSeconds = 120;

    /// <summary>Frames between two counts of the live objects.</summary>
    public const int LiveSampleFrames = 600;

    /// <summary>Game seconds after the floor last grew before its live objects are taken as the reference: the new workers have arrived by then.</summary>
    public const double FloorSettleSeconds = 120;

    private int _sizeWorkers;
    private double _sizeChangedAt;
    private int _liveAtFinalSize;
    private readonly List<(double Time, int Count)> _liveSamples = new(1024);

    /// <summary>One frame: the player looks, the game runs 1/60 of a game second, the watch takes note.</summary>
    public void Frame()
    {
        if (Floor is not null)
        {
            Player.Act(Game);
            _rate = Economy.Current.PerPart(Floor);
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
                _rate = Economy.Current.PerPart(Floor);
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

    private static long FrameBudget(double gameSeconds) => (long)(gameSeconds * 60 * 100) + 1000;

    private void Step()
    {
        // Sixty frames per game second whatever the time scale; a stopped clock still moves real time on.
        float scale = Runtime.Clock.timeScale;
        float real = scale > 0f ? Math.Min(FrameSeconds / scale, Runtime.Clock.maximumDeltaTime) : FrameSeconds;
        Runtime.Step(real);
        Frames++;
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
}
