using System.Numerics;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// One flat face of a unit shape: triangles that share one normal and one plane (a box side, a cylinder's cap).
/// Its corners are <see cref="ShapeParts.FaceCorners"/> from <see cref="FirstCorner"/> on, and its triangles
/// <see cref="ShapeParts.FaceIndices"/> from <see cref="FirstIndex"/> on, counted from the face's first corner.
/// </summary>
internal readonly record struct FlatFace(Vector3 Normal, int FirstCorner, int CornerCount, int FirstIndex, int IndexCount);

/// <summary>
/// A unit shape split for drawing: its flat faces, whose light is the same at every pixel and so is worked out
/// once per face, and the curved rest, lit pixel by pixel. Most of the world is boxes, which are flat all over.
/// A flat face can also be left out whole when it faces away from the camera, as the rasteriser would do.
/// </summary>
internal sealed class ShapeParts
{
    private ShapeParts(FlatFace[] faces, Vector3[] faceCorners, ushort[] faceIndices, IndexedShape curved)
    {
        Faces = faces;
        FaceCorners = faceCorners;
        FaceIndices = faceIndices;
        Curved = curved;
    }

    public FlatFace[] Faces { get; }

    public Vector3[] FaceCorners { get; }

    public ushort[] FaceIndices { get; }

    /// <summary>The triangles whose corners have different normals (none for a box).</summary>
    public IndexedShape Curved { get; }

    /// <summary>Corners of the whole shape, flat faces and curved part together.</summary>
    public int CornerCount => FaceCorners.Length + Curved.Positions.Length;

    /// <summary>
    /// Splits a triangle list: a triangle whose three normals are equal goes to the face of its normal and plane,
    /// every other one to the curved part. Triangles keep their winding and their order within each part.
    /// </summary>
    public static ShapeParts Split(TriangleList list)
    {
        var faceOf = new Dictionary<(Vector3 Normal, int Plane), int>();
        var faceTriangles = new List<List<int>>();
        var faceNormals = new List<Vector3>();
        var curvedPositions = new List<Vector3>();
        var curvedNormals = new List<Vector3>();
        Vector3[] p = list.Positions, n = list.Normals;
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            if (n[i] != n[i + 1] || n[i] != n[i + 2])
            {
                for (int k = 0; k < 3; k++)
                {
                    curvedPositions.Add(p[i + k]);
                    curvedNormals.Add(n[i + k]);
                }

                continue;
            }

            // Faces with one normal on different planes (none in today's shapes) are told apart by their offset.
            int plane = (int)MathF.Round(Vector3.Dot(n[i], p[i]) * 10_000f);
            if (!faceOf.TryGetValue((n[i], plane), out int face))
            {
                face = faceTriangles.Count;
                faceOf.Add((n[i], plane), face);
                faceTriangles.Add(new List<int>());
                faceNormals.Add(n[i]);
            }

            faceTriangles[face].Add(i);
        }

        var faces = new FlatFace[faceTriangles.Count];
        var corners = new List<Vector3>();
        var indices = new List<ushort>();
        for (int f = 0; f < faces.Length; f++)
        {
            int firstCorner = corners.Count, firstIndex = indices.Count;
            var local = new Dictionary<Vector3, ushort>();
            foreach (int t in faceTriangles[f])
            {
                for (int k = 0; k < 3; k++)
                {
                    if (!local.TryGetValue(p[t + k], out ushort index))
                    {
                        index = checked((ushort)local.Count);
                        local.Add(p[t + k], index);
                        corners.Add(p[t + k]);
                    }

                    indices.Add(index);
                }
            }

            faces[f] = new FlatFace(faceNormals[f], firstCorner, corners.Count - firstCorner, firstIndex, indices.Count - firstIndex);
        }

        IndexedShape curved = new TriangleList(curvedPositions.ToArray(), curvedNormals.ToArray()).ToIndexed();
        return new ShapeParts(faces, corners.ToArray(), indices.ToArray(), curved);
    }
}
