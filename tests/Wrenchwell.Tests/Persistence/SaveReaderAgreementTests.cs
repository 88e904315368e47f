/*
 * Feeds the same bytes to SaveRecordReader and NrbfInterpretation and compares verdict, record
 * type and content. The inputs come from three routes: named samples, which also draw on the case
 * tables of SaveRecordReaderTests, each prefix of one record, and seeded mutations made by
 * SaveReaderFuzzTests.Mutate. They all end in AssertAgree, which returns the shared verdict so
 * that the mutation test can count accepted files. A change to those tables, to the fuzz corpus or
 * to Mutate therefore changes what is tested here too.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Earlier = Wrenchwell.Tests.Persistence.EarlierBuild;

namespace Wrenchwell.Tests.Persistence;

/// <summary>
/// The game's own record reader against the platform's record decoder mapped by the same rules: on every
/// sample file and on many damaged ones they take and refuse the same files and give the same records.
/// </summary>
public class SaveReaderAgreementTests
{
    private const int Cases = 20000;

    public static TheoryData<string, byte[]> Samples()
    {
        var data = new TheoryData<string, byte[]>();
        foreach (var name in SampleRecords.All.Keys)
        {
            // Each sample goes in twice, once from the platform's serialiser and once from the
            // game's writer, so agreement does not rest on either one's output alone.
            data.Add($"{name}, platform", Reference.Serialize(SampleRecords.Make(name)));
            data.Add($"{name}, ours", Reference.Ours(SampleRecords.Make(name)));
        }

        int consent = 0;
        foreach (var record in SampleRecords.AllConsents())
        {
            data.Add($"consent {consent++}", Reference.Ours(record));
        }

        foreach (var row in SaveRecordReaderTests.EarlierLibraries())
        {
            string? library = (string?)row[0];
            // A null library stands for the row that keeps the real names, so no binder is made
            // and row[1], null as well, is not touched.
            var binder = library is null ? null : new Earlier.RenamingBinder(library, (string)row[1]!);
            data.Add($"earlier build, {library ?? "this library"}", Reference.Serialize(new Earlier.PlayerData(), binder));
            data.Add($"earlier consent, {library ?? "this library"}", Reference.Serialize(new Earlier.PrivacyPlayerData { analyticsOn = true }, binder));
        }

        data.Add("ordinal comparer", Reference.Serialize(OrdinalMap()));
        foreach (var row in SaveRecordReaderTests.WrongShapes())
        {
            data.Add($"wrong shape: {row[0]}", (byte[])row[1]);
        }

        foreach (var row in SaveRecordReaderTests.AbsurdLengths())
        {
            data.Add($"absurd length: {row[0]}", (byte[])row[1]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Both_readers_agree_on_every_sample(string what, byte[] bytes) => AssertAgree(bytes, what);

    [Fact]
    public void Both_readers_agree_on_every_truncation()
    {
        var bytes = Reference.Serialize(SampleRecords.SeveralLocations());
        // The bound is inclusive: the range runs from the empty file to the whole record, so one
        // input is undamaged.
        for (int length = 0; length <= bytes.Length; length++)
        {
            AssertAgree(bytes[..length], $"cut at {length}");
        }
    }

    [Fact]
    public void Both_readers_agree_on_damaged_files()
    {
        byte[][] corpus =
        [
            .. SaveReaderFuzzTests.Corpus(),
            Reference.Serialize(SampleRecords.SeveralLocations()),
            Reference.Serialize(SampleRecords.SharedNames()),
            Reference.Serialize(OrdinalMap()),
            Reference.Serialize(new Earlier.PlayerData(), new Earlier.RenamingBinder("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "Garage")),
        ];
        // The fixed seed makes case numbers repeatable, but each draw depends on those before it
        // and on the corpus length, so adding a corpus entry changes the cases.
        var random = new Random(0xA9EE);
        int accepted = 0;
        for (int i = 0; i < Cases; i++)
        {
            byte[] input = SaveReaderFuzzTests.Mutate(random, corpus);
            if (AssertAgree(input, $"case {i}"))
            {
                accepted++;
            }
        }

        // At least one file must be taken and one refused; otherwise two readers that refuse
        // everything, or take everything, would pass.
        Assert.InRange(accepted, 1, Cases - 1);
    }

    private static bool AssertAgree(byte[] bytes, string what)
    {
        bool ours = SaveRecordReader.TryRead(bytes, out object? record, out string? error);
        bool theirs = NrbfInterpretation.TryRead(bytes, out object? expected, out string? expectedError);
        Assert.True(
            ours == theirs,
            $"{what}: our reader {(ours ? "took" : "refused (" + error + ")")}, the decoder {(theirs ? "took" : "refused (" + expectedError + ")")}\ninput: {Convert.ToHexString(bytes)}");
        if (ours)
        {
            // The type comes first because the record is read as object and may be either kind of
            // saved record. When both readers refuse, their error texts may differ; they only
            // appear in the failure message.
            Assert.Equal(expected!.GetType(), record!.GetType());

            // Written again, both give the same bytes: same values, capacities, version stamps and sharing.
            SaveRecordWriterTests.AssertSameBytes(Reference.Ours(expected), Reference.Ours(record), what);
        }

        return ours;
    }

    private static PlayerData OrdinalMap()
    {
        var data = PlayerData.GetDefaultPlayerData();
        data.locationProgressList[0].ornamentLevels = new Dictionary<string, int>(StringComparer.Ordinal) { ["Palm"] = 1, ["Bar"] = 3 };
        return data;
    }
}
