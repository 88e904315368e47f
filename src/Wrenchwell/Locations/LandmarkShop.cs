using System.Globalization;
using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Services;

namespace Wrenchwell.Locations;

/// <summary>One row of the landmark shop: an ornament kind with its level, next step and buy button.</summary>
public sealed class LandmarkShopItem
{
    public string key = "";
    public Text? nameTxt;
    public Text? levelTxt;
    public Text? descriptionTxt;
    public Text? boostTxt;
    public Button? buyBtn;
    public Text? priceTxt;
    public GameObject? coinIcon;
    public GameObject? videoIcon;

    /// <summary>The picture of the group's piece (<see cref="Content.Models.ModelPictures.Ornament"/>).</summary>
    public Image? picture;

    /// <summary>
    /// Stands in for the buy button while the row waits for a workshop level (with its lock) or is complete ("MAX",
    /// without): a plain plate whose words read, where a faded button would not.
    /// </summary>
    public GameObject? lockedPlate;
    public Text? lockedTxt;

    /// <summary>The plate's lock, shown only while the row waits.</summary>
    public GameObject? lockedIcon;
}

/// <summary>
/// The landmark shop, opened by tapping the landmark or from the locations panel: the nine ornament kinds of the
/// current location with their level, the next level's price in this location's coins (or a video), the location
/// level it opens at, its description and its profit boost, and the landmark's whole bonus. Buying goes through the
/// game manager; closing announces <see cref="EventKind.CLOSE_ORNAMENT_MENU"/>, which reveals what was bought. While
/// it is open the camera looks at the landmark's beach.
/// </summary>
public sealed class LandmarkShop : Component
{
    /// <summary>How far right of the plate's middle its words stand while the lock is beside them.</summary>
    public const float LockedTextShift = 26f;

    public GameObject? panel;
    public Button? closeBtn;
    public Text? titleTxt;
    public Text? bonusTxt;

    /// <summary>The workshop's own level (the location level the locked rows wait for).</summary>
    public Text? workshopLevelTxt;
    public List<LandmarkShopItem> items = new();

    /// <summary>World points of the landmark's beach: the camera frames them while the shop is open and while the pieces appear.</summary>
    public List<Vector3> cameraFrame = new();

    /// <summary>Real seconds the camera stays on the beach after the shop closes, so the bought pieces are seen appearing.</summary>
    public const float WatchRevealSeconds = OrnamentsManager.EffectSeconds + 0.5f;

