using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;
using static Wrenchwell.Core.Persistence.SaveFormat;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Reads the [MS-NRBF] records of a save or consent file straight from its bytes and maps them to a fresh
/// <see cref="PlayerData"/> or <see cref="PrivacyPlayerData"/>.
/// </summary>
/// <remarks>
/// Only the record kinds and class layouts the game and the platform's serialiser write for these classes
/// are understood; any other record, layout or member type is refused. Class names are only compared, never
/// resolved, so nothing the file names is ever created. Arrays and strings are checked against the bytes
/// left in the file and against the reader's caps before anything is allocated for them, and runs of empty
/// slots are not stored, so what a file costs grows with its length, not with the lengths it claims.
/// </remarks>
internal sealed class SaveStreamReader
{
    private const int MaxInlineDepth = 16;
    private const long MaxDateTicks = 3155378975999999999; // DateTime.MaxValue.Ticks
    private const ulong TicksMask = 0x3FFFFFFFFFFFFFFF;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly Layout PlayerLayout = new(Shape.Player, PlayerDataMembers,
        [PrimInt32, PrimUInt64, PrimUInt64, PrimDateTime, PrimDateTime, PrimInt32, Ref, Ref, Ref, PrimBoolean, PrimBoolean, PrimBoolean, PrimSingle, PrimBoolean, PrimBoolean]);

    private static readonly Layout LocationLayout = new(Shape.Location, LocationDataMembers,
        [PrimInt32, PrimDateTime, PrimInt32, PrimUInt64, PrimUInt64, PrimInt32, PrimInt32, PrimInt32, Ref, PrimBoolean, PrimInt32]);

    private static readonly Layout PrivacyLayout = new(Shape.Privacy, PrivacyPlayerDataMembers, [PrimBoolean, PrimBoolean, PrimBoolean]);
    private static readonly Layout IntListLayout = new(Shape.IntList, ListMembers, [Ref, PrimInt32, PrimInt32]);
    private static readonly Layout LocationListLayout = new(Shape.LocationList, ListMembers, [Ref, PrimInt32, PrimInt32]);
    private static readonly Layout MapLayout = new(Shape.Map, DictionaryMembers, [PrimInt32, Ref, PrimInt32, Ref]);
    private static readonly Layout EmptyMapLayout = new(Shape.Map, EmptyDictionaryMembers, [PrimInt32, Ref, PrimInt32]);
    private static readonly Layout ComparerLayout = new(Shape.Comparer, [], []);
    private static readonly Layout OrdinalComparerLayout = new(Shape.OrdinalComparer, ["_ignoreCase"], [PrimBoolean]);
    private static readonly Layout PairLayout = new(Shape.Pair, KeyValuePairMembers, [Ref, PrimInt32]);

    /// <summary>The names the game and the platform write, recognised by their bytes without parsing them.</summary>
    private static readonly (byte[] Name, Shape Shape)[] KnownNames =
    [
        (Encoding.UTF8.GetBytes(PlayerDataType), Shape.Player),
        (Encoding.UTF8.GetBytes(LocationDataType), Shape.Location),
        (Encoding.UTF8.GetBytes(PrivacyPlayerDataType), Shape.Privacy),
        (Encoding.UTF8.GetBytes(ListOfInt32), Shape.IntList),
        (Encoding.UTF8.GetBytes(ListOfLocationData), Shape.LocationList),
        (Encoding.UTF8.GetBytes(DictionaryOfStringInt32), Shape.Map),
        (Encoding.UTF8.GetBytes(DefaultStringComparer), Shape.Comparer),
        (Encoding.UTF8.GetBytes(OrdinalComparerType), Shape.OrdinalComparer),
        (Encoding.UTF8.GetBytes(KeyValuePairOfStringInt32), Shape.Pair),
        (Encoding.UTF8.GetBytes(LocationDataArray), Shape.Other),
        (Encoding.UTF8.GetBytes(KeyValuePairArray), Shape.Other),
    ];

    private static readonly byte[] GameLibraryBytes = Encoding.UTF8.GetBytes(GameLibrary);
    private static readonly byte[] CoreLibraryBytes = Encoding.UTF8.GetBytes(CoreLibrary);

