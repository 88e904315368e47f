/*
 * Plays the game screen through simulated key presses and D-pad pushes and checks how focus,
 * upgrade cards, panels and travel respond. The constructor gives each test a settled screen and a
 * rich player at location level 5. The long theory gets an IPlayer by name and puts both devices
 * through one script: FocusOn brings the focus to a button, Press activates it, and Back is
 * repeated until no panel is left. The other two tests skip IPlayer and feed the host directly,
 * one with number keys and one with a controller that connects and leaves.
 */
using System.Numerics;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Locations;
using Wrenchwell.Progression;
using Wrenchwell.Services;
using Wrenchwell.Shop;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Progression;

/// <summary>
/// The game screen played without a finger: once with the keyboard alone and once with a controller alone. Each
/// play hires workers, buys upgrades, opens every panel the screen leads to, reaches each of its buttons and backs
/// out, and travels to the second location. No pointer event is ever fed.
/// </summary>
public sealed class KeysAndPadPlayTests : IDisposable
{
    private readonly ScreensWorld _world = new();

    public KeysAndPadPlayTests()
    {
        _world.Enter();
        _world.Settle();
        // A million coins against prices of 100 × level means no purchase in these tests can fail
        // for lack of money.
        _world.Game.AddSoftCurrency(1_000_000, _world.Game.currentLocationNumber);
        _world.Location.locationLevel = 5; // the second location opens at level 5
        // The level above is written straight into the location data, so the event is raised by
        // hand to let listeners react before a test looks at the screen.
        _world.Bus.TriggerEvent(EventKind.LEVEL_UP);
        _world.Settle();
    }

    public void Dispose() => _world.Dispose();

    private FocusNavigator Focus => _world.Host.Runtime.Interface.focus;

    private static T Find<T>()
        where T : Component => ScreensWorld.Find<T>();

    /// <summary>How one play moves the focus, presses and backs out.</summary>
    private interface IPlayer
    {
        void FocusOn(Button target);

        void Press();

        void Back();
    }

    private sealed class Keyboard(ScreensWorld world) : IPlayer
    {
        /// <summary>
        /// Presses Tab until the target has the focus, at most 80 times. A target that is already
        /// focused costs no press, and running out of presses fails the assertion with the button's
        /// name.
        /// </summary>
        public void FocusOn(Button target)
        {
            FocusNavigator focus = world.Host.Runtime.Interface.focus;
            for (int i = 0; i < 80 && focus.focused != target; i++)
            {
                world.Host.PressKey(KeyCode.Tab);
            }

            Assert.True(focus.focused == target, "Tab never reached " + target.gameObject.name);
        }

        public void Press()
        {
            world.Host.PressKey(KeyCode.Return);
            // Half a second of virtual time lets pop-up motion end, so the caller's next check or
            // focus move meets a screen at rest.
            world.Settle();
        }

        public void Back()
        {
            world.Host.PressKey(KeyCode.Escape);
            world.Settle();
        }
    }

    /// <summary>Steers with the D-pad toward the target, the way a player looks at the screen and pushes that way.</summary>
    private sealed class Pad(ScreensWorld world, FakeGamepad pad) : IPlayer
    {
        public void FocusOn(Button target)
        {
            FocusNavigator focus = world.Host.Runtime.Interface.focus;
            // Remembers which direction was pushed from which button during this one search.
            // Coming back to a button then leads to a different push, where repeating the best one
            // could circle between the same buttons until the limit.
            var tried = new HashSet<(Button?, GamepadButton)>();
            for (int i = 0; i < 60 && focus.focused != target; i++)
            {
                Button? from = focus.focused;
                // With nothing focused there is no position to measure from, so a push down is
                // used to get the focus started.
                GamepadButton push = from is null ? GamepadButton.DPadDown : Toward(from, target, tried);
                tried.Add((from, push));
                world.Host.PressPad(pad, push);
            }

            Assert.True(focus.focused == target, "the D-pad never reached " + target.gameObject.name);
        }

        public void Press()
        {
            world.Host.PressPad(pad, GamepadButton.A);
            world.Settle();
        }

        public void Back()
        {
            world.Host.PressPad(pad, GamepadButton.B);
            world.Settle();
        }

