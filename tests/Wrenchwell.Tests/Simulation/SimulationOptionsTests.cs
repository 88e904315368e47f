/*
 * Pins how the simulate command line becomes options. Two tables of argument arrays go through
 * SimulationOptions.Parse: accepted ones are compared with a whole expected options object,
 * refused ones must throw SimulationUsageException with a telling message fragment. The last test
 * goes one level up, to SimulateCommand.Run, and checks the exit code and which writer receives
 * the text.
 */
using Wrenchwell.Simulation;

namespace Wrenchwell.Tests.Simulation;

public sealed class SimulationOptionsTests
{
    /// <summary>
    /// Rows are compared as whole objects, so an option missing from the arguments must keep its
    /// default. A value is split off at the first equals sign only: --data-dir=x=y gives x=y. Once
    /// --help is met nothing else counts: the 60 seconds before it are dropped and --bogus after it
    /// is not refused.
    /// </summary>
    public static TheoryData<string[], SimulationOptions> Valid() => new()
    {
        { [], new SimulationOptions() },
        { ["--seconds", "3600"], new SimulationOptions { Seconds = 3600 } },
        { ["--seconds=0.5"], new SimulationOptions { Seconds = 0.5 } },
        { ["--workers-level", "75", "--speed-level=3", "--profit-level", "9"], new SimulationOptions { WorkersLevel = 75, SpeedLevel = 3, ProfitLevel = 9 } },
        { ["--location", "paris"], new SimulationOptions { Location = "paris" } },
        { ["--location=2"], new SimulationOptions { Location = "2" } },
        { ["--player", "greedy"], new SimulationOptions { Player = SimulatedPlayerKind.Greedy } },
        { ["--player=idle"], new SimulationOptions { Player = SimulatedPlayerKind.Idle } },
        { ["--seed", "-7"], new SimulationOptions { Seed = -7 } },
        { ["--data-dir", "/tmp/save a"], new SimulationOptions { DataDir = "/tmp/save a" } },
        { ["--data-dir=x=y"], new SimulationOptions { DataDir = "x=y" } },
        { ["--seconds", "60", "--help", "--bogus"], new SimulationOptions { ShowHelp = true } },
        { ["-h"], new SimulationOptions { ShowHelp = true } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Parses_every_option_in_both_spellings(string[] args, SimulationOptions expected) =>
        Assert.Equal(expected, SimulationOptions.Parse(args));

    /// <summary>
    /// 99999999 is read as a number and meets the upper limit, while the larger 1e9 gets the "above
    /// 0" message, so exponent notation is not accepted as a number of seconds. The --data-dir
    /// conflict is reported in either order of the two options.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value")]
    [InlineData(new[] { "--seconds=" }, "--seconds needs a value")]
    [InlineData(new[] { "--seconds", "0" }, "above 0")]
    [InlineData(new[] { "--seconds", "-5" }, "above 0")]
    [InlineData(new[] { "--seconds", "NaN" }, "above 0")]
    [InlineData(new[] { "--seconds", "1e9" }, "above 0")]
    [InlineData(new[] { "--seconds", "99999999" }, "at most")]
    [InlineData(new[] { "--workers-level", "0" }, "level of 1 or more")]
    [InlineData(new[] { "--speed-level", "three" }, "--speed-level needs a level")]
    [InlineData(new[] { "--player", "lazy" }, "idle, greedy or casual")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number")]
    [InlineData(new[] { "--frames", "10" }, "Unknown option --frames")]
    [InlineData(new[] { "3600" }, "Unexpected argument '3600'")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "given twice")]
    [InlineData(new[] { "--data-dir", "d", "--workers-level", "5" }, "cannot be combined with --data-dir")]
    [InlineData(new[] { "--location", "0", "--data-dir", "d" }, "cannot be combined with --data-dir")]
    public void Refuses_a_wrong_command_line_saying_what_is_wrong(string[] args, string message)
    {
        var e = Assert.Throws<SimulationUsageException>(() => SimulationOptions.Parse(args));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Run accepts the arguments with or without the leading word simulate.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--player", "lazy" }, 2, "idle, greedy or casual")]
    [InlineData(new[] { "simulate", "--help" }, 0, "Usage: wrenchwell simulate")]
    [InlineData(new[] { "--help" }, 0, "--workers-level W")]
    public void The_command_prints_usage_and_exits_with_the_documented_codes(string[] args, int code, string text)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(code, SimulateCommand.Run(args, stdout, stderr));
        Assert.Contains(text, stdout.ToString() + stderr.ToString(), StringComparison.Ordinal);
        // A refused command line puts both the message and the usage on stderr and leaves stdout
        // empty, so a reader expecting JSON there gets nothing.
        if (code != 0)
        {
            Assert.Contains("Usage:", stderr.ToString(), StringComparison.Ordinal);
            Assert.Equal("", stdout.ToString());
        }
    }
}
