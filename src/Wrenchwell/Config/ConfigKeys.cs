namespace Wrenchwell.Config;

/// <summary>How a tuning value's text is read, and the range a read value must fall in to be used.</summary>
public enum ConfigValueKind
{
    /// <summary>A truth value: the text, lower-cased, equals "true".</summary>
    Bool,

    /// <summary>A 32-bit whole number in the device's culture.</summary>
    Int,

    /// <summary>A floating-point number in the device's culture.</summary>
    Float,
}

/// <summary>One tuning key of the configuration document: its built-in default, its kind and its allowed range.</summary>
public sealed record ConfigKey(string Name, string Default, ConfigValueKind Kind, double Min = double.MinValue, double Max = double.MaxValue, bool FromTests = true);

/// <summary>The tuning keys of the configuration document, in the order of the defaults map.</summary>
public static class ConfigKeys
{
    public const string InterstitialsEnabled = "interstitials_enabled";
    public const string InterstitialsFrequency = "interstitials_frequency";
    public const string RoundBoostersFrequency = "round_boosters_frequency";
    public const string ProfitRoundBoosterDuration = "profit_round_booster_duration";
    public const string SpeedRoundBoosterDuration = "speed_round_booster_duration";
    public const string TimeTravelCost1 = "timeTravelCost1";
    public const string TimeTravelCost2 = "timeTravelCost2";
    public const string TimeTravelCost3 = "timeTravelCost3";
    public const string TimeTravelValue1 = "timeTravelValue1";
    public const string TimeTravelValue2 = "timeTravelValue2";
    public const string TimeTravelValue3 = "timeTravelValue3";
    public const string Tutorial = "tutorial";
    public const string LevelUpRewardMultiplier = "levelUpRewardMultiplier";
    public const string OfflineEarningsMultiplier = "offlineEarningsMultiplier";
    public const string AbTestNewUsers = "ab_test_new_users";

    /// <summary>The offline earnings rule for every location: 0 the tables' choice, 1 flat, 2 income.</summary>
    public const string OfflineRule = "offline_rule";

    /// <summary>The time-skip rule for every location: 0 the tables' choice, 1 cars, 2 rate.</summary>
    public const string SkipRule = "skip_rule";

    /// <summary>The locations in unlocking order, as the unlock keys name them.</summary>
    public static readonly IReadOnlyList<string> LocationNames = ["egypt", "liberty", "paris", "empire", "washington", "maya"];

    /// <summary>Longest time skip a document may configure: 30 days.</summary>
    public const double MaxTimeTravelSeconds = 30 * 24 * 3600;

    /// <summary>Shortest time skip a document may configure: a minute (a skip of nothing would take diamonds for nothing).</summary>
    public const double MinTimeTravelSeconds = 60;

    /// <summary>Highest price of a time skip, in diamonds: far above what the shop sells, far below what wraps a balance.</summary>
    public const int MaxTimeTravelCost = 1_000;

    /// <summary>Highest player level a document may ask for to unlock a location (the ladder has 400 levels).</summary>
    public const int MaxUnlockLevel = 1_000;

    /// <summary>Highest reward multiplier a document may configure.</summary>
    public const double MaxRewardMultiplier = 10;

