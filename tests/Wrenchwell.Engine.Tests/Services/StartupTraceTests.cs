/*
 * Checks the trace that times the steps of a start: Mark adds steps until FirstFrameShown hands
 * one report to the logger and switches the trace off. StartupTrace is static and keeps its state
 * between tests, so a test that marks steps must call Reset first.
 */
using System.Diagnostics;
using System.Globalization;

namespace Wrenchwell.Engine.Tests.Services;

public sealed class StartupTraceTests : IDisposable
{
    /// <summary>
    /// Runs after each test case and sets the switch back to what the environment variable asks
    /// for, so no test's setting leaks out.
    /// </summary>
    public void Dispose() => StartupTrace.Reset(enabled: StartupTrace.IsOn(Environment.GetEnvironmentVariable(StartupTrace.Variable)));

    [Fact]
    public void Switched_off_it_keeps_nothing_and_reports_nothing()
    {
        StartupTrace.Reset(enabled: false);
        StartupTrace.Mark("window");
        var logged = new List<string>();

        StartupTrace.FirstFrameShown(logged.Add);

        Assert.Empty(logged);
        Assert.DoesNotContain("window", StartupTrace.Report(Stopwatch.GetTimestamp()), StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_frame_logs_every_step_in_order_once_and_later_marks_are_ignored()
    {
        StartupTrace.Reset(enabled: true);
        long start = Stopwatch.GetTimestamp();
        StartupTrace.Mark("window");
        StartupTrace.Mark("fonts");
        var logged = new List<string>();

        StartupTrace.FirstFrameShown(logged.Add);
        // The trace is off by now, so this mark is dropped and the second call below logs nothing.
        StartupTrace.Mark("a later frame");
        StartupTrace.FirstFrameShown(logged.Add);

        string report = Assert.Single(logged);
        string[] lines = report.Split('\n');
        // Skips the heading, then cuts each line into end, length and name. The limit of three
        // parts keeps a name with spaces, such as "first frame shown", in one piece.
        Assert.Equal(["window", "fonts", "first frame shown"], lines.Skip(1).Select(l => l.Trim().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries)[2].Trim()));
        Assert.False(StartupTrace.Enabled);

        // Each line: the step's end since the start, then its own length; the ends add up from the lengths.
        string table = StartupTrace.Report(start);
        double sum = 0, previousEnd = 0;
        foreach (string line in table.Split('\n').Skip(1))
        {
            string[] figures = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double end = double.Parse(figures[0], CultureInfo.InvariantCulture), length = double.Parse(figures[1], CultureInfo.InvariantCulture);
            sum += length;
            Assert.True(end >= previousEnd, table);
            // Lengths of 1.0 and 2.0 should give ends near 1.0 and 3.0; the margin absorbs the
            // rounding of printed figures.
            Assert.InRange(end - sum, -0.2, 0.2);
            previousEnd = end;
        }
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData(" On ", true)]
    [InlineData("YES", true)]
    [InlineData("true", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("off", false)]
    public void The_setting_is_a_plain_switch(string? value, bool on) => Assert.Equal(on, StartupTrace.IsOn(value));
}
