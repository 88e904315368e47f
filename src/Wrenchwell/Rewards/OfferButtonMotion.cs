using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// Plays the round booster offer's animator triggers on its button: "SlideIn" and "SlideOut" move it in from and
/// out past the screen's right edge, "StartBounce" and "StopBounce" start and stop a gentle pulse of its face.
/// Motion runs on real time, like the offer's countdown.
/// </summary>
public sealed class OfferButtonMotion : Component
{
    public const float SlideSeconds = 0.35f;

    public Animator? slideAnimator;
    public Animator? pulseAnimator;

    /// <summary>The pulsing part (the button's face).</summary>
    public Transform? pulseTarget;

    /// <summary>Anchored x when shown and when hidden.</summary>
    public float shownX;
    public float hiddenX;

    private Tween? _pulse;

    protected override void OnEnable()
    {
        if (slideAnimator is not null)
        {
            slideAnimator.triggerSet += OnTrigger;
        }

        if (pulseAnimator is not null && pulseAnimator != slideAnimator)
        {
            pulseAnimator.triggerSet += OnTrigger;
        }
    }

    protected override void OnDisable()
    {
        if (slideAnimator is not null)
        {
            slideAnimator.triggerSet -= OnTrigger;
        }

        if (pulseAnimator is not null)
        {
            pulseAnimator.triggerSet -= OnTrigger;
        }
    }

    /// <summary>True while the button is in (or sliding in).</summary>
    public bool isShown { get; private set; }

    private void OnTrigger(Animator animator, string trigger)
    {
        RectTransform rt = rectTransform;
        switch (trigger)
        {
            case "SlideIn":
                isShown = true;
                rt.DOKill();
                rt.DOAnchorPosX(shownX, SlideSeconds).SetEase(Ease.OutBack).SetUpdate(true);
                break;
            case "SlideOut":
                isShown = false;
                rt.DOKill();
                StopPulse();
                // Out of sight it is put away, so nothing off the screen counts as a control.
                rt.DOAnchorPosX(hiddenX, SlideSeconds).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(() => gameObject.SetActive(false));
                break;
            case "StartBounce":
                StopPulse();
                if (pulseTarget is not null)
                {
                    _pulse = pulseTarget.DOScale(1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                }

                break;
            case "StopBounce":
                StopPulse();
                break;
        }
    }

    private void StopPulse()
    {
        _pulse?.Kill();
        _pulse = null;
        if (pulseTarget is not null)
        {
            pulseTarget.localScale = Vector3.One;
        }
    }
}
