using System.Collections;

namespace Wrenchwell.Engine;

/// <summary>Runs timed routines, delayed calls by name and repeating calls on the main loop.</summary>
public sealed class Scheduler
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _routines = new(256);
    private readonly List<ScheduledCall> _invokes = new(64);
    private bool _routinesDirty;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    public int ActiveRoutineCount
    {
        get
        {
            int n = 0;
            foreach (Coroutine c in _routines)
            {
                if (!c.isDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Coroutine Start(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.stack.Push(routine);
        _routines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Starts <paramref name="routine"/> in <paramref name="previous"/> again when that routine has ended (same owner,
    /// not inside its own steps), else in a new one. It runs exactly as a new routine would, last in the order; the
    /// caller must be the only one holding <paramref name="previous"/>.
    /// </summary>
    internal Coroutine Restart(Component owner, Coroutine? previous, IEnumerator routine)
    {
        if (previous is null || !previous.ReusableBy(owner))
        {
            return Start(owner, routine);
        }

        int at = _routines.IndexOf(previous);
        if (at >= 0)
        {
            _routines[at] = Coroutine.Finished;
            _routinesDirty = true;
        }

        previous.Rewind();
        previous.stack.Push(routine);
        _routines.Add(previous);
        Advance(previous);
        return previous;
    }

    /// <summary>Runs a routine owned by no component (it lives until it finishes or the runtime ends).</summary>
    public Coroutine StartUnowned(IEnumerator routine) => Start(null, routine);

    /// <summary>Calls <paramref name="action"/> once after the delay, in game or real seconds.</summary>
    public Coroutine After(float delay, bool realTime, Action action) => Start(null, AfterRoutine(delay, realTime, action));

    private static IEnumerator AfterRoutine(float delay, bool realTime, Action action)
    {
        yield return realTime ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        action();
    }

    internal void Stop(Coroutine co)
    {
        if (!co.isDone)
        {
            co.isDone = true;
            co.stack.Clear();
            _routinesDirty = true;
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (Coroutine co in _routines)
        {
            if (co.owner == owner)
            {
                Stop(co);
            }
        }
    }

    internal void Invoke(Component owner, string name, Action action, float delay, float repeat)
    {
        _invokes.Add(new ScheduledCall(owner, name, action, _runtime.Clock.timeAsDouble + Math.Max(0f, delay), repeat));
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, among the frame's delayed calls,
    /// and then every <paramref name="repeat"/> seconds when that is positive. The call is dropped when
    /// <paramref name="owner"/> (if any) is destroyed; the handle cancels it at any time.
    /// </summary>
    public ScheduledCall Invoke(Action action, float delay, float repeat = 0f, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = new ScheduledCall(owner, null, action, _runtime.Clock.timeAsDouble + Math.Max(0f, delay), repeat);
        _invokes.Add(call);
        return call;
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        for (int i = _invokes.Count - 1; i >= 0; i--)
        {
            ScheduledCall e = _invokes[i];
            if (e.Owner == owner && (name is null || e.Name == name))
            {
                e.Cancelled = true;
                _invokes.RemoveAt(i);
            }
        }
    }

    internal bool IsInvoking(Component owner, string? name)
    {
        foreach (ScheduledCall e in _invokes)
        {
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    internal void ResumeFixed() => ResumeWhere(Coroutine.WaitKind.FixedStep, _runtime.Clock.fixedStepCount);

    internal void ResumeEndOfFrame() => ResumeWhere(Coroutine.WaitKind.EndOfFrame, _runtime.Clock.frameCount);

    internal void ResumeFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = _routines[i];
            if (!co.isDone && IsReady(co))
            {
                Advance(co);
            }
        }

        RunInvokes();
        if (_routinesDirty)
        {
            _routines.RemoveAll(static c => c.isDone);
            _routinesDirty = false;
        }
    }

    private void ResumeWhere(Coroutine.WaitKind kind, long now)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = _routines[i];
            if (!co.isDone && co.wait == kind && co.resumeFrame <= now)
            {
                Advance(co);
            }
        }
    }

    private void RunInvokes()
    {
        double now = _runtime.Clock.timeAsDouble;
        int count = _invokes.Count;
        for (int i = 0; i < count && i < _invokes.Count; i++)
        {
            ScheduledCall e = _invokes[i];
            if (e.Cancelled || e.Due > now + 1e-9)
            {
                continue;
            }

            if (e.Owner is { destroyed: true })
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex) when (!_runtime.Options.RethrowComponentExceptions)
            {
                Debug.LogError($"{e.Owner?.GetType().Name ?? "A delayed call"}.{e.Name ?? e.Action.Method.Name} failed: {ex}");
            }
        }

        _invokes.RemoveAll(static e => e.Cancelled);
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return co.resumeFrame <= _runtime.Clock.frameCount;
            case Coroutine.WaitKind.GameTime:
                return _runtime.Clock.timeAsDouble + 1e-9 >= co.resumeAt;
            case Coroutine.WaitKind.RealTime:
                return _runtime.Clock.unscaledTimeAsDouble + 1e-9 >= co.resumeAt;
            case Coroutine.WaitKind.Until:
                return co.condition!();
            case Coroutine.WaitKind.While:
                return !co.condition!();
            case Coroutine.WaitKind.Routine:
                return co.awaited!.isDone;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until its next wait that is not yet satisfied.</summary>
    private void Advance(Coroutine co)
    {
        bool outer = !co.advancing;
        co.advancing = true;
        try
        {
            AdvanceSteps(co);
        }
        finally
        {
            if (outer)
            {
                co.advancing = false;
            }
        }
    }

    private void AdvanceSteps(Coroutine co)
    {
        while (!co.isDone)
        {
            if (co.owner is not null && (co.owner.destroyed || !co.owner.gameObject.activeInHierarchy))
            {
                Stop(co);
                return;
            }

            IEnumerator top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!_runtime.Options.RethrowComponentExceptions)
            {
                string who = co.owner is null ? "routine" : $"{co.owner.GetType().Name} on '{co.owner.gameObject.name}'";
                Debug.LogError($"{who} failed: {ex}");
                Stop(co);
                return;
            }

            // The step itself may have stopped the routine (its object hidden or destroyed from inside it).
            if (co.isDone)
            {
                return;
            }

            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    co.isDone = true;
                    _routinesDirty = true;
                    return;
                }

                continue;
            }

            object? y = top.Current;
            switch (y)
            {
                case null:
                    co.wait = Coroutine.WaitKind.NextFrame;
                    co.resumeFrame = _runtime.Clock.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.GameTime;
                    co.resumeAt = _runtime.Clock.timeAsDouble + w.seconds;
                    if (w.seconds <= 0f)
                    {
                        co.wait = Coroutine.WaitKind.NextFrame;
                        co.resumeFrame = _runtime.Clock.frameCount + 1;
                    }

                    return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.WaitKind.RealTime;
                    co.resumeAt = _runtime.Clock.unscaledTimeAsDouble + r.seconds;
                    return;
                case WaitUntil u:
                    if (u.predicate())
                    {
                        continue;
                    }

                    co.wait = Coroutine.WaitKind.Until;
                    co.condition = u.predicate;
                    return;
                case WaitWhile w2:
                    if (!w2.predicate())
                    {
                        continue;
                    }

                    co.wait = Coroutine.WaitKind.While;
                    co.condition = w2.predicate;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.WaitKind.FixedStep;
                    co.resumeFrame = _runtime.Clock.fixedStepCount + 1;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.WaitKind.EndOfFrame;
                    co.resumeFrame = _runtime.Clock.frameCount;
                    return;
                case Coroutine other:
                    if (other.isDone)
                    {
                        continue;
                    }

                    co.wait = Coroutine.WaitKind.Routine;
                    co.awaited = other;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as a plain yield would.
                    co.wait = Coroutine.WaitKind.NextFrame;
                    co.resumeFrame = _runtime.Clock.frameCount + 1;
                    return;
            }
        }
    }
}

/// <summary>A delayed (or repeating) call waiting in the scheduler; <see cref="Cancel"/> drops it.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, string? name, Action action, double due, float repeat)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Repeat = repeat;
    }

    /// <summary>True until the call has run for the last time, was cancelled or its owner was destroyed.</summary>
    public bool IsPending => !Cancelled;

    internal Component? Owner { get; }

    /// <summary>The method name of a by-name call; null for a delegate call.</summary>
    internal string? Name { get; }

    internal Action Action { get; }

    internal double Due { get; set; }

    internal float Repeat { get; }

    internal bool Cancelled { get; set; }

    /// <summary>Drops the call; it does not run again. Cancelling twice, or after the last run, does nothing.</summary>
    public void Cancel() => Cancelled = true;
}
