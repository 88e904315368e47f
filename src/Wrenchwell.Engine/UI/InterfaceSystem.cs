using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// Routes touches to interface elements before the world sees them, and keeps the interface layout current.
///
/// Touches: a touch that goes down on the top-most raycast target (canvases with a higher sorting order first;
/// inside a canvas, later in draw order first) is taken by the interface: it is marked <c>overInterface</c> and
/// <see cref="Input.IsPointerOverInterface"/> holds until it ends, so world code ignores it. Touches on empty
/// screen pass to the world. The nearest button above the hit element becomes pressed; releasing over the same
/// button clicks it. Elements that are inactive, in a group with <see cref="CanvasGroup.blocksRaycasts"/> off, or
/// outside a clipping viewport cannot be hit.
///
/// Drawing: walk <see cref="Canvases"/> in order (lowest sorting order first; screen-space ones over the world),
/// each depth-first from the canvas root, drawing a node's active graphics in component order before its
/// children in sibling order; multiply alpha by every enabled <see cref="CanvasGroup"/> on the way down, and
/// scissor the children of an element whose <see cref="RectTransform.clipsChildren"/> is set to its screen
/// rectangle. <see cref="BuildDrawList"/> does exactly this walk and is the easiest way to draw.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<PointerState> _pointers = new();
    private bool _sortDirty;
    private Button? _hovered;
    private Vector2 _lastHoverPoint = new(float.NaN, float.NaN);

    internal InterfaceSystem(Runtime runtime)
    {
        _runtime = runtime;
        focus = new FocusNavigator(this);
    }

    /// <summary>The keyboard and controller focus over the buttons a player can reach now.</summary>
    public FocusNavigator focus { get; }

    /// <summary>Enabled canvases, lowest sorting order first (equal orders: enabled earlier first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureSorted();
            return _canvases;
        }
    }

    /// <summary>Screen pixels a touch on a scroll list must move before it scrolls instead of pressing.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The button under the resting desktop pointer, if any.</summary>
    public Button? hoveredButton => _hovered is { destroyed: false } ? _hovered : null;

    /// <summary>
    /// Brings the layout up to date: every canvas again after a change that moves them all (counted by
    /// <see cref="Transform.MarkInterfaceChanged"/>) or a new screen size, else only the canvases whose trees were
    /// marked by <see cref="Transform.MarkLayoutChanged"/>. Runs before every hit test and every draw; with no input
    /// and a still interface it costs three comparisons.
    /// </summary>
    internal void UpdateLayoutIfChanged()
    {
        ScreenState screen = _runtime.Screen;
        if (Transform.interfaceEpoch != _laidOutEpoch || screen.width != _laidOutWidth || screen.height != _laidOutHeight)
        {
            UpdateLayout();
            return;
        }

        long marks = Transform.layoutMarks;
        if (marks == _laidOutMarks)
        {
            return;
        }

        // A tree laid out by itself is laid out exactly as a full layout would: trees do not reach into each other.
        // A screen canvas hanging under a world object is placed by that object's world place, so it goes too.
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.isRootCanvas && c.gameObject.rectTransform is RectTransform rt
                && (rt.layoutPending || (rt.parent is not null && c.renderMode == RenderMode.ScreenSpaceOverlay)))
            {
                rt.SyncTree(false, default);
                rt.layoutPending = false;
            }
        }

        // Read after the layout: the layout's own moves are part of what it has laid out.
        _laidOutMarks = Transform.layoutMarks;
    }

    /// <summary>Lays out every canvas now.</summary>
    public void UpdateLayout()
    {
        ScreenState screen = _runtime.Screen;
        _laidOutWidth = screen.width;
        _laidOutHeight = screen.height;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.isRootCanvas && c.gameObject.rectTransform is RectTransform rt)
            {
                rt.SyncTree(false, default);
                rt.layoutPending = false;
            }
        }

        // Read after the layout: the layout's own moves are part of what it has laid out.
        _laidOutEpoch = Transform.interfaceEpoch;
        _laidOutMarks = Transform.layoutMarks;
    }

    private long _laidOutEpoch;
    private long _laidOutMarks = -1;
    private int _laidOutWidth = -1;
    private int _laidOutHeight = -1;

    /// <summary>The top-most element a touch at <paramref name="screen"/> would hit, or null for the world.</summary>
    public GameObject? Hit(Vector2 screen)
    {
        UpdateLayoutIfChanged();
        return HitElement(screen)?.gameObject;
    }

    /// <summary>The button a touch at <paramref name="screen"/> would press (interactable or not), or null.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        UpdateLayoutIfChanged();
        return FindButton(HitElement(screen));
    }

    /// <summary>Fills <paramref name="items"/> with every graphic to draw this frame, in draw order.</summary>
    public void BuildDrawList(List<InterfaceDrawItem> items)
    {
        items.Clear();
        UpdateLayoutIfChanged();
        EnsureSorted();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas || c.gameObject.rectTransform is not RectTransform rt)
            {
                continue;
            }

            bool screenSpace = c.renderMode == RenderMode.ScreenSpaceOverlay;
            DrawNode(items, c, screenSpace, rt, rt.localToWorldMatrix, rt.RectIn(false, default), 1f, false, default);
        }
    }

    // ---- Per frame ----------------------------------------------------------------------------

    internal void ProcessInput()
    {
        UpdateLayoutIfChanged();
        InputState input = _runtime.Input;
        IReadOnlyList<Touch> touches = input.touches;
        for (int i = 0; i < _pointers.Count; i++)
        {
            _pointers[i].seen = false;
        }

        for (int i = 0; i < touches.Count; i++)
        {
            HandleTouch(input, i, touches[i]);
        }

        for (int i = 0; i < _pointers.Count; i++)
        {
            PointerState s = _pointers[i];
            if (s.active && !s.seen)
            {
                EndPointer(s, s.last, click: false); // the touch vanished without ending
            }
        }

        focus.HandleInput(input, touches.Count > 0 && touches[0].phase == TouchPhase.Began);

        if (input.scrollDelta != 0f)
        {
            FindScrollRect(HitElement(input.mousePosition))?.Scroll(input.scrollDelta);
        }

        Vector2 mouse = input.mousePosition;
        if (touches.Count > 0 || mouse != _lastHoverPoint)
        {
            _lastHoverPoint = mouse;
            _hovered = _canvases.Count == 0 ? null : FindButton(HitElement(mouse));
        }
    }

    private void HandleTouch(InputState input, int index, Touch t)
    {
        PointerState? s;
        switch (t.phase)
        {
            case TouchPhase.Began:
                s = StateFor(t.fingerId);
                if (s.active)
                {
                    EndPointer(s, s.last, click: false);
                }

                s.seen = true;
                s.down = t.position;
                s.last = t.position;
                RectTransform? hit = HitElement(t.position);
                if (hit is null)
                {
                    return; // the world's touch
                }

                input.MarkOverInterface(index);
                s.active = true;
                s.scroll = FindScrollRect(hit);
                if (FindButton(hit) is Button b)
                {
                    s.pressed = b;
                    s.inside = true;
                    b.holdCount++;
                    b.holdInsideCount++;
                }

                break;

            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                s = FindState(t.fingerId);
                if (s is null || !s.active)
                {
                    return;
                }

                s.seen = true;
                s.last = t.position;
                if (!s.dragging && s.scroll is ScrollRect sr && sr.isActiveAndEnabled && Vector2.Distance(t.position, s.down) >= dragThreshold)
                {
                    // Scrolling wins over the press: the button under the finger will not click.
                    s.dragging = true;
                    sr.BeginDrag(s.down);
                    ReleasePress(s);
                }

                if (s.dragging)
                {
                    s.scroll?.Drag(t.position);
                }
                else if (s.pressed is Button held && t.phase == TouchPhase.Moved)
                {
                    SetInside(s, FindButton(HitElement(t.position)) == held);
                }

                break;

            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                s = FindState(t.fingerId);
                if (s is null || !s.active)
                {
                    return;
                }

                s.seen = true;
                EndPointer(s, t.position, click: t.phase == TouchPhase.Ended);
                break;
        }
    }

    private void EndPointer(PointerState s, Vector2 position, bool click)
    {
        if (s.dragging)
        {
            s.scroll?.EndDrag();
        }

        Button? pressed = s.pressed;
        ReleasePress(s);
        s.active = false;
        s.dragging = false;
        s.scroll = null;
        if (click && pressed is not null && !pressed.destroyed && pressed.isActiveAndEnabled && pressed.IsInteractable()
            && FindButton(HitElement(position)) == pressed)
        {
            pressed.onClick.Invoke();
        }
    }

    private static void ReleasePress(PointerState s)
    {
        if (s.pressed is Button b)
        {
            b.holdCount = Math.Max(0, b.holdCount - 1);
            if (s.inside)
            {
                b.holdInsideCount = Math.Max(0, b.holdInsideCount - 1);
            }
        }

        s.pressed = null;
        s.inside = false;
    }

    private static void SetInside(PointerState s, bool inside)
    {
        if (s.pressed is not Button b || s.inside == inside)
        {
            return;
        }

        s.inside = inside;
        b.holdInsideCount = Math.Max(0, b.holdInsideCount + (inside ? 1 : -1));
    }

    private PointerState StateFor(int fingerId)
    {
        PointerState? s = FindState(fingerId);
        if (s is null)
        {
            s = new PointerState { fingerId = fingerId };
            _pointers.Add(s);
        }

        return s;
    }

    private PointerState? FindState(int fingerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].fingerId == fingerId)
            {
                return _pointers[i];
            }
        }

        return null;
    }

    // ---- Hit testing --------------------------------------------------------------------------

    internal RectTransform? HitElement(Vector2 screen)
    {
        EnsureSorted();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = _canvases[i];
            if (!c.isActiveAndEnabled || c.renderMode != RenderMode.ScreenSpaceOverlay || !c.isRootCanvas
                || c.gameObject.rectTransform is not RectTransform rt)
            {
                continue;
            }

            RectTransform? hit = HitNode(rt, rt.localToWorldMatrix, rt.RectIn(false, default), screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Later children are drawn over earlier ones and over their parent, so they are tried first.</summary>
    private static RectTransform? HitNode(RectTransform node, Matrix4x4 world, Rect rect, Vector2 screen)
    {
        GameObject go = node.gameObject;
        if (!go.activeInHierarchy)
        {
            return null;
        }

        bool target = false;
        IReadOnlyList<Component> cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            Component c = cs[i];
            if (c is CanvasGroup g && g.isActiveAndEnabled && !g.blocksRaycasts)
            {
                return null;
            }

            if (c is Graphic gr && gr.raycastTarget && gr.isActiveAndEnabled)
            {
                target = true;
            }
        }

        int inside = -1; // not yet known
        if (node.clipsChildren)
        {
            if (!RectTransform.Contains(rect, world, screen))
            {
                return null;
            }

            inside = 1;
        }

        IReadOnlyList<Transform> kids = node.children;
        for (int k = kids.Count - 1; k >= 0; k--)
        {
            if (kids[k] is RectTransform child)
            {
                RectTransform? hit = HitNode(child, RectTransform.LocalMatrix(child) * world, child.RectIn(true, rect), screen);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        if (target && (inside == 1 || RectTransform.Contains(rect, world, screen)))
        {
            return node;
        }

        return null;
    }

    internal static Button? FindButton(RectTransform? hit)
    {
        for (Transform? t = hit; t is RectTransform; t = t.parent)
        {
            IReadOnlyList<Component> cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is Button b && b.isActiveAndEnabled)
                {
                    return b;
                }
            }
        }

        return null;
    }

    internal static ScrollRect? FindScrollRect(RectTransform? hit)
    {
        for (Transform? t = hit; t is RectTransform; t = t.parent)
        {
            IReadOnlyList<Component> cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is ScrollRect s && s.isActiveAndEnabled)
                {
                    return s;
                }
            }
        }

        return null;
    }

    // ---- Drawing ------------------------------------------------------------------------------

    private static void DrawNode(List<InterfaceDrawItem> items, Canvas canvas, bool screenSpace, RectTransform node, Matrix4x4 world, Rect rect, float alpha, bool clipped, Rect clip)
    {
        GameObject go = node.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> cs = go.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is CanvasGroup g && g.isActiveAndEnabled)
            {
                alpha *= g.alpha;
            }
        }

        if (alpha <= 0f)
        {
            return; // nothing below is visible
        }

        Rect screenRect = RectTransform.BoundsOf(rect, world);
        if (!clipped || screenRect.Overlaps(clip))
        {
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is Graphic gr && gr.isActiveAndEnabled)
                {
                    Color c = gr.GetTintedColor();
                    items.Add(new InterfaceDrawItem
                    {
                        graphic = gr,
                        canvas = canvas,
                        localToScreen = world,
                        rect = rect,
                        screenRect = screenRect,
                        color = c.WithAlpha(c.a * alpha),
                        groupAlpha = alpha,
                        pixelScale = new Vector2(Vector3.TransformNormal(Vector3.UnitX, world).Length(), Vector3.TransformNormal(Vector3.UnitY, world).Length()),
                        clipped = clipped,
                        clipRect = clip,
                    });
                }
            }
        }

        if (node.clipsChildren && screenSpace)
        {
            clip = clipped ? Rect.Intersect(clip, screenRect) : screenRect;
            clipped = true;
        }

        IReadOnlyList<Transform> kids = node.children;
        for (int k = 0; k < kids.Count; k++)
        {
            if (kids[k] is RectTransform child)
            {
                DrawNode(items, canvas, screenSpace, child, RectTransform.LocalMatrix(child) * world, child.RectIn(true, rect), alpha, clipped, clip);
            }
        }
    }

    // ---- Registry -----------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        canvas.transform.MarkLayoutChanged();
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _sortDirty = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        canvas.transform.MarkLayoutChanged();
        _canvases.Remove(canvas);
    }

    internal void MarkSortDirty() => _sortDirty = true;

    /// <summary>A button went away (disabled, hidden or destroyed): drop any press and hover on it.</summary>
    internal void Release(Button button)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            PointerState s = _pointers[i];
            if (s.pressed == button)
            {
                s.pressed = null;
                s.inside = false;
            }
        }

        if (_hovered == button)
        {
            _hovered = null;
        }
    }

    internal void Release(ScrollRect scroll)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            PointerState s = _pointers[i];
            if (s.scroll == scroll)
            {
                s.scroll = null;
                s.dragging = false;
            }
        }
    }

    internal void Forget(GameObject go)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            PointerState s = _pointers[i];
            if (s.pressed is not null && s.pressed.gameObject == go)
            {
                s.pressed = null;
                s.inside = false;
            }

            if (s.scroll is not null && s.scroll.gameObject == go)
            {
                s.scroll = null;
                s.dragging = false;
            }
        }

        if (_hovered is not null && _hovered.gameObject == go)
        {
            _hovered = null;
        }

        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            if (_canvases[i].gameObject == go)
            {
                _canvases.RemoveAt(i);
            }
        }
    }

    /// <summary>Stable insertion sort: canvases with equal orders keep the order they were enabled in.</summary>
    private void EnsureSorted()
    {
        if (!_sortDirty)
        {
            return;
        }

        _sortDirty = false;
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private sealed class PointerState
    {
        public int fingerId;
        public bool active;
        public bool seen;
        public bool dragging;
        public bool inside;
        public Button? pressed;
        public ScrollRect? scroll;
        public Vector2 down;
        public Vector2 last;
    }
}
