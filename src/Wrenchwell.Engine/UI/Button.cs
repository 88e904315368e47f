namespace Wrenchwell.Engine;

/// <summary>
/// A pressable element. A touch that goes down on it (it is the nearest button above the top-most hit graphic)
/// and is released while still over it clicks it once, in the frame of the release, if it is interactable.
/// A button that is not interactable still takes the touch (nothing behind it reacts) but does not click.
/// Listeners added at run time are not copied by <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.
/// </summary>
public sealed class Button : Component
{
    private ButtonClickedEvent _onClick = new();
    private Image? _targetGraphic;
    private bool _targetExplicit;

    // Touches holding this button down, and how many of those are over it right now.
    internal int holdCount;
    internal int holdInsideCount;

    public ButtonClickedEvent onClick
    {
        get
        {
            _onClick.owner = this;
            return _onClick;
        }

        set
        {
            _onClick = value ?? new ButtonClickedEvent();
            _onClick.owner = this;
        }
    }

    public bool interactable { get; set; } = true;

    /// <summary>The image tinted by the button's state; defaults to the image on the same object.</summary>
    public Image? targetGraphic
    {
        get
        {
            if (!_targetExplicit && _targetGraphic is null && gameObject is not null && gameObject.GetComponent<Image>() is Image own)
            {
                SetTarget(own);
            }

            return _targetGraphic;
        }

        set
        {
            _targetExplicit = true;
            SetTarget(value);
        }
    }

    public Color normalColor { get; set; } = Color.white;

    public Color highlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by a touch that is still over it.</summary>
    public bool isPressed => holdInsideCount > 0;

    /// <summary>The desktop pointer rests over it (no touch needed).</summary>
    public bool isHovered => Runtime.HasCurrent && Runtime.Current.Interface.hoveredButton == this;

    /// <summary>The multiplier the renderer applies to <see cref="targetGraphic"/>: disabled, pressed, hovered or normal.</summary>
    public Color currentTint => !IsInteractable() ? disabledColor
        : isPressed ? pressedColor
        : isHovered ? highlightedColor
        : normalColor;

    /// <summary>Interactable, and no enclosing <see cref="CanvasGroup"/> turns interaction off.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Clicks the button from code (or a test) as a tap would; returns whether it clicked.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return false;
        }

        onClick.Invoke();
        return true;
    }

    protected internal override void Awake() => _ = targetGraphic;

    protected internal override void OnEnable() => gameObject.rectTransform?.SyncChain();

    protected internal override void OnDisable()
    {
        holdCount = 0;
        holdInsideCount = 0;
        Runtime.Current.Interface.Release(this);
    }

    protected internal override void OnCloned(Component original)
    {
        // Run-time listeners belong to the original's owner; the copy starts with none.
        _onClick = new ButtonClickedEvent { owner = this };
        holdCount = 0;
        holdInsideCount = 0;
        if (_targetGraphic is not null)
        {
            _targetGraphic.tintSource = this;
        }
    }

    private void SetTarget(Image? image)
    {
        if (_targetGraphic is not null && _targetGraphic.tintSource == this)
        {
            _targetGraphic.tintSource = null;
        }

        _targetGraphic = image;
        if (image is not null)
        {
            image.tintSource = this;
        }
    }
}
