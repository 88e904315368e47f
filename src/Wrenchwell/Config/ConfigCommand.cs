/*
 * Splits the words after "config" between two jobs and turns each outcome into an exit code: 0 for
 * success, 1 for a document with problems or a port that cannot be opened, 2 for a wrong command
 * line. Checking reads the file through ConfigCache and ConfigDocument, then reports it as text or
 * as JSON; both forms take their list of pushed keys from SetKeys. Serving parses its options,
 * starts a ConfigServer on the chosen file and blocks until Ctrl+C cancels it. No state is kept
 * between calls.
 */
using System.Globalization;
using System.Net;
using Wrenchwell.Engine;

namespace Wrenchwell.Config;

/// <summary>
/// <c>wrenchwell config serve [--dir DIR] [--port N]</c>: serves DIR/json/Wrenchwell_Live.json (the built-in
/// document when no folder is given) on 127.0.0.1 until Ctrl+C. <c>wrenchwell config check [--json] FILE</c>:
/// reads a document the way the game does and tells every problem with its place; exit 1 if there is any.
/// </summary>
public static class ConfigCommand
{
    public const string Name = "config";

    /// <summary>
    /// The 8787 here is plain text, while RunServe takes its default from ConfigServer.DefaultPort,
    /// so a change of the port has to be made in both places.
    /// </summary>
    public const string ServeUsage =
        """
        Usage: wrenchwell config serve [--dir DIR] [--port N]

        Serves DIR/json/Wrenchwell_Live.json on http://127.0.0.1:N (default 8787; without --dir, the built-in
        document) until Ctrl+C, re-reading the file when it changes and logging every request on standard
        output. Start the game with --config-host http://127.0.0.1:N to use it.
        """;

    public const string CheckUsage =
        """
        Usage: wrenchwell config check [--json] FILE

        Reads FILE as the game does. Prints every problem with its place on standard error and a summary on
        standard output; with --json, one JSON object on standard output instead ("accepted", "tuningValues",
        "tests", "problems" with "place", "message" and "severity"). Exits 1 if there is any problem.
        """;

    /// <summary>The built-in document, shipped with the program.</summary>
    public static string BuiltInDocument => Path.Combine(AppContext.BaseDirectory, "Content", "config", "Wrenchwell_Live.json");

