using System.Globalization;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Rewards;

/// <summary>
/// The goals: a line on the game screen naming the next goal (gold once one can be collected; a tap opens the panel)
/// and a panel with the next <see cref="Shown"/> goals of the table, what each counts so far, its reward and, once
/// met, its collect. Collecting keeps the goal beside the save before it pays, pays once, and the next goal of the
/// table takes its place. Goals read no clock, so a moved clock changes nothing.
/// </summary>
public sealed class GoalsMenu : Rechecked
{
    /// <summary>Goals in the panel at once.</summary>
    public const int Shown = 3;

    /// <summary>Real seconds between two looks at the player's record.</summary>
    public const float CheckSeconds = 0.5f;

    protected override float recheckSeconds => CheckSeconds;

    public GameObject? panel;
    public Button? closeBtn;
    public Text? doneTxt;
    public Text? allDoneTxt;
    public Text? problemTxt;

    /// <summary>The rows of the panel, first goal first.</summary>
    public GoalRowView[] rows = [];

    /// <summary>The next-goal line on the game screen: its button, its face and its text.</summary>
    public Button? lineBtn;
    public Image? lineFace;
    public Text? lineTxt;

    public static readonly Color LineColor = Palette.Nav;
    public static readonly Color LineReadyColor = Palette.Gold;

    private readonly List<GoalRow> _shown = new(Shown);
    private bool _drawn = true;
    private GoalFacts? _facts;
    private ConstructionManager? _floor;
    private Func<LocationData, bool>? _atWork;

    /// <summary>The record as it stands (read at start).</summary>
    public GoalRecord record { get; private set; } = GoalRecord.None;

    /// <summary>The goal the line names: the first one that can be collected, else the first not collected; null when all are done.</summary>
    public GoalRow? lineGoal { get; private set; }

    protected override void OnEnable()
    {
        closeBtn?.onClick.AddListener(ClosePanel);
        lineBtn?.onClick.AddListener(OpenPanel);
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i;
            rows[i].collectBtn?.onClick.AddListener(() => Collect(row));
        }
    }

    protected override void OnDisable()
    {
        closeBtn?.onClick.RemoveAllListeners();
        lineBtn?.onClick.RemoveAllListeners();
        foreach (GoalRowView row in rows)
        {
            row.collectBtn?.onClick.RemoveAllListeners();
        }
    }

    protected override void Start()
    {
        _drawn = Runtime.Current.Options.Drawn;
        (GoalRecord read, GoalRecordState state) = GoalStore.Read(Folder);
        record = read;
        if (state == GoalRecordState.Damaged && Table is GoalSettings table && Facts() is GoalFacts facts)
        {
            record = GoalRecord.AfterDamage(table, facts);
            GoalStore.Write(Folder, record);
        }

        Check();
    }

    /// <summary>Reads the player's record: goals newly met are reached and kept, and the line and the open panel follow.</summary>
    protected override void Look()
    {
        if (Table is not GoalSettings table || Facts() is not GoalFacts facts || facts == _facts)
        {
            return;
        }

        _facts = facts;
        GoalRecord reached = record.Reach(table, facts);
        if (!ReferenceEquals(reached, record))
        {
            record = reached;
            GoalStore.Write(Folder, record);
        }

        Show(table, facts);
    }

    /// <summary>Opens the panel on the next goals.</summary>
    public void OpenPanel()
    {
        if (problemTxt is not null)
        {
            problemTxt.gameObject.SetActive(false);
        }

        Refresh();
        PanelMotion.Open(panel);
    }

    /// <summary>Reads the record and the table again now, as after a collect or a change of the tables.</summary>
    public void Refresh()
    {
        _facts = null;
        Check();
    }

    public void ClosePanel() => PanelMotion.Close(panel);

    /// <summary>
    /// Collects the goal in row <paramref name="row"/> when it is met and not yet collected: the record is kept first,
    /// then the reward paid; a record the disk refused pays nothing and says so.
    /// </summary>
    public void Collect(int row)
    {
        if (row < 0 || row >= _shown.Count || Facts() is not GoalFacts facts)
        {
            return;
        }

        GoalRow goal = _shown[row];
        GoalRecord collected = record.Collect(goal, facts);
        if (ReferenceEquals(collected, record))
        {
            return;
        }

        if (!GoalStore.Write(Folder, collected))
        {
            if (problemTxt is not null)
            {
                problemTxt.text = Localization.Get("GoalSaveFailed");
                problemTxt.gameObject.SetActive(true);
            }

            return;
        }

        record = collected;
        problemTxt?.gameObject.SetActive(false);
        if (goal.diamonds > 0)
        {
            GameManager.Instance.AddDiamonds((ulong)goal.diamonds);
            GameManager.Instance.SaveProgress();
        }
        else if (EngineObject.FindObjectOfType<ConstructionManager>(includeInactive: false) is ConstructionManager floor)
        {
            floor.DropParts(goal.parts);
        }

        Progression.Ports.SendEvent("Goal_" + goal.id);
        Refresh();
    }

    /// <summary>What a goal asks for, in the player's language.</summary>
    public static string Describe(GoalRow goal)
    {
        ArgumentNullException.ThrowIfNull(goal);
        bool one = goal.target == 1;
        return goal.kind switch
        {
            GoalKind.Workers => Localization.Get("Goal_Workers", goal.target),
            GoalKind.WorkshopLevel => Localization.Get("Goal_WorkshopLevel", goal.target),
            GoalKind.LandmarkPieces => one ? Localization.Get("Goal_LandmarkPieces_One") : Localization.Get("Goal_LandmarkPieces", goal.target),
            GoalKind.LandmarksFinished => one ? Localization.Get("Goal_LandmarksFinished_One") : Localization.Get("Goal_LandmarksFinished", goal.target),
            _ => Localization.Get("Goal_LocationsOpen", goal.target),
        };
    }

    /// <summary>The line, and the panel's rows while it is open.</summary>
    private void Show(GoalSettings table, GoalFacts facts)
    {
        record.Next(table, Shown, _shown);
        lineGoal = _shown.Count > 0 ? _shown[0] : null;
        foreach (GoalRow goal in _shown)
        {
            if (record.IsReached(goal, facts))
            {
                lineGoal = goal;
                break;
            }
        }

        bool ready = lineGoal is not null && record.IsReached(lineGoal, facts);
        if (lineBtn is not null)
        {
            lineBtn.gameObject.SetActive(lineGoal is not null);
        }

        allDoneTxt?.gameObject.SetActive(_shown.Count == 0);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].Show(i < _shown.Count ? _shown[i] : null, facts, record, _drawn);
        }

        // The texts and colours are only seen: a run nobody draws leaves them.
        if (!_drawn)
        {
            return;
        }

        if (lineTxt is not null && lineGoal is not null)
        {
            lineTxt.text = ready ? Localization.Get("GoalReady", Describe(lineGoal)) : Localization.Get("GoalNext", Describe(lineGoal)) + "  " + Count(lineGoal, facts, reached: false);
        }

        if (lineFace is not null)
        {
            lineFace.color = ready ? LineReadyColor : LineColor;
        }

        int done = table.goals.Count(record.IsCollected);
        if (doneTxt is not null)
        {
            doneTxt.text = Localization.Get("GoalsDone", done, table.goals.Count);
        }
    }

    /// <summary>"2 / 5": what the goal counts now, never above its target; the target itself once the goal was reached.</summary>
    public static string Count(GoalRow goal, GoalFacts facts, bool reached) =>
        string.Create(CultureInfo.CurrentCulture, $"{(reached ? goal.target : Math.Min(facts.Of(goal.kind), goal.target))} / {goal.target}");

    /// <summary>
    /// The facts as the player sees them: the current location counts the workers standing on its floor (a new game's
    /// has none until the first hire; a returning one at the ladder's bottom may have its first worker placed).
    /// </summary>
    private GoalFacts? Facts()
    {
        GameManager game = GameManager.Instance;
        if (!game.IsAlive() || game.progress is not PlayerData progress || game.GetGlobalSettings() is not GlobalSettings settings)
        {
            return null;
        }

        if (!_floor.IsAlive())
        {
            _floor = FindObjectOfType<ConstructionManager>();
        }

        return GoalFacts.From(progress, settings, _atWork ??= AtWork);
    }

    private bool AtWork(LocationData location) => !FirstWorkersRule.Missing(location)
        || (location.locationNumber == GameManager.Instance.currentLocationNumber && Progression.FirstWorkersHint.WorkersOnFloor(_floor));

    private static GoalSettings? Table =>
        GameManager.Instance.IsAlive() && GameManager.Instance.GetGlobalSettings() is GlobalSettings settings ? settings.goals : null;

    private static string Folder => DataSerializer.Instance.SaveFolder;
}

