using System.Numerics;

namespace Wrenchwell.Engine;

public enum MeshShape
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Cone,
    Capsule,
}

/// <summary>
/// Draws a lit primitive at the object's transform. A unit shape (box 1×1×1, cylinder of diameter 1 and height 1,
/// sphere of diameter 1, plane 1×1 in x–z) is scaled by the object's world scale and <see cref="size"/>.
/// The renderer only reads this; it never changes game state.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public MeshShape shape = MeshShape.Box;

    public Color color = Color.white;

    /// <summary>Extra scale of the shape inside the object.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 offset = Vector3.Zero;

    public bool castShadow = true;
}

/// <summary>Text drawn in the world, facing the camera (coin labels, signs).</summary>
public sealed class TextMesh : Component
{
    public string text = string.Empty;

    public Color color = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 1f;

    public bool bold = true;

    /// <summary>Outline colour; transparent for none.</summary>
    public Color outline = new(0f, 0f, 0f, 0.6f);
}
