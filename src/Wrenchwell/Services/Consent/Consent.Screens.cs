using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The consent screens: window 1 (welcome, the age and consent switch, play), window 2 (more about the data),
/// window 3 (the personalised-advertising and analytics switches, save and play) and window 4 (what turning
/// analytics off means). During play they are reached from the settings menu's privacy button, which opens window 3.
/// </summary>
public sealed partial class Consent
{
    public GameObject? firstWindow;
    public GameObject? secondWindow;
    public GameObject? thirdWindow;
    public GameObject? fourthWindow;

    /// <summary>The dim behind the windows; shown while any window is.</summary>
    public GameObject? backdrop;

    public ToggleController? consentToggle;
    public ToggleControllerPersonalisedAds? personalisedAdsToggle;
    public ToggleControllerAnalytics? analyticsToggle;

    public Button? moreInfoFirstBtn;
    public Button? playFirstBtn;
    public Button? privacyPolicyFirstBtn;
    public Button? backSecondBtn;
    public Button? moreInfoSecondBtn;
    public Button? playThirdBtn;
    public Button? saveThirdBtn;
    public Button? privacyPolicyThirdBtn;
    public Button? fixSettingsBtn;
    public Button? understandBtn;

    /// <summary>Whether any consent window is showing.</summary>
    public bool isOpen => Array.Exists(Windows, static w => w is not null && w.activeSelf);

    private GameObject?[] Windows => [firstWindow, secondWindow, thirdWindow, fourthWindow];

    private bool PlayingGame => SceneManager.GetActiveScene() is Scene s && s.buildIndex != GameManager.FirstSceneBuildIndex;

    public void ClickedMoreInfoFirstWindow() => Swap(firstWindow, secondWindow);

    public void ClickedMoreInfoSecondWindow() => Swap(secondWindow, thirdWindow);

    public void ClickedBackSecondWindow() => Swap(secondWindow, firstWindow);

    public void FixSettings() => Swap(fourthWindow, thirdWindow);

    /// <summary>Opens the publisher's privacy policy in the browser.</summary>
    public void ClickedPrivacyPolicy()
    {
        clickedPrivacyPolicy = true;
        if (ServiceSettings.IsWebAddress(ServiceSettings.privacyPolicyPage))
        {
            Application.OpenURL(ServiceSettings.privacyPolicyPage);
        }
    }

    /// <summary>Play on window 1: stores the choices and, with the consent switch on, starts the game afresh.</summary>
    public void ClickedPlayFirstWindow()
    {
        bool analytics = data.analyticsOn;
        if (analytics)
        {
            data.SaveAnalyticsOn();
            StorePersonalised();
        }
        else
        {
            data.SaveAnalyticsOff();
        }

        if (data.consentOn)
        {
            data.SaveHasAccepted();
            Attribution(analytics);
            Restart();
        }
    }

    /// <summary>Play on window 3.</summary>
    public void ClickedPlayThirdWindow()
    {
        StorePersonalised();
        if (!data.analyticsOn)
        {
            Swap(thirdWindow, fourthWindow);
            return;
        }

        data.SaveAnalyticsOn();
        if (PlayingGame && data.analyticsOn == cachedAnalyticsOn)
        {
            Show(thirdWindow, false);
            return;
        }

        if (data.consentOn)
        {
            data.SaveHasAccepted();
            Attribution(true);
            Restart();
        }
        else
        {
            Swap(thirdWindow, firstWindow);
        }
    }

    /// <summary>"I understand" on window 4.</summary>
    public void ClickIUnderstand()
    {
        StoreAnalytics();
        StorePersonalised();
        Show(fourthWindow, false);
        if (data.consentOn)
        {
            Restart();
            data.SaveHasAccepted();
        }
        else if (!PlayingGame)
        {
            Show(firstWindow, true);
        }
    }

    /// <summary>Save on window 3: stores both choices and closes the window.</summary>
    public void ClickOnSave()
    {
        Show(thirdWindow, false);
        StorePersonalised();
        AnalyticsManager.Instance?.SendEvent(data.personalisedAds ? AnalyticsPipeline.ChosePersonalisedEventName : AnalyticsPipeline.ChoseNonPersonalisedEventName, true);
        StoreAnalytics();
    }

    /// <summary>
    /// Closes every consent window without storing anything (the back key): choices the switches changed go back
    /// to what was stored when the screens were opened.
    /// </summary>
    public void CloseWindows()
    {
        if (!isOpen)
        {
            return;
        }

        foreach (GameObject? w in Windows)
        {
            Show(w, false);
        }

        data.personalisedAds = cachedPersonalizedAdsOn;
        data.analyticsOn = cachedAnalyticsOn;
    }

    private void ShowChoicesWindow()
    {
        foreach (GameObject? w in Windows)
        {
            Show(w, false);
        }

        Show(thirdWindow, true);
        personalisedAdsToggle?.CheckPersonalisedAds();
        analyticsToggle?.CheckAnalyticsChoice();
    }

    private void AttachScreenButtons()
    {
        (Button? Button, Action Action)[] wiring =
        [
            (moreInfoFirstBtn, ClickedMoreInfoFirstWindow),
            (playFirstBtn, ClickedPlayFirstWindow),
            (privacyPolicyFirstBtn, ClickedPrivacyPolicy),
            (backSecondBtn, ClickedBackSecondWindow),
            (moreInfoSecondBtn, ClickedMoreInfoSecondWindow),
            (playThirdBtn, ClickedPlayThirdWindow),
            (saveThirdBtn, ClickOnSave),
            (privacyPolicyThirdBtn, ClickedPrivacyPolicy),
            (fixSettingsBtn, FixSettings),
            (understandBtn, ClickIUnderstand),
        ];
        foreach ((Button? button, Action action) in wiring)
        {
            button?.onClick.RemoveAllListeners();
            button?.onClick.AddListener(action);
        }

        // Without a policy page the buttons would lead nowhere.
        bool policy = ServiceSettings.privacyPolicyPage.Length > 0;
        privacyPolicyFirstBtn?.gameObject.SetActive(policy);
        privacyPolicyThirdBtn?.gameObject.SetActive(policy);
    }

    private void StorePersonalised()
    {
        if (data.personalisedAds)
        {
            data.SavePersonal();
        }
        else
        {
            data.SaveNonPersonal();
        }
    }

    private void StoreAnalytics()
    {
        if (data.analyticsOn)
        {
            data.SaveAnalyticsOn();
        }
        else
        {
            data.SaveAnalyticsOff();
        }

        cachedAnalyticsOn = data.analyticsOn;
        cachedPersonalizedAdsOn = data.personalisedAds;
    }

    private static void Attribution(bool optIn)
    {
        if (AttributionManager.Instance is AttributionClient client)
        {
            if (optIn)
            {
                client.OptIn();
            }
            else
            {
                client.OptOut();
            }

            client.Connect();
        }
    }

    /// <summary>Starts the game again from the start-up scene, with every consent window closed.</summary>
    private void Restart()
    {
        Show(firstWindow, false);
        Show(thirdWindow, false);
        Show(fourthWindow, false);
        SceneManager.LoadScene(GameManager.StartupSceneBuildIndex);
    }

    private void Swap(GameObject? from, GameObject? to)
    {
        Show(from, false);
        Show(to, true);
    }

    private void Show(GameObject? window, bool shown)
    {
        window?.SetActive(shown);
        backdrop?.SetActive(isOpen);
    }
}
