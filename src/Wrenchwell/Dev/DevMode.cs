using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Dev;

/// <summary>
/// Whether the developers' tools are out: from the start with <c>--dev</c>, or for the rest of the run once the
/// developers' panel code has been typed. A normal start has none of them: no developer keys, no speed button,
/// no debug buttons.
/// </summary>
public static class DevMode
{
    static DevMode() => Runtime.RegisterStaticReset(static () => unlocked = false);

    /// <summary>Set by the host for a <c>--dev</c> run; stays for the process.</summary>
    public static bool enabled { get; set; }

    /// <summary>The code was typed in this run.</summary>
    public static bool unlocked { get; private set; }

    public static bool active => enabled || unlocked;

    /// <summary>Raised once when the tools come out in the middle of a run.</summary>
    public static event Action? Unlocked;

    /// <summary>Brings the tools out for the rest of the run and into the scene on screen.</summary>
    public static void Unlock()
    {
        if (active)
        {
            return;
        }

        unlocked = true;
        Debug.Log("Developer tools unlocked for this run.");
        InstallInScene();
        Unlocked?.Invoke();
    }

    /// <summary>Puts the developer keys and the speed button into the game scene being built or on screen, in a developer run.</summary>
    public static void InstallInScene()
    {
        if (!active)
        {
            return;
        }

        if (EngineObject.FindObjectOfType<DebugKeys>() is null)
        {
            new GameObject(nameof(DebugKeys)).AddComponent<DebugKeys>();
        }

        if (EngineObject.FindObjectOfType<LiveTables>() is null)
        {
            new GameObject(nameof(LiveTables)).AddComponent<LiveTables>();
        }

        if (EngineObject.FindObjectOfType<UpgradeButtons>() is UpgradeButtons buttons && buttons.addSpeedBtn is Button speed)
        {
            speed.gameObject.SetActive(true);
        }
    }
}