    /// <summary>Every tuning key, in the order of the defaults map, with its built-in default.</summary>
    public static readonly IReadOnlyList<ConfigKey> All =
    [
        new(InterstitialsEnabled, "false", ConfigValueKind.Bool),
        new(InterstitialsFrequency, "300", ConfigValueKind.Int, 60, 86_400),
        new(RoundBoostersFrequency, "40", ConfigValueKind.Int, 10, 3_600),
        new(ProfitRoundBoosterDuration, "30", ConfigValueKind.Int, 5, 3_600),
        new(SpeedRoundBoosterDuration, "30", ConfigValueKind.Int, 5, 3_600),
        new(FinishToUnlock(1), "true", ConfigValueKind.Bool),
        new(ReachLevelToUnlock(1), "5", ConfigValueKind.Int, 1, MaxUnlockLevel),
        new(FinishToUnlock(2), "true", ConfigValueKind.Bool),
        new(ReachLevelToUnlock(2), "15", ConfigValueKind.Int, 1, MaxUnlockLevel),
        new(FinishToUnlock(3), "true", ConfigValueKind.Bool),
        new(ReachLevelToUnlock(3), "30", ConfigValueKind.Int, 1, MaxUnlockLevel),
        new(FinishToUnlock(4), "true", ConfigValueKind.Bool),
        new(ReachLevelToUnlock(4), "50", ConfigValueKind.Int, 1, MaxUnlockLevel),
        new(FinishToUnlock(5), "true", ConfigValueKind.Bool),
        new(ReachLevelToUnlock(5), "75", ConfigValueKind.Int, 1, MaxUnlockLevel),
        new("liberty_world_hard_math", "false", ConfigValueKind.Bool),
        new("set_2th_world_index", "1", ConfigValueKind.Int),
        new("difficulty", "1", ConfigValueKind.Int),
        new(TimeTravelCost1, "15", ConfigValueKind.Int, 1, MaxTimeTravelCost),
        new(TimeTravelCost2, "45", ConfigValueKind.Int, 1, MaxTimeTravelCost),
        new(TimeTravelCost3, "80", ConfigValueKind.Int, 1, MaxTimeTravelCost),
        new(TimeTravelValue1, "1500", ConfigValueKind.Float, MinTimeTravelSeconds, MaxTimeTravelSeconds),
        new(TimeTravelValue2, "7500", ConfigValueKind.Float, MinTimeTravelSeconds, MaxTimeTravelSeconds),
        new(TimeTravelValue3, "18000", ConfigValueKind.Float, MinTimeTravelSeconds, MaxTimeTravelSeconds),
        new(Tutorial, "false", ConfigValueKind.Bool),
        new("extendUpgradesTo75", "true", ConfigValueKind.Bool),
        new("iOSaskRatingMin", "5", ConfigValueKind.Int),
        new("iOSaskNotificationMin", "5", ConfigValueKind.Int),
        new("buildingProgress", "false", ConfigValueKind.Bool),
        new(LevelUpRewardMultiplier, "3", ConfigValueKind.Int, 1, MaxRewardMultiplier),
        new(OfflineEarningsMultiplier, "3", ConfigValueKind.Int, 1, MaxRewardMultiplier),
        new("dontKillWorkers", "false", ConfigValueKind.Bool),
        new(OfflineRule, "0", ConfigValueKind.Int, 0, 2),
        new(SkipRule, "0", ConfigValueKind.Int, 0, 2),
        new(AbTestNewUsers, "0", ConfigValueKind.Int, 0, 100, FromTests: false),
    ];

    /// <summary>
    /// The keys a test's "values" may carry, in the order they are taken: the first eighteen keys, the time-travel
    /// keys, then the remaining ones with "tutorial" moved after the offline multiplier.
    /// </summary>
    public static readonly IReadOnlyList<string> TestOrder = BuildTestOrder();

    private static readonly Dictionary<string, ConfigKey> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>"finish_PREVIOUS_to_unlock_LOCATION" for the location at <paramref name="index"/> (1 to 5).</summary>
    public static string FinishToUnlock(int index) => "finish_" + LocationNames[index - 1] + "_to_unlock_" + LocationNames[index];

    /// <summary>"reach_level_to_unlock_LOCATION" for the location at <paramref name="index"/> (1 to 5).</summary>
    public static string ReachLevelToUnlock(int index) => "reach_level_to_unlock_" + LocationNames[index];

    public static ConfigKey? Find(string name) => ByName.GetValueOrDefault(name);

    private static string[] BuildTestOrder()
    {
        var order = new List<string>();
        foreach (ConfigKey key in All)
        {
            if (key.FromTests && key.Name != Tutorial && key.Name != "dontKillWorkers")
            {
                order.Add(key.Name);
            }
        }

        order.Add(Tutorial);
        order.Add("dontKillWorkers");
        return order.ToArray();
    }
}
