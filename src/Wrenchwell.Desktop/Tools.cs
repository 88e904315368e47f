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
            (args, stdout, stderr) => TextsCommand.Run(["check", .. args], stdout, stderr)));

    private const string TextsUsage =
        """
        Usage: wrenchwell texts check [--content DIR]

        Checks every language in DIR/texts (default: the Content folder shipped with the game) against English:
        missing and extra keys, placeholders that differ. Exits 1 when a language does not pass.
        """;

    /// <summary>Runs the command named by the first words of <paramref name="args"/> ("save dump FILE", "simulate ...").</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Commands.Run(args, output, error);
}
