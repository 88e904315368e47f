using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>The wallet's face on the game manager: each operation is the run's <see cref="Economy"/>'s.</summary>
public sealed partial class GameManager
{
    /// <summary>The economy of the run, which owns the wallet and the pay rule.</summary>
    public static Economy economy => Economy.Current;

    /// <summary>Adds <paramref name="amount"/> to a location's coins; a negative amount takes coins, down to 0.</summary>
    public void AddSoftCurrency(int amount, int locationNumber) => economy.AddSoftCurrency(amount, locationNumber);

    /// <summary>Adds <paramref name="amount"/> to a location's coins, stopping at the largest balance.</summary>
    public void AddSoftCurrency(ulong amount, int locationNumber) => economy.AddSoftCurrency(amount, locationNumber);

    /// <summary>Adds diamonds, stopping at the largest balance.</summary>
    public void AddDiamonds(ulong amount) => economy.AddDiamonds(amount);

    /// <summary>Takes <paramref name="amount"/> diamonds; callers check the balance first.</summary>
    public void SubtractDiamonds(ulong amount) => economy.SubtractDiamonds(amount);

    /// <inheritdoc cref="Economy.AddProgress(int)"/>
    public void AddProgress(int amount) => economy.AddProgress(amount);

    /// <inheritdoc cref="Economy.AddProgress(int, long)"/>
    public void AddProgress(int amount, long times) => economy.AddProgress(amount, times);

    private LocationData? FindLocation(int number, string operation)
    {
        if (LocationRecord(number) is LocationData record)
        {
            return record;
        }

        Debug.LogError($"GameManager.{operation}: location {number} was never unlocked.");
        return null;
    }
}
