using System.Globalization;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// Settings of the analytics and attribution services. The attribution API keys come from the environment
/// (<see cref="AttributionKeyVariable"/>, <see cref="SecondAttributionKeyVariable"/>) when a runtime is created
/// and may be changed from code afterwards. Keys are credentials: they are never logged and never written.
/// </summary>
public static class AnalyticsSettings
{
    public const string AttributionKeyVariable = "WRENCHWELL_ATTRIBUTION_API_KEY";

    public const string SecondAttributionKeyVariable = "WRENCHWELL_SECOND_ATTRIBUTION_API_KEY";

    public const string DefaultAttributionApiKey = "W7R3NCHW3LL0ATTR1BUT10NK3Y0000A1";

    public const string DefaultSecondAttributionApiKey = "W7R3NCHW3LL0SECOND0ATTR1BUT10N02";

    /// <summary>The folder below the persistent data folder that holds the local analytics sinks.</summary>
    public const string FolderName = "analytics";

    static AnalyticsSettings()
    {
        Runtime.RegisterStaticReset(ReadEnvironment);
        ReadEnvironment();
    }

    public static string attributionApiKey { get; set; } = DefaultAttributionApiKey;

    public static string secondAttributionApiKey { get; set; } = DefaultSecondAttributionApiKey;

    /// <summary>The folder of the local sinks in the current data folder.</summary>
    public static string folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>Puts the keys back to their defaults, then applies the environment's values.</summary>
    public static void ReadEnvironment()
    {
        attributionApiKey = KeyFromEnvironment(AttributionKeyVariable, DefaultAttributionApiKey);
        secondAttributionApiKey = KeyFromEnvironment(SecondAttributionKeyVariable, DefaultSecondAttributionApiKey);
    }

    /// <summary>An attribution API key is 32 upper-case letters and digits.</summary>
    public static bool IsValidApiKey(string? key)
    {
        if (key is null || key.Length != 32)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiDigit(c) && !char.IsAsciiLetterUpper(c))
            {
                return false;
            }
        }

        return true;
    }

    private static string KeyFromEnvironment(string variable, string fallback) =>
        SecretSetting.FromEnvironment(variable, fallback, IsValidApiKey, "32 upper-case letters and digits");
}
