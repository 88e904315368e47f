/*
 * Starts the process and turns the parsed arguments into an exit code. Main attaches to a parent
 * terminal, parses, then either prints text and returns, hands over to a command-line tool, or
 * opens the game. Only the game path runs the start checks, sets the content directory and begins
 * background work before the window host takes over the main thread until it returns.
 */
using Wrenchwell.Commands;

namespace Wrenchwell.Desktop;

/// <summary>The program people run: the game in a window, or one of its command-line tools.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Wrenchwell.Engine.StartupTrace.Mark("runtime started");
        // Comes before parsing and before any branch writes, so help, version and error text can
        // show in the terminal the program was started from.
        Platform.WindowsConsole.AttachToParent();
        LaunchOptions options = CommandLine.Parse(args);
        switch (options.Mode)
        {
            case LaunchMode.Help:
                Console.WriteLine(CommandLine.Usage);
                Console.WriteLine();
                Console.WriteLine(Tools.Commands.List());
                return ExitCode.Ok;
            case LaunchMode.Version:
                Console.WriteLine($"wrenchwell {CommandSet.Version}");
                return ExitCode.Ok;
            case LaunchMode.Error:
                Console.Error.WriteLine(options.Error);
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return ExitCode.Usage;
            case LaunchMode.Tool:
                return Tools.Run(options.ToolArgs, Console.Out, Console.Error);
            default:
                // A null result means go on; a number is the exit code to return before any game
                // setup begins.
                if (StartChecks.Check(options, Console.Error, out Wrenchwell.Engine.DataFolderLock? held) is int refused)
                {
                    return refused;
                }

                Wrenchwell.Engine.StartupTrace.Mark("options read, data folder locked");
                Wrenchwell.Core.SettingsLoader.UseContentDirectory(options.ContentDir);
                BeginBackgroundWork(options);
                // The data folder stays locked until the process ends.
                using (held)
                {
                    return new DesktopHost(options).Run();
                }
        }
    }

    /// <summary>Start-up work that needs no window, begun on worker threads while the window opens.</summary>
    private static void BeginBackgroundWork(LaunchOptions options)
    {
        if (!options.Demo && options.Gallery is null)
        {
            TablesErrorScreen.BeginCheck();
        }

        // The option wins over the environment variable, which is read only when the option is
        // null; with neither set, null is passed on.
        Rendering.FontPreparation.Begin(options.FontPath ?? Environment.GetEnvironmentVariable(Rendering.FontLocator.FontVariable));
    }
}
