namespace Wrenchwell.Commands;

/// <summary>The exit codes every command of the program keeps to (README lists them).</summary>
public static class ExitCode
{
    /// <summary>Done; every check passed.</summary>
    public const int Ok = 0;

    /// <summary>The work ran and found a problem: a check failed, a file could not be read, a run failed.</summary>
    public const int Failed = 1;

    /// <summary>The command line is wrong (an unknown command or option, a missing or bad value).</summary>
    public const int Usage = 2;

    /// <summary>The game's own tables are damaged; the window said so.</summary>
    public const int TablesBroken = 3;

    /// <summary>The game could not start (the reason is in the log and on standard error).</summary>
    public const int StartFailed = 4;

    /// <summary>The data folder is in use by another copy of the game, or is not a folder.</summary>
    public const int DataFolderRefused = 5;

    /// <summary>There is no display to open the window on.</summary>
    public const int NoDisplay = 6;

    /// <summary>Stopped by a signal (Ctrl+C or a termination request) before the work was done.</summary>
    public const int Stopped = 130;
}
