using System.Text.Json.Serialization;

namespace Wrenchwell.Core;

/// <summary>The catalogue of worker skins.</summary>
public class SkinAndJumpSettings
{
    public List<SkinData> skins = new();
}

/// <summary>One worker skin.</summary>
public class SkinData
{
    /// <summary>The skin's number, equal to its index in the catalogue; skin 0 is every new player's.</summary>
    [JsonRequired]
    public int number;

    [JsonRequired]
    public string skinName = "";

    public string description1 = "";

    public string description2 = "";

    public string description3 = "";

    public Rarity rarity;

    /// <summary>Picture keys.</summary>
    public string icon = "";

    public string iconInactive = "";

    public string iconWaterTank = "";

    /// <summary>Key of the template object the worker is built from when wearing this skin.</summary>
    public string skinTemplate = "";
}

/// <summary>How rare a skin is. The values are stored, so they never change.</summary>
public enum Rarity
{
    Common = 0,
    Epic = 1,
    Rare = 2,
}
