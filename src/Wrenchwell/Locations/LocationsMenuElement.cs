using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Locations;

/// <summary>
/// One location's button in the locations panel: its picture, name and whether it may be entered, with the reason
/// while it is locked. A press unlocks the location the first time (with its starting coins) and switches to it.
/// </summary>
public sealed class LocationsMenuElement : Component
{
    /// <summary>Preference the designers may set to the newest location; a press on it stops the plus marker.</summary>
    public const string LatestUnlockedLocationKey = "LatestUnlockedLocation";

    private static readonly string[] WorldUnlockedEvents = ["ABTestWorldUnlockedA", "ABTestWorldUnlockedB", "ABTestWorldUnlockedC", "ABTestWorldUnlockedD", "ABTestWorldUnlockedE"];

    public Button? button;
    public int number;
    public Image? locationImg;
    public string normalSprite = "";
    public string disabledSprite = "";
    public Color normalColor = Color.white;
    public Color disabledColor = new(0.55f, 0.55f, 0.6f, 1f);
    public Text? nameTxt;

    /// <summary>The landmark's name over the location's picture.</summary>
    public Text? landmarkTxt;

    /// <summary>"Here", "Open" or what it takes to open the location.</summary>
    public Text? stateTxt;

    /// <summary>The state line's colour on an open tile, and on a locked one (whose face is greyed, so it takes a darker ink).</summary>
    public Color stateColor = Color.black;

    public Color lockedStateColor = Color.black;

    /// <summary>The lock drawn over a locked location's picture.</summary>
    public GameObject? lockIcon;

    public LocationsMenu? menu;
    public LocationParameters? lp;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.LEVEL_UP, UpdateButtonStatus);

    protected override void OnEnable()
    {
        if (lp is null && GameManager.Instance.IsAlive())
        {
            lp = GameManager.Instance.LocationRow(number);
        }

        _bus.Subscribe();

        button?.onClick.AddListener(ButtonPressed);
        UpdateButtonStatus();
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        button?.onClick.RemoveAllListeners();
    }

    protected override void Start() => UpdateButtonStatus();

    public void UpdateButtonStatus()
    {
        GameManager game = GameManager.Instance;
        if (!game.IsAlive() || game.progress is null || lp is null)
        {
            return;
        }

        bool locked = LocationRules.IsLocked(game, lp);
        if (locationImg is not null)
        {
            locationImg.sprite = locked ? disabledSprite : normalSprite;
            locationImg.color = locked ? disabledColor : normalColor;
        }

        if (button is not null)
        {
            button.interactable = !locked;
        }

        lockIcon?.SetActive(locked);
        if (nameTxt is not null)
        {
            nameTxt.text = TableTexts.PlaceName(lp);
        }

        if (landmarkTxt is not null)
        {
            landmarkTxt.text = TableTexts.LandmarkName(lp);
        }

        if (stateTxt is not null)
        {
            stateTxt.color = locked ? lockedStateColor : stateColor;
            stateTxt.text = locked ? LocationRules.LockReason(game, lp)
                : number == game.currentLocationNumber ? Localization.Get("YouAreHere")
                : Localization.Get(game.LocationRecord(number) is null ? "TapToUnlock" : "TapToTravel");
        }
    }

    public void ButtonPressed()
    {
        GameManager game = GameManager.Instance;
        if (!game.IsAlive() || lp is null)
        {
            return;
        }

        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool unlocked = game.LocationRecord(number) is not null;
        if (unlocked)
        {
            Debug.Log("ButtonPressed " + n);
            Ports.SendEvent("switch_location " + n);
            if (PlayerPrefs.GetInt(LatestUnlockedLocationKey, 0) == lp.number)
            {
                menu?.StopPlusAnimation();
            }
        }
        else if (number >= 1 && number <= WorldUnlockedEvents.Length)
        {
            Ports.SendEvent(WorldUnlockedEvents[number - 1]);
        }

        Ports.SendEvent("unlock_location " + n);
        if (!unlocked)
        {
            game.UnlockLocationWithGift(number);
        }

        game.SwitchLocation(number);
    }
}
