/*
 * Opens the level-up screen through the event bus, taps its two collect buttons and checks coins,
 * events and sounds. Most tests start with Open, which builds a world where the workers upgrade
 * has one flat price; the others set up the world themselves because they need other tables,
 * removed ads or the real advertisement managers. In a world without those managers a video
 * request is only counted, so the test itself triggers LEVEL_UP_REWARD_TRIPLED to stand for a
 * watched video.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Progression;

/// <summary>The level-up reward: two thirds of the next workers price, collected plainly or tripled.</summary>
public sealed class LevelUpTests : IDisposable
{
    private ScreensWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Rounding up keeps a small reward from vanishing: a price of 1 gives 0.67, paid as 1, and 100
    /// gives 66.67, paid as 67. Only a price of 0 pays 0.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0UL, "0")]
    [InlineData(1UL, 1UL, "1")]
    [InlineData(2UL, 2UL, "2")]
    [InlineData(3UL, 2UL, "2")]
    [InlineData(100UL, 67UL, "67")]
    [InlineData(3000UL, 2000UL, "2.00 K")]
    public void Collect_pays_two_thirds_of_the_next_workers_price_rounded_up(ulong workersPrice, ulong reward, string shown)
    {
        Open(workersPrice);
        Assert.Equal(shown, _world.LevelUp.lvlUprewardTxt!.text);
        Assert.Equal(reward, _world.LevelUp.reward);
        Assert.Equal(NiceCurrencyFormat.GetValue(reward * 3, 2), _world.LevelUp.lvlUpreward3XTxt!.text);
        // Forgets the events of entering and opening, so the exact list below holds only what the
        // collect caused.
        _world.Clear();

        _world.Tap(_world.LevelUp.collectBtn!);

        Assert.Equal(reward, _world.Location.softCurrency);
        // The comparison includes order: the coins are updated first, then the splash is shown,
        // then the screen is asked to close.
        Assert.Equal([EventKind.PLAYER_SOFT_CURRENCY_UPDATED, EventKind.SHOW_COIN_SPLASH, EventKind.CLOSE_LEVEL_UP], _world.Triggered);
        Assert.Contains("reward_coins", SoundEffects.Played);
        // The panel stays active while it shrinks out, so time must pass before it can be seen as
        // closed.
        _world.Settle();
        Assert.False(_world.LevelUp.lvlUpPanel!.activeSelf);
    }

    [Fact]
    public void Opening_reports_the_screen_plays_its_sound_and_shows_the_global_player_level()
    {
        // The reward follows the current location's workers upgrade; the level label adds up every location.
        _world = new ScreensWorld(Tables.Create(price: l => 600UL * (ulong)l));
        _world.Game.UnlockLocation(1);
        // The current location is a different one, so a label of 5 shows that the level is not
        // read from the current location alone.
        _world.Game.progress.locationProgressList[1].locationLevel = 5;
        _world.Location.workersLevel = 2; // next workers price 1200
        _world.Enter();
        _world.Clear();

        _world.Bus.TriggerEvent(EventKind.OPEN_LEVEL_UP);

        Assert.True(_world.LevelUp.lvlUpPanel!.activeSelf);
        Assert.Equal("5", _world.LevelUp.lvlTxt!.text);
        // Two thirds of 1200. Level 1 of the same ladder costs 600 and would have given 400.
        Assert.Equal(800UL, _world.LevelUp.reward);
        Assert.Equal(["playerLevelUp_shown"], _world.SentEvents);
        Assert.Contains("levelup_open", SoundEffects.Played);
        Assert.Equal([EventKind.OPEN_LEVEL_UP, EventKind.SHOW_LEVEL_UP], _world.Triggered);
    }

    [Fact]
    public void The_video_pays_three_times_once_it_has_been_watched_and_only_once()
    {
        Open(3000, video: true);
        Button triple = _world.LevelUp.x3CollectBtn!;
        Assert.True(triple.interactable);
        Assert.True(triple.GetComponent<ButtonWiggleAnimation>()!.animationStarted);

        _world.Tap(triple);

        Assert.Equal(1, _world.LevelUpVideosAsked);
        // The tap only raised the request counter; the 2000 reward is paid as 6000 when the
        // tripled event arrives.
        Assert.Equal(0UL, _world.Location.softCurrency); // nothing until the video has been watched
        Assert.True(_world.LevelUp.lvlUpPanel!.activeSelf);

        _world.Bus.TriggerEvent(EventKind.LEVEL_UP_REWARD_TRIPLED);
        _world.Bus.TriggerEvent(EventKind.LEVEL_UP_REWARD_TRIPLED); // the network may report one video twice

        Assert.Equal(6000UL, _world.Location.softCurrency);
        // The world was not cleared after opening, so the event sent by the opening is filtered
        // out here.
        Assert.Equal(["playerLevelUpMultiplier_video"], _world.SentEvents.Where(e => e != "playerLevelUp_shown"));
        Assert.Equal(1, _world.Triggered.Count(k => k == EventKind.CLOSE_LEVEL_UP));
    }

    [Fact]
    public void The_multiplied_collect_goes_through_the_games_advertisement_front()
    {
        // Passing an ad mode makes the world add the advertisement managers instead of its
        // counting ports, so the watched report comes from them and the test triggers nothing
        // itself.
        _world = new ScreensWorld(Tables.Create(price: _ => 300), adMode: AdAvailabilityMode.Instant);
        _world.Enter();
        _world.Bus.TriggerEvent(EventKind.OPEN_LEVEL_UP);
        _world.Settle();
        Assert.True(_world.LevelUp.x3CollectBtn!.interactable);

        _world.Tap(_world.LevelUp.x3CollectBtn!);
        _world.Host.Frames(3); // the network reports the watched video on a later frame

        Assert.Equal(600UL, _world.Location.softCurrency);
        Assert.Contains(EventKind.LEVEL_UP_REWARD_TRIPLED, _world.Triggered);
        _world.Settle();
        Assert.False(_world.LevelUp.lvlUpPanel!.activeSelf);
    }

    [Fact]
    public void A_video_that_does_not_complete_leaves_the_screen_open_with_both_buttons_usable()
    {
        Open(300, video: true);

        // The counting port never reports a finished video, which leaves the request open just as
        // an abandoned video would.
        _world.Tap(_world.LevelUp.x3CollectBtn!);
        _world.Settle();

        Assert.True(_world.LevelUp.lvlUpPanel!.activeSelf);
        _world.Tap(_world.LevelUp.collectBtn!);
        Assert.Equal(200UL, _world.Location.softCurrency);
    }

    [Fact]
    public void With_ads_removed_the_multiplied_collect_pays_at_once_without_a_video()
    {
        _world = new ScreensWorld(Tables.Create(price: _ => 300));
        // Set before entering, while VideoAvailable stays false, so the button can only be usable
        // because ads are removed.
        _world.Game.progress.hasRemovedAds = true;
        _world.Enter();
        _world.Bus.TriggerEvent(EventKind.OPEN_LEVEL_UP);
        _world.Settle();
        Button triple = _world.LevelUp.x3CollectBtn!;
        Assert.True(triple.interactable); // usable even with no video ready

        _world.Tap(triple);

        Assert.Equal(0, _world.LevelUpVideosAsked);
        // Price 300 gives a reward of 200, tripled to 600 within the tap.
        Assert.Equal(600UL, _world.Location.softCurrency);
        Assert.Contains("playerLevelUpMultiplier_video", _world.SentEvents);
        Assert.Contains(EventKind.SHOW_COIN_SPLASH, _world.Triggered);
    }

    [Fact]
    public void The_multiplied_button_follows_video_availability_while_the_screen_is_open()
    {
        Open(300, video: false);
        Button triple = _world.LevelUp.x3CollectBtn!;
        Assert.False(triple.interactable);

        _world.VideoAvailable = true;
        // Flipping the switch only changes what the port answers; this event makes the open screen
        // ask again.
        _world.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        Assert.True(triple.interactable);

        _world.VideoAvailable = false;
        _world.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        Assert.False(triple.interactable);
        // A tap on the disabled button must not get as far as asking for a video.
        _world.Tap(triple);
        Assert.Equal(0, _world.LevelUpVideosAsked);
    }

    [Fact]
    public void A_tripled_reward_with_no_screen_opened_pays_nothing()
    {
        _world = new ScreensWorld();
        _world.Enter();

        // No reward was ever set by an opening, so the report has nothing to triple.
        _world.Bus.TriggerEvent(EventKind.LEVEL_UP_REWARD_TRIPLED);

        Assert.Equal(0UL, _world.Location.softCurrency);
        Assert.DoesNotContain(EventKind.SHOW_COIN_SPLASH, _world.Triggered);
    }

    /// <summary>
    /// Call this first in a test, since _world is null until then. The price ignores the level, so
    /// the reward is the same whatever the workers level. Video availability is set before the
    /// screen opens, so the tripled button starts in the right state.
    /// </summary>
    private void Open(ulong workersPrice, bool video = false)
    {
        _world = new ScreensWorld(Tables.Create(price: _ => workersPrice));
        _world.VideoAvailable = video;
        _world.Enter();
        _world.Bus.TriggerEvent(EventKind.OPEN_LEVEL_UP);
        _world.Settle(); // the card has popped in
    }
}