    /// <summary>What a record between records may be: anything.</summary>
    private const byte AnyRecord = 255;

    private const byte ObjectMember = 2;
    private const byte ObjectArrayMember = 5;
    private const byte StringArrayMember = 6;

    /// <summary>Marks a member that holds a reference (or an inline record) rather than a primitive value.</summary>
    private const byte Ref = 0;

    private readonly Dictionary<int, Node> _objects = [];
    private readonly Dictionary<ClassNode, List<int>> _intLists = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ClassNode, LocationData> _locations = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ClassNode, Dictionary<string, int>> _maps = new(ReferenceEqualityComparer.Instance);
    private int _budget = SaveRecordReader.MaxTotalElements;
    private int _position;

    private enum Shape : byte
    {
        Other,
        Player,
        Location,
        Privacy,
        IntList,
        LocationList,
        Map,
        Comparer,
        OrdinalComparer,
        Pair,
    }

    /// <summary>Reads the whole stream; a file of any other shape throws <see cref="UnreadableException"/>.</summary>
    public object Read(ReadOnlySpan<byte> bytes)
    {
        _position = 0;
        if (ReadByte(bytes) != SerializedStreamHeader)
        {
            throw new UnreadableException("the file does not begin with a record header");
        }

        int rootId = ReadId(bytes);
        _ = ReadInt32(bytes);
        int major = ReadInt32(bytes);
        int minor = ReadInt32(bytes);
        if (major != 1 || minor != 0)
        {
            throw new UnreadableException($"the records are of format version {major}.{minor}");
        }

        while (true)
        {
            if (PeekByte(bytes) == MessageEnd)
            {
                _position++;
                break;
            }

            // The platform's decoder lets a stray reference or empty value stand between records; nothing uses it.
            _ = ReadValue(bytes, 0, inArray: false, AnyRecord);
        }

        if (_position != bytes.Length)
        {
            throw new UnreadableException($"{bytes.Length - _position} stray bytes follow the end of the records");
        }

        if (!_objects.TryGetValue(rootId, out var root))
        {
            throw new UnreadableException($"the root object {rootId} is missing");
        }

        return root switch
        {
            ClassNode { Layout.Shape: Shape.Player } player => ReadPlayer(player),
            ClassNode { Layout.Shape: Shape.Privacy } privacy => ReadPrivacy(privacy),
            _ => throw new UnreadableException($"the root record is a {root.Describe()}, not a saved record"),
        };
    }

    // ---- Records -------------------------------------------------------------------------------------

    private Value ReadValue(ReadOnlySpan<byte> bytes, int depth, bool inArray, byte declared)
    {
        if (depth > MaxInlineDepth)
        {
            throw new UnreadableException("the records nest deeper than a save does");
        }

        while (true)
        {
            byte kind = ReadByte(bytes);
            if (!MayStandFor(declared, kind))
            {
                throw new UnreadableException($"a record of kind {kind} stands where a value of kind {declared} belongs");
            }

            switch (kind)
            {
                case BinaryLibrary:
                    ReadLibrary(bytes);
                    continue;
                case ClassWithId:
                    {
                        int id = ReadId(bytes);
                        int metadataId = ReadId(bytes);
                        if (!_objects.TryGetValue(metadataId, out var source) || source is not ClassNode metadata)
                        {
                            throw new UnreadableException($"a record borrows the layout of {metadataId}, which is not a class");
                        }

                        return Value.Inline(ReadClassValues(bytes, id, metadata.Layout, metadata.Kinds, depth));
                    }

                case SystemClassWithMembersAndTypes:
                case ClassWithMembersAndTypes:
                    {
                        int id = ReadId(bytes);
                        var layout = ReadLayout(bytes, withLibrary: kind == ClassWithMembersAndTypes, out byte[] kinds);
                        return Value.Inline(ReadClassValues(bytes, id, layout, kinds, depth));
                    }

                case BinaryObjectString:
                    {
                        int id = ReadId(bytes);
                        var text = new StringNode(ReadString(bytes));
                        Add(id, text);
                        return Value.Inline(text);
                    }

                case BinaryArray:
                    return Value.Inline(ReadObjectArray(bytes, depth));
                case ArraySinglePrimitive:
                    return Value.Inline(ReadIntArray(bytes));
                case SaveFormat.MemberReference:
                    {
                        int id = ReadId(bytes);
                        return Value.Reference(id);
                    }

                case ObjectNull:
                    return Value.Nulls(1);
                case ObjectNullMultiple256 when inArray:
                    return Value.Nulls(ReadByte(bytes));
                case ObjectNullMultiple when inArray:
                    return Value.Nulls(ReadInt32(bytes));
                default:
                    throw new UnreadableException($"a record of kind {kind} has no place in a save");
            }
        }
    }

