/*
 * Checks what a kill does to values, callbacks and the active count, with and without completing
 * first. Tests build tweens against the runtime owned by the TestHost, advance it in 0.25 s
 * frames, kill, and then usually run on to prove nothing moves or fires afterwards. Callback order
 * is compared through a shared string log. xUnit creates a new instance per test, so the host and
 * log start fresh, and Dispose releases the host.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Tweening;

/// <summary>Stopping tweens by tag, by target, by destruction and from inside their own callbacks.</summary>
public sealed class KillTests : IDisposable
{
    private readonly TestHost _host = new(frameSeconds: 0.25f);
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A tagged two-step sequence moving one object, with every callback logged.</summary>
    private (Sequence seq, Transform t) TaggedSequence(string tag)
    {
        // The object's name doubles as the sequence's id. The id is set on the sequence and not on
        // its steps, so killing by tag has to find the sequence itself.
        Transform t = new GameObject(tag).transform;
        Sequence s = Tweens.Sequence()
            .Append(t.DOMoveX(4f, 1f).SetEase(Ease.Linear).OnKill(() => _log.Add("step kill")))
            .AppendCallback(() => _log.Add("callback"))
            .Append(t.DOMoveZ(2f, 1f).SetEase(Ease.Linear))
            .SetId(tag)
            .OnComplete(() => _log.Add("complete " + t.position.X + "," + t.position.Z))
            .OnKill(() => _log.Add("kill"));
        return (s, t);
    }

    /// <summary>
    /// The kill lands at 0.5 s, half way through the first step, so x is 4 · 0.5 = 2 and z has not
    /// started. With complete the rest is played out first: the callback fires and OnComplete
    /// already sees 4,2. Without it the values stay put and only the kill callbacks run. In both
    /// cases the step's OnKill comes before the sequence's.
    /// </summary>
    [Theory]
    [InlineData(true, 4f, 2f, new[] { "callback", "complete 4,2", "step kill", "kill" })]
    [InlineData(false, 2f, 0f, new[] { "step kill", "kill" })]
    public void Killing_by_tag_completes_or_stops_where_it_is(bool complete, float x, float z, string[] expected)
    {
        (Sequence s, Transform t) = TaggedSequence("slide");
        float untouched = 0f;
        // A second tween under another id shows that the kill is selective. It needs 2 s and gets
        // 2.5 s in total, so it must reach 1.
        Tweens.To(() => untouched, v => untouched = v, 1f, 2f).SetId("other");
        _host.GameSeconds(0.5f);
        Assert.True(Tweens.IsTweening("slide"));

        // The return value counts the sequence once, not its steps.
        Assert.Equal(1, Tweens.Kill("slide", complete));
        Assert.Equal(new Vector3(x, 0f, z), t.position);
        Assert.Equal(expected, _log);
        Assert.False(s.IsActive());
        Assert.False(Tweens.IsTweening("slide"));

        _host.GameSeconds(2f);
        Assert.Equal(new Vector3(x, 0f, z), t.position);
        Assert.Equal(expected.Length, _log.Count);
        Assert.Equal(1f, untouched);
    }

    [Fact]
    public void Killing_by_target_finds_standalone_tweens_and_sequences_holding_a_step_of_it()
    {
        Transform a = new GameObject("a").transform;
        Transform b = new GameObject("b").transform;
        Tween alone = a.DOScale(2f, 1f);
        // This sequence mixes steps of both objects. One step of a is enough for Kill(a) to stop
        // the whole sequence, including the move of b.
        Sequence both = Tweens.Sequence().Append(b.DOMoveY(1f, 1f)).Join(a.DOMoveX(1f, 1f));
        Tween onlyB = b.DOScale(3f, 1f);
        _host.Frame();
        Assert.True(Tweens.IsTweening(a));

        // Two are hit: the standalone scale of a and the mixed sequence. The scale of b is left as
        // the single active tween.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(alone.IsActive());
        Assert.False(both.IsActive());
        Assert.True(onlyB.IsActive());
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.ActiveCount);

        // The move of b died with the sequence, so only the scale remains to be counted, and
        // completing it jumps to the full 3.
        Assert.Equal(1, b.DOKill(complete: true));
        Assert.Equal(new Vector3(3f), b.localScale);
        Assert.Equal(0, Tweens.KillAll());
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_killed_silently_alone_or_inside_a_sequence()
    {
        var car = new GameObject("car");
        var label = new GameObject("label").AddComponent<TextMesh>();
        int completions = 0;
        car.transform.DOMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completions++);
        label.DOFade(0f, 1f).OnComplete(() => completions++);
        // A paused tween does not advance, yet it must still be dropped when its target goes;
        // otherwise it would stay in ActiveCount.
        Tween paused = car.transform.DOScale(2f, 1f).Pause();
        var other = new GameObject("other").transform;
        // The first step belongs to a surviving object and ends at 0.5 s, the second to the car.
        // The trailing callback adds to completions, so it would expose a sequence that carried on
        // past the dead step.
        Sequence s = Tweens.Sequence()
            .Append(other.DOMoveX(1f, 0.5f))
            .Append(car.transform.DOMoveZ(5f, 1f))
            .AppendCallback(() => completions++);
        _host.Frame();

        EngineObject.Destroy(car);
        EngineObject.Destroy(label.gameObject);
        _host.Frame(); // destroyed at the end of this frame
        // Read only after the frame in which the destruction takes effect, because the car may
        // still move during that frame. From here on the position must not change.
        Vector3 where = car.transform.position;
        _host.GameSeconds(2f);

        Assert.Equal(where, car.transform.position);
        Assert.Equal(0, completions);
        Assert.False(s.IsActive());
        Assert.False(paused.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
        // The two frames so far add up to 0.5 s, exactly the length of the first step, so the
        // surviving object reached its end value.
        Assert.Equal(1f, other.position.X);
    }

    [Fact]
    public void A_tween_can_kill_itself_from_its_own_update()
    {
        float v = 0f;
        Tween? t = null;
        int completions = 0;
        // The lambda captures the variable t, not its value. It is assigned when the chain
        // returns, before any frame runs, so t is set by the time OnUpdate fires.
        t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                if (v >= 0.5f)
                {
                    t!.Kill();
                }
            })
            .OnComplete(() => completions++)
            .OnKill(() => _log.Add("kill"));
        _host.GameSeconds(2f);
        // Quarter steps are exact in binary, so 0.25 + 0.25 equals 0.5 without a tolerance. The
        // kill in the second frame leaves the value there and skips OnComplete.
        Assert.Equal(0.5f, v);
        Assert.Equal(0, completions);
        Assert.Equal(new[] { "kill" }, _log);
    }

    [Fact]
    public void Completing_from_inside_callbacks_finishes_once_without_recursion()
    {
        float v = 0f;
        Tween? t = null;
        int completions = 0;
        // Both callbacks ask for completion. The first update, at 0.25, jumps to the end and
        // raises OnComplete, and the nested request from there must neither raise it again nor
        // recurse.
        t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => t!.Kill(complete: true))
            .OnComplete(() =>
            {
                completions++;
                t!.Kill(complete: true);
            });
        _host.Frame();
        Assert.Equal(1f, v);
        Assert.Equal(1, completions);

        // A sequence callback that completes its own sequence: the rest plays out in order, once.
        Transform m = new GameObject("m").transform;
        Sequence? s = null;
        s = Tweens.Sequence()
            .Append(m.DOMoveX(1f, 1f))
            .AppendCallback(() =>
            {
                _log.Add("first");
                s!.Kill(complete: true);
            })
            .Append(m.DOMoveY(1f, 1f))
            .AppendCallback(() => _log.Add("second"))
            .OnComplete(() => _log.Add("complete"));
        // The first callback fires at 1 s, when only the X move is done. The kill inside it plays
        // the Y move and the remaining callbacks at once, well before their place at 2 s.
        _host.GameSeconds(1.25f);
        Assert.Equal(new[] { "first", "second", "complete" }, _log);
        Assert.Equal(new Vector3(1f, 1f, 0f), m.position);
    }

    [Fact]
    public void One_tween_may_kill_others_from_its_callbacks_during_the_same_phase()
    {
        float a = 0f;
        float b = 0f;
        float c = 0f;
        Tween tb = Tweens.To(() => b, x => b = x, 1f, 1f).SetId("b");
        // Finishes in the first frame. Its callback kills one tween, completes another and starts
        // a third on the same variable, so the set of active tweens changes while the phase is
        // running.
        Tweens.To(() => a, x => a = x, 1f, 0.25f).OnComplete(() =>
        {
            Tweens.Kill("b");
            Tweens.Kill("c", complete: true);
            Tweens.To(() => a, x => a = x, 5f, 0.25f);
        });
        Tweens.To(() => c, x => c = x, 1f, 1f).SetId("c");

        _host.Frame();
        Assert.False(tb.IsActive());
        Assert.Equal(1f, c);
        // Only the follow-up tween is left. It was made inside the tween phase, so it starts
        // moving in the next frame and covers its 0.25 s there, ending at 5.
        Assert.Equal(1, Tweens.ActiveCount);
        float bAfter = b;
        _host.Frame();
        Assert.Equal(5f, a);
        Assert.Equal(bAfter, b);
        Assert.Equal(0, Tweens.ActiveCount);

        // Killing everything from a callback stops the tweens later in the same phase too.
        float d = 0f;
        Tweens.To(() => d, x => d = x, 1f, 0.25f).OnComplete(() => Tweens.KillAll());
        Tween late = Tweens.To(() => d, x => d = x, 9f, 1f);
        _host.Frame();
        Assert.False(late.IsActive());
        // The late tween writes to the same variable, so a value of exactly 1 shows it did not
        // write after the first one finished.
        Assert.Equal(1f, d);
    }
}
