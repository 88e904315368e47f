using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Rewards;

/// <summary>
/// Doubles <see cref="BoostButtons.cashMultiplier"/> on <c>PROFIT_DOUBLED_30SECS</c> and halves it (never below 1)
/// on its end event, as the profit boost buttons do, for as long as no <see cref="BoostButtons"/> listens to those
/// events itself: once the boost buttons listen, they own the factor and this does nothing, so it is never applied
/// twice. Like the boost buttons it sets the factor to 1 on the scene's first frame.
/// </summary>
public sealed class RoundProfitFactor : Component
{
    protected override void OnEnable()
    {
        RewardServices.Listen(EventKind.PROFIT_DOUBLED_30SECS, Doubled);
        RewardServices.Listen(EventKind.PROFIT_DOUBLED_30SECS_ENDED, Ended);
    }

    protected override void OnDisable()
    {
        RewardServices.StopListening(EventKind.PROFIT_DOUBLED_30SECS, Doubled);
        RewardServices.StopListening(EventKind.PROFIT_DOUBLED_30SECS_ENDED, Ended);
    }

    protected override void Start()
    {
        if (!BoostButtonsListen(EventKind.PROFIT_DOUBLED_30SECS))
        {
            BoostButtons.cashMultiplier = 1;
        }
    }

    /// <summary>True when a listener of <paramref name="kind"/> belongs to the boost buttons.</summary>
    public static bool BoostButtonsListen(EventKind kind)
    {
        if (!EventManager.Instance.IsAlive() || !EventManager.Instance.eventDictionary.TryGetValue(kind, out EventList? list))
        {
            return false;
        }

        for (int i = 0; i < list.Count; i++)
        {
            Type? owner = list[i].Method.DeclaringType;
            if (owner == typeof(BoostButtons) || owner?.DeclaringType == typeof(BoostButtons))
            {
                return true;
            }
        }

        return false;
    }

    private void Doubled()
    {
        if (!BoostButtonsListen(EventKind.PROFIT_DOUBLED_30SECS))
        {
            BoostButtons.cashMultiplier <<= 1;
        }
    }

    private void Ended()
    {
        if (!BoostButtonsListen(EventKind.PROFIT_DOUBLED_30SECS_ENDED))
        {
            int halved = BoostButtons.cashMultiplier / 2;
            BoostButtons.cashMultiplier = halved <= 0 ? 1 : halved;
        }
    }
}
