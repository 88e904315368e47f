/*
 * Plays the introductory tutorial, and the choice between it and the mechanic tutorial, in the
 * game scene by moving virtual time, tapping the floor and pressing buttons, then reads the step,
 * the visible bubbles, the purse and the recorded events. Each introduction test begins with
 * StartToGreeting, which passes the coin gift and brings up the first bubble; after a hire,
 * CloseNewCarPanel clears the panel that would hold up the next step, and Level supplies progress
 * for the level-up. The choice tests build their own worlds: QuitAfter plays, quits and returns
 * the save, which a second world then starts from. Many waits end just past a limit, so changing
 * one can change what a test proves.
 */
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Tutorials;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Tutorials;

/// <summary>The introductory tutorial in the real game scene, on virtual time.</summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts from its own
    /// fresh world and Dispose ends it before another test of this class begins.
    /// </summary>
    private readonly TutorialWorld _w = new(mechanic: false);

    public void Dispose() => _w.Dispose();

    private UpgradeButtons Nav => EngineObject.FindObjectOfType<UpgradeButtons>()!;

    /// <summary>
    /// Worked out from the location's own table, entry 0 being the step from workers level 1 to 2,
    /// with the location's multiplier applied. A change of prices therefore moves the expected gift
    /// along with the real price.
    /// </summary>
    private ulong FirstWorkersPrice
    {
        get
        {
            LocationSettings s = _w.Game.GetCurrentLocationSettings();
            return GameManager.UpgradePrice(s.workersLevels[0].nextLevelPrice, s.multiplier);
        }
    }

    /// <summary>
    /// Goes in two steps because the gift and the greeting come at different times: after 1.1 s the
    /// tutorial is on and the purse holds exactly the first hire's price, but no bubble shows until
    /// StartDelay more has passed. It ends at the greeting with the level-up button disabled, the
    /// state the tests build on.
    /// </summary>
    private void StartToGreeting()
    {
        _w.Host.GameSeconds(1.1f);
        Assert.True(_w.Intro.tutorialEnabled);
        Assert.Equal(FirstWorkersPrice, _w.Game.softCurrency);
        Assert.False(Nav.timeTravelBtn!.gameObject.activeSelf, "the time travel button waits for its offer");
        Assert.False(_w.Shown(_w.Intro.hiBoss));
        _w.Host.GameSeconds(Tutorial.StartDelay);
        Assert.True(_w.Shown(_w.Intro.hiBoss));
        Assert.False(_w.Intro.levelUpBtn!.enabled);
    }

    [Fact]
    public void An_idle_player_is_led_on_until_the_time_travel_screen_and_waits_there()
    {
        StartToGreeting();
        Assert.False(_w.Intro.IsFinished());

        // Stops 0.1 s short of the idle limit, where the greeting must still be up; the 0.2 s that
        // follow end 0.1 s beyond it.
        _w.Host.Seconds(Tutorial.IdleSeconds - 0.1f);
        Assert.True(_w.Shown(_w.Intro.hiBoss));
        _w.Host.Seconds(0.2f);

        // Greeting, call for help and the speed-up hint pass in consecutive frames; the coins are there already.
        Assert.Equal(Tutorial.TutorialStep.TapToUpgrade, _w.Intro.currentStep);
        Assert.True(_w.Shown(_w.Intro.tapToUpgrade));
        Assert.Equal(["Tutorial_HiBoss", "Tutorial_WeNeedHelp", "Tutorial_TapToSpeedUp"], _w.TutorialEvents);

        // The workers hint asks for a purchase and waits for it, however long the player takes.
        _w.Host.Seconds(60f);
        Assert.Equal(Tutorial.TutorialStep.TapToUpgrade, _w.Intro.currentStep);
        Assert.True(_w.Shown(_w.Intro.tapToUpgrade));
        Assert.Equal(1, _w.Game.currentLocationData.workersLevel);
        // The event belongs to the hire and not to the hint, so it must be missing after a minute
        // of waiting and present right after the press.
        Assert.DoesNotContain("Tutorial_WorkerUpgrade", _w.TutorialEvents);
        _w.Press(Nav.upgradeWorkersBtn);
        Assert.Equal(Tutorial.TutorialStep.TimeTravel, _w.Intro.currentStep);
        Assert.Equal(2, _w.Game.currentLocationData.workersLevel);
        Assert.Contains("Tutorial_WorkerUpgrade", _w.TutorialEvents);
        CloseNewCarPanel();

        // The offer is not immediate: it has to be up by 15.1 s of game time after the panel is
        // closed, and the time travel button, hidden since the start, comes back with it.
        _w.Host.GameSeconds(15.1f);
        Assert.True(_w.Shown(_w.Intro.timeTravel));
        Assert.True(Nav.timeTravelBtn!.gameObject.activeInHierarchy);
        _w.Host.Seconds(Tutorial.IdleSeconds + 0.1f);
        Assert.Equal(Tutorial.TutorialStep.TapTimeTravel, _w.Intro.currentStep);
        Assert.True(_w.Shown(_w.Intro.timeTravelPanel), "the time travel screen is opened for the player");
        Assert.True(_w.Shown(_w.Intro.tapTimeTravel));

        // Idling opens the screen but must not use it for the player: after another minute the
        // step is the same and no diamonds have been paid.
        _w.Host.Seconds(60f);
        Assert.Equal(Tutorial.TutorialStep.TapTimeTravel, _w.Intro.currentStep);
        Assert.Equal(0UL, _w.Game.progress.diamonds);
    }

    [Fact]
    public void A_player_who_taps_at_once_follows_it_to_exactly_five_diamonds_and_every_control_back()
    {
        StartToGreeting();
        _w.TapFloor(); // within the first second: nothing
        Assert.True(_w.Shown(_w.Intro.hiBoss));
        // Each bubble refuses taps during its first second, so every tap below is preceded by a
        // wait of its own; a wait spent on one bubble does not count for the next.
        _w.Host.GameSeconds(1f);
        _w.TapFloor();
        Assert.True(_w.Shown(_w.Intro.weNeedHelp));
        _w.Host.GameSeconds(1f);
        _w.TapFloor();
        Assert.False(_w.Shown(_w.Intro.weNeedHelp));
        // The speed-up hint does not follow the call for help at once: the tap hides that bubble,
        // and the hint is up by 5 s later.
        _w.Host.GameSeconds(5f);
        Assert.True(_w.Shown(_w.Intro.tapToSpeedUp));
        _w.Host.GameSeconds(1f);
        _w.TapFloor();
        Assert.True(_w.Shown(_w.Intro.tapToUpgrade));

        _w.Host.GameSeconds(1.1f);
        _w.Press(Nav.upgradeWorkersBtn);
        Assert.Equal(2, _w.Game.currentLocationData.workersLevel);
        Assert.Equal(Tutorial.TutorialStep.TimeTravel, _w.Intro.currentStep);
        CloseNewCarPanel();

        // Opening the time travel screen before the offer advances at once.
        EventManager.Instance.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        Assert.Equal(Tutorial.TutorialStep.TapTimeTravel, _w.Intro.currentStep);
        _w.Host.GameSeconds(0.5f);
        // Searches by object name because the scene can hold several TimeTravel components, and
        // only the one on the menu object has the buttons pressed here.
        TimeTravel travel = EngineObject.FindObjectsOfType<TimeTravel>().Find(t => t.gameObject.name == TimeTravel.MenuObjectName)!;
        _w.Press(travel.advertisementBtn);
        Assert.Equal(Tutorial.TutorialStep.WaitingTimeTravel, _w.Intro.currentStep);
        Assert.False(Nav.timeTravelBtn!.gameObject.activeSelf);
        Assert.True(_w.Host.RunUntil(() => travel.awesomeBtn!.gameObject.activeInHierarchy, 20f));
        _w.Host.GameSeconds(0.5f);
        _w.Press(travel.awesomeBtn);

        // The level comes with the skip or soon after; the hint appears a second after the button does.
        Assert.True(_w.Host.RunUntil(() => _w.Intro.currentStep == Tutorial.TutorialStep.TapToLevelUp || Level(), 600f));
        Assert.True(_w.Host.RunUntil(() => _w.Shown(_w.Intro.tapToLevelUp), 5f));
        _w.Host.GameSeconds(1.1f);
        Assert.True(_w.Intro.levelUpBtn!.enabled);
        _w.Press(_w.Intro.levelUpBtn);
        // The step changes with the press, but the gem bubble is only looked for after the
        // level-up reward is collected and 2.1 s have passed.
        Assert.Equal(Tutorial.TutorialStep.GiveGems, _w.Intro.currentStep);
        _w.Host.GameSeconds(1f);
        _w.Press(EngineObject.FindObjectOfType<LevelUp>()!.collectBtn);
        _w.Host.GameSeconds(2.1f);
        Assert.True(_w.Shown(_w.Intro.giveGems));
        // Read after the level-up reward is collected and before the tap, so anything paid earlier
        // stays out of the five diamonds being checked.
        ulong diamonds = _w.Game.progress.diamonds;
        _w.Host.GameSeconds(1.1f);
        _w.TapFloor();
        Assert.True(_w.Shown(_w.Intro.flyingGems));
        // The tutorial counts as finished as soon as the tap is taken, while the gems are still
        // flying; the diamonds are checked 2.1 s later.
        Assert.True(_w.Intro.IsFinished());
        _w.Host.GameSeconds(2.1f);
        Assert.Equal(diamonds + 5, _w.Game.progress.diamonds);
        Assert.False(_w.Shown(_w.Intro.giveGems));

        // Every hidden control back, and nothing gives the gift a second time.
        Assert.True(Nav.timeTravelBtn.gameObject.activeSelf && Nav.storeBtn!.gameObject.activeSelf && Nav.locationsBtn!.gameObject.activeSelf);
        Assert.False(Nav.addSpeedBtn!.gameObject.activeSelf, "a developer tool stays hidden");
        // Calls both gift steps by hand and taps once more: the total must stay at five above the
        // earlier figure, so the gift has to survive repeated calls.
        _w.Intro.HideGems();
        _w.Intro.GiveGems();
        _w.TapFloor();
        _w.Host.GameSeconds(5f);
        Assert.Equal(diamonds + 5, _w.Game.progress.diamonds);
        // Compares the whole list, so a missing, repeated or reordered event fails the test.
        Assert.Equal(
            ["Tutorial_HiBoss", "Tutorial_WeNeedHelp", "Tutorial_TapToSpeedUp", "Tutorial_WorkerUpgrade", "Tutorial_TimeTravelFree", "Tutorial_LevelUp", "Tutorial_Give5Gems"],
            _w.TutorialEvents);
    }

    /// <summary>The first hire brings its new car's panel once the player stops tapping; closing it lets the tutorial go on.</summary>
    private void CloseNewCarPanel()
    {
        NewCarMenu newCar = EngineObject.FindObjectOfType<NewCarMenu>()!;
        // No panel within 3 s is not a failure: the helper then returns without pressing anything,
        // and the caller's next check decides.
        if (_w.Host.RunUntil(() => newCar.panel!.activeInHierarchy, 3f))
        {
            _w.Host.Seconds(0.5f);
            _w.Press(newCar.closePanel);
            _w.Host.Seconds(0.5f);
        }
    }

    [Fact]
    public void Another_panel_opened_over_a_step_holds_the_tutorial_until_it_closes_and_the_workers_step_ends_only_on_the_hire()
    {
        StartToGreeting();
        Wrenchwell.Locations.LandmarkShop shop = EngineObject.FindObjectOfType<Wrenchwell.Locations.LandmarkShop>()!;

        // Over the greeting: the bubble steps aside, the idle timer and taps wait.
        shop.OpenPanel();
        _w.Host.Seconds(0.5f);
        Assert.False(_w.Shown(_w.Intro.hiBoss));
        // Three idle limits pass under the panel. If the timer kept running, the step would have
        // changed by now or would change as soon as the panel closed, which the checks after
        // closing rule out.
        _w.Host.Seconds(Tutorial.IdleSeconds * 3);
        _w.TapFloor();
        Assert.Equal(Tutorial.TutorialStep.HiBoss, _w.Intro.currentStep);
        _w.Press(shop.closeBtn);
        _w.Host.Seconds(0.5f);
        Assert.True(_w.Shown(_w.Intro.hiBoss));
        Assert.Equal(Tutorial.TutorialStep.HiBoss, _w.Intro.currentStep);

        // On to the workers hint; a panel over it hides the finger, and no time without a hire moves the step on.
        _w.Host.Seconds(Tutorial.IdleSeconds + 0.2f);
        Assert.True(_w.Shown(_w.Intro.tapToUpgrade));
        shop.OpenPanel();
        _w.Host.Seconds(0.5f);
        Assert.False(_w.Shown(_w.Intro.tapToUpgrade), "the hint is drawn over the landmark shop");
        _w.Host.Seconds(120f);
        Assert.Equal(Tutorial.TutorialStep.TapToUpgrade, _w.Intro.currentStep);
        Assert.Equal(1, _w.Game.currentLocationData.workersLevel);
        _w.Press(shop.closeBtn);
        _w.Host.Seconds(0.5f);
        Assert.True(_w.Shown(_w.Intro.tapToUpgrade));

        // The hire bought with a panel open still counts, and the offer that follows waits for the panel too.
        _w.Host.Seconds(1.1f);
        shop.OpenPanel();
        _w.Host.Seconds(0.5f);
        // Presses the button object directly, because the shop panel is still open at this point.
        Nav.upgradeWorkersBtn!.Press();
        Assert.Equal(2, _w.Game.currentLocationData.workersLevel);
        Assert.Equal(Tutorial.TutorialStep.TimeTravel, _w.Intro.currentStep);
        // 16 s is longer than the 15.1 s within which an uncovered offer appears, so only the open
        // panel can be keeping it hidden.
        _w.Host.GameSeconds(16f);
        Assert.False(_w.Shown(_w.Intro.timeTravel));
        _w.Press(shop.closeBtn);
        CloseNewCarPanel();
        // The countdown is not restarted by closing the panel: at most about 6 s pass from the
        // close to the end of this wait (3 + 0.5 + 0.5 + 2), far less than a new 15 s.
        Assert.True(_w.Host.RunUntil(() => _w.Shown(_w.Intro.timeTravel), 2f));
    }

    /// <summary>
    /// Twenty payments 0.1 s apart keep the purse changing for 2 s. If each one restarted the delay
    /// before the card takes touches, the delay would never run out and the hire below could not be
    /// pressed.
    /// </summary>
    [Fact]
    public void Coins_coming_in_while_the_workers_hint_shows_do_not_keep_the_card_untouchable()
    {
        StartToGreeting();
        _w.Host.Seconds(Tutorial.IdleSeconds + 0.2f);
        Assert.True(_w.Shown(_w.Intro.tapToUpgrade));

        // A worker already in a bay (a restart) pays a coin now and then.
        for (int i = 0; i < 20; i++)
        {
            _w.Game.AddSoftCurrency(1UL, 0);
            _w.Host.Seconds(0.1f);
        }

        Assert.True(_w.Intro.workerUpgradeImg!.raycastTarget);
        _w.Press(Nav.upgradeWorkersBtn);
        Assert.Equal(2, _w.Game.currentLocationData.workersLevel);
        Assert.Equal(Tutorial.TutorialStep.TimeTravel, _w.Intro.currentStep);
    }

    /// <summary>
    /// Meant to be polled inside RunUntil: each call adds 1000 progress until the level-up button
    /// is active, then adds no more. It always returns false, so it never ends the wait itself; the
    /// other half of the condition has to.
    /// </summary>
    private bool Level()
    {
        if (!_w.Intro.levelUpBtn!.gameObject.activeInHierarchy)
        {
            _w.Game.AddProgress(1000);
        }

        return false;
    }

    [Fact]
    public void Closing_the_time_travel_screen_without_the_skip_goes_on_to_the_level_up()
    {
        StartToGreeting();
        _w.Host.Seconds(Tutorial.IdleSeconds + 0.2f);
        // Lets the hint's first second pass, so that the press on the workers card is accepted.
        _w.Host.Seconds(1.1f);
        _w.Press(Nav.upgradeWorkersBtn);
        CloseNewCarPanel();
        EventManager.Instance.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        TimeTravel travel = EngineObject.FindObjectsOfType<TimeTravel>().Find(t => t.gameObject.name == TimeTravel.MenuObjectName)!;
        _w.Host.GameSeconds(0.5f);
        _w.Press(travel.closeBtn);
        // Closing the screen leads to the same waiting step as taking the skip, so the level-up
        // must be reachable without the skip's earnings.
        Assert.Equal(Tutorial.TutorialStep.WaitingTimeTravel, _w.Intro.currentStep);
        Assert.False(_w.Shown(_w.Intro.tapTimeTravel));
        Assert.True(_w.Host.RunUntil(() => Level() || _w.Shown(_w.Intro.tapToLevelUp), 30f));
        _w.Host.GameSeconds(1.1f);
        // StartToGreeting saw this button disabled; a player who declines the skip must get it
        // back too.
        Assert.True(_w.Intro.levelUpBtn!.enabled, "the level-up button is not held back for good");
    }
}

