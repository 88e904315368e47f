using System.Collections;
using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Tutorials;

/// <summary>
/// The mechanic tutorial: a mechanic introduces itself in a chain of speech bubbles, gives the coins for the first
/// worker, explains how workers come and build, asks for a pinch of the camera, gives exactly the coins of the
/// first profit and speed upgrades and points at both, waits for a second workers upgrade, and ends with
/// <see cref="EventKind.TUTORIAL_FINISHED"/>. A bubble can be tapped away once it has been up a moment; left alone
/// for 8 seconds it moves on by itself, and where it asks for an action the tutorial performs it.
/// </summary>
public sealed class MechanicTutorial : Component, ITutorialSwitch
{
    public enum TutorialState
    {
        HiBoss = 0,
        MyName = 1,
        INeedHelp = 2,
        EveryFactory = 3,
        WorkerCome = 4,
        WorkerBuild = 5,
        LetsPinch = 6,
        GoodJob = 7,
        WhenYouTouch = 8,
        NiceLetsIncrease = 9,
        HireMoreWorker = 10,
        GoodLuck = 11,
        Finished = 12,
    }

    /// <summary>Coins for the first worker.</summary>
    public const int FirstWorkerCoins = 150;

    private static MechanicTutorial? instance;

    static MechanicTutorial() => Runtime.RegisterStaticReset(static () => instance = null);

    /// <summary>The live tutorial of the game scene.</summary>
    public static MechanicTutorial? Instance => instance.IsAlive() ? instance : null;

    /// <summary>True unless a mechanic tutorial is running now (so also before one was enabled, and when there is none).</summary>
    public static bool IsFinished() => Instance is not MechanicTutorial live || !live.tutorialEnabled;

    public GameObject? hiBoss;
    public GameObject? myName;
    public GameObject? iNeedHelp;
    public GameObject? everyFactory;
    public GameObject? workerCome;
    public GameObject? workerBuild;
    public GameObject? letsPinch;
    public GameObject? goodJob;
    public GameObject? whenYouTouch;
    public GameObject? niceLetsIncrease;
    public GameObject? hireMoreWorker;
    public GameObject? goodLuck;
    public GameObject?[] hideableObjects = [];
    public GameObject? profitFinger;
    public GameObject? speedFinger;
    public GameObject? profitDarkBackground;
    public GameObject? speedDarkBackground;

    public TutorialState state = TutorialState.HiBoss;
    public bool tutorialEnabled;
    public bool canTap;
    public float autoTapTimer = 8f;
    public float currAutoTapTimer;

    private readonly HiddenControls _hidden = new();
    private Coroutine? _tapTimer;
    private bool _finishedRaised;

    /// <summary>The tutorial is on screen.</summary>
    public bool IsRunning => tutorialEnabled;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnEnable()
    {
        if (!EventManager.Instance.IsAlive())
        {
            return;
        }

        EventManager bus = EventManager.Instance;
        bus.StartListening(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, OnSoftCurrencyUpdated);
        bus.StartListening(EventKind.UPGRADE_WORKERS, OnWorkersUpgraded);
        bus.StartListening(EventKind.UPGRADE_PROFIT, OnProfitUpgraded);
        bus.StartListening(EventKind.UPGRADE_SPEED, OnSpeedUpgraded);
    }

    protected override void OnDisable()
    {
        if (!EventManager.Instance.IsAlive())
        {
            return;
        }

        EventManager bus = EventManager.Instance;
        bus.StopListening(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, OnSoftCurrencyUpdated);
        bus.StopListening(EventKind.UPGRADE_WORKERS, OnWorkersUpgraded);
        bus.StopListening(EventKind.UPGRADE_PROFIT, OnProfitUpgraded);
        bus.StopListening(EventKind.UPGRADE_SPEED, OnSpeedUpgraded);
    }

