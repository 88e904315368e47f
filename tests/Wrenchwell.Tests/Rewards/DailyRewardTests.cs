using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Tests.Progression;

namespace Wrenchwell.Tests.Rewards;

/// <summary>The daily reward: its streak rule on the local calendar, its file beside the save, its table and its panel.</summary>
public sealed class DailyRewardTests
{
    private static readonly DateOnly Jan10 = new(2027, 1, 10);

    public static TheoryData<string?, int, string, bool, int, bool> OfferCases() => new()
    {
        // last claim day, its streak day, now -> ready, streak day offered, clock behind
        { null, 0, "2027-01-10 08:00", true, 1, false }, // no record at all
        { "2027-01-10", 0, "2027-01-10 23:59", false, 1, false }, // the first day: nothing until tomorrow
        { "2027-01-10", 0, "2027-01-11 00:00", true, 1, false },
        { "2027-01-10", 3, "2027-01-10 23:00", false, 4, false }, // taken today: tomorrow's is shown, not paid
        { "2027-01-10", 3, "2027-01-11 00:01", true, 4, false }, // the next calendar day, however few hours later
        { "2027-01-10", 7, "2027-01-11 09:00", true, 1, false }, // after day 7 a new week
        { "2027-01-10", 5, "2027-01-12 09:00", true, 1, false }, // a day left out: start over
        { "2027-01-10", 5, "2027-01-09 09:00", false, 6, true }, // clock set back: nothing, and the streak waits
        { "2027-01-10", 5, "2026-06-01 09:00", false, 6, true },
    };

    [Theory]
    [MemberData(nameof(OfferCases))]
    public void The_offer_follows_the_local_calendar(string? last, int day, string now, bool ready, int offered, bool behind)
    {
        var streak = new DailyStreak(last is null ? null : DateOnly.Parse(last, System.Globalization.CultureInfo.InvariantCulture), day);

        Assert.Equal(new DailyOffer(ready, offered, behind), DailyRewardRule.Offer(streak, At(now)));
    }

    [Fact]
    public void A_clock_moved_back_and_forth_neither_pays_twice_nor_breaks_the_streak()
    {
        DailyStreak streak = new(Jan10, 3);
        DailyStreak claimed = DailyRewardRule.Claim(streak, At("2027-01-11 10:00"));
        Assert.Equal(new DailyStreak(new DateOnly(2027, 1, 11), 4), claimed);

        // The same day again, and after the clock went back a week: nothing more.
        Assert.Same(claimed, DailyRewardRule.Claim(claimed, At("2027-01-11 22:00")));
        Assert.Same(claimed, DailyRewardRule.Claim(claimed, At("2027-01-04 10:00")));

        // The clock right again the next day: the streak goes on at day 5.
        Assert.Equal(new DailyStreak(new DateOnly(2027, 1, 12), 5), DailyRewardRule.Claim(claimed, At("2027-01-12 07:00")));
    }

    [Theory]
    [InlineData(7, 43, 20, 8)] // 2+3+4+5+6+8+15; days 1-5; days 1, 3, 5, 7 each a day 1
    [InlineData(14, 86, 40, 14)]
    [InlineData(30, 177, 85, 30)] // four weeks and days 1-2 again; …; fifteen days 1
    public void Over_many_days_a_daily_player_takes_whole_weeks_and_a_skipped_day_costs_the_streak(int days, long everyDay, long weekdays, long everyOtherDay)
    {
        DailyRewardSettings table = DailyRewardSettings.Default; // 2, 3, 4, 5, 6, 8, 15

        Assert.Equal(everyDay, DailyRewardRule.DiamondsOver(table, days, _ => true));
        Assert.Equal(weekdays, DailyRewardRule.DiamondsOver(table, days, d => d % 7 is not (6 or 0)));
        Assert.Equal(everyOtherDay, DailyRewardRule.DiamondsOver(table, days, d => d % 2 == 1));
    }

    [Fact]
    public void The_streak_file_round_trips_and_is_written_whole()
    {
        string folder = TempFolder();
        var streak = new DailyStreak(Jan10, 6);

        Assert.True(DailyRewardStore.Write(folder, streak));

        Assert.Equal(streak, DailyRewardStore.Read(folder));
        Assert.Equal([DailyRewardStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName)); // no temporary left
        Assert.Equal(DailyStreak.None, DailyRewardStore.Read(TempFolder())); // no file: a new streak
    }

