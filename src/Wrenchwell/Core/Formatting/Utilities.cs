using System.Globalization;

namespace Wrenchwell.Core;

/// <summary>Clock texts and a number blend used by the screens.</summary>
public static class Utilities
{
    private static readonly CultureInfo Fallback = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The culture money and clock texts are written in. In English: the device's current culture, or en-US
    /// when the device reports none (the current culture is the invariant culture, which has no name),
    /// so a device without locale settings still shows "1,500.00 K" rather than a culture-less form. In another
    /// language: the device's culture when it is of that language (de-AT for German on an Austrian device),
    /// otherwise the language's own (de for German).
    /// </summary>
    public static CultureInfo DisplayCulture
    {
        get
        {
            CultureInfo current = CultureInfo.CurrentCulture;
            string language = Engine.Localization.Language;
            if (language != "en")
            {
                return current.TwoLetterISOLanguageName == language && current.Name.Length > 0 ? current : Engine.TextTable.CultureFor(language);
            }

            return string.IsNullOrEmpty(current.Name) ? Fallback : current;
        }
    }

    /// <summary>
    /// Clock text of <paramref name="toConvert"/> seconds in one of these layouts (matched exactly):
    /// "00.0", "#0.0", "00.00", "00.000", "#00.000" (seconds and a fraction, separated by a colon);
    /// "#0:00", "#00:00" (minutes and seconds); "0:00.0", "#0:00.0", "0:00.00", "#0:00.00",
    /// "0:00.000", "#0:00.000" (minutes, seconds and a fraction). Any other name gives "error".
    /// </summary>
    /// <remarks>
    /// Minutes are floor(t / 60); seconds floor(t) mod 60 and the fractions floor of (t × 10ⁿ) mod 10ⁿ,
    /// all in 32-bit floating point, so negative times give negative parts ("-02:-16" for −75.4 s).
    /// A part that comes out as negative zero is written as zero.
    /// </remarks>
    public static string FloatToTime(float toConvert, string format)
    {
        float t = toConvert;
        float m = Positive(MathF.Floor(t / 60f));
        float s = Positive(MathF.Floor(t) % 60f);
        float d = Positive(MathF.Floor(t * 10f % 10f));
        float c = Positive(MathF.Floor(t * 100f % 100f));
        float k = Positive(MathF.Floor(t * 1000f % 1000f));
        CultureInfo culture = DisplayCulture;

        return format switch
        {
            "00.0" => string.Create(culture, $"{s:00}:{d:0}"),
            "#0.0" => string.Create(culture, $"{s:#0}:{d:0}"),
            "00.00" => string.Create(culture, $"{s:00}:{c:00}"),
            "00.000" => string.Create(culture, $"{s:00}:{k:000}"),
            "#00.000" => string.Create(culture, $"{s:#00}:{k:000}"),
            "#0:00" => string.Create(culture, $"{m:#0}:{s:00}"),
            "#00:00" => string.Create(culture, $"{m:#00}:{s:00}"),
            "0:00.0" => string.Create(culture, $"{m:0}:{s:00}.{d:0}"),
            "#0:00.0" => string.Create(culture, $"{m:#0}:{s:00}.{d:0}"),
            "0:00.00" => string.Create(culture, $"{m:0}:{s:00}.{c:00}"),
            "#0:00.00" => string.Create(culture, $"{m:#0}:{s:00}.{c:00}"),
            "0:00.000" => string.Create(culture, $"{m:0}:{s:00}.{k:000}"),
            "#0:00.000" => string.Create(culture, $"{m:#0}:{s:00}.{k:000}"),
            _ => "error",
        };
    }

    /// <summary>
    /// a + (b − a) × f in 32-bit floating point, truncated back to an integer. The difference is
    /// taken as an unsigned 64-bit value, so it wraps when b is less than a.
    /// </summary>
    public static ulong lerp(ulong a, ulong b, float f)
    {
        ulong difference = unchecked(b - a);
        float start = a;
        float span = difference;
        float result = start + (span * f);
        return (ulong)result;
    }

    // Adding +0 turns −0 into +0 and leaves every other value alone.
    private static float Positive(float value) => value + 0f;
}
