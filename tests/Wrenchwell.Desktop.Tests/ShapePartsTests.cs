/*
 * Checks how ShapeParts.Split divides a triangle list into flat faces and a curved remainder, and
 * whether faces can be dropped before drawing. The first theory rebuilds the triangles of both
 * parts, reduces each to a text key and compares them with the source list. The second sets boxes
 * on a grid before a camera and compares FaceLighting.FacesAway with the signed area a face has on
 * screen. Both read a FlatFace as offsets into the shared FaceCorners and FaceIndices arrays.
 */
using System.Numerics;
using Wrenchwell.Desktop.Rendering;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Tests;

public class ShapePartsTests
{
    public static TheoryData<MeshShape, MeshDetail, int> Shapes
    {
        get
        {
            var data = new TheoryData<MeshShape, MeshDetail, int>();
            // The expected counts are the same at every detail: finer tessellation may add
            // triangles to a flat cap but must not split it into more faces.
            foreach (MeshDetail detail in Enum.GetValues<MeshDetail>())
            {
                // shape, detail, flat faces
                data.Add(MeshShape.Box, detail, 6);
                data.Add(MeshShape.Plane, detail, 1);
                data.Add(MeshShape.Cylinder, detail, 2);
                data.Add(MeshShape.Cone, detail, 1);
                data.Add(MeshShape.Sphere, detail, 0);
                data.Add(MeshShape.Capsule, detail, 0);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Flat_faces_and_the_curved_rest_hold_every_triangle_once_with_its_winding(MeshShape shape, MeshDetail detail, int flatFaces)
    {
        TriangleList list = UnitMeshes.Build(shape, detail);

        ShapeParts parts = ShapeParts.Split(list);

        Assert.Equal(flatFaces, parts.Faces.Length);
        var expected = new List<string>();
        for (int i = 0; i < list.Positions.Length; i += 3)
        {
            expected.Add(Key(list.Positions[i], list.Positions[i + 1], list.Positions[i + 2]));
        }

        var actual = new List<string>();
        foreach (FlatFace face in parts.Faces)
        {
            Assert.Equal(0, face.IndexCount % 3);
            for (int i = 0; i < face.IndexCount; i += 3)
            {
                // Indices count from the face's own first corner, so FirstCorner is added after
                // the lookup in FaceIndices; without it, a later face would read the corners of an
                // earlier one.
                Vector3 Corner(int k) => parts.FaceCorners[face.FirstCorner + parts.FaceIndices[face.FirstIndex + i + k]];
                Vector3 a = Corner(0), b = Corner(1), c = Corner(2);

                // Every triangle of a face lies in its plane and faces along its normal.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), face.Normal) > 0f);
                Assert.Equal(Vector3.Dot(parts.FaceCorners[face.FirstCorner], face.Normal), Vector3.Dot(c, face.Normal), 1e-5f);
                actual.Add(Key(a, b, c));
            }
        }

        IndexedShape curved = parts.Curved;
        for (int i = 0; i < curved.Indices.Length; i += 3)
        {
            actual.Add(Key(curved.Positions[curved.Indices[i]], curved.Positions[curved.Indices[i + 1]], curved.Positions[curved.Indices[i + 2]]));
        }

        // The split may reorder triangles, so both lists are sorted before they are compared.
        // Repeated keys stay in, so a triangle lost, doubled or turned over makes the lists
        // differ.
        expected.Sort(StringComparer.Ordinal);
        actual.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, actual);
        Assert.True(parts.CornerCount <= list.ToIndexed().Positions.Length, "splitting must not add corners");
    }

    /// <summary>A triangle by its corners, turned so the same winding always starts at the same corner.</summary>
    private static string Key(Vector3 a, Vector3 b, Vector3 c)
    {
        string[] k = { $"{a}", $"{b}", $"{c}" };
        // Picks the corner whose text sorts first, the earlier one on a tie, and keeps the cyclic
        // order. Texts b, c, a start at 2 and give a|b|c, just as a, b, c does; the reversed a, c,
        // b gives a|c|b, so a flipped triangle does not match.
        int start = string.CompareOrdinal(k[0], k[1]) <= 0 && string.CompareOrdinal(k[0], k[2]) <= 0 ? 0
            : string.CompareOrdinal(k[1], k[2]) <= 0 ? 1 : 2;
        return $"{k[start]}|{k[(start + 1) % 3]}|{k[(start + 2) % 3]}";
    }

    public static TheoryData<bool, float, float, float, float> Views => new()
    {
        // orthographic camera, turn about y, scale x, scale y, scale z
        { false, 0f, 1f, 1f, 1f },
        { false, 37f, 3f, 0.2f, 1.5f },
        { false, 200f, -1f, 1f, 2f },
        { false, 95f, 1f, -0.5f, -4f },
        { true, 0f, 1f, 1f, 1f },
        { true, 61f, 0.5f, 2f, -1f },
        { true, 150f, 4f, 0.05f, 4f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Faces_are_left_out_exactly_when_the_rasteriser_would_cull_them(bool orthographic, float turn, float sx, float sy, float sz)
    {
        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f);
        var eye = new Vector3(2f, 12f, -9f);
        ViewMath.CameraView camera = ViewMath.Camera(eye, rotation, orthographic, 8f, 40f, 540f, 960f, 0.3f, 200f);
        var lighting = new FaceLighting(Vector3.UnitY, ViewMath.ToRenderSpace(camera.EngineForward), ViewMath.ToRenderSpace(eye), orthographic);
        // Vector4.Transform multiplies a row vector by the matrix, so the view projection is
        // transposed before Screen uses it.
        Matrix4x4 clip = Matrix4x4.Transpose(camera.ViewProjection);
        ShapeParts box = ShapeParts.Split(UnitMeshes.Build(MeshShape.Box));
        int culled = 0, shown = 0;

        // A grid of boxes across the view, so the faces are seen from many angles.
        for (int gx = -3; gx <= 3; gx++)
        {
            for (int gz = -3; gz <= 3; gz++)
            {
                Vector3 centre = eye + (camera.EngineForward * 16f) + new Vector3(gx * 2.5f, 0f, gz * 2.5f);
                Matrix4x4 world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
                // Mirroring on both sides carries the engine-space transform into render space,
                // where the lighting's camera vectors already are. The two mirrors cancel in the
                // determinant, so the signs of the scale alone decide whether winding reverses:
                // -1, 1, 2 reverses it, while 1, -0.5, -4 does not.
                Matrix4x4 m = ViewMath.Mirror * world * ViewMath.Mirror;
                Matrix4x4 normals = ShapeBatch.NormalMatrix(m, out bool flip);
                foreach (FlatFace face in box.Faces)
                {
                    Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(face.Normal, normals));
                    // One corner is enough for the test, because the whole face lies in one plane.
                    Vector3 first = Vector3.Transform(box.FaceCorners[face.FirstCorner], m);
                    bool away = lighting.FacesAway(first, normal);

                    // The winding on screen, as drawn: a mirrored shape's triangles have two corners swapped.
                    Vector2 Screen(int k)
                    {
                        Vector4 p = Vector4.Transform(new Vector4(Vector3.Transform(box.FaceCorners[face.FirstCorner + box.FaceIndices[face.FirstIndex + k]], m), 1f), clip);
                        return new Vector2(p.X / p.W, p.Y / p.W);
                    }

                    Vector2 a = Screen(0), b = Screen(flip ? 2 : 1), c = Screen(flip ? 1 : 2);
                    // Twice the signed area of the projected triangle; below zero, its corners run
                    // the way the rasteriser culls. The face's first triangle speaks for the
                    // others, which share its plane and winding.
                    float area = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
                    if (away)
                    {
                        Assert.True(area < 0f, $"a face seen from the front ({area}) would be left out");
                        culled++;
                    }
                    else
                    {
                        // Faces seen almost edge-on may be kept: they cover a sliver of a pixel, and the rasteriser culls them.
                        Assert.True(area > -1e-4f, $"a face turned away ({area}) is kept");
                        shown++;
                    }
                }
            }
        }

        // A box shows at most three faces; the others are never sent.
        Assert.InRange(shown, 49, 49 * 3);
        Assert.Equal(49 * 6, culled + shown);
    }
}
