using System.Globalization;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>Keys and other secrets read from the environment. A value is never logged, only its length.</summary>
internal static class SecretSetting
{
    /// <summary>
    /// The value of <paramref name="variable"/> when it has the expected shape, else <paramref name="fallback"/>
    /// (with a log line naming the variable and the shape, never the value).
    /// </summary>
    public static string FromEnvironment(string variable, string fallback, Func<string, bool> isValid, string shape)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(value))
        {
            return fallback;
        }

        if (isValid(value))
        {
            return value;
        }

        // The value itself stays out of the log: a key pasted wrongly is still a key.
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"{variable} is not {shape} ({value.Length} characters given); the built-in key is used."));
        return fallback;
    }
}
