/*
 * Tests Rerun, which starts a kept routine again and reuses its objects only when the earlier run
 * has ended. Runner passes its two kept fields by reference, so Rerun can replace them when new
 * ones are needed. Each run writes its steps to a shared static list, and the tests compare that
 * list to pin down the order of the runs.
 */
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Timing;

/// <summary>A kept routine run again behaves as a new routine: its own order in the frame, its own waits, no reuse while it runs.</summary>
public sealed class RerunTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shared by the tests of this class, so each clears it before starting a routine.
    /// </summary>
    private static readonly List<string> Log = new();

    // Logs "name:0", waits a frame, logs "name:1" and ends; its start may start the runner again from inside.
    private sealed class TwoSteps(Runner runner) : RoutineSteps
    {
        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Log.Add(runner.gameObject.name + ":0");
                    Current = null;
                    return true;
                case 1:
                    Log.Add(runner.gameObject.name + ":1");
                    if (runner.restartInside)
                    {
                        // Cleared before the restart, or the new run would restart itself again at
                        // its own second step, without end.
                        runner.restartInside = false;
                        // This run has not returned yet and still counts as running, so Rerun must
                        // not reset the steps it is in.
                        runner.Go();
                    }

                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class Runner : Component
    {
        public Coroutine? last;
        public bool restartInside;
        private TwoSteps? _steps;

        public TwoSteps? Steps => _steps;

        /// <summary>
        /// The lambda is static and captures nothing; it gets the component as an argument and
        /// casts it back.
        /// </summary>
        public Coroutine Go() => Rerun(ref last, ref _steps, static r => new TwoSteps((Runner)r));
    }

    private static Runner Make(string name) => new GameObject(name).AddComponent<Runner>();

    [Fact]
    public void An_ended_routine_is_reused_and_resumes_after_routines_started_before_it()
    {
        Log.Clear();
        Runner a = Make("a"), b = Make("b");
        Coroutine first = a.Go();
        TwoSteps? steps = a.Steps;
        _host.Frames(2);
        Assert.True(first.isDone);

        b.Go();
        // Started after b, so the reused routine must step behind b and not in its former place.
        Coroutine second = a.Go();
        _host.Frames(2);

        Assert.Same(first, second);
        Assert.Same(steps, a.Steps);
        Assert.Equal(["a:0", "a:1", "b:0", "a:0", "b:1", "a:1"], Log);
    }

    [Fact]
    public void A_running_routine_or_one_restarted_from_its_own_steps_gets_new_ones()
    {
        Log.Clear();
        Runner a = Make("a");
        Coroutine first = a.Go();
        Coroutine whileRunning = a.Go();
        Assert.NotSame(first, whileRunning);

        a.restartInside = true;
        Coroutine beforeInside = a.last!;
        _host.Frames(2);
        Assert.NotSame(beforeInside, a.last);
        // The run started from inside still has its second step ahead, which gives the last "a:1".
        Assert.False(a.last!.isDone);
        _host.Frames(2);
        Assert.True(a.last.isDone);
        Assert.Equal(["a:0", "a:0", "a:1", "a:0", "a:1", "a:1"], Log);
    }
}
