/*
 * Follows a rewarded video from the request to the reward. AdvertisementManager remembers the
 * placement asked for and has the network show a video; the network counts down on its overlay and
 * reports ended, rewarded and closed, and the manager turns this into one game event.
 * ServicesWorld runs the host's frames and records events, sent names and log lines for the
 * checks. In normal mode a test must wait for a video before showing one, as a show without one
 * fails. The last tests cover the availability modes, the app key and the consent flag.
 */
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Services;

public class RewardedVideoTests
{
    /// <summary>
    /// The events that pay out a reward. The tests look here for rewards granted by mistake, so a
    /// new placement's event must be added or a wrong grant of it goes unseen.
    /// </summary>
    private static readonly EventKind[] RewardKinds =
    {
        EventKind.LEVEL_UP_REWARD_TRIPLED, EventKind.PASSIVE_INCOME_TRIPLED, EventKind.PROFIT_DOUBLED_10MINS,
        EventKind.DIAMONDS_AD_WATCHED, EventKind.TIME_TRAVEL_AD_WATCHED, EventKind.VIP_AD_WATCHED, EventKind.DRONE_AD_WATCHED,
    };

    /// <summary>
    /// Pairs each show method with the event it must raise. The round booster has null because its
    /// reward arrives through the manager's own RoundBoosterVideoWatched event. The names are used
    /// for a call by reflection, and nameof keeps them in step with a rename.
    /// </summary>
    public static TheoryData<string, EventKind?> Placements => new()
    {
        { nameof(AdvertisementManager.ShowRewardedAdToTrippleLevelUp), EventKind.LEVEL_UP_REWARD_TRIPLED },
        { nameof(AdvertisementManager.ShowRewardedAdToTripplePassiveIncome), EventKind.PASSIVE_INCOME_TRIPLED },
        { nameof(AdvertisementManager.ShowRewardedAdToActivateRoundBooster), null },
        { nameof(AdvertisementManager.ShowRewardedAdToDoubleProfitFor10Mins), EventKind.PROFIT_DOUBLED_10MINS },
        { nameof(AdvertisementManager.ShowRewardedAdToGetDiamonds), EventKind.DIAMONDS_AD_WATCHED },
        { nameof(AdvertisementManager.ShowRewardedAdForTimeTravel), EventKind.TIME_TRAVEL_AD_WATCHED },
        { nameof(AdvertisementManager.ShowRewardedAdForVIPCar), EventKind.VIP_AD_WATCHED },
        { nameof(AdvertisementManager.ShowRewardedAdDrone), EventKind.DRONE_AD_WATCHED },
    };

