/*
 * Builds in-memory save records for the persistence tests, each aimed at one feature of the stored
 * form. The table All ties a name to a builder and to a flag for exact round trips; Names feeds
 * those names to theories and Make runs the chosen builder. The builders start from the default
 * player and change it through ordinary collection calls, so capacities, leftovers and version
 * stamps arise as they would in play. Mark and AllConsents stand apart from the table, for version
 * stamps and consent records.
 */
using System.Runtime.CompilerServices;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Tests.Persistence;

/// <summary>
/// Progress records that exercise every corner of the file layout: spare list capacity, stale slots,
/// version stamps, maps before and after their first entry, shared and repeated objects, null runs.
/// </summary>
public static class SampleRecords
{
    /// <summary>
    /// The kind is Local, so the stored value has to carry its kind bits along with the ticks.
    /// </summary>
    public static readonly DateTime Noon = new(2024, 3, 9, 12, 30, 15, DateTimeKind.Local);

    /// <summary>The names of the samples, for theories.</summary>
    public static TheoryData<string> Names() => new(All.Keys);

    /// <summary>
    /// Runs the builder on each call instead of handing out a stored record. An unknown name throws
    /// KeyNotFoundException.
    /// </summary>
    public static PlayerData Make(string name) => All[name].Make();

    /// <summary>Each sample, and whether reading it back gives exactly the same objects (and so the same bytes).</summary>
    public static readonly Dictionary<string, (Func<PlayerData> Make, bool RoundTripsExactly)> All = new()
    {
        ["new player"] = (PlayerData.GetDefaultPlayerData, true),
        ["several locations"] = (SeveralLocations, true),
        ["empty, filled and cleared maps"] = (MixedMaps, true),
        ["spare capacity and versions"] = (SpareCapacity, true),
        ["two empty slots"] = (() => WithLocationCapacity(3, 1), true),
        ["255 empty slots"] = (() => WithLocationCapacity(256, 1), true),
        ["299 empty slots"] = (() => WithLocationCapacity(300, 1), true),
        ["shared ornament names"] = (SharedNames, true),
        ["one list for both skin lists"] = (SharedSkinList, true),
        ["empty skin lists"] = (EmptySkinLists, true),
        ["one location twice"] = (SameLocationTwice, true),
        ["names outside ASCII"] = (Unicode, true),
        ["every kind of date"] = (Dates, true),
        ["null collections"] = (NullCollections, false),
    };

    /// <summary>
    /// Gives neighbouring fields different values so that a swapped pair would show, and uses
    /// numbers that need the full unsigned 64 bits. At i = 2 the location level is 12 and the
    /// speed, profit and worker levels are 4, 5 and 6.
    /// </summary>
    public static PlayerData SeveralLocations()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.AddLocationProgress(5);
        data.level = 7;
        data.diamonds = ulong.MaxValue;
        data.levelProgress = 1UL << 40;
        data.lastDate = Noon;
        // Has to stay a valid index into the location list, or the interpretation refuses the
        // record.
        data.currentLocation = 4;
        data.unlockedSkins.AddRange([3, 5, 8]);
        data.usedSkins.Add(5);
        data.sfxOn = false;
        data.vibrationOn = true;
        data.notificationsOn = false;
        data.buildingTimer = 1234.5f;
        data.hasPurchasedGems = true;
        data.hasRemovedAds = true;
        for (int i = 0; i < data.locationProgressList.Count; i++)
        {
            var location = data.locationProgressList[i];
            location.lastDate = Noon.AddHours(-i);
            location.locationLevel = 10 + i;
            location.locationLevelProgress = (ulong)(i * 977);
            location.softCurrency = ulong.MaxValue - (ulong)i;
            location.speedLevel = 2 + i;
            location.profitLevel = 3 + i;
            location.workersLevel = 4 + i;
            location.isBuildingFinished = i % 2 == 0;
            location.prestigesCount = i;
        }

