using Wrenchwell.Boosts;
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
            GrantAndBuy(gm, UpgradeLadder.Speed);
        }
        else if (Input.GetKeyDown(KeyCode.P))
        {
            GrantAndBuy(gm, UpgradeLadder.Profit);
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
    public static void BuyWorkers(GameManager gm) => GrantAndBuy(gm, UpgradeLadder.Workers);

    /// <summary>Grants what the next step of <paramref name="ladder"/> costs, when the purse is short of it, and buys the step.</summary>
    private static void GrantAndBuy(GameManager gm, UpgradeLadder ladder)
    {
        LocationSettings settings = gm.GetCurrentLocationSettings();
        if (ladder.NextLevelPrice(settings, ladder.LevelOf(gm.currentLocationData)) is ulong price)
        {
            ulong cost = GameManager.UpgradePrice(price, settings.multiplier);
            ulong have = gm.softCurrency;
            if (have < cost)
            {
                gm.AddSoftCurrency(cost - have, gm.currentLocationNumber);
            }
        }

        gm.BuyUpgrade(ladder);
    }
}
