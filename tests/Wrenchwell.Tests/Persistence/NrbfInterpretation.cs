/*
 * Turns the bytes of a whole save file into a PlayerData or PrivacyPlayerData, or into a message
 * saying why it can't. TryRead bounds the length and hands the bytes to a fresh Reader, which
 * decodes them, refuses leftover bytes and unreachable records, and picks a mapping by the root's
 * class name. The mapping methods check type, member names and sizes before they build anything,
 * and they share three identity caches and one element budget for the file. A broken rule throws
 * UnreadableException, which TryRead turns into its error text.
 */
using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using static Wrenchwell.Core.Persistence.SaveFormat;
using static Wrenchwell.Core.Persistence.SaveRecordReader;

namespace Wrenchwell.Tests.Persistence;

/// <summary>
/// The save records as the platform's record decoder (<see cref="NrbfDecoder"/>) sees them, mapped with the
/// same rules as the game's reader: the independent second opinion the game's own reader is checked against.
/// </summary>
public static class NrbfInterpretation
{
    /// <summary>Reads any record the game stores (progress or consent) from a whole file's bytes.</summary>
    public static bool TryRead(byte[] bytes, [NotNullWhen(true)] out object? record, [NotNullWhen(false)] out string? error)
    {
        // A null array is the caller's mistake and throws here, outside the try; bad file contents
        // come back as false with an error.
        ArgumentNullException.ThrowIfNull(bytes);
        record = null;
        if (bytes.Length > MaxFileBytes)
        {
            // The length is checked before any decoding, so the decoder never sees an oversized
            // input. A file of exactly MaxFileBytes is still accepted.
            error = TooLong(bytes.Length);
            return false;
        }

        if (bytes.Length == 0)
        {
            // Without this case the decoder would run out of input at once, and an empty file
            // would be reported as damaged records.
            error = "the file is empty";
            return false;
        }

        try
        {
            // The caches and the budget inside belong to one file, so each call needs its own
            // Reader.
            var reader = new Reader();
            // If ReadRoot throws, this assignment does not happen and record keeps the null set
            // above, as a false result promises.
            record = reader.ReadRoot(bytes);
            error = null;
            return true;
        }
        catch (UnreadableException e)
        {
            // These messages are already complete sentences about the file, so they pass through
            // without the "damaged" prefix.
            error = e.Message;
        }
        catch (Exception e) when (IsDecodingFailure(e))
        {
            error = "the records are damaged: " + e.Message;
        }

        return false;
    }

    private static string TooLong(int length) => $"the file is {length} bytes long, more than a save file can be";

    /// <summary>
    /// The failures the decoder reports for a malformed stream (bad records, unsupported records, a
    /// stream that ends early or holds a bad length, text that is not UTF-8) and the typed getters
    /// report for a member of another type. Anything else is a fault of this code and is left to surface.
    /// </summary>
    private static bool IsDecodingFailure(Exception e) =>
        e is SerializationException or NotSupportedException or IOException or DecoderFallbackException
            or InvalidOperationException;

    /// <summary>
    /// Marks a rule of this reader being broken. It derives straight from Exception, so
    /// IsDecodingFailure does not match it and TryRead needs its own catch for it.
    /// </summary>
    private sealed class UnreadableException(string message) : Exception(message);

    private sealed class Reader
    {
        // An object the file names twice comes back as one object named twice, as it was when saved.
        private readonly Dictionary<SerializationRecord, List<int>> _intLists = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Keyed by the identity of the record, not its contents: two equal locations stored
        /// separately stay two objects.
        /// </summary>
        private readonly Dictionary<SerializationRecord, LocationData> _locations = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Filled only once a map has been read in full; a second reference to the same record then
        /// gets the same dictionary.
        /// </summary>
        private readonly Dictionary<SerializationRecord, Dictionary<string, int>> _maps = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Elements the file may still claim. Lists, bucket counts and pairs all draw on it through
        /// Charge, so many modest collections cannot add up to a huge total.
        /// </summary>
        private int _budget = MaxTotalElements;

        public object ReadRoot(byte[] bytes)
        {
            // The decoder is told to leave the stream open because its position is read
            // afterwards; a closed MemoryStream would throw there.
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, out var recordMap, options: null, leaveOpen: true);
            // The decoder stops at the end marker of the records, so a position short of the
            // length means extra bytes. With 500 bytes and a stop at 480, the message reports 20.
            if (stream.Position != stream.Length)
            {
                throw new UnreadableException($"{stream.Length - stream.Position} stray bytes follow the end of the records");
            }

