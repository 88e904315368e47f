/*
 * Runs the installed game from GameBoot.Start by stepping the test host's frames and game time,
 * and checks what each stage leaves behind: the active scene, live managers, files, currency and
 * the cover. Before each test the constructor fixes the clock, drops the cached PersistentData and
 * installs the game. A test that needs earlier progress or consent writes it to disk before
 * calling Start. The clock and the PersistentData instance are static, so they outlive a single
 * test.
 */
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Boot;

/// <summary>The whole start-up, from the first scene to the game, on real files in a fresh data folder.</summary>
public sealed class StartupFlowTests : IDisposable
{
    /// <summary>
    /// This moment does not advance with game time, so a difference such as the three hours away
    /// comes out exact however many game seconds a test runs.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly TestHost _host = new();

    public StartupFlowTests()
    {
        GameClock.Now = () => Now;
        // An instance left by an earlier test would still hold that test's consent data instead of
        // reading this test's folder.
        PersistentData.ResetInstance();
        GameBoot.Install(_host.Runtime);
    }

    private string SaveFile => Path.Combine(_host.DataPath, "SaveGame", "data.bin");

    private string ConsentFile => Path.Combine(_host.DataPath, "persistentDataPlayer.dat");

    public void Dispose()
    {
        _host.Dispose();
        GameClock.UseDeviceClock();
    }

    [Fact]
    public void A_first_start_goes_from_the_consent_scene_through_start_up_to_the_game_with_a_new_player()
    {
        GameBoot.Start(_host.Runtime);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(EventManager.Instance.IsAlive());
        Assert.True(GameManager.Instance.IsAlive());
        Assert.True(AnalyticsManager.Instance.IsAlive());
        Assert.True(VibrationsManager.Instance.IsAlive());
        Assert.True(Preloader.Instance.IsAlive());
        Assert.True(Consent.Instance.IsAlive());

        _host.Frame();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(File.Exists(ConsentFile), "the first start writes the consent file");
        Assert.True(Consent.Instance.data.hasAccepted);

        // At 0.45 s the start-up scene must still be active and at 0.55 s it must be gone, which
        // pins its stay to about half a second.
        _host.GameSeconds(0.45f);
        Assert.Equal(GameBoot.StartupSceneName, SceneManager.GetActiveScene().name);
        _host.GameSeconds(0.1f);
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);

        // A brand-new workshop is handed the price of its first workers upgrade when the introductory tutorial is
        // chosen, at the configuration's push one second after the load.
        Assert.Equal(0UL, GameManager.Instance.softCurrency);
        _host.GameSeconds(1.05f);
        PlayerData progress = GameManager.Instance.progress;
        Assert.Single(progress.locationProgressList);
        LocationSettings egypt = GameManager.Instance.GetCurrentLocationSettings();
        // Computed from the loaded tables with the game's own formula, so new prices in the tables
        // do not break the test.
        ulong gift = GameManager.UpgradePrice(egypt.workersLevels[0].nextLevelPrice, egypt.multiplier);
        Assert.Equal(gift, progress.locationProgressList[0].softCurrency);
        Assert.True(GameManager.Instance.globalSettings.locations.Count > 0, "the designer tables were loaded");
        Assert.False(File.Exists(SaveFile), "nothing is saved before a save moment");

        GameManager.Instance.AddSoftCurrency(321, 0);
        _host.Runtime.NotifyQuit();

