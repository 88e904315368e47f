/*
 * Checks the designer tables from the command line and turns the outcome into text and an exit
 * code. Run parses the words strictly from left to right, settles on one folder, lets
 * SettingsLoader.Check fill a shared problem list, then prints that list as lines or hands it to
 * WriteJson. Wrong command lines leave through UsageError, which writes to the error writer, so
 * the output writer carries only results or requested help.
 */
using System.Text.Json;

namespace Wrenchwell.Core;

/// <summary>
/// <c>wrenchwell content check [DIR] [--json]</c>: loads the designer tables (the shipped ones, or the Content folder
/// DIR) the way the game does and prints every problem in a designer's words: file, row or key, what is wrong, what
/// is expected. Exit 0 when the tables are sound, 1 on any problem, 2 on a wrong command line.
/// </summary>
public static class ContentCheckCommand
{
    public const string Name = "content";

    public const string Usage =
        """
        Usage: wrenchwell content check [DIR] [--json]

          check   load the designer tables of the Content folder DIR (default: the ones shipped with
                  the game) as the game does and print every problem: file, row or key, what is
                  wrong and what is expected (exit 1 if there is any)
          --json  print the problems as JSON for tools:
                  { "folder": …, "problems": [ { "file", "where", "what", "expected" } ] }
        """;

    /// <summary>Runs the words after "content".</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Count == 0 || args[0] != "check")
        {
            if (args.Count > 0 && args[0] is "-h" or "--help")
            {
                output.WriteLine(Usage);
                return 0;
            }

            // The word is echoed through Printable because it may hold control characters that
            // would disturb the terminal.
            return UsageError(error, args.Count == 0 ? "The content command needs a subcommand: content check [DIR] [--json]." : $"Unknown content subcommand '{ContentProblem.Printable(args[0])}'.");
        }

        bool json = false;
        string? folder = null;
        // The first word, "check", is skipped; the rest may come in either order, so "check DIR
        // --json" equals "check --json DIR". The first help word or error ends the run, so "check
        // --bogus --help" exits 2 without reaching the help.
        foreach (string arg in args.Skip(1))
        {
            switch (arg)
            {
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                case "--json":
                    json = true;
                    break;
                default:
                    // A folder whose name begins with a dash is taken for an option; written as
                    // "./-tables" it gets through.
                    if (arg.StartsWith('-'))
                    {
                        return UsageError(error, $"Unknown option {ContentProblem.Printable(arg)}.");
                    }

                    if (folder is not null)
                    {
                        return UsageError(error, "content check takes one folder.");
                    }

                    folder = arg;
                    break;
            }
        }

        folder ??= SettingsLoader.DefaultContentDirectory;
        // A missing folder counts as a wrong command line (exit 2), not as a table problem (exit
        // 1), and is reported as plain text even with --json.
        if (!Directory.Exists(folder))
        {
            return UsageError(error, $"There is no folder '{ContentProblem.Printable(folder)}'.");
        }

        var problems = new List<ContentProblem>();
        GlobalSettings? tables = SettingsLoader.Check(folder, problems);
        if (json)
        {
            WriteJson(output, Path.GetFullPath(folder), problems);
        }
        else
        {
            foreach (ContentProblem problem in problems)
            {
                // ContentProblem.ToString keeps each problem on one line with control characters
                // escaped.
                output.WriteLine(problem);
            }

            output.WriteLine(tables is null
                ? $"{problems.Count} {(problems.Count == 1 ? "problem" : "problems")} in the tables of {ContentProblem.Printable(Path.GetFullPath(folder))}."
                : $"The tables are sound: {tables.locations.Count} locations, {tables.levels.Count} levels, {tables.skinAndJumpSettings.skins.Count} skins, {tables.goals.goals.Count} goals.");
        }

        // The exit code follows the list, not the output format: no problems give 0, one or thirty
        // give 1.
        return problems.Count == 0 ? 0 : 1;
    }

    private static void WriteJson(TextWriter output, string folder, IReadOnlyList<ContentProblem> problems)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so its inner block must end, flushing it into the stream, before the
        // bytes are read below; otherwise the JSON could come out cut short.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("folder", folder);
            writer.WriteBoolean("sound", problems.Count == 0);
            writer.WriteStartArray("problems");
            foreach (ContentProblem p in problems)
            {
                // The fields go out without Printable, as the JSON writer does its own escaping.
                writer.WriteStartObject();
                writer.WriteString("file", p.File);
                writer.WriteString("where", p.Where);
                writer.WriteString("what", p.What);
                writer.WriteString("expected", p.Expected);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>
    /// Returns the exit code 2 so that a caller can report and leave in one statement.
    /// </summary>
    private static int UsageError(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.WriteLine();
        error.WriteLine(Usage);
        return 2;
    }
}
