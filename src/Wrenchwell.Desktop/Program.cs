namespace Wrenchwell.Desktop;

/// <summary>The program people run: the game in a window, or one of its command-line tools.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        LaunchOptions options = CommandLine.Parse(args);
        switch (options.Mode)
        {
            case LaunchMode.Help:
                Console.WriteLine(CommandLine.Usage);
                return 0;
            case LaunchMode.Error:
                Console.Error.WriteLine(options.Error);
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            case LaunchMode.Tool:
                return Tools.Run(options.ToolArgs, Console.Out, Console.Error);
            default:
                if (StartChecks.Check(options, Console.Error, out Wrenchwell.Engine.DataFolderLock? held) is int refused)
                {
                    return refused;
                }

                // The data folder stays locked until the process ends.
                using (held)
                {
                    return new DesktopHost(options).Run();
                }
        }
    }
}
