namespace Wrenchwell.Core;

/// <summary>The whole saved state of one player. The field order is the order in the save file.</summary>
[Serializable]
public class PlayerData
{
    /// <summary>When a new player last took the free diamonds: never, so the first offer is ready at once.</summary>
    private static readonly DateTime NeverTakenFreeDiamonds = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public int level;
    public ulong diamonds;
    public ulong levelProgress;
    public DateTime lastDate;
    public DateTime lastFreeDiamondDate;
    public int currentLocation;
    public List<int> unlockedSkins = new();
    public List<int> usedSkins = new();
    public List<LocationData> locationProgressList = new();
    public bool sfxOn;
    public bool vibrationOn;
    public bool notificationsOn;
    public float buildingTimer;
    public bool hasPurchasedGems;
    public bool hasRemovedAds;

    /// <summary>A new player's record: location 0 at level 1, skin 0 in use, sound, vibration and notifications on.</summary>
    public static PlayerData GetDefaultPlayerData()
    {
        var data = new PlayerData
        {
            diamonds = 0,
            level = 0,
            levelProgress = 0,
            lastDate = GameClock.Now(),
            lastFreeDiamondDate = NeverTakenFreeDiamonds,
            currentLocation = 0,
            locationProgressList = new List<LocationData>(),
            notificationsOn = true,
            sfxOn = true,
            vibrationOn = true,
        };
        data.AddLocationProgress(0);
        data.unlockedSkins = new List<int> { 0 };
        data.usedSkins = new List<int> { 0 };
        data.hasPurchasedGems = false;
        data.hasRemovedAds = false;
        data.buildingTimer = 0f;
        return data;
    }

    /// <summary>
    /// Appends a fresh entry for location <paramref name="number"/>, first filling in every missing
    /// lower-numbered location so that entry i stays the entry of location i. It does not check for an
    /// existing entry of the same number: callers unlock a location only once.
    /// </summary>
    public void AddLocationProgress(int number)
    {
        var location = new LocationData
        {
            locationNumber = number,
            lastDate = GameClock.Now(),
            locationLevel = 1,
            locationLevelProgress = 0,
            softCurrency = 0,
            speedLevel = 1,
            profitLevel = 1,
            workersLevel = 1,
            ornamentLevels = new Dictionary<string, int>(),
            isBuildingFinished = false,
        };
        if (locationProgressList.Count < number)
        {
            AddLocationProgress(number - 1);
        }

        location.prestigesCount = 0;
        locationProgressList.Add(location);
    }
}
