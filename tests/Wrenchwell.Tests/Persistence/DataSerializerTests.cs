/*
 * Drives the DataSerializer singleton against real files in a temporary data folder and checks
 * both the records that come back and the files left on disk. A save puts the new record in
 * data.bin and keeps the sound file it replaces as data.bin.bak; a load falls back to that backup
 * when the main file is missing or unusable, and sets damaged files aside under a new name. Many
 * tests therefore save twice, since the first save alone leaves no backup. Expected file contents
 * come from Reference.Ours, and loaded records are compared through RecordAssert.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Persistence;

/// <summary>The save file on a real disk: saving, loading, backups, damaged files and the reset.</summary>
public sealed class DataSerializerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files
    /// although the serializer is shared.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    private static DataSerializer Serializer => DataSerializer.Instance;

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("new player")]
    [InlineData("several locations")]
    [InlineData("every kind of date")]
    [InlineData("spare capacity and versions")]
    public void Loading_a_saved_record_restores_every_field(string sample)
    {
        // The sample is named by a string, so a failing case shows by name in the test results.
        var record = SampleRecords.Make(sample);

        Serializer.Save(record, "data");
        var loaded = Serializer.Load("data");

        // IsType accepts only PlayerData itself, so the untyped Load must return the exact type.
        RecordAssert.Equal(record, Assert.IsType<PlayerData>(loaded));
        Assert.True(File.Exists(_folder.SaveFile));
    }

    [Fact]
    public void A_new_players_dates_keep_their_kinds()
    {
        Serializer.Save(PlayerData.GetDefaultPlayerData(), "data");

        var loaded = Serializer.Load<PlayerData>("data")!;

        // DateTime equality ignores the kind, which is why the kind has a check of its own on the
        // next line.
        Assert.Equal(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), loaded.lastFreeDiamondDate);
        Assert.Equal(DateTimeKind.Unspecified, loaded.lastFreeDiamondDate.Kind);
        Assert.Equal(DateTimeKind.Local, loaded.lastDate.Kind);
        Assert.Equal(DateTimeKind.Local, loaded.locationProgressList[0].lastDate.Kind);
    }

    [Fact]
    public void Loading_a_missing_file_gives_nothing_and_touches_nothing()
    {
        Assert.Null(Serializer.Load("data"));
        // A load that finds nothing must not leave an empty save or a marker behind.
        Assert.Empty(_folder.SaveFolderFiles());
    }

    [Fact]
    public void The_save_folder_follows_the_persistent_data_path()
    {
        using var other = new TempDataFolder();
        // The folder made last is the one in force. Deleting it also makes the save create the
        // whole path again.
        Directory.Delete(other.Path, recursive: true);

        Serializer.Save(PlayerData.GetDefaultPlayerData(), "data");

        Assert.True(File.Exists(other.SaveFile));
        Assert.False(File.Exists(_folder.SaveFile));
    }

    [Fact]
    public void Saving_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        var first = SampleRecords.Make("new player");
        var second = SampleRecords.Make("several locations");

        Serializer.Save(first, "data");
        Serializer.Save(second, "data");

        Assert.Equal(["data.bin", "data.bin.bak"], _folder.SaveFolderFiles());
        Assert.Equal(Reference.Ours(second), File.ReadAllBytes(_folder.SaveFile));
        // The backup must match the first save byte for byte, not merely load as an equal record.
        Assert.Equal(Reference.Ours(first), File.ReadAllBytes(_folder.SaveFile + ".bak"));
    }

    public static TheoryData<string, byte[]> Damage()
    {
        var sound = Reference.Ours(SampleRecords.SeveralLocations());
        var noise = new byte[600];
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        new System.Random(3).NextBytes(noise);
        // The consent record is written by the same helper but holds another type, so being well
        // formed is not enough to be accepted. The last case is one byte over the reader's limit.
        return new TheoryData<string, byte[]>
        {
            { "cut short", sound[..(sound.Length / 2)] },
            { "random bytes", noise },
            { "empty", [] },
            { "a consent record", Reference.Ours(new PrivacyPlayerData()) },
            { "too long", new byte[Wrenchwell.Core.Persistence.SaveRecordReader.MaxFileBytes + 1] },
        };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_save_is_kept_aside_and_the_backup_loaded(string what, byte[] damaged)
    {
        var older = SampleRecords.Make("new player");
        Serializer.Save(older, "data");
        // The second save moves the older record into the backup, which is what the load below
        // must return.
        Serializer.Save(SampleRecords.Make("several locations"), "data");
        File.WriteAllBytes(_folder.SaveFile, damaged);

        var loaded = Serializer.Load<PlayerData>("data");

        Assert.NotNull(loaded);
        RecordAssert.Equal(older, loaded);
        string aside = Assert.Single(Directory.GetFiles(_folder.SaveFolder, "data.bin.damaged-*"));
        // The damaged bytes must survive unchanged under the new name, so nothing of the player's
        // file is lost.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(_folder.SaveFile), what);

        // The next save starts a sound file again and the backup is still the sound one.
        Serializer.Save(loaded, "data");
        RecordAssert.Equal(older, Serializer.Load<PlayerData>("data")!);
        // The load moved the damaged file away, so this save had no main file to turn into a
        // backup and the old one stays.
        Assert.Equal(Reference.Ours(older), File.ReadAllBytes(_folder.SaveFile + ".bak"));
    }

    [Fact]
    public void A_damaged_save_without_a_backup_means_a_new_player()
    {
        Directory.CreateDirectory(_folder.SaveFolder);
        File.WriteAllBytes(_folder.SaveFile, [0, 1, 2, 3]);

        // Null is how Load reports that there is no record to continue from.
        Assert.Null(Serializer.Load("data"));

        Assert.Single(Directory.GetFiles(_folder.SaveFolder, "data.bin.damaged-*"));
    }

    [Fact]
    public void A_damaged_save_with_a_damaged_backup_means_a_new_player_and_both_are_kept()
    {
        Directory.CreateDirectory(_folder.SaveFolder);
        File.WriteAllBytes(_folder.SaveFile, [0, 1, 2, 3]);
        File.WriteAllBytes(_folder.SaveFile + ".bak", [4, 5, 6]);

        Assert.Null(Serializer.Load("data"));

        Assert.Single(Directory.GetFiles(_folder.SaveFolder, "data.bin.damaged-*"));
        // The two patterns do not overlap: a name starting with data.bin.bak does not match
        // data.bin.damaged-*, so one file is counted for each.
        Assert.Single(Directory.GetFiles(_folder.SaveFolder, "data.bin.bak.damaged-*"));
        Assert.False(File.Exists(_folder.SaveFile));
        Assert.False(File.Exists(_folder.SaveFile + ".bak"));
    }

    [Fact]
    public void A_missing_save_with_a_backup_loads_the_backup()
    {
        var record = SampleRecords.Make("several locations");
        Serializer.Save(record, "data");
        // This save pushes the sample into the backup; once the main file is deleted, only the
        // backup can supply it.
        Serializer.Save(PlayerData.GetDefaultPlayerData(), "data");
        File.Delete(_folder.SaveFile);

        RecordAssert.Equal(record, Serializer.Load<PlayerData>("data")!);
    }

    [Fact]
    public void A_damaged_file_never_replaces_a_sound_backup()
    {
        var sound = SampleRecords.Make("new player");
        Serializer.Save(sound, "data");
        Serializer.Save(SampleRecords.Make("several locations"), "data");
        File.WriteAllBytes(_folder.SaveFile, [9, 9, 9]);

        var latest = SampleRecords.Make("every kind of date");
        // No load comes between the damage and this save, so Save itself has to check the file it
        // replaces. Moving the three bytes into the backup would destroy the only sound copy.
        Serializer.Save(latest, "data");

        RecordAssert.Equal(latest, Serializer.Load<PlayerData>("data")!);
        Assert.Equal(Reference.Ours(sound), File.ReadAllBytes(_folder.SaveFile + ".bak"));
    }

    /// <summary>
    /// With true the name becomes a symbolic link to a file outside the save folder, with false a
    /// named pipe. The names are the main file, the backup and the temporary file of each.
    /// </summary>
    [SkippableTheory]
    [InlineData("data.bin", true)]
    [InlineData("data.bin.bak", true)]
    [InlineData("data.bin.tmp", true)]
    [InlineData("data.bin.bak.tmp", true)]
    [InlineData("data.bin.tmp", false)]
    [InlineData("data.bin.bak.tmp", false)]
    public void A_link_or_a_pipe_in_the_save_folder_is_never_read_written_through_or_waited_on(string name, bool link)
    {
        Skip.If(OperatingSystem.IsWindows(), "links and named pipes in a folder are a Unix thing");
        var first = SampleRecords.Make("new player");
        var sound = SampleRecords.Make("several locations");
        Serializer.Save(first, "data");
        Serializer.Save(sound, "data");
        string outside = Path.Combine(_folder.Path, "outside.bin");
        // A valid record on purpose: if a link were followed on reading, this sample would load
        // and the comparisons below would tell it from the other two.
        byte[] precious = Reference.Ours(SampleRecords.Make("every kind of date"));
        File.WriteAllBytes(outside, precious);
        string path = _folder.SaveFolder + name;
        // File.Delete does nothing when the file is missing, as the temporary ones are here; the
        // name must be free for the link or pipe.
        File.Delete(path);
        if (link)
        {
            File.CreateSymbolicLink(path, outside);
        }
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }

        var latest = SampleRecords.Make("spare capacity and versions");
        // Opening a pipe with nobody at the other end can block for ever, so the work runs on
        // another thread and the test waits at most 20 seconds.
        Task<PlayerData?> work = Task.Run(() =>
        {
            PlayerData? loaded = Serializer.Load<PlayerData>("data");
            Serializer.Save(latest, "data");
            return loaded;
        });

        Assert.True(work.Wait(TimeSpan.FromSeconds(20)), "the save waited on a pipe");
        // The outside file must be unchanged, which shows that the save did not write through the
        // link.
        Assert.Equal(precious, File.ReadAllBytes(outside));
        Assert.NotNull(work.Result);
        if (name == "data.bin")
        {
            // Not read through the link: the backup (the first save) was loaded instead.
            RecordAssert.Equal(first, work.Result);
        }
        else
        {
            // The main file was left alone in these cases, so the second save is the one that
            // loads.
            RecordAssert.Equal(sound, work.Result);
        }

        RecordAssert.Equal(latest, Serializer.Load<PlayerData>("data")!);
        // The planted link or pipe must be gone as well, not just the serializer's own temporary
        // files.
        Assert.DoesNotContain(_folder.SaveFolderFiles(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporary_files_left_by_a_save_that_was_killed_are_removed_at_start()
    {
        var sound = SampleRecords.Make("several locations");
        Serializer.Save(sound, "data");
        File.WriteAllBytes(_folder.SaveFile + ".tmp", [1, 2, 3]);
        File.WriteAllBytes(_folder.SaveFile + ".bak.tmp", [4, 5]);

        // The load does the cleaning: no further save runs before the folder is listed.
        RecordAssert.Equal(sound, Serializer.Load<PlayerData>("data")!);

        Assert.Equal(["data.bin"], _folder.SaveFolderFiles());
    }

    [Fact]
    public void A_save_the_disk_refuses_leaves_the_previous_file()
    {
        var record = SampleRecords.Make("several locations");
        Serializer.Save(record, "data");

        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(_folder.SaveFile + ".tmp");
        // Save must return normally although the write fails, since an exception here would fail
        // the test.
        Serializer.Save(PlayerData.GetDefaultPlayerData(), "data");

        RecordAssert.Equal(record, Serializer.Load<PlayerData>("data")!);
    }

    [Fact]
    public void Saving_anything_but_a_record_is_refused_and_writes_nothing()
    {
        // Save takes any object at compile time, so the wrong type is only caught when it runs,
        // before a file is made.
        Assert.Throws<ArgumentException>(() => Serializer.Save("not a record", "data"));
        Assert.False(File.Exists(_folder.SaveFile));
    }

    [Fact]
    public void Reset_empties_the_save_folder_but_keeps_it_and_the_consent_file()
    {
        Serializer.Save(PlayerData.GetDefaultPlayerData(), "data");
        // The second save makes a backup, so that Reset has one to remove too.
        Serializer.Save(PlayerData.GetDefaultPlayerData(), "data");
        File.WriteAllText(_folder.SaveFolder + "data.bin.damaged-20240101-000000-000", "x");
        // A file the serializer did not write goes as well: Reset empties the folder whatever the
        // names.
        File.WriteAllText(_folder.SaveFolder + "notes.txt", "x");
        new PersistentData(hasAccepted: true).Save();

        Serializer.Reset();

        Assert.True(Directory.Exists(_folder.SaveFolder));
        Assert.Empty(_folder.SaveFolderFiles());
        Assert.True(File.Exists(_folder.ConsentFile));
        // With the backup gone too, a load has nothing to fall back on.
        Assert.Null(Serializer.Load("data"));
    }

    [Fact]
    public void Reset_without_a_save_folder_still_works()
    {
        Assert.False(Directory.Exists(_folder.SaveFolder));

        Serializer.Reset();

        // Reset must not create the folder just to empty it.
        Assert.False(Directory.Exists(_folder.SaveFolder));
    }

    [Fact]
    public void Reset_deletes_every_preference()
    {
        // One number and one text, so that neither kind of preference is left out.
        PlayerPrefs.SetInt("FreeTravel", 1);
        PlayerPrefs.SetString("ABTestCurrentCohort", "B");

        Serializer.Reset();

        Assert.False(PlayerPrefs.HasKey("FreeTravel"));
        Assert.False(PlayerPrefs.HasKey("ABTestCurrentCohort"));
    }
}
