using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Services;

/// <summary>The credits, opened from the settings: what the game is built on, with the licences.</summary>
public sealed class CreditsPanel : Component
{
    public GameObject? panel;
    public Button? closeBtn;
    public string clickSound = "click";

    public bool isOpen => panel is not null && panel.activeSelf && panel.GetComponent<PanelMotion>() is not { closing: true };

    protected override void OnEnable() => closeBtn?.onClick.AddListener(Close);

    protected override void OnDisable() => closeBtn?.onClick.RemoveAllListeners();

    public void Open()
    {
        if (panel is not null && !isOpen)
        {
            Ports.PlaySfx(clickSound);
            PanelMotion.Open(panel);
        }
    }

    /// <summary>Closes the panel (its close button, and the back key); the settings stay open beneath.</summary>
    public void Close()
    {
        if (panel is not null && panel.activeSelf)
        {
            PanelMotion.Close(panel);
        }
    }
}
