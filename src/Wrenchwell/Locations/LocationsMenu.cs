using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Locations;

/// <summary>
/// The locations panel, opened from the map button: one <see cref="LocationsMenuElement"/> per location, a button
/// to the landmark shop, and a plus marker that shows when a landmark is finished. A switch closes it.
/// </summary>
public sealed class LocationsMenu : Component
{
    public GameObject? panel;
    public Button? closeBtn;
    public Button? emailBtn;

    /// <summary>Opens the landmark shop of the current location.</summary>
    public Button? landmarkShopBtn;

    public string openPanelSfx = "panel_open";
    public string buttonClickSfx = "button_click";

    /// <summary>The plus marker's object (its animation is a pulse).</summary>
    public GameObject? locationsPlusAnimator;

    public List<LocationsMenuElement> elements = new();

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() =>
        _bus
            .On(EventKind.OPEN_LOCATIONS_MENU, OpenPanel)
            .On(EventKind.LOCATION_SWITCHED, ClosePanel)
            .On(EventKind.BUILDING_FINISHED, ShowPlusAnimation);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        closeBtn?.onClick.AddListener(ClosePanel);
        emailBtn?.onClick.AddListener(EmailButtonPressed);
        landmarkShopBtn?.onClick.AddListener(OpenLandmarkShop);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        closeBtn?.onClick.RemoveAllListeners();
        emailBtn?.onClick.RemoveAllListeners();
        landmarkShopBtn?.onClick.RemoveAllListeners();
    }

    public void OpenPanel()
    {
        PanelMotion.Open(panel);
        foreach (LocationsMenuElement element in elements)
        {
            element.UpdateButtonStatus();
        }

        Ports.PlaySfx(openPanelSfx);
    }

    /// <summary>Closes the panel (the one close operation of this panel).</summary>
    public void ClosePanel()
    {
        PanelMotion.Close(panel);
        Ports.PlaySfx(buttonClickSfx);
        EventManager.Trigger(EventKind.CLOSE_LOCATIONS);
    }

    /// <summary>Composes the support e-mail, as the settings menu's contact button does.</summary>
    public void EmailButtonPressed()
    {
        if (Services.SettingsMenu.ContactUrl() is string url)
        {
            Application.OpenURL(url);
        }
    }

    public void ShowPlusAnimation() => locationsPlusAnimator?.SetActive(true);

    public void StopPlusAnimation() => locationsPlusAnimator?.SetActive(false);

    private void OpenLandmarkShop()
    {
        PanelMotion.Close(panel);
        EventManager.Trigger(EventKind.OPEN_ORNAMENT_MENU);
    }
}
