/*
 * Checks the unit meshes and the normal matrix used for drawing them. The first class feeds a
 * shared table of shape, detail and expected extents to UnitMeshes.Build and inspects the returned
 * vertex and normal arrays for size, winding and vertex count. The second compares
 * ShapeBatch.NormalMatrix with a reference worked out through a full matrix inverse, including the
 * flag it reports for mirrored placements. No state passes between the tests, since each builds
 * its own mesh or matrix.
 */
using System.Numerics;
using Wrenchwell.Desktop.Rendering;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Tests;

public class UnitMeshTests
{
    /// <summary>
    /// Pairs the six shapes with each value of MeshDetail, so a new detail level is covered without
    /// editing the table. A new shape needs its own row.
    /// </summary>
    public static TheoryData<MeshShape, MeshDetail, float, float> Shapes
    {
        get
        {
            var data = new TheoryData<MeshShape, MeshDetail, float, float>();
            foreach (MeshDetail detail in Enum.GetValues<MeshDetail>())
            {
                // shape, detail, half width (x and z), half height
                data.Add(MeshShape.Box, detail, 0.5f, 0.5f);
                data.Add(MeshShape.Sphere, detail, 0.5f, 0.5f);
                data.Add(MeshShape.Cylinder, detail, 0.5f, 0.5f);
                data.Add(MeshShape.Cone, detail, 0.5f, 0.5f);
                // A capsule is twice as tall as it is wide: the radius is 0.25, while the caps
                // still reach 0.5 up and down.
                data.Add(MeshShape.Capsule, detail, 0.25f, 0.5f);
                data.Add(MeshShape.Plane, detail, 0.5f, 0f);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Unit_shapes_fill_the_unit_box_centred_on_the_origin(MeshShape shape, MeshDetail detail, float halfWidth, float halfHeight)
    {
        TriangleList mesh = UnitMeshes.Build(shape, detail);

        Vector3 min = mesh.Positions.Aggregate(Vector3.Min), max = mesh.Positions.Aggregate(Vector3.Max);
        // The sideways tolerance is looser than the vertical one because a round outline made of
        // flat sides need not have a vertex exactly on the x or z axis. The top and bottom heights
        // must be met almost exactly.
        Assert.Equal(halfWidth, max.X, 0.02f);
        Assert.Equal(-halfWidth, min.X, 0.02f);
        Assert.Equal(halfWidth, max.Z, 0.02f);
        Assert.Equal(-halfWidth, min.Z, 0.02f);
        Assert.Equal(halfHeight, max.Y, 1e-4f);
        Assert.Equal(-halfHeight, min.Y, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_with_unit_normals(MeshShape shape, MeshDetail detail, float halfWidth, float halfHeight)
    {
        // The shared table supplies four values per row, so the extents must be accepted here even
        // though this test does not use them.
        _ = (halfWidth, halfHeight);
        TriangleList mesh = UnitMeshes.Build(shape, detail);

        // Vertices are not indexed: three consecutive positions form a triangle, and the normal at
        // the same index belongs to that vertex.
        Assert.Equal(0, mesh.Positions.Length % 3);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.InRange(mesh.Positions.Length, 6, 1200); // small: every vertex is transformed on the CPU each frame
        for (int i = 0; i < mesh.Positions.Length; i += 3)
        {
            Vector3 a = mesh.Positions[i], b = mesh.Positions[i + 1], c = mesh.Positions[i + 2];
            // The length of the cross product is twice the triangle's area, so a near-zero length
            // means that corners coincide or lie on one line.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"triangle {i / 3} is degenerate");

            // Counter-clockwise seen from outside: the face normal agrees with the vertex normals.
            Vector3 shading = mesh.Normals[i] + mesh.Normals[i + 1] + mesh.Normals[i + 2];
            Assert.True(Vector3.Dot(face, shading) > 0f, $"triangle {i / 3} of {shape} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, mesh.Normals[i + k].Length(), 1e-3f);
            }
        }
    }

    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Capsule)]
    public void Coarse_round_shapes_take_at_most_half_the_vertices(MeshShape shape)
    {
        int full = UnitMeshes.Build(shape, MeshDetail.Full).Positions.Length;
        int coarse = UnitMeshes.Build(shape, MeshDetail.Coarse).Positions.Length;
        // The lower bound of 1 rejects an empty coarse mesh, which would otherwise pass as being
        // small.
        Assert.InRange(coarse, 1, full / 2);
    }
}

public class NormalMatrixTests
{
    /// <summary>
    /// Mirroring depends on the sign of the product of the scales: one or three negative factors
    /// mirror, while two amount to a half turn and do not.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Placements => new()
    {
        // turn about y, scale x, scale y, scale z, mirrored
        { 0f, 1f, 1f, 1f, false },
        { 30f, 2f, 0.5f, 3f, false },
        { 75f, 0.2f, 4f, 1f, false },
        { 30f, -2f, 0.5f, 3f, true },
        { 120f, 1f, -1f, -1f, false },
        { 10f, -1f, -1f, -1f, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Normals_turn_as_with_the_inverse_transpose(float turn, float sx, float sy, float sz, bool mirrored)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationY(turn * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(4f, -2f, 7f);
        Assert.True(Matrix4x4.Invert(m, out Matrix4x4 inverse));
        // The inverse's translation ends up in the fourth column after transposing, which
        // TransformNormal does not read, so the offset has no effect on the result.
        Matrix4x4 reference = Matrix4x4.Transpose(inverse);

        Matrix4x4 cofactors = ShapeBatch.NormalMatrix(m, out bool flip);

        Assert.Equal(mirrored, flip);
        foreach (Vector3 n in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, -2f, 0.5f)) })
        {
            // Cofactors equal the inverse transpose times the determinant, so lengths may differ
            // and both sides are normalised. The sign still counts: a normal pointing the opposite
            // way in a mirrored row fails.
            Vector3 expected = Vector3.Normalize(Vector3.TransformNormal(n, reference));
            Vector3 actual = Vector3.Normalize(Vector3.TransformNormal(n, cofactors));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{n}: {actual} instead of {expected}");
        }
    }
}
