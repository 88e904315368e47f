/*
 * Sends keys, taps and controller input through a UI fixture and checks which button has the
 * focus, whether the ring shows and what was clicked. Make builds buttons that write their name to
 * _clicks, Grid and OpenPanel arrange them into the two common layouts, and Key sends a key with
 * or without Shift. Tests run a frame after changing the layout and before they ask for the focus
 * or the reachable buttons. Names are compared instead of objects in most places, so a failure
 * reads as a list of positions.
 */
using System.Numerics;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.UI;

/// <summary>The keyboard and controller focus: reading order, what can be reached, panels, lists and the keys.</summary>
public sealed class FocusTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = new();

    public FocusTests() => _ui.Host.Frame();

    public void Dispose() => _ui.Dispose();

    private FocusNavigator Focus => _ui.Interface.focus;

    /// <summary>
    /// The click handler adds the button's name, so _clicks records both the order and the number
    /// of presses. Without a parent the button goes directly on the root.
    /// </summary>
    private Button Make(string name, Vector2 at, Transform? parent = null, Vector2? size = null) =>
        UiFixture.MakeButton(name, parent ?? _ui.Root, at, size ?? new Vector2(200f, 120f), () => _clicks.Add(name));

    /// <summary>A 2×3 grid made out of reading order: top row left, middle, right; bottom row left, middle, right.</summary>
    private void Grid()
    {
        Make("bottom-right", new(300f, -300f));
        Make("top-middle", new(0f, 300f));
        Make("bottom-left", new(-300f, -300f));
        Make("top-right", new(300f, 320f)); // a little higher, still the same row
        Make("bottom-middle", new(0f, -300f));
        // Ten units below top-middle and thirty below top-right, so sorting by height alone would
        // put it last in its row instead of first.
        Make("top-left", new(-300f, 290f));
        _ui.Host.Frame();
    }

    private static string[] Names(IEnumerable<Button> buttons) => buttons.Select(b => b.gameObject.name).ToArray();

    private string? FocusedName => Focus.focused?.gameObject.name;

    /// <summary>
    /// Shift goes down before the key and comes up after it, so it is held for the whole press. The
    /// extra frame lets the release be taken in before the next key.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        if (shift)
        {
            _ui.Host.Runtime.Input.FeedKeyDown(KeyCode.LeftShift);
        }

        _ui.Host.PressKey(key);
        if (shift)
        {
            _ui.Host.Runtime.Input.FeedKeyUp(KeyCode.LeftShift);
            _ui.Host.Frame();
        }
    }

    /// <summary>A panel over the whole screen with a backdrop that takes taps, on the back-key stack, holding two buttons.</summary>
    private (GameObject Panel, Button Ok, Button Close) OpenPanel()
    {
        // Made after the screen's own buttons, so it is drawn over them and takes their taps.
        Image backdrop = UiFixture.Panel("panel", _ui.Root, Vector2.Zero, new(1080f, 1920f));
        Button ok = Make("ok", new(-150f, 0f), backdrop.transform);
        Button close = Make("close", new(150f, 0f), backdrop.transform);
        // Hides the panel instead of destroying it, so a test can still read activeSelf after the
        // back key.
        backdrop.gameObject.AddComponent<EscapeCloses>().onBack = () => backdrop.gameObject.SetActive(false);
        _ui.Host.Frame();
        return (backdrop.gameObject, ok, close);
    }

    [Fact]
    public void Tab_walks_rows_from_the_top_left_to_right_and_wraps_and_shift_tab_walks_back()
    {
        Grid();
        Assert.Equal(["top-left", "top-middle", "top-right", "bottom-left", "bottom-middle", "bottom-right"], Names(Focus.Reachable()));
        // Listing what can be reached neither sets a focus nor shows the ring; the first Tab below
        // does.
        Assert.False(Focus.ringVisible);

        var seen = new List<string?>();
        // Seven presses over six buttons, so the last one shows the wrap back to the start.
        for (int i = 0; i < 7; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(FocusedName);
        }

        Assert.Equal(["top-left", "top-middle", "top-right", "bottom-left", "bottom-middle", "bottom-right", "top-left"], seen);
        Assert.True(Focus.ringVisible);

        // The focus is on top-left after the wrap, so one step back wraps the other way to the
        // last button.
        Key(KeyCode.Tab, shift: true);
        Assert.Equal("bottom-right", FocusedName);
        Key(KeyCode.Tab, shift: true);
        Assert.Equal("bottom-middle", FocusedName);

        // A chord typed within one frame: Shift is already up again when the Tab arrives.
        InputState input = _ui.Host.Runtime.Input;
        input.FeedKeyDown(KeyCode.RightShift);
        input.FeedKeyUp(KeyCode.RightShift);
        input.FeedKeyDown(KeyCode.Tab);
        input.FeedKeyUp(KeyCode.Tab);
        _ui.Host.Frames(2);
        // From bottom-middle a step back is bottom-left; a Tab that missed the Shift would have
        // gone to bottom-right.
        Assert.Equal("bottom-left", FocusedName);
    }

    /// <summary>
    /// Shift+Tab as the window delivers it, cut into frames at every place a loaded machine can cut it
    /// ("|" ends a frame; "+" a key down, "-" a key up). The focus starts on the middle of the top row.
    /// </summary>
    [Theory]
    [InlineData("S+ T+ T- S- |", "top-left")]
    [InlineData("S+ | T+ T- S- |", "top-left")] // Shift's frame ends before the Tab; Shift is up by the end of the Tab's frame
    [InlineData("S+ | T+ | T- S- |", "top-left")]
    [InlineData("S+ | | | T+ T- | S- |", "top-left")] // Shift held over frames
    [InlineData("S+ S- T+ T- |", "top-left")] // the whole chord between two frames
    [InlineData("S+ S- | T+ T- |", "top-right")] // Shift was let go a frame before: a plain Tab
    [InlineData("T+ T- | S+ S- |", "top-right")]
    [InlineData("T+ S+ S- T- |", "top-right")] // Shift came after the Tab
    public void Shift_tab_walks_back_however_the_frames_cut_the_chord(string events, string expected)
    {
        Grid();
        // Two Tabs reach the middle of the row, where back, forward and no move at all give three
        // different names.
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Assert.Equal("top-middle", FocusedName);

        InputState input = _ui.Host.Runtime.Input;
        foreach (string e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Two of these in a row make a frame with no input, which stands for a key held over
            // time.
            if (e == "|")
            {
                _ui.Host.Frame();
                continue;
            }

            // The first character picks the key and the second its direction: "S+" is Shift down,
            // "T-" is Tab up.
            KeyCode key = e[0] == 'S' ? KeyCode.LeftShift : KeyCode.Tab;
            if (e[1] == '+')
            {
                input.FeedKeyDown(key);
            }
            else
            {
                input.FeedKeyUp(key);
            }
        }

        // One frame beyond the script, so a move still waiting is carried out and a move made
        // twice would show.
        _ui.Host.Frame();
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_once_and_a_tap_hides_the_ring()
    {
        Grid();
        Key(KeyCode.Return);
        Assert.Empty(_clicks); // nothing focused yet: nothing pressed

        Key(KeyCode.Tab);
        Key(KeyCode.Return);
        Key(KeyCode.Tab);
        Key(KeyCode.Space);
        // One entry per key press: the key going down and coming up must not both count.
        Assert.Equal(["top-left", "top-middle"], _clicks);

        _ui.Host.Tap(new Vector2(5f, 5f)); // empty screen
        Assert.False(Focus.ringVisible);
        Assert.Null(Focus.ringRect);
    }

    /// <summary>Each way a button cannot be tapped now also keeps the focus off it.</summary>
    public static TheoryData<string> Unreachable() => new() { "not interactable", "inactive", "covered", "group blocks taps", "group not interactable" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_button_that_cannot_be_tapped_now_is_never_focused(string why)
    {
        Make("left", new(-300f, 0f));
        Button middle = Make("middle", new(0f, 0f));
        Make("right", new(300f, 0f));
        // Just the middle button is changed. It lies between the other two in reading order, so
        // Tab has to step over it.
        switch (why)
        {
            case "not interactable":
                middle.interactable = false;
                break;
            case "inactive":
                middle.gameObject.SetActive(false);
                break;
            case "covered":
                // At 260 by 200 it hides the whole 200 by 120 button and stays clear of the
                // neighbours 300 units away.
                UiFixture.Panel("cover", _ui.Root, new(0f, 0f), new(260f, 200f)); // drawn later, so on top
                break;
            case "group blocks taps":
                // The two group settings are tried apart, because either one alone must keep the
                // focus off a button inside the group.
                middle.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "group not interactable":
                middle.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }

        _ui.Host.Frame();
        Assert.Equal(["left", "right"], Names(Focus.Reachable()));
        // The second Tab is the telling one: it starts at left and must land on right.
        Key(KeyCode.Tab);
        Key(KeyCode.Tab);
        Assert.Equal("right", FocusedName);
    }

    [Fact]
    public void An_open_panel_comes_first_and_covers_the_rest_and_closing_it_gives_the_screen_back()
    {
        Grid();
        Key(KeyCode.Tab);
        Assert.Equal("top-left", FocusedName);

        (GameObject panel, _, _) = OpenPanel();
        // The backdrop covers the grid, so its six buttons drop out of the list although they are
        // still active.
        Assert.Equal(["ok", "close"], Names(Focus.Reachable()));
        Key(KeyCode.Tab);
        Assert.Equal("ok", FocusedName); // the focus under the panel was dropped, not kept behind the backdrop

        Key(KeyCode.Escape);
        Assert.False(panel.activeSelf);
        Key(KeyCode.Tab);
        // The focused button went away with the panel, so Tab starts again from the first button
        // of the grid.
        Assert.Equal("top-left", FocusedName);
    }

    [Fact]
    public void A_panel_without_a_backdrop_puts_its_buttons_before_the_screen_behind_it()
    {
        // Far above the card, so reading order by position alone would put it first.
        Make("hud", new(0f, 800f));
        // A bare element with no image, so nothing covers the button behind it and both stay
        // reachable.
        RectTransform card = UiFixture.Element("card", _ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -400f), new(600f, 300f));
        Make("card-button", Vector2.Zero, card);
        // This component is what makes the card count as a panel here; the test gives it no other
        // mark.
        card.gameObject.AddComponent<EscapeCloses>();
        _ui.Host.Frame();
        Assert.Equal(["card-button", "hud"], Names(Focus.Reachable()));
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_only_while_a_panel_is_open()
    {
        Grid();
        Key(KeyCode.Tab);
        Key(KeyCode.RightArrow);
        Assert.Equal("top-left", FocusedName); // no panel: the arrows belong to the floor

        (GameObject panel, _, _) = OpenPanel();
        Button below = Make("below-ok", new(-150f, -300f), panel.transform);
        // Placed above the ok and close row and to its right, so it comes first for Tab but is the
        // last stop for the right arrow.
        Button far = Make("far-right-up", new(450f, 250f), panel.transform);
        _ui.Host.Frame();

        Key(KeyCode.Tab);
        Assert.Same(far, Focus.focused); // the top row of the panel comes first
        // From (450, 250) the close button is 300 to the left and ok is 600, so the nearer one
        // wins even though it is also lower.
        Key(KeyCode.LeftArrow);
        Assert.Equal("close", FocusedName);
        Key(KeyCode.LeftArrow);
        Assert.Equal("ok", FocusedName);
        Key(KeyCode.RightArrow);
        Key(KeyCode.RightArrow);
        Assert.Same(far, Focus.focused);
        Key(KeyCode.RightArrow);
        Assert.Same(far, Focus.focused); // nothing further right: stays
        // Two steps left bring the focus back to ok, which has below-ok 300 units straight under
        // it.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.DownArrow);
        Assert.Same(below, Focus.focused);
        Key(KeyCode.UpArrow);
        Assert.Equal("ok", FocusedName);
    }

    [Fact]
    public void Tab_reaches_rows_of_a_list_beyond_its_view_and_scrolls_them_into_view()
    {
        // The view is 400 high and the content 1000, so four rows of 100 fit and the other six
        // start out of sight.
        Image background = UiFixture.Panel("list", _ui.Root, Vector2.Zero, new(600f, 400f));
        ScrollRect scroll = background.gameObject.AddComponent<ScrollRect>();
        // Without inertia the content does not glide on after a scroll, so the positions measured
        // below hold still.
        scroll.inertia = false;
        RectTransform content = UiFixture.Element("content", background.transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 1000f));
        scroll.content = content;
        var rows = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            // Stretched over the content's width and hung from its top edge: row 3 starts 300
            // below the top, row 9 starts 900 below.
            RectTransform rt = UiFixture.Element("row" + i, content, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -100f * i), new(0f, 100f));
            rt.gameObject.AddComponent<Image>();
            // A for loop has one variable shared by all its lambdas. Without this copy every row
            // would report "row10".
            int row = i;
            Button b = rt.gameObject.AddComponent<Button>();
            b.onClick.AddListener(() => _clicks.Add("row" + row));
            rows.Add(b);
        }

        _ui.Host.Frame();
        // Rows scrolled out of the view still count as reachable, unlike a button covered by
        // something else.
        Assert.Equal(10, Focus.Reachable().Count);
        // Read once before the loop, because scrolling moves the content and not the view.
        Rect view = scroll.GetViewportScreenRect();
        for (int i = 0; i < 10; i++)
        {
            Key(KeyCode.Tab);
            Assert.Same(rows[i], Focus.focused);
            Rect row = rows[i].rectTransform.GetScreenRect();
            // The whole row has to be inside, top and bottom, with a small allowance for rounding.
            Assert.True(row.yMin >= view.yMin - 0.01f && row.yMax <= view.yMax + 0.01f, $"row {i} at {row} outside the view {view}");
        }

        Key(KeyCode.Return);
        Assert.Equal(["row9"], _clicks);
        // 0 is the bottom of the list, where showing the last row must have brought it.
        Assert.True(scroll.verticalNormalizedPosition < 0.01f);
    }

    [Fact]
    public void A_focused_button_that_goes_away_leaves_no_focus_and_no_ring_and_enter_presses_nothing()
    {
        Grid();
        Key(KeyCode.Tab);
        Button first = Focus.focused!;
        // Hidden while it has the focus. The frame after it lets the navigator notice, and Enter
        // must then press neither this button nor the next one.
        first.gameObject.SetActive(false);
        _ui.Host.Frame();
        Assert.Null(Focus.focused);
        Assert.Null(Focus.ringRect);
        Key(KeyCode.Return);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_controller_moves_the_same_focus_presses_with_a_and_backs_out_with_b()
    {
        var pad = new FakeGamepad();
        // The pad is read through this source, so changes to the fake take effect when the next
        // frame runs.
        _ui.Host.Runtime.Input.gamepad.source = pad;
        Grid();
        _ui.Host.Frame();
        Assert.True(_ui.Host.Runtime.Input.gamepad.connected);

        _ui.Host.PressPad(pad, GamepadButton.A); // nothing focused: A only shows where the focus starts
        Assert.Equal("top-left", FocusedName);
        Assert.Empty(_clicks);

        _ui.Host.PressPad(pad, GamepadButton.DPadRight); // without a panel too: the pad has no floor arrows
        Assert.Equal("top-middle", FocusedName);

        // The stick moves once per push, however long it is held.
        pad.leftStick = new Vector2(0.1f, -0.9f);
        _ui.Host.Frames(10);
        // A push of (0.1, -0.9) is mostly vertical, and negative y means down.
        Assert.Equal("bottom-middle", FocusedName);
        // The stick has to be seen at rest for a frame before another push counts as a new move.
        pad.leftStick = Vector2.Zero;
        _ui.Host.Frame();
        // Slightly upward but mostly sideways, so it counts as a push to the right.
        pad.leftStick = new Vector2(0.8f, 0.2f);
        _ui.Host.Frame();
        Assert.Equal("bottom-right", FocusedName);
        pad.leftStick = Vector2.Zero;

        _ui.Host.PressPad(pad, GamepadButton.A);
        // With a button focused, A presses it; the earlier A, without a focus, added nothing to
        // the list.
        Assert.Equal(["bottom-right"], _clicks);

        (GameObject panel, _, _) = OpenPanel();
        // B takes the same way out as Escape: it calls onBack, which hides the panel.
        _ui.Host.PressPad(pad, GamepadButton.B);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void The_controller_reads_sticks_with_a_dead_zone_and_announces_a_pad_once()
    {
        // Starts unplugged, so that plugging it in is a change the state can report.
        var pad = new FakeGamepad { connected = false };
        GamepadState state = _ui.Host.Runtime.Input.gamepad;
        state.source = pad;
        _ui.Host.Frame();
        Assert.False(state.connected);

        pad.connected = true;
        _ui.Host.Frame();
        Assert.True(state.connectedThisFrame);
        _ui.Host.Frame();
        // The pad is still connected; the flag marks just the frame in which that changed.
        Assert.False(state.connectedThisFrame);

        // Pairs of raw and reported stick positions. Small drift becomes zero, 0.6 passes without
        // rescaling, and (3, -2) is cut per axis to (1, -1) instead of being shortened along its
        // direction. A NaN on one axis discards the other axis too, so the 0.5 is lost.
        var cases = new (Vector2 Raw, Vector2 Seen)[]
        {
            (new(0.1f, -0.15f), Vector2.Zero), // drift of a worn stick
            (new(0.6f, 0f), new(0.6f, 0f)),
            (new(3f, -2f), new(1f, -1f)), // out of range from a bad driver
            (new(float.NaN, 0.5f), Vector2.Zero),
        };
        foreach ((Vector2 raw, Vector2 seen) in cases)
        {
            pad.rightStick = raw;
            _ui.Host.Frame();
            Assert.Equal(seen, state.rightStick);
        }

        pad.leftTrigger = 0.25f;
        pad.rightTrigger = 1f;
        _ui.Host.Frame();
        // The right trigger minus the left: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, state.zoom, 3);

        Assert.True(state.Rumble(2f, 0.1f));
        // The strength of 2 is cut to 1 before it reaches the pad, while the duration goes through
        // unchanged.
        Assert.Equal([(1f, 0.1f)], pad.rumbles);
        pad.hasMotors = false;
        Assert.False(state.Rumble(0.5f, 0.1f));

        pad.connected = false;
        _ui.Host.Frame();
        // Unplugging is also reported in the frame that first sees it, so a frame has to run
        // before this check.
        Assert.True(state.disconnectedThisFrame);
        Assert.False(state.Rumble(0.5f, 0.1f));
        Assert.Equal(Vector2.Zero, state.rightStick);
    }
}
