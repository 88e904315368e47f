using System.Globalization;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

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

    public override void StartEffect()
    {
        if (isActivated)
        {
            timer += Duration;
            return;
        }

        base.StartEffect();
        Time.timeScale = BoostedTimeScale;
        Ports.SendEvent("roundBooster_speed_video");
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
        Time.timeScale = BoostedTimeScale;
        Ports.SendEvent("roundBooster_speed_gems_" + secondsDuration.ToString(CultureInfo.InvariantCulture) + "_sec");
    }

    public override void StopEffect()
    {
        if (!isActivated)
        {
            return;
        }

        base.StopEffect();
        Time.timeScale = 1f;
    }

    protected override void Resumed() => Time.timeScale = BoostedTimeScale;

    // The next scene resumes the stored time and its speed; this one must not leave the game sped up without it.
    protected override void EndedWithScene() => Time.timeScale = 1f;
}
