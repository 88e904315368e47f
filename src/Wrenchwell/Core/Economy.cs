using Wrenchwell.Boosts;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Core;

/// <summary>
/// The economy of a run: the wallet (coins per location, diamonds, level progress; every credit saturating instead
/// of wrapping), the pay factor and the one pay rule. Every coin a placed part earns is paid by <see cref="Pay"/>,
/// whether a worker placed it, a drop or a time skip. The wallet is the player record of the run's
/// <see cref="GameManager"/>; without one the wallet does nothing.
/// </summary>
/// <remarks>
/// The pay factor is a <see cref="CombinedValue"/> whose sources multiply: the profit boost's video and the round
/// profit booster each put in a factor of 2, so both together pay four times, and either ending takes only its
/// own doubling away. Nothing else changes it.
/// </remarks>
public sealed class Economy
{
    /// <summary>The source of the profit boost's video (<see cref="BoostButtons"/>).</summary>
    public const string ProfitBoostVideo = "profit boost video";

    /// <summary>The source of the round profit booster (<see cref="Rewards.ProfitBooster"/>, through the bus).</summary>
    public const string RoundProfitBooster = "round profit booster";

    private static Economy? s_current;

    static Economy() => Runtime.RegisterStaticReset(static () => s_current = null);

    private Economy()
    {
    }

    /// <summary>The economy of the current run; every new runtime starts a new one.</summary>
    public static Economy Current => s_current ??= new Economy();

    /// <summary>Factor on the coins and progress paid per part; its sources multiply.</summary>
    public CombinedValue payFactor { get; } = new("pay factor", CombineRule.Product);

    /// <summary>The pay factor as the whole number it always is.</summary>
    public int payFactorValue => (int)payFactor.value;

    private static GameManager? Game => GameManager.Instance.IsAlive() ? GameManager.Instance : null;

    // ---- The pay rule ------------------------------------------------------------------------------

    /// <summary>
    /// What one part placed on <paramref name="floor"/> pays now: the pay factor times the floor's profit, held
    /// within 0 and the 32-bit range rather than wrapping into a negative pay.
    /// </summary>
    public int PerPart(ConstructionManager? floor)
    {
        long amount = (long)payFactorValue * (floor?.GetProfit() ?? 0);
        return (int)Math.Clamp(amount, 0L, int.MaxValue);
    }

    /// <summary>
    /// Pays <paramref name="parts"/> parts placed on <paramref name="floor"/>: coins at the current location and
    /// the same amount of level progress for each part, with the coins, levels and level-ups of as many single
    /// payments, and counts it in the floor's books. Returns what one part paid.
    /// </summary>
    public int Pay(ConstructionManager? floor, long parts)
    {
        int amount = PerPart(floor);
        if (parts <= 0)
        {
            return amount;
        }

        ulong total = (ulong)amount * (ulong)parts;
        if (Game is { } game)
        {
            AddSoftCurrency(total, game.progress.currentLocation);
            AddProgress(amount, parts);
        }

        if (floor?.stats is { } stats)
        {
            stats.coinsPaid = unchecked(stats.coinsPaid + (long)total);
        }

        return amount;
    }

    // ---- The wallet --------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="amount"/> to a location's coins; a negative amount takes coins, down to 0.</summary>
    public void AddSoftCurrency(int amount, int locationNumber)
    {
        if (FindLocation(locationNumber, nameof(AddSoftCurrency)) is LocationData location)
        {
            location.softCurrency = SaturatingAdd(location.softCurrency, amount);
            EventManager.Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
        }
    }

    /// <summary>Adds <paramref name="amount"/> to a location's coins, stopping at the largest balance.</summary>
    public void AddSoftCurrency(ulong amount, int locationNumber)
    {
        if (FindLocation(locationNumber, nameof(AddSoftCurrency)) is LocationData location)
        {
            location.softCurrency = SaturatingAdd(location.softCurrency, amount);
            EventManager.Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
        }
    }

    /// <summary>Adds diamonds, stopping at the largest balance.</summary>
    public void AddDiamonds(ulong amount)
    {
        if (Game is { } game)
        {
            game.progress.diamonds = SaturatingAdd(game.progress.diamonds, amount);
            EventManager.Trigger(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED);
        }
    }

