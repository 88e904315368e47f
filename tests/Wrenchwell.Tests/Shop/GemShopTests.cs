/*
 * Drives the diamond shop and its neighbouring panels through button taps and bus events, then
 * checks the diamonds, the saved progress and the events raised. Most tests set the balance first,
 * call OpenShop, tap a button and compare what is left. OpenShop empties the record of events, so
 * later checks see only what the tap caused. The booster tests put the nested Booster into the
 * static TimedBoosters fields, where it records the lengths it is started with. The store tests
 * continue into the checkout panel of LocalStore, and the remove-ads test on to the boost buttons.
 */
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Services;
using Wrenchwell.Shop;

namespace Wrenchwell.Tests.Shop;

/// <summary>The gem shop, the not-enough-diamonds panel, the remove-ads panel and the stand-in store.</summary>
public sealed class GemShopTests : IDisposable
{
    private readonly ShopWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Settle lets the opening finish before the record is cleared; clearing earlier could leave
    /// events of the opening in it. The shop is fetched last, so a test that has reloaded the scene
    /// gets the new one.
    /// </summary>
    private GemShop OpenShop()
    {
        _w.World.Bus.TriggerEvent(EventKind.OPEN_GEM_SHOP_MENU);
        _w.World.Settle();
        _w.World.Clear();
        return _w.Shop;
    }

    /// <summary>
    /// The limit is inclusive: 43,199 seconds is too early and 43,200 is enough. A negative number
    /// puts the saved date in the future, except in the first row, whose huge value only selects
    /// the new player's date.
    /// </summary>
    [Theory]
    [InlineData(-1e9, true)] // a new player's date in the year 2000
    [InlineData(12 * 3600 - 1, false)]
    [InlineData(12 * 3600, true)]
    [InlineData(12 * 3600 + 1, true)]
    [InlineData(-3600, false)] // the clock was set back an hour: 13 hours to wait
    public void Free_diamonds_come_every_twelve_hours_by_the_saved_date(double secondsSinceTaken, bool available)
    {
        // Anything below -1e8 leaves the saved date as a new game has it. Otherwise the date is
        // counted back from the world's clock, so -3600 lands one hour ahead of it.
        _w.World.Game.progress.lastFreeDiamondDate = secondsSinceTaken < -1e8 ? _w.World.Game.progress.lastFreeDiamondDate : _w.World.Now.AddSeconds(-secondsSinceTaken);
        GemShop shop = OpenShop();
        Assert.Equal(available, shop.free12HourBtn!.interactable);
        Assert.Equal(!available, shop.timerPanel!.activeSelf);
        if (secondsSinceTaken == -3600)
        {
            // One hour until the saved date plus the twelve after it makes 13. Minutes and seconds
            // are written without a leading zero.
            Assert.Equal("13:0:0", shop.timerTxt!.text);
        }

        // The tap is made in the unavailable rows as well, to show that a disabled button pays
        // nothing.
        _w.Tap(shop.free12HourBtn);
        Assert.Equal(available ? 5UL : 0UL, _w.Diamonds);
    }

    [Fact]
    public void Taking_the_free_diamonds_starts_the_countdown_and_saves_the_date()
    {
        GemShop shop = OpenShop();
        _w.Tap(shop.free12HourBtn!);
        Assert.Equal(5UL, _w.Diamonds);
        Assert.Equal(_w.World.Now, _w.World.Game.progress.lastFreeDiamondDate);
        Assert.Equal(1, PlayerPrefs.GetInt(GemShop.FreeGemsKey));
        Assert.Equal("12:0:0", shop.timerTxt!.text);
        Assert.False(shop.free12HourBtn!.interactable);

        _w.World.Now = _w.World.Now.AddHours(12);
        // Changing Now runs no frames, so the host has to play a little over a second for the open
        // shop to notice the new time.
        _w.World.Host.Seconds(1.1f);
        Assert.True(shop.free12HourBtn.interactable);
        Assert.False(shop.timerPanel!.activeSelf);
    }

