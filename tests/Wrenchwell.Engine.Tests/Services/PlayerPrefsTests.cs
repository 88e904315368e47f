/*
 * Checks that values set through PlayerPrefs reach the JSON file of the preference store and come
 * back after a restart, even when a crash or a blocked write gets in the way. Tests that need a
 * restart dispose one TestHost and start another on the same DataFolder, so the second can only
 * know what the first left on disk. PlayerPrefs is static and works on the running host, so values
 * are set and read while one is alive. Tests also read the file directly, to tell what is on disk
 * from what is only held in memory.
 */
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Services;

public class PlayerPrefsTests
{
    /// <summary>
    /// The store's other files are found by adding ".bak", ".tmp" or ".damaged-" to this name.
    /// </summary>
    private const string Prefs = PreferenceStore.FileName;

    /// <summary>
    /// Each label picks a branch of the switch in the test below. "quit" has no case of its own and
    /// lands in the default branch, so a new label without a case would run the quit path
    /// unnoticed.
    /// </summary>
    public static TheoryData<string> WriteMoments => new() { "frame end", "Save", "pause", "quit" };

    [Theory]
    [MemberData(nameof(WriteMoments))]
    public void Values_survive_a_restart(string moment)
    {
        using var folder = new DataFolder();
        // This host is gone before the second one starts, so the values checked at the end can't
        // come from its memory.
        using (TestHost first = folder.Start())
        {
            PlayerPrefs.SetInt("FreeTravel", 1);
            // Compared exactly after the restart, so the file must hold enough digits to give back
            // the same float.
            PlayerPrefs.SetFloat("SpeedBoosterTimer", 12.345678f);
            // The quotes need escaping in JSON and the check mark lies outside ASCII, so both
            // escaping and encoding are covered.
            PlayerPrefs.SetString("ABTestCurrentCohort", "Cohort \"B\" ✓");
            switch (moment)
            {
                case "frame end":
                    first.Frame();
                    break;
                case "Save":
                    PlayerPrefs.Save();
                    break;
                case "pause":
                    first.Runtime.NotifyPause(true);
                    break;
                default:
                    first.Runtime.NotifyQuit();
                    break;
            }
        }

        using TestHost second = folder.Start();
        Assert.Equal(1, PlayerPrefs.GetInt("FreeTravel"));
        Assert.Equal(12.345678f, PlayerPrefs.GetFloat("SpeedBoosterTimer"));
        Assert.Equal("Cohort \"B\" ✓", PlayerPrefs.GetString("ABTestCurrentCohort"));
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        using var host = new TestHost();
        // A value of another kind is not converted: with 2.5 stored, GetInt returns the 7 passed
        // in, not 2.
        PlayerPrefs.SetFloat("k", 2.5f);
        Assert.Equal(7, PlayerPrefs.GetInt("k", 7));
        Assert.Equal("none", PlayerPrefs.GetString("k", "none"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("k"));

        // Setting an int under the same key replaces the float instead of living beside it, so
        // GetFloat now falls back to -1.
        PlayerPrefs.SetInt("k", 3);
        Assert.Equal(3, PlayerPrefs.GetInt("k"));
        Assert.Equal(-1f, PlayerPrefs.GetFloat("k", -1f));
        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
        Assert.False(PlayerPrefs.HasKey("missing"));
    }

    /// <summary>
    /// NaN and the infinities have no number form in JSON, and the other values test the smallest
    /// and largest magnitudes and a fraction that is inexact in binary. Assert.Equal treats NaN as
    /// equal to NaN, so that case needs no special check.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.1f)]
    [InlineData(3.4028235e38f)]
    public void Unusual_floats_round_trip_through_the_file(float value)
    {
        using var folder = new DataFolder();
        using (folder.Start())
        {
            PlayerPrefs.SetFloat("f", value);
            PlayerPrefs.Save();
        }

        using (folder.Start())
        {
            Assert.Equal(value, PlayerPrefs.GetFloat("f"));
        }
    }

    [Fact]
    public void DeleteAll_and_DeleteKey_reach_the_file()
    {
        using var folder = new DataFolder();
        using (TestHost host = folder.Start())
        {
            PlayerPrefs.SetInt("a", 1);
            PlayerPrefs.SetInt("b", 2);
            PlayerPrefs.SetString("c", "x");
            // Puts all three keys on disk first, so that the delete has to remove "a" from a file
            // that already holds it.
            host.Frame();
            PlayerPrefs.DeleteKey("a");
            PlayerPrefs.Save();
        }

        using (TestHost host = folder.Start())
        {
            Assert.False(PlayerPrefs.HasKey("a"));
            Assert.True(PlayerPrefs.HasKey("b"));
            // Takes effect in memory at once, as the next line shows. No Save follows, so the quit
            // notice is what carries the removal to the file.
            PlayerPrefs.DeleteAll();
            Assert.False(PlayerPrefs.HasKey("b"));
            host.Runtime.NotifyQuit();
        }

        using (folder.Start())
        {
            Assert.False(PlayerPrefs.HasKey("b"));
            Assert.False(PlayerPrefs.HasKey("c"));
            // HasKey only answers for the names asked; a count of zero shows that nothing else was
            // left behind.
            Assert.Equal(0, Runtime.Current.Services.prefs.count);
        }
    }

    [Fact]
    public void Changes_in_consecutive_frames_are_written_together_within_a_second()
    {
        using var folder = new DataFolder();
        using TestHost host = folder.Start();
        // The first change is written at the end of its own frame; only the changes that follow
        // closely after it are held back.
        PlayerPrefs.SetInt("timer", 1);
        host.Frame();
        Assert.Contains("\"timer\": 1", File.ReadAllText(folder.File(Prefs)), StringComparison.Ordinal);

        for (int i = 2; i <= 10; i++)
        {
            PlayerPrefs.SetInt("timer", i);
            host.Frame();
        }

        // The values 2 to 10 are still only in memory, although nine frames have ended since the
        // first write.
        Assert.True(Runtime.Current.Services.prefs.hasUnsavedChanges);
        Assert.Contains("\"timer\": 1", File.ReadAllText(folder.File(Prefs)), StringComparison.Ordinal);

        // No further set or Save happens here, so the passing of time alone must bring the held
        // value, 10, to the file.
        host.Seconds(1f);
        Assert.False(Runtime.Current.Services.prefs.hasUnsavedChanges);
        Assert.Contains("\"timer\": 10", File.ReadAllText(folder.File(Prefs)), StringComparison.Ordinal);
    }

    [Fact]
    public void Storing_the_same_value_again_writes_nothing()
    {
        using var folder = new DataFolder();
        using TestHost host = folder.Start();
        PlayerPrefs.SetInt("same", 4);
        host.Frame();
        DateTime written = File.GetLastWriteTimeUtc(folder.File(Prefs));
        // Sets the file's time back an hour, so that a rewrite would show even on a file system
        // with coarse time stamps.
        File.SetLastWriteTimeUtc(folder.File(Prefs), written.AddHours(-1));

        PlayerPrefs.SetInt("same", 4);
        // Two seconds is longer than changes are held back, so a write that was merely pending
        // would have happened by now.
        host.Seconds(2f);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(folder.File(Prefs)));
    }

