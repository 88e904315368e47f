using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Where finished cars wait for their customers. A car that has driven here is steered into the next spot and
/// reported to the headquarters; a customer sent by the headquarters walks to the oldest car, waits while a ring
/// fills in 5 seconds, and drives the car away. The sale pays nothing: its 1000 label is decoration.
/// </summary>
public sealed class ParkingLot : Component, IMotionListener
{
    /// <summary>Speed of a car steering into its spot, world units per second.</summary>
    public const float ParkingSpeed = 20f;

    /// <summary>Walking speed of a customer, world units per second.</summary>
    public const float CustomerSpeed = 7f;

    public const float TurnSeconds = 0.5f;

    /// <summary>Seconds the customer's ring takes to fill.</summary>
    public const float RingSeconds = 5f;

    /// <summary>The decorative amount shown over a sold car.</summary>
    public const int SaleLabelAmount = 1000;

    private const int Parked = 1;
    private const int RingShown = 2;
    private const int RingFill = 3;
    private const int CustomerInCar = 4;
    private const int DriveAway = 5;

    public HeadQuarters? hq;

    /// <summary>Spots, used in turn; a spot still held by a car is passed over.</summary>
    public List<Transform> parkingSpots = new();

    /// <summary>Road of a sold car off the floor.</summary>
    public List<Transform> driveAwayPath = new();

    /// <summary>Walk of a customer from the bus stop into the lot; the customer starts at the first waypoint.</summary>
    public List<Transform> customerPath = new();

    public GameObject? coinRewardTemplate;

    /// <summary>Parked cars, oldest first.</summary>
    public Queue<GameObject> carsQueue = new();

    /// <summary>Index of the spot the next car tries first.</summary>
    public int nextParkingSpotIndex;

    /// <summary>The spot each car in the lot holds, from steering in until it has backed out.</summary>
    private readonly Dictionary<GameObject, int> _heldSpots = new();

    /// <summary>The floor's bookkeeping; optional.</summary>
    public FloorStats? stats;

    private readonly List<MotionTrack> _running = new();
    private readonly Pool<MotionTrack> _tracks = new(static () => new MotionTrack());
    private readonly Pool<Sale> _sales = new(static () => new Sale());
    private Pool<CoinReward>? _saleLabels;

    /// <summary>Parking and sale sequences under way.</summary>
    public int runningSequences => _running.Count;

    /// <summary>Steers a car that reached the lot into the next spot; spots are reused in turn.</summary>
    public void ParkCar(Car car)
    {
        if (parkingSpots.Count == 0)
        {
            Debug.LogError($"ParkingLot '{name}' has no parking spots.");
            return;
        }

        MakeRoomForAFullLot();
        int free = FreeSpotFrom(nextParkingSpotIndex);
        if (stats is not null)
        {
            stats.carsParked++;
        }

        if (free < 0)
        {
            // Every spot is taken: rather than stand on another car, this one goes straight to its buyer's road.
            if (stats is not null)
            {
                stats.carsSold++;
            }

            car.DriveAwayAndVanish(driveAwayPath);
            return;
        }

        nextParkingSpotIndex = free;
        carsQueue.Enqueue(car.gameObject);
        _heldSpots[car.gameObject] = free;
        Transform spot = parkingSpots[nextParkingSpotIndex];
        Vector3 carPos = car.transform.position;
        Vector3 spotPos = spot.position;
        var a = new Vector3(carPos.X, spotPos.Y, spotPos.Z);

        MotionTrack seq = Rent(car.transform);
        seq.AppendMove(a, Vector3.Distance(carPos, a) / ParkingSpeed, Ease.Linear, TurnSeconds);
        seq.AppendMove(spotPos, Vector3.Distance(a, spotPos) / ParkingSpeed, Ease.Linear, TurnSeconds);
        seq.AppendCallback(Parked);

        nextParkingSpotIndex++;
        if (nextParkingSpotIndex >= parkingSpots.Count)
        {
            nextParkingSpotIndex = 0;
        }
    }

    /// <summary>
    /// A new customer walks to the oldest parked car, waits for the ring, gets in and drives the car away. All
    /// positions are taken now, when the customer is created.
    /// </summary>
    public void GetInACarAndDriveAway(GameObject customer)
    {
        if (carsQueue.Count == 0 || customerPath.Count == 0)
        {
            ReleaseCustomer(customer);
            return;
        }

        Figure? figure = customer.GetComponent<Figure>();
        figure?.SetState(Figure.Walking);
        customer.transform.SetPositionAndRotation(customerPath[0].position, customerPath[0].rotation);

        Sale sale = _sales.Take();
        sale.Customer = customer;
        sale.Car = carsQueue.Dequeue();
        sale.Ring = null;
        MotionTrack seq = Rent(customer.transform);
        seq.context = sale;
        for (int k = 1; k < customerPath.Count; k++)
        {
            Vector3 to = customerPath[k].position;
            seq.AppendMove(to, Vector3.Distance(customerPath[k - 1].position, to) / CustomerSpeed, Ease.Linear, TurnSeconds);
        }

        Vector3 l = customerPath[^1].position;
        Vector3 carPos = sale.Car.transform.position;
        var p = new Vector3(l.X, 0f, carPos.Z + 1f);
        Vector3 f = carPos + new Vector3(0f, 0f, 1f);
        seq.AppendMove(p, Vector3.Distance(l, p) / CustomerSpeed, Ease.Linear, TurnSeconds);
        float d = Vector3.Distance(f, p) / CustomerSpeed;
        seq.AppendMove(f, d, Ease.Linear, TurnSeconds);
        seq.AppendCallback(RingShown);
        seq.AppendProgress(RingFill, RingSeconds);
        seq.AppendCallback(CustomerInCar);
        seq.AppendMove(p, d, Ease.Linear, 0f, sale.Car.transform);
        seq.AppendCallback(DriveAway);
    }