/// <summary>One row of the goals panel: its tile, icon, what it asks, how far along, its reward and its collect.</summary>
public sealed class GoalRowView
{
    public GameObject? root;
    public Image? icon;
    public Text? nameTxt;
    public Text? countTxt;
    public Image? rewardIcon;
    public Text? rewardTxt;
    public Button? collectBtn;

    /// <summary>Shows <paramref name="goal"/> (none hides the row); without <paramref name="drawn"/> only what can be pressed is set, not the texts and pictures.</summary>
    public void Show(GoalRow? goal, GoalFacts facts, GoalRecord record, bool drawn = true)
    {
        root?.SetActive(goal is not null);
        if (goal is null)
        {
            return;
        }

        bool ready = record.IsReached(goal, facts);
        collectBtn?.gameObject.SetActive(ready);
        if (!drawn)
        {
            return;
        }

        if (icon is not null)
        {
            icon.sprite = goal.kind switch
            {
                GoalKind.Workers => IconKeys.Workers,
                GoalKind.WorkshopLevel => IconKeys.Star,
                GoalKind.LocationsOpen => IconKeys.Map,
                _ => Content.Models.ModelPictures.Landmark(Math.Max(GameManager.Instance.IsAlive() ? GameManager.Instance.progress.currentLocation : 0, 0)),
            };
        }

        if (nameTxt is not null)
        {
            nameTxt.text = GoalsMenu.Describe(goal);
        }

        if (countTxt is not null)
        {
            countTxt.text = GoalsMenu.Count(goal, facts, ready);
        }

        rewardIcon?.gameObject.SetActive(goal.diamonds > 0);
        if (rewardTxt is not null)
        {
            rewardTxt.text = goal.diamonds > 0
                ? "+" + goal.diamonds.ToString(CultureInfo.CurrentCulture)
                : Localization.Get("GoalRewardParts", goal.parts);
        }
    }
}
