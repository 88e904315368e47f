using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// Turns the window's mouse and keys into the engine's input: the left button is one finger (press, drag,
/// release), the wheel is a pinch, keys pass through, and Escape reaches the game as its back key. Every
/// press and release reaches the game in order, however quick: keys come from the window's key queue, and
/// the left button from the raw button stream where there is one (<see cref="RawMouseButtons"/>).
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly Dictionary<KeyboardKey, KeyCode> Codes = BuildCodes();

    private readonly List<RawMouseButtons.ButtonEvent> _raw = new();
    private readonly HashSet<KeyboardKey> _keysDown = new();
    private readonly List<KeyboardKey> _pressedThisFrame = new();
    private readonly KeyChords _chords = new();
    private RawMouseButtons? _rawButtons;
    private bool _rawTried;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _pressed;

    /// <summary>Presses of the left button delivered to the game so far.</summary>
    public static int pointerDowns { get; private set; }

    /// <summary>Key presses delivered to the game so far.</summary>
    public static int keyDowns { get; private set; }

    /// <summary>Whether <paramref name="key"/> went down since the previous frame (from the key queue, so never missed).</summary>
    public bool WasPressed(KeyboardKey key) => _pressedThisFrame.Contains(key);

    /// <summary>Whether <paramref name="key"/> went down since the previous frame with Ctrl held as it did (from the key queue).</summary>
    public bool WasPressedWithControl(KeyboardKey key) => _chords.WasPressed(key, KeyChords.Modifiers.Control);

    /// <summary>
    /// Whether <paramref name="key"/> is among the presses the window queued since the previous frame, emptying the
    /// queue <paramref name="next"/> reads (0 when empty). A tap that went down and up between two polls is in the
    /// queue, though the window already reports the key up.
    /// </summary>
    public static bool Queued(KeyboardKey key, Func<int> next)
    {
        bool seen = false;
        for (int k = next(); k != 0; k = next())
        {
            seen |= k == (int)key;
        }

        return seen;
    }

    /// <summary>Reads this frame's window events and feeds them to <paramref name="input"/>.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _rawButtons = RawMouseButtons.Open();
        }

        Vector2 pointer = ViewMathPointer(Raylib.GetMousePosition(), screenHeight);
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            input.FeedPointerMove(pointer);
        }

        if (_rawButtons is not null)
        {
            FeedRawButtons(input, screenHeight);
        }
        else
        {
            FeedPolledButton(input, pointer);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.FeedScroll(wheel);
        }

        FeedKeys(input);
    }

    /// <summary>Ends a press that is still down (the window lost the mouse), so the game sees a release.</summary>
    public void Cancel(InputState input)
    {
        if (_pressed)
        {
            _pressed = false;
            _rawButtons?.Forget();
            input.FeedPointerUp(_lastPointer);
        }
    }

    public void Dispose() => _rawButtons?.Dispose();

    private void FeedRawButtons(InputState input, int screenHeight)
    {
        Vector2 origin = Raylib.GetWindowPosition();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        _rawButtons!.Drain(_raw, (x, y) => x >= origin.X && y >= origin.Y && x < origin.X + width && y < origin.Y + height);
        foreach (RawMouseButtons.ButtonEvent e in _raw)
        {
            Vector2 at = ViewMathPointer(new Vector2(e.RootX - origin.X, e.RootY - origin.Y), screenHeight);
            if (e.Down && !_pressed)
            {
                _pressed = true;
                pointerDowns++;
                input.FeedPointerDown(at);
            }
            else if (!e.Down && _pressed)
            {
                _pressed = false;
                input.FeedPointerUp(at);
            }
        }
    }

    private void FeedPolledButton(InputState input, Vector2 pointer)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_pressed)
        {
            _pressed = true;
            pointerDowns++;
            input.FeedPointerDown(pointer);
        }

        if (_pressed && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            _pressed = false;
            input.FeedPointerUp(pointer);
        }
    }

    /// <summary>
    /// Every key from the queue goes down; one already up again by now (a tap within the frame) goes up at once
    /// after it, and the engine shows the two in successive frames. Held keys go up when the window says so.
    /// </summary>
    private void FeedKeys(InputState input)
    {
        _pressedThisFrame.Clear();
        _chords.BeginFrame();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            _pressedThisFrame.Add(key);
            _chords.Down(key);
            if (!Codes.TryGetValue(key, out KeyCode code))
            {
                continue;
            }

            if (_keysDown.Contains(key))
            {
                input.FeedKeyUp(code); // the previous press's release was missed: keep down and up paired
            }

            input.FeedKeyDown(code);
            keyDowns++;
            _keysDown.Add(key);
            if (!Raylib.IsKeyDown(key))
            {
                input.FeedKeyUp(code);
                _keysDown.Remove(key);
            }
        }

        _chords.EndFrame(static key => Raylib.IsKeyDown(key));
        if (_keysDown.Count == 0)
        {
            return;
        }

        foreach (KeyboardKey key in _keysDown.ToArray())
        {
            if (!Raylib.IsKeyDown(key))
            {
                input.FeedKeyUp(Codes[key]);
                _keysDown.Remove(key);
            }
        }
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildCodes()
    {
        var codes = new Dictionary<KeyboardKey, KeyCode>();
        foreach ((KeyboardKey key, KeyCode code) in KeyMap.Keys)
        {
            codes[key] = code;
        }

        return codes;
    }

    private static Vector2 ViewMathPointer(Vector2 window, int screenHeight) =>
        Rendering.ViewMath.ToEngineScreen(window, screenHeight);
}
