using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// A walking figure (the game's workers and customers are ones): plays its motion track in game time and shows
/// its animation state with its limbs: standing (0), walking (1), or walking with a load held over the head (2).
/// It stays enabled while the figure's own behaviour is switched off, so a walk-in keeps moving.
/// </summary>
public sealed class Figure : Component
{
    /// <summary>The animation parameter that holds the state.</summary>
    public const string StateParameter = "State";

    public const int Idle = 0;
    public const int Walking = 1;
    public const int Carrying = 2;

    /// <summary>Swing of the legs and arms while walking, in degrees.</summary>
    public float swingDegrees = 32f;

    /// <summary>Steps per second of game time while walking.</summary>
    public float stepRate = 2.2f;

    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;

    /// <summary>The figure's animation state machine; its integer "State" mirrors <see cref="state"/>.</summary>
    public Animator? animator;

    private MotionTrack? _track;
    private float _phase;
    private int _state;
    private bool _atRest = true;
    private bool _armsRaised;
    private bool _drawn = true;

    /// <summary>The figure's current motion.</summary>
    public MotionTrack track => _track ??= new MotionTrack(transform);

    public int state => _state;

    protected internal override void Awake()
    {
        _drawn = Runtime.Current.Options.Drawn;

        // Where nothing draws the figure it is placed where each step of its walk ends: what the game reads of it.
        _track = new MotionTrack(transform) { movesBetweenSteps = _drawn };
        animator ??= GetComponent<Animator>();

        // The mirror holds from the start, so the first walk of a figure made ahead (a pooled customer) stores nothing new.
        animator?.SetInteger(StateParameter, _state);
    }

    /// <summary>Back to how a new copy starts: standing at rest, no motion, the step cycle at its start.</summary>
    public void ResetFigure()
    {
        track.Clear();
        SetState(Idle);
        Pose(0f, armsUp: false);
        _phase = 0f;
        _atRest = true;
    }

    /// <summary>Sets the animation state (0 idle, 1 walking, 2 carrying).</summary>
    public void SetState(int value)
    {
        _state = value;
        animator?.SetInteger(StateParameter, value);
    }

    protected internal override void Update()
    {
        MotionTrack? t = _track;
        if (t is not null && t.isPlaying)
        {
            t.Advance(Time.deltaTime);
        }

        Animate();
    }

    /// <summary>
    /// Swings the limbs for the current state; a standing figure is put at rest once and then left alone. Where
    /// nothing draws the scene only the step cycle moves on: the limbs are seen, never read.
    /// </summary>
    private void Animate()
    {
        if (!_drawn)
        {
            _phase = AdvancePhase(_phase, _state == Idle ? 0f : Time.deltaTime * stepRate);
            return;
        }

        if (_state == Idle)
        {
            if (!_atRest)
            {
                Pose(0f, armsUp: false);
                _atRest = true;
            }

            return;
        }

        _phase = AdvancePhase(_phase, Time.deltaTime * stepRate);
        Pose(MathF.Sin(_phase) * swingDegrees, _state == Carrying);
        _atRest = false;
    }

    private static float AdvancePhase(float phase, float steps)
    {
        phase += steps * MathF.PI * 2f;
        return phase > MathF.PI * 2f ? phase - MathF.PI * 2f : phase;
    }

    /// <summary>A turn of <paramref name="degrees"/> about the local x axis (the hip and shoulder hinge).</summary>
    private static Quaternion Hinge(float degrees)
    {
        (float sin, float cos) = MathF.SinCos(degrees * Mathf.Deg2Rad * 0.5f);
        return new Quaternion(sin, 0f, 0f, cos);
    }

    /// <remarks>
    /// The turns are normalised once here and stored as they are: the rotation setter would normalise each again and
    /// store the same values, the mirrored turn (the conjugate) included, since normalising is blind to the signs.
    /// </remarks>
    private void Pose(float swing, bool armsUp)
    {
        Quaternion forward = Quaternion.Normalize(Hinge(swing));
        Quaternion back = Quaternion.Conjugate(forward);
        leftLeg?.SetNormalizedLocalRotation(forward);
        rightLeg?.SetNormalizedLocalRotation(back);
        if (armsUp)
        {
            // Both hands straight up under the load, held still while the legs walk.
            if (!_armsRaised)
            {
                Quaternion up = Quaternion.Normalize(Hinge(180f));
                leftArm?.SetNormalizedLocalRotation(up);
                rightArm?.SetNormalizedLocalRotation(up);
                _armsRaised = true;
            }

            return;
        }

        _armsRaised = false;
        leftArm?.SetNormalizedLocalRotation(back);
        rightArm?.SetNormalizedLocalRotation(forward);
    }
}
