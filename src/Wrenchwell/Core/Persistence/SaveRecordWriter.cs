using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using static Wrenchwell.Core.Persistence.SaveFormat;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Writes a <see cref="PlayerData"/> or <see cref="PrivacyPlayerData"/> record as an [MS-NRBF] stream,
/// byte for byte as the platform's own binary serialiser writes the same objects: the same records in
/// the same order, the same object ids, class metadata written once and referred to afterwards, strings
/// and shared objects written once and referenced, runs of null array slots folded.
/// </summary>
/// <remarks>
/// The bytes go to a buffer the writer keeps and reuses, so a save allocates almost nothing once the
/// buffer has grown to the record's size. The span returned by <see cref="Write(PlayerData)"/> stays
/// valid until the next call. One writer serves one thread.
/// </remarks>
public sealed class SaveRecordWriter
{
    private static readonly byte[] PlayerDataMetadata = Metadata(SaveSchema.Player.Layout, withLibrary: true);
    private static readonly byte[] LocationDataMetadata = Metadata(SaveSchema.Location.Layout, withLibrary: true);
    private static readonly byte[] PrivacyMetadata = Metadata(SaveSchema.Privacy.Layout, withLibrary: true);
    private static readonly byte[] IntListMetadata = Metadata(SaveSchema.IntList, withLibrary: false);
    private static readonly byte[] LocationListMetadata = Metadata(SaveSchema.LocationList, withLibrary: false);
    private static readonly byte[] EmptyMapMetadata = Metadata(SaveSchema.EmptyMap, withLibrary: false);
    private static readonly byte[] MapMetadata = Metadata(SaveSchema.Map, withLibrary: false);
    private static readonly byte[] ComparerMetadata = Metadata(SaveSchema.Comparer, withLibrary: false);
    private static readonly byte[] PairMetadata = Metadata(SaveSchema.Pair, withLibrary: false);

    private static readonly byte[] GameLibraryName = LengthPrefixed(GameLibrary);
    private static readonly byte[] LocationElementType = LengthPrefixed(LocationDataType);
    private static readonly byte[] PairElementType = LengthPrefixed(KeyValuePairOfStringInt32);

    /// <summary>Every map is written with the platform's default string comparer, the one the game uses.</summary>
    private static readonly object DefaultComparer = EqualityComparer<string>.Default;

    /// <summary>Stands for the pair arrays the platform creates afresh for each map: never seen twice.</summary>
    private static readonly object FreshObject = new();

    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Pending> _pending = new();
    private byte[] _buffer = new byte[4096];
    private int _length;

    // The platform numbers objects with one running counter: every id request takes a number, even one
    // that finds an object already numbered, unless it asks for the object it asked for just before.
    // Value types (the map's pairs) take a number too and get it negated.
    private int _nextId;
    private object? _lastObject;
    private int _lastId;

    // Id of the first record of each class whose metadata the later records of that class refer to.
    private int _locationMetadataId;
    private int _intListMetadataId;
    private int _locationListMetadataId;
    private int _mapMetadataId;
    private bool _mapMetadataHasPairs;
    private int _pairMetadataId;

    private enum Kind : byte
    {
        IntList,
        LocationList,
        IntArray,
        LocationArray,
        Location,
        Map,
        Comparer,
        PairArray,
    }