    /// <summary>"config serve" or "config check" with their words after (the command set names them on its own).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Only the first word picks the job, compared exactly, so "Check" is an unknown
        // subcommand. Skip(1) drops that word because RunCheck and RunServe expect only what
        // follows it.
        return args.Count >= 1 && args[0] == "check" ? RunCheck(args.Skip(1).ToArray(), output, error)
            : args.Count >= 1 && args[0] == "serve" ? RunServe(args.Skip(1).ToArray(), output, error)
            : UsageError(error, args.Count == 0 ? "The config command needs a subcommand." : $"Unknown config subcommand '{OutsideText.Escape(args[0])}'.", ServeUsage + "\n" + CheckUsage);
    }

    /// <summary>The words after "config check": [--json] FILE.</summary>
    public static int RunCheck(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool json = args.Contains("--json");
        // Removing the flag wherever it stands lets it come before or after the file name; what is
        // left must be the one FILE.
        string[] files = args.Where(a => a != "--json").ToArray();
        // A single leftover word starting with a dash is taken for a mistyped option, so "--jsn"
        // alone is reported as unknown. "--jsn a.txt" leaves two words and gets the "exactly one
        // FILE" message instead. A file whose name starts with a dash can be given as "./-name".
        if (files.Length != 1 || files[0].StartsWith('-'))
        {
            return UsageError(error, files.Length == 1 ? $"Unknown option {OutsideText.Escape(files[0])}." : "config check needs exactly one FILE.", CheckUsage);
        }

        return Check(files[0], json, output, error);
    }

    public static int Check(string file, TextWriter output, TextWriter error) => Check(file, json: false, output, error);

    public static int Check(string file, bool json, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Reading through the cache's own reader applies its limits here too: a file that is too
        // large, not a regular file or not UTF-8 ends here with its reason and exit code 1, with
        // or without --json.
        if (ConfigCache.TryRead(file, out string? why) is not string text)
        {
            // TryRead words a missing file as a missing cache, which would puzzle someone who
            // named the file, so that one reason is replaced. The match is on the exact sentence
            // in ConfigCache; if it is reworded there, it must be reworded here.
            error.WriteLine(OutsideText.Escape(file + ": " + (why == "there is no cached configuration" ? "no such file" : why)));
            return 1;
        }

        ConfigDocument doc = ConfigDocument.Read(text, CultureInfo.CurrentCulture);
        if (json)
        {
            WriteJson(doc, output);
        }
        else
        {
            foreach (ConfigProblem problem in doc.Problems)
            {
                error.WriteLine(OutsideText.Escape(file) + ": " + problem);
            }

            // The count covers all of the document's defaults, while the line after it names only
            // the forwarded ones: with three defaults of which two are in ForwardedKeys, this says
            // 3 and SetsLine lists two.
            output.WriteLine(OutsideText.Escape(doc.IsAccepted
                ? string.Create(CultureInfo.InvariantCulture, $"{file}: the game reads {doc.Defaults.Count} tuning values and {doc.Tests.Count} tests; {doc.Problems.Count} problems.")
                : $"{file}: the game would refuse this document and keep the values it has."));
            if (doc.IsAccepted)
            {
                output.WriteLine(OutsideText.Escape(file + ": " + SetsLine(doc)));
            }
        }

        // Warnings count as well as errors, so a document the game accepts still exits 1 if it has
        // a single warning.
        return doc.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The pushed values <paramref name="doc"/>'s defaults set, in the order the game reads them.</summary>
    public static List<string> SetKeys(ConfigDocument doc) => ConfigHandler.ForwardedKeys.Where(doc.Defaults.ContainsKey).ToList();

    /// <summary>Which values the game pushes from <paramref name="doc"/>: the defaults' and each test's own.</summary>
    public static string SetsLine(ConfigDocument doc)
    {
        List<string> sets = SetKeys(doc);
        string line = sets.Count == 0
            ? "sets no pushed value; the tables and the scene's values stand for all of them."
            : "sets " + string.Join(", ", sets) + "; the tables and the scene's values stand for the rest.";
        // A test that sets none of the forwarded keys is left out of the line, although the
        // summary's test count includes it.
        foreach (ABTest test in doc.Tests)
        {
            List<string> own = ConfigHandler.ForwardedKeys.Where(test.Paramethers.ContainsKey).ToList();
            if (own.Count > 0)
            {
                line += " Test " + test.id + " sets " + string.Join(", ", own) + ".";
            }
        }

        return line;
    }

    private static void WriteJson(ConfigDocument doc, TextWriter output)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, since disposing flushes its last
        // bytes; that is why this block closes ahead of the WriteLine below.
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("accepted", doc.IsAccepted);
            // A refused document reports zero values, zero tests and an empty "sets" array,
            // because the game would take nothing from it; its problems are still listed.
            json.WriteNumber("tuningValues", doc.IsAccepted ? doc.Defaults.Count : 0);
            json.WriteNumber("tests", doc.IsAccepted ? doc.Tests.Count : 0);
            json.WriteStartArray("sets");
            foreach (string key in doc.IsAccepted ? SetKeys(doc) : [])
            {
                json.WriteStringValue(key);
            }

            json.WriteEndArray();
            json.WriteStartArray("problems");
            foreach (ConfigProblem problem in doc.Problems)
            {
                json.WriteStartObject();
                json.WriteString("place", problem.Place);
                json.WriteString("message", problem.Message);
                json.WriteString("severity", problem.IsError ? "error" : "warning");
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    /// <summary>The words after "config serve": [--dir DIR] [--port N].</summary>
    public static int RunServe(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string? dir = null;
        int port = ConfigServer.DefaultPort;
        for (int i = 0; i < args.Count; i++)
        {
            // Both options take a value, so a last word with nothing after it is wrong whatever it
            // is. Checking this first also makes the ++i reads below stay inside the list. An
            // option given twice keeps its last value.
            if (i + 1 >= args.Count)
            {
                return UsageError(error, args[i] is "--dir" or "--port" ? $"Option {args[i]} needs a value." : $"Unknown option {OutsideText.Escape(args[i])}.", ServeUsage);
            }

            switch (args[i])
            {
                case "--dir":
                    dir = args[++i];
                    break;
                case "--port":
                    // NumberStyles.None admits digits only, so "+80", "-1" and " 80" fail to
                    // parse, while "0" and "70000" parse and fail the range test. The index has
                    // already moved on, so args[i] in the message is the value, not the option's
                    // name.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                    {
                        return UsageError(error, $"Option --port needs a port number from 1 to 65535, not '{OutsideText.Escape(args[i])}'.", ServeUsage);
                    }

                    break;
                default:
                    return UsageError(error, $"Unknown option {OutsideText.Escape(args[i])}.", ServeUsage);
            }
        }

        string file = dir is null ? BuiltInDocument : Path.Combine(dir, "json", "Wrenchwell_Live.json");
        using var server = new ConfigServer(file, port, output);
        try
        {
            server.Start();
        }
        catch (HttpListenerException e)
        {
            // A listener that cannot start, for example because the port is taken, is a failed run
            // and not a wrong command line, hence 1 and no usage text.
            error.WriteLine($"Cannot listen on {server.BaseAddress}: {e.Message}");
            return 1;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process on Ctrl+C; cancelling the token
            // instead lets RunAsync return, the closing line be written and the server be
            // disposed.
            e.Cancel = true;
            stop.Cancel();
        };
        output.WriteLine($"Configuration server on {server.BaseAddress.ToString().TrimEnd('/')}{ConfigSource.DocumentPath}; Ctrl+C stops it.");
        output.WriteLine($"Start the game with: wrenchwell --config-host {server.BaseAddress.ToString().TrimEnd('/')}");
        // The next call blocks for the server's whole life, so buffered output is pushed out
        // first; otherwise the address might not show while it is needed.
        output.Flush();
        server.RunAsync(stop.Token).GetAwaiter().GetResult();
        output.WriteLine("Configuration server stopped.");
        return 0;
    }

    /// <summary>
    /// Returns the code as well as printing, so callers can write "return UsageError(...)". The 2
    /// equals ExitCode.Usage, and the layout of message, blank line and usage matches what
    /// CommandSet prints.
    /// </summary>
    private static int UsageError(TextWriter error, string message, string usage)
    {
        error.WriteLine(message);
        error.WriteLine();
        error.WriteLine(usage);
        return 2;
    }
}
