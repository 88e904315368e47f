using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// Turns the window's mouse and keys into the engine's input: the left button is one finger (press, drag,
/// release), the wheel is a pinch, keys pass through, and Escape reaches the game as its back key.
/// </summary>
internal sealed class WindowInput
{
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _pressed;

    /// <summary>Reads this frame's window events and feeds them to <paramref name="input"/>.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        Vector2 pointer = ViewMathPointer(Raylib.GetMousePosition(), screenHeight);
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            input.FeedPointerMove(pointer);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_pressed)
        {
            _pressed = true;
            input.FeedPointerDown(pointer);
        }

        if (_pressed && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            _pressed = false;
            input.FeedPointerUp(pointer);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.FeedScroll(wheel);
        }

        IReadOnlyList<(KeyboardKey Key, KeyCode Code)> keys = KeyMap.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            (KeyboardKey key, KeyCode code) = keys[i];
            if (Raylib.IsKeyPressed(key))
            {
                input.FeedKeyDown(code);
            }

            if (Raylib.IsKeyReleased(key))
            {
                input.FeedKeyUp(code);
            }
        }
    }

    /// <summary>Ends a press that is still down (the window lost the mouse), so the game sees a release.</summary>
    public void Cancel(InputState input)
    {
        if (_pressed)
        {
            _pressed = false;
            input.FeedPointerUp(_lastPointer);
        }
    }

    private static Vector2 ViewMathPointer(Vector2 window, int screenHeight) =>
        Rendering.ViewMath.ToEngineScreen(window, screenHeight);
}
