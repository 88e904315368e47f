using System.Collections;
using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Shop;

namespace Wrenchwell.Boosts;

/// <summary>Handler of a time skip, taking the skipped seconds.</summary>
public delegate void TimeTravelDelegate(float seconds);

/// <summary>
/// The time-travel screen: skip game time at the current location for free once, for a rewarded video after
/// that, or for diamonds. A skip raises <see cref="TimeTravelEvent"/>, whose subscriber (the construction
/// manager) places the skipped work and pays its coins before the raise returns; the screen then counts the
/// seconds and the gained coins up over five real seconds while the floor runs three times as fast.
/// </summary>
/// <remarks>
/// Several of these can live in one scene (a tutorial may bring its own panel); only the one whose object is
/// named <see cref="MenuObjectName"/> opens on the menu event and takes the video's reward.
/// </remarks>
public sealed class TimeTravel : Component, Config.ITimeTravelTuning
{
    public const string MenuObjectName = "TimeTravel";

    /// <summary>Preference: 0 while the free skip is unused, 1 once taken.</summary>
    public const string FreeTravelKey = "FreeTravel";

    /// <summary>Length of the free and the video skip; not configurable.</summary>
    public const float FreeSkipSeconds = 400f;

    /// <summary>Real seconds the counters take to count up.</summary>
    public const float CountUpSeconds = 5f;

    /// <summary>Game speed while the counters run.</summary>
    public const float FastForwardTimeScale = 3f;

    public static string WatchText => Localization.Get("Watch");
    public static string NotAvailableText => Localization.Get("NotAvailable");

    private static TimeTravelDelegate? timeTravelEvent;

    static TimeTravel() => Runtime.RegisterStaticReset(static () => timeTravelEvent = null);

    public GameObject? menuPanel;
    public GameObject? travelPanel;
    public GameObject? forwardPanel;
    public Button? gems1500secBtn;
    public Button? gems7500secBtn;
    public Button? gems18KsecBtn;
    public Button? awesomeBtn;
    public Button? closeBtn;

    /// <summary>The free / video skip.</summary>
    public Button? advertisementBtn;

    /// <summary>The "free" badge on <see cref="advertisementBtn"/>.</summary>
    public GameObject? freeBadge;

    /// <summary>The label of <see cref="advertisementBtn"/>.</summary>
    public Text? advertisementLabel;

    public Text? timerTxt;
    public Text? currencyTxt;
    public Image? backPanelImg;

    /// <summary>The attention badge of the time-travel button, shown while the free skip is unused.</summary>
    public Animator? timeTravelButtonAnimator;

    public string freeSprite = "tt_free";
    public string adSprite = "tt_ad";
    public string adNotAvailableSprite = "tt_ad_off";

    public Text? timeTravelCost1Txt;
    public Text? timeTravelCost2Txt;
    public Text? timeTravelCost3Txt;
    public Text? timeTravelValue1Txt;
    public Text? timeTravelValue2Txt;
    public Text? timeTravelValue3Txt;

    public int TimeTravelCost1 = 15;
    public int TimeTravelCost2 = 45;
    public int TimeTravelCost3 = 80;
    public float TimeTravelValue1 = 1500f;
    public float TimeTravelValue2 = 7500f;
    public float TimeTravelValue3 = 18000f;

    /// <summary>Length of the running or last skip.</summary>
    public float seconds { get; private set; }

    /// <summary>Coins the last skip earned.</summary>
    public ulong gained { get; private set; }

    /// <summary>The counters are running.</summary>
    public bool fastForwarding { get; private set; }

    /// <summary>
    /// Raised once per skip with its length. Handlers run in subscription order, inside the raise, and must apply
    /// the whole skipped work (coins included) before returning.
    /// </summary>
    public static event TimeTravelDelegate? TimeTravelEvent
    {
        add => timeTravelEvent += value;
        remove => timeTravelEvent -= value;
    }

    /// <summary>Raises the event; with no handler it does nothing.</summary>
    public static void Raise(float seconds) => timeTravelEvent?.Invoke(seconds);

    private bool IsMenuObject => gameObject.name == MenuObjectName;

