/*
 * Runs the diamond shop screen, from its buttons and labels to the countdown towards the next free
 * diamonds. Awake lists the bus handlers, OnEnable connects them along with the button clicks,
 * OnDisable drops both, and Start writes the labels from the tunable fields. OpenPanel looks up
 * the boosters, then starts the countdown or enables the free button, depending on the date saved
 * in the player's progress. Boost and drop clicks pass through SellBoost and SellDrop, which close
 * the panel, pay through Diamonds.TrySpend and deliver only if that succeeds. Video rewards and
 * balance changes arrive as bus events, apart from the clicks that led to them.
 */
using System.Collections;
using System.Globalization;
using Wrenchwell.Boosts;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Shop;

/// <summary>
/// The gem shop: free diamonds every 12 hours, diamonds for a rewarded video (always a video, even for players
/// who removed ads), and diamonds spent on timed boosts and part drops. Every diamond action closes the shop
/// first; one the balance cannot pay opens the not-enough-diamonds panel instead and spends nothing. Diamonds
/// bought in the store arrive through <see cref="OnGemsPurchased"/>.
/// </summary>
public sealed class GemShop : Component
{
    /// <summary>Preference: 0 until the free diamonds were taken once (the shop button draws attention meanwhile).</summary>
    public const string FreeGemsKey = "freegems";

    /// <summary>
    /// In hours. SecondsUntilFreeGems reads it afresh on each call, so a new value reaches a
    /// running countdown at its next tick.
    /// </summary>
    public int FreeGemsTimer = 12;
    public int FreeGemsAmount = 5;
    public int AdGemsAmount = 5;
    /// <summary>
    /// Costs are in diamonds and the matching values in seconds of boost: 15 diamonds buy 600
    /// seconds. The speed fields below follow the same pattern.
    /// </summary>
    public int ProfitCost1 = 15;
    public int ProfitCost2 = 45;
    public int ProfitCost3 = 80;
    public int ProfitValue1 = 600;
    public int ProfitValue2 = 1800;
    public int ProfitValue3 = 3600;
    public int SpeedCost1 = 15;
    public int SpeedCost2 = 45;
    public int SpeedCost3 = 80;
    public int SpeedValue1 = 600;
    public int SpeedValue2 = 1800;
    public int SpeedValue3 = 3600;
    public int BrickDropCost1 = 15;
    public int BrickDropCost2 = 45;
    public int BrickDropCost3 = 80;
    /// <summary>
    /// These counts are used here only for the labels. What a sale drops is chosen by the event
    /// kind in SellDrop's callers, so a new count needs a matching event as well.
    /// </summary>
    public int BrickDropValue1 = 40;
    public int BrickDropValue2 = 100;
    public int BrickDropValue3 = 250;

    public GameObject? menuPanel;
    public Button? closeBtn;

    /// <summary>Free diamonds; <see cref="freeBadge"/> draws attention to it until they were taken once.</summary>
    public Button? free12HourBtn;

    public GameObject? freeBadge;

    /// <summary>Diamonds for a video; carries a <see cref="ButtonWiggleAnimation"/>.</summary>
    public Button? advertisementBtn;

    public GameObject? timerPanel;
    public Text? timerTxt;
    public GameObject? successfullyPurchasePanel;
    public Text? purchasedGemsText;
    public Button? getPurchasedGemsBtn;

    /// <summary>The attention badge on the bottom panel's shop button.</summary>
    public Animator? storeButtonAnimator;

    public string adSprite = "gems_ad";
    public string adNotAvailableSprite = "gems_ad_off";
    public Text? gemsText;

    public Button? profit10MinBtn;
    public Button? profit30MinBtn;
    public Button? profit1HourBtn;
    public Button? speed10MinBtn;
    public Button? speed30MinBtn;
    public Button? speed1HourBtn;
    public Button? stonesDrop40;
    public Button? stonesDrop100;
    public Button? stonesDrop250;

    /// <summary>The rows selling profit and speed boosts; hidden while no such booster is in the scene.</summary>
    public GameObject? profitRows;

    public GameObject? speedRows;

    /// <summary>Round boosters to sell time on; taken from <see cref="TimedBoosters"/> when not set.</summary>
    public ITimedBooster? profitBooster;

    public ITimedBooster? speedBooster;

