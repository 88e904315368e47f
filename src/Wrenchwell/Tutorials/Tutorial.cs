using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Tutorials;

/// <summary>
/// The introductory tutorial: a greeting, a call for help, a hint to tap the floor to speed up, a hint at the first
/// workers upgrade, a free time travel, a hint at the level-up button and a gift of 5 diamonds. Each step waits for a
/// tap or for the event its hint asks for; the early bubbles move on by themselves after 8 idle seconds. Nothing of
/// it is stored: a restart finds a normal game.
/// </summary>
public sealed class Tutorial : Component
{
    public enum TutorialStep
    {
        HiBoss = 0,
        WeNeedHelp = 1,
        TapToSpeedUp = 2,
        TapToUpgrade = 3,
        TimeTravel = 4,
        TapTimeTravel = 5,
        WaitingTimeTravel = 6,
        TapToLevelUp = 7,
        GiveGems = 8,
        Finished = 9,
    }

    /// <summary>Seconds of game time from the switch to the greeting.</summary>
    public const float StartDelay = 12f;

    /// <summary>Real seconds a hint waits for the player before the tutorial moves on.</summary>
    public const float IdleSeconds = 8f;

    /// <summary>Diamonds of the closing gift.</summary>
    public const ulong GiftDiamonds = 5;

    private static Tutorial? instance;

    static Tutorial() => Runtime.RegisterStaticReset(static () => instance = null);

    /// <summary>The live tutorial of the game scene.</summary>
    public static Tutorial? Instance => instance.IsAlive() ? instance : null;

    public GameObject? hiBoss;
    public GameObject? weNeedHelp;
    public GameObject? tapToSpeedUp;
    public GameObject? tapToLevelUp;
    public GameObject? tapToUpgrade;
    public GameObject? timeTravel;
    public GameObject? tapTimeTravel;
    public GameObject? giveGems;
    public GameObject?[] hideableObjects = [];
    public Image? levelUpImg;
    public Image? workerUpgradeImg;
    public GameObject? timeTravelBtn;

    /// <summary>The time-travel screen's panel.</summary>
    public GameObject? timeTravelPanel;

    public Button? levelUpBtn;
    public GameObject? timeTravelProgressPanel;
    public GameObject? flyingGems;

    public bool tutorialEnabled;
    public TutorialStep currentStep = TutorialStep.HiBoss;
    public float timer;
    public bool speedUpPanelShow;
    public bool canTapHiBoss;
    public bool canTapWeNeedHelp;
    public bool canTapToSpeedUp;
    public bool canTapToGetGems;

    private readonly HiddenControls _hidden = new();
    private bool _started;
    private bool _gemsGiven;

    /// <summary>True when the tutorial is not enabled or has reached its end.</summary>
    public bool IsFinished() => !tutorialEnabled || currentStep == TutorialStep.Finished;

    /// <summary>The tutorial is on screen (its controls are hidden, its steps are live).</summary>
    public bool IsRunning => _started && !IsFinished();

    private readonly BusSubscriptions _bus = new();

