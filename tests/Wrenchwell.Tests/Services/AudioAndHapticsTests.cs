/*
 * Checks that sound effects, haptic pulses and the camera nudge follow the switches in the
 * progress record. AudioManager hands clips to SoundEffects, whose Played list shows what was
 * heard; HapticsFeedback raises its pulse event and records the pattern, and HapticCameraNudge
 * turns it into a short camera movement as frames pass. SoundEffects and HapticsFeedback are
 * static, so each test builds a new ServicesWorld before it uses them.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Services;

public class AudioAndHapticsTests
{
    private static AudioManager StartAudio(ServicesWorld world)
    {
        AudioManager audio = new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        world.Host.Frame();
        // The frame lets the manager start; clearing afterwards leaves out anything played until
        // then, so tests compare their own clips alone.
        SoundEffects.ClearPlayed();
        return audio;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_sound_switch_decides_whether_effects_play(bool sfxOn, bool heard)
    {
        using var world = new ServicesWorld(withAds: false);
        world.Progress.sfxOn = sfxOn;
        AudioManager audio = StartAudio(world);

        audio.PlaySfx("click");
        audio.PlaySfx("click");

        Assert.Equal(!sfxOn, SoundEffects.muted);
        // Two equal clips in a row count as two plays; they are not merged into one.
        Assert.Equal(heard ? new[] { "click", "click" } : Array.Empty<string>(), SoundEffects.Played);
    }

    [Fact]
    public void Switching_sound_off_silences_the_click_of_that_press_and_switching_it_on_plays_it()
    {
        using var world = new ServicesWorld(withAds: false);
        AudioManager audio = StartAudio(world);

        // The switch changes before the click is asked for, as in a button press. The click of
        // switching off is therefore silent and that of switching on is heard, which leaves one
        // play from two presses.
        audio.ToggleSfx();
        audio.PlaySfx("click");
        Assert.False(world.Progress.sfxOn);
        Assert.Empty(SoundEffects.Played);

        audio.ToggleSfx();
        audio.PlaySfx("click");
        Assert.True(world.Progress.sfxOn);
        Assert.Equal(new[] { "click" }, SoundEffects.Played);
    }

    [Fact]
    public void A_fresh_progress_record_brings_its_own_sound_switch()
    {
        using var world = new ServicesWorld(withAds: false);
        world.Progress.sfxOn = false;
        AudioManager audio = StartAudio(world);

        // The whole record is replaced while the manager runs with sound off. The clip is heard
        // only if the manager follows the current record instead of a value kept from its start.
        world.Game.progress = Wrenchwell.Core.PlayerData.GetDefaultPlayerData();
        audio.PlaySfx("levelup_open");

        Assert.Equal(new[] { "levelup_open" }, SoundEffects.Played);
    }

    [Fact]
    public void A_second_audio_manager_removes_itself_and_an_empty_clip_plays_nothing()
    {
        using var world = new ServicesWorld(withAds: false);
        AudioManager first = StartAudio(world);
        AudioManager second = new GameObject("Copy").AddComponent<AudioManager>();
        world.Host.Frame();

        // Null and empty names are skipped quietly: no play, and no log line about a missing clip.
        first.PlaySfx(null);
        first.PlaySfx(string.Empty);

        Assert.Same(first, AudioManager.Instance);
        Assert.True(second.gameObject.destroyed);
        Assert.Empty(SoundEffects.Played);
        Assert.DoesNotContain(world.Log, l => l.Contains("without a clip", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(HapticPattern.LightImpact)]
    [InlineData(HapticPattern.MediumImpact)]
    [InlineData(HapticPattern.Success)]
    public void A_pattern_pulses_once_while_vibration_is_on_and_not_at_all_while_it_is_off(HapticPattern pattern)
    {
        using var world = new ServicesWorld(withAds: false);
        var pulses = new List<HapticPattern>();
        HapticsFeedback.pulse += pulses.Add;

        Assert.True(HapticsFeedback.Vibrate(pattern));
        HapticsFeedback.ToggleVibration();
        Assert.False(world.Progress.vibrationOn);
        Assert.False(HapticsFeedback.Vibrate(pattern));
        HapticsFeedback.ToggleVibration();
        Assert.True(HapticsFeedback.Vibrate(pattern));

        // Three calls give two pulses, since the middle one came with vibration off and returned
        // false.
        Assert.Equal(new[] { pattern, pattern }, pulses);
        Assert.Equal(new[] { pattern, pattern }, HapticsFeedback.played);
    }

    [Fact]
    public void The_three_nudges_are_told_apart_and_each_ends_at_rest()
    {
        HapticPattern[] patterns = Enum.GetValues<HapticPattern>();
        // Each curve is sampled at 40 points, 0.01 seconds apart, from 0 to 0.39 seconds.
        List<Vector3[]> curves = patterns
            .Select(p => Enumerable.Range(0, 40).Select(i => HapticsFeedback.NudgeFor(p).OffsetAt(i * 0.01f)).ToArray())
            .ToList();

        for (int a = 0; a < curves.Count; a++)
        {
            Assert.Contains(curves[a], v => v != Vector3.Zero);
            // At its full duration the offset must be exactly zero, or the camera would jump when
            // the nudge ends.
            Assert.Equal(Vector3.Zero, HapticsFeedback.NudgeFor(patterns[a]).OffsetAt(HapticsFeedback.NudgeFor(patterns[a]).duration));
            for (int b = a + 1; b < curves.Count; b++)
            {
                // The arrays are compared element by element, so one differing sample is enough to
                // tell two patterns apart. Starting b at a + 1 takes each pair once.
                Assert.NotEqual(curves[a], curves[b]);
            }
        }
    }

    /// <summary>
    /// Scale 0 is a paused game and 3 a sped-up one; the nudge must run and end alike in both.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 3f)]
    [InlineData(false, 1f)]
    public void The_camera_nudge_moves_the_camera_briefly_in_real_time_and_puts_it_back(bool vibrationOn, float timeScale)
    {
        using var world = new ServicesWorld(withAds: false);
        world.Progress.vibrationOn = vibrationOn;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.localPosition = new Vector3(4f, 20f, -9f);
        cameraObject.transform.localRotation = Mathf.Euler(50f, 0f, 0f);
        cameraObject.AddComponent<Camera>().orthographicSize = 12f;
        cameraObject.AddComponent<HapticCameraNudge>();
        world.Host.Frame();
        Time.speed.Set("test", timeScale);
        Vector3 rest = cameraObject.transform.localPosition;

        HapticsFeedback.Vibrate(HapticPattern.MediumImpact);
        float largest = 0f;
        for (int i = 0; i < 12; i++)
        {
            world.Host.Frame();
            // The largest distance is collected frame by frame, because the camera is back at rest
            // by the time the assertions run.
            largest = MathF.Max(largest, Vector3.Distance(rest, cameraObject.transform.localPosition));
        }

        world.Host.Seconds(0.5f);

        // Exact equality, with no tolerance: the camera must return to the very position it had.
        Assert.Equal(rest, cameraObject.transform.localPosition);
        if (vibrationOn)
        {
            Assert.InRange(largest, 0.05f, 0.5f);
        }
        else
        {
            Assert.Equal(0f, largest);
        }
    }

    [Fact]
    public void The_camera_nudge_keeps_the_moves_of_others_and_never_drifts()
    {
        using var world = new ServicesWorld(withAds: false);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().orthographicSize = 12f;
        Panner panner = cameraObject.AddComponent<Panner>();
        cameraObject.AddComponent<HapticCameraNudge>();
        world.Host.Frame();

        // Five nudges start 0.1 seconds apart while the panner keeps moving the camera, so an
        // error left behind by each would add up.
        for (int i = 0; i < 5; i++)
        {
            HapticsFeedback.Vibrate(HapticPattern.Success);
            world.Host.Seconds(0.1f);
        }

        world.Host.Seconds(0.5f);

        Vector3 expected = new(panner.moved, 0f, 0f);
        // The small tolerance allows for float rounding, as the position also had nudge offsets
        // added and removed while moved summed the steps alone.
        Assert.True(Vector3.Distance(expected, cameraObject.transform.localPosition) < 1e-4f, $"{cameraObject.transform.localPosition} instead of {expected}");
    }

    /// <summary>Moves its object a little along x every frame, as a pan does.</summary>
    private sealed class Panner : Component
    {
        public float moved;

        protected override void Update()
        {
            // Adds to the current position instead of setting it, so a nudge in progress is not
            // overwritten; moved records this component's share for the comparison.
            transform.localPosition += new Vector3(0.01f, 0f, 0f);
            moved += 0.01f;
        }
    }
}
