using System.Collections;

namespace Wrenchwell.Engine;

/// <summary>
/// Platform services of a runtime: the data folder, preferences, debug log, random numbers, sound front, texts,
/// application and device facts, the collider and camera registries, and the hooks a host fills in (opening a
/// URL, playing a sound). The static fronts (<see cref="PlayerPrefs"/>, <see cref="Application"/>,
/// <see cref="Debug"/>, <see cref="Random"/>...) read the current runtime's services; with no runtime they use a
/// detached set that keeps everything in memory and logs to the console.
/// </summary>
public sealed class RuntimeServices
{
    private static readonly object DetachedGate = new();
    private static RuntimeServices? detached;

    [ThreadStatic]
    private static bool inLogHandler;

    private readonly Runtime? _runtime;
    private readonly LogSink _log;
    private readonly List<string> _openedUrls = new();
    private string _dataPath;
    private string? _operatingSystem;
    private string? _deviceModel;
    private int? _systemMemorySize;
    private string? _deviceUniqueIdentifier;
    private bool _frameHookSeen;
    private bool _flushPending;

    internal RuntimeServices(Runtime runtime, RuntimeOptions options)
        : this(runtime, options, isDetached: false)
    {
    }

    private RuntimeServices(Runtime? runtime, RuntimeOptions options, bool isDetached)
    {
        _runtime = runtime;
        _dataPath = options.DataPath ?? DefaultDataPath();
        string? problem = null;
        bool usable = !isDetached && TryPrepareFolder(_dataPath, out _dataPath, out problem);

        _log = new LogSink(usable ? _dataPath : null, options.LogToConsole || (!usable && !isDetached));
        if (!usable && !isDetached)
        {
            Log(LogType.Warning, $"Data folder '{_dataPath}' cannot be used ({problem}); preferences stay in memory and the log goes to the console.");
        }

        int seed = options.RandomSeed ?? System.Random.Shared.Next();
        this.seed = seed;
        random = new RandomSource(seed);
        effectsRandom = new RandomSource(unchecked(seed ^ 0x5F3759DF));
        prefs = new PreferenceStore(usable ? Path.Combine(_dataPath, PreferenceStore.FileName) : null, Log, RealSeconds, RequestFlush);
        sound = new SoundFront(this);
        texts = new TextTable(this);
        physics = new PhysicsWorld();
        platform = DeviceFacts.DetectPlatform();
    }

    /// <summary>The services the static fronts use: the current runtime's, else the detached in-memory set.</summary>
    internal static RuntimeServices Current
    {
        get
        {
            if (Runtime.HasCurrent && Runtime.Current.Services is { } s)
            {
                return s;
            }

            lock (DetachedGate)
            {
                return detached ??= new RuntimeServices(null, new RuntimeOptions { LogToConsole = true }, isDetached: true);
            }
        }
    }

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? paused;

    /// <summary>Raised when the application quits.</summary>
    public event Action? quitting;

    /// <summary>Raised for every debug log line, after it was written (tests and an on-screen console listen).</summary>
    public event Action<LogType, string>? logMessageReceived;

    /// <summary>The persistent data folder (save files, preferences, log). Changing it moves later save files only.</summary>
    public string dataPath
    {
        get => _dataPath;
        set
        {
            if (TryPrepareFolder(value, out string full, out string? problem))
            {
                _dataPath = full;
            }
            else
            {
                Log(LogType.Error, $"Data folder '{value}' cannot be used ({problem}); keeping '{_dataPath}'.");
            }
        }
    }

    public PreferenceStore prefs { get; }

    /// <summary>The log's file in the data folder.</summary>
    public const string LogFileName = LogSink.FileName;

    /// <summary>The seed of this run's random sources (given, or drawn when none was).</summary>
    public int seed { get; }

    /// <summary>The game's seedable random source.</summary>
    public RandomSource random { get; }

    /// <summary>A separate source for visual effects, so particles never shift the game's own random draws.</summary>
    internal RandomSource effectsRandom { get; }

