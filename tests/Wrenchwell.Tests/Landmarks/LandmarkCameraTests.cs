/*
 * Boots the real scene at a given window size, opens the landmark shop through the
 * OPEN_ORNAMENT_MENU event, lets time pass with host.Seconds and then measures where the beach
 * falls on screen. The first test follows the camera out to the beach and back home; the second
 * checks that the open card covers none of the framed points at four window sizes. Both take the
 * beach from shop.cameraFrame and must wait out the camera's glide before measuring.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Locations;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Landmarks;

/// <summary>The camera and the landmark shop in the real game scene: it goes to the beach, stays while the pieces appear, then comes home.</summary>
public sealed class LandmarkCameraTests
{
    [Fact]
    public void The_camera_watches_the_beach_while_the_shop_is_open_and_the_pieces_appear()
    {
        (TestHost host, Camera camera, CameraHome home) = Tests.Workshop.CameraHomeTests.Boot(540, 960);
        using TestHost _ = host;
        LandmarkShop shop = EngineObject.FindObjectOfType<LandmarkShop>(includeInactive: true)!;
        // The mean of the frame's points stands for the beach in the checks below.
        Vector3 beach = shop.cameraFrame.Aggregate(Vector3.Zero, (a, p) => a + p) / shop.cameraFrame.Count;
        bool BeachInView()
        {
            Vector3 v = camera.WorldToViewportPoint(beach);
            // Viewport coordinates run from 0 to 1, so the beach must lie in the middle 60 % on
            // both axes: at 540 x 960, x from 108 to 432 and y from 192 to 768.
            return v.X is > 0.2f and < 0.8f && v.Y is > 0.2f and < 0.8f;
        }

        // Without this check, a camera that never moved could pass the later ones.
        Assert.False(BeachInView(), "the home view shows the workshop");
        EventManager.Instance.TriggerEvent(EventKind.OPEN_ORNAMENT_MENU);
        host.Seconds(1f);
        Assert.True(BeachInView());

        EventManager.Instance.TriggerEvent(EventKind.CUSTOMER_BUS_STARTED); // the first bus's ride does not pull it away
        EventManager.Instance.TriggerEvent(EventKind.CUSTOMER_BUS_SPAWNING);
        host.Seconds(4f);
        Assert.True(BeachInView());

        shop.ClosePanel();
        host.Seconds(LandmarkShop.WatchRevealSeconds - 0.3f);
        Assert.True(BeachInView(), "the pieces appear in view");
        // The 0.3 s held back above ends the watch, the glide home follows, and 0.1 s is slack.
        host.Seconds(0.3f + CameraHome.GlideSeconds + 0.1f);
        Assert.False(home.isGliding);
        Assert.True(Vector3.Distance(home.homePosition, camera.transform.position) < 1e-3f);
    }
    [Theory]
    [InlineData(540, 960)] // portrait
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)] // landscape
    [InlineData(1000, 700)]
    public void While_the_shop_is_open_its_card_leaves_the_whole_beach_in_view(int width, int height)
    {
        (TestHost host, Camera camera, CameraHome _) = Tests.Workshop.CameraHomeTests.Boot(width, height);
        using TestHost __ = host;
        LandmarkShop shop = EngineObject.FindObjectOfType<LandmarkShop>(includeInactive: true)!;
        EventManager.Instance.TriggerEvent(EventKind.OPEN_ORNAMENT_MENU);
        host.Seconds(CameraHome.GlideSeconds + 1f);

        RectTransform card = (RectTransform)shop.panel!.transform.Find("Card")!;
        Rect cardRect = card.GetScreenRect();
        Rect window = new(0f, 0f, width, height);
        foreach (Vector3 point in shop.cameraFrame)
        {
            Vector3 s = camera.WorldToScreenPoint(point);
            var at = new Vector2(s.X, s.Y);
            Assert.True(window.Contains(at), $"{point} at {at} is off the {width}x{height} window");
            Assert.False(cardRect.Contains(at), $"{point} at {at} lies under the shop's card {cardRect}");
        }

        // Nothing dims the floor: the only thing drawn over the beach's centre is clear.
        Vector3 c = camera.WorldToScreenPoint(shop.cameraFrame.Aggregate(Vector3.Zero, (a, p) => a + p) / shop.cameraFrame.Count);
        var items = new List<InterfaceDrawItem>();
        host.Runtime.Interface.BuildDrawList(items);
        // Only graphics under the shop's panel count, and an alpha of 0.01 or less passes as
        // clear.
        Assert.DoesNotContain(items, i => i.graphic.transform.IsChildOf(shop.panel.transform) && i.color.a > 0.01f && i.screenRect.Contains(new Vector2(c.X, c.Y)));
    }
}
