using System.Numerics;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// The floor camera's home view on the real game scene: the working bays, a parking spot and the landmark inside
/// the part of the window the interface leaves free at every window shape; recenter; the pan and zoom limits.
/// </summary>
public sealed class CameraHomeTests
{
    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 }, { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 360, 640 },
    };

    internal static (TestHost Host, Camera Camera, CameraHome Home) Boot(int width, int height)
    {
        var host = new TestHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        PersistentData.ResetInstance();
        GameBoot.Install(host.Runtime);
        GameBoot.Start(host.Runtime);
        host.Frame();
        host.GameSeconds(1f);
        Camera camera = Camera.main!;
        return (host, camera, camera.GetComponent<CameraHome>()!);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_home_view_frames_the_bays_a_spot_and_the_landmark_in_the_free_part_of_the_window(int width, int height)
    {
        (TestHost host, Camera camera, CameraHome home) = Boot(width, height);
        using (host)
        {
            Rect free = CameraHome.FreeArea();
            Assert.True(free.height > height * 0.3f && free.width > width * 0.5f, $"free area {free}");
            foreach (Vector3 p in home.framed)
            {
                Vector3 s = camera.WorldToScreenPoint(p);
                Assert.True(s.X >= free.xMin - 0.5f && s.X <= free.xMax + 0.5f && s.Y >= free.yMin - 0.5f && s.Y <= free.yMax + 0.5f, $"{p} at {s} outside {free}");
            }

            // The first bay and its part pile are among the framed points (not hugging or past the edge).
            Vector3 pile = new(35.5f + 3.25f, 0f, 56f - 5.5f);
            Assert.Contains(home.framed, p => Vector3.Distance(p, new Vector3(39.2f, 0f, 50.5f)) < 1e-3f || Vector3.Distance(p, pile) < 1f);
        }
    }

    [Fact]
    public void Recenter_glides_back_home_after_a_pan_and_a_zoom_and_the_workshop_never_leaves_the_screen()
    {
        (TestHost host, Camera camera, CameraHome home) = Boot(540, 960);
        using (host)
        {
            Vector3 homePosition = camera.transform.position;
            float homeSize = camera.orthographicSize;

            // Moved far off in each direction: the limits bring the workshop's focus back inside the viewport.
            foreach (Vector3 off in new[] { new Vector3(200f, 0f, 0f), new Vector3(-200f, 0f, 0f), new Vector3(0f, 0f, 200f), new Vector3(0f, 0f, -200f) })
            {
                camera.transform.position = homePosition + off;
                home.KeepInView();
                Vector3 v = camera.WorldToViewportPoint(home.focus);
                Assert.InRange(v.X, CameraHome.KeepInViewEdge - 1e-3f, 1f - CameraHome.KeepInViewEdge + 1e-3f);
                Assert.InRange(v.Y, CameraHome.KeepInViewEdge - 1e-3f, 1f - CameraHome.KeepInViewEdge + 1e-3f);
            }

            camera.orthographicSize = homeSize * 3f;
            Assert.True(Vector3.Distance(homePosition, camera.transform.position) > 1f, $"{homePosition} {camera.transform.position}");

            host.PressKey(CameraHome.RecenterKey);
            Assert.True(home.isGliding);
            host.Seconds(CameraHome.GlideSeconds + 0.1f);
            Assert.False(home.isGliding);
            Assert.True(Vector3.Distance(homePosition, camera.transform.position) < 1e-3f);
            Assert.Equal(homeSize, camera.orthographicSize, 3);
        }
    }

    [Fact]
    public void A_newly_opened_garage_gets_a_look_there_and_back_and_a_tap_skips_it()
    {
        (TestHost host, Camera camera, CameraHome home) = Boot(540, 960);
        using (host)
        {
            Vector3 homePosition = camera.transform.position;
            GameObject garage2 = home.garages[1]!;
            garage2.SetActive(true);
            host.Frame();
            Assert.True(home.isGliding);
            host.Seconds(CameraHome.GlideSeconds * 1.5f);
            Vector3 s = camera.WorldToScreenPoint(home.garageFrames[1][0]);
            Assert.InRange(s.X, 0f, 540f);
            Assert.InRange(s.Y, 0f, 960f);
            host.Seconds(CameraHome.ShowSeconds + CameraHome.GlideSeconds + 0.2f);
            Assert.False(home.isGliding);
            Assert.True(Vector3.Distance(homePosition, camera.transform.position) < 1e-3f);

            // A second opening, skipped with a tap on the floor: straight home.
            home.garages[2]!.SetActive(true);
            host.Frames(3);
            host.Tap(new Vector2(270f, 500f));
            Assert.False(home.isGliding);
            Assert.True(Vector3.Distance(homePosition, camera.transform.position) < 1e-3f);
        }
    }

    [Fact]
    public void A_garage_that_opens_under_a_panel_gets_its_look_once_the_panel_is_closed()
    {
        (TestHost host, Camera camera, CameraHome home) = Boot(540, 960);
        using (host)
        {
            // The new-car panel comes with the workers count that opens the second garage.
            Wrenchwell.Progression.NewCarMenu menu = EngineObject.FindObjectOfType<Wrenchwell.Progression.NewCarMenu>()!;
            Wrenchwell.Content.Screens.PanelMotion.Open(menu.panel);
            home.garages[1]!.SetActive(true);
            host.Seconds(1f);
            Assert.False(home.isGliding);

            host.PressKey(KeyCode.Escape);
            host.Seconds(0.5f);
            Assert.True(home.isGliding);
            host.Seconds(CameraHome.GlideSeconds);
            Vector3 s = camera.WorldToScreenPoint(home.garageFrames[1][0]);
            Assert.InRange(s.X, 0f, 540f);
            Assert.InRange(s.Y, 0f, 960f);
        }
    }
}
