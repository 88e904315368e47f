using Wrenchwell.Commands;
using Wrenchwell.Config;
using Wrenchwell.Core.Persistence;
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
        .Add(new ToolCommand("config check", "check a configuration document as the game reads it", ConfigCommand.CheckUsage, ConfigCommand.RunCheck));

    /// <summary>Runs the command named by the first words of <paramref name="args"/> ("save dump FILE", "simulate ...").</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Commands.Run(args, output, error);
}
