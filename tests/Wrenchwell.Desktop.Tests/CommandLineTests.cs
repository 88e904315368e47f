/*
 * Checks how the program's words and environment become settings, without starting it.
 * CommandLine.Parse turns a line into LaunchOptions, and a bad line gives an Error mode with a
 * reason rather than an exception. The smoothing setting is followed in two steps: SmoothingWanted
 * combines the option with the environment variable, then EdgeSmoothingChoice settles Auto by the
 * renderer's name. The last class checks the warnings for variables that cannot be understood.
 * Variables are passed in as values or through a lookup, so the tests leave the real environment
 * alone.
 */
using Wrenchwell.Desktop;
using Wrenchwell.Desktop.Rendering;

namespace Wrenchwell.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_plays_with_the_defaults()
    {
        LaunchOptions o = CommandLine.Parse(Array.Empty<string>());

        Assert.Equal(LaunchMode.Play, o.Mode);
        Assert.Equal((540, 960), (o.Width, o.Height));
        // Null means the option was not given, which lets later code tell a missing choice from an
        // explicit one, as SmoothingWanted does with Msaa.
        Assert.Null(o.DataDir);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Demo);
        Assert.Null(o.Seed);
        Assert.Null(o.BenchRenderSeconds);
        Assert.Null(o.Msaa);
    }

    /// <summary>
    /// Each row holds a line, the property to look at and its value. The literal's type counts,
    /// because a boxed float does not equal a boxed double: 2.5f suits ScreenshotAfter and 2.5
    /// suits BenchRenderSeconds. The rows also fix some rules: a repeated option takes its last
    /// value (--seed 7 --seed 8 gives 8), --msaa ignores case, and --dev may stand before or after
    /// --content.
    /// </summary>
    public static TheoryData<string, string, object?> Accepted => new()
    {
        { "--data-dir /tmp/save", nameof(LaunchOptions.DataDir), "/tmp/save" },
        { "--data-dir=/tmp/save", nameof(LaunchOptions.DataDir), "/tmp/save" },
        { "--screenshot shot.png", nameof(LaunchOptions.ScreenshotPath), "shot.png" },
        { "--screenshot shot.png --after 2.5", nameof(LaunchOptions.ScreenshotAfter), 2.5f },
        { "--screenshot shot.png --after 0", nameof(LaunchOptions.ScreenshotAfter), 0f },
        { "--screenshot shot.png", nameof(LaunchOptions.ScreenshotAfter), LaunchOptions.DefaultScreenshotDelay },
        { "--width 600 --height 1000", nameof(LaunchOptions.Width), 600 },
        { "--width 600 --height 1000", nameof(LaunchOptions.Height), 1000 },
        { "--width=720", nameof(LaunchOptions.Width), 720 },
        { "--demo", nameof(LaunchOptions.Demo), true },
        { "--gallery landmarks", nameof(LaunchOptions.Gallery), "landmarks" },
        { "--font /fonts/My Font.ttf", nameof(LaunchOptions.FontPath), "/fonts/My Font.ttf" },
        { "--seed -42", nameof(LaunchOptions.Seed), -42 },
        { "--seed 7 --seed 8", nameof(LaunchOptions.Seed), 8 },
        { "--demo --help", nameof(LaunchOptions.Mode), "Help" },
        { "-h", nameof(LaunchOptions.Mode), "Help" },
        { "--width 600 --version", nameof(LaunchOptions.Mode), "Version" },
        { "--bench-render", nameof(LaunchOptions.BenchRenderSeconds), CommandLine.DefaultBenchSeconds },
        { "--config-host http://127.0.0.1:8787", nameof(LaunchOptions.ConfigHost), "http://127.0.0.1:8787" },
        { "--bench-render --seconds 2.5", nameof(LaunchOptions.BenchRenderSeconds), 2.5 },
        { "--seconds=4 --bench-render --width 1080 --height 1920", nameof(LaunchOptions.BenchRenderSeconds), 4.0 },
        { "--bench-render --data-dir /tmp/bench", nameof(LaunchOptions.DataDir), "/tmp/bench" },
        { "--dev --content /tmp/tables", nameof(LaunchOptions.ContentDir), "/tmp/tables" },
        { "--content=/tmp/tables --dev", nameof(LaunchOptions.ContentDir), "/tmp/tables" },
        { "--msaa off", nameof(LaunchOptions.Msaa), EdgeSmoothing.Off },
        { "--msaa=ON", nameof(LaunchOptions.Msaa), EdgeSmoothing.Multisample },
        { "--msaa post", nameof(LaunchOptions.Msaa), EdgeSmoothing.PostProcess },
        { "--msaa Auto", nameof(LaunchOptions.Msaa), EdgeSmoothing.Auto },
        { "--bench-render --msaa off", nameof(LaunchOptions.Msaa), EdgeSmoothing.Off },
        { "--bench-render --workshop late", nameof(LaunchOptions.BenchWorkshop), Wrenchwell.Simulation.BenchWorkshop.Late },
        { "--workshop=full --bench-render", nameof(LaunchOptions.BenchWorkshop), Wrenchwell.Simulation.BenchWorkshop.Full },
        { "--bench-render --workshop empty", nameof(LaunchOptions.BenchWorkshop), Wrenchwell.Simulation.BenchWorkshop.Empty },
        { "--bench-render", nameof(LaunchOptions.BenchWorkshop), null },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Options_are_read(string line, string option, object? expected)
    {
        LaunchOptions o = CommandLine.Parse(Split(line));

        // The error is checked first, so a refused line fails with its reason and not with a
        // puzzling property value.
        Assert.Null(o.Error);
        object? actual = typeof(LaunchOptions).GetProperty(option)!.GetValue(o);
        // Modes are compared by name, since the table writes them as text such as "Help"; other
        // values, the smoothing enum included, are compared as they are.
        Assert.Equal(expected, actual is LaunchMode mode ? mode.ToString() : actual);
    }

    /// <summary>
    /// Besides malformed values, these rows cover options that depend on or exclude each other. A
    /// benchmark may have a data folder or a chosen workshop but not both: --bench-render
    /// --data-dir is accepted in the table above, and adding --workshop makes it an error. Limits
    /// count too: 0 seconds is refused for the benchmark, while --after 0 is allowed.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option --bogus")]
    [InlineData("--demo extra", "Unexpected argument 'extra'")]
    [InlineData("--width", "needs a value")]
    [InlineData("--data-dir=", "needs a value")]
    [InlineData("--width wide", "whole number of pixels")]
    [InlineData("--width 50", "whole number of pixels")]
    [InlineData("--height 99999", "whole number of pixels")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--screenshot a.png --after -1", "--after needs a number")]
    [InlineData("--screenshot a.png --after soon", "--after needs a number")]
    [InlineData("--after 3", "--after needs --screenshot")]
    [InlineData("--demo=yes", "takes no value")]
    [InlineData("--seconds 5", "--seconds needs --bench-render")]
    [InlineData("--bench-render --seconds 0", "above 0")]
    [InlineData("--bench-render --seconds -3", "above 0")]
    [InlineData("--bench-render --seconds 99999", "up to 3600")]
    [InlineData("--bench-render --seconds soon", "--seconds needs a number")]
    [InlineData("--bench-render --seconds", "needs a value")]
    [InlineData("--bench-render=5", "takes no value")]
    [InlineData("--bench-render --screenshot a.png", "cannot go with")]
    [InlineData("--demo --bench-render", "cannot go with")]
    [InlineData("--bench-render --gallery cars", "cannot go with")]
    [InlineData("--workshop late", "--workshop needs --bench-render")]
    [InlineData("--bench-render --workshop huge", "--workshop needs full, late or empty, not 'huge'")]
    [InlineData("--bench-render --workshop late --data-dir /tmp/player", "cannot go with --data-dir")]
    [InlineData("--msaa maybe", "--msaa needs auto, on, post or off")]
    [InlineData("--config-host", "--config-host needs a value")]
    [InlineData("--content /tmp/tables", "--content is a developer tool: it needs --dev")]
    [InlineData("--dev --content", "needs a value")]
    public void Bad_command_lines_are_errors_with_a_reason(string line, string reason)
    {
        LaunchOptions o = CommandLine.Parse(Split(line));

        Assert.Equal(LaunchMode.Error, o.Mode);
        Assert.Contains(reason, o.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// When the first word names a tool, the rest is left for that tool to judge. Options such as
    /// --days or --port, which the launcher's tables do not list, must therefore pass through
    /// without an "Unknown option" error.
    /// </summary>
    [Theory]
    [InlineData("save dump data.bin")]
    [InlineData("save dump --consent persistentDataPlayer.dat")]
    [InlineData("simulate --days 2")]
    [InlineData("config serve --dir designs --port 9000")]
    [InlineData("config check my.json")]
    [InlineData("play")]
    [InlineData("content check designs --json")]
    public void Tools_are_routed_with_all_their_words(string line)
    {
        LaunchOptions o = CommandLine.Parse(Split(line));

        Assert.Equal(LaunchMode.Tool, o.Mode);
        // The tool's own name is kept as the first word, since it is what the arguments are
        // dispatched on.
        Assert.Equal(Split(line), o.ToolArgs);
    }

    /// <summary>
    /// The option wins over the variable: "--msaa on" with "0" still gives Multisample. Without the
    /// option the variable decides, with spaces around it ignored, and a missing or unknown value
    /// such as "sometimes" falls back to Auto.
    /// </summary>
    [Theory]
    [InlineData("", null, EdgeSmoothing.Auto)]
    [InlineData("", "0", EdgeSmoothing.Off)]
    [InlineData("", " off ", EdgeSmoothing.Off)]
    [InlineData("", "1", EdgeSmoothing.Multisample)]
    [InlineData("", "post", EdgeSmoothing.PostProcess)]
    [InlineData("", "sometimes", EdgeSmoothing.Auto)]
    [InlineData("--msaa on", "0", EdgeSmoothing.Multisample)]
    [InlineData("--msaa off", null, EdgeSmoothing.Off)]
    [InlineData("--msaa post", "1", EdgeSmoothing.PostProcess)]
    public void Smoothing_is_automatic_unless_the_option_or_the_variable_says_otherwise(string line, string? variable, EdgeSmoothing expected)
    {
        LaunchOptions o = CommandLine.Parse(Split(line));

        Assert.Null(o.Error);
        Assert.Equal(expected, CommandLine.SmoothingWanted(o, variable));
    }

    [Fact]
    public void Usage_names_every_option()
    {
        // This list is kept by hand, so a new option is not covered until it is added here. It
        // also asks for the smoothing variable's name and the section on exit codes.
        foreach (string option in new[] { "--data-dir", "--screenshot", "--after", "--width", "--height", "--font", "--seed", "--demo", "--help", "--version", "--bench-render", "--seconds", "--msaa", CommandLine.MsaaVariable, "--config-host", "Exit codes", "--content" })
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    /// <summary>Splits at spaces except inside the value of --font (which has one in the table).</summary>
    private static string[] Split(string line)
    {
        const string font = "--font ";
        // All that follows "--font " becomes a single value, and words before it are dropped. A
        // row that uses this option must therefore hold nothing else: "--font /fonts/My Font.ttf"
        // gives two words, the second with its space.
        int f = line.IndexOf(font, StringComparison.Ordinal);
        if (f >= 0)
        {
            return new[] { "--font", line[(f + font.Length)..] };
        }

        // Removing empty entries makes an empty line give no words at all, where a plain split
        // would give one empty word.
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }
}

public class EdgeSmoothingChoiceTests
{
    /// <summary>
    /// Just Auto looks at the renderer; an explicit choice stands even on llvmpipe. The Radeon row
    /// mentions LLVM in its name though it is a graphics card, so a search for "LLVM" alone would
    /// choose wrongly. An unknown renderer (null) is treated as a graphics card.
    /// </summary>
    [Theory]
    [InlineData(EdgeSmoothing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", EdgeSmoothing.PostProcess)]
    [InlineData(EdgeSmoothing.Auto, "softpipe", EdgeSmoothing.PostProcess)]
    [InlineData(EdgeSmoothing.Auto, "Microsoft Basic Render Driver", EdgeSmoothing.PostProcess)]
    [InlineData(EdgeSmoothing.Auto, "Google SwiftShader", EdgeSmoothing.PostProcess)]
    [InlineData(EdgeSmoothing.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", EdgeSmoothing.Multisample)]
    [InlineData(EdgeSmoothing.Auto, "NVIDIA GeForce GTX 1060/PCIe/SSE2", EdgeSmoothing.Multisample)]
    [InlineData(EdgeSmoothing.Auto, null, EdgeSmoothing.Multisample)]
    [InlineData(EdgeSmoothing.Multisample, "llvmpipe", EdgeSmoothing.Multisample)]
    [InlineData(EdgeSmoothing.Off, "llvmpipe", EdgeSmoothing.Off)]
    [InlineData(EdgeSmoothing.PostProcess, "Mesa Intel(R) UHD Graphics 620", EdgeSmoothing.PostProcess)]
    public void Software_renderers_get_the_pass_and_graphics_cards_multisampling(EdgeSmoothing asked, string? renderer, EdgeSmoothing expected)
    {
        EdgeSmoothing chosen = EdgeSmoothingChoice.Choose(asked, renderer);

        Assert.Equal(expected, chosen);
        // The description must name the mode really chosen, not merely the one asked for, which
        // differs whenever Auto was asked.
        Assert.Contains(EdgeSmoothingChoice.Name(chosen), EdgeSmoothingChoice.Describe(asked, chosen, renderer), StringComparison.Ordinal);
    }
}

public class EnvironmentWarningTests
{
    /// <summary>
    /// An unset variable gives no warning, and " AUTO " is understood despite its spaces and
    /// capitals. Each bad value is counted on its own, so "4x" with "maybe" gives two.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData("banana", null, 1)]
    [InlineData("post", null, 0)]
    [InlineData(" AUTO ", "yes", 0)]
    [InlineData("off", "sometimes", 1)]
    [InlineData("4x", "maybe", 2)]
    public void Settings_that_are_not_understood_are_named(string? msaa, string? stats, int warnings)
    {
        // This stands in for the environment: it answers for the two variables under test and
        // gives null for other names, as if they were unset.
        string? Read(string name) => name == CommandLine.MsaaVariable ? msaa : name == FrameStats.Variable ? stats : null;

        List<string> said = StartChecks.EnvironmentWarnings(Read).ToList();

        Assert.Equal(warnings, said.Count);
        Assert.All(said, line => Assert.Contains("is not understood", line, StringComparison.Ordinal));
    }
}
