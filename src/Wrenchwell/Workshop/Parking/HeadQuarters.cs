using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Sends the customer bus. Parked cars are reported here; every 90 seconds of game time, if cars wait, a bus
/// drives to its stop and releases one customer every 2 seconds, each to the oldest car of the lot next in line.
/// </summary>
public sealed class HeadQuarters : Component
{
    /// <summary>Seconds between two bus checks.</summary>
    public const float BusIntervalSeconds = 90f;

    /// <summary>Seconds between two customers leaving the bus.</summary>
    public const float CustomerIntervalSeconds = 2f;

    private static readonly WaitForSeconds WaitCustomer = new(CustomerIntervalSeconds);

    /// <summary>The bus's road to its stop.</summary>
    public List<Transform> transportPath = new();

    /// <summary>The bus's road off the floor.</summary>
    public List<Transform> transportPathAway = new();

    public GameObject? busTemplate;

    /// <summary>Customer figures; each has a "State" animation parameter and a "CircleCanvas" child with the ring.</summary>
    public List<GameObject> customerTemplates = new();

    /// <summary>One entry per parked, unsold car, in parking order.</summary>
    public Queue<ParkingLot> parkingQueue = new();

    /// <summary>Seconds since the last bus check.</summary>
    public float timer;

    /// <summary>The floor's bookkeeping; optional.</summary>
    public FloorStats? stats;

    private int _busesOut;
    private Pool<GameObject>? _buses;
    private (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale) _busStart;
    private readonly Dictionary<GameObject, Pool<GameObject>> _customers = new();
    private readonly Dictionary<GameObject, Pool<GameObject>> _customerPoolOf = new();

    /// <summary>Customer buses on the road now.</summary>
    public int busesOut => _busesOut;

    public void CarParked(ParkingLot pl) => parkingQueue.Enqueue(pl);

    private int _spotsServed;

