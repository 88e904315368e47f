using System.Text.Json.Serialization;

namespace Wrenchwell.Core;

/// <summary>One row of the level ladder.</summary>
public class LevelParameters
{
    [JsonRequired]
    public int level;

    /// <summary>Kept for the designers; the game does not read it.</summary>
    public ulong upgradeProfit;

    /// <summary>Progress points a location needs to go from this level to the next.</summary>
    [JsonRequired]
    public ulong pointsToLevelUp;
}
