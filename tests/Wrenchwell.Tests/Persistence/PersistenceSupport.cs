/*
 * Supplies what the persistence tests share: a disposable data folder, reference bytes from
 * BinaryFormatter, field-wise record equality and small byte-array edits. TempDataFolder swaps
 * static state, so it has to exist before the code under test uses the data path and be disposed
 * once that code is done. Reference yields two byte arrays for the same object, one from the
 * platform and one from SaveRecordWriter, which a test can compare. RecordAssert checks records
 * after reading, and Bytes locates and alters parts of a serialised one.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Persistence;

/// <summary>A fresh persistent data folder for one test; the previous path comes back afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly string _previous;

    public TempDataFolder()
    {
        _previous = Application.persistentDataPath;
        // The GUID gives each instance its own folder, so leftovers of an earlier run cannot be
        // picked up.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wrenchwell-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Application.persistentDataPath = Path;
        // Comes after the path change, so an instance created from here on works in the new
        // folder.
        PersistentData.ResetInstance();
    }

    public string Path { get; }

    public string SaveFolder => Path + "/SaveGame/";

    public string SaveFile => SaveFolder + "data.bin";

    public string ConsentFile => Path + "/persistentDataPlayer.dat";

    /// <summary>
    /// Returns bare names in sorted order, since GetFiles promises no order. A missing folder gives
    /// an empty array, where GetFiles would throw.
    /// </summary>
    public string[] SaveFolderFiles() =>
        Directory.Exists(SaveFolder) ? Directory.GetFiles(SaveFolder).Select(f => System.IO.Path.GetFileName(f)).Order().ToArray() : [];

    public void Dispose()
    {
        // The static state goes back before the delete, so a failing delete cannot leave later
        // tests pointing at this folder.
        Application.persistentDataPath = _previous;
        PersistentData.ResetInstance();
        try
        {
            // A file still held open raises IOException and merely leaves the folder behind; other
            // exception types still reach the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The platform's own serialiser: the reference the save writer must match, byte for byte.</summary>
public static class Reference
{
#pragma warning disable SYSLIB0011 // The unsafe serialiser is used here only to produce reference bytes.
    public static byte[] Serialize(object graph, SerializationBinder? binder = null)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011

    public static byte[] Ours(object record) => new SaveRecordWriter().Write(record).ToArray();
}

/// <summary>Field-by-field comparison of records, dates by their raw 64-bit value (ticks and kind).</summary>
public static class RecordAssert
{
    public static void Equal(PlayerData expected, PlayerData actual)
    {
        Assert.Equal(expected.level, actual.level);
        Assert.Equal(expected.diamonds, actual.diamonds);
        Assert.Equal(expected.levelProgress, actual.levelProgress);
        EqualDate(expected.lastDate, actual.lastDate);
        EqualDate(expected.lastFreeDiamondDate, actual.lastFreeDiamondDate);
        Assert.Equal(expected.currentLocation, actual.currentLocation);
        // A null list is expected to come back as an empty one, so null and empty count as equal
        // on the expected side only.
        Assert.Equal(expected.unlockedSkins ?? [], actual.unlockedSkins);
        Assert.Equal(expected.usedSkins ?? [], actual.usedSkins);
        Assert.Equal(expected.locationProgressList.Count, actual.locationProgressList.Count);
        for (int i = 0; i < expected.locationProgressList.Count; i++)
        {
            Equal(expected.locationProgressList[i], actual.locationProgressList[i]);
        }

        Assert.Equal(expected.sfxOn, actual.sfxOn);
        Assert.Equal(expected.vibrationOn, actual.vibrationOn);
        Assert.Equal(expected.notificationsOn, actual.notificationsOn);
        // Comparing bits tells 0f from -0f, which compare as equal floats.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.buildingTimer), BitConverter.SingleToInt32Bits(actual.buildingTimer));
        Assert.Equal(expected.hasPurchasedGems, actual.hasPurchasedGems);
        Assert.Equal(expected.hasRemovedAds, actual.hasRemovedAds);
    }

    public static void Equal(LocationData expected, LocationData actual)
    {
        Assert.Equal(expected.locationNumber, actual.locationNumber);
        EqualDate(expected.lastDate, actual.lastDate);
        Assert.Equal(expected.locationLevel, actual.locationLevel);
        Assert.Equal(expected.locationLevelProgress, actual.locationLevelProgress);
        Assert.Equal(expected.softCurrency, actual.softCurrency);
        Assert.Equal(expected.speedLevel, actual.speedLevel);
        Assert.Equal(expected.profitLevel, actual.profitLevel);
        Assert.Equal(expected.workersLevel, actual.workersLevel);
        // As lists of pairs the maps must also agree in entry order, which a dictionary comparison
        // would ignore.
        Assert.Equal(expected.ornamentLevels?.ToList() ?? [], actual.ornamentLevels.ToList());
        Assert.Equal(expected.isBuildingFinished, actual.isBuildingFinished);
        Assert.Equal(expected.prestigesCount, actual.prestigesCount);
    }

    public static void Equal(PrivacyPlayerData expected, PrivacyPlayerData actual)
    {
        Assert.Equal(expected.hasAccepted, actual.hasAccepted);
        Assert.Equal(expected.personalisedAds, actual.personalisedAds);
        Assert.Equal(expected.analyticsOn, actual.analyticsOn);
    }

    /// <summary>
    /// DateTime equality looks at ticks alone, so a UTC and a local value with equal ticks would
    /// pass without the raw comparison.
    /// </summary>
    public static void EqualDate(DateTime expected, DateTime actual)
    {
        Assert.Equal(Raw(expected), Raw(actual));
        Assert.Equal(expected.Kind, actual.Kind);
    }

    /// <summary>
    /// Reinterprets the eight bytes of the by-value copy: ticks in the low 62 bits, kind in the top
    /// two.
    /// </summary>
    public static ulong Raw(DateTime value) => Unsafe.As<DateTime, ulong>(ref value);
}

/// <summary>Byte patterns for finding and patching parts of a serialised record.</summary>
public static class Bytes
{
    /// <summary>
    /// Returns an offset into the whole array: with from 10 and a match 4 bytes further on, the
    /// result is 14. A missing pattern fails the test.
    /// </summary>
    public static int Find(byte[] haystack, ReadOnlySpan<byte> needle, int from = 0)
    {
        int at = haystack.AsSpan(from).IndexOf(needle);
        Assert.True(at >= 0, "pattern not found in the record");
        return from + at;
    }

    /// <summary>
    /// Finds the first occurrence, so the value must not turn up earlier in the record by chance.
    /// </summary>
    public static int FindInt32(byte[] haystack, int value) => Find(haystack, BitConverter.GetBytes(value));

    /// <summary>
    /// Overwrites four bytes in a copy; the input and the length stay as they were.
    /// </summary>
    public static byte[] PatchInt32(byte[] bytes, int offset, int value)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, offset);
        return copy;
    }

    /// <summary>
    /// Replaces a range with one of another length. With 10 bytes, offset 4, removed 2 and 3
    /// inserted, the result has 11 bytes and the old tail from 6 lands at 7. Removing 0 makes it a
    /// plain insertion.
    /// </summary>
    public static byte[] Splice(byte[] bytes, int offset, int removed, ReadOnlySpan<byte> inserted)
    {
        var result = new byte[bytes.Length - removed + inserted.Length];
        bytes.AsSpan(0, offset).CopyTo(result);
        inserted.CopyTo(result.AsSpan(offset));
        bytes.AsSpan(offset + removed).CopyTo(result.AsSpan(offset + inserted.Length));
        return result;
    }

    /// <summary>
    /// BinaryWriter puts the UTF-8 byte count first, seven bits per byte: "Bar" becomes 3 and three
    /// letters, while 300 bytes of text need a two-byte count.
    /// </summary>
    public static byte[] LengthPrefixed(string text)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write(text);
        }

        return stream.ToArray();
    }
}
