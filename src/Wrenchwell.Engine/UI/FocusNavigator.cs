using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// The keyboard and controller focus: one button at a time among those a player could tap now, shown by a ring
/// the renderer draws around <see cref="focused"/> while <see cref="ringVisible"/>.
///
/// A button can be reached when it is active, interactable and a tap on its centre would press it (nothing covers
/// it, no group blocks it, a list does not clip it), or when it sits in a scroll list that can be tapped and would
/// be scrolled into view. The order is the top panel's buttons first (the panel on <see cref="PanelStack"/>),
/// then the rest, each in reading order: rows from the top of the screen down, left to right within a row.
///
/// Keys: Tab and Shift+Tab walk that order (wrapping), the arrows move to the nearest button in their direction
/// while a panel is open (without one they belong to the floor), Enter or Space press. The controller's D-pad or
/// left stick move the same focus at any time, A presses and B does what the back key does. A tap hides the ring.
/// </summary>
public sealed class FocusNavigator
{
    private readonly InterfaceSystem _ui;
    private readonly List<Button> _reachable = new();
    private readonly List<Button> _panelFirst = new();
    private readonly List<Button> _rest = new();
    private readonly List<(Button Button, Rect Rect)> _row = new();

    internal FocusNavigator(InterfaceSystem ui) => _ui = ui;

    /// <summary>The button Enter, Space or the controller's A would press.</summary>
    public Button? focused { get; private set; }

    /// <summary>The ring shows: the focus was moved with keys or a controller since the last tap.</summary>
    public bool ringVisible { get; private set; }

    /// <summary>Screen rectangle of the focused button, for the ring; null when no ring shows.</summary>
    public Rect? ringRect => ringVisible && focused is Button b && IsReachable(b) ? b.gameObject.rectTransform?.GetScreenRect() : null;

    /// <summary>The buttons that can be reached now, in focus order.</summary>
    public IReadOnlyList<Button> Reachable()
    {
        Collect();
        return _reachable;
    }

    /// <summary>Moves the focus <paramref name="steps"/> places along the focus order (negative goes back), wrapping.</summary>
    public bool Step(int steps)
    {
        Collect();
        if (_reachable.Count == 0)
        {
            Clear();
            return false;
        }

        int at = focused is null ? -1 : _reachable.IndexOf(focused);
        int next = at < 0
            ? (steps >= 0 ? 0 : _reachable.Count - 1)
            : (((at + steps) % _reachable.Count) + _reachable.Count) % _reachable.Count;
        SetFocus(_reachable[next]);
        return true;
    }

    /// <summary>
    /// Moves the focus to the nearest reachable button in <paramref name="direction"/> (screen axes, y up); with
    /// nothing focused yet it takes the first one. Returns false when nothing lies that way.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        Collect();
        if (focused is null || !_reachable.Contains(focused))
        {
            return Step(1);
        }

        if (direction == Vector2.Zero)
        {
            return false;
        }

        direction = Vector2.Normalize(direction);
        Rect from = ScreenRect(focused);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (Button b in _reachable)
        {
            if (b == focused)
            {
                continue;
            }

            Vector2 d = ScreenRect(b).center - from.center;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue; // beside or behind
            }

