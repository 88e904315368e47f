using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// The English texts of the game screen, by key. They are registered only where the text table has no entry
/// yet, so a texts file loaded by the game takes precedence.
/// </summary>
public static class ScreenTexts
{
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Level"] = "Level",
        ["Speed"] = "Speed",
        ["Profit"] = "Profit",
        ["Workers"] = "Workers",
        ["Upgraded"] = "Level up!",
        ["UpgradedSpeed"] = "Faster!",
        ["UpgradedProfit"] = "More profit!",
        ["UpgradedWorkers"] = "More workers!",
        ["FirstWorkers"] = "Hire your first workers!",
        ["Recenter"] = "Recenter",
        ["LevelUpButton"] = "Level up!",
        ["LevelUpTitle"] = "Level up!",
        ["LevelUpReward"] = "Your reward",
        ["Collect"] = "Collect",
        ["OfflineTitle"] = "Welcome back!",
        ["OfflineAway"] = "You were away for",
        ["OfflineEarned"] = "Your workshop earned",
        ["NewCarTitle"] = "New car!",
        ["NewCarText"] = "Your mechanics can build it now",
        ["NewCarClose"] = "Great!",
        ["Prestige"] = "Prestige",
        ["NoAds"] = "ADS",
    };

    /// <summary>Adds every default text whose key has no text yet.</summary>
    public static void RegisterDefaults() => RegisterMissing(Defaults);

    /// <summary>Adds every text of <paramref name="texts"/> whose key has no text yet.</summary>
    public static void RegisterMissing(IReadOnlyDictionary<string, string> texts)
    {
        var missing = new List<KeyValuePair<string, string>>();
        foreach (KeyValuePair<string, string> kv in texts)
        {
            if (!Localization.Has(kv.Key))
            {
                missing.Add(kv);
            }
        }

        if (missing.Count > 0)
        {
            Localization.Register(missing);
        }
    }
}
