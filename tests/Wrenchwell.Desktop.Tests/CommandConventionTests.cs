/*
 * Runs the built program as a child process and checks what a script relies on: the exit code, and
 * which of the two output streams carries the text. Most tests go through Run, which starts the
 * program with no display, waits for its end and returns the code with both streams. The test of a
 * start without a display launches the program itself, since it needs its own display value and
 * data folder.
 */
using System.Text.Json;

namespace Wrenchwell.Desktop.Tests;

/// <summary>Every command of the built program keeps one convention: a real process, as a script would run it.</summary>
public sealed class CommandConventionTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Both display variables are blanked, so the commands must work without a screen, whatever the
    /// machine running the tests has.
    /// </summary>
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = string.Empty, ["WAYLAND_DISPLAY"] = string.Empty };
    private readonly string _folder = Directory.CreateTempSubdirectory("wrenchwell-commands-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// This list feeds the help and version test and the check of the main help text. A command
    /// added here must answer -h, --help and --version and be named in the program's help.
    /// </summary>
    private static readonly string[] Names = ["save dump", "simulate", "notifications list", "config serve", "config check", "content check", "texts check"];

    public static TheoryData<string> Commands() => new(Names);

    [Theory]
    [MemberData(nameof(Commands))]
    public void Every_command_answers_help_and_version_on_standard_output(string command)
    {
        foreach (string help in new[] { "-h", "--help" })
        {
            (int code, string stdout, string stderr) = Run([.. command.Split(' '), help]);
            // The code is checked through Assert.True so that a failure shows what the program
            // wrote to standard error.
            Assert.True(code == 0, $"{command} {help}: exit {code}: {stderr}");
            Assert.StartsWith("Usage: wrenchwell " + command, stdout, StringComparison.Ordinal);
            Assert.Empty(stderr);
        }

        (int versionCode, string version, _) = Run([.. command.Split(' '), "--version"]);
        Assert.Equal(0, versionCode);
        Assert.Matches(@"^wrenchwell \d+\.\d+\.\d+", version);
    }

    [Fact]
    public void The_program_names_its_version_and_every_command_in_its_help()
    {
        (int code, string stdout, string stderr) = Run(["--version"]);
        Assert.Equal((0, ""), (code, stderr));
        Assert.Matches(@"^wrenchwell \d+\.\d+\.\d+\n?$", stdout);

        (_, string help, _) = Run(["--help"]);
        foreach (string command in Names)
        {
            Assert.Contains("wrenchwell " + command, help, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Exit code 2 stands for words the command line cannot accept, and 1 for a well-formed command
    /// whose file does not exist.
    /// </summary>
    public static TheoryData<string[], int, string> WrongUse() => new()
    {
        { ["config", "check"], 2, "needs exactly one FILE" },
        { ["config", "serve", "--port", "0"], 2, "--port needs a port number" },
        { ["config", "serve", "--dir"], 2, "--dir needs a value" },
        { ["notifications", "list", "--bogus"], 2, "Unexpected argument '--bogus'" },
        { ["notifications"], 2, "needs a subcommand" },
        { ["simulate", "--seconds", "soon"], 2, "--seconds needs a number" },
        { ["save", "dump", "/no/such/save.bin"], 1, "no such file" },
        { ["config", "check", "/no/such/doc.json"], 1, "no such file" },
        { ["balance"], 2, "Unknown command 'balance'" }, // the designers' report is a program of its own
    };

    [Theory]
    [MemberData(nameof(WrongUse))]
    public void A_wrong_use_is_told_on_standard_error_with_its_exit_code(string[] args, int exit, string message)
    {
        (int code, string stdout, string stderr) = Run(args);

        Assert.Equal(exit, code);
        // Standard output must stay empty on failure, or a script that pipes it onward would take
        // the message for data.
        Assert.Empty(stdout);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Machine_output_stands_alone_on_standard_output()
    {
        string doc = Path.Combine(_folder, "live.json");
        File.WriteAllText(doc, "{\"DefaultValues\":{\"nonsense\":\"1\"},\"ABTests\":[]}");
        (int code, string stdout, _) = Run(["config", "check", "--json", doc]);
        // A document with problems gives exit code 1, yet standard output must still parse as
        // JSON, so a script can read the problems after a failing code.
        Assert.Equal(1, code);
        using (JsonDocument json = JsonDocument.Parse(stdout))
        {
            // The place is the path of keys to the faulty entry: "nonsense" inside
            // "DefaultValues".
            Assert.Equal("DefaultValues.nonsense", json.RootElement.GetProperty("problems")[0].GetProperty("place").GetString());
        }

        (code, stdout, _) = Run(["notifications", "list", "--json", "--data-dir", _folder]);
        Assert.Equal(0, code);
        using (JsonDocument json = JsonDocument.Parse(stdout))
        {
            // With no save in the data folder, the answer must still be a JSON array rather than a
            // message.
            Assert.Equal(JsonValueKind.Array, json.RootElement.ValueKind);
        }

        (code, stdout, string stderr) = Run(["simulate", "--seconds", "5"]);
        // Simulate is given no --json here: its plain output is already JSON.
        Assert.True(code == 0, stderr);
        using (JsonDocument json = JsonDocument.Parse(stdout))
        {
            Assert.True(json.RootElement.GetProperty("passed").GetBoolean());
        }
    }

    /// <summary>No display, or one that does not answer: one sentence, exit 6, and the data folder left as it was.</summary>
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":31999", "the display ':31999' does not answer")]
    public void A_start_without_a_display_says_so_in_one_sentence_and_leaves_no_lock(string display, string message)
    {
        using DesktopProcess program = DesktopProcess.StartProgram(["--data-dir", _folder],
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = string.Empty });

        Assert.True(program.WaitForExit(Patience), "the program did not exit");
        Assert.Equal(6, program.ExitCode);
        Assert.Contains(message, program.Errors, StringComparison.Ordinal);
        Assert.Contains("xvfb-run wrenchwell", program.Errors, StringComparison.Ordinal);
        // Dropping empty entries keeps the final line break from counting as a second line.
        Assert.Single(program.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(program.Output);
        // Each test case gets a new instance and so a fresh folder; anything found here was left
        // by the program, such as a lock that would stand in the way of the next start.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    private static (int Code, string Stdout, string Stderr) Run(string[] args)
    {
        using DesktopProcess program = DesktopProcess.StartProgram(args, NoDisplay);
        // The exit code is read only after the process is known to have ended, so a hang fails
        // with the command's words instead of an unclear error.
        Assert.True(program.WaitForExit(Patience), $"'{string.Join(' ', args)}' did not exit");
        return (program.ExitCode, program.Output, program.Errors);
    }
}
