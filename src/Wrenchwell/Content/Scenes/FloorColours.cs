/*
 * Holds the named colours that scene code reads when it paints shapes, labels and particles. Each
 * is parsed from its hex string once, when the class is initialised, and is readonly from then on,
 * so a new colour means editing it here.
 */
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Scenes;

/// <summary>Colours of the floor's own structures (roads, garages, lots); the models bring their own palette.</summary>
internal static class FloorColours
{
    public static readonly Color Asphalt = Color.Hex("#4A4F5A");
    public static readonly Color RoadLine = Color.Hex("#F4F1E6");
    public static readonly Color RoadEdge = Color.Hex("#F2C230");
    public static readonly Color Sidewalk = Color.Hex("#C9C4B8");
    public static readonly Color Concrete = Color.Hex("#D9D4CA");
    public static readonly Color GarageFloor = Color.Hex("#B8BEC6");
    /// <summary>
    /// Same value as RoadEdge but a field of its own, so either can change without the other.
    /// </summary>
    public static readonly Color BayMark = Color.Hex("#F2C230");
    public static readonly Color Wall = Color.Hex("#E9E2D3");
    public static readonly Color WallTrim = Color.Hex("#3C6E9F");
    public static readonly Color Roof = Color.Hex("#D9533C");
    public static readonly Color Steel = Color.Hex("#8D96A3");
    public static readonly Color DarkSteel = Color.Hex("#4B525C");
    public static readonly Color Lift = Color.Hex("#F29F05");
    public static readonly Color ParkingMark = Color.Hex("#FFFFFF");
    public static readonly Color Lamp = Color.Hex("#FFF3B0");
    public static readonly Color Wood = Color.Hex("#A8743F");
    public static readonly Color Leaf = Color.Hex("#5DAE4B");
    public static readonly Color LeafDark = Color.Hex("#3F8C3A");
    public static readonly Color Trunk = Color.Hex("#7A5330");
    public static readonly Color Water = Color.Hex("#4DA8DA");

    /// <summary>
    /// Shared by the worker's coin splash, the rising coin label and the camera's reward burst; a
    /// change recolours all three.
    /// </summary>
    public static readonly Color Coin = Color.Hex("#FFD23F");
}
