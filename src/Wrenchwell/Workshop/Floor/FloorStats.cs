namespace Wrenchwell.Workshop;

/// <summary>
/// Bookkeeping of one workshop floor: what was built, paid, parked and sold. Tests and the headless simulation
/// read it to check that every part counts once and every coin paid is accounted for.
/// </summary>
public sealed class FloorStats
{
    /// <summary>Parts put on cars (by workers, drops and time skips).</summary>
    public long partsPlaced;

    /// <summary>Parts that landed from a drop.</summary>
    public long partsDropped;

    /// <summary>Parts placed at once by time skips.</summary>
    public long partsTimeWarped;

    /// <summary>Coins paid for placed parts (the sum of every placement's pay).</summary>
    public long coinsPaid;

    /// <summary>The part of <see cref="coinsPaid"/> that time skips paid.</summary>
    public long coinsTimeSkipped;

    public int carsStarted;

    /// <summary>Cars whose last part was placed (car swaps started).</summary>
    public int carsFinished;

    /// <summary>Cars handed to a parking lot.</summary>
    public int carsParked;

    /// <summary>Cars taken by a customer.</summary>
    public int carsSold;

    /// <summary>Sold cars that reached the end of their road and were removed.</summary>
    public int carsRemoved;

    /// <summary>Removed cars on which some part was placed other than exactly once; always 0 in a sound floor.</summary>
    public int carsWithMiscountedParts;

    public int workersArrived;

    public int workerBuses;

    public int customerBuses;

    public int customers;

    public int deliveries;

    public int coinLabelsCreated;

    /// <summary>Parts put on cars by workers (everything not dropped or placed by a time skip).</summary>
    public long partsPlacedByWorkers => partsPlaced - partsDropped - partsTimeWarped;
}