/// <summary>Which tutorial a game gets, and what a player who quits in the middle finds.</summary>
public sealed class TutorialChoiceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_game_gets_the_chosen_tutorial_and_never_both_coin_gifts(bool mechanic)
    {
        using var w = new TutorialWorld(mechanic);
        Assert.Equal(0UL, w.Game.softCurrency);
        w.Host.GameSeconds(1.1f);
        Assert.Equal(mechanic, w.Mechanic.tutorialEnabled);
        Assert.Equal(!mechanic, w.Intro.tutorialEnabled);
        // A mechanic tutorial that was not chosen already counts as finished, so nothing is left
        // waiting for it.
        Assert.Equal(!mechanic, MechanicTutorial.IsFinished());
        LocationSettings s = w.Game.GetCurrentLocationSettings();
        ulong starter = GameManager.UpgradePrice(s.workersLevels[0].nextLevelPrice, s.multiplier);
        // The gifts come at different times: the introduction pays within the first 1.1 s, the
        // mechanic tutorial only at a later bubble, so its purse is still empty here.
        Assert.Equal(mechanic ? 0UL : starter, w.Game.softCurrency);
        if (mechanic)
        {
            // An idle player's automatic hire comes within 7.6 + 0.5 + 16.1 + 8.1 = 32.3 s in the
            // mechanic tutorial's own test, so 40 s is safely past it.
            w.Host.Seconds(40f);
            Assert.Equal(2, w.Game.currentLocationData.workersLevel); // the 150 coins bought the first worker
            Assert.True(w.Game.softCurrency < starter + MechanicTutorial.FirstWorkerCoins);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outside_a_fresh_game_neither_tutorial_starts_and_nothing_waits_for_one(bool mechanic)
    {
        PlayerData saved = PlayerData.GetDefaultPlayerData();
        // An empty purse is also what a new game has, so coins alone must not decide; the workers
        // level of 3 on the next line shows that this player has already hired.
        saved.locationProgressList[0].softCurrency = 0; // a player who spent every coin
        saved.locationProgressList[0].workersLevel = 3;
        saved.locationProgressList[0].lastDate = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
        using var w = new TutorialWorld(mechanic, saved);
        w.Host.GameSeconds(1.1f);
        Assert.False(w.Intro.tutorialEnabled);
        Assert.False(w.Mechanic.tutorialEnabled);
        Assert.True(w.Intro.IsFinished());
        Assert.True(MechanicTutorial.IsFinished());
        // Enabling by hand must do nothing either: both tutorials stay finished and no greeting
        // appears.
        w.Mechanic.EnableTutorial();
        w.Intro.EnableTutorial();
        Assert.True(MechanicTutorial.IsFinished());
        Assert.False(w.Shown(w.Mechanic.hiBoss));
        Assert.True(EngineObject.FindObjectOfType<UpgradeButtons>()!.timeTravelBtn!.gameObject.activeInHierarchy);
    }

    /// <summary>Plays a fresh game for <paramref name="gameSeconds"/> and <paramref name="realSeconds"/> (optionally hiring the first workers), quits and returns the save.</summary>
    private static PlayerData QuitAfter(bool mechanic, float gameSeconds, float realSeconds, bool hire = false)
    {
        using var first = new TutorialWorld(mechanic);
        first.Host.GameSeconds(gameSeconds);
        first.Host.Seconds(realSeconds);
        if (hire)
        {
            // Needed for the introduction only, which waits for the player to hire; the mechanic
            // tutorial buys the first worker itself when left idle.
            EngineObject.FindObjectOfType<UpgradeButtons>()!.upgradeWorkersBtn!.Press();
            Assert.Equal(2, first.Game.currentLocationData.workersLevel);
        }

        first.Host.Runtime.NotifyQuit();
        // The save is read back while the first world still exists, since the using declaration
        // disposes it only after the return value is worked out. The next world is therefore never
        // alive together with this one.
        return Assert.IsType<PlayerData>(DataSerializer.Instance.Load(GameManager.SaveFileName));
    }

    [Theory]
    [InlineData(1.5f, 0f)] // quit before the greeting, with the starter coins just given
    [InlineData(Tutorial.StartDelay + 2f, 0f)] // at the greeting
    [InlineData(Tutorial.StartDelay + 2f, Tutorial.IdleSeconds + 1f)] // at the workers hint
    public void Quitting_the_introduction_before_the_hire_starts_it_again_with_the_same_coins_and_no_offer(float gameSeconds, float realSeconds)
    {
        PlayerData kept = QuitAfter(mechanic: false, gameSeconds, realSeconds);
        // Copied out before the record is handed to the next world, so the comparison uses the
        // saved figure whatever that game does with the record.
        ulong coinsKept = kept.locationProgressList[0].softCurrency;

        using var next = new TutorialWorld(mechanic: false, kept);
        LocationSettings table = next.Game.GetCurrentLocationSettings();
        ulong starter = GameManager.UpgradePrice(table.workersLevels[0].nextLevelPrice, table.multiplier);
        Assert.Equal(starter, coinsKept);
        next.Host.GameSeconds(1.1f);
        Assert.True(next.Intro.tutorialEnabled);
        Assert.Equal(starter, next.Game.softCurrency); // the gift is not given twice
        next.Host.GameSeconds(Tutorial.StartDelay);
        Assert.True(next.Shown(next.Intro.hiBoss));
        // Gives the remove-ads offer 10 s to appear; with the idle limit waited out below, the
        // total also carries the tutorial from the greeting to the workers hint.
        next.Host.Seconds(10f);
        Assert.False(next.Shown(EngineObject.FindObjectOfType<Wrenchwell.Shop.RemoveAds>()!.panel), "the remove-ads offer before the first hire");

        // On to the workers hint, whose words say what the floor shows: the restart put the ladder's first worker in a bay.
        next.Host.Seconds(Tutorial.IdleSeconds);
        Assert.True(next.Shown(next.Intro.tapToUpgrade));
        Assert.True(EngineObject.FindObjectOfType<Wrenchwell.Workshop.ConstructionManager>()!.garageSlots.Sum(g => g.workerAmountSpawned) > 0);
        Text words = next.Intro.tapToUpgrade!.GetComponentsInChildren<Text>(true).Find(t => t.gameObject.name == "Words")!;
        Assert.Equal("You have the coins: hire more workers on the Workers card!", words.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_after_the_first_hire_leaves_a_normal_game_for_the_next_start(bool mechanic)
    {
        // Each tutorial gets the time it needs to reach its first hire: 40 s for the mechanic one,
        // which buys by itself, and just over the idle limit for the introduction, which is then
        // at the workers hint and needs the press.
        PlayerData kept = QuitAfter(mechanic, 16f, mechanic ? 40f : Tutorial.IdleSeconds + 1f, hire: !mechanic);
        Assert.Equal(2, kept.locationProgressList[0].workersLevel);

        using var next = new TutorialWorld(mechanic, kept);
        next.Host.GameSeconds(1.1f);
        next.Host.Seconds(30f);
        UpgradeButtons nav = EngineObject.FindObjectOfType<UpgradeButtons>()!;
        Assert.False(next.Intro.tutorialEnabled || next.Mechanic.tutorialEnabled);
        Assert.True(nav.timeTravelBtn!.gameObject.activeInHierarchy && nav.storeBtn!.gameObject.activeInHierarchy);
        Assert.False(next.Shown(next.Mechanic.profitDarkBackground) || next.Shown(next.Mechanic.speedDarkBackground));
        // The introduction disables this button during its early steps; a player who quit in the
        // middle must not find it still disabled.
        Assert.True(EngineObject.FindObjectOfType<TopBar>()!.lvlUpBtn!.enabled);
    }
}
