using Wrenchwell.Core;
using Wrenchwell.Locations;

namespace Wrenchwell.Tests.Landmarks;

/// <summary>Small tables with a landmark at every location: the nine kinds, one level per piece, every level 10 coins and +2 %.</summary>
internal static class LandmarkTables
{
    public const ulong OrnamentPrice = 10;

    public const float BoostPerLevel = 0.02f;

    public static GlobalSettings Create(int locations = 3, Func<int, GlobalSettings>? baseTables = null)
    {
        GlobalSettings settings = baseTables?.Invoke(locations) ?? Tests.Progression.Tables.Create(locations: locations);
        foreach (LocationParameters row in settings.locations)
        {
            foreach (string key in OrnamentGroups.Keys)
            {
                var ornament = new Ornament { ornamentName = key, ornamentDisplayName = key };
                for (int l = 1; l <= OrnamentGroups.SizeOf(key); l++)
                {
                    ornament.levels.Add(new OrnamentLevelParameters { level = l, nextLevelPrice = OrnamentPrice, unlocksAtLevel = 1, boost = BoostPerLevel, description = key + " " + l });
                }

                row.locationSettings.ornaments.Add(ornament);
            }
        }

        return settings;
    }

    /// <summary>Buys every ornament level of the current location with coins given for it.</summary>
    public static int BuyEverything(GameManager game)
    {
        int bought = 0;
        game.AddSoftCurrency(OrnamentPrice * (ulong)OrnamentGroups.TotalPieces, game.currentLocationNumber);
        foreach (string key in OrnamentGroups.Keys)
        {
            while (game.UpgradeOrnament(key))
            {
                bought++;
            }
        }

        return bought;
    }
}
