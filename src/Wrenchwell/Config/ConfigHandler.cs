using System.Globalization;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using Wrenchwell.Progression;
using Wrenchwell.Services;
using Wrenchwell.Workshop;

namespace Wrenchwell.Config;

/// <summary>
/// Turns the configuration's texts into typed settings and pushes them into the game scene one second after each
/// game scene has loaded (and every five seconds after that until a configuration has been applied). Lives on
/// the configuration object with <see cref="ConfigManager"/> and <see cref="ABTestsManager"/>.
/// </summary>
/// <remarks>
/// A number that does not read in the device's culture, or falls outside its key's range, keeps the value the
/// field had, with a log line naming the key. Only the values a document (or the player's A/B cohort) sets are
/// pushed: for every other value the designer tables and the scene's own values stand.
/// </remarks>
public sealed class ConfigHandler : GameSceneListener
{
    /// <summary>Seconds after a game scene has loaded before the values are pushed.</summary>
    public const float SetupDelaySeconds = 1f;

    /// <summary>Seconds between two tries while no configuration has been applied yet.</summary>
    public const float SetupRetrySeconds = 5f;

    public bool interstitials_enabled;
    public int interstitials_frequency = 300;
    public int round_boosters_frequency = 40;
    public int profit_round_booster_duration = 30;
    public int speed_round_booster_duration = 30;
    public int timeTravelCost1 = 15;
    public int timeTravelCost2 = 45;
    public int timeTravelCost3 = 80;
    public float timeTravelValue1 = 1500f;
    public float timeTravelValue2 = 7500f;
    public float timeTravelValue3 = 18000f;

    /// <summary>When true the mechanic tutorial is turned on at each push (the document's value).</summary>
    public bool tutorial;

    public bool extendUpgradesTo75 = true;
    public int iOSaskRatingMin = 5;
    public int iOSaskNotificationMin = 5;
    public bool buildingProgress;
    public int levelUpRewardMultiplier = 3;
    public int offlineEarningsMultiplier = 3;
    public bool dontKillWorkers;
    public int ab_test_new_users;

    /// <summary>True once a configuration (downloaded, cached or the built-in one) has been applied.</summary>
    public bool configLoaded;

    /// <summary>What unlocks each location after the first (five rules, liberty to maya); unset halves are null.</summary>
    public LocationUnlockRule[] unlockRules = UnsetUnlockRules();

    /// <summary>The keys pushed into the game scene, in the order they are read.</summary>
    public static readonly IReadOnlyList<string> ForwardedKeys = BuildForwardedKeys();

    // The keys read from a document or a cohort; only these are pushed.
    private readonly HashSet<string> _set = new(StringComparer.Ordinal);

    /// <summary>Whether a document or the player's cohort has set <paramref name="key"/>.</summary>
    public bool IsSet(string key) => _set.Contains(key);

    // Keys a test may set; the others (tutorial, dontKillWorkers, the unread ones) change nothing.
    private static readonly HashSet<string> FromTests = new(StringComparer.Ordinal)
    {
        ConfigKeys.InterstitialsEnabled, ConfigKeys.InterstitialsFrequency,
        ConfigKeys.TimeTravelCost1, ConfigKeys.TimeTravelCost2, ConfigKeys.TimeTravelCost3,
        ConfigKeys.TimeTravelValue1, ConfigKeys.TimeTravelValue2, ConfigKeys.TimeTravelValue3,
        ConfigKeys.LevelUpRewardMultiplier, ConfigKeys.OfflineEarningsMultiplier,
        ConfigKeys.RoundBoostersFrequency, ConfigKeys.ProfitRoundBoosterDuration, ConfigKeys.SpeedRoundBoosterDuration,
        ConfigKeys.OfflineRule, ConfigKeys.SkipRule,
    };

