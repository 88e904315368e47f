using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Replays;
using Wrenchwell.Rewards;
using Wrenchwell.Services;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Performance;

/// <summary>
/// The full floor (48 workers) on virtual time makes no garbage at all once warmed up: workers walking and placing
/// parts, the coin counter changing, cars swapped, parked, sold and driven off, part deliveries, customer buses,
/// labels rising, the drone flying and the round booster offer coming and going, the periodic save (the check of the
/// file it replaces, the backup, the new file, the preferences) and the analytics lines. Every frame of the measured
/// window counts.
/// </summary>
public sealed class SteadyFrameAllocationTests : IDisposable
{
    // The cars and customer figures are made when the floor opens (checked below); the warm-up covers the first runs
    // of each car's kept routines and lists, the labels, tracks and pile copies reaching what the floor holds at
    // once (by about 250 s), and the runtime compiling what the floor runs.
    private const double WarmupSeconds = 900;
    private const int MeasuredFrames = 12000;

    /// <summary>A recording runs the game's clock from its frames: a test after this one reads the device's again.</summary>
    public void Dispose() => GameClock.UseDeviceClock();

    /// <summary>With <paramref name="recorded"/> the session is recorded as a window session is: every frame, digests, the wall clock.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_floor_frame_at_48_workers_allocates_nothing_including_its_sales_deliveries_buses_and_coin_text(bool recorded)
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { WorkersLevel = 75, Seed = 5 });
        SessionRecording? recording = recorded ? SessionRecording.Start(session.Runtime, 0.25f, developerTools: false, configurationDownloaded: false) : null;
        Assert.Equal(recorded, recording is not null);

        session.RunFor(WarmupSeconds);
        Drone drone = EngineObject.FindObjectOfType<Drone>(true)!;
        RoundBoosterManager offer = RoundBoosterManager.Instance;
        AnalyticsManager analytics = AnalyticsManager.Instance;
        (int flightFrames, int offerFrames, int reported) = (0, 0, 0);
        Assert.Equal(48, session.WorkersAmount());

        FloorStats stats = session.Floor!.stats;
        Text coins = EngineObject.FindObjectOfType<TopBar>(true)!.coinsTxt!;
        GameManager game = GameManager.Instance;
        (int sold, int deliveries, int buses, int saves, int coinChanges) = (stats.carsSold, stats.deliveries, stats.customerBuses, 0, 0);
        char[] shown = new char[64];
        int shownLength = 0;

        long total = 0;
        var allocating = new List<string>();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            DateTime saved = game.progress.lastDate;
            analytics.ClearHistory();

            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            if (!coins.textSpan.SequenceEqual(shown.AsSpan(0, shownLength)))
            {
                coinChanges++;
                coins.textSpan.CopyTo(shown);
                shownLength = coins.textSpan.Length;
            }

            // The periodic save stamps the record's date; a frame that reports an analytics event (the drone's and
            // the offer's arrivals) appends a line to each of two files.
            saves += game.progress.lastDate != saved ? 1 : 0;
            reported += analytics.SentEvents.Count > 0 ? 1 : 0;
            flightFrames += drone.isFlying ? 1 : 0;
            offerFrames += offer.state == RoundBoosterManager.State.VideoWaiting ? 1 : 0;

            total += bytes;
            if (bytes != 0 && allocating.Count < 10)
            {
                allocating.Add($"frame {session.Frames} at {session.FloorSeconds:0.00} s: {bytes} B");
            }
        }

        Assert.True(total == 0, $"{total} B over {MeasuredFrames} frames: {string.Join("; ", allocating)}");
        if (recording is not null)
        {
            Assert.False(session.Runtime.Recorder!.stopped, "the recording stopped");
            Assert.True(session.Runtime.Recorder.frames > MeasuredFrames, "the frames were not recorded");
        }

        // The window proves something only if the events it claims to cover happened in it.
        Assert.True(stats.carsSold > sold, "no car was sold in the window");
        Assert.True(stats.deliveries > deliveries, "no part delivery in the window");
        Assert.True(stats.customerBuses > buses, "no customer bus in the window");
        Assert.True(coinChanges > 100, $"the coin counter changed only {coinChanges} times");
        Assert.True(saves >= 1, "no save in the window");
        Assert.True(flightFrames > 300, $"the drone flew in only {flightFrames} frames");
        Assert.True(offerFrames > 1000, $"the round booster offer waited in only {offerFrames} frames");
        Assert.True(reported >= 2, $"only {reported} frames reported analytics events");
    }

    /// <summary>
    /// Once the floor has filled (every bay on its second car and more, the lot and the buses at their busiest, the
    /// goals and analytics under way), the rest of the idle hour's first half makes garbage only in the frames where
    /// the player's level rises: the level-up's two analytics names carry the level, and a goal it meets is written
    /// beside the save at the goals' next look. Every other frame (parking, sales, buses, the drone, the booster offers, the periodic
    /// saves, the goals' looks) makes nothing.
    /// </summary>
    [Fact]
    public void After_the_floor_fills_only_a_level_up_frame_allocates()
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { WorkersLevel = 75, Seed = 1 });
        session.RunFor(300);
        GameManager game = GameManager.Instance;
        GoalsMenu goals = EngineObject.FindObjectOfType<GoalsMenu>(true)!;
        AnalyticsManager analytics = AnalyticsManager.Instance;
        (int levelUps, int goalsReached) = (0, 0);
        var others = new List<string>();
        while (session.FloorSeconds < 1500)
        {
            int level = game.level;
            GoalRecord record = goals.record;
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool leveledUp = game.level != level;
            levelUps += leveledUp ? 1 : 0;

            // A level-up names two analytics events (a few dozen characters each); a goal it meets is written out
            // at the goals' next look.
            bool goalReached = !ReferenceEquals(goals.record, record);
            goalsReached += goalReached ? 1 : 0;
            long allowed = goalReached ? long.MaxValue : leveledUp ? 200 : 0;
            if (bytes > allowed && others.Count < 10)
            {
                others.Add($"{bytes} B at {session.FloorSeconds:0.00} s{(leveledUp ? " (a level-up)" : string.Empty)}");
            }
        }

        Assert.True(others.Count == 0, string.Join("; ", others));
        Assert.True(levelUps >= 2, $"only {levelUps} level-ups in the window");
        Assert.True(goalsReached < levelUps, $"{goalsReached} goals reached in {levelUps} level-ups: the window shows no level-up without one");
        Assert.True(analytics.SentEvents.Count > 0, "no analytics events in the window");
    }

    [Fact]
    public void The_floor_makes_every_car_and_customer_figure_it_will_need_when_its_bays_open()
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { WorkersLevel = 75, Seed = 5 });
        session.RunFor(1);
        Assert.Equal(12 * GarageSlot.CarsAtOnce, Count().Cars);

        // By the first customers every figure of their kinds is made; ten minutes of sales later (every bay has had
        // all its cars out, the lot full) nothing more has been.
        session.RunFor(150);
        (int cars, int customers) = Count();
        Assert.Equal(12 * GarageSlot.CarsAtOnce, cars);
        Assert.Equal(0, customers % HeadQuarters.CustomersAtOnce);
        session.RunFor(600);
        Assert.True(session.Floor!.stats.carsSold > 100);
        Assert.Equal((cars, customers), Count());

        static (int Cars, int Customers) Count()
        {
            HeadQuarters hq = EngineObject.FindObjectOfType<HeadQuarters>(true)!;
            return (EngineObject.FindObjectsOfType<Car>(true).Count, hq.GetComponentsInChildren<Figure>(true).Count);
        }
    }
}
