using Wrenchwell.Boosts;

namespace Wrenchwell.Services;

/// <summary>
/// The placements of rewarded videos. The values are stored nowhere but are kept fixed, so logs and
/// dashboards from different builds mean the same placement.
/// </summary>
public enum AdvertisementType
{
    LevelUp = 0,
    PassiveIncome = 1,
    RoundBooster = 2,
    ProfitDoubled10Mins = 3,
    Diamonds = 4,
    TimeTravel = 5,
    VIPCar = 6,
    Drone = 7,

    /// <summary>An ornament of the landmark shop that is bought with a video.</summary>
    Ornament = 8,
}
