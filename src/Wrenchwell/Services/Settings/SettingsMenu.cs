using System.Globalization;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Core.Texts;
using Wrenchwell.Dev;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Services.Notifications;

namespace Wrenchwell.Services;

/// <summary>
/// The settings panel opened from the top bar's gear: the vibration, sound and reminder switches (saved in the
/// progress record), a contact button that composes a support e-mail, the privacy button that opens the consent
/// screens, and, only in a developer run, the debug buttons.
/// </summary>
public sealed class SettingsMenu : Component
{
    public const string PrivacyEventName = "Player:ClickedOnGDPRPopUp";
    public const string MailSubject = "Wrenchwell feedback / bug report";

    public GameObject? panel;
    public Button? vibrationBtn;
    public Button? soundBtn;
    public Button? notificationsBtn;
    public Button? contactBtn;

    /// <summary>Shown when no mail program took the support e-mail: the address to copy.</summary>
    public GameObject? contactPanel;

    public Text? contactAddressTxt;
    public Button? contactCopyBtn;
    public Text? contactCopyTxt;
    public Button? contactCloseBtn;
    public Button? closeBtn;
    public Button? privacyBtn;

    /// <summary>Opens <see cref="credits"/>: the libraries and fonts the game is built on.</summary>
    public Button? creditsBtn;
    public CreditsPanel? credits;
    public Button? addMoneyBtn;
    public Button? addMoreMoneyBtn;
    public Button? removeAdsBtn;

    /// <summary>Cycles through the shipped languages; the workshop is rebuilt in the new one at once.</summary>
    public Button? languageBtn;
    public Text? languageTxt;

    /// <summary>Cycles the text size through 100, 125 and 150 %.</summary>
    public Button? textSizeBtn;
    public Text? textSizeTxt;

    /// <summary>The version line; it opens the developers' keypad.</summary>
    public Button? versionBtn;

    /// <summary>The row holding the debug buttons; shown only in a developer run.</summary>
    public GameObject? debugRow;

    public SwitchLook? vibrationLook;

    /// <summary>Says what the vibration switch drives: a controller's rumble or a nudge of the view.</summary>
    public Text? vibrationDevice;
    public SwitchLook? soundLook;
    public SwitchLook? notificationsLook;

    public string openSound = "open";
    public string closeSound = "close";
    public string clickSound = "click";

    private readonly BusSubscriptions _bus = new();

    /// <summary>Set by a language switch: the settings of the rebuilt scene open again, where the player was.</summary>
    private static bool s_reopenAfterSwitch;

    /// <summary>Set by a language switch until the rebuilt scene's session-start offers have read it (see <see cref="TakeLanguageRebuild"/>).</summary>
    private static bool s_languageRebuild;

    static SettingsMenu() => Runtime.RegisterStaticReset(static () => (s_reopenAfterSwitch, s_languageRebuild) = (false, false));

    /// <summary>
    /// True once after a language switch rebuilt the scene: the player is in the middle of a session, so what opens at
    /// a session's start (the remove-ads offer, the welcome back) stays shut.
    /// </summary>
    public static bool TakeLanguageRebuild()
    {
        bool rebuilt = s_languageRebuild;
        s_languageRebuild = false;
        return rebuilt;
    }

    /// <summary>Whether the panel is showing.</summary>
    public bool isOpen => panel is not null && panel.activeSelf && panel.GetComponent<PanelMotion>() is not { closing: true };

