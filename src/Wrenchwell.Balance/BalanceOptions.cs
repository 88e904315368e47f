/*
 * Turns the words of the balance command line into one immutable options record and refuses bad
 * values before anything is run. Parse starts from the defaults and folds the name and value pairs
 * into the record through Apply, which leans on Number and List for the shared checks. Location
 * names are the exception: they stay as typed until ResolveLocations is called with the loaded
 * tables. Wrong input surfaces as a SimulationUsageException whose text names the option.
 */
using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Simulation;

namespace Wrenchwell.Balance;

/// <summary>What a balance report covers. Options take their value as the next word or after '='.</summary>
public sealed record BalanceOptions
{
    public const double DefaultHours = 2;

    /// <summary>A day of game time per run is plenty for a report; longer runs are better split.</summary>
    public const double MaxHours = 24;

    public const double DefaultStallMinutes = 15;

    public const string DefaultOut = "balance-report";

    /// <summary>Long enough for a greedy player to finish every landmark of the shipped tables (about 17 game hours).</summary>
    public const double DefaultJourneyHours = 20;

    /// <summary>
    /// Follows the simulator's own limit in seconds, so changing that limit moves this one too.
    /// </summary>
    public const double MaxJourneyHours = SimulationOptions.MaxSeconds / 3600;

    /// <summary>
    /// The spelling matters beyond parsing: BalanceReport compares run players with the literals
    /// "idle" and "greedy", and DailyRow.Of gives a name it does not list the every-other-day
    /// habit.
    /// </summary>
    public static readonly IReadOnlyList<string> AllPlayers = ["idle", "greedy", "casual"];

    /// <summary>
    /// The defaults are written out in this text, so a changed Default constant has to be changed
    /// here by hand as well.
    /// </summary>
    public const string Usage =
        """
        Usage: wrenchwell-balance [options]
               wrenchwell-balance diff OLD_DIR NEW_DIR [--out DIR]

        Runs the headless game once for every player model and location (several runs at a time, one
        process each), and writes DIR/report.html with its PNG plots beside it and DIR/report.json with
        every figure. The same tables and seed give the same report.json, byte for byte.

        Options:
          --hours H             game hours each run plays (default 2)
          --players LIST        player models, comma-separated: idle, greedy, casual (default all three)
          --locations LIST      locations by number or name, comma-separated, or "all" (default all)
          --seed S              seed of the game's random numbers (default 1)
          --out DIR             folder for the report (default balance-report)
          --journey-hours H     game hours of the journey run: a greedy player from the first location
                                who finishes each landmark and travels on (default 20; 0 for none)
          --stall-minutes M     warn when a greedy player waits longer than M game minutes between two
                                purchases (default 15)
          --content DIR         designer tables to use instead of the Content folder next to the program
          --jobs N              runs at a time (default: the number of processor cores)
          --compare OLD_DIR     also write DIR/compare.html: this report's figures beside the report
                                in OLD_DIR, the moved ones marked, the coin curves overlaid, and
                                a line on what moved most (balance diff does the same for two
                                finished reports, into NEW_DIR or --out DIR)
          -h, --help            show this help
        """;

    /// <summary>
    /// Copied into the report together with the seed and journey hours; the comparison page prints
    /// a notice when two reports differ in one of them.
    /// </summary>
    public double Hours { get; init; } = DefaultHours;

    public IReadOnlyList<string> Players { get; init; } = AllPlayers;

    /// <summary>Locations as typed; null is every location of the tables.</summary>
    public IReadOnlyList<string>? Locations { get; init; }

    public int Seed { get; init; } = SimulationOptions.DefaultSeed;

    public string Out { get; init; } = DefaultOut;

    /// <summary>
    /// In game minutes. BalanceReport.Build multiplies it by 60 and warns only when a greedy
    /// player's longest wait is strictly longer.
    /// </summary>
    public double StallMinutes { get; init; } = DefaultStallMinutes;

    /// <summary>Game hours of the journey run; 0 runs none.</summary>
    public double JourneyHours { get; init; } = DefaultJourneyHours;

    public string? ContentFolder { get; init; }

    /// <summary>A finished report to compare this one with (<c>--compare</c>); null for none.</summary>
    public string? CompareWith { get; init; }

    public int Jobs { get; init; } = Environment.ProcessorCount;

    public bool ShowHelp { get; init; }

    /// <summary>Parses the words after "balance"; throws <see cref="SimulationUsageException"/> for a wrong command line.</summary>
    public static BalanceOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // A name added to this list also needs a case in Apply, whose default branch throws.
        List<(string Name, string Value)>? words = SimulationOptions.ReadWords(
            args, static n => n is "--hours" or "--journey-hours" or "--players" or "--locations" or "--seed" or "--out" or "--stall-minutes" or "--content" or "--jobs" or "--compare");
        // Null stands for a request for help; the other properties then simply hold their
        // defaults.
        if (words is null)
        {
            return new BalanceOptions { ShowHelp = true };
        }

