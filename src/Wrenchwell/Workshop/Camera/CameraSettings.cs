using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// Lets the player pan the floor with one finger within fixed bounds and zoom with two fingers (or the mouse
/// wheel) within bounds relative to the camera's starting size.
/// </summary>
public sealed class CameraSettings : Component
{
    public const float MinX = -35f;
    public const float MaxX = 80f;
    public const float MinZ = -60f;
    public const float MaxZ = 140f;

    /// <summary>Pan gain: the floor moves a little faster than the finger.</summary>
    public const float PanGain = 1.8f;

    /// <summary>The closest zoom is this fraction of the starting size; the farthest is eight times that.</summary>
    public const float ClosestZoom = 0.6f;
    public const float ZoomRange = 8f;

    /// <summary>Distance in pixels between the two fingers at the last pinch step.</summary>
    public float fingerDistance;

    /// <summary>Smallest orthographic size (the closest zoom), set on the first frame.</summary>
    public float defaultSize;

    /// <summary>Pinch sensitivity.</summary>
    public float zoomSpeed = 10f;

    public float dpi;

    /// <summary>Screen position of the finger at the last drag step.</summary>
    public Vector2 previousPosition;

    /// <summary>Real seconds without a wheel step after which the next step starts a new pinch.</summary>
    public const float WheelPauseSeconds = 0.5f;

    private Camera? _camera;
    private bool _dragging;
    private float _lastWheel = float.NegativeInfinity;

    /// <summary>Called at the start of every pinch (two fingers going down, or the first wheel step after a pause).</summary>
    public static void PinchStarted()
    {
        if (Tutorials.MechanicTutorial.Instance is Tutorials.MechanicTutorial tutorial)
        {
            tutorial.OnTouchPinch();
        }
    }

