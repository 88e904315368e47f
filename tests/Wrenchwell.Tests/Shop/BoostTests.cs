using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Shop;

/// <summary>The profit boost's videos, its nesting with the round profit booster, and the speed boost of taps.</summary>
public sealed class BoostTests : IDisposable
{
    private readonly ShopWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Two_videos_give_twenty_minutes_and_a_third_is_offered_only_below_five()
    {
        // The flag has to be set before the event is raised, because the event is what tells the
        // screen that availability changed.
        _w.World.VideoAvailable = true;
        _w.World.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        BoostButtons boost = _w.Boost;
        Button button = boost.doubleProfit10MinsBtn!;
        Assert.Equal(BoostButtons.FirstBoostLabel, boost.doubleTimerAmountTxt!.text);

        _w.Tap(button);
        Assert.Equal(1, _w.ProfitVideos);
        Assert.Equal(1, BoostButtons.cashMultiplier); // not before the video
        _w.World.Bus.TriggerEvent(EventKind.PROFIT_DOUBLED_10MINS);
        Assert.Equal(2, BoostButtons.cashMultiplier);
        Assert.Equal(BoostButtons.ExtensionLabel, boost.doubleTimerAmountTxt.text);
        _w.World.Bus.TriggerEvent(EventKind.PROFIT_DOUBLED_10MINS);
        Assert.Equal(2, BoostButtons.cashMultiplier); // an extension does not double again
        // The tolerance leaves room for frame time. At 1200 seconds the timer is far above the
        // 300-second mark, so no further video is offered.
        Assert.Equal(1200f, boost.double10minTimer, 0.1f);
        Assert.False(button.gameObject.activeSelf);

        // 1200 - 899 leaves 301 seconds, just too many for the offer. Two more seconds leave about
        // 299, which reads 04:59 or slightly less.
        _w.World.Host.Seconds(899f);
        Assert.False(button.gameObject.activeSelf);
        _w.World.Host.Seconds(2f);
        Assert.True(button.gameObject.activeSelf); // 5 minutes or less left
        Assert.StartsWith("04:5", boost.double10MinTxt!.text, StringComparison.Ordinal);

        _w.World.Clear();
        _w.World.Host.Seconds(300f);
        Assert.Equal(1, BoostButtons.cashMultiplier);
        Assert.False(boost.boosted10Min);
        Assert.Contains(EventKind.PROFIT_DOUBLED_10MINS_ENDED, _w.World.Triggered);
        Assert.Equal(BoostButtons.FirstBoostLabel, boost.doubleTimerAmountTxt.text);
    }

    [Fact]
    public void The_round_profit_booster_nests_with_the_video_boost()
    {
        EventManager bus = _w.World.Bus;
        bus.TriggerEvent(EventKind.PROFIT_DOUBLED_10MINS);
        bus.TriggerEvent(EventKind.PROFIT_DOUBLED_30SECS);
        Assert.Equal(4, BoostButtons.cashMultiplier);
        bus.TriggerEvent(EventKind.PROFIT_DOUBLED_30SECS_ENDED);
        Assert.Equal(2, BoostButtons.cashMultiplier);

        // The video boost runs on: its countdown stays and the next video extends it rather than restarting it.
        Assert.True(_w.Boost.doubleTimer!.activeSelf);
        Assert.Equal(BoostButtons.ExtensionLabel, _w.Boost.doubleTimerAmountTxt!.text);
        _w.World.Host.Seconds(301f);
        Assert.Equal(1, BoostButtons.cashMultiplier);
        bus.TriggerEvent(EventKind.PROFIT_DOUBLED_30SECS_ENDED);
        Assert.Equal(1, BoostButtons.cashMultiplier); // never below 1
    }

    [Theory]
    [InlineData(false, false)] // the video just watched was the last one ready: the button waits for the next
    [InlineData(true, false)]
    [InlineData(false, true)] // ads removed: no video needed
    public void A_running_profit_boost_always_shows_its_time_left_clear_of_the_round_boosters_timers(bool videoAfter, bool adsRemoved)
    {
        _w.World.Game.progress.hasRemovedAds = adsRemoved;
        _w.World.VideoAvailable = true;
        _w.World.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        BoostButtons boost = _w.Boost;
        _w.World.VideoAvailable = videoAfter;
        _w.World.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        _w.World.Bus.TriggerEvent(EventKind.PROFIT_DOUBLED_10MINS);
        _w.World.Host.Seconds(10.5f);

        Assert.True(boost.doubleTimer!.activeInHierarchy, "no time left shown");
        Assert.Equal("04:49", boost.double10MinTxt!.text);

        // Both round boosters' timers shown at once never lie over the boost's button or its countdown.
        var boosters = Wrenchwell.Tests.Progression.ScreensWorld.Find<Wrenchwell.Rewards.RoundBoosterManager>();
        RectTransform button = boost.doubleProfit10MinsBtn!.rectTransform;
        RectTransform countdown = (RectTransform)boost.doubleTimer.transform;
        GameObject[] indicators = boosters.boosters.Select(b => b.TimerIndicator).OfType<GameObject>().ToArray();
        Assert.NotEmpty(indicators);
        foreach (GameObject indicator in indicators)
        {
            indicator.SetActive(true);
            Rect r = ((RectTransform)indicator.transform).GetScreenRect();
            Assert.False(r.Overlaps(button.GetScreenRect()) || r.Overlaps(countdown.GetScreenRect()), indicator.name + " over the profit boost");
        }
    }

    /// <summary>
    /// A tap multiplies the resting speed by 1.5. The booster doubles the resting speed and slower
    /// gameplay takes three quarters of it, so with both it is 2 x 0.75 = 1.5 and the tap gives
    /// 2.25.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1.5f, 1f)]
    [InlineData(true, false, 3f, 2f)]
    [InlineData(false, true, 1.125f, 0.75f)]
    [InlineData(true, true, 2.25f, 1.5f)]
    public void A_floor_tap_speeds_the_game_up_for_three_game_seconds(bool boosterRuns, bool slower, float boosted, float resting)
    {
        TimedBoosters.firstRoundBoosterActive = () => boosterRuns;
        _w.Speed.slowerGameplay = slower;
        _w.World.Clear();
        _w.World.Host.Tap(Tests.Progression.FloorProbe.ScreenCorner);
        Assert.Equal(boosted, Time.timeScale, 3);
        Assert.Contains(EventKind.START_BOOST, _w.World.Triggered);

        // The boost is timed in game seconds, so 2.8 and then 3.1 fall on either side of its end
        // at any time scale.
        _w.World.Host.GameSeconds(2.8f);
        Assert.True(_w.Speed.boosted);
        _w.World.Host.GameSeconds(0.3f);
        Assert.False(_w.Speed.boosted);
        Assert.Equal(resting, Time.timeScale, 3);
        Assert.Contains(EventKind.STOP_BOOST, _w.World.Triggered);
    }

    [Fact]
    public void A_tap_on_a_button_does_not_speed_up_but_a_speed_upgrade_does()
    {
        _w.World.Game.AddSoftCurrency(1000UL, 0);
        _w.World.Tap(_w.World.Upgrades.upgradeSpeedBtn!);
        Assert.Equal(2, _w.World.Location.speedLevel);
        Assert.Equal(1.5f, Time.timeScale); // the upgrade's boost; the press itself was the button's
        // Zero shows that the press was not also counted as a tap on the floor beneath the button.
        Assert.Equal(0, Boosts.SpeedController.floorTaps);
    }
}
