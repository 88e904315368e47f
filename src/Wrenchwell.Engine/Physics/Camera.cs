using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// A view of the world from the object's transform, looking along its +z with +x to the right and +y up
/// (the transform's scale is ignored). Orthographic by default: <see cref="orthographicSize"/> is half the
/// height of the view in world units. Screen points are pixels from the bottom-left corner with y up; their z is
/// the distance along the view. Viewport points are the same with x and y from 0 to 1.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;
    private PhysicsWorld? _world;

    public bool orthographic = true;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView = 60f;

    public Color backgroundColor = new(0.53f, 0.74f, 0.86f);

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Drawing order among cameras: a higher depth draws later (on top).</summary>
    public float depth;

    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = ~0;

    /// <summary>
    /// The first enabled camera on an active object tagged "MainCamera", else the first enabled camera, else null.
    /// </summary>
    public static Camera? main
    {
        get
        {
            List<Camera> cameras = RuntimeServices.Current.physics.cameras;
            foreach (Camera c in cameras)
            {
                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => RuntimeServices.Current.physics.cameras;

    /// <summary>Half the height of the view in world units (orthographic); kept above zero.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsNaN(value) ? _orthographicSize : MathF.Max(value, 1e-4f);
    }

    public int pixelWidth => Runtime.Current.Screen.width;

    public int pixelHeight => Runtime.Current.Screen.height;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => (float)pixelWidth / Math.Max(1, pixelHeight);

    /// <summary>World to camera space (x right, y up, z along the view), row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(cameraToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    /// <summary>Camera space to world, row-vector convention.</summary>
    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    protected internal override void OnEnable()
    {
        _world = RuntimeServices.Current.physics;
        if (!_world.cameras.Contains(this))
        {
            _world.cameras.Add(this);
        }
    }

    protected internal override void OnDisable() => _world?.cameras.Remove(this);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The world point under a screen pixel, <c>screen.Z</c> world units along the view.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The screen pixel of a world point; z is its distance along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 local = ViewportToCamera(viewport.X, viewport.Y, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float halfHeight = HalfHeightAt(local.Z);
        float halfWidth = halfHeight * aspect;
        return new Vector3((local.X / halfWidth * 0.5f) + 0.5f, (local.Y / halfHeight * 0.5f) + 0.5f, local.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport, nearClipPlane));
        if (orthographic)
        {
            return new Ray(origin, transform.forward);
        }

        Vector3 local = ViewportToCamera(viewport.X, viewport.Y, 1f);
        return new Ray(origin, Vector3.Transform(local, transform.rotation));
    }

    private Vector3 ViewportToCamera(float vx, float vy, float z)
    {
        float halfHeight = HalfHeightAt(z);
        float halfWidth = halfHeight * aspect;
        return new Vector3(((vx * 2f) - 1f) * halfWidth, ((vy * 2f) - 1f) * halfHeight, z);
    }

    /// <summary>Half the view's height at distance <paramref name="z"/> along the view.</summary>
    private float HalfHeightAt(float z)
    {
        if (orthographic)
        {
            return _orthographicSize;
        }

        float tan = MathF.Tan(Mathf.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);
        float depthAlong = MathF.Abs(z) < 1e-6f ? MathF.CopySign(1e-6f, z) : z;
        return depthAlong * tan;
    }
}
