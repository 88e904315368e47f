using System.Collections;
using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// One garage bay: its car under construction, its workers, its part pile and its pool of coin labels. Every
/// part placed here pays; the slot counts the placements and swaps the finished car for a new one.
/// </summary>
public sealed class GarageSlot : Component, IMotionListener
{
    /// <summary>Walking speed of a worker walking in from the bus, world units per second.</summary>
    public const float WalkInSpeed = 10f;

    /// <summary>Seconds between the completing placement and the next car.</summary>
    public const float SwapSeconds = 3f;

    /// <summary>Seconds between two workers returning to work after a swap.</summary>
    public const float ReturnIntervalSeconds = 1f;

    /// <summary>Height above its place from which a dropped part falls.</summary>
    public const float DropHeight = 50f;

    public const float DropIntervalSeconds = 0.2f;
    public const float DropFallSeconds = 0.75f;

    /// <summary>Rise of a coin label over a placed part and its length.</summary>
    public const float LabelRise = 4f;
    public const float LabelSeconds = 1f;

    private const int WalkInDone = 1;
    private const int PartLanded = 2;

    private static readonly WaitForSeconds WaitSwap = new(SwapSeconds);
    private static readonly WaitForSeconds WaitReturn = new(ReturnIntervalSeconds);

    /// <summary>A complete car (layers of parts, a road vehicle and a box collider).</summary>
    public GameObject? carTemplate;

    /// <summary>Parent under which each new car is created, at local (0, 0, 0).</summary>
    public GameObject? carParent;

    /// <summary>A floating coin label.</summary>
    public GameObject? coinRewardTemplate;

    public CarPartPile? partPile;
    public WorkerSpawner? workerSpawner;
    public ConstructionManager? constructionManager;

    /// <summary>Walkway around the car; each part's approach and exit routes are cut from it.</summary>
    public List<Transform> pathAroundCar = new();

    /// <summary>Road from the bay to the parking lot.</summary>
    public List<Transform> pathCarAway = new();

    /// <summary>Walk of a newly delivered worker into the bay; the worker starts at the first waypoint.</summary>
    public List<Transform> workerPath = new();

    /// <summary>
    /// Offsets added to the last waypoint of the walk-in, one per arriving worker in turn, so the workers of a bay
    /// rest side by side instead of on one spot.
    /// </summary>
    public List<Vector3> restOffsets = new();

    public ParkingLot? parkingLot;

    /// <summary>Workers that have arrived in the bay, in arrival order.</summary>
    public List<Worker> workerList = new();

    /// <summary>Idle coin labels ready for reuse.</summary>
    public IReadOnlyCollection<CoinReward> coinRewardList => CoinLabels.IdleItems;

    private Pool<CoinReward>? _coinLabels;

    /// <summary>The car currently in the bay.</summary>
    public Car? car;

    /// <summary>Parts placed on the current car.</summary>
    public int partsPut;

    /// <summary>Workers requested for this slot so far; only grows.</summary>
    public int workerAmountSpawned;

    private readonly List<MotionTrack> _falls = new();
    private readonly List<MotionTrack> _idleFalls = new();
    private bool _swapping;
    private int _walkIns;
    private Coroutine? _swapRoutine;
    private Coroutine? _swapCoroutine;
    private SwapSteps? _swapSteps;
    private Pool<Car>? _cars;
    private GameObject? _routesTemplate;
    private List<(List<Transform> To, List<Transform> From)>? _routes;
    private Quaternion _carLocalRotation = Quaternion.Identity;
    private Vector3 _carLocalScale = Vector3.One;

    /// <summary>True from the completing placement until the next car is created.</summary>
    public bool isSwapping => _swapping;

    /// <summary>Parts of the current car still falling from a drop.</summary>
    public int partsFalling => _falls.Count;

    private FloorStats? Stats => constructionManager?.stats;

