using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// Placement of an interface element inside its parent rectangle: anchors (fractions of the parent, 0,0 bottom-left),
/// a pivot (fraction of the element), the anchored position of the pivot relative to the anchor point, and the size.
/// Units are reference-resolution pixels of the canvas.
///
/// The anchored layout drives the ordinary transform: <see cref="Transform.localPosition"/> is kept at the pivot's
/// place in the parent (relative to the parent's pivot), and a screen-space canvas root sits at the screen centre
/// scaled by its scale factor, so the world position of any element under such a canvas is its pivot in screen
/// pixels. Moving the transform directly (a world-space tween, <c>transform.position = touch.position</c>) is taken
/// over into <see cref="anchoredPosition"/> the next time the layout is brought up to date.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local position this rectangle last wrote and the transform version right after: a different local
    // position under a newer version means someone moved the transform directly.
    private Vector2 _drivenLocal;
    private int _drivenVersion;

    internal RectTransform(GameObject owner)
        : base(owner)
    {
        isInterfaceElement = true;
        MarkLayoutChanged();
        _drivenVersion = version;
    }

    /// <summary>Number of components (masks, scroll areas) that clip this element's children to its rectangle.</summary>
    internal int clipRequests;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                MarkLayoutChanged();
                ResyncSubtree();
                _anchorMin = value;
                ResyncSubtree();
            }
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                MarkLayoutChanged();
                ResyncSubtree();
                _anchorMax = value;
                ResyncSubtree();
            }
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                MarkLayoutChanged();
                ResyncSubtree();
                _pivot = value;
                ResyncSubtree();
            }
        }
    }

    /// <summary>Size beyond the anchor rectangle (for equal anchors: the size itself).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                MarkLayoutChanged();
                ResyncSubtree();
                _sizeDelta = value;
                ResyncSubtree();
            }
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point (the pivot's fraction of the anchor rectangle).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            SyncChain();
            return _anchoredPosition;
        }

        set
        {
            (bool hasParent, Rect parentRect) = SyncParentChain();
            SyncSelf(hasParent, parentRect);
            if (_anchoredPosition != value)
            {
                // Placed here at once; children sit relative to this element's rectangle, not its place, so a
                // new place leaves the rest of the layout as it is (a canvas root is laid out by the screen).
                _anchoredPosition = value;
                placingItself = parent is RectTransform;
                try
                {
                    SyncSelf(hasParent, parentRect);
                }
                finally
                {
                    placingItself = false;
                }
            }
        }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor (the margins of a stretched element).</summary>
    public Vector2 offsetMin
    {
        get
        {
            Vector2 ap = anchoredPosition;
            return ap - (_sizeDelta * _pivot);
        }

        set
        {
            Vector2 offsetChange = value - offsetMin;
            Vector2 newSize = _sizeDelta - offsetChange;
            Vector2 newPos = _anchoredPosition + (offsetChange * (Vector2.One - _pivot));
            sizeDelta = newSize;
            anchoredPosition = newPos;
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get
        {
            Vector2 ap = anchoredPosition;
            return ap + (_sizeDelta * (Vector2.One - _pivot));
        }

        set
        {
            Vector2 offsetChange = value - offsetMax;
            Vector2 newSize = _sizeDelta + offsetChange;
            Vector2 newPos = _anchoredPosition + (offsetChange * _pivot);
            sizeDelta = newSize;
            anchoredPosition = newPos;
        }
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (x, y are the lower-left corner).</summary>
    public Rect rect => SyncChain();

    /// <summary>True when a mask or scroll area clips this element's children to its rectangle (the renderer scissors them).</summary>
    public bool clipsChildren => clipRequests > 0;

    /// <summary>Sets the size along one axis, keeping the anchors (for stretched anchors the parent's share is subtracted).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        (bool hasParent, Rect parentRect) = SyncParentChain();
        Vector2 parentSize = hasParent ? parentRect.size : Vector2.Zero;
        Vector2 d = _sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            d.X = size - ((_anchorMax.X - _anchorMin.X) * parentSize.X);
        }
        else
        {
            d.Y = size - ((_anchorMax.Y - _anchorMin.Y) * parentSize.Y);
        }

        sizeDelta = d;
    }

    /// <summary>Fills <paramref name="corners"/> (at least 4) with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = SyncChain();
        Matrix4x4 m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>
    /// The element's rectangle on screen in pixels (origin bottom-left, y up), including the scale of the element
    /// and its parents; for a rotated element, the box around it. Meaningful under a screen-space canvas.
    /// </summary>
    public Rect GetScreenRect()
    {
        Rect r = SyncChain();
        return BoundsOf(r, localToWorldMatrix);
    }

    /// <summary>Centre of the element's rectangle in screen pixels (where a test taps a button).</summary>
    public Vector2 GetScreenCenter()
    {
        Rect r = SyncChain();
        Vector3 c = Vector3.Transform(new Vector3(r.center, 0f), localToWorldMatrix);
        return new Vector2(c.X, c.Y);
    }

    /// <summary>True when the screen point lies on the element (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Rect r = SyncChain();
        return Contains(r, localToWorldMatrix, screen);
    }

    /// <summary>The screen point in this element's own units, relative to its pivot.</summary>
    public Vector2 ScreenPointToLocalPoint(Vector2 screen)
    {
        SyncChain();
        return ToLocal(localToWorldMatrix, screen);
    }

    /// <summary>The anchored position that would put this element's pivot on the screen point.</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screen)
    {
        SyncChain();
        Vector2 inParent = parent is null ? screen : ToLocal(parent.localToWorldMatrix, screen);
        Vector3 lp = localPosition;
        return _anchoredPosition + (inParent - new Vector2(lp.X, lp.Y));
    }

    internal void CopyRectFrom(RectTransform other)
    {
        other.SyncChain();
        MarkLayoutChanged();
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;

        // The copied local position matches the copied anchored position in the original's parent; once the copy
        // has its own parent the anchored position is laid out again rather than taken from the old local position.
        Vector3 lp = localPosition;
        _drivenLocal = new Vector2(lp.X, lp.Y);
        _drivenVersion = version;
    }

    // ---- Layout -------------------------------------------------------------------------------

    /// <summary>Brings this element and its ancestors up to date and returns this element's rectangle.</summary>
    internal Rect SyncChain()
    {
        (bool hasParent, Rect parentRect) = SyncParentChain();
        return SyncSelf(hasParent, parentRect);
    }

    /// <summary>Brings this element and everything below it up to date, given the parent's rectangle.</summary>
    internal void SyncTree(bool hasParentRect, Rect parentRect)
    {
        Rect r = SyncSelf(hasParentRect, parentRect);
        IReadOnlyList<Transform> kids = children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is RectTransform child)
            {
                child.SyncTree(true, r);
            }
        }
    }

    /// <summary>The rectangle this element has inside a parent rectangle, without touching the transform.</summary>
    internal Rect RectIn(bool hasParentRect, Rect parentRect)
    {
        if (ScreenCanvasOf() is Canvas canvas)
        {
            Vector2 size = canvas.size;
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }

        Vector2 s = SizeIn(hasParentRect, parentRect);
        return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
    }

    private (bool HasParent, Rect ParentRect) SyncParentChain() =>
        parent is RectTransform p ? (true, p.SyncChain()) : (false, default);

    private void ResyncSubtree()
    {
        (bool hasParent, Rect parentRect) = SyncParentChain();
        SyncTree(hasParent, parentRect);
    }

    private Vector2 SizeIn(bool hasParentRect, Rect parentRect)
    {
        Vector2 parentSize = hasParentRect ? parentRect.size : Vector2.Zero;
        return ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
    }

    private Vector2 AnchorReference(bool hasParentRect, Rect parentRect)
    {
        if (!hasParentRect)
        {
            return Vector2.Zero;
        }

        Vector2 anchorPoint = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return parentRect.min + (anchorPoint * parentRect.size);
    }

    /// <summary>The screen-space canvas this element is the root of, if it is one.</summary>
    private Canvas? ScreenCanvasOf()
    {
        if (parent is RectTransform)
        {
            return null; // nested canvases lay out as ordinary elements of their parent
        }

        Canvas? c = gameObject.GetComponent<Canvas>();
        return c is not null && c.enabled && c.renderMode == RenderMode.ScreenSpaceOverlay ? c : null;
    }

    private Rect SyncSelf(bool hasParentRect, Rect parentRect)
    {
        if (ScreenCanvasOf() is Canvas canvas)
        {
            return DriveCanvasRoot(canvas);
        }

        Vector2 size = SizeIn(hasParentRect, parentRect);
        Vector2 anchorRef = AnchorReference(hasParentRect, parentRect);
        Vector3 lp = localPosition;
        Vector2 desired;
        if (version != _drivenVersion && (lp.X != _drivenLocal.X || lp.Y != _drivenLocal.Y))
        {
            // Moved through the plain transform: the new place becomes the anchored position.
            _anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
            desired = new Vector2(lp.X, lp.Y);
        }
        else
        {
            desired = anchorRef + _anchoredPosition;
        }

        if (lp.X != desired.X || lp.Y != desired.Y)
        {
            localPosition = new Vector3(desired, lp.Z);
        }

        _drivenLocal = desired;
        _drivenVersion = version;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>A screen-space canvas covers the screen: centred on it, scaled by the canvas's scale factor.</summary>
    private Rect DriveCanvasRoot(Canvas canvas)
    {
        ScreenState screen = Runtime.Current.Screen;
        float s = canvas.scaleFactor;
        Vector2 size = new(screen.width / s, screen.height / s);
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = size * 0.5f;

        var centre = new Vector3(screen.width * 0.5f, screen.height * 0.5f, 0f);
        if (parent is null)
        {
            if (localPosition != centre)
            {
                localPosition = centre;
            }

            if (localRotation != Quaternion.Identity)
            {
                localRotation = Quaternion.Identity;
            }

            var scale = new Vector3(s, s, s);
            if (localScale != scale)
            {
                localScale = scale;
            }
        }
        else
        {
            // A screen overlay ignores whatever it hangs under.
            if (Vector3.DistanceSquared(position, centre) > 1e-6f)
            {
                position = centre;
            }

            if (rotation != Quaternion.Identity)
            {
                rotation = Quaternion.Identity;
            }

            Vector3 ps = parent.lossyScale;
            var scale = new Vector3(SafeDiv(s, ps.X), SafeDiv(s, ps.Y), SafeDiv(s, ps.Z));
            if (Vector3.DistanceSquared(lossyScale, new Vector3(s, s, s)) > 1e-10f)
            {
                localScale = scale;
            }
        }

        Vector3 lp = localPosition;
        _drivenLocal = new Vector2(lp.X, lp.Y);
        _drivenVersion = version;
        return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    // ---- Geometry helpers shared with hit testing and drawing ---------------------------------

    /// <summary>The transform's own matrix (scale, rotation, translation; row-vector convention like the engine's).</summary>
    internal static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    internal static Rect BoundsOf(Rect local, Matrix4x4 m)
    {
        Vector3 a = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), m);
        Vector3 b = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), m);
        Vector3 c = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), m);
        Vector3 d = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    internal static bool Contains(Rect local, Matrix4x4 m, Vector2 screen)
    {
        if (!Matrix4x4.Invert(m, out Matrix4x4 inv))
        {
            return false; // scaled to nothing
        }

        Vector3 p = Vector3.Transform(new Vector3(screen, 0f), inv);
        return local.Contains(new Vector2(p.X, p.Y));
    }

    private static Vector2 ToLocal(Matrix4x4 m, Vector2 screen)
    {
        if (!Matrix4x4.Invert(m, out Matrix4x4 inv))
        {
            return Vector2.Zero;
        }

        Vector3 p = Vector3.Transform(new Vector3(screen, 0f), inv);
        return new Vector2(p.X, p.Y);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