    /// <summary>Reads the loaded keys of <paramref name="config"/> into the fields, then marks the configuration loaded.</summary>
    public void ApplyConfig(parseJSON config)
    {
        ArgumentNullException.ThrowIfNull(config);
        string[] order =
        [
            ConfigKeys.InterstitialsEnabled, ConfigKeys.InterstitialsFrequency,
            ConfigKeys.TimeTravelCost1, ConfigKeys.TimeTravelCost2, ConfigKeys.TimeTravelCost3,
            ConfigKeys.TimeTravelValue1, ConfigKeys.TimeTravelValue2, ConfigKeys.TimeTravelValue3,
            ConfigKeys.AbTestNewUsers,
            ConfigKeys.LevelUpRewardMultiplier, ConfigKeys.OfflineEarningsMultiplier,
            ConfigKeys.RoundBoostersFrequency, ConfigKeys.ProfitRoundBoosterDuration, ConfigKeys.SpeedRoundBoosterDuration,
            ConfigKeys.OfflineRule, ConfigKeys.SkipRule,
        ];
        tutorial = ConfigValues.ReadBool(config.GetValue(ConfigKeys.Tutorial));

        foreach (string key in order)
        {
            if (config.IsSet(key))
            {
                Store(key, config.GetValue(key), "configuration");
            }
        }

        for (int i = 1; i < ConfigKeys.LocationNames.Count; i++)
        {
            string finish = ConfigKeys.FinishToUnlock(i);
            string level = ConfigKeys.ReachLevelToUnlock(i);
            StoreUnlockRule(i, config.IsSet(finish) ? config.GetValue(finish) : null, config.IsSet(level) ? config.GetValue(level) : null);
        }

        configLoaded = true;
    }

    /// <summary>A value of the player's cohort: stored when a test may set <paramref name="paramether"/>, ignored otherwise.</summary>
    public void ApplyParametherFromABTest(string paramether, string val)
    {
        if (paramether is null || val is null)
        {
            return;
        }

        if (FromTests.Contains(paramether))
        {
            Store(paramether, val, "A/B test");
            return;
        }

        for (int i = 1; i < ConfigKeys.LocationNames.Count; i++)
        {
            if (paramether == ConfigKeys.FinishToUnlock(i))
            {
                StoreUnlockRule(i, val, null);
            }
            else if (paramether == ConfigKeys.ReachLevelToUnlock(i))
            {
                StoreUnlockRule(i, null, val);
            }
        }
    }

    /// <summary>Pushes the values into the game scene; tries again in five seconds while nothing has been applied.</summary>
    public void Setup()
    {
        Debug.Log("Setup JSON...");
        if (!configLoaded)
        {
            Invoke(nameof(Setup), SetupRetrySeconds);
            return;
        }

        if (FindObjectOfType<InterstitialsManager>() is InterstitialsManager interstitials)
        {
            if (IsSet(ConfigKeys.InterstitialsEnabled))
            {
                interstitials.Enable(interstitials_enabled);
            }

            if (IsSet(ConfigKeys.InterstitialsFrequency))
            {
                interstitials.SetFrequency(interstitials_frequency);
            }
        }

        ForwardTimeTravel();
        ForwardRewardMultipliers();
        ForwardRoundBoosters();
        ForwardUnlockRules();
        if (tutorial)
        {
            ForwardTutorial();
        }

        foreach (ITutorialChoice target in Targets<ITutorialChoice>())
        {
            target.ChooseTutorial(tutorial);
        }

        // One line a designer watching the game can check a served document against.
        Debug.Log(string.Create(
            CultureInfo.InvariantCulture,
            $"Configuration pushed: interstitials {(interstitials_enabled ? "on" : "off")} every {interstitials_frequency} s; time travel {timeTravelCost1}/{timeTravelCost2}/{timeTravelCost3} diamonds for {timeTravelValue1}/{timeTravelValue2}/{timeTravelValue3} s."));
    }

    /// <summary>
    /// The time-travel prices and lengths the configuration sets, to one time-travel screen: the one the menu opens
    /// (its object named <see cref="TimeTravel.MenuObjectName"/>), else the first found. A price or length it does
    /// not set keeps the screen's own.
    /// </summary>
    public void ForwardTimeTravel()
    {
        List<ITimeTravelTuning> screens = Targets<ITimeTravelTuning>();
        ITimeTravelTuning? target = screens.Find(static s => s is Component { gameObject.name: TimeTravel.MenuObjectName })
            ?? (screens.Count > 0 ? screens[0] : null);
        if (target is null)
        {
            return;
        }

        if (AnySet(ConfigKeys.TimeTravelCost1, ConfigKeys.TimeTravelCost2, ConfigKeys.TimeTravelCost3))
        {
            (int c1, int c2, int c3) = target.timeTravelCosts;
            target.SetupTimeTravelCosts(
                Pick(ConfigKeys.TimeTravelCost1, timeTravelCost1, c1),
                Pick(ConfigKeys.TimeTravelCost2, timeTravelCost2, c2),
                Pick(ConfigKeys.TimeTravelCost3, timeTravelCost3, c3));
        }

        if (AnySet(ConfigKeys.TimeTravelValue1, ConfigKeys.TimeTravelValue2, ConfigKeys.TimeTravelValue3))
        {
            (float v1, float v2, float v3) = target.timeTravelValues;
            target.SetupTimeTravelValues(
                Pick(ConfigKeys.TimeTravelValue1, timeTravelValue1, v1),
                Pick(ConfigKeys.TimeTravelValue2, timeTravelValue2, v2),
                Pick(ConfigKeys.TimeTravelValue3, timeTravelValue3, v3));
        }
    }

