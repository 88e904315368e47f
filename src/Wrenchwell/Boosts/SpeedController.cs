using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Boosts;

/// <summary>
/// The speed boost: a tap on the speed-up area (the floor) or a bought speed upgrade runs the whole game faster
/// for 3 seconds of game time; a tap during a boost starts the 3 seconds again. Workers show their boost effect
/// between <c>START_BOOST</c> and <c>STOP_BOOST</c>.
/// </summary>
/// <remarks>
/// The boost is the game-speed source <see cref="GameSpeed.FloorTaps"/>. A tap keeps the speed it started with
/// for its three seconds (doubled when the first round booster runs). When it ends during the first round
/// booster the source rests at twice the speed for as long as that booster runs; otherwise it is removed, and
/// the game runs at what the other sources ask for.
/// </remarks>
/// <remarks>
/// The speed-up area is the floor itself: every press that lands on no interface element counts, so the
/// camera can still be dragged from the same place. <see cref="boostBtn"/> is an optional extra button.
/// </remarks>
public sealed class SpeedController : Component
{
    public const float BoostSeconds = 3f;
    public const float SlowerFactor = 0.75f;

    public float boostAmount = 1.5f;
    public bool boosted;
    public float boostTimer;
    public bool slowerGameplay;

    /// <summary>Optional tap-to-speed-up button.</summary>
    public Button? boostBtn;

    /// <summary>Presses on the floor that started or restarted a boost, for the window's interface map and tests.</summary>
    public static int floorTaps { get; private set; }

    static SpeedController() => Runtime.RegisterStaticReset(static () => floorTaps = 0);

    private readonly BusSubscriptions _bus = new();

    protected override void Awake() => _bus.On(EventKind.UPGRADE_SPEED, Boost);

    protected override void OnEnable()
    {
        _bus.Subscribe();

        boostBtn?.onClick.AddListener(Boost);
    }

    protected override void OnDisable()
    {
        _bus.Unsubscribe();

        boostBtn?.onClick.RemoveAllListeners();
        Time.speed.Remove(GameSpeed.FloorTaps);
    }

    protected override void Start() => boosted = false;

    protected override void Update()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && !t.overInterface)
            {
                floorTaps++;
                Boost();
            }
        }

        if (!boosted)
        {
            if (slowerGameplay)
            {
                Rest();
            }

            return;
        }

        boostTimer -= Time.deltaTime;
        if (boostTimer <= 0f)
        {
            boostTimer = 0f;
            boosted = false;
            Rest();
            EventManager.Trigger(EventKind.STOP_BOOST);
        }
    }

    public void Boost()
    {
        boostTimer = BoostSeconds;
        boosted = true;
        float scale = boostAmount;
        if (TimedBoosters.firstRoundBoosterActive())
        {
            scale *= 2f;
        }

        if (slowerGameplay)
        {
            scale *= SlowerFactor;
        }

        Time.speed.Set(GameSpeed.FloorTaps, scale);
        EventManager.Trigger(EventKind.START_BOOST);
    }

    public void SetSlowerGameplay(bool slower)
    {
        slowerGameplay = slower;
        if (slower)
        {
            Time.speed.Set(GameSpeed.FloorTaps, SlowerFactor);
        }
        else if (!boosted)
        {
            Rest();
        }
    }

    public void SetBoostAmount(float newAmount) => boostAmount = newAmount;

    /// <summary>The game speed between boosts.</summary>
    public float RestingScale()
    {
        float scale = TimedBoosters.firstRoundBoosterActive() ? 2f : 1f;
        return slowerGameplay ? scale * SlowerFactor : scale;
    }

    // Between boosts the source holds the resting speed while it differs from 1: at twice the speed only while
    // the first round booster runs, in slow motion for as long as slow motion is on.
    private void Rest()
    {
        float rest = RestingScale();
        if (rest == 1f)
        {
            Time.speed.Remove(GameSpeed.FloorTaps);
        }
        else if (slowerGameplay)
        {
            Time.speed.Set(GameSpeed.FloorTaps, rest);
        }
        else
        {
            Time.speed.SetWhile(GameSpeed.FloorTaps, rest, static () => TimedBoosters.firstRoundBoosterActive());
        }
    }
}
