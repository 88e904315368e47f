using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Simulation;

/// <summary>
/// Measures the real window drawing a full workshop, for <c>wrenchwell --bench-render --seconds S</c>. The host
/// prepares a full workshop save, starts the game, fast-forwards it headless until the workers have arrived,
/// then wraps every drawn frame (game step, drawing and the buffer swap, with the frame cap off) in
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/> until <see cref="IsDone"/>, and prints <see cref="Write"/>.
/// </summary>
public sealed class RenderBenchmark
{
    /// <summary>Game seconds to run headless before measuring: the worker buses have delivered 48 workers by then.</summary>
    public const double FastForwardSeconds = 120;

    /// <summary>Wall seconds of drawn frames left out at the start (first uploads, glyph caches).</summary>
    public const double WarmupSeconds = 2;

    /// <summary>Workers of the full workshop.</summary>
    public const int FullWorkshopWorkers = 48;

    private readonly List<double> _frames = new(1 << 16);
    private readonly Stopwatch _wall = new();
    private long _frameStart;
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

    /// <summary>True once <see cref="Seconds"/> of measured frames have been drawn.</summary>
    public bool IsDone => _measuredSeconds >= Seconds;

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
        string folder = Path.Combine(dataDir, "SaveGame");
        Directory.CreateDirectory(folder);
        SafeFileStore.Write(Path.Combine(folder, GameManager.SaveFileName + ".bin"), new SaveRecordWriter().Write(progress));
        return level;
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

        _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        double seconds = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        if (_wall.Elapsed.TotalSeconds < WarmupSeconds)
        {
            return;
        }

        _frames.Add(seconds);
        _measuredSeconds += seconds;
    }

    /// <summary>Records one frame's length directly (for a host that times its frames itself).</summary>
    public void Record(double frameSeconds)
    {
        _frames.Add(frameSeconds);
        _measuredSeconds += frameSeconds;
    }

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

            w.WriteNumber("liveObjects", liveObjects);
            w.WriteEndObject();
        }

        output.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