    protected override void Awake() => _bus.On(EventKind.OPEN_SETTINGS_MENU, OpenSettingsMenu);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        vibrationBtn?.onClick.AddListener(ToggleVibration);
        soundBtn?.onClick.AddListener(ToggleSound);
        notificationsBtn?.onClick.AddListener(ToggleNotifications);
        contactBtn?.onClick.AddListener(ContactUs);
        contactCopyBtn?.onClick.AddListener(CopySupportAddress);
        contactCloseBtn?.onClick.AddListener(CloseContactPanel);
        closeBtn?.onClick.AddListener(CloseSettingsMenu);
        privacyBtn?.onClick.AddListener(Privacy);
        creditsBtn?.onClick.AddListener(OpenCredits);
        addMoneyBtn?.onClick.AddListener(AddMoneyDebug);
        addMoreMoneyBtn?.onClick.AddListener(AddMoreMoneyDebug);
        removeAdsBtn?.onClick.AddListener(RemoveAds);
        versionBtn?.onClick.AddListener(OpenDevelopersKeypad);
        languageBtn?.onClick.AddListener(NextLanguage);
        textSizeBtn?.onClick.AddListener(NextTextSize);
        DevMode.Unlocked += ShowDebugRow;
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();
        foreach (Button? b in new[] { vibrationBtn, soundBtn, notificationsBtn, contactBtn, contactCopyBtn, contactCloseBtn, closeBtn, privacyBtn, creditsBtn, addMoneyBtn, addMoreMoneyBtn, removeAdsBtn, versionBtn, languageBtn, textSizeBtn })
        {
            b?.onClick.RemoveAllListeners();
        }

