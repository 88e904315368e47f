using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// Runs the whole game at 1.5 times its speed while it lasts, and back at 1 when it ends. The time scale has
/// several writers (the speed boost, time travel, this booster, the debug speed button); the last write wins.
/// </summary>
public sealed class SpeedBooster : BoosterBase
{
    public const string TimerKey = "SpeedBoosterTimer";

    public const float BoostedTimeScale = 1.5f;

    public override string? PrefsKey => TimerKey;

    protected override string? StartEventName => "roundBooster_speed_video";

    protected override string? BoughtEventPrefix => "roundBooster_speed_gems_";

    protected override void Started() => Time.timeScale = BoostedTimeScale;

    protected override void Bought() => Time.timeScale = BoostedTimeScale;

    protected override void Resumed() => Time.timeScale = BoostedTimeScale;

    protected override void Stopped() => Time.timeScale = 1f;

    // The next scene resumes the stored time and its speed; this one must not leave the game sped up without it.
    protected override void EndedWithScene() => Time.timeScale = 1f;
}
