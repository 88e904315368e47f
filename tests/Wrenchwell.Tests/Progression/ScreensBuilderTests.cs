/*
 * Builds the real game screen and checks what its parts have in common: listeners, placement, text
 * fitting, pop-up motion, button feel and which taps reach the floor. Each test creates its own
 * world, since window size and prices differ, and enters it before looking up any screen. Input
 * goes through the host at screen positions, so layout, covering panels and disabled buttons
 * affect the result as they do in play. Frames are run by hand, so motion moves on only when a
 * test asks for it.
 */
using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>The game screen as built: its conventions, its layout on different windows, and its pop-up motion.</summary>
public sealed class ScreensBuilderTests : IDisposable
{
    private ScreensWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    [Fact]
    public void Disabling_the_screen_removes_every_listener_it_added_and_enabling_it_restores_them()
    {
        _world = new ScreensWorld();
        _world.Enter();
        GameObject root = _world.TopBar.GetComponentInParent<Canvas>()!.gameObject;
        Component[] screens = [_world.Upgrades, _world.TopBar, _world.LevelUp, _world.Offline, _world.NewCar];
        // Counted before the screen is switched off, so the same number can be demanded after it
        // is switched on again.
        int registered = BusListenersOf(screens);
        Assert.Equal(24, registered); // 11 + 6 + 3 + 3 + 1 (event, method) pairs

        root.SetActive(false);

        Assert.Equal(0, BusListenersOf(screens));
        // Inactive objects are included because the whole screen is off by now; without that the
        // list would be empty and the check would pass on nothing.
        Assert.All(root.GetComponentsInChildren<Button>(includeInactive: true), b => Assert.Equal(0, b.onClick.ListenerCount));

        root.SetActive(true);
        // With the first workers hired, speed may spend the last coins; at level 1 the 100 coins
        // would be held back for them.
        _world.Location.workersLevel = 2;
        _world.Game.AddSoftCurrency(100UL, 0);
        _world.Tap(_world.Upgrades.upgradeSpeedBtn!);
        // Exactly one level up also shows that the click listener was restored once and not twice.
        Assert.Equal(2, _world.Location.speedLevel);
        Assert.Equal(registered, BusListenersOf(screens));
    }

    [Theory]
    [InlineData(540, 960)] // the reference shape
    [InlineData(720, 1600)] // a tall phone
    [InlineData(900, 1200)] // a wide tablet
    [InlineData(1600, 900)] // a landscape desktop window
    public void Every_visible_control_lies_on_screen_and_the_bars_never_overlap(int width, int height)
    {
        _world = new ScreensWorld(width: width, height: height);
        _world.Enter();
        _world.Host.Frame();
        var screen = new Rect(0f, 0f, width, height);

        GameObject root = _world.TopBar.GetComponentInParent<Canvas>()!.gameObject;
        Assert.Equal(ScreensBuilder.CanvasName, root.name);
        // Closed pop-ups are inactive and are left out by this search, so only visible buttons are
        // measured.
        foreach (Button b in root.GetComponentsInChildren<Button>())
        {
            Rect r = b.rectTransform.GetScreenRect();
            Assert.True(Inside(screen, r), $"{b.gameObject.name} at {r} is off a {width}×{height} screen");
        }

        Rect top = _world.TopBar.rectTransform.GetScreenRect();
        Rect bottomCards = _world.Upgrades.upgradeSpeedBtn!.rectTransform.GetScreenRect();
        Rect nav = _world.Upgrades.locationsBtn!.rectTransform.GetScreenRect();
        // Screen y grows upwards, so the top bar's lower edge must lie above the navigation's
        // upper edge.
        Assert.True(top.yMin > nav.yMax, $"top bar {top} runs into the navigation row {nav}");
        // The navigation is a column to the left of the cards in landscape and a row above them in
        // portrait, so the gap is checked along a different axis.
        if (OrientationLayout.IsLandscape(width, height))
        {
            Assert.True(nav.xMax < bottomCards.xMin, $"navigation column {nav} runs into the cards {bottomCards}");
        }
        else
        {
            Assert.True(nav.yMin > bottomCards.yMax, $"navigation row {nav} runs into the cards {bottomCards}");
        }
    }

