namespace Wrenchwell.Engine;

/// <summary>
/// Something the renderer draws inside an element's rectangle (an image or a text). A graphic with
/// <see cref="raycastTarget"/> set takes touches: the element is hit where the rectangle is, whatever the colour.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Colour with opacity; the renderer multiplies the alpha by every <see cref="CanvasGroup"/> above.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether touches stop at this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The button whose state tints this graphic (set through <see cref="Button.targetGraphic"/>).</summary>
    internal Button? tintSource;

    /// <summary>The colour to draw: <see cref="color"/> times the tint of the button it belongs to, if any.</summary>
    public Color GetTintedColor()
    {
        Color c = color;
        if (tintSource is Button b && !b.destroyed && b.targetGraphic == this)
        {
            Color t = b.currentTint;
            c = new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
        }

        return c;
    }

    protected internal override void Awake()
    {
        if (this is Image && gameObject.GetComponent<Button>() is Button b)
        {
            _ = b.targetGraphic; // a button added before its image picks the image up now
        }
    }

    protected internal override void OnEnable()
    {
        // A copy just placed under a new parent, or an object just shown, is laid out at once so that world
        // positions read in the same frame are right.
        gameObject.rectTransform?.SyncChain();
    }
}
