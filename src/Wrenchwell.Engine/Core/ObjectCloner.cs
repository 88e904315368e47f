/*
 * Copies a tree in passes: CopyTree builds every node and fills a map from source objects to their
 * copies, Remap redirects the component fields through that map, and OnCloned then runs on each
 * copied component. Only after this is the root renamed, parented and placed, and FinishClone
 * wakes the tree. The order matters because a field may refer to a node that is copied later, and
 * because callbacks should meet a complete tree. The map and pair list are reused per thread,
 * while the field cache is shared by all threads.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Wrenchwell.Engine;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; references that point into the
/// copied tree are redirected to the copy, lists and dictionaries are copied so the copy never shares
/// mutable state with its template, and everything else (designer data) is shared.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Holds the reflection result per component type, so each type is scanned once. It is shared
    /// between threads, hence the lock in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    // The floor copies a car of some fifty objects every few seconds: the map and the pair list are kept and
    // cleared rather than grown afresh each time. A copy made while another is being assembled (from a
    // callback) gets its own.
    [ThreadStatic]
    private static Dictionary<object, object>? spareMap;

    /// <summary>
    /// Pairs are added in tree order, a parent's components before those of its children, and both
    /// passes in Clone follow that order.
    /// </summary>
    [ThreadStatic]
    private static List<(Component Original, Component Copy)>? sparePairs;

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null)
    {
        // Keys are compared by identity, so a component type with its own Equals cannot make two
        // source objects share one entry.
        Dictionary<object, object> map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        List<(Component Original, Component Copy)> pairs = sparePairs ?? new List<(Component Original, Component Copy)>();
        // Taking the spares out of the fields makes a nested Clone allocate its own instead of
        // clearing the ones in use here.
        spareMap = null;
        sparePairs = null;
        GameObject copy;
        try
        {
            copy = CopyTree(original, null, map, pairs);

            foreach ((Component o, Component c) in pairs)
            {
                Remap(c, map);
            }

            // A separate loop, so that OnCloned runs when all components are remapped, not just
            // its own.
            foreach ((Component o, Component c) in pairs)
            {
                c.OnCloned(o);
            }
        }
        finally
        {
            // Emptied before being stored, so the spares do not keep the last source and copy
            // alive. By the time FinishClone runs they are available again for copies made in its
            // callbacks.
            map.Clear();
            pairs.Clear();
            spareMap = map;
            sparePairs = pairs;
        }

        // Only the root gets the suffix; children keep their source names.
        copy.name = original.name + "(Clone)";
        Vector3 worldPos = original.transform.position;
        Quaternion worldRot = original.transform.rotation;
        if (parent is not null)
        {
            copy.transform.AttachRaw(parent);
            // Without a parent worldPositionStays has no effect, and the local values copied from
            // the source stand.
            if (worldPositionStays)
            {
                copy.transform.position = worldPos;
                copy.transform.rotation = worldRot;
            }
        }

        // Explicit values are applied last and so override the pose kept by worldPositionStays.
        if (position is Vector3 p)
        {
            copy.transform.position = p;
        }

        if (rotation is Quaternion r)
        {
            copy.transform.rotation = r;
        }

        // Lifecycle runs once the whole tree exists and is placed, parents before children.
        copy.FinishClone();
        return copy;
    }

    /// <summary>
    /// Copies a node before its children, so the parent transform exists when a child attaches to
    /// it. The new nodes are templates, which keeps them all inactive meanwhile.
    /// </summary>
    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        GameObject dst = GameObject.CreateForCloneInactive(src.name, src.transform is RectTransform, parent);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSilently(src.activeSelf);
        dst.transform.CopyLocalFrom(src.transform);
        if (src.transform is RectTransform srt && dst.transform is RectTransform drt)
        {
            drt.CopyRectFrom(srt);
        }

        map[src] = dst;
        // The transform is not in the component list, so it needs its own entry for fields that
        // refer to it.
        map[src.transform] = dst.transform;
        IReadOnlyList<Component> components = src.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.destroyed)
            {
                // With no map entry for it, a field that refers to a destroyed component keeps the
                // source's reference.
                continue;
            }

            Component cc = c.CloneShallow();
            dst.AttachClone(cc);
            cc.SetEnabledSilently(c.enabled);
            map[c] = cc;
            pairs.Add((c, cc));
        }

        Transform from = src.transform;
        for (int i = 0; i < from.childCount; i++)
        {
            CopyTree(from.GetChild(i).gameObject, dst.transform, map, pairs);
        }

        return dst;
    }

    /// <summary>
    /// Goes through the reference fields left by the shallow copy and writes back only those for
    /// which MapValue returns another object.
    /// </summary>
    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(copy.GetType()))
        {
            object? value = f.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            object? mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(copy, mapped);
            }
        }
    }

    /// <summary>
    /// Gives the value a copied field should hold. For a list with a wheel inside the tree and a
    /// lamp outside it, the result is a new list with the copied wheel and the same lamp.
    /// Collections inside collections are handled by recursion.
    /// </summary>
    private static object? MapValue(object value, Dictionary<object, object> map)
    {
        if (value is GameObject or Transform or Component)
        {
            // A miss means the object lies outside the copied tree, so the reference is shared.
            return map.TryGetValue(value, out object? m) ? m : value;
        }

        Type t = value.GetType();
        if (t.IsArray && value is Array arr && !t.GetElementType()!.IsValueType)
        {
            // Clone keeps the runtime element type; the slots are then replaced one by one and
            // null slots stay null.
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                object? v = copy.GetValue(i);
                if (v is not null)
                {
                    copy.SetValue(MapValue(v, map), i);
                }
            }

            return copy;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (object? v in list)
            {
                copy.Add(v is null ? null : MapValue(v, map));
            }

            return copy;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && value is IDictionary dict)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in dict)
            {
                // Values are mapped, while keys are carried over as they are.
                copy[e.Key] = e.Value is null ? null : MapValue(e.Value, map);
            }

            return copy;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            return Activator.CreateInstance(t, value);
        }

        return value;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(type, out FieldInfo[]? fields))
            {
                var list = new List<FieldInfo>();
                // Private fields of a base class are not reported for a derived type, so each
                // level is read with DeclaredOnly. The walk stops before Component, which leaves
                // the fields declared there, and above it, out of the remapping.
                for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (!f.FieldType.IsValueType && !f.IsInitOnly)
                        {
                            list.Add(f);
                        }
                        else if (!f.FieldType.IsValueType && f.IsInitOnly)
                        {
                            // Read-only collections are still copied: set through reflection.
                            list.Add(f);
                        }
                    }
                }

                fields = list.ToArray();
                FieldCache[type] = fields;
            }

            return fields;
        }
    }
}
