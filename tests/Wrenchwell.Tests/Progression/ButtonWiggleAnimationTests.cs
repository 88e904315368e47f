using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>The wiggle's timeline: pop-in, then every 2.5 s two pulses and a sweep, until stopped.</summary>
public sealed class ButtonWiggleAnimationTests : IDisposable
{
    private readonly TestHost _host = new(new RuntimeOptions { RethrowComponentExceptions = true }, frameSeconds: 0.01f);
    private readonly ButtonWiggleAnimation _wiggle;
    private readonly RectTransform _stripe;

    public ButtonWiggleAnimationTests()
    {
        GameObject canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        RaisedButton button = Ui.Raised("Button", canvas.transform, Palette.Green, Palette.GreenShadow, 40f, Ui.Center, Vector2.Zero, new Vector2(300f, 100f));
        _stripe = Ui.Panel("Shine", button.Content, Palette.Shine, 0f, Ui.Center, new Vector2(0f, 5f), new Vector2(40f, 180f)).rectTransform;
        _stripe.gameObject.SetActive(false);
        _wiggle = button.Root.gameObject.AddComponent<ButtonWiggleAnimation>();
        _wiggle.shining = _stripe;
    }

    public void Dispose() => _host.Dispose();

    private float Scale => _wiggle.transform.localScale.X;

    [Fact]
    public void The_button_pops_in_then_pulses_twice_and_sweeps_every_two_and_a_half_seconds()
    {
        _wiggle.StartAnimation();
        Assert.Equal(0f, Scale);
        Assert.True(_stripe.gameObject.activeSelf);

        List<float> onsets = PulseOnsets(8f, out float peak);

        // Pop-in ends at 1.0 s; pulses at 0.75 + 1.5 = 2.25 s and 0.5 s later, then every 2.5 s.
        AssertTimes([2.25f, 2.75f, 4.75f, 5.25f, 7.25f, 7.75f], onsets);
        Assert.Equal(ButtonWiggleAnimation.PopScale, peak, 2);
    }

    [Fact]
    public void The_sweep_carries_the_stripe_across_at_its_own_height()
    {
        _wiggle.StartAnimation();
        _host.Seconds(0.76f);
        Assert.Equal(_wiggle.shiningMinPosX, _stripe.anchoredPosition.X, 0);
        _host.Seconds(0.76f);
        Assert.Equal(_wiggle.shiningMaxPosX, _stripe.anchoredPosition.X, 1);
        Assert.Equal(5f, _stripe.anchoredPosition.Y);
    }

    [Fact]
    public void Stopping_puts_the_button_back_at_once_and_the_cycle_under_way_ends_at_its_next_check()
    {
        _wiggle.StartAnimation();
        _host.Seconds(2f); // in the pause before the first pulses

        _wiggle.StopAnimation();

        Assert.Equal(1f, Scale);
        Assert.False(_stripe.gameObject.activeSelf);
        Assert.False(_wiggle.animationStarted);

        // Waits and tweens already under way are not cancelled: that cycle's two pulses still play, then it ends.
        List<float> onsets = PulseOnsets(6f, out _);
        AssertTimes([2.25f, 2.75f], onsets);
        Assert.Equal(1f, Scale);
        Assert.False(_stripe.gameObject.activeSelf);
    }

    [Fact]
    public void Starting_twice_runs_two_cycles_until_one_stop_ends_both()
    {
        _wiggle.StartAnimation();
        _host.Seconds(1.2f);
        _wiggle.StartAnimation();

        // One cycle pulses 4 times between 1.2 s and 6.2 s (2.25, 2.75, 4.75, 5.25); the second adds 3.45, 3.95, 5.95.
        List<float> onsets = PulseOnsets(5f, out _);
        Assert.True(onsets.Count >= 7, $"{onsets.Count} pulses: " + string.Join(", ", onsets));

        _wiggle.StopAnimation();
        _host.Seconds(3f);
        Assert.Empty(PulseOnsets(5f, out _));
    }

    [Fact]
    public void Stopping_a_button_that_never_wiggled_leaves_it_at_full_size_with_the_stripe_hidden()
    {
        _stripe.gameObject.SetActive(true);

        _wiggle.StopAnimation();

        Assert.Equal(Vector3.One, _wiggle.transform.localScale);
        Assert.True(_wiggle.gameObject.activeSelf);
        Assert.False(_stripe.gameObject.activeSelf);
    }

    [Fact]
    public void Scale_tweens_keep_real_time_while_the_pauses_follow_the_game_speed()
    {
        Time.speed.Set("test", 2f);
        _wiggle.StartAnimation();

        // Half-way through the real-time pop-in (0.75 s to 1.05, eased) rather than done, as game time would have it.
        _host.Seconds(0.5f);
        Assert.InRange(Scale, 0.9f, 0.96f);

        // The pauses are game time: the first pulse comes after (0.75 + 1.5) / 2 s of real time.
        List<float> onsets = PulseOnsets(1.5f, out _);
        Assert.Equal(1.125f, onsets[0], 1);
    }

    /// <summary>Each wait resumes on the first frame after it is due, so a cycle may run late by a frame per wait.</summary>
    private static void AssertTimes(float[] expected, List<float> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.InRange(actual[i], expected[i] - 0.015f, expected[i] + 0.08f);
        }
    }

    /// <summary>Real times (since the start) at which the scale rises above 1 from rest, over the next <paramref name="seconds"/>.</summary>
    private List<float> PulseOnsets(float seconds, out float peak)
    {
        var onsets = new List<float>();
        peak = 0f;
        bool popped = false;
        bool above = false;
        double end = _host.Runtime.Clock.unscaledTimeAsDouble + seconds;
        while (_host.Runtime.Clock.unscaledTimeAsDouble < end - 1e-6)
        {
            _host.Frame();
            float s = Scale;
            popped |= s >= 0.999f && _host.Runtime.Clock.unscaledTime >= 1f;
            if (!popped)
            {
                continue; // the pop-in overshoots too; count pulses only after it
            }

            peak = MathF.Max(peak, s);
            bool now = s > 1.002f;
            if (now && !above)
            {
                onsets.Add(_host.Runtime.Clock.unscaledTime - 0.01f);
            }

            above = now;
        }

        return onsets;
    }
}
