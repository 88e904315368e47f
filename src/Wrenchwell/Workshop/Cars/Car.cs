using System.Collections;
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// A car under construction. The template holds every part in its final place, grouped into layers; at set-up
/// every part is recorded and hidden and the parts form one queue in layer order. Workers, drops and time skips
/// take parts from the front. A finished car drives itself to its parking lot.
/// </summary>
public sealed class Car : Component
{
    /// <summary>Parts not yet taken, front first.</summary>
    public List<CarPart> partQueue = new();

    /// <summary>Road from the bay to the parking lot.</summary>
    public List<Transform> pathAway = new();

    public ParkingLot? parkingLot;

    /// <summary>Number of parts of the car, fixed at set-up.</summary>
    public int partAmount;

    /// <summary>Every part of the car in queue order, kept for the bookkeeping.</summary>
    public List<CarPart> allParts = new();

    /// <summary>The floor's bookkeeping; set by the slot that created the car.</summary>
    public FloorStats? stats;

    private RoadVehicleBehaviour? _vehicle;
    private BoxCollider? _collider;
    private WaitUntil? _waitArrived;
    private Coroutine? _parkRun;
    private ParkSteps? _parkSteps;
    private Coroutine? _driveRun;
    private DriveAwaySteps? _driveSteps;
    private List<Transform>? _road;

    public RoadVehicleBehaviour vehicle => _vehicle ??= GetComponent<RoadVehicleBehaviour>()
        ?? throw new InvalidOperationException($"Car '{name}' has no {nameof(RoadVehicleBehaviour)}.");

    /// <summary>
    /// Whether other vehicles see this car. A car standing in its bay or in a parking spot is off the roads, so it
    /// stays out of the look-ahead ray casts until it drives.
    /// </summary>
    public bool onRoad
    {
        get => (_collider ??= GetComponent<BoxCollider>()) is { enabled: true };
        set
        {
            _collider ??= GetComponent<BoxCollider>();
            if (_collider is not null)
            {
                _collider.enabled = value;
            }
        }
    }

    /// <summary>The bay that made this car and takes it back when it leaves the floor; null destroys it instead.</summary>
    public GarageSlot? owner;

    /// <summary>Records and hides every part and derives each part's walking routes from the walkway.</summary>
    public void SetupCar(List<Transform> pathAround, List<Transform> pa, ParkingLot? pl) => SetupCar(pathAround, pa, pl, cutRoutes: true);

    /// <summary>Records and hides every part; the routes are cut only when asked (a bay may share them between its cars).</summary>
    public void SetupCar(List<Transform> pathAround, List<Transform> pa, ParkingLot? pl, bool cutRoutes)
    {
        onRoad = false;
        parkingLot = pl;
        partQueue.Clear();
        foreach (CarLayer layer in GetComponentsInChildren<CarLayer>())
        {
            partQueue.AddRange(layer.InitLayer());
        }

        partAmount = partQueue.Count;
        allParts.Clear();
        allParts.AddRange(partQueue);
        if (cutRoutes)
        {
            CutAllRoutes(partQueue, pathAround);
        }

        pathAway = pa;
    }

    /// <summary>Cuts the routes of every part from the walkway; nothing without a walkway.</summary>
    public static void CutAllRoutes(List<CarPart> parts, List<Transform> pathAround)
    {
        if (pathAround.Count > 0)
        {
            foreach (CarPart part in parts)
            {
                CutRoutes(part, pathAround);
            }
        }
    }

    /// <summary>
    /// Makes a car that has left the floor new again in its bay: back at the bay's spot with the template's turn
    /// and size, every part hidden, unplaced and back in its place on the car, the queue full, off the roads.
    /// Shown again; a car fresh from its template is left as it is.
    /// </summary>
    public void ResetForReuse(Quaternion localRotation, Vector3 localScale)
    {
        if (!gameObject.activeSelf)
        {
            transform.localPosition = Vector3.Zero;
            transform.localRotation = localRotation;
            transform.localScale = localScale;
            foreach (CarPart part in allParts)
            {
                part.Restore();
            }

            partQueue.Clear();
            partQueue.AddRange(allParts);
            vehicle.ResetDrive();
            gameObject.SetActive(true);
        }

        onRoad = false;
    }