            RefuseStrayRecords(root, recordMap.Values);

            if (root is not ClassRecord rootClass || !IsPlainClass(rootClass.TypeName))
            {
                throw new UnreadableException($"the root record is a {Describe(root)}, not a saved record");
            }

            // Only the short class name decides the mapping; the namespace and library are not
            // compared.
            return rootClass.TypeName.Name switch
            {
                "PlayerData" => ReadPlayer(rootClass),
                "PrivacyPlayerData" => ReadPrivacy(rootClass),
                _ => throw new UnreadableException($"the root record is a {rootClass.TypeName.Name}, not a saved record"),
            };
        }

        /// <summary>A save holds only records its root leads to (texts aside: the decoder hands them out as values).</summary>
        private static void RefuseStrayRecords(SerializationRecord root, IEnumerable<SerializationRecord> all)
        {
            // The root counts as reached from the start, so a reference back to it is not followed
            // again.
            var reached = new HashSet<SerializationRecord>(ReferenceEqualityComparer.Instance) { root };
            var pending = new Stack<SerializationRecord>([root]);
            while (pending.TryPop(out var record))
            {
                // Class members and arrays of records can lead further. Arrays of plain numbers
                // hold no records, so they count as reached but yield nothing; OfType below drops
                // nulls and plain values.
                IEnumerable<object?> values = record switch
                {
                    ClassRecord c => c.MemberNames.Select(c.GetRawValue),
                    SZArrayRecord<SerializationRecord> a => a.GetArray(),
                    _ => [],
                };
                foreach (var next in values.OfType<SerializationRecord>())
                {
                    // Add returns false for a record already seen, which keeps the walk finite
                    // when records refer to each other in a circle.
                    if (reached.Add(next))
                    {
                        pending.Push(next);
                    }
                }
            }

            // The "or" belongs to the type pattern and binds tighter than &&, so this counts class
            // and array records alike when they were not reached.
            int stray = all.Count(r => r is ClassRecord or ArrayRecord && !reached.Contains(r));
            if (stray > 0)
            {
                throw new UnreadableException($"{stray} records follow the root that nothing in the save leads to");
            }
        }

        private PlayerData ReadPlayer(ClassRecord record)
        {
            // The check comes before the getters, so each name asked for below is known to be
            // present.
            ExpectMembers(record, PlayerDataMembers);
            var data = new PlayerData
            {
                level = record.GetInt32("level"),
                diamonds = record.GetUInt64("diamonds"),
                levelProgress = record.GetUInt64("levelProgress"),
                lastDate = record.GetDateTime("lastDate"),
                lastFreeDiamondDate = record.GetDateTime("lastFreeDiamondDate"),
                currentLocation = record.GetInt32("currentLocation"),
                unlockedSkins = ReadIntList(record.GetClassRecord("unlockedSkins"), "unlockedSkins"),
                usedSkins = ReadIntList(record.GetClassRecord("usedSkins"), "usedSkins"),
                locationProgressList = ReadLocationList(record.GetClassRecord("locationProgressList")),
                sfxOn = record.GetBoolean("sfxOn"),
                vibrationOn = record.GetBoolean("vibrationOn"),
                notificationsOn = record.GetBoolean("notificationsOn"),
                buildingTimer = record.GetSingle("buildingTimer"),
                hasPurchasedGems = record.GetBoolean("hasPurchasedGems"),
                hasRemovedAds = record.GetBoolean("hasRemovedAds"),
            };

            // The game indexes the location list with the current location from its first frame on.
            if (data.locationProgressList.Count == 0)
            {
                throw new UnreadableException("the record has no location");
            }

            // Valid indexes run from 0 to Count - 1: with three locations, 2 passes and 3 is
            // refused. The empty list is handled first to get its own message.
            if (data.currentLocation < 0 || data.currentLocation >= data.locationProgressList.Count)
            {
                throw new UnreadableException($"the current location {data.currentLocation} has no entry among {data.locationProgressList.Count}");
            }

            return data;
        }

