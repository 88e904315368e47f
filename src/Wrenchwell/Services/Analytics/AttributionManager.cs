using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Starts the attribution client on its first frame and keeps it opted in while the player's analytics
/// choice is on and opted out while it is off; it checks again whenever the application returns from the
/// background. It never connects on its own: the consent screens do, or a debug button bound to
/// <see cref="TestConnect"/>. The first object holding a client survives scene loads; later copies remove
/// themselves.
/// </summary>
public sealed class AttributionManager : Component
{
    public const string DebugPrefix = "ATTRIBUTION: SendEvent ";

    /// <summary>The consent record (set in the scene; the live record when left empty).</summary>
    public PersistentData? data;

    /// <summary>The attribution SDK's API key (a setting; never logged).</summary>
    public string API_KEY = AnalyticsSettings.attributionApiKey;

    private bool _holdsClient;

    static AttributionManager() => Runtime.RegisterStaticReset(static () => Instance = null);

    /// <summary>The attribution SDK's client, once the first manager has started.</summary>
    public static AttributionClient? Instance { get; private set; }

    /// <summary>Passes an event to the attribution SDK while the analytics choice is on.</summary>
    public static void SendEvent(string name)
    {
        if (!Consent.IsAnalyticsOn)
        {
            return;
        }

        Debug.Log(DebugPrefix + name);
        Instance?.SendEvent(name);
    }

    /// <summary>Passes an event with a value to the attribution SDK (which records nothing while opted out).</summary>
    public static void SendEventWithValue(string name, string value) => Instance?.SendEvent(name, value);

    /// <summary>The player's analytics choice.</summary>
    public bool CheckOptInValue() => data?.analyticsOn ?? Consent.IsAnalyticsOn;

    /// <summary>Obtains the client and asks it to connect (a debug button).</summary>
    public void TestConnect() => AttributionSdk.GetClient(API_KEY)?.Connect();

    protected override void Start()
    {
        if (Instance is not null)
        {
            Destroy(gameObject);
            return;
        }

        data ??= Consent.Instance.IsAlive() && Consent.Instance.data is not null ? Consent.Instance.data : PersistentData.Instance;
        _holdsClient = true;
        DontDestroyOnLoad(gameObject);
        ObtainClient();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _holdsClient)
        {
            ObtainClient();
        }
    }

    private void ObtainClient()
    {
        Instance = AttributionSdk.GetClient(API_KEY);
        if (Instance is null)
        {
            return;
        }

        if (CheckOptInValue())
        {
            Instance.OptIn();
        }
        else
        {
            Instance.OptOut();
        }
    }
}
