using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>
/// An axis-aligned box around shapes, measured the way the renderer draws them, so the scene can lay models
/// out (colliders, spacing) from what is really there.
/// </summary>
public readonly record struct ModelBounds(Vector3 min, Vector3 max)
{
    public static ModelBounds Empty { get; } = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => min.X > max.X;

    public Vector3 size => IsEmpty ? Vector3.Zero : max - min;

    public Vector3 center => IsEmpty ? Vector3.Zero : (min + max) / 2f;

    public ModelBounds Encapsulate(ModelBounds other)
    {
        if (other.IsEmpty)
        {
            return this;
        }

        return IsEmpty ? other : new ModelBounds(Vector3.Min(min, other.min), Vector3.Max(max, other.max));
    }

    public ModelBounds Encapsulate(Vector3 point) => Encapsulate(new ModelBounds(point, point));

    /// <summary>
    /// Bounds of one primitive of <paramref name="shape"/> and <paramref name="size"/> under <paramref name="world"/>
    /// (the object's placement). Round shapes are bounded by their enclosing box.
    /// </summary>
    public static ModelBounds OfShape(MeshShape shape, Vector3 size, Vector3 offset, Matrix4x4 world)
    {
        Vector3 half = shape switch
        {
            MeshShape.Plane => new Vector3(0.5f, 0f, 0.5f),

            // A capsule is half as wide as it is tall.
            MeshShape.Capsule => new Vector3(0.25f, 0.5f, 0.25f),
            _ => new Vector3(0.5f),
        };

        Matrix4x4 m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * world;
        ModelBounds b = Empty;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            b = b.Encapsulate(Vector3.Transform(corner, m));
        }

        return b;
    }

    /// <summary>World bounds of every shape under <paramref name="root"/> (the root included), hidden ones too.</summary>
    public static ModelBounds Measure(GameObject root, bool includeInactive = true)
    {
        ModelBounds b = Empty;
        foreach (ShapeRenderer r in root.GetComponentsInChildren<ShapeRenderer>(includeInactive))
        {
            b = b.Encapsulate(OfShape(r.shape, r.size, r.offset, r.transform.localToWorldMatrix));
        }

        return b;
    }

    /// <summary>Number of primitives under <paramref name="root"/>, hidden ones included.</summary>
    public static int CountShapes(GameObject root) => root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Count;
}
