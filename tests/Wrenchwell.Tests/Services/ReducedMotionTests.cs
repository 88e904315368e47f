using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Progression;
using Wrenchwell.Services;
using Wrenchwell.Tests.Progression;
using Wrenchwell.Tests.Workshop;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Services;

/// <summary>
/// Less motion: the camera cuts instead of gliding and takes no ride and no nudge, panels are there at once, the
/// attention wiggle stands still. Each is checked with the setting off too, so the test sees the motion it removes.
/// Then the options' storage: kept for the next run, and a stored value out of range read as the default.
/// </summary>
public sealed class ReducedMotionTests
{
    public static TheoryData<bool> Both => new() { false, true };

    [Theory]
    [MemberData(nameof(Both))]
    public void The_camera_glides_rides_and_nudges_only_with_full_motion(bool reduced)
    {
        (TestHost host, Camera camera, CameraHome home) = CameraHomeTests.Boot(540, 960);
        using (host)
        {
            PlayerOptions.reducedMotion = reduced;
            Vector3 homePosition = camera.transform.position;

            // Recenter from far off: count the frames that show the camera between there and home.
            camera.transform.position = homePosition + new Vector3(12f, 0f, -9f);
            host.PressKey(CameraHome.RecenterKey);
            int between = 0;
            for (int i = 0; i < 60; i++)
            {
                float left = Vector3.Distance(camera.transform.position, homePosition);
                between += left > 1e-3f && left < 14f ? 1 : 0;
                host.Frame();
            }

            Assert.True(Vector3.Distance(camera.transform.position, homePosition) < 1e-3f);
            Assert.Equal(reduced, between == 0);

            // The workers' bus ride.
            CameraFollower follower = camera.GetComponent<CameraFollower>()!;
            follower.finished = false;
            follower.following = false;
            EventManager.Instance.TriggerEvent(EventKind.CUSTOMER_BUS_STARTED);
            Assert.Equal(!reduced, follower.following);
            follower.following = false;

            // A haptic pulse with the vibration switch on and no controller: a nudge of the view, or none.
            GameManager.Instance.progress.vibrationOn = true;
            Assert.True(HapticsFeedback.Vibrate(HapticPattern.MediumImpact));
            host.Frame();
            Assert.Equal(reduced, HapticsFeedback.CurrentOffset == Vector3.Zero);
        }
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Panels_pop_and_buttons_wiggle_only_with_full_motion(bool reduced)
    {
        using var world = new ScreensWorld();
        world.Enter();
        world.Settle();
        PlayerOptions.reducedMotion = reduced;

        SettingsMenu settings = ScreensWorld.Find<SettingsMenu>();
        PanelMotion motion = settings.panel!.GetComponent<PanelMotion>()!;
        settings.OpenSettingsMenu();
        world.Host.Frame();
        bool whole = motion.group!.alpha == 1f && motion.card!.localScale == Vector3.One;
        Assert.Equal(reduced, whole);

        world.Settle();
        settings.CloseSettingsMenu();
        world.Host.Frame();
        Assert.Equal(reduced, !settings.panel.activeSelf);
        world.Settle();
        Assert.False(settings.panel.activeSelf);

        ButtonWiggleAnimation wiggle = ScreensWorld.Find<TopBar>().lvlUpBtn!.GetComponent<ButtonWiggleAnimation>()!;
        wiggle.gameObject.SetActive(true);
        wiggle.StartAnimation();
        var scales = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            world.Host.Frame();
            scales.Add(MathF.Round(wiggle.transform.localScale.X, 3));
        }

        Assert.Equal(reduced, scales.SetEquals([1f]));
        Assert.True(wiggle.animationStarted);
    }

    [Fact]
    public void The_sound_and_motion_choices_are_kept_for_the_next_run_and_a_stored_value_out_of_range_reads_as_the_default()
    {
        // The next run starts on a copy of this run's preferences file.
        string folder = Directory.CreateTempSubdirectory("wrenchwell-options-").FullName;
        using (var world = new ScreensWorld())
        {
            world.Enter();
            world.Settle();
            SoundMotionMenu menu = ScreensWorld.Find<SoundMotionMenu>();
            menu.Open();
            world.Settle();

            // Music from 60 down to nothing, one step too many; effects from 100 one step down; less motion on.
            for (int i = 0; i < 7; i++)
            {
                menu.musicDownBtn!.Press();
            }

            menu.effectsDownBtn!.Press();
            menu.motionBtn!.Press();
            Assert.Equal("OFF", menu.musicValue!.text);
            Assert.False(menu.musicDownBtn!.interactable);
            Assert.Equal("90 %", menu.effectsValue!.text);
            Assert.True(menu.motionLook!.showsOn);
            Assert.Equal((0f, 0.9f), (world.Host.Runtime.Services.sound.musicVolume, world.Host.Runtime.Services.sound.effectsVolume));
            File.Copy(Path.Combine(world.Host.DataPath, PreferenceStore.FileName), Path.Combine(folder, PreferenceStore.FileName));
        }

        using (var next = new TestHost(new RuntimeOptions { DataPath = folder }))
        {
            Assert.Equal((0, 90, true), (PlayerOptions.musicVolume, PlayerOptions.effectsVolume, PlayerOptions.reducedMotion));

            var stored = new (int Stored, int Read)[] { (-10, 60), (110, 60), (55, 60), (int.MaxValue, 60), (30, 30), (100, 100) };
            foreach ((int value, int read) in stored)
            {
                PlayerPrefs.SetInt(PlayerOptions.MusicVolumeKey, value);
                Assert.Equal(read, PlayerOptions.musicVolume);
            }

            PlayerPrefs.SetInt(PlayerOptions.ReducedMotionKey, 7);
            Assert.False(PlayerOptions.reducedMotion);
        }

        Directory.Delete(folder, recursive: true);
    }
}
