/*
 * Runs the save dump command in-process and checks its exit code, standard output and standard
 * error. Most tests put files into a temporary folder through Write, then call Run, which hands
 * SaveDump.Run two string writers and returns what they caught. Exit code 0 goes with JSON on
 * standard output, 1 with a refused file and 2 with a wrong command line, and a refusal has to
 * leave standard output empty. The fuzz test bypasses both helpers: it overwrites one file 10,000
 * times and passes in settings it loaded once.
 */
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Tests.Persistence;

/// <summary>"save dump" prints records as JSON and refuses what it cannot read, changing nothing.</summary>
public sealed class SaveDumpTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the files of
    /// another. The file count in the refusal test relies on that.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Prints_a_save_file_with_every_field()
    {
        var record = SampleRecords.SeveralLocations();
        // This date has no kind, the first location's date below is UTC and the record's lastDate
        // is local, so the dump has to print three forms: no suffix, a Z, and an offset.
        record.lastFreeDiamondDate = new DateTime(2000, 1, 1);
        record.unlockedSkins = [0, 3];
        record.usedSkins = [0, 3];
        record.locationProgressList[3].ornamentLevels["Bar"] = 2;
        record.locationProgressList[0].lastDate = new DateTime(2023, 7, 1, 8, 0, 0, DateTimeKind.Utc);
        string path = Write("data.bin", Reference.Ours(record));

        var (code, stdout, stderr) = Run(path);

        Assert.True(code == 0, stderr);
        Assert.Empty(stderr);
        using var json = JsonDocument.Parse(stdout);
        var root = json.RootElement;
        // Comparing the two sequences fixes the order of the fields as well as their names, so a
        // field added, renamed or moved in the dump fails here.
        Assert.Equal(
            ["level", "diamonds", "levelProgress", "lastDate", "lastFreeDiamondDate", "currentLocation", "unlockedSkins",
             "usedSkins", "locationProgressList", "sfxOn", "vibrationOn", "notificationsOn", "buildingTimer",
             "hasPurchasedGems", "hasRemovedAds"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(7, root.GetProperty("level").GetInt32());
        // 18446744073709551615 has to be printed digit for digit. A detour through a double would
        // round it up to 2^64, which GetUInt64 cannot return.
        Assert.Equal(ulong.MaxValue, root.GetProperty("diamonds").GetUInt64());
        AssertDate(root.GetProperty("lastDate"), record.lastDate);
        Assert.Equal("2000-01-01T00:00:00.0000000", root.GetProperty("lastFreeDiamondDate").GetString());
        Assert.Equal([0, 3], root.GetProperty("unlockedSkins").EnumerateArray().Select(e => e.GetInt32()));
        Assert.False(root.GetProperty("sfxOn").GetBoolean());
        // 1234.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(1234.5f, root.GetProperty("buildingTimer").GetSingle());

        var locations = root.GetProperty("locationProgressList");
        Assert.Equal(6, locations.GetArrayLength());
        Assert.Equal("2023-07-01T08:00:00.0000000Z", locations[0].GetProperty("lastDate").GetString());
        var third = locations[3];
        Assert.Equal(3, third.GetProperty("locationNumber").GetInt32());
        Assert.Equal(ulong.MaxValue - 3, third.GetProperty("softCurrency").GetUInt64());
        // Palm comes from the sample record and Bar was added above; the order of the pairs is
        // compared too.
        Assert.Equal(
            [("Palm", 1), ("Bar", 2)],
            third.GetProperty("ornamentLevels").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
        Assert.Equal(JsonValueKind.Object, locations[0].GetProperty("ornamentLevels").ValueKind);
    }

    [Fact]
    public void Prints_a_consent_file()
    {
        string path = Write("persistentDataPlayer.dat", Reference.Ours(new PrivacyPlayerData { hasAccepted = true, analyticsOn = true }));

        var (code, stdout, _) = Run("--consent", path);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(stdout);
        Assert.True(json.RootElement.GetProperty("hasAccepted").GetBoolean());
        // The record leaves this flag unset, so the line shows that a false value is printed and
        // not left out.
        Assert.False(json.RootElement.GetProperty("personalisedAds").GetBoolean());
        Assert.True(json.RootElement.GetProperty("analyticsOn").GetBoolean());
    }

    /// <summary>
    /// Each row has a name, a change that breaks one rule, and a part of the message that rule must
    /// give. The changed records can still be read, so the refusal has to come from the check of
    /// the values.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>, string> BrokenRules() => new()
    {
        { "a timer that is not a number", r => r.buildingTimer = float.NaN, "buildingTimer NaN" },
        { "workers at the 32-bit bottom", r => r.locationProgressList[0].workersLevel = int.MinValue, "workersLevel -2147483648 is outside its ladder" },
        { "a skin in use that is not owned", r => r.usedSkins = [2], "usedSkins holds skin 2" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_readable_save_with_a_value_out_of_range_names_the_rule_and_fails(string what, Action<PlayerData> damage, string rule)
    {
        // Each row starts from its own default record, so one row's damage acts alone.
        var record = PlayerData.GetDefaultPlayerData();
        damage(record);

        var (code, stdout, stderr) = Run(Write("data.bin", Reference.Ours(record)));

        Assert.True(code == 1, what);
        Assert.Empty(stdout);
        Assert.Contains("out of range", stderr, StringComparison.Ordinal);
        Assert.Contains(rule, stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row has a name, the arguments, the exit code and a part of the message. Code 1 means
    /// the command line was understood but the file was refused; code 2 means the arguments
    /// themselves were wrong, which is answered with the usage text.
    /// </summary>
    public static TheoryData<string, string[], int, string> Refusals() => new()
    {
        { "a damaged file", ["data.bin"], 1, "cannot read" },
        { "a missing file", ["missing.bin"], 1, "no such file" },
        { "a consent file as a save", ["consent.dat"], 1, "--consent" },
        { "a save as a consent file", ["--consent", "save.bin"], 1, "not a consent file" },
        { "no file", [], 2, "Usage" },
        { "an unknown option", ["--json", "data.bin"], 2, "Usage" },
        { "a lone option", ["--consent"], 2, "Usage" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refuses_what_it_cannot_print_with_a_clear_message(string what, string[] args, int expectedCode, string message)
    {
        byte[] damaged = [0, 1, 0, 0, 0, 0xFF];
        // The same three files are written for each row, also for rows that name none of them, so
        // the count at the end is the same throughout.
        Write("data.bin", damaged);
        Write("consent.dat", Reference.Ours(new PrivacyPlayerData()));
        Write("save.bin", Reference.Ours(PlayerData.GetDefaultPlayerData()));

        // Options pass through unchanged and other arguments become paths in the test folder:
        // "--consent" stays as it is, while "save.bin" becomes the full path of that file.
        var (code, stdout, stderr) = Run(args.Select(a => a.StartsWith("--", StringComparison.Ordinal) ? a : Path.Combine(_folder.Path, a)).ToArray());

        Assert.True(code == expectedCode, $"{what}: exit code {code}");
        Assert.Empty(stdout);
        Assert.Contains(message, stderr, StringComparison.Ordinal);

        // Inspecting never moves or changes a file.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(_folder.Path, "data.bin")));
        // A file moved aside, deleted or newly created in the folder would change this count.
        Assert.Equal(3, Directory.GetFiles(_folder.Path).Length);
    }

    /// <summary>
    /// Ten thousand damaged saves and consent files through the command a player or a support desk runs: each is
    /// printed as JSON (exit 0) or refused with one line naming why (exit 1); none crashes the command.
    /// </summary>
    [Fact]
    public void Ten_thousand_damaged_files_through_save_dump_are_printed_or_refused_and_none_crashes()
    {
        // Loaded once and handed to each run through the last argument, so the loop does not load
        // the settings itself.
        GlobalSettings tables = SettingsLoader.Load();
        byte[][] corpus = SaveReaderFuzzTests.Corpus();
        // The fixed seed gives the same damage on each run, so the case number in a failure
        // message is enough to reproduce it.
        var random = new System.Random(0x3030);
        int printed = 0, refused = 0;
        string path = Path.Combine(_folder.Path, "damaged.bin");
        for (int i = 0; i < 10_000; i++)
        {
            File.WriteAllBytes(path, SaveReaderFuzzTests.Mutate(random, corpus));
            // Cases 7, 15, 23 and so on, 1,250 in all, are read as consent files. The choice
            // depends only on the case number, not on which corpus entry was mutated.
            bool consent = i % 8 == 7;
            using var stdout = new StringWriter();
            using var stderr = new StringWriter();

            int code = SaveDump.Run(consent ? ["--consent", path] : [path], stdout, stderr, () => tables);

            if (code == 0)
            {
                printed++;
                using JsonDocument json = JsonDocument.Parse(stdout.ToString());
                // Parse throws on broken or partial JSON, so exit code 0 cannot hide a dump that
                // stopped midway.
                Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
            }
            else
            {
                refused++;
                Assert.True(code == 1, $"case {i}: exit {code}");
                Assert.StartsWith("error: " + path + ": ", stderr.ToString(), StringComparison.Ordinal);
                Assert.Empty(stdout.ToString());
            }
        }

        output.WriteLine($"{printed} printed, {refused} refused, none crashed");
        // Both outcomes must occur at least once. If the mutations became too weak or too
        // destructive, the loop would exercise just one of the two branches and still pass without
        // these lines.
        Assert.InRange(printed, 1, 9_999);
        Assert.InRange(refused, 1, 9_999);
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder.Path, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// New writers for each call keep the output of one run out of the next.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = SaveDump.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A local date reads back as the same instant, with the machine's offset written out.</summary>
    private static void AssertDate(JsonElement date, DateTime local)
    {
        string text = date.GetString()!;
        // The pattern demands a numeric offset and seven fraction digits, which is the full
        // resolution of a DateTime. A trailing Z does not match, so on a machine set to UTC the
        // text has to end in +00:00.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d$", text);
        // Both sides are compared in UTC, so the result does not depend on the time zone of the
        // machine.
        Assert.Equal(local.ToUniversalTime(), DateTimeOffset.Parse(text, System.Globalization.CultureInfo.InvariantCulture).UtcDateTime);
    }
}
