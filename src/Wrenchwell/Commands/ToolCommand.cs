namespace Wrenchwell.Commands;

/// <summary>
/// One command of a program's command line: the words that name it ("save dump"), a line for the command list,
/// its usage text, and its work. The work gets the words after the name; the help and version options never reach
/// it (<see cref="CommandSet"/> answers them).
/// </summary>
/// <param name="Words">The command's name, its words separated by one space ("config check").</param>
/// <param name="Summary">One line for the program's list of commands.</param>
/// <param name="Usage">The full help text, starting "Usage: ".</param>
/// <param name="Run">The work: arguments, standard output, standard error; returns the exit code (see <see cref="ExitCode"/>).</param>
public sealed record ToolCommand(string Words, string Summary, string Usage, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> Run)
{
    /// <summary>The words of the name, one by one.</summary>
    public IReadOnlyList<string> Path { get; } = Words.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