    /// <summary>
    /// A worker walks the walkway from its start to two waypoints short of the one nearest the part, turns to
    /// the part, places it, and continues from the nearest waypoint to the second-to-last one.
    /// </summary>
    public static void CutRoutes(CarPart part, List<Transform> pathAround)
    {
        int m = pathAround.Count;
        int k = NearestIndex(pathAround, part.position);
        part.pathTo.Clear();
        part.pathFrom.Clear();
        if (k >= 2)
        {
            for (int i = 0; i <= k - 2; i++)
            {
                part.pathTo.Add(pathAround[i]);
            }
        }
        else
        {
            part.pathTo.Add(pathAround[0]);
        }

        if (k < m - 1)
        {
            for (int i = k; i <= m - 2; i++)
            {
                part.pathFrom.Add(pathAround[i]);
            }
        }
        else
        {
            part.pathFrom.Add(pathAround[m - 1]);
        }
    }

    /// <summary>Index of the waypoint nearest to <paramref name="point"/>; ties keep the earlier waypoint.</summary>
    public static int NearestIndex(List<Transform> waypoints, Vector3 point)
    {
        int best = 0;
        float bestDistance = Vector3.Distance(waypoints[0].position, point);
        for (int i = 1; i < waypoints.Count; i++)
        {
            float d = Vector3.Distance(waypoints[i].position, point);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Removes and returns the front of the queue; null when it is empty.</summary>
    public CarPart? GetNextPart()
    {
        if (partQueue.Count == 0)
        {
            return null;
        }

        CarPart part = partQueue[0];
        partQueue.RemoveAt(0);
        return part;
    }

    /// <summary>The object of the queue entry at <paramref name="index"/>; null past the end.</summary>
    public GameObject? CheckPartTypeAtIndex(int index) =>
        index >= 0 && index < partQueue.Count ? partQueue[index].actualObject : null;

    /// <summary>True when every part has been taken (not necessarily placed).</summary>
    public bool CheckIfFinished() => partQueue.Count == 0;

    /// <summary>Drives the finished car along its road to the parking lot.</summary>
    public void Park() => Rerun(ref _parkRun, ref _parkSteps, MakePark);

    /// <summary>Makes the kept park and drive-off routines and the arrival wait with the car, so its first trips make none.</summary>
    public void PrepareTrips()
    {
        PrepareRerun(ref _parkRun, ref _parkSteps, MakePark);
        PrepareRerun(ref _driveRun, ref _driveSteps, MakeDriveAway);
        _ = WaitArrived;
    }

    private static readonly Func<Component, ParkSteps> MakePark = static car => new ParkSteps((Car)car);
    private static readonly Func<Component, DriveAwaySteps> MakeDriveAway = static car => new DriveAwaySteps((Car)car);

    /// <summary>Drives along <paramref name="road"/> and removes the car at its end (a sold car leaving the floor).</summary>
    public void DriveAwayAndVanish(List<Transform> road)
    {
        // The road is read by the first step, which runs at once.
        _road = road;
        Rerun(ref _driveRun, ref _driveSteps, MakeDriveAway);
    }

    /// <summary>Counts the parts that were not placed exactly once.</summary>
    public int CountMiscountedParts()
    {
        int wrong = 0;
        foreach (CarPart part in allParts)
        {
            if (part.timesPlaced != 1)
            {
                wrong++;
            }
        }

        return wrong;
    }

    private WaitUntil WaitArrived => _waitArrived ??= new WaitUntil(() => vehicle.ReachedEnd);

    /// <summary>Drives the finished car to the parking lot and parks it there.</summary>
    private sealed class ParkSteps(Car car) : RoutineSteps
    {
        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    car.onRoad = true;
                    car.vehicle.SendThroughWaypoints(car.pathAway);
                    Current = car.WaitArrived;
                    step = 1;
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    if (car.parkingLot.IsAlive())
                    {
                        car.parkingLot!.ParkCar(car);
                    }

                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>A sold car drives its road off the floor and goes back to its bay's pool.</summary>
    private sealed class DriveAwaySteps(Car car) : RoutineSteps
    {
        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    car.vehicle.ResetDrive();
                    car.onRoad = true;
                    car.vehicle.SendThroughWaypoints(car._road!);
                    car._road = null;
                    Current = car.WaitArrived;
                    step = 1;
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    car.Arrived();
                    return false;
                default:
                    return false;
            }
        }
    }

    private void Arrived()
    {
        if (stats is not null)
        {
            stats.carsRemoved++;
            if (CountMiscountedParts() != 0)
            {
                stats.carsWithMiscountedParts++;
            }
        }

        if (owner.IsAlive())
        {
            owner!.GiveBackCar(this);
        }
        else
        {
            Destroy(gameObject);
        }
    }
}
