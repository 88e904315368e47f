namespace Wrenchwell.Core.Persistence;

/// <summary>
/// The bounds of a saved record that come from the catalogues rather than the ladders: how high an ornament
/// may be raised, how many prestiges a location may hold, which skins exist. One place, so a new catalogue
/// (ornament groups, a prestige ladder) changes the save's rules here and nowhere else.
/// </summary>
public static class SaveLimits
{
    /// <summary>
    /// Most prestiges a location may hold: the car profit is income × (prestiges + 1) in 32 bits, and income is
    /// capped at a sixteenth of that range by the tables.
    /// </summary>
    public const int MaxPrestiges = 15;

    /// <summary>
    /// The highest level the ornament <paramref name="ornamentName"/> may have at location
    /// <paramref name="locationNumber"/>: the number of levels of that ornament in the location's table. A name
    /// only another location's table holds gets the largest level count of any ornament in the tables, so a
    /// regrouped ornament is never refused on its name alone; a name no table holds has no level at all (null).
    /// 0 is "not bought".
    /// </summary>
    public static int? MaxOrnamentLevel(GlobalSettings settings, int locationNumber, string ornamentName)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (locationNumber >= 0 && locationNumber < settings.locations.Count)
        {
            foreach (Ornament ornament in settings.locations[locationNumber].locationSettings.ornaments)
            {
                if (ornament.ornamentName == ornamentName)
                {
                    return ornament.levels.Count;
                }
            }
        }

        int most = 0;
        bool known = false;
        foreach (LocationParameters location in settings.locations)
        {
            foreach (Ornament ornament in location.locationSettings.ornaments)
            {
                most = Math.Max(most, ornament.levels.Count);
                known |= ornament.ornamentName == ornamentName;
            }
        }

        return known ? most : null;
    }

    /// <summary>True when skin <paramref name="number"/> is in the catalogue; skin 0, every new player's, always exists.</summary>
    public static bool SkinExists(GlobalSettings settings, int number)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (number == 0)
        {
            return true;
        }

        foreach (SkinData skin in settings.skinAndJumpSettings.skins)
        {
            if (skin.number == number)
            {
                return true;
            }
        }

        return false;
    }
}