        // A failed load or a save of another type gives null here and fails the comparison below.
        var saved = DataSerializer.Instance.Load(GameManager.SaveFileName) as PlayerData;
        Assert.Equal(gift + 321UL, saved?.locationProgressList[0].softCurrency);
    }

    [Fact]
    public void Coming_back_after_three_hours_pays_the_capped_offline_earnings_at_the_saved_location()
    {
        PlayerData saved = PlayerData.GetDefaultPlayerData();
        saved.AddLocationProgress(1);
        saved.currentLocation = 1;
        saved.locationProgressList[1].lastDate = Now - TimeSpan.FromHours(3);
        saved.locationProgressList[1].softCurrency = 5000;
        DataSerializer.Instance.Save(saved, GameManager.SaveFileName);

        GameBoot.Start(_host.Runtime);
        var announced = new List<EventKind>();
        // Listening begins as soon as Start has created the EventManager and before the first
        // frame, so a switch raised on the way to the game scene is caught. Opening at the saved
        // location 1 must not count as a switch.
        EventManager.Instance.StartListening(EventKind.LOCATION_SWITCHED, () => announced.Add(EventKind.LOCATION_SWITCHED));
        _host.Frame();
        _host.GameSeconds(0.6f);

        GameManager game = GameManager.Instance;
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);
        Assert.Equal(1, game.currentLocationNumber);
        // The earnings are only held in passiveIncome at this point; the balance is still the
        // saved 5000.
        Assert.Equal(5000UL, game.softCurrency);
        Assert.Equal(TimeSpan.FromHours(3), game.timePassed);
        Assert.Equal(120000, game.passiveIncome);
        Assert.Empty(announced);
    }

    [Fact]
    public void The_cover_hides_the_start_up_and_fades_once_the_game_scene_has_loaded()
    {
        GameBoot.Start(_host.Runtime);
        Preloader cover = Preloader.Instance;
        Assert.True(cover.loadingScreenPanel.activeInHierarchy);

        _host.Frame();
        _host.GameSeconds(0.55f);
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);
        // The cover is still fully opaque 1.9 s after the game scene was seen and gone by 3.1 s,
        // so the fade has to finish between the two.
        _host.GameSeconds(1.9f);
        Assert.True(cover.loadingScreenPanel.activeInHierarchy);
        Assert.Equal(1f, cover.loadingImagePanel.color.a);

        _host.GameSeconds(1.2f);
        Assert.False(cover.loadingScreenPanel.activeInHierarchy);
    }

    [Fact]
    public void Loading_the_first_scene_again_keeps_the_managers_and_drops_the_copies()
    {
        GameBoot.Start(_host.Runtime);
        _host.Frame();
        _host.GameSeconds(0.6f);
        var kept = new Component[] { EventManager.Instance, GameManager.Instance, AnalyticsManager.Instance, VibrationsManager.Instance, Preloader.Instance, Consent.Instance };
        GameManager.Instance.AddDiamonds(9);
        // Counted before the reload, because a copy that moved itself to the persistent scene
        // would raise it.
        int keptRoots = _host.Runtime.Scenes.persistent.rootObjects.Count;

        SceneManager.LoadScene(GameBoot.FirstSceneName);
        _host.Frames(2);

        Assert.Equal(kept, new Component[] { EventManager.Instance, GameManager.Instance, AnalyticsManager.Instance, VibrationsManager.Instance, Preloader.Instance, Consent.Instance });
        Assert.All(kept, c => Assert.False(c.destroyed));
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>(includeInactive: true));
        Assert.Equal(9UL, GameManager.Instance.progress.diamonds);
        Assert.Equal(keptRoots, _host.Runtime.Scenes.persistent.rootObjects.Count);
        Assert.Empty(SceneManager.GetActiveScene().rootObjects);
    }

    [Fact]
    public void Analytics_stay_silent_when_the_stored_consent_says_no()
    {
        PersistentData.Instance.SaveAnalyticsOff();
        // Drops the instance that made the choice, so that the start has to read it back from the
        // file.
        PersistentData.ResetInstance();

        GameBoot.Start(_host.Runtime);
        _host.Frame();
        _host.GameSeconds(0.6f);
        // Pays for the upgrade. Speed level 2 below proves that it went through, so the empty
        // event list is not just the result of nothing happening.
        GameManager.Instance.AddSoftCurrency(1_000_000, 0);
        GameManager.Instance.UpgradeSpeed();

        Assert.False(Consent.Instance.data.analyticsOn);
        Assert.Equal(2, GameManager.Instance.currentLocationData.speedLevel);
        Assert.Empty(AnalyticsManager.Instance.SentEvents);
    }
}
