using System.Numerics;

namespace Wrenchwell.Engine;

public enum RenderMode
{
    /// <summary>Drawn over the world, covering the screen; takes touches.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel placed in the world by its transform (progress rings over figures); takes no touches.</summary>
    WorldSpace,
}

/// <summary>
/// Root of an interface layer. A screen-space canvas covers the whole screen: its rectangle is the screen size in
/// reference units (screen pixels / <see cref="scaleFactor"/>), so a layout made for <see cref="referenceResolution"/>
/// fits any window. Canvases with a higher <see cref="sortingOrder"/> are drawn later and take touches first.
/// Put it on an object made with <see cref="GameObject.CreateUI"/>; a canvas below another interface element is
/// laid out and drawn as an ordinary part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight = 0.5f;
    private int _sortingOrder;
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private bool _registered;

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Relayout();
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio; between them the ratios are blended logarithmically.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Mathf.Clamp01(value);
            Relayout();
        }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                if (_registered)
                {
                    Runtime.Current.Interface.MarkSortDirty();
                }
            }
        }
    }

    public RenderMode renderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            Relayout();
        }
    }

    /// <summary>Screen pixels per reference unit for the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            if (_renderMode == RenderMode.WorldSpace)
            {
                return 1f;
            }

            ScreenState screen = Runtime.Current.Screen;
            if (_referenceResolution.X <= 0f || _referenceResolution.Y <= 0f)
            {
                return 1f;
            }

            float logW = MathF.Log2(screen.width / _referenceResolution.X);
            float logH = MathF.Log2(screen.height / _referenceResolution.Y);
            return MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, _matchWidthOrHeight));
        }
    }

    /// <summary>Size of the canvas rectangle in reference units (the screen divided by the scale factor).</summary>
    public Vector2 size
    {
        get
        {
            if (_renderMode == RenderMode.WorldSpace)
            {
                return gameObject.rectTransform?.rect.size ?? Vector2.Zero;
            }

            ScreenState screen = Runtime.Current.Screen;
            float s = scaleFactor;
            return new Vector2(screen.width / s, screen.height / s);
        }
    }

    /// <summary>False for a canvas below another interface element (it is part of that element's canvas).</summary>
    public bool isRootCanvas => transform.parent is not RectTransform;

    /// <summary>Brings every canvas's layout up to date at once (after re-parenting elements, for instance).</summary>
    public static void ForceUpdateCanvases() => Runtime.Current.Interface.UpdateLayout();

    protected internal override void OnEnable()
    {
        if (gameObject.rectTransform is not RectTransform rt)
        {
            Debug.LogError($"Canvas on '{gameObject.name}' needs an interface object (GameObject.CreateUI); it is ignored.");
            return;
        }

        Runtime.Current.Interface.Register(this);
        _registered = true;
        if (isRootCanvas)
        {
            rt.SyncTree(false, default);
        }
        else
        {
            rt.SyncChain();
        }
    }

    protected internal override void OnDisable()
    {
        if (_registered)
        {
            Runtime.Current.Interface.Unregister(this);
            _registered = false;
        }
    }

    protected internal override void OnCloned(Component original) => _registered = false;

    private void Relayout()
    {
        Transform.MarkInterfaceChanged();
        if (gameObject?.rectTransform is RectTransform rt && isRootCanvas)
        {
            rt.SyncTree(false, default);
        }
    }
}
