using Wrenchwell.Core;

namespace Wrenchwell.Locations;

/// <summary>
/// Whether a location may be entered. A location whose row asks for the previous landmark opens once the previous
/// location (found by its number, not its place in the record list) has its landmark finished or a prestige; any
/// other location opens at its player level. A location with a record is always open.
/// </summary>
public static class LocationRules
{
    /// <summary>True while location <paramref name="row"/> may not be unlocked or entered yet.</summary>
    public static bool IsLocked(GameManager game, LocationParameters row)
    {
        if (game.LocationRecord(row.number) is not null)
        {
            return false;
        }

        if (row.unlockOnPreviousBuildingComplete)
        {
            if (row.number <= 0)
            {
                return false;
            }

            LocationData? previous = game.LocationRecord(row.number - 1);
            return previous is null || (!previous.isBuildingFinished && previous.prestigesCount <= 0);
        }

        return game.level < row.unlocksAtLevel;
    }

    /// <summary>Some location can be unlocked now and has never been entered (the map button's badge).</summary>
    public static bool AnyNewLocation(GameManager game)
    {
        foreach (LocationParameters row in game.GetGlobalSettings().locations)
        {
            if (game.LocationRecord(row.number) is null && !IsLocked(game, row))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the player must do to open a locked location, in the player's words.</summary>
    public static string LockReason(GameManager game, LocationParameters row)
    {
        if (row.unlockOnPreviousBuildingComplete && row.number > 0)
        {
            string previous = game.LocationRow(row.number - 1)?.monumentName ?? "previous landmark";
            return "Finish the " + previous;
        }

        return "Reach level " + row.unlocksAtLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
