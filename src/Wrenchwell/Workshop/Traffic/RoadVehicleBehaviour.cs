using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Drives a vehicle along a road of waypoints at constant speed. It looks a short way ahead from its front and
/// waits while another vehicle is there; blocked for 5 seconds at a stretch, it jumps to its current waypoint so
/// traffic never locks up. Callers start a drive and wait until <see cref="ReachedEnd"/> is set.
/// </summary>
public sealed class RoadVehicleBehaviour : Component
{
    /// <summary>How close to a waypoint counts as having reached it.</summary>
    public const float ArrivalDistance = 0.5f;

    /// <summary>How far ahead of its front the vehicle looks for traffic.</summary>
    public const float LookAhead = 2f;

    /// <summary>Seconds of being blocked after which the vehicle jumps to its current waypoint.</summary>
    public const float UnblockSeconds = 5f;

    /// <summary>True once the last waypoint of the current road has been reached.</summary>
    public bool ReachedEnd;

    /// <summary>Driving speed in world units per second of game time.</summary>
    public float speed = 12f;

    /// <summary>Half the length of the vehicle's box collider along its forward axis.</summary>
    public float vehicleLength;

    /// <summary>The "Vehicle" layer, the only one the look-ahead sees.</summary>
    public int mask;

    private List<Transform>? _roadList;
    private Transform? _roadMarker;
    private int _index;
    private int _count;
    private float _blockTimer;
    private bool _driving;
    private bool _initialized;

    // The vehicle that stood in the way at the last look, tested before a full ray cast; only for a vehicle whose one
    // collider is its own box, which its look-ahead never meets, so any hit at all means blocked.
    private Collider? _blocker;
    private bool _onlyOwnBox;

    /// <summary>True while a drive is under way.</summary>
    public bool isDriving => _driving;

    /// <summary>Seconds the vehicle has been blocked in a row.</summary>
    public float blockedSeconds => _blockTimer;

    /// <summary>Index of the waypoint the vehicle is heading for.</summary>
    public int currentWaypoint => _index;

    protected override void Start() => EnsureInitialized();

    /// <summary>Drives through an ordered list of waypoints.</summary>
    public void SendThroughWaypoints(List<Transform> positions)
    {
        _roadList = positions;
        _roadMarker = null;
        Begin(positions.Count);
    }

    /// <summary>Drives through the children of a marker object, in order.</summary>
    public void SendThroughWaypoints(Transform positions)
    {
        _roadList = null;
        _roadMarker = positions;
        Begin(positions.childCount);
    }

    /// <summary>Stops any drive; the vehicle stays where it is.</summary>
    public void ResetDrive()
    {
        _driving = false;
        _blockTimer = 0f;
        ReachedEnd = false;
    }

    protected override void Update()
    {
        if (_driving)
        {
            Drive(Time.deltaTime);
        }
        else
        {
            // A standing vehicle (a car in its bay or its spot) sleeps until its next drive.
            enabled = false;
        }
    }

    // One array for every vehicle's first start (a literal list of names makes a new one each call).
    private static readonly string[] VehicleLayer = { "Vehicle" };

    private void EnsureInitialized()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        mask = LayerMask.GetMask(VehicleLayer);
        BoxCollider? box = GetComponent<BoxCollider>();
        vehicleLength = box is null ? 0f : box.size.Z * 0.5f;
        _onlyOwnBox = !HasColliderBelow(transform);
    }

    private static bool HasColliderBelow(Transform node)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            Transform child = node.GetChild(i);
            if (child.gameObject.GetComponent<Collider>() is not null || HasColliderBelow(child))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a vehicle is within <see cref="LookAhead"/> along <paramref name="ray"/>: the nearest vehicle the ray
    /// meets, unless that is this vehicle or a part of it. The vehicle that blocked the last look is tested first.
    /// </summary>
    private bool Blocked(Ray ray)
    {
        if (_onlyOwnBox && _blocker is not null && Physics.Meets(_blocker, ray, LookAhead, mask) && !_blocker.transform.IsChildOf(transform))
        {
            return true;
        }

        if (Physics.Raycast(ray, out RaycastHit hit, LookAhead, mask) && !hit.transform.IsChildOf(transform))
        {
            _blocker = hit.collider;
            return true;
        }

        _blocker = null;
        return false;
    }

    /// <summary>
    /// One vehicle drives one road at a time: a new road replaces the one being driven, so two roads can never
    /// pull the same vehicle at once.
    /// </summary>
    private void Begin(int count)
    {
        EnsureInitialized();
        ReachedEnd = false;
        _count = count;
        _index = 0;
        if (count == 0)
        {
            _driving = false;
            ReachedEnd = true;
            return;
        }

        _blockTimer = 0f;
        _driving = true;
        enabled = true;
        Face(Waypoint(0));
    }

    private Vector3 Waypoint(int i) => (_roadList is not null ? _roadList[i] : _roadMarker!.GetChild(i)).position;

    private void Face(Vector3 point)
    {
        Vector3 pos = transform.position;
        Quaternion? yaw = MotionTrack.FacingYaw(pos, point);
        if (yaw is Quaternion q)
        {
            transform.rotation = q;
        }
    }

    private void Drive(float dt)
    {
        Vector3 pos = transform.position;
        Vector3 target = Waypoint(_index);
        while (Vector3.Distance(target, pos) <= ArrivalDistance)
        {
            _index++;
            if (_index >= _count)
            {
                ReachedEnd = true;
                _driving = false;
                return;
            }

            _blockTimer = 0f;
            target = Waypoint(_index);
            Face(target);
        }

        Vector3 toTarget = target - pos;
        float distance = toTarget.Length();
        Vector3 dir = toTarget / distance;
        Vector3 front = pos + (transform.forward * vehicleLength);
        if (Blocked(new Ray(front, dir)))
        {
            _blockTimer += dt;
            if (_blockTimer >= UnblockSeconds)
            {
                transform.position = target;
            }

            return;
        }

        _blockTimer = 0f;

        // A long frame (a high time scale) never carries the vehicle past its waypoint and back.
        float step = Math.Min(speed * dt, distance);
        transform.position = pos + (dir * step);
    }
}
