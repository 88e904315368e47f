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

    // The next try after a miss, kept here rather than a new delayed call per try (NaN: none due).
    private double _retryAt = double.NaN;

    private Action? _startTimer;

    /// <summary><see cref="StartTimer"/> as one delegate made once (an offer hands it on each time).</summary>
    public Action StartTimerAction => _startTimer ??= StartTimer;

    public void StartTimer()
    {
        _retryAt = double.NaN;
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
        if (_retryAt <= Time.timeAsDouble + 1e-9)
        {
            _retryAt = double.NaN;
            OfferStep();
        }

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
            _retryAt = Time.timeAsDouble + RetrySeconds;
        }
    }
}
