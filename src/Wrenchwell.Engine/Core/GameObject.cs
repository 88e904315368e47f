/*
 * Models a scene node whose active state and component callbacks follow its ancestors.
 * Construction picks the transform type, then parents the node or registers it as a scene root.
 * _activeInHierarchy caches what ComputeActive derives from the node's own flags and its parent's
 * cached value, so updates have to run from parent to child. SetActive and FinishClone both end in
 * OnHierarchyActiveMaybeChanged, which starts or stops the components and then walks down the
 * tree. A template computes as inactive, which lets ObjectCloner build a whole tree quietly and
 * release it with one FinishClone call.
 */
using System.Buffers;

namespace Wrenchwell.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a collision layer, an active flag, a transform and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order of attachment, which decides the match GetComponent returns. A destroyed
    /// component can stay listed until RemoveComponent, so the lookups test destroyed themselves.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, isTemplate: false, rect: false)
    {
    }

    private GameObject(string name, Transform? parent, bool isTemplate, bool rect)
    {
        this.name = name;
        this.isTemplate = isTemplate;
        // The kind of transform is settled here for good, because the property has no setter.
        transform = rect ? new RectTransform(this) : new Transform(this);
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
        else if (!isTemplate)
        {
            Runtime.Current.Scenes.AddRoot(this);
        }

        // This reads the constructor argument, not the property, which a template parent may
        // already have switched on. In that case SetTemplateRecursive has counted -1 and this +1
        // brings the sum back to 0.
        if (!isTemplate)
        {
            Runtime.Current.CountLive(1);
        }

        // No component is attached yet, so the flag can be set without callbacks; Attach reads it
        // later to decide whether a new component starts at once.
        RefreshActive();
    }

    /// <summary>An interface element: its transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, false, rect: true);

    /// <summary>
    /// A template object outside every scene: it never runs, and copies of it made with
    /// <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/> are ordinary scene objects.
    /// </summary>
    public static GameObject CreateTemplate(string name, bool rect = false) => new(name, null, true, rect);

    /// <summary>A copy under construction: it stays out of the lifecycle until the cloner wakes the whole tree.</summary>
    internal static GameObject CreateForCloneInactive(string name, bool rect, Transform? parent)
    {
        // Even a copy meant to be live starts as a template: ComputeActive then gives false and
        // the live count is untouched until FinishClone.
        var go = new GameObject(name, null, isTemplate: true, rect);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>
    /// Stores the flag without re-evaluating anything. That suits a node still marked as a
    /// template, whose hierarchy flag is false either way; FinishClone takes the stored value into
    /// account.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Call this once, on the root of a finished copy, after it has been parented and placed:
    /// callbacks may run from here on.
    /// </summary>
    internal void FinishClone()
    {
        Transform? p = transform.parent;
        // Clearing the flag also adds each node to the live count, so a copy of three nodes adds
        // 3. Under a template parent the flag stays on, nothing is counted and the copy remains
        // asleep.
        SetTemplateRecursive(p is not null && p.gameObject.isTemplate);
        if (p is null)
        {
            Runtime.Current.Scenes.AddRoot(this);
        }

        // The copy was inactive while it was a template, so false is its true earlier state and an
        // active result starts its components.
        OnHierarchyActiveMaybeChanged(false);
    }

    public override string name { get; set; } = "GameObject";

    public string tag { get; set; } = "Untagged";

    /// <summary>Collision layer index (see <see cref="LayerMask"/>).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }

            // Stored before the loop, since Relayer receives only the collider and no layer value.
            _layer = value;

            // Enabled colliders are listed by layer for the ray casts.
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Collider c)
                {
                    c.world?.Relayer(c);
                }
            }
        }
    }

    private int _layer;

    public Transform transform { get; }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True for a template object (outside every scene) and for its descendants.</summary>
    public bool isTemplate { get; private set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene holding this object's root (null for templates).</summary>
    public Scene? scene { get; internal set; }

    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Under an inactive parent only the own flag changes: the hierarchy state is false before and
    /// after, so no callback runs until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        bool was = _activeInHierarchy;
        _activeSelf = value;

        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor and must derive from Component, or the
        // creation or the cast throws.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        // Bind comes before activation, so the component has its owner and sequence number when it
        // starts. On an inactive object it waits for OnHierarchyActiveMaybeChanged.
        c.Bind(this, Runtime.Current.NextSequence());
        _components.Add(c);
        if (_activeInHierarchy)
        {
            Runtime.Current.ActivateComponent(c);
        }
    }

    /// <summary>
    /// Like Attach but without activation, because the references inside the copy still point at
    /// the source until the cloner has remapped them.
    /// </summary>
    internal void AttachClone(Component c)
    {
        c.Bind(this, Runtime.Current.NextSequence());
        _components.Add(c);
    }

    /// <summary>
    /// T is only required to be a reference type, so a component can also be looked up by an
    /// interface it implements.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On false the out value is null in spite of its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Templates are never active in the hierarchy, so they are exempt from this test;
        // otherwise a default search inside a template would find nothing. An inactive scene node
        // ends the search for its whole branch.
        if (!includeInactive && !_activeInHierarchy && !isTemplate)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        Transform node = transform;
        for (int i = 0; i < node.childCount; i++)
        {
            T? found = node.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list depth first: a node's own components, then each child's branch in
    /// child order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !isTemplate)
        {
            return;
        }

        foreach (Component c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }

        Transform node = transform;
        for (int i = 0; i < node.childCount; i++)
        {
            node.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // The search begins with the object itself and ignores active state.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal int SceneRootIndex() => scene?.IndexOfRoot(this) ?? 0;

    /// <summary>
    /// Brings scene membership and the template flag in line with the new parent. Active state is
    /// not recomputed here.
    /// </summary>
    internal void OnParentChanged()
    {
        Transform? p = transform.parent;
        if (p is not null)
        {
            // A child is reached through its parent, so it leaves the root list and its own scene
            // reference becomes null.
            scene?.RemoveRoot(this);
            scene = null;
            SetTemplateRecursive(p.gameObject.isTemplate);
        }
        else if (!isTemplate && scene is null && !destroyed)
        {
            Runtime.Current.Scenes.AddRoot(this);
        }
    }

    private void SetTemplateRecursive(bool value)
    {
        // The live count moves only on a real change of the flag, which makes repeated calls
        // harmless to the total. Destroyed nodes are not counted, though their flag is still
        // updated.
        if (isTemplate != value && !destroyed && Runtime.HasCurrent)
        {
            Runtime.Current.CountLive(value ? -1 : 1);
        }

        isTemplate = value;
        Transform node = transform;
        for (int i = 0; i < node.childCount; i++)
        {
            node.GetChild(i).gameObject.SetTemplateRecursive(value);
        }
    }

    private bool ComputeActive()
    {
        if (!_activeSelf || isTemplate || destroyed)
        {
            return false;
        }

        Transform? p = transform.parent;
        // Looking one level up is enough because the parent's cached flag already includes its own
        // ancestors; it must therefore be current before a child is computed.
        return p is null || p.gameObject._activeInHierarchy;
    }

    private void RefreshActive() => _activeInHierarchy = ComputeActive();

    /// <summary>Re-evaluates the hierarchy's active state and runs enable/disable callbacks where it changed.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        bool now = ComputeActive();
        // An unchanged node ends the walk. Example: A holds B, which is switched off and holds C.
        // Turning A off changes A, finds B false before and after, and never visits C, which was
        // inactive already.
        if (now == was)
        {
            // Children may still differ (e.g. after a template flag change); keep them consistent.
            _activeInHierarchy = now;
            return;
        }

        // Stored before the callbacks and the child walk, since Attach and the children's
        // ComputeActive both read it.
        _activeInHierarchy = now;
        if (now)
        {
            Runtime runtime = Runtime.Current;
            // Indexing with a fresh Count tolerates callbacks that change the list, where a
            // foreach would throw.
            for (int i = 0; i < _components.Count; i++)
            {
                runtime.ActivateComponent(_components[i]);
            }
        }
        else
        {
            Runtime runtime = Runtime.Current;
            for (int i = 0; i < _components.Count; i++)
            {
                runtime.DeactivateComponent(_components[i]);
            }
        }

        // The callbacks may re-parent children: walk a snapshot, borrowed so that a part shown or hidden (every
        // placement does it) allocates nothing.
        IReadOnlyList<Transform> children = transform.children;
        int count = children.Count;
        if (count == 0)
        {
            return;
        }

        // The rented array may be longer than asked for, so the loops below run to count and not
        // to its length.
        Transform[] snapshot = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i] = children[i];
            }

            for (int i = 0; i < count; i++)
            {
                GameObject cg = snapshot[i].gameObject;
                // Each child passes its own cached flag as the earlier state, so only children
                // whose result differs get callbacks.
                cg.OnHierarchyActiveMaybeChanged(cg._activeInHierarchy);
            }
        }
        finally
        {
            // Cleared so the shared pool does not keep transforms reachable; the finally block
            // does this even when a callback throws.
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }
}
