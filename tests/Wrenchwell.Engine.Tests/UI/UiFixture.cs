/*
 * Sets up a small UI world for tests and compares geometry. UiFixture owns a TestHost and a
 * canvas; its static helpers all place elements through Element, with Panel adding an Image and
 * MakeButton a Button on top of that. Tap goes through the host at the element's screen centre
 * instead of calling the click listener. Disposing the fixture disposes the host, and RectAssert
 * compares rectangles and vectors with a tolerance.
 */
using System.Numerics;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.UI;

/// <summary>A test host with one screen-space canvas (reference 1080×1920) and helpers to place elements.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The default screen is half the reference in both directions, so one reference unit is 0.5
    /// pixels and the canvas centre is at (270, 480).
    /// </summary>
    public UiFixture(int screenWidth = 540, int screenHeight = 960, bool rethrow = true)
    {
        Host = new TestHost(new RuntimeOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight, RethrowComponentExceptions = rethrow });
        Canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
    }

    public TestHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.rectTransform;

    public InterfaceSystem Interface => Host.Runtime.Interface;

    /// <summary>
    /// With equal anchors sizeDelta is the size itself; with stretched anchors it is added to the
    /// span between them, so a width of 0 fills the parent's width.
    /// </summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        RectTransform rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A centred image; <paramref name="offset"/> is from the parent's centre, in reference units.</summary>
    public static Image Panel(string name, Transform parent, Vector2 offset, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        return Element(name, parent, half, half, half, offset, size).gameObject.AddComponent<Image>();
    }

    public static Button MakeButton(string name, Transform parent, Vector2 offset, Vector2 size, Action? onClick = null)
    {
        Image image = Panel(name, parent, offset, size);
        Button b = image.gameObject.AddComponent<Button>();
        if (onClick is not null)
        {
            b.onClick.AddListener(onClick);
        }

        return b;
    }

    public void Tap(Component element) => Host.Tap(element.rectTransform.GetScreenCenter());

    public void Dispose() => Host.Dispose();
}

internal static class RectAssert
{
    public static void Equal(Rect expected, Rect actual, int precision = 3)
    {
        Assert.True(
            Close(expected.x, actual.x, precision) && Close(expected.y, actual.y, precision)
            && Close(expected.width, actual.width, precision) && Close(expected.height, actual.height, precision),
            $"expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, int precision = 3) =>
        Assert.True(Close(expected.X, actual.X, precision) && Close(expected.Y, actual.Y, precision), $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance grows with the expected value a once that exceeds 1: at precision 3 it is
    /// 0.0005 up to 1, but 0.0005 × 380 = 0.19 for 380. A NaN on either side fails, since the
    /// comparison is then false.
    /// </summary>
    private static bool Close(float a, float b, int precision) => MathF.Abs(a - b) <= 0.5f * MathF.Pow(10f, -precision) * MathF.Max(1f, MathF.Abs(a));
}
