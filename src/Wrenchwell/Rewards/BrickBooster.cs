using Wrenchwell.Core;

namespace Wrenchwell.Rewards;

/// <summary>One drop of car parts onto the cars when it starts (<c>DROP_PARTS</c>); nothing when it ends.</summary>
public sealed class BrickBooster : BoosterBase
{
    protected override string? StartEventName => "roundBooster_bricks";

    protected override void Started() => EventManager.Trigger(EventKind.DROP_PARTS);
}
