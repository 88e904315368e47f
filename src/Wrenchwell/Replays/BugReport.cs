using System.Globalization;
using System.IO.Compression;
using System.Text;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Replays;

/// <summary>
/// The bug report a player writes with F9 or the settings' "Report a problem": one zip archive in the data folder's
/// "reports" folder holding exactly <see cref="Entries"/>. Secret settings (the developers' code, the service keys)
/// are never in it: a file that holds one is left out and the archive says so, and a recording in which the
/// developers' keypad was used is left out, since its taps spell the code.
/// </summary>
public static class BugReport
{
    public const string FolderName = "reports";

    public const string LogEntry = "log.txt";
    public const string SaveEntry = "save/data.bin";
    public const string BackupEntry = "save/data.bin.bak";
    public const string PreferencesEntry = "prefs.json";
    public const string RecordingEntry = "recording.wwreplay";
    public const string ScreenshotEntry = "screenshot.png";
    public const string AboutEntry = "about.txt";

    /// <summary>What an archive holds, in its order (the settings name them to the player).</summary>
    public static IReadOnlyList<string> Entries { get; } = [LogEntry, SaveEntry, BackupEntry, PreferencesEntry, RecordingEntry, ScreenshotEntry, AboutEntry];

    /// <summary>A report was asked for (F9 or the settings); the window writes it once the frame is drawn.</summary>
    public static bool requested { get; private set; }

    /// <summary>The last report written, or null; the notice in the window shows it.</summary>
    public static string? lastPath { get; private set; }

    /// <summary>Raised with the path of each report written, or with null when one could not be written.</summary>
    public static event Action<string?>? written;

    static BugReport() => Runtime.RegisterStaticReset(static () =>
    {
        requested = false;
        lastPath = null;
        written = null;
    });

    /// <summary>Asks the host for a report (it has the picture of the window).</summary>
    public static void Request() => requested = true;

    /// <summary>The values that must never leave the machine in a report.</summary>
    public static IEnumerable<string> Secrets()
    {
        foreach (string s in new[] { ServiceSettings.developerCode, AnalyticsSettings.attributionApiKey, AnalyticsSettings.secondAttributionApiKey, AdSettings.androidAppKey, AdSettings.iOSAppKey })
        {
            if (!string.IsNullOrEmpty(s))
            {
                yield return s;
            }
        }
    }

    /// <summary>
    /// Writes the archive into <paramref name="dataPath"/>/reports and returns its path, or null (logged) when it could
    /// not be written. <paramref name="screenshot"/> is a PNG of the window, or null.
    /// </summary>
    public static string? Write(string dataPath, byte[]? screenshot, string renderer, int width, int height)
    {
        requested = false;
        SessionRecording? recording = SessionRecording.Current;
        recording?.Flush();
        try
        {
            string folder = RegularFile.OwnFolder(dataPath, FolderName, out string? refused) ?? throw new IOException(refused);
            string stamp = GameClock.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, $"report-{stamp}.zip");
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(folder, $"report-{stamp}-{n}.zip");
            }

            string[] secrets = Secrets().ToArray();
            var left = new List<string>();
            using (var zip = new ZipArchive(new FileStream(path, FileMode.CreateNew, FileAccess.Write), ZipArchiveMode.Create))
            {
                Add(zip, LogEntry, Path.Combine(dataPath, RuntimeServices.LogFileName), secrets, left);
                Add(zip, SaveEntry, Path.Combine(dataPath, ReplayFacts.SaveFile), secrets, left);
                Add(zip, BackupEntry, Path.Combine(dataPath, ReplayFacts.SaveFile + Core.Persistence.SafeFileStore.BackupSuffix), secrets, left);
                Add(zip, PreferencesEntry, Path.Combine(dataPath, PreferenceStore.FileName), secrets, left);
                if (recording is { secretTyped: true })
                {
                    left.Add(RecordingEntry + ": the developers' keypad was used in this session");
                }
                else if (recording is not null)
                {
                    Add(zip, RecordingEntry, recording.path, secrets, left);
                }
                else
                {
                    left.Add(RecordingEntry + ": this session is not recorded");
                }

                if (screenshot is not null)
                {
                    Put(zip, ScreenshotEntry, screenshot);
                }
                else
                {
                    left.Add(ScreenshotEntry + ": the window could not be read");
                }

                var about = new StringBuilder();
                about.Append("version: ").AppendLine(ReplayFacts.Version);
                about.Append("renderer: ").AppendLine(OutsideText.Escape(renderer));
                about.Append(CultureInfo.InvariantCulture, $"window: {width}x{height}").AppendLine();
                about.Append("system: ").AppendLine(OutsideText.Escape(SystemInfo.operatingSystem));
                foreach (string line in left)
                {
                    about.Append("left out: ").AppendLine(line);
                }

                Put(zip, AboutEntry, Encoding.UTF8.GetBytes(about.ToString()));
            }

            lastPath = path;
            Debug.Log("A bug report was written: " + path);
            written?.Invoke(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The bug report could not be written: " + e.Message);
            written?.Invoke(null);
            return null;
        }
    }

    private static void Add(ZipArchive zip, string entry, string file, string[] secrets, List<string> left)
    {
        if (!RegularFile.TryReadAllBytes(file, TapeFormat.MaxBytes, out byte[]? bytes, out string? problem))
        {
            left.Add(entry + ": " + (problem ?? "there is none"));
            return;
        }

        foreach (string secret in secrets)
        {
            if (bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) >= 0)
            {
                left.Add(entry + ": it holds a secret setting");
                return;
            }
        }

        Put(zip, entry, bytes);
    }

    private static void Put(ZipArchive zip, string entry, byte[] bytes)
    {
        using Stream s = zip.CreateEntry(entry, CompressionLevel.Optimal).Open();
        s.Write(bytes);
    }
}
