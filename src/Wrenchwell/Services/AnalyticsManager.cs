using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The one door for analytics events. Every event passes the player's analytics choice first; events sent
/// while it is off are dropped. Until the analytics service is connected, sent events are kept in a short
/// in-memory history (<see cref="SentEvents"/>) that the debug tools and tests read.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>How many sent events the history keeps; older ones fall off.</summary>
    public const int HistoryCapacity = 256;

    private readonly List<AnalyticsEvent> _sent = new();

    static AnalyticsManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live analytics front of the run.</summary>
    public static AnalyticsManager Instance { get; private set; } = null!;

    /// <summary>Designer flag: also write every sent event to the debug log.</summary>
    public bool debugEvents;

    /// <summary>The last <see cref="HistoryCapacity"/> events that passed the analytics choice, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> SentEvents => _sent;

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Sends the event <paramref name="name"/>; <paramref name="alsoSocial"/> also sends it to the social
    /// network's app events. Dropped when the player turned analytics off.
    /// </summary>
    public void SendEvent(string name, bool alsoSocial)
    {
        if (string.IsNullOrEmpty(name) || !Consent.IsAnalyticsOn)
        {
            return;
        }

        if (debugEvents)
        {
            Debug.Log("Analytics:: " + name);
        }

        if (_sent.Count >= HistoryCapacity)
        {
            _sent.RemoveAt(0);
        }

        _sent.Add(new AnalyticsEvent(name, alsoSocial));
    }

    /// <summary>Empties the history (debug tools).</summary>
    public void ClearHistory() => _sent.Clear();
}

/// <summary>One event that was sent, and whether it also went to the social network.</summary>
public readonly record struct AnalyticsEvent(string Name, bool AlsoSocial);
