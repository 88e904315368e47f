using System.Globalization;
using Wrenchwell.Desktop.Rendering;

namespace Wrenchwell.Desktop;

/// <summary>What the player (or a test) asked the program to do.</summary>
internal enum LaunchMode
{
    /// <summary>Open the window and play.</summary>
    Play,

    /// <summary>Print the usage and exit successfully.</summary>
    Help,

    /// <summary>Print the program's version and exit successfully.</summary>
    Version,

    /// <summary>A command that runs without a window (for example <c>save dump</c>); <see cref="Tools"/> runs it.</summary>
    Tool,

    /// <summary>The command line is wrong: print <see cref="LaunchOptions.Error"/> and the usage, exit 2.</summary>
    Error,
}

/// <summary>The parsed command line.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// The usage text repeats this number, the height and the screenshot delay by hand, so change
    /// them together.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultScreenshotDelay = 1f;

    public LaunchMode Mode { get; init; } = LaunchMode.Play;

    /// <summary>
    /// Set by Fail together with the Error mode; null in the other modes.
    /// </summary>
    public string? Error { get; init; }

    /// <summary>For <see cref="LaunchMode.Tool"/>: the command's words and its arguments, e.g. "save", "dump", "FILE".</summary>
    public IReadOnlyList<string> ToolArgs { get; init; } = Array.Empty<string>();

    public string? DataDir { get; init; }

    /// <summary>
    /// Null means no screenshot was asked for; Parse then refuses --after.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds of game time before the screenshot is taken.</summary>
    public float ScreenshotAfter { get; init; } = DefaultScreenshotDelay;

    /// <summary>
    /// Stays within MinWindowSide and MaxWindowSide when it comes from the command line.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when --width or --height was given: the size asked for wins over the one remembered.</summary>
    public bool SizeGiven { get; init; }

    public bool Demo { get; init; }

    /// <summary>Developer tools from the start: the developer keys, the speed button, the debug buttons.</summary>
    public bool Dev { get; init; }

    /// <summary>A section of the model gallery to show instead of the game ("cars", "landmarks", ...).</summary>
    public string? Gallery { get; init; }

    public string? FontPath { get; init; }

    /// <summary>
    /// Nullable so that a given seed of 0 can be told from no seed at all.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>For <c>--bench-render</c>: wall seconds of frames to measure; null when the game is played.</summary>
    public double? BenchRenderSeconds { get; init; }

    /// <summary>For <c>--bench-render</c>: the workshop drawn (<c>--workshop full|late</c>); null when none was named.</summary>
    public Wrenchwell.Simulation.BenchWorkshop? BenchWorkshop { get; init; }

    /// <summary>Edge smoothing asked for with <c>--msaa auto|on|post|off</c>; null leaves it to the environment (automatic by default).</summary>
    public EdgeSmoothing? Msaa { get; init; }

    /// <summary>A Content folder to play with instead of the shipped tables (<c>--content</c>, with <c>--dev</c>); the game watches it.</summary>
    public string? ContentDir { get; init; }

    /// <summary>The remote configuration's host (<c>--config-host</c>); null leaves it to the environment.</summary>
    public string? ConfigHost { get; init; }
}

