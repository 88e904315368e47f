using Wrenchwell.Engine;

namespace Wrenchwell.Boosts;

/// <summary>A round booster the gem shop can sell time on: started for a number of seconds, or extended when running.</summary>
public interface ITimedBooster
{
    void StartWithSeconds(int secondsDuration);

    bool IsActivated();
}

/// <summary>
/// Where the round boosters of the game scene make themselves known to the gem shop and the speed boost. Until
/// a booster registers, the shop hides the rows that sell it and the speed boost treats the first round booster
/// as idle. Every new runtime clears them.
/// </summary>
public static class TimedBoosters
{
    static TimedBoosters() => Runtime.RegisterStaticReset(static () =>
    {
        profitBooster = null;
        speedBooster = null;
        firstRoundBoosterActive = static () => false;
    });

    /// <summary>The profit booster the shop sells time on.</summary>
    public static ITimedBooster? profitBooster { get; set; }

    /// <summary>The speed booster the shop sells time on.</summary>
    public static ITimedBooster? speedBooster { get; set; }

    /// <summary>Whether the round booster at index 0 (the speed booster) runs: a speed boost then goes twice as fast.</summary>
    public static Func<bool> firstRoundBoosterActive { get; set; } = static () => false;
}
