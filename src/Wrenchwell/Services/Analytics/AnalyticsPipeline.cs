using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// What <see cref="AnalyticsManager"/> does with an event: the player's analytics choice first (events sent
/// while it is off reach no sink at all), then the debug log when asked, the engine's analytics service, and,
/// when asked, the social network's app events through <see cref="SocialAnalytics"/>. After each scene load
/// it reports the version label and, once per installation, the privacy choices.
/// </summary>
/// <remarks>
/// A plain object so the analytics front can hold it; the front's flag <c>debugEvents</c> is read through the
/// function given at construction. It keeps the last <see cref="HistoryCapacity"/> events that passed the
/// choice for the debug tools and tests. Main loop only.
/// </remarks>
public sealed class AnalyticsPipeline
{
    /// <summary>How many sent events the history keeps; older ones fall off.</summary>
    public const int HistoryCapacity = 256;

    /// <summary>Preference key: non-zero once the privacy choices have been reported.</summary>
    public const string ConsentEventsKey = "SendConsentEvents";

    /// <summary>The scene object whose text is the version label.</summary>
    public const string VersionObjectName = "Version";

    public const string DebugPrefix = "Analytics:: ";

    /// <summary>The cohort event; the cohort name follows without a separator.</summary>
    public const string JoinABTestPanelEventName = "JoinABTestPanel";

    public const string AcceptedAllTermsEventName = "Player_AceeptedAllTerms";

    public const string ChosePersonalisedEventName = "Player_Chose:Personalised";

    public const string ChoseNonPersonalisedEventName = "Player_Chose:NonPersonalised";

    public const string ClickedPrivacyPolicyEventName = "Player_ClickedOnPrivacyPolicy";

    private readonly Func<bool> _debugEvents;
    private readonly List<AnalyticsEvent> _sent = new(HistoryCapacity); // made full size: the history never grows during play

    /// <param name="debugEvents">Whether every sent event is also written to the debug log (read at each event).</param>
    public AnalyticsPipeline(Func<bool> debugEvents)
    {
        ArgumentNullException.ThrowIfNull(debugEvents);
        _debugEvents = debugEvents;
    }

    /// <summary>The player's analytics choice, as the consent record holds it.</summary>
    public static bool IsAnalyticsOn => Consent.IsAnalyticsOn;

    /// <summary>The last <see cref="HistoryCapacity"/> events that passed the analytics choice, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => _sent;

    public void ClearHistory() => _sent.Clear();

    /// <summary>Events sent since the pipeline was made (the history forgets, this does not).</summary>
    public long SentCount { get; private set; }

    /// <summary>
    /// Sends <paramref name="name"/> without parameters to the engine's analytics service and, when
    /// <paramref name="alsoSocial"/>, to the social network. Nothing at all while analytics is off.
    /// </summary>
    public void SendEvent(string name, bool alsoSocial)
    {
        if (string.IsNullOrEmpty(name) || !IsAnalyticsOn)
        {
            return;
        }

        if (_debugEvents())
        {
            Debug.Log(DebugPrefix + name);
        }

        EngineAnalytics.CustomEvent(name);
        if (_sent.Count >= HistoryCapacity)
        {
            _sent.RemoveAt(0);
        }

        _sent.Add(new AnalyticsEvent(name, alsoSocial));
        SentCount++;
        if (alsoSocial && SocialAnalytics.Instance.IsAlive())
        {
            SocialAnalytics.Instance.SendEvent(name);
        }
    }

    /// <summary>The cohort event: "JoinABTestPanel" + the cohort name, to the engine's service. Sent whatever the analytics choice.</summary>
    public void SendJoinToABTestPanel(string cohort) => EngineAnalytics.CustomEvent(JoinABTestPanelEventName + cohort);

    /// <summary>An event with one integer parameter. It has no caller; like every event it honours the analytics choice.</summary>
    public void SendLevelEvent(string name, string paramether, int val)
    {
        if (string.IsNullOrEmpty(name) || !IsAnalyticsOn)
        {
            return;
        }

        if (_debugEvents())
        {
            Debug.Log(DebugPrefix + name);
        }

        EngineAnalytics.CustomEvent(name, new[] { new KeyValuePair<string, object?>(paramether ?? string.Empty, val) });
    }

    /// <summary>After a scene load: a scene with a version label reports the label's text, then the privacy choices.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        if (scene is null || FindVersionLabel(scene) is not Text label)
        {
            return;
        }

        SendEvent(label.text, true);
        SendConsentEvents();
    }

    /// <summary>Reports the privacy choices once per installation (until the preferences are cleared).</summary>
    public void SendConsentEvents()
    {
        if (PlayerPrefs.GetInt(ConsentEventsKey, 0) != 0)
        {
            return;
        }

        PlayerPrefs.SetInt(ConsentEventsKey, 1);
        PlayerPrefs.Save();

        Consent? consent = Consent.Instance.IsAlive() ? Consent.Instance : null;
        PersistentData data = consent?.data ?? PersistentData.Instance;
        if (data.consentOn && data.analyticsOn && data.personalisedAds)
        {
            SendEvent(AcceptedAllTermsEventName, true);
        }

        SendEvent(data.personalisedAds ? ChosePersonalisedEventName : ChoseNonPersonalisedEventName, true);
        if (consent is { clickedPrivacyPolicy: true })
        {
            consent.clickedPrivacyPolicy = false;
            SendEvent(ClickedPrivacyPolicyEventName, true);
        }
    }

    /// <summary>The text of the active object named "Version" in <paramref name="scene"/>, if there is one.</summary>
    public static Text? FindVersionLabel(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (GameObject root in scene.rootObjects)
        {
            if (Find(root.transform) is Text found)
            {
                return found;
            }
        }

        return null;
    }

    private static Text? Find(Transform node)
    {
        GameObject go = node.gameObject;
        if (go.destroyed || !go.activeInHierarchy)
        {
            return null;
        }

        if (go.name == VersionObjectName && go.GetComponent<Text>() is Text text)
        {
            return text;
        }

        foreach (Transform child in node.children)
        {
            if (Find(child) is Text found)
            {
                return found;
            }
        }

        return null;
    }
}
