/*
 * Pins down how the event bus delivers to listeners, removes them and copes when one throws. xUnit
 * builds a new instance of the class for each test, so a test starts with its own host, bus and
 * empty call list, and Dispose ends the host. The tests register delegates, often methods of the
 * nested Listener, that append to the shared list; they then trigger a kind and compare the list
 * with the expected order. The host has to exist before the bus component is made, which holds
 * because field initialisers run before the constructor body.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Core;

public sealed class EventManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly EventManager _bus;
    private readonly List<string> _calls = new();

    public EventManagerTests() => _bus = new GameObject("Bus").AddComponent<EventManager>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Kinds_are_numbered_0_to_53_without_gaps()
    {
        // Sorting and comparing with the whole run 0 to 53 catches a gap, a number used twice and
        // a member added without changing this test.
        int[] values = Enum.GetValues<EventKind>().Select(k => (int)k).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 54), values);
    }

    [Fact]
    public void Triggering_or_removing_for_a_kind_without_listeners_does_nothing_and_adds_no_entry()
    {
        _bus.TriggerEvent(EventKind.SKINS_CHANGED);
        // This listener was never registered, so the removal has no entry to work on; the empty
        // dictionary below shows that neither call creates one on the way.
        _bus.StopListening(EventKind.LEVEL_UP, new Listener("a", _calls).Call);

        Assert.Empty(_bus.eventDictionary);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_an_emptied_entry_stays()
    {
        var c1 = new Listener("c1", _calls);
        var c2 = new Listener("c2", _calls);
        _bus.StartListening(EventKind.LEVEL_UP, c1.Call);
        _bus.StartListening(EventKind.LEVEL_UP, c2.Call);

        _bus.TriggerEvent(EventKind.LEVEL_UP);
        _bus.StopListening(EventKind.LEVEL_UP, c1.Call);
        _bus.TriggerEvent(EventKind.LEVEL_UP);
        _bus.StopListening(EventKind.LEVEL_UP, c2.Call);

        // The first trigger reaches c1 and c2, the second only c2, because c1 was removed in
        // between.
        Assert.Equal(["c1", "c2", "c2"], _calls);
        Assert.True(_bus.eventDictionary.ContainsKey(EventKind.LEVEL_UP));
        // Taking the last listener away leaves the key with a count of zero, so the presence of a
        // key does not mean that anyone is listening.
        Assert.Equal(0, _bus.eventDictionary[EventKind.LEVEL_UP].Count);
    }

    [Fact]
    public void Removal_matches_target_and_method_not_the_delegate_object()
    {
        var a = new Listener("a", _calls);
        var twin = new Listener("twin", _calls);
        Action registered = a.Call;
        _bus.StartListening(EventKind.LEVEL_UP, registered);
        _bus.StartListening(EventKind.LEVEL_UP, a.Other);
        _bus.StartListening(EventKind.LEVEL_UP, twin.Call);

        // A fresh delegate to the same pair removes it; same method on another target, or another method, does not.
        Action fresh = a.Call;
        // Converting a.Call twice gives two delegate objects, so the removal that follows cannot
        // succeed by reference and must compare target and method.
        Assert.NotSame(registered, fresh);
        _bus.StopListening(EventKind.LEVEL_UP, fresh);
        _bus.TriggerEvent(EventKind.LEVEL_UP);

        Assert.Equal(["a.other", "twin"], _calls);
    }

    [Fact]
    public void A_pair_registered_twice_runs_twice_and_one_removal_removes_both()
    {
        var a = new Listener("a", _calls);
        _bus.StartListening(EventKind.UPGRADE_SPEED, a.Call);
        _bus.StartListening(EventKind.UPGRADE_SPEED, a.Call);

        _bus.TriggerEvent(EventKind.UPGRADE_SPEED);
        // One call drops both registrations, so the second trigger adds nothing and the list stays
        // at two entries. Code that registers twice cannot count on removing one at a time.
        _bus.StopListening(EventKind.UPGRADE_SPEED, a.Call);
        _bus.TriggerEvent(EventKind.UPGRADE_SPEED);

        Assert.Equal(["a", "a"], _calls);
    }

    [Fact]
    public void Changes_during_a_delivery_take_effect_from_the_next_trigger()
    {
        var second = new Listener("second", _calls);
        var late = new Listener("late", _calls);
        _bus.StartListening(EventKind.LEVEL_UP, () =>
        {
            _calls.Add("first");
            // The second listener is removed before its turn in this delivery, yet it is still
            // called, because the running delivery keeps the listeners it began with.
            _bus.StopListening(EventKind.LEVEL_UP, second.Call);
            _bus.StartListening(EventKind.LEVEL_UP, late.Call);
        });
        _bus.StartListening(EventKind.LEVEL_UP, second.Call);

        _bus.TriggerEvent(EventKind.LEVEL_UP);
        Assert.Equal(["first", "second"], _calls);

        _calls.Clear();
        // During this delivery the first listener registers late once more, but late still shows
        // up once, since that extra registration counts only from a third trigger.
        _bus.TriggerEvent(EventKind.LEVEL_UP);
        Assert.Equal(["first", "late"], _calls);
    }

    [Fact]
    public void A_listener_may_trigger_other_kinds_and_its_own_which_are_delivered_at_once()
    {
        int depth = 0;
        _bus.StartListening(EventKind.CLOSE_LEVEL_UP, () => _calls.Add("close"));
        _bus.StartListening(EventKind.SHOW_COIN_SPLASH, () =>
        {
            _calls.Add("splash");
            // Only the outermost splash sees depth 0 and triggers its own kind again; the nested
            // one sees 1 and stops. Without this guard the listener would call itself without end.
            if (depth++ == 0)
            {
                _bus.TriggerEvent(EventKind.SHOW_COIN_SPLASH);
            }
        });
        _bus.StartListening(EventKind.LEVEL_UP_REWARD_TRIPLED, () =>
        {
            _bus.TriggerEvent(EventKind.SHOW_COIN_SPLASH);
            _calls.Add("between");
            _bus.TriggerEvent(EventKind.CLOSE_LEVEL_UP);
        });
        _bus.StartListening(EventKind.LEVEL_UP_REWARD_TRIPLED, () => _calls.Add("after"));

        _bus.TriggerEvent(EventKind.LEVEL_UP_REWARD_TRIPLED);

        // Nested triggers run to their end before the caller goes on: both splashes come before
        // "between", and "close" comes before the second listener of the outer kind writes
        // "after".
        Assert.Equal(["splash", "splash", "between", "close", "after"], _calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        var coins = new Listener("coins", _calls);
        var save = new Listener("save", _calls);
        var broken = new Listener("broken", _calls);
        _bus.StartListening(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, coins.Call);
        _bus.StartListening(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, broken.Throw);
        _bus.StartListening(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, save.Call);
        var errors = new List<string>();
        Application.logMessageReceived += (type, message) =>
        {
            if (type == LogType.Error)
            {
                errors.Add(message);
            }
        };

        _bus.TriggerEvent(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
        // The second trigger shows that a listener that threw stays registered: it runs again and
        // logs a second error.
        _bus.TriggerEvent(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);

        Assert.Equal(["coins", "broken", "save", "coins", "broken", "save"], _calls);
        Assert.Equal(2, errors.Count);
        // The log entry has to name the event kind, the listener's type and method, and the
        // exception's text, so that a failure can be traced to its source.
        Assert.Contains("PLAYER_SOFT_CURRENCY_UPDATED", errors[0], StringComparison.Ordinal);
        Assert.Contains("Listener.Throw", errors[0], StringComparison.Ordinal);
        Assert.Contains("screen broke", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Under_rethrow_the_delivery_finishes_before_the_first_failure_surfaces()
    {
        // This host rethrows component exceptions, and the bus made next is the one under test in
        // place of the field. The using disposes it before the class disposes its own host.
        using var strict = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true });
        EventManager bus = new GameObject("Bus").AddComponent<EventManager>();
        var broken = new Listener("broken", _calls);
        var after = new Listener("after", _calls);
        bus.StartListening(EventKind.LEVEL_UP, broken.Throw);
        bus.StartListening(EventKind.LEVEL_UP, after.Call);

        // Assert.Throws accepts the exact type only, so the listener's own exception must come out
        // unwrapped, not inside an aggregate.
        var e = Assert.Throws<InvalidOperationException>(() => bus.TriggerEvent(EventKind.LEVEL_UP));

        Assert.Equal("screen broke", e.Message);
        Assert.Equal(["broken", "after"], _calls);
    }

    [Fact]
    public void A_second_bus_leaves_the_first_in_place_and_disappears()
    {
        var a = new Listener("a", _calls);
        _bus.StartListening(EventKind.LEVEL_UP, a.Call);
        _host.Runtime.Scenes.Register("Next", 1, static _ => new GameObject("Bus copy").AddComponent<EventManager>());

        _host.Runtime.Scenes.LoadNow("Next");
        // A frame is run before counting, so a removal that waits for the end of the frame has
        // been carried out.
        _host.Frame();
        EventManager.Instance.TriggerEvent(EventKind.LEVEL_UP);

        Assert.Same(_bus, EventManager.Instance);
        Assert.False(_bus.destroyed);
        // Inactive objects are searched too, so a copy that was merely switched off would still be
        // counted and fail the test.
        Assert.Single(EngineObject.FindObjectsOfType<EventManager>(includeInactive: true));
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void A_new_runtime_starts_without_a_bus()
    {
        using var next = new TestHost();

        // The constructor already made a bus on the first host, so this shows that the static
        // Instance does not carry over to a new runtime.
        Assert.False(EventManager.Instance.IsAlive());
    }

    /// <summary>
    /// Writes its name into the list it is given. Two instances differ in target, and Call and
    /// Other differ in method, which the removal test needs. The log test expects the text
    /// "Listener.Throw", so renaming the class or that method breaks it.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void Call() => calls.Add(name);

        public void Other() => calls.Add(name + ".other");

        public void Throw()
        {
            // The name is recorded before the throw, so the call order shows that the failing
            // listener did run.
            calls.Add(name);
            throw new InvalidOperationException("screen broke");
        }
    }
}
