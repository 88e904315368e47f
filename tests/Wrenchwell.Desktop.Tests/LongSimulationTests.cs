namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// A whole day of greedy play through the real program: every bookkeeping check holds, the live objects included,
/// while the floor grows from one worker to a full workshop. About two and a half minutes on one core: the whole suite runs
/// it beside the window tests, plain <c>dotnet test</c> leaves it out.
/// </summary>
public sealed class LongSimulationTests
{
    [Fact]
    [Trait("Category", "Long")]
    public void A_day_of_greedy_play_passes_every_check()
    {
        using DesktopProcess run = DesktopProcess.StartProgram(
            new[] { "simulate", "--seconds", "86400", "--player", "greedy" }, new Dictionary<string, string> { ["DISPLAY"] = string.Empty });

        Assert.True(run.WaitForExit(TimeSpan.FromMinutes(20)), "the day's simulation did not finish");
        Assert.True(run.ExitCode == 0, "a check failed:\n" + run.Errors);
        Assert.Contains("\"live objects bounded\"", run.Output, StringComparison.Ordinal);
    }
}
