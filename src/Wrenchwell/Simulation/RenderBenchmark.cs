using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Simulation;

/// <summary>The workshops <c>wrenchwell --bench-render --workshop</c> draws.</summary>
public enum BenchWorkshop
{
    /// <summary>A fresh player's first location with <see cref="RenderBenchmark.FullWorkshopWorkers"/> workers.</summary>
    Full,

    /// <summary>Every location finished, every ornament and upgrade at the top: the late game.</summary>
    Late,

    /// <summary>
    /// The limit: the full workshop plays, but each frame only clears the window (through the smoothing pass when it
    /// is on) and swaps it, so the figure is what the window, the driver and the display cost at that size and mode.
    /// </summary>
    Empty,
}

/// <summary>
/// Measures the real window drawing a workshop, for <c>wrenchwell --bench-render --seconds S</c>. The host
/// prepares a workshop save (or copies the player's), starts the game, fast-forwards it undrawn until the floor is
/// steady, then wraps every drawn frame (game step, drawing and the buffer swap, with the frame cap off) in
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/> until <see cref="IsDone"/> (frame times and the bytes the
/// game thread allocated), and prints <see cref="Write"/>.
/// </summary>
public sealed class RenderBenchmark
{
    /// <summary>
    /// Game seconds to run undrawn before measuring: the worker buses have delivered 48 workers by 120 s, and by
    /// about 250 s every bay has swapped its cars once and the floor's kept lists, routines and pools have reached
    /// what it holds at once, so the measured frames are steady ones.
    /// </summary>
    public const double FastForwardSeconds = 300;

    /// <summary>Wall seconds of drawn frames left out at the start (first uploads, glyph caches).</summary>
    public const double WarmupSeconds = 2;

    /// <summary>Workers of the full workshop.</summary>
    public const int FullWorkshopWorkers = 48;

    /// <summary>
    /// Measured frames the benchmark waits for past its seconds: a slow or busy machine draws few frames in a short
    /// run, and percentiles and the bytes of a steady frame need some.
    /// </summary>
    public const int MinimumFrames = 30;

    private readonly List<double> _frames = new(1 << 16);
    private readonly List<long> _allocated = new(1 << 16);
    private readonly Stopwatch _wall = new();
    private long _frameStart;
    private long _allocatedAtStart;
    private (DateTime Saved, long Events) _filesAtStart;
    private long _fileFrameBytes;
    private int _fileFrames;
    private double _measuredSeconds;

    public RenderBenchmark(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The benchmark needs a number of seconds above 0.");
        }

        Seconds = seconds;
    }

    /// <summary>Wall seconds of measured frames.</summary>
    public double Seconds { get; }

    /// <summary>Seconds from the process start to the first drawn frame, when the host recorded it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>True once <see cref="Seconds"/> of measured frames, and at least <see cref="MinimumFrames"/>, have been drawn.</summary>
    public bool IsDone => _measuredSeconds >= Seconds && _frames.Count >= MinimumFrames;

    public int MeasuredFrames => _frames.Count;

    /// <summary>Seconds since the operating system started this process.</summary>
    public static double SecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    /// <summary>
    /// Writes a save for the full workshop of <paramref name="location"/> into <paramref name="dataDir"/>: a fresh
    /// player at the first workers level with <see cref="FullWorkshopWorkers"/> workers (or the top of the ladder),
    /// with one coin so the floor places them at once, and no ads (nothing pops up over the floor). Returns the
    /// workers level.
    /// </summary>
    public static int PrepareFullWorkshop(string dataDir, string? contentFolder = null, int location = 0)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        GlobalSettings settings = contentFolder is null ? SettingsLoader.Load() : SettingsLoader.Load(contentFolder);
        if (location < 0 || location >= settings.locations.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(location), location, "No such location in the settings tables.");
        }

        int level = FullWorkshopLevel(settings.locations[location].locationSettings);
        PlayerData progress = PlayerData.GetDefaultPlayerData();
        if (location > 0)
        {
            progress.AddLocationProgress(location);
        }

        progress.currentLocation = location;
        LocationData data = progress.locationProgressList[location];
        data.workersLevel = level;
        data.softCurrency = SimulationSession.FreshPlayerCoins;

        // The measured view is the floor: a returning player's remove-ads offer would cover most of it.
        progress.hasRemovedAds = true;
        WriteSave(dataDir, progress);
        return level;
    }

    /// <summary>Writes the save of <paramref name="workshop"/> into <paramref name="dataDir"/>.</summary>
    public static void Prepare(BenchWorkshop workshop, string dataDir)
    {
        if (workshop == BenchWorkshop.Late)
        {
            PrepareLateWorkshop(dataDir);
        }
        else
        {
            PrepareFullWorkshop(dataDir);
        }
    }

    /// <summary>
    /// Writes a late-game save into <paramref name="dataDir"/>: every location unlocked and its landmark finished,
    /// each at the level its last ornament unlocks at, with every ornament and the speed, profit and workers
    /// upgrades at their top levels, the player at the last location with no ads. The most a floor ever shows at once. Returns the
    /// current location's workers level.
    /// </summary>
    public static int PrepareLateWorkshop(string dataDir, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        GlobalSettings settings = contentFolder is null ? SettingsLoader.Load() : SettingsLoader.Load(contentFolder);
        int last = settings.locations.Count - 1;
        if (last < 0)
        {
            throw new InvalidOperationException("The settings tables have no location.");
        }

        PlayerData progress = PlayerData.GetDefaultPlayerData();
        if (last > 0)
        {
            progress.AddLocationProgress(last);
        }

        int levels = 1;
        for (int i = 0; i <= last; i++)
        {
            LocationSettings table = settings.locations[i].locationSettings;
            LocationData data = progress.locationProgressList[i];
            data.locationLevel = Math.Clamp(LandmarkLevels.LastOrnamentLevel(table), 1, Math.Max(1, settings.levels.Count));
            data.speedLevel = TopLevel(table.speedLevels, static row => row.level);
            data.profitLevel = TopLevel(table.profitLevels, static row => row.level);
            data.workersLevel = TopLevel(table.workersLevels, static row => row.level);
            foreach (Ornament ornament in table.ornaments)
            {
                data.ornamentLevels[ornament.ornamentName] = ornament.levels.Count;
            }

            data.isBuildingFinished = true;
            data.softCurrency = SimulationSession.FreshPlayerCoins;
            levels += data.locationLevel - 1;
        }

        // The tables' check makes the ladder long enough for every landmark; the clamp keeps the record sound regardless.
        progress.level = Math.Min(levels, settings.levels.Count);

        progress.currentLocation = last;
        progress.hasRemovedAds = true;
        WriteSave(dataDir, progress);
        return progress.locationProgressList[last].workersLevel;
    }

    private static int TopLevel<T>(List<T> rows, Func<T, int> level)
    {
        int top = 1;
        foreach (T row in rows)
        {
            top = Math.Max(top, level(row));
        }

        return top;
    }

    private static void WriteSave(string dataDir, PlayerData progress)
    {
        string folder = Path.Combine(dataDir, SaveFolder);
        Directory.CreateDirectory(folder);
        SafeFileStore.Write(Path.Combine(folder, GameManager.SaveFileName + ".bin"), new SaveRecordWriter().Write(progress));
    }

    /// <summary>The data folder's sub-folder of the save.</summary>
    public const string SaveFolder = "SaveGame";

    /// <summary>
    /// Copies a player's save and preferences from <paramref name="dataDir"/> into <paramref name="benchDir"/>, so the
    /// benchmark draws that workshop while <paramref name="dataDir"/> is only read: the save (and its backup), the
    /// preferences (and theirs) and the privacy choices, each only when it is a regular file. Null when copied; otherwise why not (no save
    /// there, or a file that cannot be read), and <paramref name="benchDir"/> may hold part of the copy.
    /// </summary>
    public static string? CopyPlayerSave(string dataDir, string benchDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(benchDir);
        string save = Path.Combine(SaveFolder, GameManager.SaveFileName + ".bin");
        bool anySave = false;
        string privacy = PersistentData.FileName.TrimStart('/');
        foreach (string name in (ReadOnlySpan<string>)[save, save + SafeFileStore.BackupSuffix, PreferenceStore.FileName, PreferenceStore.FileName + SafeFileStore.BackupSuffix, privacy])
        {
            string from = Path.Combine(dataDir, name);
            if (!RegularFile.TryReadAllBytes(from, SaveRecordReader.MaxFileBytes, out byte[]? bytes, out string? problem))
            {
                if (problem is not null)
                {
                    return $"'{OutsideText.Escape(from)}' cannot be read: {problem}";
                }

                continue;
            }

            string to = Path.Combine(benchDir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.WriteAllBytes(to, bytes);
            anySave |= name.StartsWith(save, StringComparison.Ordinal);
        }

        return anySave ? null : $"there is no save in '{OutsideText.Escape(Path.GetFullPath(dataDir))}' to benchmark (a game played with that --data-dir leaves one in {SaveFolder}/).";
    }

    /// <summary>The first workers level that reaches <see cref="FullWorkshopWorkers"/> workers, else the top level.</summary>
    public static int FullWorkshopLevel(LocationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        WorkersParameters? first = null, most = null;
        foreach (WorkersParameters row in settings.workersLevels)
        {
            if (row.workersAmount >= FullWorkshopWorkers && (first is null || row.level < first.level))
            {
                first = row;
            }

            if (most is null || row.workersAmount > most.workersAmount || (row.workersAmount == most.workersAmount && row.level < most.level))
            {
                most = row;
            }
        }

        return (first ?? most)?.level ?? 1;
    }

    /// <summary>Runs <paramref name="gameSeconds"/> of the game at 60 frames per second without drawing.</summary>
    public static void FastForward(Runtime runtime, double gameSeconds = FastForwardSeconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        double end = runtime.Clock.timeAsDouble + gameSeconds;
        long guard = (long)(gameSeconds * 6000) + 1000;
        while (runtime.Clock.timeAsDouble < end && guard-- > 0)
        {
            runtime.Step(SimulationSession.FrameSeconds);
        }
    }

    /// <summary>The host drew its first frame (the buffers were swapped).</summary>
    public void FirstFrameDrawn() => FirstFrameSeconds ??= SecondsSinceProcessStart();

    public void BeginFrame()
    {
        if (!_wall.IsRunning)
        {
            _wall.Start();
        }

        _filesAtStart = FileWrites();
        _frameStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    // What tells a frame that wrote a file: the periodic save stamps the record's date, an analytics event appends
    // its lines to the sinks. Those frames open files (handles, streams) and are counted apart.
    private static (DateTime Saved, long Events) FileWrites() =>
        (GameManager.Instance.IsAlive() && GameManager.Instance.progress is PlayerData progress ? progress.lastDate : default,
         Services.AnalyticsManager.Instance.IsAlive() ? Services.AnalyticsManager.Instance.SentCount : 0);

    /// <summary>Ends the frame begun by <see cref="BeginFrame"/>: its time and the bytes the game thread allocated in it.</summary>
    public void EndFrame()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        double seconds = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        if (_wall.Elapsed.TotalSeconds < WarmupSeconds)
        {
            return;
        }

        Record(seconds, bytes);
        if (FileWrites() != _filesAtStart)
        {
            _fileFrames++;
            _fileFrameBytes += bytes;
        }
    }

    /// <summary>Records one frame's length and allocated bytes directly (for a host that measures its frames itself).</summary>
    public void Record(double frameSeconds, long allocatedBytes = 0)
    {
        _frames.Add(frameSeconds);
        _allocated.Add(allocatedBytes);
        _measuredSeconds += frameSeconds;
    }

    /// <summary>Bytes allocated over the measured frames.</summary>
    public long AllocatedBytes
    {
        get
        {
            long total = 0;
            foreach (long bytes in _allocated)
            {
                total += bytes;
            }

            return total;
        }
    }

    /// <summary>Measured frames that allocated anything.</summary>
    public int AllocatingFrames => _allocated.Count(static bytes => bytes != 0);

    /// <summary>The <paramref name="percent"/> percentile of the measured frame times, in seconds (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_frames.Count == 0)
        {
            return 0;
        }

        double[] sorted = [.. _frames];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Frames per second over the measured frames.</summary>
    public double FramesPerSecond => _measuredSeconds > 0 ? _frames.Count / _measuredSeconds : 0;

    /// <summary>Prints one JSON object: the window, the frame-time percentiles in milliseconds and the frame rate.</summary>
    public void Write(TextWriter output, int width, int height, string renderer, int liveObjects)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("window", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"));
            w.WriteString("renderer", renderer);
            w.WriteNumber("seconds", Math.Round(_measuredSeconds, 3));
            w.WriteNumber("frames", _frames.Count);
            w.WriteNumber("framesPerSecond", Math.Round(FramesPerSecond, 1));
            w.WriteStartObject("frameMilliseconds");
            w.WriteNumber("mean", Math.Round(_frames.Count == 0 ? 0 : _frames.Average() * 1000, 3));
            foreach (double p in new[] { 50.0, 90.0, 95.0, 99.0 })
            {
                w.WriteNumber(string.Create(CultureInfo.InvariantCulture, $"p{p:0}"), Math.Round(Percentile(p) * 1000, 3));
            }

            w.WriteNumber("max", Math.Round(Percentile(100) * 1000, 3));
            w.WriteEndObject();
            if (FirstFrameSeconds is double first)
            {
                w.WriteNumber("firstFrameSeconds", Math.Round(first, 3));
            }

            // The game thread's bytes per measured frame (game step, drawing, buffer swap): 0 in a steady frame.
            w.WriteStartObject("allocatedBytes");
            w.WriteNumber("total", AllocatedBytes);
            w.WriteNumber("perFrame", _allocated.Count == 0 ? 0 : Math.Round((double)AllocatedBytes / _allocated.Count, 2));
            w.WriteNumber("framesAllocating", AllocatingFrames);
            w.WriteNumber("max", _allocated.Count == 0 ? 0 : _allocated.Max());
            w.WriteNumber("framesWritingFiles", _fileFrames);
            w.WriteNumber("inOtherFrames", AllocatedBytes - _fileFrameBytes);
            w.WriteEndObject();
            if (GameManager.Instance.IsAlive() && GameManager.Instance.progress is not null)
            {
                // Which workshop was drawn: its location and workers level.
                w.WriteNumber("location", GameManager.Instance.currentLocationNumber);
                w.WriteNumber("workersLevel", GameManager.Instance.currentLocationData.workersLevel);
            }

            w.WriteNumber("liveObjects", liveObjects);
            w.WriteEndObject();
        }

        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