    [Fact]
    public void The_diamonds_video_is_asked_for_even_with_ads_removed_and_pays_on_completion()
    {
        // Removed ads let the profit boost skip its video, as the remove-ads test shows, but the
        // diamonds must still ask for one.
        _w.World.Game.progress.hasRemovedAds = true;
        _w.World.VideoAvailable = true;
        GemShop shop = OpenShop();
        _w.Tap(shop.advertisementBtn!);
        Assert.Equal(1, _w.DiamondVideos);
        Assert.Equal(0UL, _w.Diamonds);
        // The test raises the completion event itself. Payment hangs on this event and not on the
        // tap, hence the 0 just before.
        _w.World.Bus.TriggerEvent(EventKind.DIAMONDS_AD_WATCHED);
        Assert.Equal(5UL, _w.Diamonds);
        Assert.Contains("GetDiamond_video_Watched", _w.World.SentEvents);
    }

    /// <summary>
    /// The rows cover the exact price (15 and 80), a surplus (100 - 45 = 55) and one diamond short
    /// (79 of 80), where nothing may be spent.
    /// </summary>
    [Theory]
    [InlineData(0, 15UL, EventKind.DROP_PARTS_40, 0UL)]
    [InlineData(1, 100UL, EventKind.DROP_PARTS_100, 55UL)]
    [InlineData(2, 80UL, EventKind.DROP_PARTS_250, 0UL)]
    [InlineData(2, 79UL, EventKind.OPEN_NOT_ENOUGH_GEMS, 79UL)]
    public void A_part_drop_closes_the_shop_and_drops_or_opens_the_not_enough_panel(int which, ulong diamonds, EventKind expected, ulong left)
    {
        _w.Diamonds = diamonds;
        GemShop shop = OpenShop();
        _w.Tap(new[] { shop.stonesDrop40, shop.stonesDrop100, shop.stonesDrop250 }[which]!);
        Assert.Equal(left, _w.Diamonds);
        Assert.Contains(expected, _w.World.Triggered);
        // The "or" belongs to the pattern, so the comparison with expected applies to all three
        // drops. In the 79 row expected is not a drop, so none may have been raised.
        Assert.DoesNotContain(_w.World.Triggered, k => k is EventKind.DROP_PARTS_40 or EventKind.DROP_PARTS_100 or EventKind.DROP_PARTS_250 && k != expected);
        _w.World.Settle();
        Assert.False(shop.menuPanel!.activeSelf);

        if (expected == EventKind.OPEN_NOT_ENOUGH_GEMS)
        {
            NotEnoughGems panel = ScreensWorldFind<NotEnoughGems>();
            Assert.True(panel.panel!.activeSelf);
            // Cleared so that the single opening event checked below can only come from the
            // get-more button.
            _w.World.Clear();
            _w.Tap(panel.getMoreBtn!);
            Assert.Equal([EventKind.OPEN_GEM_SHOP_MENU], _w.World.Triggered.Where(k => k == EventKind.OPEN_GEM_SHOP_MENU));
            Assert.True(shop.menuPanel.activeSelf);
        }
    }

    [Fact]
    public void No_row_s_amount_runs_into_its_button()
    {
        GemShop shop = OpenShop();
        // A row is the parent of a text named Amount that also has a child named Button; amounts
        // without a button are left out.
        var rows = shop.menuPanel!.GetComponentsInChildren<Text>(true).Where(t => t.gameObject.name == "Amount")
            .Select(t => t.transform.parent!).Where(row => row.Find("Button") is not null).ToList();

        // Without this minimum, renaming the objects would leave the list empty and the loop below
        // would pass without checking anything.
        Assert.True(rows.Count >= 8, $"only {rows.Count} rows with an amount and a button");
        foreach (Transform row in rows)
        {
            Rect amount = ((RectTransform)row.Find("Amount")!).GetScreenRect(), button = ((RectTransform)row.Find("Button")!).GetScreenRect();
            Assert.False(amount.Overlaps(button), $"{row.gameObject.name}: the amount {amount} runs into the button {button}");
        }
    }

