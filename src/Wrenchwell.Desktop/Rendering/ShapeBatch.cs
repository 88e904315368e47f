using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Draws many small shapes with few draw calls: each shape's unit mesh is transformed on the CPU into shared,
/// dynamic vertex buffers with index buffers over them, drawn when full or at the end of a pass. With software
/// OpenGL a draw call costs far more than transforming a few hundred vertices, so hundreds of shapes stay smooth;
/// the indices let the rasteriser shade each shared corner once.
/// An opaque shape's flat faces go to their own buffer, lit here once per face (<see cref="FaceLighting"/>) and
/// drawn with a shader that only fills their colour; faces turned away from the camera are left out. Its curved
/// part, and every translucent shape (drawn in the order given), go to the lit buffer, lit per pixel.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>Corners each shared buffer holds; 16-bit indices reach all of them.</summary>
    public const int Capacity = 60_000;

    /// <summary>Indices each shared buffer holds (whole triangles).</summary>
    public const int IndexCapacity = 3 * 40_000;

    private static readonly int DetailCount = Enum.GetValues<MeshDetail>().Length;
    private readonly IndexedShape[] _whole;
    private readonly ShapeParts[] _parts;
    private readonly Material _litMaterial;
    private readonly Material _flatMaterial;
    private Buffer _lit;
    private Buffer _flat;
    private FaceLighting _lighting;

    /// <param name="litMaterial">Draws the lit buffer (positions, normals, colours).</param>
    /// <param name="flatMaterial">Draws the flat faces' buffer (positions, colours already lit).</param>
    public ShapeBatch(Material litMaterial, Material flatMaterial)
    {
        _litMaterial = litMaterial;
        _flatMaterial = flatMaterial;
        MeshShape[] kinds = Enum.GetValues<MeshShape>();
        _whole = new IndexedShape[kinds.Length * DetailCount];
        _parts = new ShapeParts[kinds.Length * DetailCount];
        foreach (MeshShape kind in kinds)
        {
            foreach (MeshDetail detail in Enum.GetValues<MeshDetail>())
            {
                TriangleList list = UnitMeshes.Build(kind, detail);
                _whole[Slot(kind, detail)] = list.ToIndexed();
                _parts[Slot(kind, detail)] = ShapeParts.Split(list);
            }
        }

        _lit = new Buffer(normals: true);
        _flat = new Buffer(normals: false);
    }

    /// <summary>Draw calls made since <see cref="ResetStatistics"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices added since <see cref="ResetStatistics"/>.</summary>
    public int VerticesAdded { get; private set; }

    /// <summary>Starts a frame: clears the statistics and sets the light and camera that flat faces are lit and culled by.</summary>
    public void BeginFrame(in FaceLighting lighting)
    {
        _lighting = lighting;
        DrawCalls = 0;
        VerticesAdded = 0;
    }

    private static int Slot(MeshShape shape, MeshDetail detail) => ((int)shape * DetailCount) + (int)detail;

    /// <summary>
    /// Adds an opaque shape placed by an engine world matrix (row-vector convention) in a colour. Vertices are
    /// written in the graphics library's space, so the buffers draw with an identity model matrix.
    /// </summary>
    public void Add(MeshShape shape, MeshDetail detail, in Matrix4x4 engineWorld, Raylib_cs.Color color)
    {
        ShapeParts parts = _parts[Slot(shape, detail)];
        Matrix4x4 m = ViewMath.Mirror * engineWorld * ViewMath.Mirror;
        Matrix4x4 normalMatrix = NormalMatrix(m, out bool flip);
        if (parts.Curved.Indices.Length > 0)
        {
            AddLit(parts.Curved, m, normalMatrix, flip, color);
        }

        FlatFace[] faces = parts.Faces;
        for (int f = 0; f < faces.Length; f++)
        {
            FlatFace face = faces[f];
            Vector3 normal = Vector3.TransformNormal(face.Normal, normalMatrix);
            float length = normal.Length();
            Vector3 first = Vector3.Transform(parts.FaceCorners[face.FirstCorner], m);
            if (length > 1e-12f)
            {
                normal /= length;
                if (_lighting.FacesAway(first, normal))
                {
                    continue;
                }
            }

            if (_flat.Count + face.CornerCount > Capacity || _flat.IndexCount + face.IndexCount > IndexCapacity)
            {
                Flush(ref _flat, _flatMaterial);
            }

            Raylib_cs.Color lit = _lighting.Light(normal, color);
            _flat.AddIndices(parts.FaceIndices, face.FirstIndex, face.IndexCount, flip);
            float* v = _flat.Mesh.Vertices + (_flat.Count * 3);
            byte* c = _flat.Mesh.Colors + (_flat.Count * 4);
            for (int i = 0; i < face.CornerCount; i++)
            {
                Vector3 p = i == 0 ? first : Vector3.Transform(parts.FaceCorners[face.FirstCorner + i], m);
                PutCorner(ref v, ref c, p, lit);
            }

            _flat.Count += face.CornerCount;
            VerticesAdded += face.CornerCount;
        }
    }

    /// <summary>
    /// Adds a whole shape to the lit buffer, lit per pixel, after everything added to it before (translucent
    /// shapes are drawn far to near in the order they are added).
    /// </summary>
    public void AddInOrder(MeshShape shape, MeshDetail detail, in Matrix4x4 engineWorld, Raylib_cs.Color color)
    {
        Matrix4x4 m = ViewMath.Mirror * engineWorld * ViewMath.Mirror;
        Matrix4x4 normalMatrix = NormalMatrix(m, out bool flip);
        AddLit(_whole[Slot(shape, detail)], m, normalMatrix, flip, color);
    }

    private void AddLit(IndexedShape g, in Matrix4x4 m, in Matrix4x4 normalMatrix, bool flip, Raylib_cs.Color color)
    {
        int n = g.Positions.Length, k = g.Indices.Length;
        if (_lit.Count + n > Capacity || _lit.IndexCount + k > IndexCapacity)
        {
            Flush(ref _lit, _litMaterial);
        }

        _lit.AddIndices(g.Indices, 0, k, flip);
        float* v = _lit.Mesh.Vertices + (_lit.Count * 3);
        float* nn = _lit.Mesh.Normals + (_lit.Count * 3);
        byte* c = _lit.Mesh.Colors + (_lit.Count * 4);
        for (int i = 0; i < n; i++)
        {
            Vector3 q = Vector3.TransformNormal(g.Normals[i], normalMatrix);
            nn[0] = q.X;
            nn[1] = q.Y;
            nn[2] = q.Z;
            nn += 3;
            PutCorner(ref v, ref c, Vector3.Transform(g.Positions[i], m), color);
        }

        _lit.Count += n;
        VerticesAdded += n;
    }

    /// <summary>Writes one corner's position and colour and moves both pointers on to the next corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PutCorner(ref float* v, ref byte* c, Vector3 p, Raylib_cs.Color color)
    {
        v[0] = p.X;
        v[1] = p.Y;
        v[2] = p.Z;
        c[0] = color.R;
        c[1] = color.G;
        c[2] = color.B;
        c[3] = color.A;
        v += 3;
        c += 4;
    }

    /// <summary>
    /// The matrix that turns normals with <paramref name="m"/>: the cofactors of its 3×3 part, which equal the
    /// inverse transpose times the determinant. Normals are normalised after it, so only the sign of that factor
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

    /// <summary>Draws what was added since the last flush: the flat faces, then the lit shapes.</summary>
    public void Flush()
    {
        Flush(ref _flat, _flatMaterial);
        Flush(ref _lit, _litMaterial);
    }

    /// <summary>Draws the lit buffer only (the translucent shapes, in their order).</summary>
    public void FlushInOrder() => Flush(ref _lit, _litMaterial);

    private void Flush(ref Buffer buffer, Material material)
    {
        if (buffer.Count == 0)
        {
            return;
        }

        buffer.Draw(material);
        DrawCalls++;
    }

    public void Dispose()
    {
        _lit.Dispose();
        _flat.Dispose();
    }

    /// <summary>One shared vertex and index buffer and how much of it is filled.</summary>
    private struct Buffer
    {
        public Mesh Mesh;
        public int Count;
        public int IndexCount;
        private readonly bool _normals;

        public Buffer(bool normals)
        {
            _normals = normals;
            Mesh = new Mesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
            Mesh.AllocVertices();
            if (normals)
            {
                Mesh.AllocNormals();
            }

            Mesh.AllocColors();
            Mesh.AllocIndices();
            Raylib.UploadMesh(ref Mesh, true);
        }

        /// <summary>Appends triangles over the corners to be written next; a mirrored shape's are wound the other way.</summary>
        public void AddIndices(ushort[] source, int start, int length, bool flip)
        {
            ushort* ix = Mesh.Indices + IndexCount;
            ushort first = (ushort)Count;
            for (int i = 0; i < length; i += 3)
            {
                ix[i] = (ushort)(first + source[start + i]);
                ix[i + 1] = (ushort)(first + source[start + (flip ? i + 2 : i + 1)]);
                ix[i + 2] = (ushort)(first + source[start + (flip ? i + 1 : i + 2)]);
            }

            IndexCount += length;
        }

        public void Draw(Material material)
        {
            Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, Count * 3 * sizeof(float), 0);
            if (_normals)
            {
                Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, Count * 3 * sizeof(float), 0);
            }

            Raylib.UpdateMeshBuffer(Mesh, 3, Mesh.Colors, Count * 4, 0);
            Raylib.UpdateMeshBuffer(Mesh, 6, Mesh.Indices, IndexCount * sizeof(ushort), 0);
            Mesh part = Mesh;
            part.VertexCount = Count;
            part.TriangleCount = IndexCount / 3;
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            Count = 0;
            IndexCount = 0;
        }

        public void Dispose() => Raylib.UnloadMesh(Mesh);
    }
}
