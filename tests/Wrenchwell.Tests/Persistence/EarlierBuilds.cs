/*
 * Provides serializable classes that, once written out, give the save readers records to accept or
 * to refuse. The EarlierBuild classes carry the class and member names the reader looks for under
 * a foreign namespace, and RenamingBinder can change the library and namespace they are written
 * under. The WrongShapes namespaces hold variants with a changed type, a missing member or another
 * class name, so that a particular check has to catch each. Field names, types and declaration
 * order are therefore test data: a tidy-up here changes what the tests prove.
 */
using System.Runtime.Serialization;

// Classes shaped like the game's records but living in another library (this test assembly) and
// namespace, as an earlier build of the game would have named them.
namespace Wrenchwell.Tests.Persistence.EarlierBuild
{
    /// <summary>
    /// These must stay public fields, because the formatter writes fields under their own names,
    /// while an auto-property would appear under its backing field's name and fail the member
    /// check.
    /// </summary>
    [Serializable]
    public class PlayerData
    {
        public int level;
        public ulong diamonds;
        public ulong levelProgress;
        public DateTime lastDate;
        public DateTime lastFreeDiamondDate;
        public int currentLocation;
        public List<int> unlockedSkins = [0];
        public List<int> usedSkins = [0];
        /// <summary>
        /// One location is the least a readable record can have: currentLocation defaults to 0,
        /// which needs an entry at index 0.
        /// </summary>
        public List<LocationData> locationProgressList = [new LocationData()];
        public bool sfxOn;
        public bool vibrationOn;
        public bool notificationsOn;
        public float buildingTimer;
        public bool hasPurchasedGems;
        public bool hasRemovedAds;
    }

    [Serializable]
    public class LocationData
    {
        public int locationNumber;
        public DateTime lastDate;
        public int locationLevel = 1;
        public ulong locationLevelProgress;
        public ulong softCurrency;
        public int speedLevel = 1;
        public int profitLevel = 1;
        public int workersLevel = 1;
        /// <summary>
        /// Left empty, the map is written without its KeyValuePairs member, which leads the reader
        /// down its path for a map with no buckets.
        /// </summary>
        public Dictionary<string, int> ornamentLevels = new();
        public bool isBuildingFinished;
        public int prestigesCount;
    }

    /// <summary>
    /// Stored as a root record of its own, not as a part of PlayerData; the reader chooses between
    /// the two by class name.
    /// </summary>
    [Serializable]
    public class PrivacyPlayerData
    {
        public bool hasAccepted;
        public bool personalisedAds;
        public bool analyticsOn;
    }

    /// <summary>Writes the classes under another library name, as a build made by another toolchain would.</summary>
    public sealed class RenamingBinder(string library, string nameSpace) : SerializationBinder
    {
        /// <summary>
        /// Classes of this assembly get the chosen library and namespace but keep their simple
        /// name: with nameSpace "Old", PlayerData is written as Old.PlayerData.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // A List of LocationData belongs to the runtime's library, not to this assembly, so it
            // takes the other branch.
            if (serializedType.Assembly == typeof(PlayerData).Assembly)
            {
                assemblyName = library;
                typeName = nameSpace + "." + serializedType.Name;
            }
            else
            {
                // Null for both tells the formatter to write its own default names.
                assemblyName = null;
                typeName = null;
            }
        }

