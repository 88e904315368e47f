using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>What buying the next level of an ornament would do now.</summary>
public enum OrnamentOffer
{
    /// <summary>Affordable and open: buying goes through.</summary>
    Available,

    /// <summary>Open, but the location's coins do not reach the price.</summary>
    TooExpensive,

    /// <summary>The location's level is below the level the next step unlocks at.</summary>
    Locked,

    /// <summary>Every level is bought.</summary>
    Maxed,

    /// <summary>Bought with a rewarded video rather than coins.</summary>
    Video,

    /// <summary>The location has no such ornament.</summary>
    Unknown,
}

// Locations and their landmarks: records by number, ornament purchases, the finished landmark, prestige and the
// starting coins of a newly unlocked location.
public sealed partial class GameManager
{
    /// <summary>
    /// The progress entry of location <paramref name="number"/>, or null while it is locked. Entries normally sit at
    /// the index of their number; a record list that does not (an older save, a doubled entry) is searched, so a
    /// location's coins and levels never land in another location's entry.
    /// </summary>
    public LocationData? LocationRecord(int number)
    {
        List<LocationData> list = progress.locationProgressList;
        if (number >= 0 && number < list.Count && list[number].locationNumber == number)
        {
            return list[number];
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].locationNumber == number)
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>The designer row of location <paramref name="number"/>, looked up by its number; null when the tables have none.</summary>
    public LocationParameters? LocationRow(int number)
    {
        List<LocationParameters> rows = globalSettings.locations;
        if (number >= 0 && number < rows.Count && rows[number].number == number)
        {
            return rows[number];
        }

        return rows.Find(r => r.number == number);
    }

    /// <summary>The catalogue entry of ornament <paramref name="key"/> at location <paramref name="number"/>.</summary>
    public Ornament? OrnamentRow(int number, string key) =>
        LocationRow(number)?.locationSettings.ornaments.Find(o => string.Equals(o.ornamentName, key, StringComparison.Ordinal));

    /// <summary>The stored level of an ornament (0 when never bought).</summary>
    public static int OrnamentLevel(LocationData location, string key) =>
        location.ornamentLevels.TryGetValue(key, out int level) ? Math.Max(0, level) : 0;

    /// <summary>The share by which the ornaments bought at a location raise its profit per part (0.25 is +25 %).</summary>
    public float OrnamentBoost(LocationData location)
    {
        float boost = 0f;
        if (LocationRow(location.locationNumber) is not LocationParameters row)
        {
            return 0f;
        }

        foreach (Ornament ornament in row.locationSettings.ornaments)
        {
            int level = Math.Min(OrnamentLevel(location, ornament.ornamentName), ornament.levels.Count);
            for (int i = 0; i < level; i++)
            {
                boost += ornament.levels[i].boost;
            }
        }

        return boost;
    }

    /// <summary>
    /// Coins one part pays at <paramref name="location"/> before boosts of the moment: the ladder's income, once
    /// more per prestige, raised by the ornaments, rounded to whole coins and kept within 32 bits.
    /// </summary>
    public int ProfitPerPart(LocationData location, int income)
    {
        double pay = (double)(location.prestigesCount + 1L) * income * (1.0 + OrnamentBoost(location));
        return (int)Math.Clamp(Math.Round(pay), int.MinValue, int.MaxValue);
    }

    /// <summary>Whether the next level of ornament <paramref name="key"/> of the current location can be bought, and how.</summary>
    public OrnamentOffer OfferOrnament(string key)
    {
        LocationData location = currentLocationData;
        if (OrnamentRow(location.locationNumber, key) is not Ornament ornament || ornament.levels.Count == 0)
        {
            return OrnamentOffer.Unknown;
        }

        int level = OrnamentLevel(location, key);
        if (level >= ornament.levels.Count)
        {
            return OrnamentOffer.Maxed;
        }

        OrnamentLevelParameters next = ornament.levels[level];
        if (location.locationLevel < next.unlocksAtLevel)
        {
            return OrnamentOffer.Locked;
        }

        if (ornament.forVideo)
        {
            return OrnamentOffer.Video;
        }

        return location.softCurrency >= OrnamentPrice(location.locationNumber, next) ? OrnamentOffer.Available : OrnamentOffer.TooExpensive;
    }

    /// <summary>The price in coins of an ornament step at location <paramref name="number"/> (the row's price; ornament prices are already in that location's coins).</summary>
    public static ulong OrnamentPrice(int number, OrnamentLevelParameters step) => step.nextLevelPrice;

