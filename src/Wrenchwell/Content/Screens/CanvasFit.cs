using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// Scales the interface by what fits: the smaller of the window's two ratios to the reference layout, so the whole
/// layout stays on screen whatever the window's shape, but never below <see cref="MinScale"/>, where the smallest
/// texts of the layout would drop under 12 pixels.
/// </summary>
public sealed class CanvasFit : Component
{
    /// <summary>Screen pixels per reference unit below which the layout's 36-unit texts would fall under 12 px.</summary>
    public const float MinScale = 1f / 3f;

    public Canvas? canvas;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>The scale for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float ScaleFor(int width, int height, System.Numerics.Vector2 reference) =>
        MathF.Max(MinScale, MathF.Min(width / reference.X, height / reference.Y));

    private void Fit()
    {
        Canvas? c = canvas ??= GetComponent<Canvas>();
        if (c is null || Screen.height <= 0 || Screen.width <= 0 || c.referenceResolution.Y <= 0f || c.referenceResolution.X <= 0f)
        {
            return;
        }

        // The canvas blends the two ratios in log space by its match; solve for the match that gives the scale.
        float logW = MathF.Log2(Screen.width / c.referenceResolution.X);
        float logH = MathF.Log2(Screen.height / c.referenceResolution.Y);
        float logS = MathF.Log2(ScaleFor(Screen.width, Screen.height, c.referenceResolution));
        float match = MathF.Abs(logH - logW) < 1e-6f ? 0f : (logS - logW) / (logH - logW);
        if (c.matchWidthOrHeight != match)
        {
            c.matchWidthOrHeight = match;
        }
    }
}
