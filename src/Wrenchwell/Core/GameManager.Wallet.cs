using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>The wallet: coins per location, diamonds and level progress, every credit saturating instead of wrapping.</summary>
public sealed partial class GameManager
{
    /// <summary>Adds <paramref name="amount"/> to a location's coins; a negative amount takes coins, down to 0.</summary>
    public void AddSoftCurrency(int amount, int locationNumber)
    {
        LocationData? location = FindLocation(locationNumber, nameof(AddSoftCurrency));
        if (location is null)
        {
            return;
        }

        location.softCurrency = SaturatingAdd(location.softCurrency, amount);
        Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
    }

    /// <summary>Adds <paramref name="amount"/> to a location's coins, stopping at the largest balance.</summary>
    public void AddSoftCurrency(ulong amount, int locationNumber)
    {
        LocationData? location = FindLocation(locationNumber, nameof(AddSoftCurrency));
        if (location is null)
        {
            return;
        }

        location.softCurrency = SaturatingAdd(location.softCurrency, amount);
        Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
    }

    /// <summary>Adds diamonds, stopping at the largest balance.</summary>
    public void AddDiamonds(ulong amount)
    {
        progress.diamonds = SaturatingAdd(progress.diamonds, amount);
        Trigger(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED);
    }

    /// <summary>Takes <paramref name="amount"/> diamonds; callers check the balance first.</summary>
    public void SubtractDiamonds(ulong amount)
    {
        progress.diamonds -= Math.Min(progress.diamonds, amount);
        Trigger(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED);
    }

    /// <summary>
    /// Adds level progress at the current location. Ignored once the player level reaches the last level of
    /// the table. Reaching the threshold raises the location level by one and drops the excess.
    /// </summary>
    public void AddProgress(int amount)
    {
        if (level >= globalSettings.levels.Count)
        {
            return;
        }

        LocationData location = currentLocationData;
        location.locationLevelProgress = SaturatingAdd(location.locationLevelProgress, amount);
        LevelParameters? row = LevelRow(location.locationLevel);
        if (row is null)
        {
            Debug.LogError($"GameManager: the levels table has no row for level {location.locationLevel}.");
        }
        else if (location.locationLevelProgress >= row.pointsToLevelUp)
        {
            location.locationLevel++;
            location.locationLevelProgress = 0;
            Trigger(EventKind.LEVEL_UP);
        }

        Trigger(EventKind.UPDATE_PLAYER_PROGRESS);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> of level progress <paramref name="times"/> times in one step, with the result
    /// of as many <see cref="AddProgress(int)"/> calls: the same level and progress, one LEVEL_UP for every level
    /// crossed; the progress update is raised once at the end. Used where many parts pay at once (a time skip).
    /// </summary>
    public void AddProgress(int amount, long times)
    {
        if (amount <= 0)
        {
            // No arithmetic shortcut for progress that does not grow; these are rare and few.
            for (long n = 0; n < times; n++)
            {
                AddProgress(amount);
            }

            return;
        }

        bool added = false;
        while (times > 0 && level < globalSettings.levels.Count)
        {
            added = true;
            LocationData location = currentLocationData;
            LevelParameters? row = LevelRow(location.locationLevel);
            if (row is null)
            {
                Debug.LogError($"GameManager: the levels table has no row for level {location.locationLevel}.");
                location.locationLevelProgress = unchecked(location.locationLevelProgress + (ulong)amount * (ulong)times);
                break;
            }

            // Steps until the threshold is reached; at least one, as the level check comes after an addition.
            ulong progress = location.locationLevelProgress;
            ulong need = progress >= row.pointsToLevelUp ? 1 : Math.Max(1, (row.pointsToLevelUp - progress + (ulong)amount - 1) / (ulong)amount);
            if (need > (ulong)times)
            {
                location.locationLevelProgress = unchecked(progress + (ulong)amount * (ulong)times);
                break;
            }

            times -= (long)need;
            location.locationLevel++;
            location.locationLevelProgress = 0;
            Trigger(EventKind.LEVEL_UP);
        }

        if (added)
        {
            Trigger(EventKind.UPDATE_PLAYER_PROGRESS);
        }
    }

    /// <summary>The first row of the levels table for <paramref name="number"/>; a plain loop, as progress is added every placement.</summary>
    private LevelParameters? LevelRow(int number)
    {
        List<LevelParameters> levels = globalSettings.levels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].level == number)
            {
                return levels[i];
            }
        }

        return null;
    }

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, held at <see cref="ulong.MaxValue"/> instead of wrapping.</summary>
    public static ulong SaturatingAdd(ulong balance, ulong amount) => amount > ulong.MaxValue - balance ? ulong.MaxValue : balance + amount;

    /// <summary><paramref name="balance"/> + <paramref name="amount"/> for a signed amount: held at the top, and at 0 below.</summary>
    public static ulong SaturatingAdd(ulong balance, int amount) =>
        amount >= 0 ? SaturatingAdd(balance, (ulong)amount) : balance - Math.Min(balance, (ulong)(-(long)amount));

    private LocationData? FindLocation(int number, string operation)
    {
        if (LocationRecord(number) is LocationData record)
        {
            return record;
        }

        Debug.LogError($"GameManager.{operation}: location {number} was never unlocked.");
        return null;
    }
}
