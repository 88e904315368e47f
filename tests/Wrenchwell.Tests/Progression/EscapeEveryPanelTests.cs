/*
 * Opens each panel on top of another one, presses Escape and checks that the top panel closes, the
 * one beneath stays and no unwanted change was made. The constructor builds one world, and the
 * main test walks the whole table of rows in it, so progress, location and clock changes made by
 * one row are still there for the next. A row supplies a way to open its panel and a condition to
 * test after Escape; PanelStack tells which panel is on top. The second test covers the
 * fast-forward, which ignores Escape while it runs and accepts it once the count is over.
 */
using Wrenchwell.Boosts;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Dev;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using Wrenchwell.Rewards;
using Wrenchwell.Services;
using Wrenchwell.Shop;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Progression;

/// <summary>
/// Escape on every panel of the game screen, the consent windows and the stand-in checkout: the panel on top
/// closes (or takes its plain collect), what lies under it stays, and nothing is bought, stored or lost.
/// </summary>
public sealed class EscapeEveryPanelTests : IDisposable
{
    private readonly ScreensWorld _world;
    private readonly Consent _consent;

    /// <summary>
    /// The consent object stays inactive until its windows are built, so the component goes live
    /// with its screens in place. The game screen is entered and settled afterwards, and the stack
    /// must then be empty, or a leftover panel would take the first Escape.
    /// </summary>
    public EscapeEveryPanelTests()
    {
        _world = new ScreensWorld();
        var consentObject = new GameObject(nameof(Consent));
        consentObject.SetActive(false);
        _consent = consentObject.AddComponent<Consent>();
        ScreensBuilder.BuildConsentScreens(_consent);
        consentObject.SetActive(true);
        _world.Host.Frames(3);
        _world.Enter();
        _world.Settle();
        Assert.Empty(PanelStack.open);
    }

    public void Dispose() => _world.Dispose();

    private PlayerData Progress => _world.Game.progress;

    private static T Find<T>()
        where T : Component => ScreensWorld.Find<T>();

    /// <summary>
    /// Settles after the key press so that the closing motion has finished before a caller reads
    /// which panels are active.
    /// </summary>
    private void Escape()
    {
        _world.Host.PressKey(KeyCode.Escape);
        _world.Settle();
    }

    /// <summary>One panel: how it opens (returning the panel object) and what must hold after Escape closed it.</summary>
    private sealed record Row(string Name, Func<GameObject> Open, Func<bool> Kept);