        data.locationProgressList[2].ornamentLevels["IceCream"] = 2;
        data.locationProgressList[3].ornamentLevels["Palm"] = 1;
        data.locationProgressList[3].ornamentLevels["Bar"] = 4;
        return data;
    }

    /// <summary>
    /// Location 2's map is left alone, location 4's is cleared but keeps its buckets, and in
    /// location 5 "Added" takes over the slot freed by "Dropped". An untouched map and a cleared
    /// one are stored with different members.
    /// </summary>
    public static PlayerData MixedMaps()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.AddLocationProgress(5);
        data.locationProgressList[1].ornamentLevels["Palm"] = 3;
        data.locationProgressList[1].ornamentLevels["Bar"] = 1;
        data.locationProgressList[3].ornamentLevels["IceCream"] = 7;
        data.locationProgressList[4].ornamentLevels["Gone"] = 1;
        data.locationProgressList[4].ornamentLevels.Clear();
        data.locationProgressList[5].ornamentLevels["Kept"] = 1;
        data.locationProgressList[5].ornamentLevels["Dropped"] = 2;
        data.locationProgressList[5].ornamentLevels.Remove("Dropped");
        data.locationProgressList[5].ornamentLevels["Added"] = 3;
        return data;
    }

    /// <summary>
    /// The first list ends with four of ten slots in use: removing from the end leaves the old 4
    /// and 5 in the tail, and six adds and two removals bring its version to 8. The map asks for
    /// room for 20 and gets 23 buckets, the next prime the dictionary uses.
    /// </summary>
    public static PlayerData SpareCapacity()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.unlockedSkins = new List<int>(10) { 0, 1, 2, 3, 4, 5 };
        data.unlockedSkins.RemoveAt(5);
        data.unlockedSkins.RemoveAt(4);
        data.usedSkins = new List<int>(3) { 0 };
        data.usedSkins[0] = 2;
        data.locationProgressList = new List<LocationData>(8);
        data.AddLocationProgress(2);
        // Index 2 is the last one asked for just above; removing it leaves two locations in eight
        // slots.
        data.locationProgressList.RemoveAt(2);
        var map = new Dictionary<string, int>(20);
        map["Palm"] = 1;
        map["Palm"] = 2;
        map["Bar"] = 3;
        data.locationProgressList[0].ornamentLevels = map;
        return data;
    }

    /// <summary>
    /// Leaves capacity - count empty slots after the locations. The format counts a run of nulls in
    /// one byte up to 255 and in four bytes beyond that, so capacities 256 and 300 with one
    /// location fall on either side of the limit. AddLocationProgress takes the last index wanted,
    /// hence count - 1.
    /// </summary>
    public static PlayerData WithLocationCapacity(int capacity, int count)
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.locationProgressList = new List<LocationData>(capacity);
        data.AddLocationProgress(count - 1);
        return data;
    }

    public static PlayerData SharedNames()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.AddLocationProgress(4);

        // The same name ends one map and starts the next; equal names that are different strings; the
        // same name in maps far apart.
        data.locationProgressList[0].ornamentLevels["Bar"] = 1;
        // Equal literals are one string object in .NET, so this "Palm" and the next are the same
        // instance, while the copy made for location 2 is equal but separate.
        data.locationProgressList[0].ornamentLevels["Palm"] = 1;
        data.locationProgressList[1].ornamentLevels["Palm"] = 2;
        data.locationProgressList[1].ornamentLevels["Bar"] = 2;
        data.locationProgressList[2].ornamentLevels[new string("Palm".AsSpan())] = 3;
        data.locationProgressList[4].ornamentLevels["Bar"] = 4;
        return data;
    }

    /// <summary>
    /// Both members refer to one list, so a reader that built two equal lists would lose the
    /// sharing.
    /// </summary>
    public static PlayerData SharedSkinList()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.usedSkins = data.unlockedSkins;
        return data;
    }

    /// <summary>
    /// A list created without a capacity has no slots at all, so capacity, size and version are all
    /// zero.
    /// </summary>
    public static PlayerData EmptySkinLists()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.unlockedSkins = new List<int>();
        data.usedSkins = new List<int>();
        return data;
    }

    public static PlayerData SameLocationTwice()
    {
        var data = PlayerData.GetDefaultPlayerData();
        // Slots 0 and 1 now hold one object, so the ornament set below through index 0 belongs to
        // both.
        data.locationProgressList.Add(data.locationProgressList[0]);
        data.AddLocationProgress(2);
        data.locationProgressList[0].ornamentLevels["Palm"] = 1;
        return data;
    }

    /// <summary>
    /// Text lengths are stored in UTF-8 bytes, not characters: "Café" has 4 characters but 5 bytes,
    /// and the palm tree 2 UTF-16 units but 4 bytes. The name of 300 letters needs a two-byte
    /// length prefix, since one byte reaches only 127.
    /// </summary>
    public static PlayerData Unicode()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.locationProgressList[0].ornamentLevels["Café"] = 1;
        data.locationProgressList[0].ornamentLevels["金字塔"] = 2;
        data.locationProgressList[0].ornamentLevels["🌴"] = 3;
        data.locationProgressList[0].ornamentLevels[""] = 4;
        data.locationProgressList[0].ornamentLevels[new string('x', 300)] = 5;
        return data;
    }

    public static PlayerData Dates()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.AddLocationProgress(4);
        data.lastDate = DateTime.MaxValue;
        data.lastFreeDiamondDate = DateTime.MinValue;
        data.locationProgressList[0].lastDate = new DateTime(2023, 7, 1, 8, 0, 0, DateTimeKind.Utc);
        data.locationProgressList[1].lastDate = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        data.locationProgressList[2].lastDate = Noon;

        // A local time in the hour that repeats when clocks go back carries a flag in the kind bits
        // telling which of the two it is.
        ulong repeated = (ulong)new DateTime(2024, 10, 27, 2, 30, 0).Ticks | 0xC000_0000_0000_0000UL;
        // Both types are eight bytes wide, so the bits are taken over as they are; the public
        // constructors offer no way to set this flag.
        data.locationProgressList[3].lastDate = Unsafe.As<ulong, DateTime>(ref repeated);
        // Differs from one call to the next, so a comparison has to use the same built record on
        // both sides.
        data.locationProgressList[4].lastDate = DateTime.Now;
        return data;
    }

    /// <summary>
    /// The only sample marked as not exact: a null skin list and a null ornament map are read back
    /// as empty ones, so the objects differ from those saved.
    /// </summary>
    public static PlayerData NullCollections()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.AddLocationProgress(1);
        data.unlockedSkins = null!;
        data.locationProgressList[1].ornamentLevels = null!;
        return data;
    }

    /// <summary>A list whose version stamp is a marker that can be found in the file.</summary>
    public static void Mark(List<int> list, int marker) => CollectionInternals.SetVersion(list, marker);

    /// <summary>
    /// Call it after the last change to the map, since adding an entry moves the stamp on.
    /// </summary>
    public static void Mark(Dictionary<string, int> map, int marker) => CollectionInternals.SetVersion(map, marker);

    /// <summary>
    /// The low three bits of each number give the three flags: 5 is binary 101, so hasAccepted and
    /// analyticsOn are true and personalisedAds is false. The query is lazy and creates new objects
    /// each time it is enumerated.
    /// </summary>
    public static IEnumerable<PrivacyPlayerData> AllConsents() =>
        from bits in Enumerable.Range(0, 8)
        select new PrivacyPlayerData { hasAccepted = (bits & 1) != 0, personalisedAds = (bits & 2) != 0, analyticsOn = (bits & 4) != 0 };
}
