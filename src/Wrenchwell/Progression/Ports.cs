using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Progression;

/// <summary>
/// The services the progression screens call out to (rewarded videos, analytics, sound), behind one door so
/// a screen never fails because a service is missing, and so tests can stand in for the video network. By
/// default the video calls go to <see cref="AdvertisementManager"/>; without one no video is available. Every
/// new runtime puts the defaults back.
/// </summary>
public static class Ports
{
    static Ports() => Runtime.RegisterStaticReset(Reset);

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static Func<bool> IsVideoAvailable { get; set; } = AdsVideoAvailable;

    /// <summary>Asks for the level-up video; its completion comes back as <c>LEVEL_UP_REWARD_TRIPLED</c>.</summary>
    public static Action ShowRewardedAdToTrippleLevelUp { get; set; } = AdsShowLevelUp;

    /// <summary>Asks for the offline-earnings video; its completion comes back as <c>PASSIVE_INCOME_TRIPLED</c>.</summary>
    public static Action ShowRewardedAdToTripplePassiveIncome { get; set; } = AdsShowPassiveIncome;

    /// <summary>Sends an analytics event (also to the social network), when the analytics front is there.</summary>
    public static void SendEvent(string name)
    {
        if (AnalyticsManager.Instance.IsAlive())
        {
            AnalyticsManager.Instance.SendEvent(name, true);
        }
    }

    /// <summary>Plays a sound effect by clip name through the sound player (which honours the sound switch); an empty name plays nothing.</summary>
    public static void PlaySfx(string? clip)
    {
        if (string.IsNullOrEmpty(clip))
        {
            return;
        }

        if (AudioManager.Instance.IsAlive())
        {
            AudioManager.Instance.PlaySfx(clip);
        }
        else
        {
            SoundEffects.Play(clip);
        }
    }

    private static void Reset()
    {
        IsVideoAvailable = AdsVideoAvailable;
        ShowRewardedAdToTrippleLevelUp = AdsShowLevelUp;
        ShowRewardedAdToTripplePassiveIncome = AdsShowPassiveIncome;
    }

    private static AdvertisementManager? Ads => AdvertisementManager.Instance.IsAlive() ? AdvertisementManager.Instance : null;

    private static bool AdsVideoAvailable() => Ads?.IsVideoAvailable() ?? false;

    private static void AdsShowLevelUp() => Ads?.ShowRewardedAdToTrippleLevelUp();

    private static void AdsShowPassiveIncome() => Ads?.ShowRewardedAdToTripplePassiveIncome();
}
