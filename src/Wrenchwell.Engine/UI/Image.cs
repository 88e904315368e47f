using System.Numerics;

namespace Wrenchwell.Engine;

public enum FillMethod
{
    /// <summary>Fills from the left (<see cref="Image.fillOrigin"/> 0) or the right (1).</summary>
    Horizontal,

    /// <summary>Fills from the bottom (<see cref="Image.fillOrigin"/> 0) or the top (1).</summary>
    Vertical,

    /// <summary>A pie from the origin direction: 0 bottom, 1 right, 2 top, 3 left; clockwise unless <see cref="Image.fillClockwise"/> is off.</summary>
    Radial360,
}

/// <summary>
/// A rectangle drawn with a sprite (a key the renderer knows, such as "coin", "gem", "rounded", "circle") or
/// plain colour when <see cref="sprite"/> is null. <see cref="fillAmount"/> below 1 draws only that share.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Sprite key; null draws a plain rectangle (rounded by <see cref="cornerRadius"/>).</summary>
    public string? sprite { get; set; }

    /// <summary>Share of the image drawn, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/> for the meaning per method.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Rounding of the corners in reference pixels (for rounded panels and buttons).</summary>
    public float cornerRadius { get; set; }

    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>
    /// The part of <paramref name="local"/> that a horizontal or vertical fill draws. A radial fill keeps the whole
    /// rectangle (the renderer cuts the pie; see <see cref="GetRadialSweep"/>).
    /// </summary>
    public Rect GetFillRect(Rect local)
    {
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = local.width * f;
                return fillOrigin == 1 ? new Rect(local.xMax - w, local.y, w, local.height) : new Rect(local.x, local.y, w, local.height);
            case FillMethod.Vertical:
                float h = local.height * f;
                return fillOrigin == 1 ? new Rect(local.x, local.yMax - h, local.width, h) : new Rect(local.x, local.y, local.width, h);
            default:
                return local;
        }
    }

    /// <summary>
    /// Start angle and signed sweep of a radial fill in degrees, measured counter-clockwise from +x (y up):
    /// origin bottom is −90°, right 0°, top 90°, left 180°; a clockwise fill has a negative sweep.
    /// </summary>
    public Vector2 GetRadialSweep()
    {
        float start = (fillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float sweep = 360f * _fillAmount;
        return new Vector2(start, fillClockwise ? -sweep : sweep);
    }
}
