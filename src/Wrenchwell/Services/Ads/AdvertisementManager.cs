using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The front every rewarding screen uses: whether a rewarded video can be shown, a show operation per
/// placement, and the announcement of the reward once the video has been watched. A screen enables its video
/// button only while <see cref="IsVideoAvailable"/> holds and asks again on
/// <see cref="EventKind.AD_AVAILABILITY_CHANGED"/>; it grants its reward when the placement's event arrives.
/// A video that is skipped, fails or is closed early produces nothing at all.
/// </summary>
/// <remarks>
/// Kept for the run on one object with <see cref="InterstitialsManager"/> and <see cref="MediationManager"/>.
/// Only the placement asked for last is remembered: a second request before the first video is reported
/// replaces it, and the reward follows the later placement.
/// </remarks>
public sealed class AdvertisementManager : Component
{
    /// <summary>The analytics event of every watched video.</summary>
    public const string VideoWatchedEventName = "videoTotal";

    /// <summary>The placement of the video requested last.</summary>
    public AdvertisementType advertisementType = AdvertisementType.LevelUp;

    static AdvertisementManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live advertisement front of the run.</summary>
    public static AdvertisementManager Instance { get; private set; } = null!;

    /// <summary>
    /// Raised when a round-booster video has been watched; that placement has no bus event. The round booster
    /// manager of the game scene subscribes while it is enabled.
    /// </summary>
    public event Action? RoundBoosterVideoWatched;

    /// <summary>The interstitial rules on the same object (the remote configuration enables them and sets their frequency).</summary>
    public InterstitialsManager? interstitials => GetComponent<InterstitialsManager>();

    /// <summary>The bus event a watched video of <paramref name="type"/> triggers; null for round boosters and unknown values.</summary>
    public static EventKind? EventFor(AdvertisementType type) => type switch
    {
        AdvertisementType.LevelUp => EventKind.LEVEL_UP_REWARD_TRIPLED,
        AdvertisementType.PassiveIncome => EventKind.PASSIVE_INCOME_TRIPLED,
        AdvertisementType.ProfitDoubled10Mins => EventKind.PROFIT_DOUBLED_10MINS,
        AdvertisementType.Diamonds => EventKind.DIAMONDS_AD_WATCHED,
        AdvertisementType.TimeTravel => EventKind.TIME_TRAVEL_AD_WATCHED,
        AdvertisementType.VIPCar => EventKind.VIP_AD_WATCHED,
        AdvertisementType.Drone => EventKind.DRONE_AD_WATCHED,
        AdvertisementType.Ornament => EventKind.ORNAMENT_AD_WATCHED,
        _ => null,
    };

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            return;
        }

        Instance = this;
    }

    /// <summary>Whether the network can show a rewarded video now.</summary>
    public bool IsVideoAvailable() => LocalAdNetwork.Agent.IsRewardedVideoAvailable();

    /// <summary>Level-up screen: the reward is tripled (<see cref="EventKind.LEVEL_UP_REWARD_TRIPLED"/>).</summary>
    public void ShowRewardedAdToTrippleLevelUp() => Show(AdvertisementType.LevelUp);

    /// <summary>Offline earnings: the amount is tripled (<see cref="EventKind.PASSIVE_INCOME_TRIPLED"/>).</summary>
    public void ShowRewardedAdToTripplePassiveIncome() => Show(AdvertisementType.PassiveIncome);

    /// <summary>Round booster offer: <see cref="RoundBoosterVideoWatched"/> is raised.</summary>
    public void ShowRewardedAdToActivateRoundBooster() => Show(AdvertisementType.RoundBooster);

    /// <summary>Profit boost: <see cref="EventKind.PROFIT_DOUBLED_10MINS"/>.</summary>
    public void ShowRewardedAdToDoubleProfitFor10Mins() => Show(AdvertisementType.ProfitDoubled10Mins);

    /// <summary>Gem shop: <see cref="EventKind.DIAMONDS_AD_WATCHED"/>.</summary>
    public void ShowRewardedAdToGetDiamonds() => Show(AdvertisementType.Diamonds);

    /// <summary>Time travel: <see cref="EventKind.TIME_TRAVEL_AD_WATCHED"/>.</summary>
    public void ShowRewardedAdForTimeTravel() => Show(AdvertisementType.TimeTravel);

    /// <summary>VIP car: <see cref="EventKind.VIP_AD_WATCHED"/>.</summary>
    public void ShowRewardedAdForVIPCar() => Show(AdvertisementType.VIPCar);

    /// <summary>Drone: <see cref="EventKind.DRONE_AD_WATCHED"/>.</summary>
    public void ShowRewardedAdDrone() => Show(AdvertisementType.Drone);

    /// <summary>Asks for the video that buys a landmark ornament; its completion comes back as <c>ORNAMENT_AD_WATCHED</c>.</summary>
    public void ShowRewardedAdForOrnament() => Show(AdvertisementType.Ornament);

    /// <summary>
    /// The reward step, called by the mediation layer once per watched video: announces the reward of the
    /// placement requested last, records the view and restarts the interstitial waiting time.
    /// </summary>
    public void RewardedVideoAdEnded()
    {
        if (advertisementType == AdvertisementType.RoundBooster)
        {
            RoundBoosterVideoWatched?.Invoke();
        }
        else if (EventFor(advertisementType) is EventKind kind && EventManager.Instance.IsAlive())
        {
            EventManager.Instance.TriggerEvent(kind);
        }

        if (AnalyticsManager.Instance.IsAlive())
        {
            AnalyticsManager.Instance.SendEvent(VideoWatchedEventName, true);
        }

        interstitials?.OnAnyVideoWatched();
    }

    private void Show(AdvertisementType type)
    {
        // No availability check here: the screens keep their buttons disabled without a video, and a show
        // without one simply fails in the network, which produces nothing.
        advertisementType = type;
        LocalAdNetwork.Agent.ShowRewardedVideo(type.ToString());
    }
}
