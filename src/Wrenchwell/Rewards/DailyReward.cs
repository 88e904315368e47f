using System.Globalization;
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// Where the daily reward's streak stands: the calendar day of the last claim and its streak day (1 to 7). A player's
/// first day is kept as a day with nothing claimed (day 0), so the first reward waits for the day after.
/// </summary>
public sealed record DailyStreak(DateOnly? LastClaimDay, int Day)
{
    public static DailyStreak None { get; } = new(null, 0);

    /// <summary>A player first seen on <paramref name="today"/>: the streak starts the next day.</summary>
    public static DailyStreak FirstSeen(DateOnly today) => new(today, 0);
}

/// <summary>What the daily reward offers now: the streak day it would pay, and whether it can be taken today.</summary>
public readonly record struct DailyOffer(bool Ready, int Day, bool ClockBehind);

/// <summary>
/// The daily reward's rule, on the local calendar read from <see cref="GameClock.Now"/> (as the free diamonds read
/// it). One claim per calendar day; a claim on the day after the last one goes on to the next streak day (after day 7
/// a new week starts at day 1); a day left out starts over at day 1. A clock set back before the last claim's day
/// pays nothing until the calendar passes that day again, and breaks nothing: the streak goes on from where it stood.
/// </summary>
public static class DailyRewardRule
{
    public static DailyOffer Offer(DailyStreak streak, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(streak);
        DateOnly today = DateOnly.FromDateTime(now);
        int next = (streak.Day % DailyRewardSettings.Days) + 1;
        if (streak.LastClaimDay is not DateOnly last)
        {
            return new DailyOffer(true, 1, false);
        }

        if (today <= last)
        {
            return new DailyOffer(false, next, today < last);
        }

        return today == last.AddDays(1) ? new DailyOffer(true, next, false) : new DailyOffer(true, 1, false);
    }

    /// <summary>
    /// The diamonds a player who first starts on day 0 and plays on the days <paramref name="plays"/> says yes to
    /// (day 1 onwards) has taken after <paramref name="days"/> days, by this rule day by day.
    /// </summary>
    public static long DiamondsOver(DailyRewardSettings table, int days, Func<int, bool> plays)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(plays);
        var first = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Local);
        DailyStreak streak = DailyStreak.FirstSeen(DateOnly.FromDateTime(first));
        long diamonds = 0;
        for (int day = 1; day <= days; day++)
        {
            DateTime now = first.AddDays(day);
            if (plays(day) && Offer(streak, now) is { Ready: true } offer)
            {
                diamonds += table.DiamondsOn(offer.Day);
                streak = Claim(streak, now);
            }
        }

        return diamonds;
    }

    /// <summary>The streak after taking today's reward; the same streak when there is none to take.</summary>
    public static DailyStreak Claim(DailyStreak streak, DateTime now) =>
        Offer(streak, now) is { Ready: true } offer ? new DailyStreak(DateOnly.FromDateTime(now), offer.Day) : streak;
}

/// <summary>
/// The daily reward's streak kept beside the save, as the "daily" part of <see cref="RewardsFile"/>. A missing part is
/// a new streak; a damaged or out-of-range one is too, with a log line; the file's other parts are never touched.
/// </summary>
public static class DailyRewardStore
{
    public const string FileName = RewardsFile.FileName;

    /// <summary>Longest file read.</summary>
    public const int MaxFileBytes = RewardsFile.MaxFileBytes;

    private const string Part = "daily";

    private static readonly DateOnly Earliest = new(2000, 1, 1);

    public static string PathIn(string folder) => RewardsFile.PathIn(folder);

    public static DailyStreak Read(string folder)
    {
        if (RewardsFile.ReadPart(folder, Part, "the daily streak starts afresh", out _) is not JsonElement daily)
        {
            return DailyStreak.None;
        }

        if (Parse(daily) is DailyStreak streak)
        {
            return streak;
        }

        Debug.LogWarning($"{OutsideText.Escape(PathIn(folder))} holds a daily streak out of range; it starts afresh.");
        return DailyStreak.None;
    }

    /// <summary>Replaces the streak in the file with <paramref name="streak"/>; false (and a log line) when the disk refused.</summary>
    public static bool Write(string folder, DailyStreak streak)
    {
        ArgumentNullException.ThrowIfNull(streak);
        return RewardsFile.WritePart(folder, Part, json =>
        {
            json.WriteStartObject();
            if (streak.LastClaimDay is DateOnly last)
            {
                json.WriteString("lastClaimDay", last.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            }

            json.WriteNumber("day", streak.Day);
            json.WriteEndObject();
        });
    }

    /// <summary>The streak of the file's "daily" part, or null when a value is missing, of the wrong kind or out of range.</summary>
    private static DailyStreak? Parse(JsonElement daily)
    {
        if (daily.ValueKind != JsonValueKind.Object
            || !daily.TryGetProperty("day", out JsonElement dayValue) || !dayValue.TryGetInt32(out int day))
        {
            return null;
        }

        bool hasDate = daily.TryGetProperty("lastClaimDay", out JsonElement dateValue);
        if (!hasDate)
        {
            return day == 0 ? DailyStreak.None : null;
        }

        if (dateValue.ValueKind != JsonValueKind.String
            || !DateOnly.TryParseExact(dateValue.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly last)
            || last < Earliest || day < 0 || day > DailyRewardSettings.Days)
        {
            return null;
        }

        return new DailyStreak(last, day);
    }
}
