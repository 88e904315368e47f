using System.Reflection;
using System.Text;
using Wrenchwell.Engine;

namespace Wrenchwell.Commands;

/// <summary>
/// The one command-line convention of the game's programs. A command is named by its first words; after them
/// <c>-h</c> or <c>--help</c> prints its usage on standard output and exits 0 (a word after a lone <c>--</c> is
/// never an option), <c>--version</c> prints the program's version; a wrong command line is told on standard
/// error with the usage and exits <see cref="ExitCode.Usage"/>. A command's own results go to standard output,
/// everything else to standard error.
/// </summary>
public sealed class CommandSet
{
    private readonly List<ToolCommand> _commands = [];

    public CommandSet(string program) => Program = program;

    /// <summary>The program's name as typed ("wrenchwell").</summary>
    public string Program { get; }

    public IReadOnlyList<ToolCommand> Commands => _commands;

    /// <summary>Adds a command; a name given twice is a programming error.</summary>
    public CommandSet Add(ToolCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (_commands.Any(c => c.Words == command.Words))
        {
            throw new ArgumentException($"The command '{command.Words}' is added twice.", nameof(command));
        }

        _commands.Add(command);
        return this;
    }

    /// <summary>The version of the program, as its build stamped it (without the source revision).</summary>
    public static string Version
    {
        get
        {
            Assembly assembly = Assembly.GetEntryAssembly() ?? typeof(CommandSet).Assembly;
            string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString();
            return version is null ? "unknown" : version.Split('+')[0];
        }
    }

    /// <summary>True when <paramref name="args"/> ask for help (before a lone "--").</summary>
    public static bool AsksFor(IReadOnlyList<string> args, params string[] options)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (string arg in args)
        {
            if (arg == "--")
            {
                return false;
            }

            if (options.Contains(arg))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The command named by the first words of <paramref name="args"/>, the longest name first; null when none is.</summary>
    public ToolCommand? Find(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return _commands
            .Where(c => c.Path.Count <= args.Count && c.Path.Select((w, i) => args[i] == w).All(same => same))
            .MaxBy(c => c.Path.Count);
    }

    /// <summary>Runs the command <paramref name="args"/> name, after the convention's own options; returns the exit code.</summary>
    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        if (Find(args) is ToolCommand command)
        {
            string[] rest = args.Skip(command.Path.Count).ToArray();
            if (AsksFor(rest, "-h", "--help"))
            {
                stdout.WriteLine(command.Usage);
                return ExitCode.Ok;
            }

            if (AsksFor(rest, "--version"))
            {
                stdout.WriteLine($"{Program} {Version}");
                return ExitCode.Ok;
            }

            return command.Run(rest, stdout, stderr);
        }

        // A group's first word alone ("config"), or followed by a word that names none of its commands.
        string first = args.Count > 0 ? args[0] : string.Empty;
        List<ToolCommand> group = _commands.Where(c => c.Path.Count > 1 && c.Path[0] == first).ToList();
        if (group.Count > 0)
        {
            string list = GroupUsage(first, group);
            if (AsksFor(args.Skip(1).ToArray(), "-h", "--help"))
            {
                stdout.WriteLine(list);
                return ExitCode.Ok;
            }

            stderr.WriteLine(args.Count == 1 ? $"The {first} command needs a subcommand." : $"Unknown {first} subcommand '{OutsideText.Escape(args[1])}'.");
            stderr.WriteLine();
            stderr.WriteLine(list);
            return ExitCode.Usage;
        }

        stderr.WriteLine($"Unknown command '{OutsideText.Escape(first)}'.");
        stderr.WriteLine();
        stderr.WriteLine($"Usage: {Program} COMMAND [options]");
        stderr.WriteLine(List());
        return ExitCode.Usage;
    }

    /// <summary>The list of commands, for the program's own help.</summary>
    public string List()
    {
        var text = new StringBuilder("Commands (each takes -h/--help):\n");
        int width = _commands.Max(c => c.Words.Length);
        foreach (ToolCommand c in _commands)
        {
            text.Append("  ").Append(Program).Append(' ').Append(c.Words.PadRight(width)).Append("  ").Append(c.Summary).Append('\n');
        }

        return text.ToString().TrimEnd('\n');
    }

    private string GroupUsage(string first, IEnumerable<ToolCommand> group)
    {
        var text = new StringBuilder($"Usage: {Program} {first} COMMAND [options]\n\nCommands (each takes -h/--help):\n");
        foreach (ToolCommand c in group)
        {
            text.Append("  ").Append(c.Words).Append("  ").Append(c.Summary).Append('\n');
        }

        return text.ToString().TrimEnd('\n');
    }
}
