using System.Globalization;

namespace Wrenchwell.Config;

/// <summary>
/// Turns the text of a tuning value into the typed value the game uses: truth values are "true" in any letter
/// case (anything else is false); numbers are read in the device's culture and must be finite and inside the
/// key's range, otherwise the reading fails and the caller keeps the value it had.
/// </summary>
public static class ConfigValues
{
    public static bool ReadBool(string text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);

    public static bool TryReadInt(ConfigKey key, string text, CultureInfo culture, out int value, out string? why)
    {
        if (!int.TryParse(text, NumberStyles.Integer, culture, out value))
        {
            why = $"'{Shorten(text)}' is not a whole number";
            return false;
        }

        return InRange(key, value, out why);
    }

    public static bool TryReadFloat(ConfigKey key, string text, CultureInfo culture, out float value, out string? why)
    {
        if (!float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, culture, out value) || !float.IsFinite(value))
        {
            why = $"'{Shorten(text)}' is not a number in the {CultureName(culture)} number format";
            return false;
        }

        return InRange(key, value, out why);
    }

    /// <summary>What is wrong with <paramref name="text"/> as the value of <paramref name="key"/>, or null when the game can use it.</summary>
    public static string? Check(ConfigKey key, string text, CultureInfo culture)
    {
        string? why;
        switch (key.Kind)
        {
            case ConfigValueKind.Bool:
                return ReadBool(text) || string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)
                    ? null
                    : $"'{Shorten(text)}' is neither true nor false (it reads as false)";
            case ConfigValueKind.Int:
                return TryReadInt(key, text, culture, out _, out why) ? null : why + "; the previous value is kept";
            default:
                return TryReadFloat(key, text, culture, out _, out why) ? null : why + "; the previous value is kept";
        }
    }

    /// <summary>A value as it may appear in a log line: at most 40 characters, control characters shown as '?'.</summary>
    public static string Shorten(string text)
    {
        string cut = text.Length > 40 ? text[..40] + "…" : text;
        return string.Create(cut.Length, cut, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }

    private static bool InRange(ConfigKey key, double value, out string? why)
    {
        if (value < key.Min || value > key.Max)
        {
            why = string.Create(CultureInfo.InvariantCulture, $"{value} is outside {key.Min}..{key.Max}");
            return false;
        }

        why = null;
        return true;
    }

    private static string CultureName(CultureInfo culture) => string.IsNullOrEmpty(culture.Name) ? "invariant" : culture.Name;
}
