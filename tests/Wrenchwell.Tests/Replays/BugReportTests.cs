/*
 * Tests the bug report against a real headless game, not a mock-up. The constructor boots a game
 * with its recording running and lets it save, so there are files on disk to pack before a test
 * begins. One test goes through the panel's button and the other calls BugReport.Write directly,
 * which lets it pass in a picture and plant a secret first. Both then open the finished zip and
 * compare its entries with BugReport.Entries, and read the about entry for what was left out. The
 * recording, the preferences and the game clock are shared state, which is why Dispose has to put
 * the clock back.
 */
using System.IO.Compression;
using System.Text;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Replays;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Replays;

/// <summary>
/// The bug report of a running game: "Report a problem" in the settings writes one archive holding exactly what
/// the settings name, shows its path, and never carries a secret setting.
/// </summary>
public sealed class BugReportTests : IDisposable
{
    private readonly TestHost _host = new(new RuntimeOptions { LogToConsole = false });

    public BugReportTests()
    {
        PersistentData.ResetInstance();
        // The recording starts before the game is installed and started, so that booting falls
        // inside the recorded session.
        SessionRecording.Start(_host.Runtime, 0.25f, developerTools: false, configurationDownloaded: false);
        GameBoot.Install(_host.Runtime, new GameBootOptions { NoConfigDownload = true });
        GameBoot.Start(_host.Runtime);
        _host.Seconds(5f);
        GameManager.Instance.SaveProgress(); // as every save moment does
        // The first test expects a preferences entry in the archive, so the preferences have to be
        // on disk before a report is written.
        _host.Runtime.Services.prefs.Save();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameClock.UseDeviceClock(); // the recording ran the game's clock: a test after this one reads the device's
    }

    private static BugReportPanel Panel() => EngineObject.FindObjectOfType<BugReportPanel>(true)!;

    private static List<string> EntriesOf(string archive)
    {
        using ZipArchive zip = ZipFile.OpenRead(archive);
        return zip.Entries.Select(e => e.FullName).ToList();
    }

    private static string Read(string archive, string entry)
    {
        using ZipArchive zip = ZipFile.OpenRead(archive);
        // Each entry is decoded as UTF-8, whatever it holds. A name that is not in the archive
        // makes GetEntry return null, and the test fails here with an exception.
        using var reader = new StreamReader(zip.GetEntry(entry)!.Open(), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Fact]
    public void The_settings_button_writes_one_archive_of_exactly_the_named_files_and_shows_its_path()
    {
        BugReportPanel panel = Panel();
        panel.writeBtn!.onClick.Invoke();
        _host.Frame();

        string archive = Assert.Single(Directory.GetFiles(Path.Combine(_host.DataPath, BugReport.FolderName), "*.zip"));
        Assert.Contains(archive, panel.pathTxt!.text, StringComparison.Ordinal);
        Assert.True(panel.isOpen, "the panel with the path did not open");

        // Headless there is no window to picture, and a new player has no backup yet: both are said, not hidden.
        List<string> entries = EntriesOf(archive);
        // Except keeps the order of BugReport.Entries and Assert.Equal compares in sequence, so
        // this checks the order of the entries as well as their names.
        Assert.Equal(BugReport.Entries.Except([BugReport.ScreenshotEntry, BugReport.BackupEntry]).ToList(), entries);
        string about = Read(archive, BugReport.AboutEntry);
        Assert.Contains("left out: " + BugReport.ScreenshotEntry, about, StringComparison.Ordinal);
        Assert.Contains("left out: " + BugReport.BackupEntry, about, StringComparison.Ordinal);
        Assert.Contains("version: " + ReplayFacts.Version, about, StringComparison.Ordinal);

        // The recording in the archive is the session so far, readable as one.
        using ZipArchive zip = ZipFile.OpenRead(archive);
        using var recording = new MemoryStream();
        zip.GetEntry(BugReport.RecordingEntry)!.Open().CopyTo(recording);
        TapeHeader header = TapeFormat.ReadHeader(recording.ToArray(), out _);
        Assert.Equal(_host.Runtime.Services.seed, header.Seed);
    }

    public static TheoryData<string, string> NamedInTheSettings() => new()
    {
        { BugReport.LogEntry, "log" },
        { BugReport.SaveEntry, "save" },
        { BugReport.BackupEntry, "backup" },
        { BugReport.PreferencesEntry, "preferences" },
        { BugReport.RecordingEntry, "recording" },
        { BugReport.ScreenshotEntry, "picture of the window" },
        { BugReport.AboutEntry, "version, renderer and window size" },
    };

    [Theory]
    [MemberData(nameof(NamedInTheSettings))]
    public void The_settings_name_every_file_a_report_holds(string entry, string words)
    {
        // Each row ties one entry to the words players read about it. A new entry needs a row of
        // its own in NamedInTheSettings to have its words checked.
        Assert.Contains(entry, BugReport.Entries);
        Assert.Contains(words, Localization.Get("ReportContents"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_holding_a_secret_setting_stays_out_and_a_recording_with_the_keypad_used_too()
    {
        string code = ServiceSettings.developerCode = "424242";
        // The code sits inside a longer value under an unrelated key, so comparing whole values or
        // looking at key names would not find it.
        PlayerPrefs.SetString("Typed", "the code is " + code);
        _host.Runtime.Services.prefs.Save();
        // Nothing is typed in this test: the mark alone has to keep the recording out, while the
        // preferences stay out for the code they contain.
        SessionRecording.Current!.MarkSecretTyped();

        // The three bytes take the place of a picture, so the screenshot entry is present here
        // although the host has no window.
        string archive = BugReport.Write(_host.DataPath, [1, 2, 3], "test renderer", 540, 960)!;

        List<string> entries = EntriesOf(archive);
        Assert.DoesNotContain(BugReport.PreferencesEntry, entries);
        Assert.DoesNotContain(BugReport.RecordingEntry, entries);
        Assert.Contains(BugReport.ScreenshotEntry, entries);
        string about = Read(archive, BugReport.AboutEntry);
        Assert.Contains("left out: " + BugReport.PreferencesEntry + ": it holds a secret setting", about, StringComparison.Ordinal);
        Assert.Contains("left out: " + BugReport.RecordingEntry, about, StringComparison.Ordinal);
        // The about entry is searched too: it must give the reason for leaving a file out without
        // quoting the code.
        foreach (string entry in entries)
        {
            Assert.DoesNotContain(code, Read(archive, entry), StringComparison.Ordinal);
        }
    }
}
