using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Services;

/// <summary>
/// The rating prompt: five seconds after a workers upgrade reaches level 5, 10 or 15 at the current location it
/// asks whether the player enjoys the game, at most once per 30 seconds; a yes leads to the rating panel, whose
/// yes opens the store page. Once the player rated or chose never ("RatedBefore" = 1) it never asks again.
/// </summary>
public sealed class Rate : Component
{
    public const string RatedBeforeKey = "RatedBefore";
    public const float AskDelay = 5f;
    public const float AskInterval = 30f;

    public static readonly int[] AskLevels = [5, 10, 15];

    /// <summary>Kept from the phone version; nothing reads it.</summary>
    public int iOSaskRatingMin = 5;

    public GameObject? askPanel;
    public Button? askYesBtn;
    public Button? askNoBtn;
    public GameObject? ratePanel;
    public Button? rateLaterBtn;
    public Button? rateNeverBtn;
    public Button? rateYesBtn;
    public Animator? starsAnimator;

    public string openSound = "open";
    public string clickSound = "click";
    public string starsSound = "stars";

    public bool canOpenPanel = true;

    /// <summary>Kept from the phone version; nothing reads it.</summary>
    public float currentTimer;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.UPGRADE_WORKERS, RateUs);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        askYesBtn?.onClick.AddListener(AskYes);
        askNoBtn?.onClick.AddListener(AskNo);
        rateLaterBtn?.onClick.AddListener(RateLater);
        rateNeverBtn?.onClick.AddListener(RateNever);
        rateYesBtn?.onClick.AddListener(RateYes);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();
        foreach (Button? b in new[] { askYesBtn, askNoBtn, rateLaterBtn, rateNeverBtn, rateYesBtn })
        {
            b?.onClick.RemoveAllListeners();
        }
    }

    protected override void Start()
    {
        // Without a store page the rating panel's yes would lead nowhere.
        rateYesBtn?.gameObject.SetActive(ServiceSettings.storePage.Length > 0);
    }

    public void RateUs()
    {
        if (PlayerPrefs.GetInt(RatedBeforeKey, 0) == 0)
        {
            Invoke(nameof(OpenRate), AskDelay);
        }
    }

    public void OpenRate()
    {
        if (!canOpenPanel || !GameManager.Instance.IsAlive() || PlayerPrefs.GetInt(RatedBeforeKey, 0) != 0)
        {
            return;
        }

        if (Array.IndexOf(AskLevels, GameManager.Instance.currentLocationData.workersLevel) < 0)
        {
            return;
        }

        SelfOpeningPanels.Request(askPanel, () =>
        {
            if (PlayerPrefs.GetInt(RatedBeforeKey, 0) == 0)
            {
                PanelMotion.Open(askPanel);
            }
        });
        canOpenPanel = false;
        Invoke(nameof(AllowOpenPanel), AskInterval);
    }

    public void AllowOpenPanel() => canOpenPanel = true;

    public void AskYes()
    {
        Ports.PlaySfx(clickSound);
        Hide(askPanel);
        PanelMotion.Open(ratePanel);
        starsAnimator?.SetTrigger("Start");
        Ports.PlaySfx(starsSound);
        Ports.PlaySfx(openSound);
        Ports.SendEvent("AskRatePressed_YES");
    }

    public void AskNo()
    {
        Ports.PlaySfx(clickSound);
        Hide(askPanel);
        Ports.SendEvent("AskRatePressed_NO");
    }

    public void RateLater()
    {
        Ports.PlaySfx(clickSound);
        Hide(ratePanel);
        Ports.SendEvent("RateLaterPressed");
    }

    public void RateNever()
    {
        Ports.PlaySfx(clickSound);
        StoreRated();
        Hide(ratePanel);
        Ports.SendEvent("RateNeverPressed");
    }

    public void RateYes()
    {
        Ports.PlaySfx(clickSound);
        StoreRated();
        if (ServiceSettings.IsWebAddress(ServiceSettings.storePage))
        {
            Application.OpenURL(ServiceSettings.storePage);
        }

        Hide(ratePanel);
        Ports.SendEvent("RateYesPressed");
    }

    /// <summary>Closes whichever rating panel is showing, as "no" or "later" would (the back key).</summary>
    public void ClosePanel()
    {
        if (ratePanel is not null && ratePanel.activeSelf)
        {
            RateLater();
        }
        else if (askPanel is not null && askPanel.activeSelf)
        {
            AskNo();
        }
    }

    private static void StoreRated()
    {
        PlayerPrefs.SetInt(RatedBeforeKey, 1);
        PlayerPrefs.Save();
    }

    private static void Hide(GameObject? panel)
    {
        if (panel is not null && panel.activeSelf)
        {
            PanelMotion.Close(panel);
        }
    }
}