    protected override void Update()
    {
        if (_running.Count == 0)
        {
            return;
        }

        float dt = Time.deltaTime;
        for (int i = 0; i < _running.Count; i++)
        {
            _running[i].Advance(dt);
        }

        for (int i = _running.Count - 1; i >= 0; i--)
        {
            MotionTrack seq = _running[i];
            if (!seq.isPlaying)
            {
                _running.RemoveAt(i);
                if (seq.context is Sale done)
                {
                    done.Customer = null!;
                    done.Car = null!;
                    done.Ring = null;
                    _sales.GiveBack(done);
                }

                seq.Clear();
                seq.target = null;

                _tracks.GiveBack(seq);
            }
        }
    }

    void IMotionListener.OnMotionEvent(MotionTrack track, int eventId)
    {
        switch (eventId)
        {
            case Parked:
                if (track.target is { } parked && parked.gameObject.GetComponent<Car>() is Car parkedCar)
                {
                    parkedCar.onRoad = false;
                }

                hq?.CarParked(this);
                break;
            case RingShown when track.context is Sale sale:
                ShowRing(sale);
                break;
            case CustomerInCar when track.context is Sale sale:
                SellCar(sale);
                break;
            case DriveAway when track.context is Sale sale:
                _heldSpots.Remove(sale.Car);
                if (sale.Car.IsAlive() && sale.Car.GetComponent<Car>() is Car car)
                {
                    car.DriveAwayAndVanish(driveAwayPath);
                }

                break;
        }
    }

    void IMotionListener.OnMotionProgress(MotionTrack track, int eventId, float t)
    {
        if (eventId == RingFill && track.context is Sale sale && sale.Ring is not null)
        {
            sale.Ring.fillAmount = t;
        }
    }

    private void ShowRing(Sale sale)
    {
        if (!sale.Customer.IsAlive())
        {
            return;
        }

        sale.Customer.GetComponent<Figure>()?.SetState(Figure.Idle);
        Transform? canvas = sale.Customer.transform.Find("CircleCanvas");
        if (canvas is null)
        {
            return;
        }

        canvas.gameObject.SetActive(true);
        Camera? cam = Camera.main;
        if (cam is not null)
        {
            // Faces the camera: turned as the camera is, the ring's face lies square to the view.
            canvas.rotation = cam.transform.rotation;
        }

        if (canvas.childCount > 0 && canvas.GetChild(0).childCount > 0)
        {
            sale.Ring = canvas.GetChild(0).GetChild(0).gameObject.GetComponent<Image>();
        }

        if (sale.Ring is not null)
        {
            sale.Ring.fillAmount = 0f;
        }
    }

    private void SellCar(Sale sale)
    {
        if (stats is not null)
        {
            stats.carsSold++;
        }

        if (coinRewardTemplate is not null && sale.Car.IsAlive())
        {
            _saleLabels ??= SaleLabels(coinRewardTemplate);
            CoinReward? label = _saleLabels.Take();

            if (label is not null)
            {
                label.gameObject.SetActive(true);
                label.SetNumber(SaleLabelAmount);
                label.Rise(sale.Car.transform.position, 4f, 1f, _saleLabels);
            }
        }

        ReleaseCustomer(sale.Customer);
    }

    // Its own method: a lambda in SellCar would make its closure on every sale, not only the first.
    private Pool<CoinReward> SaleLabels(GameObject template) => new(() => Instantiate(template, transform).GetComponent<CoinReward>()!);

    /// <summary>A customer done with the lot goes back to the headquarters that sent it, or is destroyed without one.</summary>
    private void ReleaseCustomer(GameObject customer)
    {
        if (hq.IsAlive())
        {
            hq!.GiveBackCustomer(customer);
        }
        else
        {
            Destroy(customer);
        }
    }

    /// <summary>The first spot from <paramref name="start"/> on (wrapping round) that no car holds; -1 when all are held.</summary>
    private int FreeSpotFrom(int start)
    {
        int n = parkingSpots.Count;
        for (int k = 0; k < n; k++)
        {
            int i = (((start + k) % n) + n) % n;
            if (!IsHeld(i))
            {
                return i;
            }
        }

        return -1;
    }

    private bool IsHeld(int spot)
    {
        foreach (KeyValuePair<GameObject, int> held in _heldSpots)
        {
            if (held.Value == spot && held.Key.IsAlive())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Makes, with the first car, what a full lot needs: a car holds its spot from steering in until it has backed
    /// out and a car finding every spot taken drives on, so the lot never holds more cars, nor runs more parking and
    /// sale motions (or sales) at once, than it has spots. The later cars make nothing.
    /// </summary>
    private void MakeRoomForAFullLot()
    {
        if (_tracks.Created > 0)
        {
            return;
        }

        int spots = parkingSpots.Count;
        _tracks.WarmUp(spots);
        _sales.WarmUp(spots);
        _running.EnsureCapacity(spots);
        _heldSpots.EnsureCapacity(spots);
        carsQueue.EnsureCapacity(spots);
        hq?.ServeSpots(spots);
    }

    private MotionTrack Rent(Transform target)
    {
        MotionTrack seq = _tracks.Take();
        seq.Clear();
        seq.target = target;
        seq.listener = this;
        _running.Add(seq);
        return seq;
    }

    /// <summary>One customer's sale, kept in a pool and used again for later sales.</summary>
    private sealed class Sale
    {
        public GameObject Customer { get; set; } = null!;

        public GameObject Car { get; set; } = null!;

        public Image? Ring { get; set; }
    }
}