    public SoundFront sound { get; }

    public TextTable texts { get; }

    internal PhysicsWorld physics { get; }

    /// <summary>Host hook that opens a URL with the device's default handler; returns whether it did.</summary>
    public Func<string, bool>? urlOpener { get; set; }

    /// <summary>Host hook that puts a text on the system clipboard; returns whether it did.</summary>
    public Func<string, bool>? clipboardWriter { get; set; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failedUrls = new();
    private readonly List<(string Url, Action Failed)> _urlWatchers = new();

    /// <summary>
    /// The host found, after the fact, that the program it started for <paramref name="url"/> could not handle it
    /// (no mail program, say). Safe from any thread; the game hears of it on the main loop at the end of a frame.
    /// </summary>
    public void ReportUrlFailed(string url) => _failedUrls.Enqueue(url);

    /// <summary>Opens <paramref name="url"/>; <paramref name="failed"/> runs (on the main loop) if it is refused, fails at once, or the host reports it failed later.</summary>
    internal void OpenUrl(string url, Action failed)
    {
        if (!OpenUrl(url))
        {
            failed();
            return;
        }

        _urlWatchers.RemoveAll(w => w.Url == url);
        _urlWatchers.Add((url, failed));
    }

    internal bool WriteClipboard(string text)
    {
        try
        {
            return clipboardWriter?.Invoke(text) ?? false;
        }
        catch (Exception e)
        {
            Log(LogType.Warning, "The clipboard could not be written: " + e.Message);
            return false;
        }
    }

    private void DeliverUrlFailures()
    {
        while (_failedUrls.TryDequeue(out string? url))
        {
            Log(LogType.Warning, "The program for a " + (Uri.TryCreate(url, UriKind.Absolute, out Uri? u) ? u.Scheme : "") + " address could not open it.");
            int i = _urlWatchers.FindIndex(w => w.Url == url);
            if (i >= 0)
            {
                Action failed = _urlWatchers[i].Failed;
                _urlWatchers.RemoveAt(i);
                try
                {
                    failed();
                }
                catch (Exception e)
                {
                    Log(LogType.Error, "A URL failure handler failed: " + e.Message);
                }
            }
        }
    }

    /// <summary>Host hook that plays a sound-effect clip once.</summary>
    public Action<string>? soundPlayer { get; set; }

    public string applicationVersion { get; set; } = "1.0.0";

    public RuntimePlatform platform { get; set; }

    public int targetFrameRate { get; set; } = -1;

    public bool isPaused { get; private set; }

    public string operatingSystem
    {
        get => _operatingSystem ??= DeviceFacts.DescribeOperatingSystem();
        set => _operatingSystem = value;
    }

    public string deviceModel
    {
        get => _deviceModel ??= DeviceFacts.DetectDeviceModel();
        set => _deviceModel = value;
    }

    /// <summary>Memory of the device in megabytes.</summary>
    public int systemMemorySize
    {
        get => _systemMemorySize ??= DeviceFacts.DetectMemoryMegabytes();
        set => _systemMemorySize = value;
    }

    /// <summary>A random identifier of this installation, kept in the data folder. Never log it.</summary>
    public string deviceUniqueIdentifier => _deviceUniqueIdentifier ??= DeviceFacts.LoadOrCreateDeviceId(_log.path is null ? null : _dataPath, Log);

    /// <summary>URLs the game asked to open (the latest 32), accepted ones only.</summary>
    public IReadOnlyList<string> openedUrls => _openedUrls;

    /// <summary>Path of the debug log file, or null when logging to the console only.</summary>
    public string? logFilePath => _log.path;

    internal LogSink logSink => _log;

    /// <summary>Writes a debug log line; never throws.</summary>
    internal void Log(LogType type, string message)
    {
        message ??= string.Empty;
        _log.Write(type, message);

        Action<LogType, string>? handler = logMessageReceived;
        if (handler is null || inLogHandler)
        {
            return;
        }

        inLogHandler = true;
        try
        {
            handler(type, message);
        }
        catch (Exception e)
        {
            _log.Write(LogType.Error, "A log listener failed: " + e.Message);
        }
        finally
        {
            inLogHandler = false;
        }
    }

    /// <summary>Opens a web page (https) or composes an e-mail (mailto) through the host; other schemes, plain http included, are refused.</summary>
    internal bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            Log(LogType.Warning, $"Refused to open URL '{url}': it is not an absolute URL.");
            return false;
        }

