namespace Wrenchwell.Core;

/// <summary>How many steps an upgrade card buys at a press: one, ten, or as many as the coins allow.</summary>
public enum BuyAmount
{
    One,
    Ten,
    Max,
}

/// <summary>
/// What a press of an upgrade card would buy now: <see cref="Steps"/> steps of one ladder for <see cref="Price"/>
/// coins in all, and whether the purse allows it. Every step is priced by the ladder's own rule (its row times the
/// location's multiplier) and held to the same limits as a single purchase: no step past the ladder's last level,
/// and speed and profit never eat the coins kept for the first workers.
/// </summary>
public readonly record struct UpgradePlan(int Steps, ulong? Price, bool Affordable)
{
    /// <summary>Steps a ×10 press buys, fewer only where the ladder ends sooner.</summary>
    public const int TenSteps = 10;

    /// <summary>
    /// The plan for <paramref name="amount"/> on <paramref name="ladder"/> at <paramref name="location"/>. ×1 and ×10
    /// plan their steps whatever the coins (the card shows that price and waits until it is affordable); max plans the
    /// most steps the coins allow, and where not even one is, the one step the card waits for. The first workers of a
    /// location are one step at ×10 too.
    /// </summary>
    public static UpgradePlan For(UpgradeLadder ladder, LocationData location, LocationSettings settings, BuyAmount amount)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        ArgumentNullException.ThrowIfNull(location);
        ArgumentNullException.ThrowIfNull(settings);

        // The first workers are always one step, whatever the pill says: a new location starts with just their price.
        if (amount == BuyAmount.Ten && ladder == UpgradeLadder.Workers && FirstWorkersRule.Missing(location))
        {
            amount = BuyAmount.One;
        }

        int level = ladder.LevelOf(location);
        int top = ladder.TopLevel(settings);
        ulong coins = location.softCurrency;
        ulong reserve = ladder.KeepsFirstWorkersReserve ? FirstWorkersRule.Reserve(location, settings) : 0UL;
        int wanted = amount switch
        {
            BuyAmount.One => 1,
            BuyAmount.Ten => TenSteps,
            _ => int.MaxValue,
        };

        int steps = 0;
        ulong total = 0;
        bool beyondAnyPurse = false;
        while (steps < wanted && level + steps < top && ladder.PriceAt(settings, level + steps) is ulong price)
        {
            // A sum past the largest balance is never affordable (it is shown as the largest).
            bool overflows = price > ulong.MaxValue - total;
            ulong next = overflows ? ulong.MaxValue : total + price;
            if (amount == BuyAmount.Max && (overflows || !Leaves(coins, next, reserve)))
            {
                break;
            }

            beyondAnyPurse |= overflows;
            total = next;
            steps++;
        }

        if (steps == 0)
        {
            // Nothing affordable in max, or no step at all: the card shows its next single step, if there is one.
            return level < top && ladder.PriceAt(settings, level) is ulong one ? new UpgradePlan(1, one, Leaves(coins, one, reserve)) : new UpgradePlan(0, null, false);
        }

        return new UpgradePlan(steps, total, !beyondAnyPurse && Leaves(coins, total, reserve));
    }

    private static bool Leaves(ulong coins, ulong price, ulong reserve) => coins >= price && coins - price >= reserve;
}
