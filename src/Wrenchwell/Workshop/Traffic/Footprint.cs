using System.Numerics;

namespace Wrenchwell.Workshop;

/// <summary>
/// A vehicle's box seen from above: its middle on the floor (x, z), the way it faces, and half its length and width.
/// Used to tell whether a manoeuvre would sweep a vehicle through another.
/// </summary>
public readonly record struct Footprint(Vector2 Middle, Vector2 Forward, float HalfLength, float HalfWidth)
{
    /// <summary>The same box made <paramref name="further"/> longer at its front, for a vehicle that drives on.</summary>
    public Footprint Stretched(float further) =>
        this with { Middle = Middle + (Forward * (further * 0.5f)), HalfLength = HalfLength + (further * 0.5f) };

    /// <summary>Whether the two boxes overlap (touching edges do not).</summary>
    public bool Meets(Footprint other) =>
        !ApartAlong(Forward, other) && !ApartAlong(Side, other) && !ApartAlong(other.Forward, other) && !ApartAlong(other.Side, other);

    private Vector2 Side => new(-Forward.Y, Forward.X);

    private bool ApartAlong(Vector2 axis, Footprint other)
    {
        float gap = MathF.Abs(Vector2.Dot(other.Middle - Middle, axis));
        return gap >= Reach(axis) + other.Reach(axis);
    }

    private float Reach(Vector2 axis) =>
        (HalfLength * MathF.Abs(Vector2.Dot(Forward, axis))) + (HalfWidth * MathF.Abs(Vector2.Dot(Side, axis)));
}
