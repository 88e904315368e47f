using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// How a raised button answers the finger: its face sinks onto its shadow while held, and the whole button
/// dims while it cannot be used (too few coins, no video). Purely visual; the button's state is left alone.
/// </summary>
public sealed class ButtonFeel : Component
{
    public Button? button;

    /// <summary>The part that sinks (the face with its contents); null sinks nothing.</summary>
    public RectTransform? face;

    /// <summary>Dimmed while the button cannot be used; null dims nothing.</summary>
    public CanvasGroup? group;

    /// <summary>How far the face sinks, in reference pixels.</summary>
    public float sinkDepth = 8f;

    /// <summary>Opacity of a button that cannot be used.</summary>
    public float disabledAlpha = 0.55f;

    private bool _sunk;
    private Vector2 _rest;

    protected override void OnDisable()
    {
        // A button hidden while held must not come back sunk.
        if (_sunk && face is not null)
        {
            face.anchoredPosition = _rest;
        }

        _sunk = false;
    }

    protected override void LateUpdate()
    {
        if (button is null)
        {
            return;
        }

        if (group is not null)
        {
            group.alpha = button.interactable ? 1f : disabledAlpha;
        }

        bool down = button.isPressed && button.IsInteractable();
        if (face is null || down == _sunk)
        {
            return;
        }

        if (down)
        {
            _rest = face.anchoredPosition;
            face.anchoredPosition = _rest - new Vector2(0f, sinkDepth);
        }
        else
        {
            face.anchoredPosition = _rest;
        }

        _sunk = down;
    }
}
