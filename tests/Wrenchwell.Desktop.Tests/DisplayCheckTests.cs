using System.Diagnostics;
using Wrenchwell.Desktop.Platform;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// The display check before the window: the connection that answered stays open until the window has its own, so an
/// X server with no other client does not reset (or, started with -terminate, end) between the check and the window.
/// </summary>
public sealed class DisplayCheckTests
{
    [SkippableFact]
    [Trait("Category", "Window")]
    public void The_checked_display_stays_up_until_the_window_has_it()
    {
        string? xvfb = VirtualDisplay.FindTool("Xvfb");
        Assert.False(xvfb is null && VirtualDisplay.Required, "CI must run the window tests, but Xvfb is not installed.");
        Skip.If(xvfb is null, "No window test here: Xvfb is not installed.");

        // A server that ends when its last client leaves: what a bare server's reset does to a window asked for then.
        var start = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "640x480x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        using Process server = Process.Start(start)!;
        try
        {
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            Task<string?> number = server.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(120)) && !string.IsNullOrWhiteSpace(number.Result), "Xvfb did not start");
            string display = ":" + number.Result!.Trim();
            string? Environment(string name) => name == "DISPLAY" ? display : null;

            // The check answers, and the server it asked is still there to ask again: the window would find it.
            Assert.Null(DisplayCheck.Problem(Environment));
            Assert.Null(DisplayCheck.Problem(Environment));
            Assert.False(server.HasExited, "the server ended after the check");

            // Once the window is open the check lets go; here nothing else holds the server, so it ends.
            DisplayCheck.Release();
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(60)), "the check still holds the display after its release");
        }
        finally
        {
            DisplayCheck.Release();
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
    }
}
