namespace Wrenchwell.Simulation;

/// <summary>The <c>wrenchwell simulate</c> command: parses its words and runs <see cref="Simulation"/>.</summary>
public static class SimulateCommand
{
    public const string Name = "simulate";

    /// <summary>
    /// Runs the command. <paramref name="args"/> are the words after "simulate" (a leading "simulate" is skipped
    /// too). Returns 0 when every check passed, 1 when one failed, 2 for a wrong command line.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        IReadOnlyList<string> words = args.Length > 0 && args[0] == Name ? args[1..] : args;
        SimulationOptions options;
        try
        {
            options = SimulationOptions.Parse(words);
        }
        catch (SimulationUsageException e)
        {
            stderr.WriteLine(e.Message);
            stderr.WriteLine();
            stderr.WriteLine(SimulationOptions.Usage);
            return Simulation.ExitUsage;
        }

        if (options.ShowHelp)
        {
            stdout.WriteLine(SimulationOptions.Usage);
            return Simulation.ExitPassed;
        }

        return Simulation.Run(options, stdout, stderr);
    }

    /// <summary>
    /// As <see cref="Run"/>, with a progress line on <paramref name="stderr"/> when <paramref name="onTerminal"/>
    /// says it is a terminal (the JSON on standard output stays alone).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool onTerminal)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!onTerminal)
        {
            return Run(args.ToArray(), stdout, stderr);
        }

        SimulationOptions options;
        try
        {
            options = SimulationOptions.Parse(args);
        }
        catch (SimulationUsageException)
        {
            return Run(args.ToArray(), stdout, stderr);
        }

        if (options.ShowHelp || options.Observer is not null)
        {
            return Run(args.ToArray(), stdout, stderr);
        }

        using var line = new ProgressLine(stderr, options.Seconds);
        return Simulation.Run(options with { Observer = line }, stdout, stderr);
    }
}