    /// <summary>Asks for workers up to <paramref name="amount"/>; the first request creates the slot's first car.</summary>
    public void SpawnWorker(int amount)
    {
        // The first car comes with the first request. A second request while the first workers are still on the
        // bus must not put a second car over the first one.
        if (workerList.Count == 0 && car is null)
        {
            NewCar();
        }

        if (workerAmountSpawned < amount)
        {
            workerSpawner?.SpawnWorkers(this, amount - workerAmountSpawned);
            workerAmountSpawned = amount;
        }
    }

    /// <summary>Walks a worker that has just left the bus into the bay; it starts working when it arrives.</summary>
    public void AddWorker(Worker worker)
    {
        worker.enabled = false;
        Figure figure = worker.figure;
        figure.SetState(Figure.Walking);
        MotionTrack track = figure.track;
        track.Clear();
        if (workerPath.Count > 0)
        {
            worker.transform.SetPositionAndRotation(workerPath[0].position, workerPath[0].rotation);
            Vector3 offset = restOffsets.Count > 0 ? restOffsets[_walkIns % restOffsets.Count] : Vector3.Zero;
            for (int k = 1; k < workerPath.Count; k++)
            {
                Vector3 to = workerPath[k].position;
                if (k == workerPath.Count - 1)
                {
                    to += offset;
                }

                float d = Vector3.Distance(workerPath[k - 1].position, to);
                track.AppendMove(to, d / WalkInSpeed, Ease.Linear, 0.5f);
            }
        }

        _walkIns++;
        track.listener = this;
        track.context = worker;
        track.AppendCallback(WalkInDone);
    }

    /// <summary>
    /// Places a part on the car (the car's next one when none is given), shows its coin label, pays its coins and
    /// progress, and starts the car swap at the last part.
    /// </summary>
    public void PutPart(CarPart? part)
    {
        if (car is null)
        {
            return;
        }

        part ??= car.GetNextPart();
        if (part is null)
        {
            return;
        }

        part.actualObject.SetActive(true);
        part.PutPart();
        partsPut++;

        int amount = Pay();
        ShowLabel(part.position, amount);
        FloorStats? stats = Stats;
        if (stats is not null)
        {
            stats.partsPlaced++;
        }

        if (partsPut == car.partAmount)
        {
            StartSwap();
        }
    }

    /// <summary>Parts fall from the sky onto the car, one every 0.2 seconds, and pay as they land.</summary>
    public void DropParts(int amount)
    {
        if (car is null)
        {
            return;
        }

        for (int i = 0; i < amount; i++)
        {
            CarPart? part = car.GetNextPart();
            if (part is null)
            {
                break;
            }

            Transform t = part.actualObject.transform;
            t.SetParent(transform, true);
            part.actualObject.SetActive(true);
            t.position = part.position + new Vector3(0f, DropHeight, 0f);

            MotionTrack fall = RentFall();
            fall.target = t;
            fall.context = part;
            fall.AppendInterval(i * DropIntervalSeconds);
            fall.AppendMove(part.position, DropFallSeconds, Tweens.defaultEase);
            fall.AppendCallback(PartLanded);
        }

        if (partsPut >= car.partAmount)
        {
            StartSwap();
        }

        partPile?.ReplenishPile();
    }

    /// <summary>
    /// The instant equivalent of skipped time: each arrived worker places one part per whole skipped minute, never
    /// more than the parts left in the car's queue. No labels are shown.
    /// </summary>
    public void TimeWarp(float seconds)
    {
        if (car is null)
        {
            return;
        }

        long minutes = seconds >= 60f ? (long)Math.Min(seconds / 60f, int.MaxValue) : 0;
        long count = workerList.Count * minutes;
        long placed = 0;
        for (long n = 0; n < count; n++)
        {
            CarPart? part = car.GetNextPart();
            if (part is null)
            {
                break;
            }

            partsPut++;
            part.actualObject.SetActive(true);
            part.PutPart();
            placed++;
        }

        // Every skipped part pays the same, so they are paid together: the same coins, level and level-ups
        // as one payment per part, without running the coin listeners once per part.
        if (placed > 0)
        {
            int perPart = Economy.Current.Pay(constructionManager, placed);
            if (Stats is { } stats)
            {
                stats.partsPlaced += placed;
                stats.partsTimeWarped += placed;
                stats.coinsTimeSkipped += perPart * placed;
            }
        }

        if (partsPut >= car.partAmount)
        {
            StartSwap();
        }

        partPile?.ReplenishPile();
    }