    /// <summary>The ornament whose video is playing.</summary>
    public string? pendingVideoKey;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.OPEN_ORNAMENT_MENU, OpenPanel)
            .On(EventKind.PLAYER_SOFT_CURRENCY_UPDATED, Refresh)
            .On(EventKind.UPGRADE_ORNAMENT, Refresh)
            .On(EventKind.LEVEL_UP, Refresh)
            .On(EventKind.AD_AVAILABILITY_CHANGED, Refresh)
            .On(EventKind.ORNAMENT_AD_WATCHED, OrnamentVideoWatched);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        closeBtn?.onClick.AddListener(ClosePanel);
        foreach (LandmarkShopItem item in items)
        {
            string key = item.key;
            item.buyBtn?.onClick.AddListener(() => Buy(key));
        }
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        closeBtn?.onClick.RemoveAllListeners();
        foreach (LandmarkShopItem item in items)
        {
            item.buyBtn?.onClick.RemoveAllListeners();
        }
    }

    public bool isOpen => PanelMotion.IsOpen(panel);

    public void OpenPanel()
    {
        if (isOpen)
        {
            return;
        }

        PanelMotion.Open(panel);
        Refresh();
        if (cameraFrame.Count > 0 && Camera.main?.GetComponent<Workshop.CameraHome>() is Workshop.CameraHome home)
        {
            home.LookAt(cameraFrame);
        }

        Ports.PlaySfx("panel_open");
    }

    /// <summary>Closes the shop (its one close operation) and lets the landmark reveal what was bought.</summary>
    public void ClosePanel()
    {
        if (!isOpen)
        {
            return;
        }

        PanelMotion.Close(panel);
        Camera.main?.GetComponent<Workshop.CameraHome>()?.LetGo(WatchRevealSeconds);
        EventManager.Trigger(EventKind.CLOSE_ORNAMENT_MENU);
    }

    public void Buy(string key)
    {
        GameManager game = GameManager.Instance;
        if (!game.IsAlive())
        {
            return;
        }

        OrnamentOffer offer = game.OfferOrnament(key);
        if (offer == OrnamentOffer.Available)
        {
            game.UpgradeOrnament(key);
            Ports.PlaySfx("button_click");
        }
        else if (offer == OrnamentOffer.Video && Ports.IsVideoAvailable() && AdvertisementManager.Instance.IsAlive())
        {
            pendingVideoKey = key;
            AdvertisementManager.Instance.ShowRewardedAdForOrnament();
        }
    }

    private void OrnamentVideoWatched()
    {
        if (pendingVideoKey is string key && GameManager.Instance.IsAlive())
        {
            pendingVideoKey = null;
            GameManager.Instance.UpgradeOrnamentForVideo(key);
        }
    }

    public void Refresh()
    {
        GameManager game = GameManager.Instance;
        if (!game.IsAlive() || game.progress is null || panel is null || !panel.activeSelf)
        {
            return;
        }

        LocationData location = game.currentLocationData;
        LocationParameters? row = game.LocationRow(location.locationNumber);
        if (titleTxt is not null && row is not null)
        {
            titleTxt.text = TableTexts.LandmarkName(row);
        }

        if (bonusTxt is not null)
        {
            bonusTxt.text = Localization.Get("LandmarkBonus", Percent(game.OrnamentBoost(location)));
        }

        if (workshopLevelTxt is not null)
        {
            workshopLevelTxt.text = Localization.Get("WorkshopLevel") + " " + location.locationLevel.ToString(CultureInfo.InvariantCulture);
        }

        foreach (LandmarkShopItem item in items)
        {
            RefreshItem(game, location, item);
        }
    }

    private static void RefreshItem(GameManager game, LocationData location, LandmarkShopItem item)
    {
        Ornament? ornament = game.OrnamentRow(location.locationNumber, item.key);
        int top = ornament?.levels.Count ?? 0;
        int level = Math.Min(GameManager.OrnamentLevel(location, item.key), top);
        OrnamentOffer offer = game.OfferOrnament(item.key);
        OrnamentLevelParameters? next = ornament is not null && level < top ? ornament.levels[level] : null;
        if (item.picture is not null)
        {
            item.picture.sprite = Content.Models.ModelPictures.Ornament(location.locationNumber, item.key);
        }

        SetText(item.nameTxt, TableTexts.Shown(ornament?.ornamentDisplayName ?? "", item.key));
        SetText(item.levelTxt, level.ToString(CultureInfo.InvariantCulture) + "/" + top.ToString(CultureInfo.InvariantCulture));
        // A locked row says whose level it waits for: the workshop's (the location's), not the player's.
        SetText(item.descriptionTxt, offer == OrnamentOffer.Locked
            ? Localization.Get("UnlocksAtWorkshopLevel", next!.unlocksAtLevel.ToString(CultureInfo.InvariantCulture))
            : next is null ? Localization.Get("OrnamentComplete") : TableTexts.Shown(next.description));
        SetText(item.boostTxt, next is null ? "" : Localization.Get("OrnamentBoost", Percent(next.boost)));
        item.videoIcon?.SetActive(offer == OrnamentOffer.Video);
        item.coinIcon?.SetActive(offer is OrnamentOffer.Available or OrnamentOffer.TooExpensive);
        string price = offer switch
        {
            OrnamentOffer.Maxed => Localization.Get("MAX"),
            OrnamentOffer.Locked => Localization.Get("OrnamentLocked"),
            OrnamentOffer.Video => Localization.Get("FreeButton"),
            OrnamentOffer.Unknown => "",
            _ => NiceCurrencyFormat.GetValue(next!.nextLevelPrice, 2),
        };
        SetText(item.priceTxt, price);
        bool plate = offer is OrnamentOffer.Locked or OrnamentOffer.Maxed;
        item.buyBtn?.gameObject.SetActive(!plate);
        item.lockedPlate?.SetActive(plate);
        item.lockedIcon?.SetActive(offer == OrnamentOffer.Locked);
        SetText(item.lockedTxt, offer == OrnamentOffer.Maxed ? price : Localization.Get("OrnamentLocked"));
        if (item.lockedTxt is not null)
        {
            // Beside the lock while locked; in the middle of the plate once complete.
            item.lockedTxt.rectTransform.anchoredPosition = new System.Numerics.Vector2(offer == OrnamentOffer.Maxed ? 0f : LockedTextShift, 0f);
        }

        if (item.buyBtn is not null)
        {
            item.buyBtn.interactable = offer == OrnamentOffer.Available || (offer == OrnamentOffer.Video && Ports.IsVideoAvailable());
        }
    }

    private static string Percent(float share) => MathF.Round(share * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
