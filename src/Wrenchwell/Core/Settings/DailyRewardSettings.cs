namespace Wrenchwell.Core;

/// <summary>The daily reward's table ("daily.json"): what each day of a seven-day streak gives.</summary>
public sealed class DailyRewardSettings
{
    /// <summary>Days in a streak; the day after the last starts a new week at day 1.</summary>
    public const int Days = 7;

    /// <summary>Most diamonds one day may give.</summary>
    public const int MaxDiamonds = 1000;

    /// <summary>One row per day, day 1 to 7 in order, each giving at least as much as the day before.</summary>
    public List<DailyRewardDay> days = new();

    /// <summary>The table the game ships with, used where a Content folder names none.</summary>
    public static DailyRewardSettings Default => new()
    {
        days = [new(1, 2), new(2, 3), new(3, 4), new(4, 5), new(5, 6), new(6, 8), new(7, 15)],
    };

    /// <summary>The diamonds of streak day <paramref name="day"/> (1 to 7).</summary>
    public int DiamondsOn(int day) => day >= 1 && day <= days.Count ? days[day - 1].diamonds : 0;
}

/// <summary>One day of the daily reward's streak.</summary>
public sealed class DailyRewardDay
{
    public DailyRewardDay()
    {
    }

    public DailyRewardDay(int day, int diamonds)
    {
        this.day = day;
        this.diamonds = diamonds;
    }

    public int day;
    public int diamonds;
}
