/*
 * Opens its panel when the bus raises OPEN_NOT_ENOUGH_GEMS, and trades it for the gem shop,
 * through a second event, when the get-more button is pressed; bus and button handlers are
 * attached in OnEnable and dropped in OnDisable.
 */
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Shop;

/// <summary>Shown whenever a diamond price is refused; its button leads to the gem shop.</summary>
public sealed class NotEnoughGems : Component
{
    public GameObject? panel;
    public Button? closeBtn;
    public Button? getMoreBtn;

    private readonly BusSubscriptions _bus = new();

    /// <summary>
    /// Registered once here, while OnEnable and OnDisable only switch the subscription on and off.
    /// </summary>
    protected override void Awake() => _bus.On(EventKind.OPEN_NOT_ENOUGH_GEMS, OpenPanel);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        closeBtn?.onClick.AddListener(ClosePanel);
        getMoreBtn?.onClick.AddListener(GetMoreBtnPressed);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        // Without this, each re-enable would add another ClosePanel to the same button; it also
        // drops listeners added by other code.
        closeBtn?.onClick.RemoveAllListeners();
        getMoreBtn?.onClick.RemoveAllListeners();
    }

    public void OpenPanel() => PanelMotion.Open(panel);

    public void ClosePanel() => PanelMotion.Close(panel);

    public void GetMoreBtnPressed()
    {
        ClosePanel();
        EventManager.Trigger(EventKind.OPEN_GEM_SHOP_MENU);
    }
}
