using System.Text.Json.Serialization;

namespace Wrenchwell.Core;

/// <summary>The economy of one location: its price multiplier and its three upgrade ladders.</summary>
public class LocationSettings
{
    /// <summary>
    /// Every upgrade price of the location is <c>nextLevelPrice</c> × multiplier; it also scales the
    /// offline earnings and the level-up reward.
    /// </summary>
    [JsonRequired]
    public int multiplier;

    [JsonRequired]
    public List<SpeedParameters> speedLevels = new();

    [JsonRequired]
    public List<ProfitParameters> profitLevels = new();

    [JsonRequired]
    public List<WorkersParameters> workersLevels = new();

    /// <summary>The landmark's ornaments; the game does not read them.</summary>
    public List<Ornament> ornaments = new();

    /// <summary>How the offline earnings and the time skips pay at this location (the defaults when the table leaves them out).</summary>
    public IdleRuleSettings idleRules = new();

    /// <summary>
    /// Authoring helper: scales every <c>nextLevelPrice</c> of the speed, profit and workers ladders
    /// (in that order). The product is taken in 32-bit floating point, as the designers' tools do,
    /// and truncated back to an integer, so prices above 2^24 lose precision before scaling.
    /// </summary>
    public void SetDifficulty(float difficulty)
    {
        foreach (SpeedParameters row in speedLevels)
        {
            row.nextLevelPrice = Scale(row.nextLevelPrice, difficulty);
        }

        foreach (ProfitParameters row in profitLevels)
        {
            row.nextLevelPrice = Scale(row.nextLevelPrice, difficulty);
        }

        foreach (WorkersParameters row in workersLevels)
        {
            row.nextLevelPrice = Scale(row.nextLevelPrice, difficulty);
        }
    }

    private static ulong Scale(ulong price, float difficulty)
    {
        float product = (float)price * difficulty;
        return (ulong)product;
    }
}
