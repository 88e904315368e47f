/*
 * Tests calls scheduled by delegate through Scheduler.Invoke, using a counter for the runs and the
 * returned ScheduledCall for the state. The host moves in frames of 0.1 s, and a call can only run
 * when a frame passes, so each test schedules first and then lets time go by.
 */
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Timing;

/// <summary>Delayed calls by delegate: on game time, repeating, cancelled through their handle, dropped with their owner.</summary>
public sealed class ScheduledCallTests : IDisposable
{
    private readonly TestHost _host = new(frameSeconds: 0.1f);

    public void Dispose() => _host.Dispose();

    private Scheduler Scheduler => _host.Runtime.Scheduler;

    /// <summary>
    /// The last value tells whether the call is still waiting: a one-off call is finished after its
    /// run, a repeating one stays pending.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, 1, false)] // a one-off call with no delay runs on the next frame, once
    [InlineData(0.5f, 0f, 0.45f, 0, true)] // not before its time
    [InlineData(0.5f, 0f, 2f, 1, false)]
    [InlineData(0.25f, 0.25f, 1.05f, 4, true)] // repeating: at 0.25, 0.5, 0.75 and 1.0 game seconds
    public void Runs_at_its_times_on_the_game_clock(float delay, float repeat, float seconds, int expected, bool pending)
    {
        int calls = 0;
        ScheduledCall call = Scheduler.Invoke(() => calls++, delay, repeat);

        _host.Seconds(seconds);

        Assert.Equal(expected, calls);
        Assert.Equal(pending, call.IsPending);
    }

    [Fact]
    public void A_cancelled_call_never_runs_again_and_a_second_cancel_does_nothing()
    {
        int calls = 0;
        ScheduledCall call = Scheduler.Invoke(() => calls++, 0.1f, 0.1f);
        _host.Seconds(0.35f);
        // The exact number doesn't matter; it only has to be above zero and stay the same after
        // the cancel.
        int before = calls;

        call.Cancel();
        call.Cancel();
        _host.Seconds(1f);

        Assert.True(before > 0);
        Assert.Equal(before, calls);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void A_call_owned_by_a_component_goes_with_it_and_a_by_name_cancel_leaves_it()
    {
        var owner = new GameObject("owner").AddComponent<Marker>();
        int calls = 0;
        ScheduledCall call = Scheduler.Invoke(() => calls++, 0.5f, owner: owner);

        // The name doesn't match this delegate call, so it stays scheduled, and IsInvoking without
        // a name still finds it.
        owner.CancelInvoke("Other");
        Assert.True(owner.IsInvoking());
        // Destroying the object takes its component along, and the call with it, before the 0.5 s
        // are over.
        EngineObject.Destroy(owner.gameObject);
        _host.Seconds(1f);

        Assert.Equal(0, calls);
        Assert.False(call.IsPending);
    }

    private sealed class Marker : Component;
}
