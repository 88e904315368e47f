using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Services;

namespace Wrenchwell.Rewards;

/// <summary>
/// What the reward events (the VIP car, the drone and the round boosters) share: their video requests behind one
/// door that tests can stand in for, the "is a video usable" rule, the amount on the workers ladder, and small
/// bus and game helpers. Every new runtime puts the defaults back.
/// </summary>
public static class RewardServices
{
    static RewardServices() => Runtime.RegisterStaticReset(Reset);

    /// <summary>Asks for the VIP car's video; its completion comes back as <c>VIP_AD_WATCHED</c>.</summary>
    public static Action ShowRewardedAdForVIPCar { get; set; } = AdsShowVip;

    /// <summary>Asks for the drone's video; its completion comes back as <c>DRONE_AD_WATCHED</c>.</summary>
    public static Action ShowRewardedAdDrone { get; set; } = AdsShowDrone;

    /// <summary>Asks for the round booster's video; its completion calls the round booster manager back.</summary>
    public static Action ShowRewardedAdToActivateRoundBooster { get; set; } = AdsShowRoundBooster;

    /// <summary>The live game manager with a progress record, or null.</summary>
    public static GameManager? Game => GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null ? GameManager.Instance : null;

    /// <summary>True for a player who bought the removal of advertisements: the rewards come without a video.</summary>
    public static bool HasRemovedAds => Game?.progress.hasRemovedAds ?? false;

    /// <summary>A reward that needs a video can be taken now: one is ready, or the player needs none.</summary>
    public static bool VideoUsable => HasRemovedAds || Ports.IsVideoAvailable();

    /// <summary>
    /// The price of a recent workers upgrade of the current location: the workers ladder's row one below the
    /// location's workers level (row 1 at levels 1 and 2), without the location's multiplier. 0, with a log line,
    /// when the ladder has no such row.
    /// </summary>
    public static ulong RecentWorkersPrice(GameManager game)
    {
        if (game.currentLocationNumber >= game.GetGlobalSettings().locations.Count)
        {
            return 0;
        }

        int w = game.currentLocationData.workersLevel - 1;
        if (w <= 0)
        {
            w = 1;
        }

        WorkersParameters? row = game.GetCurrentLocationSettings().workersLevels.Find(r => r.level == w);
        if (row is null)
        {
            Debug.LogError($"Rewards: the workers ladder has no row for level {w}; the reward is 0.");
            return 0;
        }

        return row.nextLevelPrice;
    }

    /// <summary><paramref name="amount"/> × <paramref name="factor"/>, the largest amount rather than a wrapped one past the 64-bit range.</summary>
    public static ulong Times(ulong amount, ulong factor) => factor != 0 && amount > ulong.MaxValue / factor ? ulong.MaxValue : amount * factor;

    /// <summary>Pays <paramref name="amount"/> coins to the current location, the coin burst flying from <paramref name="from"/> to the counter.</summary>
    public static void PayCoins(GameManager game, ulong amount, Component? from = null)
    {
        Workshop.CoinBurst.Play(from);
        EventManager.Trigger(EventKind.SHOW_COIN_SPLASH);
        game.AddSoftCurrency(amount, game.currentLocationNumber);
    }

    public static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    /// <summary>A video button: usable exactly when a video is, with the video picture then and the "no video" picture otherwise.</summary>
    public static void ShowVideoState(Button? button, Image? picture, string adSprite, string adNotAvailableSprite)
    {
        bool usable = VideoUsable;
        if (button is not null)
        {
            button.interactable = usable;
        }

        if (picture is not null)
        {
            picture.sprite = usable ? adSprite : adNotAvailableSprite;
        }
    }

    private static void Reset()
    {
        ShowRewardedAdForVIPCar = AdsShowVip;
        ShowRewardedAdDrone = AdsShowDrone;
        ShowRewardedAdToActivateRoundBooster = AdsShowRoundBooster;
    }

    private static AdvertisementManager? Ads => AdvertisementManager.Instance.IsAlive() ? AdvertisementManager.Instance : null;

    private static void AdsShowVip() => Ads?.ShowRewardedAdForVIPCar();

    private static void AdsShowDrone() => Ads?.ShowRewardedAdDrone();

    private static void AdsShowRoundBooster() => Ads?.ShowRewardedAdToActivateRoundBooster();
}
