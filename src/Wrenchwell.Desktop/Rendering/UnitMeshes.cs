using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>How finely a round shape is cut into facets.</summary>
public enum MeshDetail
{
    Full,
    Coarse,
}

/// <summary>A unit shape as a plain triangle list: three vertices per triangle, front faces counter-clockwise.</summary>
internal sealed class TriangleList
{
    public TriangleList(Vector3[] positions, Vector3[] normals)
    {
        Positions = positions;
        Normals = normals;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>
    /// The same triangles over shared corners: each distinct position-and-normal pair once, and three indices per
    /// triangle. The renderer shades a shared corner once, so a box costs 24 corners instead of 36.
    /// </summary>
    public IndexedShape ToIndexed()
    {
        var corners = new Dictionary<(Vector3, Vector3), ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new ushort[Positions.Length];
        for (int i = 0; i < Positions.Length; i++)
        {
            (Vector3, Vector3) key = (Positions[i], Normals[i]);
            if (!corners.TryGetValue(key, out ushort index))
            {
                index = checked((ushort)positions.Count);
                corners.Add(key, index);
                positions.Add(Positions[i]);
                normals.Add(Normals[i]);
            }

            indices[i] = index;
        }

        return new IndexedShape(positions.ToArray(), normals.ToArray(), indices);
    }
}

/// <summary>A unit shape as shared corners and three corner indices per triangle (front faces counter-clockwise).</summary>
internal sealed record IndexedShape(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

/// <summary>
/// Low-poly unit shapes centred on the origin, fitting the unit box like the engine's shapes: box 1×1×1, cylinder and
/// cone of diameter 1 and height 1, sphere of diameter 1, plane 1×1 facing up, capsule 0.5 wide and 1 tall. Front
/// faces wind counter-clockwise seen from outside (OpenGL's rule, in its right-handed space). Kept small, since every
/// vertex is transformed on the CPU each frame; round shapes also come in a coarser version for when they are
/// small on screen, where the extra facets cannot be seen but still cost vertices.
/// </summary>
internal static class UnitMeshes
{
    public const int RoundSegments = 16;

    /// <summary>Segments round a coarse cylinder, cone or capsule.</summary>
    public const int CoarseSegments = 8;

    public static TriangleList Build(MeshShape shape, MeshDetail detail = MeshDetail.Full)
    {
        bool full = detail == MeshDetail.Full;
        int segments = full ? RoundSegments : CoarseSegments;
        return shape switch
        {
            MeshShape.Box => Box(),
            MeshShape.Plane => Plane(),
            MeshShape.Sphere => full ? Sphere(0.5f, 0f, 7, 12, 0, 7) : Sphere(0.5f, 0f, 4, 8, 0, 4),
            MeshShape.Cylinder => Cylinder(0.5f, 0.5f, segments),
            MeshShape.Cone => Cone(segments),
            MeshShape.Capsule => full ? Capsule(segments, 8, 14) : Capsule(segments, 4, 8),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown shape."),
        };
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();

        /// <summary>Adds a triangle, turning it to face along <paramref name="outward"/> if it was wound the other way.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }

            _positions.Add(a);
            _positions.Add(b);
            _positions.Add(c);
            _normals.Add(na);
            _normals.Add(nb);
            _normals.Add(nc);
        }

        public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => Triangle(a, b, c, normal, normal, normal, normal);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Flat(a, b, c, normal);
            Flat(a, c, d, normal);
        }

        public TriangleList ToList() => new(_positions.ToArray(), _normals.ToArray());
    }

