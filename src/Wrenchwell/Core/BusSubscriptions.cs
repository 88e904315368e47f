using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// A component's bus callbacks, listed once: <see cref="On"/> in <c>Awake</c> (the delegates are made there,
/// once), <see cref="Subscribe"/> from <c>OnEnable</c> and <see cref="Unsubscribe"/> from <c>OnDisable</c>.
/// Both do nothing while there is no live bus; a second <see cref="Subscribe"/> before <see cref="Unsubscribe"/> adds
/// nothing, so a component whose bus may come after it can also subscribe from <c>Start</c>.
/// </summary>
/// <example>
/// <code>
/// private readonly BusSubscriptions _bus = new();
/// protected override void Awake() => _bus.On(EventKind.LEVEL_UP, RenderLevel).On(EventKind.LOCATION_SWITCHED, Reload);
/// protected override void OnEnable() => _bus.Subscribe();
/// protected override void OnDisable() => _bus.Unsubscribe();
/// </code>
/// </example>
public sealed class BusSubscriptions
{
    private readonly List<(EventKind Kind, Action Callback)> _entries = [];
    private bool _subscribed;

    /// <summary>The listed callbacks, in the order they are added to the bus.</summary>
    public int Count => _entries.Count;

    /// <summary>Lists <paramref name="callback"/> for <paramref name="kind"/>; returns this list for the next one.</summary>
    public BusSubscriptions On(EventKind kind, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _entries.Add((kind, callback));
        return this;
    }

    /// <summary>True from a <see cref="Subscribe"/> that found a live bus until the next <see cref="Unsubscribe"/>.</summary>
    public bool IsSubscribed => _subscribed;

    /// <summary>Adds every listed callback to the live bus, in the order listed, unless they are on it already.</summary>
    public void Subscribe()
    {
        EventManager? bus = EventManager.Instance;
        if (_subscribed || !bus.IsAlive())
        {
            return;
        }

        _subscribed = true;

        foreach (var (kind, callback) in _entries)
        {
            bus.StartListening(kind, callback);
        }
    }

    /// <summary>Removes every listed callback from the live bus.</summary>
    public void Unsubscribe()
    {
        _subscribed = false;
        EventManager? bus = EventManager.Instance;
        if (!bus.IsAlive())
        {
            return;
        }

        foreach (var (kind, callback) in _entries)
        {
            bus.StopListening(kind, callback);
        }
    }
}
