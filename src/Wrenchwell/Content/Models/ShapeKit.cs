using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>Small helpers that place lit primitives; every model of the library is built with them.</summary>
internal static class ShapeKit
{
    /// <summary>One object with one shape, placed in <paramref name="parent"/>'s space.</summary>
    public static ShapeRenderer Add(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        if (euler != Vector3.Zero)
        {
            go.transform.localRotation = Mathf.Euler(euler);
        }

        ShapeRenderer r = go.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.size = size;
        r.color = color;
        return r;
    }

    public static ShapeRenderer Box(Transform parent, string name, Vector3 position, Vector3 size, Color color, Vector3 euler = default) =>
        Add(parent, name, MeshShape.Box, position, size, color, euler);

    /// <summary>A box standing on <paramref name="baseY"/>: position is its footprint centre.</summary>
    public static ShapeRenderer Block(Transform parent, string name, float x, float baseY, float z, Vector3 size, Color color, float yaw = 0f) =>
        Add(parent, name, MeshShape.Box, new Vector3(x, baseY + (size.Y / 2f), z), size, color, new Vector3(0f, yaw, 0f));

    /// <summary>An upright cylinder standing on <paramref name="baseY"/>.</summary>
    public static ShapeRenderer Column(Transform parent, string name, float x, float baseY, float z, float diameter, float height, Color color) =>
        Add(parent, name, MeshShape.Cylinder, new Vector3(x, baseY + (height / 2f), z), new Vector3(diameter, height, diameter), color);

    /// <summary>An empty object grouping shapes, turned by <paramref name="yaw"/> degrees about y.</summary>
    public static Transform Group(Transform parent, string name, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        if (yaw != 0f)
        {
            go.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
        }

        return go.transform;
    }

    /// <summary>A bar (box or cylinder) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ShapeRenderer Strut(Transform parent, string name, Vector3 from, Vector3 to, float thickness, Color color, MeshShape shape = MeshShape.Box)
    {
        Vector3 d = to - from;
        return Add(parent, name, shape, (from + to) / 2f, new Vector3(thickness, d.Length(), thickness), color, EulerFor(d));
    }

    /// <summary>
    /// Euler angles (degrees, the engine's z-x-y order) that turn the local +y axis onto <paramref name="direction"/>:
    /// tilt about x first, then turn about y.
    /// </summary>
    public static Vector3 EulerFor(Vector3 direction)
    {
        Vector3 d = Vector3.Normalize(direction);
        float tilt = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float horizontal = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        float yaw = horizontal < 1e-6f ? 0f : MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        return new Vector3(tilt, yaw, 0f);
    }

    /// <summary>
    /// A triangular gable (pediment, roof end) of the given width, height and depth, its base centred on
    /// <paramref name="baseCentre"/>: a square box turned 45° inside a squashed parent, its lower half meant to be
    /// hidden in the block it sits on.
    /// </summary>
    public static ShapeRenderer Gable(Transform parent, string name, Vector3 baseCentre, float width, float height, float depth, Color color)
    {
        Transform squash = Group(parent, name, baseCentre);
        float side = width / MathF.Sqrt(2f);
        squash.localScale = new Vector3(1f, 2f * height / width, 1f);
        return Add(squash, name + " face", MeshShape.Box, Vector3.Zero, new Vector3(side, side, depth), color, new Vector3(0f, 0f, 45f));
    }
}
