using System.Numerics;

namespace Wrenchwell.Engine.Testing;

/// <summary>A controller a test holds: it sets the buttons, sticks and triggers, and sees every rumble asked for.</summary>
public sealed class FakeGamepad : IGamepadSource
{
    public bool connected { get; set; } = true;

    public string name { get; set; } = "Test pad";

    public GamepadButton buttons { get; set; }

    public Vector2 leftStick { get; set; }

    public Vector2 rightStick { get; set; }

    public float leftTrigger { get; set; }

    public float rightTrigger { get; set; }

    /// <summary>Whether the pad has motors; without them a rumble is refused.</summary>
    public bool hasMotors { get; set; } = true;

    public bool canRumble => hasMotors;

    /// <summary>Every rumble the game asked for, oldest first.</summary>
    public List<(float Strength, float Seconds)> rumbles { get; } = new();

    public GamepadReading Read() => connected
        ? new GamepadReading(true, name, buttons, leftStick, rightStick, leftTrigger, rightTrigger)
        : GamepadReading.Disconnected;

    public bool Rumble(float strength, float seconds)
    {
        if (!hasMotors)
        {
            return false;
        }

        rumbles.Add((strength, seconds));
        return true;
    }
}