    void IMotionListener.OnMotionEvent(MotionTrack track, int eventId)
    {
        if (eventId == WalkInDone && track.context is Worker worker)
        {
            worker.enabled = true;
            workerList.Add(worker);
            if (Stats is { } stats)
            {
                stats.workersArrived++;
            }

            if (car is not null && constructionManager is not null && partPile is not null)
            {
                worker.SetDependencies(this, constructionManager, car, partPile);
            }
        }
        else if (eventId == PartLanded && track.context is CarPart part)
        {
            if (Stats is { } stats)
            {
                stats.partsDropped++;
            }

            PutPart(part);
        }
    }

    protected override void Update()
    {
        if (_falls.Count == 0)
        {
            return;
        }

        float dt = Time.deltaTime;
        for (int i = 0; i < _falls.Count; i++)
        {
            _falls[i].Advance(dt);
        }

        for (int i = _falls.Count - 1; i >= 0; i--)
        {
            MotionTrack fall = _falls[i];
            if (!fall.isPlaying)
            {
                _falls.RemoveAt(i);
                fall.Clear();
                fall.target = null;
                _idleFalls.Add(fall);
            }
        }
    }

    private int Pay() => Economy.Current.Pay(constructionManager, 1);

    /// <summary>The bay's coin labels; a new copy of the template only when every label is rising.</summary>
    private Pool<CoinReward> CoinLabels => _coinLabels ??= new Pool<CoinReward>(MakeCoinLabel);

    private CoinReward MakeCoinLabel()
    {
        if (Stats is { } stats)
        {
            stats.coinLabelsCreated++;
        }

        return Instantiate(coinRewardTemplate!, transform).GetComponent<CoinReward>()!;
    }

    private void ShowLabel(Vector3 at, int amount)
    {
        if (CoinLabels.Idle == 0 && coinRewardTemplate is null)
        {
            return;
        }

        CoinReward? label = CoinLabels.Take();
        if (label is null)
        {
            return;
        }

        label.gameObject.SetActive(true);
        label.SetNumber(amount);
        label.Rise(at, LabelRise, LabelSeconds, CoinLabels);
    }

    /// <summary>
    /// Starts the car swap once per car. A drop or a time skip that reaches the slot during the swap finds the
    /// finished car with nothing left; it must not park or hand over that car a second time.
    /// </summary>
    private void StartSwap()
    {
        if (_swapping || car is null)
        {
            return;
        }

        _swapping = true;
        if (Stats is { } stats)
        {
            stats.carsFinished++;
        }

        // A swap still handing out the previous car's workers is superseded: this one hands them all out again.
        if (_swapRoutine is not null)
        {
            StopCoroutine(_swapRoutine);
        }

        _swapRoutine = Rerun(ref _swapCoroutine, ref _swapSteps, static slot => new SwapSteps((GarageSlot)slot));
    }

    /// <summary>
    /// The swap: the finished car drives off, a new one stands in after a pause, and the workers are handed to it
    /// one by one. Kept by the slot and run again for every swap.
    /// </summary>
    private sealed class SwapSteps(GarageSlot slot) : RoutineSteps
    {
        private int _worker;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    slot.car!.Park();
                    Current = WaitSwap;
                    step = 1;
                    return true;
                case 1:
                    slot.NewCar();
                    _worker = 0;
                    break;
                case 2:
                    _worker++;
                    break;
                default:
                    return false;
            }

