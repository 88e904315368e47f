namespace Wrenchwell.Core;

/// <summary>Where a player stands on everything a goal can count.</summary>
public readonly record struct GoalFacts(int Workers, int WorkshopLevel, int LandmarkPieces, int LandmarksFinished, int LocationsOpen)
{
    /// <summary>The count <paramref name="kind"/> reads.</summary>
    public int Of(GoalKind kind) => kind switch
    {
        GoalKind.Workers => Workers,
        GoalKind.WorkshopLevel => WorkshopLevel,
        GoalKind.LandmarkPieces => LandmarkPieces,
        GoalKind.LandmarksFinished => LandmarksFinished,
        GoalKind.LocationsOpen => LocationsOpen,
        _ => 0,
    };

    /// <summary>
    /// The facts of a player's record: the most workers and the highest workshop level of any location, every ornament
    /// step bought, the landmarks finished and the locations open. A level beyond a location's ladder counts as its top row;
    /// a location with nobody working counts no workers.
    /// </summary>
    /// <param name="atWork">Whether a location has its ladder's workers on the floor; by default, once it has bought its
    /// first workers (the game's own floor also places them for a returning workshop that has coins).</param>
    public static GoalFacts From(PlayerData progress, GlobalSettings settings, Func<LocationData, bool>? atWork = null)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(settings);
        int workers = 0, level = 0, pieces = 0, finished = 0;
        List<LocationData> locations = progress.locationProgressList;
        for (int i = 0; i < locations.Count; i++)
        {
            LocationData location = locations[i];
            level = Math.Max(level, location.locationLevel);
            finished += location.isBuildingFinished ? 1 : 0;
            foreach (int steps in location.ornamentLevels.Values)
            {
                pieces += Math.Max(steps, 0);
            }

            int number = location.locationNumber;
            // Until its first workers come a location has nobody working, whatever its ladder's bottom row says.
            bool working = atWork?.Invoke(location) ?? !FirstWorkersRule.Missing(location);
            if (number >= 0 && number < settings.locations.Count && working)
            {
                List<WorkersParameters> ladder = settings.locations[number].locationSettings.workersLevels;
                int row = Math.Clamp(location.workersLevel, 1, ladder.Count) - 1;
                workers = ladder.Count > 0 ? Math.Max(workers, ladder[row].workersAmount) : workers;
            }
        }

        return new GoalFacts(workers, level, pieces, finished, locations.Count);
    }
}

/// <summary>The goals' rules: when one is met, which targets a table can reach, which ids a record may hold.</summary>
public static class GoalRules
{
    public static bool IsMet(GoalRow goal, GoalFacts facts)
    {
        ArgumentNullException.ThrowIfNull(goal);
        return facts.Of(goal.kind) >= goal.target;
    }

    /// <summary>
    /// The targets a goal of <paramref name="kind"/> may ask for with these tables: more than a new player has at the
    /// start, and no more than the tables allow (the most workers any ladder gives, the level ladder's top, every
    /// landmark step, every landmark, every location).
    /// </summary>
    public static (int Low, int High) TargetRange(GoalKind kind, GlobalSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int workers = 0, pieces = 0;
        foreach (LocationParameters location in settings.locations)
        {
            foreach (WorkersParameters row in location.locationSettings.workersLevels)
            {
                workers = Math.Max(workers, row?.workersAmount ?? 0);
            }

            foreach (Ornament ornament in location.locationSettings.ornaments)
            {
                pieces += ornament?.levels.Count ?? 0;
            }
        }

        return kind switch
        {
            GoalKind.Workers => (2, workers),
            GoalKind.WorkshopLevel => (2, settings.levels.Count),
            GoalKind.LandmarkPieces => (1, pieces),
            GoalKind.LandmarksFinished => (1, settings.locations.Count),
            GoalKind.LocationsOpen => (2, settings.locations.Count),
            _ => (1, 0),
        };
    }

    /// <summary>1 to <see cref="GoalSettings.MaxIdLength"/> characters, lower-case letters, digits and dashes.</summary>
    public static bool IsId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > GoalSettings.MaxIdLength)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-'))
            {
                return false;
            }
        }

        return true;
    }
}