    public float maxSize => defaultSize * ZoomRange;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        defaultSize = (_camera?.orthographicSize ?? 5f) * ClosestZoom;
        dpi = Screen.dpi;
    }

    /// <summary>The camera position a drag from <paramref name="previousWorld"/> to <paramref name="currentWorld"/> leads to, within bounds.</summary>
    public static Vector3 Pan(Vector3 camera, Vector3 previousWorld, Vector3 currentWorld)
    {
        Vector3 delta = currentWorld - previousWorld;
        camera -= PanGain * new Vector3(delta.X, 0f, delta.Z);
        camera.X = Mathf.Clamp(camera.X, MinX, MaxX);
        camera.Z = Mathf.Clamp(camera.Z, MinZ, MaxZ);
        return camera;
    }

    /// <summary>The size after a pinch step: spreading the fingers makes it smaller (zooms in).</summary>
    public static float Pinch(float size, float previousDistance, float distance, float zoomSpeed, float dpi, float closest) =>
        Mathf.Clamp(size - ((distance - previousDistance) * zoomSpeed / Math.Max(1f, dpi)), closest, closest * ZoomRange);

    protected override void Update()
    {
        if (_camera is null)
        {
            return;
        }

        int touches = Input.touchCount;
        if (touches == 1)
        {
            Drag(Input.GetTouch(0));
        }
        else
        {
            _dragging = false;
        }

        if (touches == 2)
        {
            Touch a = Input.GetTouch(0);
            Touch b = Input.GetTouch(1);
            float d = Vector2.Distance(a.position, b.position);
            if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began)
            {
                fingerDistance = d;
                PinchStarted();
            }

            _camera.orthographicSize = Pinch(_camera.orthographicSize, fingerDistance, d, zoomSpeed, dpi, defaultSize);
            GetComponent<CameraHome>()?.KeepInView();
            fingerDistance = d;
        }

        // The desktop wheel arrives as a zoom ratio change (positive zooms in); over a panel or a list it
        // belongs to the interface, not the floor.
        float pinch = Input.pinchDelta;
        if (pinch != 0f && Runtime.Current.Interface.Hit(Input.mousePosition) is null)
        {
            if (Time.unscaledTime - _lastWheel > WheelPauseSeconds)
            {
                PinchStarted();
            }

            _lastWheel = Time.unscaledTime;
            float size = _camera.orthographicSize / Math.Max(0.05f, 1f + pinch);
            _camera.orthographicSize = Mathf.Clamp(size, defaultSize, maxSize);
            GetComponent<CameraHome>()?.KeepInView();
        }

        KeysAndController();
    }

    /// <summary>Screen heights a held arrow key or a full stick pans the floor by each second.</summary>
    public const float KeyPanScreensPerSecond = 0.6f;

    /// <summary>Zoom change of one press of + or − (as one wheel notch).</summary>
    public const float KeyZoomStep = 0.1f;

    /// <summary>Zoom change per second of a fully pulled trigger.</summary>
    public const float TriggerZoomPerSecond = 1.2f;

    /// <summary>
    /// While no panel is open (with one, the keys and the pad play the panel): the arrow keys and the controller's
    /// right stick pan the floor, + and − and the triggers zoom.
    /// </summary>
    private void KeysAndController()
    {
        if (PanelStack.open.Count > 0)
        {
            return; // a panel is open: the keys and the pad play the panel
        }

        Vector2 pan = Input.gamepad.rightStick
            + new Vector2(
                (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f),
                (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f));

        if (pan != Vector2.Zero)
        {
            if (pan.Length() > 1f)
            {
                pan = Vector2.Normalize(pan);
            }

            // As a finger dragged the other way from the middle of the screen: the view moves where the key points.
            var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            Vector2 step = pan * (Screen.height * KeyPanScreensPerSecond * Time.unscaledDeltaTime / PanGain);
            Vector3 previous = _camera!.ScreenToWorldPoint(new Vector3(middle, 0f));
            Vector3 current = _camera.ScreenToWorldPoint(new Vector3(middle - step, 0f));
            GetComponent<CameraFollower>()?.LetGo();
            GetComponent<CameraHome>()?.StopGlide();
            transform.position = Pan(transform.position, previous, current);
            GetComponent<CameraHome>()?.KeepInView();
        }

        float zoom = Input.gamepad.zoom * TriggerZoomPerSecond * Time.unscaledDeltaTime;
        if (Input.GetKeyDown(KeyCode.Plus))
        {
            zoom += KeyZoomStep;
        }

        if (Input.GetKeyDown(KeyCode.Minus))
        {
            zoom -= KeyZoomStep;
        }

        if (zoom != 0f)
        {
            // A zoom by keys or triggers is the player's pinch too (the mechanic tutorial asks for one).
            if (Time.unscaledTime - _lastWheel > WheelPauseSeconds)
            {
                PinchStarted();
            }

            _lastWheel = Time.unscaledTime;
            float size = _camera!.orthographicSize / Math.Max(0.05f, 1f + zoom);
            _camera.orthographicSize = Mathf.Clamp(size, defaultSize, maxSize);
            GetComponent<CameraHome>()?.KeepInView();
        }
    }

    private void Drag(Touch touch)
    {
        // A press that went to a button or a panel never pans the floor.
        if (touch.overInterface || Input.IsPointerOverInterface)
        {
            _dragging = false;
            return;
        }

        if (touch.phase == TouchPhase.Began || !_dragging)
        {
            previousPosition = touch.position;
            _dragging = true;
        }

        // A finger moving on the floor takes the camera from a ride or a glide, which would otherwise undo the pan.
        if (touch.position != previousPosition)
        {
            GetComponent<CameraFollower>()?.LetGo();
            GetComponent<CameraHome>()?.StopGlide();
        }

        Vector3 previous = _camera!.ScreenToWorldPoint(new Vector3(previousPosition, 0f));
        Vector3 current = _camera.ScreenToWorldPoint(new Vector3(touch.position, 0f));
        transform.position = Pan(transform.position, previous, current);
        GetComponent<CameraHome>()?.KeepInView();
        previousPosition = touch.position;
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _dragging = false;
        }
    }
}
