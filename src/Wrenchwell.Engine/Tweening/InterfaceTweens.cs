/*
 * Builds tweens for layout, colour, opacity and fill by handing a getter, a setter, the end value
 * and the duration to the shared factories in TransformTweenExtensions. The getter and setter go
 * through the live component, so no value is captured when the tween is made. The component is
 * also passed as the target, which a Sequence checks before it moves a step: a target that is gone
 * kills the outermost sequence.
 */
using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>Tweens of interface elements; the rect transform or component is the target.</summary>
public static class RectTransformTweenExtensions
{
    public static Tween DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        TransformTweenExtensions.Vector2(() => rect.anchoredPosition, v => rect.anchoredPosition = v, endValue, duration, rect);

    /// <summary>
    /// Each write copies the current position and replaces X alone: writing 55 over (10, 40) gives
    /// (55, 40). A DOAnchorPosY can therefore run on the same rect, while a DOAnchorPos would
    /// compete for X.
    /// </summary>
    public static Tween DOAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        TransformTweenExtensions.Float(() => rect.anchoredPosition.X, x => rect.anchoredPosition = rect.anchoredPosition with { X = x }, endValue, duration, rect);

    public static Tween DOAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        TransformTweenExtensions.Float(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = rect.anchoredPosition with { Y = y }, endValue, duration, rect);

    public static Tween DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        TransformTweenExtensions.Vector2(() => rect.sizeDelta, v => rect.sizeDelta = v, endValue, duration, rect);
}

/// <summary>Colour, opacity and fill tweens of images, texts and canvas groups.</summary>
public static class InterfaceTweenExtensions
{
    /// <summary>
    /// Writes the whole colour, alpha included, so a DOFade running on the same image competes with
    /// it and the later write wins.
    /// </summary>
    public static Tween DOColor(this Image image, Color endValue, float duration) =>
        TransformTweenExtensions.Colour(() => image.color, c => image.color = c, endValue, duration, image);

    /// <summary>Fades the opacity only; the colour channels stay live.</summary>
    public static Tween DOFade(this Image image, float endAlpha, float duration) =>
        TransformTweenExtensions.Float(() => image.color.a, a => image.color = image.color with { a = a }, endAlpha, duration, image);

    /// <summary>
    /// Only the end value is clamped, once, at creation: 1.5 becomes 1, so the full duration is
    /// spent reaching 1.
    /// </summary>
    public static Tween DOFillAmount(this Image image, float endValue, float duration) =>
        TransformTweenExtensions.Float(() => image.fillAmount, f => image.fillAmount = f, Mathf.Clamp01(endValue), duration, image);

    public static Tween DOColor(this Text text, Color endValue, float duration) =>
        TransformTweenExtensions.Colour(() => text.color, c => text.color = c, endValue, duration, text);

    public static Tween DOFade(this Text text, float endAlpha, float duration) =>
        TransformTweenExtensions.Float(() => text.color.a, a => text.color = text.color with { a = a }, endAlpha, duration, text);

    public static Tween DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        TransformTweenExtensions.Float(() => group.alpha, a => group.alpha = a, endAlpha, duration, group);
}
