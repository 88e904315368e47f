/*
 * Checks which element a screen point lands on, and whether a tap there clicks a button, is
 * swallowed, or goes on to the world. Points are in screen pixels and element sizes in canvas
 * units, two to a pixel on the fixture's 540×960 screen. Many tests start from Overlap, which
 * stacks a small front button on a larger back one and counts the clicks of each, then change one
 * property and query Hit or tap the centre. InputProbe stands on the world side and records what a
 * component sees of the touches during Update.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.UI;

public sealed class HitTests
{
    /// <summary>
    /// The middle of the 540×960 screen, where elements with a zero position are placed.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>Two overlapping elements at the screen centre, under one canvas or two.</summary>
    private sealed class Overlap : IDisposable
    {
        /// <summary>
        /// The front button is created last, so it is on top by sibling order. With a second canvas
        /// it is on top because that canvas was enabled later, as long as the sorting orders are
        /// equal.
        /// </summary>
        public Overlap(bool secondCanvas = false)
        {
            Ui = new UiFixture();
            // The counters tell a blocked tap from one that fell through: (0, 0) means it was
            // swallowed, (1, 0) that it reached the back button.
            Back = UiFixture.MakeButton("back", Ui.Root, Vector2.Zero, new(300f, 300f), () => BackClicks++);
            Transform frontParent = Ui.Root;
            if (secondCanvas)
            {
                Other = GameObject.CreateUI("other").AddComponent<Canvas>();
                frontParent = Other.transform;
            }

            Front = UiFixture.MakeButton("front", frontParent, Vector2.Zero, new(200f, 200f), () => FrontClicks++);
        }

        public UiFixture Ui { get; }

        public Canvas? Other { get; }

        public Button Back { get; }

        public Button Front { get; }

        public int BackClicks { get; private set; }

        public int FrontClicks { get; private set; }

        public GameObject? HitCentre => Ui.Interface.Hit(Centre);

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_sibling_order_changes_it()
    {
        using var o = new Overlap();
        Assert.Equal(o.Front.gameObject, o.HitCentre);

        o.Back.transform.SetAsLastSibling();
        Assert.Equal(o.Back.gameObject, o.HitCentre);

        // Outside the front element the back one is still reachable.
        o.Front.transform.SetAsLastSibling();
        // The front button reaches 50 pixels from the centre and the back one 75, so a point 60
        // pixels to the right meets only the back one.
        Assert.Equal(o.Back.gameObject, o.Ui.Interface.Hit(Centre + new Vector2(60f, 0f)));
    }

    [Fact]
    public void A_child_is_on_top_of_its_parent()
    {
        using var ui = new UiFixture();
        Image parent = UiFixture.Panel("parent", ui.Root, Vector2.Zero, new(300f, 300f));
        Image child = UiFixture.Panel("child", parent.transform, Vector2.Zero, new(100f, 100f));
        // Being last in draw order must not be enough to win: this panel lies 500 pixels right of
        // the centre and does not contain either tested point.
        UiFixture.Panel("later", ui.Root, new(1000f, 0f), new(10f, 10f)); // elsewhere, drawn after both

        Assert.Equal(child.gameObject, ui.Interface.Hit(Centre));
        // The child ends 25 pixels from the centre and the parent 75, so this point falls on the
        // parent alone.
        Assert.Equal(parent.gameObject, ui.Interface.Hit(Centre + new Vector2(60f, 0f)));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_wins_whatever_the_creation_order()
    {
        using var o = new Overlap(secondCanvas: true);
        Assert.Equal(o.Front.gameObject, o.HitCentre); // equal orders: the canvas enabled later is on top

        o.Ui.Canvas.sortingOrder = 10;
        Assert.Equal(o.Back.gameObject, o.HitCentre);
        // Canvases are listed from bottom to top, so the one that wins the hit is last.
        Assert.Equal(new[] { o.Other!, o.Ui.Canvas }, o.Ui.Interface.Canvases);

        o.Other!.sortingOrder = 11;
        Assert.Equal(o.Front.gameObject, o.HitCentre);
    }

    /// <summary>
    /// Takes the button out of hit testing in the named way. Each way must let the touch fall
    /// through, unlike interactable = false, which keeps the button as a blocker.
    /// </summary>
    private static void MakeTransparent(string how, Button b)
    {
        switch (how)
        {
            case "raycastTarget off":
                b.GetComponent<Image>()!.raycastTarget = false;
                break;
            case "object inactive":
                b.gameObject.SetActive(false);
                break;
            case "image disabled":
                b.GetComponent<Image>()!.enabled = false;
                break;
            case "own group lets touches through":
                b.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "parent group lets touches through":
                // The holder is stretched over the button's old parent with no margins, so it has
                // the same rectangle. Because SetParent is told to keep the anchored values, the
                // button stays in the same place and only the group above it is new.
                RectTransform holder = UiFixture.Element("holder", b.transform.parent!, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                b.transform.SetParent(holder, false);
                break;
            default:
                // An unknown name throws, so a mistyped case cannot run with the button left
                // unchanged.
                throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("raycastTarget off")]
    [InlineData("object inactive")]
    [InlineData("image disabled")]
    [InlineData("own group lets touches through")]
    [InlineData("parent group lets touches through")]
    public void A_front_element_that_cannot_be_hit_lets_the_tap_reach_the_one_behind(string how)
    {
        using var o = new Overlap();
        MakeTransparent(how, o.Front);

        Assert.Equal(o.Back.gameObject, o.HitCentre);
        o.Ui.Host.Tap(Centre);
        // The tap has to arrive at the back button as a click, not just be reported by Hit.
        Assert.Equal((1, 0), (o.BackClicks, o.FrontClicks));
    }

    [Fact]
    public void A_text_label_over_a_button_does_not_take_the_tap()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        Button b = UiFixture.MakeButton("buy", ui.Root, Vector2.Zero, new(300f, 120f), () => clicks++);
        // The label is stretched over the whole button and drawn above it, so it would be the
        // topmost hit if text were a raycast target by default.
        RectTransform label = UiFixture.Element("price", b.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.gameObject.AddComponent<Text>().text = "1.5K";

        ui.Tap(b);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_non_interactable_button_on_top_blocks_the_tap_without_clicking()
    {
        using var o = new Overlap();
        o.Front.interactable = false;
        var probe = new GameObject("world").AddComponent<InputProbe>();

        o.Ui.Host.Tap(Centre);

        // The back button must stay at zero too: the disabled front button still takes the touch,
        // so nothing behind it reacts.
        Assert.Equal((0, 0), (o.BackClicks, o.FrontClicks));
        Assert.True(probe.sawPointerOverInterface);
        // ButtonAt reports the button under the point whether or not it can be clicked.
        Assert.Equal(o.Front, o.Ui.Interface.ButtonAt(Centre));
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_blocks_its_buttons()
    {
        using var o = new Overlap();
        CanvasGroup group = o.Front.gameObject.AddComponent<CanvasGroup>();
        // This stops the buttons under the group from reacting but leaves them hittable, so the
        // tap does not fall through to the back button. Press refuses as well, by returning false,
        // so calling it directly is no way round the group.
        group.interactable = false;

        o.Ui.Host.Tap(Centre);
        Assert.False(o.Front.Press());
        Assert.Equal((0, 0), (o.BackClicks, o.FrontClicks));

        group.interactable = true;
        o.Ui.Host.Tap(Centre);
        Assert.Equal((0, 1), (o.BackClicks, o.FrontClicks));
    }

    [Fact]
    public void A_touch_on_the_interface_is_marked_and_a_touch_on_empty_screen_reaches_the_world()
    {
        using var ui = new UiFixture();
        Image panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(200f, 200f));
        panel.color = Color.clear; // invisible blockers still block
        var probe = new GameObject("world").AddComponent<InputProbe>();

        ui.Host.PointerDown(Centre);
        // The probe reads input in its Update, so a frame has to run after each pointer event
        // before its fields are checked.
        ui.Host.Frame();
        Assert.True(probe.touchOverInterface);
        Assert.True(probe.sawPointerOverInterface);
        ui.Host.PointerUp(Centre);
        ui.Host.Frame();
        Assert.True(probe.touchOverInterface); // the release belongs to the same press

        // The probe's fields keep their values between frames, so the first press must be cleared
        // before the second is judged.
        probe.Reset();
        // The panel covers x 220 to 320 and y 430 to 530, so this corner point is on empty screen.
        ui.Host.PointerDown(new Vector2(10f, 10f));
        ui.Host.Frame();
        Assert.True(probe.sawTouch);
        Assert.False(probe.touchOverInterface);
        Assert.False(probe.sawPointerOverInterface);
        Assert.Null(ui.Interface.Hit(new Vector2(10f, 10f)));
    }

    [Fact]
    public void World_space_canvases_and_disabled_canvases_take_no_touches()
    {
        using var ui = new UiFixture();
        Image panel = UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(200f, 200f));

        // The mode is switched back afterwards, and the hit returns without anything being rebuilt
        // by the test.
        ui.Canvas.renderMode = RenderMode.WorldSpace;
        Assert.Null(ui.Interface.Hit(Centre));

        ui.Canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        Assert.Equal(panel.gameObject, ui.Interface.Hit(Centre));

        ui.Canvas.enabled = false;
        Assert.Null(ui.Interface.Hit(Centre));
        // A disabled canvas also leaves the list, not only the hit test, while its object stays
        // alive.
        Assert.Empty(ui.Interface.Canvases);
    }

    [Fact]
    public void Destroying_a_canvas_removes_it_from_the_registry()
    {
        using var ui = new UiFixture();
        UiFixture.Panel("panel", ui.Root, Vector2.Zero, new(200f, 200f));

        EngineObject.Destroy(ui.Canvas.gameObject);
        // The registry is read only after a frame has run, so the test does not say whether the
        // canvas is gone as soon as Destroy returns.
        ui.Host.Frame();

        Assert.Empty(ui.Interface.Canvases);
        Assert.Null(ui.Interface.Hit(Centre));
    }

    /// <summary>World-side code: what an ordinary component sees of the touches in its Update.</summary>
    private sealed class InputProbe : Component
    {
        public bool sawTouch;
        public bool touchOverInterface;
        public bool sawPointerOverInterface;

        /// <summary>
        /// Chained assignment clears the three flags together.
        /// </summary>
        public void Reset() => sawTouch = touchOverInterface = sawPointerOverInterface = false;

        protected internal override void Update()
        {
            // GetTouch(0) is read only when there is a touch. Frames without one leave the fields
            // alone, so a test can still read them after the touch has ended.
            if (Input.touchCount > 0)
            {
                sawTouch = true;
                // This field is overwritten and shows the latest frame with a touch. The next one
                // is OR-ed, so a single frame with the pointer over the interface stays recorded
                // until Reset.
                touchOverInterface = Input.GetTouch(0).overInterface;
                sawPointerOverInterface |= Input.IsPointerOverInterface;
            }
        }
    }
}
