using System.Diagnostics;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// An X display for window tests: a private Xvfb started for the test and stopped after it, so window tests side
/// by side never share a screen, a mouse or a keyboard focus. Where Xvfb is not installed the session's own
/// display is used, by one test at a time. <see cref="Unavailable"/> says why none could be had.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>The session's display is shared: a test holds it from <see cref="Open"/> to <see cref="Dispose"/>.</summary>
    private static readonly SemaphoreSlim SharedDisplay = new(1, 1);

    [ThreadStatic]
    private static string? _unavailable;

    private readonly Process? _server;
    private bool _disposed;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The DISPLAY value, e.g. ":3".</summary>
    public string Name { get; }

    /// <summary>Why the last <see cref="Open"/> on this thread gave no display.</summary>
    public static string? Unavailable
    {
        get => _unavailable;
        private set => _unavailable = value;
    }

    /// <summary>True where a missing display must fail a test instead of skipping it.</summary>
    public static bool Required => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <param name="screen">Size and depth of a display started here (a session's own display is used as it is).</param>
    /// <exception cref="InvalidOperationException">The test does not carry the Window trait.</exception>
    public static VirtualDisplay? Open(string screen = "1280x1024x24")
    {
        if (!SideBySideTestFramework.InWindowTest)
        {
            throw new InvalidOperationException(
                "This test opens a window: give it [Trait(\"Category\", \"Window\")] so that plain `dotnet test` leaves it out " +
                "and the window tests run it side by side.");
        }

        Unavailable = null;
        string? xvfb = FindTool("Xvfb");
        if (xvfb is null)
        {
            string? existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing))
            {
                SharedDisplay.Wait();
                return new VirtualDisplay(existing, null);
            }

            Unavailable = "no DISPLAY is set and Xvfb is not installed";
            return null;
        }

        // -displayfd makes the server pick a free display and print its number once it accepts clients. -noreset
        // keeps it as a desktop session is: a bare server resets when its last client leaves (a game that quit, the
        // last xdotool), and a client that connects during the reset (the next start, the next key) is refused.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", screen, "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        Process server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(120)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            Unavailable = "Xvfb did not start";
            return null;
        }

        return new VirtualDisplay(":" + line.Result.Trim(), server);
    }

    public static string? FindTool(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        foreach (string dir in (path ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_server is not null)
        {
            Stop(_server);
        }
        else
        {
            SharedDisplay.Release();
        }
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }
}
