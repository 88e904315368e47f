using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Dev;

/// <summary>
/// In a developer run, watches the Content folder the game read (the shipped one, or <c>--content DIR</c>) and applies
/// a changed table at the start of a frame: the game takes the new tables, the floor re-reads its ladders (speed,
/// profit, workers) and the upgrade cards their prices. What changed is logged; a table with a problem is refused
/// with the words of <c>content check</c> and the old tables stay, as do tables the save does not fit.
/// </summary>
public sealed class LiveTables : Component
{
    /// <summary>Real seconds between looks at the folder.</summary>
    public const float LookEverySeconds = 0.25f;

    private static TableWatch? s_watch;

    private float _nextLook;

    static LiveTables() => Runtime.RegisterStaticReset(static () => s_watch = null);

    protected override void Update()
    {
        float now = Time.unscaledTime;
        if (now < _nextLook)
        {
            return;
        }

        _nextLook = now + LookEverySeconds;
        GameManager? gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.progress is null || gm.settingsProblem is not null)
        {
            return;
        }

        TableWatch watch = s_watch ??= new TableWatch(SettingsLoader.DefaultContentDirectory, gm.GetGlobalSettings());
        if (watch.Poll() is TableChange change)
        {
            Apply(gm, watch, change);
        }
    }

    private static void Apply(GameManager gm, TableWatch watch, TableChange change)
    {
        if (change.Tables is not GlobalSettings tables)
        {
            Debug.LogWarning("Live tables: refused, the old tables are kept:\n" + string.Join('\n', change.Problems));
            return;
        }

        if (SaveRules.Check(gm.progress, tables) is string misfit)
        {
            Debug.LogWarning("Live tables: refused, the old tables are kept: the save does not fit the new tables: " + misfit);
            return;
        }

        if (change.Changes.Count == 0)
        {
            return; // saved again without a change
        }

        watch.Accept(tables);
        gm.globalSettings = tables;
        if (EngineObject.FindObjectOfType<ConstructionManager>() is ConstructionManager floor)
        {
            floor.LocationSwitched();
        }

        if (EngineObject.FindObjectOfType<UpgradeButtons>() is UpgradeButtons buttons)
        {
            buttons.UpdateSpeedPrice();
            buttons.UpdateProfit();
            buttons.UpdateWorkersPrice();
            buttons.UpdateButtonStates();
        }

        EngineObject.FindObjectOfType<Rewards.GoalsMenu>()?.Refresh();
        Debug.Log("Live tables: applied " + string.Join("; ", change.Changes));
    }
}
