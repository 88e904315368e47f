using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Services;

/// <summary>
/// A runtime on virtual time with the kept managers the services need: the bus (recording every kind
/// triggered), a game manager with a fresh player, the consent record, the analytics front, and optionally
/// the advertisement object (advertisement front, interstitials, mediation) and the social analytics object.
/// Every debug log line is recorded. The ad network runs in the mode given; its countdown is real time.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(
        AdAvailabilityMode mode = AdAvailabilityMode.Normal,
        bool withAds = true,
        bool withSocial = false,
        bool analyticsOn = true,
        bool personalisedAds = true,
        string? appKey = null,
        string? dataPath = null,
        float frameSeconds = 1f / 60f)
    {
        Host = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true, DataPath = dataPath, LogToConsole = false }, frameSeconds);
        Application.logMessageReceived += (_, message) => Log.Add(message);
        AdSettings.mode = mode;
        PersistentData.ResetInstance();
        Privacy = PersistentData.Create(new PersistentData(hasAccepted: true, personalisedAds, analyticsOn));

        Host.Runtime.Scenes.Register("First", GameManager.FirstSceneBuildIndex, static _ => { });
        Host.Runtime.Scenes.Register("Startup", GameManager.StartupSceneBuildIndex, static _ => { });
        Host.Runtime.Scenes.Register(GameManager.GameSceneName, 2, _ => BuildGameScene?.Invoke());

        Bus = new GameObject(nameof(EventManager)).AddComponent<EventManager>();
        foreach (EventKind kind in Enum.GetValues<EventKind>())
        {
            Bus.StartListening(kind, () => Triggered.Add(kind));
        }

        var gameObject = new GameObject(nameof(GameManager));
        gameObject.SetActive(false);
        Game = gameObject.AddComponent<GameManager>();
        Game.globalSettings = new GlobalSettings();
        gameObject.SetActive(true);

        Analytics = new GameObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        if (withSocial)
        {
            Social = new GameObject(nameof(SocialAnalytics)).AddComponent<SocialAnalytics>();
        }

        if (withAds)
        {
            var ads = new GameObject(nameof(AdvertisementManager));
            ads.SetActive(false);
            Ads = ads.AddComponent<AdvertisementManager>();
            Interstitials = ads.AddComponent<InterstitialsManager>();
            Mediation = ads.AddComponent<MediationManager>();
            if (appKey is not null)
            {
                Mediation.androidAppKey = appKey;
            }

            ads.SetActive(true);
        }

        // Starts run on the first frame: the network is started then.
        Host.Frame();
    }

    public TestHost Host { get; }

    public EventManager Bus { get; }

    public GameManager Game { get; }

    public PlayerData Progress => Game.progress;

    public PersistentData Privacy { get; }

    public AnalyticsManager Analytics { get; }

    public SocialAnalytics? Social { get; }

    public AdvertisementManager Ads { get; } = null!;

    public InterstitialsManager Interstitials { get; } = null!;

    public MediationManager Mediation { get; } = null!;

    public LocalAdNetwork Network => LocalAdNetwork.Agent;

    /// <summary>Builds the contents of "GameScene" when it loads (null: an empty scene).</summary>
    public Action? BuildGameScene { get; set; }

    public List<EventKind> Triggered { get; } = new();

    public List<string> Log { get; } = new();

    /// <summary>The names of the events that passed the analytics choice on the analytics front.</summary>
    public List<string> SentNames => Analytics.SentEvents.Select(e => e.Name).ToList();

    public int Count(EventKind kind) => Triggered.Count(k => k == kind);

    /// <summary>Sets the player level (one location at <paramref name="level"/>).</summary>
    public void SetPlayerLevel(int level) => Progress.locationProgressList[0].locationLevel = level;

    /// <summary>Waits until a video is available (at most a minute of real time); false if none came.</summary>
    public bool WaitForVideo() => Host.RunUntil(() => Ads.IsVideoAvailable(), 60f);

    /// <summary>Lets a video that is showing play to its end and presses the overlay's close button.</summary>
    public void WatchToEndAndClose()
    {
        Host.Seconds(AdSettings.videoSeconds + 0.1f);
        PressClose();
    }

    public void PressClose()
    {
        Assert.True(Network.overlay!.closeButton.Press(), "the overlay's close button could not be pressed");
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The records of a local analytics sink, oldest first; none when the file does not exist.</summary>
    public static List<SinkRecord> ReadSink(string fileName)
    {
        string path = AnalyticsFiles.PathOf(fileName);
        if (!File.Exists(path))
        {
            return new List<SinkRecord>();
        }

        var records = new List<SinkRecord>();
        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            var parameters = new Dictionary<string, string>();
            foreach (JsonProperty p in root.GetProperty("parameters").EnumerateObject())
            {
                parameters[p.Name] = p.Value.ToString();
            }

            records.Add(new SinkRecord(
                root.GetProperty("service").GetString()!,
                root.GetProperty("kind").GetString()!,
                root.GetProperty("name").GetString()!,
                root.GetProperty("time").GetDateTime(),
                parameters));
        }

        return records;
    }

    /// <summary>The event names of a sink (activations and connections left out).</summary>
    public static List<string> SinkNames(string fileName) =>
        ReadSink(fileName).Where(r => r.Kind is "custom_event" or "app_event" or "event").Select(r => r.Name).ToList();
}

internal sealed record SinkRecord(string Service, string Kind, string Name, DateTime Time, Dictionary<string, string> Parameters);
