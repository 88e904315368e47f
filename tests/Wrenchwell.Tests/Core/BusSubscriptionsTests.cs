/*
 * Follows a small listening component through enable, disable, destroy and a late bus, and reads
 * what it heard from its list of calls. Awake registers the callbacks, and OnEnable and Start both
 * try to subscribe, so the tests cover a bus made before the component and one made after it.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Core;

/// <summary>A component lists its callbacks once; they are on the bus exactly while it is enabled.</summary>
public sealed class BusSubscriptionsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Listening : Component
    {
        /// <summary>
        /// Stays readable after the component is destroyed, since the test keeps its reference.
        /// </summary>
        public readonly List<string> Calls = [];
        public readonly BusSubscriptions Bus = new();

        /// <summary>
        /// The callbacks must be listed before OnEnable subscribes them.
        /// </summary>
        protected override void Awake() =>
            Bus.On(EventKind.LEVEL_UP, () => Calls.Add("level"))
               .On(EventKind.LOCATION_SWITCHED, () => Calls.Add("switch"));

        protected override void OnEnable() => Bus.Subscribe();

        protected override void OnDisable() => Bus.Unsubscribe();

        // As components do whose bus may be made after them.
        protected override void Start() => Bus.Subscribe();
    }

    /// <summary>
    /// One round adds "level" and then "switch" to a component that is listening.
    /// </summary>
    private static void Trigger()
    {
        EventManager.Instance.TriggerEvent(EventKind.LEVEL_UP);
        EventManager.Instance.TriggerEvent(EventKind.LOCATION_SWITCHED);
    }

    [Fact]
    public void Callbacks_are_heard_once_while_enabled_and_not_after_disable_or_destroy()
    {
        new GameObject("Bus").AddComponent<EventManager>();
        var go = new GameObject("Screen");
        Listening screen = go.AddComponent<Listening>();
        // This frame runs Start, and with it the second Subscribe.
        _host.Frame();

        // Four rounds follow: heard, missed while inactive, heard again, missed after destruction.
        // That leaves two pairs in the list.
        Trigger();
        go.SetActive(false);
        Trigger();
        go.SetActive(true);
        Trigger();
        EngineObject.Destroy(go);
        _host.Frame();
        Trigger();

        // Start subscribed a second time while already on the bus: still one call per trigger.
        Assert.Equal(["level", "switch", "level", "switch"], screen.Calls);
        Assert.Equal(0, EventManager.Instance.eventDictionary[EventKind.LEVEL_UP].Count);
    }

    [Fact]
    public void A_bus_made_after_the_component_is_joined_at_start()
    {
        var go = new GameObject("Screen");
        Listening screen = go.AddComponent<Listening>();
        // Without a bus, Subscribe in OnEnable must neither throw nor count as done, or Start
        // would have nothing left to do.
        Assert.False(screen.Bus.IsSubscribed);

        new GameObject("Bus").AddComponent<EventManager>();
        _host.Frame();
        Trigger();

        Assert.True(screen.Bus.IsSubscribed);
        Assert.Equal(["level", "switch"], screen.Calls);
    }
}
