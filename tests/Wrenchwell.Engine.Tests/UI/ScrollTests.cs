/*
 * Exercises ScrollRect through simulated pointer input and direct setters. Each test builds its
 * own ListFixture, moves the list, and then reads back the content offset, the normalized
 * position, the draw list or the row numbers recorded by the click listeners. The canvas is shown
 * at half size, so a drag of 1 pixel is 2 reference units. Screen y grows upwards, and a larger
 * content offset means further down the list.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.UI;

public sealed class ScrollTests
{
    /// <summary>
    /// A list 600×400 reference units (300×200 px, screen y 380..580) holding ten rows of 100 units (50 px): rows 0–3
    /// show at the start, and the content can scroll 600 units (300 px).
    /// </summary>
    private sealed class ListFixture : IDisposable
    {
        public ListFixture(int rows = 10)
        {
            Ui = new UiFixture();
            Image background = UiFixture.Panel("list", Ui.Root, Vector2.Zero, new(600f, 400f));
            Scroll = background.gameObject.AddComponent<ScrollRect>();
            // Without inertia the content stops where the finger leaves it, so the tests can
            // expect exact offsets; the flick test turns it back on.
            Scroll.inertia = false;
            Content = UiFixture.Element("content", background.transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, rows * 100f));
            Scroll.content = Content;
            for (int i = 0; i < rows; i++)
            {
                // The listener runs long after the loop, and a lambda over i itself would add the
                // final value of i for every row; the copy keeps 0, 1, 2 and so on.
                int row = i;
                RectTransform rt = UiFixture.Element("row" + i, Content, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -100f * i), new(0f, 100f));
                rt.gameObject.AddComponent<Image>();
                Button b = rt.gameObject.AddComponent<Button>();
                b.onClick.AddListener(() => Clicked.Add(row));
                Rows.Add(b);
            }

            Ui.Host.Frame();
        }

        public UiFixture Ui { get; }

        public ScrollRect Scroll { get; }

        public RectTransform Content { get; }

        public List<Button> Rows { get; } = new();

        public List<int> Clicked { get; } = new();

        public float ContentY => Content.anchoredPosition.Y;

        /// <summary>
        /// Starts inside the list and may end far off the screen: 1000 pixels up ends at y 1450 and
        /// still drags the list.
        /// </summary>
        public void DragBy(float pixelsUp, int frames = 10) =>
            Ui.Host.Drag(new Vector2(270f, 450f), new Vector2(270f, 450f + pixelsUp), frames);

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The normalized position is 1 at the top and 0 at the end: 100 pixels give 200 units, and 1 −
    /// 200 / 600 = 0.6667. The last two cases overshoot the two ends. The empty click list shows
    /// that letting go after a drag is no click on the row where it began.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 0.6666667f)]
    [InlineData(300f, 600f, 0f)]
    [InlineData(1000f, 600f, 0f)]
    [InlineData(-150f, 0f, 1f)]
    public void Dragging_moves_the_content_with_the_finger_and_stops_at_the_ends(float pixelsUp, float expectedY, float expectedNormalized)
    {
        using var list = new ListFixture();
        list.DragBy(pixelsUp);

        Assert.Equal(expectedY, list.ContentY, 2);
        Assert.Equal(expectedNormalized, list.Scroll.verticalNormalizedPosition, 4);
        Assert.Empty(list.Clicked);
    }

    [Fact]
    public void Dragging_back_past_the_top_is_clamped_too()
    {
        using var list = new ListFixture();
        list.DragBy(150f);
        Assert.Equal(300f, list.ContentY, 2);

        list.DragBy(-400f);
        Assert.Equal(0f, list.ContentY, 2);
        Assert.Equal(1f, list.Scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_normalized_position_can_be_set_and_is_kept_in_range()
    {
        using var list = new ListFixture();
        list.Scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, list.ContentY, 2);

        // Held at 0, the end of the list, instead of giving an offset of (1 + 3) × 600 = 2400.
        list.Scroll.verticalNormalizedPosition = -3f;
        Assert.Equal(600f, list.ContentY, 2);

        // Moving the content directly out of range is pulled back by the end of the frame.
        list.Content.anchoredPosition = new Vector2(0f, 5000f);
        list.Ui.Host.Frame();
        Assert.Equal(600f, list.ContentY, 2);
    }

    [Fact]
    public void Rows_outside_the_viewport_cannot_be_hit_until_scrolled_into_view()
    {
        using var list = new ListFixture();
        // Row centres start at y = 580 − 25 − 50 × i, so row 4 is at 355 and row 9 at 105;
        // scrolling to the end lifts both by 300 pixels.
        Vector2 row4 = list.Rows[4].rectTransform.GetScreenCenter();
        Vector2 row9 = list.Rows[9].rectTransform.GetScreenCenter();
        Assert.Equal(355f, row4.Y, 2); // just below the list

        Assert.Null(list.Ui.Interface.Hit(row4));
        list.Ui.Host.Tap(row4);
        Assert.Empty(list.Clicked);

        list.Scroll.verticalNormalizedPosition = 0f;
        Vector2 row9Now = list.Rows[9].rectTransform.GetScreenCenter();
        Assert.Equal(row9.Y + 300f, row9Now.Y, 2);
        list.Ui.Host.Tap(row9Now);
        Assert.Equal(new[] { 9 }, list.Clicked);

        // Row 0 is now above the list, over empty screen.
        Assert.Null(list.Ui.Interface.Hit(list.Rows[0].rectTransform.GetScreenCenter()));
    }

    [Fact]
    public void A_tap_on_a_row_clicks_it_but_a_drag_that_starts_on_it_scrolls_instead()
    {
        using var list = new ListFixture();
        list.Ui.Host.Tap(list.Rows[1].rectTransform.GetScreenCenter());
        Assert.Equal(new[] { 1 }, list.Clicked);

        // A small wobble under the drag threshold still clicks.
        Vector2 row2 = list.Rows[2].rectTransform.GetScreenCenter();
        list.Ui.Host.Drag(row2, row2 + new Vector2(0f, 4f), 2);
        Assert.Equal(new[] { 1, 2 }, list.Clicked);
        Assert.Equal(0f, list.ContentY, 2); // and it does not scroll
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_only()
    {
        using var list = new ListFixture();
        list.Ui.Host.PointerMove(new Vector2(270f, 480f));
        list.Ui.Host.Runtime.Input.FeedScroll(-1f);
        list.Ui.Host.Frame();
        Assert.Equal(80f, list.ContentY, 2);

        // Two steps up ask for 80 − 160 = −80, which stops at 0.
        list.Ui.Host.Runtime.Input.FeedScroll(2f);
        list.Ui.Host.Frame();
        Assert.Equal(0f, list.ContentY, 2);

        // The pointer is now outside the list. The step goes down because that would show as 80 if
        // the list took it.
        list.Ui.Host.PointerMove(new Vector2(10f, 10f));
        list.Ui.Host.Runtime.Input.FeedScroll(-1f);
        list.Ui.Host.Frame();
        Assert.Equal(0f, list.ContentY, 2);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_stays_at_the_top()
    {
        // Two rows take 200 of the 400 units, so there is no distance to scroll, and the position
        // has to read as the top.
        using var list = new ListFixture(rows: 2);
        list.DragBy(120f);

        Assert.Equal(0f, list.ContentY, 2);
        Assert.Equal(1f, list.Scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void After_a_flick_the_list_glides_on_slows_down_and_stays_in_range()
    {
        using var list = new ListFixture();
        list.Scroll.inertia = true;
        list.DragBy(60f, frames: 4); // 120 units in four frames
        float atRelease = list.ContentY;
        // At least 120 rather than exactly 120, because the content may already have glided
        // further when the drag returns.
        Assert.True(atRelease >= 120f, $"at release {atRelease}");

        list.Ui.Host.Frames(10);
        float later = list.ContentY;
        Assert.True(later > atRelease, $"glided from {atRelease} to {later}");

        list.Ui.Host.Seconds(5f);
        // Exactly zero: the slowing has to end in a full stop, not in ever smaller speeds.
        Assert.Equal(Vector2.Zero, list.Scroll.velocity);
        Assert.InRange(list.ContentY, later, 600f);
    }

    [Fact]
    public void The_viewport_clips_drawing_of_the_rows()
    {
        using var list = new ListFixture();
        var items = new List<InterfaceDrawItem>();
        list.Ui.Interface.BuildDrawList(items);

        Assert.True(list.Content.parent is RectTransform vp && vp.clipsChildren);
        RectAssert.Equal(new Rect(120f, 380f, 300f, 200f), list.Scroll.GetViewportScreenRect());
        var rows = items.Where(i => i.graphic.name.StartsWith("row", StringComparison.Ordinal)).ToList();
        // Row 4 begins right at the lower edge, y 380, and touching the clip area is not enough to
        // be drawn, so rows 4 to 9 produce no items.
        Assert.Equal(new[] { "row0", "row1", "row2", "row3" }, rows.Select(i => i.graphic.name));
        Assert.All(rows, i => RectAssert.Equal(new Rect(120f, 380f, 300f, 200f), i.clipRect));
        Assert.False(items.Single(i => i.graphic.name == "list").clipped);
    }
}
