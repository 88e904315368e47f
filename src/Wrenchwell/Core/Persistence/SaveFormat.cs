namespace Wrenchwell.Core.Persistence;

/// <summary>Record kinds, type codes and type names of the save-file format ([MS-NRBF]).</summary>
internal static class SaveFormat
{
    // Record kinds.
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;

    // Member kinds.
    public const byte PrimitiveMember = 0;
    public const byte StringMember = 1;
    public const byte SystemClassMember = 3;
    public const byte ClassMember = 4;
    public const byte PrimitiveArrayMember = 7;

    // Primitive types.
    public const byte PrimBoolean = 1;
    public const byte PrimInt32 = 8;
    public const byte PrimSingle = 11;
    public const byte PrimDateTime = 13;
    public const byte PrimUInt64 = 16;

    public const byte SingleDimensionArray = 0;

    /// <summary>The root object is always written first (id 1), so the game's library always gets id 2.</summary>
    public const int RootId = 1;
    public const int GameLibraryId = 2;

    /// <summary>The core library name the platform writes for its own types, for compatibility with older runtimes.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string ListType = "System.Collections.Generic.List`1";
    public const string DictionaryType = "System.Collections.Generic.Dictionary`2";
    public const string KeyValuePairType = "System.Collections.Generic.KeyValuePair`2";
    public const string GenericComparerType = "System.Collections.Generic.GenericEqualityComparer`1";
    public const string OrdinalComparerType = "System.OrdinalComparer";

    public const string ListOfInt32 = ListType + "[[System.Int32, " + CoreLibrary + "]]";
    public const string StringToInt32 = "[[System.String, " + CoreLibrary + "],[System.Int32, " + CoreLibrary + "]]";
    public const string DictionaryOfStringInt32 = DictionaryType + StringToInt32;
    public const string KeyValuePairOfStringInt32 = KeyValuePairType + StringToInt32;
    public const string KeyValuePairArray = KeyValuePairOfStringInt32 + "[]";
    public const string DefaultStringComparer = GenericComparerType + "[[System.String, " + CoreLibrary + "]]";

    /// <summary>The game's code library, named as the platform names it (the assembly's full name).</summary>
    public static readonly string GameLibrary = typeof(PlayerData).Assembly.FullName!;

    public static readonly string PlayerDataType = typeof(PlayerData).FullName!;
    public static readonly string LocationDataType = typeof(LocationData).FullName!;
    public static readonly string PrivacyPlayerDataType = typeof(PrivacyPlayerData).FullName!;
    public static readonly string LocationDataArray = LocationDataType + "[]";
    public static readonly string ListOfLocationData = ListType + "[[" + LocationDataType + ", " + GameLibrary + "]]";

    // Member names in file order, read off the schema (SaveSchema holds the one list).

    public static string[] PlayerDataMembers => Names(SaveSchema.Player.Layout);

    public static string[] LocationDataMembers => Names(SaveSchema.Location.Layout);

    public static string[] PrivacyPlayerDataMembers => Names(SaveSchema.Privacy.Layout);

    public static string[] ListMembers => Names(SaveSchema.IntList);

    public static string[] EmptyDictionaryMembers => Names(SaveSchema.EmptyMap);

    public static string[] DictionaryMembers => Names(SaveSchema.Map);

    public static string[] KeyValuePairMembers => Names(SaveSchema.Pair);

    private static string[] Names(SaveLayout layout) => [.. layout.Members.Select(m => m.Name)];
}
