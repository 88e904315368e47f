using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Whether the local stand-in store sells anything: <c>normal</c> (the default) opens its checkout, <c>never</c>
/// turns it off, and the buy buttons then say the store is not available. Read from
/// <see cref="ModeVariable"/> when a runtime is created; tests may set it afterwards.
/// </summary>
public static class StoreSettings
{
    public const string ModeVariable = "WRENCHWELL_STORE";

    static StoreSettings()
    {
        Runtime.RegisterStaticReset(ReadEnvironment);
        ReadEnvironment();
    }

    public static bool available { get; set; } = true;

    public static void ReadEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(ModeVariable);
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "normal":
                available = true;
                break;
            case "never":
                available = false;
                break;
            default:
                available = true;
                Debug.LogWarning($"{ModeVariable}='{text}' is not one of normal, never; the store runs normally.");
                break;
        }
    }
}

/// <summary>Something the store sells: gems (a count) or the removal of advertisements (no gems).</summary>
public sealed record StoreProduct(string id, string titleKey, string price, int gems)
{
    public static readonly StoreProduct SmallGems = new("gems_small", "GemsSmall", "$0.99", 100);
    public static readonly StoreProduct MediumGems = new("gems_medium", "GemsMedium", "$4.99", 550);
    public static readonly StoreProduct LargeGems = new("gems_large", "GemsLarge", "$9.99", 1200);
    public static readonly StoreProduct NoAds = new("remove_ads", "NoMoreAds", "$2.99", 0);

    /// <summary>The product's name in the player's language.</summary>
    public string title => Localization.Get(titleKey);

    public static readonly IReadOnlyList<StoreProduct> GemPacks = [SmallGems, MediumGems, LargeGems];
}
