using System.Globalization;
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Locations;

/// <summary>
/// The announcement of a finished landmark: marks it in the progress record (the analytics event once), hides the
/// game screen behind a "what's next" button, shows the next location's picture and landmark name, and flies the
/// picture into the map button when the player taps on.
/// </summary>
public sealed class NewLocation : Component
{
    public const float FlightSeconds = 1f;

    public Button? newLocationPanel;
    public Image? locationPreview;
    public Text? monumentName;
    public RectTransform? locationButton;
    public Button? backgroundButton;
    public string openPanelSfx = "panel_open";
    public List<GameObject> hideableObjects = new();
    /// <summary>
    /// Set when the analytics event is sent and not reset in this class, so a repeated
    /// BUILDING_FINISHED does not send it again.
    /// </summary>
    public bool sendAnalyticsEventFlag;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.BUILDING_FINISHED, BuildingFinished);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        newLocationPanel?.onClick.AddListener(HidePanel);
        backgroundButton?.onClick.AddListener(ShowNewLocation);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        // Pairs with the adds in OnEnable; without it, each disable and enable would make one
        // press run its handler once more.
        newLocationPanel?.onClick.RemoveAllListeners();
        backgroundButton?.onClick.RemoveAllListeners();
    }

    public void BuildingFinished()
    {
        GameManager game = GameManager.Instance;
        if (!game.IsAlive())
        {
            return;
        }

        // Must be tested before MarkBuildingFinished below, which records the finish this
        // condition looks for.
        if (!game.currentLocationData.isBuildingFinished && !sendAnalyticsEventFlag)
        {
            sendAnalyticsEventFlag = true;
            // The world number is one less than the scene's build index: index 3 sends
            // "BuildingFinished_World2".
            int world = SceneManager.GetActiveScene().buildIndex - 1;
            Ports.SendEvent("BuildingFinished_World" + world.ToString(CultureInfo.InvariantCulture));
        }

        game.MarkBuildingFinished();
        backgroundButton?.gameObject.SetActive(true);
        foreach (GameObject o in hideableObjects)
        {
            o.SetActive(false);
        }

        UpgradeButtons? buttons = FindObjectOfType<UpgradeButtons>();
        buttons?.CheckNewLocationAvailability();
    }

    public void ShowNewLocation()
    {
        backgroundButton?.gameObject.SetActive(false);
        GameManager game = GameManager.Instance;
        LocationParameters? next = game.IsAlive() ? game.LocationRow(game.currentLocationNumber + 1) : null;
        if (next is null)
        {
            HidePanel();
            return;
        }

        newLocationPanel?.gameObject.SetActive(true);
        if (locationPreview is not null)
        {
            locationPreview.gameObject.SetActive(true);
            locationPreview.rectTransform.localScale = Vector3.One;
            locationPreview.sprite = next.preview;
        }

        if (monumentName is not null)
        {
            monumentName.text = TableTexts.LandmarkName(next);
        }
    }

    /// <summary>Closes the announcement (its one close operation).</summary>
    public void HidePanel()
    {
        newLocationPanel?.gameObject.SetActive(false);
        if (locationPreview is not null && locationButton is not null)
        {
            // The picture sits beside the panel, not in it, so it stays on screen while it flies.
            RectTransform picture = locationPreview.rectTransform;
            Tweens.Sequence()
                .Append(picture.DOMove(locationButton.position, FlightSeconds))
                .Join(picture.DOScale(0.1f, FlightSeconds))
                .AppendCallback(() => picture.gameObject.SetActive(false))
                .SetTarget(picture);
        }

        foreach (GameObject o in hideableObjects)
        {
            o.SetActive(true);
        }

        FindObjectOfType<UpgradeButtons>()?.CheckNewLocationAvailability();
        Ports.PlaySfx(openPanelSfx);
        EventManager.Trigger(EventKind.HIDE_NEW_LOCATION_PANEL);
    }
}
