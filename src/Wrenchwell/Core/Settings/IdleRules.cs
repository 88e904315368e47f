using System.Text.Json.Serialization;
using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>How the coins earned while away are worked out.</summary>
public enum OfflineRule
{
    /// <summary>1000 coins a whole minute away, at most 120 minutes, times the location's multiplier (the default).</summary>
    Flat,

    /// <summary>A share of the floor's measured coins per second over the time away, up to its own cap.</summary>
    Income,
}

/// <summary>How a time skip pays.</summary>
public enum SkipRule
{
    /// <summary>Per bay, one part per worker per whole skipped minute, never more than the parts left on its car (the default).</summary>
    Cars,

    /// <summary>The floor's measured coins per second over the skipped time.</summary>
    Rate,
}

/// <summary>A location's idle rules in its table (<c>locationSettings.idleRules</c>); a location without them keeps the defaults.</summary>
public sealed class IdleRuleSettings
{
    public const float MaxShare = 1f;
    public const int MaxCapMinutes = 7 * 24 * 60;

    [JsonConverter(typeof(JsonStringEnumConverter<OfflineRule>))]
    public OfflineRule offline = OfflineRule.Flat;

    /// <summary>For <see cref="OfflineRule.Income"/>: the share of the measured coins per second paid while away (0.25 is a quarter).</summary>
    public float offlineShare = 0.25f;

    /// <summary>For <see cref="OfflineRule.Income"/>: the most minutes away that pay.</summary>
    public int offlineCapMinutes = 8 * 60;

    [JsonConverter(typeof(JsonStringEnumConverter<SkipRule>))]
    public SkipRule skip = SkipRule.Cars;
}

/// <summary>
/// The idle rules in force: a location's table chooses them, the remote configuration may choose them for a cohort
/// (<see cref="OfflineOverride"/>, <see cref="SkipOverride"/>, set only when the document names them), and the floor's
/// measured income (<see cref="StoredIncome"/>) feeds the income and rate rules. Without a measured income those
/// rules pay as the default ones do.
/// </summary>
public static class IdleRules
{
    /// <summary>The floor's coins per second are measured over about this many game seconds.</summary>
    public const float MeasureSeconds = 300f;

    static IdleRules() => Runtime.RegisterStaticReset(static () => (OfflineOverride, SkipOverride) = (null, null));

    /// <summary>The offline rule the remote configuration chose for this player, or null to follow the tables.</summary>
    public static OfflineRule? OfflineOverride { get; set; }

    /// <summary>The time-skip rule the remote configuration chose for this player, or null to follow the tables.</summary>
    public static SkipRule? SkipOverride { get; set; }

    public static OfflineRule OfflineFor(LocationSettings settings) => OfflineOverride ?? settings.idleRules?.offline ?? OfflineRule.Flat;

    public static SkipRule SkipFor(LocationSettings settings) => SkipOverride ?? settings.idleRules?.skip ?? SkipRule.Cars;

    /// <summary>
    /// The <see cref="OfflineRule.Income"/> amount in the location's own coins: <paramref name="share"/> of
    /// <paramref name="coinsPerSecond"/> over the time away, at most <paramref name="capMinutes"/>; 0 for a clock that went back.
    /// </summary>
    public static long IncomeWhileAway(TimeSpan away, double coinsPerSecond, float share, int capMinutes)
    {
        if (away <= TimeSpan.Zero || !(coinsPerSecond > 0) || !(share > 0))
        {
            return 0;
        }

        double seconds = Math.Min(away.TotalSeconds, capMinutes * 60.0);
        return (long)Math.Min(Math.Floor(seconds * coinsPerSecond * share), long.MaxValue / 2);
    }

    /// <summary>Preference key of a location's last measured coins per second.</summary>
    public static string IncomeKey(int location)
    {
        // Kept for the first locations: the save stores the income every two minutes.
        if (location >= 0 && location < IncomeKeys.Length)
        {
            return IncomeKeys[location] ??= MakeIncomeKey(location);
        }

        return MakeIncomeKey(location);
    }

    private static readonly string?[] IncomeKeys = new string?[16];

    private static string MakeIncomeKey(int location) => "MeasuredIncome" + location.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The coins per second last measured at <paramref name="location"/> (kept over restarts), or null before any was.</summary>
    public static double? StoredIncome(int location)
    {
        float value = PlayerPrefs.GetFloat(IncomeKey(location), -1f);
        return float.IsFinite(value) && value > 0 ? value : null;
    }

    public static void StoreIncome(int location, double coinsPerSecond)
    {
        if (double.IsFinite(coinsPerSecond) && coinsPerSecond > 0)
        {
            PlayerPrefs.SetFloat(IncomeKey(location), (float)Math.Min(coinsPerSecond, float.MaxValue));
        }
    }
}
