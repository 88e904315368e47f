namespace Wrenchwell.Engine;

/// <summary>Fluent options of tweens and sequences; each returns the same tween so calls chain.</summary>
public static class TweenSettingsExtensions
{
    /// <summary>Easing of the tween's progress (new tweens start with <see cref="Tweens.defaultEase"/>, sequences with Linear).</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before playing; the start values are read when the delay is over. No effect once playing.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!tween.begun)
        {
            tween.delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        }

        return tween;
    }

    /// <summary>Number of loops (−1 = forever; a step of a sequence plays once instead) and how each loop restarts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>A tag (any object) that <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/> find the tween by.</summary>
    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>The object the tween animates; when it is a destroyed scene object the tween is killed silently.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>True: advances on real frame time and ignores the time scale. Only the outermost sequence's choice counts.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        tween.realTime = realTime;
        return tween;
    }

    /// <summary>The end value is an offset from the start value (for a rotation: Euler degrees turned, full turns included).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        if (!tween.begun)
        {
            tween.relative = relative;
        }

        return tween;
    }

    /// <summary>Called once when the tween completes, after its end value is set (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }

    /// <summary>Called after every advance of the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Called once when the tween is killed or has completed (after OnComplete).</summary>
    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.onKill = action;
        return tween;
    }

    /// <summary>Stops advancing until <see cref="Play{T}"/>. A step of a sequence pauses its outermost sequence.</summary>
    public static T Pause<T>(this T tween)
        where T : Tween
    {
        tween.Root.paused = true;
        return tween;
    }

    /// <summary>Resumes a paused tween.</summary>
    public static T Play<T>(this T tween)
        where T : Tween
    {
        tween.Root.paused = false;
        return tween;
    }
}
