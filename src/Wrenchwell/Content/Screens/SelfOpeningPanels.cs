using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// The panels that open by themselves (the remove-ads offer, the rating prompt, the welcome back, the new car)
/// wait their turn here: one opens only when no other panel is on screen and the player has not tapped for
/// <see cref="QuietSeconds"/>, and its buttons ignore presses for its first <see cref="GuardSeconds"/>, so a tap
/// meant for something else never lands on it. Requests wait in the order they came; one per panel. Real time
/// throughout, so a sped-up game does not shorten the wait.
/// </summary>
public sealed class SelfOpeningPanels : Component
{
    /// <summary>Real seconds without a tap before a waiting panel opens.</summary>
    public const float QuietSeconds = 1f;

    /// <summary>Real seconds a panel that opened by itself ignores presses.</summary>
    public const float GuardSeconds = 0.3f;

    private static SelfOpeningPanels? current;

    static SelfOpeningPanels() => Runtime.RegisterStaticReset(static () => current = null);

    private readonly List<(GameObject Panel, Action Open)> _waiting = new();
    private CanvasGroup? _guarded;
    private float _guardUntil;
    private float _lastTap = float.NegativeInfinity;

    /// <summary>Something holds every waiting panel back (a running introduction, say); checked each frame.</summary>
    public static Func<bool>? holdBack;

    /// <summary>How many panels wait.</summary>
    public int waiting => _waiting.Count;

    /// <summary>A panel of the active scene waits for its turn to open (so it is about to cover the floor).</summary>
    public static bool anyWaiting => current.IsAlive() && current!._waiting.Count > 0;

    /// <summary>
    /// Asks for <paramref name="panel"/> to open by itself: <paramref name="open"/> runs once it is its turn (it may
    /// still decide not to show it). A panel already waiting keeps its place and its first request.
    /// </summary>
    public static void Request(GameObject? panel, Action open)
    {
        if (panel is null)
        {
            return;
        }

        SelfOpeningPanels queue = Current();
        if (!queue._waiting.Exists(w => w.Panel == panel))
        {
            queue._waiting.Add((panel, open));
        }
    }

    /// <summary>Drops the waiting request of <paramref name="panel"/>, if any (its reason went away).</summary>
    public static void Cancel(GameObject? panel)
    {
        if (current.IsAlive())
        {
            current!._waiting.RemoveAll(w => w.Panel == panel);
        }
    }

    /// <summary>The queue of the active scene, made on first use.</summary>
    public static SelfOpeningPanels Current()
    {
        if (!current.IsAlive())
        {
            current = new GameObject(nameof(SelfOpeningPanels)).AddComponent<SelfOpeningPanels>();
        }

        return current!;
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    protected override void Update()
    {
        float now = Time.unscaledTime;
        if (Input.anyKeyDown || Input.touchCount > 0)
        {
            _lastTap = now;
        }

        if (_guarded is not null && now >= _guardUntil)
        {
            if (_guarded.IsAlive())
            {
                _guarded.interactable = true;
            }

            _guarded = null;
        }

        _waiting.RemoveAll(w => !w.Panel.IsAlive());
        if (_waiting.Count == 0 || PanelStack.open.Count > 0 || AnyPanelShown() || now - _lastTap < QuietSeconds
            || holdBack?.Invoke() == true)
        {
            return;
        }

        (GameObject panel, Action open) = _waiting[0];
        _waiting.RemoveAt(0);
        open();
        if (panel.activeInHierarchy)
        {
            CanvasGroup group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
            group.interactable = false;
            _guarded = group;
            _guardUntil = now + GuardSeconds;
        }
    }

    // A panel still playing its closing motion has left the stack but is on screen: the next one waits for it.
    private static bool AnyPanelShown()
    {
        foreach (PanelMotion motion in FindObjectsOfType<PanelMotion>())
        {
            if (motion.gameObject.activeInHierarchy)
            {
                return true;
            }
        }

        return false;
    }
}
