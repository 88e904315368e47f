/*
 * Follows the VIP car from its drive onto the floor to the payment of its reward. The first test
 * needs the whole floor, since it taps the car through the camera; the others use the game screen
 * alone and raise `VIP_CAR_CLICKED` themselves to open the panel. The video is never played: the
 * world counts the requests, and the tests raise `VIP_AD_WATCHED` to stand for its end. `Enter`
 * sets the coins to 0, so the balance is exactly what was paid.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Tests.Progression;

namespace Wrenchwell.Tests.Rewards;

public sealed class VipCarTests
{
    [Fact]
    public void The_car_comes_after_its_period_takes_a_tap_only_when_parked_and_comes_again_after_leaving()
    {
        using var w = new RewardsWorld(Tables.Create(price: l => 100UL * (ulong)l), floor: true);
        w.Enter();
        VIPCar vip = ScreensWorld.Find<VIPCar>();
        float entered = Time.time;

        Assert.True(w.Host.RunUntil(() => vip.isDriving, 70f));
        float arrivalStart = Time.time - entered;
        // The first arrival comes one second plus the period after entry: 60 to 65 becomes 61 to
        // 66.
        Assert.InRange(arrivalStart, 61f - 0.05f, 66f + 0.05f);
        Assert.InRange(vip.period, 60f, 65f);

        // On its way in it takes no tap.
        w.TapWorld(vip.car!.position + new Vector3(0f, 1f, 0f));
        w.Host.Frames(2);
        Assert.DoesNotContain(EventKind.VIP_CAR_CLICKED, w.World.Triggered);

        Assert.True(w.Host.RunUntil(() => vip.carReady, 30f));
        Assert.True(vip.particleEffect!.isPlaying);
        w.TapWorld(vip.car.position + new Vector3(0f, 1f, 0f));
        w.Host.Frames(2);

        Assert.Single(w.World.Triggered, EventKind.VIP_CAR_CLICKED);
        Assert.False(vip.carReady);
        Assert.False(vip.particleEffect.isEmitting);
        Assert.True(w.VipMenu.vipRewardPanel!.activeSelf);
        // At level 1 the price is 100, and the offer is five times that.
        Assert.Equal(500UL, w.VipMenu.reward);

        // It drives away while the panel is open, and comes again one period after it has left.
        Assert.True(w.Host.RunUntil(() => !vip.isDriving, 30f));
        float left = Time.time;
        Assert.True(w.Host.RunUntil(() => vip.isDriving, 70f));
        // Here the gap is the period alone, without the extra second of the first arrival.
        Assert.InRange(Time.time - left, vip.period - 0.05f, vip.period + 0.1f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    public void The_offer_is_five_times_the_workers_price_one_level_below(int workersLevel, int row)
    {
        // The price carries its row in the last digits, so the reward shows which row was read:
        // level 10 uses row 9 and gives 5 × 1009 = 5045. Level 1 has no row below and stays on row
        // 1. The multiplier of 7 must not enter the result.
        using var w = new RewardsWorld(Tables.Create(multiplier: 7, price: l => 1000UL + (ulong)l));
        w.Enter();
        w.Location.workersLevel = workersLevel;

        w.World.Bus.TriggerEvent(EventKind.VIP_CAR_CLICKED);

        Assert.Equal(5UL * (1000UL + (ulong)row), w.VipMenu.reward);
        Assert.Equal(NiceCurrencyFormat.GetValue(w.VipMenu.reward, 2), w.VipMenu.rewardTxt!.text);
    }

    [Fact]
    public void Only_a_watched_video_pays_and_it_pays_once()
    {
        using var w = new RewardsWorld(Tables.Create(price: _ => 300));
        w.Enter();
        w.VideoAvailable = false;
        w.World.Bus.TriggerEvent(EventKind.VIP_CAR_CLICKED);
        w.World.Settle();
        Assert.False(w.VipMenu.getRewardBtn!.interactable);

        w.VideoAvailable = true;
        // The panel is already open, so the button has to react to the availability event.
        Assert.True(w.VipMenu.getRewardBtn.interactable);
        w.Tap(w.VipMenu.getRewardBtn);
        Assert.Equal(1, w.VipVideosAsked);

        // Asked for, not (yet) watched: nothing is paid and the panel stays.
        w.World.Settle();
        Assert.Equal(0UL, w.Coins);
        Assert.True(w.VipMenu.vipRewardPanel!.activeSelf);

        w.World.Bus.TriggerEvent(EventKind.VIP_AD_WATCHED);
        w.World.Bus.TriggerEvent(EventKind.VIP_AD_WATCHED);
        // 5 × 300, once, although the event came twice.
        Assert.Equal(1500UL, w.Coins);
        Assert.Single(w.SentEvents, "video_vip_watch");
        Assert.Contains(EventKind.SHOW_COIN_SPLASH, w.World.Triggered);
    }

    [Fact]
    public void Closing_pays_nothing_even_if_a_video_is_reported_afterwards()
    {
        using var w = new RewardsWorld(Tables.Create(price: _ => 300));
        w.Enter();
        w.World.Bus.TriggerEvent(EventKind.VIP_CAR_CLICKED);
        w.World.Settle();

        w.Tap(w.VipMenu.closeBtn!);
        // Closing gives up the claim, so a late report finds nothing to pay.
        w.World.Bus.TriggerEvent(EventKind.VIP_AD_WATCHED);
        w.World.Settle();

        Assert.Equal(0UL, w.Coins);
        Assert.False(w.VipMenu.vipRewardPanel!.activeSelf);
    }

    [Fact]
    public void A_player_without_ads_is_paid_at_once_with_no_video_even_when_none_is_ready()
    {
        using var w = new RewardsWorld(Tables.Create(price: _ => 300));
        w.Enter();
        w.Game.progress.hasRemovedAds = true;
        w.VideoAvailable = false;
        w.World.Bus.TriggerEvent(EventKind.VIP_CAR_CLICKED);
        w.World.Settle();

        Assert.True(w.VipMenu.getRewardBtn!.interactable);
        w.Tap(w.VipMenu.getRewardBtn);

        Assert.Equal(0, w.VipVideosAsked);
        Assert.Equal(1500UL, w.Coins);
        // The watch event is sent here too, although no video was asked for.
        Assert.Single(w.SentEvents, "video_vip_watch");
    }
}
