/*
 * Checks panning, zooming and the bus ride of the floor camera in a small FloorWorld instead of
 * the booted game. TopDown builds a camera with the settings and follower components, and the
 * tests then feed it drags, pinches, scrolls or bus events. Input and events take effect while the
 * host runs frames, so every change is followed by a frame or some seconds before the camera is
 * read. The numbers assume a half-height of 10 units on a 540 by 960 screen, which makes one pixel
 * 20 / 960 of a unit.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class CameraTests
{
    /// <summary>A camera looking straight down (screen up is world +z), 10 units half-height on a 540 × 960 screen.</summary>
    private static Camera TopDown(FloorWorld world, Vector3 at, float size = 10f)
    {
        // The tag is what makes Camera.main find this camera.
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = at;
        go.transform.rotation = Mathf.Euler(90f, 0f, 0f);
        Camera camera = go.AddComponent<Camera>();
        camera.orthographicSize = size;
        go.AddComponent<CameraSettings>();
        go.AddComponent<CameraFollower>();
        // Runs one frame so the new components have started before a test moves the pointer or
        // raises an event.
        world.Host.Frame();
        return camera;
    }

    /// <summary>
    /// Start, finger movement in pixels, and expected end. The first row moves freely: 100 pixels
    /// are 2.08 units, times 1.8 gives 3.75. The others would move 7.5 units and are stopped by the
    /// bounds, x from -35 to 80 and z from -60 to 140; for example -30 - 7.5 = -37.5 ends at -35.
    /// </summary>
    public static TheoryData<Vector3, Vector2, Vector3> Drags => new()
    {
        // 200 pixels are 4.17 world units here; the camera moves 1.8 times that against the finger.
        { new Vector3(0f, 20f, 0f), new Vector2(100f, 0f), new Vector3(-3.75f, 20f, 0f) },
        { new Vector3(-30f, 20f, 0f), new Vector2(200f, 0f), new Vector3(-35f, 20f, 0f) },
        { new Vector3(75f, 20f, 0f), new Vector2(-200f, 0f), new Vector3(80f, 20f, 0f) },
        { new Vector3(0f, 20f, 135f), new Vector2(0f, -200f), new Vector3(0f, 20f, 140f) },
        { new Vector3(0f, 20f, -55f), new Vector2(0f, 200f), new Vector3(0f, 20f, -60f) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void One_finger_pans_the_floor_within_bounds(Vector3 start, Vector2 drag, Vector3 expected)
    {
        using var world = new FloorWorld();
        Camera camera = TopDown(world, start);
        var from = new Vector2(270f, 480f);

        world.Host.Drag(from, from + drag, frames: 8);

        Vector3 at = camera.transform.position;
        Assert.Equal(expected.X, at.X, 2);
        Assert.Equal(expected.Y, at.Y, 3);
        Assert.Equal(expected.Z, at.Z, 2);
    }

    /// <summary>
    /// The change in finger distance is divided by the dpi and multiplied by the speed of 10, then
    /// taken off the size. Going from 0 to 100 pixels at 400 dpi gives 0.25 * 10 = 2.5, so 10
    /// becomes 7.5. The third row would reach -15 and stops at the minimum of 6; the last would
    /// reach 210 and stops at 48.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 100f, 400f, 7.5f)]
    [InlineData(10f, 100f, 0f, 400f, 12.5f)]
    [InlineData(10f, 0f, 1000f, 400f, 6f)]
    [InlineData(10f, 2000f, 0f, 100f, 48f)]
    public void A_two_finger_pinch_zooms_by_the_change_of_their_distance(float size, float before, float after, float dpi, float expected) =>
        Assert.Equal(expected, CameraSettings.Pinch(size, before, after, 10f, dpi, size * 0.6f), 4);

    [Fact]
    public void The_wheel_zooms_within_the_bounds_of_the_starting_size()
    {
        using var world = new FloorWorld();
        Camera camera = TopDown(world, new Vector3(0f, 20f, 0f));
        world.Host.Frame();

        // A pinch of 0.25 divides the size by 1.25, so 10 becomes 8.
        world.Host.Runtime.Input.FeedPinch(0.25f);
        world.Host.Frame();
        Assert.Equal(8f, camera.orthographicSize, 3);

        // A scroll this large runs into the lower bound, 0.6 times the starting size of 10.
        world.Host.Runtime.Input.FeedScroll(40f);
        world.Host.Frame();
        Assert.Equal(6f, camera.orthographicSize, 3);

        // Dividing 6 by 1 - 0.9 would give 60, which the upper bound cuts to 48.
        world.Host.Runtime.Input.FeedPinch(-0.9f);
        world.Host.Frame();
        Assert.Equal(48f, camera.orthographicSize, 3);
    }

    [Fact]
    public void The_wheel_over_a_panel_leaves_the_floor_zoom_alone()
    {
        using var world = new FloorWorld();
        Camera camera = TopDown(world, new Vector3(0f, 20f, 0f));
        GameObject canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject panel = GameObject.CreateUI("Panel", canvas.transform);
        // Anchored to the bottom quarter of the canvas, so it covers y from 0 to 240. The pointer
        // at y 100 is over it and the one at y 700 is over the floor.
        panel.rectTransform!.anchorMin = new Vector2(0f, 0f);
        panel.rectTransform.anchorMax = new Vector2(1f, 0.25f);
        panel.rectTransform.sizeDelta = Vector2.Zero;
        panel.AddComponent<Image>();
        world.Host.Frame();

        world.Host.PointerMove(new Vector2(270f, 100f));
        world.Host.Runtime.Input.FeedPinch(0.25f);
        world.Host.Frame();
        Assert.Equal(10f, camera.orthographicSize, 3);

        world.Host.PointerMove(new Vector2(270f, 700f));
        world.Host.Runtime.Input.FeedPinch(0.25f);
        world.Host.Frame();
        Assert.Equal(8f, camera.orthographicSize, 3);
    }

    [Fact]
    public void A_press_taken_by_the_interface_does_not_pan()
    {
        using var world = new FloorWorld();
        Camera camera = TopDown(world, Vector3.Zero);
        GameObject canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject panel = GameObject.CreateUI("Panel", canvas.transform);
        // Stretched over the whole canvas, so the press must start on the interface.
        panel.rectTransform!.anchorMin = Vector2.Zero;
        panel.rectTransform.anchorMax = Vector2.One;
        panel.AddComponent<Image>();
        world.Host.Frame();

        world.Host.Drag(new Vector2(270f, 480f), new Vector2(470f, 480f));

        Assert.Equal(Vector3.Zero, camera.transform.position);
    }

    [Fact]
    public void The_camera_rides_above_the_worker_bus_and_glides_to_x_30_when_it_stops()
    {
        using var world = new FloorWorld();
        Camera camera = TopDown(world, new Vector3(0f, 20f, 0f));
        CameraFollower follower = camera.GetComponent<CameraFollower>()!;
        GameObject bus = FloorWorld.Vehicle("WorkerBus", null);
        bus.tag = CameraFollower.BusTag;
        bus.transform.position = new Vector3(50f, 0f, 10f);
        RoadVehicleBehaviour vehicle = bus.GetComponent<RoadVehicleBehaviour>()!;

        // The follower takes its cue from this event and finds the bus by its tag, which is why
        // the tag is set beforehand.
        world.Bus.TriggerEvent(EventKind.CUSTOMER_BUS_STARTED);
        vehicle.SendThroughWaypoints(FloorWorld.Route(null, new Vector3(50f, 0f, 40f)));
        world.Host.Seconds(1f);
        // While riding, the camera keeps a fixed offset from the bus, so its x is 50 + 4 = 54.
        Assert.Equal(bus.transform.position + new Vector3(4f, 9.25f, 5f), camera.transform.position);

        world.Bus.TriggerEvent(EventKind.CUSTOMER_BUS_SPAWNING);
        Vector3 stoppedAt = camera.transform.position;
        world.Host.Seconds(2.5f);
        // Halfway through the glide x lies strictly between the two ends, which rules out a jump.
        // Only x changes; y and z stay where the ride stopped.
        Assert.InRange(camera.transform.position.X, 30.1f, stoppedAt.X - 1f);
        Assert.Equal(stoppedAt.Z, camera.transform.position.Z);
        // Brings the glide to 5.1 s in total, just past its end.
        world.Host.Seconds(2.6f);
        Assert.Equal(30f, camera.transform.position.X, 3);
        Assert.Equal(stoppedAt.Y, camera.transform.position.Y);

        // A second bus in this scene is not followed.
        world.Bus.TriggerEvent(EventKind.CUSTOMER_BUS_STARTED);
        world.Host.Seconds(1f);
        Assert.Equal(30f, camera.transform.position.X, 3);
    }

    [Fact]
    public void A_stop_before_any_start_still_glides_and_ends_the_ride()
    {
        using var world = new FloorWorld();
        Camera camera = TopDown(world, new Vector3(10f, 20f, 5f));
        CameraFollower follower = camera.GetComponent<CameraFollower>()!;

        // No bus has been followed here, so the glide begins at the camera's own position and
        // changes only x, from 10 to 30.
        world.Bus.TriggerEvent(EventKind.CUSTOMER_BUS_SPAWNING);
        world.Host.Seconds(5.1f);

        Assert.True(follower.finished);
        Assert.False(follower.following);
        Assert.Equal(new Vector3(30f, 20f, 5f), camera.transform.position);
    }
}
