using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Draws many small shapes with few draw calls: each shape's unit mesh is transformed on the CPU into one shared,
/// dynamic vertex buffer (positions, normals, colours) with an index buffer over it, drawn when full or at the end
/// of a pass. With software OpenGL a draw call costs far more than transforming a few hundred vertices, so
/// hundreds of shapes stay smooth; the indices let the rasteriser shade each shared corner once.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>Corners the shared buffer holds; 16-bit indices reach all of them.</summary>
    public const int Capacity = 60_000;

    /// <summary>Indices the shared buffer holds (whole triangles).</summary>
    public const int IndexCapacity = 3 * 40_000;

    private static readonly int DetailCount = Enum.GetValues<MeshDetail>().Length;
    private readonly IndexedShape[] _geometry;
    private Mesh _mesh;
    private int _count;
    private int _indexCount;

    public ShapeBatch()
    {
        MeshShape[] kinds = Enum.GetValues<MeshShape>();
        _geometry = new IndexedShape[kinds.Length * DetailCount];
        foreach (MeshShape kind in kinds)
        {
            foreach (MeshDetail detail in Enum.GetValues<MeshDetail>())
            {
                _geometry[Slot(kind, detail)] = UnitMeshes.Build(kind, detail).ToIndexed();
            }
        }

        _mesh = new Mesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Draw calls made since <see cref="ResetStatistics"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStatistics()
    {
        DrawCalls = 0;
        VerticesAdded = 0;
    }

    /// <summary>Vertices added since <see cref="ResetStatistics"/>.</summary>
    public int VerticesAdded { get; private set; }

    private static int Slot(MeshShape shape, MeshDetail detail) => ((int)shape * DetailCount) + (int)detail;

    /// <summary>
    /// Adds a shape placed by an engine world matrix (row-vector convention) in a colour. Vertices are written in
    /// the graphics library's space, so the pass draws with an identity model matrix.
    /// </summary>
    public void Add(MeshShape shape, MeshDetail detail, in Matrix4x4 engineWorld, Raylib_cs.Color color, Material material)
    {
        IndexedShape g = _geometry[Slot(shape, detail)];
        Matrix4x4 m = ViewMath.Mirror * engineWorld * ViewMath.Mirror;
        Matrix4x4 normalMatrix = NormalMatrix(m, out bool flip);
        int n = g.Positions.Length, k = g.Indices.Length;
        if (_count + n > Capacity || _indexCount + k > IndexCapacity)
        {
            Flush(material);
        }

        // A mirrored shape has its triangles wound the other way: swap two corners to keep them facing out.
        ushort* ix = _mesh.Indices + _indexCount;
        ushort first = (ushort)_count;
        for (int i = 0; i < k; i += 3)
        {
            ix[i] = (ushort)(first + g.Indices[i]);
            ix[i + 1] = (ushort)(first + g.Indices[flip ? i + 2 : i + 1]);
            ix[i + 2] = (ushort)(first + g.Indices[flip ? i + 1 : i + 2]);
        }

        float* v = _mesh.Vertices + (_count * 3);
        float* nn = _mesh.Normals + (_count * 3);
        byte* c = _mesh.Colors + (_count * 4);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = Vector3.Transform(g.Positions[i], m);
            Vector3 q = Vector3.TransformNormal(g.Normals[i], normalMatrix);
            v[0] = p.X;
            v[1] = p.Y;
            v[2] = p.Z;
            nn[0] = q.X;
            nn[1] = q.Y;
            nn[2] = q.Z;
            c[0] = color.R;
            c[1] = color.G;
            c[2] = color.B;
            c[3] = color.A;
            v += 3;
            nn += 3;
            c += 4;
        }

        _count += n;
        _indexCount += k;
        VerticesAdded += n;
    }

    /// <summary>
    /// The matrix that turns normals with <paramref name="m"/>: the cofactors of its 3×3 part, which equal the
    /// inverse transpose times the determinant. The shader normalises normals, so only the sign of that factor
    /// matters, and it is folded in here; this avoids a full 4×4 inverse per shape. <paramref name="mirrored"/>
    /// says whether <paramref name="m"/> turns the shape inside out.
    /// </summary>
    internal static Matrix4x4 NormalMatrix(in Matrix4x4 m, out bool mirrored)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        Vector3 c0 = Vector3.Cross(r1, r2), c1 = Vector3.Cross(r2, r0), c2 = Vector3.Cross(r0, r1);
        float det = Vector3.Dot(r0, c0);
        mirrored = det < 0f;
        float s = mirrored ? -1f : 1f;
        c0 *= s;
        c1 *= s;
        c2 *= s;
        return new Matrix4x4(
            c0.X, c0.Y, c0.Z, 0f,
            c1.X, c1.Y, c1.Z, 0f,
            c2.X, c2.Y, c2.Z, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>Draws what was added since the last flush.</summary>
    public void Flush(Material material)
    {
        if (_count == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _count * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indexCount * sizeof(ushort), 0);
        Mesh part = _mesh;
        part.VertexCount = _count;
        part.TriangleCount = _indexCount / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        DrawCalls++;
        _count = 0;
        _indexCount = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