        var o = new BalanceOptions();
        // Pairs are applied in order, so a repeated option replaces its earlier value: with
        // "--players idle --players greedy" only greedy remains.
        foreach ((string name, string value) in words)
        {
            o = Apply(o, name, value);
        }

        return o;
    }

    /// <summary>The location numbers the report covers, checked against the tables.</summary>
    public IReadOnlyList<int> ResolveLocations(GlobalSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Locations is null)
        {
            // Location numbers count from zero, matching the index BalanceReport.Build uses into
            // settings.locations.
            return Enumerable.Range(0, settings.locations.Count).ToArray();
        }

        var numbers = new List<int>();
        foreach (string text in Locations)
        {
            int n = SimulationSession.ResolveLocation(text, settings);
            // Parse drops only identical texts. A number and a name can still resolve to the same
            // location, so repeats are dropped again here, keeping the order of first mention.
            if (!numbers.Contains(n))
            {
                numbers.Add(n);
            }
        }

        return numbers;
    }

    private static BalanceOptions Apply(BalanceOptions o, string name, string value)
    {
        switch (name)
        {
            case "--hours":
                double hours = Number(name, value, 0, MaxHours);
                // The shortest run is 60 game seconds: 0.0167 hours is 60.12 seconds and passes,
                // 0.0166 is 59.76 and is refused.
                if (hours * 3600 < 60)
                {
                    throw new SimulationUsageException($"Option --hours needs at least one game minute (0.0167 hours), not '{value}'.");
                }

                return o with { Hours = hours };
            case "--journey-hours":
                // Number excludes its lower bound, so the exact text "0", meaning no journey, is
                // taken before it is called.
                double journey = value == "0" ? 0 : Number(name, value, 0, MaxJourneyHours);
                if (journey > 0 && journey * 3600 < 60)
                {
                    throw new SimulationUsageException($"Option --journey-hours needs 0 or at least one game minute (0.0167 hours), not '{value}'.");
                }

                return o with { JourneyHours = journey };
            case "--stall-minutes":
                // The upper bound is the longest run in minutes: 24 × 60 = 1440.
                return o with { StallMinutes = Number(name, value, 0, MaxHours * 60) };
            case "--players":
                string[] players = List(name, value);
                foreach (string p in players)
                {
                    if (!AllPlayers.Contains(p))
                    {
                        throw new SimulationUsageException($"Option --players knows {string.Join(", ", AllPlayers)}, not '{p}'.");
                    }
                }

                // Repeats would give the report duplicate daily reward rows, since Build adds one
                // per listed player.
                return o with { Players = players.Distinct().ToArray() };
            case "--locations":
                // Only the whole value "all" selects every location; inside a longer list it is
                // treated as a location name.
                return value == "all" ? o with { Locations = null } : o with { Locations = List(name, value).Distinct().ToArray() };
            case "--seed":
                // A minus sign is allowed, but spaces, separators and values outside the int range
                // fail to parse.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    throw new SimulationUsageException($"Option --seed needs a whole number, not '{value}'.");
                }

                return o with { Seed = seed };
            case "--out":
                return o with { Out = value };
            case "--content":
                return o with { ContentFolder = value };
            case "--compare":
                return o with { CompareWith = value };
            case "--jobs":
                // NumberStyles.None accepts digits only, so even "+4" is refused.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1 || jobs > 256)
                {
                    throw new SimulationUsageException($"Option --jobs needs a whole number from 1 to 256, not '{value}'.");
                }

                return o with { Jobs = jobs };
            default:
                throw new SimulationUsageException($"Unknown option {name}.");
        }
    }

    /// <summary>
    /// Reads a plain decimal in the range above &lt; x &lt;= max. Signs, exponents and spaces are
    /// refused, and the invariant culture makes "1.5" read alike on every machine.
    /// </summary>
    private static double Number(string name, string value, double above, double max)
    {
        // The finite check matters because "NaN" can parse, and both range comparisons are false
        // for it.
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double x) || !double.IsFinite(x) || x <= above || x > max)
        {
            throw new SimulationUsageException($"Option {name} needs a number above {above} and at most {max}, not '{value}'.");
        }

        return x;
    }

    /// <summary>
    /// Returns at least one trimmed item: "idle, ,greedy" gives idle and greedy, while "," leaves
    /// nothing and throws.
    /// </summary>
    private static string[] List(string name, string value)
    {
        string[] items = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (items.Length == 0)
        {
            throw new SimulationUsageException($"Option {name} needs a comma-separated list, not '{value}'.");
        }

        return items;
    }
}
