/*
 * Checks how labels choose their font size, which part of an image a partial fill covers, and
 * which graphics reach the draw list, in what order and with what alpha. Font sizes are measured
 * by a simple formula instead of a real font, so the expected sizes can be worked out by hand.
 * Apart from the first test, which calls the static fitting method directly, the tests build a
 * small tree under the root of a UiFixture. They then ask a component, or the fixture's interface,
 * for its result.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.UI;

public sealed class GraphicTests
{
    // A monospaced stand-in for a font: each character is 0.6 of the size wide, a line is the size high.
    private static Vector2 Mono(string text, float size) => new(text.Length * 0.6f * size, size);

    /// <summary>
    /// The width limit is box width / (0.6 × length) and the height limit is the box height. Seven
    /// characters in a width of 120 give 120 / 4.2 = 28.57, which drops to 28, while an unchanged
    /// maximum such as 37.5 need not be whole.
    /// </summary>
    [Theory]
    [InlineData("12345", 40f, 10f, 120f, 50f, 40f)] // exactly as wide as the box: kept
    [InlineData("1234567890", 40f, 10f, 120f, 50f, 20f)] // shrunk to the largest whole size that fits
    [InlineData("1234567", 40f, 10f, 120f, 50f, 28f)] // 28.57 fits; whole sizes only below the maximum
    [InlineData("1234567890123456789012345", 40f, 10f, 120f, 50f, 10f)] // nothing fits: the minimum
    [InlineData("1", 40f, 10f, 1000f, 30f, 30f)] // the height limits too
    [InlineData("12", 37.5f, 10f, 1000f, 100f, 37.5f)] // a fractional maximum that fits is kept
    [InlineData("", 40f, 10f, 1f, 1f, 40f)]
    public void Fitted_font_size_never_overflows_the_box(string text, float max, float min, float boxW, float boxH, float expected)
    {
        float size = Text.FitFontSize(text, max, min, new Vector2(boxW, boxH), Mono);

        Assert.Equal(expected, size, 4);
        // Two results may overflow: the minimum, since 25 characters at size 10 are 150 wide in a
        // box of 120, and empty text, which keeps the maximum of 40 even in a box 1 high.
        if (size > min && text.Length > 0)
        {
            Vector2 m = Mono(text, size);
            Assert.True(m.X <= boxW + 0.01f && m.Y <= boxH + 0.01f);
        }
    }

    [Fact]
    public void A_label_shrinks_to_its_own_rectangle_only_when_asked()
    {
        using var ui = new UiFixture();
        Text label = UiFixture.Element("coins", ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120f, 50f)).gameObject.AddComponent<Text>();
        label.text = "1234567890";
        label.fontSize = 40f;

        // Ten characters at 40 are 240 wide, twice the box, yet the size stays because shrinking
        // is off. Switched on, it gives 20, as 10 × 0.6 × 20 = 120.
        Assert.Equal(40f, label.GetFittedFontSize(Mono));
        label.autoShrink = true;
        Assert.Equal(20f, label.GetFittedFontSize(Mono));
        // Nothing here sets raycastTarget, so this pins the default of a new label: it does not
        // take pointer hits.
        Assert.False(label.raycastTarget);
    }

    /// <summary>
    /// The size asked for is fontSize × sizeScale, then limited by the box. At 1.25 the request of
    /// 40 × 1.25 = 50 just fits the height, while "12345" already fills the width at 40 and cannot
    /// grow.
    /// </summary>
    [Theory]
    [InlineData(1f, "12", false, 40f)] // at 100 % a label is drawn at its own size
    [InlineData(1.5f, "12", false, 50f)] // larger where the box has room: 60 asked, the box is 50 high
    [InlineData(1.25f, "12", false, 50f)]
    [InlineData(1.5f, "12345", false, 40f)] // no room at all: its own size, never smaller
    [InlineData(1.5f, "1234", false, 50f)] // 4 × 0.6 × 50 = 120 fits the width exactly
    [InlineData(1.5f, "1234567890", true, 20f)] // a shrinking label still fits its box
    public void A_larger_text_size_grows_labels_only_as_far_as_their_box(float scale, string text, bool shrink, float expected)
    {
        using var ui = new UiFixture();
        Text label = UiFixture.Element("label", ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(120f, 50f)).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = 40f;
        label.autoShrink = shrink;

        // sizeScale is static, so it applies without touching the label, and it must be set before
        // the fitted size is asked for.
        Text.sizeScale = scale;
        Assert.Equal(expected, label.GetFittedFontSize(Mono), 3);
    }

    /// <summary>
    /// The kept range is 1 to 2. NaN needs a rule of its own, because comparisons with it are false
    /// and an ordinary clamp would let it through; it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(9f, 2f)]
    public void The_text_size_stays_in_range(float asked, float kept)
    {
        using var ui = new UiFixture();
        Text.sizeScale = asked;
        Assert.Equal(kept, Text.sizeScale);
    }

    /// <summary>
    /// Origin 1 fills from the far edge, so a quarter of a width of 100 starts at 100 - 25 = 75. A
    /// radial fill keeps the whole rectangle whatever the amount, since its share is expressed as
    /// an angle instead.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 20f, 100f, 20f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 0f, 0f, 100f, 40f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 0f, 0f, 100f, 40f)] // clamped to full
    public void Fill_rect_follows_method_origin_and_amount(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        Image bar = UiFixture.Panel("bar", ui.Root, Vector2.Zero, new(100f, 40f));
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;

        RectAssert.Equal(new Rect(x, y, w, h), bar.GetFillRect(new Rect(0f, 0f, 100f, 40f)));
    }

    [Fact]
    public void A_radial_fill_from_the_top_sweeps_clockwise_by_default()
    {
        using var ui = new UiFixture();
        Image ring = UiFixture.Panel("ring", ui.Root, Vector2.Zero, new(100f, 100f));
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 0.25f;

        // X is the start angle in degrees and Y the signed sweep: 0.25 × 360 = 90, negative for
        // clockwise. Changing direction flips only the sign of Y; the start at 90 stays.
        Assert.Equal(new Vector2(90f, -90f), ring.GetRadialSweep());
        ring.fillClockwise = false;
        Assert.Equal(new Vector2(90f, 90f), ring.GetRadialSweep());
    }

    [Fact]
    public void The_draw_list_follows_canvas_order_then_depth_first_sibling_order()
    {
        using var ui = new UiFixture();
        // This canvas is created before the panels under the root but has the higher sorting
        // order, so its popup must come last; creation order alone would put it first.
        Canvas top = GameObject.CreateUI("top").AddComponent<Canvas>();
        top.sortingOrder = 5;
        UiFixture.Panel("popup", top.transform, Vector2.Zero, new(100f, 100f));
        Image panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(400f, 400f));
        UiFixture.Panel("icon", panel.transform, Vector2.Zero, new(50f, 50f));
        RectTransform label = UiFixture.Element("label", panel.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.gameObject.AddComponent<Text>();
        // An inactive object must leave no entry, so "hidden" is missing from the expected names.
        UiFixture.Panel("hidden", panel.transform, Vector2.Zero, new(50f, 50f)).gameObject.SetActive(false);
        UiFixture.Panel("after", ui.Root, Vector2.Zero, new(10f, 10f));

        var items = new List<InterfaceDrawItem>();
        ui.Interface.BuildDrawList(items);

        // A parent comes before its children, and a whole subtree before the next sibling: "icon"
        // and "label" precede "after".
        Assert.Equal(new[] { "panel", "icon", "label", "after", "popup" }, items.Select(i => i.graphic.name));
        InterfaceDrawItem icon = items[1];
        // At half a pixel per canvas unit the 50 × 50 icon covers 25 × 25 pixels. Its centre is
        // (257.5 + 12.5, 467.5 + 12.5) = (270, 480).
        RectAssert.Equal(new Rect(257.5f, 467.5f, 25f, 25f), icon.screenRect);
        RectAssert.Equal(new Vector2(0.5f, 0.5f), icon.pixelScale);
        Assert.Same(ui.Canvas, icon.canvas);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_an_invisible_group_is_skipped()
    {
        using var ui = new UiFixture();
        Image panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(400f, 400f));
        CanvasGroup outer = panel.gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        Image inner = UiFixture.Panel("inner", panel.transform, Vector2.Zero, new(100f, 100f));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        inner.color = Color.white.WithAlpha(0.8f);

        var items = new List<InterfaceDrawItem>();
        ui.Interface.BuildDrawList(items);
        Assert.Equal(0.5f, items[0].color.a, 4);
        // The graphic's own alpha is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2. groupAlpha
        // holds the group part alone, 0.25, and the static lookup has to agree with it.
        Assert.Equal(0.2f, items[1].color.a, 4);
        Assert.Equal(0.25f, items[1].groupAlpha, 4);
        Assert.Equal(0.25f, CanvasGroup.GetGroupAlpha(inner.transform), 4);

        outer.alpha = 0f;
        // The same list is passed again and must end up empty, so BuildDrawList has to drop the
        // earlier entries and not append to them.
        ui.Interface.BuildDrawList(items);
        Assert.Empty(items);
        // At half scale the panel spans 200 pixels around (270, 480) and the inner image only 50.
        // The point is 80 pixels from the centre, so it lies on the panel but outside the inner
        // image.
        Assert.Equal(panel.gameObject, ui.Interface.Hit(new Vector2(270f, 400f))); // invisible still blocks
    }
}
