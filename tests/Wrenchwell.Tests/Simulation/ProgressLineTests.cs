using Wrenchwell.Simulation;

namespace Wrenchwell.Tests.Simulation;

/// <summary>The terminal line of a long simulate run, on a clock the test moves.</summary>
public sealed class ProgressLineTests
{
    [Fact]
    public void A_short_run_stays_silent_and_a_long_one_is_redrawn_in_place_then_wiped()
    {
        double wall = 0;
        var terminal = new StringWriter();
        var line = new ProgressLine(terminal, totalSeconds: 600, () => wall);

        line.Draw(10);
        wall = 0.9;
        line.Draw(100);
        Assert.Empty(terminal.ToString()); // the first second is quiet

        wall = 1.0;
        line.Draw(150);
        wall = 1.1;
        line.Draw(160); // too soon to draw again
        wall = 1.3;
        line.Draw(900); // past the end shows as done, not beyond
        string shown = terminal.ToString();
        Assert.Equal(["", "simulate:  25% of 600 game seconds, 1 s so far ", "simulate: 100% of 600 game seconds, 1 s so far "], shown.Split('\r'));

        line.Dispose();
        Assert.EndsWith("\r" + new string(' ', 60) + "\r", terminal.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_never_shown_leaves_nothing_behind()
    {
        var terminal = new StringWriter();
        new ProgressLine(terminal, 600, () => 0).Dispose();
        Assert.Empty(terminal.ToString());
    }
}
