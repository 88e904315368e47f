using System.Text.Json.Serialization;

namespace Wrenchwell.Core;

/// <summary>One level of the speed upgrade.</summary>
public class SpeedParameters
{
    [JsonRequired]
    public int level;

    /// <summary>Price of going from this level to the next, before the location multiplier.</summary>
    [JsonRequired]
    public ulong nextLevelPrice;

    /// <summary>Walking speed of the workers at this level, in world units per second.</summary>
    [JsonRequired]
    public float speed;
}

/// <summary>One level of the profit upgrade.</summary>
public class ProfitParameters
{
    [JsonRequired]
    public int level;

    /// <summary>Price of going from this level to the next, before the location multiplier.</summary>
    [JsonRequired]
    public ulong nextLevelPrice;

    /// <summary>Coins paid per car part at this level.</summary>
    [JsonRequired]
    public int income;
}

/// <summary>One level of the workers upgrade.</summary>
public class WorkersParameters
{
    [JsonRequired]
    public int level;

    /// <summary>Price of going from this level to the next, before the location multiplier.</summary>
    [JsonRequired]
    public ulong nextLevelPrice;

    /// <summary>Number of workers on the floor at this level.</summary>
    [JsonRequired]
    public int workersAmount;
}
