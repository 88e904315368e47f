using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// A worker of one garage bay. It repeats one work cycle while its car has parts left: claim the car's next
/// part, walk to the pile, pick a part up, carry it to the car along the part's route, put it on (which pays),
/// and walk on. All walking is timed from the distance and the construction manager's speed.
/// </summary>
public sealed class Worker : Component, IMotionListener
{
    private const int PickUpStep = 1;
    private const int PutOnStep = 2;
    private const int CycleEndStep = 3;

    /// <summary>Length of the turn towards the part before putting it on.</summary>
    public const float FacePartSeconds = 0.1f;

    /// <summary>Hand anchor: a carried part is attached here.</summary>
    public GameObject? brickParent;

    /// <summary>Boost effect, shown while a speed boost runs.</summary>
    public GameObject? effects;

    /// <summary>Played on every profit upgrade.</summary>
    public ParticleSystem? coinSplash;

    /// <summary>Played when a landmark is finished.</summary>
    public ParticleSystem? confetti;

    public Animator? animator;

    public ConstructionManager? constructionManager;
    public GarageSlot? garageSlot;
    public Car? currentCar;
    public CarPartPile? currentBrickPile;

    /// <summary>Resting position: where the worker stood when its dependencies were last set.</summary>
    public Vector3 initialPositon;

    /// <summary>True while a work cycle is under way.</summary>
    public bool working;

    private Figure? _figure;
    private CarPart? _part;
    private readonly BusSubscriptions _bus = new();

    public Figure figure => _figure ??= GetComponent<Figure>() ?? gameObject.AddComponent<Figure>();

    /// <summary>The current work cycle (or the walk back to rest).</summary>
    public MotionTrack tweenSequence => figure.track;

    /// <summary>The part the worker has claimed in the running cycle; null between cycles.</summary>
    public CarPart? claimedPart => _part;

    protected override void Awake()
    {
        _figure = GetComponent<Figure>();
        animator ??= GetComponent<Animator>();
        _bus.On(EventKind.BRICK_PILE_READY, TakeAndPutTheBrick)
            .On(EventKind.START_BOOST, EnableEffects)
            .On(EventKind.STOP_BOOST, DisableEffects)
            .On(EventKind.UPGRADE_PROFIT, CoinSplash)
            .On(EventKind.BUILDING_FINISHED, BuildingFinished);
    }

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    /// <summary>Gives the worker its slot, manager, car and pile and starts a cycle; a running cycle is dropped.</summary>
    public void SetDependencies(GarageSlot gs, ConstructionManager cm, Car b, CarPartPile bp)
    {
        animator ??= GetComponent<Animator>();
        garageSlot = gs;
        constructionManager = cm;
        currentCar = b;
        currentBrickPile = bp;
        working = false;
        _part = null;
        tweenSequence.Clear();
        initialPositon = transform.position;
        TakeAndPutTheBrick();
    }

    /// <summary>One work cycle; ignored while one is under way. Without a part left the worker walks back to rest.</summary>
    public void TakeAndPutTheBrick()
    {
        if (working || constructionManager is null || currentCar is null || !currentCar.IsAlive())
        {
            return;
        }

        float s = constructionManager.GetSpeed();
        if (s <= 0f)
        {
            return;
        }

        MotionTrack track = tweenSequence;
        CarPart? part = currentCar.GetNextPart();
        if (part is null)
        {
            figure.SetState(Figure.Idle);
            track.Clear();
            float d = Vector3.Distance(transform.position, initialPositon);
            track.AppendMove(initialPositon, d / s, Ease.Linear, d / s * 0.5f);
            return;
        }

        track.Clear();
        track.listener = this;
        _part = part;
        working = true;
        figure.SetState(Figure.Walking);

        Vector3 from = transform.position;
        if (currentBrickPile is not null)
        {
            AppendRoute(track, currentBrickPile.pathTo, ref from, s);
        }

        track.AppendCallback(PickUpStep);
        if (currentBrickPile is not null)
        {
            AppendRoute(track, currentBrickPile.pathFrom, ref from, s);
        }

        AppendRoute(track, part.pathTo, ref from, s);
        track.AppendTurn(part.position, FacePartSeconds);
        track.AppendCallback(PutOnStep);
        AppendRoute(track, part.pathFrom, ref from, s);
        track.AppendCallback(CycleEndStep);
    }

    /// <summary>Walked length of a cycle from <paramref name="start"/> through the four routes, for the timing rule.</summary>
    public static float CycleLength(Vector3 start, CarPartPile pile, CarPart part)
    {
        float length = 0f;
        Vector3 from = start;
        Accumulate(pile.pathTo, ref from, ref length);
        Accumulate(pile.pathFrom, ref from, ref length);
        Accumulate(part.pathTo, ref from, ref length);
        Accumulate(part.pathFrom, ref from, ref length);
        return length;
    }

    void IMotionListener.OnMotionEvent(MotionTrack track, int eventId)
    {
        switch (eventId)
        {
            case PickUpStep:
                PickUp();
                break;
            case PutOnStep:
                PutOn();
                break;
            case CycleEndStep:
                working = false;
                TakeAndPutTheBrick();
                break;
        }
    }

    public void EnableEffects() => effects?.SetActive(true);

    public void DisableEffects() => effects?.SetActive(false);

    /// <summary>Seconds a burst is given to play out before its particle system is switched off again.</summary>
    public const float BurstSeconds = 3f;

    public void CoinSplash() => Burst(coinSplash);

    public void BuildingFinished() => Burst(confetti);

    /// <summary>
    /// Plays a burst. The worker's particle systems stay switched off between bursts, so a floor of idle effects
    /// costs nothing per frame.
    /// </summary>
    private void Burst(ParticleSystem? particles)
    {
        if (particles is null)
        {
            return;
        }

        particles.enabled = true;
        particles.Play();
        CancelInvoke(nameof(QuietEffects));
        Invoke(nameof(QuietEffects), BurstSeconds);
    }

    private void QuietEffects()
    {
        if (coinSplash is not null)
        {
            coinSplash.enabled = false;
        }

        if (confetti is not null)
        {
            confetti.enabled = false;
        }
    }

    private void PickUp()
    {
        currentBrickPile?.GetNextBrick();
        if (_part is null)
        {
            return;
        }

        GameObject obj = _part.actualObject;
        obj.SetActive(true);
        if (brickParent is not null)
        {
            obj.transform.SetParent(brickParent.transform, false);
            obj.transform.localPosition = Vector3.Zero;
            obj.transform.localRotation = Quaternion.Identity;
        }

        figure.SetState(Figure.Carrying);
    }

    private void PutOn()
    {
        CarPart? part = _part;
        _part = null;
        if (part is not null)
        {
            garageSlot?.PutPart(part);
        }

        figure.SetState(Figure.Walking);
    }

    private static void AppendRoute(MotionTrack track, List<Transform> route, ref Vector3 from, float s)
    {
        for (int i = 0; i < route.Count; i++)
        {
            Vector3 to = route[i].position;
            float d = Vector3.Distance(from, to);
            track.AppendMove(to, d / s, Ease.Linear, d / s * 0.5f);
            from = to;
        }
    }

    private static void Accumulate(List<Transform> route, ref Vector3 from, ref float length)
    {
        for (int i = 0; i < route.Count; i++)
        {
            Vector3 to = route[i].position;
            length += Vector3.Distance(from, to);
            from = to;
        }
    }
}
