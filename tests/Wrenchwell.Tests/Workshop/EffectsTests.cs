/*
 * Checks the small feedback effects of the workshop: the number on a coin label, the markers and
 * haptic ticks of a tap, and the coin splash. Each test builds its own FloorWorld, adds just the
 * objects its effect needs, and drives them with taps, a key press or a bus event. The tap tests
 * share TapLayer, which sets up the marker sample that ScreenTap pools.
 */
using System.Globalization;
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class EffectsTests
{
    [Theory]
    [InlineData(1500, "1500")]
    [InlineData(0, "0")]
    [InlineData(-42, "-42")]
    [InlineData(1234567, "1234567")]
    public void A_coin_label_shows_a_plain_decimal_number(int amount, string expected)
    {
        using var world = new FloorWorld();
        CultureInfo before = CultureInfo.CurrentCulture;
        // German culture groups digits with dots, so a culture-bound grouped format would give
        // 1.234.567 and fail. The finally block restores the old culture for whatever runs next.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            CoinReward label = EngineObject.Instantiate(FloorWorld.CoinLabelTemplate()).GetComponent<CoinReward>()!;
            // A first number is set so that the second must replace it; appended text would read
            // 71500.
            label.SetNumber(7);
            label.SetNumber(amount);
            Assert.Equal(expected, label.cointTxt!.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Builds a canvas with one hidden marker as the sample. ScreenTap gets its fields before the
    /// frame runs, because that frame is its first chance to work with them; callers can count the
    /// pool as soon as this returns.
    /// </summary>
    private static ScreenTap TapLayer(FloorWorld world)
    {
        GameObject canvas = GameObject.CreateUI("TapCanvas");
        canvas.AddComponent<Canvas>();
        GameObject sample = GameObject.CreateUI("TapMarker", canvas.transform);
        Image image = sample.AddComponent<Image>();
        image.raycastTarget = false;
        ScreenTapObject marker = sample.AddComponent<ScreenTapObject>();
        marker.animator = sample.AddComponent<Animator>();
        marker.image = image;
        sample.SetActive(false);
        ScreenTap tap = canvas.AddComponent<ScreenTap>();
        tap.tapObj = marker;
        tap.canvasTransform = canvas;
        world.Host.Frame();
        return tap;
    }

    [Fact]
    public void Eleven_quick_taps_grow_the_pool_by_one_and_later_taps_reuse_hidden_markers()
    {
        using var world = new FloorWorld();
        ScreenTap tap = TapLayer(world);
        Assert.Equal(10, tap.objects.Count);
        Assert.All(tap.objects, m => Assert.False(m.gameObject.activeSelf));
        Assert.All(tap.objects, m => Assert.Equal("TapMarker", m.gameObject.name));

        // The taps come without a pause, so no marker has time to hide and the eleventh finds all
        // ten in use. That one is at x = 100 + 10 × 10 = 200, which the position check below
        // expects of the last marker.
        for (int i = 0; i < 11; i++)
        {
            world.Host.Tap(new Vector2(100f + (i * 10f), 300f));
        }

        Assert.Equal(11, tap.objects.Count);
        Assert.Equal(11, tap.objects.Count(m => m.gameObject.activeSelf));
        Assert.Equal(new Vector3(200f, 300f, 0f), tap.objects[^1].transform.position);
        Assert.Equal("Start", tap.objects[^1].animator!.lastTrigger);

        // Half a second is enough for the markers to hide, so the next tap must take one of the
        // eleven and leave the count alone.
        world.Host.Seconds(0.5f);
        Assert.All(tap.objects, m => Assert.False(m.gameObject.activeSelf));
        world.Host.Tap(new Vector2(50f, 50f));
        Assert.Equal(11, tap.objects.Count);
        Assert.Single(tap.objects, m => m.gameObject.activeSelf);
    }

    [Fact]
    public void A_key_press_also_shows_a_marker_and_each_tap_asks_for_a_light_tick()
    {
        using var world = new FloorWorld();
        var haptics = new GameObject("Haptics").AddComponent<Wrenchwell.Services.VibrationsManager>();
        ScreenTap tap = TapLayer(world);

        world.Host.PressKey(KeyCode.Space);
        world.Host.Tap(new Vector2(10f, 10f));

        Assert.Equal(2, tap.objects.Count(m => m.gameObject.activeSelf));
        Assert.Equal(2, haptics.Played.Count(p => p == Wrenchwell.Services.HapticPattern.LightImpact));
    }

    [Fact]
    public void The_coin_splash_plays_on_every_payout()
    {
        using var world = new FloorWorld();
        var go = new GameObject("Splash");
        ParticleSystem particles = go.AddComponent<ParticleSystem>();
        // With play on awake off, only the event can account for the particles playing at the end.
        particles.playOnAwake = false;
        go.AddComponent<CoinSplashEffect>().particles = particles;
        world.Host.Frame();
        Assert.False(particles.isPlaying);

        world.Bus.TriggerEvent(EventKind.SHOW_COIN_SPLASH);

        Assert.True(particles.isPlaying);
    }
}
