/*
 * Exercises Button through simulated pointer input: press, release, sliding off, hiding and
 * destroying while held, listener handling and tint. Tests set up a two-button screen, queue
 * pointer events on the host and run a frame so the interface processes them, then compare click
 * counters. A click needs press and release on the same button, so most tests are small variations
 * of that down, frame, up, frame path. Press and interactable are the exceptions and act without a
 * frame.
 */
using System.Numerics;

namespace Wrenchwell.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>Two buttons side by side, counting their clicks and the frame of the last one.</summary>
    private sealed class TwoButtons : IDisposable
    {
        /// <summary>
        /// With rethrow on, an exception from a listener surfaces from Frame and fails the test.
        /// Tests that expect errors to be logged instead pass false.
        /// </summary>
        public TwoButtons(bool rethrow = true)
        {
            Ui = new UiFixture(rethrow: rethrow);
            // The buttons are 300 wide with 400 between their positions, which leaves a gap of
            // 100, so a point on one is never on the other. The counting listener is registered
            // first and runs ahead of those a test adds. Only a records its click frame.
            A = UiFixture.MakeButton("a", Ui.Root, new(-200f, 0f), new(300f, 150f), () => { AClicks++; ClickFrame = Time.frameCount; });
            B = UiFixture.MakeButton("b", Ui.Root, new(200f, 0f), new(300f, 150f), () => BClicks++);
        }

        public UiFixture Ui { get; }

        public Button A { get; }

        public Button B { get; }

        /// <summary>
        /// The setter is public so that a test can count through its own listener after removing
        /// the built-in one.
        /// </summary>
        public int AClicks { get; set; }

        public int BClicks { get; set; }

        public int ClickFrame { get; private set; } = -1;

        /// <summary>
        /// Worked out on each read, so it stays right if the button is moved.
        /// </summary>
        public Vector2 APos => A.rectTransform.GetScreenCenter();

        public Vector2 BPos => B.rectTransform.GetScreenCenter();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_tap_clicks_once_in_the_frame_of_the_release()
    {
        using var t = new TwoButtons();
        t.Ui.Host.PointerDown(t.APos);
        t.Ui.Host.Frame();
        Assert.Equal(0, t.AClicks);
        Assert.True(t.A.isPressed);

        // Read before the frame runs, since the counter moves on afterwards. The three extra
        // frames make sure the click is not repeated.
        int releaseFrame = Time.frameCount;
        t.Ui.Host.PointerUp(t.APos);
        t.Ui.Host.Frame();
        t.Ui.Host.Frames(3);

        Assert.Equal((1, 0), (t.AClicks, t.BClicks));
        Assert.Equal(releaseFrame, t.ClickFrame);
        Assert.False(t.A.isPressed);
    }

    [Fact]
    public void Pressing_one_button_and_releasing_on_another_clicks_neither()
    {
        using var t = new TwoButtons();
        t.Ui.Host.PointerDown(t.APos);
        t.Ui.Host.Frame();
        // The press stays bound to the button it began on. Moving over the other neither presses
        // that one nor hands the click over at release.
        t.Ui.Host.PointerMove(t.BPos);
        t.Ui.Host.Frame();
        Assert.False(t.A.isPressed); // held, but the finger has left it
        Assert.False(t.B.isPressed);
        t.Ui.Host.PointerUp(t.BPos);
        t.Ui.Host.Frame();

        Assert.Equal((0, 0), (t.AClicks, t.BClicks));
    }

    [Fact]
    public void Sliding_off_and_back_onto_the_pressed_button_still_clicks_it()
    {
        using var t = new TwoButtons();
        t.Ui.Host.PointerDown(t.APos);
        t.Ui.Host.Frame();
        // The point (5, 5) near the screen corner lies on neither button; other tests use it as
        // empty screen too. Leaving only suspends the pressed look, and coming back before the
        // release restores it.
        t.Ui.Host.PointerMove(new Vector2(5f, 5f));
        t.Ui.Host.Frame();
        t.Ui.Host.PointerMove(t.APos);
        t.Ui.Host.Frame();
        Assert.True(t.A.isPressed);
        t.Ui.Host.PointerUp(t.APos);
        t.Ui.Host.Frame();

        Assert.Equal(1, t.AClicks);
    }

    [Fact]
    public void A_press_that_starts_on_empty_screen_never_clicks_a_button_it_ends_on()
    {
        using var t = new TwoButtons();
        // What gets clicked is settled when the pointer goes down. Nothing was hit here, so
        // arriving on a button later has no effect.
        t.Ui.Host.PointerDown(new Vector2(5f, 5f));
        t.Ui.Host.Frame();
        t.Ui.Host.PointerMove(t.APos);
        t.Ui.Host.Frame();
        t.Ui.Host.PointerUp(t.APos);
        t.Ui.Host.Frame();

        Assert.Equal(0, t.AClicks);
    }

    [Fact]
    public void Listeners_can_be_removed_one_by_one_or_all_at_once()
    {
        using var t = new TwoButtons();
        int extra = 0;
        void Extra() => extra++;
        t.A.onClick.AddListener(Extra);
        t.A.onClick.AddListener(Extra);
        // The listener from the fixture plus the same method added twice. Duplicates are kept as
        // separate entries, but a single RemoveListener takes out both, leaving 1.
        Assert.Equal(3, t.A.onClick.ListenerCount);

        t.A.onClick.RemoveListener(Extra);
        Assert.Equal(1, t.A.onClick.ListenerCount);
        t.Ui.Host.Tap(t.APos);
        Assert.Equal((1, 0), (t.AClicks, extra));

        t.A.onClick.RemoveAllListeners();
        t.Ui.Host.Tap(t.APos);
        Assert.Equal(1, t.AClicks);
        Assert.Equal(0, t.A.onClick.ListenerCount);
    }

    [Fact]
    public void A_listener_that_closes_the_screen_does_not_stop_the_other_listeners_of_that_click()
    {
        using var t = new TwoButtons();
        var order = new List<string>();
        t.A.onClick.RemoveAllListeners();
        // Clears the list and hides the button in the middle of the click. The second listener
        // must still run for this click, because the set to call is settled before the first one
        // runs.
        t.A.onClick.AddListener(() =>
        {
            order.Add("close");
            t.A.onClick.RemoveAllListeners();
            t.A.gameObject.SetActive(false);
        });
        t.A.onClick.AddListener(() => order.Add("sound"));

        t.Ui.Host.Tap(t.APos);
        // The button is shown again so the second tap can reach it. The log staying at two entries
        // proves the listeners were really removed.
        t.A.gameObject.SetActive(true);
        t.Ui.Host.Tap(t.APos);

        Assert.Equal(new[] { "close", "sound" }, order);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var t = new TwoButtons(rethrow: false);
        var errors = new List<string>();
        t.Ui.Host.Runtime.Services.logMessageReceived += (type, message) =>
        {
            if (type == LogType.Error)
            {
                errors.Add(message);
            }
        };
        t.A.onClick.RemoveAllListeners();
        t.A.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        t.A.onClick.AddListener(() => t.AClicks++);

        t.Ui.Host.Tap(t.APos);
        t.Ui.Host.Tap(t.APos);

        Assert.Equal(2, t.AClicks);
        Assert.Equal(2, errors.Count);
        // The message names the button's object in quotes along with the exception text, so a log
        // line can be traced to its button.
        Assert.Contains("'a'", errors[0], StringComparison.Ordinal);
        Assert.Contains("boom", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_listener_fails_the_frame_when_the_runtime_rethrows()
    {
        using var t = new TwoButtons(rethrow: true);
        t.A.onClick.AddListener(() => throw new InvalidOperationException("boom"));

        t.Ui.Host.PointerDown(t.APos);
        t.Ui.Host.Frame();
        t.Ui.Host.PointerUp(t.APos);

        // The listener runs while the frame processes the release, so the exception comes out of
        // this Frame call and not out of PointerUp.
        Assert.Throws<InvalidOperationException>(() => t.Ui.Host.Frame());
        Assert.Equal(1, t.AClicks); // listeners before it ran
    }

    [Theory]
    [InlineData("usable", true)]
    [InlineData("not interactable", false)]
    [InlineData("object hidden", false)]
    [InlineData("component disabled", false)]
    [InlineData("group not interactable", false)]
    public void Press_clicks_from_code_only_a_usable_button(string state, bool clicks)
    {
        using var t = new TwoButtons();
        // "usable" matches no case and serves as the control with nothing changed. The others each
        // switch off one condition; the group sits on the canvas above the button and blocks it
        // from there.
        switch (state)
        {
            case "not interactable":
                t.A.interactable = false;
                break;
            case "object hidden":
                t.A.gameObject.SetActive(false);
                break;
            case "component disabled":
                t.A.enabled = false;
                break;
            case "group not interactable":
                t.Ui.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }

        // Press reports whether it clicked and does so at once, with no frame or pointer involved.
        Assert.Equal(clicks, t.A.Press());
        Assert.Equal(clicks ? 1 : 0, t.AClicks);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_click_on_release()
    {
        using var t = new TwoButtons();
        t.Ui.Host.PointerDown(t.APos);
        t.Ui.Host.Frame();
        // A frame passes while the button is hidden, which drops the press. It is visible again
        // under the pointer before the release, so only a forgotten press explains the missing
        // click.
        t.A.gameObject.SetActive(false);
        t.Ui.Host.Frame();
        t.A.gameObject.SetActive(true);
        t.Ui.Host.PointerUp(t.APos);
        t.Ui.Host.Frame();

        Assert.Equal(0, t.AClicks);
        Assert.False(t.A.isPressed);
    }

    [Fact]
    public void A_button_destroyed_while_held_is_forgotten_safely()
    {
        using var t = new TwoButtons();
        t.Ui.Host.PointerDown(t.APos);
        t.Ui.Host.Frame();
        EngineObject.Destroy(t.A.gameObject);
        t.Ui.Host.Frame();
        t.Ui.Host.PointerUp(t.APos);
        t.Ui.Host.Frame();

        Assert.Equal(0, t.AClicks);
        // With the button gone, nothing is left at its former place to be hit.
        Assert.Null(t.Ui.Interface.Hit(t.APos));
    }

    [Fact]
    public void A_copied_button_starts_without_the_originals_listeners_and_tints_its_own_image()
    {
        using var t = new TwoButtons();
        // Copying carries over the look but not the runtime listeners. The copy is moved up by 400
        // so that it overlaps neither button and the tap reaches it alone.
        Button copy = EngineObject.Instantiate(t.A, t.Ui.Root);
        copy.rectTransform.anchoredPosition = new Vector2(0f, 400f);
        int copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);

        t.Ui.Tap(copy);

        Assert.Equal((0, 1), (t.AClicks, copyClicks));
        Assert.Equal(1, t.A.onClick.ListenerCount);
        // The reference to the tinted image must point to the copy's own Image. Otherwise
        // disabling the copy would grey out the source button, which the last check rules out.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
        copy.interactable = false;
        Assert.Equal(copy.disabledColor, copy.targetGraphic!.GetTintedColor());
        Assert.Equal(Color.white, t.A.targetGraphic!.GetTintedColor());
    }

    [Fact]
    public void The_tint_follows_the_button_state()
    {
        using var t = new TwoButtons();
        Image image = t.A.targetGraphic!;
        image.color = new Color(1f, 0.5f, 0f);

        t.Ui.Host.PointerDown(t.APos);
        t.Ui.Host.Frame();
        Assert.Equal(t.A.pressedColor, t.A.currentTint);
        // The drawn colour is the image colour times the state tint, per channel: 1 · 0.78, 0.5 ·
        // 0.78 = 0.39 and 0 · 0.78. The image's own colour is not overwritten.
        Assert.Equal(new Color(0.78f, 0.39f, 0f), image.GetTintedColor());
        t.Ui.Host.PointerUp(t.APos);
        t.Ui.Host.Frame();

        Assert.True(t.A.isHovered); // the desktop pointer rests on it
        Assert.Equal(t.A.highlightedColor, t.A.currentTint);
        t.Ui.Host.PointerMove(new Vector2(5f, 5f));
        t.Ui.Host.Frame();
        Assert.Equal(t.A.normalColor, t.A.currentTint);

        // The tint changes as soon as the property is set; no frame is needed in between.
        t.A.interactable = false;
        Assert.Equal(t.A.disabledColor, t.A.currentTint);
    }
}
