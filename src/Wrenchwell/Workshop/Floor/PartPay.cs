using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// The pay of a placed part, in one place: the cash multiplier in force times the floor's profit, paid as
/// coins at the current location and as the same amount of level progress. Every placement (a worker's,
/// a drop's, a time skip's) is paid here, and the floor's books count what this paid.
/// </summary>
public static class PartPay
{
    /// <summary>What one part placed on <paramref name="floor"/> pays now.</summary>
    public static int PerPart(ConstructionManager? floor) => unchecked(BoostButtons.cashMultiplier * (floor?.GetProfit() ?? 0));

    /// <summary>Pays one part placed on <paramref name="floor"/> and counts it in the floor's books; returns the amount.</summary>
    public static int Pay(ConstructionManager? floor)
    {
        int amount = PerPart(floor);
        GameManager? gm = GameManager.Instance;
        if (gm.IsAlive())
        {
            gm.AddSoftCurrency(amount, gm.progress.currentLocation);
            gm.AddProgress(amount);
        }

        if (floor?.stats is { } stats)
        {
            stats.coinsPaid += amount;
        }

        return amount;
    }
}
