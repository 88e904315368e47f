/*
 * Checks the maths that carries engine coordinates to the picture and back. ViewMath.Camera turns
 * a camera pose into a view, which WorldToScreen and WorldRenderer.InView then take to project
 * points and to skip shapes out of sight. Results are compared with the engine's own Camera and
 * transforms, or with pixel values worked out by hand. Engine screens have their origin at the
 * bottom left and windows at the top left, so several tests cover that flip. Matrices from
 * ViewMath are meant for column vectors and are transposed before use with System.Numerics, which
 * multiplies row vectors.
 */
using System.Numerics;
using Wrenchwell.Desktop.Rendering;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The picture and the touches must agree: a point drawn at some pixel is where the game's own camera maths says it
/// is, or taps would miss what the player sees.
/// </summary>
public class ViewMathTests
{
    public static TheoryData<bool, float, Vector3, Vector3> Cameras => new()
    {
        // orthographic?, size or field of view, position, euler angles
        { true, 8.5f, new Vector3(0f, 14f, -14f), new Vector3(45f, 0f, 0f) },
        { true, 3f, new Vector3(5f, 20f, 2f), new Vector3(60f, 35f, 0f) },
        { true, 12f, new Vector3(-3f, 9f, -20f), new Vector3(30f, -120f, 10f) },
        { false, 60f, new Vector3(0f, 10f, -10f), new Vector3(40f, 15f, 0f) },
        { false, 35f, new Vector3(2f, 3f, -8f), new Vector3(10f, 0f, -5f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Projection_matches_the_engine_camera(bool orthographic, float sizeOrFov, Vector3 position, Vector3 euler)
    {
        using var host = new TestHost(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var go = new GameObject("Camera");
        Camera camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        // The one number of the row goes into both size and field of view, here and in the
        // ViewMath call below; the orthographic flag decides which of them matters.
        camera.orthographicSize = sizeOrFov;
        camera.fieldOfView = sizeOrFov;
        go.transform.position = position;
        go.transform.rotation = Mathf.Euler(euler);

        ViewMath.CameraView view = ViewMath.Camera(position, go.transform.rotation, orthographic, sizeOrFov, sizeOrFov, 540, 960, 0.3f, 1000f);
        // The fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var random = new System.Random(5);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, spread over the view.
            Vector3 local = new((float)(random.NextDouble() - 0.5) * 8f, (float)(random.NextDouble() - 0.5) * 8f, 2f + ((float)random.NextDouble() * 30f));
            Vector3 world = go.transform.TransformPoint(local);

            Vector3 expected = camera.WorldToScreenPoint(world);
            Assert.True(ViewMath.WorldToScreen(view, world, 540, 960, out Vector2 screen, out float depth));

            Assert.Equal(expected.X, screen.X, 0.05f);
            Assert.Equal(expected.Y, screen.Y, 0.05f);
            // Depth is the distance along the viewing direction in world units, not a clip-space
            // value.
            Assert.Equal(expected.Z, depth, 0.01f);
        }
    }

    [Fact]
    public void Right_is_right_and_up_is_up_for_a_camera_looking_forward()
    {
        // Size 5 is half the view height, so 500 pixels show 10 units, or 50 pixels a unit. The
        // points 2 units off centre should therefore land 100 pixels away, and the checks for more
        // than 90 leave some room.
        ViewMath.CameraView view = ViewMath.Camera(Vector3.Zero, Quaternion.Identity, true, 5f, 60f, 500, 500, 0.3f, 100f);

        ViewMath.WorldToScreen(view, new Vector3(0f, 0f, 10f), 500, 500, out Vector2 centre, out float depth);
        ViewMath.WorldToScreen(view, new Vector3(2f, 0f, 10f), 500, 500, out Vector2 right, out _);
        ViewMath.WorldToScreen(view, new Vector3(0f, 2f, 10f), 500, 500, out Vector2 up, out _);

        Assert.Equal(new Vector2(250f, 250f), centre);
        Assert.Equal(10f, depth, 1e-4f);
        Assert.True(right.X > centre.X + 90f, "+x must be drawn to the right");
        Assert.True(up.Y > centre.Y + 90f, "+y must be drawn upwards (engine screens grow upwards)");
    }

    [Fact]
    public void A_point_behind_a_perspective_camera_is_not_projected()
    {
        ViewMath.CameraView view = ViewMath.Camera(Vector3.Zero, Quaternion.Identity, false, 5f, 60f, 500, 500, 0.3f, 100f);

        // Dividing by the negative w of a point behind the eye would mirror it onto the picture,
        // so the false result is what keeps it from being drawn or tapped.
        Assert.False(ViewMath.WorldToScreen(view, new Vector3(0f, 0f, -5f), 500, 500, out _, out _));
    }

    [Fact]
    public void Clip_depth_orders_near_before_far_within_the_clip_planes()
    {
        ViewMath.CameraView view = ViewMath.Camera(new Vector3(0f, 5f, -5f), Mathf.Euler(45f, 0f, 0f), true, 5f, 60f, 400, 800, 0.3f, 100f);

        // Repeats the projection by hand to reach the depth after the divide by w, which
        // WorldToScreen does not give out.
        float Ndc(Vector3 engine)
        {
            Vector4 clip = Vector4.Transform(new Vector4(ViewMath.ToRenderSpace(engine), 1f), Matrix4x4.Transpose(view.ViewProjection));
            return clip.Z / clip.W;
        }

        // Both points are placed on the camera's own viewing axis, 1 and 50 units away and so
        // between the clip planes at 0.3 and 100. Only their depth differs.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(45f, 0f, 0f));
        float near = Ndc(new Vector3(0f, 5f, -5f) + (forward * 1f));
        float far = Ndc(new Vector3(0f, 5f, -5f) + (forward * 50f));
        // The accepted clip depth runs from -1 to 1, not from 0 to 1.
        Assert.InRange(near, -1f, 1f);
        Assert.InRange(far, -1f, 1f);
        Assert.True(near < far);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 45f, 10f, 2f, 0.5f, 3f)]
    [InlineData(-70f, 200f, 5f, 1f, 4f, 0.25f)]
    public void Model_matrix_places_mesh_vertices_where_the_engine_puts_them(float rx, float ry, float rz, float sx, float sy, float sz)
    {
        // Row-vector order: scale first, then rotate, then translate, as the engine composes a
        // transform.
        Matrix4x4 world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(Mathf.Euler(rx, ry, rz)) * Matrix4x4.CreateTranslation(3f, -1f, 7f);
        Matrix4x4 model = ViewMath.ModelMatrix(world);

        // A mesh vertex in render space, as the graphics library multiplies it (column vector).
        var vertex = new Vector3(0.5f, -0.25f, 0.4f);
        Vector4 drawn = Vector4.Transform(new Vector4(vertex, 1f), Matrix4x4.Transpose(model));
        // The expected position takes the long way round: the vertex goes to engine space, through
        // the world matrix and back to render space. ModelMatrix must fold these three steps into
        // one matrix.
        Vector3 expected = ViewMath.ToRenderSpace(Vector3.Transform(ViewMath.ToEngineSpace(vertex), world));

        Assert.Equal(expected.X, drawn.X, 1e-4f);
        Assert.Equal(expected.Y, drawn.Y, 1e-4f);
        Assert.Equal(expected.Z, drawn.Z, 1e-4f);

        // Mirroring on both sides keeps triangle winding, so back faces stay culled.
        Assert.True(model.GetDeterminant() > 0f);
    }

    [Fact]
    public void Screen_points_flip_between_bottom_left_and_top_left_origins()
    {
        // The flip subtracts y from the window height: 960 - 10 = 950. Applying it there and back
        // must give the starting point.
        Assert.Equal(new Vector2(10f, 950f), ViewMath.ToWindow(new Vector2(10f, 10f), 960f));
        Assert.Equal(new Vector2(10f, 10f), ViewMath.ToEngineScreen(ViewMath.ToWindow(new Vector2(10f, 10f), 960f), 960f));
        // A rectangle is anchored at its bottom edge in the engine and at its top edge in the
        // window, so its height counts too: 960 - 50 - 50 = 860.
        Assert.Equal((20f, 860f, 100f, 50f), ViewMath.ToWindowRect(20f, 50f, 100f, 50f, 960f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(12f, 0.5f)]
    [InlineData(-90f, 2f)]
    public void Interface_drawing_space_lands_on_the_elements_screen_pixels(float degrees, float scale)
    {
        Matrix4x4 localToScreen = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(270f, 300f, 0f);
        Matrix4x4 drawSpace = ViewMath.InterfaceDrawSpace(localToScreen, 960f);

        // The element's top-left corner, (-50, 20) with y up in its own units, is drawn at (-50, -20) in drawing space.
        Vector4 drawn = Vector4.Transform(new Vector4(-50f, -20f, 0f, 1f), Matrix4x4.Transpose(drawSpace));
        // With no turn and scale 1, the corner goes to (270 - 50, 300 + 20) = (220, 320) on the
        // engine screen and to (220, 640) in the window. The drawing space must take (-50, -20) to
        // the same pixel.
        Vector3 screen = Vector3.Transform(new Vector3(-50f, 20f, 0f), localToScreen);
        Vector2 window = ViewMath.ToWindow(new Vector2(screen.X, screen.Y), 960f);

        Assert.Equal(window.X, drawn.X, 1e-3f);
        Assert.Equal(window.Y, drawn.Y, 1e-3f);
        Assert.True(drawSpace.GetDeterminant() > 0f, "filled shapes keep their winding");
    }
}

public class ViewCullingTests
{
    /// <summary>
    /// Looks down at 45 degrees straight at the origin. It shows 5 units up and down from the
    /// centre and 5 * 540 / 960 = 2.81 units to each side; the rows below depend on these numbers.
    /// </summary>
    private static readonly ViewMath.CameraView View =
        ViewMath.Camera(new Vector3(0f, 10f, -10f), Mathf.Euler(45f, 0f, 0f), true, 5f, 60f, 540, 960, 0.3f, 1000f);

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)] // the middle of the view
    [InlineData(30f, 0f, 0f, 1f, false)] // far to the right
    [InlineData(-30f, 0f, 0f, 1f, false)] // far to the left
    [InlineData(0f, 0f, 40f, 1f, false)] // beyond the top of the view
    [InlineData(3.2f, 0f, 0f, 1f, true)] // centre just outside the right edge, body reaching in
    [InlineData(12f, 0f, 0f, 20f, true)] // a big floor whose centre is off screen
    public void Shapes_wholly_outside_the_view_are_skipped(float x, float y, float z, float size, bool visible)
    {
        // A unit cube scaled by size has a bounding radius of 0.87 * size. At x = 3.2 it reaches
        // in to 2.33, inside the edge at 2.81; at x = 12 with size 20 the radius of 17.3 covers
        // the whole width.
        Matrix4x4 world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(x, y, z);

        Assert.Equal(visible, WorldRenderer.InView(View, world, out _));
    }

    [Fact]
    public void The_on_screen_radius_follows_the_zoom()
    {
        // 960 px show 10 units: 96 px a unit; a unit cube's bounding sphere has radius sqrt(3)/2.
        Assert.True(WorldRenderer.InView(View, Matrix4x4.Identity, out float near));
        // Four times the size shows 40 units in 960 pixels, 24 pixels a unit, so the radius drops
        // from 83.1 to 20.8 pixels. The variables near and far hold these radii, not depths.
        ViewMath.CameraView wide = ViewMath.Camera(new Vector3(0f, 10f, -10f), Mathf.Euler(45f, 0f, 0f), true, 20f, 60f, 540, 960, 0.3f, 1000f);
        Assert.True(WorldRenderer.InView(wide, Matrix4x4.Identity, out float far));

        Assert.Equal(96f * MathF.Sqrt(3f) / 2f, near, 0.01f);
        Assert.Equal(near / 4f, far, 0.01f);
    }
}