    [Fact]
    public void Boost_rows_are_hidden_until_a_booster_is_there_and_then_sell_its_time()
    {
        // A scene without round boosters.
        Wrenchwell.Boosts.TimedBoosters.profitBooster = null;
        Wrenchwell.Boosts.TimedBoosters.speedBooster = null;
        GemShop shop = OpenShop();
        Assert.False(shop.profitRows!.activeSelf);
        Assert.False(shop.speedRows!.activeSelf);
        // Closed and opened again because the rows are expected to follow the boosters present at
        // the time of opening.
        shop.ClosePanel();
        _w.World.Settle();

        var booster = new Booster();
        Wrenchwell.Boosts.TimedBoosters.profitBooster = booster;
        _w.Diamonds = 45;
        shop = OpenShop();
        Assert.True(shop.profitRows!.activeSelf);
        Assert.True(shop.profit30MinBtn!.Press()); // below the fold of the list
        // Thirty minutes are 1800 seconds, and the price takes all 45 diamonds.
        Assert.Equal([1800], booster.started);
        Assert.Equal(0UL, _w.Diamonds);
    }

    /// <summary>
    /// No two prices or lengths are alike, so a button wired to its neighbour's value shows up at
    /// once. For profit30Min, 100 - 22 leaves 78 and the profit booster must have been started
    /// once, with 202.
    /// </summary>
    [Theory]
    [InlineData("profit10Min", 11, 101, true)]
    [InlineData("profit30Min", 22, 202, true)]
    [InlineData("profit1Hour", 33, 303, true)]
    [InlineData("speed10Min", 44, 404, false)]
    [InlineData("speed30Min", 55, 505, false)]
    [InlineData("speed1Hour", 66, 606, false)]
    public void Each_booster_button_charges_its_own_price_and_runs_its_own_length(string button, int price, int seconds, bool profit)
    {
        var profitBooster = new Booster();
        var speedBooster = new Booster();
        Wrenchwell.Boosts.TimedBoosters.profitBooster = profitBooster;
        Wrenchwell.Boosts.TimedBoosters.speedBooster = speedBooster;
        // Enough for the dearest button at 66, so no row ends in the not-enough panel.
        _w.Diamonds = 100;
        GemShop shop = OpenShop();
        // Prices and lengths are changed while the shop is open, so the press has to use the
        // current values and not those it opened with.
        shop.SetupProfitPrices(11, 22, 33);
        shop.SetupProfitValues(101, 202, 303);
        shop.SetupSpeedPrices(44, 55, 66);
        shop.SetupSpeedValues(404, 505, 606);

        Button pressed = button switch
        {
            "profit10Min" => shop.profit10MinBtn!,
            "profit30Min" => shop.profit30MinBtn!,
            "profit1Hour" => shop.profit1HourBtn!,
            "speed10Min" => shop.speed10MinBtn!,
            "speed30Min" => shop.speed30MinBtn!,
            _ => shop.speed1HourBtn!,
        };
        Assert.True(pressed.Press());

        Assert.Equal((ulong)(100 - price), _w.Diamonds);
        Assert.Equal(profit ? [seconds] : [], profitBooster.started);
        // The other booster must have recorded nothing, which catches a length sent to the wrong
        // one.
        Assert.Equal(profit ? [] : [seconds], speedBooster.started);
    }

    [Fact]
    public void A_disabled_and_re_enabled_shop_buys_once_per_tap()
    {
        _w.Diamonds = 100;
        GemShop shop = _w.Shop;
        // Switching the component off and on would expose a tap handler registered twice: two
        // purchases at 15 would leave 70 instead of 85.
        shop.enabled = false;
        shop.enabled = true;
        shop = OpenShop();
        _w.Tap(shop.stonesDrop40!);
        Assert.Equal(85UL, _w.Diamonds);
        Assert.Single(_w.World.Triggered, k => k == EventKind.DROP_PARTS_40);
    }

