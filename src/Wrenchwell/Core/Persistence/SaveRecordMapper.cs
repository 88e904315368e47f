/*
 * Checks a parsed record graph while building live game objects from it, throwing
 * UnreadableException at the first thing that does not fit. MapRoot picks the schema by the root's
 * shape, and Map then walks that schema, storing primitives directly and sending each collection
 * member to its own reader. The readers resolve references through the graph, check shape and
 * counts, and charge the budget before they allocate. Finished lists, maps and locations are
 * remembered by their source record, so the tables and the shrinking budget belong to one graph
 * and one mapping run.
 */
using System.Runtime.InteropServices;
using static Wrenchwell.Core.Persistence.SaveRecordGraph;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Turns the record graph of a save or consent file into a fresh <see cref="PlayerData"/> or
/// <see cref="PrivacyPlayerData"/>, member by member as <see cref="SaveSchema"/> lists them. Every list,
/// map and array is charged against one budget before anything is allocated for it; an object the graph
/// shares comes back shared.
/// </summary>
internal sealed class SaveRecordMapper(SaveRecordGraph graph)
{
    /// <summary>
    /// Keyed by node identity, not content: two records with equal contents stay two lists, while
    /// two references to one record give one list.
    /// </summary>
    private readonly Dictionary<ClassNode, List<int>> _intLists = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ClassNode, LocationData> _locations = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ClassNode, Dictionary<string, int>> _maps = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Only ever falls. Sixteen lists of 65,536 slots use up the whole 1,048,576, and after that
    /// even a one-element list is refused.
    /// </summary>
    private int _budget = SaveRecordReader.MaxTotalElements;

    /// <summary>The game record the root stands for.</summary>
    public object MapRoot(Node root) => root switch
    {
        ClassNode { Layout.Shape: Shape.Player } player => ReadPlayer(player),
        ClassNode { Layout.Shape: Shape.Privacy } privacy => Map(SaveSchema.Privacy, privacy),
        _ => throw new UnreadableException($"the root record is a {root.Describe()}, not a saved record"),
    };

    private PlayerData ReadPlayer(ClassNode record)
    {
        var data = Map(SaveSchema.Player, record);

        // The game indexes the location list with the current location from its first frame on.
        if (SaveRules.LocationProblem(data) is string why)
        {
            throw new UnreadableException(why);
        }

        return data;
    }

