/*
 * Checks how the balance command reads its arguments and refuses bad ones. Parsing tests call
 * BalanceOptions.Parse directly and look at the exception's message or the parsed values. The
 * others go through BalanceCommand.Run with string writers in place of the console, then look at
 * the exit code, stderr and the disk.
 */
using Wrenchwell.Balance;
using Wrenchwell.Simulation;

namespace Wrenchwell.Balance.Tests;

public sealed class BalanceOptionsTests
{
    [Theory]
    [InlineData("--hours 0", "--hours")]
    [InlineData("--hours 25", "--hours")]
    [InlineData("--hours 0.001", "one game minute")]
    [InlineData("--players idle,lazy", "'lazy'")]
    [InlineData("--players ,", "comma-separated")]
    [InlineData("--jobs 0", "--jobs")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--out", "needs a value")]
    [InlineData("--hours 1 --hours 2", "twice")]
    [InlineData("--colour red", "Unknown option")]
    public void A_wrong_command_line_is_refused_with_a_clear_message(string line, string expected)
    {
        // The row is split at spaces, so "--out" arrives as a last argument with nothing after it.
        // 0.001 hours is 3.6 seconds, hence the message about one game minute.
        var e = Assert.Throws<SimulationUsageException>(() => BalanceOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("/dev/null", "is a file, not a folder")]
    [InlineData("a regular file", "is a file, not a folder")]
    [InlineData("/proc/self", "cannot hold the report")]
    public void An_out_folder_that_cannot_hold_the_report_exits_2_before_any_run(string place, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the special places are Linux's");
        string file = Path.Combine(Path.GetTempPath(), "wrenchwell-balance-out-" + Guid.NewGuid().ToString("N"));
        // The file is the target of the "a regular file" case; in the other cases it is a
        // bystander. Its text must survive either way.
        File.WriteAllText(file, "kept");
        try
        {
            string dir = place == "a regular file" ? file : place;
            var stderr = new StringWriter();

            int code = BalanceCommand.Run(["--out", dir], ReportFixture.Launcher, TextWriter.Null, stderr);

            Assert.Equal(2, code);
            Assert.Contains(expected, stderr.ToString(), StringComparison.Ordinal);
            Assert.Equal("kept", File.ReadAllText(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_wrong_command_line_exits_2_with_the_usage_and_writes_nothing()
    {
        // Nothing creates this folder beforehand, so finding it afterwards would mean the refused
        // command wrote to disk.
        string dir = Path.Combine(Path.GetTempPath(), "wrenchwell-balance-none-" + Guid.NewGuid().ToString("N"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BalanceCommand.Run(["--locations", "atlantis", "--out", dir], ReportFixture.Launcher, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains("atlantis", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage: wrenchwell-balance", stderr.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Players_and_locations_are_read_as_lists()
    {
        // Covers both "--name=value" and "--name value". The repeated greedy collapses onto its
        // first place, and the space before 2 is trimmed.
        BalanceOptions o = BalanceOptions.Parse(["--players=greedy,idle,greedy", "--locations", "egypt, 2", "--hours", "1.5"]);
        Assert.Equal(["greedy", "idle"], o.Players);
        Assert.Equal(["egypt", "2"], o.Locations);
        Assert.Equal(1.5, o.Hours);
        // "all" is read as null, not as a list holding the word "all".
        Assert.Null(BalanceOptions.Parse(["--locations", "all"]).Locations);
    }
}
