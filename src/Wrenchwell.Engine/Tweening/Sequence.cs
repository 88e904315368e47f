namespace Wrenchwell.Engine;

/// <summary>
/// A timeline of tweens, pauses and callbacks, played as one tween. Steps are placed in seconds: Append after the
/// current end, Join at the start of the previous step, Insert at an absolute time. The duration is the end of the
/// last step. A step starts (and reads its start values) when the timeline reaches it; a large frame plays every
/// step it passes in timeline order, so each ends exactly on its end value before the next one starts. Callbacks
/// fire once each time the timeline passes them moving forward, in order, however large the frame; a Yoyo loop's
/// backward half fires none. A sequence's own ease is Linear unless set, so its steps keep their placed times.
/// Steps can be added until the outermost sequence starts playing; a step's own real-time setting and pause are
/// ignored (the outermost sequence decides), and a step set to loop forever plays once.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = new();
    private double _minEnd;
    private double _lastStart;
    private double _duration;
    private double _timeline = -1;
    private bool _locked;
    private bool _silent;

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    internal override double LoopDuration => _locked ? _duration : ComputeDuration();

    internal override bool WalksLoops => true;

    private bool IsLocked => _locked || (parent is not null && parent.IsLocked);

    /// <summary>Adds <paramref name="tween"/> after the current end.</summary>
    public Sequence Append(Tween tween)
    {
        if (CanAdd(tween))
        {
            double at = LoopDuration;
            AddStep(new Step(at, tween, null));
            _lastStart = at;
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to run alongside the previous step (starting when it starts).</summary>
    public Sequence Join(Tween tween)
    {
        if (CanAdd(tween))
        {
            AddStep(new Step(_lastStart, tween, null));
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (CanAdd(tween))
        {
            double at = Clean(atSeconds);
            AddStep(new Step(at, tween, null));
            _lastStart = at;
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start, pushing every other step later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (CanAdd(tween))
        {
            Shift(ChildSpan(tween));
            _steps.Insert(0, new Step(0, tween, null));
            _lastStart = 0;
        }

        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> after the current end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CheckOpen())
        {
            double at = LoopDuration;
            _minEnd = at + Clean(seconds);
            _lastStart = at;
        }

        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the start, pushing every step later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (CheckOpen())
        {
            double s = Clean(seconds);
            Shift(s);
            _minEnd = Math.Max(_minEnd, s);
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (CheckOpen() && callback is not null)
        {
            double at = LoopDuration;
            AddStep(new Step(at, null, callback));
            _lastStart = at;
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (CheckOpen() && callback is not null)
        {
            double at = Clean(atSeconds);
            AddStep(new Step(at, null, callback));
            _minEnd = Math.Max(_minEnd, at);
            _lastStart = at;
        }

        return this;
    }

    internal override void Begin() => Lock();

    internal override void Apply(float eased, float raw)
    {
        // Sequences render through RenderLoop.
    }

    internal override void RenderLoop(long loop, double local)
    {
        double d = LoopDuration;
        bool back = loopType == LoopType.Yoyo && (loop & 1) == 1;
        double pos = back ? d - local : local;
        if (ease != Ease.Linear && pos > 0 && pos < d)
        {
            pos = Math.Clamp(Easing.Evaluate(ease, (float)(pos / d)) * d, 0, d);
        }

        RenderTimeline(pos);
    }

    internal override void OnLoopEntered(bool forward)
    {
        if (loopType != LoopType.Restart)
        {
            return;
        }

        // A restart puts every step back to its start (latest first, so the first step's start values win) and
        // re-arms the callbacks; going back across a restart plays the previous loop to its end silently.
        _silent = true;
        RenderTimeline(forward ? 0 : LoopDuration);
        _silent = false;
        if (forward)
        {
            foreach (Step s in _steps)
            {
                s.fired = false;
            }
        }
    }

    internal override void NotifyKilled()
    {
        foreach (Step s in _steps)
        {
            s.tween?.NotifyKilled();
        }

        base.NotifyKilled();
    }

    internal override bool Matches(object key)
    {
        if (base.Matches(key))
        {
            return true;
        }

        foreach (Step s in _steps)
        {
            if (s.tween is not null && s.tween.Matches(key))
            {
                return true;
            }
        }

        return false;
    }

    private void RenderTimeline(double to)
    {
        double from = _timeline;
        _timeline = to;
        Tween root = Root;
        if (to >= from)
        {
            for (int i = 0; i < _steps.Count; i++)
            {
                Step s = _steps[i];
                if (s.start > to)
                {
                    break;
                }

                if (s.tween is null)
                {
                    if (!s.fired)
                    {
                        s.fired = true;
                        if (!_silent)
                        {
                            Invoke(s.callback);
                            if (root.dead)
                            {
                                return;
                            }
                        }
                    }

                    continue;
                }

                Tween child = s.tween;
                double lt = Math.Min(to - s.start, child.Span);
                if (child.position == lt)
                {
                    continue;
                }

                if (IsGone(child.target))
                {
                    root.Kill();
                    return;
                }

                child.GoTo(lt);
                if (root.dead)
                {
                    return;
                }
            }

            return;
        }

        for (int i = _steps.Count - 1; i >= 0; i--)
        {
            Step s = _steps[i];
            if (s.tween is null)
            {
                if (s.fired && to < s.start)
                {
                    s.fired = false;
                }

                continue;
            }

            Tween child = s.tween;
            double lt = Math.Max(to - s.start, 0);
            if (child.position < 0 || child.position <= lt)
            {
                continue;
            }

            if (IsGone(child.target))
            {
                root.Kill();
                return;
            }

            child.GoTo(lt);
            if (root.dead)
            {
                return;
            }
        }
    }

    private double ComputeDuration()
    {
        double end = _minEnd;
        foreach (Step s in _steps)
        {
            if (s.tween is not null)
            {
                end = Math.Max(end, s.start + ChildSpan(s.tween));
            }
            else
            {
                end = Math.Max(end, s.start);
            }
        }

        return end;
    }

    private static double ChildSpan(Tween tween)
    {
        // Measured as a step: endless loops count once.
        int n = tween.loops < 0 ? 1 : tween.loops;
        return tween.delay + (tween.LoopDuration * n);
    }

    private void Lock()
    {
        if (_locked)
        {
            return;
        }

        foreach (Step s in _steps)
        {
            if (s.tween is Sequence child)
            {
                child.Lock();
            }
        }

        _duration = ComputeDuration();
        _locked = true;
    }

    private void AddStep(Step step)
    {
        // Keep steps ordered by start time; equal starts keep the order they were added in.
        int i = _steps.Count;
        while (i > 0 && _steps[i - 1].start > step.start)
        {
            i--;
        }

        _steps.Insert(i, step);
    }

    private void Shift(double seconds)
    {
        if (seconds <= 0)
        {
            return;
        }

        foreach (Step s in _steps)
        {
            s.start += seconds;
        }

        if (_minEnd > 0)
        {
            _minEnd += seconds;
        }

        _lastStart += seconds;
    }

    private bool CheckOpen()
    {
        if (dead || IsLocked)
        {
            Debug.LogError($"Sequence{Describe()} has already started or finished; the new step is dropped.");
            return false;
        }

        return true;
    }

    private bool CanAdd(Tween? tween)
    {
        if (!CheckOpen())
        {
            // A step made for this timeline must not play on its own at some other time.
            if (tween is not null && tween.parent is null && !tween.begun)
            {
                tween.Kill();
            }

            return false;
        }

        if (tween is null)
        {
            Debug.LogError($"Sequence{Describe()}: a null step is ignored.");
            return false;
        }

        for (Tween? p = this; p is not null; p = p.parent)
        {
            if (p == tween)
            {
                Debug.LogError($"Sequence{Describe()} cannot contain itself; the step is ignored.");
                return false;
            }
        }

        if (tween.parent is not null || tween.begun || tween.dead)
        {
            Debug.LogError($"Tween{tween.Describe()} is already playing, finished or in a sequence; it is not added to sequence{Describe()}.");
            return false;
        }

        tween.parent = this;
        tween.paused = false;
        manager.MarkDirty();
        return true;
    }

    private static double Clean(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0 : seconds;

    private sealed class Step
    {
        public Step(double start, Tween? tween, Action? callback)
        {
            this.start = start;
            this.tween = tween;
            this.callback = callback;
        }

        public double start;
        public readonly Tween? tween;
        public readonly Action? callback;
        public bool fired;
    }
}
