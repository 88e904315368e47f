using System.Text.Json.Serialization;

namespace Wrenchwell.Core;

/// <summary>A landmark decoration and its levels (designer catalogue).</summary>
public class Ornament
{
    /// <summary>Text key of the name the landmark shop shows ("Ornament_IceCream"; see <see cref="TableTexts"/>).</summary>
    public string ornamentDisplayName = "";

    /// <summary>Key of the ornament in <c>LocationData.ornamentLevels</c>, e.g. "IceCream".</summary>
    [JsonRequired]
    public string ornamentName = "";

    /// <summary>Picture key shown once the ornament is bought.</summary>
    public string activeSprite = "";

    /// <summary>Picture key shown while it is not.</summary>
    public string inActiveSprite = "";

    public List<OrnamentLevelParameters> levels = new();

    public bool forVideo;
}

/// <summary>One level of an ornament.</summary>
public class OrnamentLevelParameters
{
    [JsonRequired]
    public int level;

    public ulong nextLevelPrice;

    public int unlocksAtLevel;

    /// <summary>Text key of what this level adds, shown in the landmark shop ("Ornament_IceCream_1").</summary>
    public string description = "";

    public float boost;
}
