using System.Collections;
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Tutorials;

/// <summary>Carried by a hint: each time the hint is shown, its speech bubble comes half a second later and its finger a second later.</summary>
public sealed class TutorialAnimation : Component
{
    public GameObject? speech;
    public GameObject? finger;

    protected override void OnEnable()
    {
        TutorialSupport.Hide(speech);
        TutorialSupport.Hide(finger);
        StartCoroutine(Appear());
    }

    private IEnumerator Appear()
    {
        yield return new WaitForSeconds(0.5f);
        TutorialSupport.Show(speech);
        if (finger is not null)
        {
            yield return new WaitForSeconds(0.5f);
            TutorialSupport.Show(finger);
        }
    }
}

/// <summary>
/// A pointing finger that stays next to its target wherever the layout puts it (every window shape), bobbing
/// towards it. The finger's own position is the point of its tip; <see cref="side"/> is where it stands from
/// the target's centre, in units of the target's half size.
/// </summary>
public sealed class PointAt : Component
{
    public RectTransform? target;
    public Vector2 side = new(0f, 1f);

    /// <summary>Reference pixels of the bob.</summary>
    public float bob = 18f;

    protected override void LateUpdate()
    {
        if (target?.gameObject is not GameObject targetObject || !targetObject.IsAlive() || !target!.gameObject.activeInHierarchy || transform is not RectTransform self)
        {
            return;
        }

        Rect r = target.GetScreenRect();
        Vector2 centre = new(r.x + (r.width * 0.5f), r.y + (r.height * 0.5f));
        Vector2 edge = centre + new Vector2(side.X * r.width * 0.5f, side.Y * r.height * 0.5f);
        self.anchoredPosition = self.ScreenPointToAnchoredPosition(edge);
        float wave = 0.5f + (0.5f * MathF.Sin(Time.unscaledTime * 2f * MathF.PI * 1.2f));
        Vector2 away = side.LengthSquared() > 0f ? Vector2.Normalize(side) : Vector2.UnitY;
        self.anchoredPosition += away * (bob * wave);
    }
}

/// <summary>
/// A dimming layer with a lit hole over <see cref="target"/>: four panels around the target's rectangle, laid out
/// again every frame so the hole follows the target at every window shape. The panels take touches, so only the
/// lit control can be pressed.
/// </summary>
public sealed class SpotlightDim : Component
{
    public RectTransform? target;
    public RectTransform? top;
    public RectTransform? bottom;
    public RectTransform? left;
    public RectTransform? right;

    /// <summary>Reference pixels of light around the target.</summary>
    public float margin = 16f;

    protected override void LateUpdate()
    {
        if (target?.gameObject is not GameObject targetObject || !targetObject.IsAlive() || transform is not RectTransform self || top is null || bottom is null || left is null || right is null)
        {
            return;
        }

        Rect whole = self.rect;
        Rect r = target!.GetScreenRect();
        Vector2 a = self.ScreenPointToLocalPoint(new Vector2(r.x, r.y));
        Vector2 b = self.ScreenPointToLocalPoint(new Vector2(r.x + r.width, r.y + r.height));
        float x0 = Math.Clamp(MathF.Min(a.X, b.X) - margin, whole.xMin, whole.xMax);
        float x1 = Math.Clamp(MathF.Max(a.X, b.X) + margin, whole.xMin, whole.xMax);
        float y0 = Math.Clamp(MathF.Min(a.Y, b.Y) - margin, whole.yMin, whole.yMax);
        float y1 = Math.Clamp(MathF.Max(a.Y, b.Y) + margin, whole.yMin, whole.yMax);
        Set(top, whole.xMin, y1, whole.xMax, whole.yMax);
        Set(bottom, whole.xMin, whole.yMin, whole.xMax, y0);
        Set(left, whole.xMin, y0, x0, y1);
        Set(right, x1, y0, whole.xMax, y1);
    }

    private static void Set(RectTransform piece, float x0, float y0, float x1, float y1)
    {
        piece.anchorMin = new Vector2(0.5f, 0.5f);
        piece.anchorMax = new Vector2(0.5f, 0.5f);
        piece.pivot = new Vector2(0.5f, 0.5f);
        piece.sizeDelta = new Vector2(MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        piece.anchoredPosition = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
    }
}

/// <summary>The diamonds of the gift flying from the bubble up to the diamond counter, in real time.</summary>
public sealed class FlyingGems : Component
{
    public RectTransform[] gems = [];
    public RectTransform? destination;

    /// <summary>Seconds a diamond takes to fly.</summary>
    public float flight = 1.2f;

    private float _started;
    private Vector2[] _from = [];

    protected override void OnEnable()
    {
        _started = Time.unscaledTime;
        _from = new Vector2[gems.Length];
        for (int i = 0; i < gems.Length; i++)
        {
            _from[i] = new Vector2((i - ((gems.Length - 1) * 0.5f)) * 90f, 0f);
            gems[i].anchoredPosition = _from[i];
            gems[i].localScale = Vector3.One;
        }
    }

    protected override void LateUpdate()
    {
        if (destination?.gameObject is not GameObject goal || !goal.IsAlive() || gems.Length == 0 || gems[0].parent is not RectTransform holder)
        {
            return;
        }

        Vector2 to = holder.ScreenPointToLocalPoint(destination!.GetScreenCenter());
        for (int i = 0; i < gems.Length; i++)
        {
            float t = Math.Clamp(((Time.unscaledTime - _started) - (i * 0.12f)) / flight, 0f, 1f);
            float eased = t * t * (3f - (2f * t));
            Vector2 p = Vector2.Lerp(_from[i], to, eased);
            p.Y += MathF.Sin(eased * MathF.PI) * 160f;
            gems[i].anchoredPosition = p;
            float s = 1f - (0.45f * eased);
            gems[i].localScale = new Vector3(s, s, 1f);
            gems[i].gameObject.SetActive(t < 1f);
        }
    }
}
