using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Core;

/// <summary>
/// A runtime on virtual time with the kept managers of the first scene, a game manager over small settings
/// tables, a wall clock the test moves by hand, and a record of every event kind triggered on the bus.
/// </summary>
internal sealed class CoreWorld : IDisposable
{
    public static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    public CoreWorld(GlobalSettings? settings = null, bool withGameManager = true)
    {
        Host = new TestHost();
        GameClock.Now = () => Now;
        PersistentData.ResetInstance();

        Scenes.Register("First", GameManager.FirstSceneBuildIndex, static _ => { });
        Scenes.Register("Startup", GameManager.StartupSceneBuildIndex, static _ => { });
        Scenes.Register(GameManager.GameSceneName, 2, static _ => { });
        Scenes.Register(GameManager.FreshStartSceneName, 3, static _ => { });

        Bus = new GameObject(nameof(EventManager)).AddComponent<EventManager>();
        Analytics = new GameObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        Vibrations = new GameObject(nameof(VibrationsManager)).AddComponent<VibrationsManager>();
        foreach (EventKind kind in Enum.GetValues<EventKind>())
        {
            Bus.StartListening(kind, () => Triggered.Add(kind));
        }

        if (withGameManager)
        {
            var go = new GameObject(nameof(GameManager));
            go.SetActive(false);
            Game = go.AddComponent<GameManager>();
            Game.globalSettings = settings ?? TestSettings.Create();
            go.SetActive(true);
        }
    }

    public TestHost Host { get; }

    public SceneRegistry Scenes => Host.Runtime.Scenes;

    public EventManager Bus { get; }

    public AnalyticsManager Analytics { get; }

    public VibrationsManager Vibrations { get; }

    public GameManager Game { get; } = null!;

    public PlayerData Progress => Game.progress;

    /// <summary>The wall clock the game reads.</summary>
    public DateTime Now { get; set; } = Start;

    /// <summary>Every kind triggered since the world was made (or since the last <see cref="Clear"/>).</summary>
    public List<EventKind> Triggered { get; } = new();

    public string SaveFile => Path.Combine(Host.DataPath, "SaveGame", "data.bin");

    public void Clear()
    {
        Triggered.Clear();
        Analytics.ClearHistory();
    }

    /// <summary>Gives the player <paramref name="count"/> locations with the given location levels.</summary>
    public void SetLocationLevels(params int[] levels)
    {
        for (int i = Progress.locationProgressList.Count; i < levels.Length; i++)
        {
            Game.UnlockLocation(i);
        }

        for (int i = 0; i < levels.Length; i++)
        {
            Progress.locationProgressList[i].locationLevel = levels[i];
        }
    }

    public PlayerData? ReadSave() => DataSerializer.Instance.Load(GameManager.SaveFileName) as PlayerData;

    public void Dispose()
    {
        Host.Dispose();
        GameClock.UseDeviceClock();
    }
}

/// <summary>Small designer tables: every ladder and level row is explicit, so a test sees the numbers it relies on.</summary>
internal static class TestSettings
{
    public static GlobalSettings Create(
        int levels = 30,
        ulong pointsToLevelUp = 1000,
        int locations = 2,
        int multiplier = 1,
        int ladderLength = 10,
        ulong nextLevelPrice = 100)
    {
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
                location.speedLevels.Add(new SpeedParameters { level = l, nextLevelPrice = nextLevelPrice, speed = 1f });
                location.profitLevels.Add(new ProfitParameters { level = l, nextLevelPrice = nextLevelPrice, income = 1 });
                location.workersLevels.Add(new WorkersParameters { level = l, nextLevelPrice = nextLevelPrice, workersAmount = l });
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
