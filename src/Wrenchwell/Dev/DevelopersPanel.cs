using Wrenchwell.Boosts;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Services;
using Wrenchwell.Workshop;

namespace Wrenchwell.Dev;

/// <summary>
/// The developers' panel behind a keypad (reached from the version line of the settings menu): typing the code
/// (a setting, <see cref="ServiceSettings.developerCode"/>) right after opening the keypad or a reset shows the
/// hidden panel and brings the developer tools out for the rest of the run. Its actions: 999 gems, the eight-times
/// speed, and hiding the interface for a clean recording.
/// </summary>
public sealed class DevelopersPanel : Component
{
    /// <summary>The keypad panel.</summary>
    public GameObject? keypad;

    /// <summary>The panel the code opens.</summary>
    public GameObject? hiddenPanel;

    /// <summary>Shows one dot per digit typed.</summary>
    public Text? codeText;

    /// <summary>The digits typed so far.</summary>
    public string password = string.Empty;

    /// <summary>Hidden by <see cref="HideUI"/> for a clean screen.</summary>
    public List<GameObject> objectsToHide = new();

    public List<Button> digitButtons = new();
    public Button? resetBtn;
    public Button? keypadCloseBtn;
    public Button? diamondsBtn;
    public Button? speedBtn;
    public Button? hideUiBtn;
    public Button? showUiBtn;
    public Button? panelCloseBtn;
    public string clickSound = "click";

    static DevelopersPanel() => Runtime.RegisterStaticReset(static () => Instance = null);

    /// <summary>The panel of the scene on screen, if any.</summary>
    public static DevelopersPanel? Instance { get; private set; }

    protected override void OnEnable()
    {
        Instance = this;
        for (int i = 0; i < digitButtons.Count; i++)
        {
            int digit = i;
            digitButtons[i].onClick.AddListener(() => OnClick_Button(digit));
        }

        resetBtn?.onClick.AddListener(OnClick_ResetPassword);
        keypadCloseBtn?.onClick.AddListener(ClosePanel);
        diamondsBtn?.onClick.AddListener(Add999Diamonds);
        speedBtn?.onClick.AddListener(ToggleSpeed);
        hideUiBtn?.onClick.AddListener(HideUI);
        showUiBtn?.onClick.AddListener(ShowUI);
        panelCloseBtn?.onClick.AddListener(ClosePanel);
    }

    protected override void OnDisable()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        foreach (Button b in digitButtons)
        {
            b.onClick.RemoveAllListeners();
        }

        foreach (Button? b in new[] { resetBtn, keypadCloseBtn, diamondsBtn, speedBtn, hideUiBtn, showUiBtn, panelCloseBtn })
        {
            b?.onClick.RemoveAllListeners();
        }
    }

    /// <summary>Opens the keypad with nothing typed; in a developer run the panel itself opens.</summary>
    public void OpenKeypad()
    {
        password = string.Empty;
        RenderCode();
        PanelMotion.Open(DevMode.active ? hiddenPanel : keypad);
    }

    public void OnClick_Button(int digit)
    {
        if (digit is < 0 or > 9)
        {
            return;
        }

        Ports.PlaySfx(clickSound);
        Replays.SessionRecording.Current?.MarkSecretTyped();
        string code = ServiceSettings.developerCode;
        // Digits after a wrong start never make the code: only a reset (or reopening) starts afresh.
        if (password.Length < 32)
        {
            password += (char)('0' + digit);
        }

        RenderCode();
        if (code.Length > 0 && string.Equals(password, code, StringComparison.Ordinal))
        {
            password = string.Empty;
            RenderCode();
            DevMode.Unlock();
            if (keypad is not null && keypad.activeSelf)
            {
                PanelMotion.Close(keypad);
            }

            PanelMotion.Open(hiddenPanel);
        }
    }

    public void OnClick_ResetPassword()
    {
        password = string.Empty;
        RenderCode();
    }

    public void HideUI()
    {
        foreach (GameObject go in objectsToHide)
        {
            go.SetActive(false);
        }
    }

    public void ShowUI()
    {
        foreach (GameObject go in objectsToHide)
        {
            go.SetActive(true);
        }
    }

    public void Add999Diamonds()
    {
        if (DevMode.active && GameManager.Instance.IsAlive())
        {
            GameManager.Instance.AddDiamonds(999);
        }
    }

    /// <summary>Eight-times game speed on or off.</summary>
    public void ToggleSpeed()
    {
        if (DevMode.active)
        {
            GameSpeed.ToggleDeveloperSpeed();
        }
    }

    /// <summary>Closes the keypad or the panel, whichever shows (the back key).</summary>
    public void ClosePanel()
    {
        foreach (GameObject? panel in new[] { keypad, hiddenPanel })
        {
            if (panel is not null && panel.activeSelf)
            {
                PanelMotion.Close(panel);
            }
        }

        password = string.Empty;
    }

    private void RenderCode()
    {
        if (codeText is not null)
        {
            codeText.text = password.Length == 0 ? "Enter code" : new string('•', password.Length);
        }
    }
}
