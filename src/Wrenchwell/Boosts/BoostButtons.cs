using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Boosts;

/// <summary>
/// The profit boost: a rewarded video doubles the coins paid per part for 5 minutes, a second video adds 15, and
/// a further 15 is offered each time 5 minutes or less remain; the countdown runs in real time on the button.
/// Players who removed ads get the boost without a video. The doubling is a source of the run's pay factor
/// (<see cref="Economy.payFactor"/>); so is the round profit booster's, set here when its bus events arrive, so
/// both nest and each end takes away only its own doubling.
/// </summary>
public sealed class BoostButtons : Component
{
    public const float FirstBoostSeconds = 300f;
    public const float ExtensionSeconds = 900f;

    /// <summary>An extension is offered again once this much or less remains.</summary>
    public const float OfferExtensionBelowSeconds = 300f;

    public static string FirstBoostLabel => Localization.Get("BoostFirst");
    public static string ExtensionLabel => Localization.Get("BoostExtension");

    /// <summary>Factor on the coins and progress paid per part; 1 without a profit boost. Read-only: its sources are the boosts.</summary>
    public static int cashMultiplier => Economy.Current.payFactorValue;

    private static CombinedValue PayFactor => Economy.Current.payFactor;

    public Button? doubleProfit10MinsBtn;
    public Text? doubleTimerAmountTxt;
    public GameObject? doubleTimer;
    public Text? double10MinTxt;
    public string buttonClickSfx = "click";

    public bool boosted10Min;
    public int adsWatched;
    public float double10minTimer;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.PROFIT_DOUBLED_10MINS, DoubleProfit10MinsSuccess)
            .On(EventKind.PROFIT_DOUBLED_30SECS, ProfitDoubled)
            .On(EventKind.PROFIT_DOUBLED_30SECS_ENDED, ProfitDoubleStopped)
            .On(EventKind.AD_AVAILABILITY_CHANGED, AdAvailabilityChanged);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        doubleProfit10MinsBtn?.onClick.AddListener(DoubleProfit10Mins);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        doubleProfit10MinsBtn?.onClick.RemoveAllListeners();
    }

    protected override void Start()
    {
        boosted10Min = false;
        SetAmountLabel(FirstBoostLabel);
        PayFactor.Remove(Economy.ProfitBoostVideo);
        PayFactor.Remove(Economy.RoundProfitBooster);
        doubleTimer?.SetActive(false);
        AdAvailabilityChanged();
    }

    protected override void Update()
    {
        if (!boosted10Min)
        {
            return;
        }

        double10minTimer -= Time.unscaledDeltaTime;
        if (double10MinTxt is not null)
        {
            double10MinTxt.text = Utilities.FloatToTime(MathF.Max(0f, double10minTimer), "#00:00");
        }

        if (adsWatched >= 2 && double10minTimer <= OfferExtensionBelowSeconds && doubleProfit10MinsBtn is not null && !doubleProfit10MinsBtn.gameObject.activeSelf)
        {
            doubleProfit10MinsBtn.gameObject.SetActive(true);
            SetAmountLabel(ExtensionLabel);
        }

        if (double10minTimer <= 0f)
        {
            double10minTimer = 0f;
            PayFactor.Remove(Economy.ProfitBoostVideo);
            ResetButton();
            boosted10Min = false;
            if (doubleProfit10MinsBtn is not null)
            {
                doubleProfit10MinsBtn.interactable = true;
            }

            EventManager.Trigger(EventKind.PROFIT_DOUBLED_10MINS_ENDED);
        }
    }

    /// <summary>The boost button: a video, or the boost at once for players who removed ads.</summary>
    public void DoubleProfit10Mins()
    {
        if (GameManager.Instance.IsAlive() && GameManager.Instance.progress is { hasRemovedAds: true })
        {
            DoubleProfit10MinsSuccess();
        }
        else
        {
            BoostPorts.ShowRewardedAdToDoubleProfitFor10Mins();
        }

        Ports.PlaySfx(buttonClickSfx);
    }

    public void DoubleProfit10MinsSuccess()
    {
        int n = adsWatched;
        adsWatched = n + 1;
        if (n == 0)
        {
            boosted10Min = true;
            PayFactor.Set(Economy.ProfitBoostVideo, 2);
            SetAmountLabel(ExtensionLabel);

            // The time left shows for the whole boost, whether or not the next video is ready (the button may
            // wait for one; the countdown under it does not).
            doubleTimer?.SetActive(true);
            double10minTimer = FirstBoostSeconds;
        }
        else
        {
            doubleProfit10MinsBtn?.gameObject.SetActive(false);
            double10minTimer += ExtensionSeconds;
        }

        Ports.SendEvent("profitBooster_video");
    }

    /// <summary>
    /// The end of the round profit booster: its doubling ends. The boost button shows its first offer again unless a
    /// video boost still runs, which keeps its countdown and its extension offer (resetting it would hide the time
    /// left and let the next video restart the boost at five minutes).
    /// </summary>
    public void ProfitDoubleStopped()
    {
        PayFactor.Remove(Economy.RoundProfitBooster);
        if (!boosted10Min)
        {
            ResetButton();
        }
    }

    /// <summary>The round profit booster doubles the pay while it runs.</summary>
    public void ProfitDoubled() => PayFactor.Set(Economy.RoundProfitBooster, 2);

    private void ResetButton()
    {
        adsWatched = 0;
        SetAmountLabel(FirstBoostLabel);
        if (Ports.IsVideoAvailable() || HasRemovedAds)
        {
            doubleProfit10MinsBtn?.gameObject.SetActive(true);
        }

        doubleTimer?.SetActive(false);
    }

    public void AdAvailabilityChanged()
    {
        if (doubleProfit10MinsBtn is null)
        {
            return;
        }

        if (!Ports.IsVideoAvailable() && !HasRemovedAds)
        {
            doubleProfit10MinsBtn.gameObject.SetActive(false);
            doubleProfit10MinsBtn.interactable = false;
            return;
        }

        doubleProfit10MinsBtn.interactable = true;
        if (adsWatched <= 1)
        {
            doubleProfit10MinsBtn.gameObject.SetActive(true);
        }
    }

    private static bool HasRemovedAds => GameManager.Instance.IsAlive() && GameManager.Instance.progress is { hasRemovedAds: true };

    private void SetAmountLabel(string text)
    {
        if (doubleTimerAmountTxt is not null)
        {
            doubleTimerAmountTxt.text = text;
        }
    }
}