    /// <summary>
    /// Starts the tutorial at once in a brand-new game. Anywhere else it does nothing and the tutorial reports itself
    /// finished, so nothing that waits for it (the VIP car) waits for good.
    /// </summary>
    public void EnableTutorial()
    {
        if (tutorialEnabled || state == TutorialState.Finished || !TutorialSupport.MayStart())
        {
            return;
        }

        tutorialEnabled = true;
        _hidden.Hide(hideableObjects);
        StartTutorial();
    }

    public void StartTutorial()
    {
        state = TutorialState.HiBoss;
        TutorialSupport.Show(hiBoss);
        TutorialSupport.Send("Tutorial_HiBoss");
        TapTimer(3f);
    }

    /// <summary>The start of a pinch of the camera (the mouse wheel on the desktop).</summary>
    public void OnTouchPinch()
    {
        if (!TutorialSupport.Shown(letsPinch))
        {
            return;
        }

        TutorialSupport.Hide(letsPinch);
        StartCoroutine(Bubble(1f, goodJob, TutorialState.GoodJob));
    }

    public void OnWorkersUpgraded()
    {
        if (TutorialSupport.Shown(everyFactory))
        {
            TutorialSupport.Hide(everyFactory);
            StartCoroutine(Bubble(6f, workerCome, TutorialState.WorkerCome));
        }
        else if (TutorialSupport.Shown(hireMoreWorker))
        {
            TutorialSupport.Hide(hireMoreWorker);
            TutorialSupport.Show(goodLuck);
            state = TutorialState.GoodLuck;
            TapTimer(2f);
        }
    }

    public void OnProfitUpgraded()
    {
        if (!TutorialSupport.Shown(niceLetsIncrease))
        {
            return;
        }

        TutorialSupport.Hide(profitFinger);
        TutorialSupport.Show(speedFinger);
        TutorialSupport.Hide(profitDarkBackground);
        TutorialSupport.Show(speedDarkBackground);
    }

    public void OnSpeedUpgraded()
    {
        if (!TutorialSupport.Shown(niceLetsIncrease))
        {
            return;
        }

        TutorialSupport.Hide(niceLetsIncrease);
        HideSpotlights();
        OnSoftCurrencyUpdated();
    }

    public void OnSoftCurrencyUpdated()
    {
        if (state != TutorialState.NiceLetsIncrease || TutorialSupport.Shown(niceLetsIncrease) || !TutorialSupport.CoinsReachFirstWorkers())
        {
            return;
        }

        TutorialSupport.Show(hireMoreWorker);
        state = TutorialState.HireMoreWorker;
    }

    protected override void Update()
    {
        if (!tutorialEnabled)
        {
            return;
        }

        if (currAutoTapTimer > 0f)
        {
            currAutoTapTimer -= Time.unscaledDeltaTime;
        }

        bool idle = currAutoTapTimer <= 0f;
        if (!canTap || !(TutorialSupport.Tapped() || idle))
        {
            return;
        }

        if (TutorialSupport.Shown(hiBoss))
        {
            Next(hiBoss, myName, TutorialState.MyName);
        }
        else if (TutorialSupport.Shown(myName))
        {
            Next(myName, iNeedHelp, TutorialState.INeedHelp);
        }
        else if (TutorialSupport.Shown(iNeedHelp))
        {
            Next(iNeedHelp, everyFactory, TutorialState.EveryFactory);
            GameManager.Instance.AddSoftCurrency(FirstWorkerCoins, 0);
        }
        else if (TutorialSupport.Shown(workerCome))
        {
            TutorialSupport.Hide(workerCome);
            StartCoroutine(Bubble(2f, workerBuild, TutorialState.WorkerBuild));
        }
        else if (TutorialSupport.Shown(workerBuild))
        {
            TutorialSupport.Hide(workerBuild);
            StartCoroutine(Bubble(8f, letsPinch, TutorialState.LetsPinch));
        }
        else if (TutorialSupport.Shown(goodJob))
        {
            TutorialSupport.Hide(goodJob);
            StartCoroutine(Bubble(4f, whenYouTouch, TutorialState.WhenYouTouch));
        }
        else if (TutorialSupport.Shown(whenYouTouch))
        {
            TutorialSupport.Hide(whenYouTouch);
            StartCoroutine(Bubble(4f, niceLetsIncrease, TutorialState.NiceLetsIncrease));
        }
        else if (TutorialSupport.Shown(goodLuck))
        {
            Finish();
        }
        else if (idle)
        {
            IdleAction();
        }

        canTap = false;
    }

