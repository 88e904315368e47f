using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>A tap marker: a ring that pops where the player touched and fades out.</summary>
public sealed class ScreenTapObject : Component
{
    public const string StartTrigger = "Start";

    /// <summary>The marker's animation state machine with the trigger "Start".</summary>
    public Animator? animator;

    /// <summary>The marker's picture; scaled and faded by the pop.</summary>
    public Image? image;

    /// <summary>Length of the pop in real seconds (a tap's feedback never speeds up with the game).</summary>
    public float popSeconds = 0.4f;

    private float _elapsed = float.PositiveInfinity;
    private Color _baseColor;
    private bool _baseKnown;

    /// <summary>Real time at which the marker is to be hidden again.</summary>
    public float hideAt;

    /// <summary>Fires the trigger "Start" and restarts the pop.</summary>
    public void PlayAnimation()
    {
        animator?.SetTrigger(StartTrigger);
        if (image is not null && !_baseKnown)
        {
            _baseColor = image.color;
            _baseKnown = true;
        }

        _elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_elapsed >= popSeconds)
        {
            return;
        }

        _elapsed += Time.unscaledDeltaTime;
        Apply(Math.Min(1f, _elapsed / popSeconds));
    }

    private void Apply(float t)
    {
        float s = 0.45f + (0.85f * Easing.Evaluate(Ease.OutCubic, t));
        transform.localScale = new Vector3(s, s, 1f);
        if (image is not null && _baseKnown)
        {
            image.color = _baseColor.WithAlpha(_baseColor.a * (1f - (t * t)));
        }
    }
}
