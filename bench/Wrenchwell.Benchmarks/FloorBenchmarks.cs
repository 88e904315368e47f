using BenchmarkDotNet.Attributes;
using Wrenchwell.Boosts;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;

namespace Wrenchwell.Benchmarks;

/// <summary>One frame of the full workshop: 48 workers, every bay building, trucks, buses and customers on the move.</summary>
[MemoryDiagnoser]
[GoalColumns]
public class FloorFrameBenchmarks
{
    private SimulationSession _session = null!;

    [GlobalSetup]
    public void Setup() => _session = FullWorkshop.Start();

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    // 2000 game seconds per wall second at 60 frames per game second.
    [Goal(8333, "8.33 us (2000x)")]
    [Benchmark(Description = "Runtime.Step, full workshop")]
    public void Frame() => _session.Runtime.Step(SimulationSession.FrameSeconds);
}

/// <summary>
/// An 18000-second time skip on the full workshop: every active bay places the parts left on its car at once and
/// starts its car swap. Each skip gets bays with new cars: the setup runs the floor past the previous swap.
/// </summary>
[MemoryDiagnoser]
[GoalColumns]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 60, invocationCount: 1)]
public class TimeSkipBenchmarks
{
    public const float SkipSeconds = 18000f;

    private SimulationSession _session = null!;

    [GlobalSetup]
    public void Setup() => _session = FullWorkshop.Start();

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [IterationSetup]
    public void NewCars() => _session.RunFor(GarageSlot.SwapSeconds + 1);

    [Goal(1_000_000, "1 ms")]
    [Benchmark(Description = "TimeTravel.Raise(18000), full workshop")]
    public void TimeSkip() => TimeTravel.Raise(SkipSeconds);
}