        /// <summary>
        /// Null leaves type lookup to the formatter, so the binder affects writing only.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}

// Records of the wrong shape: each differs from the real one in one way the reader must refuse.
namespace Wrenchwell.Tests.Persistence.WrongShapes.LevelAsInt64
{
    /// <summary>
    /// Member names and order are all right here, so the name check passes and only the typed read
    /// of level can refuse the record.
    /// </summary>
    [Serializable]
    public class PlayerData
    {
        public long level;
        public ulong diamonds;
        public ulong levelProgress;
        public DateTime lastDate;
        public DateTime lastFreeDiamondDate;
        public int currentLocation;
        public List<int> unlockedSkins = [0];
        public List<int> usedSkins = [0];
        /// <summary>
        /// Borrowing the location class from EarlierBuild is harmless, since the reader goes by
        /// simple name; level remains the sole fault.
        /// </summary>
        public List<EarlierBuild.LocationData> locationProgressList = [new()];
        public bool sfxOn;
        public bool vibrationOn;
        public bool notificationsOn;
        public float buildingTimer;
        public bool hasPurchasedGems;
        public bool hasRemovedAds;
    }
}

namespace Wrenchwell.Tests.Persistence.WrongShapes.MissingMember
{
    /// <summary>
    /// Has 14 of the 15 members, ending before hasRemovedAds, so comparing the member names must
    /// refuse it before any value is read.
    /// </summary>
    [Serializable]
    public class PlayerData
    {
        public int level;
        public ulong diamonds;
        public ulong levelProgress;
        public DateTime lastDate;
        public DateTime lastFreeDiamondDate;
        public int currentLocation;
        public List<int> unlockedSkins = [0];
        public List<int> usedSkins = [0];
        public List<EarlierBuild.LocationData> locationProgressList = [new()];
        public bool sfxOn;
        public bool vibrationOn;
        public bool notificationsOn;
        public float buildingTimer;
        public bool hasPurchasedGems;
    }
}

namespace Wrenchwell.Tests.Persistence.WrongShapes.SkinsAsInt64
{
    /// <summary>
    /// A list of Int64 has the same members as a list of Int32, so the difference shows in the type
    /// argument and in the item array.
    /// </summary>
    [Serializable]
    public class PlayerData
    {
        public int level;
        public ulong diamonds;
        public ulong levelProgress;
        public DateTime lastDate;
        public DateTime lastFreeDiamondDate;
        public int currentLocation;
        public List<long> unlockedSkins = [0];
        public List<int> usedSkins = [0];
        public List<EarlierBuild.LocationData> locationProgressList = [new()];
        public bool sfxOn;
        public bool vibrationOn;
        public bool notificationsOn;
        public float buildingTimer;
        public bool hasPurchasedGems;
        public bool hasRemovedAds;
    }
}

namespace Wrenchwell.Tests.Persistence.WrongShapes.OrnamentsAsInt64
{
    /// <summary>
    /// Sound in itself; the fault sits one level down, in the LocationData of this same namespace,
    /// so the reader must descend into the list to find it.
    /// </summary>
    [Serializable]
    public class PlayerData
    {
        public int level;
        public ulong diamonds;
        public ulong levelProgress;
        public DateTime lastDate;
        public DateTime lastFreeDiamondDate;
        public int currentLocation;
        public List<int> unlockedSkins = [0];
        public List<int> usedSkins = [0];
        public List<LocationData> locationProgressList = [new()];
        public bool sfxOn;
        public bool vibrationOn;
        public bool notificationsOn;
        public float buildingTimer;
        public bool hasPurchasedGems;
        public bool hasRemovedAds;
    }

    [Serializable]
    public class LocationData
    {
        public int locationNumber;
        public DateTime lastDate;
        public int locationLevel = 1;
        public ulong locationLevelProgress;
        public ulong softCurrency;
        public int speedLevel = 1;
        public int profitLevel = 1;
        public int workersLevel = 1;
        /// <summary>
        /// The one entry makes the formatter write a pair array as well, but the reader already
        /// refuses the map for its Int64 type argument.
        /// </summary>
        public Dictionary<string, long> ornamentLevels = new() { ["Palm"] = 1 };
        public bool isBuildingFinished;
        public int prestigesCount;
    }
}

namespace Wrenchwell.Tests.Persistence.WrongShapes.OtherName
{
    /// <summary>
    /// Two fields are enough, because the root's class name is checked before its members.
    /// </summary>
    [Serializable]
    public class Profile
    {
        public int level;
        public ulong diamonds;
    }
}
