/*
 * Serialises the same object with the platform's serialiser and with SaveRecordWriter and requires
 * identical bytes. The records are fixed samples, all consent records, and 300 random ones built
 * by RandomRecord from RandomInts and RandomMap. Further tests cover reuse of one writer, refusal
 * of other objects and the library name in the file. AssertSameBytes does the comparing and is
 * shared with the reader tests.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Tests.Persistence;

/// <summary>The save writer produces exactly the bytes the platform's serialiser produces for the same objects.</summary>
public class SaveRecordWriterTests
{
    [Theory]
    [MemberData(nameof(SampleRecords.Names), MemberType = typeof(SampleRecords))]
    public void Writes_the_same_bytes_as_the_platform_serialiser(string sample)
    {
        var record = SampleRecords.Make(sample);

        AssertSameBytes(Reference.Serialize(record), Reference.Ours(record));
    }

    [Fact]
    public void Writes_the_same_bytes_for_every_consent_record()
    {
        foreach (var consent in SampleRecords.AllConsents())
        {
            AssertSameBytes(Reference.Serialize(consent), Reference.Ours(consent));
        }
    }

    [Fact]
    public void Writes_the_same_bytes_for_random_records()
    {
        // Random shapes find the orderings no hand-made sample thought of: ids taken by repeated
        // lookups, metadata switching between the two map forms, strings shared across maps.
        var random = new Random(20240309);
        // All records come from one generator, so record i can be rebuilt only by drawing those
        // before it as well.
        for (int i = 0; i < 300; i++)
        {
            var record = RandomRecord(random);
            AssertSameBytes(Reference.Serialize(record), Reference.Ours(record), $"random record {i}");
        }
    }

    [Fact]
    public void A_reused_writer_starts_every_record_afresh()
    {
        var writer = new SaveRecordWriter();
        var big = SampleRecords.SeveralLocations();
        var small = PlayerData.GetDefaultPlayerData();

        _ = writer.Write(big);
        // The copy is taken before the writer is used again, so the later comparison cannot be
        // affected by the next write. The small record follows a large one so that ids or strings
        // left over from the first would show.
        var second = writer.Write(small).ToArray();
        _ = writer.Write(new PrivacyPlayerData { hasAccepted = true });
        var third = writer.Write(big).ToArray();

        AssertSameBytes(Reference.Serialize(small), second);
        AssertSameBytes(Reference.Serialize(big), third);
    }

    [Fact]
    public void Refuses_objects_that_are_not_saved_records()
    {
        var writer = new SaveRecordWriter();

        // A location is part of a saved record but not a root. Assert.Throws wants the exact type,
        // so this case must not raise ArgumentNullException, although that derives from
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => writer.Write((object)new LocationData()).ToArray());
        Assert.Throws<ArgumentNullException>(() => writer.Write((object)null!).ToArray());
    }

    [Fact]
    public void Names_the_game_library_as_the_platform_does()
    {
        var bytes = Reference.Ours(PlayerData.GetDefaultPlayerData());

        // The full name is written into the file, so a change of assembly name or version changes
        // the saved bytes. The literal makes such a change fail here.
        Assert.Equal("Wrenchwell.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", typeof(PlayerData).Assembly.FullName);
        Bytes.Find(bytes, Bytes.LengthPrefixed(typeof(PlayerData).Assembly.FullName!));
    }

    internal static void AssertSameBytes(byte[] expected, byte[] actual, string? what = null)
    {
        if (expected.AsSpan().SequenceEqual(actual))
        {
            return;
        }

        // If one array is a prefix of the other, this is the shorter length: 90 matching bytes
        // against 100 give 90.
        int at = expected.AsSpan().CommonPrefixLength(actual);
        // Shows up to 24 bytes starting 8 before the difference, clamped at both ends: a
        // difference at 100 shows 92 to 115, one at 3 starts from 0.
        string Around(byte[] bytes) => Convert.ToHexString(bytes.AsSpan(Math.Max(0, at - 8), Math.Min(24, bytes.Length - Math.Max(0, at - 8))));
        Assert.Fail($"{what ?? "record"}: bytes differ at offset {at} of {expected.Length} (ours {actual.Length}).\n" +
            $"expected ...{Around(expected)}\nactual   ...{Around(actual)}");
    }

    private static readonly string[] Names = ["Palm", "Bar", "IceCream", "Statue", "Fountain", "Lamp"];

    /// <summary>
    /// Builds a record that keeps the rules the reader checks, at least one location and a current
    /// location inside the list, while capacities, sharing and removals vary.
    /// </summary>
    internal static PlayerData RandomRecord(Random random)
    {
        var data = new PlayerData
        {
            level = random.Next(int.MinValue, int.MaxValue),
            diamonds = (ulong)random.NextInt64() * 3,
            levelProgress = (ulong)random.NextInt64(),
            lastDate = new DateTime(random.NextInt64(DateTime.MaxValue.Ticks), (DateTimeKind)random.Next(3)),
            lastFreeDiamondDate = new DateTime(random.NextInt64(DateTime.MaxValue.Ticks), (DateTimeKind)random.Next(3)),
            unlockedSkins = RandomInts(random),
            usedSkins = RandomInts(random),
            locationProgressList = new List<LocationData>(random.Next(0, 12)),
            sfxOn = random.Next(2) == 0,
            vibrationOn = random.Next(2) == 0,
            notificationsOn = random.Next(2) == 0,
            buildingTimer = (float)(random.NextDouble() * 1e6),
            hasPurchasedGems = random.Next(2) == 0,
            hasRemovedAds = random.Next(2) == 0,
        };
        // One record in six has both members pointing at the same list, which must be written once
        // and referred to twice.
        if (random.Next(6) == 0)
        {
            data.usedSkins = data.unlockedSkins;
        }

        int locations = random.Next(1, 9);
        for (int i = 0; i < locations; i++)
        {
            // The first location has nothing earlier to repeat. Later ones reuse an existing
            // object one time in eight, drawn from indexes 0 to i - 1.
            if (i > 0 && random.Next(8) == 0)
            {
                data.locationProgressList.Add(data.locationProgressList[random.Next(i)]);
                continue;
            }

            data.AddLocationProgress(i);
            var location = data.locationProgressList[^1];
            location.softCurrency = (ulong)random.NextInt64();
            location.lastDate = new DateTime(random.NextInt64(DateTime.MaxValue.Ticks), (DateTimeKind)random.Next(3));
            location.ornamentLevels = RandomMap(random);
        }

        if (random.Next(3) == 0)
        {
            data.locationProgressList.RemoveAt(random.Next(data.locationProgressList.Count));
            // Removing the only location would leave no valid current location, so one is put back
            // before the index is drawn.
            if (data.locationProgressList.Count == 0)
            {
                data.AddLocationProgress(0);
            }
        }

        data.currentLocation = random.Next(data.locationProgressList.Count);
        return data;
    }

    private static List<int> RandomInts(Random random)
    {
        // The capacity is up to 19 and the count up to 14, so some lists grow and others keep
        // spare slots.
        var list = random.Next(3) == 0 ? new List<int>() : new List<int>(random.Next(0, 20));
        int count = random.Next(0, 15);
        for (int i = 0; i < count; i++)
        {
            list.Add(random.Next(-5, 50));
        }

        // Removing from a list of integers shifts the tail but leaves the old last value in its
        // slot: [1, 2, 3] without its first element holds 2, 3 and a stale 3. The serialiser
        // writes the slots, so these leftovers count.
        for (int removals = random.Next(0, 3); removals > 0 && list.Count > 0; removals--)
        {
            list.RemoveAt(random.Next(list.Count));
        }

        return list;
    }

    private static Dictionary<string, int> RandomMap(Random random)
    {
        var map = random.Next(4) == 0 ? new Dictionary<string, int>(random.Next(0, 10)) : new Dictionary<string, int>();
        int count = random.Next(0, 7);
        for (int i = 0; i < count; i++)
        {
            string name = Names[random.Next(Names.Length)];
            // One time in five the key is a new string object with the same text, since sharing
            // follows object identity. A name drawn twice overwrites its value, so the map may end
            // up smaller than count.
            map[random.Next(5) == 0 ? new string(name.AsSpan()) : name] = random.Next();
        }

        if (map.Count > 0 && random.Next(3) == 0)
        {
            map.Remove(map.Keys.First());
        }

        if (random.Next(8) == 0)
        {
            // Clearing a filled map keeps its buckets, giving an empty map that is written
            // differently from one never filled.
            map.Clear();
        }

        return map;
    }
}
