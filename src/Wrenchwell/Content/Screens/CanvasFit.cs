using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// Keeps the whole reference layout on screen whatever the window's shape: a window narrower than the reference
/// scales by width, a wider one by height, so the canvas is never smaller than the reference in either direction
/// and edge-anchored bars never run into each other.
/// </summary>
public sealed class CanvasFit : Component
{
    public Canvas? canvas;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        Canvas? c = canvas ??= GetComponent<Canvas>();
        if (c is null || Screen.height <= 0 || c.referenceResolution.Y <= 0f)
        {
            return;
        }

        float screenAspect = Screen.width / (float)Screen.height;
        float referenceAspect = c.referenceResolution.X / c.referenceResolution.Y;
        float match = screenAspect < referenceAspect ? 0f : 1f;
        if (c.matchWidthOrHeight != match)
        {
            c.matchWidthOrHeight = match;
        }
    }
}