    /// <summary>A fresh record with every member of the schema taken from the class record's values, in order.</summary>
    private T Map<T>(SaveRecord<T> schema, ClassNode record)
        where T : new()
    {
        var item = new T();
        var values = record.Values;
        // Values are matched to fields by position alone, so the schema's field order must be the
        // order in which the record holds its values.
        for (int i = 0; i < schema.Fields.Length; i++)
        {
            var field = schema.Fields[i];
            if (field.IsPrimitive)
            {
                field.SetBits(item, values[i].Bits);
                continue;
            }

            // May be null, and each reader decides what that means: an int list or a map becomes
            // empty, while a missing location list is an error.
            var node = graph.Class(values[i]);
            object value = field.Type switch
            {
                SaveType.IntList => ReadIntList(node, field.Name),
                SaveType.LocationList => ReadLocationList(node),
                _ => ReadMap(node),
            };
            field.SetObject(item, value);
        }

        return item;
    }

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
            // Returned before Charge runs, so a shared list costs its slots only once.
            return known;
        }

        if (graph.Resolve(record.Values[0]) is not IntArrayNode items)
        {
            throw new UnreadableException($"the items of {name} are not an array of Int32");
        }

        // The slot count comes from the array itself and is charged first; the size the record
        // claims is then checked against it.
        int capacity = Charge(items.Values.Length, name);
        int size = ExpectSize(record, capacity, name);

        // Capacity and the unused tail come back too, so writing the record again gives the same bytes.
        var list = new List<int>(capacity);
        // Growing to full capacity lets the span reach the unused slots too. Shrinking afterwards
        // leaves their ints in place: an array of 4 with size 3 gives Count 3 and Capacity 4, with
        // the fourth value still behind the end.
        CollectionsMarshal.SetCount(list, capacity);
        items.Values.CopyTo(CollectionsMarshal.AsSpan(list));
        CollectionsMarshal.SetCount(list, size);
        // Must follow both SetCount calls, since each of them changes the version as well.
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

        if (graph.Resolve(record.Values[0]) is not ArrayNode { OfLocations: true } items)
        {
            throw new UnreadableException("the items of the location list are not an array of LocationData");
        }

        int capacity = Charge(items.Length, "the location list");
        int size = ExpectSize(record, capacity, "the location list");
        var list = new List<LocationData>(capacity);
        int next = 0;
        foreach (var (slot, value) in items.Elements)
        {
            // Entries at or past the size are skipped without being resolved, so their kind does
            // not matter.
            if (slot >= size)
            {
                break;
            }

            // Elements leaves out null slots, so a gap shows as a jump in slot numbers. With size
            // 3 and slots 0 and 2 filled, the second pass sees slot 2 while next is 1, and entry 1
            // is reported.
            if (slot != next || graph.Resolve(value) is not ClassNode { Layout.Shape: Shape.Location } location)
            {
                throw new UnreadableException($"location entry {next} is not a LocationData");
            }

            list.Add(ReadLocation(location));
            next++;
        }

        // Catches nulls at the end, which the loop cannot see: size 3 with only slots 0 and 1
        // filled leaves next at 2.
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

        var location = Map(SaveSchema.Location, record);
        // List slots that refer to the same record get the same LocationData, so a change through
        // one shows in the other.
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
        // The values are version, comparer, bucket count and, only in the longer form, the pairs;
        // v[3] may be read only when this is true.
        bool hasPairs = v.Length == MapLayout.Names.Length;
        ExpectComparer(graph.Class(v[1]));
        int version = v[0].Int32;
        int hashSize = v[2].Int32;
        // The form and the bucket count must agree: 0 buckets with a pairs member is refused, and
        // so is 7 buckets without one.
        if (hashSize < 0 || hashSize > SaveRecordReader.MaxHashSize || hasPairs != (hashSize > 0))
        {
            throw new UnreadableException($"the ornament map has an impossible bucket count {hashSize}");
        }

        // Buckets have their own, higher cap because 75,431 is above the usual limit of 65,536.
        // Pairs are charged separately, so 7 buckets holding 3 pairs cost 10.
        Charge(hashSize, "the ornament map", SaveRecordReader.MaxHashSize);
        var map = hashSize > 0 ? new Dictionary<string, int>(hashSize) : [];
        if (hasPairs)
        {
            if (graph.Resolve(v[3]) is not ArrayNode pairs)
            {
                throw new UnreadableException("the ornament pairs are not an array");
            }

            // With no more pairs than buckets, the adds below never make the map grow, so it keeps
            // the bucket count it was created with.
            if (pairs.Length > hashSize)
            {
                throw new UnreadableException($"the ornament map holds {pairs.Length} pairs in {hashSize} buckets");
            }

            Charge(pairs.Length, "the ornament map");
            // Null slots are absent from Elements, so a lower count than the array's length means
            // at least one null.
            if (pairs.Elements.Count != pairs.Length)
            {
                throw new UnreadableException("an ornament pair is a null");
            }

            foreach (var (_, element) in pairs.Elements)
            {
                if (graph.Resolve(element) is not ClassNode { Layout.Shape: Shape.Pair } pair)
                {
                    throw new UnreadableException($"an ornament pair is a {graph.Resolve(element)?.Describe() ?? "null"}");
                }

                if (graph.Resolve(pair.Values[0]) is not StringNode key)
                {
                    throw new UnreadableException("an ornament has no name");
                }

                if (!map.TryAdd(key.Value, pair.Values[1].Int32))
                {
                    throw new UnreadableException($"the ornament \"{key.Value}\" is listed twice");
                }
            }
        }

        // Set last, because every TryAdd that succeeds changes the version.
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
            // The condition applies to this label only. An ordinal comparer whose flag is true
            // falls to the default branch and is refused, as is a missing comparer.
            case Shape.OrdinalComparer when !comparer.Values[0].Boolean:
                return;
            default:
                throw new UnreadableException($"the ornament map compares names with a {comparer?.Describe() ?? "null"}");
        }
    }

    private static int ExpectSize(ClassNode list, int capacity, string name)
    {
        int size = list.Values[1].Int32;
        // A size equal to the capacity is a full list and passes; 5 elements in 4 slots do not.
        if (size < 0 || size > capacity)
        {
            throw new UnreadableException($"{name} claims {size} elements in {capacity} slots");
        }

        return size;
    }

    private int Charge(int count, string name, int cap = SaveRecordReader.MaxCollectionLength)
    {
        // Comparing with the budget before subtracting keeps it from going below zero.
        if (count < 0 || count > cap || count > _budget)
        {
            throw new UnreadableException($"{name} claims {count} elements, more than a save can hold");
        }

        _budget -= count;
        return count;
    }
}
