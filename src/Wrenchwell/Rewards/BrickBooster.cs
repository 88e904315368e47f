using Wrenchwell.Core;
using Wrenchwell.Progression;

namespace Wrenchwell.Rewards;

/// <summary>One drop of car parts onto the cars when it starts (<c>DROP_PARTS</c>); nothing when it ends.</summary>
public sealed class BrickBooster : BoosterBase
{
    public override void StartEffect()
    {
        if (isActivated)
        {
            timer += Duration;
            return;
        }

        base.StartEffect();
        RewardServices.Trigger(EventKind.DROP_PARTS);
        Ports.SendEvent("roundBooster_bricks");
    }
}
