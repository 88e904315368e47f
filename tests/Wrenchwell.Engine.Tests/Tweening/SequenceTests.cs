/*
 * Verifies where steps land on a sequence's timeline and that playback honours those positions for
 * small frames, one huge frame, nesting and loops. Most tests build a sequence, advance the host
 * and then compare either end positions or a log of timed entries. The Step and Mark helpers write
 * that log, stamping Time.time of the frame in which something fired, not the exact timeline
 * position. The host runs 0.25 s frames unless a test changes that.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Tweening;

/// <summary>Placement of steps on a sequence's timeline and the order they play in.</summary>
public sealed class SequenceTests : IDisposable
{
    private readonly TestHost _host = new(frameSeconds: 0.25f);
    private readonly List<string> _log = new();
    private readonly Dictionary<string, float> _values = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A linear 0→1 float tween that logs when it starts and completes.</summary>
    private Tween Step(string name, float duration)
    {
        // The name is the key for both the value and the log entries, so names within one test
        // must be distinct. Setting 0 first also gives the getter an entry to read.
        _values[name] = 0f;
        bool started = false;
        return Tweens.To(() => _values[name], v => _values[name] = v, 1f, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                if (!started)
                {
                    started = true;
                    _log.Add(FormattableString.Invariant($"{name} start@{Time.time:0.##}"));
                }
            })
            .OnComplete(() => _log.Add(FormattableString.Invariant($"{name} end@{Time.time:0.##}")));
    }

    /// <summary>
    /// Returns a callback that reads the clock when it fires, not when the sequence is built.
    /// Invariant formatting keeps the decimal point the same in any culture.
    /// </summary>
    private Action Mark(string name) => () => _log.Add(FormattableString.Invariant($"{name}@{Time.time:0.##}"));

    [Fact]
    public void Append_join_insert_interval_and_callbacks_land_where_placed()
    {
        // Append works from the current end of the timeline, and Join shares the start of the last
        // appended step. The inserted c ends at 1.25, before the end at 1.5, so it does not push d
        // back, and e joins d rather than c.
        Sequence s = Tweens.Sequence()
            .Append(Step("a", 1f))             // 0 – 1
            .Join(Step("b", 0.5f))             // 0 – 0.5
            .AppendInterval(0.5f)              // 1 – 1.5
            .AppendCallback(Mark("cb"))        // 1.5
            .Insert(0.25f, Step("c", 1f))      // 0.25 – 1.25
            .Append(Step("d", 1f))             // 1.5 – 2.5
            .Join(Step("e", 0.5f))             // 1.5 – 2
            .InsertCallback(2.25f, Mark("late"))
            .OnComplete(Mark("done"));
        Assert.Equal(2.5f, s.Duration());

        _host.GameSeconds(1f);
        // At 1 s, c has run 1 - 0.25 = 0.75 of its single second.
        Assert.Equal(0.75f, _values["c"], 5);
        _host.GameSeconds(2f);

        Assert.Equal(
            new[]
            {
                "a start@0.25", "b start@0.25", "c start@0.25", "b end@0.5", "a end@1", "c end@1.25",
                "cb@1.5", "d start@1.5", "e start@1.5", "e end@2", "late@2.25", "d end@2.5", "done@2.5",
            },
            _log);
        Assert.All(_values.Values, v => Assert.Equal(1f, v));
    }

    [Fact]
    public void A_callback_fires_once_in_the_frame_that_crosses_its_time()
    {
        // Frames of 0.2 s never land on 1.5, so the callback must fire on crossing: seven frames
        // reach 1.4 s and the eighth reaches 1.6 s.
        _host.FrameSeconds = 0.2f;
        int calls = 0;
        int frameOfCall = -1;
        Tweens.Sequence()
            .AppendInterval(1.5f)
            .AppendCallback(() =>
            {
                calls++;
                frameOfCall = Time.frameCount;
            })
            .AppendInterval(1f);

        int start = Time.frameCount;
        _host.Frames(7); // 1.4 s
        Assert.Equal(0, calls);
        _host.Frame(); // 1.6 s
        Assert.Equal(1, calls);
        // The counter moves on after a frame, so the first frame runs under the number start and
        // the eighth under start + 7.
        Assert.Equal(start + 7, frameOfCall);
        _host.Frames(20);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void One_huge_frame_plays_every_step_in_order_to_exact_end_values()
    {
        // Raises the cap on frame length, which would otherwise cut the 50 s step short.
        _host.Runtime.Clock.maximumDeltaTime = 100f;
        Transform t = new GameObject("car").transform;
        // 4.1 and -7.3 have no exact float form, so the == checks in the callbacks only hold if
        // each move assigns its end value exactly.
        var b = new Vector3(4.1f, 0f, 0f);
        var c = new Vector3(4.1f, 0f, -7.3f);
        Sequence s = Tweens.Sequence()
            .Append(t.DOMove(b, 1f))
            .AppendCallback(() => _log.Add("at b " + (t.position == b)))
            .Append(t.DOMove(c, 1f))
            .InsertCallback(1.5f, Mark("mid"))
            .AppendCallback(() => _log.Add("at c " + (t.position == c)))
            .OnComplete(Mark("done"));

        _host.Runtime.Step(50f);
        // Entries follow timeline position (1, 1.5, 2), not the order of the calls that added
        // them. They share the stamp 50 because one frame plays them all.
        Assert.Equal(new[] { "at b True", "mid@50", "at c True", "done@50" }, _log);
        Assert.Equal(c, t.position);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Each_move_of_a_chain_starts_where_the_previous_one_ended()
    {
        Transform t = new GameObject("worker").transform;
        Tweens.Sequence()
            .Append(t.DOMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear))
            .Append(t.DOMove(new Vector3(10f, 0f, 10f), 1f).SetEase(Ease.Linear));

        _host.GameSeconds(1.5f);
        // Half way from (10,0,0), not from the origin the object had when the sequence was built.
        Assert.Equal(10f, t.position.X, 4);
        Assert.Equal(5f, t.position.Z, 4);
    }

    [Fact]
    public void Prepend_and_prepend_interval_push_the_other_steps_later()
    {
        // Each prepend shifts what is already there. The interval moves a to 0.5 – 1.5, then p
        // moves it again to 0.75 – 1.75, with cb following at 1.75.
        Sequence s = Tweens.Sequence()
            .Append(Step("a", 1f))
            .AppendCallback(Mark("cb"))
            .PrependInterval(0.5f)
            .Prepend(Step("p", 0.25f));
        Assert.Equal(1.75f, s.Duration());

        _host.GameSeconds(2f);
        Assert.Equal(new[] { "p start@0.25", "p end@0.25", "a start@0.75", "a end@1.75", "cb@1.75" }, _log);
    }

    [Fact]
    public void Nested_sequences_delays_and_loops_of_steps_take_their_full_length()
    {
        // The delay counts towards the length: 0.5 + 0.25 + 0.5 = 1.25. The looped step in the
        // outer sequence takes 2 · 0.5 = 1, which puts the inner one at 1 – 2.25.
        Sequence inner = Tweens.Sequence()
            .Append(Step("i1", 0.5f))
            .AppendCallback(Mark("inner"))
            .Append(Step("i2", 0.5f).SetDelay(0.25f));
        Sequence outer = Tweens.Sequence()
            .Append(Step("a", 0.5f).SetLoops(2))
            .Append(inner)
            .AppendCallback(Mark("outer"));
        Assert.Equal(1f + 1.25f, outer.Duration());
        // Steps and nested sequences are driven by the sequence that holds them, so only the
        // outermost counts as active.
        Assert.Equal(1, Tweens.ActiveCount);

        _host.GameSeconds(3f);
        Assert.Equal(
            new[] { "a start@0.25", "a end@1", "i1 start@1", "i1 end@1.5", "inner@1.5", "i2 start@1.75", "i2 end@2.25", "outer@2.25" },
            _log);
    }

    [Fact]
    public void Restart_loops_replay_steps_from_their_start_values_and_callbacks_each_loop()
    {
        Transform t = new GameObject("bob").transform;
        int calls = 0;
        int starts = 0;
        int completions = 0;
        // One loop lasts 2 s. At 2.5 s the second loop is 0.5 s in, so the callback at 0 has fired
        // at 0 and 2 s, and the one at 0.5 has fired at 0.5 and 2.5 s.
        Tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(t.DOMoveY(2f, 1f).SetEase(Ease.Linear))
            .Append(t.DOMoveX(3f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => calls++)
            .SetLoops(3)
            .OnComplete(() => completions++);

        _host.GameSeconds(2.5f); // half way up in loop 2: x back at its start
        Assert.Equal(1f, t.position.Y, 4);
        Assert.Equal(0f, t.position.X, 4);
        Assert.Equal(2, calls);
        Assert.Equal(2, starts);

        // Brings the total to 6.5 s, past the 6 s of three loops, so OnComplete must have fired
        // once and not once per loop.
        _host.GameSeconds(4f);
        Assert.Equal(new Vector3(3f, 2f, 0f), t.position);
        Assert.Equal(3, calls);
        Assert.Equal(3, starts);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Yoyo_sequence_swings_back_through_its_steps()
    {
        Transform t = new GameObject("door").transform;
        Tweens.Sequence()
            .Append(t.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(t.DOMoveZ(1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The way back mirrors the playhead: 3.5 s in, it stands at 4 - 3.5 = 0.5, inside the X
        // step and before the Z step.
        _host.GameSeconds(3.5f); // backward half: z already back, x half way back
        Assert.Equal(0f, t.position.Z, 4);
        Assert.Equal(0.5f, t.position.X, 4);
        _host.GameSeconds(1f);
        Assert.Equal(Vector3.Zero, t.position);
    }

    [Fact]
    public void Steps_cannot_be_added_once_a_sequence_plays_or_twice()
    {
        Tween shared = Step("a", 1f);
        Sequence s = Tweens.Sequence().Append(shared);
        // The step already belongs to the first sequence, so this Append is ignored and only b
        // counts towards the length of 1.
        Sequence other = Tweens.Sequence().Append(shared).Append(Step("b", 1f));
        Assert.Equal(1f, s.Duration());
        Assert.Equal(1f, other.Duration());

        _host.Frame();
        // Once playing, the sequence refuses new steps. The refused tween must not run on its own
        // either, which the log check at the end covers: neither its start nor the callback may
        // appear.
        s.Append(Step("late", 5f)).AppendCallback(Mark("late"));
        Assert.Equal(1f, s.Duration());
        _host.GameSeconds(2f);
        Assert.DoesNotContain(_log, l => l.StartsWith("late", StringComparison.Ordinal));
    }
}
