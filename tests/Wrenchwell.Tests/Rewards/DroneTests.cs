/*
 * Plays the drone's offer in a test world, from the countdown through the flight and the tap to
 * the payment and the way home. Flying builds a world with one fixed price and a drone just
 * launched, and most tests start from it. A watched video is simulated by sending DRONE_AD_WATCHED
 * on the bus, apart from the request for it, so tests can send it late or twice. Times are chosen
 * just before and just after a limit: 65 seconds of countdown, 5.4 of flight and 1 of return.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Tests.Progression;

namespace Wrenchwell.Tests.Rewards;

public sealed class DroneTests
{
    [Fact]
    public void No_drone_at_level_1_and_from_level_2_it_flies_after_65_seconds_counted_there_once_a_video_is_ready()
    {
        using var w = new RewardsWorld();
        w.Enter();
        w.VideoAvailable = true;
        // Far more than 65 seconds with a video ready, so only the level can be holding the drone
        // back. None of this time counts towards the wait at level 2.
        w.Host.GameSeconds(200f);
        Assert.DoesNotContain("appearFlyingDuck", w.SentEvents);

        w.SetPlayerLevel(2);
        w.VideoAvailable = false;
        w.Host.GameSeconds(64.9f);
        Assert.False(w.Drone.isFlying);
        w.Host.GameSeconds(10f);
        Assert.False(w.Drone.isFlying); // waits for a video

        w.VideoAvailable = true;
        // One frame is enough: the countdown had already run out, and the missing video only held
        // the start back without restarting it.
        w.Host.Frame();
        Assert.True(w.Drone.isFlying);
        Assert.Single(w.SentEvents, "appearFlyingDuck");

        // The flight takes 5.4 seconds of real time; then home in 1 second, and the next count starts there.
        w.Host.Seconds(5.3f);
        Assert.True(w.Drone.isFlying);
        w.Host.Seconds(0.2f);
        Assert.False(w.Drone.isFlying);
        w.Host.Seconds(0.85f);
        // 5.5 + 0.85 = 6.35 seconds since the start, just short of 5.4 + 1 = 6.4. The next 0.1
        // passes it, and the countdown begins.
        Assert.False(w.Drone.timerActive);
        w.Host.Seconds(0.1f);
        Assert.True(w.Drone.timerActive);
        w.Host.GameSeconds(64.8f);
        Assert.False(w.Drone.isFlying);
        w.Host.GameSeconds(0.3f);
        Assert.True(w.Drone.isFlying);
    }

    /// <summary>
    /// The tenth is rounded down before it is multiplied: 257 gives 25 and then 250, not 257. A
    /// price of 9 gives 0, and ten times that is still 0.
    /// </summary>
    [Theory]
    [InlineData(257UL, 25UL, 250UL)]
    [InlineData(9UL, 0UL, 0UL)]
    public void The_small_amount_is_a_tenth_of_the_recent_workers_price_and_the_video_pays_ten_times_that_once(ulong price, ulong small, ulong video)
    {
        using var w = Flying(price);
        w.Tap(w.Drone.droneBtn!);
        w.World.Settle();
        Assert.True(w.Drone.droneReward10xPanel!.activeSelf);
        Assert.Equal(NiceCurrencyFormat.GetValue(small, 2), w.Drone.rewardOriginalTxt!.text);
        Assert.Equal(NiceCurrencyFormat.GetValue(video, 2), w.Drone.reward10xTxt!.text);

        w.Tap(w.Drone.get10xRewardBtn!);
        Assert.Equal(1, w.DroneVideosAsked);
        // Asking for the video pays nothing; the coins come with the event.
        Assert.Equal(0UL, w.Coins);
        w.World.Bus.TriggerEvent(EventKind.DRONE_AD_WATCHED);
        // The first event uses up the offer, so the second must add neither coins nor another
        // analytics event.
        w.World.Bus.TriggerEvent(EventKind.DRONE_AD_WATCHED);

        Assert.Equal(video, w.Coins);
        Assert.Single(w.SentEvents, "watchFlyingDuck_video");
        Assert.False(w.Drone.isFlying);
    }

    [Fact]
    public void Taking_the_small_amount_sends_the_drone_home_at_once_and_the_next_flight_counts_from_home()
    {
        using var w = Flying(257);
        w.Host.Seconds(1f);
        w.Tap(w.Drone.droneBtn!);
        w.World.Settle();
        w.Tap(w.Drone.close10xRewardBtn!);
        Assert.Equal(25UL, w.Coins);
        Assert.False(w.Drone.isFlying);

        // A video reported now finds no offer.
        w.World.Bus.TriggerEvent(EventKind.DRONE_AD_WATCHED);
        Assert.Equal(25UL, w.Coins);

        // The return takes 1 second, so 0.05 of the new countdown has passed here. After 64.9 more
        // it stands at 64.95, and the last 0.2 takes it past 65.
        w.Host.GameSeconds(1.05f);
        Assert.True(w.Drone.timerActive);
        w.Host.GameSeconds(64.9f);
        Assert.False(w.Drone.isFlying);
        w.Host.GameSeconds(0.2f);
        Assert.True(w.Drone.isFlying);
    }

    [Fact]
    public void Video_first_mode_asks_for_the_video_then_shows_the_whole_price_to_collect()
    {
        using var w = Flying(257);
        // Zero selects the mode in which the tap on the drone asks for the video directly, without
        // the panel offering two amounts.
        w.Drone.SetDroneX10Reward(0);
        w.Tap(w.Drone.droneBtn!);
        Assert.Equal(1, w.DroneVideosAsked);
        Assert.Equal(0UL, w.Coins);

        w.World.Bus.TriggerEvent(EventKind.DRONE_AD_WATCHED);
        w.World.Settle();
        Assert.True(w.Drone.droneRewardPanel!.activeSelf);
        Assert.False(w.Drone.isFlying);
        w.Tap(w.Drone.closeRewardBtn!);
        // The offer was collected by closing the panel, so a late event must not pay again: the
        // total stays at 257, the whole price and not a tenth.
        w.World.Bus.TriggerEvent(EventKind.DRONE_AD_WATCHED);
        w.World.Settle();

        Assert.Equal(257UL, w.Coins);
        Assert.False(w.Drone.droneRewardPanel.activeSelf);
    }

    [Fact]
    public void Without_ads_the_video_button_pays_ten_times_at_once()
    {
        using var w = Flying(257);
        w.Game.progress.hasRemovedAds = true;
        w.Tap(w.Drone.droneBtn!);
        w.World.Settle();
        w.Tap(w.Drone.get10xRewardBtn!);

        Assert.Equal(0, w.DroneVideosAsked);
        Assert.Equal(250UL, w.Coins);
        // The event is sent although no video was asked for, so it counts the tenfold reward being
        // taken here.
        Assert.Single(w.SentEvents, "watchFlyingDuck_video");
    }

    [Fact]
    public void Disabling_and_enabling_the_drone_leaves_one_registration_of_each_handler()
    {
        using var w = new RewardsWorld();
        w.Enter();
        Drone drone = w.Drone;
        // Switching off has to remove the handlers that switching on adds; otherwise each count
        // below would be 2 and one video could be handled twice.
        drone.gameObject.SetActive(false);
        drone.gameObject.SetActive(true);

        Assert.Equal(1, w.World.Bus.eventDictionary[EventKind.DRONE_AD_WATCHED].Count - 1); // less the world's recorder
        Assert.Equal(1, drone.droneBtn!.onClick.ListenerCount);
    }

    [Fact]
    public void After_a_tap_on_a_card_the_drone_flies_only_where_no_button_lies_and_a_card_under_it_keeps_its_tap()
    {
        using var w = new RewardsWorld(Tables.Create(price: _ => 100));
        w.Enter();
        w.SetPlayerLevel(2);
        w.VideoAvailable = true;
        Button card = w.World.Upgrades.upgradeSpeedBtn!;
        w.Host.GameSeconds(60f);
        w.Tap(card); // the last touch, on the interface (too few coins to buy)
        w.Host.GameSeconds(5.2f);
        Assert.True(w.Drone.isFlying);

        // At every stop of the flight nothing of the interface lies where the drone waits.
        RectTransform drone = w.Drone.droneTransform!;
        var stops = new List<Vector2>();
        while (w.Drone.isFlying)
        {
            w.Host.Frame();
            // A scale above 1.05 is taken as the sign that the drone is waiting at a stop; frames
            // in between are not collected.
            if (drone.localScale.X > 1.05f)
            {
                stops.Add(drone.GetScreenCenter());
            }
        }

        // Assert.All passes on an empty list, so this makes sure there were stops to check.
        Assert.NotEmpty(stops);
        // The drone's own button may be found at the stop; any other button there fails the test.
        Assert.All(stops, p => Assert.True(Runtime.Current.Interface.ButtonAt(p) is not Button b || b == w.Drone.droneBtn, "a button under a stop"));
        Assert.DoesNotContain(stops, p => card.rectTransform.ContainsScreenPoint(p));

        // A drone passing over a card: a tap there is the card's, never the drone's.
        w.Host.GameSeconds(70f);
        // The loop ended as the flight did, so the next one starts after 1 + 65 = 66 seconds and
        // lasts 5.4: at 70 the drone is in the air.
        Assert.True(w.Drone.isFlying);
        w.Game.AddSoftCurrency(1000, 0);
        w.Host.Frame();
        int speed = w.Location.speedLevel;
        // The drone is put on the card by hand, so the overlap does not depend on the route it
        // happens to fly.
        drone.position = card.rectTransform.position;
        w.Tap(card);
        Assert.Equal(speed + 1, w.Location.speedLevel);
        w.World.Settle();
        Assert.False(w.Drone.droneReward10xPanel!.activeSelf);
        Assert.True(w.Drone.isFlying);
    }

    /// <summary>
    /// Returns a world with the drone in the air, 65.1 seconds after level 2 was reached and with a
    /// video ready. Each price in the table is the given one, and the caller disposes the world.
    /// </summary>
    private static RewardsWorld Flying(ulong price)
    {
        var w = new RewardsWorld(Tables.Create(price: _ => price));
        w.Enter();
        w.SetPlayerLevel(2);
        w.VideoAvailable = true;
        w.Host.GameSeconds(65.1f);
        Assert.True(w.Drone.isFlying);
        w.World.Clear();
        return w;
    }
}
