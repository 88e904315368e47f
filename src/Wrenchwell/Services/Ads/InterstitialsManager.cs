using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Decides when an interstitial may be shown: only after the level-up screen closes
/// (<see cref="EventKind.CLOSE_LEVEL_UP"/>), at least <see cref="frequency"/> seconds of enabled play after the
/// last interstitial or rewarded video, from player level 3, and never to a player who bought diamonds or the
/// remove-ads pack. Lives on the advertisement object next to <see cref="AdvertisementManager"/>.
/// </summary>
public sealed class InterstitialsManager : Component
{
    /// <summary>Player level from which interstitials are shown.</summary>
    public const int MinimumPlayerLevel = 3;

    /// <summary>Seconds between a load request and the second one that follows it.</summary>
    public const float ReloadDelaySeconds = 3f;

    public const string InterstitialShownEventName = "ad_shown_interstitial";

    /// <summary>Minimum seconds between two interstitials (set by the remote configuration).</summary>
    public float frequency = 300f;

    /// <summary>Seconds left until an interstitial may be shown again.</summary>
    public float currTimer;

    /// <summary>The waiting time is over.</summary>
    public bool readyToShow;

    /// <summary>Interstitials are allowed (set by the remote configuration).</summary>
    public bool interstitialsEnabled;

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.CLOSE_LEVEL_UP, OnClosePanel);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void Start()
    {
        // The bus may have come after this object; listen now if it did.
        _bus.Subscribe();
        currTimer = frequency;
        Invoke(nameof(LoadInterstitial), ReloadDelaySeconds);
    }

    protected override void Update()
    {
        if (readyToShow || !interstitialsEnabled)
        {
            return;
        }

        if (currTimer > 0f)
        {
            currTimer -= Time.deltaTime;
        }
        else
        {
            readyToShow = true;
        }
    }

    protected override void OnDisable() => _bus.Unsubscribe();

    /// <summary>Allows or forbids interstitials.</summary>
    public void Enable(bool enable) => interstitialsEnabled = enable;

    /// <summary>Sets the minimum seconds between interstitials and restarts the waiting time at it.</summary>
    public void SetFrequency(int seconds)
    {
        frequency = seconds;
        currTimer = frequency;
    }

    /// <summary>Restarts the waiting time.</summary>
    public void ResetTimer() => currTimer = frequency;

    /// <summary>A rewarded video was watched: the waiting time starts again.</summary>
    public void OnAnyVideoWatched()
    {
        readyToShow = false;
        currTimer = frequency;
    }

    /// <summary>The level-up screen closed: the one moment an interstitial may appear.</summary>
    public void OnClosePanel()
    {
        PlayerData? progress = GameManager.Instance.IsAlive() ? GameManager.Instance.progress : null;
        if (progress is null || progress.hasPurchasedGems || progress.hasRemovedAds || !readyToShow || !interstitialsEnabled)
        {
            return;
        }

        LocalAdNetwork network = LocalAdNetwork.Agent;
        if (network.IsInterstitialReady() && GameManager.Instance.level >= MinimumPlayerLevel)
        {
            Debug.Log("show interstitial");
            network.ShowInterstitial();
            if (AnalyticsManager.Instance.IsAlive())
            {
                AnalyticsManager.Instance.SendEvent(InterstitialShownEventName, true);
            }

            readyToShow = false;
            currTimer = frequency;
        }

        network.LoadInterstitial();
        Invoke(nameof(LoadInterstitial), ReloadDelaySeconds);
    }

    private void LoadInterstitial() => LocalAdNetwork.Agent.LoadInterstitial();
}
