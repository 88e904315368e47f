using System.Runtime.ExceptionServices;

namespace Wrenchwell.Engine;

/// <summary>
/// The listeners of a button's click. Listeners run in the order they were added; one that throws is logged and
/// the others still run. Adding or removing listeners during a click takes effect from the next click.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    /// <summary>The button this event belongs to, named in failure logs.</summary>
    internal Button? owner;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes every registration of this listener (same target and method).</summary>
    public void RemoveListener(Action listener)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
        {
            if (_listeners[i] == listener)
            {
                _listeners.RemoveAt(i);
                _snapshot = null;
            }
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    /// <summary>Runs every listener once, in order.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        Action[] run = _snapshot ??= _listeners.ToArray();
        bool rethrow = Runtime.HasCurrent && Runtime.Current.Options.RethrowComponentExceptions;
        ExceptionDispatchInfo? first = null;
        foreach (Action listener in run)
        {
            try
            {
                listener();
            }
            catch (Exception e) when (rethrow)
            {
                first ??= ExceptionDispatchInfo.Capture(e);
            }
            catch (Exception e)
            {
                string where = owner is null ? "a button" : $"button '{owner.gameObject.name}'";
                Debug.LogError($"Click listener {listener.Method.Name} of {where} failed: {e}");
            }
        }

        first?.Throw();
    }
}
