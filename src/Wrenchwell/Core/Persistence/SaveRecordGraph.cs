using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;
using static Wrenchwell.Core.Persistence.SaveFormat;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Reads the [MS-NRBF] records of a save or consent file straight from its bytes into a graph of plain
/// nodes: class records with their layout and values, strings, arrays, libraries, by object id.
/// </summary>
/// <remarks>
/// Only the record kinds and class layouts the game and the platform's serialiser write for these classes
/// are understood; any other record, layout or member type is refused. Class names are only compared, never
/// resolved, so nothing the file names is ever created. Arrays and strings are checked against the bytes
/// left in the file and against the reader's caps before anything is allocated for them, and runs of empty
/// slots are not stored, so what a file costs grows with its length, not with the lengths it claims.
/// </remarks>
internal sealed class SaveRecordGraph
{
    private const int MaxInlineDepth = 16;
    private const long MaxDateTicks = 3155378975999999999; // DateTime.MaxValue.Ticks
    private const ulong TicksMask = 0x3FFFFFFFFFFFFFFF;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly Layout PlayerLayout = new(Shape.Player, SaveSchema.Player.Layout);
    private static readonly Layout LocationLayout = new(Shape.Location, SaveSchema.Location.Layout);
    private static readonly Layout PrivacyLayout = new(Shape.Privacy, SaveSchema.Privacy.Layout);
    private static readonly Layout IntListLayout = new(Shape.IntList, SaveSchema.IntList);
    private static readonly Layout LocationListLayout = new(Shape.LocationList, SaveSchema.LocationList);

    /// <summary>The layout of a map with pairs; one that has never held a pair has one member fewer.</summary>
    public static readonly Layout MapLayout = new(Shape.Map, SaveSchema.Map);
    private static readonly Layout EmptyMapLayout = new(Shape.Map, SaveSchema.EmptyMap);
    private static readonly Layout ComparerLayout = new(Shape.Comparer, SaveSchema.Comparer);
    private static readonly Layout OrdinalComparerLayout = new(Shape.OrdinalComparer, SaveSchema.OrdinalComparer);
    private static readonly Layout PairLayout = new(Shape.Pair, SaveSchema.Pair);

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
    public const byte Ref = 0;

    private readonly Dictionary<int, Node> _objects = [];

    public enum Shape : byte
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

    /// <summary>Reads the whole stream and returns its root; a file of any other shape throws <see cref="UnreadableException"/>.</summary>
    public Node Read(ReadOnlySpan<byte> bytes)
    {
        var cursor = new SaveCursor(bytes);
        if (cursor.ReadByte() != SerializedStreamHeader)
        {
            throw new UnreadableException("the file does not begin with a record header");
        }

        int rootId = cursor.ReadId();
        _ = cursor.ReadInt32();
        int major = cursor.ReadInt32();
        int minor = cursor.ReadInt32();
        if (major != 1 || minor != 0)
        {
            throw new UnreadableException($"the records are of format version {major}.{minor}");
        }

        var records = new List<Node>();
        while (true)
        {
            if (cursor.PeekByte() == MessageEnd)
            {
                _ = cursor.ReadByte();
                break;
            }

            // The platform's decoder lets a stray reference or empty value stand between records; nothing uses it.
            Value value = ReadValue(ref cursor, 0, inArray: false, AnyRecord);
            if (value.Tag == Tag.Inline && value.Node is ClassNode or ArrayNode or IntArrayNode)
            {
                records.Add(value.Node);
            }
        }

        if (cursor.Remaining != 0)
        {
            throw new UnreadableException($"{cursor.Remaining} stray bytes follow the end of the records");
        }

        Node root = _objects.TryGetValue(rootId, out var found) ? found : throw new UnreadableException($"the root object {rootId} is missing");
        RefuseStrayRecords(root, records);
        return root;
    }

    /// <summary>
    /// Refuses a file holding records the root does not lead to: the game writes only what its progress holds, so
    /// such records (which may name objects that do not exist) are damage or padding, never part of a save.
    /// </summary>
    private void RefuseStrayRecords(Node root, List<Node> records)
    {
        var reached = new HashSet<Node>(ReferenceEqualityComparer.Instance) { root };
        var pending = new Stack<Node>();
        pending.Push(root);
        while (pending.TryPop(out Node? node))
        {
            IEnumerable<Value> values = node switch
            {
                ClassNode record => record.Values,
                ArrayNode array => array.Elements.Select(e => e.Value),
                _ => [],
            };
            foreach (Value value in values)
            {
                Node? next = value.Tag switch
                {
                    Tag.Inline => value.Node,
                    Tag.Reference => _objects.GetValueOrDefault(value.Id),
                    _ => null,
                };
                if (next is not null && reached.Add(next))
                {
                    pending.Push(next);
                }
            }
        }

        int stray = records.Count(r => !reached.Contains(r));
        if (stray > 0)
        {
            throw new UnreadableException($"{stray} records follow the root that nothing in the save leads to");
        }
    }

