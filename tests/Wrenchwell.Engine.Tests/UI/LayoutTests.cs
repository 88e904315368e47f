/*
 * Checks how anchors, pivot, position and size turn into screen rectangles, and how these follow
 * the canvas scale, the parent, local scale, rotation and re-parenting. Layout values are in
 * canvas units; screen rectangles and the world positions of elements are in pixels, with the
 * origin at the lower left and y pointing up. On the usual 540×960 screen one unit is half a
 * pixel, so expected values are the canvas result times 0.5. Several tests read a place straight
 * after a change with no frame between, which requires the getters to bring the layout up to date
 * themselves.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.UI;

public sealed class LayoutTests
{
    // Screen 540×960 gives scale 0.5 (canvas 1080×1920); 1080×1080 gives scale 0.75 (canvas 1440×1440).
    [Theory]
    [InlineData("centre", 540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData("centre", 1080, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 465f, 502.5f, 150f, 75f)]
    [InlineData("full stretch", 540, 960, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData("full stretch", 1080, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1080f)]
    [InlineData("stretch with margins", 540, 960, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -80f, 10f, 20f, 520f, 920f)]
    [InlineData("stretch with margins", 1080, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -80f, 15f, 30f, 1050f, 1020f)]
    [InlineData("top-left corner", 540, 960, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 10f, 895f, 100f, 50f)]
    [InlineData("top-left corner", 1080, 1080, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 15f, 982.5f, 150f, 75f)]
    [InlineData("bottom-right corner", 540, 960, 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f, 485f, 5f, 50f, 25f)]
    [InlineData("bottom-right corner", 1080, 1080, 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f, 997.5f, 7.5f, 75f, 37.5f)]
    [InlineData("top bar", 540, 960, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 885f, 540f, 75f)]
    [InlineData("top bar", 1080, 1080, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 967.5f, 1080f, 112.5f)]
    [InlineData("pivot at lower-left", 540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 270f, 480f, 50f, 50f)]
    [InlineData("pivot at lower-left", 1080, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f, 540f, 540f, 75f, 75f)]
    public void Anchors_pivot_and_size_place_the_element_on_screen(
        string label, int screenW, int screenH,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expX, float expY, float expW, float expH)
    {
        using var ui = new UiFixture(screenW, screenH);
        // The size is added to the span between the anchors, and the pivot is placed at the anchor
        // point plus the position. For "top-left corner" at scale 0.5 the pivot is at (0 + 20,
        // 1920 − 30) = (20, 1890), the box spans y 1790 to 1890, and the screen rectangle is (10,
        // 895, 100, 50). For "stretch with margins" the width is 1080 − 40 = 1040 units, or 520
        // pixels.
        RectTransform rt = UiFixture.Element(label, ui.Root, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));

        RectAssert.Equal(new Rect(expX, expY, expW, expH), rt.GetScreenRect());

        // The world position of an element under a screen canvas is its pivot in pixels.
        Vector3 p = rt.position;
        RectAssert.Equal(new Vector2(expX + (pivotX * expW), expY + (pivotY * expH)), new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// The blend is geometric: at 1080×1080 the ratios are 1 and 0.5625, and a match of 0.5 gives
    /// √0.5625 = 0.75, where a plain average would give 0.78. A match of 0 uses the width alone and
    /// 1 the height alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080f, 1920f, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 1080f, 1920f, 0.5f, 0.75f)]
    [InlineData(1080, 1080, 1080f, 1920f, 0f, 1f)]
    [InlineData(1080, 1080, 1080f, 1920f, 1f, 0.5625f)]
    [InlineData(720, 1280, 1080f, 1920f, 0.25f, 0.6666667f)]
    [InlineData(800, 600, 800f, 600f, 0.5f, 1f)]
    public void Canvas_scale_blends_width_and_height_ratios_and_the_root_covers_the_screen(int w, int h, float refW, float refH, float match, float expectedScale)
    {
        using var ui = new UiFixture(w, h);
        ui.Canvas.referenceResolution = new Vector2(refW, refH);
        ui.Canvas.matchWidthOrHeight = match;

        Assert.Equal(expectedScale, ui.Canvas.scaleFactor, 4);
        // The root is measured in canvas units, so its size is the screen divided by the scale:
        // 1080 / 0.75 = 1440.
        RectAssert.Equal(new Vector2(w / expectedScale, h / expectedScale), ui.Root.rect.size);
        RectAssert.Equal(new Rect(0f, 0f, w, h), ui.Root.GetScreenRect());
    }

    [Fact]
    public void Nested_elements_lay_out_inside_their_parent_rectangle()
    {
        using var ui = new UiFixture();
        RectTransform panel = UiFixture.Element("panel", ui.Root, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -30f), new(200f, 100f));
        // Stretched with a size of −20, it is 20 units smaller than its parent each way, a margin
        // of 10 on each side: x 30 to 210 and y 1800 to 1880.
        RectTransform padded = UiFixture.Element("padded", panel, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -20f));
        RectTransform badge = UiFixture.Element("badge", panel, new(1f, 0.5f), new(1f, 0.5f), new(0f, 0.5f), new(10f, 0f), new(50f, 20f));

        // Panel: canvas x 20..220, y 1790..1890.
        RectAssert.Equal(new Rect(15f, 900f, 90f, 40f), padded.GetScreenRect());
        // The badge hangs on the middle of the panel's right edge, (220, 1840). Its left edge is
        // 10 units further, at 230, which is 115 pixels.
        RectAssert.Equal(new Rect(115f, 915f, 25f, 10f), badge.GetScreenRect());
        // The element's own rectangle is relative to its pivot and unscaled, so a centred pivot
        // gives −90 to 90 for a width of 180.
        RectAssert.Equal(new Rect(-90f, -40f, 180f, 80f), padded.rect);

        // Resizing the parent moves and stretches the children with it, at once.
        panel.sizeDelta = new Vector2(400f, 100f);
        RectAssert.Equal(new Rect(15f, 900f, 190f, 40f), padded.GetScreenRect());
        // The panel's right edge is now at 420 units, so the badge's pivot is at 430, or 215
        // pixels.
        Assert.Equal(215f, badge.position.X, 3);
    }

    [Fact]
    public void Resizing_the_screen_relays_out_on_the_next_frame_and_keeps_anchored_positions()
    {
        using var ui = new UiFixture(540, 960);
        RectTransform corner = UiFixture.Element("corner", ui.Root, new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-10f, 10f), new(100f, 50f));
        // A frame at the old size settles the layout first, so the resize has to cause a new one.
        ui.Host.Frame();

        ui.Host.Runtime.Screen.Resize(1080, 1080);
        ui.Host.Frame();

        // The anchored position is in canvas units from the anchor, so a new scale must not
        // rewrite it. Only the pixel place changes: (1440 − 10) × 0.75 = 1072.5.
        Assert.Equal(new Vector2(-10f, 10f), corner.anchoredPosition);
        RectAssert.Equal(new Vector2(1072.5f, 7.5f), new Vector2(corner.position.X, corner.position.Y));
        RectAssert.Equal(new Rect(997.5f, 7.5f, 75f, 37.5f), corner.GetScreenRect());
    }

    [Fact]
    public void Local_scale_grows_the_screen_rectangle_around_the_pivot_and_carries_to_children()
    {
        using var ui = new UiFixture();
        Image panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(200f, 100f));
        RectTransform child = UiFixture.Element("child", panel.rectTransform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // The pivot is the centre, so the 100×50 pixel box doubles around (270, 480) and now
        // starts at (170, 430). The stretched child inherits the scale and covers the same area.
        panel.transform.localScale = new Vector3(2f, 2f, 1f);

        RectAssert.Equal(new Rect(170f, 430f, 200f, 100f), panel.rectTransform.GetScreenRect());
        RectAssert.Equal(new Rect(170f, 430f, 200f, 100f), child.GetScreenRect());
        // This point lies outside the unscaled box, which starts at (220, 455), so it is hit only
        // if the scale counts in hit testing.
        Assert.True(panel.rectTransform.ContainsScreenPoint(new Vector2(175f, 435f)));
        Assert.Equal(panel.gameObject, ui.Interface.Hit(new Vector2(175f, 435f)));
    }

    [Fact]
    public void A_rotated_element_is_hit_where_it_is_drawn()
    {
        using var ui = new UiFixture();
        Image bar = UiFixture.Panel("bar", ui.Root, Vector2.Zero, new(400f, 40f)); // 200×20 px, centred at (270, 480)
        bar.transform.localEulerAngles = new Vector3(0f, 0f, 90f);

        // Before the turn the bar spanned x 170 to 370 and held this point. Upright it spans only
        // x 260 to 280, so the next point, 80 pixels above the centre, is the one that hits.
        Assert.Null(ui.Interface.Hit(new Vector2(350f, 480f)));
        Assert.Equal(bar.gameObject, ui.Interface.Hit(new Vector2(270f, 560f)));
        // The screen rectangle is the upright box around the turned element, so width and height
        // have changed places.
        RectAssert.Equal(new Rect(260f, 380f, 20f, 200f), bar.rectTransform.GetScreenRect());
    }

    [Fact]
    public void Moving_the_plain_transform_becomes_the_anchored_position_and_sticks()
    {
        using var ui = new UiFixture();
        Image marker = UiFixture.Panel("marker", ui.Root, Vector2.Zero, new(40f, 40f));

        marker.transform.position = new Vector3(100f, 200f, 0f);
        // A later layout must not pull the marker back to its old anchored place, so frames run
        // before it is checked.
        ui.Host.Frame();
        ui.Host.Frame();

        RectAssert.Equal(new Vector2(100f, 200f), marker.rectTransform.GetScreenCenter());
        // The canvas centre is (270, 480) px and one reference unit is half a pixel.
        RectAssert.Equal(new Vector2(-340f, -560f), marker.rectTransform.anchoredPosition);

        // The other direction works at once: the world position read next already follows the
        // anchored position, with no frame between.
        marker.rectTransform.anchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(270f, 480f, 0f), marker.transform.position);
    }

    [Fact]
    public void A_copy_placed_under_a_new_parent_is_laid_out_by_its_anchors_in_the_same_frame()
    {
        using var ui = new UiFixture();
        RectTransform panel = UiFixture.Element("panel", ui.Root, new(0f, 0f), new(0f, 0f), new(0f, 0f), new(100f, 100f), new(400f, 200f));
        // The template is set up outside any canvas, so its anchors have no parent rectangle to
        // work on until the copy is placed under the panel.
        GameObject template = GameObject.CreateTemplate("label", rect: true);
        RectTransform t = template.rectTransform!;
        t.anchorMin = t.anchorMax = new Vector2(1f, 1f);
        t.pivot = new Vector2(1f, 1f);
        t.anchoredPosition = new Vector2(-10f, -10f);
        t.sizeDelta = new Vector2(100f, 40f);
        template.AddComponent<Text>();

        GameObject copy = EngineObject.Instantiate(template, panel);

        // Panel top-right is canvas (500, 300) = screen (250, 150); the label's pivot sits 10 units inside.
        RectAssert.Equal(new Vector2(245f, 145f), new Vector2(copy.transform.position.X, copy.transform.position.Y));
        // The pivot is the label's top-right corner, at (245, 145), so its 50×20 pixels extend
        // left and down from there.
        RectAssert.Equal(new Rect(195f, 125f, 50f, 20f), copy.rectTransform!.GetScreenRect());
        Assert.Equal(new Vector2(-10f, -10f), copy.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_place_or_the_anchored_place_as_asked()
    {
        using var ui = new UiFixture();
        RectTransform left = UiFixture.Element("left", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200f, 200f));
        RectTransform right = UiFixture.Element("right", ui.Root, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(200f, 200f));
        RectTransform item = UiFixture.Element("item", left, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(20f, 20f));
        Assert.Equal(new Vector2(50f, 50f), item.GetScreenCenter());

        // Keeping the world place means the anchored position has to be worked out again against
        // the new parent's anchors.
        item.SetParent(right, worldPositionStays: true);
        RectAssert.Equal(new Vector2(50f, 50f), item.GetScreenCenter());

        item.SetParent(left, worldPositionStays: false);
        // The next move keeps the anchored position, so it is zeroed first. The item then lands in
        // the centre of whichever parent it has.
        item.anchoredPosition = Vector2.Zero;
        item.SetParent(right, worldPositionStays: false);
        // The right panel spans canvas x 880 to 1080 and y 1720 to 1920. Its centre (980, 1820) is
        // (490, 910) in pixels.
        RectAssert.Equal(new Vector2(490f, 910f), item.GetScreenCenter());
    }

    [Fact]
    public void Offsets_and_size_helpers_work_on_stretched_elements()
    {
        using var ui = new UiFixture();
        RectTransform bar = UiFixture.Element("bar", ui.Root, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 100f));

        // Y is handed back as it was read, so only the left edge moves. With the right edge 60
        // units in, the bar runs from 40 to 1020, which is 490 pixels wide.
        bar.offsetMin = new Vector2(40f, bar.offsetMin.Y);
        bar.offsetMax = new Vector2(-60f, bar.offsetMax.Y);
        RectAssert.Equal(new Rect(20f, 910f, 490f, 50f), bar.GetScreenRect());

        // The helper sets the final size, not the difference from the anchors: the bar becomes 500
        // wide although its anchors span 1080, so its size delta has to turn negative.
        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500f);
        Assert.Equal(500f, bar.rect.width, 3);
        bar.SetSizeWithCurrentAnchors(RectAxis.Vertical, 300f);
        Assert.Equal(300f, bar.rect.height, 3);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_anchored_positions()
    {
        using var ui = new UiFixture();
        RectTransform panel = UiFixture.Element("panel", ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f, 100f), new(400f, 400f));
        RectTransform drone = UiFixture.Element("drone", ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50f, 50f));

        // Pixels are first divided by the scale, giving (120, 140), and then taken relative to the
        // panel's pivot at (100, 100).
        RectAssert.Equal(new Vector2(20f, 40f), panel.ScreenPointToLocalPoint(new Vector2(60f, 70f)));

        // The conversion returns the value without moving the drone. It is measured from the
        // drone's own anchor at the canvas centre: (100 − 270) / 0.5 = −340 and (300 − 480) / 0.5
        // = −360.
        Vector2 target = drone.ScreenPointToAnchoredPosition(new Vector2(100f, 300f));
        drone.anchoredPosition = target;
        RectAssert.Equal(new Vector2(100f, 300f), drone.GetScreenCenter());
    }
}
