/*
 * Checks that SaveRules, together with SafeFileStore and DataSerializer, keeps readable but
 * impossible records from being loaded or backed up. Sound builds a valid player, and a test
 * breaks one part of it, writes it as the save file with a sound file as the .bak, then loads or
 * saves and compares the bytes on disk. Ladder and SetLevel let the level cases and the range
 * checks share the limits of the shipped settings. The seeded test damages whole files instead,
 * and AssertWithinRange checks what gets through without calling SaveRules.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Persistence;

/// <summary>
/// A save that reads cleanly but holds values the game cannot reach is damaged too: it is refused, the backup is
/// loaded and left as it was, and it never becomes the backup itself.
/// </summary>
public sealed class SaveRulesTests : IDisposable
{
    /// <summary>
    /// Static, so the settings are loaded once, on first use, although xUnit makes a new instance
    /// for each case. The tests share this one object and must not change it.
    /// </summary>
    private static readonly Lazy<GlobalSettings> LazyShipped = new(() => SettingsLoader.Load());

    private readonly TempDataFolder _folder = new();

    private static GlobalSettings Shipped => LazyShipped.Value;

    public void Dispose() => _folder.Dispose();

    /// <summary>A sound player at two locations, somewhere along every ladder.</summary>
    private static PlayerData Sound()
    {
        // The order matters: location 1 has to exist before currentLocation may point to it, and
        // skin 2 has to be owned as well as in use. The result must meet each rule, since the
        // tests also use it as the backup that should load.
        var data = PlayerData.GetDefaultPlayerData();
        data.lastDate = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Local);
        data.AddLocationProgress(1);
        data.currentLocation = 1;
        data.unlockedSkins.Add(2);
        data.usedSkins.Add(2);
        foreach (LocationData location in data.locationProgressList)
        {
            location.lastDate = data.lastDate;
            location.locationLevel = 7;
            location.speedLevel = 3;
            location.profitLevel = 4;
            location.workersLevel = 5;
            location.softCurrency = 12345;
        }

        // The name is taken from the settings because the rules refuse an ornament that no table
        // lists.
        data.locationProgressList[0].ornamentLevels[Shipped.locations[0].locationSettings.ornaments[0].ornamentName] = 1;
        return data;
    }

    /// <summary>
    /// The length of a ladder is also its highest level, since levels count from 1. The ladder for
    /// locationLevel is common to all locations, while the others depend on the location. A name
    /// not listed here falls through to the workers ladder, just as it does in SetLevel.
    /// </summary>
    private static int Ladder(string field, int location = 0) => field switch
    {
        "locationLevel" => Shipped.levels.Count,
        "speedLevel" => Shipped.locations[location].locationSettings.speedLevels.Count,
        "profitLevel" => Shipped.locations[location].locationSettings.profitLevels.Count,
        _ => Shipped.locations[location].locationSettings.workersLevels.Count,
    };

    private static void SetLevel(LocationData location, string field, int value)
    {
        switch (field)
        {
            case "locationLevel": location.locationLevel = value; break;
            case "speedLevel": location.speedLevel = value; break;
            case "profitLevel": location.profitLevel = value; break;
            default: location.workersLevel = value; break;
        }
    }

    /// <summary>
    /// Gives 39 rows: five bad values for each of four level fields, and 19 single cases. Each
    /// damage is applied to a new Sound() record, so it can count on two locations and on skin 2
    /// being owned and in use.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>> SingleFieldDamages()
    {
        var cases = new TheoryData<string, Action<PlayerData>>();
        foreach (string field in new[] { "locationLevel", "speedLevel", "profitLevel", "workersLevel" })
        {
            // Each value is a function of the ladder's length, though only the last one uses it:
            // with a ladder of 50 levels it gives 51, the first level that does not exist.
            foreach ((string name, Func<int, int> value) in new (string, Func<int, int>)[]
            {
                ("0", _ => 0), ("-1", _ => -1), ("the 32-bit top", _ => int.MaxValue), ("0x80000000", _ => int.MinValue),
                ("its ladder's length + 1", length => length + 1),
            })
            {
                // The second location is damaged, so a check that looks only at the first would
                // let the row through. The ladder is looked up when the damage is applied, not
                // when the rows are listed.
                cases.Add($"{field} at {name}", r => SetLevel(r.locationProgressList[1], field, value(Ladder(field, 1))));
            }
        }

        // A location's number has to equal its place in the list. Here the second entry repeats 0;
        // in the next row it says 2 and leaves a gap.
        cases.Add("a location twice", r => r.locationProgressList[1].locationNumber = 0);
        cases.Add("a location out of its place", r => r.locationProgressList[1].locationNumber = 2);
        cases.Add("more locations than the tables", r => r.AddLocationProgress(Shipped.locations.Count));
        cases.Add("a skin that does not exist", r => r.unlockedSkins.Add(999));
        // Sound does not add skin 3 to the owned skins, so this breaks the tie between the two
        // lists.
        cases.Add("a skin in use that is not owned", r => r.usedSkins.Add(3));
        cases.Add("no skin in use", r => r.usedSkins.Clear());
        cases.Add("an ornament above its group", r => r.locationProgressList[0].ornamentLevels[Shipped.locations[0].locationSettings.ornaments[0].ornamentName] = 99);
        cases.Add("an ornament below 0", r => r.locationProgressList[0].ornamentLevels["Palm"] = -1);
        cases.Add("a date in year 1", r => r.locationProgressList[0].lastDate = DateTime.MinValue);
        cases.Add("a date in year 9999", r => r.lastDate = DateTime.MaxValue);
        cases.Add("a negative prestige count", r => r.locationProgressList[0].prestigesCount = -1);
        cases.Add("one prestige over the top of 15", r => r.locationProgressList[0].prestigesCount = 16);
        cases.Add("a timer that is not a number", r => r.buildingTimer = float.PositiveInfinity);
        // This value is finite, so a check for NaN and infinity alone would accept it; an upper
        // limit is needed as well.
        cases.Add("a timer no play can reach", r => r.buildingTimer = 3.4e38f);
        cases.Add("the player level at 0x80000000", r => r.level = int.MinValue);
        cases.Add("the player level past its ladder", r => r.level = Shipped.levels.Count + 1);
        cases.Add("an ornament no table knows", r => r.locationProgressList[0].ornamentLevels["Statue of nowhere"] = 1);
        // Sound already owns skin 2, so the list now holds it twice.
        cases.Add("a skin owned twice", r => r.unlockedSkins.Add(2));
        // Each entry is a skin the player owns, so only the repetition can get this record
        // refused.
        cases.Add("60,000 repeats of a skin in use", r => r.usedSkins.AddRange(Enumerable.Repeat(2, 60_000)));
        return cases;
    }

    [Theory]
    [InlineData(-1, 2, "currentLocation -1 is not an unlocked location (0 to 1)")]
    [InlineData(0, 2, null)]
    [InlineData(1, 2, null)]
    [InlineData(2, 2, "currentLocation 2 is not an unlocked location (0 to 1)")]
    [InlineData(0, 0, "locationProgressList is empty; a player always has at least one location")]
    public void The_current_location_must_be_one_of_the_unlocked_ones(int current, int unlocked, string? problem)
    {
        // The list is filled with locations 0 to unlocked - 1. With two of them, 0 and 1 are
        // valid, and -1 and 2 lie just outside on either side.
        var data = new PlayerData();
        for (int n = 0; n < unlocked; n++)
        {
            data.locationProgressList.Add(new LocationData { locationNumber = n });
        }

        data.currentLocation = current;
        // A null problem means the rule is met.
        Assert.Equal(problem, SaveRules.LocationProblem(data));
        // The bare record sets neither dates nor levels, yet Check has to return this very
        // message, so the location rule must be reported ahead of anything else it finds. The
        // empty list is tested through LocationProblem only.
        if (problem is not null && unlocked > 0)
        {
            Assert.Equal(problem, SaveRules.Check(data, Shipped)); // the load's check is the same rule
        }
    }

    [Theory]
    [MemberData(nameof(SingleFieldDamages))]
    public void A_single_damaged_field_is_refused_and_the_untouched_backup_loaded(string what, Action<PlayerData> damage)
    {
        byte[] sound = Reference.Ours(Sound());
        // A second call to Sound gives a separate object, so the damage cannot reach the bytes of
        // the backup.
        PlayerData broken = Sound();
        damage(broken);
        Directory.CreateDirectory(_folder.SaveFolder);
        File.WriteAllBytes(_folder.SaveFile, Reference.Ours(broken));
        File.WriteAllBytes(_folder.SaveFile + ".bak", sound);
        var warnings = new List<string>();
        // Attached before the read, since the warnings are raised while it runs.
        Application.logMessageReceived += (type, message) => warnings.Add(message);

        PlayerData? loaded = SafeFileStore.Read<PlayerData>(_folder.SaveFile, r => SaveRules.Check(r, Shipped));

        Assert.True(loaded is not null, what);
        // The loaded record must write the same bytes as the backup, which shows that it came from
        // there and that nothing of the broken file was mixed in.
        SaveRecordWriterTests.AssertSameBytes(sound, Reference.Ours(loaded), what);
        Assert.Equal(sound, File.ReadAllBytes(_folder.SaveFile + ".bak"));
        // The refused file is kept under a new name, so the player's data is still there to be
        // looked at.
        Assert.Contains(_folder.SaveFolderFiles(), f => f.StartsWith("data.bin.damaged-", StringComparison.Ordinal));
        // One and the same message has to say both that the file is damaged and that a value is
        // out of range; a file that could not be read at all would not show that the rules were at
        // work.
        Assert.Contains(warnings, w => w.Contains("is damaged", StringComparison.Ordinal) && w.Contains("out of range", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_over_a_record_that_breaks_the_rules_keeps_the_older_backup()
    {
        byte[] sound = Reference.Ours(Sound());
        PlayerData broken = Sound();
        // The file still reads without an error, so a save that only tested whether it can be read
        // would make it the backup and lose the sound one.
        broken.locationProgressList[0].workersLevel = int.MinValue;
        Directory.CreateDirectory(_folder.SaveFolder);
        File.WriteAllBytes(_folder.SaveFile, Reference.Ours(broken));
        File.WriteAllBytes(_folder.SaveFile + ".bak", sound);
        PlayerData next = Sound();
        next.diamonds = 77;

        // The callback judges the file about to be replaced, while meetsRules speaks for the new
        // bytes.
        Assert.True(SafeFileStore.Write(_folder.SaveFile, Reference.Ours(next), r => SaveRules.CheckRecord(r, Shipped), meetsRules: true, out _));

        Assert.Equal(sound, File.ReadAllBytes(_folder.SaveFile + ".bak"));
        Assert.Equal(Reference.Ours(next), File.ReadAllBytes(_folder.SaveFile));
    }

    /// <summary>
    /// Saves in a row, as the game makes them every two minutes: the file each save replaces becomes the backup when it
    /// holds the record the last save wrote from a sound record, and is otherwise read and checked whole. A file changed
    /// behind the game's back, or one it wrote from a record that breaks the rules, never becomes the backup.
    /// </summary>
    [Theory]
    [InlineData("untouched since the last save", true)]
    [InlineData("replaced by a record that breaks the rules", false)]
    [InlineData("replaced by another sound record", true)]
    [InlineData("written last from a record that breaks the rules", false)]
    [InlineData("the last save checked by other rules", false)]
    public void Each_save_backs_up_the_file_it_replaces_only_when_that_file_is_sound(string between, bool backedUp)
    {
        // Kept in a variable because one case below swaps the rules between the two saves.
        Func<object, string?> rules = r => SaveRules.CheckRecord(r, Shipped);
        PlayerData first = Sound();
        // The amounts 11, 33 and 44 make the three sound records differ in their bytes, so the
        // comparisons at the end can tell which one ended up in which file.
        first.diamonds = 11;
        PlayerData broken = Sound();
        broken.locationProgressList[0].workersLevel = int.MinValue;
        PlayerData other = Sound();
        other.diamonds = 33;
        byte[] older = Reference.Ours(Sound());
        Directory.CreateDirectory(_folder.SaveFolder);
        File.WriteAllBytes(_folder.SaveFile + ".bak", older);

        DataSerializer saves = DataSerializer.Instance;
        Assert.True(saves.TrySave(first, "data", rules, out _));
        // What the next save will replace, and so the expected backup when that file counts as
        // sound.
        byte[] replaced = File.ReadAllBytes(_folder.SaveFile);
        switch (between)
        {
            case "replaced by a record that breaks the rules":
                File.WriteAllBytes(_folder.SaveFile, Reference.Ours(broken));
                break;
            case "replaced by another sound record":
                replaced = Reference.Ours(other);
                File.WriteAllBytes(_folder.SaveFile, replaced);
                break;
            case "written last from a record that breaks the rules":
                // The save succeeds although the record breaks the rules: they decide what may
                // become a backup, not whether the game can save.
                Assert.True(saves.TrySave(broken, "data", rules, out _));
                break;
            case "the last save checked by other rules":
                // Rules of the moment that refuse what the last save's rules took: the file is checked by these.
                rules = _ => "refused now";
                break;
        }

        // Read only after the switch, because the extra save in one of the cases may itself have
        // changed the backup.
        byte[] backupBefore = File.ReadAllBytes(_folder.SaveFile + ".bak");
        PlayerData last = Sound();
        last.diamonds = 44;
        // With the swapped rules this save still has to succeed, even though they refuse every
        // record.
        Assert.True(saves.TrySave(last, "data", rules, out _));

        Assert.Equal(Reference.Ours(last), File.ReadAllBytes(_folder.SaveFile));
        // Either the replaced file moved into the backup byte for byte, or the backup is exactly
        // what it was before this save.
        Assert.Equal(backedUp ? replaced : backupBefore, File.ReadAllBytes(_folder.SaveFile + ".bak"));
        Assert.DoesNotContain(_folder.SaveFolderFiles(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Seeded damage (bit flips, bytes and 32-bit values written anywhere) of sound saves: whatever the game
    /// accepts meets the rules, checked here field by field, and round-trips; whatever it refuses leaves the
    /// backup loaded and unchanged.
    /// </summary>
    [Fact]
    public void Every_accepted_damaged_save_is_within_range_and_every_refused_one_falls_back()
    {
        // The two sound files take turns as the backup. Every third case uses the general mutator,
        // 500 in all, and the other 1,000 overwrite one 32-bit value in the file whose turn it is.
        byte[][] corpus = [Reference.Ours(Sound()), Reference.Ours(PlayerData.GetDefaultPlayerData())];
        var random = new System.Random(0x18);
        int accepted = 0, refused = 0;
        Directory.CreateDirectory(_folder.SaveFolder);
        for (int i = 0; i < 1500; i++)
        {
            byte[] original = corpus[i % corpus.Length];
            byte[] damaged = i % 3 == 0 ? SaveReaderFuzzTests.Mutate(random, corpus) : OverwriteInt32(random, original);
            File.WriteAllBytes(_folder.SaveFile, damaged);
            File.WriteAllBytes(_folder.SaveFile + ".bak", original);

            PlayerData? loaded = SafeFileStore.Read<PlayerData>(_folder.SaveFile, r => SaveRules.Check(r, Shipped));

            Assert.True(loaded is not null, $"case {i}: the sound backup was not loaded");
            // A refused file is moved aside by the read, so a save file still in its place means
            // that it was accepted.
            if (File.Exists(_folder.SaveFile))
            {
                accepted++;
                AssertWithinRange(loaded, $"case {i}");
                // Written, read and written again, the record must give the same bytes, so an
                // accepted file cannot turn into something else at the next save.
                byte[] again = Reference.Ours(loaded);
                Assert.True(SaveRecordReader.TryRead(again, out PlayerData? second, out string? error), $"case {i}: {error}");
                SaveRecordWriterTests.AssertSameBytes(again, Reference.Ours(second), $"case {i}");
            }
            else
            {
                refused++;
                Assert.Equal(original, File.ReadAllBytes(_folder.SaveFile + ".bak"));
                SaveRecordWriterTests.AssertSameBytes(original, Reference.Ours(loaded), $"case {i}");
            }

            foreach (string aside in Directory.GetFiles(_folder.SaveFolder, "data.bin.damaged-*"))
            {
                // Clears the files set aside, so that they do not pile up over 1,500 cases.
                File.Delete(aside);
            }
        }

        // At least one file must be accepted and one refused; otherwise one of the two branches
        // above was never tested.
        Assert.InRange(accepted, 1, 1499);
        Assert.InRange(refused, 1, 1499);
    }

    private static byte[] OverwriteInt32(System.Random random, byte[] original)
    {
        int[] values = [0, -1, 1, int.MaxValue, int.MinValue, 400, 401, 2, 9999];
        // The original is reused by later cases and compared with the backup, so only a copy may
        // be changed.
        byte[] copy = (byte[])original.Clone();
        // The upper bound of Next is exclusive, so the last offset is the length minus 5 and the
        // four bytes fit. Offsets are not aligned to fields, so a write can also hit ids, counts
        // or names.
        int offset = random.Next(copy.Length - 4);
        BitConverter.GetBytes(values[random.Next(values.Length)]).CopyTo(copy, offset);
        return copy;
    }

    /// <summary>The rules spelled out directly, so a field the rules forget shows up here.</summary>
    private static void AssertWithinRange(PlayerData data, string what)
    {
        var locations = data.locationProgressList;
        // Checked first, because the range for currentLocation below makes sense only with at
        // least one location.
        Assert.InRange(locations.Count, 1, Shipped.locations.Count);
        Assert.InRange(data.currentLocation, 0, locations.Count - 1);
        Assert.InRange(data.lastDate.Year, 1970, 2199);
        Assert.InRange(data.lastFreeDiamondDate.Year, 1970, 2199);
        // The player's level may be 0, while the levels of a location start at 1.
        Assert.InRange(data.level, 0, Shipped.levels.Count);
        // The limit comes to 7,273,152,000: 230 years, as many as lie between 1970 and 2199
        // inclusive, of 366 days with 86,400 seconds each. NaN fails too, because it sorts below
        // 0.
        Assert.InRange(data.buildingTimer, 0f, 230 * 366 * 86400f);
        // All is true for an empty list, so the count has to be checked separately.
        Assert.True(data.usedSkins.Count > 0 && data.usedSkins.All(data.unlockedSkins.Contains), what);
        Assert.Equal(data.unlockedSkins.Count, data.unlockedSkins.Distinct().Count());
        Assert.Equal(data.usedSkins.Count, data.usedSkins.Distinct().Count());
        // Skin 0 is accepted without an entry in the settings; any other number must be listed
        // there.
        Assert.All(data.unlockedSkins, s => Assert.True(s == 0 || Shipped.skinAndJumpSettings.skins.Any(k => k.number == s), what));
        for (int i = 0; i < locations.Count; i++)
        {
            LocationData l = locations[i];
            Assert.Equal(i, l.locationNumber);
            Assert.InRange(l.locationLevel, 1, Ladder("locationLevel", i));
            Assert.InRange(l.speedLevel, 1, Ladder("speedLevel", i));
            Assert.InRange(l.profitLevel, 1, Ladder("profitLevel", i));
            Assert.InRange(l.workersLevel, 1, Ladder("workersLevel", i));
            Assert.InRange(l.lastDate.Year, 1970, 2199);
            // One broad limit for each ornament, whatever its group allows.
            Assert.All(l.ornamentLevels.Values, v => Assert.InRange(v, 0, 64));
            // The name may come from the table of any location, not just the one that holds it.
            Assert.All(l.ornamentLevels.Keys, name => Assert.Contains(Shipped.locations, p => p.locationSettings.ornaments.Any(o => o.ornamentName == name)));
        }
    }
}
