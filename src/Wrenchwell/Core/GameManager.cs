using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Core;

/// <summary>
/// Owns the player's progress for the whole run: loads it at start, enters the saved location, measures the
/// time away from a location, keeps every change of coins, diamonds, level progress and upgrades in one place,
/// announces each change on the <see cref="EventManager"/> and writes the save file at fixed moments.
///
/// Saves happen every <see cref="SaveIntervalSeconds"/> of game time from the start-up scene on (a repeating
/// call, so a raised time scale saves more often in real time), when the application is paused and when it
/// quits; never on a location switch.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>Offline earnings stop growing after this many minutes away.</summary>
    public const int PassiveIncomeMaxMinutes = 120;

    /// <summary>Coins earned per whole minute away.</summary>
    public const int PassiveIncomePerMinute = 1000;

    /// <summary>Seconds between periodic saves.</summary>
    public const float SaveIntervalSeconds = 120f;

    /// <summary>Seconds between the start-up scene's load and entering the game.</summary>
    public const float GameStartDelaySeconds = 0.5f;

    /// <summary>File name of the progress record in the save folder.</summary>
    public const string SaveFileName = "data";

    /// <summary>The game scene; one scene serves every location.</summary>
    public const string GameSceneName = "GameScene";

    /// <summary>The game scene loaded after a progress reset.</summary>
    public const string FreshStartSceneName = "GameScenePyramid";

    /// <summary>Build index of the first scene (the consent objects).</summary>
    public const int FirstSceneBuildIndex = 0;

    /// <summary>Build index of the start-up scene.</summary>
    public const int StartupSceneBuildIndex = 1;

    private bool _isCopy;

    static GameManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live game manager of the run.</summary>
    public static GameManager Instance { get; private set; } = null!;

    /// <summary>The loading cover shown while a scene loads; set in the scene (found if left empty).</summary>
    public Preloader? loadingScreen;

    /// <summary>The designer tables; loaded from the Content folder at creation unless set in the scene.</summary>
    public GlobalSettings globalSettings = null!;

    /// <summary>Content folder to load the tables from; null is the folder next to the program.</summary>
    public string? contentFolder;

    /// <summary>The live progress record. Replaced only by <see cref="ResetPlayerData"/>.</summary>
    public PlayerData progress = null!;

    /// <summary>Coins earned while away from the location just entered; negative for a clock set back.</summary>
    public int passiveIncome;

    /// <summary>Time since the player last left the location just entered.</summary>
    public TimeSpan timePassed;

    /// <summary>The player level: 1 plus the levels gained at every location.</summary>
    public int level
    {
        get
        {
            int sum = 1;
            foreach (LocationData location in progress.locationProgressList)
            {
                sum += location.locationLevel - 1;
            }

            return sum;
        }
    }

    public int currentLocationNumber => progress.currentLocation;

    /// <summary>Coins of the current location.</summary>
    public ulong softCurrency => currentLocationData.softCurrency;

    /// <summary>The progress entry of the current location (found by its number, see <see cref="LocationRecord"/>).</summary>
    public LocationData currentLocationData => LocationRecord(progress.currentLocation) ?? progress.locationProgressList[0];

    /// <summary>The price of an upgrade step: the ladder's price times the location's multiplier (sign-extended, wrapping).</summary>
    public static ulong UpgradePrice(ulong nextLevelPrice, int multiplier) => unchecked(nextLevelPrice * (ulong)(long)multiplier);

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            // A copy from a scene loaded again. It would only read an older state from disk, so it does not load.
            _isCopy = true;
            return;
        }

        Instance = this;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        globalSettings ??= LoadSettings(contentFolder);
        if (globalSettings.locations.Count == 0)
        {
            settingsProblem ??= "the tables hold no location";
        }

        LoadProgress();
    }

    protected override void OnEnable()
    {
        if (!_isCopy)
        {
            SceneManager.sceneLoaded += OnSceneLoaded;
        }
    }

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        int index = SceneManager.GetActiveScene().buildIndex;
        if (index != FirstSceneBuildIndex && index != StartupSceneBuildIndex)
        {
            progress.buildingTimer += Time.deltaTime;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveProgress();
        }
    }

    protected override void OnApplicationQuit() => SaveProgress();

    // ---- Queries ---------------------------------------------------------------------------------

    public GlobalSettings GetGlobalSettings() => globalSettings;

    public LocationSettings GetCurrentLocationSettings() => GetCertainLocationSettings(progress.currentLocation);

    public LocationSettings GetCertainLocationSettings(int locationNumber) => globalSettings.locations[locationNumber].locationSettings;

    // ---- Tables ----------------------------------------------------------------------------------

    /// <summary>Why the designer tables could not be loaded, or null when they were.</summary>
    public string? settingsProblem { get; private set; }

    // ---- Upgrades --------------------------------------------------------------------------------

    public void UpgradeSpeed() => BuyUpgrade(UpgradeLadder.Speed);

    public void UpgradeProfit() => BuyUpgrade(UpgradeLadder.Profit);

    public void UpgradeWorkers() => BuyUpgrade(UpgradeLadder.Workers);

    /// <summary>Climbs one step of <paramref name="ladder"/> at the current location when its price is affordable.</summary>
    public void BuyUpgrade(UpgradeLadder ladder)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        if (CurrentLadders() is not (LocationData location, LocationSettings settings))
        {
            return;
        }

        int current = ladder.LevelOf(location);
        ulong reserve = ladder.KeepsFirstWorkersReserve ? FirstWorkersRule.Reserve(location, settings) : 0;
        if (TryPay(location, ladder.NextLevelPrice(settings, current), settings, current, ladder.TopLevel(settings), ladder.Name, reserve))
        {
            ladder.Climb(location);
            AnnounceUpgrade(ladder.Announcement, ladder.AnalyticsName);
        }
    }

    /// <summary>
    /// Buys what <paramref name="amount"/> plans on <paramref name="ladder"/> at the current location, all of it or
    /// nothing: each step is an ordinary single purchase (its price, its limits, its events). Returns the steps bought.
    /// </summary>
    public int BuyUpgrades(UpgradeLadder ladder, BuyAmount amount)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        if (CurrentLadders() is not (LocationData location, LocationSettings settings)
            || UpgradePlan.For(ladder, location, settings, amount) is not { Affordable: true, Steps: > 0 } plan)
        {
            return 0;
        }

        int bought = 0;
        while (bought < plan.Steps)
        {
            int before = ladder.LevelOf(location);
            BuyUpgrade(ladder);
            if (ladder.LevelOf(location) == before)
            {
                break;
            }

            bought++;
        }

        return bought;
    }

    // ---- Skins -----------------------------------------------------------------------------------

    public void UnlockSkin(int number)
    {
        if (!progress.unlockedSkins.Contains(number))
        {
            progress.unlockedSkins.Add(number);
        }
    }

    /// <summary>Puts an owned skin in use; nothing for a skin not owned or already in use.</summary>
    public void UseSkin(int number)
    {
        if (!progress.unlockedSkins.Contains(number) || progress.usedSkins.Contains(number))
        {
            return;
        }

        progress.usedSkins.Add(number);
        EventManager.Trigger(EventKind.SKINS_CHANGED);
    }

    /// <summary>Takes a skin out of use; the last skin in use stays.</summary>
    public void UnuseSkin(int number)
    {
        if (progress.usedSkins.Count <= 1 || !progress.usedSkins.Remove(number))
        {
            return;
        }

        EventManager.Trigger(EventKind.SKINS_CHANGED);
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    private Preloader? LoadingScreen
    {
        get
        {
            if (!loadingScreen.IsAlive())
            {
                loadingScreen = Preloader.Instance.IsAlive() ? Preloader.Instance : FindObjectOfType<Preloader>(includeInactive: true);
            }

            return loadingScreen;
        }
    }

    private GlobalSettings LoadSettings(string? folder)
    {
        try
        {
            return folder is null ? SettingsLoader.Load() : SettingsLoader.Load(folder);
        }
        catch (SettingsException e)
        {
            settingsProblem = e.Message;
            Debug.LogError($"GameManager: the settings tables could not be loaded: {e.Message}");
            return new GlobalSettings();
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex == StartupSceneBuildIndex)
        {
            Invoke(nameof(LoadSceneOnStart), GameStartDelaySeconds);
        }
    }

    private (LocationData, LocationSettings)? CurrentLadders()
    {
        int number = progress.currentLocation;
        LocationData? location = FindLocation(number, "Upgrade");
        if (location is null)
        {
            return null;
        }

        if (number >= globalSettings.locations.Count)
        {
            Debug.LogError($"GameManager: the settings have no location {number}.");
            return null;
        }

        return (location, globalSettings.locations[number].locationSettings);
    }

    /// <summary>
    /// Takes the price of the next step when it is affordable, leaves at least <paramref name="reserve"/> coins and
    /// the ladder has one; false otherwise.
    /// </summary>
    private static bool TryPay(LocationData location, ulong? nextLevelPrice, LocationSettings settings, int currentLevel, int topLevel, string ladder, ulong reserve = 0)
    {
        if (nextLevelPrice is not ulong basePrice)
        {
            Debug.LogError($"GameManager: the {ladder} ladder of location {location.locationNumber} has no row for level {currentLevel}.");
            return false;
        }

        ulong price = UpgradePrice(basePrice, settings.multiplier);
        if (location.softCurrency < price || location.softCurrency - price < reserve || currentLevel >= topLevel)
        {
            return false;
        }

        location.softCurrency -= price;
        return true;
    }

    private static void AnnounceUpgrade(EventKind upgrade, string analyticsName)
    {
        EventManager.Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
        EventManager.Trigger(upgrade);
        if (AnalyticsManager.Instance.IsAlive())
        {
            AnalyticsManager.Instance.SendEvent(analyticsName, true);
        }

        if (VibrationsManager.Instance.IsAlive())
        {
            VibrationsManager.Instance.VibrateMedium();
        }
    }

}
