/*
 * Checks SaveRecordReader against records written by the platform serialiser or by this project's
 * own writer, reached through Reference.Serialize and Reference.Ours. The accepting tests write a
 * record, read it back and compare the fields, and where the sample allows it the bytes as well.
 * The refusing tests take their input from WrongShapes and AbsurdLengths, which serialise types of
 * another shape or patch counts and lengths inside a sound file. Those patches use offsets counted
 * from a marker value or a class name, so they hold only as long as the layout of the format does.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Xunit.Abstractions;
using Earlier = Wrenchwell.Tests.Persistence.EarlierBuild;
using Shapes = Wrenchwell.Tests.Persistence.WrongShapes;

namespace Wrenchwell.Tests.Persistence;

/// <summary>The reader restores what was saved, takes files of earlier builds, and refuses anything else.</summary>
public class SaveRecordReaderTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(SampleRecords.Names), MemberType = typeof(SampleRecords))]
    public void Reads_back_what_the_platform_serialiser_wrote(string sample)
    {
        // The theory passes only the sample's name, and the record is built here.
        var record = SampleRecords.Make(sample);
        var bytes = Reference.Serialize(record);

        Assert.True(SaveRecordReader.TryRead(bytes, out PlayerData? read, out string? error), error);

        RecordAssert.Equal(record, read);
        // Samples not flagged as exact are compared by their fields alone; for the others, writing
        // the record again must give the same bytes.
        if (SampleRecords.All[sample].RoundTripsExactly)
        {
            // Capacity, stale slots, version stamps and shared objects all came back.
            SaveRecordWriterTests.AssertSameBytes(bytes, Reference.Ours(read));
        }
    }

    [Fact]
    public void Reads_every_consent_record()
    {
        foreach (var consent in SampleRecords.AllConsents())
        {
            Assert.True(SaveRecordReader.TryRead(Reference.Ours(consent), out PrivacyPlayerData? read, out string? error), error);
            RecordAssert.Equal(consent, read);
        }
    }

    [Fact]
    public void Substitutes_empty_collections_for_missing_ones()
    {
        // The record is written with null collections, and the reader has to hand out empty ones,
        // so that code using a loaded record can enumerate them without a null check.
        Assert.True(SaveRecordReader.TryRead(Reference.Ours(SampleRecords.NullCollections()), out PlayerData? read, out string? error), error);

        Assert.Empty(read.unlockedSkins);
        Assert.Empty(read.locationProgressList[1].ornamentLevels);
    }

    [Fact]
    public void Keeps_a_location_listed_twice_as_one_object()
    {
        Assert.True(SaveRecordReader.TryRead(Reference.Ours(SampleRecords.SameLocationTwice()), out PlayerData? read, out string? error), error);

        // The format stores an object once and refers to it by id. Reading the second reference as
        // a copy would give equal values, but a change to one entry would then no longer show in
        // the other.
        Assert.Same(read.locationProgressList[0], read.locationProgressList[1]);
        Assert.NotSame(read.locationProgressList[0], read.locationProgressList[2]);
    }

    /// <summary>
    /// A null library means the record is written under the real names of the EarlierBuild types.
    /// The other rows replace the library and the namespace in the file, so the reader cannot rely
    /// on either of them to recognise a class.
    /// </summary>
    public static TheoryData<string?, string?> EarlierLibraries() => new()
    {
        { null, null },
        { "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Garage" },
        { "Wrenchwell, Version=0.9.3.0, Culture=neutral, PublicKeyToken=null", "Wrenchwell.Model.Save" },
    };

    [Theory]
    [MemberData(nameof(EarlierLibraries))]
    public void Reads_records_of_an_earlier_build_under_another_library_and_namespace(string? library, string? nameSpace)
    {
        // The old types are separate classes with the same field names. Fields not set here, such
        // as vibrationOn, are left out of the expected record below as well.
        var old = new Earlier.PlayerData
        {
            level = 3,
            diamonds = 450,
            levelProgress = 12,
            lastDate = SampleRecords.Noon,
            lastFreeDiamondDate = new DateTime(2000, 1, 1),
            currentLocation = 1,
            unlockedSkins = [0, 2, 4],
            usedSkins = [2],
            locationProgressList =
            [
                new() { locationNumber = 0, softCurrency = 99, lastDate = SampleRecords.Noon },
                new()
                {
                    locationNumber = 1, locationLevel = 7, locationLevelProgress = 70, softCurrency = 123456789,
                    speedLevel = 3, profitLevel = 4, workersLevel = 5, isBuildingFinished = true, prestigesCount = 2,
                    ornamentLevels = new() { ["Palm"] = 2, ["Bar"] = 1 }, lastDate = SampleRecords.Noon.AddDays(-1),
                },
            ],
            sfxOn = true,
            notificationsOn = true,
            buildingTimer = 77.25f,
            hasRemovedAds = true,
        };
        var bytes = Reference.Serialize(old, library is null ? null : new Earlier.RenamingBinder(library, nameSpace!));
        if (library is not null)
        {
            Bytes.Find(bytes, Bytes.LengthPrefixed(library));
        }

        Assert.True(SaveRecordReader.TryRead(bytes, out PlayerData? read, out string? error), error);

        // The first location sets no levels in the old record, yet it is expected to come back
        // with 1 for each of them, so the values are spelled out here.
        var expected = new PlayerData
        {
            level = 3,
            diamonds = 450,
            levelProgress = 12,
            lastDate = SampleRecords.Noon,
            lastFreeDiamondDate = new DateTime(2000, 1, 1),
            currentLocation = 1,
            unlockedSkins = [0, 2, 4],
            usedSkins = [2],
            sfxOn = true,
            notificationsOn = true,
            buildingTimer = 77.25f,
            hasRemovedAds = true,
            locationProgressList =
            [
                new() { locationNumber = 0, locationLevel = 1, speedLevel = 1, profitLevel = 1, workersLevel = 1, softCurrency = 99, lastDate = SampleRecords.Noon },
                new()
                {
                    locationNumber = 1, locationLevel = 7, locationLevelProgress = 70, softCurrency = 123456789,
                    speedLevel = 3, profitLevel = 4, workersLevel = 5, isBuildingFinished = true, prestigesCount = 2,
                    ornamentLevels = new() { ["Palm"] = 2, ["Bar"] = 1 }, lastDate = SampleRecords.Noon.AddDays(-1),
                },
            ],
        };
        RecordAssert.Equal(expected, read);
    }

    [Fact]
    public void Reads_a_consent_record_of_an_earlier_build()
    {
        var bytes = Reference.Serialize(new Earlier.PrivacyPlayerData { hasAccepted = true, analyticsOn = true });

        Assert.True(SaveRecordReader.TryRead(bytes, out PrivacyPlayerData? read, out string? error), error);

        RecordAssert.Equal(new PrivacyPlayerData { hasAccepted = true, analyticsOn = true }, read);
    }

    [Fact]
    public void Reads_a_map_with_the_ordinal_comparer_as_the_default_one()
    {
        var data = PlayerData.GetDefaultPlayerData();
        // The platform serialiser writes the comparer into the file together with the map. Ordinal
        // and default comparers treat the same strings as equal, so the reader may swap one for
        // the other; a case-blind comparer would change which keys match and is refused in
        // WrongShapes.
        data.locationProgressList[0].ornamentLevels = new Dictionary<string, int>(StringComparer.Ordinal) { ["Palm"] = 1 };

        Assert.True(SaveRecordReader.TryRead(Reference.Serialize(data), out PlayerData? read, out string? error), error);

        Assert.Equal(1, read.locationProgressList[0].ornamentLevels["Palm"]);
        Assert.Same(EqualityComparer<string>.Default, read.locationProgressList[0].ornamentLevels.Comparer);
    }

    /// <summary>
    /// The first rows are records of other types or with other members, followed by PlayerData
    /// objects whose contents are not allowed. "A list past the cap" holds no elements: only its
    /// capacity is one too large, and it is refused because the file stores the slots, not just the
    /// elements in use. The last rows patch single values in a sound file.
    /// </summary>
    public static TheoryData<string, byte[]> WrongShapes()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "a string", Reference.Serialize("PlayerData") },
            { "a list", Reference.Serialize(new List<int> { 1, 2 }) },
            { "an array", Reference.Serialize(new[] { 1, 2, 3 }) },
            { "a location", Reference.Serialize(new LocationData()) },
            { "another class", Reference.Serialize(new Shapes.OtherName.Profile()) },
            { "a member of another type", Reference.Serialize(new Shapes.LevelAsInt64.PlayerData()) },
            { "a member missing", Reference.Serialize(new Shapes.MissingMember.PlayerData()) },
            { "a list of Int64", Reference.Serialize(new Shapes.SkinsAsInt64.PlayerData()) },
            { "a map to Int64", Reference.Serialize(new Shapes.OrnamentsAsInt64.PlayerData()) },
            { "a case-blind map", Reference.Serialize(With(d => d.locationProgressList[0].ornamentLevels = new(StringComparer.OrdinalIgnoreCase) { ["Palm"] = 1 })) },
            { "no location", Reference.Serialize(With(d => d.locationProgressList.Clear())) },
            { "no location list", Reference.Serialize(With(d => d.locationProgressList = null!)) },
            { "a missing location", Reference.Serialize(With(d => d.locationProgressList[0] = null!)) },
            { "a current location past the list", Reference.Serialize(With(d => d.currentLocation = 1)) },
            { "a negative current location", Reference.Serialize(With(d => d.currentLocation = -1)) },
            { "a list past the cap", Reference.Serialize(With(d => d.unlockedSkins = new List<int>(SaveRecordReader.MaxCollectionLength + 1))) },
            { "stray bytes after the end", [.. Reference.Serialize(PlayerData.GetDefaultPlayerData()), 0] },
            { "nothing", [] },
        };

        // Patched counts: a marker version stamp shows where the list or map sits in the file.
        var marked = With(d =>
        {
            // The marks are version stamps that can be searched for in the bytes. The map gets two
            // pairs, so that a bucket count of 1 is too small and one key can be renamed to match
            // the other.
            SampleRecords.Mark(d.unlockedSkins, 0x5EED_0001);
            d.locationProgressList[0].ornamentLevels["Aa"] = 1;
            d.locationProgressList[0].ornamentLevels["Ab"] = 2;
            SampleRecords.Mark(d.locationProgressList[0].ornamentLevels, 0x5EED_0002);
        });
        var bytes = Reference.Ours(marked);
        int listVersion = Bytes.FindInt32(bytes, 0x5EED_0001);
        int mapVersion = Bytes.FindInt32(bytes, 0x5EED_0002);
        // The map's version stamp takes 4 bytes and the reference to its comparer 5, one for the
        // kind and four for the id, so the bucket count starts 9 bytes after the start of the
        // stamp.
        int hashSize = mapVersion + 4 + 5;
        // A list stores its element count directly before its version stamp, hence the 4 bytes
        // back from the mark. The count becomes 5 while the array of slots stays as it was.
        data.Add("more elements than slots", Bytes.PatchInt32(bytes, listVersion - 4, 5));
        data.Add("a negative element count", Bytes.PatchInt32(bytes, listVersion - 4, -1));
        // The map holds two pairs, so 0 buckets and 1 bucket both contradict the file itself,
        // while the largest Int32 is a size the reader must not act on.
        data.Add("pairs without buckets", Bytes.PatchInt32(bytes, hashSize, 0));
        data.Add("fewer buckets than pairs", Bytes.PatchInt32(bytes, hashSize, 1));
        data.Add("an absurd bucket count", Bytes.PatchInt32(bytes, hashSize, int.MaxValue));
        var twice = (byte[])bytes.Clone();
        // The key is stored as a length byte, then A, then b. Offset 2 is the b, so the second key
        // turns into "Aa", which the map already holds.
        twice[Bytes.Find(bytes, Bytes.LengthPrefixed("Ab")) + 2] = (byte)'a';
        data.Add("an ornament named twice", twice);
        data.Add("a record after the root that nothing leads to", StrayArrays(1));
        data.Add("50,000 records after the root", StrayArrays(50_000));
        return data;
    }

    /// <summary>A sound save with <paramref name="count"/> arrays of two Int32 before its end mark, none of them used.</summary>
    private static byte[] StrayArrays(int count)
    {
        // The last byte is the end mark. It is cut off here and put back after the extra arrays,
        // so the file still ends properly and only the unused records are wrong.
        byte[] sound = Reference.Ours(PlayerData.GetDefaultPlayerData());
        var bytes = new List<byte>(sound[..^1]);
        for (int i = 0; i < count; i++)
        {
            bytes.Add(15); // an array of one primitive type
            // Ids count up from 1,000,000, far above those of the small save, so the arrays clash
            // neither with its objects nor with each other. Each array takes 18 bytes, which makes
            // 900,000 bytes for 50,000 of them.
            bytes.AddRange(BitConverter.GetBytes(1_000_000 + i));
            bytes.AddRange(BitConverter.GetBytes(2));
            bytes.Add(8); // Int32
            bytes.AddRange(BitConverter.GetBytes(7));
            bytes.AddRange(BitConverter.GetBytes(8));
        }

        bytes.Add(sound[^1]);
        return [.. bytes];
    }

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void Refuses_records_of_any_other_shape(string what, byte[] bytes)
    {
        // Reading as object accepts either kind of record, so the refusal cannot come from asking
        // for the wrong one.
        Assert.False(SaveRecordReader.TryRead(bytes, out object? record, out string? error), $"{what} was read as a record");

        output.WriteLine($"{what}: {error}");
        Assert.Null(record);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Refuses_every_truncation_of_a_record()
    {
        var bytes = Reference.Ours(SampleRecords.MixedMaps());
        // The loop runs from the empty file to one byte short of the whole, where only the end
        // mark is missing.
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.False(SaveRecordReader.TryRead(bytes.AsSpan(0, length), out object? _, out string? _), $"cut at {length}");
        }
    }

    [Fact]
    public void Refuses_a_record_of_the_other_kind()
    {
        // Both files are sound. They are refused only because the caller asks for the other type,
        // and the message has to name a record class.
        Assert.False(SaveRecordReader.TryRead(Reference.Ours(new PrivacyPlayerData()), out PlayerData? _, out string? error));
        Assert.Contains("PrivacyPlayerData", error);
        Assert.False(SaveRecordReader.TryRead(Reference.Ours(PlayerData.GetDefaultPlayerData()), out PrivacyPlayerData? _, out error));
        Assert.Contains("PlayerData", error);
    }

    /// <summary>
    /// Each row has a size field that claims far more than the file holds, or a negative size. In
    /// the last row, the full name of PlayerData takes 1 length byte and 26 characters, so the
    /// member count starts 27 bytes after the start of the name.
    /// </summary>
    public static TheoryData<string, byte[]> AbsurdLengths()
    {
        var data = new TheoryData<string, byte[]>();
        var bytes = Reference.Ours(SampleRecords.WithLocationCapacity(4, 1));

        // The location array: kind, id, form, rank, length, element kind, element class; then one
        // reference and a run of three empty slots.
        int array = Bytes.Find(bytes, Bytes.LengthPrefixed(typeof(LocationData).FullName!)) - 15;
        // Before the class name come kind 1, id 4, form 1, rank 4, length 4 and element kind 1,
        // which is 15 bytes, and the length starts at offset 10. The assert stops the test if the
        // name was found somewhere else.
        Assert.Equal(SaveFormatBytes.BinaryArray, bytes[array]);
        int nullRun = Bytes.Find(bytes, [SaveFormatBytes.ObjectNullMultiple256, 3], array);
        // The two-byte run of empty slots is replaced by a record with a four-byte count. One slot
        // holds the reference, so 100,000,000 slots need a run of 99,999,999. Length and run
        // agree, so the file does not contradict itself and only its size can get it refused.
        foreach (int slots in new[] { 100_000_000, int.MaxValue })
        {
            var run = Bytes.Splice(bytes, nullRun, 2, [SaveFormatBytes.ObjectNullMultiple, .. BitConverter.GetBytes(slots - 1)]);
            data.Add($"an array of {slots} empty slots", Bytes.PatchInt32(run, array + 10, slots));
        }

        // Here the run stays at three empty slots, so the length no longer matches the slots that
        // follow.
        data.Add("an array longer than its slots", Bytes.PatchInt32(bytes, array + 10, int.MaxValue));
        data.Add("an array of negative length", Bytes.PatchInt32(bytes, array + 10, -4));

        // The int array of the first skin list: kind, id, length, element type, then the values.
        var skins = Reference.Ours(With(d => d.unlockedSkins[0] = 0x7A7A_7A7A));
        // The marker is the first value of the array. Kind 1, id 4, length 4 and element type 1
        // come before it, which is 10 bytes, and the length starts at offset 5.
        int ints = Bytes.FindInt32(skins, 0x7A7A_7A7A) - 10;
        Assert.Equal(SaveFormatBytes.ArraySinglePrimitive, skins[ints]);
        data.Add("an int array of a billion elements", Bytes.PatchInt32(skins, ints + 5, 1 << 30));

        // A map key whose length prefix claims two gigabytes.
        var named = Reference.Ours(With(d => d.locationProgressList[0].ornamentLevels["Palm"] = 1));
        int key = Bytes.Find(named, Bytes.LengthPrefixed("Palm"));
        // The prefix carries 7 bits per byte, lowest first. Four bytes of 0xFF give 28 set bits
        // and 0x07 gives three more, together 2,147,483,647. It takes the place of the single
        // length byte of "Palm".
        data.Add("a name of two gigabytes", Bytes.Splice(named, key, 1, [0xFF, 0xFF, 0xFF, 0xFF, 0x07]));

        // A class claiming a billion members.
        data.Add("a class of a billion members", Bytes.PatchInt32(bytes, Bytes.Find(bytes, Bytes.LengthPrefixed(typeof(PlayerData).FullName!)) + 27, 1 << 30));
        return data;
    }

    [Theory]
    [MemberData(nameof(AbsurdLengths))]
    public void Refuses_absurd_lengths_without_allocating_for_them(string what, byte[] bytes)
    {
        // The counter covers this thread only, so tests running in parallel do not disturb the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();

        Assert.False(SaveRecordReader.TryRead(bytes, out object? _, out string? error), $"{what} was read as a record");

        // Taken before the output line is formatted, so that text does not count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{what}: {error} ({allocated} bytes allocated)");
        // The limit is 16 MiB, or 16,777,216 bytes. An array of 100,000,000 references alone would
        // need 800 MB in a 64-bit process, so a reader that allocates by the claimed length cannot
        // stay below it.
        Assert.True(allocated < 16 << 20, $"{what}: reading allocated {allocated} bytes");
    }

    [Fact]
    public void The_bucket_cap_is_a_bucket_count_the_platform_picks()
    {
        // A map of the most entries gets the most buckets, and a map read back with that many keeps
        // them, so a record at the caps reads, writes and reads again.
        Assert.Equal(SaveRecordReader.MaxHashSize, new Dictionary<string, int>(SaveRecordReader.MaxCollectionLength).EnsureCapacity(0));
        // EnsureCapacity(0) reports the current size without growing the map. A map asked for
        // exactly the cap must get the cap and not the next larger size, or the file written after
        // a read would be refused.
        Assert.Equal(SaveRecordReader.MaxHashSize, new Dictionary<string, int>(SaveRecordReader.MaxHashSize).EnsureCapacity(0));
    }

    /// <summary>
    /// Applies one change to a new default record, so no two cases share an object.
    /// </summary>
    private static PlayerData With(Action<PlayerData> change)
    {
        var data = PlayerData.GetDefaultPlayerData();
        change(data);
        return data;
    }

    /// <summary>The few record kinds the tests patch, as the format numbers them.</summary>
    private static class SaveFormatBytes
    {
        public const byte BinaryArray = 7;
        /// <summary>
        /// This record has a one-byte count, so a run of three takes two bytes; ObjectNullMultiple
        /// has a four-byte count and takes five.
        /// </summary>
        public const byte ObjectNullMultiple256 = 13;
        public const byte ObjectNullMultiple = 14;
        public const byte ArraySinglePrimitive = 15;
    }
}
