using Wrenchwell.Core;
using Wrenchwell.Simulation;

namespace Wrenchwell.Benchmarks;

/// <summary>The real game scene with the first location's full workforce, warmed up until every worker is at work.</summary>
internal static class FullWorkshop
{
    /// <summary>Game seconds run before anything is measured: the buses have delivered every worker by then.</summary>
    public const double WarmupSeconds = 120;

    public static SimulationSession Start(double warmupSeconds = WarmupSeconds)
    {
        int level = RenderBenchmark.FullWorkshopLevel(SettingsLoader.Load().locations[0].locationSettings);
        SimulationSession session = SimulationSession.Start(new SimulationOptions { WorkersLevel = level, Seed = 1 });
        if (session.Floor is null)
        {
            session.Dispose();
            throw new InvalidOperationException("The game scene has no workshop floor to measure.");
        }

        session.RunFor(warmupSeconds);
        return session;
    }
}
