using System.Numerics;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The one place where the engine's coordinates meet the graphics library's.
/// The engine is left-handed (+x right, +y up, +z forward) with row-vector matrices, and its screen has the origin
/// at the bottom-left with y up. The graphics library is right-handed (OpenGL: the eye looks down -z) with
/// column-vector matrices, and its window has the origin at the top-left with y down. Mirroring z maps one world
/// onto the other; mirroring twice (vertex and world) keeps triangle winding, so culling still works.
/// </summary>
internal static class ViewMath
{
    /// <summary>Diagonal (1, 1, -1): swaps the handedness of a space.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRenderSpace(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 ToEngineSpace(Vector3 render) => new(render.X, render.Y, -render.Z);

    /// <summary>
    /// Model matrix for the graphics library from an engine world matrix (row-vector convention): a vertex given
    /// in render space is mirrored into engine space, placed by the engine, and mirrored back.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);

    /// <summary>Engine screen point (bottom-left origin) to a window point (top-left origin).</summary>
    public static Vector2 ToWindow(Vector2 engineScreen, float screenHeight) => new(engineScreen.X, screenHeight - engineScreen.Y);

    /// <summary>Window point (top-left origin) to an engine screen point (bottom-left origin).</summary>
    public static Vector2 ToEngineScreen(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>
    /// Engine screen rectangle given by its bottom-left corner to a window rectangle given by its top-left corner.
    /// </summary>
    public static (float X, float Y, float Width, float Height) ToWindowRect(float x, float y, float width, float height, float screenHeight) =>
        (x, screenHeight - (y + height), width, height);

    /// <summary>
    /// The matrix (in the graphics library's convention) from an interface element's drawing space to the window.
    /// Drawing space is the element's own units with y pointing down, so rectangles and text draw the way the
    /// library expects; flipping on both sides keeps the orientation, so filled shapes keep their winding.
    /// </summary>
    public static Matrix4x4 InterfaceDrawSpace(in Matrix4x4 localToScreen, float screenHeight)
    {
        Matrix4x4 flip = Matrix4x4.CreateScale(1f, -1f, 1f);
        Matrix4x4 m = flip * localToScreen * flip * Matrix4x4.CreateTranslation(0f, screenHeight, 0f);

        // Interface drawing is flat: keep z out of the transform.
        m.M13 = 0f;
        m.M23 = 0f;
        m.M31 = 0f;
        m.M32 = 0f;
        m.M33 = 1f;
        m.M43 = 0f;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The camera matrices for one frame, in the graphics library's (column-vector) convention.</summary>
    public readonly struct CameraView
    {
        public CameraView(Matrix4x4 view, Matrix4x4 projection, float pixelsPerUnit, bool orthographic, Vector3 enginePosition, Vector3 engineForward)
        {
            View = view;
            Projection = projection;
            ViewProjection = projection * view;
            PixelsPerUnit = pixelsPerUnit;
            Orthographic = orthographic;
            EnginePosition = enginePosition;
            EngineForward = engineForward;
        }

        public Matrix4x4 View { get; }

        public Matrix4x4 Projection { get; }

        /// <summary>Projection × view (column vectors): clip = this × point.</summary>
        public Matrix4x4 ViewProjection { get; }

        /// <summary>Screen pixels per world unit at unit distance (orthographic: everywhere).</summary>
        public float PixelsPerUnit { get; }

        public bool Orthographic { get; }

        public Vector3 EnginePosition { get; }

        public Vector3 EngineForward { get; }
    }

    /// <summary>
    /// Builds the view and projection of a camera at <paramref name="position"/> with <paramref name="rotation"/>
    /// (engine space; it looks along its local +z with +y up). Orthographic cameras show 2 × <paramref name="orthographicSize"/>
    /// world units vertically; perspective ones use a vertical field of view in degrees.
    /// </summary>
    public static CameraView Camera(
        Vector3 position,
        Quaternion rotation,
        bool orthographic,
        float orthographicSize,
        float fieldOfView,
        float screenWidth,
        float screenHeight,
        float near,
        float far)
    {
        float aspect = screenWidth / Math.Max(1f, screenHeight);
        Matrix4x4 cameraWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraWorld, out Matrix4x4 engineView);

        // Engine eye space has +z forward; OpenGL eye space has -z forward: mirror on both sides.
        Matrix4x4 view = Matrix4x4.Transpose(Mirror * engineView * Mirror);
        Matrix4x4 projection;
        float pixelsPerUnit;
        if (orthographic)
        {
            float top = Math.Max(1e-4f, orthographicSize);
            float right = top * aspect;
            projection = Ortho(-right, right, -top, top, near, far);
            pixelsPerUnit = screenHeight / (2f * top);
        }
        else
        {
            float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f;
            float top = MathF.Tan(fov / 2f);
            projection = Perspective(top, aspect, Math.Max(1e-3f, near), far);
            pixelsPerUnit = screenHeight / (2f * top);
        }

        return new CameraView(view, projection, pixelsPerUnit, orthographic, position, Vector3.Transform(Vector3.UnitZ, rotation));
    }

    /// <summary>
    /// Projects an engine world point to engine screen pixels (bottom-left origin) and its distance along the view.
    /// Returns false when the point is behind a perspective camera.
    /// </summary>
    public static bool WorldToScreen(in CameraView camera, Vector3 engineWorld, float screenWidth, float screenHeight, out Vector2 screen, out float depth)
    {
        Vector3 r = ToRenderSpace(engineWorld);
        Matrix4x4 m = camera.ViewProjection;

        // Column-vector product: clip = M × (x, y, z, 1).
        float cx = (m.M11 * r.X) + (m.M12 * r.Y) + (m.M13 * r.Z) + m.M14;
        float cy = (m.M21 * r.X) + (m.M22 * r.Y) + (m.M23 * r.Z) + m.M24;
        float cw = (m.M41 * r.X) + (m.M42 * r.Y) + (m.M43 * r.Z) + m.M44;
        depth = Vector3.Dot(engineWorld - camera.EnginePosition, camera.EngineForward);
        if (cw <= 1e-6f)
        {
            screen = default;
            return false;
        }

        screen = new Vector2(((cx / cw) + 1f) * 0.5f * screenWidth, ((cy / cw) + 1f) * 0.5f * screenHeight);
        return true;
    }

    /// <summary>OpenGL orthographic projection (column vectors).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, -(right + left) / (right - left),
        0f, 2f / (top - bottom), 0f, -(top + bottom) / (top - bottom),
        0f, 0f, -2f / (far - near), -(far + near) / (far - near),
        0f, 0f, 0f, 1f);

    /// <summary>OpenGL perspective projection (column vectors) from tan(fov/2).</summary>
    public static Matrix4x4 Perspective(float tanHalfFov, float aspect, float near, float far) => new(
        1f / (aspect * tanHalfFov), 0f, 0f, 0f,
        0f, 1f / tanHalfFov, 0f, 0f,
        0f, 0f, -(far + near) / (far - near), -(2f * far * near) / (far - near),
        0f, 0f, -1f, 0f);
}
