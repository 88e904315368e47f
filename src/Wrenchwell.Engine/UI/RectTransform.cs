using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// Placement of an interface element inside its parent rectangle: anchors (fractions of the parent, 0,0 bottom-left),
/// a pivot (fraction of the element), the anchored position of the pivot relative to the anchor point, and the size.
/// Units are reference-resolution pixels of the canvas.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject owner)
        : base(owner)
    {
    }

    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    /// <summary>Size beyond the anchor rectangle (for equal anchors: the size itself).</summary>
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    internal void CopyRectFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        anchoredPosition = other.anchoredPosition;
        sizeDelta = other.sizeDelta;
    }
}
