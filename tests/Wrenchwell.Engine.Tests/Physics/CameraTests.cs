/*
 * Checks how a camera converts between screen, viewport and world space, and how the main camera
 * is chosen. Each test starts a TestHost before it creates objects, since they live in the runtime
 * that the host starts. MakeCamera then builds the camera and Near compares vectors within a
 * tolerance, because rotation and projection round. The expected numbers follow from the screen
 * size and from orthographicSize, which is half the visible height in world units.
 */
using System.Numerics;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.PhysicsTests;

public class CameraTests
{
    /// <summary>
    /// The tag defaults to the main camera tag, so a test that needs a camera Camera.main should
    /// pass over must give another one.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = true, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("camera") { tag = tag };
        go.transform.position = position;
        go.transform.rotation = Mathf.Euler(euler);
        Camera cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_top_down_orthographic_camera_maps_the_screen_onto_the_floor()
    {
        using var host = new TestHost(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        Camera cam = MakeCamera(new Vector3(10, 20, 0), new Vector3(90, 0, 0));
        cam.orthographicSize = 8f;

        // Looking down, the top of the screen is +z and the right is +x; z of a screen point is depth along the view.
        Near(new Vector3(10, 0, 0), cam.ScreenToWorldPoint(new Vector3(270, 480, 20)));
        // With size 8 the top edge lies 8 units from the centre. Half the width is 8 * 540 / 960 =
        // 4.5, which gives the x of the bottom left corner below.
        Near(new Vector3(10, 0, 8), cam.ScreenToWorldPoint(new Vector3(270, 960, 20)));
        Near(new Vector3(10 - 4.5f, 0, -8), cam.ScreenToWorldPoint(new Vector3(0, 0, 20)));
        // Depth is measured from the camera at height 20, so a point at height 5 comes back with z
        // = 15.
        Near(new Vector3(270, 960, 15), cam.WorldToScreenPoint(new Vector3(10, 5, 8)));
        Assert.Equal(540f / 960f, cam.aspect, 5);
    }

    public static TheoryData<bool, Vector3, Vector3> Views => new()
    {
        { true, new Vector3(0, 10, -10), new Vector3(45, 0, 0) },
        { true, new Vector3(4, 9.25f, 5), new Vector3(50, -30, 0) },
        { true, new Vector3(-3, 2, 1), new Vector3(10, 200, 15) },
        { false, new Vector3(0, 10, -10), new Vector3(45, 0, 0) },
        { false, new Vector3(5, 1, -2), new Vector3(-20, 75, 5) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_and_world_points_map_back_and_forth(bool orthographic, Vector3 position, Vector3 euler)
    {
        using var host = new TestHost();
        Camera cam = MakeCamera(position, euler, orthographic);
        foreach (Vector3 screen in new[] { new Vector3(0, 0, 1), new Vector3(540, 960, 30), new Vector3(123, 456, 7.5f) })
        {
            Vector3 world = cam.ScreenToWorldPoint(screen);
            // This tolerance is in pixels, where coordinates reach the hundreds and rounding is
            // coarser than in world units.
            Near(screen, cam.WorldToScreenPoint(world), 2e-2f);
            Near(world, cam.ViewportToWorldPoint(cam.ScreenToViewportPoint(screen)));
        }

        // The ray through a pixel passes through every depth of that pixel.
        var pixel = new Vector2(100, 700);
        Ray ray = cam.ScreenPointToRay(pixel);
        Vector3 deep = cam.ScreenToWorldPoint(new Vector3(pixel, 40));
        // The direction is taken as unit length, so the dot product is the distance along the ray
        // to the point nearest to deep. If deep is off the ray, GetPoint lands elsewhere and the
        // check fails.
        float along = Vector3.Dot(deep - ray.origin, ray.direction);
        Near(deep, ray.GetPoint(along), 2e-2f);
        Near(cam.ScreenToWorldPoint(new Vector3(pixel, cam.nearClipPlane)), ray.origin);
    }

    [Fact]
    public void A_tap_ray_hits_the_box_drawn_under_the_finger()
    {
        using var host = new TestHost(new RuntimeOptions { ScreenWidth = 400, ScreenHeight = 800 });
        Camera cam = MakeCamera(new Vector3(0, 30, 0), new Vector3(90, 0, 0));
        cam.orthographicSize = 10f;
        var car = new GameObject("car") { layer = LayerMask.NameToLayer("Clickable") };
        car.transform.position = new Vector3(3, 0, -4);
        car.AddComponent<BoxCollider>();

        // The 800 pixels show 20 units, so one unit is 40 pixels and the car appears at (200 + 3 *
        // 40, 400 - 4 * 40) = (320, 240). The 40 pixel shift further down therefore moves the ray
        // one whole unit, past the box's side.
        Vector3 screen = cam.WorldToScreenPoint(car.transform.position);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out RaycastHit hit, 100f, LayerMask.GetMask("Clickable")));
        Assert.Same(car, hit.gameObject);
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X + 40, screen.Y)), out _, 100f, LayerMask.GetMask("Clickable")));
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_so_else_the_first()
    {
        using var host = new TestHost();
        Assert.Null(Camera.main);
        Camera first = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Camera tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        tagged.enabled = true;
        tagged.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);

        // With the untagged camera destroyed and the tagged one still inactive, no candidate is
        // left and main is null.
        EngineObject.Destroy(first.gameObject);
        host.Frame();
        Assert.Null(Camera.main);
        tagged.gameObject.SetActive(true);
        Assert.Same(tagged, Camera.main);
    }

    [Fact]
    public void The_view_follows_screen_resizes_and_a_size_of_zero_is_refused()
    {
        using var host = new TestHost(new RuntimeOptions { ScreenWidth = 500, ScreenHeight = 1000 });
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.orthographicSize = 5f;
        // Half the width is 5 * 500 / 1000 = 2.5. After the resize to a square screen it is 5,
        // with no change to the camera itself.
        Near(new Vector3(2.5f, 0, 1), cam.ScreenToWorldPoint(new Vector3(500, 500, 1)));

        host.Runtime.Screen.Resize(1000, 1000);
        Near(new Vector3(5f, 0, 1), cam.ScreenToWorldPoint(new Vector3(1000, 500, 1)));

        cam.orthographicSize = 0f;
        Assert.True(cam.orthographicSize > 0f);
        // A size of zero would make the projection divide by zero, which would show here as
        // infinity or NaN.
        Assert.True(float.IsFinite(cam.WorldToScreenPoint(new Vector3(1, 1, 1)).X));
    }
}
