using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Locations;

/// <summary>
/// Whether a location may be entered. A location whose row asks for the previous landmark opens once the previous
/// location (found by its number, not its place in the record list) has its landmark finished or a prestige; any
/// other location opens at its player level. A location with a record is always open.
/// </summary>
/// <remarks>
/// The remote configuration may replace both halves of a row's rule for the location it names (by its key,
/// <see cref="LocationParameters.sceneName"/>): its "finish" value takes the place of the landmark flag and its
/// level the place of the row's level. Until it does, and for every location it does not name, the row holds.
/// </remarks>
public static class LocationRules
{
    private static IReadOnlyList<LocationUnlockRule>? configured;

    static LocationRules() => Runtime.RegisterStaticReset(static () => configured = null);

    /// <summary>The configuration's rules, by location key; they stand for the rest of the run.</summary>
    public static void SetupUnlockRules(IReadOnlyList<LocationUnlockRule> rules) => configured = rules.ToArray();

    /// <summary>Whether <paramref name="row"/> opens on the previous landmark, and otherwise at which level.</summary>
    private static (bool Landmark, int Level) RuleOf(LocationParameters row)
    {
        // Indexed: a foreach over the list's interface makes an enumerator on every call (every level-up asks).
        IReadOnlyList<LocationUnlockRule>? rules = configured;
        for (int i = 0; rules is not null && i < rules.Count; i++)
        {
            LocationUnlockRule rule = rules[i];
            if (rule.Location == row.sceneName)
            {
                return (rule.FinishPrevious ?? row.unlockOnPreviousBuildingComplete, rule.ReachLevel ?? row.unlocksAtLevel);
            }
        }

        return (row.unlockOnPreviousBuildingComplete, row.unlocksAtLevel);
    }

    /// <summary>True while location <paramref name="row"/> may not be unlocked or entered yet.</summary>
    public static bool IsLocked(GameManager game, LocationParameters row)
    {
        if (game.LocationRecord(row.number) is not null)
        {
            return false;
        }

        (bool landmark, int level) = RuleOf(row);
        if (landmark)
        {
            if (row.number <= 0)
            {
                return false;
            }

            LocationData? previous = game.LocationRecord(row.number - 1);
            return previous is null || (!previous.isBuildingFinished && previous.prestigesCount <= 0);
        }

        return game.level < level;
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
        (bool landmark, int level) = RuleOf(row);
        if (landmark && row.number > 0)
        {
            LocationParameters? previous = game.LocationRow(row.number - 1);
            return previous is null ? Localization.Get("FinishPreviousLandmark") : Localization.Get("FinishLandmark", TableTexts.LandmarkName(previous));
        }

        return Localization.Get("ReachLevel", level);
    }
}
