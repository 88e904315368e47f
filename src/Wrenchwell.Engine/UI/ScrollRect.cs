using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// A vertical scrolling list: <see cref="content"/> (a child of <see cref="viewport"/>) is dragged up and down and
/// kept inside the viewport: its top never comes below the viewport's top, its bottom never above the viewport's
/// bottom, and content shorter than the viewport stays at the top. The viewport clips its children for drawing
/// and for touches. A drag that starts on a button in the list cancels that button's click. The mouse wheel
/// scrolls the list under the pointer. After a drag the list glides on (<see cref="inertia"/>) in real time.
/// </summary>
public sealed class ScrollRect : Component
{
    private RectTransform? _viewport;
    private RectTransform? _clipped;
    private float _dragStartContentY;
    private Vector2 _dragStartPointer;
    private float _prevContentY;
    private bool _hasPrev;

    /// <summary>The moving list; its height decides how far it scrolls.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible window; null means this object's own rectangle.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (_clipped is not null)
            {
                UpdateClipRegistration();
            }
        }
    }

    public bool inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 80f;

    /// <summary>Speed of the content in its parent's units per second (positive y moves it up).</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    private RectTransform? liveContent => content is RectTransform c && !c.gameObject.destroyed ? c : null;

    /// <summary>The rectangle content is seen through.</summary>
    public RectTransform viewRect => _viewport ?? rectTransform;

    /// <summary>1 with the top of the content showing, 0 at the bottom; 1 when the content fits without scrolling.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out float viewMin, out float viewMax, out float contentMin, out float contentMax))
            {
                return 1f;
            }

            float range = (contentMax - contentMin) - (viewMax - viewMin);
            return range <= 0f ? 1f : Mathf.Clamp01((viewMin - contentMin) / range);
        }

        set
        {
            if (!TryGetBounds(out float viewMin, out float viewMax, out float contentMin, out float contentMax))
            {
                return;
            }

            float range = (contentMax - contentMin) - (viewMax - viewMin);
            if (range <= 0f)
            {
                return;
            }

            float targetMin = viewMin - (Mathf.Clamp01(value) * range);
            MoveContent(targetMin - contentMin);
            velocity = Vector2.Zero;
        }
    }

    /// <summary>The viewport on screen in pixels, for the renderer's scissor.</summary>
    public Rect GetViewportScreenRect() => viewRect.GetScreenRect();

    protected internal override void OnEnable() => UpdateClipRegistration();

    protected internal override void OnDisable()
    {
        if (_clipped is not null)
        {
            _clipped.clipRequests--;
            _clipped = null;
        }

        isDragging = false;
        velocity = Vector2.Zero;
        _hasPrev = false;
        Runtime.Current.Interface.Release(this);
    }

    protected internal override void OnCloned(Component original)
    {
        _clipped = null;
        isDragging = false;
        velocity = Vector2.Zero;
        _hasPrev = false;
    }

    protected internal override void LateUpdate()
    {
        if (liveContent is not RectTransform content)
        {
            return;
        }

        float dt = Time.unscaledDeltaTime;
        float y = content.anchoredPosition.Y;
        if (isDragging)
        {
            if (inertia && dt > 0f && _hasPrev)
            {
                float v = (y - _prevContentY) / dt;
                velocity = new Vector2(0f, Mathf.LerpUnclamped(velocity.Y, v, MathF.Min(1f, dt * 10f)));
            }
        }
        else if (velocity.Y != 0f)
        {
            if (!inertia)
            {
                velocity = Vector2.Zero;
            }
            else if (dt > 0f)
            {
                float vy = velocity.Y * MathF.Pow(decelerationRate, dt);
                vy = MathF.Abs(vy) < 1f ? 0f : vy;
                velocity = new Vector2(0f, vy);
                content.anchoredPosition = new Vector2(content.anchoredPosition.X, y + (vy * dt));
            }
        }

        if (Clamp() && !isDragging)
        {
            velocity = Vector2.Zero;
        }

        _prevContentY = content.anchoredPosition.Y;
        _hasPrev = true;
    }

    // ---- Driven by the interface system --------------------------------------------------------

    internal void BeginDrag(Vector2 pointerDown)
    {
        if (liveContent is not RectTransform content)
        {
            return;
        }

        isDragging = true;
        velocity = Vector2.Zero;
        _dragStartPointer = pointerDown;
        _dragStartContentY = content.anchoredPosition.Y;
    }

    internal void Drag(Vector2 pointer)
    {
        if (!isDragging || liveContent is not RectTransform content)
        {
            return;
        }

        float dy = ScreenToContentParent(new Vector2(0f, pointer.Y - _dragStartPointer.Y)).Y;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, _dragStartContentY + dy);
        Clamp();
    }

    internal void EndDrag()
    {
        isDragging = false;
        if (!inertia)
        {
            velocity = Vector2.Zero;
        }
    }

    /// <summary>Scrolls the least distance that shows <paramref name="element"/> (a part of the content) whole in the viewport.</summary>
    public void ScrollIntoView(RectTransform element)
    {
        if (liveContent is not RectTransform content)
        {
            return;
        }

        Rect view = viewRect.GetScreenRect();
        Rect item = element.GetScreenRect();
        float offset = item.yMax > view.yMax ? view.yMax - item.yMax : item.yMin < view.yMin ? view.yMin - item.yMin : 0f;
        if (offset == 0f)
        {
            return;
        }

        // Screen pixels to the content's own units.
        float local = viewRect.rect.height;
        float scale = local > 0f && view.height > 0f ? view.height / local : 1f;
        velocity = Vector2.Zero;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, content.anchoredPosition.Y + (offset / scale));
        Clamp();
    }

    /// <summary>Wheel notches: positive (wheel away from the user) shows content further up.</summary>
    internal void Scroll(float notches)
    {
        if (liveContent is not RectTransform content)
        {
            return;
        }

        velocity = Vector2.Zero;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, content.anchoredPosition.Y - (notches * scrollSensitivity));
        Clamp();
    }

    // ---- Bounds -------------------------------------------------------------------------------

    /// <summary>Moves the content back inside the viewport; returns whether it had to.</summary>
    private bool Clamp()
    {
        if (!TryGetBounds(out float viewMin, out float viewMax, out float contentMin, out float contentMax))
        {
            return false;
        }

        float offset = 0f;
        if (contentMax - contentMin <= viewMax - viewMin || contentMax < viewMax)
        {
            offset = viewMax - contentMax;
        }
        else if (contentMin > viewMin)
        {
            offset = viewMin - contentMin;
        }

        if (MathF.Abs(offset) < 1e-3f)
        {
            return false;
        }

        MoveContent(offset);
        return true;
    }

    /// <summary>Vertical extent of the viewport and of the content, both in the viewport's own units.</summary>
    private bool TryGetBounds(out float viewMin, out float viewMax, out float contentMin, out float contentMax)
    {
        viewMin = viewMax = contentMin = contentMax = 0f;
        if (liveContent is not RectTransform content || gameObject is null)
        {
            return false;
        }

        RectTransform view = viewRect;
        Rect vr = view.rect;
        Rect cr = content.rect;
        if (!Matrix4x4.Invert(view.localToWorldMatrix, out Matrix4x4 worldToView))
        {
            return false;
        }

        Matrix4x4 contentToView = content.localToWorldMatrix * worldToView;
        float y0 = Vector3.Transform(new Vector3(cr.xMin, cr.yMin, 0f), contentToView).Y;
        float y1 = Vector3.Transform(new Vector3(cr.xMin, cr.yMax, 0f), contentToView).Y;
        viewMin = vr.yMin;
        viewMax = vr.yMax;
        contentMin = MathF.Min(y0, y1);
        contentMax = MathF.Max(y0, y1);
        return true;
    }

    /// <summary>Moves the content by <paramref name="dy"/> viewport units.</summary>
    private void MoveContent(float dy)
    {
        if (liveContent is not RectTransform content)
        {
            return;
        }

        Vector3 world = Vector3.TransformNormal(new Vector3(0f, dy, 0f), viewRect.localToWorldMatrix);
        Vector2 d = WorldToContentParent(new Vector2(world.X, world.Y));
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, content.anchoredPosition.Y + d.Y);
    }

    private Vector2 ScreenToContentParent(Vector2 screenDelta) => WorldToContentParent(screenDelta);

    private Vector2 WorldToContentParent(Vector2 worldDelta)
    {
        Transform? p = content?.parent;
        if (p is null || !Matrix4x4.Invert(p.localToWorldMatrix, out Matrix4x4 inv))
        {
            return worldDelta;
        }

        Vector3 local = Vector3.TransformNormal(new Vector3(worldDelta, 0f), inv);
        return new Vector2(local.X, local.Y);
    }

    private void UpdateClipRegistration()
    {
        if (_clipped is not null)
        {
            _clipped.clipRequests--;
            _clipped = null;
        }

        RectTransform? target = _viewport ?? gameObject.rectTransform;
        if (target is not null)
        {
            target.clipRequests++;
            _clipped = target;
        }
    }
}