    public RectTransform? scrollContent;
    public Animator? gemAnimator;
    public Text? freeGemsText;
    public Text? freeGemsOnTimerText;
    public Text? adsGemsText;

    /// <summary>
    /// In each of these arrays, index 0 to 2 stands for the cheapest to the dearest offer by the
    /// default prices, the order in which RefreshLabels passes its values. Empty slots are skipped.
    /// </summary>
    public Text?[] profitPriceTxts = new Text?[3];
    public Text?[] profitValueTxts = new Text?[3];
    public Text?[] speedPriceTxts = new Text?[3];
    public Text?[] speedValueTxts = new Text?[3];
    public Text?[] brickPriceTxts = new Text?[3];
    public Text?[] brickValueTxts = new Text?[3];

    /// <summary>Seconds until the next free diamonds (0 when available), as last shown.</summary>
    public double freeGemsSecondsLeft { get; private set; }

    /// <summary>
    /// Built anew on each read, so it holds the buttons assigned at that moment, nulls included.
    /// OnDisable clears listeners through this list; a button wired in OnEnable but left out here
    /// would gain a second listener when the component is enabled again, and one click would then
    /// act twice.
    /// </summary>
    private Button?[] AllButtons => [closeBtn, free12HourBtn, advertisementBtn, getPurchasedGemsBtn, profit10MinBtn, profit30MinBtn, profit1HourBtn, speed10MinBtn, speed30MinBtn, speed1HourBtn, stonesDrop40, stonesDrop100, stonesDrop250];

    /// <summary>Hours, minutes and seconds joined by ":" without leading zeros, e.g. "11:5:9".</summary>
    public static string FormatCountdown(double seconds)
    {
        // Negative input becomes 0 and fractions are cut off, not rounded: 3599.6 seconds gives
        // 0:59:59, and 43200 gives 12:0:0.
        long whole = (long)Math.Max(0d, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 3600}:{whole / 60 % 60}:{whole % 60}");
    }

    private readonly BusSubscriptions _bus = new();

