namespace Wrenchwell.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Resumes right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of the current frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes once the condition holds (checked once a frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;

    public Func<bool> predicate { get; }
}

/// <summary>Resumes once the condition stops holding (checked once a frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;

    public Func<bool> predicate { get; }
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component? owner) => this.owner = owner;

    internal Component? owner { get; }

    // The routine and the routines it yielded, innermost last; most routines never nest, so the first needs no stack.
    internal RoutineStack stack;

    // True while the scheduler runs this routine's steps; a routine is only started again from outside them.
    internal bool advancing;

    /// <summary>A finished routine standing in the scheduler's list where a reused one was, so the order stays.</summary>
    internal static readonly Coroutine Finished = new(null) { isDone = true };

    /// <summary>True when this routine has ended and can be started again for <paramref name="owner"/>.</summary>
    internal bool ReusableBy(Component owner) => isDone && !advancing && this.owner == owner;

    internal void Rewind()
    {
        isDone = false;
        wait = WaitKind.NextFrame;
        resumeAt = 0d;
        resumeFrame = 0;
        condition = null;
        awaited = null;
        stack.Clear();
    }

    internal WaitKind wait;
    internal double resumeAt;
    internal long resumeFrame;
    internal Func<bool>? condition;
    internal Coroutine? awaited;

    public bool isDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Until,
        While,
        FixedStep,
        EndOfFrame,
        Routine,
    }
}

/// <summary>A routine's iterators, innermost on top; holds the first one without a stack.</summary>
internal struct RoutineStack
{
    private System.Collections.IEnumerator? _first;
    private Stack<System.Collections.IEnumerator>? _nested;

    public readonly int Count => _first is null ? 0 : 1 + (_nested?.Count ?? 0);

    public void Push(System.Collections.IEnumerator routine)
    {
        if (_first is null)
        {
            _first = routine;
        }
        else
        {
            (_nested ??= new Stack<System.Collections.IEnumerator>()).Push(routine);
        }
    }

    public readonly System.Collections.IEnumerator Peek() =>
        _nested is { Count: > 0 } ? _nested.Peek() : _first ?? throw new InvalidOperationException("The routine has nothing left to run.");

    public void Pop()
    {
        if (_nested is { Count: > 0 })
        {
            _nested.Pop();
        }
        else
        {
            _first = null;
        }
    }

    public void Clear()
    {
        _first = null;
        _nested?.Clear();
    }
}
