using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>
/// Tweens of a transform's placement. Each sets the transform as its target, so <c>Tweens.Kill(transform)</c> stops
/// them and they die silently with the object. World variants move <c>position</c>/<c>rotation</c>; Local variants
/// move <c>localPosition</c>/<c>localRotation</c>; scales are always local.
/// </summary>
public static class TransformTweenExtensions
{
    public static Tween DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector(() => transform.position, v => transform.position = v, endValue, duration, transform);

    public static Tween DOMoveX(this Transform transform, float endValue, float duration) =>
        Float(() => transform.position.X, x => transform.position = transform.position with { X = x }, endValue, duration, transform);

    public static Tween DOMoveY(this Transform transform, float endValue, float duration) =>
        Float(() => transform.position.Y, y => transform.position = transform.position with { Y = y }, endValue, duration, transform);

    public static Tween DOMoveZ(this Transform transform, float endValue, float duration) =>
        Float(() => transform.position.Z, z => transform.position = transform.position with { Z = z }, endValue, duration, transform);

    public static Tween DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector(() => transform.localPosition, v => transform.localPosition = v, endValue, duration, transform);

    public static Tween DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        Float(() => transform.localPosition.X, x => transform.localPosition = transform.localPosition with { X = x }, endValue, duration, transform);

    public static Tween DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        Float(() => transform.localPosition.Y, y => transform.localPosition = transform.localPosition with { Y = y }, endValue, duration, transform);

    public static Tween DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Float(() => transform.localPosition.Z, z => transform.localPosition = transform.localPosition with { Z = z }, endValue, duration, transform);

    /// <summary>Turns to the world rotation given in Euler degrees along the shortest arc (relative: turns by them, full turns included).</summary>
    public static Tween DORotate(this Transform transform, Vector3 endEuler, float duration) =>
        new RotationTween(() => transform.rotation, q => transform.rotation = q, Mathf.Euler(endEuler), duration, endEuler).SetTarget(transform);

    public static Tween DORotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        new RotationTween(() => transform.rotation, q => transform.rotation = q, endValue, duration).SetTarget(transform);

    public static Tween DOLocalRotate(this Transform transform, Vector3 endEuler, float duration) =>
        new RotationTween(() => transform.localRotation, q => transform.localRotation = q, Mathf.Euler(endEuler), duration, endEuler).SetTarget(transform);

    public static Tween DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        new RotationTween(() => transform.localRotation, q => transform.localRotation = q, endValue, duration).SetTarget(transform);

    /// <summary>Turns so the forward axis (+z) faces <paramref name="point"/> as seen from where the object is when the turn starts.</summary>
    public static Tween DOLookAt(this Transform transform, Vector3 point, float duration, Vector3? up = null)
    {
        Vector3 worldUp = up ?? Vector3.UnitY;
        return new RotationTween(
            () => transform.rotation,
            q => transform.rotation = q,
            Quaternion.Identity,
            duration,
            endFromStart: start =>
            {
                Vector3 dir = point - transform.position;
                return dir.LengthSquared() < 1e-12f ? start : Mathf.LookRotation(dir, worldUp);
            }).SetTarget(transform);
    }

    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Vector(() => transform.localScale, v => transform.localScale = v, endValue, duration, transform);

    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        transform.DOScale(new Vector3(endValue), duration);

    public static Tween DOScaleX(this Transform transform, float endValue, float duration) =>
        Float(() => transform.localScale.X, x => transform.localScale = transform.localScale with { X = x }, endValue, duration, transform);

    public static Tween DOScaleY(this Transform transform, float endValue, float duration) =>
        Float(() => transform.localScale.Y, y => transform.localScale = transform.localScale with { Y = y }, endValue, duration, transform);

    public static Tween DOScaleZ(this Transform transform, float endValue, float duration) =>
        Float(() => transform.localScale.Z, z => transform.localScale = transform.localScale with { Z = z }, endValue, duration, transform);

    /// <summary>
    /// Kicks the scale by <paramref name="punch"/> and swings back with shrinking amplitude, ending on the start scale.
    /// <paramref name="vibrato"/> is swings per second (at least two in all); <paramref name="elasticity"/> (0..1)
    /// is how far the swings go past the start scale the other way. Plays Linear unless an ease is set.
    /// </summary>
    public static Tween DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchScaleTween(transform, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>
    /// Moves to the world point <paramref name="endValue"/> in <paramref name="numJumps"/> hops of
    /// <paramref name="jumpPower"/> height above the straight track; lands exactly on the end point.
    /// </summary>
    public static Tween DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        new JumpTween(transform, endValue, jumpPower, numJumps, duration).SetTarget(transform);

    /// <summary>Kills this transform's tweens; see <see cref="Tweens.Kill"/>.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    internal static Tween Float(Func<float> getter, Action<float> setter, float endValue, float duration, object target) =>
        new ValueTween<float, FloatMath>(getter, setter, endValue, duration).SetTarget(target);

    internal static Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object target) =>
        new ValueTween<Vector3, Vector3Math>(getter, setter, endValue, duration).SetTarget(target);

    internal static Tween Vector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object target) =>
        new ValueTween<Vector2, Vector2Math>(getter, setter, endValue, duration).SetTarget(target);

    internal static Tween Colour(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object target) =>
        new ValueTween<Color, ColorMath>(getter, setter, endValue, duration).SetTarget(target);
}

/// <summary>Colour and opacity tweens of world renderers; the component is the target.</summary>
public static class RendererTweenExtensions
{
    public static Tween DOColor(this TextMesh text, Color endValue, float duration) =>
        TransformTweenExtensions.Colour(() => text.color, c => text.color = c, endValue, duration, text);

    /// <summary>Fades the opacity only; the colour channels stay live.</summary>
    public static Tween DOFade(this TextMesh text, float endAlpha, float duration) =>
        TransformTweenExtensions.Float(() => text.color.a, a => text.color = text.color with { a = a }, endAlpha, duration, text);

    public static Tween DOColor(this ShapeRenderer shape, Color endValue, float duration) =>
        TransformTweenExtensions.Colour(() => shape.color, c => shape.color = c, endValue, duration, shape);

    public static Tween DOFade(this ShapeRenderer shape, float endAlpha, float duration) =>
        TransformTweenExtensions.Float(() => shape.color.a, a => shape.color = shape.color with { a = a }, endAlpha, duration, shape);
}
