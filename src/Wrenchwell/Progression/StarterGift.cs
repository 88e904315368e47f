using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Progression;

/// <summary>
/// A brand-new workshop has no workers and no coins, so on the very first visit the player is handed the price
/// of the first workers upgrade. It is given once per game: the preference key is cleared with the rest of the
/// progress by a reset, which starts a fresh game and earns the gift again.
/// </summary>
public sealed class StarterGift : Component
{
    public const string PrefKey = "StarterGift";

    protected override void Start()
    {
        // In a new game the tutorial choice comes first: it gives the gift when the chosen tutorial does not.
        if (!Tutorials.TutorialStart.HoldsStarterCoins)
        {
            Give();
        }
    }

    /// <summary>Hands a fresh game the first workers' price, once per game.</summary>
    public void Give()
    {
        GameManager gm = GameManager.Instance;
        if (!gm.IsAlive() || PlayerPrefs.GetInt(PrefKey, 0) != 0 || !IsFreshGame(gm) || gm.softCurrency != 0 || Amount(gm) is not ulong amount)
        {
            return;
        }

        PlayerPrefs.SetInt(PrefKey, 1);
        PlayerPrefs.Save();
        gm.AddSoftCurrency(amount, gm.currentLocationNumber);
    }

    /// <summary>The starter coins of the current location: its first workers' price, or null when it has no workers ladder.</summary>
    private static ulong? Amount(GameManager gm)
    {
        List<WorkersParameters> ladder = gm.GetCurrentLocationSettings().workersLevels;
        return ladder.Count == 0 ? null : GameManager.UpgradePrice(ladder[0].nextLevelPrice, gm.GetCurrentLocationSettings().multiplier);
    }

    /// <summary>
    /// Nothing earned, bought or collected yet anywhere: one location, all at their first levels, no diamonds, and a
    /// purse that is empty or holds exactly the starter coins (a player who quit at the greeting comes back to a new
    /// game; with no workers and no progress nothing else can have put them there).
    /// </summary>
    internal static bool IsFreshGame(GameManager gm)
    {
        PlayerData p = gm.progress;
        if (p.locationProgressList.Count != 1 || p.currentLocation != 0 || p.diamonds != 0 || p.hasRemovedAds)
        {
            return false;
        }

        LocationData l = p.locationProgressList[0];
        return (l.softCurrency == 0 || Amount(gm) == l.softCurrency) && l.locationLevel == 1 && l.locationLevelProgress == 0
            && l.workersLevel == 1 && l.speedLevel == 1 && l.profitLevel == 1 && l.prestigesCount == 0;
    }

    /// <summary>The purse is empty or holds just the starter coins.</summary>
    internal static bool PurseIsOnlyTheGift(GameManager gm) => gm.softCurrency == 0 || Amount(gm) == gm.softCurrency;
}
