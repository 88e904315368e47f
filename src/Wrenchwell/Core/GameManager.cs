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

    // ---- Start-up and locations ------------------------------------------------------------------

    /// <summary>
    /// Replaces <see cref="progress"/> with the saved record whole, or a new player's when there is none. A file
    /// that holds anything else counts as damaged: it is kept aside and its backup is read instead.
    /// </summary>
    public void LoadProgress()
    {
        progress = DataSerializer.Instance.Load<PlayerData>(SaveFileName, RecordProblem) ?? PlayerData.GetDefaultPlayerData();
        saveProblem = DataSerializer.Instance.WriteProblem(SaveFileName);
        if (saveProblem is not null)
        {
            Debug.LogError($"GameManager: progress cannot be saved ({saveProblem}); it is kept in memory and every save tries again.");
        }
    }

    /// <summary>
    /// Why the last save (or the check at start) could not write the progress, or null when it could. The
    /// progress stays in memory meanwhile and every save moment tries again.
    /// </summary>
    public string? saveProblem { get; private set; }

    /// <summary>The rule a record read from disk breaks against this game's tables, or null when it is sound.</summary>
    /// <remarks>Without sound tables there is nothing to check against, and a sound save must not be refused for it.</remarks>
    private string? RecordProblem(PlayerData record) => settingsProblem is null ? SaveRules.Check(record, globalSettings) : null;

    /// <summary>Why the designer tables could not be loaded, or null when they were.</summary>
    public string? settingsProblem { get; private set; }

    /// <summary>Re-enters the saved location (measuring the time away) and starts the periodic save.</summary>
    public void LoadSceneOnStart()
    {
        SwitchLocation(progress.currentLocation);
        CancelInvoke(nameof(SaveProgress));
        InvokeRepeating(nameof(SaveProgress), SaveIntervalSeconds, SaveIntervalSeconds);
    }

    /// <summary>
    /// Enters <paramref name="nextLocation"/>: measures the time away from it, reloads the game scene under the
    /// loading cover and, when the location changes to a valid one, makes it current and announces it.
    /// </summary>
    public void SwitchLocation(int nextLocation)
    {
        List<LocationData> locations = progress.locationProgressList;
        if (LocationRecord(nextLocation) is null)
        {
            Debug.LogError($"GameManager: location {nextLocation} was never unlocked ({locations.Count} unlocked); staying at {progress.currentLocation}.");
            return;
        }

        DateTime now = GameClock.Now();
        bool changes = nextLocation != progress.currentLocation;
        if (changes)
        {
            currentLocationData.lastDate = now;
        }

        timePassed = now - LocationRecord(nextLocation)!.lastDate;
        passiveIncome = PassiveIncomeFor(timePassed);

        Preloader? cover = LoadingScreen;
        cover?.StartLoadingScreen();
        SceneManager.LoadScene(GameSceneName);
        cover?.StopLoadingScreen();

        if (changes && nextLocation < globalSettings.locations.Count)
        {
            progress.currentLocation = nextLocation;
            Trigger(EventKind.LOCATION_SWITCHED);
        }
    }

    /// <summary>Coins for <paramref name="away"/>: 1000 per whole minute, at most 120 minutes; negative when the clock went back.</summary>
    public static int PassiveIncomeFor(TimeSpan away)
    {
        long minutes = Math.Min(away.Ticks / TimeSpan.TicksPerMinute, PassiveIncomeMaxMinutes);

        // A clock set far back must stay negative rather than wrap into a huge payment.
        return (int)Math.Max(minutes * PassiveIncomePerMinute, int.MinValue);
    }

    /// <summary>Adds an entry for location <paramref name="number"/> to the progress record.</summary>
    /// <remarks>A location that already has an entry gets no second one: a duplicate would shift every later entry off its number.</remarks>
    public void UnlockLocation(int number)
    {
        if (LocationRecord(number) is not null)
        {
            Debug.LogWarning($"GameManager: location {number} is already unlocked; no second entry.");
            return;
        }

        progress.AddLocationProgress(number);
    }

    // ---- Currencies ------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="amount"/> to a location's coins; a negative amount takes coins, down to 0.</summary>
    public void AddSoftCurrency(int amount, int locationNumber)
    {
        LocationData? location = FindLocation(locationNumber, nameof(AddSoftCurrency));
        if (location is null)
        {
            return;
        }

        location.softCurrency = SaturatingAdd(location.softCurrency, amount);
        Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
    }

    /// <summary>Adds <paramref name="amount"/> to a location's coins, stopping at the largest balance.</summary>
    public void AddSoftCurrency(ulong amount, int locationNumber)
    {
        LocationData? location = FindLocation(locationNumber, nameof(AddSoftCurrency));
        if (location is null)
        {
            return;
        }

        location.softCurrency = SaturatingAdd(location.softCurrency, amount);
        Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
    }

    /// <summary>Adds diamonds, stopping at the largest balance.</summary>
    public void AddDiamonds(ulong amount)
    {
        progress.diamonds = SaturatingAdd(progress.diamonds, amount);
        Trigger(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED);
    }

    /// <summary>Takes <paramref name="amount"/> diamonds; callers check the balance first.</summary>
    public void SubtractDiamonds(ulong amount)
    {
        progress.diamonds -= Math.Min(progress.diamonds, amount);
        Trigger(EventKind.PLAYER_DIAMOND_CURRENCY_UPDATED);
    }

    // ---- Level progress --------------------------------------------------------------------------

    /// <summary>
    /// Adds level progress at the current location. Ignored once the player level reaches the last level of
    /// the table. Reaching the threshold raises the location level by one and drops the excess.
    /// </summary>
    public void AddProgress(int amount)
    {
        if (level >= globalSettings.levels.Count)
        {
            return;
        }

        LocationData location = currentLocationData;
        location.locationLevelProgress = SaturatingAdd(location.locationLevelProgress, amount);
        LevelParameters? row = LevelRow(location.locationLevel);
        if (row is null)
        {
            Debug.LogError($"GameManager: the levels table has no row for level {location.locationLevel}.");
        }
        else if (location.locationLevelProgress >= row.pointsToLevelUp)
        {
            location.locationLevel++;
            location.locationLevelProgress = 0;
            Trigger(EventKind.LEVEL_UP);
        }

        Trigger(EventKind.UPDATE_PLAYER_PROGRESS);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> of level progress <paramref name="times"/> times in one step, with the result
    /// of as many <see cref="AddProgress(int)"/> calls: the same level and progress, one LEVEL_UP for every level
    /// crossed; the progress update is raised once at the end. Used where many parts pay at once (a time skip).
    /// </summary>
    public void AddProgress(int amount, long times)
    {
        if (amount <= 0)
        {
            // No arithmetic shortcut for progress that does not grow; these are rare and few.
            for (long n = 0; n < times; n++)
            {
                AddProgress(amount);
            }

            return;
        }

        bool added = false;
        while (times > 0 && level < globalSettings.levels.Count)
        {
            added = true;
            LocationData location = currentLocationData;
            LevelParameters? row = LevelRow(location.locationLevel);
            if (row is null)
            {
                Debug.LogError($"GameManager: the levels table has no row for level {location.locationLevel}.");
                location.locationLevelProgress = unchecked(location.locationLevelProgress + (ulong)amount * (ulong)times);
                break;
            }

            // Steps until the threshold is reached; at least one, as the level check comes after an addition.
            ulong progress = location.locationLevelProgress;
            ulong need = progress >= row.pointsToLevelUp ? 1 : Math.Max(1, (row.pointsToLevelUp - progress + (ulong)amount - 1) / (ulong)amount);
            if (need > (ulong)times)
            {
                location.locationLevelProgress = unchecked(progress + (ulong)amount * (ulong)times);
                break;
            }

            times -= (long)need;
            location.locationLevel++;
            location.locationLevelProgress = 0;
            Trigger(EventKind.LEVEL_UP);
        }

        if (added)
        {
            Trigger(EventKind.UPDATE_PLAYER_PROGRESS);
        }
    }

    /// <summary>The first row of the levels table for <paramref name="number"/>; a plain loop, as progress is added every placement.</summary>
    private LevelParameters? LevelRow(int number)
    {
        List<LevelParameters> levels = globalSettings.levels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].level == number)
            {
                return levels[i];
            }
        }

        return null;
    }

    // ---- Upgrades --------------------------------------------------------------------------------

    public void UpgradeSpeed() => Upgrade(UpgradeLadder.Speed);

    public void UpgradeProfit() => Upgrade(UpgradeLadder.Profit);

    public void UpgradeWorkers() => Upgrade(UpgradeLadder.Workers);

    /// <summary>Climbs one step of <paramref name="ladder"/> at the current location when its price is affordable.</summary>
    public void Upgrade(UpgradeLadder ladder)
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
        Trigger(EventKind.SKINS_CHANGED);
    }

    /// <summary>Takes a skin out of use; the last skin in use stays.</summary>
    public void UnuseSkin(int number)
    {
        if (progress.usedSkins.Count <= 1 || !progress.usedSkins.Remove(number))
        {
            return;
        }

        Trigger(EventKind.SKINS_CHANGED);
    }

    // ---- Saving and resets -----------------------------------------------------------------------

    /// <summary>Stamps the save and the current location with now and writes the save file.</summary>
    public void SaveProgress()
    {
        DateTime now = GameClock.Now();
        progress.lastDate = now;
        currentLocationData.lastDate = now;
        Func<object, string?>? rules = settingsProblem is null ? record => SaveRules.CheckRecord(record, globalSettings) : null;
        bool saved = DataSerializer.Instance.TrySave(progress, SaveFileName, rules, out string? error);
        if (saved && saveProblem is not null)
        {
            Debug.Log("GameManager: the progress could be saved again.");
        }

        saveProblem = saved ? null : error;
    }

    /// <summary>Empties the save folder and the preferences and deletes the consent file. The live record stays.</summary>
    public void ClearData()
    {
        DataSerializer.Instance.Reset();
        PlayerPrefs.DeleteAll();
        string consentFile = PersistentData.FilePath;

        // The backup goes too, or the next start would bring the choices back from it.
        DeleteFile(consentFile);
        DeleteFile(consentFile + SafeFileStore.BackupSuffix);
    }

    /// <summary>Starts the player afresh: preferences and save folder emptied, a new record, the fresh-start scene.</summary>
    public void ResetPlayerData()
    {
        PlayerPrefs.DeleteAll();
        DataSerializer.Instance.Reset();
        progress = PlayerData.GetDefaultPlayerData();
        Preloader? cover = LoadingScreen;
        cover?.StartLoadingScreen();
        SceneManager.LoadScene(FreshStartSceneName);
        cover?.StopLoadingScreen();
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    /// <summary><paramref name="balance"/> + <paramref name="amount"/>, held at <see cref="ulong.MaxValue"/> instead of wrapping.</summary>
    public static ulong SaturatingAdd(ulong balance, ulong amount) => amount > ulong.MaxValue - balance ? ulong.MaxValue : balance + amount;

    /// <summary><paramref name="balance"/> + <paramref name="amount"/> for a signed amount: held at the top, and at 0 below.</summary>
    public static ulong SaturatingAdd(ulong balance, int amount) =>
        amount >= 0 ? SaturatingAdd(balance, (ulong)amount) : balance - Math.Min(balance, (ulong)(-(long)amount));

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

    private static void DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"GameManager: could not delete {path}: {e.Message}");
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

    private LocationData? FindLocation(int number, string operation)
    {
        if (LocationRecord(number) is LocationData record)
        {
            return record;
        }

        Debug.LogError($"GameManager.{operation}: location {number} was never unlocked.");
        return null;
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
        Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
        Trigger(upgrade);
        if (AnalyticsManager.Instance.IsAlive())
        {
            AnalyticsManager.Instance.SendEvent(analyticsName, true);
        }

        if (VibrationsManager.Instance.IsAlive())
        {
            VibrationsManager.Instance.VibrateMedium();
        }
    }

    private static void Trigger(EventKind kind)
    {
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.TriggerEvent(kind);
        }
    }
}
