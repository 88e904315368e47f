namespace Wrenchwell.Core;

/// <summary>The stored privacy choices, written to the consent file. The field order is the file order.</summary>
[Serializable]
public class PrivacyPlayerData
{
    public bool hasAccepted;
    public bool personalisedAds;
    public bool analyticsOn;
}
