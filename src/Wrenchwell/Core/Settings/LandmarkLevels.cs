using System.Globalization;

namespace Wrenchwell.Core;

/// <summary>
/// The levels the landmarks ask for. A landmark is finished with its last ornament step, which opens at a location
/// level; the player level adds up the levels gained at every location, and no location gains progress once the
/// player level reaches the level ladder's length. So the ladder must be at least as long as the player level a
/// player has once every landmark is finished, playing the locations in order.
/// </summary>
public static class LandmarkLevels
{
    /// <summary>The location level at which the last ornament step of <paramref name="table"/> opens (1 with no steps).</summary>
    public static int LastOrnamentLevel(LocationSettings table)
    {
        ArgumentNullException.ThrowIfNull(table);
        int level = 1;
        foreach (Ornament ornament in table.ornaments)
        {
            foreach (OrnamentLevelParameters step in ornament.levels)
            {
                level = Math.Max(level, step.unlocksAtLevel);
            }
        }

        return level;
    }

    /// <summary>
    /// The smallest player level at which every landmark of <paramref name="locations"/> is finished, played in order:
    /// each location is taken to the level its last ornament opens at; a location that opens at a player level rather
    /// than with the previous landmark first waits for that level (gained at the locations before it).
    /// </summary>
    public static long PlayerLevelForEveryLandmark(IReadOnlyList<LocationParameters> locations)
    {
        ArgumentNullException.ThrowIfNull(locations);
        long player = 1;
        for (int i = 0; i < locations.Count; i++)
        {
            LocationParameters row = locations[i];
            if (i > 0 && !row.unlockOnPreviousBuildingComplete)
            {
                player = Math.Max(player, row.unlocksAtLevel);
            }

            player += LastOrnamentLevel(row.locationSettings) - 1;
        }

        return player;
    }

    /// <summary>
    /// Why a level ladder of <paramref name="ladderLength"/> levels is too short for every landmark of
    /// <paramref name="locations"/> to be finished by playing, or null when it is long enough.
    /// </summary>
    public static string? TooShort(int ladderLength, IReadOnlyList<LocationParameters> locations)
    {
        ArgumentNullException.ThrowIfNull(locations);
        long need = PlayerLevelForEveryLandmark(locations);
        if (ladderLength >= need)
        {
            return null;
        }

        string lasts = string.Join(", ", locations.Select(l => $"{l.sceneName} {LastOrnamentLevel(l.locationSettings).ToString(CultureInfo.InvariantCulture)}"));
        return $"the ladder has {ladderLength} levels, but finishing every landmark takes player level {need} "
            + $"(the last ornament steps open at location levels {lasts}), and no progress is added once the player level reaches the ladder's length";
    }
}
