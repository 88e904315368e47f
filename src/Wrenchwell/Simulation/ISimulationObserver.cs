namespace Wrenchwell.Simulation;

/// <summary>
/// Watches a headless run from outside, frame by frame, without touching it: the balance report records its
/// time lines through one. It is called on the run's own thread.
/// </summary>
public interface ISimulationObserver
{
    /// <summary>The floor has started and the player has had its first look.</summary>
    void Started(SimulationSession session);

    /// <summary>A frame has run (the player looked before it).</summary>
    void AfterFrame(SimulationSession session);
}
