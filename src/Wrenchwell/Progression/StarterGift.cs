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
        if (!gm.IsAlive() || PlayerPrefs.GetInt(PrefKey, 0) != 0 || !IsFreshGame(gm))
        {
            return;
        }

        List<WorkersParameters> ladder = gm.GetCurrentLocationSettings().workersLevels;
        if (ladder.Count == 0)
        {
            return;
        }

        PlayerPrefs.SetInt(PrefKey, 1);
        PlayerPrefs.Save();
        gm.AddSoftCurrency(GameManager.UpgradePrice(ladder[0].nextLevelPrice, gm.GetCurrentLocationSettings().multiplier), gm.currentLocationNumber);
    }

    /// <summary>Nothing earned or bought yet anywhere: one location, all at their first levels, an empty purse.</summary>
    internal static bool IsFreshGame(GameManager gm)
    {
        PlayerData p = gm.progress;
        if (p.locationProgressList.Count != 1 || p.currentLocation != 0)
        {
            return false;
        }

        LocationData l = p.locationProgressList[0];
        return l.softCurrency == 0 && l.locationLevel == 1 && l.locationLevelProgress == 0
            && l.workersLevel == 1 && l.speedLevel == 1 && l.profitLevel == 1 && l.prestigesCount == 0;
    }
}
