using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Progression;

namespace Wrenchwell.Rewards;

/// <summary>Doubles the coins per car part while it runs, through <c>PROFIT_DOUBLED_30SECS</c> and its end event.</summary>
public sealed class ProfitBooster : BoosterBase
{
    public const string TimerKey = "ProfitBoosterTimer";

    // Set once the doubling has been announced: its end is announced only then, so the factor never halves alone.
    private bool _doubled;

    public override string? PrefsKey => TimerKey;

    public override void StartEffect()
    {
        if (isActivated)
        {
            timer += Duration;
            return;
        }

        base.StartEffect();
        Double();
        Ports.SendEvent("roundBooster_profitx2_video");
    }

    public override void StartWithSeconds(int secondsDuration)
    {
        if (secondsDuration <= 0)
        {
            return;
        }

        if (isActivated)
        {
            timer += secondsDuration;
            return;
        }

        base.StartWithSeconds(secondsDuration);
        Invoke(nameof(DoubleIfRunning), 1f);
        Ports.SendEvent("roundBooster_profitx2_gems_" + secondsDuration.ToString(CultureInfo.InvariantCulture) + "_sec");
    }

    public override void StopEffect()
    {
        if (!isActivated)
        {
            return;
        }

        base.StopEffect();
        CancelInvoke(nameof(DoubleIfRunning));
        if (_doubled)
        {
            _doubled = false;
            RewardServices.Trigger(EventKind.PROFIT_DOUBLED_30SECS_ENDED);
        }
    }

    protected override void Resumed() => Invoke(nameof(DoubleIfRunning), 1f);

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
        RewardServices.Trigger(EventKind.PROFIT_DOUBLED_30SECS);
    }
}
