using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Marks an interface element that covers the floor (a bar, a panel, a row of buttons), so the camera frames the
/// workshop in the part of the screen the interface leaves free.
/// </summary>
public sealed class FloorCover : Component
{
}

/// <summary>
/// The floor camera's home view: the first garage's bays, a parking spot, every other open garage whole and the
/// landmark's near side inside the part of the screen the interface leaves free, the workshop in the middle across
/// in a wide window and otherwise as near the middle as the landmark allows; refitted whenever the window changes
/// shape while the camera is at home. Recenter (the button or the C key) glides back home; a garage that opens
/// joins the home view and gets a short look, there and back home, which a tap or a key skips. Wherever the player
/// pans or zooms, the workshop stays partly in view.
/// </summary>
public sealed class CameraHome : Component
{
    public const float GlideSeconds = 0.6f;

    /// <summary>How long the camera rests on a newly opened garage before it glides back.</summary>
    public const float ShowSeconds = 1.4f;

    public const KeyCode RecenterKey = KeyCode.C;

    /// <summary>The workshop's focus may not leave this band of the viewport (a fraction from each edge).</summary>
    public const float KeepInViewEdge = 0.12f;

    /// <summary>World points of the workshop the home view always shows (the open garages' frames join them).</summary>
    public List<Vector3> framed = new();

    /// <summary>A point of the landmark the home view keeps in sight; none for none.</summary>
    public Vector3? landmark;

    /// <summary>World points of each garage's look when it opens (index = garage); empty for none.</summary>
    public List<Vector3[]> garageFrames = new();

    /// <summary>The garage buildings, watched for the moment one opens.</summary>
    public GameObject?[] garages = [];

    public Button? recenterButton;

    private readonly List<Leg> _legs = new();
    private Camera? _camera;
    private bool[] _open = [];
    private (int W, int H) _screen;
    private Vector3 _applied;
    private float _appliedSize;
    private Leg? _leg;
    private float _legTime;
    private Vector3 _from;
    private float _fromSize;
    private int _pendingLook = -1;

    public Vector3 homePosition { get; private set; }

    public float homeSize { get; private set; }

    /// <summary>A glide (recenter or a garage look) is under way.</summary>
    public bool isGliding => _leg is not null;

    /// <summary>The camera rests on a look asked for by a screen (<see cref="LookAt"/>) until it is let go.</summary>
    public bool isHolding { get; private set; }

    /// <summary>The centre of the workshop (the framed points and the open garages): what must stay in view.</summary>
    public Vector3 focus { get; private set; }

    private readonly record struct Leg(Vector3 Position, float Size, float Seconds, float Hold, bool Skippable);

    protected override void OnDestroy() => recenterButton?.onClick.RemoveListener(Recenter);

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        recenterButton ??= FindObjectOfType<Progression.TopBar>()?.recenterBtn;
        recenterButton?.onClick.AddListener(Recenter);
        _open = new bool[garages.Length];
        for (int i = 0; i < garages.Length; i++)
        {
            _open[i] = garages[i] is GameObject g && g.activeSelf;
        }

