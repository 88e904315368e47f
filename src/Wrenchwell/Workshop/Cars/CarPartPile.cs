using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// The part pile beside a car: a picture of the next parts. A delivery truck brings reduced copies of up to 50 of
/// the car's next parts and stacks them; a worker removes one copy per pick-up, and below 6 copies the next
/// delivery is ordered. The pile also holds the workers' routes to it and back. Copies taken away are kept hidden
/// and dressed up again as later deliveries' copies.
/// </summary>
public sealed class CarPartPile : Component, IMotionListener
{
    /// <summary>Most copies one delivery carries.</summary>
    public const int MaxCopies = 50;

    /// <summary>A pile with fewer copies than this orders the next delivery.</summary>
    public const int ReorderBelow = 6;

    public const float CopyScale = 0.7f;

    /// <summary>Seconds each copy takes from the truck to the pile.</summary>
    public const float UnloadStepSeconds = 0.18f;

    /// <summary>Seconds the truck stands at its start while it is loaded.</summary>
    public const float LoadingSeconds = 1f;

    public const float GridSpacing = 0.25f;

    private const int Stacked = 1;

    private static readonly WaitForSeconds WaitLoading = new(LoadingSeconds);

    /// <summary>Length a truck takes up in a line of trucks at a road's start: its box and a gap.</summary>
    public const float TruckSpacing = 10.1f;

    /// <summary>Half the width of a lane: a truck this close to the line of a road is on it.</summary>
    public const float HalfLane = 1.25f;

    // The piles whose trucks are out, so a truck setting off can keep clear of the others.
    private static readonly List<CarPartPile> Delivering = new(16);

    static CarPartPile() => Runtime.RegisterStaticReset(static () => Delivering.Clear());

    /// <summary>Workers' approach route to the pile.</summary>
    public List<Transform> pathTo = new();

    /// <summary>Workers' exit route from the pile.</summary>
    public List<Transform> pathFrom = new();

    /// <summary>Marker whose children are the truck's road in; the truck starts at child 0 facing child 1.</summary>
    public Transform? transportPath;

    /// <summary>Marker whose children are the truck's road out.</summary>
    public Transform? transportPathAway;

    /// <summary>The delivery truck, hidden between deliveries.</summary>
    public GameObject? partTransport;

    /// <summary>
    /// Waypoint of the road in where the truck leaves the lane for its dock; it turns in only when the rest of its road
    /// is clear of the other trucks. Negative: the truck drives the whole road in one go.
    /// </summary>
    public int turnInAt = -1;

    /// <summary>
    /// Waypoint of the road out from which the truck is on the lane; it leaves its dock only when its road up to there is
    /// clear of the other trucks. Negative: the truck sets off at once.
    /// </summary>
    public int onLaneAt = -1;

    /// <summary>The car whose parts are delivered.</summary>
    public Car? currentCar;

    /// <summary>The copies lying on the pile; the front copy is the next to be taken.</summary>
    public List<GameObject> partPile = new();

    /// <summary>True when no delivery is under way.</summary>
    public bool isReady = true;

    /// <summary>The floor's bookkeeping; optional.</summary>
    public FloorStats? stats;

    private readonly List<GameObject> _load = new();
    private Pool<GameObject>? _copies;
    private GameObject? _copyOf;

    /// <summary>
    /// Most copies of one pile that exist at once: a full pile left from the previous car while a full delivery
    /// for the new car is loaded (workers take copies off the pile and give them back at once). The pool of spare
    /// copies is made that size, so giving copies back never grows it.
    /// </summary>
    public const int MostCopiesAtOnce = 2 * MaxCopies;

    /// <summary>The pile's spare copies; a new one is a copy of the part being loaded.</summary>
    private Pool<GameObject> Copies => _copies ??= MakeCopies();

    /// <summary>The store of spare copies, and room among the pile's children for every copy lying or kept there.</summary>
    private Pool<GameObject> MakeCopies()
    {
        transform.EnsureChildCapacity(transform.childCount + MostCopiesAtOnce);
        return new Pool<GameObject>(() => Instantiate(_copyOf!, transform), capacity: MostCopiesAtOnce);
    }
    private MotionTrack? _unload;
    private bool _unloading;
    private WaitUntil? _waitTruck;
    private WaitWhile? _waitUnloaded;
    private RoadVehicleBehaviour? _truck;
    private readonly List<Transform> _laneLeg = new();
    private readonly List<Transform> _dockLeg = new();
    private readonly List<Transform> _manoeuvre = new();
    private WaitUntil? _waitClearIn;
    private WaitUntil? _waitClearOut;
    private Coroutine? _deliveryRun;
    private DeliverySteps? _delivery;

