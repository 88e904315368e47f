namespace Wrenchwell.Engine;

/// <summary>
/// A store of reusable objects: <see cref="Take"/> hands out an idle one (or makes one when none is idle),
/// <see cref="GiveBack"/> returns it for the next taker. Meant for things made and dropped over and over while
/// the game runs (cars, figures, labels, effects), so that the steady game makes no garbage.
/// </summary>
/// <remarks>
/// The pool never destroys anything: what it keeps stays whatever the owner made it. The optional hooks run on
/// every take (<c>onTake</c>: show it, set it up) and every give-back (<c>onGiveBack</c>: hide it, clear it).
/// Giving back an item that is already idle is refused, so a double release cannot hand one object to two
/// takers. Not thread-safe; pools belong to one owner on the game thread.
/// </remarks>
public sealed class Pool<T>
    where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onTake;
    private readonly Action<T>? _onGiveBack;
    private readonly Stack<T> _idle;
    private readonly HashSet<T> _idleSet = new(ReferenceEqualityComparer.Instance);

    /// <param name="create">Makes a new item when none is idle.</param>
    /// <param name="onTake">Runs on every item handed out, new or reused.</param>
    /// <param name="onGiveBack">Runs on every item given back, before it waits for reuse.</param>
    /// <param name="capacity">Idle items the pool expects to hold, to size its store.</param>
    public Pool(Func<T> create, Action<T>? onTake = null, Action<T>? onGiveBack = null, int capacity = 8)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        _onTake = onTake;
        _onGiveBack = onGiveBack;
        _idle = new Stack<T>(Math.Max(0, capacity));
        _idleSet.EnsureCapacity(Math.Max(0, capacity));
    }

    /// <summary>Items handed out and not given back.</summary>
    public int InUse { get; private set; }

    /// <summary>Items waiting for reuse.</summary>
    public int Idle => _idle.Count;

    /// <summary>The items waiting for reuse, the next to be taken first (for inspection).</summary>
    public IReadOnlyCollection<T> IdleItems => _idle;

    /// <summary>Items the pool has made so far.</summary>
    public int Created { get; private set; }

    /// <summary>An idle item (the one given back last), or a new one when none is idle.</summary>
    public T Take()
    {
        T item;
        if (_idle.Count > 0)
        {
            item = _idle.Pop();
            _idleSet.Remove(item);
        }
        else
        {
            item = _create();
            Created++;
        }

        InUse++;
        _onTake?.Invoke(item);
        return item;
    }

    /// <summary>Returns <paramref name="item"/> for reuse; false (and nothing done) when it is already idle.</summary>
    public bool GiveBack(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_idleSet.Add(item))
        {
            return false;
        }

        _onGiveBack?.Invoke(item);
        _idle.Push(item);
        if (InUse > 0)
        {
            InUse--;
        }

        return true;
    }

    /// <summary>
    /// Makes items until <paramref name="count"/> are idle, so the first takes during play make nothing. The
    /// warm items go through <c>onGiveBack</c> as given-back ones do.
    /// </summary>
    public void WarmUp(int count)
    {
        while (_idle.Count < count)
        {
            T item = _create();
            Created++;
            _idleSet.Add(item);
            _onGiveBack?.Invoke(item);
            _idle.Push(item);
        }
    }
}
