using Wrenchwell.Balance;
using Wrenchwell.Config;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Core.Texts;
using Wrenchwell.Services.Notifications;
using Wrenchwell.Simulation;

namespace Wrenchwell.Desktop;

/// <summary>Command-line tools that run without a window.</summary>
internal static class Tools
{
    /// <summary>Runs the tool named by the first words of <paramref name="args"/> ("save dump ...", "simulate ...").</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count >= 2 && args[0] == "save" && args[1] == "dump")
        {
            return SaveDump.Run(args.Skip(2).ToArray(), output, error);
        }

        if (args.Count >= 1 && args[0] == SimulateCommand.Name)
        {
            return SimulateCommand.Run(args.Skip(1).ToArray(), output, error);
        }

        if (args.Count >= 1 && args[0] == BalanceCommand.Name)
        {
            return BalanceCommand.Run(args.Skip(1).ToArray(), ChildLauncher.Self(), output, error);
        }

        if (args.Count >= 2 && args[0] == "notifications" && args[1] == "list")
        {
            return NotificationsList.Run(args.Skip(2).ToArray(), output, error);
        }

        if (args.Count >= 1 && args[0] == ConfigCommand.Name)
        {
            return ConfigCommand.Run(args.Skip(1).ToArray(), output, error);
        }

        if (args.Count >= 1 && args[0] == Wrenchwell.Core.ContentCheckCommand.Name)
        {
            return Wrenchwell.Core.ContentCheckCommand.Run(args.Skip(1).ToArray(), output, error);
        }

        if (args.Count >= 1 && args[0] == TextsCommand.Name)
        {
            return TextsCommand.Run(args.Skip(1).ToArray(), output, error);
        }

        error.WriteLine($"Unknown command '{string.Join(' ', args)}'.");
        return 2;
    }
}