    /// <summary>Copies riding on the truck during a delivery.</summary>
    public IReadOnlyList<GameObject> load => _load;

    /// <summary>Local position on the truck of the copy loaded at <paramref name="index"/>.</summary>
    public static Vector3 TruckSlot(int index) =>
        new((index % 3 * 0.5f) - 1f, (index / 15 * 0.5f) + 1f, index % 5 * 0.5f);

    /// <summary>Offset from the pile of the unloaded copy at list entry <paramref name="j"/> (25 per layer, 5 per row).</summary>
    public static Vector3 PileCell(int j)
    {
        int layer = j / 25;
        int row = j % 25 / 5;
        int column = j % 5;
        return new Vector3(GridSpacing * row, GridSpacing * layer, GridSpacing * column);
    }

    /// <summary>
    /// Starts a delivery for a new car. Copies still lying from the previous car stay on the pile (workers keep
    /// taking them) until the next delivery is stacked, which replaces the whole pile; none is left behind.
    /// </summary>
    public void SetUpBrickPile(ConstructionManager? manager, Car car)
    {
        currentCar = car;
        ReplenishPile();
    }

    /// <summary>Starts a delivery when the truck is home and the car still has parts in its queue.</summary>
    public void ReplenishPile()
    {
        if (isReady && currentCar.IsAlive() && !currentCar!.CheckIfFinished() && gameObject.activeInHierarchy)
        {
            isReady = false;
            Rerun(ref _deliveryRun, ref _delivery, static pile => new DeliverySteps((CarPartPile)pile));
        }
    }

    /// <summary>Copies taken off the pile and kept, hidden, for the next deliveries.</summary>
    public int spareCopies => _copies?.Idle ?? 0;

    /// <summary>A worker picks a part up: the front copy goes, and a short pile orders the next delivery.</summary>
    public void GetNextBrick()
    {
        if (partPile.Count < ReorderBelow)
        {
            ReplenishPile();
        }

        if (partPile.Count > 0)
        {
            Recycle(partPile[0]);
            partPile.RemoveAt(0);
        }
    }

    protected override void OnDisable() => Delivering.Remove(this);

    protected override void Update()
    {
        if (_unloading)
        {
            _unload!.Advance(Time.deltaTime);
        }
    }

    void IMotionListener.OnMotionEvent(MotionTrack track, int eventId)
    {
        if (eventId != Stacked)
        {
            return;
        }

        foreach (GameObject old in partPile)
        {
            Recycle(old);
        }

        partPile.Clear();
        for (int j = _load.Count - 1; j >= 0; j--)
        {
            GameObject copy = _load[j];
            copy.transform.SetParent(transform, true);
            partPile.Add(copy);
        }

        _load.Clear();
        _unloading = false;
        EventManager.Trigger(EventKind.BRICK_PILE_READY);
    }

    /// <summary>
    /// A delivery: the truck is loaded at its start, drives in, the copies move one after another onto the pile
    /// grid (the pile is swapped at the end), and the truck drives off and is hidden. Kept by the pile and run
    /// again for every delivery.
    /// </summary>
    private sealed class DeliverySteps(CarPartPile pile) : RoutineSteps
    {
        private Car? _deliveredFor;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    return pile.BeginDelivery(this);
                case 1:
                    if (pile._dockLeg.Count > 0)
                    {
                        pile._truck!.SendThroughWaypoints(pile._laneLeg);
                        Current = pile._waitTruck;
                        step = 6;
                        return true;
                    }

                    pile._truck!.SendThroughWaypoints(pile.transportPath!);
                    Current = pile._waitTruck;
                    step = 2;
                    return true;
                case 6:
                    Current = pile._waitClearIn;
                    step = 7;
                    return true;
                case 7:
                    pile._truck!.SendThroughWaypoints(pile._dockLeg);
                    Current = pile._waitTruck;
                    step = 2;
                    return true;
                case 2:
                    pile.BeginUnloading();
                    Current = pile._waitUnloaded;
                    step = 3;
                    return true;
                case 3:
                    if (pile.transportPathAway is not null)
                    {
                        Current = pile._waitClearOut;
                        step = 8;
                        return true;
                    }

                    break;
                case 8:
                    pile._truck!.SendThroughWaypoints(pile.transportPathAway!);
                    Current = pile._waitTruck;
                    step = 4;
                    return true;
                case 4:
                    break;
                default:
                    return false;
            }