    [Fact]
    public void A_first_video_comes_a_few_seconds_after_start_and_again_a_few_seconds_after_each_video()
    {
        using var world = new ServicesWorld();

        // Stops 0.2 s short of the delay; the 0.4 s step further down then ends 0.2 s past it. The
        // margin on both sides keeps frame rounding from deciding the result.
        world.Host.Seconds(AdSettings.firstVideoDelaySeconds - 0.2f);
        Assert.False(world.Ads.IsVideoAvailable());
        Assert.Equal(0, world.Count(EventKind.AD_AVAILABILITY_CHANGED));

        world.Host.Seconds(0.4f);
        Assert.True(world.Ads.IsVideoAvailable());
        Assert.Equal(1, world.Count(EventKind.AD_AVAILABILITY_CHANGED));

        // Showing uses up the video, which is a change of availability too. The count therefore
        // goes 1 when a video arrives, 2 when it is shown and 3 when the next one arrives.
        world.Ads.ShowRewardedAdToTrippleLevelUp();
        world.Host.Frame();
        Assert.False(world.Ads.IsVideoAvailable());
        Assert.Equal(2, world.Count(EventKind.AD_AVAILABILITY_CHANGED));

        world.WatchToEndAndClose();
        // The wait for the next video is measured from the close of the last one, so the time
        // spent watching does not count.
        world.Host.Seconds(AdSettings.nextVideoDelaySeconds - 0.2f);
        Assert.False(world.Ads.IsVideoAvailable());
        Assert.Equal(2, world.Count(EventKind.AD_AVAILABILITY_CHANGED));

        world.Host.Seconds(0.4f);
        Assert.True(world.Ads.IsVideoAvailable());
        Assert.Equal(3, world.Count(EventKind.AD_AVAILABILITY_CHANGED));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_video_watched_to_the_end_grants_its_placement_once_although_it_reports_ended_and_rewarded(string show, EventKind? expected)
    {
        using var world = new ServicesWorld();
        int roundBooster = 0;
        world.Ads.RoundBoosterVideoWatched += () => roundBooster++;
        var notifications = new List<string>();
        world.Network.RewardedVideoEnded += () => notifications.Add("ended");
        world.Network.RewardedVideoRewarded += p => notifications.Add("rewarded " + p.placementName);
        world.Network.RewardedVideoClosed += () => notifications.Add("closed");
        Assert.True(world.WaitForVideo());

        // Calls the placement's method by name; it must stay public and without parameters for
        // this to work.
        typeof(AdvertisementManager).GetMethod(show)!.Invoke(world.Ads, null);
        world.Host.Frame();
        // Opening a video must not pay out; only watching it to the end may.
        Assert.Empty(world.Triggered.Intersect(RewardKinds));
        world.WatchToEndAndClose();
        // One more second gives a second, late grant the time to show up before the counts are
        // checked.
        world.Host.Seconds(1f);

        // Two of these reports, ended and rewarded, could each be taken for the moment to pay. The
        // counts below prove that together they grant once.
        Assert.Equal(new[] { "ended", "rewarded " + world.Ads.advertisementType, "closed" }, notifications);
        // For the round booster expected is null, which equals no kind, so all of these counts
        // must be 0 and the separate counter must be 1.
        foreach (EventKind kind in RewardKinds)
        {
            Assert.Equal(kind == expected ? 1 : 0, world.Count(kind));
        }

        Assert.Equal(expected is null ? 1 : 0, roundBooster);
        Assert.Equal(1, world.SentNames.Count(n => n == "videoTotal"));
    }

    [Fact]
    public void Closing_a_video_early_grants_nothing_and_the_network_reports_only_closed()
    {
        using var world = new ServicesWorld();
        var notifications = new List<string>();
        world.Network.RewardedVideoEnded += () => notifications.Add("ended");
        world.Network.RewardedVideoRewarded += _ => notifications.Add("rewarded");
        world.Network.RewardedVideoClosed += () => notifications.Add("closed");
        Assert.True(world.WaitForVideo());

        world.Ads.ShowRewardedAdToTripplePassiveIncome();
        // Half a second before the end the video is still running, so this close is an early one.
        world.Host.Seconds(AdSettings.videoSeconds - 0.5f);
        Assert.True(world.Network.overlay!.isVisible);
        world.PressClose();
        // Runs on for a whole video length, so a countdown that kept going after the close would
        // be caught granting the reward. The final availability check also needs the wait for the
        // next video to fit into this time.
        world.Host.Seconds(AdSettings.videoSeconds);

        Assert.Equal(new[] { "closed" }, notifications);
        Assert.Equal(0, world.Count(EventKind.PASSIVE_INCOME_TRIPLED));
        Assert.DoesNotContain("videoTotal", world.SentNames);
        Assert.False(world.Network.overlay.isVisible);
        Assert.True(world.Ads.IsVideoAvailable(), "the next video comes after the usual wait");
    }

    [Fact]
    public void The_placement_requested_last_gets_the_reward()
    {
        using var world = new ServicesWorld();
        Assert.True(world.WaitForVideo());

        world.Ads.ShowRewardedAdDrone();
        world.Ads.ShowRewardedAdForVIPCar(); // the network is busy with the first request; this one only changes the placement
        world.WatchToEndAndClose();

        // There is one remembered placement, read when the reward is granted and not when the
        // video opens, so the second request decides although it opened nothing.
        Assert.Equal(1, world.Count(EventKind.VIP_AD_WATCHED));
        Assert.Equal(0, world.Count(EventKind.DRONE_AD_WATCHED));
    }

    /// <summary>
    /// No wait for a video here: the show comes straight after the start, before the first video's
    /// delay has passed. The network must report a failure and leave the overlay hidden.
    /// </summary>
    [Fact]
    public void A_show_without_an_available_video_fails_quietly()
    {
        using var world = new ServicesWorld();
        string? failure = null;
        world.Network.RewardedVideoShowFailed += reason => failure = reason;

        world.Ads.ShowRewardedAdToGetDiamonds();
        // Longer than a whole video, so one that had started after all would have paid out by now.
        world.Host.Seconds(AdSettings.videoSeconds + 1f);

        Assert.NotNull(failure);
        Assert.False(world.Network.overlay!.isVisible);
        Assert.Equal(0, world.Count(EventKind.DIAMONDS_AD_WATCHED));
        Assert.Empty(world.SentNames);
    }

    /// <summary>
    /// Buying the removal of ads must not make these videos vanish or pay without being watched.
    /// Two are shown in a row, so the next video must also still arrive.
    /// </summary>
    [Fact]
    public void Remove_ads_does_not_skip_the_videos_that_are_still_required()
    {
        using var world = new ServicesWorld();
        world.Progress.hasRemovedAds = true;
        Assert.True(world.WaitForVideo());

        world.Ads.ShowRewardedAdToGetDiamonds();
        world.WatchToEndAndClose();
        // The second show needs a new video; without this wait it would fail and grant nothing.
        world.Host.Seconds(AdSettings.nextVideoDelaySeconds + 0.5f);
        world.Ads.ShowRewardedAdForTimeTravel();
        world.WatchToEndAndClose();

        Assert.Equal(1, world.Count(EventKind.DIAMONDS_AD_WATCHED));
        Assert.Equal(1, world.Count(EventKind.TIME_TRAVEL_AD_WATCHED));
    }

    /// <summary>
    /// Scale 0 is a frozen game and 3 a sped-up one; a countdown in game time would never end in
    /// the first and end early in the second.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void The_countdown_runs_in_real_time_whatever_the_time_scale(float timeScale)
    {
        using var world = new ServicesWorld();
        Assert.True(world.WaitForVideo());
        // Set only after a video is available, so the scale acts on the countdown alone and not on
        // the wait before it.
        Time.speed.Set("test", timeScale);

        world.Ads.ShowRewardedAdToDoubleProfitFor10Mins();
        // With 0.2 s left the text says 1 s: the remaining time is rounded up, so it does not show
        // zero before the reward is due.
        world.Host.Seconds(AdSettings.videoSeconds - 0.2f);
        Assert.Equal(0, world.Count(EventKind.PROFIT_DOUBLED_10MINS));
        Assert.Contains("Reward in 1 s", world.Network.overlay!.countdown.text, StringComparison.Ordinal);

        world.Host.Seconds(0.4f);
        Assert.Equal(1, world.Count(EventKind.PROFIT_DOUBLED_10MINS));
        Assert.StartsWith("Reward earned", world.Network.overlay.countdown.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_countdown_waits_while_the_application_is_in_the_background()
    {
        using var world = new ServicesWorld();
        Assert.True(world.WaitForVideo());
        world.Ads.ShowRewardedAdDrone();
        world.Host.Seconds(1f);

        world.Host.Runtime.NotifyPause(true);
        // Twice the video's length passes in the background, enough to finish it if the countdown
        // did not stand still.
        world.Host.Seconds(AdSettings.videoSeconds * 2);
        Assert.Equal(0, world.Count(EventKind.DRONE_AD_WATCHED));

        world.Host.Runtime.NotifyPause(false);
        // One second ran before the pause, so the total is 1 + videoSeconds − 0.9, which is 0.1 s
        // past the end. A countdown that began again after the pause would still be 0.9 s short.
        world.Host.Seconds(AdSettings.videoSeconds - 0.9f);
        Assert.Equal(1, world.Count(EventKind.DRONE_AD_WATCHED));
    }

    [Fact]
    public void The_overlay_covers_everything_and_takes_every_tap()
    {
        using var world = new ServicesWorld();
        GameObject screen = GameObject.CreateUI("Screen");
        // A high sorting order for an ordinary screen; the overlay has to lie above even this.
        screen.AddComponent<Canvas>().sortingOrder = 1000;
        GameObject under = GameObject.CreateUI("FullScreenButton", screen.transform);
        // Anchors from corner to corner with no extra size stretch the button over the whole
        // screen, so a tap the overlay let through would land on it.
        under.rectTransform!.anchorMin = Vector2.Zero;
        under.rectTransform.anchorMax = Vector2.One;
        under.rectTransform.sizeDelta = Vector2.Zero;
        under.AddComponent<Image>();
        int clicksUnder = 0;
        under.AddComponent<Button>().onClick.AddListener(() => clicksUnder++);
        Assert.True(world.WaitForVideo());

        world.Ads.ShowRewardedAdToTrippleLevelUp();
        world.Host.Frame();
        // One tap at a fixed point and one at the button's centre; neither may reach the button or
        // close the overlay.
        world.Host.Tap(new Vector2(270f, 300f));
        world.Host.Tap(under.rectTransform.GetScreenCenter());
        Assert.Equal(0, clicksUnder);
        Assert.True(world.Network.overlay!.isVisible);

        // The countdown has run out by now, so the tap on the close button ends a video that has
        // earned its reward.
        world.Host.Seconds(AdSettings.videoSeconds);
        world.Host.Tap(world.Network.overlay.closeButton.rectTransform.GetScreenCenter());
        world.Host.Frame();

        Assert.False(world.Network.overlay.isVisible);
        Assert.Equal(0, clicksUnder);
        Assert.Equal(1, world.Count(EventKind.LEVEL_UP_REWARD_TRIPLED));
        // The counter-check: with the overlay gone the same tap does reach the button, so the
        // zeros above were the overlay's doing and not a button that cannot be hit.
        world.Host.Tap(under.rectTransform.GetScreenCenter());
        Assert.Equal(1, clicksUnder);
    }

    [Fact]
    public void The_overlay_survives_a_scene_load_during_a_video()
    {
        using var world = new ServicesWorld();
        Assert.True(world.WaitForVideo());
        world.Ads.ShowRewardedAdToTripplePassiveIncome();
        world.Host.Frame();

        // Loads the scene while the video is open. If the overlay went away with the old scene,
        // there would be nothing left to finish and close, and the reward would be lost.
        SceneManager.LoadScene(GameManager.GameSceneName);
        world.WatchToEndAndClose();

        Assert.Equal(1, world.Count(EventKind.PASSIVE_INCOME_TRIPLED));
    }

    [Theory]
    [InlineData(AdAvailabilityMode.Never)]
    [InlineData(AdAvailabilityMode.Always)]
    [InlineData(AdAvailabilityMode.Instant)]
    public void Test_modes_change_availability_and_waiting(AdAvailabilityMode mode)
    {
        using var world = new ServicesWorld(mode);
        world.Host.Frame();
        bool availableAtOnce = world.Ads.IsVideoAvailable();
        bool overlayShown = false;
        // Noted at the moment of opening, because an instant video is over before the test could
        // look at the overlay.
        world.Network.RewardedVideoOpened += () => overlayShown = world.Network.overlay!.isVisible;

        world.Ads.ShowRewardedAdForVIPCar();
        world.Host.Frames(2);
        int afterTwoFrames = world.Count(EventKind.VIP_AD_WATCHED);
        // Only a video that is still open needs watching. Never has opened none, and Instant has
        // already finished within the two frames.
        if (world.Network.showing is not null)
        {
            world.WatchToEndAndClose();
        }

        world.Host.Frame();
        // Taken one frame after the video, before the long wait below, so it shows whether the
        // mode skips the usual delay.
        bool availableRightAfter = world.Ads.IsVideoAvailable();
        // A minute gives Never the time in which a normal network would have offered a video.
        world.Host.Seconds(60f);

        switch (mode)
        {
            case AdAvailabilityMode.Never:
                Assert.False(availableAtOnce);
                Assert.False(world.Ads.IsVideoAvailable());
                Assert.Equal(0, world.Count(EventKind.VIP_AD_WATCHED));
                Assert.Equal(0, world.Count(EventKind.AD_AVAILABILITY_CHANGED));
                break;
            case AdAvailabilityMode.Always:
                Assert.True(availableAtOnce);
                Assert.True(overlayShown);
                Assert.Equal(0, afterTwoFrames);
                Assert.Equal(1, world.Count(EventKind.VIP_AD_WATCHED));
                Assert.True(availableRightAfter);
                break;
            // Instant: the reward is there within two frames and the overlay was not visible at
            // opening, whereas Always shows the overlay and pays only after the watching.
            default:
                Assert.True(availableAtOnce);
                Assert.False(overlayShown);
                Assert.Equal(1, afterTwoFrames);
                Assert.Equal(1, world.Count(EventKind.VIP_AD_WATCHED));
                Assert.True(availableRightAfter);
                break;
        }
    }

    /// <summary>
    /// The cases break the form one at a time: letters that are not hex digits, capitals, seven
    /// characters instead of eight, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("zz12ab34")]
    [InlineData("5C1E8A3D")]
    [InlineData("5c1e8a3")]
    [InlineData("")]
    public void A_malformed_app_key_leaves_ads_off_and_is_never_logged(string key)
    {
        // Uses Always, the mode that would offer a video at once, so the missing video can only
        // come from the refused key.
        using var world = new ServicesWorld(AdAvailabilityMode.Always, appKey: key);
        world.Host.Seconds(5f);

        Assert.False(world.Network.isInitialized);
        Assert.False(world.Ads.IsVideoAvailable());
        Assert.Contains(world.Log, line => line.Contains("app key", StringComparison.Ordinal));
        // The empty key is left out because every line contains an empty string, so the search
        // would fail whatever was logged.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(world.Log, line => line.Contains(key, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_app_key_passed_to_the_network_is_the_android_key_and_stays_out_of_the_log()
    {
        using var world = new ServicesWorld(appKey: "0a1b2c3d");

        Assert.Equal("0a1b2c3d", world.Mediation.appKey);
        Assert.True(world.Network.isInitialized);
        Assert.DoesNotContain(world.Log, line => line.Contains("0a1b2c3d", StringComparison.Ordinal));
        // Searches the data folder with its subfolders as well, since a key kept out of the log
        // could still be written to a saved file.
        Assert.DoesNotContain(Directory.EnumerateFiles(world.Host.DataPath, "*", SearchOption.AllDirectories),
            file => File.ReadAllText(file).Contains("0a1b2c3d", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts without consent and then switches both ways. The flag is read right after each save,
    /// with no frame between, so the choice must reach the network at once.
    /// </summary>
    [Fact]
    public void The_personalised_advertising_choice_is_the_networks_consent_flag()
    {
        using var world = new ServicesWorld(personalisedAds: false);
        Assert.False(world.Network.hasConsent);

        world.Privacy.SavePersonal();
        Assert.True(world.Network.hasConsent);

        world.Privacy.SaveNonPersonal();
        Assert.False(world.Network.hasConsent);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter. An unknown word or null returns false and still
    /// sets the mode to Normal, so a caller can use the out value without checking the result.
    /// </summary>
    [Theory]
    [InlineData("normal", true, AdAvailabilityMode.Normal)]
    [InlineData(" Always ", true, AdAvailabilityMode.Always)]
    [InlineData("NEVER", true, AdAvailabilityMode.Never)]
    [InlineData("instant", true, AdAvailabilityMode.Instant)]
    [InlineData("sometimes", false, AdAvailabilityMode.Normal)]
    [InlineData(null, false, AdAvailabilityMode.Normal)]
    public void The_mode_setting_reads_the_four_words(string? text, bool valid, AdAvailabilityMode expected)
    {
        Assert.Equal(valid, AdSettings.TryParseMode(text, out AdAvailabilityMode mode));
        Assert.Equal(expected, mode);
    }
}
