using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Dev;

/// <summary>
/// Developer keys, installed only in a developer run (<c>--dev</c>, or after the developers' panel code): W grants
/// the coins of the next workers upgrade and buys it, S and P do the same for speed and profit, D drops parts,
/// T skips ten minutes.
/// </summary>
public sealed class DebugKeys : Component
{
    protected override void Update()
    {
        if (!Input.anyKeyDown)
        {
            return;
        }

        GameManager? gm = GameManager.Instance;
        if (!gm.IsAlive())
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.W))
        {
            BuyWorkers(gm);
        }
        else if (Input.GetKeyDown(KeyCode.S))
        {
            Grant(gm, gm.GetCurrentLocationSettings().speedLevels, gm.currentLocationData.speedLevel);
            gm.UpgradeSpeed();
        }
        else if (Input.GetKeyDown(KeyCode.P))
        {
            Grant(gm, gm.GetCurrentLocationSettings().profitLevels, gm.currentLocationData.profitLevel);
            gm.UpgradeProfit();
        }
        else if (Input.GetKeyDown(KeyCode.D) && EventManager.Instance.IsAlive())
        {
            EventManager.Instance.TriggerEvent(EventKind.DROP_PARTS_40);
        }
        else if (Input.GetKeyDown(KeyCode.T))
        {
            TimeTravel.Raise(600f);
        }
    }

    /// <summary>Grants the price of the next workers level and buys it.</summary>
    public static void BuyWorkers(GameManager gm)
    {
        Grant(gm, gm.GetCurrentLocationSettings().workersLevels, gm.currentLocationData.workersLevel);
        gm.UpgradeWorkers();
    }

    private static void Grant<T>(GameManager gm, List<T> ladder, int level)
        where T : class
    {
        foreach (T row in ladder)
        {
            (int rowLevel, ulong price) = row switch
            {
                SpeedParameters s => (s.level, s.nextLevelPrice),
                ProfitParameters p => (p.level, p.nextLevelPrice),
                WorkersParameters w => (w.level, w.nextLevelPrice),
                _ => (-1, 0UL),
            };

            if (rowLevel == level)
            {
                ulong cost = GameManager.UpgradePrice(price, gm.GetCurrentLocationSettings().multiplier);
                ulong have = gm.softCurrency;
                if (have < cost)
                {
                    gm.AddSoftCurrency(cost - have, gm.currentLocationNumber);
                }

                return;
            }
        }
    }
}
