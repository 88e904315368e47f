/*
 * Maps the words of a windowless command line to the code that runs them. Run passes the arguments
 * to the shared Commands set, which picks an entry and calls it with the remaining arguments and
 * the two writers; the entry's return value is the exit code. Most entries delegate to command
 * classes elsewhere, while icon drawing is handled here by WriteIcons. Type initialization builds
 * the set and connects replay to the desktop window before Run can execute.
 */
using Wrenchwell.Commands;
using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Core.Texts;
using Wrenchwell.Services.Notifications;
using Wrenchwell.Simulation;

namespace Wrenchwell.Desktop;

/// <summary>
/// The program's commands that run without a window. A new command is one <see cref="CommandSet.Add"/> below:
/// its words, a line for the list, its usage and a plain entry (arguments, standard output, standard error,
/// exit code). Help, the version and unknown words are the set's to answer.
/// </summary>
internal static class Tools
{
    /// <summary>
    /// Runs after the Commands initializer and before the first use of Commands or Run, so the
    /// replay command has its window player by the time it can be called.
    /// </summary>
    static Tools() => Wrenchwell.Replays.ReplayCommand.windowPlayer = DesktopHost.Replay;

    /// <summary>
    /// The content and texts entries put "check" back in front, because their Run methods take it
    /// as the first argument: "texts check --content D" arrives as "check --content D". For
    /// simulate, onTerminal is true only when stderr is the console's own writer and is not
    /// redirected, so a caller's own writer gets false.
    /// </summary>
    public static CommandSet Commands { get; } = new CommandSet("wrenchwell")
        .Add(new ToolCommand("save dump", "print a save or consent file as JSON", SaveDump.Usage, SaveDump.Run))
        .Add(new ToolCommand(SimulateCommand.Name, "run the game without a window and print its figures as JSON", SimulationOptions.Usage,
            (args, stdout, stderr) => SimulateCommand.Run(args, stdout, stderr, onTerminal: ReferenceEquals(stderr, Console.Error) && !Console.IsErrorRedirected)))
        .Add(new ToolCommand("notifications list", "list the reminders the game has scheduled", NotificationsList.Usage, NotificationsList.Run))
        .Add(new ToolCommand("config serve", "serve a configuration document to the game on 127.0.0.1", ConfigCommand.ServeUsage, ConfigCommand.RunServe))
        .Add(new ToolCommand("config check", "check a configuration document as the game reads it", ConfigCommand.CheckUsage, ConfigCommand.RunCheck))
        .Add(new ToolCommand("content check", "check the designer tables as the game loads them", ContentCheckCommand.Usage,
            (args, stdout, stderr) => ContentCheckCommand.Run(["check", .. args], stdout, stderr)))
        .Add(new ToolCommand("texts check", "check every language's texts against English", TextsUsage,
            (args, stdout, stderr) => TextsCommand.Run(["check", .. args], stdout, stderr)))
        .Add(new ToolCommand("replay", "play a recorded session back", Wrenchwell.Replays.ReplayCommand.Usage, Wrenchwell.Replays.ReplayCommand.Run))
        .Add(new ToolCommand("icon write", "draw the game's icon as PNG, .ico and .icns files", IconUsage, WriteIcons));

    private const string IconUsage =
        """
        Usage: wrenchwell icon write DIR

        Draws the game's icon (the wrench-on-a-tile logo) into DIR: wrenchwell-N.png for N = 16 to 512,
        wrenchwell.ico for Windows and wrenchwell.icns for macOS. Release builds take their icons from it.
        """;

    /// <summary>
    /// Returns Usage for bad arguments, before anything is written, and Failed when writing breaks
    /// off.
    /// </summary>
    private static int WriteIcons(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // A folder whose name starts with a dash has to be given as "./-icons".
        if (args.Count != 1 || args[0].StartsWith('-'))
        {
            stderr.WriteLine(args.Count == 1 ? $"Unknown option {Wrenchwell.Engine.OutsideText.Escape(args[0])}." : "icon write needs exactly one DIR.");
            stderr.WriteLine();
            stderr.WriteLine(IconUsage);
            return ExitCode.Usage;
        }

        try
        {
            // Enumerating inside the try also catches failures raised between files; paths printed
            // before one stay printed.
            foreach (string file in Platform.AppIcon.WriteAll(args[0]))
            {
                stdout.WriteLine(file);
            }

            return ExitCode.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: the icons cannot be written to {Wrenchwell.Engine.OutsideText.Escape(args[0])}: {Wrenchwell.Engine.OutsideText.Escape(e.Message)}");
            return ExitCode.Failed;
        }
    }

    private const string TextsUsage =
        """
        Usage: wrenchwell texts check [--content DIR]

        Checks every language in DIR/texts (default: the Content folder shipped with the game) against English:
        missing and extra keys, placeholders that differ. Exits 1 when a language does not pass.
        """;

    /// <summary>Runs the command named by the first words of <paramref name="args"/> ("save dump FILE", "simulate ...").</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Commands.Run(args, output, error);
}