    /// <summary>
    /// Only lists the handlers. OnEnable and OnDisable switch the whole list on and off, so a new
    /// bus event needs just one more entry here.
    /// </summary>
    protected override void Awake() =>
        _bus
            .On(EventKind.OPEN_GEM_SHOP_MENU, OpenPanel)
            .On(EventKind.DIAMONDS_AD_WATCHED, AdWatched)
            .On(EventKind.AD_AVAILABILITY_CHANGED, AdAvailabilityChanged)
            .On(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED, UpdateDiamonds);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        closeBtn?.onClick.AddListener(ClosePanel);
        free12HourBtn?.onClick.AddListener(GetFreeDiamondsButtonPresed);
        advertisementBtn?.onClick.AddListener(GetDiamondsForAd);
        getPurchasedGemsBtn?.onClick.AddListener(GetPurchasedGems);
        profit10MinBtn?.onClick.AddListener(Profit10Min);
        profit30MinBtn?.onClick.AddListener(Profit30Min);
        profit1HourBtn?.onClick.AddListener(Profit1Hour);
        speed10MinBtn?.onClick.AddListener(Speed10Min);
        speed30MinBtn?.onClick.AddListener(Speed30Min);
        speed1HourBtn?.onClick.AddListener(Speed1Hour);
        stonesDrop40?.onClick.AddListener(StonesDrop40);
        stonesDrop100?.onClick.AddListener(StonesDrop100);
        stonesDrop250?.onClick.AddListener(StonesDrop250);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        // Clears the buttons completely, including listeners that other code may have added to
        // them.
        foreach (Button? b in AllButtons)
        {
            b?.onClick.RemoveAllListeners();
        }
    }

    protected override void Start()
    {
        // The flag is written by GetFreeDiamondsButtonPresed, so merely opening the shop does not
        // end the reminder: it returns at the next Start until the free diamonds have been taken.
        if (PlayerPrefs.GetInt(FreeGemsKey, 0) == 0)
        {
            if (storeButtonAnimator is not null)
            {
                storeButtonAnimator.gameObject.SetActive(true);
                storeButtonAnimator.SetTrigger("Start");
            }

            freeBadge?.SetActive(true);
            free12HourBtn?.GetComponentInChildren<Animator>(true)?.SetTrigger("Start");
        }
        else
        {
            storeButtonAnimator?.gameObject.SetActive(false);
            freeBadge?.SetActive(false);
        }

        // Passing the fields through their own setters leaves the amounts unchanged but writes the
        // "+5" style labels, which RefreshLabels does not cover.
        SetupFreeGemsAmount(FreeGemsAmount);
        SetupAdGemsAmount(AdGemsAmount);
        RefreshLabels();
    }

    // ---- Screen ------------------------------------------------------------------------------------

    public void OpenPanel()
    {
        PanelMotion.Open(menuPanel);
        scrollContent?.DOAnchorPosY(0f, 0.5f).SetUpdate(true);
        // Ends a countdown left from an earlier opening before a new one may start below; without
        // this, each opening would add another loop writing to the same timer text.
        StopAllCoroutines();
        storeButtonAnimator?.gameObject.SetActive(false);
        // A booster already set is kept. While none is known, the lookup is repeated at each
        // opening, so one registered later still gets its row.
        profitBooster ??= TimedBoosters.profitBooster;
        speedBooster ??= TimedBoosters.speedBooster;
        profitRows?.SetActive(profitBooster is not null);
        speedRows?.SetActive(speedBooster is not null);

        double left = SecondsUntilFreeGems();
        if (left > 0d)
        {
            StartCoroutine(Countdown());
        }
        else
        {
            ShowFreeGemsAvailable();
        }

        advertisementBtn?.GetComponent<ButtonWiggleAnimation>()?.StartAnimation();
        // The balance and the video state are read again here, so the panel opens with current
        // values whatever events came before.
        UpdateDiamonds();
        AdAvailabilityChanged();
    }

    public void ClosePanel()
    {
        // The countdown serves only the open panel. Stopping it loses nothing, since the next
        // opening works out the remaining time from the saved date.
        StopAllCoroutines();
        advertisementBtn?.GetComponent<ButtonWiggleAnimation>()?.StopAnimation();
        PanelMotion.Close(menuPanel);
    }

    public void GetFreeDiamondsButtonPresed()
    {
        // The waiting time is checked again here instead of relying on the button being disabled,
        // so a call from elsewhere cannot grant the diamonds early.
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is null || SecondsUntilFreeGems() > 0d)
        {
            return;
        }

        GameManager.Instance.AddDiamonds(Diamonds.Widen(FreeGemsAmount));
        gemAnimator?.SetTrigger("GemsFly");
        // Must be saved before the countdown starts: Countdown computes from this date, and with
        // the old one it would find no time left and enable the button again at once.
        GameManager.Instance.progress.lastFreeDiamondDate = GameClock.Now();
        PlayerPrefs.SetInt(FreeGemsKey, 1);
        freeBadge?.SetActive(false);
        StopAllCoroutines();
        StartCoroutine(Countdown());
    }

    /// <summary>
    /// Only asks for the video. The diamonds are granted in AdWatched, when the bus reports
    /// DIAMONDS_AD_WATCHED.
    /// </summary>
    public void GetDiamondsForAd() => BoostPorts.ShowRewardedAdToGetDiamonds();

    public void AdWatched()
    {
        if (GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null)
        {
            GameManager.Instance.AddDiamonds(Diamonds.Widen(AdGemsAmount));
        }

        gemAnimator?.SetTrigger("GemsFly");
        Ports.SendEvent("GetDiamond_video_Watched");
    }

    public void AdAvailabilityChanged()
    {
        if (advertisementBtn is null)
        {
            return;
        }

        // Sets both the button's usability and its picture, so the two agree. The picture changes
        // only if the button's target graphic is an Image.
        bool available = Ports.IsVideoAvailable();
        advertisementBtn.interactable = available;
        if (advertisementBtn.targetGraphic is Image face)
        {
            face.sprite = available ? adSprite : adNotAvailableSprite;
        }
    }

    public void UpdateDiamonds()
    {
        if (gemsText is not null && GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null)
        {
            gemsText.text = GameManager.Instance.progress.diamonds.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GetPurchasedGems() => PanelMotion.Close(successfullyPurchasePanel);

    /// <summary>Diamonds bought in the store: granted, shown on the success panel, and the buyer remembered.</summary>
    public void OnGemsPurchased(int gemsCount)
    {
        // Formatted once for the log, the panel and the event name. The count is part of that
        // name, so 550 diamonds are reported as "Dismonds_Bought550".
        string count = gemsCount.ToString(CultureInfo.InvariantCulture);
        Debug.Log(count + " purchased!");
        PanelMotion.Open(successfullyPurchasePanel);
        if (purchasedGemsText is not null)
        {
            purchasedGemsText.text = count;
        }

        if (GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null)
        {
            GameManager.Instance.AddDiamonds(Diamonds.Widen(gemsCount));
            Ports.SendEvent("Dismonds_Bought" + count);
            GameManager.Instance.progress.hasPurchasedGems = true;
        }
    }

    // ---- Diamond actions ---------------------------------------------------------------------------

    public void Profit10Min() => SellBoost(profitBooster, ProfitCost1, ProfitValue1);

    public void Profit30Min() => SellBoost(profitBooster, ProfitCost2, ProfitValue2);

    public void Profit1Hour() => SellBoost(profitBooster, ProfitCost3, ProfitValue3);

    public void Speed10Min() => SellBoost(speedBooster, SpeedCost1, SpeedValue1);

    public void Speed30Min() => SellBoost(speedBooster, SpeedCost2, SpeedValue2);

    public void Speed1Hour() => SellBoost(speedBooster, SpeedCost3, SpeedValue3);

    public void StonesDrop40() => SellDrop(BrickDropCost1, EventKind.DROP_PARTS_40);

    public void StonesDrop100() => SellDrop(BrickDropCost2, EventKind.DROP_PARTS_100);

    public void StonesDrop250() => SellDrop(BrickDropCost3, EventKind.DROP_PARTS_250);

    // ---- Setters -----------------------------------------------------------------------------------

    public void SetupFreeGemsTimer(int hours) => FreeGemsTimer = hours;

    public void SetupFreeGemsAmount(int newAmount)
    {
        FreeGemsAmount = newAmount;
        SetText(freeGemsText, "+" + newAmount.ToString(CultureInfo.InvariantCulture));
        SetText(freeGemsOnTimerText, "+" + newAmount.ToString(CultureInfo.InvariantCulture));
    }

    public void SetupAdGemsAmount(int newAmount)
    {
        AdGemsAmount = newAmount;
        SetText(adsGemsText, "+" + newAmount.ToString(CultureInfo.InvariantCulture));
    }

    public void SetupBrickDropPrices(int a, int b, int c)
    {
        (BrickDropCost1, BrickDropCost2, BrickDropCost3) = (a, b, c);
        RefreshLabels();
    }

    public void SetupBrickDropValues(int a, int b, int c)
    {
        (BrickDropValue1, BrickDropValue2, BrickDropValue3) = (a, b, c);
        RefreshLabels();
    }

    /// <summary>
    /// Prices reach Diamonds.TrySpend as given: 0 is affordable with any balance, while a negative
    /// price widens to a huge unsigned amount, -1 becoming 18446744073709551615.
    /// </summary>
    public void SetupProfitPrices(int a, int b, int c)
    {
        (ProfitCost1, ProfitCost2, ProfitCost3) = (a, b, c);
        RefreshLabels();
    }

    /// <summary>
    /// In seconds. The labels show the first two as whole minutes and the third as whole hours, so
    /// use multiples of 60, 60 and 3600 to keep label and boost equal.
    /// </summary>
    public void SetupProfitValues(int a, int b, int c)
    {
        (ProfitValue1, ProfitValue2, ProfitValue3) = (a, b, c);
        RefreshLabels();
    }

    public void SetupSpeedPrices(int a, int b, int c)
    {
        (SpeedCost1, SpeedCost2, SpeedCost3) = (a, b, c);
        RefreshLabels();
    }

    public void SetupSpeedValues(int a, int b, int c)
    {
        (SpeedValue1, SpeedValue2, SpeedValue3) = (a, b, c);
        RefreshLabels();
    }

    // ---- Helpers -----------------------------------------------------------------------------------

    /// <summary>Seconds until the free diamonds come again: from the saved date on the local clock, so a clock set back waits longer.</summary>
    public double SecondsUntilFreeGems()
    {
        // Without progress there is no saved date, and the answer is 0. The panel then shows the
        // diamonds as available, but the click handler checks progress itself and grants nothing.
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is null)
        {
            return 0d;
        }

        TimeSpan elapsed = GameClock.Now() - GameManager.Instance.progress.lastFreeDiamondDate;
        // With a 12 hour timer and 3 hours elapsed this gives 43200 - 10800 = 32400 seconds, shown
        // as 9:0:0. With the clock set back an hour before the saved date, elapsed is -1 hour and
        // the wait becomes 46800.
        return elapsed.TotalHours >= FreeGemsTimer ? 0d : (FreeGemsTimer * 3600d) - elapsed.TotalSeconds;
    }

    /// <summary>Once a real second, the time left from the saved date; ends by making the free diamonds available.</summary>
    private IEnumerator Countdown()
    {
        timerPanel?.SetActive(true);
        if (free12HourBtn is not null)
        {
            free12HourBtn.interactable = false;
        }

        while (true)
        {
            // Computed from the clock on each pass rather than counted down, so late ticks do not
            // add up to an error.
            freeGemsSecondsLeft = SecondsUntilFreeGems();
            if (freeGemsSecondsLeft <= 0d)
            {
                ShowFreeGemsAvailable();
                yield break;
            }

            SetText(timerTxt, FormatCountdown(freeGemsSecondsLeft));
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>
    /// Reached from OpenPanel when no wait is left, and from Countdown when the wait runs out; it
    /// undoes the timer panel and disabled button that Countdown set up.
    /// </summary>
    private void ShowFreeGemsAvailable()
    {
        freeGemsSecondsLeft = 0d;
        timerPanel?.SetActive(false);
        if (free12HourBtn is not null)
        {
            free12HourBtn.interactable = true;
        }
    }

    private void SellBoost(ITimedBooster? booster, int cost, int seconds)
    {
        if (booster is null)
        {
            return;
        }

        // Closed before paying, so that the not-enough-diamonds panel, which TrySpend may open,
        // does not appear over an open shop.
        ClosePanel();
        if (Diamonds.TrySpend(cost))
        {
            booster.StartWithSeconds(seconds);
        }
    }

    private void SellDrop(int cost, EventKind drop)
    {
        ClosePanel();
        // The payment is tried first, and a refused one ends the condition, so no drop event is
        // sent for it.
        if (Diamonds.TrySpend(cost) && EventManager.Instance.IsAlive())
        {
            EventManager.Instance.TriggerEvent(drop);
        }
    }

    private void RefreshLabels()
    {
        Prices(brickPriceTxts, BrickDropCost1, BrickDropCost2, BrickDropCost3);
        Counts(brickValueTxts, "PartsCount", BrickDropValue1, BrickDropValue2, BrickDropValue3);
        Prices(profitPriceTxts, ProfitCost1, ProfitCost2, ProfitCost3);
        Prices(speedPriceTxts, SpeedCost1, SpeedCost2, SpeedCost3);
        Lengths(profitValueTxts, ProfitValue1, ProfitValue2, ProfitValue3);
        Lengths(speedValueTxts, SpeedValue1, SpeedValue2, SpeedValue3);

        static void Prices(Text?[] labels, int a, int b, int c)
        {
            int[] values = [a, b, c];
            // The double bound lets a label array be shorter or longer than three: missing labels
            // are skipped and extra ones left untouched.
            for (int i = 0; i < labels.Length && i < 3; i++)
            {
                SetText(labels[i], values[i].ToString(CultureInfo.InvariantCulture));
            }
        }

        // What a drop's number counts: "40 parts", not a bare "40" beside a price.
        static void Counts(Text?[] labels, string key, int a, int b, int c)
        {
            int[] values = [a, b, c];
            for (int i = 0; i < labels.Length && i < 3; i++)
            {
                SetText(labels[i], Localization.Get(key, values[i]));
            }
        }

        static void Lengths(Text?[] labels, int a, int b, int c)
        {
            // Integer division drops the remainder: the defaults 600, 1800 and 3600 give 10
            // minutes, 30 minutes and 1 hour, while 5400 in the third place would also read as 1
            // hour.
            string[] texts = [Localization.Get("MinutesCount", a / 60), Localization.Get("MinutesCount", b / 60), Localization.Get("HoursCount", c / 3600)];
            for (int i = 0; i < labels.Length && i < 3; i++)
            {
                SetText(labels[i], texts[i]);
            }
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
