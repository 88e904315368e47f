namespace Wrenchwell.Engine;

/// <summary>
/// The panels open on screen, in the order they opened. The back key (Escape on the desktop) acts on the last
/// one only, once per press. A panel joins by carrying an enabled <see cref="EscapeCloses"/> and leaves when it
/// is hidden; code that shows panels without that component can call <see cref="Open"/> and <see cref="Close"/>.
/// </summary>
public static class PanelStack
{
    private static readonly List<EscapeCloses> s_open = new();
    private static int s_lastBackFrame = -1;

    static PanelStack() => Runtime.RegisterStaticReset(static () =>
    {
        s_open.Clear();
        s_lastBackFrame = -1;
    });

    /// <summary>Open panels, oldest first.</summary>
    public static IReadOnlyList<EscapeCloses> open => s_open;

    /// <summary>The panel the back key goes to, or null when none is open.</summary>
    public static EscapeCloses? top => s_open.Count == 0 ? null : s_open[^1];

    /// <summary>Puts <paramref name="panel"/> on top (moving it there when it is already open).</summary>
    public static void Open(EscapeCloses panel)
    {
        s_open.Remove(panel);
        s_open.Add(panel);
    }

    public static void Close(EscapeCloses panel) => s_open.Remove(panel);

    /// <summary>
    /// The back key was pressed this frame: the top panel acts. Returns false when no panel is open or the key
    /// was already handled this frame (one press never closes two panels).
    /// </summary>
    public static bool Back()
    {
        int frame = Time.frameCount;
        if (frame == s_lastBackFrame)
        {
            return false;
        }

        s_lastBackFrame = frame;
        s_open.RemoveAll(static p => p.destroyed);
        return top is EscapeCloses panel && panel.Act();
    }
}

/// <summary>
/// Puts its panel on the <see cref="PanelStack"/> while it is shown. On the back key it presses
/// <see cref="button"/> when that is usable, or calls <see cref="onBack"/>; with neither it keeps the key (a panel
/// that must be answered with a tap still stops Escape from closing what lies under it).
/// </summary>
public sealed class EscapeCloses : Component
{
    /// <summary>The button the back key presses (a close or a plain collect).</summary>
    public Button? button;

    /// <summary>What the back key does when there is no <see cref="button"/>.</summary>
    public Action? onBack;

    protected internal override void OnEnable() => PanelStack.Open(this);

    protected internal override void OnDisable() => PanelStack.Close(this);

    protected internal override void Update()
    {
        if (PanelStack.top == this && Input.GetKeyDown(KeyCode.Escape))
        {
            PanelStack.Back();
        }
    }

    /// <summary>Does what the back key does on this panel; true when something happened.</summary>
    public bool Act()
    {
        if (button is not null)
        {
            return button.Press();
        }

        onBack?.Invoke();
        return onBack is not null;
    }
}