    /// <summary>
    /// The iterator is lazy: a row is created when the loop reaches it, and its Open and Kept run
    /// before the next one is produced. Order matters because state carries over. The locals are
    /// shared by the lambdas, so a value recorded while opening can be compared after Escape.
    /// </summary>
    private IEnumerable<Row> Rows()
    {
        bool confirmed = false;
        ulong diamonds = 0;
        yield return new Row("time travel", () => Open(EventKind.OPEN_TIME_TRAVEL_MENU, Find<TimeTravel>().menuPanel), () => true);
        yield return new Row("gem shop", () => Open(EventKind.OPEN_GEM_SHOP_MENU, Find<GemShop>().menuPanel), () => true);
        yield return new Row("not enough gems", () => Open(EventKind.OPEN_NOT_ENOUGH_GEMS, Find<NotEnoughGems>().panel), () => true);
        // Has to come before the "ads removed thanks" row, which leaves hasRemovedAds true for the
        // rest of the table.
        yield return new Row("remove ads", () => Open(EventKind.OPEN_REMOVE_ADS, Find<RemoveAds>().panel), () => !Progress.hasRemovedAds);
        yield return new Row(
            "gems bought (collect)",
            () =>
            {
                // The balance is read at opening time, so gems from earlier rows don't count.
                // Starting from 50, for example, the balance after Escape must be exactly 170:
                // neither lost nor paid twice.
                diamonds = Progress.diamonds;
                Find<GemShop>().OnGemsPurchased(120);
                return Find<GemShop>().successfullyPurchasePanel!;
            },
            () => Progress.diamonds == diamonds + 120);
        yield return new Row(
            "ads removed thanks (collect)",
            () =>
            {
                diamonds = Progress.diamonds;
                Find<RemoveAds>().OnSuccessfulPurchase();
                return Find<RemoveAds>().successfulPurchasePanel!;
            },
            () => Progress.hasRemovedAds && Progress.diamonds == diamonds + 600);
        yield return new Row(
            "stand-in checkout (cancel)",
            () =>
            {
                // The callback would set confirmed, so a flag that is still false after Escape
                // shows that cancelling did not complete the purchase.
                Assert.True(LocalStore.Agent.Purchase(StoreProduct.GemPacks[0], () => confirmed = true));
                return LocalStore.Agent.panel;
            },
            () => !confirmed && LocalStore.Agent.showing is null);
        yield return new Row("locations", () => Open(EventKind.OPEN_LOCATIONS_MENU, Find<LocationsMenu>().panel), () => true);
        yield return new Row(
            "landmark shop",
            () => Show(() => Find<LandmarkShop>().OpenPanel(), Find<LandmarkShop>().panel),
            () => true);
        yield return new Row(
            "new location",
            () => Show(() => Find<NewLocation>().ShowNewLocation(), Find<NewLocation>().newLocationPanel!.gameObject),
            () => true);
        yield return new Row(
            "congratulations",
            () => Show(() => Find<BuildingFinishedMenu>().ShowCongratulations(), Find<BuildingFinishedMenu>().panel),
            () => true);
        yield return new Row(
            "prestige",
            () =>
            {
                // Marks the building finished before opening the menu. Escape must then leave the
                // prestige count at 0, meaning that closing the panel is not taken as agreeing to
                // prestige.
                _world.Location.isBuildingFinished = true;
                Find<PrestigeMenu>().OpenPanel();
                return Find<PrestigeMenu>().panel!;
            },
            () => _world.Location.prestigesCount == 0);
        ulong coins = 0;
        yield return new Row(
            "VIP client (nothing paid)",
            () =>
            {
                coins = _world.Location.softCurrency;
                return Open(EventKind.VIP_CAR_CLICKED, Find<VIPCarMenu>().vipRewardPanel);
            },
            () => _world.Location.softCurrency == coins);
        yield return new Row("drone ten-times offer (takes the plain amount)", () => OpenDirect(Find<Drone>().droneReward10xPanel), () => true);
        yield return new Row("drone reward (collect)", () => OpenDirect(Find<Drone>().droneRewardPanel), () => true);
        // Here the check is that something did happen: closing the background button brings up the
        // new location panel, which the test's closing loop then dismisses.
        yield return new Row(
            "see what's next (goes on to the announcement)",
            () => Show(() => Find<NewLocation>().BuildingFinished(), Find<NewLocation>().backgroundButton!.gameObject),
            () => Find<NewLocation>().newLocationPanel!.gameObject.activeSelf);
        yield return new Row("contact address", () => Show(() => Find<Wrenchwell.Services.SettingsMenu>().ShowContactPanel(), Find<Wrenchwell.Services.SettingsMenu>().contactPanel), () => true);
        // The default of 0 makes a missing key and a stored 0 both count as not yet rated.
        yield return new Row("rating question (not now)", () => OpenDirect(Find<Rate>().askPanel), () => PlayerPrefs.GetInt(Rate.RatedBeforeKey, 0) == 0);
        yield return new Row("rating (later)", () => OpenDirect(Find<Rate>().ratePanel), () => PlayerPrefs.GetInt(Rate.RatedBeforeKey, 0) == 0);
        yield return new Row(
            "developers' keypad",
            () => Show(() => Find<DevelopersPanel>().OpenKeypad(), Find<DevelopersPanel>().keypad),
            () => true);
        yield return new Row("developers' panel", () => OpenDirect(Find<DevelopersPanel>().hiddenPanel), () => true);
        yield return new Row("credits", () => Show(() => Find<CreditsPanel>().Open(), Find<CreditsPanel>().panel), () => true);
        yield return new Row(
            "daily reward (nothing taken)",
            () =>
            {
                _world.Now = _world.Now.AddDays(1); // the streak starts the day after the first start
                diamonds = Progress.diamonds;
                return Show(() => Find<DailyRewardMenu>().OpenPanel(), Find<DailyRewardMenu>().panel);
            },
            () => Progress.diamonds == diamonds && Find<DailyRewardMenu>().streak.Day == 0);
        yield return new Row(
            "goals (a met goal left uncollected)",
            () =>
            {
                _world.Location.workersLevel = 5; // the first goal, two workers, is met
                diamonds = Progress.diamonds;
                return Show(() => Find<GoalsMenu>().OpenPanel(), Find<GoalsMenu>().panel);
            },
            () => Progress.diamonds == diamonds && Find<GoalsMenu>().record.Collected.Count == 0);
        // Switches analytics off in the open window without confirming. Escape must bring the
        // working copy back to on and leave the persistent value on as well.
        yield return new Row(
            "consent choices (nothing stored)",
            () =>
            {
                _world.Bus.TriggerEvent(EventKind.OPEN_GDPR);
                Assert.True(_consent.data.analyticsOn);
                _consent.analyticsToggle!.button!.Press();
                _world.Settle();
                Assert.False(_consent.data.analyticsOn);
                return _consent.thirdWindow!;
            },
            () => _consent.data.analyticsOn && PersistentData.Instance.analyticsOn);
    }

