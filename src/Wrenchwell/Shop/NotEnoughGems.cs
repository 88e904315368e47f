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

    protected override void OnEnable()
    {
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.StartListening(EventKind.OPEN_NOT_ENOUGH_GEMS, OpenPanel);
        }

        closeBtn?.onClick.AddListener(ClosePanel);
        getMoreBtn?.onClick.AddListener(GetMoreBtnPressed);
    }

    protected override void OnDisable()
    {
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.StopListening(EventKind.OPEN_NOT_ENOUGH_GEMS, OpenPanel);
        }

        closeBtn?.onClick.RemoveAllListeners();
        getMoreBtn?.onClick.RemoveAllListeners();
    }

    public void OpenPanel() => PanelMotion.Open(panel);

    public void ClosePanel() => PanelMotion.Close(panel);

    public void GetMoreBtnPressed()
    {
        ClosePanel();
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.TriggerEvent(EventKind.OPEN_GEM_SHOP_MENU);
        }
    }
}
