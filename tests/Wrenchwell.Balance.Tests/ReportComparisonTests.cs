/*
 * Checks the arithmetic and wording of report comparisons, and the idle rules priced from a run's
 * income. The comparison tests build small reports through Row and Report, pass them to
 * ReportComparison.Compare and look at the paired figures or at the sentence Summary makes of
 * them. The idle tests fill a RunRecord by hand and compare the IdleRow made from it with figures
 * that can be worked out on paper.
 */
using Wrenchwell.Balance;

namespace Wrenchwell.Balance.Tests;

/// <summary>Pairing two reports' figures, marking the moved ones and naming the one that moved most, on small hand-made reports.</summary>
public class ReportComparisonTests
{
    /// <summary>
    /// Figures that are not parameters are the same constants in each row, so between two rows of
    /// one player and location just the first upgrade and the floor coins can differ.
    /// </summary>
    private static FigureRow Row(string player, double? firstUpgrade, long floorCoins, string location = "egypt") =>
        new(location, player, firstUpgrade, 100, null, null, 30, 5, floorCoins, 0);

    private static BalanceReport Report(params FigureRow[] rows) => new() { Figures = [.. rows] };

    public static TheoryData<double?, double?, bool> MovedCases => new()
    {
        { 100, 104, false },  // 4 %: within the noise
        { 100, 106, true },   // 6 %
        { 100, 94, true },    // −6 %
        { 60, null, true },   // happened only in the old report
        { null, 60, true },   // only in the new one
        { null, null, false },
        { 0, 0, false },
        { 0, 5, true },       // from nothing to something
    };

    [Theory]
    [MemberData(nameof(MovedCases))]
    public void A_figure_is_marked_when_it_moved_more_than_five_percent_or_happened_in_one_report_only(double? old, double? now, bool moved)
    {
        // The names and IsTime are the same in each case, so the mark is tested on the two values
        // alone.
        Assert.Equal(moved, new ComparedFigure("egypt", "greedy", "First upgrade", old, now, IsTime: true).Moved);
    }

    [Fact]
    public void Figures_are_paired_by_location_player_and_figure_and_rows_of_one_report_kept()
    {
        BalanceReport old = Report(Row("greedy", 40, 1000), Row("idle", null, 50));
        BalanceReport now = Report(Row("greedy", 80, 1000), Row("casual", 30, 70));

        List<ComparedFigure> rows = ReportComparison.Compare(old, now);

        ComparedFigure first = rows.Single(r => r.Player == "greedy" && r.Figure == "First upgrade");
        // The change is a fraction of the old value: (80 − 40) / 40 = 1.0, a rise of 100%.
        Assert.Equal((40.0, 80.0, 1.0), (first.Old, first.New, first.Change));
        Assert.False(rows.Single(r => r.Player == "greedy" && r.Figure == "Coins from the floor").Moved);
        Assert.All(rows.Where(r => r.Player == "casual"), r => Assert.Null(r.Old));
        Assert.All(rows.Where(r => r.Player == "idle"), r => Assert.Null(r.New));
        // Rows follow the new report's order, and players found only in the old report come last.
        Assert.Equal(["greedy", "casual", "idle"], rows.Select(r => r.Player).Distinct());
    }

    [Fact]
    public void The_summary_names_the_largest_change()
    {
        BalanceReport old = Report(Row("greedy", 40, 1000), Row("casual", 30, 2000));
        BalanceReport now = Report(Row("greedy", 50, 900), Row("casual", 30, 6000));

        string summary = ReportComparison.Summary(ReportComparison.Compare(old, now));

        // Two pairs of eight figures make 16. Three moved: greedy's first upgrade 40 → 50 (+25%),
        // greedy's floor coins 1000 → 900 (−10%) and casual's 2000 → 6000 (+200%), which is the
        // largest.
        Assert.Equal("Moved most: Coins from the floor, egypt casual: 2.00 K → 6.00 K (+200%). 3 of 16 figures moved by more than 5%.", summary);
    }

    [Fact]
    public void The_summary_says_when_nothing_moved()
    {
        BalanceReport same = Report(Row("greedy", 40, 1000));

        Assert.Equal("Nothing moved by more than 5%: 8 figures compared.", ReportComparison.Summary(ReportComparison.Compare(same, same)));
    }

    [Fact]
    public void A_folder_without_a_report_is_refused_with_its_name()
    {
        string empty = Directory.CreateTempSubdirectory("wrenchwell-no-report-").FullName;
        try
        {
            var error = Assert.Throws<IOException>(() => ReportComparison.Read(empty));
            Assert.Contains($"There is no balance report in '{empty}'", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // This delete is not recursive, so it would throw if Read had left anything in the
            // folder.
            Directory.Delete(empty);
        }
    }
}

/// <summary>The idle rules side by side for one run, from its recorded income.</summary>
public class IdleRowTests
{
    [Fact]
    public void A_run_that_bought_prices_the_rules_at_the_income_after_its_last_purchase()
    {
        var run = new RunRecord { LocationName = "egypt", Player = "casual", Multiplier = 1, Seconds = 3600 };
        run.Purchases.Add(new Purchase(100, 0, "profit", 2, 50, 100, 20, 2.5));
        run.Purchases.Add(new Purchase(900, 0, "workers", 5, 500, 300, 65, 7.7));
        run.Earnings.TimeSkips = 1;
        run.Earnings.TimeSkipCoins = 11_270;

        IdleRow row = IdleRow.Of(run, new Wrenchwell.Core.IdleRuleSettings { offlineShare = 0.25f, offlineCapMinutes = 480 });

        // Income is the last purchase's 300 + 65 = 365 coins a second. One hour at a share of 0.25
        // gives 365 × 3600 × 0.25 = 328,500, and eight hours, just within the 480-minute cap, give
        // 2,628,000. The skip rate is 1,500 seconds of income: 547,500.
        Assert.Equal(
            (365.0, 60_000.0, 328_500.0, 120_000.0, 2_628_000.0, (double?)11_270, 547_500.0),
            (row.CoinsPerSecond, row.Flat1h, row.Income1h, row.Flat8h, row.Income8h, row.SkipCars, row.SkipRate));
    }

    [Fact]
    public void A_run_that_bought_nothing_prices_them_at_its_mean_income_and_the_flat_rule_takes_the_multiplier()
    {
        var run = new RunRecord { LocationName = "paris", Player = "idle", Multiplier = 35, Seconds = 7200 };
        run.Totals.CoinsEarned = 72_000;

        IdleRow row = IdleRow.Of(run, new Wrenchwell.Core.IdleRuleSettings { offlineShare = 0.5f, offlineCapMinutes = 60 });

        // Without purchases the income is 72,000 / 7200 = 10 a second. The 60-minute cap makes
        // eight hours pay the same as one, 10 × 3600 × 0.5 = 18,000. With no time skip recorded,
        // SkipCars is null rather than zero.
        Assert.Equal((10.0, 60_000.0 * 35, 18_000.0, 120_000.0 * 35, 18_000.0, (double?)null, 15_000.0),
            (row.CoinsPerSecond, row.Flat1h, row.Income1h, row.Flat8h, row.Income8h, row.SkipCars, row.SkipRate));
    }
}
