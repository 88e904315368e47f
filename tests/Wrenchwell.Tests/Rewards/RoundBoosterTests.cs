/*
 * Checks the offer cycle of RoundBoosterManager and the boosters it hands out, in the game scene
 * on virtual time. The manager waits in Disabled, shows the next booster in VideoWaiting, then
 * falls back to Disabled when the offer runs out or goes to Activated on a watched video or, for a
 * player without ads, on the press. The boosters act on shared state: speed on Time.timeScale,
 * profit on BoostButtons.cashMultiplier, and both keep their remaining seconds in PlayerPrefs.
 * Tests begin from Entered or Offered, except the two that must store a timer or choose an ad mode
 * before Enter.
 */
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Services;
using Wrenchwell.Tests.Progression;
using Wrenchwell.Workshop;
using State = Wrenchwell.Rewards.RoundBoosterManager.State;

namespace Wrenchwell.Tests.Rewards;

public sealed class RoundBoosterTests
{
    [Fact]
    public void Offers_come_every_40_real_seconds_stay_30_and_rotate_through_the_list()
    {
        using var w = Entered();
        RoundBoosterManager m = w.Boosters;
        // The list's order is speed, profit, parts. The tests below fetch boosters by these
        // indices, so a change of order breaks them as well as the rotation.
        Assert.IsType<SpeedBooster>(m.GetBoosterByIndex(0));
        Time.speed.Set("test", 3f); // the countdowns run on real time

        // Countdowns on game time would be over after about 13 of these seconds at triple speed.
        // The two waits add up to 40.1, just past the interval.
        w.Host.Seconds(39.9f);
        Assert.Equal(State.Disabled, m.state);
        w.Host.Seconds(0.2f);
        Assert.Equal(State.VideoWaiting, m.state);
        Assert.IsType<SpeedBooster>(m.offeredBooster);
        Assert.Contains("roundBooster_speed_appear", w.SentEvents);

        w.Host.Seconds(29.8f);
        Assert.Equal(State.VideoWaiting, m.state);
        // At most 0.1 of the 30 seconds is left, a fill of about 0.003, so the bar is nearly empty
        // just before the offer ends.
        Assert.InRange(m.videoWaitingProgressbar!.fillAmount, 0f, 0.02f);
        w.Host.Seconds(0.3f);
        Assert.Equal(State.Disabled, m.state);
        Assert.False(m.parent!.GetComponent<OfferButtonMotion>()!.isShown);

        // The expired offer's booster can still be read after the state is back to Disabled.
        var offered = new List<Type> { m.offeredBooster!.GetType() };
        for (int i = 0; i < 3; i++)
        {
            // The 40 seconds count from the moment the last offer expired, so a full round of
            // waiting and showing takes about 70 seconds.
            float expired = Time.unscaledTime;
            Assert.True(w.Host.RunUntil(() => m.state == State.VideoWaiting, 50f));
            Assert.InRange(Time.unscaledTime - expired, 39.8f, 40.1f);
            offered.Add(m.offeredBooster!.GetType());
            float shown = Time.unscaledTime;
            Assert.True(w.Host.RunUntil(() => m.state == State.Disabled, 50f));
            Assert.InRange(Time.unscaledTime - shown, 29.9f, 30.1f);
        }

        // Four offers over a list of three, to see the rotation wrap round to speed.
        Assert.Equal(new[] { typeof(SpeedBooster), typeof(ProfitBooster), typeof(BrickBooster), typeof(SpeedBooster) }, offered);
    }

    [Fact]
    public void Each_offer_says_what_its_video_gives_and_for_how_long_before_it_plays()
    {
        using var w = Entered();
        RoundBoosterManager m = w.Boosters;
        m.SetupRoundBoosters(40, 45, 60); // the configuration's lengths: profit 45 s, speed 60 s
        var said = new List<string>();
        // Each pass lets the offer run out untouched, which is what moves the rotation on to the
        // next booster.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(w.Host.RunUntil(() => m.state == State.VideoWaiting, 50f));
            said.Add(m.offerTxt!.text);
            Assert.True(m.offerTxt.gameObject.activeInHierarchy);
            // The text is already up while no video has been requested, so the player knows the
            // reward before pressing.
            Assert.Equal(0, w.BoosterVideosAsked);
            Assert.True(w.Host.RunUntil(() => m.state == State.Disabled, 50f));
        }

