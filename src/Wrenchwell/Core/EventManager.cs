using System.Runtime.ExceptionServices;
using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// The game's publish/subscribe hub. Owners of game state announce what happened by kind and the screens,
/// effects and tutorials that care react, without either side holding a reference to the other. Delivery is
/// synchronous and may nest.
///
/// A listener that throws is logged (kind, listener type and method) and the delivery goes on with the
/// remaining listeners: one broken screen must not stop the coins, the level-up or the save that listen to
/// the same kind. Under <see cref="RuntimeOptions.RethrowComponentExceptions"/> the first failure is rethrown
/// once the delivery has finished, so tests still see it.
/// </summary>
public sealed class EventManager : Component
{
    private Dictionary<EventKind, EventList>? _eventDictionary;

    static EventManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live bus of the run; set when the first bus object is created.</summary>
    public static EventManager Instance { get; private set; } = null!;

    /// <summary>One entry per kind that has ever had a listener; entries stay once created, even when emptied.</summary>
    public IReadOnlyDictionary<EventKind, EventList> eventDictionary =>
        (IReadOnlyDictionary<EventKind, EventList>?)_eventDictionary ?? EmptyMap.Value;

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            // A copy from a scene loaded again: the first bus keeps every registration.
            return;
        }

        Instance = this;
        Init();
    }

    /// <summary>Triggers <paramref name="kind"/> on the run's bus; with no live bus (a scene without one) it does nothing.</summary>
    public static void Trigger(EventKind kind)
    {
        if (Instance.IsAlive())
        {
            Instance.TriggerEvent(kind);
        }
    }

    /// <summary>Creates the empty map if there is none yet; a second call leaves the existing map alone.</summary>
    public void Init() => _eventDictionary ??= new Dictionary<EventKind, EventList>();

    /// <summary>Appends <paramref name="callback"/> to the kind's list; the same pair may stand in it more than once.</summary>
    public void StartListening(EventKind kind, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Init();
        if (!_eventDictionary!.TryGetValue(kind, out EventList? list))
        {
            list = new EventList();
            _eventDictionary.Add(kind, list);
        }

        list.Add(callback);
    }

    /// <summary>
    /// Removes every registration with the same target and method as <paramref name="callback"/>. Callers build a
    /// fresh delegate for the removal, so delegates are matched by what they call, not by identity.
    /// </summary>
    public void StopListening(EventKind kind, Action callback)
    {
        if (callback is null || _eventDictionary is null || !_eventDictionary.TryGetValue(kind, out EventList? list))
        {
            return;
        }

        list.RemoveMatching(callback);
    }

    /// <summary>
    /// Calls the kind's listeners in registration order before returning. Listeners added or removed while the
    /// delivery runs take effect from the next trigger; triggers made by a listener are delivered at once.
    /// </summary>
    public void TriggerEvent(EventKind kind)
    {
        if (_eventDictionary is null || !_eventDictionary.TryGetValue(kind, out EventList? list))
        {
            return;
        }

        // The list replaces its array on every change, so this array is the list as it stood now.
        Action[] snapshot = list.Snapshot;
        ExceptionDispatchInfo? firstFailure = null;
        for (int i = 0; i < snapshot.Length; i++)
        {
            Action callback = snapshot[i];
            try
            {
                callback();
            }
            catch (Exception e)
            {
                if (RethrowFailures)
                {
                    firstFailure ??= ExceptionDispatchInfo.Capture(e);
                }
                else
                {
                    Debug.LogError($"EventManager: a listener of {kind} failed ({Describe(callback)}): {e}");
                }
            }
        }

        firstFailure?.Throw();
    }

    private static bool RethrowFailures => Runtime.HasCurrent && Runtime.Current.Options.RethrowComponentExceptions;

    private static string Describe(Action callback)
    {
        Type? type = callback.Target?.GetType() ?? callback.Method.DeclaringType;
        return $"{type?.Name ?? "?"}.{callback.Method.Name}";
    }

    private static class EmptyMap
    {
        public static readonly IReadOnlyDictionary<EventKind, EventList> Value = new Dictionary<EventKind, EventList>();
    }
}

/// <summary>
/// The listeners of one event kind, in registration order. Changes build a new array (registrations change
/// when screens are enabled or disabled, triggers happen every frame), so a delivery walks a stable array
/// without copying it.
/// </summary>
public sealed class EventList
{
    private Action[] _callbacks = Array.Empty<Action>();

    public int Count => _callbacks.Length;

    public Action this[int index] => _callbacks[index];

    internal Action[] Snapshot => _callbacks;

    /// <summary>True when a registration calls the same method on the same target as <paramref name="callback"/>.</summary>
    public bool Contains(Action callback)
    {
        foreach (Action a in _callbacks)
        {
            if (SameCall(a, callback))
            {
                return true;
            }
        }

        return false;
    }

    internal void Add(Action callback)
    {
        var next = new Action[_callbacks.Length + 1];
        Array.Copy(_callbacks, next, _callbacks.Length);
        next[^1] = callback;
        _callbacks = next;
    }

    internal void RemoveMatching(Action callback)
    {
        int keep = 0;
        foreach (Action a in _callbacks)
        {
            if (!SameCall(a, callback))
            {
                keep++;
            }
        }

        if (keep == _callbacks.Length)
        {
            return;
        }

        var next = keep == 0 ? Array.Empty<Action>() : new Action[keep];
        int j = 0;
        foreach (Action a in _callbacks)
        {
            if (!SameCall(a, callback))
            {
                next[j++] = a;
            }
        }

        _callbacks = next;
    }

    private static bool SameCall(Action a, Action b) => ReferenceEquals(a.Target, b.Target) && a.Method.Equals(b.Method);
}
