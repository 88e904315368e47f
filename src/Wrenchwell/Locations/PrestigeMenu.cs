using System.Globalization;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Locations;

/// <summary>
/// The prestige screen, opened by the prestige button of a finished location: what a restart of this location costs
/// (its coins, upgrades and level progress start over) and what it gives (every part pays once more its base), and
/// a confirm that restarts it through the game manager.
/// </summary>
public sealed class PrestigeMenu : Component
{
    public GameObject? panel;
    public Button? confirmBtn;
    public Button? closeBtn;
    public Text? costTxt;
    public Text? gainTxt;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.OPEN_PRESTIGE_MENU, OpenPanel);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        confirmBtn?.onClick.AddListener(Confirm);
        closeBtn?.onClick.AddListener(ClosePanel);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        confirmBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.RemoveAllListeners();
    }

    public void OpenPanel()
    {
        GameManager game = GameManager.Instance;
        if (!game.IsAlive() || !game.currentLocationData.isBuildingFinished)
        {
            return;
        }

        LocationData location = game.currentLocationData;
        int now = location.prestigesCount + 1;
        if (costTxt is not null)
        {
            costTxt.text = Localization.Get("PrestigeCost", NiceCurrencyFormat.GetValue(location.softCurrency, 2));
        }

        bool can = GameManager.CanPrestige(location);
        if (gainTxt is not null)
        {
            gainTxt.text = can
                ? Localization.Get("PrestigeGain", now + 1, now)
                : Localization.Get("PrestigeMaxed", now);
        }

        if (confirmBtn is not null)
        {
            confirmBtn.interactable = can;
        }

        PanelMotion.Open(panel);
        Ports.PlaySfx("panel_open");
    }

    /// <summary>Closes the screen (its one close operation).</summary>
    public void ClosePanel() => PanelMotion.Close(panel);

    public void Confirm()
    {
        if (confirmBtn is not null)
        {
            confirmBtn.interactable = false; // one restart per press, even if the press repeats before the reload
        }

        if (GameManager.Instance.IsAlive() && GameManager.Instance.Prestige())
        {
            Ports.SendEvent("prestige " + GameManager.Instance.currentLocationNumber.ToString(CultureInfo.InvariantCulture));
        }

        ClosePanel();
    }
}
