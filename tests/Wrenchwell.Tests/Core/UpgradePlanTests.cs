using Wrenchwell.Core;
using Wrenchwell.Tests.Progression;

namespace Wrenchwell.Tests.Core;

/// <summary>
/// What a press of a card buys at ×1, ×10 and max. Ladders of 20 levels, the step from level L priced 100 × L
/// before a multiplier of 2 (so 200 × L): ten steps from level 1 cost 200 × 55 = 11 000.
/// </summary>
public sealed class UpgradePlanTests
{
    private static readonly LocationSettings Settings = Tables.Create(locations: 1, multiplier: 2, ladderLength: 20).locations[0].locationSettings;

    public static TheoryData<string, BuyAmount, int, int, ulong, int, ulong?, bool> Cases() => new()
    {
        // ladder, amount, its level, workers level, coins -> steps, price, affordable
        { "speed", BuyAmount.One, 1, 2, 200, 1, 200, true },
        { "speed", BuyAmount.One, 1, 2, 199, 1, 200, false },
        { "speed", BuyAmount.Ten, 1, 2, 11_000, 10, 11_000, true },
        { "speed", BuyAmount.Ten, 1, 2, 10_999, 10, 11_000, false }, // all ten or nothing
        { "speed", BuyAmount.Ten, 15, 2, 0, 5, 17_000, false }, // only five steps left: 200 × (15 + … + 19)
        { "speed", BuyAmount.Max, 1, 2, 1_300, 3, 1_200, true }, // 200 + 400 + 600; the fourth (800) is not affordable
        { "speed", BuyAmount.Max, 1, 2, 150, 1, 200, false }, // not even one: the card shows the next single step
        { "speed", BuyAmount.Max, 20, 2, 1_000_000, 0, null, false }, // last level
        { "profit", BuyAmount.One, 20, 2, 1_000_000, 0, null, false },

        // Before the first workers, speed and profit leave their price (200) in the purse, step by step.
        { "speed", BuyAmount.Max, 1, 1, 1_300, 2, 600, true }, // 1200 would leave 100
        { "profit", BuyAmount.Ten, 1, 1, 11_100, 10, 11_000, false },
        { "profit", BuyAmount.Ten, 1, 1, 11_200, 10, 11_000, true },
        { "workers", BuyAmount.Max, 1, 1, 1_300, 3, 1_200, true }, // the workers themselves hold nothing back
        { "workers", BuyAmount.Ten, 1, 1, 200, 1, 200, true }, // a new location's first workers: one step, what its coins allow
        { "workers", BuyAmount.Ten, 2, 2, 200, 10, 13_000, false }, // then ten again: 200 × (2 + … + 11)
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_plans_every_step_by_the_single_step_rules(string ladder, BuyAmount amount, int level, int workersLevel, ulong coins, int steps, ulong? price, bool affordable)
    {
        UpgradeLadder l = UpgradeLadder.All.Single(x => x.Name == ladder);
        var location = new LocationData { workersLevel = workersLevel, softCurrency = coins };
        if (l == UpgradeLadder.Speed)
        {
            location.speedLevel = level;
        }
        else if (l == UpgradeLadder.Profit)
        {
            location.profitLevel = level;
        }
        else
        {
            location.workersLevel = level;
        }

        Assert.Equal(new UpgradePlan(steps, price, affordable), UpgradePlan.For(l, location, Settings, amount));
    }

    [Fact]
    public void A_sum_past_the_largest_balance_is_never_affordable_and_max_stops_before_it()
    {
        LocationSettings dear = Tables.Create(locations: 1, ladderLength: 20, price: _ => ulong.MaxValue / 3).locations[0].locationSettings;
        var rich = new LocationData { speedLevel = 1, workersLevel = 2, softCurrency = ulong.MaxValue };

        Assert.Equal(new UpgradePlan(10, ulong.MaxValue, false), UpgradePlan.For(UpgradeLadder.Speed, rich, dear, BuyAmount.Ten));
        Assert.Equal(new UpgradePlan(3, ulong.MaxValue / 3 * 3, true), UpgradePlan.For(UpgradeLadder.Speed, rich, dear, BuyAmount.Max));
    }
}