        /// <summary>
        /// Holds three flags and no collections, so it needs neither the caches nor the budget and
        /// can be static.
        /// </summary>
        private static PrivacyPlayerData ReadPrivacy(ClassRecord record)
        {
            ExpectMembers(record, PrivacyPlayerDataMembers);
            return new PrivacyPlayerData
            {
                hasAccepted = record.GetBoolean("hasAccepted"),
                personalisedAds = record.GetBoolean("personalisedAds"),
                analyticsOn = record.GetBoolean("analyticsOn"),
            };
        }

        private List<int> ReadIntList(ClassRecord? record, string name)
        {
            // A missing list reads as an empty one: the rest of the record is still the player's.
            if (record is null)
            {
                return new List<int>();
            }

            // A list that both skin members refer to is built and charged once; the second call
            // returns the same instance, so the sharing survives.
            if (_intLists.TryGetValue(record, out var known))
            {
                return known;
            }

            ExpectList(record, "System.Int32", byName: false);
            ExpectMembers(record, ListMembers);
            // A null array fails this pattern as well as one of another type, so both end in the
            // same refusal.
            if (record.GetArrayRecord("_items") is not SZArrayRecord<int> items)
            {
                throw new UnreadableException($"the items of {name} are not an array of Int32");
            }

            // The claimed length is charged before GetArray is asked for the values, so an
            // excessive claim is refused first.
            int capacity = Charge(items.Length, name);
            int size = ExpectSize(record, capacity, name);
            var values = items.GetArray();
            if (values.Length != capacity)
            {
                throw new UnreadableException($"the items of {name} do not match their length");
            }

            // Capacity and the unused tail come back too, so writing the record again gives the same bytes.
            var list = new List<int>(capacity);
            // AsSpan covers only the counted elements, so the count is raised to the full capacity
            // for the copy and lowered afterwards. With capacity 10 and size 4, ten values are
            // copied and slots 4 to 9 keep theirs, because shrinking a list of ints does not clear
            // them.
            CollectionsMarshal.SetCount(list, capacity);
            values.CopyTo(CollectionsMarshal.AsSpan(list));
            CollectionsMarshal.SetCount(list, size);
            // Must follow both SetCount calls, since each of them changes the version stamp.
            CollectionInternals.SetVersion(list, record.GetInt32("_version"));
            _intLists.Add(record, list);
            return list;
        }

        /// <summary>
        /// Unlike a skin list, a missing location list is refused, since ReadPlayer needs at least
        /// one location. The list itself is not cached, as a single member reads it; its entries
        /// are, in ReadLocation.
        /// </summary>
        private List<LocationData> ReadLocationList(ClassRecord? record)
        {
            if (record is null)
            {
                throw new UnreadableException("the location list is missing");
            }

            ExpectList(record, "LocationData", byName: true);
            ExpectMembers(record, ListMembers);
            // Arrays of any class decode to the same record type, so the element type's name has
            // to be checked separately.
            if (record.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items
                || !items.TypeName.IsSZArray || !IsNamed(items.TypeName.GetElementType(), "LocationData"))
            {
                throw new UnreadableException("the items of the location list are not an array of LocationData");
            }

            int capacity = Charge(items.Length, "the location list");
            int size = ExpectSize(record, capacity, "the location list");
            var elements = items.GetArray();
            if (elements.Length != capacity)
            {
                throw new UnreadableException("the items of the location list do not match their length");
            }

            var list = new List<LocationData>(capacity);
            // Only the first size slots are read. A null among them is refused, while nulls after
            // them are ordinary spare capacity.
            for (int i = 0; i < size; i++)
            {
                if (elements[i] is not ClassRecord location || !IsPlainClass(location.TypeName) || location.TypeName.Name != "LocationData")
                {
                    throw new UnreadableException($"location entry {i} is a {Describe(elements[i])}, not a LocationData");
                }

                list.Add(ReadLocation(location));
            }

            // Slots past the size are always empty in a list of objects; whatever a file puts there is not kept.
            CollectionInternals.SetVersion(list, record.GetInt32("_version"));
            return list;
        }

