using System.Runtime.CompilerServices;
using static Wrenchwell.Core.Persistence.SaveFormat;

namespace Wrenchwell.Core.Persistence;

/// <summary>What a saved member holds: one of the primitives, or one of the three collections a save has.</summary>
internal enum SaveType : byte
{
    Int32,
    UInt64,
    Boolean,
    Single,
    Date,
    IntList,
    LocationList,
    OrnamentMap,
}

/// <summary>One member of a record's layout as the file declares it: name, member kind, primitive code or class name.</summary>
internal readonly record struct SaveMemberLayout(string Name, byte Kind, byte Primitive, string? TypeName)
{
    public static SaveMemberLayout Of(string name, byte primitive) => new(name, PrimitiveMember, primitive, null);

    public static SaveMemberLayout OfClass(string name, string typeName) => new(name, SystemClassMember, 0, typeName);
}

/// <summary>A record's layout: its class name and members in file order.</summary>
internal sealed record SaveLayout(string ClassName, SaveMemberLayout[] Members);

/// <summary>
/// One member of a game record: its name and type, and how to get and set it on the object. Primitives
/// travel as their stored bits (a 32-bit value zero-extended, a Boolean as 0 or 1, a date as the platform's
/// 64-bit form), collections as themselves.
/// </summary>
internal sealed class SaveField<T>(string name, SaveType type, Func<T, ulong>? getBits, Action<T, ulong>? setBits,
    Func<T, object?>? getObject, Action<T, object>? setObject)
{
    public string Name { get; } = name;

    public SaveType Type { get; } = type;

    public bool IsPrimitive => Type < SaveType.IntList;

    public ulong GetBits(T record) => getBits!(record);

    public void SetBits(T record, ulong bits) => setBits!(record, bits);

    public object? GetObject(T record) => getObject!(record);

    public void SetObject(T record, object value) => setObject!(record, value);

    public SaveMemberLayout Layout => Type switch
    {
        SaveType.Int32 => SaveMemberLayout.Of(Name, PrimInt32),
        SaveType.UInt64 => SaveMemberLayout.Of(Name, PrimUInt64),
        SaveType.Boolean => SaveMemberLayout.Of(Name, PrimBoolean),
        SaveType.Single => SaveMemberLayout.Of(Name, PrimSingle),
        SaveType.Date => SaveMemberLayout.Of(Name, PrimDateTime),
        SaveType.IntList => SaveMemberLayout.OfClass(Name, ListOfInt32),
        SaveType.LocationList => SaveMemberLayout.OfClass(Name, ListOfLocationData),
        _ => SaveMemberLayout.OfClass(Name, DictionaryOfStringInt32),
    };
}

/// <summary>A game record class: its saved name and its fields in file order.</summary>
internal sealed class SaveRecord<T>(string className, SaveField<T>[] fields)
{
    public string ClassName { get; } = className;

    public SaveField<T>[] Fields { get; } = fields;

    public SaveLayout Layout { get; } = new(className, [.. fields.Select(f => f.Layout)]);
}

/// <summary>
/// The save file's schema, written once: every record the game stores, its members, their types and their
/// order, and the platform collection records they are kept in. The writer, the reader and the save
/// inspector all work from these tables.
/// </summary>
internal static class SaveSchema
{
    public static readonly SaveRecord<PlayerData> Player = new(PlayerDataType,
    [
        Int32<PlayerData>("level", d => d.level, (d, v) => d.level = v),
        UInt64<PlayerData>("diamonds", d => d.diamonds, (d, v) => d.diamonds = v),
        UInt64<PlayerData>("levelProgress", d => d.levelProgress, (d, v) => d.levelProgress = v),
        Date<PlayerData>("lastDate", d => d.lastDate, (d, v) => d.lastDate = v),
        Date<PlayerData>("lastFreeDiamondDate", d => d.lastFreeDiamondDate, (d, v) => d.lastFreeDiamondDate = v),
        Int32<PlayerData>("currentLocation", d => d.currentLocation, (d, v) => d.currentLocation = v),
        Collection<PlayerData, List<int>>("unlockedSkins", SaveType.IntList, d => d.unlockedSkins, (d, v) => d.unlockedSkins = v),
        Collection<PlayerData, List<int>>("usedSkins", SaveType.IntList, d => d.usedSkins, (d, v) => d.usedSkins = v),
        Collection<PlayerData, List<LocationData>>("locationProgressList", SaveType.LocationList, d => d.locationProgressList, (d, v) => d.locationProgressList = v),
        Boolean<PlayerData>("sfxOn", d => d.sfxOn, (d, v) => d.sfxOn = v),
        Boolean<PlayerData>("vibrationOn", d => d.vibrationOn, (d, v) => d.vibrationOn = v),
        Boolean<PlayerData>("notificationsOn", d => d.notificationsOn, (d, v) => d.notificationsOn = v),
        Single<PlayerData>("buildingTimer", d => d.buildingTimer, (d, v) => d.buildingTimer = v),
        Boolean<PlayerData>("hasPurchasedGems", d => d.hasPurchasedGems, (d, v) => d.hasPurchasedGems = v),
        Boolean<PlayerData>("hasRemovedAds", d => d.hasRemovedAds, (d, v) => d.hasRemovedAds = v),
    ]);

