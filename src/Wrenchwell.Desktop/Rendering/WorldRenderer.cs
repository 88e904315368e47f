using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;
using EngineColor = Wrenchwell.Engine.Color;
using RayColor = Raylib_cs.Color;
using Transform = Wrenchwell.Engine.Transform;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Draws the world of the active scene and the kept objects: lit shapes, soft shadow blobs under them, particles,
/// and world-space text labels facing the camera. It only reads the scene; it never changes game state.
/// Lists are kept between frames so a steady scene draws without allocating.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // OpenGL blend constants for the shadow blend state.
    private const int GlZero = 0;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlDstAlpha = 0x0304;
    private const int GlFuncAdd = 0x8006;
    private const int GlFuncReverseSubtract = 0x800B;

    /// <summary>
    /// Round shapes whose bounding sphere is smaller than this on screen (radius, pixels) are drawn coarse: their
    /// facets then bend the outline by under a pixel and a half, which cannot be seen, for half the vertices.
    /// </summary>
    internal const float CoarseBelowPixels = 14f;

    /// <summary>Height of the shadow blobs above the floor (y = 0).</summary>
    private const float BlobHeight = 0.02f;

    private readonly ShapeBatch _batch;
    private readonly Shader _litShader;
    private readonly Shader _flatShader;
    private readonly Shader _blobShader;
    private readonly bool _hasBlobShader;
    private readonly int _sunDirectionLoc;
    private readonly int _viewDirectionLoc;
    private Material _litMaterial;
    private Material _flatMaterial;

    // Sized for the fullest floor in the widest view (a late workshop casts more than 2,048 shadows; 1280×720 shows
    // more than 64 see-through shapes), so a busier moment does not grow them.
    private readonly List<ShapeItem> _transparent = new(1024);
    private readonly List<Blob> _blobs = new(8192);
    private readonly List<LabelItem> _labels = new(512);
    private readonly Comparison<LabelItem> _farFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly Comparison<ShapeItem> _shapeFarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly ParticleView _particles = new();

    public WorldRenderer()
    {
        ShaderLoader.TryLoad("lit", ShaderSources.LitVertex, ShaderSources.LitFragment, "curved parts are drawn unlit", out _litShader);
        _hasBlobShader = ShaderLoader.TryLoad("shadow", ShaderSources.BlobVertex, ShaderSources.BlobFragment, "shadows are left out", out _blobShader);
        _sunDirectionLoc = Raylib.GetShaderLocation(_litShader, "sunDirection");
        _viewDirectionLoc = Raylib.GetShaderLocation(_litShader, "viewDirection");
        SetVec3(_litShader, "sunColor", FaceLighting.SunColor);
        SetVec3(_litShader, "skyColor", FaceLighting.SkyColor);
        SetVec3(_litShader, "groundColor", FaceLighting.GroundColor);

        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _litShader;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RayColor.White;
        ShaderLoader.TryLoad("flat", ShaderSources.FlatVertex, ShaderSources.FlatFragment, "the library's plain shader draws flat faces", out _flatShader);
        _flatMaterial = Raylib.LoadMaterialDefault();
        _flatMaterial.Shader = _flatShader;
        _flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RayColor.White;
        _batch = new ShapeBatch(_litMaterial, _flatMaterial);
        Wrenchwell.Engine.StartupTrace.Mark("world shaders");
    }

    /// <summary>Direction towards the sun in engine space: high, from behind the viewer's left shoulder.</summary>
    public static Vector3 SunDirection { get; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));

    /// <summary>Shapes drawn in the last frame (for the frame statistics).</summary>
    public int ShapesDrawn { get; private set; }

    /// <summary>Shapes left out in the last frame because they were outside the view.</summary>
    public int ShapesCulled { get; private set; }

    /// <summary>Vertices the shapes took in the last frame.</summary>
    public int ShapeVertices => _batch.VerticesAdded;

    /// <summary>Draw calls the shapes took in the last frame.</summary>
    public int ShapeDrawCalls => _batch.DrawCalls;

    public ParticleView Particles => _particles;

    /// <summary>
    /// Draws the 3D world with the given camera. Call inside BeginDrawing; it leaves the 2D state as it found it.
    /// Labels are collected here and drawn by <see cref="DrawLabels"/> after the world, over it.
    /// </summary>
    public void DrawWorld(Runtime runtime, in ViewMath.CameraView camera, int cullingMask, float screenWidth, float screenHeight)
    {
        _transparent.Clear();
        _blobs.Clear();
        _labels.Clear();
        ShapesDrawn = 0;
        ShapesCulled = 0;

        BeginShapes(camera);

        _particles.Begin();
        Scene persistent = runtime.Scenes.persistent;
        for (int i = 0; i < persistent.rootObjects.Count; i++)
        {
            Visit(persistent.rootObjects[i].transform, camera, cullingMask, screenWidth, screenHeight);
        }

        Scene active = runtime.Scenes.active;
        for (int i = 0; i < active.rootObjects.Count; i++)
        {
            Visit(active.rootObjects[i].transform, camera, cullingMask, screenWidth, screenHeight);
        }

        _batch.Flush();
        DrawBlobs(camera);

        // Translucent shapes last, far to near, over the opaque world.
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_shapeFarFirst);
            for (int i = 0; i < _transparent.Count; i++)
            {
                ShapeItem item = _transparent[i];
                _batch.AddInOrder(item.Shape, item.Detail, item.World, ToRay(item.Color));
            }

            _batch.FlushInOrder();
        }

        _particles.Draw(camera);
        Raylib.EndMode3D();

        // Start the fill of the world now rather than at the swap, so it overlaps the labels and the interface.
        GlInfo.Flush();
    }

    /// <summary>
    /// Draws a model's shapes into <paramref name="target"/> (cleared to clear) with an orthographic camera from
    /// <paramref name="rotation"/> that fits them; lit as the world is. Call inside BeginDrawing, before the world.
    /// </summary>
    public void DrawPicture(RenderTexture2D target, IReadOnlyList<Wrenchwell.Content.Models.ModelPictures.Shape> shapes, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation), out Matrix4x4 toCamera);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Wrenchwell.Content.Models.ModelPictures.Shape shape in shapes)
        {
            for (int corner = 0; corner < 8; corner++)
            {
                var unit = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                Vector3 p = Vector3.Transform(Vector3.Transform(unit, shape.World), toCamera);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        float half = Math.Max(1e-3f, Math.Max(max.X - min.X, max.Y - min.Y) * 0.54f);
        Vector3 eye = Vector3.Transform(new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, min.Z - 5f), rotation);
        ViewMath.CameraView camera = ViewMath.Camera(eye, rotation, true, half, 45f, target.Texture.Width, target.Texture.Height, 0.1f, max.Z - min.Z + 10f);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RayColor(0, 0, 0, 0));
        BeginShapes(camera);
        foreach (Wrenchwell.Content.Models.ModelPictures.Shape shape in shapes)
        {
            _batch.Add(shape.Mesh, MeshDetail.Full, shape.World, ToRay(shape.Color.WithAlpha(1f)));
        }

        _batch.Flush();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>3D mode with <paramref name="camera"/>'s matrices, the sun and the view set for the lit shapes, and the batch begun.</summary>
    private void BeginShapes(in ViewMath.CameraView camera)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(camera.Projection);
        Rlgl.SetMatrixModelView(camera.View);
        Vector3 sun = ViewMath.ToRenderSpace(SunDirection);
        Vector3 viewDirection = ViewMath.ToRenderSpace(camera.EngineForward);
        Raylib.SetShaderValue(_litShader, _sunDirectionLoc, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _viewDirectionLoc, viewDirection, ShaderUniformDataType.Vec3);
        _batch.BeginFrame(new FaceLighting(sun, viewDirection, ViewMath.ToRenderSpace(camera.EnginePosition), camera.Orthographic));
    }

    /// <summary>Draws the labels collected by the last <see cref="DrawWorld"/>, far ones first.</summary>
    public void DrawLabels(FontSet fonts, float screenHeight)
    {
        if (_labels.Count == 0)
        {
            return;
        }

        _labels.Sort(_farFirst);
        for (int i = 0; i < _labels.Count; i++)
        {
            LabelItem label = _labels[i];
            TextMesh mesh = label.Mesh;
            if (mesh.text.Length == 0 || label.Size < 2f)
            {
                continue;
            }

            Vector2 size = fonts.Measure(mesh.text, label.Size, mesh.bold);
            Vector2 window = ViewMath.ToWindow(label.Screen, screenHeight);
            var topLeft = new Vector2(window.X - (size.X / 2f), window.Y - (size.Y / 2f));
            fonts.Draw(mesh.text, topLeft, label.Size, ToRay(mesh.color), mesh.bold, ToRay(mesh.outline));
        }
    }

    private void Visit(Transform t, in ViewMath.CameraView camera, int cullingMask, float screenWidth, float screenHeight)
    {
        GameObject go = t.gameObject;
        if (!go.activeInHierarchy || go.destroyed || go.rectTransform is not null)
        {
            return;
        }

        bool culled = (cullingMask & (1 << (go.layer & 31))) == 0;
        IReadOnlyList<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.enabled || culled)
            {
                continue;
            }

            switch (c)
            {
                case ShapeRenderer shape:
                    Collect(shape, camera);
                    break;
                case TextMesh text:
                    CollectLabel(text, camera, screenWidth, screenHeight);
                    break;
                default:
                    _particles.Collect(c);
                    break;
            }
        }

        IReadOnlyList<Transform> children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], camera, cullingMask, screenWidth, screenHeight);
        }
    }

    private void Collect(ShapeRenderer shape, in ViewMath.CameraView camera)
    {
        EngineColor color = shape.color;
        if (color.a <= 0.003f)
        {
            return;
        }

        Matrix4x4 world = Matrix4x4.CreateScale(shape.size) * Matrix4x4.CreateTranslation(shape.offset) * shape.transform.localToWorldMatrix;
        if (!InView(camera, world, out float pixelRadius))
        {
            ShapesCulled++;
            return;
        }

        ShapesDrawn++;
        MeshDetail detail = pixelRadius < CoarseBelowPixels ? MeshDetail.Coarse : MeshDetail.Full;
        if (color.a < 0.995f)
        {
            float depth = Vector3.Dot(world.Translation - camera.EnginePosition, camera.EngineForward);
            _transparent.Add(new ShapeItem(shape.shape, detail, world, color, depth));
        }
        else
        {
            _batch.Add(shape.shape, detail, world, ToRay(color));
        }

        if (shape.castShadow && shape.shape != MeshShape.Plane)
        {
            AddBlob(world, color.a);
        }
    }

    /// <summary>
    /// Whether a shape's bounding sphere (round its unit box) can touch the view; shapes wholly outside are skipped.
    /// Its shadow goes with it, which is fine: shadows lie right under their shapes. <paramref name="pixelRadius"/>
    /// is the sphere's radius on screen, in pixels.
    /// </summary>
    internal static bool InView(in ViewMath.CameraView camera, in Matrix4x4 world, out float pixelRadius)
    {
        Vector3 r = ViewMath.ToRenderSpace(world.Translation);
        Matrix4x4 m = camera.ViewProjection;
        float cx = (m.M11 * r.X) + (m.M12 * r.Y) + (m.M13 * r.Z) + m.M14;
        float cy = (m.M21 * r.X) + (m.M22 * r.Y) + (m.M23 * r.Z) + m.M24;
        float cw = (m.M41 * r.X) + (m.M42 * r.Y) + (m.M43 * r.Z) + m.M44;
        float radius = 0.5f * MathF.Sqrt(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared()
            + new Vector3(world.M21, world.M22, world.M23).LengthSquared()
            + new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        if (cw <= 1e-4f)
        {
            // Behind a perspective camera; keep anything large enough to reach in front of it, in full detail.
            pixelRadius = float.MaxValue;
            return !camera.Orthographic && radius > -cw;
        }

        float rx = radius * MathF.Abs(camera.Projection.M11), ry = radius * MathF.Abs(camera.Projection.M22);
        pixelRadius = radius * camera.PixelsPerUnit / (camera.Orthographic ? 1f : cw);
        return MathF.Abs(cx) <= cw + rx && MathF.Abs(cy) <= cw + ry;
    }

    /// <summary>
    /// Queues a soft blob on the floor under a shape: as wide as its footprint, fading as the shape rises.
    /// Flat shapes lying on the floor (road marks, rugs) cast none.
    /// </summary>
    private void AddBlob(in Matrix4x4 world, float alpha)
    {
        var axisX = new Vector3(world.M11, world.M12, world.M13);
        var axisY = new Vector3(world.M21, world.M22, world.M23);
        var axisZ = new Vector3(world.M31, world.M32, world.M33);
        Vector3 centre = world.Translation;
        float halfHeight = 0.5f * (MathF.Abs(axisX.Y) + MathF.Abs(axisY.Y) + MathF.Abs(axisZ.Y));
        float bottom = centre.Y - halfHeight;
        if (halfHeight < 0.06f && bottom < 0.1f)
        {
            return;
        }

        float lift = Math.Max(0f, bottom);
        float strength = alpha * Math.Clamp(1f - (lift / 4f), 0f, 1f);
        if (strength <= 0.02f || centre.Y + halfHeight < 0f)
        {
            return;
        }

        // Footprint on the floor: the shape's axes flattened to x–z, a little larger so the blob shows round the base.
        float extentX = 0.5f * (MathF.Abs(axisX.X) + MathF.Abs(axisY.X) + MathF.Abs(axisZ.X));
        float extentZ = 0.5f * (MathF.Abs(axisX.Z) + MathF.Abs(axisY.Z) + MathF.Abs(axisZ.Z));
        float grow = 1.45f + (lift * 0.15f);
        Vector3 shift = new Vector3(-SunDirection.X, 0f, -SunDirection.Z) * (lift + halfHeight) * 0.25f;
        _blobs.Add(new Blob(new Vector2(centre.X + shift.X, centre.Z + shift.Z), new Vector2(extentX * grow, extentZ * grow), strength));
    }

    private void DrawBlobs(in ViewMath.CameraView camera)
    {
        if (_blobs.Count == 0 || !_hasBlobShader)
        {
            return;
        }

        // Subtract darkness weighted by the frame's alpha, then clear that alpha: where one blob already darkened
        // the floor, the next darkens less, so overlapping blobs merge instead of stacking.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlDstAlpha, GlOne, GlZero, GlOneMinusSrcAlpha, GlFuncReverseSubtract, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginShaderMode(_blobShader);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _blobs.Count; i++)
        {
            Blob b = _blobs[i];
            Rlgl.Color4ub(70, 72, 64, (byte)(b.Strength * 150f));
            Corner(b, 0f, 0f, -1f, -1f);
            Corner(b, 0f, 1f, -1f, 1f);
            Corner(b, 1f, 1f, 1f, 1f);
            Corner(b, 1f, 0f, 1f, -1f);
        }

        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
    }

    private static void Corner(in Blob b, float u, float v, float sx, float sz)
    {
        Rlgl.TexCoord2f(u, v);

        // Render space: z mirrored.
        Rlgl.Vertex3f(b.Centre.X + (sx * b.Extent.X), BlobHeight, -(b.Centre.Y + (sz * b.Extent.Y)));
    }

    private void CollectLabel(TextMesh text, in ViewMath.CameraView camera, float screenWidth, float screenHeight)
    {
        if (text.text.Length == 0 || text.color.a <= 0.003f)
        {
            return;
        }

        Vector3 position = text.transform.position;
        if (!ViewMath.WorldToScreen(camera, position, screenWidth, screenHeight, out Vector2 screen, out float depth))
        {
            return;
        }

        float scale = text.transform.lossyScale.Y;
        float pixels = text.characterSize * scale * camera.PixelsPerUnit;
        if (!camera.Orthographic)
        {
            pixels /= Math.Max(0.01f, depth);
        }

        _labels.Add(new LabelItem(text, screen, depth, pixels));
    }

    public static RayColor ToRay(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    private static void SetVec3(Shader shader, string name, Vector3 value)
    {
        int loc = Raylib.GetShaderLocation(shader, name);
        Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        _batch.Dispose();
        ShaderLoader.Unload(_litShader);
        ShaderLoader.Unload(_flatShader);
        ShaderLoader.Unload(_blobShader);
    }

    private readonly record struct ShapeItem(MeshShape Shape, MeshDetail Detail, Matrix4x4 World, EngineColor Color, float Depth);

    private readonly record struct LabelItem(TextMesh Mesh, Vector2 Screen, float Depth, float Size);

    /// <summary>A shadow on the floor: centre and half-extents in x–z, and its darkness.</summary>
    private readonly record struct Blob(Vector2 Centre, Vector2 Extent, float Strength);
}