    private static TriangleList Box()
    {
        var b = new Builder();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3) * 0.5f, v = Axis((axis + 2) % 3) * 0.5f, c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }

        return b.ToList();
    }

    private static TriangleList Plane()
    {
        var b = new Builder();
        b.Quad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b.ToList();
    }

    private static Vector3 Ring(float radius, int i, int segments, float y)
    {
        float a = i * 2f * MathF.PI / segments;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static TriangleList Cylinder(float radius, float halfHeight, int segments)
    {
        var b = new Builder();
        AddTube(b, radius, -halfHeight, halfHeight, segments);
        for (int i = 0; i < segments; i++)
        {
            b.Flat(new Vector3(0f, halfHeight, 0f), Ring(radius, i, segments, halfHeight), Ring(radius, i + 1, segments, halfHeight), Vector3.UnitY);
            b.Flat(new Vector3(0f, -halfHeight, 0f), Ring(radius, i, segments, -halfHeight), Ring(radius, i + 1, segments, -halfHeight), -Vector3.UnitY);
        }

        return b.ToList();
    }

    private static void AddTube(Builder b, float radius, float y0, float y1, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            Vector3 p0 = Ring(radius, i, segments, y0), p1 = Ring(radius, i + 1, segments, y0);
            Vector3 q0 = Ring(radius, i, segments, y1), q1 = Ring(radius, i + 1, segments, y1);
            Vector3 n0 = Vector3.Normalize(new Vector3(p0.X, 0f, p0.Z)), n1 = Vector3.Normalize(new Vector3(p1.X, 0f, p1.Z));
            Vector3 outward = Vector3.Normalize(n0 + n1);
            b.Triangle(p0, p1, q1, n0, n1, n1, outward);
            b.Triangle(p0, q1, q0, n0, n1, n0, outward);
        }
    }

    private static TriangleList Cone(int segments)
    {
        var b = new Builder();

        // Side normals lean up by the slope (radius 0.5 over height 1).
        const float slope = 0.5f;
        for (int i = 0; i < segments; i++)
        {
            Vector3 p0 = Ring(0.5f, i, segments, -0.5f), p1 = Ring(0.5f, i + 1, segments, -0.5f);
            Vector3 n0 = Vector3.Normalize(new Vector3(p0.X, slope * 0.5f, p0.Z)), n1 = Vector3.Normalize(new Vector3(p1.X, slope * 0.5f, p1.Z));
            Vector3 apexNormal = Vector3.Normalize(n0 + n1);
            b.Triangle(p0, p1, new Vector3(0f, 0.5f, 0f), n0, n1, apexNormal, apexNormal);
            b.Flat(new Vector3(0f, -0.5f, 0f), p0, p1, -Vector3.UnitY);
        }

        return b.ToList();
    }

    /// <summary>
    /// A UV sphere (or a band of one, stacks <paramref name="firstStack"/> to <paramref name="lastStack"/>) of
    /// <paramref name="radius"/> centred at height <paramref name="centreY"/>.
    /// </summary>
    private static TriangleList Sphere(float radius, float centreY, int stacks, int slices, int firstStack, int lastStack)
    {
        var b = new Builder();
        AddSphere(b, radius, centreY, stacks, slices, firstStack, lastStack);
        return b.ToList();
    }

    private static void AddSphere(Builder b, float radius, float centreY, int stacks, int slices, int firstStack, int lastStack)
    {
        var centre = new Vector3(0f, centreY, 0f);
        Vector3 Point(int stack, int slice)
        {
            float polar = stack * MathF.PI / stacks;
            float azimuth = slice * 2f * MathF.PI / slices;
            return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
        }

        for (int s = firstStack; s < lastStack; s++)
        {
            for (int k = 0; k < slices; k++)
            {
                Vector3 a = Point(s, k), c = Point(s, k + 1), d = Point(s + 1, k), e = Point(s + 1, k + 1);
                Vector3 outward = Vector3.Normalize(a + c + d + e);
                if (s > 0)
                {
                    b.Triangle(centre + (a * radius), centre + (c * radius), centre + (e * radius), a, c, e, outward);
                }

                if (s < stacks - 1)
                {
                    b.Triangle(centre + (a * radius), centre + (e * radius), centre + (d * radius), a, e, d, outward);
                }
            }
        }
    }

    private static TriangleList Capsule(int segments, int stacks, int slices)
    {
        var b = new Builder();
        AddTube(b, 0.25f, -0.25f, 0.25f, segments);
        AddSphere(b, 0.25f, 0.25f, stacks, slices, 0, stacks / 2);
        AddSphere(b, 0.25f, -0.25f, stacks, slices, stacks / 2, stacks);
        return b.ToList();
    }

    private static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}
