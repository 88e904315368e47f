using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>
/// No dead end before the first workers: speed and profit never take the coins the first workers need, the
/// workers card invites the tap until they are hired, and a stuck location gets the shortfall once, logged.
/// Prices are 100 × level, so the first workers cost 100.
/// </summary>
public sealed class FirstWorkersTests : IDisposable
{
    private ScreensWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    public static TheoryData<string, ulong, int, bool> PurchaseCases() => new()
    {
        { "speed", 150, 1, false }, // would leave 50 of the 100 the workers cost
        { "profit", 150, 1, false },
        { "speed", 200, 1, true }, // leaves exactly the workers' price
        { "profit", 200, 1, true },
        { "speed", 100, 2, true }, // workers hired: nothing is held back
        { "profit", 100, 2, true },
    };

    [Theory]
    [MemberData(nameof(PurchaseCases))]
    public void Speed_and_profit_leave_the_first_workers_price_until_they_are_hired(string ladder, ulong coins, int workersLevel, bool bought)
    {
        _world = new ScreensWorld();
        _world.Location.workersLevel = workersLevel;
        _world.Enter();
        _world.Game.AddSoftCurrency(coins, 0);
        Button card = ladder == "speed" ? _world.Upgrades.upgradeSpeedBtn! : _world.Upgrades.upgradeProfitBtn!;

        Assert.Equal(bought, card.interactable);
        if (ladder == "speed")
        {
            _world.Game.UpgradeSpeed();
        }
        else
        {
            _world.Game.UpgradeProfit();
        }

        int level = ladder == "speed" ? _world.Location.speedLevel : _world.Location.profitLevel;
        Assert.Equal(bought ? 2 : 1, level);
        Assert.Equal(bought ? coins - 100 : coins, _world.Location.softCurrency);
        if (workersLevel == 1)
        {
            Assert.True(_world.Location.softCurrency >= 100, "the first workers stay affordable");
        }
    }

    [Theory]
    [InlineData(0UL, 0, "Hire your first workers!", "0 / 2")] // a new game: the bays are empty until the first hire
    [InlineData(150UL, 1, "Hire more workers!", "1 / 2")] // started again at workers level 1: the ladder's first worker is at work
    public void The_invitation_and_the_goal_line_say_what_the_floor_shows(ulong coinsAtLoad, int workersOnFloor, string words, string workersCounted)
    {
        _world = new ScreensWorld(build: Wrenchwell.Content.Scenes.GameSceneBuilder.Build);
        _world.Location.softCurrency = coinsAtLoad;
        _world.Enter();
        _world.Game.AddSoftCurrency(100UL, 0);
        _world.Settle();

        var floor = ScreensWorld.Find<Wrenchwell.Workshop.ConstructionManager>();
        Assert.Equal(workersOnFloor, floor.garageSlots.Sum(s => s.workerAmountSpawned));
        FirstWorkersHint hint = ScreensWorld.Find<FirstWorkersHint>();
        Assert.True(hint.showing);
        Assert.Equal(words, hint.lineText!.text);
        Assert.Equal("Next goal: Hire 2 workers  " + workersCounted, ScreensWorld.Find<Wrenchwell.Rewards.GoalsMenu>().lineTxt!.text);
    }

    [Fact]
    public void A_fresh_player_who_taps_speed_first_still_hires_workers_and_the_invitation_goes()
    {
        _world = new ScreensWorld();
        _world.Enter();
        _world.Game.AddSoftCurrency(150, 0); // the starter coins: exactly the workers' price plus change
        FirstWorkersHint hint = _world.Upgrades.GetComponent<FirstWorkersHint>()!;
        _world.Host.Frame();
        Assert.True(hint.showing);
        Assert.True(hint.glow!.gameObject.activeInHierarchy);

        _world.Tap(_world.Upgrades.upgradeSpeedBtn!);
        _world.Tap(_world.Upgrades.upgradeProfitBtn!);
        Assert.Equal((1, 1, 150UL), (_world.Location.speedLevel, _world.Location.profitLevel, _world.Location.softCurrency));

        _world.Tap(_world.Upgrades.upgradeWorkersBtn!);
        _world.Host.Frame();
        Assert.Equal(2, _world.Location.workersLevel);
        Assert.False(hint.showing);
        Assert.False(hint.line!.activeInHierarchy);
    }

    [Fact]
    public void A_stuck_location_gets_the_shortfall_once_and_the_grant_is_logged()
    {
        _world = new ScreensWorld();
        var log = new List<string>();
        _world.Host.Runtime.Services.logMessageReceived += (_, message) => log.Add(message);
        _world.Location.softCurrency = 30; // an older save: no workers, too few coins
        _world.Enter();
        FirstWorkersGuard guard = new GameObject("Guard").AddComponent<FirstWorkersGuard>();
        _world.Host.Frame();

        Assert.Equal(100UL, _world.Location.softCurrency);
        Assert.Single(log, m => m.Contains("granting the 70 missing", StringComparison.Ordinal));

        // Coins gone again some other way: the grant is not repeated.
        _world.Location.softCurrency = 10;
        guard.Check();
        _world.Game.SwitchLocation(0);
        _world.Host.Frames(2);
        Assert.Equal(10UL, _world.Location.softCurrency);
    }

    [Fact]
    public void A_location_with_its_workers_or_enough_coins_is_never_granted_anything()
    {
        _world = new ScreensWorld();
        _world.Location.workersLevel = 2;
        _world.Enter();
        new GameObject("Guard").AddComponent<FirstWorkersGuard>();
        _world.Host.Frames(2);
        Assert.Equal(0UL, _world.Location.softCurrency);

        _world.Location.workersLevel = 1;
        _world.Game.AddSoftCurrency(100, 0);
        Assert.Equal(100UL, _world.Location.softCurrency);
    }
}
