using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Performance;

/// <summary>
/// The full floor (48 workers) on virtual time makes almost no garbage in its ordinary frames once warmed up:
/// workers walking and placing parts, cars swapped, parked and driven off, labels rising, the booster offer's
/// stars. The frames of a few named events are left out and must stay rare. The goal is nothing at all; what
/// the quiet frames still allocate is held under a ceiling above today's figure (the run is seeded and on
/// virtual time), so a new source of garbage fails here at once.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const double WarmupSeconds = 150;
    private const int MeasuredFrames = 6000;

    // Still allocating in quiet frames (2026-12-24): a car parking (88 B), a customer getting in (72 B), and a few
    // frames with no floor event (32 - 736 B, one of 11 KB while the lot fills): 85,312 B in 5,304 quiet frames.
    // The runtime's own first-call work on this thread can add some tens of KB in a long test run (118 KB seen once),
    // so the ceiling keeps room for that; the booster stars' 34 B a frame (about 200 KB here) would still fail it.
    // Lower the ceiling as these go; at 0 the test asks for no garbage at all.
    private const long MaxQuietBytes = 192 * 1024;

    [Fact]
    public void A_steady_floor_frame_at_48_workers_allocates_no_more_than_today()
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { WorkersLevel = 75, Seed = 5 });
        session.RunFor(WarmupSeconds);
        Assert.Equal(48, session.WorkersAmount());

        FloorStats stats = session.Floor!.stats;
        Text coins = EngineObject.FindObjectOfType<TopBar>(true)!.coinsTxt!;
        string savePath = Path.Combine(session.DataPath, GameManager.SaveFileName);

        int quiet = 0, excluded = 0;
        long quietBytes = 0;
        var allocating = new List<string>();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            (int sold, int deliveries, int buses) = (stats.carsSold, stats.deliveries, stats.customerBuses);
            string shown = coins.text;
            DateTime saved = File.GetLastWriteTimeUtc(savePath);

            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // Left out: a sale (its record), a part delivery and a customer bus (each starts a routine), the coin
            // counter showing a new number (its new text) and the periodic save (the written record).
            bool eventFrame = stats.carsSold != sold || stats.deliveries != deliveries || stats.customerBuses != buses
                || !ReferenceEquals(coins.text, shown) || File.GetLastWriteTimeUtc(savePath) != saved;
            if (eventFrame)
            {
                excluded++;
                continue;
            }

            quiet++;
            quietBytes += bytes;
            if (bytes != 0 && allocating.Count < 10)
            {
                allocating.Add($"frame {session.Frames} at {session.FloorSeconds:0.00} s: {bytes} B");
            }
        }

        Assert.True(quietBytes <= MaxQuietBytes, $"{quietBytes} B in {quiet} quiet frames: {string.Join("; ", allocating)}");

        // The window proves the steady state only if most frames are ordinary ones.
        Assert.True(quiet > MeasuredFrames * 3 / 4, $"only {quiet} of {MeasuredFrames} frames without an event ({excluded} left out)");
    }
}
