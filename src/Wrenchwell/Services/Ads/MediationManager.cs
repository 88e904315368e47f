using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Starts the ad network on its first frame and turns the network's notifications into game calls: every
/// availability change becomes <see cref="EventKind.AD_AVAILABILITY_CHANGED"/>, a watched video becomes
/// <see cref="AdvertisementManager.RewardedVideoAdEnded"/>. Lives on the advertisement object kept for the run.
/// </summary>
/// <remarks>
/// The network reports both "ended" and "rewarded" for one video. Either may come alone on other networks, so
/// each runs the reward step, but only the first one of a video does: one watched video pays once. A video
/// starts with "opened", which marks the next reward as still owed.
/// </remarks>
public sealed class MediationManager : Component
{
    /// <summary>The key passed to the network; set to <see cref="androidAppKey"/> before the start.</summary>
    public string appKey = AdSettings.androidAppKey;

    public string androidAppKey = AdSettings.androidAppKey;

    public string iOSAppKey = AdSettings.iOSAppKey;

    private bool _subscribed;
    private bool _rewardDelivered;
    private PersistentData? _consentRecord;

    static MediationManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The mediation layer that started the network in this run.</summary>
    public static MediationManager Instance { get; private set; } = null!;

    protected override void Start()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            // The network is started once per run; a copy from a reloaded scene stays silent.
            enabled = false;
            return;
        }

        Instance = this;
        LocalAdNetwork network = LocalAdNetwork.Agent;
        appKey = androidAppKey;
        network.Init(appKey);
        network.ValidateIntegration();
        network.ShouldTrackNetworkState(true);
        network.SetAdaptersDebug(false);

        network.RewardedVideoOpened += OnRewardedVideoOpened;
        network.RewardedVideoClosed += OnRewardedVideoClosed;
        network.RewardedVideoAvailabilityChanged += OnRewardedVideoAvailabilityChanged;
        network.RewardedVideoStarted += OnRewardedVideoStarted;
        network.RewardedVideoEnded += OnRewardedVideoEnded;
        network.RewardedVideoRewarded += OnRewardedVideoRewarded;
        network.RewardedVideoShowFailed += OnRewardedVideoShowFailed;
        _subscribed = true;

        // The personalised-advertising choice is the network's consent flag; the record announces every change.
        _consentRecord = Consent.Instance.IsAlive() && Consent.Instance.data is not null ? Consent.Instance.data : PersistentData.Instance;
        network.SetConsent(_consentRecord.personalisedAds);
        _consentRecord.AdConsentChanged += network.SetConsent;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_subscribed)
        {
            LocalAdNetwork.Agent.OnApplicationPause(paused);
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
        {
            return;
        }

        LocalAdNetwork network = LocalAdNetwork.Agent;
        network.RewardedVideoOpened -= OnRewardedVideoOpened;
        network.RewardedVideoClosed -= OnRewardedVideoClosed;
        network.RewardedVideoAvailabilityChanged -= OnRewardedVideoAvailabilityChanged;
        network.RewardedVideoStarted -= OnRewardedVideoStarted;
        network.RewardedVideoEnded -= OnRewardedVideoEnded;
        network.RewardedVideoRewarded -= OnRewardedVideoRewarded;
        network.RewardedVideoShowFailed -= OnRewardedVideoShowFailed;
        if (_consentRecord is not null)
        {
            _consentRecord.AdConsentChanged -= network.SetConsent;
        }

        _subscribed = false;
    }

    private void OnRewardedVideoAvailabilityChanged(bool available)
    {
        EventManager.Trigger(EventKind.AD_AVAILABILITY_CHANGED);
    }

    private void OnRewardedVideoOpened() => _rewardDelivered = false;

    private void OnRewardedVideoEnded() => DeliverReward();

    private void OnRewardedVideoRewarded(AdPlacement placement) => DeliverReward();

    private void OnRewardedVideoClosed()
    {
    }

    private void OnRewardedVideoStarted()
    {
    }

    private void OnRewardedVideoShowFailed(string reason)
    {
    }

    private void DeliverReward()
    {
        if (_rewardDelivered)
        {
            return;
        }

        _rewardDelivered = true;
        if (AdvertisementManager.Instance.IsAlive())
        {
            AdvertisementManager.Instance.RewardedVideoAdEnded();
        }
    }
}
