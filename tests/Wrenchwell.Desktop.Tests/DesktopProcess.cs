/*
 * Wraps a child process so that tests can wait on it, search what it has printed so far and be
 * sure it is gone afterwards. StartProgram runs the built program through the dotnet host and
 * registers it with SideBySideTestFramework, while StartTool runs another executable; both go
 * through Start. Reader callbacks append lines to two lists on other threads, so the lists are
 * touched only under their own locks. Dispose kills whatever still runs and records the ending
 * before the process handle goes.
 */
using System.Diagnostics;

namespace Wrenchwell.Desktop.Tests;

/// <summary>Runs the built program (or a helper tool) as a real process and keeps what it prints.</summary>
internal sealed class DesktopProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();
    /// <summary>
    /// Null until the process is killed or disposed. The first value stays, so a later Dispose does
    /// not replace "killed by the test" with an exit code.
    /// </summary>
    private string? _ending;

    private DesktopProcess(Process process)
    {
        _process = process;
        // The handlers are attached before reading begins, so no early line is lost. Reading both
        // streams all the time also keeps the child from blocking on a full pipe.
        _process.OutputDataReceived += (_, e) => Add(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Add(_errors, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output);
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return string.Join('\n', _errors);
            }
        }
    }

    /// <summary>
    /// Throws InvalidOperationException while the process is running, so call WaitForExit first.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>How the process ended ("exit code 0", "killed", ...), also after <see cref="Dispose"/>.</summary>
    public string Ending
    {
        get
        {
            if (_ending is not null)
            {
                return _ending;
            }

            try
            {
                // Used only before an ending is recorded. Once the Process is disposed, HasExited
                // throws, which is why Dispose stores the text first.
                return _process.HasExited ? $"exit code {_process.ExitCode}" : "still running";
            }
            catch (InvalidOperationException)
            {
                return "not started";
            }
        }
    }

    /// <summary>The program as built next to this test assembly (the test project references it).</summary>
    public static string ProgramPath
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "wrenchwell.dll");
            if (!File.Exists(path))
            {
                throw new FileNotFoundException("The desktop program was not built next to the tests.", path);
            }

            return path;
        }
    }

    /// <summary>The dotnet host that runs this test, to run the program with the same runtime.</summary>
    private static string DotnetHost
    {
        get
        {
            // Tried in order: DOTNET_HOST_PATH if that file exists, this process's own executable
            // if it is named dotnet, and finally plain "dotnet", which the system looks up on the
            // PATH.
            string? fromTest = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromTest) && File.Exists(fromTest))
            {
                return fromTest;
            }

            string? self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    /// <summary>
    /// The argument list starts with the program's dll, followed by the caller's arguments.
    /// ArgumentList quotes each entry, so paths with spaces stay whole.
    /// </summary>
    public static DesktopProcess StartProgram(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProgramPath);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        DesktopProcess program = Start(start, environment);
        SideBySideTestFramework.Watch(program, string.Join(' ', args));
        return program;
    }

    public static DesktopProcess StartTool(string tool, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Start(start, environment);
    }

    private static DesktopProcess Start(ProcessStartInfo start, IReadOnlyDictionary<string, string>? environment)
    {
        if (environment is not null)
        {
            foreach ((string key, string value) in environment)
            {
                // Overrides or adds single variables; the rest of the environment is inherited
                // from the test process.
                start.Environment[key] = value;
            }
        }

        return new DesktopProcess(Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start."));
    }

    public bool Exited => _process.HasExited;

    /// <summary>Waits for the process to end; false (and the process is killed) when it takes longer.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (_process.WaitForExit(timeout))
        {
            // The overload with a timeout can return before the last lines have been delivered.
            // This one also waits for the end of both streams, so Output and Errors are complete
            // when true is returned.
            _process.WaitForExit(); // drains the output readers
            return true;
        }

        Kill();
        return false;
    }

    /// <summary>Waits until a printed line contains <paramref name="text"/> or the process ends.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        // The search covers everything printed since the start, so text that appeared before the
        // call counts as well. Unlike WaitForExit, a timeout here leaves the process running.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                // The wanted text may be among the last lines still in the readers, so they are
                // drained before the final look.
                _process.WaitForExit();
                return Output.Contains(text, StringComparison.Ordinal);
            }

            // Waiting on another process to get ready, not timing anything.
            Thread.Sleep(25);
        }

        return false;
    }

    /// <summary>
    /// Does nothing for a process that has ended. The exception is swallowed because the process
    /// can end between the check and the kill, or may already be disposed; this also makes a second
    /// Dispose harmless.
    /// </summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
                _ending ??= "killed by the test (it had not ended)";
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Kill();
        _ending ??= Ending;
        _process.Dispose();
    }

    private static void Add(List<string> lines, string? line)
    {
        // A null line is the reader's signal that the stream has closed, not an empty line, and
        // must not be stored.
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
        }
    }
}
