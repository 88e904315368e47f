/*
 * Checks when an interstitial may follow the level-up screen. The World helper prepares a state in
 * which it is allowed, and each test then changes one condition, lets time pass and closes the
 * screen through CloseLevelUp. The outcome is read from the network's showing field and from the
 * sent analytics names. Two clocks matter throughout: the waiting time between interstitials, and
 * the time the network takes to load one.
 */
using Wrenchwell.Core;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Services;

public class InterstitialsTests
{
    /// <summary>A world where interstitials are enabled every <paramref name="frequency"/> seconds, at level 3, on coarse frames.</summary>
    private static ServicesWorld World(int frequency = 300, int level = 3)
    {
        // Waiting times of several minutes are played through frame by frame. At 0.1 s a frame,
        // 300 s take about 3000 frames.
        var world = new ServicesWorld(frameSeconds: 0.1f);
        world.Interstitials.Enable(true);
        world.Interstitials.SetFrequency(frequency);
        world.SetPlayerLevel(level);
        return world;
    }

    private static void CloseLevelUp(ServicesWorld world)
    {
        // The event only starts the show; the ad is on screen after the next frame. The first test
        // looks at the state between the two steps.
        world.Bus.TriggerEvent(EventKind.CLOSE_LEVEL_UP);
        world.Host.Frame();
    }

    [Fact]
    public void The_network_loads_reports_ready_shows_and_closes_an_interstitial()
    {
        using var world = World();
        var notifications = new List<string>();
        world.Network.InterstitialReady += () => notifications.Add("ready");
        world.Network.InterstitialOpened += () => notifications.Add("opened");
        world.Network.InterstitialClosed += () => notifications.Add("closed");

        // The first look comes 0.2 s before the reload delay is over. The second wait covers those
        // 0.2 s and the load time, with another 0.2 s to spare.
        world.Host.GameSeconds(InterstitialsManager.ReloadDelaySeconds - 0.2f);
        Assert.False(world.Network.IsInterstitialReady());
        world.Host.Seconds(AdSettings.interstitialLoadSeconds + 0.4f);
        Assert.True(world.Network.IsInterstitialReady());
        Assert.Equal(new[] { "ready" }, notifications);

        world.Host.GameSeconds(300f);
        world.Bus.TriggerEvent(EventKind.CLOSE_LEVEL_UP);
        // The close uses up the chance at once, before the ad is visible: readiness is cleared and
        // the timer is back at the full 300 s.
        Assert.False(world.Interstitials.readyToShow);
        Assert.Equal(300f, world.Interstitials.currTimer);
        world.Host.Frame();

        Assert.True(world.Network.overlay!.isVisible);
        Assert.Equal(AdFormat.Interstitial, world.Network.showing);
        Assert.False(world.Ads.IsVideoAvailable(), "no rewarded video while an interstitial shows");
        Assert.Contains("show interstitial", world.Log);
        Assert.Equal(new[] { "ad_shown_interstitial" }, world.SentNames);

        world.PressClose();
        Assert.False(world.Network.overlay.isVisible);
        Assert.Equal(new[] { "ready", "opened", "closed" }, notifications);

        // The next one is asked for at once and again three seconds later.
        world.Host.Seconds(AdSettings.interstitialLoadSeconds + 0.2f);
        Assert.True(world.Network.IsInterstitialReady());
    }

    /// <summary>
    /// The helper's world already allows an interstitial, so the first case needs no branch in the
    /// switch. Each of the others breaks one rule and leaves the rest fulfilled.
    /// </summary>
    [Theory]
    [InlineData("a level-3 player after the waiting time", true)]
    [InlineData("a level-2 player", false)]
    [InlineData("a player who bought diamonds", false)]
    [InlineData("a player who owns the remove-ads pack", false)]
    [InlineData("interstitials disabled", false)]
    [InlineData("a waiting time of 301 s", false)]
    public void An_interstitial_follows_the_level_up_screen_only_when_every_rule_allows_it(string situation, bool shown)
    {
        using var world = World();
        switch (situation)
        {
            case "a level-2 player":
                world.SetPlayerLevel(2);
                break;
            case "a player who bought diamonds":
                world.Progress.hasPurchasedGems = true;
                break;
            case "a player who owns the remove-ads pack":
                world.Progress.hasRemovedAds = true;
                break;
            case "interstitials disabled":
                world.Interstitials.Enable(false);
                break;
            case "a waiting time of 301 s":
                world.Interstitials.SetFrequency(301);
                break;
        }

        // 300.5 s is past the normal wait of 300 s but short of 301 s, so the last case fails by
        // half a second of waiting alone.
        world.Host.GameSeconds(300.5f);
        CloseLevelUp(world);

        Assert.True(shown == (world.Network.showing == AdFormat.Interstitial), situation);
        Assert.Equal(shown ? 1 : 0, world.SentNames.Count(n => n == "ad_shown_interstitial"));
    }

