using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Simulation;

/// <summary>
/// The real game in a runtime without a window: installed and started as the desktop program does it, driven
/// on virtual time at 60 frames per game second, with a simulated player acting between frames. While it runs
/// it watches the floor from the outside (the balance, every car that stands in a bay, the placements counted
/// per frame, the live objects) so that the floor's own counters can be checked against it at the end.
/// </summary>
/// <remarks>
/// One session per process at a time: the engine's runtime and the game's managers are process-wide. The watch
/// between frames allocates nothing, so the allocation figures are the game's own.
/// The session is split by what it does: this file holds its state and queries, <c>SimulationSession.Boot.cs</c>
/// the start-up, <c>SimulationSession.Choices.cs</c> the fresh player's choices, <c>SimulationSession.Frames.cs</c>
/// the frame drive and the measured run, <c>SimulationSession.Watch.cs</c> what it observes of the floor.
/// </remarks>
public sealed partial class SimulationSession : IDisposable
{
    /// <summary>Game seconds per frame.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly bool _ownsDataPath;
    private DataFolderLock? _held;
    private int _errors;
    private int _warnings;
    private string? _firstError;
    private double _floorStartTime;

    private SimulationSession(SimulationOptions options, string dataPath, bool ownsDataPath)
    {
        Options = options;
        DataPath = dataPath;
        _ownsDataPath = ownsDataPath;
        Runtime = new Runtime(new RuntimeOptions
        {
            DataPath = dataPath,
            RandomSeed = options.Seed,
            LogToConsole = false,
            Drawn = false,
        });
        Runtime.Services.logMessageReceived += OnLog;
        Player = SimulatedPlayer.Create(options.Player);
    }

    public SimulationOptions Options { get; }

    public string DataPath { get; }

    public Runtime Runtime { get; }

    public GameManager Game { get; private set; } = null!;

    /// <summary>The running floor of the current location; null when the game scene has none.</summary>
    public ConstructionManager? Floor { get; private set; }

    public SimulatedPlayer Player { get; }

    /// <summary>True when the run began without a save (a fresh player).</summary>
    public bool FreshPlayer { get; private set; }

    /// <summary>Which copy of the save the game loaded at the start: the save, its backup, or none (a fresh player).</summary>
    public StoredCopy StartedFrom { get; private set; }

    /// <summary>Frames run since the start of the program, start-up included.</summary>
    public long Frames { get; private set; }

    /// <summary>Game time at which the floor started.</summary>
    public double FloorStartTime => _floorStartTime;

    /// <summary>Game seconds since the floor started.</summary>
    public double FloorSeconds => Runtime.Clock.timeAsDouble - _floorStartTime;

    public int ErrorsLogged => _errors;

    public int WarningsLogged => _warnings;

    public string? FirstError => _firstError;

    /// <summary>The location's coins when the floor started.</summary>
    public ulong StartBalance => _startBalance;

    /// <summary>Workers, speed and profit levels when the floor started.</summary>
    public (int Workers, int Speed, int Profit) StartLevels { get; private set; }

    /// <summary>Workers the workers level asked for when the floor started.</summary>
    public int StartWorkers { get; private set; }

    /// <summary>The location the run plays.</summary>
    public int Location => _location;

    public LocationData LocationData => Game.LocationRecord(_location) ?? Game.currentLocationData;

    /// <summary>Coins of every location together: a journey moves its earnings from purse to purse.</summary>
    public ulong Purse() => LandmarkJourney.Purse(Game);

    /// <summary>The end of the program: the game is told it quits, which writes the save.</summary>
    public void Quit()
    {
        Player.End();
        Runtime.NotifyQuit();
    }

    public (int Workers, int Speed, int Profit) Levels()
    {
        LocationData d = LocationData;
        return (d.workersLevel, d.speedLevel, d.profitLevel);
    }

    /// <summary>Workers the current workers level asks for.</summary>
    public int WorkersAmount()
    {
        LocationSettings settings = Game.GetCertainLocationSettings(_location);
        int level = LocationData.workersLevel;
        return settings.workersLevels.Find(r => r.level == level)?.workersAmount ?? 0;
    }

    public void Dispose()
    {
        Runtime.Services.logMessageReceived -= OnLog;
        _held?.Dispose();
        _held = null;
        if (!_ownsDataPath)
        {
            return;
        }

        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void OnLog(LogType type, string message)
    {
        if (type == LogType.Error)
        {
            _errors++;
            _firstError ??= message.Length > 400 ? message[..400] + "..." : message;
        }
        else if (type == LogType.Warning)
        {
            _warnings++;
        }
    }
}
