using System.Globalization;
using Wrenchwell.Core;

namespace Wrenchwell.Simulation;

/// <summary>The fresh player's choices from the options: the location by number or name and the levels of each ladder, checked against the tables.</summary>
public sealed partial class SimulationSession
{
    /// <summary>
    /// Coins a fresh player starts with. A new game has none, and its first workers come from the tutorial's
    /// gift; with nobody to tap through the tutorial, one coin lets the floor place the workers of the chosen level.
    /// </summary>
    public const ulong FreshPlayerCoins = 1;

    /// <summary>A fresh player at the chosen location and levels, with one coin so the floor places its workers.</summary>
    private void ApplyFreshPlayer()
    {
        GlobalSettings settings = Game.GetGlobalSettings();
        int location = ResolveLocation(Options.Location, settings);
        PlayerData progress = Game.progress;
        if (location >= progress.locationProgressList.Count)
        {
            progress.AddLocationProgress(location);
        }

        progress.currentLocation = location;
        _location = location;
        LocationData data = progress.locationProgressList[location];
        LocationSettings ladders = settings.locations[location].locationSettings;
        data.workersLevel = CheckLevel("workers", Options.WorkersLevel ?? data.workersLevel, ladders.workersLevels.Count, l => ladders.workersLevels.Exists(r => r.level == l));
        data.speedLevel = CheckLevel("speed", Options.SpeedLevel ?? data.speedLevel, ladders.speedLevels.Count, l => ladders.speedLevels.Exists(r => r.level == l));
        data.profitLevel = CheckLevel("profit", Options.ProfitLevel ?? data.profitLevel, ladders.profitLevels.Count, l => ladders.profitLevels.Exists(r => r.level == l));
        if (data.softCurrency == 0)
        {
            data.softCurrency = FreshPlayerCoins;
        }
    }

    private static int CheckLevel(string ladder, int level, int top, Func<int, bool> hasRow)
    {
        if (level < 1 || level > top)
        {
            throw new SimulationUsageException($"The {ladder} ladder of this location goes from level 1 to {top}; level {level} does not exist.");
        }

        if (!hasRow(level))
        {
            throw new SimulationUsageException($"The {ladder} ladder of this location has no row for level {level}.");
        }

        return level;
    }

    /// <summary>A location by number or by its scene, landmark or display name (any case).</summary>
    public static int ResolveLocation(string? text, GlobalSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.locations.Count == 0)
        {
            throw new SimulationUsageException("The settings tables have no locations.");
        }

        if (text is null)
        {
            return 0;
        }

        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            if (number < settings.locations.Count)
            {
                return number;
            }

            throw new SimulationUsageException($"There is no location {number}: the game has locations 0 to {settings.locations.Count - 1}.");
        }

        for (int i = 0; i < settings.locations.Count; i++)
        {
            LocationParameters l = settings.locations[i];
            if (string.Equals(l.sceneName, text, StringComparison.OrdinalIgnoreCase)
                || string.Equals(l.monumentName, text, StringComparison.OrdinalIgnoreCase)
                || string.Equals(l.displayName, text, StringComparison.OrdinalIgnoreCase)
                || string.Equals(TableTexts.LandmarkName(l), text, StringComparison.OrdinalIgnoreCase)
                || string.Equals(TableTexts.PlaceName(l), text, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        string names = string.Join(", ", settings.locations.Select(l => l.sceneName));
        throw new SimulationUsageException($"There is no location '{text}'; the locations are {names} (or their numbers 0 to {settings.locations.Count - 1}).");
    }
}
