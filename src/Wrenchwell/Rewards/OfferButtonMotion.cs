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

    public const float PulseScale = 1.08f;
    public const float PulseSeconds = 0.45f;

    // The slide and the pulse are played here on real time rather than by new tweens each time, so an offer makes
    // no garbage; they show what the tweens showed (OutBack in, InQuad out, an endless InOutSine pulse up and back).
    private bool _sliding;
    private bool _slideBegun;
    private bool _hideAtEnd;
    private KeptClock _slideClock;
    private float _slideFrom;
    private float _slideTo;
    private Ease _slideEase;

    private bool _pulsing;
    private bool _pulseBegun;
    private KeptClock _pulseClock;
    private Vector3 _pulseFrom;

    // Made once: the button is shown and put away with every offer, and a method group makes a new delegate each time.
    private Action<Animator, string>? _onTrigger;

    protected override void OnEnable()
    {
        _onTrigger ??= OnTrigger;
        if (slideAnimator is not null)
        {
            slideAnimator.triggerSet += _onTrigger;
        }

        if (pulseAnimator is not null && pulseAnimator != slideAnimator)
        {
            pulseAnimator.triggerSet += _onTrigger;
        }
    }

    protected override void OnDisable()
    {
        if (slideAnimator is not null)
        {
            slideAnimator.triggerSet -= _onTrigger;
        }

        if (pulseAnimator is not null)
        {
            pulseAnimator.triggerSet -= _onTrigger;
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
                Slide(shownX, Ease.OutBack, hideAtEnd: false);
                break;
            case "SlideOut":
                isShown = false;
                rt.DOKill();
                StopPulse();
                // Out of sight it is put away, so nothing off the screen counts as a control.
                Slide(hiddenX, Ease.InQuad, hideAtEnd: true);
                break;
            case "StartBounce":
                StopPulse();
                if (pulseTarget is not null)
                {
                    _pulsing = true;
                    _pulseBegun = false;
                    _pulseClock.Start(realTime: true);
                }

                break;
            case "StopBounce":
                StopPulse();
                break;
        }
    }

    private void Slide(float toX, Ease ease, bool hideAtEnd)
    {
        _sliding = true;
        _slideBegun = false;
        _slideClock.Start(realTime: true);
        _slideTo = toX;
        _slideEase = ease;
        _hideAtEnd = hideAtEnd;
    }

    protected override void LateUpdate()
    {
        if (_pulsing)
        {
            Transform? face = pulseTarget;
            if (face is null || face.gameObject.destroyed)
            {
                _pulsing = false;
            }
            else
            {
                double elapsed = _pulseClock.Step(realTime: true);
                if (!_pulseBegun)
                {
                    _pulseFrom = face.localScale;
                    _pulseBegun = true;
                }

                face.localScale = KeptLeg.Lerp(_pulseFrom, new Vector3(PulseScale), KeptLeg.YoyoProgress(elapsed, PulseSeconds), Ease.InOutSine);
            }
        }

        if (!_sliding)
        {
            return;
        }

        RectTransform rt = rectTransform;
        double now = _slideClock.Step(realTime: true, SlideSeconds);
        if (!_slideBegun)
        {
            _slideFrom = rt.anchoredPosition.X;
            _slideBegun = true;
        }

        rt.anchoredPosition = rt.anchoredPosition with { X = KeptLeg.Lerp(_slideFrom, _slideTo, KeptLeg.Progress(now, SlideSeconds), _slideEase) };
        if (now >= SlideSeconds)
        {
            _sliding = false;
            if (_hideAtEnd)
            {
                gameObject.SetActive(false);
            }
        }
    }

    private void StopPulse()
    {
        _pulsing = false;
        if (pulseTarget is not null)
        {
            pulseTarget.localScale = Vector3.One;
        }
    }
}