        /// <summary>The D-pad direction that points most at the target and was not already tried from here.</summary>
        private static GamepadButton Toward(Button from, Button target, HashSet<(Button?, GamepadButton)> tried)
        {
            // The offset from the focused button to the target scores the four directions. With an
            // offset of (30, -200), down scores 200, right 30, left -30 and up -200, so down is
            // tried first and right next.
            Vector2 d = target.rectTransform.GetScreenCenter() - from.rectTransform.GetScreenCenter();
            var order = new List<(GamepadButton Push, float Score)>
            {
                (GamepadButton.DPadRight, d.X),
                (GamepadButton.DPadLeft, -d.X),
                (GamepadButton.DPadUp, d.Y),
                (GamepadButton.DPadDown, -d.Y),
            };
            order.Sort((a, b) => b.Score.CompareTo(a.Score));
            foreach ((GamepadButton push, _) in order)
            {
                if (!tried.Contains((from, push)))
                {
                    return push;
                }
            }

            // All four directions were already tried from here, so the best one is repeated; the
            // 60-push limit in FocusOn still ends the search.
            return order[0].Push;
        }
    }

    /// <summary>
    /// Any name other than "keyboard" gives the controller. Its pad becomes the input source and
    /// one frame runs before the first push is made.
    /// </summary>
    private IPlayer Player(string how)
    {
        if (how == "keyboard")
        {
            return new Keyboard(_world);
        }

        var pad = new FakeGamepad();
        _world.Host.Runtime.Input.gamepad.source = pad;
        _world.Host.Frame();
        return new Pad(_world, pad);
    }

    public static TheoryData<string> Ways => new() { "keyboard", "controller" };

    /// <summary>A panel the screen leads to: the button that opens it (found once the panel under it is open) and the panel.</summary>
    private sealed record Row(string Name, Func<Button> Opener, Func<GameObject> Panel, string? Under = null);

    /// <summary>
    /// The lookups are delegates, so each button and panel is searched for only when its turn
    /// comes. Under must match the Name of another row, and only one level of nesting is opened:
    /// the parent's own Under is not followed.
    /// </summary>
    private static IEnumerable<Row> Panels() =>
    [
        new("settings", () => Find<TopBar>().settingsBtn!, () => Find<SettingsMenu>().panel!),
        new("sound and motion", () => Find<SoundMotionMenu>().openBtn!, () => Find<SoundMotionMenu>().panel!, Under: "settings"),
        new("locations", () => Find<UpgradeButtons>().locationsBtn!, () => Find<LocationsMenu>().panel!),
        new("landmark shop", () => Find<LocationsMenu>().landmarkShopBtn!, () => Find<LandmarkShop>().panel!, Under: "locations"),
        new("gem shop", () => Find<UpgradeButtons>().storeBtn!, () => Find<GemShop>().menuPanel!),
        new("time travel", () => Find<UpgradeButtons>().timeTravelBtn!, () => Find<TimeTravel>().menuPanel!),
    ];

