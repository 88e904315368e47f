using System.Numerics;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Progression;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Progression;

/// <summary>
/// A runtime on virtual time with the kept managers, a game manager over small tables, and the game scene
/// holding the real game screen. The wall clock is moved by hand; the video network is a switch the test
/// flips, and the videos asked for are counted. Every bus event is recorded.
/// </summary>
internal sealed class ScreensWorld : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    /// <param name="adMode">Null stands in for the video network; a mode runs the game's own advertisement front over the local network.</param>
    /// <param name="build">The game scene's builder; the game screen alone by default.</param>
    public ScreensWorld(GlobalSettings? settings = null, int width = 1080, int height = 1920, AdAvailabilityMode? adMode = null, Action<Scene>? build = null, bool drawn = true)
    {
        Host = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true, ScreenWidth = width, ScreenHeight = height, Drawn = drawn });
        GameClock.Now = () => Now;
        PersistentData.ResetInstance();
        if (adMode is AdAvailabilityMode mode)
        {
            AdSettings.mode = mode;
        }
        else
        {
            Ports.IsVideoAvailable = () => VideoAvailable;
            Ports.ShowRewardedAdToTrippleLevelUp = () => LevelUpVideosAsked++;
            Ports.ShowRewardedAdToTripplePassiveIncome = () => OfflineVideosAsked++;
        }

        SceneRegistry scenes = Host.Runtime.Scenes;
        scenes.Register("First", GameManager.FirstSceneBuildIndex, static _ => { });
        scenes.Register("Startup", GameManager.StartupSceneBuildIndex, static _ => { });
        scenes.Register(GameManager.GameSceneName, 2, build ?? ScreensBuilder.Build);

        Bus = new GameObject(nameof(EventManager)).AddComponent<EventManager>();
        Analytics = new GameObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        foreach (EventKind kind in Enum.GetValues<EventKind>())
        {
            Bus.StartListening(kind, () => Triggered.Add(kind));
        }

        if (adMode is not null)
        {
            var ads = new GameObject(nameof(AdvertisementManager));
            ads.AddComponent<AdvertisementManager>();
            ads.AddComponent<MediationManager>();
        }

        var go = new GameObject(nameof(GameManager));
        go.SetActive(false);
        Game = go.AddComponent<GameManager>();
        Game.globalSettings = settings ?? Tables.Create();
        go.SetActive(true);
        Location.lastDate = Now;
    }

    public TestHost Host { get; }

    public EventManager Bus { get; }

    public AnalyticsManager Analytics { get; }

    public GameManager Game { get; }

    public LocationData Location => Game.currentLocationData;

    public DateTime Now { get; set; } = Start;

    public bool VideoAvailable { get; set; }

    public int LevelUpVideosAsked { get; private set; }

    public int OfflineVideosAsked { get; private set; }

    public List<EventKind> Triggered { get; } = new();

    /// <summary>The events the screens sent, without the version label and privacy choices every scene load reports.</summary>
    public IEnumerable<string> SentEvents => Analytics.SentEvents.Select(e => e.Name).Where(name => !IsSceneLoadReport(name));

    public UpgradeButtons Upgrades => Find<UpgradeButtons>();

    public TopBar TopBar => Find<TopBar>();

    public LevelUp LevelUp => Find<LevelUp>();

    public PassiveIncome Offline => Find<PassiveIncome>();

    public NewCarMenu NewCar => Find<NewCarMenu>();

    /// <summary>
    /// Enters the current location as the game does after <paramref name="away"/> away from it, and runs the
    /// game scene's first frame.
    /// </summary>
    public void Enter(TimeSpan away = default)
    {
        Location.lastDate = Now - away;
        Game.SwitchLocation(Game.currentLocationNumber);
        Host.Frame(); // the scene loads after this frame
        Host.Frame(); // its first frame
    }

    /// <summary>Clicks a button the way a finger does, at its centre on screen.</summary>
    public void Tap(Button button) => Host.Tap(button.rectTransform.GetScreenCenter());

    /// <summary>Lets pop-up motion finish.</summary>
    public void Settle() => Host.Seconds(0.5f);

    private static bool IsSceneLoadReport(string name) =>
        name == "v" + Application.version || name.StartsWith("Player_Chose:", StringComparison.Ordinal) || name == "Player_AceeptedAllTerms";

    public void Clear()
    {
        Triggered.Clear();
        Analytics.ClearHistory();
        SoundEffects.ClearPlayed();
    }

    public static Text LevelLabel(Button card) => card.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true)!;

    public static Text PriceLabel(Button card) => card.transform.GetChild(1).gameObject.GetComponentInChildren<Text>(true)!;

    public static T Find<T>()
        where T : Component =>
        EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the scene.");

    public void Dispose()
    {
        Host.Dispose();
        GameClock.UseDeviceClock();
    }
}

/// <summary>Small tables whose numbers the tests can see.</summary>
internal static class Tables
{
    public static GlobalSettings Create(
        int levels = 30,
        ulong pointsToLevelUp = 1000,
        int locations = 2,
        int multiplier = 1,
        int ladderLength = 10,
        Func<int, ulong>? price = null,
        Func<int, int>? workers = null)
    {
        price ??= static l => 100UL * (ulong)l;
        workers ??= static l => l;
        var settings = new GlobalSettings();
        for (int l = 1; l <= levels; l++)
        {
            settings.levels.Add(new LevelParameters { level = l, pointsToLevelUp = pointsToLevelUp });
        }

        for (int n = 0; n < locations; n++)
        {
            var location = new LocationSettings { multiplier = multiplier };
            for (int l = 1; l <= ladderLength; l++)
            {
                location.speedLevels.Add(new SpeedParameters { level = l, nextLevelPrice = price(l), speed = 5f });
                location.profitLevels.Add(new ProfitParameters { level = l, nextLevelPrice = price(l), income = 1 });
                location.workersLevels.Add(new WorkersParameters { level = l, nextLevelPrice = price(l), workersAmount = workers(l) });
            }

            settings.locations.Add(new LocationParameters
            {
                number = n,
                monumentName = "Landmark " + n,
                sceneName = "location" + n,
                unlocksAtLevel = n * 5,
                locationSettings = location,
            });
        }

        return settings;
    }
}

/// <summary>Records, frame by frame, whether a touch that began reached the world or was taken by the interface.</summary>
internal sealed class FloorProbe : Component
{
    public List<bool> touchesOverInterface { get; } = new();

    protected override void Update()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            if (Input.GetTouch(i).phase == TouchPhase.Began)
            {
                touchesOverInterface.Add(Input.IsPointerOverInterface);
            }
        }
    }

    public static Vector2 ScreenCorner => new(20f, Screen.height * 0.5f);
}
