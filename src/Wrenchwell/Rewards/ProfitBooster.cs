using Wrenchwell.Core;

namespace Wrenchwell.Rewards;

/// <summary>Doubles the coins per car part while it runs, through <c>PROFIT_DOUBLED_30SECS</c> and its end event.</summary>
public sealed class ProfitBooster : BoosterBase
{
    public const string TimerKey = "ProfitBoosterTimer";

    // Set once the doubling has been announced: its end is announced only then, so the factor never halves alone.
    private bool _doubled;

    public override string? PrefsKey => TimerKey;

    protected override string OfferKey => "BoosterOfferProfit";

    protected override string? StartEventName => "roundBooster_profitx2_video";

    protected override string? BoughtEventPrefix => "roundBooster_profitx2_gems_";

    protected override void Started() => Double();

    // Bought or resumed, the doubling comes a second of game time later.
    protected override void Bought() => Invoke(nameof(DoubleIfRunning), 1f);

    protected override void Resumed() => Invoke(nameof(DoubleIfRunning), 1f);

    protected override void Stopped()
    {
        CancelInvoke(nameof(DoubleIfRunning));
        if (_doubled)
        {
            _doubled = false;
            EventManager.Trigger(EventKind.PROFIT_DOUBLED_30SECS_ENDED);
        }
    }

    private void DoubleIfRunning()
    {
        if (isActivated && !_doubled)
        {
            Double();
        }
    }

    private void Double()
    {
        _doubled = true;
        EventManager.Trigger(EventKind.PROFIT_DOUBLED_30SECS);
    }
}