        private LocationData ReadLocation(ClassRecord record)
        {
            // The same record can fill several slots of the list; each of them then gets the one
            // object, so a change through one slot shows in the others.
            if (_locations.TryGetValue(record, out var known))
            {
                return known;
            }

            ExpectMembers(record, LocationDataMembers);
            var location = new LocationData
            {
                locationNumber = record.GetInt32("locationNumber"),
                lastDate = record.GetDateTime("lastDate"),
                locationLevel = record.GetInt32("locationLevel"),
                locationLevelProgress = record.GetUInt64("locationLevelProgress"),
                softCurrency = record.GetUInt64("softCurrency"),
                speedLevel = record.GetInt32("speedLevel"),
                profitLevel = record.GetInt32("profitLevel"),
                workersLevel = record.GetInt32("workersLevel"),
                ornamentLevels = ReadMap(record.GetClassRecord("ornamentLevels")),
                isBuildingFinished = record.GetBoolean("isBuildingFinished"),
                prestigesCount = record.GetInt32("prestigesCount"),
            };
            _locations.Add(record, location);
            return location;
        }

        private Dictionary<string, int> ReadMap(ClassRecord? record)
        {
            if (record is null)
            {
                return new Dictionary<string, int>();
            }

            if (_maps.TryGetValue(record, out var known))
            {
                return known;
            }

            // The generic definition and its arguments are compared separately, so the versioned
            // library names inside the full generic name don't matter here.
            if (!record.TypeName.IsConstructedGenericType
                || record.TypeName.GetGenericTypeDefinition().FullName != DictionaryType
                || !HasArguments(record.TypeName, "System.String", "System.Int32"))
            {
                throw new UnreadableException($"the ornament levels are a {record.TypeName.FullName}, not a map of String to Int32");
            }

            // A map that never had an entry is stored without its KeyValuePairs member. The count
            // only picks which of the two layouts to expect; ExpectMembers then checks the names
            // themselves.
            bool hasPairs = record.MemberNames.Count() == DictionaryMembers.Length;
            ExpectMembers(record, hasPairs ? DictionaryMembers : EmptyDictionaryMembers);
            ExpectComparer(record.GetClassRecord("Comparer"));
            int version = record.GetInt32("Version");
            int hashSize = record.GetInt32("HashSize");
            // Pairs must be present exactly when there are buckets. A map that was filled and
            // cleared keeps its buckets, so 3 buckets with an empty pair array pass, while 0
            // buckets with a pair array are refused.
            if (hashSize < 0 || hashSize > MaxHashSize || hasPairs != (hashSize > 0))
            {
                throw new UnreadableException($"the ornament map has an impossible bucket count {hashSize}");
            }

            // Buckets take memory whether or not pairs fill them, so they are charged on their
            // own, under a separate cap.
            Charge(hashSize, "the ornament map", MaxHashSize);
            // A dictionary rounds its capacity up to a prime, so a stored count that is already
            // one of its primes, such as 23, comes back unchanged. A count of 0 leaves the map
            // without buckets.
            var map = hashSize > 0 ? new Dictionary<string, int>(hashSize) : new Dictionary<string, int>();
            if (hasPairs)
            {
                if (record.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
                {
                    throw new UnreadableException("the ornament pairs are not an array");
                }

                // A dictionary has as many entry slots as buckets, so 3 buckets can hold at most 3
                // pairs.
                if (pairs.Length > hashSize)
                {
                    throw new UnreadableException($"the ornament map holds {pairs.Length} pairs in {hashSize} buckets");
                }

                Charge(pairs.Length, "the ornament map");
                foreach (var element in pairs.GetArray())
                {
                    if (element is not ClassRecord pair || !IsPair(pair.TypeName))
                    {
                        throw new UnreadableException($"an ornament pair is a {Describe(element)}");
                    }

                    ExpectMembers(pair, KeyValuePairMembers);
                    string key = pair.GetString("key") ?? throw new UnreadableException("an ornament has no name");
                    // TryAdd exposes a repeated name; the indexer would silently keep the last
                    // value. Adding in file order also keeps the order in which the pairs are
                    // enumerated.
                    if (!map.TryAdd(key, pair.GetInt32("value")))
                    {
                        throw new UnreadableException($"the ornament \"{key}\" is listed twice");
                    }
                }
            }

            // Comes after the loop because each added pair changes the version stamp.
            CollectionInternals.SetVersion(map, version);
            _maps.Add(record, map);
            return map;
        }

        /// <summary>
        /// Accepts two comparers and refuses the rest, including a missing one, because a map
        /// rebuilt with the default comparer could otherwise treat names differently.
        /// </summary>
        private static void ExpectComparer(ClassRecord? comparer)
        {
            // The platform writes its default comparer for strings; an ordinal comparer that keeps case
            // compares the same way. Both come back as the default comparer.
            if (comparer is not null && !comparer.MemberNames.Any() && comparer.TypeName.IsConstructedGenericType
                && comparer.TypeName.GetGenericTypeDefinition().FullName == GenericComparerType
                && HasArguments(comparer.TypeName, "System.String"))
            {
                return;
            }

            if (comparer is not null && comparer.TypeName.FullName == OrdinalComparerType
                && comparer.MemberNames.SequenceEqual(["_ignoreCase"]) && !comparer.GetBoolean("_ignoreCase"))
            {
                return;
            }

            throw new UnreadableException($"the ornament map compares names with a {Describe(comparer)}");
        }

        /// <summary>
        /// With byName the element is matched by its short name alone, for the game's own classes;
        /// without it the full name must match, as for System.Int32.
        /// </summary>
        private static void ExpectList(ClassRecord record, string elementName, bool byName)
        {
            var type = record.TypeName;
            if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != ListType)
            {
                throw new UnreadableException($"a {type.FullName} stands where a list belongs");
            }

            var arguments = type.GetGenericArguments();
            bool matches = arguments.Length == 1
                && (byName ? IsNamed(arguments[0], elementName) : arguments[0].FullName == elementName);
            if (!matches)
            {
                throw new UnreadableException($"a {type.FullName} stands where a list of {elementName} belongs");
            }
        }