    /// <summary>
    /// With the store off the test returns before the checkout, so confirm makes no difference
    /// there and one such row is enough.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Gem_packs_go_through_the_stand_in_checkout(bool confirm, bool storeOn)
    {
        StoreSettings.available = storeOn;
        _w.World.Game.SwitchLocation(0); // the buttons read the setting when the screen starts
        _w.World.Host.Frames(2);
        GemShop shop = OpenShop();
        StoreButton pack = shop.GetComponentInChildren<StoreButton>(true)!;
        Assert.Equal(storeOn, pack.button!.interactable);
        Assert.Equal(storeOn ? StoreProduct.SmallGems.price : StoreButton.NotAvailableText, pack.label!.text);
        if (!storeOn)
        {
            // Buy is called directly, past the disabled button, to show that the method itself
            // opens no checkout when the store is off.
            pack.Buy();
            Assert.Null(LocalStore.Agent.showing);
            return;
        }

        Assert.True(pack.button.Press()); // below the fold of the list, under the boost rows
        LocalStore store = LocalStore.Agent;
        Assert.True(store.panel.activeSelf);
        Assert.Contains("no money is taken", LocalStore.NoMoneyNote, StringComparison.Ordinal);
        _w.Tap(confirm ? store.confirmButton : store.cancelButton);
        Assert.False(store.panel.activeSelf);
        Assert.Equal(confirm ? 100UL : 0UL, _w.Diamonds);
        // The diamonds, the saved flag, the analytics event and the thank-you panel all depend on
        // the confirmation, so cancelling must leave all four untouched.
        Assert.Equal(confirm, _w.World.Game.progress.hasPurchasedGems);
        Assert.Equal(confirm, _w.World.SentEvents.Contains("Dismonds_Bought100"));
        Assert.Equal(confirm, shop.successfullyPurchasePanel!.activeSelf);
    }

    [Fact]
    public void Removing_ads_grants_600_diamonds_hides_the_offer_and_skips_videos_for_multiplied_rewards()
    {
        RemoveAds removeAds = ScreensWorldFind<RemoveAds>();
        _w.World.Bus.TriggerEvent(EventKind.OPEN_REMOVE_ADS);
        _w.World.Settle();
        StoreButton buy = removeAds.GetComponentInChildren<StoreButton>(true)!;
        _w.Tap(buy.button!);
        _w.Tap(LocalStore.Agent.confirmButton);
        Assert.True(_w.World.Game.progress.hasRemovedAds);
        Assert.Equal(600UL, _w.Diamonds);
        // The button on the game screen must be gone at once, while the panel is only checked
        // after Settle has let it close.
        Assert.False(removeAds.removeAdsSceneBtn!.activeSelf);
        _w.World.Settle();
        Assert.False(removeAds.panel!.activeSelf);
        Assert.True(removeAds.successfulPurchasePanel!.activeSelf);

        // The profit boost now comes without a video.
        _w.World.VideoAvailable = false;
        _w.World.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        Wrenchwell.Boosts.BoostButtons boost = _w.Boost;
        Assert.True(boost.doubleProfit10MinsBtn!.gameObject.activeSelf);
        boost.doubleProfit10MinsBtn.Press();
        Assert.Equal(0, _w.ProfitVideos);
        Assert.Equal(2, Wrenchwell.Boosts.BoostButtons.cashMultiplier);
        // The analytics event keeps its video name even though no video was asked for.
        Assert.Contains("profitBooster_video", _w.World.SentEvents);
    }

    private static T ScreensWorldFind<T>()
        where T : Component => Tests.Progression.ScreensWorld.Find<T>();

    /// <summary>
    /// Records each start in order and has no clock, so once started it counts as active for the
    /// rest of the test.
    /// </summary>
    private sealed class Booster : Wrenchwell.Boosts.ITimedBooster
    {
        public List<int> started { get; } = new();

        public void StartWithSeconds(int secondsDuration) => started.Add(secondsDuration);

        public bool IsActivated() => started.Count > 0;
    }
}