            float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best is null)
        {
            ringVisible = true; // the player is using keys: show where they are even at an edge
            return false;
        }

        SetFocus(best);
        return true;
    }

    /// <summary>Presses the focused button as a tap would; false when there is none or it cannot be pressed now.</summary>
    public bool PressFocused()
    {
        if (focused is not Button b || !IsReachable(b))
        {
            return false;
        }

        ringVisible = true;
        return b.Press();
    }

    /// <summary>Puts the focus on <paramref name="button"/> and shows the ring, scrolling its list to show it.</summary>
    public void SetFocus(Button button)
    {
        focused = button;
        ringVisible = true;
        if (button.rectTransform is RectTransform rt && ScrollOf(rt) is ScrollRect scroll)
        {
            scroll.ScrollIntoView(rt);
        }
    }

    /// <summary>Drops the focus and hides the ring.</summary>
    public void Clear()
    {
        focused = null;
        ringVisible = false;
    }

    internal void HandleInput(InputState input, bool tapped)
    {
        if (tapped)
        {
            ringVisible = false;
        }

        if (focused is Button f && (f.destroyed || !IsReachable(f)))
        {
            focused = null; // the panel closed or the button went: the next move starts afresh
        }

        bool panelOpen = PanelStack.top is not null;
        if (input.GetKeyDown(KeyCode.Tab))
        {
            Step(input.GetKeyDownWithShift(KeyCode.Tab) ? -1 : 1);
        }

        if (panelOpen)
        {
            Vector2 arrows = ArrowDirection(input);
            if (arrows != Vector2.Zero)
            {
                Move(arrows);
            }
        }

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space))
        {
            PressFocused();
        }

        GamepadState pad = input.gamepad;
        if (pad.navigate != Vector2.Zero)
        {
            Move(pad.navigate);
        }

        if (pad.GetButtonDown(GamepadButton.A))
        {
            if (focused is null)
            {
                Step(1);
            }
            else
            {
                PressFocused();
            }
        }

        if (pad.GetButtonDown(GamepadButton.B))
        {
            PanelStack.Back();
        }
    }

    private static Vector2 ArrowDirection(InputState input) =>
        input.GetKeyDown(KeyCode.UpArrow) ? Vector2.UnitY
        : input.GetKeyDown(KeyCode.DownArrow) ? -Vector2.UnitY
        : input.GetKeyDown(KeyCode.LeftArrow) ? -Vector2.UnitX
        : input.GetKeyDown(KeyCode.RightArrow) ? Vector2.UnitX
        : Vector2.Zero;

    private bool IsReachable(Button b)
    {
        if (b.destroyed || !b.isActiveAndEnabled || !b.IsInteractable() || b.gameObject.rectTransform is not RectTransform rt
            || !b.gameObject.activeInHierarchy)
        {
            return false;
        }

        if (InterfaceSystem.FindButton(_ui.HitElement(rt.GetScreenCenter())) == b)
        {
            return true;
        }

        // In a list, out of view: reachable when the list itself can be tapped.
        return ScrollOf(rt) is ScrollRect scroll
            && InterfaceSystem.FindScrollRect(_ui.HitElement(scroll.viewRect.GetScreenCenter())) == scroll;
    }

    private static ScrollRect? ScrollOf(RectTransform rt)
    {
        for (Transform? t = rt.parent; t is RectTransform; t = t.parent)
        {
            if (t.gameObject.GetComponent<ScrollRect>() is ScrollRect s && s.isActiveAndEnabled)
            {
                return s;
            }
        }

        return null;
    }

    private static Rect ScreenRect(Button b) => b.gameObject.rectTransform!.GetScreenRect();

    private void Collect()
    {
        _ui.UpdateLayoutIfChanged();
        _panelFirst.Clear();
        _rest.Clear();
        Transform? panel = PanelStack.top is EscapeCloses top && !top.destroyed ? top.transform : null;
        IReadOnlyList<Canvas> canvases = _ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas && c.renderMode == RenderMode.ScreenSpaceOverlay)
            {
                Gather(c.transform, panel, false);
            }
        }

        _reachable.Clear();
        AddInReadingOrder(_panelFirst);
        AddInReadingOrder(_rest);
    }

    private void Gather(Transform node, Transform? panel, bool inPanel)
    {
        GameObject go = node.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }

        inPanel |= node == panel;
        if (go.GetComponent<Button>() is Button b && IsReachable(b))
        {
            (inPanel ? _panelFirst : _rest).Add(b);
        }

        IReadOnlyList<Transform> kids = node.children;
        for (int k = 0; k < kids.Count; k++)
        {
            Gather(kids[k], panel, inPanel);
        }
    }

    /// <summary>Rows from the top down (a button joins a row when its centre lies within the row's first button), left to right in each.</summary>
    private void AddInReadingOrder(List<Button> buttons)
    {
        _row.Clear();
        foreach (Button b in buttons)
        {
            _row.Add((b, ScreenRect(b)));
        }

        _row.Sort(static (a, b) =>
        {
            int byTop = b.Rect.yMax.CompareTo(a.Rect.yMax);
            return byTop != 0 ? byTop : a.Rect.x.CompareTo(b.Rect.x);
        });
        int start = 0;
        while (start < _row.Count)
        {
            Rect first = _row[start].Rect;
            int end = start + 1;
            while (end < _row.Count && _row[end].Rect.center.Y >= first.yMin && _row[end].Rect.center.Y <= first.yMax)
            {
                end++;
            }

            _row.Sort(start, end - start, Comparer<(Button Button, Rect Rect)>.Create(static (a, b) => a.Rect.x.CompareTo(b.Rect.x)));
            for (int i = start; i < end; i++)
            {
                _reachable.Add(_row[i].Button);
            }

            start = end;
        }
    }
}
