namespace Wrenchwell.Core;

/// <summary>
/// One of a location's three upgrade ladders (speed, profit, workers): where its level is kept, the price
/// of each step in the tables, and how a step is announced. The game manager climbs any of them the same way.
/// </summary>
public sealed class UpgradeLadder
{
    public static readonly UpgradeLadder Speed = new("speed", EventKind.UPGRADE_SPEED, "speedButton_LevelUp", keepsFirstWorkersReserve: true,
        l => l.speedLevel, l => l.speedLevel++, s => s.speedLevels.Count, static (s, level) => RowPrice(s.speedLevels, level, static r => r.level, static r => r.nextLevelPrice));

    public static readonly UpgradeLadder Profit = new("profit", EventKind.UPGRADE_PROFIT, "profitButton_LevelUp", keepsFirstWorkersReserve: true,
        l => l.profitLevel, l => l.profitLevel++, s => s.profitLevels.Count, static (s, level) => RowPrice(s.profitLevels, level, static r => r.level, static r => r.nextLevelPrice));

    public static readonly UpgradeLadder Workers = new("workers", EventKind.UPGRADE_WORKERS, "workersButton_LevelUp", keepsFirstWorkersReserve: false,
        l => l.workersLevel, l => l.workersLevel++, s => s.workersLevels.Count, static (s, level) => RowPrice(s.workersLevels, level, static r => r.level, static r => r.nextLevelPrice));

    private readonly Func<LocationData, int> _level;
    private readonly Action<LocationData> _climb;
    private readonly Func<LocationSettings, int> _top;
    private readonly Func<LocationSettings, int, ulong?> _price;

    private UpgradeLadder(string name, EventKind announcement, string analyticsName, bool keepsFirstWorkersReserve,
        Func<LocationData, int> level, Action<LocationData> climb, Func<LocationSettings, int> top, Func<LocationSettings, int, ulong?> price)
    {
        Name = name;
        Announcement = announcement;
        AnalyticsName = analyticsName;
        KeepsFirstWorkersReserve = keepsFirstWorkersReserve;
        _level = level;
        _climb = climb;
        _top = top;
        _price = price;
    }

    /// <summary>The ladder's name in log lines.</summary>
    public string Name { get; }

    /// <summary>The event a step up raises.</summary>
    public EventKind Announcement { get; }

    /// <summary>The analytics event a step up sends.</summary>
    public string AnalyticsName { get; }

    /// <summary>True when a step may not eat the coins kept for the first workers (speed and profit).</summary>
    public bool KeepsFirstWorkersReserve { get; }

    /// <summary>The three ladders, in the order of the bottom panel.</summary>
    public static IReadOnlyList<UpgradeLadder> All { get; } = [Speed, Profit, Workers];

    public int LevelOf(LocationData location) => _level(location);

    /// <summary>Raises the location's level on this ladder by one.</summary>
    public void Climb(LocationData location) => _climb(location);

    /// <summary>Number of rows of the ladder: no step beyond the last.</summary>
    public int TopLevel(LocationSettings settings) => _top(settings);

    /// <summary>The table price of the step from <paramref name="level"/> (before the location multiplier); null when the table has no such row.</summary>
    public ulong? NextLevelPrice(LocationSettings settings, int level) => _price(settings, level);

    /// <summary>The price of the step from <paramref name="level"/> at the location, multiplier included; null without a row.</summary>
    public ulong? PriceAt(LocationSettings settings, int level) =>
        NextLevelPrice(settings, level) is ulong p ? GameManager.UpgradePrice(p, settings.multiplier) : null;

    public override string ToString() => Name;

    // The first row for the level: a plain loop with non-capturing selectors, as the cards ask on every coin change.
    private static ulong? RowPrice<T>(List<T> rows, int level, Func<T, int> levelOf, Func<T, ulong> priceOf)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (levelOf(rows[i]) == level)
            {
                return priceOf(rows[i]);
            }
        }

        return null;
    }
}