    /// <summary>
    /// Which records may stand for a value declared of the given kind: a reference or an empty value always,
    /// and otherwise only a record of that kind, as the platform's decoder holds it.
    /// </summary>
    private static bool MayStandFor(byte declared, byte kind) => kind switch
    {
        BinaryLibrary or SaveFormat.MemberReference or ObjectNull or ObjectNullMultiple256 or ObjectNullMultiple => true,
        _ when declared is AnyRecord or ObjectMember => true,
        BinaryObjectString => declared == StringMember,
        ClassWithId => declared is SystemClassMember or ClassMember,
        SystemClassWithMembersAndTypes => declared == SystemClassMember,
        ClassWithMembersAndTypes => declared == ClassMember,
        BinaryArray => declared is ObjectArrayMember or StringArrayMember or PrimitiveArrayMember,
        ArraySinglePrimitive => declared == PrimitiveArrayMember,
        _ => false,
    };

    private void ReadLibrary(ReadOnlySpan<byte> bytes)
    {
        int id = ReadId(bytes);
        var name = ReadStringBytes(bytes);
        if (!name.SequenceEqual(GameLibraryBytes) && !name.SequenceEqual(CoreLibraryBytes)
            && (!Utf8.IsValid(name) || !AssemblyNameInfo.TryParse(StrictUtf8.GetString(name), out _)))
        {
            throw new UnreadableException("a library record holds no library name");
        }

        Add(id, LibraryNode.Instance);
    }

    private Layout ReadLayout(ReadOnlySpan<byte> bytes, bool withLibrary, out byte[] memberKinds)
    {
        var name = ReadStringBytes(bytes);
        var shape = Classify(name);
        // A negative member count reads as none, as the platform's record decoder reads it.
        int count = Math.Max(ReadInt32(bytes), 0);
        var layout = shape switch
        {
            Shape.Player => PlayerLayout,
            Shape.Location => LocationLayout,
            Shape.Privacy => PrivacyLayout,
            Shape.IntList => IntListLayout,
            Shape.LocationList => LocationListLayout,
            Shape.Map => count == EmptyMapLayout.Names.Length ? EmptyMapLayout : MapLayout,
            Shape.Comparer => ComparerLayout,
            Shape.OrdinalComparer => OrdinalComparerLayout,
            Shape.Pair => PairLayout,
            _ => throw new UnreadableException($"a {StrictUtf8.GetString(name)} record has no place in a save"),
        };

        if (count != layout.Names.Length)
        {
            throw new UnreadableException($"the {layout.Shape} record has {count} members");
        }

        for (int i = 0; i < count; i++)
        {
            if (!ReadStringBytes(bytes).SequenceEqual(layout.Names[i]))
            {
                throw new UnreadableException($"the {layout.Shape} record has other members");
            }
        }

        // Member kinds, then what each kind needs to say more.
        int kinds = _position;
        memberKinds = Take(bytes, count).ToArray();
        for (int i = 0; i < count; i++)
        {
            byte memberKind = bytes[kinds + i];
            byte expected = layout.Types[i];
            if (expected != Ref)
            {
                if (memberKind != PrimitiveMember || ReadByte(bytes) != expected)
                {
                    throw new UnreadableException($"the {layout.Shape} member {i} is not of the type the game saves");
                }

                continue;
            }

            switch (memberKind)
            {
                case StringMember:
                case ObjectMember:
                    break;
                case SystemClassMember:
                    _ = Classify(ReadStringBytes(bytes));
                    break;
                case ClassMember:
                    _ = Classify(ReadStringBytes(bytes));
                    ExpectLibrary(ReadId(bytes));
                    break;
                case PrimitiveArrayMember:
                    // What the member's value is gets checked once it is read; the declared element type is not kept.
                    ReadPrimitiveType(bytes);
                    break;
                default:
                    throw new UnreadableException($"the {layout.Shape} member {i} is of kind {memberKind}");
            }
        }

        if (withLibrary)
        {
            ExpectLibrary(ReadId(bytes));
        }

        return layout;
    }