    [Theory]
    [InlineData("""{"daily":{"lastClaimDay":"2027-01-10","day":8}}""")] // past day 7
    [InlineData("""{"daily":{"lastClaimDay":"2027-01-10","day":-1}}""")]
    [InlineData("""{"daily":{"day":3}}""")] // a streak day without its date
    [InlineData("""{"daily":{"lastClaimDay":"1999-12-31","day":2}}""")] // before any release
    [InlineData("""{"daily":{"lastClaimDay":"10.01.2027","day":2}}""")]
    [InlineData("""{"daily":{"lastClaimDay":20270110,"day":2}}""")]
    [InlineData("""{"daily":{"lastClaimDay":"2027-01-10","day":2.5}}""")]
    [InlineData("""{"daily":[]}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""{"daily":{"lastClaimDay":"2027-01-10",""")]
    [InlineData("")]
    public void A_damaged_or_out_of_range_file_is_a_new_streak(string content)
    {
        string folder = TempFolder();
        File.WriteAllText(DailyRewardStore.PathIn(folder), content);
        using var host = new Engine.Testing.TestHost(new RuntimeOptions(), 1f);

        Assert.Equal(DailyStreak.None, DailyRewardStore.Read(folder));
    }

    [Fact]
    public void A_file_that_is_a_link_out_of_the_folder_or_a_folder_is_not_read()
    {
        using var host = new Engine.Testing.TestHost(new RuntimeOptions(), 1f);
        string outside = TempFolder();
        Assert.True(DailyRewardStore.Write(outside, new DailyStreak(Jan10, 5)));
        string linked = TempFolder();
        File.CreateSymbolicLink(DailyRewardStore.PathIn(linked), DailyRewardStore.PathIn(outside));
        string folderInstead = TempFolder();
        Directory.CreateDirectory(DailyRewardStore.PathIn(folderInstead));

        Assert.Equal(DailyStreak.None, DailyRewardStore.Read(linked));
        Assert.Equal(DailyStreak.None, DailyRewardStore.Read(folderInstead));
    }

    public static TheoryData<int[], string> BrokenTables() => new()
    {
        { [2, 3, 4, 5, 6, 8], "holds 6 rows" },
        { [2, 3, 4, 5, 6, 8, 15, 20], "holds 8 rows" },
        { [2, 3, 4, 0, 6, 8, 15], "is 0" },
        { [2, 3, 4, 5, 6, 8, 1001], "is 1001" },
        { [2, 3, 5, 4, 6, 8, 15], "less than the day before (5)" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_is_not_seven_growing_days_is_named_in_a_problem(int[] diamonds, string said)
    {
        var table = new DailyRewardSettings { days = [.. diamonds.Select((d, i) => new DailyRewardDay(i + 1, d))] };
        var problems = new List<ContentProblem>();

        new SettingsValidator("Content/daily.json", problems).ValidateDailyRewards(table);

        ContentProblem problem = Assert.Single(problems);
        Assert.Contains(said, problem.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_table_is_sound_and_a_day_out_of_order_is_named()
    {
        var problems = new List<ContentProblem>();
        new SettingsValidator("daily.json", problems).ValidateDailyRewards(DailyRewardSettings.Default);
        Assert.Empty(problems);

        DailyRewardSettings swapped = DailyRewardSettings.Default;
        swapped.days[2].day = 4;
        new SettingsValidator("daily.json", problems).ValidateDailyRewards(swapped);
        Assert.Contains("day is 4", Assert.Single(problems).ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_panel_waits_for_the_day_after_the_first_start_opens_by_itself_pays_once_and_keeps_the_streak()
    {
        using var world = new ScreensWorld();
        world.Location.workersLevel = 2;
        world.Enter();
        world.Host.Seconds(3f);
        DailyRewardMenu menu = ScreensWorld.Find<DailyRewardMenu>();
        string folder = DataSerializer.Instance.SaveFolder;
        Assert.False(menu.panel!.activeSelf); // the first day: none
        Assert.Equal(DailyStreak.FirstSeen(DateOnly.FromDateTime(ScreensWorld.Start)), DailyRewardStore.Read(folder));

        // The next morning, while the game runs: at the next look at the calendar it opens by itself.
        world.Now = ScreensWorld.Start.AddHours(20);
        world.Host.Seconds(DailyRewardMenu.CheckSeconds + 2f);
        Assert.True(menu.panel.activeSelf);
        Assert.Equal("Day 1 of 7", menu.captionTxt!.text);
        Assert.Equal(DailyRewardMenu.TodayColor, menu.dayTiles[0].color);
        Assert.Equal("+15", menu.dayAmounts[6].text);

        ulong before = world.Game.progress.diamonds;
        world.Tap(menu.collectBtn!);
        world.Settle();
        world.Tap(menu.collectBtn!); // a second press on the closing panel pays nothing more

        Assert.Equal(before + 2, world.Game.progress.diamonds);
        Assert.False(menu.panel.activeSelf);
        Assert.Equal(new DailyStreak(DateOnly.FromDateTime(world.Now), 1), DailyRewardStore.Read(folder));
        world.Host.Seconds(DailyRewardMenu.CheckSeconds * 2);
        Assert.False(menu.panel.activeSelf); // taken today: not again
    }

    private static DateTime At(string local) => DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeLocal);

    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wrenchwell-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
