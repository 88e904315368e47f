using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>Buttons of a game controller, named by their place (A is the lower face button).</summary>
[Flags]
public enum GamepadButton
{
    None = 0,
    DPadUp = 1,
    DPadDown = 2,
    DPadLeft = 4,
    DPadRight = 8,
    A = 16,
    B = 32,
    X = 64,
    Y = 128,
    Start = 256,
    Back = 512,
}

/// <summary>One reading of a controller: which buttons are held, the sticks (-1..1, y up) and the triggers (0..1).</summary>
public readonly record struct GamepadReading(
    bool connected,
    string name,
    GamepadButton buttons,
    Vector2 leftStick,
    Vector2 rightStick,
    float leftTrigger,
    float rightTrigger)
{
    public static readonly GamepadReading Disconnected = new(false, string.Empty, GamepadButton.None, Vector2.Zero, Vector2.Zero, 0f, 0f);
}

/// <summary>Where the controller is read from: the window's controller on the desktop, a fake one in tests.</summary>
public interface IGamepadSource
{
    /// <summary>The controller as it is now.</summary>
    GamepadReading Read();

    /// <summary>Whether the controller's motors can be run from here.</summary>
    bool canRumble { get; }

    /// <summary>Runs the motors at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>; false without a motor.</summary>
    bool Rumble(float strength, float seconds);
}

/// <summary>
/// The controller as the game sees it in one frame: held buttons, the buttons that went down since the last
/// frame, the sticks with a dead zone, and a direction to move the focus (the D-pad, or the left stick pushed past
/// half way; each push counts once). A controller that connects is announced once by <see cref="connectedThisFrame"/>.
/// </summary>
public sealed class GamepadState
{
    /// <summary>Stick readings below this length count as rest: worn sticks never drift the view.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>How far the left stick must be pushed to move the focus.</summary>
    public const float NavigateThreshold = 0.5f;

    private GamepadReading _reading = GamepadReading.Disconnected;
    private GamepadButton _down;
    private Vector2 _lastNavigate;

    /// <summary>The controller read each frame; null reads none.</summary>
    public IGamepadSource? source { get; set; }

    public bool connected => _reading.connected;

    public string name => _reading.name;

    /// <summary>A controller is there and its motors can be run.</summary>
    public bool canRumble => connected && source is { canRumble: true };

    /// <summary>A controller was found this frame (it was not there the frame before).</summary>
    public bool connectedThisFrame { get; private set; }

    /// <summary>The controller went away this frame.</summary>
    public bool disconnectedThisFrame { get; private set; }

    public Vector2 leftStick => WithDeadZone(_reading.leftStick);

    public Vector2 rightStick => WithDeadZone(_reading.rightStick);

    /// <summary>Right trigger minus left trigger: positive zooms in.</summary>
    public float zoom => Math.Clamp(_reading.rightTrigger, 0f, 1f) - Math.Clamp(_reading.leftTrigger, 0f, 1f);

    /// <summary>A direction (one axis, unit length) the player pushed this frame to move the focus, or zero.</summary>
    public Vector2 navigate { get; private set; }

    /// <summary>Something on the controller was used this frame (a button went down, a stick or trigger moved).</summary>
    public bool used { get; private set; }

    public bool GetButton(GamepadButton button) => _reading.connected && (_reading.buttons & button) != 0;

    public bool GetButtonDown(GamepadButton button) => (_down & button) != 0;

    /// <summary>Runs the motors, when there is a controller with motors.</summary>
    public bool Rumble(float strength, float seconds) =>
        canRumble && source!.Rumble(Math.Clamp(strength, 0f, 1f), Math.Max(0f, seconds));

    internal void Poll(SessionRecorder? recorder = null)
    {
        GamepadReading previous = _reading;
        _reading = source?.Read() ?? GamepadReading.Disconnected;
        if (!_reading.connected)
        {
            _reading = GamepadReading.Disconnected;
        }

        recorder?.OnGamepad(_reading);

        connectedThisFrame = _reading.connected && !previous.connected;
        disconnectedThisFrame = !_reading.connected && previous.connected;
        _down = _reading.buttons & ~previous.buttons;

        Vector2 pushed = DirectionOf(_down);
        Vector2 stick = StickDirection(_reading.leftStick);
        navigate = pushed != Vector2.Zero ? pushed : stick != _lastNavigate ? stick : Vector2.Zero;
        _lastNavigate = stick;
        used = _down != GamepadButton.None || leftStick != Vector2.Zero || rightStick != Vector2.Zero || zoom != 0f;
    }

    private static Vector2 DirectionOf(GamepadButton buttons) =>
        (buttons & GamepadButton.DPadUp) != 0 ? Vector2.UnitY
        : (buttons & GamepadButton.DPadDown) != 0 ? -Vector2.UnitY
        : (buttons & GamepadButton.DPadLeft) != 0 ? -Vector2.UnitX
        : (buttons & GamepadButton.DPadRight) != 0 ? Vector2.UnitX
        : Vector2.Zero;

    /// <summary>The stick's main axis once it is past <see cref="NavigateThreshold"/>, else zero.</summary>
    private static Vector2 StickDirection(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y) || stick.Length() < NavigateThreshold)
        {
            return Vector2.Zero;
        }

        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? new Vector2(MathF.Sign(stick.X), 0f)
            : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private static Vector2 WithDeadZone(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
        {
            return Vector2.Zero;
        }

        stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        return stick.Length() < DeadZone ? Vector2.Zero : stick;
    }
}
