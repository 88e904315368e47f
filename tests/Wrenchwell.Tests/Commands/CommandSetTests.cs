/*
 * Runs whole command lines through a small CommandSet and checks the exit code, the words a
 * command received and what each output stream holds. A fixture registers commands that record
 * their calls, so a line answered by the set itself can be told from one that reached a command.
 * Further tests cover escaping of echoed words, duplicate names and the form of the version.
 */
using Wrenchwell.Commands;

namespace Wrenchwell.Tests.Commands;

/// <summary>The one convention every command of the program keeps: help, version, unknown words, which stream gets what.</summary>
public sealed class CommandSetTests
{
    /// <summary>A small set: one plain command and a group of two; each records the words it was given.</summary>
    private sealed class Fixture
    {
        public List<string> Calls { get; } = [];

        public CommandSet Set { get; }

        public Fixture() => Set = new CommandSet("prog")
            .Add(Command("alpha"))
            .Add(Command("group one"))
            .Add(Command("group two"));

        /// <summary>
        /// The command gets only the words after its own name. It returns 7, a code the set gives
        /// for none of its own answers in the table, so a 7 shows that the command's result was
        /// passed through.
        /// </summary>
        private ToolCommand Command(string words) => new(words, "does " + words, "Usage: prog " + words + " [x]", (args, stdout, _) =>
        {
            Calls.Add(words + ":" + string.Join(',', args));
            stdout.WriteLine("ran");
            return 7;
        });
    }

    /// <summary>
    /// The two output columns are fragments to look for, so "beta" takes two rows to check both its
    /// message and the command list. In that list names are padded to the longest: "alpha" gets six
    /// spaces where "group two" gets two. After "--" a "-h" is no longer a request for help, and
    /// the "--" itself is handed on.
    /// </summary>
    public static TheoryData<string, int, string?, string, string> Cases() => new()
    {
        // words, exit, the call the command got (null: not run), what standard output holds, what standard error holds
        { "alpha x y", 7, "alpha:x,y", "ran", "" },
        { "alpha", 7, "alpha:", "ran", "" },
        { "group two --flag", 7, "group two:--flag", "ran", "" },
        { "alpha -h", 0, null, "Usage: prog alpha [x]", "" },
        { "alpha x --help y", 0, null, "Usage: prog alpha [x]", "" },
        { "group one -h", 0, null, "Usage: prog group one [x]", "" },
        { "alpha -- -h", 7, "alpha:--,-h", "ran", "" },
        { "alpha --version", 0, null, "prog " + CommandSet.Version, "" },
        { "group -h", 0, null, "group two  does group two", "" },
        { "group", 2, null, "", "The group command needs a subcommand." },
        { "group three", 2, null, "", "Unknown group subcommand 'three'." },
        { "group three -h", 0, null, "group one  does group one", "" },
        { "beta", 2, null, "", "Unknown command 'beta'." },
        { "beta", 2, null, "", "prog alpha      does alpha" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_command_line_reaches_the_right_place(string words, int exit, string? call, string stdout, string stderr)
    {
        var fixture = new Fixture();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = fixture.Set.Run(words.Split(' '), output, errors);

        Assert.Equal(exit, code);
        // Comparing the whole list also catches a command that ran twice, or one that ran although
        // help was asked for.
        Assert.Equal(call is null ? [] : [call], fixture.Calls);
        Assert.Contains(stdout, output.ToString(), StringComparison.Ordinal);
        Assert.Contains(stderr, errors.ToString(), StringComparison.Ordinal);
        if (exit == ExitCode.Usage)
        {
            Assert.Empty(output.ToString()); // a wrong command line says so on standard error only
        }
        else if (stderr.Length == 0)
        {
            // Looking for an empty fragment succeeds on any text, so a row that expects no error
            // output needs this separate check.
            Assert.Empty(errors.ToString());
        }
    }

    /// <summary>
    /// ESC followed by [2J clears the screen on common terminals. The unknown word must be echoed
    /// with the control character spelled out as visible text.
    /// </summary>
    [Fact]
    public void A_word_from_the_command_line_cannot_steer_the_terminal()
    {
        var errors = new StringWriter();

        new Fixture().Set.Run(["\u001b[2Jwipe"], TextWriter.Null, errors);

        Assert.DoesNotContain('\u001b', errors.ToString());
        Assert.Contains("\\u001b[2Jwipe", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_given_twice_is_refused()
    {
        var set = new CommandSet("prog").Add(new ToolCommand("alpha", "", "", (_, _, _) => 0));

        // The clash has to surface when the command is added, before any command line is run.
        Assert.Throws<ArgumentException>(() => set.Add(new ToolCommand("alpha", "", "", (_, _, _) => 0)));
    }

    [Fact]
    public void The_version_is_the_build_stamp_without_the_source_revision()
    {
        // A prerelease suffix after "-" is allowed, but "+" is not in the pattern, so build
        // metadata such as a revision hash makes this fail.
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", CommandSet.Version);
    }
}
