using System.Numerics;
using Wrenchwell.Boot;
using Wrenchwell.Content.Scenes;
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
    /// <summary>
    /// Width and height in pixels, mixing portrait, landscape and near-square windows, since the
    /// free area changes with the shape.
    /// </summary>
    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 }, { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 360, 640 },
    };

    /// <summary>
    /// Resets the persistent singleton before installing the game, so no player data carries over
    /// from an earlier test. The single frame and the game second afterwards let the scene come up
    /// before the camera is read.
    /// </summary>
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
            foreach (Vector3 p in home.framed.Append(FloorLayout.LandmarkInSight))
            {
                Vector3 s = camera.WorldToScreenPoint(p);
                Assert.True(Inside(free, s), $"{p} at {s} outside {free}");
            }

            // The first bay and its part pile are among the framed points (not hugging or past the edge).
            Vector3 pile = new(35.5f + 3.25f, 0f, 56f - 5.5f);
            Assert.Contains(home.framed, p => Vector3.Distance(p, new Vector3(39.2f, 0f, 50.5f)) < 1e-3f || Vector3.Distance(p, pile) < 1f);
        }
    }

    /// <summary>Window shapes players use, with how many garages are open.</summary>
    public static TheoryData<int, int, int> ShapesAndGarages() => new()
    {
        { 540, 960, 2 }, { 540, 960, 3 }, { 1080, 1920, 2 }, { 360, 640, 2 },
        { 1000, 700, 1 }, { 1000, 700, 2 }, { 1280, 720, 1 }, { 1280, 720, 2 }, { 1280, 1024, 1 }, { 1280, 1024, 2 }, { 1280, 1024, 3 },
    };

    /// <summary>
    /// After the looks at the garages that opened and a recenter, home shows every open garage whole with the
    /// landmark's near side, nothing of it under the interface (the top bar, the cards, a side column), and the
    /// workshop in the middle half of the free part of the window each way; in a wide window, in its middle across.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesAndGarages))]
    public void Home_shows_every_open_garage_whole_with_the_workshop_in_the_middle(int width, int height, int garages)
    {
        (TestHost host, Camera camera, CameraHome home) = Boot(width, height);
        using (host)
        {
            for (int g = 1; g < garages; g++)
            {
                home.garages[g]!.SetActive(true);
                host.Frame();
                host.Seconds((CameraHome.GlideSeconds * 2.5f) + CameraHome.ShowSeconds + 0.2f);
                Assert.False(home.isGliding);
            }

            home.Recenter();
            host.Seconds(CameraHome.GlideSeconds + 0.1f);
            Assert.False(home.isGliding);

            Rect free = CameraHome.FreeArea();
            Rect[] covers = EngineObject.FindObjectsOfType<FloorCover>()
                .Where(c => c.gameObject.activeInHierarchy && c.gameObject.rectTransform is not null)
                .Select(c => c.gameObject.rectTransform!.GetScreenRect()).ToArray();
            Vector3[] workshop = home.garageFrames.Take(garages).SelectMany(f => f).Concat(home.framed).ToArray();
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (Vector3 p in workshop.Append(FloorLayout.LandmarkInSight))
            {
                Vector3 s = camera.WorldToScreenPoint(p);
                Assert.True(Inside(free, s), $"{p} at {s} outside {free} at {width}×{height}");
                Assert.DoesNotContain(covers, c => c.xMin < s.X && s.X < c.xMax && c.yMin < s.Y && s.Y < c.yMax);
                if (workshop.Contains(p))
                {
                    (minX, maxX, minY, maxY) = (MathF.Min(minX, s.X), MathF.Max(maxX, s.X), MathF.Min(minY, s.Y), MathF.Max(maxY, s.Y));
                }
            }

            bool wide = width > height;
            Assert.True(free.width < width || !wide, $"the side column leaves no mark on the free area {free} at {width}×{height}");
            float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;
            float across = wide ? 0.45f : 0.25f; // how far in from each side of the free part the workshop's centre lies
            Assert.InRange(cx, free.xMin + (free.width * across), free.xMax - (free.width * across));
            Assert.InRange(cy, free.yMin + (free.height * 0.25f), free.yMax - (free.height * 0.25f));
        }
    }

    private static bool Inside(Rect free, Vector3 s) =>
        s.X >= free.xMin - 0.5f && s.X <= free.xMax + 0.5f && s.Y >= free.yMin - 0.5f && s.Y <= free.yMax + 0.5f;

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
                // Called directly, so the limit is checked without any drag input. The focus may
                // come as near to a viewport edge as KeepInViewEdge, but no nearer.
                home.KeepInView();
                Vector3 v = camera.WorldToViewportPoint(home.focus);
                Assert.InRange(v.X, CameraHome.KeepInViewEdge - 1e-3f, 1f - CameraHome.KeepInViewEdge + 1e-3f);
                Assert.InRange(v.Y, CameraHome.KeepInViewEdge - 1e-3f, 1f - CameraHome.KeepInViewEdge + 1e-3f);
            }

            camera.orthographicSize = homeSize * 3f;
            // Guards the test itself: the last offset must have left the camera away from home, or
            // the recentring below would prove nothing.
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
            Vector3 firstHome = camera.transform.position;
            CameraSettings zoom = camera.GetComponent<CameraSettings>()!;
            float closest = zoom.defaultSize;
            GameObject garage2 = home.garages[1]!;
            garage2.SetActive(true);
            host.Frame();
            Assert.True(home.isGliding);
            Vector3 homePosition = home.homePosition; // home takes in the new garage, wider than before
            Assert.True(Vector3.Distance(firstHome, homePosition) > 1f, $"home stayed at {firstHome}");
            Assert.True(home.homeSize > closest / CameraSettings.ClosestZoom, $"home size {home.homeSize}");
            Assert.Equal(closest, zoom.defaultSize, 3); // the player can still zoom in as close as before
            Assert.True(zoom.maxSize > home.homeSize, $"the farthest zoom {zoom.maxSize} is short of home {home.homeSize}");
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
            homePosition = home.homePosition;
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
