using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Gives the first arrival of workers a camera ride: the camera rides above the worker bus from its departure;
/// when the bus reaches its stop the camera glides sideways to x 30 and never follows again in this scene.
/// </summary>
public sealed class CameraFollower : Component
{
    /// <summary>World x the camera glides to when the ride ends.</summary>
    public const float RestX = 30f;

    public const float GlideSeconds = 5f;

    /// <summary>The tag of the worker bus.</summary>
    public const string BusTag = "Bus";

    public bool following;

    /// <summary>The ride has ended; no further ride in this scene.</summary>
    public bool finished;

    /// <summary>The bus being followed.</summary>
    public GameObject? target;

    /// <summary>Camera position relative to the bus.</summary>
    public Vector3 offset = new(4f, 9.25f, 5f);

    private readonly BusSubscriptions _bus = new();
    private bool _gliding;
    private float _glideFrom;
    private float _glideTime;

    public bool isGliding => _gliding;

    protected override void Awake() =>
        _bus.On(EventKind.CUSTOMER_BUS_STARTED, StartFollowingBus)
            .On(EventKind.CUSTOMER_BUS_SPAWNING, StopFollowingBus);

    protected override void OnEnable() => _bus.Subscribe();

    protected override void OnDisable() => _bus.Unsubscribe();

    public void StartFollowingBus()
    {
        if (following || Services.PlayerOptions.reducedMotion)
        {
            return; // motion turned down: no ride
        }

        target = FindBus();
        following = true;
    }

    public void StopFollowingBus()
    {
        if (finished)
        {
            return;
        }

        following = false;
        finished = true;
        if (GetComponent<CameraHome>() is CameraHome home)
        {
            // The ride ends on the workshop's home view (unless a screen holds the camera elsewhere).
            if (!home.isHolding)
            {
                home.Recenter();
            }

            return;
        }

        _glideFrom = transform.position.X;
        _glideTime = 0f;
        _gliding = true;
        finished = true;
    }

    /// <summary>The player took the camera (a drag on the floor): the ride ends where it is, with no glide.</summary>
    public void LetGo()
    {
        if (following && !finished)
        {
            following = false;
            finished = true;
        }

        _gliding = false;
    }

    protected override void LateUpdate()
    {
        if (following && !finished && target.IsAlive() && GetComponent<CameraHome>() is not { isHolding: true })
        {
            transform.position = target!.transform.position + offset;
        }

        if (_gliding)
        {
            _glideTime += Time.deltaTime;
            float t = Math.Min(1f, _glideTime / GlideSeconds);
            Vector3 p = transform.position;
            p.X = Mathf.LerpUnclamped(_glideFrom, RestX, Easing.Evaluate(Tweens.defaultEase, t));
            transform.position = p;
            _gliding = t < 1f;
        }
    }

    private static GameObject? FindBus()
    {
        foreach (RoadVehicleBehaviour vehicle in FindObjectsOfType<RoadVehicleBehaviour>())
        {
            if (vehicle.CompareTag(BusTag))
            {
                return vehicle.gameObject;
            }
        }

        return null;
    }
}
