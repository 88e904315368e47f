using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Shop;

/// <summary>
/// The remove-ads offer. At the start of a returning player's session it opens after a few seconds (before the
/// welcome-back screen, which it asks for again when first closed); once bought, advertisements are gone for
/// good, 600 diamonds are granted and the offer's button leaves the game screen.
/// </summary>
public sealed class RemoveAds : Component
{
    public const float OpenDelaySeconds = 4f;
    public const ulong PurchaseDiamonds = 600;

    public GameObject? panel;
    public Button? closeBtn;
    public GameObject? successfulPurchasePanel;

    /// <summary>Closes <see cref="successfulPurchasePanel"/>.</summary>
    public Button? successCloseBtn;

    /// <summary>The remove-ads button on the game screen.</summary>
    public GameObject? removeAdsSceneBtn;

    public ButtonWiggleAnimation? buttonWiggle;
    public bool firstOpen = true;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.OPEN_REMOVE_ADS, OpenPanel);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        closeBtn?.onClick.AddListener(ClosePanel);
        successCloseBtn?.onClick.AddListener(CloseSuccessPanel);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        closeBtn?.onClick.RemoveAllListeners();
        successCloseBtn?.onClick.RemoveAllListeners();
    }

    protected override void Start()
    {
        // A language switch rebuilds the scene in the middle of a session: no session-start offer, no welcome back.
        bool midSession = Services.SettingsMenu.TakeLanguageRebuild();
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is not PlayerData progress)
        {
            return;
        }

        firstOpen &= !midSession;

        GameManager game = GameManager.Instance;
        // No coins and no prestige, or a new game holding only its starter coins (started again before the first
        // hire): nothing is offered yet.
        bool fresh = game.softCurrency == 0 && (progress.locationProgressList.Count == 0 || progress.locationProgressList[0].prestigesCount == 0);
        if (fresh || StarterGift.IsFreshGame(game))
        {
            return;
        }

        if (!progress.hasRemovedAds)
        {
            if (!midSession)
            {
                Invoke(nameof(RequestPanel), OpenDelaySeconds);
            }
        }
        else
        {
            removeAdsSceneBtn?.SetActive(false);
            if (!midSession)
            {
                EventManager.Instance.TriggerEvent(EventKind.OPEN_OFFLINE_EARNINGS);
            }
        }
    }

    /// <summary>The offer of a session's start: it opens by itself when its turn comes (<see cref="SelfOpeningPanels"/>).</summary>
    public void RequestPanel() => SelfOpeningPanels.Request(panel, OpenPanel);

    public void OpenPanel()
    {
        if (GameManager.Instance.IsAlive() && GameManager.Instance.progress is { hasRemovedAds: true })
        {
            return; // nothing left to sell
        }

        PanelMotion.Open(panel);
        buttonWiggle?.StartAnimation();
    }

    public void ClosePanel()
    {
        PanelMotion.Close(panel);
        buttonWiggle?.StopAnimation();
        if (firstOpen)
        {
            firstOpen = false;
            EventManager.Trigger(EventKind.OPEN_OFFLINE_EARNINGS);
        }
    }

    /// <summary>Advertisements removed for good, 600 diamonds, the success panel; the offer closes a moment later.</summary>
    public void OnSuccessfulPurchase()
    {
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is null)
        {
            return;
        }

        Invoke(nameof(ClosePanel), 0.25f);
        GameManager.Instance.progress.hasRemovedAds = true;
        GameManager.Instance.AddDiamonds(PurchaseDiamonds);
        PanelMotion.Open(successfulPurchasePanel);
        removeAdsSceneBtn?.SetActive(false);
    }

    public void CloseSuccessPanel() => PanelMotion.Close(successfulPurchasePanel);
}