    /// <summary>A lot this headquarters serves has <paramref name="spots"/> spots: the queue makes room for a car waiting in each.</summary>
    public void ServeSpots(int spots)
    {
        _spotsServed += spots;
        parkingQueue.EnsureCapacity(_spotsServed);
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer > BusIntervalSeconds)
        {
            timer = 0f;
            if (parkingQueue.Count > 0)
            {
                StartBus();
            }
        }
    }

    /// <summary>
    /// One bus run: the bus drives to its stop, lets one customer off every 2 seconds while cars wait, and drives
    /// off the floor, where it is hidden for the next run. Kept by the headquarters and run again for every bus.
    /// </summary>
    private sealed class BusSteps(HeadQuarters hq) : RoutineSteps
    {
        private GameObject? _bus;
        private RoadVehicleBehaviour? _vehicle;
        private WaitUntil? _arrived;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (!hq.SendBus(out _bus, out RoadVehicleBehaviour? vehicle))
                    {
                        return End();
                    }

                    if (!ReferenceEquals(vehicle, _vehicle))
                    {
                        _vehicle = vehicle;
                        _arrived = Arrival(vehicle!);
                    }

                    _vehicle!.SendThroughWaypoints(hq.transportPath);
                    Current = _arrived;
                    step = 1;
                    return true;
                case 1:
                    if (hq.customerTemplates.Count == 0)
                    {
                        Debug.LogError($"HeadQuarters '{hq.name}' has no customer templates; the cars keep waiting.");
                    }

                    break;
                case 2:
                    break;
                case 3:
                    hq.BusHome(_bus!, _vehicle!);
                    _bus = null;
                    return End();
                default:
                    return false;
            }

            if (hq.LetCustomerOff())
            {
                Current = WaitCustomer;
                step = 2;
                return true;
            }

            _vehicle!.SendThroughWaypoints(hq.transportPathAway);
            Current = _arrived;
            step = 3;
            return true;
        }

        // Its own method: a lambda in MoveNext would make its closure on every step, not only for a new bus.
        private static WaitUntil Arrival(RoadVehicleBehaviour vehicle) => new(() => vehicle.ReachedEnd);

        private bool End()
        {
            step = 4;
            Current = null;
            return false;
        }
    }

    private Coroutine? _busRun;
    private BusSteps? _busSteps;

    private void StartBus() => Rerun(ref _busRun, ref _busSteps, static hq => new BusSteps((HeadQuarters)hq));

    /// <summary>A bus out of the pool at its start, counted; false (logged) without a bus template.</summary>
    private bool SendBus(out GameObject? bus, out RoadVehicleBehaviour? vehicle)
    {
        bus = null;
        vehicle = null;
        if (busTemplate is null)
        {
            Debug.LogError($"HeadQuarters '{name}' has no bus template.");
            return false;
        }

        _busesOut++;
        if (stats is not null)
        {
            stats.customerBuses++;
        }

        _buses ??= new Pool<GameObject>(() =>
        {
            GameObject made = Instantiate(busTemplate, transform);
            _busStart = (made.transform.localPosition, made.transform.localRotation, made.transform.localScale);
            return made;
        });
        bool reused = _buses.Idle > 0;
        bus = _buses.Take();
        if (reused)
        {
            // Back at the spot where a new copy would stand.
            bus.transform.localPosition = _busStart.Position;
            bus.transform.localRotation = _busStart.Rotation;
            bus.transform.localScale = _busStart.Scale;
            bus.SetActive(true);
        }

        vehicle = bus.GetComponent<RoadVehicleBehaviour>()
            ?? throw new InvalidOperationException("The customer bus template has no road vehicle.");
        return true;
    }

    /// <summary>Sends the next customer to the oldest waiting car; false when no car waits (or no figure exists).</summary>
    private bool LetCustomerOff()
    {
        if (parkingQueue.Count == 0 || customerTemplates.Count == 0)
        {
            return false;
        }

        GameObject template = customerTemplates[Wrenchwell.Engine.Random.Range(0, customerTemplates.Count)];
        GameObject customer = TakeCustomer(template);
        if (stats is not null)
        {
            stats.customers++;
        }

        parkingQueue.Dequeue().GetInACarAndDriveAway(customer);
        return true;
    }

    private void BusHome(GameObject bus, RoadVehicleBehaviour vehicle)
    {
        _busesOut--;

        // Hidden for the next run; the routine ends here, so hiding its own bus stops nothing left to do.
        vehicle.ResetDrive();
        bus.SetActive(false);
        _buses!.GiveBack(bus);
    }

    /// <summary>Customers of one figure out at once: an hour of the full floor never needs a sixth.</summary>
    public const int CustomersAtOnce = 5;

    /// <summary>A customer figure of <paramref name="template"/>: one that has gone home if there is one, else a new copy.</summary>
    private GameObject TakeCustomer(GameObject template)
    {
        if (!_customers.TryGetValue(template, out Pool<GameObject>? pool))
        {
            pool = CustomerPool(template);
            _customers.Add(template, pool);

            // The figures of a kind the floor has out at once are made with the first, hidden until they walk.
            pool.WarmUp(CustomersAtOnce);
            foreach (GameObject idle in pool.IdleItems)
            {
                idle.SetActive(false);
            }

            _customerPoolOf.EnsureCapacity(_customers.Count * CustomersAtOnce);
        }

        bool reused = pool.Idle > 0;
        GameObject customer = pool.Take();
        if (reused)
        {
            customer.SetActive(true);
        }

        _customerPoolOf[customer] = pool;
        return customer;
    }

    // Its own method: a lambda in TakeCustomer would make its closure on every call, not only the first.
    private Pool<GameObject> CustomerPool(GameObject template) => new(() => Instantiate(template, transform));

    /// <summary>
    /// Takes back a customer whose sale is over: hidden, its ring put away and its figure at rest, ready to walk
    /// to the next car. A figure this headquarters did not send is destroyed.
    /// </summary>
    public void GiveBackCustomer(GameObject customer)
    {
        if (!_customerPoolOf.Remove(customer, out Pool<GameObject>? pool))
        {
            Destroy(customer);
            return;
        }

        customer.GetComponent<Figure>()?.ResetFigure();
        if (customer.transform.Find("CircleCanvas") is Transform ring)
        {
            ring.gameObject.SetActive(false);
        }

        customer.SetActive(false);
        pool.GiveBack(customer);
    }
}