/// <summary>
/// Parses the program's arguments. Kept free of any window or engine call so every rule can be tested directly.
/// Options take their value as the next word or after '=' (<c>--width 600</c> or <c>--width=600</c>).
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive: 100 and 16384 are accepted, 99 and 16385 are not.
    /// </summary>
    public const int MinWindowSide = 100;
    public const int MaxWindowSide = 16384;

    /// <summary>Wall seconds a render benchmark measures when <c>--seconds</c> is not given.</summary>
    public const double DefaultBenchSeconds = 10;

    /// <summary>Longest render benchmark, so a typing slip does not hold the machine for a day.</summary>
    public const double MaxBenchSeconds = 3600;

    /// <summary>Takes the values of <c>--msaa</c> (0 or "off" draws without smoothing); <c>--msaa</c> wins over it.</summary>
    public const string MsaaVariable = "WRENCHWELL_MSAA";

    public const string Usage =
        """
        Usage: wrenchwell [options]
               wrenchwell COMMAND [options]   (see the commands below; each takes -h/--help)

        Options:
          --data-dir DIR        folder for the save, preferences and log
                                (default: the local application-data folder + Wrenchwell)
          --width W             window width in pixels (default 540)
          --height H            window height in pixels (default 960)
          --font PATH           TrueType font to use (also the WRENCHWELL_FONT variable)
          --seed N              seed of the game's random numbers
          --demo                show the engine demo scene instead of the game
          --dev                 developer tools: keys W S P D T, the speed button, debug buttons;
                                the designer tables are watched and a changed one applied live
          --content DIR         with --dev: play with the tables of the Content folder DIR
          --gallery SECTION     show the model gallery (cars, car0-car2, figures, decor,
                                landmarks, landmark0-landmark5) instead of the game
          --screenshot FILE     save a PNG of the window after --after seconds and quit
          --after SECONDS       seconds of game time before the screenshot (default 1)
          --msaa auto|on|post|off  edge smoothing: 4x multisampling (on), one smoothing pass
                                over the drawn world (post), or none (off); auto, the default,
                                takes multisampling on a graphics card and the pass on a
                                software renderer (also the WRENCHWELL_MSAA variable)
          --bench-render        measure drawing a workshop (played in a temporary folder,
                                300 game seconds run first, frame cap off) and print the frame
                                times and the bytes allocated per frame as JSON; with --data-dir,
                                a copy of the save in DIR (DIR itself is only read)
          --workshop full|late|empty  the workshop --bench-render draws without --data-dir:
                                a fresh one with 48 workers (full, the default), every location
                                finished with every ornament and every upgrade at the top (late),
                                or nothing but the cleared window, the limit to compare with (empty)
          --seconds S           wall seconds of frames --bench-render measures (default 10,
                                and 30 frames at least)
          --config-host HOST    fetch the remote configuration from HOST over HTTPS
                                (http://127.0.0.1:PORT for a local server; also the
                                WRENCHWELL_CONFIG_HOST variable)
          -h, --help            show this help
          --version             show the program's version

        Keys: F11 toggles fullscreen; Escape is the back key.
        Exit codes: 0 done, 1 a check or a file failed, 2 a wrong command line, 3 the game's tables are
        damaged, 4 the game could not start, 5 the data folder is in use, 6 no display, 130 stopped.
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            return ParseTool(args);
        }

        var result = new LaunchOptions();
        bool afterGiven = false;
        bool benchAsked = false;
        bool secondsGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "-h":
                case "--help":
                    return new LaunchOptions { Mode = LaunchMode.Help };
                case "--version":
                    return new LaunchOptions { Mode = LaunchMode.Version };
                case "--demo":
                    if (inlineValue is not null)
                    {
                        return Fail($"Option --demo takes no value.");
                    }

                    result = result with { Demo = true };
                    break;
                case "--dev":
                    if (inlineValue is not null)
                    {
                        return Fail($"Option --dev takes no value.");
                    }

                    result = result with { Dev = true };
                    break;
                case "--bench-render":
                    if (inlineValue is not null)
                    {
                        return Fail($"Option --bench-render takes no value.");
                    }

                    result = result with { BenchRenderSeconds = result.BenchRenderSeconds ?? DefaultBenchSeconds };
                    benchAsked = true;
                    break;
                case "--data-dir":
                case "--screenshot":
                case "--font":
                case "--width":
                case "--height":
                case "--seed":
                case "--after":
                case "--gallery":
                case "--seconds":
                case "--workshop":
                case "--msaa":
                case "--config-host":
                case "--content":
                    {
                        string? value = inlineValue;
                        if (value is null)
                        {
                            if (i + 1 >= args.Count)
                            {
                                return Fail($"Option {name} needs a value.");
                            }

                            value = args[++i];
                        }

                        if (value.Length == 0)
                        {
                            return Fail($"Option {name} needs a value.");
                        }

                        LaunchOptions? next = Apply(result, name, value, out string? error);
                        if (next is null)
                        {
                            return Fail(error!);
                        }

                        afterGiven |= name == "--after";
                        secondsGiven |= name == "--seconds";
                        result = next;
                        break;
                    }

                default:
                    return Fail(arg.StartsWith('-') ? $"Unknown option {arg}." : $"Unexpected argument '{arg}'.");
            }
        }

        if (afterGiven && result.ScreenshotPath is null)
        {
            return Fail("Option --after needs --screenshot.");
        }

        if (secondsGiven && !benchAsked)
        {
            return Fail("Option --seconds needs --bench-render.");
        }

        if (result.BenchWorkshop is not null && !benchAsked)
        {
            return Fail("Option --workshop needs --bench-render.");
        }

        if (result.BenchWorkshop is not null && result.DataDir is not null)
        {
            return Fail("Option --workshop makes the benchmark's own save: it cannot go with --data-dir, whose save is benchmarked.");
        }

        if (benchAsked && (result.ScreenshotPath is not null || result.Demo || result.Gallery is not null))
        {
            return Fail("Option --bench-render measures the game: it cannot go with --screenshot, --demo or --gallery.");
        }

        if (result.ContentDir is not null && !result.Dev)
        {
            return Fail("Option --content is a developer tool: it needs --dev.");
        }

        if (!benchAsked)
        {
            result = result with { BenchRenderSeconds = null };
        }

        return result;
    }

    private static LaunchOptions? Apply(LaunchOptions o, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--data-dir":
                return o with { DataDir = value };
            case "--screenshot":
                return o with { ScreenshotPath = value };
            case "--font":
                return o with { FontPath = value };
            case "--gallery":
                if (!Wrenchwell.Content.Models.ModelGallery.Sections.Contains(value))
                {
                    return Fail($"Option --gallery: there is no section '{value}' (known: {string.Join(", ", Wrenchwell.Content.Models.ModelGallery.Sections)}).");
                }

                return o with { Gallery = value };
            case "--config-host":
                return o with { ConfigHost = value };
            case "--content":
                return o with { ContentDir = value };
            case "--width":
            case "--height":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int side)
                    || side < MinWindowSide || side > MaxWindowSide)
                {
                    error = $"Option {name} needs a whole number of pixels from {MinWindowSide} to {MaxWindowSide}, not '{value}'.";
                    return null;
                }

                return name == "--width" ? o with { Width = side, SizeGiven = true } : o with { Height = side, SizeGiven = true };
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    error = $"Option --seed needs a whole number, not '{value}'.";
                    return null;
                }

                return o with { Seed = seed };
            case "--after":
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float after)
                    || !float.IsFinite(after) || after > 24 * 3600)
                {
                    error = $"Option --after needs a number of seconds (0 or more), not '{value}'.";
                    return null;
                }

                return o with { ScreenshotAfter = after };
            case "--seconds":
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0 || seconds > MaxBenchSeconds)
                {
                    error = $"Option --seconds needs a number of seconds above 0 and up to {MaxBenchSeconds.ToString(CultureInfo.InvariantCulture)}, not '{value}'.";
                    return null;
                }

                return o with { BenchRenderSeconds = seconds };
            case "--workshop":
                if (ParseWorkshop(value) is not { } workshop)
                {
                    error = $"Option --workshop needs full, late or empty, not '{value}'.";
                    return null;
                }

                return o with { BenchWorkshop = workshop };
            case "--msaa":
                if (ParseSmoothing(value) is not EdgeSmoothing msaa)
                {
                    error = $"Option --msaa needs auto, on, post or off, not '{value}'.";
                    return null;
                }

                return o with { Msaa = msaa };
            default:
                error = $"Unknown option {name}.";
                return null;
        }
    }

    private static Wrenchwell.Simulation.BenchWorkshop? ParseWorkshop(string value) => value switch
    {
        "full" => Wrenchwell.Simulation.BenchWorkshop.Full,
        "late" => Wrenchwell.Simulation.BenchWorkshop.Late,
        "empty" => Wrenchwell.Simulation.BenchWorkshop.Empty,
        _ => null,
    };

    /// <summary>Commands run before any window opens ("save dump", "simulate"); <see cref="Tools"/> reads their words.</summary>
    private static LaunchOptions ParseTool(IReadOnlyList<string> args) => new() { Mode = LaunchMode.Tool, ToolArgs = args.ToArray() };

    /// <summary>
    /// The edge smoothing asked for: <c>--msaa</c> when given, else what <see cref="MsaaVariable"/> says, else
    /// automatic. A variable that says nothing known is left out.
    /// </summary>
    public static EdgeSmoothing SmoothingWanted(LaunchOptions options, string? variable)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The first non-null answer wins. With no --msaa, a variable of " Post " is trimmed and
        // gives PostProcess; an unset or unknown one falls through to Auto without an error,
        // unlike a bad --msaa value.
        return options.Msaa ?? ParseSmoothing(variable?.Trim() ?? string.Empty) ?? EdgeSmoothing.Auto;
    }

    /// <summary>
    /// Case does not matter. Words other than "auto" and "post" go through ParseSwitch, where on
    /// becomes Multisample and off becomes Off; null means the word is unknown, and the caller
    /// decides whether that is an error.
    /// </summary>
    internal static EdgeSmoothing? ParseSmoothing(string value) => value.ToUpperInvariant() switch
    {
        "AUTO" => EdgeSmoothing.Auto,
        "POST" => EdgeSmoothing.PostProcess,
        _ => ParseSwitch(value) switch
        {
            true => EdgeSmoothing.Multisample,
            false => EdgeSmoothing.Off,
            null => null,
        },
    };

    /// <summary>
    /// Three results, so that "off" (false) is not confused with a word that is not a switch
    /// (null).
    /// </summary>
    internal static bool? ParseSwitch(string value) => value.ToUpperInvariant() switch
    {
        "ON" or "1" or "TRUE" or "YES" => true,
        "OFF" or "0" or "FALSE" or "NO" => false,
        _ => null,
    };

    /// <summary>
    /// Starts from a fresh record, so options read before the error are not carried along.
    /// </summary>
    private static LaunchOptions Fail(string message) => new() { Mode = LaunchMode.Error, Error = message };
}
