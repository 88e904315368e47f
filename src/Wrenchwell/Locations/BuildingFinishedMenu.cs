using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Locations;

/// <summary>The congratulations panel, shown when the current location's landmark is finished.</summary>
public sealed class BuildingFinishedMenu : Component
{
    public GameObject? panel;
    public Button? emailBtn;
    public Button? closeBtn;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.BUILDING_FINISHED, ShowCongratulations);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        emailBtn?.onClick.AddListener(Email);
        closeBtn?.onClick.AddListener(Close);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        emailBtn?.onClick.RemoveAllListeners();
        closeBtn?.onClick.RemoveAllListeners();
    }

    public void ShowCongratulations() => PanelMotion.Open(panel);

    /// <summary>Closes the panel (its one close operation).</summary>
    public void Close() => PanelMotion.Close(panel);

    /// <summary>Composes the support e-mail, as the settings menu's contact button does.</summary>
    public void Email()
    {
        if (Services.SettingsMenu.ContactUrl() is string url)
        {
            Application.OpenURL(url);
        }
    }
}
