/*
 * Pins the easing curves and the default ease that new tweens receive. Three theories call
 * Easing.Evaluate directly and check its ends, known mid-curve values and overshoot, with no
 * runtime needed. The last test drives real tweens through a TestHost, because the default ease is
 * state behind the static Tweens class and belongs to the current runtime.
 */
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Reads the cases from the enum itself, so a newly added Ease member is held to the end-point
    /// rules without touching this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_maps_zero_to_zero_and_one_to_one_exactly_and_stays_continuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0..1 is clamped: -0.5 must give exactly 0 and 1.5 exactly 1, even for
        // curves that overshoot in between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));

        // No jumps near the ends: a curve that is off at 0+ or 1- would snap visibly when the tween finishes.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Expected values follow from the curve formulas. OutQuad at 0.5 is 1 - 0.5² = 0.75, and
    /// InOutQuad at 0.75 is 1 - 2 · 0.25² = 0.875. In and Out variants mirror each other, so
    /// InBounce at 0.5 is 1 - 0.765625 = 0.234375. Comparison is to five decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Out_back_and_elastic_overshoot_past_the_end(Ease ease)
    {
        float max = 0f;
        // Samples 0.01 to 0.99 only; the ends are pinned to 0 and 1, so the peak has to lie
        // between them.
        for (int i = 1; i < 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        }

        Assert.True(max > 1.05f, $"{ease} peaks at {max}");
    }

    [Fact]
    public void New_tweens_use_the_default_out_quad_and_sequences_stay_linear()
    {
        using var host = new TestHost(frameSeconds: 0.25f);
        Assert.Equal(Ease.OutQuad, Tweens.defaultEase);

        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f);
        float callbackTime = -1f;
        float seqValue = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => seqValue, v => seqValue = v, 1f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => callbackTime = Time.time);

        // Two frames make 0.5 s. The plain tween shows OutQuad, 1 - 0.5² = 0.75. The step is
        // linear, so its 0.5 proves the sequence's own playhead is linear too; an OutQuad playhead
        // would have put it at 0.75.
        host.Frames(2);
        Assert.Equal(0.75f, value, 5);
        Assert.Equal(0.5f, seqValue, 5);
        Assert.Equal(0.5f, callbackTime, 5);

        Tweens.defaultEase = Ease.Linear;
        float linear = 0f;
        Tweens.To(() => linear, v => linear = v, 1f, 1f);
        host.Frame();
        // One frame of a linear tween gives 0.25, where OutQuad would give 1 - 0.75² = 0.4375.
        Assert.Equal(0.25f, linear, 5);

        // The choice belongs to the runtime: a new one starts with the game's default again.
        using var next = new TestHost();
        Assert.Equal(Ease.OutQuad, Tweens.defaultEase);
    }
}
