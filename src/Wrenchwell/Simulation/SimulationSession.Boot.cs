using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Simulation;

/// <summary>The start-up: the runtime's data folder, the game installed and started, the frames until the floor runs.</summary>
public sealed partial class SimulationSession
{
    /// <summary>Most game seconds the start-up may take before the floor must be running.</summary>
    public const double MaxBootSeconds = 30;

    /// <summary>
    /// Creates the runtime, installs and starts the game, applies the fresh player's choices and runs the start-up
    /// until the floor of the game scene has run its first frame. Throws <see cref="SimulationUsageException"/> for
    /// choices the game's tables cannot meet (an unknown location, a level past the top of a ladder).
    /// </summary>
    public static SimulationSession Start(SimulationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            _ = options.ContentFolder is null ? SettingsLoader.Load() : SettingsLoader.Load(options.ContentFolder);
        }
        catch (SettingsException e)
        {
            throw new SimulationUsageException("The game's tables cannot be loaded: " + e.Message);
        }

        bool owns = options.DataDir is null;
        string path = options.DataDir is null
            ? Path.Combine(Path.GetTempPath(), "wrenchwell-simulate-" + Guid.NewGuid().ToString("N"))
            : Path.GetFullPath(options.DataDir);
        if (File.Exists(path))
        {
            throw new SimulationUsageException($"--data-dir '{path}' is a file, not a folder.");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimulationUsageException($"--data-dir '{path}' cannot be used: {e.Message}") { Exit = Commands.ExitCode.DataFolderRefused };
        }

        // A given folder is held as the window holds it: a run beside a window on the same folder would save over it.
        DataFolderLock? held = null;
        if (!owns)
        {
            held = DataFolderLock.TryTake(path, out bool inUse, out string? problem);
            if (inUse)
            {
                throw new SimulationUsageException($"--data-dir '{path}' is in use by another copy of Wrenchwell. Close that copy first, or give another folder.") { Exit = Commands.ExitCode.DataFolderRefused };
            }

            if (held is null)
            {
                throw new SimulationUsageException($"--data-dir '{path}' cannot be used: {problem}") { Exit = Commands.ExitCode.DataFolderRefused };
            }
        }

        // The consent record is cached for the process; a run reads the one of its own data folder.
        PersistentData.ResetInstance();
        var session = new SimulationSession(options, path, owns) { _held = held };
        try
        {
            session.Boot();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private void Boot()
    {
        GameBoot.Install(Runtime, new GameBootOptions { ContentFolder = Options.ContentFolder });
        GameBoot.Start(Runtime);
        Game = GameManager.Instance.IsAlive()
            ? GameManager.Instance
            : throw new InvalidOperationException("The game did not create its game manager.");

        // What the game itself loaded decides: a save that was missing or damaged beside a sound backup is that
        // backup's player, not a new one (a new one would be moved to the first location and given a coin).
        StartedFrom = Game.progressSource;
        FreshPlayer = StartedFrom == StoredCopy.None;
        _location = Game.progress.currentLocation;
        if (Options.HasFreshPlayerChoices || FreshPlayer)
        {
            ApplyFreshPlayer();
        }

        long guard = (long)(MaxBootSeconds * 60) + 10;
        long loadedAt = -1;
        while (guard-- > 0)
        {
            Step();
            string active = Runtime.Scenes.active.name;
            bool gameScene = active is GameManager.GameSceneName or GameManager.FreshStartSceneName;
            if (!gameScene || Runtime.Scenes.HasPendingLoad)
            {
                loadedAt = -1;
                continue;
            }

            if (loadedAt < 0)
            {
                loadedAt = Frames;
            }
            else if (Frames > loadedAt)
            {
                // The frame after the load ran the scene's Start calls: the floor has read its levels.
                break;
            }
        }

        _location = Game.progress.currentLocation;
        _floorStartTime = Runtime.Clock.timeAsDouble;
        _journey.Add(new JourneyLeg(_location, 0, IsFinished(_location) ? 0 : null));
        Attach(EngineObject.FindObjectOfType<ConstructionManager>(includeInactive: false));
        _startParts = Floor?.stats.partsPlaced ?? 0;
        _startBalance = LocationData.softCurrency;
        _startPurse = Purse();
        StartLevels = Levels();
        StartWorkers = WorkersAmount();
        Player.Begin(Game);
        Options.Observer?.Started(this);
    }
}
