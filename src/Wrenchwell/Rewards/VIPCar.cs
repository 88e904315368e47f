using System.Collections;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

using Random = Wrenchwell.Engine.Random;

namespace Wrenchwell.Rewards;

/// <summary>
/// The visiting VIP car. About once a minute (every 60 to 65 seconds of game time) it drives into the workshop
/// along <see cref="pathTo"/>, parks with a sparkle and waits for a tap. A tap on the car in the world opens the
/// VIP reward panel (through <c>VIP_CAR_CLICKED</c>) and sends the car off along <see cref="pathAway"/>; the next
/// visit comes one waiting period after it has left. Nothing happens while the mechanic tutorial runs.
/// </summary>
public sealed class VIPCar : Component
{
    /// <summary>The arrival road; the car is placed at its first point.</summary>
    public List<Transform> pathTo = new();

    /// <summary>The departure road.</summary>
    public List<Transform> pathAway = new();

    /// <summary>The car: carries a road-vehicle mover and a collider.</summary>
    public Transform? car;

    /// <summary>The sparkle shown while the car waits.</summary>
    public ParticleSystem? particleEffect;

    /// <summary>The car has arrived and takes a tap.</summary>
    public bool carReady;

    /// <summary>Waiting time before each arrival; drawn again by <see cref="Init"/>.</summary>
    public float period = 60f;

    /// <summary>Tag of world objects a player taps (the window's interface map lists where they are on screen).</summary>
    public const string TappableTag = "Tappable";

    private Coroutine? _cycle;

    /// <summary>Where the car is in its cycle, for the screens and the tests.</summary>
    public bool isDriving => car is not null && car.gameObject.GetComponent<RoadVehicleBehaviour>() is { isDriving: true };

    /// <summary>True while an arrival or departure routine runs (waiting, driving or parked).</summary>
    public bool cycleRunning => _cycle is not null;

    /// <summary>
    /// Whether the mechanic tutorial has finished (or never ran): the car waits for it, and comes on
    /// <c>TUTORIAL_FINISHED</c> otherwise.
    /// </summary>
    public static bool IsTutorialFinished() => Tutorials.MechanicTutorial.IsFinished();

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.TUTORIAL_FINISHED, OnTutorialFinished);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    protected override void Start() => Invoke(nameof(Init), 1f);

    public void OnTutorialFinished() => Init();

    /// <summary>Draws the waiting period and, once the tutorial is over, starts the visits.</summary>
    public void Init()
    {
        period = 55f + Random.Range(5f, 10f);

        // The tutorial's end can come after the first call already started the visits: one cycle is enough.
        if (IsTutorialFinished() && _cycle is null)
        {
            _cycle = StartCoroutine(Arrive());
        }
    }

    /// <summary>The tap handler: the car takes no further tap until its next arrival, the panel opens and the car leaves.</summary>
    public void CarClicked()
    {
        if (!carReady)
        {
            return;
        }

        carReady = false;
        EventManager.Trigger(EventKind.VIP_CAR_CLICKED);
        DriveAway();
        particleEffect?.Stop();
    }

    /// <summary>Starts the departure; the next arrival follows one period after it ends.</summary>
    public void DriveAway()
    {
        carReady = false;
        if (_cycle is not null)
        {
            StopCoroutine(_cycle);
        }

        _cycle = StartCoroutine(Depart());
    }

    protected override void Update()
    {
        if (!carReady || Input.touchCount != 1)
        {
            return;
        }

        Touch touch = Input.GetTouch(0);

        // A touch the interface took (a button over the car) is not a tap on the car.
        if (touch.phase != TouchPhase.Began || touch.overInterface || Camera.main is not Camera camera || car is null)
        {
            return;
        }

        if (Physics.Raycast(camera.ScreenPointToRay(touch.position), out RaycastHit hit) && (hit.transform == car || hit.transform.IsChildOf(car)))
        {
            CarClicked();
        }
    }

    private IEnumerator Arrive()
    {
        yield return new WaitForSeconds(period);
        if (car is null || pathTo.Count == 0 || car.gameObject.GetComponent<RoadVehicleBehaviour>() is not RoadVehicleBehaviour mover)
        {
            Debug.LogError("VIPCar: the car, its mover or its road is missing; no visits in this scene.");
            _cycle = null;
            yield break;
        }

        car.position = pathTo[0].position;
        car.rotation = pathTo[0].rotation;
        mover.SendThroughWaypoints(pathTo);
        yield return new WaitUntil(() => mover.ReachedEnd);
        particleEffect?.Play();
        carReady = true;
    }

    private IEnumerator Depart()
    {
        if (car?.gameObject.GetComponent<RoadVehicleBehaviour>() is RoadVehicleBehaviour mover)
        {
            mover.SendThroughWaypoints(pathAway);
            yield return new WaitUntil(() => mover.ReachedEnd);
        }

        yield return Arrive();
    }
}