        Refit();
        GoHomeNow();
    }

    /// <summary>Works out the home view for the current window and interface.</summary>
    public void Refit()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null || framed.Count == 0)
        {
            return;
        }

        _screen = (Screen.width, Screen.height);
        var workshop = new List<Vector3>(framed);
        for (int i = 0; i < garageFrames.Count && i < _open.Length; i++)
        {
            if (_open[i])
            {
                workshop.AddRange(garageFrames[i]);
            }
        }

        Vector3 min = workshop[0], max = workshop[0];
        foreach (Vector3 p in workshop)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        focus = (min + max) * 0.5f;
        List<Vector3> points = WithLandmark(workshop);
        Rect free = FreeArea();
        if (landmark is Vector3 l && free.width > free.height)
        {
            // A wide window centres the workshop across whatever it costs: the landmark's point is framed with its
            // mirror across the workshop's centre line. (Up and down, and in a tall window, the workshop comes as
            // near the middle as the room beside the landmark allows.)
            Vector3 right = Vector3.Transform(Vector3.UnitX, transform.rotation);
            points.Add(l + (2f * Vector3.Dot(focus - l, right) * right));
        }

        (homePosition, homeSize) = Frame(points, focus);
        if (GetComponent<CameraSettings>() is CameraSettings settings)
        {
            // The closest zoom stays that of the first garage's view: more garages widen home, not the zoom's near end.
            (_, float first) = Frame(WithLandmark(new List<Vector3>(framed)));
            settings.defaultSize = MathF.Min(first, homeSize) * CameraSettings.ClosestZoom;
        }
    }

    private List<Vector3> WithLandmark(List<Vector3> points)
    {
        if (landmark is Vector3 l)
        {
            points.Add(l);
        }

        return points;
    }

    /// <summary>The free part of the screen, in pixels (y up).</summary>
    public static Rect FreeArea()
    {
        var blockers = new List<Rect>();
        foreach (FloorCover cover in FindObjectsOfType<FloorCover>())
        {
            if (cover.gameObject.activeInHierarchy && cover.gameObject.rectTransform is RectTransform rt)
            {
                blockers.Add(rt.GetScreenRect());
            }
        }

        return CameraFraming.FreeArea(new Rect(0f, 0f, Screen.width, Screen.height), blockers);
    }

    public void GoHomeNow()
    {
        _legs.Clear();
        _leg = null;
        Apply(homePosition, homeSize);
    }

    /// <summary>Glides to frame <paramref name="points"/> and stays there (no garage look, no ride) until <see cref="LetGo"/> or a recenter.</summary>
    public void LookAt(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0)
        {
            return;
        }

        (Vector3 p, float s) = Frame(points);
        _legs.Clear();
        isHolding = true;
        StartLeg(new Leg(p, s, GlideSeconds, float.PositiveInfinity, Skippable: false));
    }

    /// <summary>Ends a <see cref="LookAt"/> after <paramref name="delaySeconds"/> of real time, gliding home.</summary>
    public void LetGo(float delaySeconds = 0f)
    {
        if (!isHolding)
        {
            return;
        }

        _legs.Clear();
        if (_leg is Leg hold)
        {
            // Finish the glide there, rest for the delay, then come home.
            _leg = hold with { Hold = Math.Max(0f, delaySeconds) };
            _legTime = Math.Min(_legTime, hold.Seconds); // the rest counts from now
        }

        Refit();
        _legs.Add(new Leg(homePosition, homeSize, GlideSeconds, 0f, Skippable: false));
        isHolding = false;
    }

    /// <summary>The player took the camera (a drag on the floor): any glide stops where it is.</summary>
    public void StopGlide()
    {
        _legs.Clear();
        _leg = null;
        isHolding = false;
    }

    /// <summary>Glides back to the home view.</summary>
    public void Recenter()
    {
        isHolding = false;
        Refit();
        _legs.Clear();
        StartLeg(new Leg(homePosition, homeSize, GlideSeconds, 0f, Skippable: false));
    }

    /// <summary>Glides to garage <paramref name="garage"/>, rests there a moment and glides home.</summary>
    public void ShowGarage(int garage)
    {
        if (garage < 0 || garage >= garageFrames.Count || garageFrames[garage].Length == 0)
        {
            return;
        }

        if (isHolding)
        {
            return; // a screen is showing something else; the garage is there when it lets go
        }

        (Vector3 p, float s) = Frame(garageFrames[garage]);
        _legs.Clear();
        _legs.Add(new Leg(homePosition, homeSize, GlideSeconds, 0f, Skippable: true));
        StartLeg(new Leg(p, s, GlideSeconds * 1.5f, ShowSeconds, Skippable: true));
    }

    protected override void LateUpdate()
    {
        if (_camera is null)
        {
            return;
        }

        WatchGarages();

        // A garage's look waits until no panel covers the floor, or waits to (a new car is announced at the same
        // workers count, and opens only when its turn comes).
        if (_pendingLook >= 0 && PanelStack.open.Count == 0 && !Content.Screens.SelfOpeningPanels.anyWaiting)
        {
            ShowGarage(_pendingLook);
            _pendingLook = -1;
        }
        if ((Screen.width, Screen.height) != _screen)
        {
            bool atHome = AtHome();
            Refit();
            if (atHome && _leg is null)
            {
                GoHomeNow();
            }
        }

        if (Input.GetKeyDown(RecenterKey))
        {
            Recenter();
        }

        if (_leg is Leg leg)
        {
            if (leg.Skippable && SkipPressed())
            {
                GoHomeNow();
                return;
            }

            _legTime += Time.unscaledDeltaTime;
            float t = Math.Min(1f, _legTime / Math.Max(1e-3f, leg.Seconds));
            float e = Easing.Evaluate(Ease.InOutQuad, t);
            Apply(Vector3.Lerp(_from, leg.Position, e), Mathf.LerpUnclamped(_fromSize, leg.Size, e));
            if (_legTime >= leg.Seconds + leg.Hold)
            {
                _leg = null;
                if (_legs.Count > 0)
                {
                    Leg next = _legs[0];
                    _legs.RemoveAt(0);
                    StartLeg(next);
                }
            }
        }
    }

    /// <summary>Moves the camera, if it must, so the workshop's focus stays inside the viewport.</summary>
    public void KeepInView()
    {
        if (_camera is null || framed.Count == 0)
        {
            return;
        }

        Vector3 v = _camera.WorldToViewportPoint(focus);
        float cx = Mathf.Clamp(v.X, KeepInViewEdge, 1f - KeepInViewEdge);
        float cy = Mathf.Clamp(v.Y, KeepInViewEdge, 1f - KeepInViewEdge);
        if (cx == v.X && cy == v.Y)
        {
            return;
        }

        // Move the camera so the focus lands on the clamped viewport point.
        float halfH = _camera.orthographicSize;
        float halfW = halfH * _camera.aspect;
        Vector3 right = Vector3.Transform(Vector3.UnitX, transform.rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, transform.rotation);
        Vector3 shift = (((v.X - cx) * 2f * halfW) * right) + (((v.Y - cy) * 2f * halfH) * up);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, transform.rotation);
        Vector3 p = transform.position + shift;
        if (MathF.Abs(forward.Y) > 1e-4f)
        {
            p += (transform.position.Y - p.Y) / forward.Y * forward;
        }

        transform.position = p;
    }

    private (Vector3, float) Frame(IReadOnlyList<Vector3> points, Vector3? middle = null) =>
        CameraFraming.Fit(transform.rotation, transform.position.Y, points, FreeArea(), Screen.width, Screen.height, middle: middle);

    private void WatchGarages()
    {
        bool changed = false;
        for (int i = 0; i < garages.Length && i < _open.Length; i++)
        {
            bool open = garages[i] is GameObject g && g.activeSelf;
            if (open && !_open[i])
            {
                _pendingLook = i;
            }

            changed |= open != _open[i];
            _open[i] = open;
        }

        if (changed)
        {
            Refit(); // home takes in the garages open now; a look comes back to it
        }
    }

    private void StartLeg(Leg leg)
    {
        if (Services.PlayerOptions.reducedMotion)
        {
            leg = leg with { Seconds = 0f }; // motion turned down: the camera cuts instead of gliding
        }

        _leg = leg;
        _legTime = 0f;
        _from = transform.position;
        _fromSize = _camera?.orthographicSize ?? leg.Size;
    }

    private void Apply(Vector3 position, float size)
    {
        transform.position = position;
        if (_camera is not null)
        {
            _camera.orthographicSize = size;
        }

        _applied = position;
        _appliedSize = size;
    }

    private bool AtHome() =>
        Vector3.DistanceSquared(transform.position, _applied) < 1e-4f && _camera is not null && MathF.Abs(_camera.orthographicSize - _appliedSize) < 1e-3f
        && Vector3.DistanceSquared(_applied, homePosition) < 1e-4f;

    private static bool SkipPressed()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            if (Input.GetTouch(i).phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Space);
    }
}