    [Fact]
    public void Numbers_shrink_to_fit_their_boxes()
    {
        _world = new ScreensWorld();
        _world.Enter();
        Text[] numbers =
        [
            _world.TopBar.coinsTxt!, _world.TopBar.diamondsTxt!, _world.TopBar.levelTxt!,
            ScreensWorld.PriceLabel(_world.Upgrades.upgradeSpeedBtn!), ScreensWorld.LevelLabel(_world.Upgrades.upgradeWorkersBtn!),
            _world.LevelUp.lvlUprewardTxt!, _world.LevelUp.lvlUpreward3XTxt!, _world.LevelUp.lvlTxt!,
            _world.Offline.passiveIncomeTxt!, _world.Offline.timePassedTxt!,
        ];

        Assert.All(numbers, t =>
        {
            Assert.True(t.autoShrink && !t.wrap, t.gameObject.name);

            // A long amount at the size the box allows (10 px per character per 20 px of font, say) fits.
            t.text = "999,999.99 ab";
            Func<string, float, Vector2> measure = (s, size) => new Vector2(s.Length * size * 0.5f, size);
            float fitted = t.GetFittedFontSize(measure);
            Vector2 box = t.rectTransform.rect.size;
            // Only the width is checked, with a small margin for float rounding.
            Assert.True(measure(t.text, fitted).X <= box.X + 0.01f, $"{t.gameObject.name} overflows at {fitted}");
        });
    }

    [Fact]
    public void A_pop_up_grows_in_and_shrinks_out_and_ignores_taps_while_it_leaves()
    {
        _world = new ScreensWorld(Tables.Create(price: _ => 300));
        _world.Enter();
        _world.Bus.TriggerEvent(EventKind.OPEN_LEVEL_UP);
        PanelMotion motion = _world.LevelUp.lvlUpPanel!.GetComponent<PanelMotion>()!;
        _world.Host.Frame();
        // One frame in, the card must already be on its way: no smaller than its starting scale
        // and not yet full size.
        Assert.InRange(motion.card!.localScale.X, PanelMotion.OpenFromScale, 0.99f);
        _world.Settle();
        Assert.Equal(1f, motion.card.localScale.X, 3);

        _world.Tap(_world.LevelUp.collectBtn!);
        Assert.True(motion.closing);
        // The panel is still active here, so without the closing state this tap could pay the 200
        // again.
        _world.Tap(_world.LevelUp.collectBtn!); // a second tap while it leaves
        _world.Settle();

        Assert.False(_world.LevelUp.lvlUpPanel.activeSelf);
        Assert.Equal(200UL, _world.Location.softCurrency);

        // Opening again must undo the closing state and bring the shrunken card back to full
        // scale.
        _world.Bus.TriggerEvent(EventKind.OPEN_LEVEL_UP);
        _world.Settle();
        Assert.True(PanelMotion.IsOpen(_world.LevelUp.lvlUpPanel));
        Assert.Equal(1f, motion.card.localScale.X, 3);
    }

    [Fact]
    public void Buttons_sink_while_held_and_dim_while_unusable()
    {
        _world = new ScreensWorld();
        _world.Enter();
        Button card = _world.Upgrades.upgradeSpeedBtn!;
        // The dimming group sits on the button's parent, so the whole card fades with it.
        CanvasGroup dim = card.transform.parent!.gameObject.GetComponent<CanvasGroup>()!;
        _world.Host.Frame();
        Assert.False(card.interactable);
        Assert.True(dim.alpha < 1f);

        // Price 100 plus the 100 held back for the first workers is well covered, so the card
        // becomes usable.
        _world.Game.AddSoftCurrency(1000UL, 0);
        // Read before the press, so the sunken position and the return can both be compared with
        // it.
        Vector2 rest = card.rectTransform.anchoredPosition;
        _world.Host.PointerDown(card.rectTransform.GetScreenCenter());
        _world.Host.Frame();
        Assert.Equal(1f, dim.alpha);
        Assert.True(card.rectTransform.anchoredPosition.Y < rest.Y);
        _world.Host.PointerUp(card.rectTransform.GetScreenCenter());
        _world.Host.Frame();
        _world.Host.Frame();
        Assert.Equal(rest, card.rectTransform.anchoredPosition);
        // The press and release count as one click, which buys a single level even though the
        // button moved in between.
        Assert.Equal(2, _world.Location.speedLevel);
    }

    [Fact]
    public void Taps_between_the_bars_reach_the_floor_and_taps_on_them_do_not()
    {
        _world = new ScreensWorld();
        _world.Enter();
        FloorProbe probe = new GameObject("Probe").AddComponent<FloorProbe>();

        _world.Host.Tap(FloorProbe.ScreenCorner);
        _world.Host.Tap(_world.TopBar.coinsTxt!.rectTransform.GetScreenCenter());
        _world.Host.Tap(_world.Upgrades.upgradeProfitBtn!.rectTransform.GetScreenCenter());

        // The probe adds one entry for each touch that begins, so the list follows the three taps:
        // floor, top bar, profit card.
        Assert.Equal([false, true, true], probe.touchesOverInterface);
    }

    /// <summary>
    /// Counts pairs of event and handler whose delegate target is one of the given screens, so a
    /// screen listening to three events counts three times. The recorder's own listeners target
    /// another object and are left out.
    /// </summary>
    private int BusListenersOf(Component[] screens) =>
        _world.Bus.eventDictionary.Values.Sum(list => Enumerable.Range(0, list.Count).Count(i => screens.Contains(list[i].Target)));

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: a left edge at -0.4 passes and one at
    /// -0.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;
}
