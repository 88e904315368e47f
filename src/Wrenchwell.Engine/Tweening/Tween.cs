namespace Wrenchwell.Engine;

/// <summary>
/// A timed change of a value (a move, turn, scale, fade...) or a <see cref="Sequence"/> of them. A tween runs on its
/// runtime's <see cref="TweenManager"/>: created before the frame's tween phase, it gets its first advance in that
/// same phase (by that frame's delta); created during or after the phase (for instance in another tween's callback
/// or in LateUpdate), it first advances in the next frame. Start values are read when the tween starts playing,
/// after its delay or when its sequence reaches it, so a chain of moves on one object flows from point to point.
/// A finished or killed tween is gone for good; build a new one to play again. Options are set with the fluent
/// methods of <see cref="TweenSettingsExtensions"/>; set a step's options before adding it to a sequence.
/// </summary>
public abstract class Tween
{
    internal readonly TweenManager manager;
    internal Sequence? parent;
    internal Ease ease;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool realTime;
    internal bool relative;
    internal bool paused;
    internal object? id;
    internal object? target;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal Action? onKill;

    /// <summary>Start values captured (the tween has started playing).</summary>
    internal bool begun;

    /// <summary>Killed or completed (outermost tweens only): never advanced again.</summary>
    internal bool dead;

    /// <summary>Last timeline time rendered, delay included; −1 before the first render.</summary>
    internal double position = -1;

    /// <summary>Time advanced so far by the manager (outermost tweens only).</summary>
    internal double elapsed;

    internal long currentLoop;
    private bool _completing;
    private bool _completeFired;
    private bool _killFired;

    internal Tween()
    {
        manager = Runtime.Current.Tweens;
        ease = manager.DefaultEase;
        manager.Register(this);
    }

    /// <summary>The id given with <c>SetId</c>, or null.</summary>
    public object? Id => id;

    /// <summary>The object the tween animates (set by the DO... extensions), or null.</summary>
    public object? Target => target;

    /// <summary>The outermost sequence this tween belongs to, or the tween itself.</summary>
    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    /// <summary>Length of one loop in seconds, delay excluded.</summary>
    internal abstract double LoopDuration { get; }

    /// <summary>A step of a sequence cannot loop forever; it plays once instead.</summary>
    internal int EffectiveLoops => loops < 0 && parent is not null ? 1 : loops;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    internal double Span => EffectiveLoops < 0 ? double.PositiveInfinity : delay + (LoopDuration * EffectiveLoops);

    /// <summary>Sequences play every loop they pass through so their callbacks fire; value tweens jump.</summary>
    internal virtual bool WalksLoops => false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (end values set, pending sequence
    /// callbacks fired in order, then OnComplete); without, it stays where it is and OnComplete never fires. OnKill
    /// fires either way. A step of a sequence cannot be stopped on its own: this acts on its outermost sequence.
    /// Safe to call from the tween's own callbacks.
    /// </summary>
    public void Kill(bool complete = false)
    {
        Tween root = Root;
        if (root.dead)
        {
            return;
        }

        if (complete)
        {
            root.CompleteNow();
            return;
        }

        root.dead = true;
        root.manager.MarkDirty();
        root.NotifyKilled();
    }

    /// <summary>Jumps to the end and finishes, as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => !Root.dead;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying()
    {
        Tween root = Root;
        return !root.dead && !root.paused;
    }

    /// <summary>Length in seconds without the delay; with <paramref name="includeLoops"/> all loops (infinite when endless).</summary>
    public float Duration(bool includeLoops = true)
    {
        double d = LoopDuration;
        if (!includeLoops)
        {
            return (float)d;
        }

        int n = EffectiveLoops;
        return n < 0 ? float.PositiveInfinity : (float)(d * n);
    }

    /// <summary>Seconds played after the delay; with <paramref name="includeLoops"/> false, within the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        double active = Math.Max(0.0, position - delay);
        if (includeLoops)
        {
            return (float)active;
        }

        double d = LoopDuration;
        return d <= 0 ? 0f : (float)Math.Min(d, active - (currentLoop * d));
    }

    /// <summary>Captures the start values; called once, when the tween starts playing.</summary>
    internal abstract void Begin();

    /// <summary>Shows the tween at linear progress <paramref name="raw"/> (0..1, exactly 1 at the end) eased to <paramref name="eased"/>.</summary>
    internal abstract void Apply(float eased, float raw);

    /// <summary>Called when playback crosses into another loop (sequences reset their steps there).</summary>
    internal virtual void OnLoopEntered(bool forward)
    {
    }

