using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Draws many small shapes with few draw calls: each shape's unit mesh is transformed on the CPU into one shared,
/// dynamic vertex buffer (positions, normals, colours), drawn when full or at the end of a pass. With software
/// OpenGL a draw call costs far more than transforming a few hundred vertices, so hundreds of shapes stay smooth.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>Vertices the shared buffer holds (a multiple of 3: whole triangles).</summary>
    public const int Capacity = 3 * 21_000;

    private readonly TriangleList[] _geometry;
    private Mesh _mesh;
    private int _count;

    public ShapeBatch()
    {
        MeshShape[] kinds = Enum.GetValues<MeshShape>();
        _geometry = new TriangleList[kinds.Length];
        foreach (MeshShape kind in kinds)
        {
            _geometry[(int)kind] = UnitMeshes.Build(kind);
        }

        _mesh = new Mesh { VertexCount = Capacity, TriangleCount = Capacity / 3 };
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Draw calls made since <see cref="ResetStatistics"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStatistics() => DrawCalls = 0;

    /// <summary>Vertices of one shape kind (for tests of the geometry and for budgeting).</summary>
    public int VertexCount(MeshShape shape) => _geometry[(int)shape].Positions.Length;

    /// <summary>
    /// Adds a shape placed by an engine world matrix (row-vector convention) in a colour. Vertices are written in
    /// the graphics library's space, so the pass draws with an identity model matrix.
    /// </summary>
    public void Add(MeshShape shape, in Matrix4x4 engineWorld, Raylib_cs.Color color, Material material)
    {
        TriangleList g = _geometry[(int)shape];
        Matrix4x4 m = ViewMath.Mirror * engineWorld * ViewMath.Mirror;
        Matrix4x4.Invert(m, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool flip = m.GetDeterminant() < 0f;
        int n = g.Positions.Length;
        if (n > Capacity)
        {
            return;
        }

        if (_count + n > Capacity)
        {
            Flush(material);
        }

        float* v = _mesh.Vertices + (_count * 3);
        float* nn = _mesh.Normals + (_count * 3);
        byte* c = _mesh.Colors + (_count * 4);
        for (int i = 0; i < n; i++)
        {
            // A mirrored shape has its triangles wound the other way: swap two corners to keep them facing out.
            int src = flip ? (i - (i % 3)) + (2 - (i % 3)) : i;
            Vector3 p = Vector3.Transform(g.Positions[src], m);
            Vector3 q = Vector3.TransformNormal(g.Normals[src], normalMatrix);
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
        Mesh part = _mesh;
        part.VertexCount = _count;
        part.TriangleCount = _count / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        DrawCalls++;
        _count = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
