using System.Globalization;
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Locations;

namespace Wrenchwell.Content.Models;

/// <summary>
/// Pictures of models for the interface: an image whose sprite is a picture key (<see cref="Ornament"/>,
/// <see cref="Landmark"/>) shows that model, drawn by the host from the shapes <see cref="Shapes"/> lists. The game
/// only names the picture; the host draws each one once and keeps it.
/// </summary>
public static class ModelPictures
{
    public const string Prefix = "model:";

    /// <summary>One shape of a model: its mesh, its world matrix (the unit mesh scaled, offset and placed) and its colour.</summary>
    public readonly record struct Shape(MeshShape Mesh, Matrix4x4 World, Color Color);

    /// <summary>The picture of ornament group <paramref name="key"/> as the beach of <paramref name="location"/> shows it.</summary>
    public static string Ornament(int location, string key) => Prefix + "ornament:" + location.ToString(CultureInfo.InvariantCulture) + ":" + key;

    /// <summary>The picture of the landmark of <paramref name="location"/>.</summary>
    public static string Landmark(int location) => Prefix + "landmark:" + location.ToString(CultureInfo.InvariantCulture);

    public static bool IsPicture(string? sprite) => sprite is not null && sprite.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>
    /// The shapes of the model a picture key names, in the model's own space (it stands on y = 0), or null for a key
    /// that names no model. The model is built under a switched-off root, read, and destroyed at the frame's end, so
    /// the world never shows it.
    /// </summary>
    public static IReadOnlyList<Shape>? Shapes(string key)
    {
        if (!TryParse(key, out string kind, out int location, out string ornament))
        {
            return null;
        }

        var root = new GameObject("ModelPicture");
        root.SetActive(false);
        try
        {
            if (kind == "landmark")
            {
                LandmarkModels.Build(location, root.transform);
            }
            else
            {
                OrnamentModels.BuildFirstPiece(location, ornament, root.transform);
            }

            var shapes = new List<Shape>();
            foreach (ShapeRenderer r in root.GetComponentsInChildren<ShapeRenderer>(true))
            {
                if (r.enabled && r.color.a > 0.003f)
                {
                    shapes.Add(new Shape(r.shape, Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * r.transform.localToWorldMatrix, r.color));
                }
            }

            return shapes;
        }
        finally
        {
            EngineObject.Destroy(root);
        }
    }

    private static bool TryParse(string key, out string kind, out int location, out string ornament)
    {
        kind = ornament = "";
        location = 0;
        if (!IsPicture(key))
        {
            return false;
        }

        string[] parts = key[Prefix.Length..].Split(':');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out location) || location < 0 || location >= LandmarkModels.Count)
        {
            return false;
        }

        kind = parts[0];
        return (kind, parts.Length) switch
        {
            ("landmark", 2) => true,
            ("ornament", 3) when OrnamentGroups.Keys.Contains(parts[2]) => (ornament = parts[2]) is not null,
            _ => false,
        };
    }
}
