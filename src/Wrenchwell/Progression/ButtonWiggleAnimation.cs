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

    private void Pulse()
    {
        Transform button = transform;
        Tweens.Sequence()
            .Append(button.DOScale(PopScale, PulseSeconds))
            .Append(button.DOScale(1f, PulseSeconds))
            .SetTarget(button)
            .SetUpdate(true);
    }

    private void Sweep()
    {
        if (Stripe is not RectTransform stripe)
        {
            return;
        }

        stripe.anchoredPosition = stripe.anchoredPosition with { X = shiningMinPosX };
        stripe.DOAnchorPosX(shiningMaxPosX, SweepSeconds).SetEase(Ease.InOutSine).SetUpdate(true);
    }
}
