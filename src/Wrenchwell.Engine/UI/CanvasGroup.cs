namespace Wrenchwell.Engine;

/// <summary>
/// Settings shared by an element and everything below it: an opacity multiplied into every graphic, whether
/// buttons can be used, and whether touches can hit anything in it (when not, touches pass through to what is behind).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups on <paramref name="t"/> and above it.</summary>
    public static float GetGroupAlpha(Transform t)
    {
        float a = 1f;
        for (Transform? p = t; p is not null; p = p.parent)
        {
            IReadOnlyList<Component> cs = p.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    a *= g._alpha;
                }
            }
        }

        return a;
    }

    /// <summary>False when an enabled group on <paramref name="t"/> or above it is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            IReadOnlyList<Component> cs = p.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is CanvasGroup g && g.isActiveAndEnabled && !g.interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>False when an enabled group on <paramref name="t"/> or above it lets touches through.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            IReadOnlyList<Component> cs = p.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is CanvasGroup g && g.isActiveAndEnabled && !g.blocksRaycasts)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
