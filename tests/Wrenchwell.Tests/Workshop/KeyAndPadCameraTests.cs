using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// The floor camera on the real game scene moved by the keyboard and the controller: arrows and the right stick
/// pan the view the way they point, + and − and the triggers zoom, and none of it reaches the floor while a panel
/// is open.
/// </summary>
public sealed class KeyAndPadCameraTests
{
    /// <summary>What a case holds down, and where the view should go on screen (x right, y up) and which way the zoom.</summary>
    public static TheoryData<string, Vector2, int> Cases() => new()
    {
        { "right arrow", Vector2.UnitX, 0 },
        { "up arrow", Vector2.UnitY, 0 },
        { "right stick left", -Vector2.UnitX, 0 },
        { "right stick down", -Vector2.UnitY, 0 },
        { "plus", Vector2.Zero, -1 },
        { "minus", Vector2.Zero, 1 },
        { "right trigger", Vector2.Zero, -1 },
        { "left trigger", Vector2.Zero, 1 },
    };

    private static void Hold(TestHost host, FakeGamepad pad, string what, bool down)
    {
        switch (what)
        {
            case "right arrow":
                Key(host, KeyCode.RightArrow, down);
                break;
            case "up arrow":
                Key(host, KeyCode.UpArrow, down);
                break;
            case "plus":
                Key(host, KeyCode.Plus, down);
                break;
            case "minus":
                Key(host, KeyCode.Minus, down);
                break;
            case "right stick left":
                pad.rightStick = down ? new Vector2(-1f, 0f) : Vector2.Zero;
                break;
            case "right stick down":
                pad.rightStick = down ? new Vector2(0f, -1f) : Vector2.Zero;
                break;
            case "right trigger":
                pad.rightTrigger = down ? 1f : 0f;
                break;
            case "left trigger":
                pad.leftTrigger = down ? 1f : 0f;
                break;
        }
    }

    private static void Key(TestHost host, KeyCode key, bool down)
    {
        if (down)
        {
            host.Runtime.Input.FeedKeyDown(key);
        }
        else
        {
            host.Runtime.Input.FeedKeyUp(key);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_and_the_controller_pan_and_zoom_the_floor_only_while_no_panel_is_open(string what, Vector2 way, int zoom)
    {
        (TestHost host, Camera camera, CameraHome home) = CameraHomeTests.Boot(540, 960);
        using (host)
        {
            var pad = new FakeGamepad();
            host.Runtime.Input.gamepad.source = pad;
            host.Seconds(CameraHome.GlideSeconds); // any start-up glide is over
            home.GoHomeNow();
            host.Frame();
            Vector3 focusFrom = camera.WorldToScreenPoint(home.focus);
            float sizeFrom = camera.orthographicSize;

            Hold(host, pad, what, down: true);
            host.Seconds(0.3f);
            Hold(host, pad, what, down: false);
            host.Frames(2);

            // The view moving right carries the workshop left on screen.
            Vector3 focusTo = camera.WorldToScreenPoint(home.focus);
            var moved = new Vector2(focusFrom.X - focusTo.X, focusFrom.Y - focusTo.Y);
            if (way == Vector2.Zero)
            {
                Assert.True(moved.Length() < 1f || zoom != 0, $"{what} moved the view by {moved}");
            }
            else
            {
                Assert.True(Vector2.Dot(moved, way) > 40f && MathF.Abs(Vector2.Dot(moved, new Vector2(way.Y, -way.X))) < 5f, $"{what} moved the view by {moved}");
            }

            Assert.Equal(zoom, Math.Sign(MathF.Round(camera.orthographicSize - sizeFrom, 3)));

            // With a panel open nothing reaches the floor.
            var panel = new GameObject("Panel");
            panel.AddComponent<EscapeCloses>();
            host.Frame();
            Vector3 position = camera.transform.position;
            float size = camera.orthographicSize;
            Hold(host, pad, what, down: true);
            host.Seconds(0.3f);
            Hold(host, pad, what, down: false);
            host.Frames(2);
            Assert.Equal(position, camera.transform.position);
            Assert.Equal(size, camera.orthographicSize);
        }
    }
}
