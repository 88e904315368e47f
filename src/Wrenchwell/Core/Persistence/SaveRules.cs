using System.Globalization;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// The range rules a progress record read from disk must meet before the game uses it: every value is one the
/// game itself can reach with the tables it runs on. A record that breaks one is treated as a damaged file
/// (kept aside, the backup tried), never loaded, and never allowed to push out a sound backup.
/// </summary>
public static class SaveRules
{
    /// <summary>Earliest date a record may hold: the gem shop's "never taken" date is 1 January 2000.</summary>
    public static readonly DateTime EarliestDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Latest date a record may hold.</summary>
    public static readonly DateTime LatestDate = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Longest play a record may count: every second between the earliest and the latest date.</summary>
    public static readonly float MaxPlaySeconds = (float)(LatestDate - EarliestDate).TotalSeconds;

    /// <summary>
    /// Brings every date of <paramref name="data"/> inside what the rules accept (see <see cref="Storable"/>) before
    /// the game writes it: a clock out of range must not make the game write a save its next start refuses.
    /// </summary>
    public static void MakeStorable(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.lastDate = Storable(data.lastDate, "lastDate");
        data.lastFreeDiamondDate = Storable(data.lastFreeDiamondDate, "lastFreeDiamondDate");
        if (data.locationProgressList is null)
        {
            return;
        }

        foreach (LocationData? location in data.locationProgressList)
        {
            if (location is not null)
            {
                location.lastDate = Storable(location.lastDate, "a location's lastDate");
            }
        }
    }

    /// <summary>
    /// <paramref name="value"/> as a record may hold it: a clock before <see cref="EarliestDate"/> or from
    /// <see cref="LatestDate"/> on is written as the nearest date the rules accept (of the same kind), so a record
    /// the game writes is always one it reads again. A date moved is said once in the log.
    /// </summary>
    private static DateTime Storable(DateTime value, string field)
    {
        DateTime kept = value < EarliestDate ? EarliestDate : value >= LatestDate ? LatestDate.AddSeconds(-1) : value;
        if (kept == value)
        {
            return value;
        }

        if (!_clampReported)
        {
            _clampReported = true;
            Engine.Debug.LogWarning(Say($"The clock reads {value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}, outside {EarliestDate.Year} to {LatestDate.Year}; {field} is saved as {kept.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} so the save stays readable. Set the device's date to keep offline earnings right."));
        }

        return DateTime.SpecifyKind(kept, value.Kind);
    }

    private static bool _clampReported;

    static SaveRules() => Engine.Runtime.RegisterStaticReset(static () => _clampReported = false);

    /// <summary>
    /// The rule the game needs from a record's first frame on, before any table is read: at least one location,
    /// and the current location one of them. Null when it holds.
    /// </summary>
    public static string? LocationProblem(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        List<LocationData>? locations = data.locationProgressList;
        if (locations is null || locations.Count == 0)
        {
            return "locationProgressList is empty; a player always has at least one location";
        }

        if (data.currentLocation < 0 || data.currentLocation >= locations.Count)
        {
            return Say($"currentLocation {data.currentLocation} is not an unlocked location (0 to {locations.Count - 1})");
        }

        return null;
    }

    /// <summary>
    /// The first rule <paramref name="data"/> breaks against <paramref name="settings"/>, as a sentence naming the
    /// field and the value, or null when the record is sound.
    /// </summary>
    public static string? Check(PlayerData data, GlobalSettings settings)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(settings);
        if (LocationProblem(data) is string locationProblem)
        {
            return locationProblem;
        }

        List<LocationData> locations = data.locationProgressList;
        if (locations.Count > settings.locations.Count)
        {
            return Say($"locationProgressList holds {locations.Count} locations; the tables have only {settings.locations.Count}");
        }

        if (DateProblem("lastDate", data.lastDate) is string dateProblem)
        {
            return dateProblem;
        }

        if (DateProblem("lastFreeDiamondDate", data.lastFreeDiamondDate) is string freeProblem)
        {
            return freeProblem;
        }

        if (data.level < 0 || data.level > settings.levels.Count)
        {
            return Say($"level {data.level} is outside 0 to {settings.levels.Count}");
        }

        if (!float.IsFinite(data.buildingTimer) || data.buildingTimer < 0f || data.buildingTimer > MaxPlaySeconds)
        {
            return Say($"buildingTimer {data.buildingTimer} is not a time of play (0 to {MaxPlaySeconds} seconds)");
        }

        if (SkinProblem(data, settings) is string skinProblem)
        {
            return skinProblem;
        }