    [Fact]
    public void A_level_two_player_never_sees_one_however_long_they_play()
    {
        using var world = World(frequency: 30, level: 2);
        // Each of the 20 rounds lasts 60 s, twice the wait of 30 s, so the level is what holds the
        // ad back at every close.
        for (int i = 0; i < 20; i++)
        {
            world.Host.GameSeconds(60f);
            CloseLevelUp(world);
        }

        Assert.Null(world.Network.showing);
        Assert.DoesNotContain("ad_shown_interstitial", world.SentNames);
    }

    [Fact]
    public void The_waiting_time_counts_only_enabled_play_and_restarts_after_a_rewarded_video()
    {
        using var world = World();
        world.Interstitials.Enable(false);
        world.Host.GameSeconds(400f);
        world.Interstitials.Enable(true);
        world.Host.GameSeconds(250f);

        // A rewarded video at 250 s of enabled play starts the waiting time again.
        world.Ads.ShowRewardedAdToTrippleLevelUp();
        world.WatchToEndAndClose();
        Assert.Equal(1, world.Count(EventKind.LEVEL_UP_REWARD_TRIPLED));
        // Without the restart, 250 s and 290 s would make 540 s and the close would show an ad.
        // Counted from the video it is 290 s, still short of 300; the 20 s that follow bring it to
        // about 310.
        world.Host.GameSeconds(290f);
        CloseLevelUp(world);
        Assert.Null(world.Network.showing);

        world.Host.GameSeconds(20f);
        CloseLevelUp(world);
        Assert.Equal(AdFormat.Interstitial, world.Network.showing);
    }

    [Fact]
    public void Closing_the_level_up_screen_before_the_interstitial_loaded_shows_nothing_and_asks_for_one()
    {
        using var world = World(frequency: 1);
        // The load now takes 10 s, so after 4 s the wait of 1 s is over while no ad can be loaded
        // yet.
        AdSettings.interstitialLoadSeconds = 10f;
        world.Host.GameSeconds(4f);
        Assert.True(world.Interstitials.readyToShow);

        CloseLevelUp(world);
        Assert.Null(world.Network.showing);
        Assert.True(world.Interstitials.readyToShow, "the chance is kept for the next close");

        // Longer than a full load, so an ad is there even if it was only asked for at the close
        // that found none.
        world.Host.Seconds(10.5f);
        CloseLevelUp(world);
        Assert.Equal(AdFormat.Interstitial, world.Network.showing);
    }

    [Fact]
    public void With_the_network_never_filling_nothing_is_shown()
    {
        using var world = World();
        // The mode is set before any time passes, so the first load request already meets a
        // network that never fills.
        AdSettings.mode = AdAvailabilityMode.Never;
        string? failure = null;
        world.Network.InterstitialLoadFailed += reason => failure = reason;
        // One second more than the wait, which leaves the missing ad as the reason that nothing is
        // shown.
        world.Host.GameSeconds(301f);

        CloseLevelUp(world);

        Assert.Equal("no fill", failure);
        Assert.Null(world.Network.showing);
        Assert.DoesNotContain("ad_shown_interstitial", world.SentNames);
    }

    [Fact]
    public void The_level_up_screen_is_no_longer_heard_once_the_object_is_disabled()
    {
        using var world = World(frequency: 1);
        // The wait of 1 s is long over when the component is disabled, so it is not the timer that
        // keeps the ad away.
        world.Host.GameSeconds(6f);
        world.Interstitials.enabled = false;

        CloseLevelUp(world);

        Assert.Null(world.Network.showing);
    }
}
