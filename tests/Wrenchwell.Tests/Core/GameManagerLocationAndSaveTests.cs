/*
 * Drives a GameManager through location switches, saves, loads and resets, and checks the player
 * record, the save file, the active scene and the events raised. Two times run apart here: the
 * wall clock, which stands still until a test sets Now, decides offline pay and date stamps, while
 * the host's virtual seconds drive frames, scene loads and the periodic save. Tests therefore move
 * whichever one the rule under test depends on.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Core;

/// <summary>Entering locations, offline time, the save moments and the resets.</summary>
public sealed class GameManagerLocationAndSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each starts with a fresh world at
    /// CoreWorld.Start and Dispose tears it down.
    /// </summary>
    private readonly CoreWorld _world = new(TestSettings.Create(locations: 2));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each whole minute away pays 1000, capped at 120 minutes: 7199.9 seconds is 119 whole minutes
    /// and pays 119000, while three hours pay 120000. Twenty years back would be about -10.5
    /// billion, which does not fit an int, so the result stops at int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600.0, 120000)]
    [InlineData(59.9, 0)]
    [InlineData(60.0, 1000)]
    [InlineData(119 * 60 + 59.9, 119000)]
    [InlineData(120 * 60.0, 120000)]
    [InlineData(-5 * 60.0, -5000)] // the clock was set back
    [InlineData(-20 * 365 * 86400.0, int.MinValue)] // far back: negative, never wrapped into a payment
    public void Offline_earnings_pay_per_whole_minute_up_to_two_hours(double secondsAway, int expected)
    {
        _world.Game.currentLocationData.lastDate = _world.Now - TimeSpan.FromSeconds(secondsAway);

        _world.Game.SwitchLocation(0);

        // The time away is reported exactly; the rounding to minutes and the cap touch only the
        // income.
        Assert.Equal(TimeSpan.FromSeconds(secondsAway), _world.Game.timePassed);
        Assert.Equal(expected, _world.Game.passiveIncome);
    }

    [Fact]
    public void Re_entering_the_current_location_reloads_the_scene_without_announcing_a_switch()
    {
        _world.Scenes.LoadNow("Startup");
        _world.Game.currentLocationData.lastDate = _world.Now - TimeSpan.FromHours(3);

        _world.Game.SwitchLocation(0);
        // The scene load waits for the next frame, so the old scene is still active straight after
        // the call.
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
        _world.Host.Frame();

        Assert.Equal(GameManager.GameSceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(120000, _world.Game.passiveIncome);
        Assert.Equal(0, _world.Game.currentLocationNumber);
        Assert.DoesNotContain(EventKind.LOCATION_SWITCHED, _world.Triggered);
    }

    [Fact]
    public void Switching_stamps_the_location_left_and_measures_the_one_entered()
    {
        _world.Game.UnlockLocation(1);
        LocationData left = _world.Progress.locationProgressList[0];
        LocationData entered = _world.Progress.locationProgressList[1];
        DateTime leftBefore = _world.Now - TimeSpan.FromDays(1);
        left.lastDate = leftBefore;
        // Seven and a half minutes pay for seven, hence the 7000 below.
        entered.lastDate = _world.Now - TimeSpan.FromMinutes(7.5);
        int seenByListener = -1;
        // The listener reads the number during the event, so this fails if LOCATION_SWITCHED is
        // raised before the current location has changed; -1 would mean it was not raised.
        _world.Bus.StartListening(EventKind.LOCATION_SWITCHED, () => seenByListener = _world.Game.currentLocationNumber);

        _world.Game.SwitchLocation(1);

        Assert.Equal(_world.Now, left.lastDate);
        Assert.Equal(7000, _world.Game.passiveIncome);
        Assert.Equal(1, _world.Game.currentLocationNumber);
        Assert.Equal(1, seenByListener);
        Assert.Single(_world.Triggered, EventKind.LOCATION_SWITCHED);
        Assert.False(File.Exists(_world.SaveFile), "a switch does not save");
    }

    [Fact]
    public void A_location_beyond_the_settings_is_measured_but_not_entered()
    {
        // Unlocking gives the player a record for location 2, but a switch also needs a settings
        // row, so the current number stays 0.
        _world.Game.UnlockLocation(2); // the settings know only locations 0 and 1

        _world.Game.SwitchLocation(2);

        Assert.Equal(0, _world.Game.currentLocationNumber);
        Assert.DoesNotContain(EventKind.LOCATION_SWITCHED, _world.Triggered);
    }

    [Fact]
    public void A_location_never_unlocked_changes_nothing()
    {
        // The reverse of the case above: location 1 has settings but no player record. The switch
        // must then stop before it stamps the location being left, and the extra frame would bring
        // out a scene load left pending.
        DateTime stamp = _world.Game.currentLocationData.lastDate;

        _world.Game.SwitchLocation(1);
        _world.Host.Frame();

        Assert.Equal(0, _world.Game.currentLocationNumber);
        Assert.Equal(stamp, _world.Game.currentLocationData.lastDate);
        Assert.Empty(_world.Triggered);
    }

    [Fact]
    public void Pausing_writes_the_save_and_resuming_does_not()
    {
        _world.Game.AddSoftCurrency(1234, 0);
        // Moving the clock first tells stamps written by the pause from those made when the record
        // was created.
        _world.Now += TimeSpan.FromMinutes(5);

        _world.Host.Runtime.NotifyPause(true);

        PlayerData saved = Assert.IsType<PlayerData>(_world.ReadSave());
        Assert.Equal(1234UL, saved.locationProgressList[0].softCurrency);
        Assert.Equal(_world.Now, saved.lastDate);
        Assert.Equal(_world.Now, saved.locationProgressList[0].lastDate);

        // With the first file gone, a file found after resuming could come only from the resume.
        File.Delete(_world.SaveFile);
        _world.Host.Runtime.NotifyPause(false);
        Assert.False(File.Exists(_world.SaveFile));
    }

    [Fact]
    public void Quitting_writes_the_save()
    {
        _world.Game.AddDiamonds(42);

        _world.Host.Runtime.NotifyQuit();

        Assert.Equal(42UL, _world.ReadSave()!.diamonds);
    }

    [Fact]
    public void The_start_up_scene_enters_the_game_after_half_a_second_then_saves_every_120_seconds()
    {
        _world.Scenes.LoadNow("Startup");
        // The steps bracket both moments. Entry falls between 0.45 and 0.55 seconds, and the first
        // save, 120 seconds after entry at about 120.5, falls between 120.35 and 120.65.
        _world.Host.GameSeconds(0.45f);
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
        _world.Host.GameSeconds(0.1f);
        Assert.Equal(GameManager.GameSceneName, SceneManager.GetActiveScene().name);

        _world.Host.GameSeconds(119.8f);
        Assert.False(File.Exists(_world.SaveFile));
        _world.Host.GameSeconds(0.3f);
        Assert.True(File.Exists(_world.SaveFile));

        // The periodic save goes on across scene loads.
        File.Delete(_world.SaveFile);
        _world.Game.SwitchLocation(0);
        _world.Host.GameSeconds(120f);
        Assert.True(File.Exists(_world.SaveFile));
    }

    [Fact]
    public void Entering_the_game_twice_keeps_a_single_periodic_save()
    {
        // The window runs from second 60 to 301. One timer fires twice in it, at 120 and 240 if
        // the first is kept or at 180 and 300 if it restarts; two timers together would give four
        // saves.
        _world.Game.LoadSceneOnStart();
        _world.Host.GameSeconds(60f);
        _world.Game.LoadSceneOnStart();

        // From here on only a save reads the clock.
        int saves = 0;
        // Installed after the second call so that its own clock reads are not counted. The count
        // equals the number of saves only while a save reads the clock exactly once.
        GameClock.Now = () =>
        {
            saves++;
            return _world.Now;
        };
        _world.Host.GameSeconds(241f);

        Assert.Equal(2, saves);
    }

    [Theory]
    [InlineData(1969, 7, 20, 1970)]
    [InlineData(2201, 1, 1, 2199)]
    public void A_clock_outside_the_saved_dates_still_saves_a_record_the_next_start_loads(int year, int month, int day, int savedYear)
    {
        var log = new List<string>();
        Application.logMessageReceived += (_, message) => log.Add(message);
        _world.Progress.diamonds = 42;
        // Dates are clamped on saving, 1969 to 1970 and 2201 to 2199, so that the following load
        // accepts the record instead of setting it aside as a .damaged- file.
        _world.Now = new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Local);

        _world.Game.SaveProgress();
        _world.Game.LoadProgress();

        Assert.Null(_world.Game.saveProblem);
        Assert.Equal(42UL, _world.Progress.diamonds);
        Assert.Equal(savedYear, _world.Progress.lastDate.Year);
        Assert.Equal(savedYear, _world.Progress.locationProgressList[0].lastDate.Year);
        string folder = Path.GetDirectoryName(DataSerializer.Instance.PathOf(GameManager.SaveFileName))!;
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains(".damaged-", StringComparison.Ordinal));
        // One message per save, although both the player's and the location's dates are clamped;
        // it names the year the clock showed, not the one saved.
        Assert.Single(log, m => m.StartsWith("The clock reads " + year, StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_record_is_loaded_whole()
    {
        PlayerData saved = PlayerData.GetDefaultPlayerData();
        saved.diamonds = 77;
        saved.sfxOn = false;
        // The record for location 1 must exist before currentLocation can point at it.
        saved.AddLocationProgress(1);
        saved.currentLocation = 1;
        DataSerializer.Instance.Save(saved, GameManager.SaveFileName);

        _world.Game.LoadProgress();

        Assert.Equal(77UL, _world.Progress.diamonds);
        Assert.False(_world.Progress.sfxOn);
        Assert.Equal(1, _world.Game.currentLocationNumber);
    }

    [Fact]
    public void A_reset_starts_a_new_player_in_the_fresh_start_scene()
    {
        _world.Game.AddDiamonds(10);
        _world.Game.SaveProgress();
        PlayerPrefs.SetInt("FreeTravel", 1);
        // Forgets the events of the setup, so the empty list below speaks for the reset alone.
        _world.Clear();

        _world.Game.ResetPlayerData();
        _world.Host.Frame();

        Assert.Equal(0UL, _world.Progress.diamonds);
        Assert.False(PlayerPrefs.HasKey("FreeTravel"));
        Assert.False(File.Exists(_world.SaveFile));
        Assert.Equal(GameManager.FreshStartSceneName, SceneManager.GetActiveScene().name);
        Assert.Empty(_world.Triggered);
    }

    [Fact]
    public void Clearing_data_removes_the_files_and_preferences_but_keeps_the_live_record()
    {
        _world.Game.AddDiamonds(10);
        _world.Game.SaveProgress();
        PersistentData.Instance.SaveAnalyticsOff();
        PersistentData.Instance.SaveAnalyticsOn(); // a second write leaves a backup of the first
        PlayerPrefs.SetInt("RatedBefore", 1);

        _world.Game.ClearData();

        Assert.False(File.Exists(_world.SaveFile));
        Assert.False(File.Exists(PersistentData.FilePath));
        Assert.False(File.Exists(PersistentData.FilePath + ".bak"));
        Assert.False(PlayerPrefs.HasKey("RatedBefore"));
        // Unlike a reset, clearing leaves the progress in memory, so a later save would write
        // these diamonds to disk again.
        Assert.Equal(10UL, _world.Progress.diamonds);
    }

    [Fact]
    public void The_game_manager_keeps_the_screen_awake_and_a_second_copy_disappears()
    {
        GameManager first = _world.Game;
        var copy = new GameObject("GameManager copy").AddComponent<GameManager>();
        // The copy is checked after a frame has run; the first manager must still be the Instance.
        _world.Host.Frame();

        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Same(first, GameManager.Instance);
        Assert.True(copy.destroyed);
    }
}
