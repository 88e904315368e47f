using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// The idle rules on virtual time: the default rules keep their figures exactly, the income and rate rules pay the
/// floor's measured coins per second, and a rule chosen by the remote configuration wins over the table's.
/// </summary>
public sealed class IdleRulesTests
{
    private static LocationSettings Location(OfflineRule offline = OfflineRule.Flat, SkipRule skip = SkipRule.Cars, int multiplier = 1, float share = 0.25f, int capMinutes = 480) =>
        new() { multiplier = multiplier, idleRules = new IdleRuleSettings { offline = offline, skip = skip, offlineShare = share, offlineCapMinutes = capMinutes } };

    public static TheoryData<string, double, double?, int> OfflineCases => new()
    {
        // The flat rule: 1000 a whole minute, at most 120 minutes, whatever the floor earns.
        { "flat", 3 * 60, 365, 3_000 },
        { "flat", 2 * 60 + 59, 27_000, 2_000 },
        { "flat", 59, 365, 0 },
        { "flat", 125 * 60, 365, 120_000 },
        { "flat", -5 * 60, 365, -5_000 },
        // The income rule: a quarter of 365 coins a second over the time away, up to 8 hours.
        { "income", 3 * 60, 365, 16_425 },
        { "income", 60 * 60, 365, 328_500 },
        { "income", 10 * 60 * 60, 365, 2_628_000 },
        { "income", -5 * 60, 365, 0 },
        // Nothing measured yet: the flat rule's figure.
        { "income", 3 * 60, null, 3_000 },
    };

    [Theory]
    [MemberData(nameof(OfflineCases))]
    public void The_offline_amount_follows_the_locations_rule(string rule, double awaySeconds, double? measured, int expected)
    {
        using var host = new TestHost(new RuntimeOptions(), 1f);
        if (measured is double rate)
        {
            IdleRules.StoreIncome(0, rate);
        }

        int amount = GameManager.PassiveIncomeFor(TimeSpan.FromSeconds(awaySeconds), 0, Location(rule == "income" ? OfflineRule.Income : OfflineRule.Flat));

        Assert.Equal(expected, amount);
    }

    [Fact]
    public void The_income_rule_is_in_the_locations_coins_before_the_multiplier_the_screen_applies()
    {
        using var host = new TestHost(new RuntimeOptions(), 1f);
        IdleRules.StoreIncome(2, 365 * 35); // paris earns 35 times egypt's coins

        int amount = GameManager.PassiveIncomeFor(TimeSpan.FromHours(1), 2, Location(OfflineRule.Income, multiplier: 35));

        Assert.Equal(328_500, amount); // shown as 328 500 × 35 = 11 497 500 coins
    }

    [Fact]
    public void A_configured_offline_rule_wins_over_the_table()
    {
        using var host = new TestHost(new RuntimeOptions(), 1f);
        IdleRules.StoreIncome(0, 365);
        IdleRules.OfflineOverride = OfflineRule.Income;

        Assert.Equal(16_425, GameManager.PassiveIncomeFor(TimeSpan.FromMinutes(3), 0, Location(OfflineRule.Flat)));
        IdleRules.OfflineOverride = OfflineRule.Flat;
        Assert.Equal(3_000, GameManager.PassiveIncomeFor(TimeSpan.FromMinutes(3), 0, Location(OfflineRule.Income)));
    }

    /// <summary>
    /// A floor without workers, fed 5 coins every quarter second for ten minutes: it measures 20 coins a second. Then a
    /// 1500-second skip. Returns the coins the skip paid.
    /// </summary>
    private static (ulong Paid, double? Measured) SkipAfterTenMinutesAt20CoinsASecond(SkipRule tableRule, SkipRule? configured)
    {
        using var world = new FloorWorld(FloorWorld.Settings(income: 100), frameSeconds: 0.25f);
        world.Game.globalSettings.locations[0].locationSettings.idleRules.skip = tableRule;
        Floor floor = world.BuildFloor(slotCount: 1, partsPerCar: 30);
        world.SetLocation(coins: 0);
        floor.Activate();
        for (int frame = 0; frame < 2400; frame++)
        {
            floor.Stats.coinsPaid += 5;
            world.Host.Frame();
        }

        IdleRules.SkipOverride = configured;
        double? measured = floor.Manager.MeasuredIncome;
        ulong before = world.Location.softCurrency;
        TimeTravel.Raise(1500f);
        return (world.Location.softCurrency - before, measured);
    }

    [Fact]
    public void A_save_keeps_the_floors_measured_income_for_the_offline_earnings_of_the_next_return()
    {
        using var world = new FloorWorld(FloorWorld.Settings(income: 100), frameSeconds: 0.25f);
        Floor floor = world.BuildFloor(slotCount: 1, partsPerCar: 30);
        world.SetLocation(coins: 0);
        floor.Activate();
        for (int frame = 0; frame < 2400; frame++)
        {
            floor.Stats.coinsPaid += 5;
            world.Host.Frame();
        }

        Assert.Null(IdleRules.StoredIncome(0));
        world.Game.SaveProgress();

        Assert.InRange(IdleRules.StoredIncome(0)!.Value, 19.9, 20.1);
    }

    [Fact]
    public void The_rate_rule_pays_the_measured_income_over_the_skipped_time()
    {
        (ulong paid, double? measured) = SkipAfterTenMinutesAt20CoinsASecond(SkipRule.Rate, configured: null);

        Assert.InRange(measured!.Value, 19.9, 20.1);
        Assert.InRange(paid, 30_000UL - 100, 30_000UL + 100); // 20 × 1500, to the nearest part of 100 coins
    }

    [Fact]
    public void The_cars_rule_pays_only_for_parts_workers_would_place_and_a_configured_rate_rule_overrides_it()
    {
        Assert.Equal(0UL, SkipAfterTenMinutesAt20CoinsASecond(SkipRule.Cars, configured: null).Paid); // no workers, no parts
        Assert.InRange(SkipAfterTenMinutesAt20CoinsASecond(SkipRule.Cars, configured: SkipRule.Rate).Paid, 29_900UL, 30_100UL);
        Assert.Equal(0UL, SkipAfterTenMinutesAt20CoinsASecond(SkipRule.Rate, configured: SkipRule.Cars).Paid);
    }
}