    /// <summary>Files left behind by a crash, and what the next start must find.</summary>
    public static TheoryData<string, string, bool, int?> CrashLeftovers => new()
    {
        // main file, backup, half-written temp file, value expected after the restart (null = no key)
        { "good", "good", true, 2 },        // killed while writing the temp file: the main file is untouched
        { "truncated", "good", false, 1 },  // main file lost its end: the backup has the previous content
        { "truncated", "good", true, 1 },
        { "empty", "good", false, 1 },
        { "garbage", "good", false, 1 },
        { "missing", "good", true, 1 },     // killed between the two renames of a file system without replace
        { "garbage", "missing", false, null },
        { "garbage", "garbage", true, null },
    };

    /// <summary>
    /// Two saves leave coins = 2 in the main file and coins = 1 in the backup. The expected number
    /// therefore tells which file the restart used: 2 for the main file, 1 for the backup, null
    /// when neither could be read.
    /// </summary>
    [Theory]
    [MemberData(nameof(CrashLeftovers))]
    public void A_crash_during_a_write_never_loses_the_previous_content(string main, string backup, bool halfTemp, int? expected)
    {
        using var folder = new DataFolder();
        using (folder.Start())
        {
            PlayerPrefs.SetInt("coins", 1);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("coins", 2);
            PlayerPrefs.Save();
        }

        string mainPath = folder.File(Prefs);
        string backupPath = folder.File(Prefs + ".bak");
        // Confirms the starting point: without the older value in the backup, the cases that
        // expect 1 would prove nothing.
        Assert.Contains("\"coins\": 1", File.ReadAllText(backupPath), StringComparison.Ordinal);
        Damage(mainPath, main);
        Damage(backupPath, backup);
        if (halfTemp)
        {
            // JSON cut off in the middle of a value, which the next start must not take for the
            // newest content.
            File.WriteAllText(folder.File(Prefs + ".tmp"), "{\"version\":1,\"ints\":{\"coins\":");
        }

        using (TestHost host = folder.Start())
        {
            if (expected is int v)
            {
                Assert.Equal(v, PlayerPrefs.GetInt("coins"));
            }
            else
            {
                Assert.False(PlayerPrefs.HasKey("coins"));
            }

            // The store keeps working: a new value reaches the disk and a later start sees it.
            PlayerPrefs.SetInt("after", 5);
            host.Frame();
        }

        using (folder.Start())
        {
            Assert.Equal(5, PlayerPrefs.GetInt("after"));
            // A key that was lost reads as the int default, hence 0 where null was expected.
            Assert.Equal(expected ?? 0, PlayerPrefs.GetInt("coins"));
        }

        string logFile = folder.File(LogSink.FileName);
        string log = File.Exists(logFile) ? File.ReadAllText(logFile) : string.Empty;
        // Damage is reported only for a main file that exists but can't be read. A missing one is
        // restored from the backup without that message, and the log file itself may not exist
        // when nothing was logged.
        Assert.Equal(main is not ("good" or "missing"), log.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_write_keeps_the_old_file_is_logged_once_and_is_retried()
    {
        using var folder = new DataFolder();
        using TestHost host = folder.Start();
        var log = new LogCapture(host.Runtime);
        PlayerPrefs.SetInt("gems", 1);
        PlayerPrefs.Save();

        // A folder where the temporary file must go makes every write fail before the main file is touched.
        Directory.CreateDirectory(folder.File(Prefs + ".tmp"));
        PlayerPrefs.SetInt("gems", 2);
        // Three seconds leave time for repeated attempts, and the Save below adds another, yet the
        // error may appear only once.
        host.Seconds(3f);
        PlayerPrefs.Save();
        Assert.Equal(1, log.Count(LogType.Error, "could not save"));
        Assert.Contains("\"gems\": 1", File.ReadAllText(folder.File(Prefs)), StringComparison.Ordinal);
        Assert.True(host.Runtime.Services.prefs.hasUnsavedChanges);

        Directory.Delete(folder.File(Prefs + ".tmp"));
        // Neither a new value nor a Save follows the removal of the obstacle, so the store must
        // retry by itself within this time.
        host.Seconds(1.5f);
        Assert.False(host.Runtime.Services.prefs.hasUnsavedChanges);
        Assert.Contains("\"gems\": 2", File.ReadAllText(folder.File(Prefs)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Brings one file into the state named by a CrashLeftovers row. "truncated" keeps the first
    /// half of the bytes, so 41 bytes become 20, and needs an existing file; a word without a case
    /// leaves the file untouched.
    /// </summary>
    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "good":
                break;
            case "truncated":
                byte[] bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "garbage":
                File.WriteAllBytes(path, new byte[] { 0, 0xFF, 0x13, 0x37 });
                break;
            case "missing":
                File.Delete(path);
                break;
        }
    }

    [Fact]
    public void A_second_damaged_file_keeps_the_first_kept_copy()
    {
        using var folder = new DataFolder();
        string[] damages = ["{\"version\":1,\"ints\":", "not json at all"];
        foreach (string damage in damages)
        {
            File.WriteAllText(folder.File(Prefs), damage);
            // The empty body is enough, because starting the host loads the file and puts the
            // damaged one aside.
            using (folder.Start())
            {
            }
        }

        string[] kept = Directory.GetFiles(Path.GetDirectoryName(folder.File(Prefs))!, Prefs + ".damaged-*");
        // Both sides are sorted because neither the copies' name endings nor the order of the
        // directory listing is fixed here.
        Assert.Equal(damages.Order(), kept.Select(File.ReadAllText).Order());
    }
}
