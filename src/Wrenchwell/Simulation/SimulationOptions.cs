using System.Globalization;

namespace Wrenchwell.Simulation;

/// <summary>Who plays a headless run.</summary>
public enum SimulatedPlayerKind
{
    /// <summary>Buys nothing and collects nothing: the floor alone.</summary>
    Idle,

    /// <summary>Buys the cheapest affordable upgrade whenever it can and collects every reward plainly (no videos).</summary>
    Greedy,

    /// <summary>Looks in every few minutes like a person: collects rewards, watches the videos, buys what it can.</summary>
    Casual,
}

/// <summary>Raised for a command line the simulation cannot run; the message says what is wrong.</summary>
public sealed class SimulationUsageException : Exception
{
    public SimulationUsageException(string message)
        : base(message)
    {
    }

    public SimulationUsageException()
    {
    }

    public SimulationUsageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The exit code the run ends with: a wrong command line, or a data folder it may not use.</summary>
    public int Exit { get; init; } = Wrenchwell.Commands.ExitCode.Usage;
}

/// <summary>
/// What a headless run does. Options take their value as the next word or after '='
/// (<c>--seconds 600</c> or <c>--seconds=600</c>).
/// </summary>
public sealed record SimulationOptions
{
    public const double DefaultSeconds = 600;

    /// <summary>Ten game days; longer runs are better split up than left running for hours.</summary>
    public const double MaxSeconds = 864_000;

    public const int DefaultSeed = 1;

    public const string Usage =
        """
        Usage: wrenchwell simulate [options]

        Runs the game scene without a window on virtual time (60 frames per game second), as fast as the
        machine allows, prints one JSON object with the figures and checks the floor's bookkeeping. Exits 1,
        naming the broken rule, when a check fails; 2 for a wrong command line.

        Options:
          --seconds N           game seconds to run after the floor has started (default 600)
          --data-dir DIR        start from the save in DIR and write it back at the end
                                (default: a fresh player in a temporary folder); a save that is
                                missing or damaged is played from its backup, as the game does
          --location L          location number (0 = first) or name (egypt, liberty ...) of a fresh player
          --workers-level W     workers upgrade level of a fresh player (default 1)
          --speed-level S       speed upgrade level of a fresh player (default 1)
          --profit-level P      profit upgrade level of a fresh player (default 1)
          --player idle|greedy|casual
                                idle buys nothing; greedy buys the cheapest affordable upgrade whenever it
                                can, collects level-up rewards and offline earnings plainly, buys the
                                landmark's ornaments and travels to the next location when it is
                                finished ("journey" in the JSON); casual
                                looks in every five minutes, watches the videos for the tripled rewards
                                and buys what it can (default idle)
          --content DIR         designer tables to load instead of the Content folder next to the program
          --seed S              seed of the game's random numbers (default 1)
          -h, --help            show this help
        """;

    /// <summary>Game seconds to run once the floor has started.</summary>
    public double Seconds { get; init; } = DefaultSeconds;

    /// <summary>Save folder to start from and write back to; null runs a fresh player in a temporary folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Location of a fresh player, as typed: a number or a location's name; null is the first location.</summary>
    public string? Location { get; init; }

    public int? WorkersLevel { get; init; }

    public int? SpeedLevel { get; init; }

    public int? ProfitLevel { get; init; }

    public SimulatedPlayerKind Player { get; init; } = SimulatedPlayerKind.Idle;

    public int Seed { get; init; } = DefaultSeed;

    /// <summary>The help was asked for; nothing runs.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Designer tables to load instead of the Content folder next to the program (--content, tests).</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Watches the run from outside, frame by frame (the balance report); null watches nothing.</summary>
    public ISimulationObserver? Observer { get; init; }

    /// <summary>True when any starting level or location was given.</summary>
    public bool HasFreshPlayerChoices => Location is not null || WorkersLevel is not null || SpeedLevel is not null || ProfitLevel is not null;

    /// <summary>Parses the words after "simulate"; throws <see cref="SimulationUsageException"/> for a wrong command line.</summary>
    public static SimulationOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        List<(string Name, string Value)>? words = ReadWords(args, IsKnown);
        if (words is null)
        {
            return new SimulationOptions { ShowHelp = true };
        }

        var o = new SimulationOptions();
        foreach ((string name, string value) in words)
        {
            o = Apply(o, name, value);
        }

        if (o.DataDir is not null && o.HasFreshPlayerChoices)
        {
            throw new SimulationUsageException(
                "--location and the --*-level options start a fresh player; they cannot be combined with --data-dir, which starts from a save.");
        }

        return o;
    }

    /// <summary>
    /// Reads option words ("--name value" or "--name=value"), each known option at most once and every value
    /// non-empty; null when the help was asked for. Throws <see cref="SimulationUsageException"/> otherwise.
    /// </summary>
    public static List<(string Name, string Value)>? ReadWords(IReadOnlyList<string> args, Func<string, bool> isKnown)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(isKnown);
        var words = new List<(string Name, string Value)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (name is "-h" or "--help")
            {
                return null;
            }

            if (!isKnown(name))
            {
                throw new SimulationUsageException(arg.StartsWith('-') ? $"Unknown option {arg}." : $"Unexpected argument '{arg}'.");
            }

            if (!seen.Add(name))
            {
                throw new SimulationUsageException($"Option {name} is given twice.");
            }

            if (value is null)
            {
                if (i + 1 >= args.Count)
                {
                    throw new SimulationUsageException($"Option {name} needs a value.");
                }

                value = args[++i];
            }

            if (value.Length == 0)
            {
                throw new SimulationUsageException($"Option {name} needs a value.");
            }

            words.Add((name, value));
        }

        return words;
    }

    private static bool IsKnown(string name) => name is "--seconds" or "--data-dir" or "--location" or "--workers-level"
        or "--speed-level" or "--profit-level" or "--player" or "--seed" or "--content";

    private static SimulationOptions Apply(SimulationOptions o, string name, string value)
    {
        switch (name)
        {
            case "--seconds":
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0 || seconds > MaxSeconds)
                {
                    throw new SimulationUsageException($"Option --seconds needs a number of game seconds above 0 and at most {MaxSeconds:0}, not '{value}'.");
                }

                return o with { Seconds = seconds };
            case "--data-dir":
                return o with { DataDir = value };
            case "--content":
                return o with { ContentFolder = value };
            case "--location":
                return o with { Location = value };
            case "--workers-level":
                return o with { WorkersLevel = Level(name, value) };
            case "--speed-level":
                return o with { SpeedLevel = Level(name, value) };
            case "--profit-level":
                return o with { ProfitLevel = Level(name, value) };
            case "--player":
                return value switch
                {
                    "idle" => o with { Player = SimulatedPlayerKind.Idle },
                    "greedy" => o with { Player = SimulatedPlayerKind.Greedy },
                    "casual" => o with { Player = SimulatedPlayerKind.Casual },
                    _ => throw new SimulationUsageException($"Option --player needs idle, greedy or casual, not '{value}'."),
                };
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    throw new SimulationUsageException($"Option --seed needs a whole number, not '{value}'.");
                }

                return o with { Seed = seed };
            default:
                throw new SimulationUsageException($"Unknown option {name}.");
        }
    }

    private static int Level(string name, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            throw new SimulationUsageException($"Option {name} needs a level of 1 or more, not '{value}'.");
        }

        return level;
    }
}