    /// <summary>Serialises <paramref name="data"/>; the span is valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Begin(data);
        WriteByte(ClassWithMembersAndTypes);
        WriteInt32(RootId);
        WriteBytes(PlayerDataMetadata);
        WriteFields(SaveSchema.Player, data);
        return End();
    }

    /// <summary>Serialises the consent record; the span is valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(PrivacyPlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Begin(data);
        WriteByte(ClassWithMembersAndTypes);
        WriteInt32(RootId);
        WriteBytes(PrivacyMetadata);
        WriteFields(SaveSchema.Privacy, data);
        return End();
    }

    /// <summary>Serialises either record kind; other objects are refused with an <see cref="ArgumentException"/>.</summary>
    public ReadOnlySpan<byte> Write(object record) => record switch
    {
        PlayerData player => Write(player),
        PrivacyPlayerData privacy => Write(privacy),
        null => throw new ArgumentNullException(nameof(record)),
        _ => throw new ArgumentException($"A save file holds a PlayerData or PrivacyPlayerData record, not a {record.GetType().Name}.", nameof(record)),
    };

    private void Begin(object root)
    {
        _length = 0;
        _ids.Clear();
        _pending.Clear();
        _nextId = 1;
        _lastObject = null;
        _lastId = 0;
        _locationMetadataId = _intListMetadataId = _locationListMetadataId = _mapMetadataId = _pairMetadataId = 0;
        _mapMetadataHasPairs = false;

        _ = Id(root, out _);
        WriteByte(SerializedStreamHeader);
        WriteInt32(RootId);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);

        // The library record comes right before the first record of a class from it: the root.
        _ = FreshId();
        WriteByte(BinaryLibrary);
        WriteInt32(GameLibraryId);
        WriteBytes(GameLibraryName);
    }

    private ReadOnlySpan<byte> End()
    {
        while (_pending.TryDequeue(out var next))
        {
            switch (next.Kind)
            {
                case Kind.IntList:
                    WriteIntList((List<int>)next.Value, next.Id);
                    break;
                case Kind.LocationList:
                    WriteLocationList((List<LocationData>)next.Value, next.Id);
                    break;
                case Kind.IntArray:
                    WriteIntArray((int[])next.Value, next.Id);
                    break;
                case Kind.LocationArray:
                    WriteLocationArray((LocationData?[])next.Value, next.Id);
                    break;
                case Kind.Location:
                    WriteLocation((LocationData)next.Value, next.Id);
                    break;
                case Kind.Map:
                    WriteMap((Dictionary<string, int>)next.Value, next.Id);
                    break;
                case Kind.Comparer:
                    WriteByte(SystemClassWithMembersAndTypes);
                    WriteInt32(next.Id);
                    WriteBytes(ComparerMetadata);
                    break;
                case Kind.PairArray:
                    WritePairArray((Dictionary<string, int>)next.Value, next.Id);
                    break;
            }
        }

        WriteByte(MessageEnd);
        return _buffer.AsSpan(0, _length);
    }

    private void WriteIntList(List<int> list, int id)
    {
        WriteClassHeader(id, ref _intListMetadataId, SystemClassWithMembersAndTypes, IntListMetadata);
        WriteReference(CollectionInternals.Items(list), Kind.IntArray);
        WriteInt32(list.Count);
        WriteInt32(CollectionInternals.Version(list));
    }

    private void WriteLocationList(List<LocationData> list, int id)
    {
        WriteClassHeader(id, ref _locationListMetadataId, SystemClassWithMembersAndTypes, LocationListMetadata);
        WriteReference(CollectionInternals.Items(list), Kind.LocationArray);
        WriteInt32(list.Count);
        WriteInt32(CollectionInternals.Version(list));
    }

    private void WriteIntArray(int[] items, int id)
    {
        WriteByte(ArraySinglePrimitive);
        WriteInt32(id);
        WriteInt32(items.Length);
        WriteByte(PrimInt32);
        var bytes = Reserve(items.Length * sizeof(int));
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(items.AsSpan()).CopyTo(bytes);
        }
        else
        {
            for (int i = 0; i < items.Length; i++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes[(i * sizeof(int))..], items[i]);
            }
        }
    }

    private void WriteLocationArray(LocationData?[] items, int id)
    {
        WriteArrayHeader(id, items.Length, ClassMember, LocationElementType);
        WriteInt32(GameLibraryId);
        int nulls = 0;
        foreach (var location in items)
        {
            if (location is null)
            {
                nulls++;
                continue;
            }

            WriteNulls(ref nulls);
            WriteByte(MemberReference);
            WriteInt32(Schedule(location, Kind.Location));
        }

        WriteNulls(ref nulls);
    }

    private void WriteLocation(LocationData location, int id)
    {
        WriteClassHeader(id, ref _locationMetadataId, ClassWithMembersAndTypes, LocationDataMetadata);
        WriteFields(SaveSchema.Location, location);
    }

    private void WriteMap(Dictionary<string, int> map, int id)
    {
        // The map writes itself through its own serialisation entries; the pairs appear only once the
        // map has allocated its buckets, so an untouched map has one member fewer. Only the first map's
        // metadata is remembered: maps of the other form repeat their metadata every time.
        int hashSize = CollectionInternals.HashSize(map);
        bool hasPairs = hashSize > 0;
        if (_mapMetadataId != 0 && _mapMetadataHasPairs == hasPairs)
        {
            WriteByte(ClassWithId);
            WriteInt32(id);
            WriteInt32(_mapMetadataId);
        }
        else
        {
            WriteByte(SystemClassWithMembersAndTypes);
            WriteInt32(id);
            WriteBytes(hasPairs ? MapMetadata : EmptyMapMetadata);
            if (_mapMetadataId == 0)
            {
                _mapMetadataId = id;
                _mapMetadataHasPairs = hasPairs;
            }
        }

        WriteInt32(CollectionInternals.Version(map));
        WriteByte(MemberReference);
        WriteInt32(Schedule(DefaultComparer, Kind.Comparer));
        WriteInt32(hashSize);
        if (hasPairs)
        {
            int pairsId = FreshId();
            _pending.Enqueue(new Pending(map, Kind.PairArray, pairsId));
            WriteByte(MemberReference);
            WriteInt32(pairsId);
        }
    }

    private void WritePairArray(Dictionary<string, int> map, int id)
    {
        WriteArrayHeader(id, map.Count, SystemClassMember, PairElementType);
        foreach (var (key, value) in map)
        {
            // A pair is a value type written in place, under a negated id of its own.
            int pairId = -_nextId++;
            if (_pairMetadataId == 0)
            {
                WriteByte(SystemClassWithMembersAndTypes);
                WriteInt32(pairId);
                WriteBytes(PairMetadata);
                _pairMetadataId = pairId;
            }
            else
            {
                WriteByte(ClassWithId);
                WriteInt32(pairId);
                WriteInt32(_pairMetadataId);
            }

            int keyId = Id(key, out bool isNew);
            if (isNew)
            {
                WriteByte(BinaryObjectString);
                WriteInt32(keyId);
                WriteString(key);
            }
            else
            {
                WriteByte(MemberReference);
                WriteInt32(keyId);
            }

            WriteInt32(value);
        }
    }

    /// <summary>A record's member values in the schema's order: primitives in place, collections as references.</summary>
    private void WriteFields<T>(SaveRecord<T> schema, T record)
    {
        foreach (var field in schema.Fields)
        {
            switch (field.Type)
            {
                case SaveType.Int32:
                case SaveType.Single:
                    WriteInt32((int)field.GetBits(record));
                    break;
                case SaveType.UInt64:
                case SaveType.Date:
                    WriteUInt64(field.GetBits(record));
                    break;
                case SaveType.Boolean:
                    WriteByte((byte)field.GetBits(record));
                    break;
                case SaveType.IntList:
                    WriteReference(field.GetObject(record), Kind.IntList);
                    break;
                case SaveType.LocationList:
                    WriteReference(field.GetObject(record), Kind.LocationList);
                    break;
                case SaveType.OrnamentMap:
                    WriteReference(field.GetObject(record), Kind.Map);
                    break;
            }
        }
    }

    private void WriteClassHeader(int id, ref int metadataId, byte recordKind, byte[] metadata)
    {
        if (metadataId != 0)
        {
            WriteByte(ClassWithId);
            WriteInt32(id);
            WriteInt32(metadataId);
            return;
        }

        WriteByte(recordKind);
        WriteInt32(id);
        WriteBytes(metadata);
        metadataId = id;
    }

    private void WriteArrayHeader(int id, int length, byte elementKind, byte[] elementType)
    {
        WriteByte(BinaryArray);
        WriteInt32(id);
        WriteByte(SingleDimensionArray);
        WriteInt32(1);
        WriteInt32(length);
        WriteByte(elementKind);
        WriteBytes(elementType);
    }

    private void WriteNulls(ref int count)
    {
        if (count == 1)
        {
            WriteByte(ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            WriteByte(ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else if (count >= 256)
        {
            WriteByte(ObjectNullMultiple);
            WriteInt32(count);
        }

        count = 0;
    }

    private void WriteReference(object? value, Kind kind)
    {
        if (value is null)
        {
            WriteByte(ObjectNull);
            return;
        }

        WriteByte(MemberReference);
        WriteInt32(Schedule(value, kind));
    }

    private int Schedule(object value, Kind kind)
    {
        int id = Id(value, out bool isNew);
        if (isNew)
        {
            _pending.Enqueue(new Pending(value, kind, id));
        }

        return id;
    }

    private int Id(object value, out bool isNew)
    {
        if (ReferenceEquals(value, _lastObject))
        {
            isNew = false;
            return _lastId;
        }

        int number = _nextId++;
        isNew = _ids.TryAdd(value, number);
        int id = isNew ? number : _ids[value];
        _lastObject = value;
        _lastId = id;
        return id;
    }

    private int FreshId()
    {
        _lastObject = FreshObject;
        _lastId = _nextId++;
        return _lastId;
    }

    private void WriteByte(byte value) => Reserve(1)[0] = value;

    private void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    private void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    private void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    private void WriteString(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        WriteLength(byteCount);
        Encoding.UTF8.GetBytes(value, Reserve(byteCount));
    }

    private void WriteLength(int length)
    {
        uint rest = (uint)length;
        while (rest >= 0x80)
        {
            WriteByte((byte)(rest | 0x80));
            rest >>= 7;
        }

        WriteByte((byte)rest);
    }

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }

        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    /// <summary>Class name, member names, member kinds and their extra type facts, and the library id.</summary>
    private static byte[] Metadata(SaveLayout layout, bool withLibrary)
    {
        var members = layout.Members;
        var bytes = new List<byte>(256);
        bytes.AddRange(LengthPrefixed(layout.ClassName));
        AddInt32(bytes, members.Length);
        foreach (var member in members)
        {
            bytes.AddRange(LengthPrefixed(member.Name));
        }

        foreach (var member in members)
        {
            bytes.Add(member.Kind);
        }

        foreach (var member in members)
        {
            switch (member.Kind)
            {
                case PrimitiveMember:
                case PrimitiveArrayMember:
                    bytes.Add(member.Primitive);
                    break;
                case SystemClassMember:
                    bytes.AddRange(LengthPrefixed(member.TypeName!));
                    break;
                case ClassMember:
                    bytes.AddRange(LengthPrefixed(member.TypeName!));
                    AddInt32(bytes, GameLibraryId);
                    break;
            }
        }

        if (withLibrary)
        {
            AddInt32(bytes, GameLibraryId);
        }

        return bytes.ToArray();
    }

    private static void AddInt32(List<byte> bytes, int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        bytes.AddRange(four);
    }

    private static byte[] LengthPrefixed(string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        var bytes = new List<byte>(body.Length + 5);
        uint rest = (uint)body.Length;
        while (rest >= 0x80)
        {
            bytes.Add((byte)(rest | 0x80));
            rest >>= 7;
        }

        bytes.Add((byte)rest);
        bytes.AddRange(body);
        return bytes.ToArray();
    }

    private readonly record struct Pending(object Value, Kind Kind, int Id);
}
