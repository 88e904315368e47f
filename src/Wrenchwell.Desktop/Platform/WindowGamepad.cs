using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;
using GamepadButton = Wrenchwell.Engine.GamepadButton;
using RayButton = Raylib_cs.GamepadButton;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// The first controller the window sees, read once a frame through the graphics library. The library's desktop
/// build cannot run a controller's motors, so it says it cannot rumble and the game nudges the view instead.
/// </summary>
internal sealed class WindowGamepad : IGamepadSource
{
    private const int Pad = 0;

    private static readonly (RayButton Ray, GamepadButton Game)[] Buttons =
    [
        (RayButton.LeftFaceUp, GamepadButton.DPadUp),
        (RayButton.LeftFaceDown, GamepadButton.DPadDown),
        (RayButton.LeftFaceLeft, GamepadButton.DPadLeft),
        (RayButton.LeftFaceRight, GamepadButton.DPadRight),
        (RayButton.RightFaceDown, GamepadButton.A),
        (RayButton.RightFaceRight, GamepadButton.B),
        (RayButton.RightFaceLeft, GamepadButton.X),
        (RayButton.RightFaceUp, GamepadButton.Y),
        (RayButton.MiddleRight, GamepadButton.Start),
        (RayButton.MiddleLeft, GamepadButton.Back),
    ];

    public bool canRumble => false;

    public GamepadReading Read()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return GamepadReading.Disconnected;
        }

        GamepadButton held = GamepadButton.None;
        foreach ((RayButton ray, GamepadButton game) in Buttons)
        {
            if (Raylib.IsGamepadButtonDown(Pad, ray))
            {
                held |= game;
            }
        }

        // The library's sticks point down for positive y; the game's point up. Triggers rest at -1.
        var left = new Vector2(Axis(GamepadAxis.LeftX), -Axis(GamepadAxis.LeftY));
        var right = new Vector2(Axis(GamepadAxis.RightX), -Axis(GamepadAxis.RightY));
        return new GamepadReading(true, Name(), held, left, right, Math.Max(0f, Axis(GamepadAxis.LeftTrigger)), Math.Max(0f, Axis(GamepadAxis.RightTrigger)));
    }

    public bool Rumble(float strength, float seconds) => false;

    private static float Axis(GamepadAxis axis) => Raylib.GetGamepadAxisCount(Pad) > (int)axis ? Raylib.GetGamepadAxisMovement(Pad, axis) : 0f;

    private static string Name()
    {
        string? name = Raylib.GetGamepadName_(Pad);
        return string.IsNullOrWhiteSpace(name) ? "Controller" : name;
    }
}
