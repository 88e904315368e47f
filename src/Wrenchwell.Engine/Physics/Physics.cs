using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// A runtime's enabled colliders and cameras, kept as they are enabled and disabled. Besides the one list of every
/// collider, each layer keeps its own colliders in the same order (by their place in that list), so a ray cast
/// for one layer walks only that layer's colliders and meets them in the order the full walk would.
/// </summary>
internal sealed class PhysicsWorld
{
    // Made for a full floor (some 200 colliders, cars coming and going), so enabling one never grows a list in play.
    private const int ExpectedColliders = 512;

    public readonly List<Collider> colliders = new(ExpectedColliders);
    public readonly List<Camera> cameras = new();

    private readonly List<Collider>?[] _byLayer = new List<Collider>?[32];

    public bool queriesHitTriggers = true;

    /// <summary>The enabled colliders of <paramref name="layer"/>, in the order of <see cref="colliders"/>.</summary>
    public List<Collider>? OnLayer(int layer) => (uint)layer < 32u ? _byLayer[layer] : null;

    public void Add(Collider c)
    {
        if (c.registryIndex >= 0 && c.registryIndex < colliders.Count && colliders[c.registryIndex] == c)
        {
            return;
        }

        c.registryIndex = colliders.Count;
        colliders.Add(c);
        c.registeredLayer = c.gameObject.layer;
        LayerList(c.registeredLayer)?.Add(c); // the highest place: the end of its layer's list
    }

    public void Remove(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c)
        {
            return;
        }

        RemoveFromLayer(c);
        int last = colliders.Count - 1;
        if (i != last)
        {
            // The last collider takes the freed place; in its layer's list it moves from the end to that place.
            Collider moved = colliders[last];
            RemoveFromLayer(moved);
            colliders[i] = moved;
            moved.registryIndex = i;
            InsertInLayer(moved);
        }

        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    /// <summary>A registered collider's object changed layer.</summary>
    public void Relayer(Collider c)
    {
        int i = c.registryIndex;
        if (i < 0 || i >= colliders.Count || colliders[i] != c || c.registeredLayer == c.gameObject.layer)
        {
            return;
        }

        RemoveFromLayer(c);
        c.registeredLayer = c.gameObject.layer;
        InsertInLayer(c);
    }

    private List<Collider>? LayerList(int layer) =>
        (uint)layer < 32u ? _byLayer[layer] ??= new List<Collider>(ExpectedColliders / 4) : null;

    private void RemoveFromLayer(Collider c)
    {
        List<Collider>? list = OnLayer(c.registeredLayer);
        if (list is null)
        {
            return;
        }

        int at = Find(list, c.registryIndex);
        if (at >= 0)
        {
            list.RemoveAt(at);
        }
    }

    private void InsertInLayer(Collider c)
    {
        List<Collider>? list = LayerList(c.registeredLayer);
        if (list is null)
        {
            return;
        }

        int at = Find(list, c.registryIndex);
        list.Insert(at >= 0 ? at : ~at, c);
    }

    /// <summary>Binary search by place in <see cref="colliders"/>: the position, or the complement of where it goes.</summary>
    private static int Find(List<Collider> list, int registryIndex)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int at = list[mid].registryIndex;
            if (at == registryIndex)
            {
                return mid;
            }

            if (at < registryIndex)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return ~lo;
    }
}

/// <summary>Ray casts against the box colliders of the current runtime.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly List<Collider> NoColliders = new();

    /// <summary>Every layer but "Ignore Raycast" (2): the mask a ray cast uses unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Whether ray casts hit trigger colliders (on by default).</summary>
    public static bool queriesHitTriggers
    {
        get => RuntimeServices.Current.physics.queriesHitTriggers;
        set => RuntimeServices.Current.physics.queriesHitTriggers = value;
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, among enabled colliders on active
    /// objects whose layer is in <paramref name="layerMask"/>.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!IsUsable(ray, maxDistance))
        {
            return false;
        }

        PhysicsWorld world = RuntimeServices.Current.physics;

        // A mask of one layer (a vehicle looking ahead for vehicles) walks that layer's colliders only.
        List<Collider> colliders = BitOperations.PopCount((uint)layerMask) == 1
            ? world.OnLayer(BitOperations.TrailingZeroCount(layerMask)) ?? NoColliders
            : world.colliders;
        float best = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!Accepts(world, c, layerMask))
            {
                continue;
            }

            float limit = MathF.Min(maxDistance, best);
            if (c.Intersect(ray, limit, out float d, out Vector3 n) && d < best)
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), n, d);
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// True when <see cref="Raycast(Ray, out RaycastHit, float, int)"/> with these arguments would take
    /// <paramref name="collider"/> (enabled, on an active object, on a layer of the mask, a trigger only when triggers
    /// count) and the ray meets it within <paramref name="maxDistance"/>: that cast then finds a hit, this one or a
    /// nearer one. Tests one collider, so a caller that remembers what stood in its way checks that first.
    /// </summary>
    public static bool Meets(Collider collider, Ray ray, float maxDistance, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!IsUsable(ray, maxDistance))
        {
            return false;
        }

        PhysicsWorld world = RuntimeServices.Current.physics;
        int at = collider.registryIndex;
        return at >= 0 && at < world.colliders.Count && world.colliders[at] == collider && Accepts(world, collider, layerMask)
            && collider.Intersect(ray, maxDistance, out _, out _);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        Collect(ray, maxDistance, layerMask, hits);
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>
    /// Like <see cref="RaycastAll"/> into a caller's buffer, nearest first; returns how many were stored (the
    /// nearest ones when the buffer is too small).
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!IsUsable(ray, maxDistance) || results.Length == 0)
        {
            return 0;
        }

        PhysicsWorld world = RuntimeServices.Current.physics;
        int count = 0;
        foreach (Collider c in world.colliders)
        {
            if (!Accepts(world, c, layerMask) || !c.Intersect(ray, maxDistance, out float d, out Vector3 n))
            {
                continue;
            }

            // Insertion into the sorted prefix; the farthest falls off a full buffer.
            int at = count < results.Length ? count : results.Length - 1;
            if (count == results.Length && d >= results[at].distance)
            {
                continue;
            }

            while (at > 0 && results[at - 1].distance > d)
            {
                results[at] = results[at - 1];
                at--;
            }

            results[at] = new RaycastHit(c, ray.GetPoint(d), n, d);
            if (count < results.Length)
            {
                count++;
            }
        }

        return count;
    }

    private static void Collect(Ray ray, float maxDistance, int layerMask, List<RaycastHit> into)
    {
        if (!IsUsable(ray, maxDistance))
        {
            return;
        }

        PhysicsWorld world = RuntimeServices.Current.physics;
        foreach (Collider c in world.colliders)
        {
            if (Accepts(world, c, layerMask) && c.Intersect(ray, maxDistance, out float d, out Vector3 n))
            {
                into.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
            }
        }
    }

    private static bool IsUsable(in Ray ray, float maxDistance) =>
        ray.direction != Vector3.Zero && maxDistance > 0f && !float.IsNaN(maxDistance)
        && float.IsFinite(ray.origin.X) && float.IsFinite(ray.origin.Y) && float.IsFinite(ray.origin.Z);

    private static bool Accepts(PhysicsWorld world, Collider c, int layerMask) =>
        LayerMask.Contains(layerMask, c.gameObject.layer) && (world.queriesHitTriggers || !c.isTrigger) && !c.destroyed;
}
