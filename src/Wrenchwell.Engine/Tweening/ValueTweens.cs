/*
 * Tweens floats, vectors, colours, rotations, hopping positions and scale kicks from a start read
 * off the live value. Constructors store the settings and clean the duration; Begin then captures
 * the start and, where there is one, works out the end; Apply writes the value for a given
 * progress. Begin must therefore run before Apply. Apply gets progress twice: raw decides whether
 * an exact end point is written, eased shapes what lies between. It computes from the captured
 * values rather than the current one, so repeated calls add up no error.
 */
using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>Arithmetic a value tween needs, resolved at compile time so a frame's update allocates nothing.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// Implementations leave t unclamped, so an ease that overshoots carries the value past its
    /// end: from 10 to 20 at t = 1.1 gives 21.
    /// </summary>
    static abstract T Lerp(T from, T to, float t);

    static abstract T Add(T a, T b);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float from, float to, float t) => from + ((to - from) * t);

    public static float Add(float a, float b) => a + b;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    /// <summary>
    /// Alpha is summed as well, so a relative colour change that should keep the opacity needs an
    /// offset alpha of 0.
    /// </summary>
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
}

/// <summary>Tween of a value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : Tween
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The end itself, or an offset when relative; Begin resolves it into _end once the start is
    /// known.
    /// </summary>
    private readonly T _endSetting;
    private readonly float _duration;
    private T _start;
    private T _end;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = endValue;
        _duration = CleanDuration(duration);
    }

    internal override double LoopDuration => _duration;

    internal override void Begin()
    {
        _start = _getter();
        _end = relative ? TMath.Add(_start, _endSetting) : _endSetting;
    }

    /// <summary>
    /// The ends bypass Lerp so that float rounding, or an ease that does not land on 0 or 1, cannot
    /// leave the value slightly off.
    /// </summary>
    internal override void Apply(float eased, float raw) =>
        _setter(raw >= 1f ? _end : raw <= 0f ? _start : TMath.Lerp(_start, _end, eased));

    /// <summary>
    /// NaN needs its own test because it fails every comparison; positive infinity passes through
    /// unchanged.
    /// </summary>
    internal static float CleanDuration(float duration) => float.IsNaN(duration) || duration < 0f ? 0f : duration;
}

/// <summary>Turn to a rotation: along the shortest arc, or by Euler offsets when relative (so full turns work).</summary>
internal sealed class RotationTween : Tween
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Quaternion _endSetting;
    private readonly Vector3? _eulerOffset;
    private readonly Func<Quaternion, Quaternion>? _endFromStart;
    private readonly float _duration;
    private Quaternion _start;
    private Quaternion _end;

    /// <param name="eulerOffset">The Euler angles the rotation was given in, used when relative.</param>
    /// <param name="endFromStart">Computes the end rotation when the tween starts (turning to face a point).</param>
    public RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, Vector3? eulerOffset = null, Func<Quaternion, Quaternion>? endFromStart = null)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _eulerOffset = eulerOffset;
        _endFromStart = endFromStart;
        _duration = ValueTween<float, FloatMath>.CleanDuration(duration);
    }

    internal override double LoopDuration => _duration;

    /// <summary>
    /// Angles are scaled instead of rotations because a quaternion cannot hold full turns. An end
    /// computed from the start takes precedence over relative.
    /// </summary>
    private bool SpinsByEuler => relative && _eulerOffset is not null && _endFromStart is null;

    internal override void Begin()
    {
        _start = _getter();
        if (_endFromStart is not null)
        {
            _end = _endFromStart(_start);
        }
        else if (relative)
        {
            // Multiplying on the right turns about the start's own axes, in the same order as the
            // Euler branch of Apply, so both agree at the end if the two settings describe the
            // same turn.
            _end = Quaternion.Normalize(_start * _endSetting);
        }
        else
        {
            _end = _endSetting;
        }
    }

    internal override void Apply(float eased, float raw)
    {
        if (raw >= 1f)
        {
            _setter(_end);
        }
        else if (raw <= 0f)
        {
            _setter(_start);
        }
        else if (SpinsByEuler)
        {
            // An offset of 360° about y stands at 180° when eased is 0.5; a Slerp would barely
            // move, as start and end coincide.
            _setter(_start * Mathf.Euler(_eulerOffset!.Value * eased));
        }
        else
        {
            _setter(Quaternion.Slerp(_start, _end, eased));
        }
    }
}

/// <summary>Move to a world point in hops: the ground track follows the ease, the hops are evenly spaced in time.</summary>
internal sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _endSetting;
    private readonly float _power;
    private readonly int _jumps;
    private readonly float _duration;
    private Vector3 _start;
    private Vector3 _end;

    public JumpTween(Transform transform, Vector3 end, float power, int jumps, float duration)
    {
        _transform = transform;
        _endSetting = end;
        _power = power;
        // Zero or negative counts become one hop; with none the path would have no arc.
        _jumps = Math.Max(1, jumps);
        _duration = ValueTween<float, FloatMath>.CleanDuration(duration);
    }

    internal override double LoopDuration => _duration;

    internal override void Begin()
    {
        _start = _transform.position;
        _end = relative ? _start + _endSetting : _endSetting;
    }

    internal override void Apply(float eased, float raw)
    {
        if (raw >= 1f)
        {
            _transform.position = _end;
            return;
        }

        if (raw <= 0f)
        {
            _transform.position = _start;
            return;
        }

        Vector3 p = Vector3Math.Lerp(_start, _end, eased);
        // The fraction of raw * _jumps is the position within the current hop, and 4h(1 - h) peaks
        // at 1. With two jumps, raw 0.25 gives h = 0.5 and the full _power; raw 0.5 gives h = 0, a
        // landing.
        float hop = raw * _jumps;
        hop -= MathF.Floor(hop);
        p.Y += _power * 4f * hop * (1f - hop);
        _transform.position = p;
    }
}

/// <summary>A scale kick that swings back and forth with shrinking amplitude and settles on the start scale.</summary>
internal sealed class PunchScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private readonly float _duration;
    private Vector3 _start;

    public PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _transform = transform;
        _punch = punch;
        _duration = ValueTween<float, FloatMath>.CleanDuration(duration);
        // Vibrato counts swings per second: 10 over 0.3 s gives 3. The minimum of 2 keeps at least
        // one swing each way.
        _swings = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * _duration));
        _elasticity = Mathf.Clamp01(elasticity);

        // The swing shape is the animation; an ease would only bunch the swings together.
        ease = Ease.Linear;
    }

    internal override double LoopDuration => _duration;

    internal override void Begin() => _start = _transform.localScale;

    internal override void Apply(float eased, float raw)
    {
        if (raw >= 1f || raw <= 0f)
        {
            _transform.localScale = _start;
            return;
        }

        // Each swing is half a sine wave. With 2 swings and elasticity 0.5, eased 0.25 adds 0.75
        // of the punch and eased 0.75 subtracts 0.125 of it.
        float swing = MathF.Sin(MathF.PI * _swings * eased);
        if (swing < 0f)
        {
            swing *= _elasticity;
        }

        _transform.localScale = _start + (_punch * ((1f - eased) * swing));
    }
}
