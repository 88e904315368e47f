namespace Wrenchwell.Core;

/// <summary>
/// One of a location's three upgrade ladders (speed, profit, workers): where its level is kept, the price
/// of each step in the tables, and how a step is announced. The game manager climbs any of them the same way.
/// </summary>
public sealed class UpgradeLadder
{
    public static readonly UpgradeLadder Speed = new("speed", EventKind.UPGRADE_SPEED, "speedButton_LevelUp", keepsFirstWorkersReserve: true,
        l => l.speedLevel, l => l.speedLevel++, s => s.speedLevels.Count, (s, level) => s.speedLevels.Find(r => r.level == level)?.nextLevelPrice);

    public static readonly UpgradeLadder Profit = new("profit", EventKind.UPGRADE_PROFIT, "profitButton_LevelUp", keepsFirstWorkersReserve: true,
        l => l.profitLevel, l => l.profitLevel++, s => s.profitLevels.Count, (s, level) => s.profitLevels.Find(r => r.level == level)?.nextLevelPrice);

    public static readonly UpgradeLadder Workers = new("workers", EventKind.UPGRADE_WORKERS, "workersButton_LevelUp", keepsFirstWorkersReserve: false,
        l => l.workersLevel, l => l.workersLevel++, s => s.workersLevels.Count, (s, level) => s.workersLevels.Find(r => r.level == level)?.nextLevelPrice);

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

    public override string ToString() => Name;
}