    protected override void Awake()
    {
        instance = this;
        _bus.On(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, OnSoftCurrencyUpdated)
            .On(EventKind.UPGRADE_WORKERS, OnWorkersUpgraded)
            .On(EventKind.OPEN_TIME_TRAVEL_MENU, OnOpenTimeTravelPanel)
            .On(EventKind.TIME_TRAVEL_FREE_STARTED, OnStartedFreeTimeTravel)
            .On(EventKind.TIME_TRAVEL_ENDED, OnTimeTravelEnded)
            .On(EventKind.LEVEL_UP, OnLevelUp)
            .On(EventKind.SHOW_LEVEL_UP, OnShowLevelUp)
            .On(EventKind.CLOSE_LEVEL_UP, ShowGemsWithDelay);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    /// <summary>
    /// Starts the tutorial 12 seconds later when this is a brand-new game; otherwise does nothing, and the tutorial
    /// stays finished (a game that is not new is never held back by it).
    /// </summary>
    public void EnableTutorial()
    {
        if (tutorialEnabled || !TutorialSupport.MayStart())
        {
            return;
        }

        tutorialEnabled = true;
        _hidden.Hide(hideableObjects);
        Invoke(nameof(StartTutorial), StartDelay);
    }

    public void StartTutorial()
    {
        if (!tutorialEnabled || _started)
        {
            return;
        }

        _started = true;
        if (levelUpBtn.IsAlive())
        {
            levelUpBtn!.enabled = false;
        }

        HiBoss();
    }

    // ---- Steps ---------------------------------------------------------------------------------

    public void HiBoss()
    {
        currentStep = TutorialStep.HiBoss;
        Show(hiBoss);
        TutorialSupport.Send("Tutorial_HiBoss");
        Invoke(nameof(AllowTapHiBoss), 1f);
    }

    public void WeNeedHelp()
    {
        Hide(hiBoss);
        Show(weNeedHelp);
        currentStep = TutorialStep.WeNeedHelp;
        TutorialSupport.Send("Tutorial_WeNeedHelp");
        Invoke(nameof(AllowTapWeNeedHelp), 1f);
    }

    public void TapToSpeedUp()
    {
        if (currentStep != TutorialStep.WeNeedHelp || speedUpPanelShow)
        {
            return;
        }

        speedUpPanelShow = true;
        Hide(weNeedHelp);
        Show(tapToSpeedUp);
        Invoke(nameof(AllowTapToSpeedUp), 1f);
        currentStep = TutorialStep.TapToSpeedUp;
    }

    public void OnTapToSpeedUp()
    {
        if (currentStep != TutorialStep.TapToSpeedUp)
        {
            return;
        }

        currentStep = TutorialStep.TapToUpgrade;
        TutorialSupport.Send("Tutorial_TapToSpeedUp");
        Hide(tapToSpeedUp);
        timer = 0f;

        // The starter coins are already in the purse and nothing changes them before the first workers: look now.
        OnSoftCurrencyUpdated();
    }

    public void OnSoftCurrencyUpdated()
    {
        // Once shown the hint stays; a coin change (a worker already in a bay earns them) must not make the card
        // untouchable again each time, or the purchase the hint asks for could never be made.
        if (!tutorialEnabled || currentStep != TutorialStep.TapToUpgrade || !TutorialSupport.CoinsReachFirstWorkers() || Shown(tapToUpgrade))
        {
            return;
        }

        // The words say what the floor shows: a restart at workers level 1 already has the first worker in a bay.
        if (tapToUpgrade.IsAlive() && tapToUpgrade!.GetComponentsInChildren<Text>(true).Find(t => t.gameObject.name == "Words") is Text words)
        {
            words.text = Localization.Get(FirstWorkersHint.WorkersOnFloor(FindObjectOfType<Workshop.ConstructionManager>()) ? "Tutorial_TapToUpgradeMore" : "Tutorial_TapToUpgrade");
        }

        Show(tapToUpgrade);
        if (workerUpgradeImg.IsAlive())
        {
            workerUpgradeImg!.raycastTarget = false;
            CancelInvoke(nameof(WorkerUpgradeTouchable));
            Invoke(nameof(WorkerUpgradeTouchable), 1f);
        }
    }

    public void OnWorkersUpgraded()
    {
        if (!Shown(tapToUpgrade))
        {
            return;
        }

        Hide(tapToUpgrade);
        currentStep = TutorialStep.TimeTravel;
        TutorialSupport.Send("Tutorial_WorkerUpgrade");
        timer = 0f;
        Invoke(nameof(OfferTimeTravel), 15f);
    }

    public void OfferTimeTravel()
    {
        if (currentStep != TutorialStep.TimeTravel)
        {
            return;
        }

        Show(timeTravel);
        Show(timeTravelBtn);
        TutorialSupport.Send("Tutorial_TimeTravelAppear");
    }

    public void OnOpenTimeTravelPanel()
    {
        if (currentStep != TutorialStep.TimeTravel)
        {
            return;
        }

        CancelInvoke(nameof(OfferTimeTravel));
        Hide(timeTravel);
        currentStep = TutorialStep.TapTimeTravel;
        Show(tapTimeTravel);
    }

    /// <summary>The idle player's time travel: the screen is opened as its button would open it.</summary>
    public void OpenTimeTravelForPlayer()
    {
        if (EventManager.Instance.IsAlive() && !Shown(timeTravelPanel))
        {
            EventManager.Instance.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        }

        OnOpenTimeTravelPanel();
    }

    public void OnStartedFreeTimeTravel()
    {
        if (currentStep != TutorialStep.TapTimeTravel)
        {
            return;
        }

        Hide(tapTimeTravel);
        TutorialSupport.Send("Tutorial_TimeTravelFree");
        Hide(timeTravelBtn);
        currentStep = TutorialStep.WaitingTimeTravel;
    }

    public void OnTimeTravelEnded()
    {
        if (currentStep == TutorialStep.TapTimeTravel)
        {
            // Closed without the free skip (or with it already spent): the button stays, the tutorial goes on to
            // the level-up, so the level-up button it holds back is not held back for good.
            Hide(tapTimeTravel);
            _hidden.ShowAtEnd(timeTravelBtn);
            currentStep = TutorialStep.WaitingTimeTravel;
        }

        if (currentStep != TutorialStep.WaitingTimeTravel)
        {
            return;
        }

        if (levelUpBtn.IsAlive() && levelUpBtn!.gameObject.activeInHierarchy)
        {
            currentStep = TutorialStep.TapToLevelUp;
            Invoke(nameof(OnLevelUp), 1f);
        }
        else
        {
            Invoke(nameof(OnTimeTravelEnded), 1f);
        }
    }

    public void OnLevelUp()
    {
        if (currentStep != TutorialStep.TapToLevelUp || Shown(timeTravelProgressPanel))
        {
            return;
        }

        Show(tapToLevelUp);
        if (levelUpImg.IsAlive())
        {
            levelUpImg!.raycastTarget = false;
        }

        CancelInvoke(nameof(LevelUpTouchable));
        Invoke(nameof(LevelUpTouchable), 1f);
        timer = 0f;
    }

    public void OnShowLevelUp()
    {
        if (!tutorialEnabled || !Shown(tapToLevelUp))
        {
            return;
        }

        Hide(tapToLevelUp);
        currentStep = TutorialStep.GiveGems;
        TutorialSupport.Send("Tutorial_LevelUp");
    }

    public void ShowGemsWithDelay() => Invoke(nameof(ShowGems), 2f);

    public void ShowGems()
    {
        if (currentStep != TutorialStep.GiveGems)
        {
            return;
        }

        Show(giveGems);
        timer = 0f;
        Invoke(nameof(AllowTapToGetGems), 1f);
    }

    public void GiveGems()
    {
        if (currentStep != TutorialStep.GiveGems)
        {
            return;
        }

        Show(flyingGems);
        currentStep = TutorialStep.Finished;
        Invoke(nameof(HideGems), 2f);
    }

    public void HideGems()
    {
        if (!Shown(giveGems) || _gemsGiven)
        {
            return;
        }

        _gemsGiven = true;
        Hide(giveGems);
        Hide(flyingGems);
        if (GameManager.Instance.IsAlive())
        {
            GameManager.Instance.AddDiamonds(GiftDiamonds);
        }

        _hidden.ShowAtEnd(timeTravelBtn);
        _hidden.ShowAll();
        TutorialSupport.Send("Tutorial_Give5Gems");
    }

    // ---- Frame ---------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!tutorialEnabled || !_started)
        {
            return;
        }

        // Another panel on screen: the bubbles step aside, taps and the idle timer wait until it is gone.
        if (OtherPanelOpen())
        {
            PauseHints();
            return;
        }

        ResumeHints();
        if (TutorialSupport.Tapped())
        {
            if (Shown(hiBoss) && canTapHiBoss)
            {
                WeNeedHelp();
            }

            if (canTapWeNeedHelp)
            {
                Hide(weNeedHelp);
                Invoke(nameof(TapToSpeedUp), 5f);
            }

            if (Shown(tapToSpeedUp) && canTapToSpeedUp)
            {
                OnTapToSpeedUp();
            }

            if (Shown(giveGems) && canTapToGetGems)
            {
                GiveGems();
            }
        }

        IdleAdvance();
    }