        if (uri.Scheme is not ("https" or "mailto"))
        {
            Log(LogType.Warning, $"Refused to open URL with scheme '{uri.Scheme}': only https and mailto are allowed.");
            return false;
        }

        if (_openedUrls.Count >= 32)
        {
            _openedUrls.RemoveAt(0);
        }

        _openedUrls.Add(url);
        Func<string, bool>? opener = urlOpener;
        if (opener is null)
        {
            Log(LogType.Log, "Open URL: " + url);
            return true;
        }

        try
        {
            if (opener(url))
            {
                return true;
            }

            Log(LogType.Warning, "The host could not open URL: " + url);
        }
        catch (Exception e)
        {
            Log(LogType.Error, $"Opening URL '{url}' failed: {e.Message}");
        }

        return false;
    }

    internal void RaisePause(bool isPaused)
    {
        this.isPaused = isPaused;
        InvokeSafely(paused, isPaused);
        if (isPaused)
        {
            prefs.Save();
        }
    }

    internal void RaiseQuit()
    {
        InvokeSafely(quitting);
        prefs.Save();
        _log.Close();
    }

    /// <summary>End of every frame: writes preference changes made during it. Called by the runtime's frame loop.</summary>
    internal void EndFrame()
    {
        _frameHookSeen = true;
        if (!_failedUrls.IsEmpty)
        {
            DeliverUrlFailures();
        }

        prefs.FlushIfDirty();
    }

    private double RealSeconds() => _runtime?.Clock.unscaledTimeAsDouble ?? 0d;

    /// <summary>
    /// Arranges a write at the end of the frame. Once the runtime calls <see cref="EndFrame"/> every frame this is
    /// not needed; until then a small routine waits for the frame's end.
    /// </summary>
    private void RequestFlush()
    {
        if (_runtime is null || _frameHookSeen || _flushPending)
        {
            return;
        }

        _flushPending = true;
        _runtime.Scheduler.StartUnowned(FlushAtFrameEnd());
    }

    private IEnumerator FlushAtFrameEnd()
    {
        do
        {
            yield return WaitForEndOfFrame.Instance;
        }
        while (!_frameHookSeen && prefs.FlushIfDirty());

        _flushPending = false;
    }

    private void InvokeSafely(Action? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action h in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                h();
            }
            catch (Exception e) when (_runtime is null || !_runtime.Options.RethrowComponentExceptions)
            {
                Log(LogType.Error, "A quit listener failed: " + e);
            }
        }
    }

    private void InvokeSafely(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<bool> h in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try
            {
                h(value);
            }
            catch (Exception e) when (_runtime is null || !_runtime.Options.RethrowComponentExceptions)
            {
                Log(LogType.Error, "A pause listener failed: " + e);
            }
        }
    }

    /// <summary>
    /// Writes one line to the debug log of <paramref name="dataFolder"/> (the default data folder when null) without a
    /// runtime, for a program that stops before the game starts; returns the log's path. Never throws.
    /// </summary>
    public static string LogBeforeStart(string? dataFolder, LogType type, string message)
    {
        var sink = new LogSink(Path.GetFullPath(dataFolder ?? DefaultDataPath()), console: false);
        sink.Write(type, message ?? string.Empty);
        return sink.path!;
    }

    internal static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.GetTempPath();
        }

        return Path.Combine(root, "Wrenchwell");
    }

    private static bool TryPrepareFolder(string path, out string fullPath, out string? problem)
    {
        fullPath = path;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(fullPath);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
