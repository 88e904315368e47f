using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Shop;

/// <summary>The one rule for diamond prices: a 32-bit price is widened with its sign, and a balance equal to the price is enough.</summary>
public static class Diamonds
{
    /// <summary>The price as the unsigned 64-bit amount the balance is compared with and reduced by.</summary>
    public static ulong Widen(int price) => unchecked((ulong)(long)price);

    public static bool CanAfford(ulong balance, int price) => balance >= Widen(price);

    /// <summary>
    /// Spends <paramref name="price"/> through the game manager when the balance allows; otherwise spends nothing
    /// and opens the not-enough-diamonds panel. Returns whether it was spent.
    /// </summary>
    public static bool TrySpend(int price)
    {
        if (!GameManager.Instance.IsAlive() || GameManager.Instance.progress is null)
        {
            return false;
        }

        GameManager game = GameManager.Instance;
        if (!CanAfford(game.progress.diamonds, price))
        {
            EventManager.Trigger(EventKind.OPEN_NOT_ENOUGH_GEMS);

            return false;
        }

        game.SubtractDiamonds(Widen(price));
        return true;
    }
}