    private static bool FreeSkipUsed => PlayerPrefs.GetInt(FreeTravelKey, 0) != 0;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.OPEN_TIME_TRAVEL_MENU, OpenPanel)
            .On(EventKind.BUILDING_FINISHED, BuildingFinished)
            .On(EventKind.AD_AVAILABILITY_CHANGED, AdAvailabilityChanged)
            .On(EventKind.TIME_TRAVEL_AD_WATCHED, AdWatched);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        gems1500secBtn?.onClick.AddListener(Forward1500secs);
        gems7500secBtn?.onClick.AddListener(Forward7500secs);
        gems18KsecBtn?.onClick.AddListener(Forward18Ksecs);
        advertisementBtn?.onClick.AddListener(WatchAdButtonPressed);
        closeBtn?.onClick.AddListener(ClosePanel);
        awesomeBtn?.onClick.AddListener(ClosePanel);
        BuildingFinished();
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        foreach (Button? b in new[] { gems1500secBtn, gems7500secBtn, gems18KsecBtn, advertisementBtn, closeBtn, awesomeBtn })
        {
            b?.onClick.RemoveAllListeners();
        }
    }

    protected override void Start()
    {
        RefreshLabels();
        if (FreeSkipUsed)
        {
            AdAvailabilityChanged();
            return;
        }

        if (timeTravelButtonAnimator is not null)
        {
            timeTravelButtonAnimator.gameObject.SetActive(true);
            timeTravelButtonAnimator.SetTrigger("Start");
        }

        if (advertisementBtn is not null)
        {
            SetAdButtonLook(freeSprite, null);
            freeBadge?.SetActive(true);

            advertisementBtn.GetComponentInChildren<Animator>(true)?.SetTrigger("Start");
        }
    }

    // ---- Setters of the remote values --------------------------------------------------------------

    public (int Cost1, int Cost2, int Cost3) timeTravelCosts => (TimeTravelCost1, TimeTravelCost2, TimeTravelCost3);

    public (float Value1, float Value2, float Value3) timeTravelValues => (TimeTravelValue1, TimeTravelValue2, TimeTravelValue3);

    public void SetupTimeTravelCosts(int cost1, int cost2, int cost3)
    {
        TimeTravelCost1 = cost1;
        TimeTravelCost2 = cost2;
        TimeTravelCost3 = cost3;
        RefreshLabels();
    }

    public void SetupTimeTravelValues(float value1, float value2, float value3)
    {
        TimeTravelValue1 = value1;
        TimeTravelValue2 = value2;
        TimeTravelValue3 = value3;
        RefreshLabels();
    }

    // ---- Screen ------------------------------------------------------------------------------------

    public void OpenPanel()
    {
        if (!IsMenuObject)
        {
            return;
        }

        Content.Screens.PanelMotion.Open(menuPanel);
        travelPanel?.SetActive(true);
        forwardPanel?.SetActive(false);
        AdAvailabilityChanged();
        RefreshLabels();
    }

    /// <summary>Closes the screen (and the counters' view); announces the end of time travel every time.</summary>
    public void ClosePanel()
    {
        Content.Screens.PanelMotion.Close(menuPanel);
        forwardPanel?.SetActive(false);
        EventManager.Trigger(EventKind.TIME_TRAVEL_ENDED);
    }

    /// <summary>The reset: a running count-up stops where it is, its speed-up ends and the screen closes.</summary>
    public void BuildingFinished()
    {
        StopAllCoroutines();
        fastForwarding = false;
        forwardPanel?.SetActive(false);
        Time.speed.Remove(GameSpeed.TimeSkip);

        ClosePanel();
    }

    /// <summary>While the free skip is unused the button keeps its free look; after that it follows the video's availability.</summary>
    public void AdAvailabilityChanged()
    {
        if (!FreeSkipUsed || advertisementBtn is null)
        {
            return;
        }

        bool available = Ports.IsVideoAvailable();
        advertisementBtn.interactable = available;
        SetAdButtonLook(available ? adSprite : adNotAvailableSprite, available ? WatchText : NotAvailableText);
    }

    // ---- Skips -------------------------------------------------------------------------------------

    public void Forward1500secs() => PaidSkip(TimeTravelCost1, TimeTravelValue1, "spendGemsTimewarp15");

    public void Forward7500secs() => PaidSkip(TimeTravelCost2, TimeTravelValue2, "spendGemsTimewarp45");

    public void Forward18Ksecs() => PaidSkip(TimeTravelCost3, TimeTravelValue3, "spendGemsTimewarp80");

    public void WatchAdButtonPressed()
    {
        if (FreeSkipUsed)
        {
            BoostPorts.ShowRewardedAdForTimeTravel();
            return;
        }

        StartFastForward(FreeSkipSeconds);
        Ports.SendEvent("TimeTravel_free");
        PlayerPrefs.SetInt(FreeTravelKey, 1);
        timeTravelButtonAnimator?.gameObject.SetActive(false);
        if (advertisementBtn is not null)
        {
            SetAdButtonLook(adSprite, WatchText);
            freeBadge?.SetActive(false);
            AdAvailabilityChanged();
        }

        EventManager.Trigger(EventKind.TIME_TRAVEL_FREE_STARTED);
    }

    /// <summary>The time-travel video was watched: a 400-second skip.</summary>
    public void AdWatched()
    {
        if (!IsMenuObject)
        {
            return;
        }

        StartFastForward(FreeSkipSeconds);
        Ports.SendEvent("TimeTravel_video_watched");
    }

    private void PaidSkip(int cost, float length, string analyticsEvent)
    {
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is null)
        {
            return;
        }

        GameManager game = GameManager.Instance;
        if (!Diamonds.CanAfford(game.progress.diamonds, cost))
        {
            ClosePanel();
            EventManager.Trigger(EventKind.OPEN_NOT_ENOUGH_GEMS);
            return;
        }

        game.SubtractDiamonds(Diamonds.Widen(cost));
        StartFastForward(length);
        Ports.SendEvent(analyticsEvent);
    }

    private void StartFastForward(float length)
    {
        StopAllCoroutines();
        StartCoroutine(FastForward(length));
    }

    private IEnumerator FastForward(float length)
    {
        seconds = length;
        fastForwarding = true;
        travelPanel?.SetActive(false);
        forwardPanel?.SetActive(true);
        awesomeBtn?.gameObject.SetActive(false);
        Time.speed.Set(GameSpeed.TimeSkip, FastForwardTimeScale);

        ulong before = GameManager.Instance.IsAlive() ? GameManager.Instance.softCurrency : 0UL;
        float restAlpha = backPanelImg?.color.a ?? 1f;
        if (backPanelImg is not null)
        {
            backPanelImg.color = new Color(0f, 0f, 0f, 1f);
        }

        Raise(length);
        ulong after = GameManager.Instance.IsAlive() ? GameManager.Instance.softCurrency : before;
        gained = unchecked(after - before);
        backPanelImg?.DOFade(restAlpha, CountUpSeconds).SetTarget(this);

        // The counters follow real time, one step per frame, so they take the same five seconds at any game speed.
        float t = 0f;
        int countedFrame = Time.frameCount;
        while (true)
        {
            ShowCounters(length, t);
            yield return WaitForFixedUpdate.Instance;
            if (Time.frameCount != countedFrame)
            {
                countedFrame = Time.frameCount;
                t += Time.unscaledDeltaTime;
            }

            if (t >= CountUpSeconds)
            {
                break;
            }
        }

        if (timerTxt is not null)
        {
            timerTxt.text = Localization.Get("SecondsCount", length);
        }

        if (currencyTxt is not null)
        {
            currencyTxt.text = NiceCurrencyFormat.GetValue(gained, 2);
        }

        awesomeBtn?.gameObject.SetActive(true);
        Time.speed.Remove(GameSpeed.TimeSkip);
        fastForwarding = false;
    }

    private void ShowCounters(float length, float t)
    {
        if (timerTxt is not null)
        {
            timerTxt.text = Localization.Get("SecondsCount", (long)(length * t / CountUpSeconds));
        }

        if (currencyTxt is not null)
        {
            float shown = t / CountUpSeconds * gained;
            currencyTxt.text = NiceCurrencyFormat.GetValue(shown <= 0f ? 0UL : (ulong)shown, 2);
        }
    }

    private void RefreshLabels()
    {
        SetText(timeTravelCost1Txt, TimeTravelCost1.ToString(CultureInfo.InvariantCulture));
        SetText(timeTravelCost2Txt, TimeTravelCost2.ToString(CultureInfo.InvariantCulture));
        SetText(timeTravelCost3Txt, TimeTravelCost3.ToString(CultureInfo.InvariantCulture));
        SetText(timeTravelValue1Txt, TimeTravelValue1.ToString(CultureInfo.InvariantCulture));
        SetText(timeTravelValue2Txt, TimeTravelValue2.ToString(CultureInfo.InvariantCulture));
        SetText(timeTravelValue3Txt, (TimeTravelValue3 / 1000f).ToString(CultureInfo.InvariantCulture) + "K");
    }

    private void SetAdButtonLook(string sprite, string? label)
    {
        if (advertisementBtn is null)
        {
            return;
        }

        if (advertisementBtn.targetGraphic is Image face)
        {
            face.sprite = sprite;
        }

        if (label is not null && advertisementLabel is not null)
        {
            advertisementLabel.text = label;
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

}