    private ClassNode ReadClassValues(ReadOnlySpan<byte> bytes, int id, Layout layout, byte[] kinds, int depth)
    {
        var values = new Value[layout.Types.Length];
        var node = new ClassNode(layout, kinds, values);
        Add(id, node);
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = layout.Types[i] switch
            {
                Ref => ReadValue(bytes, depth + 1, inArray: false, kinds[i]),
                PrimBoolean => Value.Primitive(ReadByte(bytes)),
                PrimInt32 or PrimSingle => Value.Primitive((uint)ReadInt32(bytes)),
                _ => Value.Primitive(ReadUInt64(bytes)),
            };
        }

        for (int i = 0; i < values.Length; i++)
        {
            if (layout.Types[i] == PrimDateTime && (long)(values[i].Bits & TicksMask) > MaxDateTicks)
            {
                throw new UnreadableException("a date lies past the end of the calendar");
            }
        }

        return node;
    }

    private ArrayNode ReadObjectArray(ReadOnlySpan<byte> bytes, int depth)
    {
        int id = ReadId(bytes);
        if (ReadByte(bytes) != SingleDimensionArray || ReadInt32(bytes) != 1)
        {
            throw new UnreadableException("an array has more than one dimension");
        }

        int length = ReadInt32(bytes);
        if (length < 0 || length > SaveRecordReader.MaxCollectionLength)
        {
            throw new UnreadableException($"an array claims {length} elements, more than a save can hold");
        }

        byte elementKind = ReadByte(bytes);
        bool ofLocations;
        switch (elementKind)
        {
            case ClassMember:
                ofLocations = Classify(ReadStringBytes(bytes)) == Shape.Location;
                ExpectLibrary(ReadId(bytes));
                break;
            case SystemClassMember:
                ofLocations = Classify(ReadStringBytes(bytes)) == Shape.Location;
                break;
            default:
                throw new UnreadableException($"an array holds elements of kind {elementKind}");
        }

        var node = new ArrayNode(length, ofLocations);
        Add(id, node);
        int slot = 0;
        while (slot < length)
        {
            var value = ReadValue(bytes, depth + 1, inArray: true, elementKind);
            if (value.Tag == Tag.Null)
            {
                if (value.Id < 1 || value.Id > length - slot)
                {
                    throw new UnreadableException("a run of empty slots overruns its array");
                }

                slot += value.Id;
                continue;
            }

            node.Elements.Add((slot, value));
            slot++;
        }

        return node;
    }

    private IntArrayNode ReadIntArray(ReadOnlySpan<byte> bytes)
    {
        int id = ReadId(bytes);
        int length = ReadInt32(bytes);
        if (ReadByte(bytes) != PrimInt32)
        {
            throw new UnreadableException("a primitive array is not of Int32");
        }

        if (length < 0 || length > SaveRecordReader.MaxCollectionLength || length > (bytes.Length - _position) / sizeof(int))
        {
            throw new UnreadableException($"an array of Int32 claims {length} elements, more than the file holds");
        }

        var values = new int[length];
        var source = Take(bytes, length * sizeof(int));
        if (BitConverter.IsLittleEndian)
        {
            source.CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
        }
        else
        {
            for (int i = 0; i < length; i++)
            {
                values[i] = BinaryPrimitives.ReadInt32LittleEndian(source[(i * sizeof(int))..]);
            }
        }

        var node = new IntArrayNode(values);
        Add(id, node);
        return node;
    }

    private void ReadPrimitiveType(ReadOnlySpan<byte> bytes)
    {
        byte type = ReadByte(bytes);
        if (type is 0 or 4 or > 18)
        {
            throw new UnreadableException($"a member is declared of primitive type {type}");
        }
    }

    private void Add(int id, Node node)
    {
        // Values written in place (the map's pairs) carry negative ids that nothing refers to; the
        // platform may repeat them.
        if (id < 0)
        {
            _objects[id] = node;
        }
        else if (!_objects.TryAdd(id, node))
        {
            throw new UnreadableException($"two records share the id {id}");
        }
    }

    private void ExpectLibrary(int id)
    {
        if (!_objects.TryGetValue(id, out var node) || node is not LibraryNode)
        {
            throw new UnreadableException($"a record names a library {id} the file has not declared");
        }
    }

    /// <summary>
    /// What a class name stands for. The game's own names are compared byte by byte; any other name is parsed
    /// (never resolved), so classes of earlier builds from any library or namespace are recognised too. The
    /// library of a class is a record of its own, so a name that carries one is malformed.
    /// </summary>
    private static Shape Classify(ReadOnlySpan<byte> name)
    {
        foreach (var (known, shape) in KnownNames)
        {
            if (name.SequenceEqual(known))
            {
                return shape;
            }
        }

        if (!Utf8.IsValid(name) || !TypeName.TryParse(StrictUtf8.GetString(name).AsSpan(), out var type)
            || type.AssemblyName is not null || HasPointer(type))
        {
            throw new UnreadableException("a class name is malformed");
        }

        if (type.IsSimple)
        {
            return type.Name switch
            {
                "PlayerData" => Shape.Player,
                "LocationData" => Shape.Location,
                "PrivacyPlayerData" => Shape.Privacy,
                _ when type.FullName == OrdinalComparerType => Shape.OrdinalComparer,
                _ => Shape.Other,
            };
        }

        if (!type.IsConstructedGenericType)
        {
            return Shape.Other;
        }

        var arguments = type.GetGenericArguments();
        return type.GetGenericTypeDefinition().FullName switch
        {
            ListType when arguments.Length == 1 && arguments[0].FullName == "System.Int32" => Shape.IntList,
            ListType when arguments.Length == 1 && arguments[0].IsSimple && arguments[0].Name == "LocationData" => Shape.LocationList,
            DictionaryType when IsStringToInt32(arguments) => Shape.Map,
            KeyValuePairType when IsStringToInt32(arguments) => Shape.Pair,
            GenericComparerType when arguments.Length == 1 && arguments[0].FullName == "System.String" => Shape.Comparer,
            _ => Shape.Other,
        };
    }

    /// <summary>Pointers and references are no types a stream can hold.</summary>
    private static bool HasPointer(TypeName type)
    {
        if (type.IsPointer || type.IsByRef)
        {
            return true;
        }

        if (type.IsArray)
        {
            return HasPointer(type.GetElementType());
        }

        return type.IsConstructedGenericType && type.GetGenericArguments().Any(HasPointer);
    }

    private static bool IsStringToInt32(System.Collections.Immutable.ImmutableArray<TypeName> arguments) =>
        arguments.Length == 2 && arguments[0].FullName == "System.String" && arguments[1].FullName == "System.Int32";

    // ---- Mapping ---------------------------------------------------------------------------------------

    private PlayerData ReadPlayer(ClassNode record)
    {
        var v = record.Values;
        var data = new PlayerData
        {
            level = v[0].Int32,
            diamonds = v[1].Bits,
            levelProgress = v[2].Bits,
            lastDate = v[3].Date,
            lastFreeDiamondDate = v[4].Date,
            currentLocation = v[5].Int32,
            unlockedSkins = ReadIntList(Class(v[6]), "unlockedSkins"),
            usedSkins = ReadIntList(Class(v[7]), "usedSkins"),
            locationProgressList = ReadLocationList(Class(v[8])),
            sfxOn = v[9].Boolean,
            vibrationOn = v[10].Boolean,
            notificationsOn = v[11].Boolean,
            buildingTimer = v[12].Single,
            hasPurchasedGems = v[13].Boolean,
            hasRemovedAds = v[14].Boolean,
        };

        // The game indexes the location list with the current location from its first frame on.
        if (data.locationProgressList.Count == 0)
        {
            throw new UnreadableException("the record has no location");
        }

        if (data.currentLocation < 0 || data.currentLocation >= data.locationProgressList.Count)
        {
            throw new UnreadableException($"the current location {data.currentLocation} has no entry among {data.locationProgressList.Count}");
        }

        return data;
    }

    private static PrivacyPlayerData ReadPrivacy(ClassNode record) => new()
    {
        hasAccepted = record.Values[0].Boolean,
        personalisedAds = record.Values[1].Boolean,
        analyticsOn = record.Values[2].Boolean,
    };

    private List<int> ReadIntList(ClassNode? record, string name)
    {
        // A missing list reads as an empty one: the rest of the record is still the player's.
        if (record is null)
        {
            return [];
        }

        if (record.Layout.Shape != Shape.IntList)
        {
            throw new UnreadableException($"a {record.Describe()} stands where a list of Int32 belongs");
        }

        if (_intLists.TryGetValue(record, out var known))
        {
            return known;
        }

        if (Resolve(record.Values[0]) is not IntArrayNode items)
        {
            throw new UnreadableException($"the items of {name} are not an array of Int32");
        }

        int capacity = Charge(items.Values.Length, name);
        int size = ExpectSize(record, capacity, name);

        // Capacity and the unused tail come back too, so writing the record again gives the same bytes.
        var list = new List<int>(capacity);
        CollectionsMarshal.SetCount(list, capacity);
        items.Values.CopyTo(CollectionsMarshal.AsSpan(list));
        CollectionsMarshal.SetCount(list, size);
        CollectionInternals.SetVersion(list, record.Values[2].Int32);
        _intLists.Add(record, list);
        return list;
    }

    private List<LocationData> ReadLocationList(ClassNode? record)
    {
        if (record is null)
        {
            throw new UnreadableException("the location list is missing");
        }

        if (record.Layout.Shape != Shape.LocationList)
        {
            throw new UnreadableException($"a {record.Describe()} stands where the location list belongs");
        }

        if (Resolve(record.Values[0]) is not ArrayNode { OfLocations: true } items)
        {
            throw new UnreadableException("the items of the location list are not an array of LocationData");
        }

        int capacity = Charge(items.Length, "the location list");
        int size = ExpectSize(record, capacity, "the location list");
        var list = new List<LocationData>(capacity);
        int next = 0;
        foreach (var (slot, value) in items.Elements)
        {
            if (slot >= size)
            {
                break;
            }

            if (slot != next || Resolve(value) is not ClassNode { Layout.Shape: Shape.Location } location)
            {
                throw new UnreadableException($"location entry {next} is not a LocationData");
            }

            list.Add(ReadLocation(location));
            next++;
        }

        if (next != size)
        {
            throw new UnreadableException($"location entry {next} is null, not a LocationData");
        }

        // Slots past the size are always empty in a list of objects; whatever a file puts there is not kept.
        CollectionInternals.SetVersion(list, record.Values[2].Int32);
        return list;
    }

    private LocationData ReadLocation(ClassNode record)
    {
        if (_locations.TryGetValue(record, out var known))
        {
            return known;
        }

        var v = record.Values;
        var location = new LocationData
        {
            locationNumber = v[0].Int32,
            lastDate = v[1].Date,
            locationLevel = v[2].Int32,
            locationLevelProgress = v[3].Bits,
            softCurrency = v[4].Bits,
            speedLevel = v[5].Int32,
            profitLevel = v[6].Int32,
            workersLevel = v[7].Int32,
            ornamentLevels = ReadMap(Class(v[8])),
            isBuildingFinished = v[9].Boolean,
            prestigesCount = v[10].Int32,
        };
        _locations.Add(record, location);
        return location;
    }

    private Dictionary<string, int> ReadMap(ClassNode? record)
    {
        if (record is null)
        {
            return [];
        }

        if (_maps.TryGetValue(record, out var known))
        {
            return known;
        }

        if (record.Layout.Shape != Shape.Map)
        {
            throw new UnreadableException($"the ornament levels are a {record.Describe()}, not a map of String to Int32");
        }

        var v = record.Values;
        bool hasPairs = v.Length == MapLayout.Names.Length;
        ExpectComparer(Class(v[1]));
        int version = v[0].Int32;
        int hashSize = v[2].Int32;
        if (hashSize < 0 || hashSize > SaveRecordReader.MaxHashSize || hasPairs != (hashSize > 0))
        {
            throw new UnreadableException($"the ornament map has an impossible bucket count {hashSize}");
        }

        Charge(hashSize, "the ornament map", SaveRecordReader.MaxHashSize);
        var map = hashSize > 0 ? new Dictionary<string, int>(hashSize) : [];
        if (hasPairs)
        {
            if (Resolve(v[3]) is not ArrayNode pairs)
            {
                throw new UnreadableException("the ornament pairs are not an array");
            }

            if (pairs.Length > hashSize)
            {
                throw new UnreadableException($"the ornament map holds {pairs.Length} pairs in {hashSize} buckets");
            }

            Charge(pairs.Length, "the ornament map");
            if (pairs.Elements.Count != pairs.Length)
            {
                throw new UnreadableException("an ornament pair is a null");
            }

            foreach (var (_, element) in pairs.Elements)
            {
                if (Resolve(element) is not ClassNode { Layout.Shape: Shape.Pair } pair)
                {
                    throw new UnreadableException($"an ornament pair is a {Resolve(element)?.Describe() ?? "null"}");
                }

                if (Resolve(pair.Values[0]) is not StringNode key)
                {
                    throw new UnreadableException("an ornament has no name");
                }

                if (!map.TryAdd(key.Value, pair.Values[1].Int32))
                {
                    throw new UnreadableException($"the ornament \"{key.Value}\" is listed twice");
                }
            }
        }

        CollectionInternals.SetVersion(map, version);
        _maps.Add(record, map);
        return map;
    }

    private void ExpectComparer(ClassNode? comparer)
    {
        // The platform writes its default comparer for strings; an ordinal comparer that keeps case
        // compares the same way. Both come back as the default comparer.
        switch (comparer?.Layout.Shape)
        {
            case Shape.Comparer:
            case Shape.OrdinalComparer when !comparer.Values[0].Boolean:
                return;
            default:
                throw new UnreadableException($"the ornament map compares names with a {comparer?.Describe() ?? "null"}");
        }
    }

    private static int ExpectSize(ClassNode list, int capacity, string name)
    {
        int size = list.Values[1].Int32;
        if (size < 0 || size > capacity)
        {
            throw new UnreadableException($"{name} claims {size} elements in {capacity} slots");
        }

        return size;
    }

    private int Charge(int count, string name, int cap = SaveRecordReader.MaxCollectionLength)
    {
        if (count < 0 || count > cap || count > _budget)
        {
            throw new UnreadableException($"{name} claims {count} elements, more than a save can hold");
        }

        _budget -= count;
        return count;
    }

    private Node? Resolve(Value value) => value.Tag switch
    {
        Tag.Null => null,
        Tag.Inline => value.Node,
        _ => _objects.TryGetValue(value.Id, out var node)
            ? node
            : throw new UnreadableException($"the records refer to an object {value.Id} the file does not hold"),
    };

    private ClassNode? Class(Value value) => Resolve(value) switch
    {
        null => null,
        ClassNode node => node,
        var other => throw new UnreadableException($"a {other.Describe()} stands where a record belongs"),
    };

    // ---- Bytes -------------------------------------------------------------------------------------------

    private ReadOnlySpan<byte> Take(ReadOnlySpan<byte> bytes, int count)
    {
        if (count < 0 || count > bytes.Length - _position)
        {
            throw new UnreadableException("the records end before the file says they do");
        }

        var span = bytes.Slice(_position, count);
        _position += count;
        return span;
    }

    private byte PeekByte(ReadOnlySpan<byte> bytes) =>
        _position < bytes.Length ? bytes[_position] : throw new UnreadableException("the records end before the file says they do");

    private byte ReadByte(ReadOnlySpan<byte> bytes) => Take(bytes, 1)[0];

    private int ReadInt32(ReadOnlySpan<byte> bytes) => BinaryPrimitives.ReadInt32LittleEndian(Take(bytes, 4));

    /// <summary>Object and library ids; no record may be numbered 0.</summary>
    private int ReadId(ReadOnlySpan<byte> bytes)
    {
        int id = ReadInt32(bytes);
        return id != 0 ? id : throw new UnreadableException("a record is numbered 0");
    }

    private ulong ReadUInt64(ReadOnlySpan<byte> bytes) => BinaryPrimitives.ReadUInt64LittleEndian(Take(bytes, 8));

    private ReadOnlySpan<byte> ReadStringBytes(ReadOnlySpan<byte> bytes)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte part = ReadByte(bytes);
            if (shift == 28 && part > 0x07)
            {
                throw new UnreadableException("a text has an impossible length");
            }

            length |= (part & 0x7F) << shift;
            if (part < 0x80)
            {
                break;
            }
        }

        return Take(bytes, length);
    }

    private string ReadString(ReadOnlySpan<byte> bytes)
    {
        var text = ReadStringBytes(bytes);
        if (!Utf8.IsValid(text))
        {
            throw new UnreadableException("a text is not UTF-8");
        }

        return Encoding.UTF8.GetString(text);
    }

    // ---- Nodes ---------------------------------------------------------------------------------------------

    private enum Tag : byte
    {
        Primitive,
        Inline,
        Reference,
        Null,
    }

    /// <summary>A member or array slot: a primitive's bits, an object id, or a run of empty slots (its length in <see cref="Id"/>).</summary>
    private readonly record struct Value(Tag Tag, int Id, ulong Bits, Node? Node = null)
    {
        public int Int32 => (int)Bits;

        public bool Boolean => Bits != 0;

        public float Single => BitConverter.Int32BitsToSingle((int)Bits);

        public DateTime Date
        {
            get
            {
                ulong bits = Bits;
                return Unsafe.As<ulong, DateTime>(ref bits);
            }
        }

        public static Value Primitive(ulong bits) => new(Tag.Primitive, 0, bits);

        public static Value Inline(Node node) => new(Tag.Inline, 0, 0, node);

        public static Value Reference(int id) => new(Tag.Reference, id, 0);

        public static Value Nulls(int count) => new(Tag.Null, count, 0);
    }

    private sealed class Layout(Shape shape, string[] names, byte[] types)
    {
        public Shape Shape { get; } = shape;

        public byte[][] Names { get; } = [.. names.Select(Encoding.UTF8.GetBytes)];

        public byte[] Types { get; } = types;
    }

    private abstract class Node
    {
        public abstract string Describe();
    }

    private sealed class LibraryNode : Node
    {
        public static readonly LibraryNode Instance = new();

        public override string Describe() => "library";
    }

    private sealed class ClassNode(Layout layout, byte[] kinds, Value[] values) : Node
    {
        public Layout Layout { get; } = layout;

        public byte[] Kinds { get; } = kinds;

        public Value[] Values { get; } = values;

        public override string Describe() => Layout.Shape + " record";
    }

    private sealed class StringNode(string value) : Node
    {
        public string Value { get; } = value;

        public override string Describe() => "string";
    }

    private sealed class IntArrayNode(int[] values) : Node
    {
        public int[] Values { get; } = values;

        public override string Describe() => "array of Int32";
    }

    /// <summary>An array of objects; only its filled slots are kept, in order.</summary>
    private sealed class ArrayNode(int length, bool ofLocations) : Node
    {
        public int Length { get; } = length;

        public bool OfLocations { get; } = ofLocations;

        public List<(int Slot, Value Value)> Elements { get; } = [];

        public override string Describe() => "array";
    }
}

/// <summary>The file is not a record the game can read; the message says why.</summary>
internal sealed class UnreadableException(string message) : Exception(message);
