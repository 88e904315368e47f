using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// A shape that ray casts can hit. It takes part while it is enabled on an active object: it joins its
/// runtime's collider registry on enable and leaves it on disable, so a ray cast never walks the scene graph.
/// </summary>
public abstract class Collider : Component
{
    internal int registryIndex = -1;

    /// <summary>The layer under which the registry lists this collider.</summary>
    internal int registeredLayer;
    internal PhysicsWorld? world;

    /// <summary>A trigger is hit by ray casts too unless <see cref="Physics.queriesHitTriggers"/> is off.</summary>
    public bool isTrigger;

    protected internal override void OnEnable()
    {
        world = RuntimeServices.Current.physics;
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    /// <summary>
    /// Distance along the (unit-direction) ray at which it enters the shape, within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape, or on its surface, does not hit it: a look-ahead ray cast from an
    /// object's own front never sees the object itself.
    /// </summary>
    internal abstract bool Intersect(in Ray ray, float maxDistance, out float distance, out Vector3 normal);
}

/// <summary>A box in the object's local space (it turns and scales with the object).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Rays must enter at least this far from their origin; closer counts as starting on the surface.</summary>
    internal const float SurfaceTolerance = 1e-4f;

    /// <summary>Centre of the box in local units.</summary>
    public Vector3 center = Vector3.Zero;

    /// <summary>Full edge lengths of the box in local units.</summary>
    public Vector3 size = Vector3.One;

    // The bounding sphere of the box as last computed, and what it was computed from: a vehicle looking ahead tests
    // the same parked or slower boxes every frame.
    private Transform? _sphereOf;
    private int _sphereVersion;
    private Vector3 _sphereCenterLocal;
    private Vector3 _sphereHalf;
    private Vector3 _sphereCenter;
    private float _sphereRadius;
    private bool _sphereUsable;

    // A copy's transform is mapped to the copy's own, whose world values may carry the same version.
    protected internal override void OnCloned(Component original) => _sphereOf = null;

    internal override bool Intersect(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 half = Vector3.Abs(size) * 0.5f;

        // Most rays pass far from most boxes: a sphere around the box turns them away before the exact test.
        Transform t = transform;
        if (MissesBoundingSphere(ray, maxDistance, t, half))
        {
            return false;
        }

        Matrix4x4 toLocal = t.worldToLocalMatrix;
        if (float.IsNaN(toLocal.M11))
        {
            return false; // a zero scale flattens the box to nothing (the inverse is all NaN)
        }

        // The map to local space is affine, so the ray parameter (the world distance) is the same in both spaces.
        Vector3 o = Vector3.Transform(ray.origin, toLocal);
        Vector3 d = Vector3.TransformNormal(ray.direction, toLocal);
        Vector3 min = center - half;
        Vector3 max = center + half;

        float tNear = float.NegativeInfinity;
        float tFar = float.PositiveInfinity;
        int axis = -1;
        for (int a = 0; a < 3; a++)
        {
            float oa = Axis(o, a);
            float da = Axis(d, a);
            float lo = Axis(min, a);
            float hi = Axis(max, a);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - oa) / da;
            float t2 = (hi - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tNear)
            {
                tNear = t1;
                axis = a;
            }

            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }

        if (axis < 0 || tNear <= SurfaceTolerance || tNear > maxDistance || float.IsNaN(tNear))
        {
            return false;
        }

        float sign = Axis(d, axis) > 0f ? -1f : 1f;
        Vector3 localNormal = axis switch
        {
            0 => new Vector3(sign, 0f, 0f),
            1 => new Vector3(0f, sign, 0f),
            _ => new Vector3(0f, 0f, sign),
        };

        // Normals map with the inverse transpose, so they stay perpendicular under non-uniform scale.
        Vector3 n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : localNormal;
        distance = tNear;
        return true;
    }

    /// <summary>
    /// True when the part of the ray up to <paramref name="maxDistance"/> stays outside a sphere holding the whole box.
    /// The radius adds up each half edge times the length its axis has in the world, which bounds every corner
    /// under any rotation, shear or scale; a small margin keeps rounding from turning away a grazing hit.
    /// </summary>
    private bool MissesBoundingSphere(in Ray ray, float maxDistance, Transform t, Vector3 half)
    {
        int version = t.worldVersion;
        if (!ReferenceEquals(_sphereOf, t) || _sphereVersion != version || _sphereCenterLocal != center || _sphereHalf != half)
        {
            Matrix4x4 toWorld = t.localToWorldMatrix;
            Vector3 c = Vector3.Transform(center, toWorld);
            float r = (half.X * new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length())
                + (half.Y * new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length())
                + (half.Z * new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length());
            _sphereOf = t;
            _sphereVersion = version;
            _sphereCenterLocal = center;
            _sphereHalf = half;
            _sphereCenter = c;
            _sphereUsable = float.IsFinite(r) && float.IsFinite(c.X + c.Y + c.Z);
            _sphereRadius = r + ((r * 1e-4f) + 1e-4f);
        }

        if (!_sphereUsable)
        {
            return false; // let the exact test decide
        }

        Vector3 dir = ray.direction;
        float dd = dir.LengthSquared();
        if (dd <= 0f)
        {
            return false;
        }

        Vector3 oc = _sphereCenter - ray.origin;
        float along = Math.Clamp(Vector3.Dot(oc, dir) / dd, 0f, maxDistance);
        Vector3 gap = oc - (dir * along);
        return gap.LengthSquared() > _sphereRadius * _sphereRadius;
    }

    private static float Axis(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
