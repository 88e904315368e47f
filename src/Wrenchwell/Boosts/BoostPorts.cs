using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Boosts;

/// <summary>
/// The rewarded videos of time travel, the gem shop and the profit boost, behind one door like the reward
/// screens' (<see cref="Progression.Ports"/>), so tests can count the videos asked for. By default they go to
/// <see cref="AdvertisementManager"/>; every new runtime puts the defaults back.
/// </summary>
public static class BoostPorts
{
    static BoostPorts() => Runtime.RegisterStaticReset(Reset);

    /// <summary>Completion comes back as <c>TIME_TRAVEL_AD_WATCHED</c>.</summary>
    public static Action ShowRewardedAdForTimeTravel { get; set; } = AdsTimeTravel;

    /// <summary>Completion comes back as <c>DIAMONDS_AD_WATCHED</c>.</summary>
    public static Action ShowRewardedAdToGetDiamonds { get; set; } = AdsDiamonds;

    /// <summary>Completion comes back as <c>PROFIT_DOUBLED_10MINS</c>.</summary>
    public static Action ShowRewardedAdToDoubleProfitFor10Mins { get; set; } = AdsProfit;

    private static void Reset()
    {
        ShowRewardedAdForTimeTravel = AdsTimeTravel;
        ShowRewardedAdToGetDiamonds = AdsDiamonds;
        ShowRewardedAdToDoubleProfitFor10Mins = AdsProfit;
    }

    private static AdvertisementManager? Ads => AdvertisementManager.Instance.IsAlive() ? AdvertisementManager.Instance : null;

    private static void AdsTimeTravel() => Ads?.ShowRewardedAdForTimeTravel();

    private static void AdsDiamonds() => Ads?.ShowRewardedAdToGetDiamonds();

    private static void AdsProfit() => Ads?.ShowRewardedAdToDoubleProfitFor10Mins();
}