    [Theory]
    [MemberData(nameof(Ways))]
    public void Hires_buys_opens_every_panel_and_travels_without_a_pointer(string how)
    {
        IPlayer player = Player(how);
        UpgradeButtons cards = Find<UpgradeButtons>();
        ulong coins = _world.Game.softCurrency;

        // Hire workers and buy the two other upgrades.
        foreach (Button card in new[] { cards.upgradeWorkersBtn!, cards.upgradeSpeedBtn!, cards.upgradeProfitBtn! })
        {
            // The level label is compared before and after the press, so a press that moved the
            // focus or opened something without buying would fail.
            string before = ScreensWorld.LevelLabel(card).text;
            player.FocusOn(card);
            player.Press();
            Assert.NotEqual(before, ScreensWorld.LevelLabel(card).text);
        }

        Assert.True(_world.Game.softCurrency < coins);

        // Every panel: open it, reach each of its buttons, back out.
        var rows = Panels().ToDictionary(r => r.Name);
        foreach (Row row in Panels())
        {
            // A nested panel's opener is reached through its parent, so the parent is opened
            // first: settings before sound and motion, locations before the landmark shop.
            if (row.Under is string under)
            {
                player.FocusOn(rows[under].Opener());
                player.Press();
            }

            player.FocusOn(row.Opener());
            player.Press();
            GameObject panel = row.Panel();
            Assert.True(panel.activeInHierarchy, row.Name + " did not open");
            IReadOnlyList<Button> reachable = Focus.Reachable();
            Assert.True(reachable.Count > 0 && reachable[0].transform.IsChildOf(panel.transform), row.Name + ": its own buttons come first");
            // The panel's buttons are copied into a list before the focus starts moving. They are
            // only focused, not pressed, so nothing is bought or closed along the way.
            foreach (Button b in reachable.Where(b => b.transform.IsChildOf(panel.transform)).ToList())
            {
                player.FocusOn(b);
            }

            // Backs out until the stack is empty, since a nested row may leave its parent open
            // below. The next row then starts from the bare game screen.
            while (PanelStack.top is not null)
            {
                player.Back();
            }

            Assert.False(panel.activeInHierarchy, row.Name + " did not close");
        }

        // Travel to the second location from the locations panel.
        player.FocusOn(cards.locationsBtn!);
        player.Press();
        // Location numbers start at 0, so number 1 is the second one, and Single fails if there is
        // not exactly one such entry.
        Button second = EngineObject.FindObjectsOfType<LocationsMenuElement>().Single(e => e.number == 1).button!;
        player.FocusOn(second);
        player.Press();
        _world.Host.Frames(3);
        Assert.Equal(1, _world.Game.currentLocationNumber);
        // No touch is present after the whole play, which backs the claim that no finger was
        // involved.
        Assert.Empty(_world.Host.Runtime.Input.touches);
    }

    [Fact]
    public void Number_keys_press_the_three_cards_only_while_no_panel_covers_them()
    {
        UpgradeButtons cards = Find<UpgradeButtons>();
        Button[] row = [cards.upgradeSpeedBtn!, cards.upgradeProfitBtn!, cards.upgradeWorkersBtn!];
        KeyCode[] keys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3];
        for (int i = 0; i < 3; i++)
        {
            // All three labels are read before each key press. With i = 1, key 2 must change the
            // profit label and leave speed and workers as they were.
            string[] before = row.Select(c => ScreensWorld.LevelLabel(c).text).ToArray();
            _world.Host.PressKey(keys[i]);
            _world.Settle();
            for (int j = 0; j < 3; j++)
            {
                Assert.Equal(i == j, before[j] != ScreensWorld.LevelLabel(row[j]).text);
            }
        }

        _world.Bus.TriggerEvent(EventKind.OPEN_SETTINGS_MENU);
        _world.Settle();
        // The player can still afford the speed upgrade here, so an unchanged label shows that the
        // open settings panel held the key back.
        string speed = ScreensWorld.LevelLabel(row[0]).text;
        _world.Host.PressKey(KeyCode.Alpha1);
        _world.Settle();
        Assert.Equal(speed, ScreensWorld.LevelLabel(row[0]).text);
    }

    [Fact]
    public void A_controller_that_connects_during_play_is_told_on_screen_and_going_away_too()
    {
        ControllerNotice notice = Find<ControllerNotice>();
        // The pad starts disconnected, which must not raise a notice by itself. Its name holds an
        // escape character, which the notice is expected to show as a question mark.
        var pad = new FakeGamepad { connected = false, name = "Pad\u001b[31m" };
        _world.Host.Runtime.Input.gamepad.source = pad;
        _world.Host.Frame();
        Assert.False(notice.strip!.activeSelf);

        pad.connected = true;
        _world.Host.Frame();
        Assert.True(notice.strip.activeSelf);
        Assert.StartsWith("Controller connected: Pad?[31m.", notice.message!.text);

        // Waits just past the display time, so the strip is hidden again and the disconnection has
        // to bring it back.
        _world.Host.Seconds(ControllerNotice.ShowSeconds + 0.1f);
        Assert.False(notice.strip.activeSelf);

        pad.connected = false;
        _world.Host.Frame();
        Assert.True(notice.strip.activeSelf);
        Assert.Equal("Controller disconnected.", notice.message.text);
    }
}