    /// <summary>
    /// Buys the next level of ornament <paramref name="key"/> at the current location for coins: refused (false,
    /// nothing changes, no event) when the kind is unknown, maxed, still locked, bought by video, or too dear.
    /// Triggers <see cref="EventKind.PLAYER_SOFT_CURRENCY_UPDATED"/> then <see cref="EventKind.UPGRADE_ORNAMENT"/>.
    /// The level is written to the progress record and saved with the next periodic save.
    /// </summary>
    public bool UpgradeOrnament(string key)
    {
        if (OfferOrnament(key) != OrnamentOffer.Available)
        {
            return false;
        }

        LocationData location = currentLocationData;
        int level = OrnamentLevel(location, key);
        location.softCurrency -= OrnamentPrice(location.locationNumber, OrnamentRow(location.locationNumber, key)!.levels[level]);
        location.ornamentLevels[key] = level + 1;
        EventManager.Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
        EventManager.Trigger(EventKind.UPGRADE_ORNAMENT);
        return true;
    }

    /// <summary>Grants the next level of a video ornament once its video has been watched; false when it is not on offer.</summary>
    public bool UpgradeOrnamentForVideo(string key)
    {
        if (OfferOrnament(key) != OrnamentOffer.Video)
        {
            return false;
        }

        LocationData location = currentLocationData;
        location.ornamentLevels[key] = OrnamentLevel(location, key) + 1;
        EventManager.Trigger(EventKind.UPGRADE_ORNAMENT);
        return true;
    }

    /// <summary>Every ornament kind of the location's catalogue is at its top level (a location without ornaments never completes).</summary>
    public bool IsLandmarkComplete(LocationData location)
    {
        List<Ornament>? ornaments = LocationRow(location.locationNumber)?.locationSettings.ornaments;
        if (ornaments is null || ornaments.Count == 0)
        {
            return false;
        }

        foreach (Ornament ornament in ornaments)
        {
            if (OrnamentLevel(location, ornament.ornamentName) < ornament.levels.Count)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Marks the current location's landmark finished; true the first time.</summary>
    public bool MarkBuildingFinished()
    {
        LocationData location = currentLocationData;
        bool first = !location.isBuildingFinished;
        location.isBuildingFinished = true;
        return first;
    }

    /// <summary>The coins a fresh workshop at location <paramref name="number"/> starts with: the price of its first workers.</summary>
    public ulong StartingCoins(int number)
    {
        LocationSettings? settings = LocationRow(number)?.locationSettings;
        return settings is null || settings.workersLevels.Count == 0 ? 0UL : UpgradePrice(settings.workersLevels[0].nextLevelPrice, settings.multiplier);
    }

    /// <summary>
    /// Unlocks location <paramref name="number"/> and gives every entry this creates (the location and any lower one
    /// filled in before it) its starting coins. The coins come with the entry, so entering and leaving never pays twice.
    /// </summary>
    public void UnlockLocationWithGift(int number)
    {
        int before = progress.locationProgressList.Count;
        UnlockLocation(number);
        List<LocationData> list = progress.locationProgressList;
        for (int i = before; i < list.Count; i++)
        {
            AddSoftCurrency(StartingCoins(list[i].locationNumber), list[i].locationNumber);
        }
    }

    /// <summary>
    /// Whether <paramref name="location"/> may be restarted for a higher pay: its landmark is finished and it holds
    /// fewer prestiges than a sound save allows (a save past that top would be refused as damaged on the next start).
    /// </summary>
    public static bool CanPrestige(LocationData location) =>
        location is not null && location.isBuildingFinished && location.prestigesCount >= 0 && location.prestigesCount < Persistence.SaveLimits.MaxPrestiges;

    /// <summary>
    /// Restarts the current location for a higher pay, once its landmark is finished: its coins go back to a fresh
    /// location's starting coins, its three upgrades to level 1 and its level progress to 0, and every part pays
    /// once more its base (<c>prestigesCount</c> + 1). Its location level stays, so the player level does not drop,
    /// and its ornaments and finished landmark stay; diamonds and other locations are untouched. The game scene
    /// reloads so the floor starts over. False (nothing changes) while the landmark is not finished, or once the
    /// location holds the most prestiges a save may keep.
    /// </summary>
    public bool Prestige()
    {
        LocationData location = currentLocationData;
        if (!CanPrestige(location))
        {
            return false;
        }

        location.prestigesCount++;
        location.speedLevel = 1;
        location.profitLevel = 1;
        location.workersLevel = 1;
        location.locationLevelProgress = 0;
        location.softCurrency = StartingCoins(location.locationNumber);
        location.lastDate = GameClock.Now(); // a restart is not time away: no offline earnings for it
        EventManager.Trigger(EventKind.PLAYER_SOFT_CURRENCY_UPDATED);
        SwitchLocation(progress.currentLocation);
        return true;
    }
}
