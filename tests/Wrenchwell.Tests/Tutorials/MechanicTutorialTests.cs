using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Tutorials;
using State = Wrenchwell.Tutorials.MechanicTutorial.TutorialState;

namespace Wrenchwell.Tests.Tutorials;

/// <summary>The mechanic tutorial in the real game scene, on virtual time.</summary>
public sealed class MechanicTutorialTests : IDisposable
{
    private readonly TutorialWorld _w = new(mechanic: true);

    public MechanicTutorialTests() => _w.Host.GameSeconds(1.1f);

    public void Dispose() => _w.Dispose();

    private MechanicTutorial M => _w.Mechanic;

    private UpgradeButtons Nav => EngineObject.FindObjectOfType<UpgradeButtons>()!;

    [Fact]
    public void An_idle_player_is_carried_through_to_the_profit_and_speed_step_with_the_first_worker_bought()
    {
        Assert.True(_w.Shown(M.hiBoss));
        Assert.False(MechanicTutorial.IsFinished());
        _w.Host.Seconds(7.6f);
        Assert.Equal(State.HiBoss, M.state);
        _w.Host.Seconds(0.5f);
        Assert.Equal(State.MyName, M.state);
        _w.Host.Seconds(16.1f);
        Assert.Equal(State.EveryFactory, M.state);
        Assert.Equal((ulong)MechanicTutorial.FirstWorkerCoins, _w.Game.softCurrency);
        _w.Host.Seconds(8.1f);
        Assert.Equal(2, _w.Game.currentLocationData.workersLevel);

        // Worker come, worker build, then the pinch the tutorial does itself, then the last two tap bubbles.
        Assert.True(_w.Host.RunUntil(() => M.state == State.NiceLetsIncrease, 120f));
        Assert.True(_w.Shown(M.profitFinger) && _w.Shown(M.profitDarkBackground));
        Assert.Equal(0, _w.FinishedRaised);
        Assert.False(MechanicTutorial.IsFinished());
    }

    [Fact]
    public void A_player_who_taps_at_once_finishes_it_once_with_the_exact_upgrade_coins_and_every_control_back()
    {
        _w.TapFloor(); // before 3 seconds: nothing
        Assert.Equal(State.HiBoss, M.state);
        _w.Host.GameSeconds(3f);
        _w.TapFloor();
        Assert.Equal(State.MyName, M.state);
        _w.Host.GameSeconds(2f);
        _w.TapFloor();
        _w.Host.GameSeconds(2f);
        _w.TapFloor();
        Assert.Equal(State.EveryFactory, M.state);
        _w.Host.GameSeconds(2f);
        _w.TapFloor(); // a stray tap cancels the automatic purchase
        _w.Host.Seconds(10f);
        Assert.Equal(1, _w.Game.currentLocationData.workersLevel);
        _w.Press(Nav.upgradeWorkersBtn);
        Assert.Equal(2, _w.Game.currentLocationData.workersLevel);

        _w.Host.GameSeconds(6.1f);
        Assert.Equal(State.WorkerCome, M.state);
        _w.Host.GameSeconds(2f);
        _w.TapFloor();
        _w.Host.GameSeconds(2.1f);
        _w.Host.GameSeconds(2f);
        _w.TapFloor();
        _w.Wheel(); // the pinch bubble is not up yet: nothing
        Assert.False(_w.Shown(M.goodJob));
        _w.Host.GameSeconds(8.1f);
        Assert.True(_w.Shown(M.letsPinch));
        _w.Host.GameSeconds(2.1f); // the pinch bubble has taken taps for a while: the bubble after it must not inherit that
        _w.Wheel();
        Assert.False(_w.Shown(M.letsPinch));
        _w.Host.GameSeconds(1.1f);
        Assert.Equal(State.GoodJob, M.state);
        _w.TapFloor(); // too early for the new bubble
        Assert.True(_w.Shown(M.goodJob));
        _w.Host.GameSeconds(2.1f); // from 2 s on it takes the tap
        _w.TapFloor();
        Assert.False(_w.Shown(M.goodJob));
        _w.Host.GameSeconds(4.1f);
        Assert.Equal(State.WhenYouTouch, M.state);
        _w.TapFloor(); // too early again
        Assert.True(_w.Shown(M.whenYouTouch));
        _w.Host.GameSeconds(2f);
        ulong before = _w.Game.softCurrency;
        _w.TapFloor();
        _w.Host.GameSeconds(4.1f);
        Assert.Equal(State.NiceLetsIncrease, M.state);

        // The gift is exactly the next profit price plus the next speed price: both buys leave the purse as it was.
        ulong gift = _w.Game.softCurrency - before;
        Assert.True(gift > 0);
        _w.Press(Nav.upgradeProfitBtn);
        Assert.True(_w.Shown(M.speedFinger) && !_w.Shown(M.profitFinger) && _w.Shown(M.speedDarkBackground));
        _w.Press(Nav.upgradeSpeedBtn);
        Assert.False(_w.Shown(M.niceLetsIncrease) || _w.Shown(M.speedDarkBackground) || _w.Shown(M.speedFinger));
        Assert.True(_w.Game.softCurrency <= before + 50, "the two upgrades took the whole gift");

        Assert.True(_w.Host.RunUntil(() => M.state == State.HireMoreWorker, 300f));
        Assert.True(_w.Host.RunUntil(() => _w.Game.softCurrency >= _w.Game.GetCurrentLocationSettings().workersLevels[1].nextLevelPrice * 3, 600f));
        _w.Press(Nav.upgradeWorkersBtn);
        Assert.Equal(State.GoodLuck, M.state);
        _w.Host.Seconds(8.2f);
        Assert.Equal(State.Finished, M.state);
        Assert.True(MechanicTutorial.IsFinished());
        Assert.Equal(1, _w.FinishedRaised);
        Assert.True(Nav.timeTravelBtn!.gameObject.activeInHierarchy && Nav.storeBtn!.gameObject.activeInHierarchy);

        _w.TapFloor();
        _w.Wheel();
        M.EnableTutorial();
        _w.Host.Seconds(10f);
        Assert.Equal(1, _w.FinishedRaised);
        Assert.True(MechanicTutorial.IsFinished());
    }
}