    /// <summary>The video multipliers of the level-up and offline-earnings screens.</summary>
    public void ForwardRewardMultipliers()
    {
        if (IsSet(ConfigKeys.LevelUpRewardMultiplier))
        {
            foreach (LevelUp screen in FindObjectsOfType<LevelUp>(includeInactive: true))
            {
                screen.SetupRewardmultiplier((ulong)levelUpRewardMultiplier);
            }
        }

        if (IsSet(ConfigKeys.OfflineEarningsMultiplier))
        {
            foreach (PassiveIncome screen in FindObjectsOfType<PassiveIncome>(includeInactive: true))
            {
                screen.SetUpRewardMultiplier(offlineEarningsMultiplier);
            }
        }
    }

    /// <summary>The round boosters' interval and the two boosters' durations the configuration sets; the others stay the scene's.</summary>
    public void ForwardRoundBoosters()
    {
        if (!AnySet(ConfigKeys.RoundBoostersFrequency, ConfigKeys.ProfitRoundBoosterDuration, ConfigKeys.SpeedRoundBoosterDuration))
        {
            return;
        }

        foreach (IRoundBoosterTuning target in Targets<IRoundBoosterTuning>())
        {
            (int frequency, int profit, int speed) = target.roundBoosterTuning;
            target.SetupRoundBoosters(
                Pick(ConfigKeys.RoundBoostersFrequency, round_boosters_frequency, frequency),
                Pick(ConfigKeys.ProfitRoundBoosterDuration, profit_round_booster_duration, profit),
                Pick(ConfigKeys.SpeedRoundBoosterDuration, speed_round_booster_duration, speed));
        }
    }

    private bool AnySet(string a, string b, string c) => IsSet(a) || IsSet(b) || IsSet(c);

    private T Pick<T>(string key, T configured, T own) => IsSet(key) ? configured : own;

    /// <summary>What unlocks each location, to the location rules; the map button's badge and any open location buttons follow at once.</summary>
    public void ForwardUnlockRules()
    {
        LocationRules.SetupUnlockRules(unlockRules);
        foreach (UpgradeButtons buttons in FindObjectsOfType<UpgradeButtons>())
        {
            buttons.CheckNewLocationAvailability();
        }

        foreach (LocationsMenuElement element in FindObjectsOfType<LocationsMenuElement>())
        {
            element.UpdateButtonStatus();
        }
    }

    /// <summary>Turns the tutorial on.</summary>
    public void ForwardTutorial()
    {
        foreach (ITutorialSwitch target in Targets<ITutorialSwitch>())
        {
            target.EnableTutorial();
        }
    }

    private static LocationUnlockRule[] UnsetUnlockRules()
    {
        var rules = new LocationUnlockRule[ConfigKeys.LocationNames.Count - 1];
        for (int i = 1; i <= rules.Length; i++)
        {
            rules[i - 1] = new LocationUnlockRule(i, ConfigKeys.LocationNames[i], ConfigKeys.LocationNames[i - 1], null, null);
        }

        return rules;
    }

    private static List<string> BuildForwardedKeys()
    {
        var keys = new List<string>
        {
            ConfigKeys.InterstitialsEnabled, ConfigKeys.InterstitialsFrequency,
            ConfigKeys.TimeTravelCost1, ConfigKeys.TimeTravelCost2, ConfigKeys.TimeTravelCost3,
            ConfigKeys.TimeTravelValue1, ConfigKeys.TimeTravelValue2, ConfigKeys.TimeTravelValue3,
            ConfigKeys.LevelUpRewardMultiplier, ConfigKeys.OfflineEarningsMultiplier,
            ConfigKeys.RoundBoostersFrequency, ConfigKeys.ProfitRoundBoosterDuration, ConfigKeys.SpeedRoundBoosterDuration,
        };
        for (int i = 1; i < ConfigKeys.LocationNames.Count; i++)
        {
            keys.Add(ConfigKeys.FinishToUnlock(i));
            keys.Add(ConfigKeys.ReachLevelToUnlock(i));
        }

        return keys;
    }

