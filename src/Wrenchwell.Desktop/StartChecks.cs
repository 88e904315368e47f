using Wrenchwell.Engine;

namespace Wrenchwell.Desktop;

/// <summary>What is settled before the window opens: a display to open it on, and a usable data folder that no other copy of the game holds.</summary>
internal static class StartChecks
{
    /// <summary>Exit code when the game refuses to start on the command line's data folder.</summary>
    public const int ExitRefused = Wrenchwell.Commands.ExitCode.DataFolderRefused;

    /// <summary>
    /// Null when the game may start (with <paramref name="held"/> the data folder's lock, kept for the life of the
    /// process, or null when the folder cannot hold one); otherwise the exit code, after a clear message.
    /// </summary>
    public static int? Check(LaunchOptions options, TextWriter stderr, out DataFolderLock? held)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stderr);
        held = null;
        foreach (string warning in EnvironmentWarnings(Environment.GetEnvironmentVariable))
        {
            stderr.WriteLine("warning: " + warning);
        }

        if (options.ContentDir is string content && !Directory.Exists(content))
        {
            stderr.WriteLine($"error: --content '{Path.GetFullPath(content)}' is not a folder. Give a copy of the game's Content folder.");
            return Wrenchwell.Commands.ExitCode.Usage;
        }

        if (options.DataDir is string given)
        {
            string full = Path.GetFullPath(given);
            if (File.Exists(full))
            {
                stderr.WriteLine($"error: --data-dir '{full}' is a file, not a folder. Give a folder for the save, the preferences and the log.");
                return ExitRefused;
            }
        }

        // Before the data folder is locked: a start that cannot open its window leaves nothing behind.
        if (Platform.DisplayCheck.Problem(Environment.GetEnvironmentVariable) is string noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return Wrenchwell.Commands.ExitCode.NoDisplay;
        }

        if (options.BenchRenderSeconds is not null)
        {
            return null; // the benchmark plays in a temporary folder of its own (a copy of --data-dir's save)
        }

        string folder = Path.GetFullPath(options.DataDir ?? DataFolderLock.DefaultFolder);
        held = DataFolderLock.TryTake(folder, out bool inUse, out _);
        if (inUse)
        {
            stderr.WriteLine($"error: the data folder '{folder}' is in use by another copy of Wrenchwell. Close that copy first, or give another folder with --data-dir.");
            return ExitRefused;
        }

        return null;
    }

    /// <summary>Settings from the environment that are set but not understood (they are ignored).</summary>
    public static IEnumerable<string> EnvironmentWarnings(Func<string, string?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        string? msaa = read(CommandLine.MsaaVariable)?.Trim();
        if (!string.IsNullOrEmpty(msaa) && CommandLine.ParseSmoothing(msaa) is null)
        {
            yield return $"{CommandLine.MsaaVariable}={msaa} is not understood (use auto, on, post or off); edge smoothing stays as --msaa or the default says.";
        }

        string? stats = read(FrameStats.Variable)?.Trim();
        if (!string.IsNullOrEmpty(stats) && !IsSwitch(stats))
        {
            yield return $"{FrameStats.Variable}={stats} is not understood (use on/off, 1/0, yes/no or true/false); frame figures stay off.";
        }
    }

    private static bool IsSwitch(string value) => CommandLine.ParseSwitch(value) is not null;
}