    /// <summary>Takes <paramref name="amount"/> diamonds; callers check the balance first.</summary>
    public void SubtractDiamonds(ulong amount)
    {
        if (Game is { } game)
        {
            game.progress.diamonds -= Math.Min(game.progress.diamonds, amount);
            EventManager.Trigger(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED);
        }
    }

    /// <summary>
    /// Adds level progress at the current location. Ignored once the player level reaches the last level of
    /// the table. Reaching the threshold raises the location level by one and drops the excess.
    /// </summary>
    public void AddProgress(int amount)
    {
        if (Game is not { } game || game.level >= game.globalSettings.levels.Count)
        {
            return;
        }

        LocationData location = game.currentLocationData;
        location.locationLevelProgress = SaturatingAdd(location.locationLevelProgress, amount);
        LevelParameters? row = LevelRow(game, location.locationLevel);
        if (row is null)
        {
            Debug.LogError($"GameManager: the levels table has no row for level {location.locationLevel}.");
        }
        else if (location.locationLevelProgress >= row.pointsToLevelUp)
        {
            location.locationLevel++;
            location.locationLevelProgress = 0;
            EventManager.Trigger(EventKind.LEVEL_UP);
        }

        EventManager.Trigger(EventKind.UPDATE_PLAYER_PROGRESS);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> of level progress <paramref name="times"/> times in one step, with the result
    /// of as many <see cref="AddProgress(int)"/> calls: the same level and progress, one LEVEL_UP for every level
    /// crossed; the progress update is raised once at the end. Used where many parts pay at once (a time skip).
    /// </summary>
    public void AddProgress(int amount, long times)
    {
        if (Game is not { } game)
        {
            return;
        }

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
        while (times > 0 && game.level < game.globalSettings.levels.Count)
        {
            added = true;
            LocationData location = game.currentLocationData;
            LevelParameters? row = LevelRow(game, location.locationLevel);
            if (row is null)
            {
                Debug.LogError($"GameManager: the levels table has no row for level {location.locationLevel}.");
                location.locationLevelProgress = SaturatingAdd(location.locationLevelProgress, Times((ulong)amount, (ulong)times));
                break;
            }

            // Steps until the threshold is reached; at least one, as the level check comes after an addition.
            ulong progress = location.locationLevelProgress;
            ulong need = progress >= row.pointsToLevelUp ? 1 : Math.Max(1, (row.pointsToLevelUp - progress + (ulong)amount - 1) / (ulong)amount);
            if (need > (ulong)times)
            {
                location.locationLevelProgress = SaturatingAdd(progress, Times((ulong)amount, (ulong)times));
                break;
            }

            times -= (long)need;
            location.locationLevel++;
            location.locationLevelProgress = 0;
            EventManager.Trigger(EventKind.LEVEL_UP);
        }

        if (added)
        {
            EventManager.Trigger(EventKind.UPDATE_PLAYER_PROGRESS);
        }
    }

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, held at <see cref="ulong.MaxValue"/> instead of wrapping.</summary>
    public static ulong SaturatingAdd(ulong balance, ulong amount) => amount > ulong.MaxValue - balance ? ulong.MaxValue : balance + amount;

    /// <summary><paramref name="balance"/> + <paramref name="amount"/> for a signed amount: held at the top, and at 0 below.</summary>
    public static ulong SaturatingAdd(ulong balance, int amount) =>
        amount >= 0 ? SaturatingAdd(balance, (ulong)amount) : balance - Math.Min(balance, (ulong)(-(long)amount));

    private static ulong Times(ulong amount, ulong factor) => factor != 0 && amount > ulong.MaxValue / factor ? ulong.MaxValue : amount * factor;

    /// <summary>The first row of the levels table for <paramref name="number"/>; a plain loop, as progress is added every placement.</summary>
    private static LevelParameters? LevelRow(GameManager game, int number)
    {
        List<LevelParameters> levels = game.globalSettings.levels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].level == number)
            {
                return levels[i];
            }
        }

        return null;
    }

    private static LocationData? FindLocation(int number, string operation)
    {
        if (Game is not { } game)
        {
            return null;
        }

        if (game.LocationRecord(number) is LocationData record)
        {
            return record;
        }

        Debug.LogError($"GameManager.{operation}: location {number} was never unlocked.");
        return null;
    }
}