        Assert.Equal(["x1.5 speed · 60 s", "x2 profit · 45 s", "Free car parts"], said);
    }

    [Fact]
    public void Without_a_video_the_offer_waits_and_comes_within_two_seconds_of_one()
    {
        using var w = Entered();
        w.VideoAvailable = false;
        // Long enough for three intervals, so an offer that ignored the missing video would have
        // shown up.
        w.Host.Seconds(120f);
        Assert.Equal(State.Disabled, w.Boosters.state);

        w.VideoAvailable = true;
        // The interval has long run out; what is left is a repeated look for a video, so the offer
        // comes within two seconds and not after another 40.
        w.Host.GameSeconds(2.05f);
        Assert.Equal(State.VideoWaiting, w.Boosters.state);
    }

    [Fact]
    public void With_the_landmark_finished_no_offer_comes()
    {
        using var w = Entered();
        w.Location.isBuildingFinished = true;
        // Five intervals with a video available, so the finished landmark is the only thing
        // holding the offers back.
        w.Host.Seconds(200f);
        Assert.Equal(State.Disabled, w.Boosters.state);
    }

    [Fact]
    public void The_speed_booster_runs_the_game_at_one_and_a_half_for_its_real_seconds_and_a_second_offer_extends_it()
    {
        using var w = Offered();
        // The press only asks for the video. RewardsWorld counts the request and plays nothing, so
        // the state stays VideoWaiting until OnVideoWatched is called by hand.
        w.Tap(OfferButton(w));
        Assert.Equal(1, w.BoosterVideosAsked);
        Assert.Equal(State.VideoWaiting, w.Boosters.state);

        w.Boosters.OnVideoWatched();
        var speed = (SpeedBooster)w.Boosters.GetBoosterByIndex(0);
        Assert.True(speed.IsActivated());
        Assert.True(RoundBoosterManager.IsFirstBoosterActive());
        Assert.Equal(1.5f, Time.timeScale);
        Assert.True(speed.TimerIndicator!.activeSelf);
        Assert.Single(w.SentEvents, "roundBooster_speed_video");

        w.Host.Seconds(10f);
        Assert.Equal("00:20", speed.TimerText!.text);
        // Clears the events of the first start, so that the empty log below speaks for the
        // extension alone.
        w.World.Clear();
        speed.StartEffect(); // a second watched offer while it runs
        // The new 30 seconds are added to the 20 still running; the timer is not reset.
        Assert.InRange(speed.timer, 49.9f, 50.1f);
        Assert.Empty(w.SentEvents);

        w.Host.Seconds(50.1f);
        Assert.False(speed.IsActivated());
        Assert.Equal(1f, Time.timeScale);
        Assert.False(speed.TimerIndicator.activeSelf);
    }

    [Fact]
    public void A_player_without_ads_starts_the_booster_at_once()
    {
        using var w = Offered();
        // Set when the offer is already on screen, so it is the press that has to look at it.
        w.Game.progress.hasRemovedAds = true;
        w.Tap(OfferButton(w));

        Assert.Equal(0, w.BoosterVideosAsked);
        Assert.Equal(State.Activated, w.Boosters.state);
        Assert.True(w.Boosters.GetBoosterByIndex(0).IsActivated());

        // The next offer is counted from the press.
        w.Host.Seconds(39.9f);
        // The state is not compared with Disabled because the manager is in Activated after the
        // press.
        Assert.NotEqual(State.VideoWaiting, w.Boosters.state);
        w.Host.Seconds(0.2f);
        Assert.Equal(State.VideoWaiting, w.Boosters.state);
        Assert.IsType<ProfitBooster>(w.Boosters.offeredBooster);
    }

    [Fact]
    public void The_profit_booster_nests_with_a_running_video_boost_and_never_halves_below_one()
    {
        // The factors multiply: the video boost makes 2, the booster doubles it to 4, and its end
        // after 30 seconds takes back only its own half. Each end must match one doubling, or the
        // factor would fall below what still runs.
        using var w = Entered();
        var profit = (ProfitBooster)w.Boosters.GetBoosterByIndex(1);
        ScreensWorld.Find<BoostButtons>().DoubleProfit10MinsSuccess(); // a video profit boost is running

        profit.StartEffect();
        Assert.Equal(4, BoostButtons.cashMultiplier);
        w.Host.Seconds(30.1f);
        Assert.Equal(2, BoostButtons.cashMultiplier);

        w.World.Bus.TriggerEvent(EventKind.PROFIT_DOUBLED_30SECS_ENDED); // a stray end takes nothing away
        Assert.Equal(2, BoostButtons.cashMultiplier);
        w.Host.Seconds(BoostButtons.FirstBoostSeconds); // the video boost ends
        Assert.Equal(1, BoostButtons.cashMultiplier);
    }

    [Fact]
    public void Bought_profit_seconds_double_one_second_later_and_report_the_length()
    {
        using var w = Entered();
        var profit = (ProfitBooster)w.Boosters.GetBoosterByIndex(1);

        profit.StartWithSeconds(600);
        // The timer starts at once, but the doubling is announced a second later, so the factor is
        // still 1 here.
        Assert.Equal(1, BoostButtons.cashMultiplier);
        Assert.Single(w.SentEvents, "roundBooster_profitx2_gems_600_sec");
        w.Host.GameSeconds(1.05f);
        Assert.Equal(2, BoostButtons.cashMultiplier);
        // The first second is not given back: after 1.05 seconds about 598.95 of the 600 remain.
        Assert.InRange(profit.timer, 598.8f, 599f);

        // Ended before its doubling was announced: the factor is left alone.
        profit.StopEffect();
        // This stop came after the doubling, so it halves 2 back to 1. The next one comes before
        // it and must not halve anything.
        Assert.Equal(1, BoostButtons.cashMultiplier);
        profit.StartWithSeconds(5);
        profit.StopEffect();
        // Waits past the one second mark, where a doubling left pending by the stopped start would
        // show.
        w.Host.GameSeconds(1.1f);
        Assert.Equal(1, BoostButtons.cashMultiplier);
    }

    [Fact]
    public void The_brick_booster_drops_parts_once()
    {
        using var w = Entered();
        w.Boosters.GetBoosterByIndex(2).StartEffect();
        Assert.Single(w.World.Triggered, EventKind.DROP_PARTS);
        Assert.Single(w.SentEvents, "roundBooster_bricks");
    }

    [Theory]
    [InlineData(25.7f, 25)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 604800)]
    [InlineData(1e12f, 604800)]
    public void A_stored_speed_booster_resumes_with_its_whole_seconds_checked(float stored, int expected)
    {
        // Entered cannot be used, because the stored value has to be there before the scene starts
        // and reads it.
        using var w = new RewardsWorld();
        PlayerPrefs.SetFloat(SpeedBooster.TimerKey, stored);
        w.Enter();
        var speed = (SpeedBooster)w.Boosters.GetBoosterByIndex(0);

        Assert.Equal(expected > 0, speed.IsActivated());
        // Fractions are cut off (25.7 gives 25), negative values and NaN become 0, and huge or
        // infinite ones are capped at 604800. The small margin below allows for the frames that
        // Enter runs.
        Assert.InRange(speed.timer, Math.Max(0f, expected - 0.05f), expected);
        Assert.Equal(expected > 0 ? 1.5f : 1f, Time.timeScale);
        Assert.Empty(w.SentEvents);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    [InlineData(3650.0)]
    public void Running_boosters_survive_a_quit_whatever_the_clock_does_meanwhile(double daysLater)
    {
        using var w = Entered();
        var speed = (SpeedBooster)w.Boosters.GetBoosterByIndex(0);
        var profit = (ProfitBooster)w.Boosters.GetBoosterByIndex(1);
        speed.StartWithSeconds(100);
        profit.StartEffect();
        w.Host.Seconds(10f);
        // Quitting stores the seconds left: 100 - 10 = 90 for speed and 30 - 10 = 20 for profit.
        w.Host.Runtime.NotifyQuit();
        Assert.InRange(PlayerPrefs.GetFloat(SpeedBooster.TimerKey), 89.9f, 90.1f);
        Assert.InRange(PlayerPrefs.GetFloat(ProfitBooster.TimerKey), 19.9f, 20.1f);
        w.Boosters.GetBoosterByIndex(2).StartEffect();

        // The next start (the scene built again) after the clock moved.
        w.World.Now += TimeSpan.FromDays(daysLater);
        // Entering again builds new boosters, so both have to be fetched anew; the old references
        // belong to the former scene.
        w.Enter();
        speed = (SpeedBooster)w.Boosters.GetBoosterByIndex(0);
        profit = (ProfitBooster)w.Boosters.GetBoosterByIndex(1);
        // Only the stored seconds count, not the days in between. The range goes down to 88.9
        // since a stored 89.9 resumes as 89.
        Assert.InRange(speed.timer, 88.9f, 90f);
        Assert.InRange(profit.timer, 18.9f, 20f);
        Assert.Equal(1.5f, Time.timeScale);
        // A resumed profit booster also doubles only after its first second.
        w.Host.GameSeconds(1.05f);
        Assert.Equal(2, BoostButtons.cashMultiplier);

        // Ended before the next quit: nothing resumes after it.
        w.Host.Seconds(91f);
        w.Host.Runtime.NotifyQuit();
        // A booster that has run out stores 0, which the next start reads as nothing to resume.
        Assert.Equal(0f, PlayerPrefs.GetFloat(SpeedBooster.TimerKey));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, BoostButtons.cashMultiplier);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_a_watched_one_grants_one_booster()
    {
        // With an ad mode given, RewardsWorld leaves the video requests alone, so the press goes
        // through to LocalAdNetwork and its overlay instead of a counter.
        using var w = new RewardsWorld(adMode: AdAvailabilityMode.Always);
        AdSettings.videoSeconds = 3f;
        w.Enter();
        w.Host.Seconds(40.2f);
        Assert.Equal(State.VideoWaiting, w.Boosters.state);

        w.Tap(OfferButton(w));
        w.Host.Frames(3);
        LocalAdNetwork network = LocalAdNetwork.Agent;
        Assert.True(network.overlay!.isVisible);
        // Closed after three frames of a 3 second video: no reward, and the offer stays up for
        // another try.
        Assert.True(network.overlay.closeButton.Press());
        w.Host.Frames(3);
        Assert.Equal(State.VideoWaiting, w.Boosters.state);
        Assert.False(w.Boosters.GetBoosterByIndex(0).IsActivated());

        w.Tap(OfferButton(w));
        // 3.2 seconds are past the video's length, so the same close button now counts as watched.
        w.Host.Seconds(3.2f);
        Assert.True(network.overlay.closeButton.Press());
        w.Host.Frames(3);
        Assert.Equal(State.Activated, w.Boosters.state);
        var speed = w.Boosters.GetBoosterByIndex(0);
        Assert.InRange(speed.timer, 29f, 30f);
        Assert.Single(w.SentEvents, "roundBooster_speed_video");

        // A report nobody asked for (the same video again) starts nothing more.
        AdvertisementManager.Instance.advertisementType = AdvertisementType.RoundBooster;
        AdvertisementManager.Instance.RewardedVideoAdEnded();
        // A second grant would have added 30 seconds and put the timer near 60.
        Assert.InRange(speed.timer, 29f, 30f);
    }

    private static Button OfferButton(RewardsWorld w) => w.Boosters.parent!.GetComponent<Button>()!;

    [Fact]
    public void The_round_boosters_are_what_the_gem_shop_sells_and_the_speed_boost_asks_after()
    {
        using var w = Entered();

        // The very same objects, not equal ones: seconds bought in the shop must run on the timer
        // that the manager's booster uses. Single also requires exactly one booster of each type
        // in the list.
        Assert.Same(w.Boosters.boosters.OfType<ProfitBooster>().Single(), global::Wrenchwell.Boosts.TimedBoosters.profitBooster);
        Assert.Same(w.Boosters.boosters.OfType<SpeedBooster>().Single(), global::Wrenchwell.Boosts.TimedBoosters.speedBooster);
        Assert.False(global::Wrenchwell.Boosts.TimedBoosters.firstRoundBoosterActive());
        global::Wrenchwell.Boosts.TimedBoosters.speedBooster!.StartWithSeconds(60);
        Assert.True(global::Wrenchwell.Boosts.TimedBoosters.firstRoundBoosterActive());
    }

    [Fact]
    public void The_configuration_sets_the_offer_interval_and_the_booster_lengths()
    {
        using var w = Entered();

        // The arguments are the interval, the profit length and the speed length, in that order.
        w.Boosters.SetupRoundBoosters(90, 45, 20);

        Assert.Equal(90f, w.Boosters.Interval);
        Assert.Equal(45f, w.Boosters.ProfitDuration);
        Assert.Equal(20f, w.Boosters.SpeedDuration);
        // The new interval applies to the wait already under way: after 40.2 seconds, when the
        // default would have brought an offer, there is none, and at 90.2 it is there.
        w.Host.Seconds(40.2f);
        Assert.NotEqual(State.VideoWaiting, w.Boosters.state);
        w.Host.Seconds(50f);
        Assert.Equal(State.VideoWaiting, w.Boosters.state);
    }

    /// <summary>
    /// Videos are switched on only after Enter. The setter also raises AD_AVAILABILITY_CHANGED,
    /// which the scene's listeners can hear once they exist.
    /// </summary>
    private static RewardsWorld Entered()
    {
        var w = new RewardsWorld();
        w.Enter();
        w.VideoAvailable = true;
        return w;
    }

    /// <summary>
    /// Goes on from Entered to the first offer, which is the speed booster. The event log is
    /// cleared last, so that a test sees only the events it causes itself.
    /// </summary>
    private static RewardsWorld Offered()
    {
        RewardsWorld w = Entered();
        w.Host.Seconds(40.2f);
        Assert.Equal(State.VideoWaiting, w.Boosters.state);
        w.Host.Seconds(0.5f); // slid in
        w.World.Clear();
        return w;
    }
}
