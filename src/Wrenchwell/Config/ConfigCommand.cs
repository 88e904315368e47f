using System.Globalization;
using System.Net;
using Wrenchwell.Engine;

namespace Wrenchwell.Config;

/// <summary>
/// <c>wrenchwell config serve [--dir DIR] [--port N]</c>: serves DIR/json/Wrenchwell_Live.json (the built-in
/// document when no folder is given) on 127.0.0.1 until Ctrl+C. <c>wrenchwell config check FILE</c>: reads a
/// document the way the game does and prints every problem with its place; exit 1 if there is any.
/// </summary>
public static class ConfigCommand
{
    public const string Name = "config";

    public const string Usage =
        """
        Usage: wrenchwell config serve [--dir DIR] [--port N]
               wrenchwell config check FILE

          serve   serve DIR/json/Wrenchwell_Live.json on http://127.0.0.1:N (default 8787; without
                  --dir, the built-in document) until Ctrl+C, re-reading the file when it changes;
                  start the game with --config-host http://127.0.0.1:N to use it
          check   read FILE as the game does and print every problem with its place (exit 1 if any)
        """;

    /// <summary>The built-in document, shipped with the program.</summary>
    public static string BuiltInDocument => Path.Combine(AppContext.BaseDirectory, "Content", "config", "Wrenchwell_Live.json");

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Count >= 1 && args[0] == "check")
        {
            if (args.Count != 2)
            {
                return UsageError(error, "config check needs exactly one FILE.");
            }

            return Check(args[1], output, error);
        }

        if (args.Count >= 1 && args[0] == "serve")
        {
            return Serve(args.Skip(1).ToArray(), output, error);
        }

        return UsageError(error, args.Count == 0 ? "The config command needs a subcommand." : $"Unknown config subcommand '{args[0]}'.");
    }

    public static int Check(string file, TextWriter output, TextWriter error)
    {
        if (ConfigCache.TryRead(file, out string? why) is not string text)
        {
            error.WriteLine(OutsideText.Escape(file + ": " + (why == "there is no cached configuration" ? "no such file" : why)));
            return 1;
        }

        ConfigDocument doc = ConfigDocument.Read(text, CultureInfo.CurrentCulture);
        foreach (ConfigProblem problem in doc.Problems)
        {
            output.WriteLine(OutsideText.Escape(file) + ": " + problem);
        }

        output.WriteLine(OutsideText.Escape(doc.IsAccepted
            ? string.Create(CultureInfo.InvariantCulture, $"{file}: the game reads {doc.Defaults.Count} tuning values and {doc.Tests.Count} tests; {doc.Problems.Count} problems.")
            : $"{file}: the game would refuse this document and keep the values it has."));
        return doc.Problems.Count == 0 ? 0 : 1;
    }

    private static int Serve(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? dir = null;
        int port = ConfigServer.DefaultPort;
        for (int i = 0; i < args.Count; i++)
        {
            if (i + 1 >= args.Count)
            {
                return UsageError(error, $"Option {args[i]} needs a value.");
            }

            switch (args[i])
            {
                case "--dir":
                    dir = args[++i];
                    break;
                case "--port":
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                    {
                        return UsageError(error, $"Option --port needs a port number from 1 to 65535, not '{args[i]}'.");
                    }

                    break;
                default:
                    return UsageError(error, $"Unknown option {args[i]}.");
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
            error.WriteLine($"Cannot listen on {server.BaseAddress}: {e.Message}");
            return 1;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        output.WriteLine($"Configuration server on {server.BaseAddress.ToString().TrimEnd('/')}{ConfigSource.DocumentPath}; Ctrl+C stops it.");
        output.WriteLine($"Start the game with: wrenchwell --config-host {server.BaseAddress.ToString().TrimEnd('/')}");
        output.Flush();
        server.RunAsync(stop.Token).GetAwaiter().GetResult();
        output.WriteLine("Configuration server stopped.");
        return 0;
    }

    private static int UsageError(TextWriter error, string message)
    {
        error.WriteLine(message);
        error.WriteLine();
        error.WriteLine(Usage);
        return 2;
    }
}
