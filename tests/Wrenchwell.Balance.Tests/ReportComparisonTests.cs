using Wrenchwell.Balance;

namespace Wrenchwell.Balance.Tests;

/// <summary>Pairing two reports' figures, marking the moved ones and naming the one that moved most, on small hand-made reports.</summary>
public class ReportComparisonTests
{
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
        Assert.Equal(moved, new ComparedFigure("egypt", "greedy", "First upgrade", old, now, IsTime: true).Moved);
    }

    [Fact]
    public void Figures_are_paired_by_location_player_and_figure_and_rows_of_one_report_kept()
    {
        BalanceReport old = Report(Row("greedy", 40, 1000), Row("idle", null, 50));
        BalanceReport now = Report(Row("greedy", 80, 1000), Row("casual", 30, 70));

        List<ComparedFigure> rows = ReportComparison.Compare(old, now);

        ComparedFigure first = rows.Single(r => r.Player == "greedy" && r.Figure == "First upgrade");
        Assert.Equal((40.0, 80.0, 1.0), (first.Old, first.New, first.Change));
        Assert.False(rows.Single(r => r.Player == "greedy" && r.Figure == "Coins from the floor").Moved);
        Assert.All(rows.Where(r => r.Player == "casual"), r => Assert.Null(r.Old));
        Assert.All(rows.Where(r => r.Player == "idle"), r => Assert.Null(r.New));
        Assert.Equal(["greedy", "casual", "idle"], rows.Select(r => r.Player).Distinct());
    }

    [Fact]
    public void The_summary_names_the_largest_change()
    {
        BalanceReport old = Report(Row("greedy", 40, 1000), Row("casual", 30, 2000));
        BalanceReport now = Report(Row("greedy", 50, 900), Row("casual", 30, 6000));

        string summary = ReportComparison.Summary(ReportComparison.Compare(old, now));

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
            Directory.Delete(empty);
        }
    }
}