        for (int i = 0; i < locations.Count; i++)
        {
            LocationData? location = locations[i];
            if (location is null)
            {
                return Say($"locationProgressList entry {i} is missing");
            }

            if (IndexOf(locations, location.locationNumber, i) >= 0)
            {
                return Say($"location {location.locationNumber} appears twice in locationProgressList");
            }

            if (location.locationNumber != i)
            {
                return Say($"locationProgressList entry {i} holds location {location.locationNumber}; entry i belongs to location i");
            }

            if (LocationProblem(location, settings) is string problem)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>As <see cref="Check(PlayerData, GlobalSettings)"/> for any record read from a save file.</summary>
    public static string? CheckRecord(object record, GlobalSettings settings) => record switch
    {
        PlayerData player => Check(player, settings),
        PrivacyPlayerData => null,
        _ => "the file holds no progress record",
    };

    // A sound record is checked without making anything: the sentences are made only for the rule that breaks.
    private static string? LocationProblem(LocationData location, GlobalSettings settings)
    {
        int n = location.locationNumber;
        LocationSettings ladders = settings.locations[n].locationSettings;
        if (!DateInRange(location.lastDate))
        {
            return DateProblem(Say($"location {n} lastDate"), location.lastDate);
        }

        return LevelProblem(n, "locationLevel", location.locationLevel, settings.levels.Count)
            ?? LevelProblem(n, "speedLevel", location.speedLevel, ladders.speedLevels.Count)
            ?? LevelProblem(n, "profitLevel", location.profitLevel, ladders.profitLevels.Count)
            ?? LevelProblem(n, "workersLevel", location.workersLevel, ladders.workersLevels.Count)
            ?? PrestigeProblem(n, location.prestigesCount)
            ?? OrnamentProblem(n, location, settings);
    }

    private static string? LevelProblem(int location, string field, int value, int ladderLength)
    {
        if (value >= 1 && value <= ladderLength)
        {
            return null;
        }

        return Say($"location {location}: {field} {value} is outside its ladder (1 to {ladderLength})");
    }

    private static string? PrestigeProblem(int location, int prestiges)
    {
        if (prestiges >= 0 && prestiges <= SaveLimits.MaxPrestiges)
        {
            return null;
        }

        return Say($"location {location}: prestigesCount {prestiges} is outside 0 to {SaveLimits.MaxPrestiges}");
    }

    private static string? OrnamentProblem(int where, LocationData location, GlobalSettings settings)
    {
        if (location.ornamentLevels is null)
        {
            return Say($"location {where}: ornamentLevels is missing");
        }

        foreach ((string name, int level) in location.ornamentLevels)
        {
            if (SaveLimits.MaxOrnamentLevel(settings, location.locationNumber, name) is not int top)
            {
                return Say($"location {where}: ornament \"{Engine.OutsideText.Escape(name)}\" is in no table");
            }

            if (level < 0 || level > top)
            {
                return Say($"location {where}: ornament \"{name}\" level {level} is outside its group (0 to {top})");
            }
        }

        return null;
    }

    private static string? SkinProblem(PlayerData data, GlobalSettings settings)
    {
        if (data.unlockedSkins is null || data.usedSkins is null)
        {
            return "a skin list is missing";
        }

        List<int> unlocked = data.unlockedSkins;
        HashSet<int>? owned = unlocked.Count > ShortList ? new HashSet<int>() : null;
        for (int i = 0; i < unlocked.Count; i++)
        {
            int skin = unlocked[i];
            if (!SaveLimits.SkinExists(settings, skin))
            {
                return Say($"unlockedSkins holds skin {skin}, which does not exist");
            }

            if (owned is null ? unlocked.IndexOf(skin, 0, i) >= 0 : !owned.Add(skin))
            {
                return Say($"unlockedSkins holds skin {skin} twice");
            }
        }

        List<int> inUse = data.usedSkins;
        HashSet<int>? used = inUse.Count > ShortList ? new HashSet<int>() : null;
        for (int i = 0; i < inUse.Count; i++)
        {
            int skin = inUse[i];
            if (used is null ? inUse.IndexOf(skin, 0, i) >= 0 : !used.Add(skin))
            {
                return Say($"usedSkins holds skin {skin} twice");
            }
        }

        if (data.usedSkins.Count == 0)
        {
            return "usedSkins is empty; at least one skin is always in use";
        }

        foreach (int skin in inUse)
        {
            if (!unlocked.Contains(skin))
            {
                return Say($"usedSkins holds skin {skin}, which is not unlocked");
            }
        }

        return null;
    }

    private static bool DateInRange(DateTime value) => value >= EarliestDate && value < LatestDate;

    private static string? DateProblem(string field, DateTime value)
    {
        if (DateInRange(value))
        {
            return null;
        }

        return Say($"{field} {value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} is outside {EarliestDate.Year} to {LatestDate.Year}");
    }

    /// <summary>Lists longer than this are checked for repeats through a set; shorter ones by looking back.</summary>
    private const int ShortList = 32;

    /// <summary>The index of the first location numbered <paramref name="number"/> before <paramref name="end"/>, or -1.</summary>
    private static int IndexOf(List<LocationData> locations, int number, int end)
    {
        for (int i = 0; i < end; i++)
        {
            if (locations[i]?.locationNumber == number)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given. With a plain string
    /// parameter, a timer of -1.5 would read "-1,5" on a machine whose culture uses a decimal
    /// comma.
    /// </summary>
    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
