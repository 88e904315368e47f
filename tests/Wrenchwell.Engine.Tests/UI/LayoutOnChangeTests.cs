/*
 * Checks that a change made to a settled interface shows up in the draw list after ordinary
 * frames, without anyone asking for a layout. Each theory builds a small tree, runs frames until
 * it is still, applies one change from its data set and runs two more frames. It then reads the
 * drawn rectangles, forces a layout with UpdateLayout and reads them again, and the two readings
 * must be equal. That order matters: forcing the layout first would repair the stale state the
 * tests look for.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.UI;

/// <summary>The layout is redone only after a change, so every kind of change must still reach what is hit and drawn.</summary>
public sealed class LayoutOnChangeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each theory case, so no case sees the tree or
    /// the changes of another.
    /// </summary>
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The actions receive the parent, the child, the canvas root and the screen. The text only
    /// names the case in failure messages. A new entry must move or resize the child on screen, or
    /// the test's first assertion fails.
    /// </summary>
    public static TheoryData<string, Action<RectTransform, RectTransform, RectTransform, ScreenState>> Changes() => new()
    {
        { "the screen is resized", (_, _, _, screen) => screen.Resize(1080, 960) },
        { "the parent's size changes", (parent, _, _, _) => parent.sizeDelta = new Vector2(parent.sizeDelta.X * 2f, parent.sizeDelta.Y) },
        { "the parent's anchors change", (parent, _, _, _) => parent.anchorMax = new Vector2(0.75f, 0.5f) },
        { "the parent moves through its transform", (parent, _, _, _) => parent.localPosition += new Vector3(300f, 0f, 0f) },
        { "the parent moves by its anchored position", (parent, _, _, _) => parent.anchoredPosition += new Vector2(300f, 0f) },
        { "the child is moved to another parent", (_, child, root, _) => child.SetParent(root, false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_interface_is_laid_out_again_after_a_change(string change, Action<RectTransform, RectTransform, RectTransform, ScreenState> apply)
    {
        var half = new Vector2(0.5f, 0.5f);
        RectTransform parent = UiFixture.Element("Parent", _ui.Root, half, half, half, new Vector2(-200f, 0f), new Vector2(400f, 400f));

        // Stretched over the right half of its parent: its place follows the parent's size and place.
        RectTransform child = UiFixture.Element("Child", parent, new Vector2(0.5f, 0f), Vector2.One, half, Vector2.Zero, Vector2.Zero);
        // The Image makes the child a drawn graphic, which ChildOnScreen needs to find it. Before
        // the change it covers 100×200 pixels from (170, 380), the right half of a 200 pixel
        // square centred at (170, 480).
        child.gameObject.AddComponent<Image>();
        // These frames use up the layout work caused by building the tree, so what happens later
        // is due to the change alone.
        _ui.Host.Frames(3);
        Rect before = ChildOnScreen();

        apply(parent, child, _ui.Root, _ui.Host.Runtime.Screen);
        _ui.Host.Frames(2);

        // What is drawn now must be what a full layout gives; reading the child's own rectangle would lay out its
        // chain on the spot and hide a stale layout, so only the draw list is looked at.
        Rect drawn = ChildOnScreen();
        _ui.Interface.UpdateLayout();
        Rect laidOut = ChildOnScreen();
        // Without this check a change with no effect would pass, since the stale and the fresh
        // rectangle would be the same.
        Assert.True(drawn != before, $"{change}: the child did not move");
        Assert.True(drawn == laidOut, $"{change}: drawn at {drawn}, laid out at {laidOut}");
    }

    private Rect ChildOnScreen()
    {
        var items = new List<InterfaceDrawItem>();
        _ui.Interface.BuildDrawList(items);
        // Single throws when no drawn graphic, or more than one, has this name, so a child missing
        // from the list fails here and is not compared as an empty rectangle.
        return items.Single(i => i.graphic.gameObject.name == "Child").screenRect;
    }

    /// <summary>Changes in one of two canvases, or between them: each canvas is laid out again only for its own tree's changes.</summary>
    public static TheoryData<string, Action<RectTransform, RectTransform, RectTransform>> ChangesBetweenCanvases() => new()
    {
        { "a panel of the other canvas is resized", (_, otherPanel, _) => otherPanel.sizeDelta = new Vector2(800f, 200f) },
        { "the child moves under a panel of the other canvas", (_, otherPanel, child) => child.SetParent(otherPanel, false) },
        { "the child's panel moves under a panel of the other canvas", (panel, otherPanel, _) => panel.SetParent(otherPanel, false) },
        { "the other canvas's panel is shown again and resized", (_, otherPanel, _) =>
            {
                // The size is set while the panel is inactive, so showing it again must be enough
                // to bring the new size to the screen.
                otherPanel.gameObject.SetActive(false);
                otherPanel.sizeDelta = new Vector2(600f, 300f);
                otherPanel.gameObject.SetActive(true);
            }
        },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenCanvases))]
    public void Every_canvas_touched_by_a_change_is_laid_out_again(string change, Action<RectTransform, RectTransform, RectTransform> apply)
    {
        var half = new Vector2(0.5f, 0.5f);
        // This second canvas has a tree of its own, so a change there, or a move across, must
        // reach the right canvas or both.
        RectTransform otherRoot = GameObject.CreateUI("Other").AddComponent<Canvas>().rectTransform;
        RectTransform panel = UiFixture.Element("Panel", _ui.Root, half, half, half, new Vector2(-200f, 300f), new Vector2(400f, 400f));
        RectTransform otherPanel = UiFixture.Element("OtherPanel", otherRoot, half, half, half, new Vector2(200f, -300f), new Vector2(300f, 500f));
        RectTransform child = UiFixture.Element("Child", panel, new Vector2(0.5f, 0f), Vector2.One, half, Vector2.Zero, Vector2.Zero);
        // Only the child and the other panel are given an Image here, as DrawnRect finds elements
        // by the name of a drawn graphic.
        child.gameObject.AddComponent<Image>();
        otherPanel.gameObject.AddComponent<Image>().gameObject.name = "OtherPanel";
        _ui.Host.Frames(3);
        (Rect childBefore, Rect otherBefore) = (DrawnRect("Child"), DrawnRect("OtherPanel"));

        apply(panel, otherPanel, child);
        _ui.Host.Frames(2);

        (Rect childDrawn, Rect otherDrawn) = (DrawnRect("Child"), DrawnRect("OtherPanel"));
        _ui.Interface.UpdateLayout();
        // One of the two moving is enough: resizing the other panel leaves the child where it was,
        // and moving the child leaves the other panel in place.
        Assert.True(childDrawn != childBefore || otherDrawn != otherBefore, $"{change}: nothing moved");
        Assert.True(childDrawn == DrawnRect("Child"), $"{change}: the child is drawn at {childDrawn}, laid out at {DrawnRect("Child")}");
        Assert.True(otherDrawn == DrawnRect("OtherPanel"), $"{change}: the other panel is drawn at {otherDrawn}, laid out at {DrawnRect("OtherPanel")}");
    }

    /// <summary>
    /// Reads the rectangle from the draw list and not from the element, because asking the element
    /// would lay out its chain and hide a stale place. The name must occur exactly once among the
    /// drawn graphics.
    /// </summary>
    private Rect DrawnRect(string name)
    {
        var items = new List<InterfaceDrawItem>();
        _ui.Interface.BuildDrawList(items);
        return items.Single(i => i.graphic.gameObject.name == name).screenRect;
    }
}