    /// <summary>Renders loop <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    internal virtual void RenderLoop(long loop, double local)
    {
        double d = LoopDuration;
        bool back = loopType == LoopType.Yoyo && (loop & 1) == 1;
        float raw;
        if (d <= 0)
        {
            raw = back ? 0f : 1f;
        }
        else
        {
            double pos = back ? d - local : local;
            raw = pos >= d ? 1f : pos <= 0 ? 0f : (float)(pos / d);
        }

        Apply(Easing.Evaluate(ease, raw), raw);
    }

    /// <summary>
    /// Moves the tween to timeline time <paramref name="t"/> (delay included) and fires its callbacks. With
    /// <paramref name="forceComplete"/> it goes to the end of its last loop (of the current loop when endless).
    /// </summary>
    internal void GoTo(double t, bool forceComplete = false)
    {
        position = t;
        Tween root = Root;
        double active = t - delay;
        if (!begun)
        {
            if (active < 0 && !forceComplete)
            {
                return;
            }

            begun = true;
            Begin();
            if (root.dead)
            {
                return;
            }
        }

        if (active < 0)
        {
            active = 0;
        }

        double d = LoopDuration;
        int n = EffectiveLoops;
        long loop;
        double local;
        bool finished;
        if (forceComplete)
        {
            finished = true;
            loop = n > 0 ? n - 1 : Math.Max(currentLoop, d > 0 ? (long)(active / d) : 0);
            local = d;
        }
        else if (d <= 0)
        {
            // Zero length: at its end at once (an endless zero-length loop just stays there).
            finished = n >= 0;
            loop = n > 0 ? n - 1 : 0;
            local = d;
        }
        else if (n >= 0 && active >= d * n)
        {
            finished = true;
            loop = n - 1;
            local = d;
        }
        else
        {
            finished = false;
            loop = (long)(active / d);
            local = active - (loop * d);
            if (n > 0 && loop >= n)
            {
                loop = n - 1;
                local = d;
            }
        }

        if (WalksLoops && d > 0)
        {
            while (currentLoop < loop)
            {
                RenderLoop(currentLoop, d);
                if (root.dead)
                {
                    return;
                }

                currentLoop++;
                OnLoopEntered(forward: true);
                if (root.dead)
                {
                    return;
                }
            }

            while (currentLoop > loop)
            {
                RenderLoop(currentLoop, 0);
                if (root.dead)
                {
                    return;
                }

                currentLoop--;
                OnLoopEntered(forward: false);
                if (root.dead)
                {
                    return;
                }
            }
        }

        currentLoop = loop;
        RenderLoop(loop, local);
        if (root.dead)
        {
            return;
        }

        Invoke(onUpdate);
        if (root.dead)
        {
            return;
        }

        if (!finished)
        {
            _completeFired = false;
            return;
        }

        if (_completeFired)
        {
            return;
        }

        _completeFired = true;
        if (parent is null)
        {
            dead = true;
            manager.MarkDirty();
        }

        Invoke(onComplete);
        if (parent is null)
        {
            NotifyKilled();
        }
    }

    /// <summary>Jumps an outermost tween to its end and finishes it.</summary>
    internal void CompleteNow()
    {
        if (dead || _completing)
        {
            return;
        }

        _completing = true;
        double end = Span;
        if (double.IsPositiveInfinity(end))
        {
            end = Math.Max(position, delay);
        }

        elapsed = end;
        GoTo(end, forceComplete: true);
        if (!dead)
        {
            // A callback killed it on the way; it must not linger half-finished.
            dead = true;
            manager.MarkDirty();
            NotifyKilled();
        }
    }

    /// <summary>Fires OnKill once (sequences first tell their steps).</summary>
    internal virtual void NotifyKilled()
    {
        if (_killFired)
        {
            return;
        }

        _killFired = true;
        Invoke(onKill);
    }

    /// <summary>Whether this tween, or a step inside it, has <paramref name="key"/> as its id or target.</summary>
    internal virtual bool Matches(object key) => Same(key, id) || Same(key, target);

    internal static bool Same(object key, object? value) => value is not null && (ReferenceEquals(key, value) || key.Equals(value));

    /// <summary>The animated object is gone when it (or the object it belongs to) has been destroyed.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        EngineObject o => o.destroyed,
        Transform t => t.gameObject.destroyed,
        _ => false,
    };

    internal void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e) when (!manager.RethrowExceptions)
        {
            // One broken callback must not stop the other animations of the frame.
            Debug.LogError($"Tween callback failed{Describe()}: {e}");
        }
    }

    internal string Describe()
    {
        Tween root = Root;
        object? label = root.id ?? root.target ?? id ?? target;
        return label is null ? string.Empty : $" ({label})";
    }
}
