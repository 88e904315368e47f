using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Scenes;

/// <summary>
/// Builds objects from lit primitives. The shape's size is the object's local scale, so a copy scaled down
/// (a part on the pile) stays a neat small block of the same kind.
/// </summary>
internal static class Shapes
{
    public static GameObject Add(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color, Vector3 euler = default, bool shadow = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler != Vector3.Zero)
        {
            go.transform.localRotation = Mathf.Euler(euler);
        }

        ShapeRenderer r = go.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.color = color;
        r.castShadow = shadow;
        return go;
    }

    public static GameObject Box(Transform parent, string name, Vector3 position, Vector3 scale, Color color, Vector3 euler = default, bool shadow = true) =>
        Add(parent, name, MeshShape.Box, position, scale, color, euler, shadow);

    public static GameObject Cylinder(Transform parent, string name, Vector3 position, Vector3 scale, Color color, Vector3 euler = default, bool shadow = true) =>
        Add(parent, name, MeshShape.Cylinder, position, scale, color, euler, shadow);

    public static GameObject Sphere(Transform parent, string name, Vector3 position, Vector3 scale, Color color, bool shadow = true) =>
        Add(parent, name, MeshShape.Sphere, position, scale, color, default, shadow);

    public static GameObject Cone(Transform parent, string name, Vector3 position, Vector3 scale, Color color, Vector3 euler = default, bool shadow = true) =>
        Add(parent, name, MeshShape.Cone, position, scale, color, euler, shadow);

    /// <summary>A flat rectangle lying on the floor (roads, markings); casts no shadow.</summary>
    public static GameObject Flat(Transform parent, string name, Vector3 position, float width, float depth, Color color, float yaw = 0f) =>
        Add(parent, name, MeshShape.Plane, position, new Vector3(width, 1f, depth), color, yaw == 0f ? default : new Vector3(0f, yaw, 0f), shadow: false);

    /// <summary>An empty object used as a group or a pivot.</summary>
    public static GameObject Group(Transform? parent, string name, Vector3 position = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        return go;
    }
}
