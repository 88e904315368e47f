using System.Globalization;
using Wrenchwell.Core;

using Wrenchwell.Engine;

namespace Wrenchwell.Replays;

/// <summary>
/// The recording of one window session in the data folder's "replays" folder: started before the game is put into
/// the runtime, written on with every save, ended with the save the session quit with. The last
/// <see cref="ReplayFacts.Kept"/> are kept.
/// </summary>
public sealed class SessionRecording
{
    private readonly Runtime _runtime;
    private readonly SessionRecorder _recorder;

    private SessionRecording(Runtime runtime, SessionRecorder recorder, string path)
    {
        _runtime = runtime;
        _recorder = recorder;
        this.path = path;
    }

    /// <summary>The recording's file.</summary>
    public string path { get; }

    /// <summary>The developers' keypad was used: the recorded taps spell its code, so no bug report carries this recording.</summary>
    public bool secretTyped { get; private set; }

    /// <summary>Marks the recording as holding the developers' code (their keypad's taps).</summary>
    public void MarkSecretTyped() => secretTyped = true;

    /// <summary>The recording of the running session, if there is one.</summary>
    public static SessionRecording? Current { get; private set; }

    static SessionRecording() => Runtime.RegisterStaticReset(static () => Current = null);

    /// <summary>
    /// Starts recording <paramref name="runtime"/> (its screen, seed and data folder as they are now); null when the
    /// folder cannot be written, which is logged and costs the player nothing.
    /// </summary>
    public static SessionRecording? Start(Runtime runtime, float maxFrameSeconds, bool developerTools, bool configurationDownloaded)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string data = runtime.Services.dataPath;
        string folder = Path.Combine(data, ReplayFacts.FolderName);
        try
        {
            _ = RegularFile.OwnFolder(data, ReplayFacts.FolderName, out string? refused) ?? throw new IOException(refused);
            Prune(folder);
            DateTime now = DateTime.Now;
            var files = new List<(string, byte[])>();
            byte[]? cached = null;
            foreach (string name in ReplayFacts.StartingFiles)
            {
                string file = Path.Combine(data, name);
                if (RegularFile.TryReadAllBytes(file, TapeFormat.MaxFileBytes, out byte[]? bytes, out string? problem))
                {
                    files.Add((name, bytes));
                    if (name == Config.ConfigCache.FileName)
                    {
                        cached = bytes;
                    }
                }
                else if (problem is not null)
                {
                    Debug.LogWarning($"The recording starts without {name}: {problem}");
                }
            }

            string content = SettingsLoader.DefaultContentDirectory;
            var header = new TapeHeader(
                ReplayFacts.Version,
                runtime.Services.seed,
                now.Ticks,
                now.Kind,
                runtime.Screen.width,
                runtime.Screen.height,
                runtime.Screen.dpi,
                maxFrameSeconds,
                ReplayFacts.TablesHash(content),
                ReplayFacts.ConfigurationHash(content, cached),
                developerTools,
                configurationDownloaded,
                files,
                ReplayFacts.PlaySettings.Select(name => (name, System.Environment.GetEnvironmentVariable(name) ?? string.Empty)).ToList());
            string path = Path.Combine(folder, "session-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ReplayFacts.Extension);
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(folder, $"session-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}{ReplayFacts.Extension}");
            }

            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 64 * 1024);
            var recorder = new SessionRecorder(stream, header, ReplayFacts.Digest, static () => DateTime.Now);
            stream.Flush();
            runtime.Recorder = recorder;
            GameClock.Now = () => recorder.frameNow;
            Current = new SessionRecording(runtime, recorder, path);
            Debug.Log("This session is recorded in " + path);
            return Current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"This session is not recorded: the folder '{folder}' cannot be written ({e.Message}).");
            return null;
        }
    }

    /// <summary>Writes what was recorded since the last save (called by the game when it saves).</summary>
    public void Flush() => _recorder.Flush();

    /// <summary>Ends the recording with the save file as it is now; call after the runtime was told to quit.</summary>
    public void Finish()
    {
        string save = Path.Combine(_runtime.Services.dataPath, ReplayFacts.SaveFile);
        if (!RegularFile.TryReadAllBytes(save, TapeFormat.MaxFileBytes, out byte[]? bytes, out string? problem))
        {
            bytes = [];
            if (problem is not null)
            {
                Debug.LogWarning("The session's last save could not be read for its recording: " + problem);
            }
        }

        _recorder.Finish(bytes);
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    /// <summary>Removes the oldest recordings so that, with the one starting now, <see cref="ReplayFacts.Kept"/> remain.</summary>
    private static void Prune(string folder)
    {
        string[] old = Directory.GetFiles(folder, "session-*" + ReplayFacts.Extension)
            .OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal).ToArray();
        for (int i = 0; i < old.Length - (ReplayFacts.Kept - 1); i++)
        {
            try
            {
                File.Delete(old[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"An old recording could not be removed: {e.Message}");
            }
        }
    }
}
