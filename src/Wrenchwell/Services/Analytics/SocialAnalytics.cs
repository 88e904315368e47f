using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The game's side of the social network's app events: sends events once the social SDK is initialised,
/// initialises it (and reports an app activation) when the start-up scene loads with analytics on and whenever
/// the application returns from the background, and sends the A/B cohort event, retrying until the SDK is ready.
/// Kept for the run.
/// </summary>
public sealed class SocialAnalytics : Component
{
    /// <summary>Seconds between two tries of the cohort event while the SDK is not ready.</summary>
    public const float ABTestRetrySeconds = 2f;

    public const string ABTestEventName = "JoinABTestPanel";

    public const string ABTestParameterName = "Panel";

    /// <summary>The cohort name waiting to be sent.</summary>
    public string abTestPanelValue = string.Empty;

    private bool _isCopy;

    static SocialAnalytics() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live social analytics object of the run.</summary>
    public static SocialAnalytics Instance { get; private set; } = null!;

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            _isCopy = true;
            return;
        }

        Instance = this;
    }

    protected override void OnEnable()
    {
        if (!_isCopy)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
        }
    }

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back from the background counts as an activation whatever the analytics choice.
        if (!paused && !_isCopy)
        {
            InitOrActivate();
        }
    }

    /// <summary>Logs an app event without value or parameters; nothing before the SDK is initialised.</summary>
    public void SendEvent(string name)
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.LogAppEvent(name);
        }
    }

    /// <summary>Logs an app event with parameters; nothing before the SDK is initialised.</summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.LogAppEvent(name, null, parameters);
        }
    }

    /// <summary>Logs an app event with a value to sum; nothing before the SDK is initialised.</summary>
    public void SendEvent(string name, float value)
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.LogAppEvent(name, value);
        }
    }

    /// <summary>Stores the cohort and sends its event (retried until the SDK is ready).</summary>
    public void SendJoinToABTestEvent(string cohort)
    {
        abTestPanelValue = cohort ?? string.Empty;
        SendABTestEvent();
    }

    /// <summary>Sends "JoinABTestPanel" with "Panel" = the stored cohort, or tries again in 2 seconds.</summary>
    public void SendABTestEvent()
    {
        if (!SocialSdk.IsInitialized)
        {
            Debug.Log("Social SDK isn't ready for analytics");

            // One retry chain at a time, so a second cohort call does not send the event twice.
            CancelInvoke(nameof(SendABTestEvent));
            Invoke(nameof(SendABTestEvent), ABTestRetrySeconds);
            return;
        }

        SocialSdk.LogAppEvent(ABTestEventName, null, new[] { new KeyValuePair<string, object?>(ABTestParameterName, abTestPanelValue) });
    }

    private static void InitOrActivate()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
        else
        {
            SocialSdk.Init(SocialSdk.ActivateApp);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex == GameManager.StartupSceneBuildIndex && Consent.IsAnalyticsOn)
        {
            InitOrActivate();
        }
    }
}
