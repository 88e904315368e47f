using Wrenchwell.Engine;

namespace Wrenchwell.Boosts;

/// <summary>
/// The named sources of the game speed (<see cref="Time.speed"/>). Each owner adds its source when its speed-up
/// starts and removes it when it ends; the fastest source present runs the game, so when one ends the game
/// returns to what the others still ask for.
/// </summary>
public static class GameSpeed
{
    /// <summary>A tap on the floor or a bought speed upgrade (<see cref="SpeedController"/>).</summary>
    public const string FloorTaps = "floor taps";

    /// <summary>The round speed booster (<see cref="Rewards.SpeedBooster"/>).</summary>
    public const string SpeedBooster = "speed booster";

    /// <summary>The count-up after a time skip (<see cref="TimeTravel"/>).</summary>
    public const string TimeSkip = "time-skip count-up";

    /// <summary>The developers' fast-speed switch (the developers' panel and the debug speed button).</summary>
    public const string Developers = "developers";

    /// <summary>Game speed of the developers' switch.</summary>
    public const float DeveloperSpeed = 8f;

    /// <summary>Turns the developers' fast speed on, or off when it is on; the other sources stay as they are.</summary>
    public static void ToggleDeveloperSpeed()
    {
        if (!Time.speed.Remove(Developers))
        {
            Time.speed.Set(Developers, DeveloperSpeed);
        }
    }
}
