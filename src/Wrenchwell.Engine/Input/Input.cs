using System.Numerics;

namespace Wrenchwell.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are screen pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;

    /// <summary>True when the interface took this touch (it went down on an interactable element).</summary>
    public bool overInterface;
}

/// <summary>Keys the game reads. The host maps its own key codes onto these.</summary>
public enum KeyCode
{
    None,
    Escape,
    Space,
    Return,
    Backspace,
    Tab,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Plus,
    Minus,
    LeftShift,
    RightShift,
}

/// <summary>
/// Input of one runtime. A host feeds raw events (pointer down/move/up, keys, wheel) at any time; at the start
/// of each frame they become this frame's state. The pointer acts as finger 0. A press and a release that
/// arrive within one frame are kept apart: the press is seen this frame and the release the next.
/// </summary>
public sealed class InputState
{
    private readonly Queue<RawEvent> _queue = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<KeyCode> _downWithShift = new();
    private readonly List<Touch> _touches = new();
    private Vector2 _pointer;
    private bool _pointerDown;
    private bool _pointerWentDown;
    private bool _pointerWentUp;
    private Vector2 _frameStartPointer;

    public IReadOnlyList<Touch> touches => _touches;

    public Vector2 mousePosition => _pointer;

    /// <summary>Pinch this frame as a zoom ratio change: positive spreads the fingers (zoom in).</summary>
    public float pinchDelta { get; private set; }

    public float scrollDelta { get; private set; }

    public bool anyKeyDown { get; private set; }

    public bool pointerHeld => _pointerDown;

    /// <summary>The game controller, read from <see cref="GamepadState.source"/> at the start of every frame.</summary>
    public GamepadState gamepad { get; } = new();

    /// <summary>
    /// <paramref name="key"/> went down this frame with a Shift key held as it did (Shift+Tab walks the focus
    /// backwards). Shift counts when it was held at that moment, or went down earlier in the same frame: a chord
    /// typed within one frame reaches the game with Shift already up again before the key, and a chord split over
    /// two frames reaches it with Shift up again by the end of the key's frame.
    /// </summary>
    public bool GetKeyDownWithShift(KeyCode key) => _downWithShift.Contains(key);

    private bool ShiftNow =>
        _held.Contains(KeyCode.LeftShift) || _held.Contains(KeyCode.RightShift)
        || _down.Contains(KeyCode.LeftShift) || _down.Contains(KeyCode.RightShift);

    // ---- Host feed ----------------------------------------------------------------------------

    /// <summary>Where every fed event is recorded as well; null records nothing.</summary>
    internal SessionRecorder? recorder;

    public void FeedPointerDown(Vector2 position)
    {
        recorder?.OnPointer(TapeRecord.PointerDown, position);
        _queue.Enqueue(new RawEvent(RawKind.Down, position, KeyCode.None, 0f));
    }

    public void FeedPointerMove(Vector2 position)
    {
        recorder?.OnPointer(TapeRecord.PointerMove, position);
        _queue.Enqueue(new RawEvent(RawKind.Move, position, KeyCode.None, 0f));
    }

    public void FeedPointerUp(Vector2 position)
    {
        recorder?.OnPointer(TapeRecord.PointerUp, position);
        _queue.Enqueue(new RawEvent(RawKind.Up, position, KeyCode.None, 0f));
    }

    public void FeedKeyDown(KeyCode key)
    {
        recorder?.OnKey(TapeRecord.KeyDown, key);
        _queue.Enqueue(new RawEvent(RawKind.KeyDown, default, key, 0f));
    }

    public void FeedKeyUp(KeyCode key)
    {
        recorder?.OnKey(TapeRecord.KeyUp, key);
        _queue.Enqueue(new RawEvent(RawKind.KeyUp, default, key, 0f));
    }

    /// <summary>Mouse wheel notches, given to the game as a pinch (each notch about 10 % zoom).</summary>
    public void FeedScroll(float notches)
    {
        recorder?.OnAmount(TapeRecord.Scroll, notches);
        _queue.Enqueue(new RawEvent(RawKind.Scroll, default, KeyCode.None, notches));
    }

    public void FeedPinch(float ratioDelta)
    {
        recorder?.OnAmount(TapeRecord.Pinch, ratioDelta);
        _queue.Enqueue(new RawEvent(RawKind.Pinch, default, KeyCode.None, ratioDelta));
    }

    // ---- Game queries -------------------------------------------------------------------------

    public bool GetKey(KeyCode key) => _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => _down.Contains(key);

    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    public bool GetMouseButton(int button) => button == 0 && _pointerDown;

