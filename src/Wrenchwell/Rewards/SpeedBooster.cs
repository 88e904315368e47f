using Wrenchwell.Boosts;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// Runs the whole game at 1.5 times its speed while it lasts through its own game-speed source, which it removes
/// when it ends; the game then runs at what the other sources still ask for.
/// </summary>
public sealed class SpeedBooster : BoosterBase
{
    public const string TimerKey = "SpeedBoosterTimer";

    public const float BoostedTimeScale = 1.5f;

    public override string? PrefsKey => TimerKey;

    protected override string OfferKey => "BoosterOfferSpeed";

    protected override string? StartEventName => "roundBooster_speed_video";

    protected override string? BoughtEventPrefix => "roundBooster_speed_gems_";

    protected override void Started() => SpeedUp();

    protected override void Bought() => SpeedUp();

    protected override void Resumed() => SpeedUp();

    protected override void Stopped() => Time.speed.Remove(GameSpeed.SpeedBooster);

    // The next scene resumes the stored time and its speed; this one must not leave the game sped up without it.
    protected override void EndedWithScene() => Time.speed.Remove(GameSpeed.SpeedBooster);

    private static void SpeedUp() => Time.speed.Set(GameSpeed.SpeedBooster, BoostedTimeScale);
}
