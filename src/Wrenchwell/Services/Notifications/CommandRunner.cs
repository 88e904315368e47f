using System.ComponentModel;
using System.Diagnostics;

namespace Wrenchwell.Services.Notifications;

/// <summary>What a finished command reported.</summary>
public readonly record struct CommandResult(int ExitCode, string Output, string Error)
{
    /// <summary>The exit code given when the program could not be started at all.</summary>
    public const int NotStarted = 127;

    public bool Succeeded => ExitCode == 0;
}

/// <summary>Runs a program with a list of arguments. Each argument reaches the program as one word: no shell is involved.</summary>
public interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>Starts real processes through <see cref="ProcessStartInfo.ArgumentList"/>, waiting a few seconds at most.</summary>
public sealed class ProcessCommandRunner : ICommandRunner
{
    /// <summary>How long a scheduling command may take before it is given up (the game's frame waits for it).</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return new CommandResult(CommandResult.NotStarted, string.Empty, "the program did not start");
            }

            process.StandardInput.Close();
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return new CommandResult(CommandResult.NotStarted, string.Empty, "the program did not finish in time");
            }

            return new CommandResult(process.ExitCode, output.Result, error.Result);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException or PlatformNotSupportedException)
        {
            return new CommandResult(CommandResult.NotStarted, string.Empty, e.Message);
        }
    }

    /// <summary>The full path of <paramref name="program"/> found on the PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        string[] names = OperatingSystem.IsWindows() ? [program + ".exe", program] : [program];
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string name in names)
            {
                string candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
