/*
 * Checks the bottom panel's upgrade cards, its buy amount pill and its navigation, debug and
 * prestige buttons. Each test builds a ScreensWorld with the price tables it needs, usually sets
 * levels on the location before Enter, then adds coins and taps or calls the game directly. The
 * helpers at the end map a Kind to its card and level field and find the rising texts by name. Two
 * delays shape the tests: purchases in a scene's first second raise no text, and the prestige
 * button of a finished landmark shows after one second, so several tests wait slightly longer than
 * that before acting.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>The bottom panel: prices, "MAX", affordability, the rising text, navigation and the debug speed.</summary>
public sealed class UpgradeButtonsTests : IDisposable
{
    private ScreensWorld _world = null!;

    /// <summary>
    /// Public because the public theory method and its data use it in their signatures.
    /// </summary>
    public enum Kind
    {
        Speed,
        Profit,
        Workers,
    }

    public void Dispose() => _world?.Dispose();

    public static TheoryData<Kind, int, ulong, bool, string> AffordabilityCases()
    {
        // Ladders of 3 levels at 250 × multiplier 4 = 1000 coins a step.
        var data = new TheoryData<Kind, int, ulong, bool, string>();
        // Three cases per card, nine in all: exactly the price, one coin short, and the last level
        // with plenty of coins.
        foreach (Kind k in Enum.GetValues<Kind>())
        {
            data.Add(k, 1, 1000, true, "1000"); // coins equal to the price are enough
            data.Add(k, 1, 999, false, "1000");
            data.Add(k, 3, 1_000_000, false, "MAX"); // last level: never usable, whatever the coins
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AffordabilityCases))]
    public void A_card_is_usable_exactly_when_affordable_and_below_the_last_level(Kind kind, int level, ulong coins, bool usable, string priceText)
    {
        _world = new ScreensWorld(Tables.Create(multiplier: 4, ladderLength: 3, price: _ => 250));
        _world.Location.workersLevel = 2; // first workers hired: nothing held back for them
        // Comes after the line above on purpose: for the Workers card the case's own level
        // replaces the 2.
        SetLevel(_world.Location, kind, level);
        _world.Enter();

        _world.Game.AddSoftCurrency(coins, 0);

        Button card = Card(kind);
        Assert.Equal(usable, card.interactable);
        Assert.Equal(priceText, ScreensWorld.PriceLabel(card).text);
        Assert.Equal("Level " + level, ScreensWorld.LevelLabel(card).text);
        // The texts are right without a frame, but the coin icon is checked after one.
        _world.Host.Frame();
        // The icon is reached by position, first child of the card's second child, so reordering
        // the card's children breaks this check.
        Assert.Equal(priceText != "MAX", card.transform.GetChild(1).GetChild(0).gameObject.activeSelf); // the coin goes at MAX
    }

    [Fact]
    public void A_location_multiplier_of_3_on_a_price_of_1000_shows_3_00_K()
    {
        _world = new ScreensWorld(Tables.Create(multiplier: 3, price: _ => 1000));
        _world.Enter();

        // 3 × 1000 = 3000 is shortened with two decimals, while the price of 1000 in the cases
        // above is written out in full.
        Assert.All(new[] { Kind.Speed, Kind.Profit, Kind.Workers }, k => Assert.Equal("3.00 K", ScreensWorld.PriceLabel(Card(k)).text));
    }

    [Fact]
    public void A_tapped_purchase_shows_the_next_price_rechecks_every_card_and_rises_a_text_over_the_bought_card()
    {
        // Prices 100 × level: speed 1 → 2 costs 100, then 200.
        _world = new ScreensWorld();
        _world.Location.workersLevel = 2;
        _world.Enter();
        // Gets past the scene's first second, in which a purchase would raise no text.
        _world.Host.Seconds(1.2f);
        // 250 coins cover one step of either card; after speed takes 100, the remaining 150 still
        // pay for profit but not for the next speed step.
        _world.Game.AddSoftCurrency(250, 0);
        Assert.True(Card(Kind.Profit).interactable);

        _world.Tap(Card(Kind.Speed));
        // Read just after the tap, so the animation below is timed from the purchase.
        float tapped = _world.Host.Runtime.Clock.time;

        Button speed = Card(Kind.Speed);
        Assert.Equal(2, _world.Location.speedLevel);
        Assert.Equal(150UL, _world.Location.softCurrency);
        Assert.Equal("Level 2", ScreensWorld.LevelLabel(speed).text);
        Assert.Equal("200", ScreensWorld.PriceLabel(speed).text);
        Assert.False(speed.interactable); // 150 < 200
        Assert.True(Card(Kind.Profit).interactable); // 150 ≥ 100
        var popup = (RectTransform)RisingText(speed);
        Text label = popup.gameObject.GetComponent<Text>()!;
        float start = 24f; // where the text is placed over the card

        // Up 50, down to 35, up to 45, down to 35, each 0.2 s, then a fade: one second in all.
        float highest = popup.anchoredPosition.Y;
        // The four moves end at 0.8 s and the fade at 1 s, so 0.9 s finds the text resting at 35
        // and partly faded.
        while (_world.Host.Runtime.Clock.time < tapped + 0.9f)
        {
            _world.Host.Frame();
            highest = MathF.Max(highest, popup.anchoredPosition.Y);
        }

        Assert.Equal(50f, highest - start, 0.5f);
        Assert.Equal(35f, popup.anchoredPosition.Y - start, 0.5f);
        Assert.InRange(label.color.a, 0f, 0.9f);
        // Takes the time to about 1.1 s, past the end of the fade, when the text is hidden.
        _world.Host.Seconds(0.2f);
        Assert.Equal(0, CountRisingTexts(speed));

        // The next purchase over the card shows the same copy again, from the start: placed over the card, opaque.
        _world.Game.AddSoftCurrency(50, 0);
        // The 50 coins bring 150 up to 200, exactly the second price, so this tap buys.
        _world.Tap(speed);
        Assert.Same(popup, RisingText(speed));
        // Counts hidden copies too, unlike CountRisingTexts, so a second copy put away under the
        // card would be noticed.
        Assert.Equal(1, speed.transform.children.Count(c => c.gameObject.name.StartsWith("LevelUpText", StringComparison.Ordinal)));
        Assert.InRange(popup.anchoredPosition.Y - start, 0f, 30f); // one frame into its rise (it ended 35 up)
        // The fade ended near zero, so a reused text must have its opacity set back.
        Assert.Equal(1f, label.color.a, 0.01f);
    }

    [Fact]
    public void The_buy_amount_pill_goes_round_and_a_ten_press_buys_ten_steps_for_the_price_shown_with_one_rising_text()
    {
        // Prices 100 × level: ten speed steps from level 1 cost 5500.
        _world = new ScreensWorld(Tables.Create(ladderLength: 30));
        // A ladder of 30 has room for both rounds of ten shown here, 1 to 11 and 11 to 21. The
        // first workers count as hired, so no coins are held back for them.
        _world.Location.workersLevel = 2;
        _world.Enter();
        _world.Host.Seconds(1.2f);
        Button amount = _world.Upgrades.buyAmountBtn!;
        Button speed = Card(Kind.Speed);

        _world.Tap(amount);
        Assert.Equal("Buy ×10", _world.Upgrades.buyAmountTxt!.text);
        Assert.Equal(BuyAmount.Ten, Wrenchwell.Services.PlayerOptions.buyAmount);
        Assert.Equal("Level 1 +10", ScreensWorld.LevelLabel(speed).text);
        Assert.Equal("5.50 K", ScreensWorld.PriceLabel(speed).text);

        // One coin short of the ten steps: the card is off and a direct purchase buys none, rather
        // than the nine steps the coins would cover.
        _world.Game.AddSoftCurrency(5499UL, 0);
        Assert.False(speed.interactable);
        Assert.Equal(0, _world.Game.BuyUpgrades(UpgradeLadder.Speed, BuyAmount.Ten)); // nothing of it either
        Assert.Equal(1, _world.Location.speedLevel);

        _world.Game.AddSoftCurrency(1UL, 0);
        // Clears the record so the ten UPGRADE_SPEED events counted below belong to this press.
        _world.Clear();
        _world.Tap(speed);

        Assert.Equal(11, _world.Location.speedLevel);
        Assert.Equal(0UL, _world.Location.softCurrency);
        Assert.Equal(10, _world.Triggered.Count(k => k == EventKind.UPGRADE_SPEED)); // ten ordinary purchases
        // Ten events but one text: the text belongs to the press, not to the step.
        Assert.Equal(1, CountRisingTexts(speed));
        Assert.Equal("Level 11 +10", ScreensWorld.LevelLabel(speed).text);
        Assert.Equal("15.50 K", ScreensWorld.PriceLabel(speed).text); // 100 × (11 + … + 20)

        _world.Tap(amount);
        Assert.Equal("Buy max", _world.Upgrades.buyAmountTxt!.text);
        _world.Tap(amount);
        Assert.Equal("Buy ×1", _world.Upgrades.buyAmountTxt!.text);
        // Back at ×1 the label drops its step count, since one step is the plain case.
        Assert.Equal("Level 11", ScreensWorld.LevelLabel(speed).text);
    }

    [Fact]
    public void At_max_the_cards_follow_the_coins_as_they_come_in()
    {
        _world = new ScreensWorld();
        _world.Location.workersLevel = 2;
        _world.Enter();
        _world.Upgrades.SetBuyAmount(BuyAmount.Max);
        Button profit = Card(Kind.Profit);

        // With no coins zero steps are affordable, so the card falls back to showing the next
        // single step and its price, switched off.
        Assert.Equal("Level 1", ScreensWorld.LevelLabel(profit).text);
        Assert.Equal("100", ScreensWorld.PriceLabel(profit).text);
        Assert.False(profit.interactable);

        _world.Game.AddSoftCurrency(650UL, 0); // 100 + 200 + 300 = 600; the fourth step (400) is beyond it

        // No event is raised by the test and no frame runs: adding coins alone must recount the
        // steps.
        Assert.Equal("Level 1 +3", ScreensWorld.LevelLabel(profit).text);
        Assert.Equal("600", ScreensWorld.PriceLabel(profit).text);
        Assert.True(profit.interactable);
    }

    [Fact]
    public void Upgrades_in_the_first_second_of_the_scene_update_the_labels_but_rise_no_text()
    {
        _world = new ScreensWorld();
        _world.Enter();
        _world.Game.AddSoftCurrency(100, 0);

        // No time has run since Enter, so this purchase from level 1 to 2 falls inside the first
        // second.
        _world.Game.UpgradeWorkers();

        Button workers = Card(Kind.Workers);
        Assert.Equal("Level 2", ScreensWorld.LevelLabel(workers).text);
        Assert.Equal(0, CountRisingTexts(workers));
    }

    [Theory]
    [InlineData(1f, 1, 8f)]
    [InlineData(1f, 2, 1f)] // twice: back to normal
    [InlineData(3f, 1, 8f)] // over a time skip's count-up
    [InlineData(3f, 2, 3f)] // off again: the count-up's speed stands
    public void The_debug_speed_button_toggles_fast_game_speed(float before, int presses, float after)
    {
        _world = new ScreensWorld();
        _world.Enter();
        if (before != 1f)
        {
            // The 3 is set under the TimeSkip key rather than as the debug speed. The button must
            // win over it while on and leave it in place when off, so two presses end at 3, not 1.
            Time.speed.Set(Wrenchwell.Boosts.GameSpeed.TimeSkip, before);
        }

        // The button is a developer tool: a developer run shows it.
        _world.Upgrades.addSpeedBtn!.gameObject.SetActive(true);
        for (int i = 0; i < presses; i++)
        {
            _world.Tap(_world.Upgrades.addSpeedBtn!);
        }

        Assert.Equal(after, Time.timeScale);
    }

    [Theory]
    [InlineData("locations", EventKind.OPEN_LOCATIONS_MENU)]
    [InlineData("store", EventKind.OPEN_GEM_SHOP_MENU)]
    [InlineData("timeTravel", EventKind.OPEN_TIME_TRAVEL_MENU)]
    [InlineData("removeAds", EventKind.OPEN_REMOVE_ADS)]
    [InlineData("prestige", EventKind.OPEN_PRESTIGE_MENU)]
    public void Navigation_buttons_raise_their_screens_events(string button, EventKind expected)
    {
        _world = new ScreensWorld();
        _world.Location.isBuildingFinished = true; // so the prestige button shows
        _world.Enter();
        // The prestige button shows one second after the start; tapping earlier would find it
        // hidden.
        _world.Host.Seconds(1.1f);
        _world.Clear();
        UpgradeButtons u = _world.Upgrades;
        // The last arm takes "prestige" and also any unknown name, so a new case needs its own
        // arm.
        Button target = button switch
        {
            "locations" => u.locationsBtn!,
            "store" => u.storeBtn!,
            "timeTravel" => u.timeTravelBtn!,
            "removeAds" => u.removeAdsBtn!,
            _ => u.prestigeBtn!,
        };

        _world.Tap(target);

        // Comparing the whole list also fails when a tap raises a second event.
        Assert.Equal([expected], _world.Triggered);
    }

    [Fact]
    public void The_locations_button_hides_the_new_location_badge()
    {
        _world = new ScreensWorld();
        _world.Enter();
        GameObject badge = _world.Upgrades.newLocationAvailableBadge!;
        // Switched on by hand so the tap has something to hide.
        badge.SetActive(true);

        _world.Tap(_world.Upgrades.locationsBtn!);

        Assert.False(badge.activeSelf);
    }

    [Theory]
    [InlineData(true, false, true)] // landmark finished: shown one second after the scene starts
    [InlineData(false, true, true)] // the new-location panel closed
    [InlineData(false, false, false)]
    public void The_prestige_button_appears_once_the_landmark_is_finished(bool finished, bool panelClosed, bool shown)
    {
        _world = new ScreensWorld();
        _world.Location.isBuildingFinished = finished;
        _world.Enter();
        // Holds in all three cases: even a finished landmark does not show the button straight on
        // entry.
        Assert.False(_world.Upgrades.prestigeBtn!.gameObject.activeSelf);

        if (panelClosed)
        {
            // In this case the landmark is unfinished, so the event alone has to bring the button.
            _world.Bus.TriggerEvent(EventKind.HIDE_NEW_LOCATION_PANEL);
        }

        _world.Host.Seconds(1.1f);
        Assert.Equal(shown, _world.Upgrades.prestigeBtn!.gameObject.activeSelf);
    }

    /// <summary>
    /// The last arm serves Workers; a Kind added later would land there silently, here and in
    /// SetLevel.
    /// </summary>
    private Button Card(Kind kind) => kind switch
    {
        Kind.Speed => _world.Upgrades.upgradeSpeedBtn!,
        Kind.Profit => _world.Upgrades.upgradeProfitBtn!,
        _ => _world.Upgrades.upgradeWorkersBtn!,
    };

    /// <summary>
    /// Writes the field directly, with no payment and no event, so it is called before Enter and
    /// the cards are drawn from the new level.
    /// </summary>
    private static void SetLevel(LocationData location, Kind kind, int level)
    {
        switch (kind)
        {
            case Kind.Speed: location.speedLevel = level; break;
            case Kind.Profit: location.profitLevel = level; break;
            default: location.workersLevel = level; break;
        }
    }

    // A risen text is put away hidden for the next purchase over the same card: the shown ones count.
    private static int CountRisingTexts(Button card) =>
        card.transform.children.Count(c => c.gameObject.name.StartsWith("LevelUpText", StringComparison.Ordinal) && !c.gameObject.destroyed && c.gameObject.activeSelf);

    /// <summary>
    /// Single throws unless exactly one text is showing, so this suits the moment after a purchase
    /// and not after the fade.
    /// </summary>
    private static Transform RisingText(Button card) =>
        card.transform.children.Single(c => c.gameObject.name.StartsWith("LevelUpText", StringComparison.Ordinal) && c.gameObject.activeSelf);
}