    public static readonly SaveRecord<LocationData> Location = new(LocationDataType,
    [
        Int32<LocationData>("locationNumber", d => d.locationNumber, (d, v) => d.locationNumber = v),
        Date<LocationData>("lastDate", d => d.lastDate, (d, v) => d.lastDate = v),
        Int32<LocationData>("locationLevel", d => d.locationLevel, (d, v) => d.locationLevel = v),
        UInt64<LocationData>("locationLevelProgress", d => d.locationLevelProgress, (d, v) => d.locationLevelProgress = v),
        UInt64<LocationData>("softCurrency", d => d.softCurrency, (d, v) => d.softCurrency = v),
        Int32<LocationData>("speedLevel", d => d.speedLevel, (d, v) => d.speedLevel = v),
        Int32<LocationData>("profitLevel", d => d.profitLevel, (d, v) => d.profitLevel = v),
        Int32<LocationData>("workersLevel", d => d.workersLevel, (d, v) => d.workersLevel = v),
        Collection<LocationData, Dictionary<string, int>>("ornamentLevels", SaveType.OrnamentMap, d => d.ornamentLevels, (d, v) => d.ornamentLevels = v),
        Boolean<LocationData>("isBuildingFinished", d => d.isBuildingFinished, (d, v) => d.isBuildingFinished = v),
        Int32<LocationData>("prestigesCount", d => d.prestigesCount, (d, v) => d.prestigesCount = v),
    ]);

    public static readonly SaveRecord<PrivacyPlayerData> Privacy = new(PrivacyPlayerDataType,
    [
        Boolean<PrivacyPlayerData>("hasAccepted", d => d.hasAccepted, (d, v) => d.hasAccepted = v),
        Boolean<PrivacyPlayerData>("personalisedAds", d => d.personalisedAds, (d, v) => d.personalisedAds = v),
        Boolean<PrivacyPlayerData>("analyticsOn", d => d.analyticsOn, (d, v) => d.analyticsOn = v),
    ]);

    // The platform's own collection records, as its serialiser writes them.

    public static readonly SaveLayout IntList = new(ListOfInt32,
        [new("_items", PrimitiveArrayMember, PrimInt32, null), SaveMemberLayout.Of("_size", PrimInt32), SaveMemberLayout.Of("_version", PrimInt32)]);

    public static readonly SaveLayout LocationList = new(ListOfLocationData,
        [new("_items", ClassMember, 0, LocationDataArray), SaveMemberLayout.Of("_size", PrimInt32), SaveMemberLayout.Of("_version", PrimInt32)]);

    /// <summary>A map that has never held a pair has no pair member.</summary>
    public static readonly SaveLayout EmptyMap = new(DictionaryOfStringInt32,
        [SaveMemberLayout.Of("Version", PrimInt32), SaveMemberLayout.OfClass("Comparer", DefaultStringComparer), SaveMemberLayout.Of("HashSize", PrimInt32)]);

    public static readonly SaveLayout Map = new(DictionaryOfStringInt32, [.. EmptyMap.Members, SaveMemberLayout.OfClass("KeyValuePairs", KeyValuePairArray)]);

    public static readonly SaveLayout Comparer = new(DefaultStringComparer, []);

    /// <summary>Read only: an ordinal comparer that keeps case, which some writers put in place of the default.</summary>
    public static readonly SaveLayout OrdinalComparer = new(OrdinalComparerType, [SaveMemberLayout.Of("_ignoreCase", PrimBoolean)]);

    public static readonly SaveLayout Pair = new(KeyValuePairOfStringInt32,
        [new("key", StringMember, 0, null), SaveMemberLayout.Of("value", PrimInt32)]);

    private static SaveField<T> Int32<T>(string name, Func<T, int> get, Action<T, int> set) =>
        new(name, SaveType.Int32, r => (uint)get(r), (r, b) => set(r, (int)b), null, null);

    private static SaveField<T> UInt64<T>(string name, Func<T, ulong> get, Action<T, ulong> set) =>
        new(name, SaveType.UInt64, get, set, null, null);

    private static SaveField<T> Boolean<T>(string name, Func<T, bool> get, Action<T, bool> set) =>
        new(name, SaveType.Boolean, r => get(r) ? 1UL : 0UL, (r, b) => set(r, b != 0), null, null);

    private static SaveField<T> Single<T>(string name, Func<T, float> get, Action<T, float> set) =>
        new(name, SaveType.Single, r => (uint)BitConverter.SingleToInt32Bits(get(r)), (r, b) => set(r, BitConverter.Int32BitsToSingle((int)b)), null, null);

    private static SaveField<T> Date<T>(string name, Func<T, DateTime> get, Action<T, DateTime> set) =>
        new(name, SaveType.Date, r => DateBits(get(r)), (r, b) => set(r, DateOf(b)), null, null);

    private static SaveField<T> Collection<T, TValue>(string name, SaveType type, Func<T, TValue?> get, Action<T, TValue> set)
        where TValue : class =>
        new(name, type, null, null, r => get(r), (r, v) => set(r, (TValue)v));

    /// <summary>
    /// The stored form of a date is the platform's own 64-bit value: ticks in the low 62 bits, the kind in the
    /// top two (including the flag that tells the two occurrences of a repeated local hour apart).
    /// </summary>
    public static ulong DateBits(DateTime value) => Unsafe.As<DateTime, ulong>(ref value);

    public static DateTime DateOf(ulong bits) => Unsafe.As<ulong, DateTime>(ref bits);
}
