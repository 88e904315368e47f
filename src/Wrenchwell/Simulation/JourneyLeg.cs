namespace Wrenchwell.Simulation;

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
