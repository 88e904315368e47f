using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>Entering a location: the switch under the loading cover and the coins earned while away.</summary>
public sealed partial class GameManager
{
    /// <summary>Re-enters the saved location (measuring the time away) and starts the periodic save.</summary>
    public void LoadSceneOnStart()
    {
        SwitchLocation(progress.currentLocation);
        CancelInvoke(nameof(SaveProgress));
        InvokeRepeating(nameof(SaveProgress), SaveIntervalSeconds, SaveIntervalSeconds);
    }

    /// <summary>
    /// Enters <paramref name="nextLocation"/>: measures the time away from it, reloads the game scene under the
    /// loading cover and, when the location changes to a valid one, makes it current and announces it.
    /// </summary>
    public void SwitchLocation(int nextLocation)
    {
        List<LocationData> locations = progress.locationProgressList;
        if (LocationRecord(nextLocation) is null)
        {
            Debug.LogError($"GameManager: location {nextLocation} was never unlocked ({locations.Count} unlocked); staying at {progress.currentLocation}.");
            return;
        }

        DateTime now = GameClock.Now();
        bool changes = nextLocation != progress.currentLocation;
        if (changes)
        {
            currentLocationData.lastDate = now;
            if (FindObjectOfType<Workshop.ConstructionManager>() is { MeasuredIncome: double income })
            {
                IdleRules.StoreIncome(progress.currentLocation, income); // the floor being left, for its next return
            }
        }

        timePassed = now - LocationRecord(nextLocation)!.lastDate;
        passiveIncome = nextLocation < globalSettings.locations.Count
            ? PassiveIncomeFor(timePassed, nextLocation, globalSettings.locations[nextLocation].locationSettings)
            : PassiveIncomeFor(timePassed);

        Preloader? cover = LoadingScreen;
        cover?.StartLoadingScreen();
        SceneManager.LoadScene(GameSceneName);
        cover?.StopLoadingScreen();

        if (changes && nextLocation < globalSettings.locations.Count)
        {
            progress.currentLocation = nextLocation;
            EventManager.Trigger(EventKind.LOCATION_SWITCHED);
        }
    }

    /// <summary>Coins for <paramref name="away"/>: 1000 per whole minute, at most 120 minutes; negative when the clock went back.</summary>
    public static int PassiveIncomeFor(TimeSpan away)
    {
        long minutes = Math.Min(away.Ticks / TimeSpan.TicksPerMinute, PassiveIncomeMaxMinutes);

        // A clock set far back must stay negative rather than wrap into a huge payment.
        return (int)Math.Max(minutes * PassiveIncomePerMinute, int.MinValue);
    }

    /// <summary>
    /// The offline amount (before the location's multiplier) by the location's offline rule: the flat rule, or the
    /// income rule's share of the coins per second last measured there, over the time away up to its cap. Without a
    /// measured income the income rule pays as the flat one.
    /// </summary>
    public static int PassiveIncomeFor(TimeSpan away, int location, LocationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (IdleRules.OfflineFor(settings) != OfflineRule.Income || IdleRules.StoredIncome(location) is not double rate)
        {
            return PassiveIncomeFor(away);
        }

        IdleRuleSettings rules = settings.idleRules ?? new IdleRuleSettings();
        long coins = IdleRules.IncomeWhileAway(away, rate, rules.offlineShare, rules.offlineCapMinutes);
        return (int)Math.Min(coins / Math.Max(1, settings.multiplier), int.MaxValue);
    }

    /// <summary>Adds an entry for location <paramref name="number"/> to the progress record.</summary>
    /// <remarks>A location that already has an entry gets no second one: a duplicate would shift every later entry off its number.</remarks>
    public void UnlockLocation(int number)
    {
        if (LocationRecord(number) is not null)
        {
            Debug.LogWarning($"GameManager: location {number} is already unlocked; no second entry.");
            return;
        }

        progress.AddLocationProgress(number);
    }
}
