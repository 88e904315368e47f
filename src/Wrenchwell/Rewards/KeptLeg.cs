using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// The arithmetic of one eased leg of a motion that a component plays in its own late update instead of building a
/// new tween each time (late update runs after the tweens, so a leg started before it takes its first step in the
/// same frame, as a tween would). A leg shows exactly what a tween of the same length and ease shows after the same
/// deltas: time summed in double precision, linear progress pinned to 0 and 1 at the ends, the value lerped from
/// where it stood when the leg began.
/// </summary>
internal static class KeptLeg
{
    /// <summary>Linear progress of a leg of <paramref name="seconds"/> at <paramref name="local"/> seconds into it.</summary>
    public static float Progress(double local, float seconds)
    {
        double d = seconds;
        return d <= 0 || local >= d ? 1f : local <= 0 ? 0f : (float)(local / d);
    }

    /// <summary>
    /// Linear progress of an endless back-and-forth leg (up in even rounds, down in odd ones) at
    /// <paramref name="elapsed"/> seconds since it began.
    /// </summary>
    public static float YoyoProgress(double elapsed, float seconds)
    {
        double d = seconds;
        if (d <= 0)
        {
            return 1f;
        }

        long round = (long)(elapsed / d);
        double local = elapsed - (round * d);
        double pos = (round & 1) == 1 ? d - local : local;
        return pos >= d ? 1f : pos <= 0 ? 0f : (float)(pos / d);
    }

    public static float Lerp(float from, float to, float raw, Ease ease) =>
        raw >= 1f ? to : raw <= 0f ? from : from + ((to - from) * Easing.Evaluate(ease, raw));

    public static Vector2 Lerp(Vector2 from, Vector2 to, float raw, Ease ease) =>
        raw >= 1f ? to : raw <= 0f ? from : from + ((to - from) * Easing.Evaluate(ease, raw));

    public static Vector3 Lerp(Vector3 from, Vector3 to, float raw, Ease ease) =>
        raw >= 1f ? to : raw <= 0f ? from : from + ((to - from) * Easing.Evaluate(ease, raw));
}

/// <summary>
/// The time played of a kept leg, summed as a tween sums it. A leg started during a frame takes its first step with
/// that frame's delta, as a tween started before the tween phase does, even when its component's late update does
/// not run in that frame (a component on an object shown in this frame starts in the next).
/// </summary>
internal struct KeptClock
{
    private double _elapsed;
    private int _startFrame;
    private float _firstDelta;
    private bool _stepped;

    public readonly double elapsed => _elapsed;

    public void Start(bool realTime)
    {
        _elapsed = 0;
        _startFrame = Time.frameCount;
        _firstDelta = realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        _stepped = false;
    }

    /// <summary>Adds this frame's delta (and a missed first step), holds at <paramref name="limit"/>, and returns the time played.</summary>
    public double Step(bool realTime, double limit = double.PositiveInfinity)
    {
        if (!_stepped && Time.frameCount != _startFrame)
        {
            _elapsed = Math.Min(_elapsed + _firstDelta, limit);
        }

        _stepped = true;
        _elapsed = Math.Min(_elapsed + (realTime ? Time.unscaledDeltaTime : Time.deltaTime), limit);
        return _elapsed;
    }
}
