using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// Asks for the next round booster offer <see cref="frequency"/> seconds of real time after it was armed. With no
/// video ready (or at player level 0) it tries again every 2 seconds of game time, unarmed meanwhile.
/// </summary>
public sealed class RoundBoosterTimer : Component
{
    public const float RetrySeconds = 2f;

    /// <summary>Seconds between the arming of the timer and the next offer.</summary>
    public float frequency = 40f;

    public float currTimer;
    public bool isTimerActivated;

    protected override void Start() => StartTimer();

    public void StartTimer()
    {
        CancelInvoke(nameof(OfferStep));
        isTimerActivated = true;
        currTimer = 0f;
    }

    public void SetFrequency(int newFrequency)
    {
        if (newFrequency > 0)
        {
            frequency = newFrequency;
        }
    }

    protected override void Update()
    {
        if (!isTimerActivated)
        {
            return;
        }

        if (frequency > currTimer)
        {
            currTimer += Time.unscaledDeltaTime;
        }
        else
        {
            OfferStep();
        }
    }

    private void OfferStep()
    {
        isTimerActivated = false;
        if (RewardServices.VideoUsable && RewardServices.Game is GameManager { level: > 0 } && RoundBoosterManager.Instance.IsAlive())
        {
            RoundBoosterManager.Instance.ShowBooster();
        }
        else
        {
            Invoke(nameof(OfferStep), RetrySeconds);
        }
    }
}
