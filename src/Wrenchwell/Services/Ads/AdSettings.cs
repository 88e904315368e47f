using System.Globalization;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>How the local ad network fills its rewarded videos and interstitials.</summary>
public enum AdAvailabilityMode
{
    /// <summary>A first video a few seconds after start and again a few seconds after each video; videos play a countdown.</summary>
    Normal,

    /// <summary>A video is always ready (except while one is showing); videos still play their countdown.</summary>
    Always,

    /// <summary>No video or interstitial is ever ready.</summary>
    Never,

    /// <summary>Always ready, and every advertisement finishes on the next frame without being shown.</summary>
    Instant,
}

/// <summary>
/// Settings of the advertisement layer. They come from the environment when a runtime is created
/// (<see cref="AppKeyVariable"/>, <see cref="IosAppKeyVariable"/>, <see cref="ModeVariable"/>) and may be
/// changed from code afterwards (tests, tools). The app keys are credentials of the publisher: they are
/// never written to the log or to any file.
/// </summary>
public static class AdSettings
{
    /// <summary>The Android app key, the one passed to the network.</summary>
    public const string AppKeyVariable = "WRENCHWELL_AD_APP_KEY";

    public const string IosAppKeyVariable = "WRENCHWELL_AD_IOS_APP_KEY";

    /// <summary>normal, always, never or instant.</summary>
    public const string ModeVariable = "WRENCHWELL_ADS";

    public const string DefaultAndroidAppKey = "5c1e8a3d";

    public const string DefaultIosAppKey = "9b27f04e";

    public const float DefaultFirstVideoDelaySeconds = 3f;

    public const float DefaultNextVideoDelaySeconds = 5f;

    public const float DefaultVideoSeconds = 5f;

    public const float DefaultInterstitialLoadSeconds = 2f;

    static AdSettings()
    {
        Runtime.RegisterStaticReset(ReadEnvironment);
        ReadEnvironment();
    }

    public static string androidAppKey { get; set; } = DefaultAndroidAppKey;

    public static string iOSAppKey { get; set; } = DefaultIosAppKey;

    public static AdAvailabilityMode mode { get; set; }

    /// <summary>Real seconds from the network's start until its first rewarded video is ready.</summary>
    public static float firstVideoDelaySeconds { get; set; } = DefaultFirstVideoDelaySeconds;

    /// <summary>Real seconds from the end of a rewarded video until the next one is ready.</summary>
    public static float nextVideoDelaySeconds { get; set; } = DefaultNextVideoDelaySeconds;

    /// <summary>Real seconds a rewarded video plays before its reward is granted.</summary>
    public static float videoSeconds { get; set; } = DefaultVideoSeconds;

    /// <summary>Real seconds an interstitial takes to load.</summary>
    public static float interstitialLoadSeconds { get; set; } = DefaultInterstitialLoadSeconds;

    /// <summary>Puts every setting back to its default, then applies the environment's values.</summary>
    public static void ReadEnvironment()
    {
        androidAppKey = KeyFromEnvironment(AppKeyVariable, DefaultAndroidAppKey);
        iOSAppKey = KeyFromEnvironment(IosAppKeyVariable, DefaultIosAppKey);
        firstVideoDelaySeconds = DefaultFirstVideoDelaySeconds;
        nextVideoDelaySeconds = DefaultNextVideoDelaySeconds;
        videoSeconds = DefaultVideoSeconds;
        interstitialLoadSeconds = DefaultInterstitialLoadSeconds;

        string? modeText = Environment.GetEnvironmentVariable(ModeVariable);
        if (string.IsNullOrWhiteSpace(modeText))
        {
            mode = AdAvailabilityMode.Normal;
        }
        else if (TryParseMode(modeText, out AdAvailabilityMode parsed))
        {
            mode = parsed;
        }
        else
        {
            mode = AdAvailabilityMode.Normal;
            Debug.LogWarning($"{ModeVariable}='{modeText}' is not one of normal, always, never, instant; ads run normally.");
        }
    }

    /// <summary>Parses normal, always, never or instant (any case, surrounding spaces ignored).</summary>
    public static bool TryParseMode(string? text, out AdAvailabilityMode value)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "normal":
                value = AdAvailabilityMode.Normal;
                return true;
            case "always":
                value = AdAvailabilityMode.Always;
                return true;
            case "never":
                value = AdAvailabilityMode.Never;
                return true;
            case "instant":
                value = AdAvailabilityMode.Instant;
                return true;
            default:
                value = AdAvailabilityMode.Normal;
                return false;
        }
    }

    /// <summary>An app key is eight lower-case hexadecimal characters.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key is null || key.Length != 8)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    private static string KeyFromEnvironment(string variable, string fallback) =>
        SecretSetting.FromEnvironment(variable, fallback, IsValidAppKey, "8 lower-case hexadecimal characters");
}
