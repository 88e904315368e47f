using System.Numerics;
using Wrenchwell.Desktop.Rendering;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Tests;

public class UnitMeshTests
{
    public static TheoryData<MeshShape, float, float> Shapes => new()
    {
        // shape, half width (x and z), half height
        { MeshShape.Box, 0.5f, 0.5f },
        { MeshShape.Sphere, 0.5f, 0.5f },
        { MeshShape.Cylinder, 0.5f, 0.5f },
        { MeshShape.Cone, 0.5f, 0.5f },
        { MeshShape.Capsule, 0.25f, 0.5f },
        { MeshShape.Plane, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Unit_shapes_fill_the_unit_box_centred_on_the_origin(MeshShape shape, float halfWidth, float halfHeight)
    {
        TriangleList mesh = UnitMeshes.Build(shape);

        Vector3 min = mesh.Positions.Aggregate(Vector3.Min), max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(halfWidth, max.X, 0.02f);
        Assert.Equal(-halfWidth, min.X, 0.02f);
        Assert.Equal(halfWidth, max.Z, 0.02f);
        Assert.Equal(-halfWidth, min.Z, 0.02f);
        Assert.Equal(halfHeight, max.Y, 1e-4f);
        Assert.Equal(-halfHeight, min.Y, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_with_unit_normals(MeshShape shape, float halfWidth, float halfHeight)
    {
        _ = (halfWidth, halfHeight);
        TriangleList mesh = UnitMeshes.Build(shape);

        Assert.Equal(0, mesh.Positions.Length % 3);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.InRange(mesh.Positions.Length, 6, 1200); // small: every vertex is transformed on the CPU each frame
        for (int i = 0; i < mesh.Positions.Length; i += 3)
        {
            Vector3 a = mesh.Positions[i], b = mesh.Positions[i + 1], c = mesh.Positions[i + 2];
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
}
