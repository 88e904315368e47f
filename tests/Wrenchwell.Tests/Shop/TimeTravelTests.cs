/*
 * Plays the time-travel screen from opening to collecting, with paid skips, the free skip and
 * skips earned by a video. The constructor subscribes _skips to TimeTravelEvent, so each test can
 * compare the exact lengths raised. A skip raises its event at once and then starts a count-up
 * that speeds the game up and holds back the closing button until it is over. Tests that go on
 * after a skip therefore first let host time pass or raise the event that resets the screen.
 */
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Shop;

/// <summary>The time-travel screen: what each skip costs, what it raises, and the count-up that shows the gain.</summary>
public sealed class TimeTravelTests : IDisposable
{
    private readonly ShopWorld _w = new();
    /// <summary>
    /// Lengths of the skips in the order they were raised; an empty list means that no time was
    /// skipped.
    /// </summary>
    private readonly List<float> _skips = new();

    public TimeTravelTests() => TimeTravel.TimeTravelEvent += _skips.Add;

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, 15UL, 15, true, 0UL)] // diamonds equal to the price
    [InlineData(0, 14UL, 15, false, 14UL)] // one short
    [InlineData(2, 0UL, 0, true, 0UL)] // a free price still skips
    [InlineData(1, 100UL, 45, true, 55UL)]
    public void A_paid_skip_spends_its_price_or_opens_the_not_enough_panel(int which, ulong diamonds, int price, bool skips, ulong left)
    {
        TimeTravel travel = _w.Travel;
        // Only the button under test gets the row's price; the other two keep 15, 45 and 80 by
        // position.
        travel.SetupTimeTravelCosts(which == 0 ? price : 15, which == 1 ? price : 45, which == 2 ? price : 80);
        _w.Diamonds = diamonds;
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _w.World.Settle();
        // Cleared after opening, so the order of events checked for a refused skip starts with the
        // tap.
        _w.World.Clear();

        Button button = new[] { travel.gems1500secBtn, travel.gems7500secBtn, travel.gems18KsecBtn }[which]!;
        _w.Tap(button);

        Assert.Equal(left, _w.Diamonds);
        string analytics = new[] { "spendGemsTimewarp15", "spendGemsTimewarp45", "spendGemsTimewarp80" }[which];
        if (skips)
        {
            Assert.Equal([new[] { 1500f, 7500f, 18000f }[which]], _skips);
            Assert.Contains(analytics, _w.World.SentEvents);
            Assert.True(travel.forwardPanel!.activeSelf);
            Assert.Equal(TimeTravel.FastForwardTimeScale, Time.timeScale);
        }
        else
        {
            Assert.Empty(_skips);
            // The order counts: the time-travel screen reports its end before the not-enough panel
            // is asked for.
            Assert.Equal([EventKind.TIME_TRAVEL_ENDED, EventKind.OPEN_NOT_ENOUGH_GEMS], _w.World.Triggered.Where(k => k is EventKind.TIME_TRAVEL_ENDED or EventKind.OPEN_NOT_ENOUGH_GEMS));
            Assert.DoesNotContain(analytics, _w.World.SentEvents);
        }
    }

    [Fact]
    public void The_first_press_is_the_free_skip_and_later_presses_ask_for_a_video()
    {
        TimeTravel travel = _w.Travel;
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _w.World.Settle();
        Assert.True(travel.freeBadge!.activeSelf);

        _w.Tap(travel.advertisementBtn!);
        Assert.Equal(0, _w.TimeTravelVideos);
        Assert.Equal([400f], _skips);
        // This stored 1 marks the free skip as used, and a later press then goes to the video.
        Assert.Equal(1, PlayerPrefs.GetInt(TimeTravel.FreeTravelKey));
        Assert.Contains(EventKind.TIME_TRAVEL_FREE_STARTED, _w.World.Triggered);
        Assert.Contains("TimeTravel_free", _w.World.SentEvents);
        Assert.False(travel.freeBadge.activeSelf);
        // Six seconds outlast the five of the count-up; before that the closing button is hidden
        // and could not be tapped.
        _w.World.Host.Seconds(6f);
        _w.Tap(travel.awesomeBtn!);
        _w.World.Settle();

        _w.World.VideoAvailable = true;
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _w.World.Settle();
        Assert.Equal(TimeTravel.WatchText, travel.advertisementLabel!.text);
        _w.Tap(travel.advertisementBtn!);
        Assert.Equal(1, _w.TimeTravelVideos);
        Assert.Single(_skips); // nothing before the video is watched

        // The test reports the video as watched. Only this adds the second 400.
        _w.World.Bus.TriggerEvent(EventKind.TIME_TRAVEL_AD_WATCHED);
        Assert.Equal([400f, 400f], _skips);
        Assert.Contains("TimeTravel_video_watched", _w.World.SentEvents);
    }

    [Fact]
    public void Without_a_video_the_used_free_skip_button_says_so_and_cannot_be_pressed()
    {
        // Starts the test as if the free skip had been taken, so the button depends on a video
        // alone.
        PlayerPrefs.SetInt(TimeTravel.FreeTravelKey, 1);
        _w.World.VideoAvailable = false;
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        Assert.Equal(TimeTravel.NotAvailableText, _w.Travel.advertisementLabel!.text);
        Assert.False(_w.Travel.advertisementBtn!.interactable);
    }

    [Theory]
    [InlineData(0UL)] // a skip that earns nothing still counts up and ends on 0
    [InlineData(123_456UL)]
    public void The_count_up_takes_five_real_seconds_at_triple_speed_and_ends_on_the_gain(ulong earned)
    {
        // A second listener beside _skips pays the gain as soon as the skip is raised. It ignores
        // the length, so the expected sum is exactly the row's number.
        TimeTravel.TimeTravelEvent += s => _w.World.Game.AddSoftCurrency(earned, 0);
        TimeTravel travel = _w.Travel;
        ulong before = _w.World.Location.softCurrency;
        _w.Diamonds = 80;
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _w.World.Settle();
        _w.Tap(travel.gems18KsecBtn!);

        Assert.Equal(before + earned, _w.World.Location.softCurrency); // credited at once, counting is display only
        _w.World.Host.Seconds(2.5f);
        Assert.True(travel.fastForwarding);
        Assert.Equal(3f, Time.timeScale);
        Assert.False(travel.awesomeBtn!.gameObject.activeSelf);
        // The label reads like "9000 Sec", so the part before the space is the number. Half of the
        // five seconds should show about half of 18000, and the range allows 1000 either way for
        // frame steps.
        int shownSeconds = int.Parse(travel.timerTxt!.text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shownSeconds, 8000, 10000);

        // 2.5 and 2.6 make 5.1 seconds, just past the end.
        _w.World.Host.Seconds(2.6f);
        Assert.False(travel.fastForwarding);
        Assert.Equal("18000 Sec", travel.timerTxt.text);
        Assert.Equal(NiceCurrencyFormat.GetValue(earned, 2), travel.currencyTxt!.text);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(travel.awesomeBtn.gameObject.activeSelf);

        _w.World.Clear();
        _w.Tap(travel.awesomeBtn);
        Assert.Contains(EventKind.TIME_TRAVEL_ENDED, _w.World.Triggered);
    }

    [Fact]
    public void The_reset_stops_a_running_count_up_and_only_the_named_screen_opens_on_the_menu_event()
    {
        _w.Diamonds = 15;
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _w.World.Settle();
        _w.Tap(_w.Travel.gems1500secBtn!);
        _w.World.Host.Seconds(1f);
        // One second into the count-up, this event must stop it, restore normal speed and close
        // its panel without waiting for the rest.
        _w.World.Bus.TriggerEvent(EventKind.BUILDING_FINISHED);
        Assert.False(_w.Travel.fastForwarding);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(_w.Travel.forwardPanel!.activeSelf);

        // A second time-travel screen under another name (a tutorial's) keeps to its own buttons.
        var other = new GameObject("TutorialTimeTravel");
        // Kept inactive until menuPanel is assigned, so that the component already has its panel
        // when it is switched on; the frame afterwards lets it start.
        other.SetActive(false);
        TimeTravel second = other.AddComponent<TimeTravel>();
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        second.menuPanel = panel;
        other.SetActive(true);
        _w.World.Host.Frame();
        _w.World.Clear();
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        _w.World.Bus.TriggerEvent(EventKind.TIME_TRAVEL_AD_WATCHED);
        Assert.False(panel.activeSelf);
        Assert.True(_w.Travel.menuPanel!.activeSelf);
        // 1500 is the paid skip and 400 the watched video. A second screen answering the same
        // event would have added another 400.
        Assert.Equal([1500f, 400f], _skips);
    }

    [Fact]
    public void The_setters_refresh_the_labels_and_a_reloaded_screen_starts_from_the_built_in_prices()
    {
        TimeTravel travel = _w.Travel;
        travel.SetupTimeTravelCosts(1, 2, 3);
        travel.SetupTimeTravelValues(60f, 120f, 3000f);
        Assert.Equal("3K", travel.timeTravelValue3Txt!.text);

        // Location 0 is loaded again, which builds a new screen. It has to be fetched anew, since
        // travel still refers to the old one with prices 1, 2 and 3.
        _w.World.Game.SwitchLocation(0);
        _w.World.Host.Frames(2);
        TimeTravel reloaded = _w.Travel;
        _w.World.Bus.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        Assert.Equal((15, 45, 80), (reloaded.TimeTravelCost1, reloaded.TimeTravelCost2, reloaded.TimeTravelCost3));
        // 18000 is shortened to 18K, as 3000 was to 3K above, while 1500 and 7500 stay written
        // out.
        Assert.Equal(("1500", "7500", "18K"), (reloaded.timeTravelValue1Txt!.text, reloaded.timeTravelValue2Txt!.text, reloaded.timeTravelValue3Txt!.text));
    }
}
