using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Simulation;

/// <summary>
/// The floor watch: between frames it notes the placements at the pay in force, every car that stands in a bay, the
/// locations visited, and closes the books of a floor that is gone; <see cref="Snapshot"/> sums them up.
/// </summary>
public sealed partial class SimulationSession
{
    private Car?[] _cars = [];
    private long _carsSeen;
    private long _retiredCars;
    private long _retiredParts;
    private long _retiredMiscounted;
    private long _expectedPay;
    private long _lastParts;
    private long _rate;
    private ulong _startBalance;
    private ulong _startPurse;
    private bool _hadFloor;
    private long _retiredCoinsPaid;
    private long _retiredPartsPlaced;
    private int _retiredCarsStarted;
    private int _retiredCarsFinished;
    private int _retiredCarsParked;
    private int _retiredCarsSold;
    private int _retiredCarsRemoved;
    private int _retiredCarsMiscounted;
    private readonly List<JourneyLeg> _journey = new();
    private long _startCoinsPaid;
    private long _startParts;
    private int _location;

    /// <summary>Coins paid by every floor of the run (the floors of earlier locations included).</summary>
    public long CoinsPaidSinceStart => _retiredCoinsPaid + ((Floor?.stats.coinsPaid ?? 0) - _startCoinsPaid);

    /// <summary>Each location the run played, in order: when it was entered and when its landmark was finished.</summary>
    public IReadOnlyList<JourneyLeg> Journey => _journey;

    /// <summary>The books as they stand now; the live-object figures come from the caller's samples.</summary>
    public BookkeepingSnapshot Snapshot(int liveAfterWarmup, int liveAtEnd, double measuredStart, double measuredSeconds, bool steady)
    {
        FloorStats stats = Floor?.stats ?? new FloorStats();
        (long liveParts, long liveMiscounted, long swapping) = LiveCars();
        long gained = unchecked((long)(Purse() - _startPurse));
        double third = measuredSeconds / 3;
        return new BookkeepingSnapshot
        {
            CoinsEarned = gained + Player.CoinsSpent - Player.RewardsCollected + JourneyCoins(),
            CoinsPaid = CoinsPaidSinceStart,
            ExpectedPay = _expectedPay,
            PartsPlaced = _retiredPartsPlaced + stats.partsPlaced,
            PartsOnCars = _retiredParts + liveParts,
            MiscountedParts = _retiredMiscounted + liveMiscounted,
            CarsWithMiscountedParts = _retiredCarsMiscounted + stats.carsWithMiscountedParts,
            CarsStarted = _retiredCarsStarted + stats.carsStarted,
            CarsSeen = _carsSeen,
            CarsFinished = _retiredCarsFinished + stats.carsFinished,
            CarsSeenFinished = _retiredCars + swapping,
            CarsParked = _retiredCarsParked + stats.carsParked,
            CarsSold = _retiredCarsSold + stats.carsSold,
            CarsRemoved = _retiredCarsRemoved + stats.carsRemoved,
            DuplicateParkedCars = DuplicateParkedCars(),
            LiveObjectsAfterWarmup = liveAfterWarmup,
            LiveObjectsAtEnd = liveAtEnd,
            LiveObjectsPeak = PeakBetween(double.NegativeInfinity, double.PositiveInfinity),
            LiveObjectsMiddlePeak = PeakBetween(measuredStart + third, measuredStart + (2 * third)),
            LiveObjectsLatePeak = PeakBetween(measuredStart + (2 * third), double.PositiveInfinity),
            SteadyFloor = steady,
            MeasuredSeconds = measuredSeconds,
        };
    }

    /// <summary>Coins the journey moved besides the floor: spent on ornaments, less the starting coins of new locations.</summary>
    private long JourneyCoins() => Player is GreedyPlayer greedy ? greedy.Journey.CoinsSpent - greedy.Journey.CoinsGifted : 0;

    /// <summary>Parts placed since the floor started.</summary>
    public long PartsPlacedSinceStart => _retiredPartsPlaced + (Floor?.stats.partsPlaced ?? 0) - _startParts;

    /// <summary>Takes note of the frame: placements at the pay in force, cars that came and went in each bay.</summary>
    private void Watch()
    {
        ConstructionManager floor = Floor!;
        long parts = floor.stats.partsPlaced;
        if (parts != _lastParts)
        {
            _expectedPay += (parts - _lastParts) * _rate;
            _lastParts = parts;
        }

        if (!floor.IsAlive())
        {
            // The game scene was reloaded (a switch of location, a prestige): the floor's last frame is counted
            // above; its books are closed and the new floor is watched from its first frame.
            Retire(floor);
            Attach(EngineObject.FindObjectOfType<ConstructionManager>(includeInactive: false));
            return;
        }

        WatchJourney();

        List<GarageSlot> slots = floor.garageSlots;
        int n = Math.Min(slots.Count, _cars.Length);
        for (int i = 0; i < n; i++)
        {
            Car? car = slots[i].car;
            if (!ReferenceEquals(car, _cars[i]))
            {
                Retire(_cars[i]);
                _cars[i] = car;
                if (car is not null)
                {
                    _carsSeen++;
                }
            }
        }
    }

