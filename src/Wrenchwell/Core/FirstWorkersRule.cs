namespace Wrenchwell.Core;

/// <summary>
/// A location earns nothing until it has hired its first workers, so until then the coins those workers cost are
/// spoken for: another upgrade may spend only what lies above that price. Without this a fresh player who buys
/// speed or profit first is left with no workers, no income and too few coins, for good.
/// </summary>
public static class FirstWorkersRule
{
    /// <summary>The location has not bought its first workers upgrade yet (its workers ladder is at the bottom).</summary>
    public static bool Missing(LocationData location) => location.workersLevel <= 1;

    /// <summary>The price of the first workers upgrade at <paramref name="settings"/>, or null when the ladder has no first row.</summary>
    public static ulong? Price(LocationSettings settings)
    {
        WorkersParameters? first = settings.workersLevels.Find(r => r.level == 1);
        return first is null ? null : GameManager.UpgradePrice(first.nextLevelPrice, settings.multiplier);
    }

    /// <summary>The coins another upgrade must leave in the purse: the first workers' price while they are missing, else nothing.</summary>
    public static ulong Reserve(LocationData location, LocationSettings settings) =>
        Missing(location) && Price(settings) is ulong p ? p : 0UL;

    /// <summary>True when a non-workers upgrade costing <paramref name="price"/> leaves the first workers affordable.</summary>
    public static bool LeavesWorkersAffordable(LocationData location, LocationSettings settings, ulong price)
    {
        ulong reserve = Reserve(location, settings);
        return location.softCurrency >= price && location.softCurrency - price >= reserve;
    }
}