    /// <summary>The node a value stands for: null for an empty value, else the inline node or the one its id names.</summary>
    public Node? Resolve(Value value) => value.Tag switch
    {
        Tag.Null => null,
        Tag.Inline => value.Node,
        _ => _objects.TryGetValue(value.Id, out var node)
            ? node
            : throw new UnreadableException($"the records refer to an object {value.Id} the file does not hold"),
    };

    /// <summary>The class record a value stands for, or null; any other node is refused.</summary>
    public ClassNode? Class(Value value) => Resolve(value) switch
    {
        null => null,
        ClassNode node => node,
        var other => throw new UnreadableException($"a {other.Describe()} stands where a record belongs"),
    };

    // ---- Records -------------------------------------------------------------------------------------

    private Value ReadValue(ref SaveCursor cursor, int depth, bool inArray, byte declared)
    {
        if (depth > MaxInlineDepth)
        {
            throw new UnreadableException("the records nest deeper than a save does");
        }

        while (true)
        {
            byte kind = cursor.ReadByte();
            if (!MayStandFor(declared, kind))
            {
                throw new UnreadableException($"a record of kind {kind} stands where a value of kind {declared} belongs");
            }

            switch (kind)
            {
                case BinaryLibrary:
                    ReadLibrary(ref cursor);
                    continue;
                case ClassWithId:
                    {
                        int id = cursor.ReadId();
                        int metadataId = cursor.ReadId();
                        if (!_objects.TryGetValue(metadataId, out var source) || source is not ClassNode metadata)
                        {
                            throw new UnreadableException($"a record borrows the layout of {metadataId}, which is not a class");
                        }

                        return Value.Inline(ReadClassValues(ref cursor, id, metadata.Layout, metadata.Kinds, depth));
                    }

                case SystemClassWithMembersAndTypes:
                case ClassWithMembersAndTypes:
                    {
                        int id = cursor.ReadId();
                        var layout = ReadLayout(ref cursor, withLibrary: kind == ClassWithMembersAndTypes, out byte[] kinds);
                        return Value.Inline(ReadClassValues(ref cursor, id, layout, kinds, depth));
                    }

                case BinaryObjectString:
                    {
                        int id = cursor.ReadId();
                        var text = new StringNode(cursor.ReadString());
                        Add(id, text);
                        return Value.Inline(text);
                    }

                case BinaryArray:
                    return Value.Inline(ReadObjectArray(ref cursor, depth));
                case ArraySinglePrimitive:
                    return Value.Inline(ReadIntArray(ref cursor));
                case SaveFormat.MemberReference:
                    {
                        int id = cursor.ReadId();
                        return Value.Reference(id);
                    }

                case ObjectNull:
                    return Value.Nulls(1);
                case ObjectNullMultiple256 when inArray:
                    return Value.Nulls(cursor.ReadByte());
                case ObjectNullMultiple when inArray:
                    return Value.Nulls(cursor.ReadInt32());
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

    private void ReadLibrary(ref SaveCursor cursor)
    {
        int id = cursor.ReadId();
        var name = cursor.ReadStringBytes();
        if (!name.SequenceEqual(GameLibraryBytes) && !name.SequenceEqual(CoreLibraryBytes)
            && (!Utf8.IsValid(name) || !AssemblyNameInfo.TryParse(StrictUtf8.GetString(name), out _)))
        {
            throw new UnreadableException("a library record holds no library name");
        }

        Add(id, LibraryNode.Instance);
    }

    private Layout ReadLayout(ref SaveCursor cursor, bool withLibrary, out byte[] memberKinds)
    {
        var name = cursor.ReadStringBytes();
        var shape = Classify(name);
        // A negative member count reads as none, as the platform's record decoder reads it.
        int count = Math.Max(cursor.ReadInt32(), 0);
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
            if (!cursor.ReadStringBytes().SequenceEqual(layout.Names[i]))
            {
                throw new UnreadableException($"the {layout.Shape} record has other members");
            }
        }

        // Member kinds, then what each kind needs to say more.
        memberKinds = cursor.Take(count).ToArray();
        for (int i = 0; i < count; i++)
        {
            byte memberKind = memberKinds[i];
            byte expected = layout.Types[i];
            if (expected != Ref)
            {
                if (memberKind != PrimitiveMember || cursor.ReadByte() != expected)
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
                    _ = Classify(cursor.ReadStringBytes());
                    break;
                case ClassMember:
                    _ = Classify(cursor.ReadStringBytes());
                    ExpectLibrary(cursor.ReadId());
                    break;
                case PrimitiveArrayMember:
                    // What the member's value is gets checked once it is read; the declared element type is not kept.
                    ReadPrimitiveType(ref cursor);
                    break;
                default:
                    throw new UnreadableException($"the {layout.Shape} member {i} is of kind {memberKind}");
            }
        }

        if (withLibrary)
        {
            ExpectLibrary(cursor.ReadId());
        }

        return layout;
    }

    private ClassNode ReadClassValues(ref SaveCursor cursor, int id, Layout layout, byte[] kinds, int depth)
    {
        var values = new Value[layout.Types.Length];
        var node = new ClassNode(layout, kinds, values);
        Add(id, node);
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = layout.Types[i] switch
            {
                Ref => ReadValue(ref cursor, depth + 1, inArray: false, kinds[i]),
                PrimBoolean => Value.Primitive(cursor.ReadByte()),
                PrimInt32 or PrimSingle => Value.Primitive((uint)cursor.ReadInt32()),
                _ => Value.Primitive(cursor.ReadUInt64()),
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

    private ArrayNode ReadObjectArray(ref SaveCursor cursor, int depth)
    {
        int id = cursor.ReadId();
        if (cursor.ReadByte() != SingleDimensionArray || cursor.ReadInt32() != 1)
        {
            throw new UnreadableException("an array has more than one dimension");
        }

        int length = cursor.ReadInt32();
        if (length < 0 || length > SaveRecordReader.MaxCollectionLength)
        {
            throw new UnreadableException($"an array claims {length} elements, more than a save can hold");
        }

        byte elementKind = cursor.ReadByte();
        bool ofLocations;
        switch (elementKind)
        {
            case ClassMember:
                ofLocations = Classify(cursor.ReadStringBytes()) == Shape.Location;
                ExpectLibrary(cursor.ReadId());
                break;
            case SystemClassMember:
                ofLocations = Classify(cursor.ReadStringBytes()) == Shape.Location;
                break;
            default:
                throw new UnreadableException($"an array holds elements of kind {elementKind}");
        }

        var node = new ArrayNode(length, ofLocations);
        Add(id, node);
        int slot = 0;
        while (slot < length)
        {
            var value = ReadValue(ref cursor, depth + 1, inArray: true, elementKind);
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

    private IntArrayNode ReadIntArray(ref SaveCursor cursor)
    {
        int id = cursor.ReadId();
        int length = cursor.ReadInt32();
        if (cursor.ReadByte() != PrimInt32)
        {
            throw new UnreadableException("a primitive array is not of Int32");
        }

        if (length < 0 || length > SaveRecordReader.MaxCollectionLength || length > cursor.Remaining / sizeof(int))
        {
            throw new UnreadableException($"an array of Int32 claims {length} elements, more than the file holds");
        }

        var values = new int[length];
        var source = cursor.Take(length * sizeof(int));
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

    private void ReadPrimitiveType(ref SaveCursor cursor)
    {
        byte type = cursor.ReadByte();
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

    // ---- Nodes ---------------------------------------------------------------------------------------------

    public enum Tag : byte
    {
        Primitive,
        Inline,
        Reference,
        Null,
    }

    /// <summary>A member or array slot: a primitive's bits, an object id, or a run of empty slots (its length in <see cref="Id"/>).</summary>
    public readonly record struct Value(Tag Tag, int Id, ulong Bits, Node? Node = null)
    {
        public int Int32 => (int)Bits;

        public bool Boolean => Bits != 0;

        public float Single => BitConverter.Int32BitsToSingle((int)Bits);

        public DateTime Date => SaveSchema.DateOf(Bits);

        public static Value Primitive(ulong bits) => new(Tag.Primitive, 0, bits);

        public static Value Inline(Node node) => new(Tag.Inline, 0, 0, node);

        public static Value Reference(int id) => new(Tag.Reference, id, 0);

        public static Value Nulls(int count) => new(Tag.Null, count, 0);
    }

    /// <summary>A layout the reader accepts: member names as bytes, and per member its primitive type or <see cref="Ref"/>.</summary>
    public sealed class Layout(Shape shape, SaveLayout layout)
    {
        public Shape Shape { get; } = shape;

        public byte[][] Names { get; } = [.. layout.Members.Select(m => Encoding.UTF8.GetBytes(m.Name))];

        public byte[] Types { get; } = [.. layout.Members.Select(m => m.Kind == PrimitiveMember ? m.Primitive : Ref)];
    }

    public abstract class Node
    {
        public abstract string Describe();
    }

    public sealed class LibraryNode : Node
    {
        public static readonly LibraryNode Instance = new();

        public override string Describe() => "library";
    }

    public sealed class ClassNode(Layout layout, byte[] kinds, Value[] values) : Node
    {
        public Layout Layout { get; } = layout;

        public byte[] Kinds { get; } = kinds;

        public Value[] Values { get; } = values;

        public override string Describe() => Layout.Shape + " record";
    }

    public sealed class StringNode(string value) : Node
    {
        public string Value { get; } = value;

        public override string Describe() => "string";
    }

    public sealed class IntArrayNode(int[] values) : Node
    {
        public int[] Values { get; } = values;

        public override string Describe() => "array of Int32";
    }

    /// <summary>An array of objects; only its filled slots are kept, in order.</summary>
    public sealed class ArrayNode(int length, bool ofLocations) : Node
    {
        public int Length { get; } = length;

        public bool OfLocations { get; } = ofLocations;

        public List<(int Slot, Value Value)> Elements { get; } = [];

        public override string Describe() => "array";
    }
}
