/*
 * Follows offline earnings from entering a location after some time away, through the welcome-back
 * screen, to the payout. Each test builds its own ScreensWorld, sets the time away through Enter
 * or writes the amount by hand, and then drives the screen with taps and bus events. The tests
 * cover the labels and the cap, single and tripled payouts, repeated requests, changing video
 * availability, and touches on the floor behind the panel.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>The welcome-back screen: when it shows, what it says, and that it pays exactly what it showed, once.</summary>
public sealed class PassiveIncomeTests : IDisposable
{
    private ScreensWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// At these tables a minute away earns 1000, so 5 minutes show 5.00 K. The amount stops at
    /// 120.00 K, which is 120 minutes' worth: 1 day, 3 hours and 5 minutes would otherwise give
    /// 1,625,000. The time label is not capped.
    /// </summary>
    public static TheoryData<TimeSpan, bool, string, string> AwayCases() => new()
    {
        { TimeSpan.FromSeconds(30), false, "", "" }, // no whole minute: nothing earned
        { TimeSpan.FromMinutes(5), true, "5.00 K", "0D:0H:5M" },
        { new TimeSpan(1, 3, 5, 0), true, "120.00 K", "1D:3H:5M" }, // the real time away, the capped amount
        { TimeSpan.FromDays(3), true, "120.00 K", "3D:0H:0M" },
        { TimeSpan.FromHours(-2), false, "", "" }, // the device clock was set back
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void Entering_a_location_shows_the_time_away_and_the_capped_earnings(TimeSpan away, bool shown, string amount, string time)
    {
        _world = new ScreensWorld();
        _world.Enter(away);

        PassiveIncome screen = _world.Offline;
        Assert.Equal(shown, screen.passiveIncomePanel!.activeSelf);
        if (shown)
        {
            Assert.Equal(amount, screen.passiveIncomeTxt!.text);
            Assert.Equal(time, screen.timePassedTxt!.text);
            Assert.Contains("offlineEarnings_shown", _world.SentEvents);
            Assert.Contains("offline_open", SoundEffects.Played);
        }
        else
        {
            Assert.DoesNotContain("offlineEarnings_shown", _world.SentEvents);
        }
    }

    /// <summary>
    /// The three ways to collect: the plain button, the multiplied button with a video, and the
    /// multiplied button for a player who has removed ads, which pays without a video.
    /// </summary>
    public enum Payout
    {
        Collect,
        Video,
        VideoWithAdsRemoved,
    }

    [Theory]
    [InlineData(Payout.Collect, 20_000UL)]
    [InlineData(Payout.Video, 60_000UL)]
    [InlineData(Payout.VideoWithAdsRemoved, 60_000UL)]
    public void The_payout_is_the_amount_shown_with_the_location_multiplier(Payout payout, ulong paid)
    {
        // Five minutes away at a location with multiplier 4: 5000 earned, shown (and paid) as 20 000.
        _world = new ScreensWorld(Tables.Create(multiplier: 4));
        // Both switches are set before entering, so the screen opens with the multiplied button in
        // the state the case needs.
        _world.Game.progress.hasRemovedAds = payout == Payout.VideoWithAdsRemoved;
        _world.VideoAvailable = payout == Payout.Video;
        _world.Enter(TimeSpan.FromMinutes(5));
        _world.Settle();
        PassiveIncome screen = _world.Offline;
        Assert.Equal("20.00 K", screen.passiveIncomeTxt!.text);
        // Forgets what was recorded while the screen opened, so the coin splash and analytics
        // checks below see only the payout.
        _world.Clear();

        _world.Tap(payout == Payout.Collect ? screen.collectBtn! : screen.x3CollectBtn!);
        // With a video, the tap only asks for it. The coins arrive when the bus reports the
        // tripling, which the test raises in place of a finished video.
        if (payout == Payout.Video)
        {
            Assert.Equal(0UL, _world.Location.softCurrency); // not before the video has been watched
            Assert.Equal(1, _world.OfflineVideosAsked);
            _world.Bus.TriggerEvent(EventKind.PASSIVE_INCOME_TRIPLED);
        }

        // 5 minutes × 1000 × multiplier 4 gives 20,000, and the tripled cases give 60,000.
        Assert.Equal(paid, _world.Location.softCurrency);
        Assert.Equal(0, _world.Game.passiveIncome);
        Assert.Equal(1, _world.Triggered.Count(k => k == EventKind.SHOW_COIN_SPLASH));
        // The multiplier event is expected on both tripled paths, even where no video was played.
        Assert.Equal(payout != Payout.Collect, _world.SentEvents.Contains("offlineEarningsMultiplier_video"));
        _world.Settle();
        Assert.False(screen.passiveIncomePanel!.activeSelf);

        // Paid once: another request, a repeated video report or a second tap finds nothing.
        _world.Bus.TriggerEvent(EventKind.OPEN_OFFLINE_EARNINGS);
        _world.Bus.TriggerEvent(EventKind.PASSIVE_INCOME_TRIPLED);
        screen.Collect();
        Assert.False(screen.passiveIncomePanel!.activeSelf);
        Assert.Equal(paid, _world.Location.softCurrency);
    }

    [Fact]
    public void A_second_request_before_collecting_shows_the_screen_again()
    {
        _world = new ScreensWorld();
        _world.Enter(TimeSpan.FromMinutes(2));
        PassiveIncome screen = _world.Offline;
        // Hides the panel without collecting, so the earnings of the two minutes are still waiting
        // when the screen is requested again.
        screen.passiveIncomePanel!.SetActive(false);

        _world.Bus.TriggerEvent(EventKind.OPEN_OFFLINE_EARNINGS);
        _world.Host.Frame();

        Assert.True(screen.passiveIncomePanel.activeSelf);
    }

    [Fact]
    public void An_amount_below_26_sets_the_labels_but_shows_no_screen()
    {
        _world = new ScreensWorld();
        _world.Enter();
        // Entering with no time away earned nothing, so the time and an amount of 25 are written
        // directly to reach a value just under the limit.
        _world.Game.timePassed = TimeSpan.FromMinutes(1);
        _world.Game.passiveIncome = 25;

        _world.Bus.TriggerEvent(EventKind.OPEN_OFFLINE_EARNINGS);

        Assert.Equal("25", _world.Offline.passiveIncomeTxt!.text);
        Assert.Equal("0D:0H:1M", _world.Offline.timePassedTxt!.text);
        Assert.False(_world.Offline.passiveIncomePanel!.activeSelf);
    }

    [Fact]
    public void A_video_becoming_available_while_the_screen_is_open_enables_and_wiggles_the_multiplied_button()
    {
        _world = new ScreensWorld();
        _world.Enter(TimeSpan.FromMinutes(10));
        Button triple = _world.Offline.x3CollectBtn!;
        ButtonWiggleAnimation wiggle = triple.GetComponent<ButtonWiggleAnimation>()!;
        Assert.False(triple.interactable);
        Assert.False(wiggle.animationStarted);

        _world.VideoAvailable = true;
        // Changing the switch alone tells the screen nothing; the event makes it look at
        // availability again, both when a video appears and when it goes.
        _world.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        Assert.True(triple.interactable);
        Assert.True(wiggle.animationStarted);

        _world.VideoAvailable = false;
        _world.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        Assert.False(triple.interactable);
    }

    [Fact]
    public void The_open_screen_keeps_taps_from_the_floor_behind_it()
    {
        _world = new ScreensWorld();
        _world.Enter(TimeSpan.FromMinutes(10));
        FloorProbe probe = new GameObject("Probe").AddComponent<FloorProbe>();
        _world.Settle();

        // The same corner is tapped before and after collecting. The probe records true for this
        // tap and for the collect button, then false once the panel has closed and the touch
        // reaches the floor.
        _world.Host.Tap(FloorProbe.ScreenCorner);
        _world.Tap(_world.Offline.collectBtn!);
        _world.Settle();
        _world.Host.Tap(FloorProbe.ScreenCorner);

        Assert.Equal([true, true, false], probe.touchesOverInterface);
        Assert.Equal(10_000UL, _world.Location.softCurrency);
    }
}
