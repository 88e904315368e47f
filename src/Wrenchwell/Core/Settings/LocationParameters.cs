using System.Text.Json.Serialization;

namespace Wrenchwell.Core;

/// <summary>One location of the game: its menu data, unlock rule and economy.</summary>
public class LocationParameters
{
    /// <summary>The location's number, equal to its index in <see cref="GlobalSettings.locations"/>.</summary>
    [JsonRequired]
    public int number;

    /// <summary>Text key of the place's name, shown under the location's picture ("Location_paris"; see <see cref="TableTexts"/>).</summary>
    public string displayName = "";

    /// <summary>Picture key of the location in menus.</summary>
    public string preview = "";

    /// <summary>Text key of the landmark's name, shown in the locations panel, the landmark shop and when the location is announced ("Landmark_paris").</summary>
    [JsonRequired]
    public string monumentName = "";

    /// <summary>The location's key; only written to the debug log.</summary>
    [JsonRequired]
    public string sceneName = "";

    /// <summary>Player level needed to unlock the location.</summary>
    [JsonRequired]
    public int unlocksAtLevel;

    /// <summary>When set, the location opens once the previous location's landmark is finished instead.</summary>
    public bool unlockOnPreviousBuildingComplete;

    [JsonRequired]
    public LocationSettings locationSettings = new();
}
