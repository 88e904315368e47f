/*
 * Runs the whole game on virtual time and drags a simulated finger across the window to check how
 * the camera answers. xUnit builds a new instance for each fact, so the constructor boots a game
 * per test, waits for the game scene and lets it settle, and Dispose ends the host. Each test
 * records the camera position, drags, and compares. The cases are a drag that interrupts the bus
 * ride, one that starts on a button, and repeated drags into the limits.
 */
using System.Numerics;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>Panning the floor with a drag in the real game scene, started as the game starts, on virtual time.</summary>
public sealed class DragPanTests : IDisposable
{
    private readonly TestHost _host;

    public DragPanTests()
    {
        _host = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true, ScreenWidth = 540, ScreenHeight = 960 }, frameSeconds: 1f / 30f);
        // The persistent data is reached through a shared instance, so it is reset before the boot
        // reads it; otherwise one test's progress could shape the next.
        PersistentData.ResetInstance();
        GameBoot.Install(_host.Runtime);
        GameBoot.Start(_host.Runtime);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameManager.GameSceneName, 2f));
        _host.Seconds(3f);
    }

    public void Dispose() => _host.Dispose();

    private static Transform CameraAt => Camera.main!.transform;

    /// <summary>The middle of the part of the window the interface leaves free: floor under the finger.</summary>
    private static Vector2 FloorPoint => CameraHome.FreeArea().center;

    [Fact]
    public void A_drag_on_the_floor_pans_even_while_the_camera_rides_the_first_workers_bus()
    {
        // Nothing of the interface may lie under the start point, or the drag would test a panel
        // instead of the floor.
        Assert.Null(_host.Runtime.Interface.Hit(FloorPoint));

        // The starter coins buy the first workers: the camera rides their bus in.
        _host.Tap(EngineObject.FindObjectOfType<UpgradeButtons>()!.upgradeWorkersBtn!.rectTransform.GetScreenCenter());
        CameraFollower ride = EngineObject.FindObjectOfType<CameraFollower>()!;
        Assert.True(_host.RunUntil(() => ride.following, 5f), "no ride with the first workers' bus");
        // Half a second in, the camera is under way with the bus, so the drag has a ride to
        // interrupt.
        _host.Seconds(0.5f);

        Vector3 before = CameraAt.position;
        _host.Drag(FloorPoint, FloorPoint + new Vector2(-120f, 0f), 10);
        Vector3 moved = CameraAt.position;
        Assert.True(Vector3.Distance(before, moved) > 2f, $"the drag did not move the camera ({before} → {moved})");
        Assert.True(ride.finished && !ride.following, "the ride went on under the player's drag");

        // The pan stays: neither the ride nor a glide takes the camera back.
        _host.Seconds(2f);
        // Exact equality is meant: two idle seconds must not shift the camera at all.
        Assert.Equal(moved, CameraAt.position);
    }

    [Fact]
    public void A_drag_that_starts_on_a_panel_does_not_pan()
    {
        Vector3 before = CameraAt.position;
        Vector2 card = EngineObject.FindObjectOfType<UpgradeButtons>()!.upgradeSpeedBtn!.rectTransform.GetScreenCenter();
        _host.Drag(card, card + new Vector2(0f, 300f), 10);
        Assert.Equal(before, CameraAt.position);
    }

    [Fact]
    public void Dragging_far_stops_at_the_limits_with_the_workshop_still_in_view()
    {
        CameraHome home = EngineObject.FindObjectOfType<CameraHome>()!;
        foreach (Vector2 push in new[] { new Vector2(400f, 0f), new Vector2(-400f, 0f), new Vector2(0f, 400f), new Vector2(0f, -400f) })
        {
            for (int i = 0; i < 8; i++)
            {
                // Starting half a push before the centre keeps the stroke centred on it. With a
                // centre at x = 270 and a push of 400, the finger goes from 70 to 470, inside the
                // 540 wide window.
                Vector2 from = FloorPoint - (push * 0.5f);
                _host.Drag(from, from + push, 6);
            }

            Vector3 p = CameraAt.position;
            Assert.InRange(p.X, CameraSettings.MinX, CameraSettings.MaxX);
            Assert.InRange(p.Z, CameraSettings.MinZ, CameraSettings.MaxZ);
            Vector3 v = Camera.main!.WorldToViewportPoint(home.focus);
            // The workshop's focus point must keep its margin from both window edges; the 1e-3
            // only absorbs rounding.
            Assert.InRange(v.X, CameraHome.KeepInViewEdge - 1e-3f, 1f - CameraHome.KeepInViewEdge + 1e-3f);
            Assert.InRange(v.Y, CameraHome.KeepInViewEdge - 1e-3f, 1f - CameraHome.KeepInViewEdge + 1e-3f);

            // A further drag the same way moves nothing.
            Vector2 again = FloorPoint - (push * 0.5f);
            _host.Drag(again, again + push, 6);
            Assert.True(Vector3.Distance(p, CameraAt.position) < 0.05f, $"the camera went past its limit pushing {push}");
        }
    }
}
