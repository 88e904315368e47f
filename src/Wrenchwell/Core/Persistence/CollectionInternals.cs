using System.Runtime.CompilerServices;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Reaches the private fields of the platform's list and dictionary that the save file records
/// (backing array and version), so the file matches what the platform's own serialiser
/// writes for the same objects and a loaded record writes back the same bytes.
/// </summary>
/// <remarks>
/// The field names belong to the runtime the game ships with. Should a runtime ever rename them,
/// <see cref="Available"/> turns false and the callers fall back to the public view of the collections
/// (capacity and elements), which still makes a valid save file.
/// </remarks>
internal static class CollectionInternals
{
    public static readonly bool Available = Probe();

    public static int[] Items(List<int> list) =>
        Available ? ListFields<int>.Items(list) : PublicItems(list);

    public static LocationData[] Items(List<LocationData> list) =>
        Available ? ListFields<LocationData>.Items(list) : PublicItems(list);

    public static int Version(List<int> list) => Available ? ListFields<int>.Version(list) : 0;

    public static int Version(List<LocationData> list) => Available ? ListFields<LocationData>.Version(list) : 0;

    public static void SetVersion(List<int> list, int version)
    {
        if (Available)
        {
            ListFields<int>.Version(list) = version;
        }
    }

    public static void SetVersion(List<LocationData> list, int version)
    {
        if (Available)
        {
            ListFields<LocationData>.Version(list) = version;
        }
    }

    public static int Version(Dictionary<string, int> map) =>
        Available ? DictionaryFields<string, int>.Version(map) : 0;

    public static void SetVersion(Dictionary<string, int> map, int version)
    {
        if (Available)
        {
            DictionaryFields<string, int>.Version(map) = version;
        }
    }

    /// <summary>
    /// The length of the bucket array, 0 while the map has never held an entry. The entry array is
    /// always allocated with the buckets and at the same length, so its public capacity tells it.
    /// </summary>
    public static int HashSize(Dictionary<string, int> map) => map.EnsureCapacity(0);

    private static T[] PublicItems<T>(List<T> list)
    {
        var items = new T[list.Capacity];
        list.CopyTo(items);
        return items;
    }

    private static bool Probe()
    {
        try
        {
            var ints = new List<int> { 1 };
            var locations = new List<LocationData>();
            var map = new Dictionary<string, int>();
            _ = ListFields<int>.Items(ints).Length + ListFields<int>.Version(ints);
            _ = ListFields<LocationData>.Items(locations).Length + ListFields<LocationData>.Version(locations);
            _ = DictionaryFields<string, int>.Version(map);
            return true;
        }
        catch (MissingMemberException)
        {
            Wrenchwell.Engine.Debug.LogWarning("Save files: this runtime's collections are unknown; saving without their version stamps.");
            return false;
        }
    }

    private static class ListFields<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
        public static extern ref T[] Items(List<T> list);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(List<T> list);
    }

    private static class DictionaryFields<TKey, TValue>
        where TKey : notnull
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(Dictionary<TKey, TValue> map);
    }
}