            step = 5;
            Current = null;
            Car? deliveredFor = _deliveredFor;
            _deliveredFor = null;
            pile.EndDelivery(deliveredFor);
            return false;
        }

        /// <summary>The first step: false when the pile has no truck or road (the delivery ends at once).</summary>
        internal bool Loaded(Car? deliveredFor)
        {
            _deliveredFor = deliveredFor;
            Current = WaitLoading;
            step = 1;
            return true;
        }

        internal bool Failed()
        {
            step = 5;
            Current = null;
            return false;
        }
    }

    private bool BeginDelivery(DeliverySteps steps)
    {
        isReady = false;
        Car? deliveredFor = currentCar;
        if (partTransport is null || transportPath is null || transportPath.childCount == 0)
        {
            Debug.LogError($"CarPartPile '{name}' has no truck or truck road.");
            isReady = true;
            return steps.Failed();
        }

        if (stats is not null)
        {
            stats.deliveries++;
        }

        _truck ??= partTransport.GetComponent<RoadVehicleBehaviour>();
        _waitTruck ??= new WaitUntil(() => _truck!.ReachedEnd);
        _waitUnloaded ??= new WaitWhile(() => _unloading);
        _unload ??= new MotionTrack(null, this);
        _waitClearIn ??= new WaitUntil(() => ClearToDrive(_dockLeg, _dockLeg.Count));
        _waitClearOut ??= new WaitUntil(() => transportPathAway is null || ClearToDrive(transportPathAway, onLaneAt + 1));
        SplitRoadIn();

        Transform truck = partTransport.transform;
        partTransport.SetActive(true);
        Vector3 start = transportPath.GetChild(0).position;
        truck.position = start;
        if (transportPath.childCount > 1 && MotionTrack.FacingYaw(start, transportPath.GetChild(1).position) is Quaternion facing)
        {
            truck.rotation = facing;
            truck.position = InLineBehind(start, Vector3.Normalize(Flat(transportPath.GetChild(1).position - start)));
        }

        if (!Delivering.Contains(this))
        {
            Delivering.Add(this);
        }

        Load(truck);
        return steps.Loaded(deliveredFor);
    }

    /// <summary>
    /// Where a truck sets off along a road that starts at <paramref name="start"/> heading <paramref name="ahead"/>:
    /// there, or, while another truck stands or drives on that stretch of the lane, a truck's length further back, so
    /// the bays' trucks that set off together (a garage's bays order their first parts at once) queue in a line
    /// instead of driving through each other as one stack.
    /// </summary>
    private Vector3 InLineBehind(Vector3 start, Vector3 ahead)
    {
        Vector3 at = start;
        for (int place = 0; place <= Delivering.Count; place++)
        {
            if (!Taken(at, ahead))
            {
                return at;
            }

            at -= ahead * TruckSpacing;
        }

        return at;
    }

    private bool Taken(Vector3 at, Vector3 ahead)
    {
        foreach (CarPartPile other in Delivering)
        {
            if (ReferenceEquals(other, this) || other.partTransport is not { activeInHierarchy: true } truck)
            {
                continue;
            }

            Vector3 offset = Flat(truck.transform.position - at);
            float along = Vector3.Dot(offset, ahead);
            float aside = (offset - (ahead * along)).Length();
            if (aside < HalfLane && MathF.Abs(along) < TruckSpacing)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The road in as the stretch along the lane and the turn into the dock (none when the truck never waits).</summary>
    private void SplitRoadIn()
    {
        _laneLeg.Clear();
        _dockLeg.Clear();
        int count = transportPath!.childCount;
        if (turnInAt < 0 || turnInAt >= count - 1)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            (i <= turnInAt ? _laneLeg : _dockLeg).Add(transportPath.GetChild(i));
        }
    }

    private bool ClearToDrive(Transform road, int upTo)
    {
        _manoeuvre.Clear();
        for (int i = 0; i < Math.Min(upTo, road.childCount); i++)
        {
            _manoeuvre.Add(road.GetChild(i));
        }

        return ClearToDrive(_manoeuvre, _manoeuvre.Count);
    }

    /// <summary>Spacing of the truck's places tested along a manoeuvre.</summary>
    private const float SweepStep = 0.5f;

    /// <summary>
    /// Whether the truck can drive from where it stands through the first <paramref name="upTo"/> waypoints of
    /// <paramref name="road"/> without its box meeting another truck: one standing where it stands, or one driving
    /// anywhere it will be while this one is on its way.
    /// </summary>
    private bool ClearToDrive(List<Transform> road, int upTo)
    {
        if (upTo <= 0 || partTransport!.GetComponent<BoxCollider>() is not BoxCollider box)
        {
            return true;
        }

        Transform truck = partTransport.transform;
        Vector3 from = truck.position;
        float length = 0f;
        for (int i = 0; i < upTo; i++)
        {
            length += Vector3.Distance(from, road[i].position);
            from = road[i].position;
        }

        from = truck.position;
        Vector3 heading = truck.forward;
        for (int i = 0; i < upTo; i++)
        {
            Vector3 to = road[i].position;
            Vector3 leg = Flat(to - from);
            float legLength = leg.Length();
            if (legLength > 1e-4f)
            {
                heading = leg / legLength;
            }

            for (float d = 0f; ; d += SweepStep)
            {
                float at = Math.Min(d, legLength);
                if (Meets(FootprintOf(box, from + (heading * at), heading), length))
                {
                    return false;
                }

                if (at >= legLength)
                {
                    break;
                }
            }

            from = to;
        }

        return true;
    }

    private bool Meets(Footprint place, float lead)
    {
        foreach (CarPartPile other in Delivering)
        {
            if (ReferenceEquals(other, this) || other.partTransport is not { activeInHierarchy: true } truck
                || truck.GetComponent<BoxCollider>() is not BoxCollider box)
            {
                continue;
            }

            Footprint there = FootprintOf(box, truck.transform.position, truck.transform.forward);
            if (other._truck is { isDriving: true, blockedSeconds: 0f })
            {
                there = there.Stretched(lead + RoadVehicleBehaviour.LookAhead);
            }

            if (place.Meets(there))
            {
                return true;
            }
        }

        return false;
    }

    private static Footprint FootprintOf(BoxCollider box, Vector3 position, Vector3 forward)
    {
        var ahead = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var middle = new Vector2(position.X, position.Z) + (ahead * box.center.Z);
        return new Footprint(middle, ahead, box.size.Z * 0.5f, box.size.X * 0.5f);
    }

    private void BeginUnloading()
    {
        // Unloading: the copies move one after another onto the pile grid; the pile is swapped at the end.
        _unload!.Clear();
        _unload.listener = this;
        Vector3 pilePosition = transform.position;
        for (int j = 0; j < _load.Count; j++)
        {
            _unload.AppendMove(pilePosition + PileCell(j), UnloadStepSeconds, Tweens.defaultEase, 0f, _load[j].transform);
        }

        _unload.AppendCallback(Stacked);
        _unloading = true;
    }

    private void EndDelivery(Car? deliveredFor)
    {
        isReady = true;
        Delivering.Remove(this);
        partTransport!.SetActive(false);

        // A delivery loaded for the previous car leaves that car's copies; the new car gets its own at once.
        if (!ReferenceEquals(deliveredFor, currentCar))
        {
            ReplenishPile();
        }
    }

    /// <summary>
    /// A picture of <paramref name="part"/>: a kept copy made to look like it, or a new copy. Every delivery brings
    /// dozens of copies and every pick-up takes one away; reusing them keeps the floor from creating and
    /// destroying objects all day.
    /// </summary>
    private GameObject Copy(GameObject part)
    {
        ShapeRenderer? look = part.GetComponent<ShapeRenderer>();
        bool plain = look is not null && part.transform.childCount == 0;
        if (plain && look is not null && Copies.Idle > 0)
        {
            GameObject copy = Copies.Take();
            ShapeRenderer r = copy.GetComponent<ShapeRenderer>()!;
            r.shape = look.shape;
            r.color = look.color;
            r.size = look.size;
            r.offset = look.offset;
            r.castShadow = look.castShadow;
            copy.name = part.name;
            return copy;
        }

        // A plain picture comes from the pool (made new when none is spare); anything else is a copy of its own.
        _copyOf = part;
        GameObject made = plain ? Copies.Take() : Instantiate(part, transform);
        _copyOf = null;
        made.name = part.name;
        return made;
    }

    /// <summary>Takes a copy off the pile; it is kept, hidden, when it is a plain picture, else removed.</summary>
    private void Recycle(GameObject copy)
    {
        if (copy.destroyed)
        {
            return;
        }

        if (copy.transform.childCount == 0 && copy.GetComponent<ShapeRenderer>() is not null)
        {
            copy.SetActive(false);
            copy.transform.SetParent(transform, false);
            Copies.GiveBack(copy);
            return;
        }

        Destroy(copy);
    }

    private void Load(Transform truck)
    {
        _load.Clear();
        for (int index = 0; index < MaxCopies; index++)
        {
            GameObject? part = currentCar!.CheckPartTypeAtIndex(index);
            if (part is null)
            {
                break;
            }

            GameObject copy = Copy(part);
            copy.transform.SetParent(truck, false);
            _load.Insert(0, copy);
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localScale = new Vector3(CopyScale, CopyScale, CopyScale);
            copy.SetActive(true);
            copy.transform.localPosition = TruckSlot(index);
        }
    }
}
