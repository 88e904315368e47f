/*
 * Exercises Animator both as a plain store of parameters and triggers, with no controller, and as
 * a state machine driven by one. WorkerController builds the machine shared by most tests and
 * MakeAnimator attaches it to a new object. Tests set parameters or triggers, let the TestHost run
 * frames, and then read the current state, because transitions are taken during a frame while Play
 * acts at once. The host is created before any game object and disposed at the end of each test.
 */
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A worker's machine: idle, walking, carrying by "State", and a short "Pop" on the trigger "Start".</summary>
    private static AnimatorController WorkerController()
    {
        // The position in byState is the "State" value that selects the state: 0 Idle, 1 Walk, 2
        // Carry. Reordering the array changes what the tests' numbers mean.
        var c = new AnimatorController("Worker");
        string[] byState = { "Idle", "Walk", "Carry" };
        foreach (string name in byState)
        {
            AnimatorState state = c.AddState(name);
            for (int value = 0; value < byState.Length; value++)
            {
                // Each state gets transitions to the two others but none to itself. Walk, for
                // example, leaves for Idle on 0 and for Carry on 2, and stays put on 1.
                if (byState[value] != name)
                {
                    state.AddTransition(byState[value]).WhenInteger("State", value);
                }
            }
        }

        // Only Idle can take the trigger, and this transition is added after Idle's "State"
        // transitions. Tests below rely on both: a trigger set in Walk has to wait, and a changed
        // "State" wins over a trigger in the same frame.
        c.FindState("Idle")!.AddTransition("Pop").OnTrigger("Start");
        // Exit time is a fraction of the state's length, so 1 means the full 0.5 seconds at normal
        // speed. Pop ignores "State" and can only go back to Idle.
        c.AddState("Pop", length: 0.5f, loop: false).AddTransition("Idle").AfterExitTime(1f);
        return c;
    }

    private static Animator MakeAnimator(AnimatorController? controller)
    {
        Animator a = new GameObject("worker").AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    [Fact]
    public void Without_a_machine_parameters_and_triggers_are_stored_and_announced()
    {
        using var host = new TestHost();
        Animator a = MakeAnimator(null);
        var announced = new List<string>();
        a.triggerSet += (_, name) => announced.Add(name);
        // Moves the clock off zero, so that the later check of lastTriggerTime cannot pass on a
        // value that was never set.
        host.GameSeconds(2f);

        a.SetInteger("State", 2);
        a.SetBool("Open", true);
        a.SetFloat("Speed", 1.5f);
        a.SetTrigger("SlideIn");
        // Taken before the frames run, so the check proves that the time of the call is kept and
        // not the time of a later frame.
        float setAt = Time.time;
        host.Frames(3);

        Assert.Equal(2, a.GetInteger("State"));
        Assert.True(a.GetBool("Open"));
        Assert.Equal(1.5f, a.GetFloat("Speed"));
        Assert.Equal(0, a.GetInteger("Missing"));
        Assert.True(a.IsTriggerSet("SlideIn"));
        Assert.Equal(new[] { "SlideIn" }, announced);
        Assert.Equal("SlideIn", a.lastTrigger);
        Assert.Equal(setAt, a.lastTriggerTime);

        a.ResetTrigger("SlideIn");
        Assert.False(a.IsTriggerSet("SlideIn"));
        Assert.Equal(string.Empty, a.GetCurrentStateName());
        // With no machine there is no list of states to check against, so any name is accepted and
        // reported back.
        a.Play("Bounce");
        Assert.Equal("Bounce", a.GetCurrentStateName());
    }

    [Theory]
    [InlineData(0, "Idle")]
    [InlineData(1, "Walk")]
    [InlineData(2, "Carry")]
    public void The_State_parameter_selects_the_state_by_the_end_of_the_frame(int state, string expected)
    {
        using var host = new TestHost();
        Animator a = MakeAnimator(WorkerController());
        Assert.Equal("Idle", a.GetCurrentStateName());
        // Starts from a different value so that the Idle row needs a real transition: it goes to
        // Walk first and must come back. Without this step it would pass by never leaving the
        // initial state.
        a.SetInteger("State", state == 0 ? 1 : 0);
        host.Frame();

        a.SetInteger("State", state);
        host.Frame();
        Assert.Equal(expected, a.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_the_state_returns_after_its_length()
    {
        using var host = new TestHost(frameSeconds: 0.05f);
        Animator a = MakeAnimator(WorkerController());
        a.SetTrigger("Start");
        host.Frame();
        Assert.Equal("Pop", a.GetCurrentStateName());
        Assert.False(a.IsTriggerSet("Start"));

        // After 0.4 seconds more, Pop has run for at most 0.45 of its 0.5 seconds, counting the
        // frame that entered it. The next 0.15 bring it to at least 0.55, so neither check sits on
        // the boundary.
        host.GameSeconds(0.4f);
        Assert.Equal("Pop", a.GetCurrentStateName());
        host.GameSeconds(0.15f);
        Assert.Equal("Idle", a.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_no_transition_takes_stays_set_until_one_can()
    {
        using var host = new TestHost();
        Animator a = MakeAnimator(WorkerController());
        // Both are set before the first frame. Idle goes to Walk on "State", and Walk has no
        // transition for the trigger, so it stays pending.
        a.SetInteger("State", 1);
        a.SetTrigger("Start");
        host.Frames(5);
        Assert.Equal("Walk", a.GetCurrentStateName());
        Assert.True(a.IsTriggerSet("Start"));

        a.SetInteger("State", 0);
        // One transition is taken per frame: the first frame returns to Idle, and only the second
        // uses the waiting trigger to enter Pop.
        host.Frame();
        Assert.Equal("Idle", a.GetCurrentStateName());
        host.Frame();
        Assert.Equal("Pop", a.GetCurrentStateName());
    }

    /// <summary>
    /// Time in the state is seconds times speed, measured against 0.5: 0.45 * 1 is too short, 0.3 *
    /// 2 = 0.6 is enough, and at speed 0 the state does not end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45f, "Pop")]
    [InlineData(2f, 0.3f, "Idle")]
    [InlineData(0f, 5f, "Pop")]
    public void Speed_scales_how_soon_a_state_ends(float speed, float seconds, string expected)
    {
        using var host = new TestHost(frameSeconds: 0.05f);
        Animator a = MakeAnimator(WorkerController());
        a.speed = speed;
        a.Play("Pop");
        host.GameSeconds(seconds);
        Assert.Equal(expected, a.GetCurrentStateName());
    }

    [Fact]
    public void A_disabled_animator_holds_its_state_and_keeps_pending_triggers()
    {
        using var host = new TestHost();
        Animator a = MakeAnimator(WorkerController());
        a.enabled = false;
        a.SetTrigger("Start");
        host.Frames(3);
        Assert.Equal("Idle", a.GetCurrentStateName());

        a.enabled = true;
        host.Frame();
        Assert.Equal("Pop", a.GetCurrentStateName());
    }

    [Fact]
    public void Playing_an_unknown_state_is_logged_and_changes_nothing()
    {
        using var host = new TestHost();
        var log = new Services.LogCapture(host.Runtime);
        Animator a = MakeAnimator(WorkerController());
        a.Play("Carry");
        a.Play("Dance");
        // Checked without running a frame: "State" is still 0, so a frame would move Carry on to
        // Idle.
        Assert.Equal("Carry", a.GetCurrentStateName());
        Assert.Equal(1, log.Count(LogType.Warning, "no state 'Dance'"));
    }

    [Fact]
    public void A_copy_has_its_own_parameters_and_no_listeners_of_the_original()
    {
        using var host = new TestHost();
        Animator original = MakeAnimator(WorkerController());
        int heard = 0;
        original.triggerSet += (_, _) => heard++;
        // Set before copying, while the values set on the copy afterwards must not reach the
        // original.
        original.SetInteger("State", 1);

        Animator copy = EngineObject.Instantiate(original);
        copy.SetInteger("State", 2);
        copy.SetTrigger("Start");
        host.Frame();

        Assert.Equal(1, original.GetInteger("State"));
        Assert.False(original.IsTriggerSet("Start"));
        // The trigger was set on the copy, so a count above zero would mean that the listener had
        // been copied along.
        Assert.Equal(0, heard);
        Assert.Equal("Walk", original.GetCurrentStateName());
        // The copy had both "State" 2 and the trigger pending in Idle; the "State" transition
        // comes first, hence Carry and not Pop.
        Assert.Equal("Carry", copy.GetCurrentStateName());
    }
}