    private void IdleAdvance()
    {
        // The workers hint asks for a purchase: it waits for it however long the player takes.
        if (!Shown(hiBoss) && !Shown(weNeedHelp) && !Shown(tapToSpeedUp)
            && !Shown(tapToLevelUp) && !Shown(timeTravel) && !Shown(tapTimeTravel))
        {
            return;
        }

        if (timer < IdleSeconds)
        {
            timer += Time.unscaledDeltaTime;
            return;
        }

        if (Shown(hiBoss))
        {
            WeNeedHelp();
        }
        else if (Shown(weNeedHelp))
        {
            TapToSpeedUp();
        }
        else if (Shown(tapToSpeedUp))
        {
            OnTapToSpeedUp();
        }
        else if (Shown(timeTravel))
        {
            OpenTimeTravelForPlayer();
        }
    }

    // ---- Other panels -----------------------------------------------------------------------------

    /// <summary>The bubbles and hints put aside while another panel is open, to come back when it closes.</summary>
    private readonly List<GameObject> _paused = new();

    /// <summary>A panel the tutorial did not open (anything but the time travel screen and its fast-forward) is shown.</summary>
    public bool OtherPanelOpen()
    {
        foreach (EscapeCloses panel in PanelStack.open)
        {
            if (panel.IsAlive() && !Within(panel.transform, timeTravelPanel) && !Within(panel.transform, timeTravelProgressPanel))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Some hint is put aside for another panel.</summary>
    public bool paused => _paused.Count > 0;

    private static bool Within(Transform t, GameObject? panel) =>
        panel.IsAlive() && (t == panel!.transform || t.IsChildOf(panel.transform) || panel.transform.IsChildOf(t));

    private GameObject?[]? _hints;

    private GameObject?[] Hints => _hints ??= [hiBoss, weNeedHelp, tapToSpeedUp, tapToUpgrade, tapToLevelUp, timeTravel, tapTimeTravel, giveGems];

    private void PauseHints()
    {
        foreach (GameObject? hint in Hints)
        {
            if (hint.IsAlive() && hint!.activeSelf)
            {
                hint.SetActive(false);
                _paused.Add(hint);
            }
        }
    }

    private void ResumeHints()
    {
        if (_paused.Count == 0)
        {
            return;
        }

        foreach (GameObject hint in _paused)
        {
            TutorialSupport.Show(hint);
        }

        _paused.Clear();
    }

    // A hint put aside still counts as shown to the steps; one shown while another panel is open waits aside.
    private bool Shown(GameObject? o) => TutorialSupport.Shown(o) || (o is not null && _paused.Contains(o));

    private void Show(GameObject? o)
    {
        if (o is not null && OtherPanelOpen() && Hints.Contains(o))
        {
            if (!_paused.Contains(o))
            {
                _paused.Add(o);
            }

            return;
        }

        TutorialSupport.Show(o);
    }

    private void Hide(GameObject? o)
    {
        if (o is not null)
        {
            _paused.Remove(o);
        }

        TutorialSupport.Hide(o);
    }

    public void AllowTapHiBoss() => canTapHiBoss = true;

    public void AllowTapWeNeedHelp() => canTapWeNeedHelp = true;

    public void AllowTapToSpeedUp() => canTapToSpeedUp = true;

    public void AllowTapToGetGems() => canTapToGetGems = true;

    public void WorkerUpgradeTouchable()
    {
        if (workerUpgradeImg.IsAlive())
        {
            workerUpgradeImg!.raycastTarget = true;
        }
    }

    public void LevelUpTouchable()
    {
        if (levelUpImg.IsAlive())
        {
            levelUpImg!.raycastTarget = true;
        }

        if (levelUpBtn.IsAlive())
        {
            levelUpBtn!.enabled = true;
            levelUpBtn.interactable = true;
        }
    }
}
