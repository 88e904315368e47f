/*
 * Steps a TestHost frame by frame and compares tweened values, callback counts and the number of
 * active tweens after chosen amounts of time. Most tests tween the _value field through ValueTo;
 * the others use locals or the Spawner component when they need a second value or a particular
 * moment of creation. Tweens is called statically and works on the current runtime, so the host
 * field has to exist before a test makes a tween. Linear easing keeps the expected numbers simple:
 * value moves in proportion to time.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Tweening;

/// <summary>When tweens advance, where they start from and where they end.</summary>
public sealed class TweenTimingTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so a linear one-second tween from 0 to 1 stands at
    /// 0.25, 0.5, 0.75 and 1 after successive frames.
    /// </summary>
    private readonly TestHost _host = new(frameSeconds: 0.25f);
    private float _value;

    public void Dispose() => _host.Dispose();

    private Tween ValueTo(float end, float duration) =>
        Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>Creates a tween from Update or LateUpdate of its first frame.</summary>
    private sealed class Spawner : Component
    {
        public bool inLateUpdate;
        public float value;
        public Tween? tween;

        protected internal override void Update()
        {
            if (!inLateUpdate)
            {
                Spawn();
            }
        }

        protected internal override void LateUpdate()
        {
            if (inLateUpdate)
            {
                Spawn();
            }
        }

        /// <summary>
        /// Both hooks run again in later frames; ??= keeps the first tween, so the test follows a
        /// single one.
        /// </summary>
        private void Spawn() => tween ??= Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Update runs before the tween phase, so that tween gains 0.25 in its first frame. LateUpdate
    /// runs after it, so that one is still at 0. The second frame adds 0.25 to both, giving 0.5 and
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0f)]
    public void A_tween_made_before_the_tween_phase_advances_in_that_frame_and_one_made_after_it_waits(bool inLateUpdate, float afterFirstFrame)
    {
        Spawner s = new GameObject("spawner").AddComponent<Spawner>();
        // Set after AddComponent but before the first Frame, which is when the hooks read it.
        s.inLateUpdate = inLateUpdate;

        _host.Frame();
        Assert.NotNull(s.tween);
        Assert.Equal(afterFirstFrame, s.value, 5);
        _host.Frame();
        Assert.Equal(afterFirstFrame + 0.25f, s.value, 5);
    }

    [Fact]
    public void A_tween_made_in_a_tween_callback_first_advances_next_frame()
    {
        float second = 0f;
        Tween? follower = null;
        // This tween lasts one frame, so its callback adds the follower while the tween phase is
        // running. The follower must not join that same pass: it reads 0 after the first frame and
        // 0.25 after the second.
        ValueTo(1f, 0.25f).OnComplete(() =>
            follower = Tweens.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear));

        _host.Frame();
        Assert.NotNull(follower);
        Assert.Equal(0f, second);
        _host.Frame();
        Assert.Equal(0.25f, second, 5);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_its_first_update_with_its_callbacks_in_order()
    {
        var log = new List<string>();
        _value = 3f;
        ValueTo(7f, 0f)
            .OnUpdate(() => log.Add("update " + _value))
            .OnComplete(() => log.Add("complete " + _value))
            .OnKill(() => log.Add("kill"));
        // Zero length does not mean completion at creation: the tween stays active until a frame
        // runs, which leaves time to attach the callbacks.
        Assert.Equal(1, Tweens.ActiveCount);

        _host.Frame();
        // Both texts show 7, so the end value is written before OnUpdate and OnComplete are
        // called.
        Assert.Equal(new[] { "update 7", "complete 7", "kill" }, log);
        Assert.Equal(0, Tweens.ActiveCount);
        _host.Frames(3);
        Assert.Equal(3, log.Count);
    }

    [Theory]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBack)]
    public void End_values_are_exact_whatever_the_frame_rhythm(Ease ease)
    {
        // 0.77 s is 46.2 frames at this rate, so the last step overshoots the end and must be cut
        // back to it.
        _host.FrameSeconds = 1f / 60f;
        Transform t = new GameObject("t").transform;
        // Picked so that start + (end - start) * 1 misses the end by a rounding step on every axis.
        t.position = new Vector3(10.550984f, 13.430604f, -10.849511f);
        var end = new Vector3(-9.797239f, -2.689317f, 17.810827f);
        int completions = 0;
        t.DOMove(end, 0.77f).SetEase(ease).OnComplete(() => completions++);

        _host.Seconds(1f);
        // Compared without a tolerance, so a value that is merely close to the end fails.
        Assert.Equal(end, t.position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_is_over_not_at_creation()
    {
        _value = 0f;
        ValueTo(10f, 1f).SetDelay(0.5f);
        _host.Frame();
        _value = 6f; // something else moved it while the tween was waiting
        _host.Frame(); // delay over: starts from 6
        _host.Frame(); // 0.25 s in
        // A quarter of the way from 6 to 10 is 7. A start read at creation would give 2.5. The two
        // frames of delay add nothing to the tween's own time.
        Assert.Equal(7f, _value, 4);
    }

    [Fact]
    public void Game_time_sequence_runs_three_times_faster_than_a_real_time_tween_under_time_scale_3()
    {
        Time.speed.Set("test", 3f);
        float game = 0f;
        float real = 0f;
        bool gameDone = false;
        Tweens.Sequence()
            .Append(Tweens.To(() => game, v => game = v, 3f, 3f).SetEase(Ease.Linear))
            .AppendCallback(() => gameDone = true);
        // SetUpdate(true) puts this tween on real time, so the speed of 3 does not touch it.
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);

        _host.Seconds(0.5f);
        // Half a real second is 1.5 game seconds at speed 3, and the sequence moves one unit per
        // game second.
        Assert.Equal(1.5f, game, 4);
        Assert.Equal(0.5f, real, 4);

        _host.Seconds(0.5f);
        Assert.True(gameDone);
        Assert.Equal(3f, game);
        Assert.Equal(1f, real);

        // Paused game time stops the game tween but not the real-time one.
        Time.speed.Set("test", 0f);
        Tween g = ValueTo(1f, 1f);
        float r2 = 0f;
        Tweens.To(() => r2, v => r2 = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _value = 0f;
        _host.Seconds(0.5f);
        Assert.Equal(0f, _value);
        Assert.Equal(0.5f, r2, 4);
        Assert.True(g.IsActive());
    }

    /// <summary>
    /// The fraction of the current loop gives the value. Yoyo at 1.25 s is a quarter into the way
    /// back, so 1 - 0.25 = 0.75; at 2.25 s it goes forward again and reads 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 0.5f)]
    [InlineData(LoopType.Restart, 2.75f, 0.75f)]
    [InlineData(LoopType.Yoyo, 0.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    public void Loops_restart_or_swing_back(LoopType type, float seconds, float expected)
    {
        _value = 0f;
        ValueTo(1f, 1f).SetLoops(3, type);
        _host.GameSeconds(seconds);
        Assert.Equal(expected, _value, 4);
    }

    /// <summary>
    /// With Yoyo an odd number of loops ends at the end value and an even number back at the start.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    public void Finite_loops_end_exactly_and_complete_once(LoopType type, int loops, float final)
    {
        _value = 0f;
        int completions = 0;
        ValueTo(1f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        // Runs one second past the last loop, so a second completion or a late change of the value
        // would show.
        _host.GameSeconds(loops + 1f);
        Assert.Equal(final, _value);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed()
    {
        int completions = 0;
        Tween t = ValueTo(1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // Sixty seconds hold 120 loops of half a second, and the end of a loop must not count as
        // completion.
        _host.GameSeconds(60f);
        Assert.True(t.IsActive());
        Assert.Equal(0, completions);
        Assert.Equal(float.PositiveInfinity, t.Duration());
        Assert.Equal(0.5f, t.Duration(includeLoops: false));

        // Completing by hand still calls OnComplete once, although the tween has no end of its
        // own.
        t.Kill(complete: true);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        _value = 0f;
        Tween t = ValueTo(1f, 1f);
        _host.Frame();
        t.Pause();
        Assert.False(t.IsPlaying());
        // Four frames are a full second, enough to finish the tween if the pause did not hold.
        _host.Frames(4);
        Assert.Equal(0.25f, _value, 5);
        t.Play();
        _host.Frame();
        Assert.Equal(0.5f, _value, 5);
        Assert.Equal(0.5f, t.Elapsed(), 5);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        float other = 0f;
        // Throws in the first frame, with the other tween halfway. That one must still get both of
        // its steps to reach 1, and the failed one must still leave the active list.
        ValueTo(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("broken screen"));
        Tweens.To(() => other, v => other = v, 1f, 0.5f).SetEase(Ease.Linear);
        _host.Frames(2);
        Assert.Equal(1f, _value);
        Assert.Equal(1f, other);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_new_runtime_starts_with_no_tweens()
    {
        Tween old = ValueTo(1f, 10f);
        Assert.Equal(1, Tweens.ActiveCount);

        // The first host is still alive here, but the static Tweens calls now answer for the new
        // runtime, so the old tween is neither counted nor advanced by its frames.
        using var next = new TestHost();
        Assert.Equal(0, Tweens.ActiveCount);
        next.Frames(10);
        Assert.Equal(0f, _value);
        Assert.Equal(0f, old.Elapsed());
    }
}
