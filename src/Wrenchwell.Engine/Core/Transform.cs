using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent. World values are
/// derived from the parent chain, so a moved parent never leaves stale children behind.
/// Axes: y up, the floor in the x–z plane, +z forward, +x right.
/// </summary>
/// <remarks>
/// World values are read and written every frame by everything that moves, so each transform keeps its world
/// matrix, world rotation and inverse world matrix, and recomputes them only when its own placement or parent
/// changed or an ancestor's did. A change marks the transform and everything below it out of date, stopping at a
/// branch already marked (a marked transform's descendants are always marked too), so a read of a current
/// transform is one flag test. The values are the same as computing them afresh.
/// </remarks>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private Matrix4x4 _world;
    private Matrix4x4 _worldInverse;
    private Quaternion _worldRotation = Quaternion.Identity;

    // Set when the cached world values may be out of date; a marked transform's descendants are all marked.
    private bool _worldStale = true;
    private bool _inverseStale = true;
    private int _worldVersion;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public int childCount => _children.Count;

    public IReadOnlyList<Transform> children => _children;

    /// <summary>Incremented on every change of this transform's local placement or parent.</summary>
    public int version { get; private set; }

    /// <param name="placesElement">
    /// False for a turn or size of the transform: the layout places elements by position only (it squares a canvas
    /// root's turn and size too, so those still count there).
    /// </param>
    private void Changed(bool placesElement = true)
    {
        version++;
        MarkWorldStale();
        if (isInterfaceElement && !placingItself && (placesElement || parent is not RectTransform))
        {
            MarkLayoutChanged();
        }
    }

    /// <summary>
    /// Counts every change that can move the whole interface layout (a canvas's scaling, a canvas root set up anew);
    /// the layout of every canvas is redone after one. Shared by all runtimes: a change anywhere only costs another
    /// layout.
    /// </summary>
    internal static long interfaceEpoch => Volatile.Read(ref _interfaceEpoch);

    internal static void MarkInterfaceChanged() => Interlocked.Increment(ref _interfaceEpoch);

    private static long _interfaceEpoch = 1;

    /// <summary>Counts the interface trees marked by <see cref="MarkLayoutChanged"/> (all runtimes together).</summary>
    internal static long layoutMarks => Volatile.Read(ref _layoutMarks);

    private static long _layoutMarks;

    /// <summary>
    /// Set on the top element of an interface tree (the first one up the chain whose parent is not an interface
    /// element) after a change that can move something in that tree; the layout redoes only the marked trees of its
    /// canvases and clears their marks. A mark left on an element that is no longer a top one is never read.
    /// </summary>
    internal bool layoutPending;

    /// <summary>
    /// Marks the interface tree of this element for layout: a placement or parent of one of its elements, their
    /// anchors, sizes and pivots, a canvas enabled or disabled. Showing or hiding an element does not move anything
    /// (hidden elements are laid out as well), nor does a text: no element is sized by its text.
    /// </summary>
    internal void MarkLayoutChanged()
    {
        Transform top = this;
        while (top.parent is RectTransform up)
        {
            top = up;
        }

        top.layoutPending = true;
        Interlocked.Increment(ref _layoutMarks);
    }

    /// <summary>True for a <see cref="RectTransform"/>.</summary>
    private protected bool isInterfaceElement;

    /// <summary>Set while an element lays itself out: its own move is already laid out and moves no child.</summary>
    private protected bool placingItself;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public Transform root => parent is null ? this : parent.root;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(placesElement: false); }
    }

    /// <summary>
    /// Sets a local rotation that is already the result of <see cref="Quaternion.Normalize"/>: exactly what the
    /// <see cref="localRotation"/> setter stores, without normalising again (for limbs posed every frame).
    /// </summary>
    internal void SetNormalizedLocalRotation(Quaternion normalized)
    {
        _localRotation = normalized;
        Changed(placesElement: false);
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Changed(placesElement: false); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    /// <summary>World matrix (row-vector convention: local point × matrix = world point).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            RefreshWorld();
            return _world;
        }
    }

    /// <summary>Inverse of <see cref="localToWorldMatrix"/> (world point × matrix = local point).</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            RefreshWorld();
            if (_inverseStale)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseStale = false;
            }

            return _worldInverse;
        }
    }

    /// <summary>Changes whenever this transform's world values are recomputed; for caches of values derived from them.</summary>
    internal int worldVersion
    {
        get
        {
            RefreshWorld();
            return _worldVersion;
        }
    }

    public Vector3 position
    {
        get => parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set => localPosition = parent is null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            if (parent is null)
            {
                return _localRotation;
            }

            RefreshWorld();
            return _worldRotation;
        }

        set
        {
            if (parent is null)
            {
                localRotation = value;
                return;
            }

            parent.RefreshWorld();
            localRotation = Quaternion.Inverse(parent._worldRotation) * value;
        }
    }

    public Vector3 lossyScale => parent is null ? _localScale : _localScale * parent.lossyScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Mathf.Euler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 dir = worldTarget - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = Mathf.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Attaches to a new parent. With <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (Transform? p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
            }
        }

        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        MarkWorldStale();
        gameObject.OnParentChanged();

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        Changed();
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Transform? parentTransform => parent;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so an owner that will hold that many never grows its list during play.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.SceneRootIndex();

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent._children.Remove(this);
        parent._children.Insert(Mathf.Clamp(index, 0, parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        // Walks the path one name at a time without splitting it into new strings (it is looked up during play).
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (Transform c in current._children)
            {
                if (part.SequenceEqual(c.name))
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? p = this; p is not null; p = p.parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Changed();
    }

    /// <summary>Parents without any lifecycle work; used while a copy is still being assembled.</summary>
    internal void AttachRaw(Transform newParent)
    {
        parent = newParent;
        newParent._children.Add(this);
        Changed();
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Marks this transform and everything below it as needing new world values.</summary>
    private void MarkWorldStale()
    {
        if (_worldStale)
        {
            return; // everything below is marked already
        }

        _worldStale = true;
        List<Transform> kids = _children;
        for (int i = 0; i < kids.Count; i++)
        {
            kids[i].MarkWorldStale();
        }
    }

    /// <summary>Brings the cached world values up to date with the local placement and the parent chain.</summary>
    private void RefreshWorld()
    {
        if (!_worldStale)
        {
            return;
        }

        Transform? p = parent;
        p?.RefreshWorld();
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (p is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * p._world;
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
        }

        _worldStale = false;
        _inverseStale = true;
        _worldVersion++;
    }
}