    /// <summary>
    /// The panel argument is evaluated before the event fires, so it must already exist by then;
    /// the event shows it rather than creating it.
    /// </summary>
    private GameObject Open(EventKind kind, GameObject? panel)
    {
        _world.Bus.TriggerEvent(kind);
        return panel!;
    }

    private static GameObject Show(Action open, GameObject? panel)
    {
        open();
        return panel!;
    }

    /// <summary>
    /// Opens the panel through PanelMotion alone, skipping whatever its owner does when it shows
    /// the panel itself.
    /// </summary>
    private static GameObject OpenDirect(GameObject? panel)
    {
        PanelMotion.Open(panel);
        return panel!;
    }

    [Fact]
    public void Escape_closes_only_the_top_panel_for_every_panel()
    {
        GameObject settings = Find<Wrenchwell.Services.SettingsMenu>().panel!;
        GameObject shop = Find<GemShop>().menuPanel!;
        foreach (Row row in Rows())
        {
            // Under each panel lies another that must stay open: the settings menu, or the shop under the settings.
            GameObject under = row.Name == "gem shop" ? settings : shop;
            // Opened first so that it lies below the row's panel in the stack. The gem shop row
            // needs settings here, since the shop cannot be both the panel under test and the one
            // beneath it.
            PanelMotion.Open(under);
            _world.Settle();
            GameObject panel = row.Open();
            _world.Settle();
            Assert.True(panel.activeInHierarchy, row.Name + " did not open");
            // Makes sure Escape is aimed at the row's own panel; otherwise the closing checks
            // could pass or fail because of another one.
            Assert.Same(panel, PanelStack.top?.gameObject);

            Escape();
            Assert.False(panel.activeInHierarchy, row.Name + " stayed open on Escape");
            Assert.True(under.activeSelf, "Escape on " + row.Name + " also closed the panel under it");
            Assert.True(row.Kept(), row.Name + ": Escape changed what it must not");

            // Some closes call up another panel (the remove-ads panel asks for the offline earnings): close them all.
            while (PanelStack.top is not null)
            {
                // Also closes the panel beneath, so the next row starts from an empty stack.
                Escape();
            }

            Assert.False(under.activeSelf, row.Name);
        }
    }

    [Fact]
    public void Escape_never_cuts_a_running_fast_forward_short_and_then_takes_its_awesome()
    {
        TimeTravel travel = Find<TimeTravel>();
        _world.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _world.Settle();
        _world.Tap(travel.advertisementBtn!); // the free skip
        // One second lands inside the count-up, as the next assertion confirms, so the following
        // Escape arrives while it is running.
        _world.Host.Seconds(1f);
        Assert.True(travel.fastForwarding);
        Assert.Same(travel.forwardPanel, PanelStack.top?.gameObject);

        Escape();
        Assert.True(travel.fastForwarding);
        Assert.True(travel.forwardPanel!.activeSelf);
        Assert.True(travel.menuPanel!.activeSelf);
        // SkipWhile drops events from before the free skip, so an earlier end can't be mistaken
        // for this one. If the start were never triggered the sequence would be empty and this
        // check would pass, but the matching Contains below would fail.
        Assert.DoesNotContain(EventKind.TIME_TRAVEL_ENDED, _world.Triggered.SkipWhile(k => k != EventKind.TIME_TRAVEL_FREE_STARTED));

        // Waits the full count-up length on top of the time already spent, so the count is certain
        // to be over.
        _world.Host.Seconds(TimeTravel.CountUpSeconds);
        Assert.False(travel.fastForwarding);
        Assert.Equal("400 Sec", travel.timerTxt!.text);
        // A single Escape now closes both the forward panel and the menu under it, and the end
        // event is triggered by then.
        Escape();
        Assert.False(travel.forwardPanel.activeSelf);
        Assert.False(travel.menuPanel.activeSelf);
        Assert.Contains(EventKind.TIME_TRAVEL_ENDED, _world.Triggered.SkipWhile(k => k != EventKind.TIME_TRAVEL_FREE_STARTED));
        Assert.Empty(PanelStack.open);
    }
}
