using Wrenchwell.Commands;

namespace Wrenchwell.Balance;

/// <summary><c>wrenchwell-balance</c>: the designers' balance report, with the game's command-line convention.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var commands = new CommandSet("wrenchwell-balance")
            .Add(new ToolCommand(BalanceCommand.Name, "write the balance report of every player model and location", BalanceOptions.Usage,
                (words, stdout, stderr) => BalanceCommand.Run(words, ChildLauncher.Self(), stdout, stderr)));

        // The report is the program's one command: its name may be left out ("wrenchwell-balance --hours 1").
        string[] words = args.Length > 0 && args[0] == BalanceCommand.Name ? args : [BalanceCommand.Name, .. args];
        return commands.Run(words, Console.Out, Console.Error);
    }
}
