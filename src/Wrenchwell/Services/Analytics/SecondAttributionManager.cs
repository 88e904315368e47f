using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The second attribution SDK's object. It is kept for the whole run so the SDK can be switched over later, but
/// it does nothing: the second SDK is never started and nothing is sent to it.
/// </summary>
public sealed class SecondAttributionManager : Component
{
    static SecondAttributionManager() => Runtime.RegisterStaticReset(static () => Instance = null);

    public static SecondAttributionManager? Instance { get; private set; }

    /// <summary>The second SDK's API key (a setting; never logged, never used while the SDK stays off).</summary>
    public string API_KEY = AnalyticsSettings.secondAttributionApiKey;

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            return;
        }

        Instance = this;
    }
}