    private static List<T> Targets<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (Component component in FindObjectsOfType<Component>(includeInactive: true))
        {
            if (component is T target)
            {
                found.Add(target);
            }
        }

        return found;
    }

    /// <summary>Updates the rule of location <paramref name="index"/> from the texts given (null leaves that half as it is).</summary>
    private void StoreUnlockRule(int index, string? finishText, string? levelText)
    {
        LocationUnlockRule rule = unlockRules[index - 1];
        bool? finish = rule.FinishPrevious;
        if (finishText is not null)
        {
            finish = ConfigValues.ReadBool(finishText);
            _set.Add(ConfigKeys.FinishToUnlock(index));
        }

        int? level = rule.ReachLevel;
        ConfigKey levelKey = ConfigKeys.Find(ConfigKeys.ReachLevelToUnlock(index))!;
        if (levelText is not null)
        {
            if (ConfigValues.TryReadInt(levelKey, levelText, CultureInfo.CurrentCulture, out int read, out string? why))
            {
                level = read;
                _set.Add(levelKey.Name);
            }
            else
            {
                Debug.LogWarning($"Configuration value {levelKey.Name}: {why}; the previous value is kept.");
            }
        }

        unlockRules[index - 1] = rule with { FinishPrevious = finish, ReachLevel = level };
    }

    private void Store(string key, string text, string source)
    {
        ConfigKey entry = ConfigKeys.Find(key)!;
        CultureInfo culture = CultureInfo.CurrentCulture;
        string? why = null;
        switch (entry.Kind)
        {
            case ConfigValueKind.Bool:
                SetBool(key, ConfigValues.ReadBool(text));
                _set.Add(key);
                return;
            case ConfigValueKind.Int:
                if (ConfigValues.TryReadInt(entry, text, culture, out int number, out why))
                {
                    SetInt(key, number);
                    _set.Add(key);
                    return;
                }

                break;
            default:
                if (ConfigValues.TryReadFloat(entry, text, culture, out float value, out why))
                {
                    SetFloat(key, value);
                    _set.Add(key);
                    return;
                }

                break;
        }

        Debug.LogWarning($"Configuration value {key} from the {source}: {why}; the previous value is kept.");
    }

    private void SetBool(string key, bool value)
    {
        if (key == ConfigKeys.InterstitialsEnabled)
        {
            interstitials_enabled = value;
        }
    }

    private void SetInt(string key, int value)
    {
        switch (key)
        {
            case ConfigKeys.InterstitialsFrequency: interstitials_frequency = value; break;
            case ConfigKeys.TimeTravelCost1: timeTravelCost1 = value; break;
            case ConfigKeys.TimeTravelCost2: timeTravelCost2 = value; break;
            case ConfigKeys.TimeTravelCost3: timeTravelCost3 = value; break;
            case ConfigKeys.AbTestNewUsers: ab_test_new_users = value; break;
            case ConfigKeys.LevelUpRewardMultiplier: levelUpRewardMultiplier = value; break;
            case ConfigKeys.OfflineEarningsMultiplier: offlineEarningsMultiplier = value; break;
            case ConfigKeys.RoundBoostersFrequency: round_boosters_frequency = value; break;
            case ConfigKeys.ProfitRoundBoosterDuration: profit_round_booster_duration = value; break;
            case ConfigKeys.SpeedRoundBoosterDuration: speed_round_booster_duration = value; break;

            // The idle rules take effect at once: the next entry into a location and the next skip use them.
            case ConfigKeys.OfflineRule: Core.IdleRules.OfflineOverride = value switch { 1 => Core.OfflineRule.Flat, 2 => Core.OfflineRule.Income, _ => null }; break;
            case ConfigKeys.SkipRule: Core.IdleRules.SkipOverride = value switch { 1 => Core.SkipRule.Cars, 2 => Core.SkipRule.Rate, _ => null }; break;
        }
    }

    private void SetFloat(string key, float value)
    {
        switch (key)
        {
            case ConfigKeys.TimeTravelValue1: timeTravelValue1 = value; break;
            case ConfigKeys.TimeTravelValue2: timeTravelValue2 = value; break;
            case ConfigKeys.TimeTravelValue3: timeTravelValue3 = value; break;
        }
    }

    protected override void OnGameSceneLoaded(Scene scene)
    {
        // One waiting push at a time, however many scenes load before it runs.
        CancelInvoke(nameof(Setup));
        Invoke(nameof(Setup), SetupDelaySeconds);
    }
}