    private void WatchFloor()
    {
        if (Floor is not null)
        {
            Watch();
        }
        else if (_hadFloor && !Runtime.Scenes.HasPendingLoad)
        {
            // Between two floors (a scene that had none yet): pick up the next one when it runs.
            Attach(EngineObject.FindObjectOfType<ConstructionManager>(includeInactive: false));
        }
    }

    /// <summary>Starts watching <paramref name="floor"/> (null: the scene has none).</summary>
    private void Attach(ConstructionManager? floor)
    {
        Floor = floor;
        _hadFloor |= floor is not null;
        if (floor is null)
        {
            _cars = [];
            return;
        }

        _cars = new Car?[floor.garageSlots.Count];
        _startCoinsPaid = floor.stats.coinsPaid;
        _lastParts = floor.stats.partsPlaced;
        Watch();
    }

    /// <summary>Closes the books of a floor that is gone: its counters are kept, its cars count as they stood.</summary>
    private void Retire(ConstructionManager floor)
    {
        FloorStats stats = floor.stats;
        (long liveParts, long liveMiscounted, long swapping) = LiveCars();
        _retiredParts += liveParts;
        _retiredMiscounted += liveMiscounted;
        _retiredCars += swapping;
        _retiredCoinsPaid += stats.coinsPaid - _startCoinsPaid;
        _retiredPartsPlaced += stats.partsPlaced;
        _retiredCarsStarted += stats.carsStarted;
        _retiredCarsFinished += stats.carsFinished;
        _retiredCarsParked += stats.carsParked;
        _retiredCarsSold += stats.carsSold;
        _retiredCarsRemoved += stats.carsRemoved;
        _retiredCarsMiscounted += stats.carsWithMiscountedParts;
        _startCoinsPaid = 0;
        _cars = [];
    }

    /// <summary>The cars standing in the bays now: their parts placed, those placed other than once, and the finished ones.</summary>
    private (long Parts, long Miscounted, long Swapping) LiveCars()
    {
        long liveParts = 0, liveMiscounted = 0, swapping = 0;
        if (Floor is null)
        {
            return (0, 0, 0);
        }

        List<GarageSlot> slots = Floor.garageSlots;
        for (int i = 0; i < _cars.Length && i < slots.Count; i++)
        {
            Car? car = _cars[i];
            if (car is null)
            {
                continue;
            }

            bool finished = slots[i].isSwapping && ReferenceEquals(slots[i].car, car);
            if (finished)
            {
                swapping++;
            }

            foreach (CarPart part in car.allParts)
            {
                liveParts += part.timesPlaced;
                if (part.timesPlaced > 1 || (finished && part.timesPlaced != 1))
                {
                    liveMiscounted++;
                }
            }
        }

        return (liveParts, liveMiscounted, swapping);
    }

    /// <summary>Notes the location the player is in and the moment its landmark is finished.</summary>
    private void WatchJourney()
    {
        int location = Game.currentLocationNumber;
        double t = FloorSeconds;
        JourneyLeg leg = _journey[^1];
        if (leg.FinishedAt is null && IsFinished(leg.Location))
        {
            leg.FinishedAt = t; // finished on the look that also travelled on
        }

        if (location != leg.Location)
        {
            _location = location;
            leg = new JourneyLeg(location, t, IsFinished(location) ? t : null);
            _journey.Add(leg);
        }
    }

    private bool IsFinished(int location) => Game.LocationRecord(location)?.isBuildingFinished == true;

    /// <summary>A car left its bay for good (a new car took its place): its parts must each have been placed once.</summary>
    private void Retire(Car? car)
    {
        if (car is null)
        {
            return;
        }

        _retiredCars++;
        foreach (CarPart part in car.allParts)
        {
            _retiredParts += part.timesPlaced;
            if (part.timesPlaced != 1)
            {
                _retiredMiscounted++;
            }
        }
    }

    private long DuplicateParkedCars()
    {
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        long duplicates = 0;
        foreach (ParkingLot lot in EngineObject.FindObjectsOfType<ParkingLot>(includeInactive: true))
        {
            foreach (GameObject car in lot.carsQueue)
            {
                if (!seen.Add(car))
                {
                    duplicates++;
                }
            }
        }

        return duplicates;
    }
}
