using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>
/// The reward drone as it flies over the game screen, drawn from interface shapes inside a square element: a round
/// orange body with a glass dome and a coin badge, four arms with spinning-blur rotors, and two landing skids. It is
/// drawn <see cref="Size"/> units wide in the element's centre.
/// </summary>
public static class DroneModel
{
    public const float Size = 200f;

    public static readonly Color Body = Color.Hex("#F28C28");
    public static readonly Color BodyShade = Color.Hex("#C8661A");
    public static readonly Color Arm = Color.Hex("#2F3B52");
    public static readonly Color Rotor = new(0.85f, 0.93f, 1f, 0.65f);
    public static readonly Color Dome = Color.Hex("#BFE6FF");

    public static void Build(Transform parent)
    {
        foreach (float x in new[] { -58f, 58f })
        {
            Ui.Panel("Skid", parent, Arm, 4f, Ui.Center, new Vector2(x, -62f), new Vector2(10f, 40f));
        }

        Ui.Panel("SkidBar", parent, Arm, 5f, Ui.Center, new Vector2(0f, -80f), new Vector2(150f, 10f));
        foreach ((float x, float y) in new[] { (-70f, 40f), (70f, 40f), (-70f, -24f), (70f, -24f) })
        {
            Image arm = Ui.Panel("Arm", parent, Arm, 5f, Ui.Center, new Vector2(x * 0.55f, y * 0.55f), new Vector2(90f, 12f));
            arm.transform.localRotation = Mathf.Euler(0f, 0f, x * y > 0f ? 24f : -24f);
            Ui.Panel("RotorHub", parent, Arm, 9f, Ui.Center, new Vector2(x, y), new Vector2(18f, 18f));
            Ui.Panel("Rotor", parent, Rotor, 9f, Ui.Center, new Vector2(x, y), new Vector2(74f, 16f));
        }

        Ui.Panel("BodyShade", parent, BodyShade, 42f, Ui.Center, new Vector2(0f, -6f), new Vector2(104f, 84f));
        Ui.Panel("Body", parent, Body, 42f, Ui.Center, new Vector2(0f, 2f), new Vector2(104f, 80f));
        Ui.Panel("Dome", parent, Dome, 22f, Ui.Center, new Vector2(0f, 40f), new Vector2(56f, 36f));
        Ui.Icon(IconKeys.Coin, parent, Ui.Center, new Vector2(0f, -2f), 46f);
    }
}
