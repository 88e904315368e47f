using System.Collections;
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// The attention animation of a button: it pops in, then every few seconds pulses twice and has a shine stripe
/// swept across it, until stopped. Scale and sweep tweens run on real time so a fast-forwarded game does not make
/// the button flicker; the pauses between them run on game time.
/// </summary>
public sealed class ButtonWiggleAnimation : Component
{
    public const float PopSeconds = 0.75f;
    public const float SettleSeconds = 0.25f;
    public const float PopScale = 1.05f;
    public const float PulseSeconds = 0.25f;
    public const float PulseGapSeconds = 0.5f;
    public const float SweepSeconds = 0.75f;
    public const float PauseSeconds = 1.5f;

    /// <summary>The shine stripe, a child of the button.</summary>
    public RectTransform? shining;

    /// <summary>Horizontal anchored position where a sweep starts.</summary>
    public float shiningMinPosX = -260f;

    /// <summary>Horizontal anchored position where a sweep ends.</summary>
    public float shiningMaxPosX = 260f;

    /// <summary>
    /// Scene data kept for the designers. Video availability never holds the wiggle back: the screens that want
    /// to wiggle only with a video available check it before they start the animation.
    /// </summary>
    public bool startIfVideoAvailable = true;

    /// <summary>The animation is running.</summary>
    public bool animationStarted;

    private RectTransform? Stripe => shining is { } s && !s.gameObject.destroyed ? s : null;

    /// <summary>Starts the pop-in and then the repeating cycle. Calling it again while running starts a second cycle.</summary>
    public void StartAnimation()
    {
        if (!gameObject.activeInHierarchy)
        {
            // A hidden button cannot run its routines; it shows the animation the next time it is started.
            return;
        }

        if (Services.PlayerOptions.reducedMotion)
        {
            // Motion turned down: the button stands still at full size.
            animationStarted = true;
            transform.localScale = Vector3.One;
            return;
        }

        StartCoroutine(Intro());
    }

    /// <summary>Stops the cycle at its next check, hides the stripe and puts the button back to full size at once.</summary>
    public void StopAnimation()
    {
        animationStarted = false;
        if (Stripe is RectTransform stripe)
        {
            stripe.gameObject.SetActive(false);
        }

        transform.localScale = Vector3.One;
    }

    private IEnumerator Intro()
    {
        animationStarted = true;
        if (Stripe is RectTransform stripe)
        {
            stripe.gameObject.SetActive(true);
        }

        Transform button = transform;
        button.localScale = Vector3.Zero;
        button.DOScale(PopScale, PopSeconds).SetUpdate(true)
            .OnComplete(() => button.DOScale(1f, SettleSeconds).SetUpdate(true));
        yield return new WaitForSeconds(PopSeconds);
        Sweep();
        StartCoroutine(Loop());
    }

    // Waits hold no state of their own once started, so one of each serves every pulse of every button.
    private static readonly WaitForSeconds WaitPause = new(PauseSeconds);
    private Vector3 _pulseFrom = Vector3.One;
    private double _pulseAt = double.NaN;
    private static readonly WaitForSeconds WaitPulseGap = new(PulseGapSeconds);

    private IEnumerator Loop()
    {
        if (!animationStarted)
        {
            yield break;
        }

        yield return WaitPause;
        while (true)
        {
            Pulse();
            yield return WaitPulseGap;
            Pulse();
            yield return WaitPulseGap;
            Sweep();
            if (!animationStarted)
            {
                yield break;
            }

            yield return WaitPause;
        }
    }

    // A pulse is played here rather than by a new tween sequence each time, so the steady cycle makes no garbage:
    // up to the pop scale and back to full size, each half eased as a scale tween is, on real time. As a tween
    // started now would, it takes its first step in this frame (late update runs after the routines).
    private void Pulse()
    {
        _pulseFrom = transform.localScale;
        _pulseAt = Time.unscaledTimeAsDouble - Time.unscaledDeltaTime;
    }

    protected override void LateUpdate()
    {
        if (!double.IsNaN(_sweepAt))
        {
            MoveStripe();
        }

        if (double.IsNaN(_pulseAt))
        {
            return;
        }

        float elapsed = (float)(Time.unscaledTimeAsDouble - _pulseAt);
        var pop = new Vector3(PopScale, PopScale, PopScale);
        if (elapsed < PulseSeconds)
        {
            transform.localScale = Vector3.Lerp(_pulseFrom, pop, Easing.Evaluate(Tweens.defaultEase, elapsed / PulseSeconds));
        }
        else if (elapsed < 2f * PulseSeconds)
        {
            transform.localScale = Vector3.Lerp(pop, Vector3.One, Easing.Evaluate(Tweens.defaultEase, (elapsed - PulseSeconds) / PulseSeconds));
        }
        else
        {
            transform.localScale = Vector3.One;
            _pulseAt = double.NaN;
        }
    }

    private void Sweep()
    {
        if (Stripe is not RectTransform stripe)
        {
            return;
        }

        stripe.anchoredPosition = stripe.anchoredPosition with { X = shiningMinPosX };
        _sweepAt = Time.unscaledTimeAsDouble - Time.unscaledDeltaTime;
    }

    // The sweep is played here as well, on real time and eased in and out along a sine, as the stripe's tween was.
    private double _sweepAt = double.NaN;

    private void MoveStripe()
    {
        if (Stripe is not RectTransform stripe)
        {
            _sweepAt = double.NaN;
            return;
        }

        float t = (float)(Time.unscaledTimeAsDouble - _sweepAt) / SweepSeconds;
        if (t >= 1f)
        {
            t = 1f;
            _sweepAt = double.NaN;
        }

        stripe.anchoredPosition = stripe.anchoredPosition with
        {
            X = Mathf.LerpUnclamped(shiningMinPosX, shiningMaxPosX, Easing.Evaluate(Ease.InOutSine, t)),
        };
    }
}