    public bool GetMouseButtonDown(int button) => button == 0 && _pointerWentDown;

    public bool GetMouseButtonUp(int button) => button == 0 && _pointerWentUp;

    /// <summary>Marks a touch as taken by the interface, so world code can ignore it.</summary>
    internal void MarkOverInterface(int index)
    {
        Touch t = _touches[index];
        t.overInterface = true;
        _touches[index] = t;
        PointerOverInterface = true;
    }

    /// <summary>True while the current pointer press was taken by the interface.</summary>
    public bool PointerOverInterface { get; private set; }

    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        _downWithShift.Clear();
        _pointerWentDown = false;
        _pointerWentUp = false;
        anyKeyDown = false;
        pinchDelta = 0f;
        scrollDelta = 0f;
        _frameStartPointer = _pointer;
        gamepad.Poll(recorder);
        bool hadTouch = _touches.Count > 0 && _touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        bool keepOver = PointerOverInterface && hadTouch;
        _touches.Clear();
        if (!keepOver)
        {
            PointerOverInterface = false;
        }

        bool endedThisFrame = false;
        while (_queue.Count > 0)
        {
            RawEvent e = _queue.Peek();
            if (e.Kind == RawKind.Down && (_pointerWentDown || endedThisFrame))
            {
                break; // a second press waits for the next frame
            }

            if (e.Kind == RawKind.Up && _pointerWentDown)
            {
                break; // released in the same frame it went down: release next frame
            }

            _queue.Dequeue();
            switch (e.Kind)
            {
                case RawKind.Down:
                    _pointer = e.Position;
                    if (!_pointerDown)
                    {
                        _pointerDown = true;
                        _pointerWentDown = true;
                        anyKeyDown = true;
                        PointerOverInterface = false;
                    }

                    break;
                case RawKind.Move:
                    _pointer = e.Position;
                    break;
                case RawKind.Up:
                    _pointer = e.Position;
                    if (_pointerDown)
                    {
                        _pointerDown = false;
                        _pointerWentUp = true;
                        endedThisFrame = true;
                    }

                    break;
                case RawKind.KeyDown:
                    if (_held.Add(e.Key))
                    {
                        _down.Add(e.Key);
                        if (ShiftNow)
                        {
                            _downWithShift.Add(e.Key);
                        }

                        anyKeyDown = true;
                    }

                    break;
                case RawKind.KeyUp:
                    if (_held.Remove(e.Key))
                    {
                        _up.Add(e.Key);
                    }

                    break;
                case RawKind.Scroll:
                    scrollDelta += e.Amount;
                    pinchDelta += e.Amount * 0.1f;
                    break;
                case RawKind.Pinch:
                    pinchDelta += e.Amount;
                    break;
            }
        }

        if (_pointerWentDown || _pointerDown || _pointerWentUp)
        {
            TouchPhase phase = _pointerWentDown ? TouchPhase.Began
                : _pointerWentUp ? TouchPhase.Ended
                : _pointer != _frameStartPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch
            {
                fingerId = 0,
                position = _pointer,
                deltaPosition = _pointerWentDown ? Vector2.Zero : _pointer - _frameStartPointer,
                phase = phase,
                overInterface = PointerOverInterface && !_pointerWentDown,
            });
        }
    }

    internal void EndFrame()
    {
    }

    private enum RawKind
    {
        Down,
        Move,
        Up,
        KeyDown,
        KeyUp,
        Scroll,
        Pinch,
    }

    private readonly record struct RawEvent(RawKind Kind, Vector2 Position, KeyCode Key, float Amount);
}

/// <summary>Static view of the current runtime's input.</summary>
public static class Input
{
    public static int touchCount => Runtime.Current.Input.touches.Count;

    public static Touch GetTouch(int index) => Runtime.Current.Input.touches[index];

    public static IReadOnlyList<Touch> touches => Runtime.Current.Input.touches;

    public static Vector2 mousePosition => Runtime.Current.Input.mousePosition;

    public static bool anyKeyDown => Runtime.Current.Input.anyKeyDown;

    public static float pinchDelta => Runtime.Current.Input.pinchDelta;

    public static GamepadState gamepad => Runtime.Current.Input.gamepad;

    public static bool GetKey(KeyCode key) => Runtime.Current.Input.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Runtime.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Runtime.Current.Input.GetKeyUp(key);

    public static bool GetMouseButton(int button) => Runtime.Current.Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Runtime.Current.Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Runtime.Current.Input.GetMouseButtonUp(button);

    /// <summary>True while the current press belongs to the interface (it does not reach the world).</summary>
    public static bool IsPointerOverInterface => Runtime.Current.Input.PointerOverInterface;
}