        /// <summary>
        /// Size may equal capacity but not exceed it: 4 in 10 slots passes, 11 in 10 does not.
        /// </summary>
        private static int ExpectSize(ClassRecord list, int capacity, string name)
        {
            int size = list.GetInt32("_size");
            if (size < 0 || size > capacity)
            {
                throw new UnreadableException($"{name} claims {size} elements in {capacity} slots");
            }

            return size;
        }

        /// <summary>
        /// Tests the count against the collection's cap and the remaining budget before
        /// subtracting, so the budget never goes below zero. If 50 were left, a claim of 30 would
        /// leave 20 and a second claim of 30 would be refused.
        /// </summary>
        private int Charge(int count, string name, int cap = MaxCollectionLength)
        {
            if (count < 0 || count > cap || count > _budget)
            {
                throw new UnreadableException($"{name} claims {count} elements, more than a save can hold");
            }

            _budget -= count;
            return count;
        }

        /// <summary>
        /// The order counts as well as the names, so the same members in another order are refused.
        /// </summary>
        private static void ExpectMembers(ClassRecord record, string[] expected)
        {
            if (!record.MemberNames.SequenceEqual(expected))
            {
                throw new UnreadableException($"the {record.TypeName.Name} record has the members [{string.Join(", ", record.MemberNames)}]");
            }
        }

        private static bool IsPair(TypeName type) =>
            type.IsConstructedGenericType && type.GetGenericTypeDefinition().FullName == KeyValuePairType
            && HasArguments(type, "System.String", "System.Int32");

        /// <summary>
        /// Compares the arguments by position, so a map of Int32 to String does not pass for one of
        /// String to Int32. The length test keeps the loop inside the array.
        /// </summary>
        private static bool HasArguments(TypeName type, params string[] names)
        {
            var arguments = type.GetGenericArguments();
            if (arguments.Length != names.Length)
            {
                return false;
            }

            for (int i = 0; i < names.Length; i++)
            {
                if (arguments[i].FullName != names[i])
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>A class of the game's, whatever library or namespace an earlier build put it in.</summary>
        private static bool IsNamed(TypeName type, string name) => IsPlainClass(type) && type.Name == name;

        /// <summary>
        /// IsSimple is false for arrays, pointers and constructed generics, which leaves ordinary
        /// classes.
        /// </summary>
        private static bool IsPlainClass(TypeName type) => type.IsSimple;

        /// <summary>
        /// Only builds text for error messages. Null is matched first, since the last arm reads a
        /// property of the record.
        /// </summary>
        private static string Describe(SerializationRecord? record) => record switch
        {
            null => "null",
            ClassRecord c => c.TypeName.FullName,
            _ => record.RecordType.ToString(),
        };
    }
}