        DevMode.Unlocked -= ShowDebugRow;
    }

    protected override void Start()
    {
        RenderSwitches();
        RenderChoices();
        ShowDebugRow();

        // Without an address there is nowhere to write to: the button would do nothing.
        contactBtn?.gameObject.SetActive(ServiceSettings.supportAddress.Length > 0);
        if (s_reopenAfterSwitch)
        {
            s_reopenAfterSwitch = false;
            OpenSettingsMenu();
        }
    }

    protected override void Update()
    {
        if (Input.gamepad.connectedThisFrame || Input.gamepad.disconnectedThisFrame)
        {
            RenderSwitches();
        }
    }

    public void OpenSettingsMenu()
    {
        RenderSwitches();
        RenderChoices();
        PanelMotion.Open(panel);
        Ports.PlaySfx(openSound);
    }

    /// <summary>Closes the panel (its close button, and the back key).</summary>
    public void CloseSettingsMenu()
    {
        if (panel is null || !panel.activeSelf)
        {
            return;
        }

        PanelMotion.Close(panel);
        Ports.PlaySfx(closeSound);
    }

    /// <summary>
    /// Shows the next shipped language: the choice is stored, the progress saved and the workshop rebuilt in it, with
    /// the settings open again.
    /// </summary>
    public void NextLanguage()
    {
        Ports.PlaySfx(clickSound);
        if (!GameTexts.Use(GameTexts.Next(Localization.Language)))
        {
            return;
        }

        PlayerPrefs.Save();
        GameManager? game = GameManager.Instance;
        if (game.IsAlive())
        {
            game.SaveProgress();
        }

        s_reopenAfterSwitch = true;
        s_languageRebuild = true;
        SceneManager.LoadScene(GameManager.GameSceneName);
    }

    /// <summary>Makes the texts the next size larger (from 150 % back to 100 %); every label follows at once.</summary>
    public void NextTextSize()
    {
        TextSize.Use(TextSize.Next(TextSize.Stored()));
        PlayerPrefs.Save();
        RenderChoices();
        Ports.PlaySfx(clickSound);
    }

    private void RenderChoices()
    {
        if (languageTxt is not null)
        {
            languageTxt.text = Localization.Get("LanguageRow", Localization.Get(GameTexts.NameKey));
        }

        if (textSizeTxt is not null)
        {
            textSizeTxt.text = Localization.Get("TextSizeRow", TextSize.Stored());
        }
    }

    public void ToggleVibration()
    {
        VibrationsManager.Instance?.ToggleVibration();
        RenderSwitches();
        Ports.PlaySfx(clickSound);
    }

    /// <summary>Flips the sound; the click is heard only when sound was just switched on.</summary>
    public void ToggleSound()
    {
        AudioManager.Instance?.ToggleSfx();
        RenderSwitches();
        Ports.PlaySfx(clickSound);
    }

    public void ToggleNotifications()
    {
        NotificationsManager.Instance?.ToggleNotifications();
        RenderSwitches();
        Ports.PlaySfx(clickSound);
    }

    /// <summary>Composes the support e-mail with the device facts and opens it with the desktop's mail program.</summary>
    public void ContactUs()
    {
        Ports.PlaySfx(clickSound);
        if (ContactUrl() is string url)
        {
            Application.OpenURL(url, ShowContactPanel);
        }
    }

    /// <summary>No mail program took the e-mail: the address is shown, ready to copy.</summary>
    public void ShowContactPanel()
    {
        if (contactAddressTxt is not null)
        {
            contactAddressTxt.text = ServiceSettings.supportAddress;
        }

        if (contactCopyTxt is not null)
        {
            contactCopyTxt.text = Localization.Get("CopyAddress");
        }

        PanelMotion.Open(contactPanel);
    }

    public void CopySupportAddress()
    {
        Ports.PlaySfx(clickSound);
        bool copied = Application.CopyToClipboard(ServiceSettings.supportAddress);
        if (contactCopyTxt is not null)
        {
            contactCopyTxt.text = Localization.Get(copied ? "AddressCopied" : "CopyFailed");
        }
    }

    public void CloseContactPanel() => PanelMotion.Close(contactPanel);

    public void Privacy()
    {
        Ports.PlaySfx(clickSound);
        Ports.SendEvent(PrivacyEventName);
        EventManager.Trigger(EventKind.OPEN_GDPR);
    }

    public void AddMoneyDebug()
    {
        if (DevMode.active && GameManager.Instance.IsAlive())
        {
            GameManager.Instance.AddSoftCurrency(100000, GameManager.Instance.currentLocationNumber);
        }
    }

    public void AddMoreMoneyDebug()
    {
        if (DevMode.active && GameManager.Instance.IsAlive())
        {
            GameManager.Instance.AddSoftCurrency(9999999999UL, GameManager.Instance.currentLocationNumber);
        }
    }

    public void RemoveAds()
    {
        if (DevMode.active && GameManager.Instance.IsAlive())
        {
            GameManager.Instance.progress.hasRemovedAds = true;
        }
    }

    public void OpenCredits() => credits?.Open();

    public void OpenDevelopersKeypad()
    {
        Ports.PlaySfx(clickSound);
        DevelopersPanel.Instance?.OpenKeypad();
    }

    /// <summary>The mailto URL of the support e-mail, or null when no support address is set.</summary>
    public static string? ContactUrl()
    {
        string address = ServiceSettings.supportAddress;
        if (!ServiceSettings.IsEmailAddress(address))
        {
            return null;
        }

        ulong coins = GameManager.Instance.IsAlive() ? GameManager.Instance.softCurrency : 0UL;
        string body = "\n\n\n\n\nSystem info:" + SystemInfo.operatingSystem
            + "\nCoins:" + coins.ToString(CultureInfo.InvariantCulture)
            + "\nApp version:" + Application.version
            + "\nDevice:" + SystemInfo.deviceModel
            + "\nDevice resulution:" + Screen.width.ToString(CultureInfo.InvariantCulture) + " x " + Screen.height.ToString(CultureInfo.InvariantCulture);
        return "mailto:" + address + "?subject=" + Escape(MailSubject) + "&body=" + Escape(body);
    }

    /// <summary>URL escaping for a mailto query: every reserved character, spaces as %20.</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text ?? string.Empty).Replace("+", "%20", StringComparison.Ordinal);

    private void RenderSwitches()
    {
        PlayerData? progress = GameManager.Instance.IsAlive() ? GameManager.Instance.progress : null;
        if (progress is null)
        {
            return;
        }

        vibrationLook?.Show(progress.vibrationOn);
        if (vibrationDevice is not null)
        {
            vibrationDevice.text = HapticsFeedback.DeviceSentence;
        }
        soundLook?.Show(progress.sfxOn);
        notificationsLook?.Show(progress.notificationsOn);
    }

    private void ShowDebugRow() => debugRow?.SetActive(DevMode.active);
}
