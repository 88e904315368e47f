/*
 * Buys speed, profit and workers upgrades through the game manager and checks what a purchase
 * changes and what a refusal leaves alone. One theory serves the three upgrades: Cases supplies
 * coins and starting levels, and SetLevel, Run, LevelOf, EventOf and AnalyticsNameOf turn the enum
 * value into the matching field, call, event and analytics name. The facts after it cover a second
 * location, a price beyond 32 bits, and the vibration and consent switches. xUnit builds a new
 * instance for each case, so coins, levels and recorded events in _world start fresh.
 */
using Wrenchwell.Core;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Core;

/// <summary>The three upgrades: price rule, top level, events, analytics and haptics.</summary>
public sealed class GameManagerUpgradeTests : IDisposable
{
    // nextLevelPrice 250 × multiplier 4 = 1000 coins per step; ladders of 3 levels.
    private readonly CoreWorld _world = new(TestSettings.Create(multiplier: 4, ladderLength: 3, nextLevelPrice: 250));

    /// <summary>
    /// Cases enumerates this type, so a new member gets its four rows by itself, but the default
    /// arms of the helpers below would treat it as Workers. It is public because the public theory
    /// method takes it as a parameter.
    /// </summary>
    public enum Upgrade
    {
        Speed,
        Profit,
        Workers,
    }

    public void Dispose() => _world.Dispose();

    public static TheoryData<Upgrade, ulong, int, bool> Cases()
    {
        var data = new TheoryData<Upgrade, ulong, int, bool>();
        foreach (Upgrade u in Enum.GetValues<Upgrade>())
        {
            data.Add(u, 1000, 1, true); // exactly the price
            data.Add(u, 999, 1, false); // one coin short
            // Step 2 to 3 costs the same 1000, since the test settings use one price for the
            // ladder; 4000 coins remain.
            data.Add(u, 5000, 2, true);
            data.Add(u, 5000, 3, false); // the top of a 3-level ladder
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_upgrade_costs_the_ladder_price_times_the_multiplier(Upgrade upgrade, ulong coins, int levelBefore, bool bought)
    {
        LocationData location = _world.Game.currentLocationData;
        location.softCurrency = coins;
        location.workersLevel = 2; // the first workers are hired: nothing is held back for them
        // This must come after workersLevel is set to 2: in the Workers rows it overwrites that
        // value with levelBefore, while in the Speed and Profit rows the 2 stays.
        SetLevel(location, upgrade, levelBefore);

        Run(upgrade);

        Assert.Equal(bought ? levelBefore + 1 : levelBefore, LevelOf(location, upgrade));
        Assert.Equal(bought ? coins - 1000 : coins, location.softCurrency);
        if (bought)
        {
            // The sequences are compared in order, so the balance event has to come before the
            // upgrade's own event, and neither may be raised twice.
            Assert.Equal([EventKind.PLAYER_SOFT_CURRENCY_UPDATED, EventOf(upgrade)], _world.Triggered);
            Assert.Equal([new AnalyticsEvent(AnalyticsNameOf(upgrade), true)], _world.Analytics.SentEvents);
            Assert.Equal([HapticPattern.MediumImpact], _world.Vibrations.Played);
        }
        else
        {
            Assert.Empty(_world.Triggered);
            Assert.Empty(_world.Analytics.SentEvents);
            Assert.Empty(_world.Vibrations.Played);
        }
    }

    [Fact]
    public void Other_upgrades_and_locations_are_untouched()
    {
        _world.Game.UnlockLocation(1);
        _world.Progress.locationProgressList[1].softCurrency = 1000;
        _world.Progress.locationProgressList[1].workersLevel = 2;
        // Only the index changes here, so UpgradeProfit has to look up the current location when
        // it is called; location 0 must not pay or level up.
        _world.Progress.currentLocation = 1;

        _world.Game.UpgradeProfit();

        LocationData first = _world.Progress.locationProgressList[0];
        LocationData second = _world.Progress.locationProgressList[1];
        Assert.Equal((1, 1, 1), (first.speedLevel, first.profitLevel, first.workersLevel));
        // Only the profit level was bought; the workers level of 2 was set above. The 1000 coins
        // cover one step at 250 × 4 and leave zero.
        Assert.Equal((1, 2, 2), (second.speedLevel, second.profitLevel, second.workersLevel));
        Assert.Equal(0UL, second.softCurrency);
    }

    [Fact]
    public void The_price_is_64_bit_and_a_large_multiplier_does_not_overflow_32_bits()
    {
        // 1,000,000 × 5,000,000 is 5,000,000,000,000, far above the 32-bit top of about 4.29
        // billion. The balance equals that product, so a final balance of zero shows that the full
        // price was charged.
        GlobalSettings settings = TestSettings.Create(multiplier: 1_000_000, nextLevelPrice: 5_000_000);
        _world.Game.globalSettings = settings;
        _world.Game.currentLocationData.softCurrency = 5_000_000_000_000UL;
        _world.Game.currentLocationData.workersLevel = 2;

        _world.Game.UpgradeSpeed();

        Assert.Equal(2, _world.Game.currentLocationData.speedLevel);
        Assert.Equal(0UL, _world.Game.currentLocationData.softCurrency);
    }

    [Fact]
    public void Haptics_follow_the_vibration_switch_and_analytics_the_consent_record()
    {
        _world.Progress.vibrationOn = false;
        PersistentData.Instance.analyticsOn = false;
        // Two steps' worth of coins makes sure the purchase itself succeeds; without the level
        // check below, empty recorders could also mean that nothing was bought.
        _world.Game.currentLocationData.softCurrency = 2000;

        _world.Game.UpgradeWorkers();

        Assert.Equal(2, _world.Game.currentLocationData.workersLevel);
        Assert.Empty(_world.Vibrations.Played);
        Assert.Empty(_world.Analytics.SentEvents);
    }

    private static EventKind EventOf(Upgrade u) => u switch
    {
        Upgrade.Speed => EventKind.UPGRADE_SPEED,
        Upgrade.Profit => EventKind.UPGRADE_PROFIT,
        _ => EventKind.UPGRADE_WORKERS,
    };

    private static string AnalyticsNameOf(Upgrade u) => u switch
    {
        Upgrade.Speed => "speedButton_LevelUp",
        Upgrade.Profit => "profitButton_LevelUp",
        _ => "workersButton_LevelUp",
    };

    private static int LevelOf(LocationData l, Upgrade u) => u switch
    {
        Upgrade.Speed => l.speedLevel,
        Upgrade.Profit => l.profitLevel,
        _ => l.workersLevel,
    };

    private static void SetLevel(LocationData l, Upgrade u, int level)
    {
        switch (u)
        {
            case Upgrade.Speed:
                l.speedLevel = level;
                break;
            case Upgrade.Profit:
                l.profitLevel = level;
                break;
            default:
                l.workersLevel = level;
                break;
        }
    }

    private void Run(Upgrade u)
    {
        switch (u)
        {
            case Upgrade.Speed:
                _world.Game.UpgradeSpeed();
                break;
            case Upgrade.Profit:
                _world.Game.UpgradeProfit();
                break;
            default:
                _world.Game.UpgradeWorkers();
                break;
        }
    }
}
