using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>
/// The landmark of each location (index = location number), 20 to 40 units tall, 40 to 250 primitives, standing
/// on y = 0 around the root's origin and facing −z (towards the camera). Footprints are listed in the folder's
/// README.
/// </summary>
public static class LandmarkModels
{
    /// <summary>Landmark names by location number.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Great Pyramid", "Statue of Liberty", "Eiffel Tower", "Empire State Building", "Capitol", "Mayan Temple",
    };

    public static int Count => Names.Count;

    /// <summary>
    /// Builds the landmark of <paramref name="location"/> under <paramref name="parent"/> and returns its root,
    /// named "Landmark " + the location's key. An unknown location logs a warning and builds the first one.
    /// </summary>
    public static GameObject Build(int location, Transform parent)
    {
        if (location < 0 || location >= Count)
        {
            ModelLog.Warn($"There is no landmark for location {location}; building the {Names[0]}.");
            location = 0;
        }

        var root = new GameObject("Landmark " + LocationLooks.For(location).name, parent);
        Transform t = root.transform;
        switch (location)
        {
            case 0:
                PyramidLandmark.Build(t);
                break;
            case 1:
                LibertyLandmark.Build(t);
                break;
            case 2:
                TowerLandmark.Build(t);
                break;
            case 3:
                SkyscraperLandmark.Build(t);
                break;
            case 4:
                CapitolLandmark.Build(t);
                break;
            default:
                TempleLandmark.Build(t);
                break;
        }

        return root;
    }

    internal static Vector3 V(float x, float y, float z) => new(x, y, z);

    internal static Vector3 V(float uniform) => new(uniform);
}
