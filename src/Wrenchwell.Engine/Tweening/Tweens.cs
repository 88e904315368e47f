using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>Creates and controls the current runtime's tweens.</summary>
public static class Tweens
{
    /// <summary>
    /// The game's default easing: <see cref="Ease.OutQuad"/> (fast start, gentle stop), given to every new tween
    /// that is not told otherwise. Sequences keep a Linear timeline. Changing it affects tweens created afterwards
    /// in the current runtime only.
    /// </summary>
    public static Ease defaultEase
    {
        get => Runtime.Current.Tweens.DefaultEase;
        set => Runtime.Current.Tweens.DefaultEase = value;
    }

    /// <summary>Number of tweens and sequences still playing or waiting.</summary>
    public static int ActiveCount => Runtime.Current.Tweens.ActiveCount;

    /// <summary>A new, empty sequence; it starts playing in the tween phase, like any tween.</summary>
    public static Sequence Sequence() => new();

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTween<float, FloatMath>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTween<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTween<Vector3, Vector3Math>(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTween<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>
    /// Kills every tween whose id or target is <paramref name="idOrTarget"/>, with the steps of such sequences; a step
    /// that matches kills its whole sequence. With <paramref name="complete"/> they first jump to their ends and fire
    /// OnComplete. Returns how many tweens were killed.
    /// </summary>
    public static int Kill(object idOrTarget, bool complete = false) => Runtime.Current.Tweens.Kill(idOrTarget, complete);

    public static int KillAll(bool complete = false) => Runtime.Current.Tweens.KillAll(complete);

    /// <summary>Whether any live tween has that id or target (paused tweens count).</summary>
    public static bool IsTweening(object idOrTarget) => Runtime.Current.Tweens.IsTweening(idOrTarget);
}
