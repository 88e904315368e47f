using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The one door for analytics events. Every event passes the player's analytics choice first; events sent
/// while it is off reach no sink. Accepted events go to the engine's analytics service and, when asked, to
/// the social network's app events (both local sinks, see <see cref="AnalyticsPipeline"/>), and are kept in
/// a short in-memory history (<see cref="SentEvents"/>) that the debug tools and tests read.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>How many sent events the history keeps; older ones fall off.</summary>
    public const int HistoryCapacity = AnalyticsPipeline.HistoryCapacity;

    private AnalyticsPipeline? _pipeline;
    private bool _isCopy;

    static AnalyticsManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live analytics front of the run.</summary>
    public static AnalyticsManager Instance { get; private set; } = null!;

    /// <summary>Designer flag: also write every sent event to the debug log.</summary>
    public bool debugEvents;

    /// <summary>The last <see cref="HistoryCapacity"/> events that passed the analytics choice, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> SentEvents => Pipeline.Sent;

    /// <summary>Every event that passed the analytics choice in this run, counted (each one appends its lines to the sinks).</summary>
    public long SentCount => Pipeline.SentCount;

    // Created on first use: a field initialiser cannot read the designer flag of this instance.
    private AnalyticsPipeline Pipeline => _pipeline ??= new AnalyticsPipeline(() => debugEvents);

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            _isCopy = true;
            return;
        }

        Instance = this;
    }

    protected override void OnEnable()
    {
        if (!_isCopy)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
        }
    }

    protected override void OnDisable()
    {
        if (!_isCopy)
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
        }
    }

    /// <summary>
    /// Sends the event <paramref name="name"/>; <paramref name="alsoSocial"/> also sends it to the social
    /// network's app events. Dropped when the player turned analytics off.
    /// </summary>
    public void SendEvent(string name, bool alsoSocial) => Pipeline.SendEvent(name, alsoSocial);

    public void SendJoinToABTestPanel(string cohort) => Pipeline.SendJoinToABTestPanel(cohort);

    public void SendLevelEvent(string name, string paramether, int val) => Pipeline.SendLevelEvent(name, paramether, val);

    public void SendConsentEvents() => Pipeline.SendConsentEvents();

    /// <summary>Empties the history (debug tools).</summary>
    public void ClearHistory() => Pipeline.ClearHistory();

    private void OnSceneLoaded(Scene scene) => Pipeline.OnSceneLoaded(scene);
}

/// <summary>One event that was sent, and whether it also went to the social network.</summary>
public readonly record struct AnalyticsEvent(string Name, bool AlsoSocial);