    private void IdleAction()
    {
        GameManager gm = GameManager.Instance;
        if (TutorialSupport.Shown(everyFactory))
        {
            gm.UpgradeWorkers();
        }
        else if (TutorialSupport.Shown(niceLetsIncrease))
        {
            gm.UpgradeProfit();
            gm.UpgradeSpeed();
        }
        else if (TutorialSupport.Shown(hireMoreWorker))
        {
            gm.UpgradeWorkers();
        }
        else if (TutorialSupport.Shown(letsPinch))
        {
            OnTouchPinch();
        }
    }

    private void Finish()
    {
        TutorialSupport.Hide(goodLuck);
        HideSpotlights();
        _hidden.ShowAll();
        tutorialEnabled = false;
        state = TutorialState.Finished;
        if (!_finishedRaised && EventManager.Instance.IsAlive())
        {
            _finishedRaised = true;
            EventManager.Instance.TriggerEvent(EventKind.TUTORIAL_FINISHED);
        }
    }

    private void HideSpotlights()
    {
        TutorialSupport.Hide(profitFinger);
        TutorialSupport.Hide(speedFinger);
        TutorialSupport.Hide(profitDarkBackground);
        TutorialSupport.Hide(speedDarkBackground);
    }

    private void Next(GameObject? from, GameObject? to, TutorialState next)
    {
        TutorialSupport.Hide(from);
        TutorialSupport.Show(to);
        state = next;
        TapTimer(2f);
    }

    /// <summary>
    /// The bubble accepts a tap <paramref name="seconds"/> of game time from now, and moves on by itself 8 real
    /// seconds from now. A tap allowance left over from an earlier bubble (one left by the pinch, or set by a timer
    /// that ran on after its bubble went) is taken back first, so no bubble is tapped away the moment it shows.
    /// </summary>
    private void TapTimer(float seconds)
    {
        canTap = false;
        if (_tapTimer is not null)
        {
            StopCoroutine(_tapTimer);
        }

        _tapTimer = StartCoroutine(TapTimerRoutine(seconds));
    }

    private IEnumerator TapTimerRoutine(float seconds)
    {
        currAutoTapTimer = autoTapTimer;
        yield return new WaitForSeconds(seconds);
        canTap = true;
        _tapTimer = null;
    }

    private IEnumerator Bubble(float wait, GameObject? bubble, TutorialState next)
    {
        yield return new WaitForSeconds(wait);
        if (!tutorialEnabled)
        {
            yield break;
        }

        TutorialSupport.Show(bubble);
        state = next;
        if (next == TutorialState.NiceLetsIncrease)
        {
            TutorialSupport.Show(profitFinger);
            TutorialSupport.Show(profitDarkBackground);
            GiveUpgradeCoins();
            yield break;
        }

        TapTimer(2f);
    }

    /// <summary>Exactly the price of the next profit upgrade plus the next speed upgrade, to location 0.</summary>
    private static void GiveUpgradeCoins()
    {
        GameManager gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.progress is null)
        {
            return;
        }

        LocationSettings settings = gm.GetCurrentLocationSettings();
        LocationData location = gm.currentLocationData;
        ProfitParameters? profit = settings.profitLevels.Find(r => r.level == location.profitLevel);
        SpeedParameters? speed = settings.speedLevels.Find(r => r.level == location.speedLevel);
        ulong sum = unchecked((profit?.nextLevelPrice ?? 0UL) + (speed?.nextLevelPrice ?? 0UL));
        ulong gift = GameManager.UpgradePrice(sum, settings.multiplier);
        if (gift > 0)
        {
            gm.AddSoftCurrency(gift, 0);
        }
    }
}