            if (_worker < slot.workerList.Count)
            {
                if (slot.car is not null && slot.constructionManager is not null && slot.partPile is not null)
                {
                    slot.workerList[_worker].SetDependencies(slot, slot.constructionManager, slot.car, slot.partPile);
                }

                Current = WaitReturn;
                step = 2;
                return true;
            }

            slot._swapRoutine = null;
            step = 3;
            Current = null;
            return false;
        }
    }

    private void NewCar()
    {
        partsPut = 0;
        _swapping = false;
        if (carTemplate is null || carParent is null)
        {
            Debug.LogError($"GarageSlot '{name}' has no car template or car parent.");
            return;
        }

        bool first = _cars is null;
        _cars ??= new Pool<Car>(MakeCar);
        car = _cars.Take();
        if (car is null)
        {
            return;
        }

        if (first)
        {
            WarmUpCars();
        }

        car.ResetForReuse(_carLocalRotation, _carLocalScale);
        if (Stats is { } stats)
        {
            stats.carsStarted++;
        }

        partPile?.SetUpBrickPile(constructionManager, car);
    }

    /// <summary>
    /// Cars a bay has out at once: the one being built, the one before it parked or waiting in the lot, and the one
    /// before that driving off with its customer. An hour of the full floor never needs a fourth.
    /// </summary>
    public const int CarsAtOnce = 3;

    // The bay's other cars are made with its first, hidden as a car that has left the floor is, so the floor makes
    // no car copy while it plays.
    private void WarmUpCars()
    {
        _cars!.WarmUp(CarsAtOnce - 1);
        foreach (Car idle in _cars.IdleItems)
        {
            idle.gameObject.SetActive(false);
        }
    }

    /// <summary>A car that has left the floor comes back here, hidden, for a later swap.</summary>
    internal void GiveBackCar(Car leaving)
    {
        leaving.gameObject.SetActive(false);
        _cars?.GiveBack(leaving);
    }

    /// <summary>
    /// A new copy of the car template for the pool. Its parts' walking routes are cut from the walkway once per
    /// slot and template and shared by every copy; the copy keeps them for all its trips.
    /// </summary>
    private Car MakeCar()
    {
        GameObject go = Instantiate(carTemplate!, carParent!.transform);
        go.transform.localPosition = Vector3.Zero;
        Car? made = go.GetComponent<Car>();
        if (made is null)
        {
            Debug.LogError($"GarageSlot '{name}': the car template has no {nameof(Car)}.");
            Destroy(go);
            return null!;
        }

        _carLocalRotation = go.transform.localRotation;
        _carLocalScale = go.transform.localScale;
        made.stats = Stats;
        made.owner = this;
        made.PrepareTrips();
        bool shared = _routes is not null && ReferenceEquals(_routesTemplate, carTemplate);
        made.SetupCar(pathAroundCar, pathCarAway, parkingLot, cutRoutes: !shared);
        if (shared && _routes!.Count == made.allParts.Count)
        {
            for (int i = 0; i < _routes.Count; i++)
            {
                made.allParts[i].pathTo = _routes[i].To;
                made.allParts[i].pathFrom = _routes[i].From;
            }
        }
        else
        {
            if (shared)
            {
                // A template whose parts differ from the first copy's: cut this copy's own routes.
                Car.CutAllRoutes(made.allParts, pathAroundCar);
            }

            _routesTemplate = carTemplate;
            _routes = new List<(List<Transform>, List<Transform>)>(made.allParts.Count);
            foreach (CarPart part in made.allParts)
            {
                _routes.Add((part.pathTo, part.pathFrom));
            }
        }

        return made;
    }

    private MotionTrack RentFall()
    {
        MotionTrack fall;
        if (_idleFalls.Count > 0)
        {
            fall = _idleFalls[^1];
            _idleFalls.RemoveAt(_idleFalls.Count - 1);
        }
        else
        {
            fall = new MotionTrack();
        }

        fall.listener = this;
        _falls.Add(fall);
        return fall;
    }
}
