/*
 * Starts a real balance report as a separate process, sends it a signal while its child runs are
 * working, and checks that the report and those runs end. The one test drives the sequence and
 * leans on three helpers: WaitFor polls until a condition holds, Children finds the runs through
 * /proc, and IsZombie tells an ended process from a live one. They share the temporary output
 * folder, whose unique path is also the mark by which the children are recognised.
 */
using System.Diagnostics;

namespace Wrenchwell.Balance.Tests;

/// <summary>A designer who stops the report (Ctrl+C, or a termination request from a script) stops its runs too.</summary>
public sealed class BalanceSignalTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _out = Directory.CreateTempSubdirectory("wrenchwell-balance-signal-").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_every_child_run_and_the_report_exits_130(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "child processes are found through /proc");
        // As from a designer's terminal: Ctrl+C at its default even when this test runs under a parent that ignores
        // it (a script's background job), which the report would inherit and rightly keep.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The signal option must come before the program, since env takes the first word that is
        // not an option as the command. Two players with two jobs give the two child runs awaited
        // below.
        foreach (string word in new[] { "--default-signal=INT", ReportFixture.DotnetHost, ReportFixture.BalancePath, "--hours", "20", "--journey-hours", "0", "--players", "idle,greedy", "--locations", "0", "--jobs", "2", "--out", _out })
        {
            start.ArgumentList.Add(word);
        }

        using Process report = Process.Start(start)!;
        // Both pipes are drained while the report runs; a full pipe would otherwise block it and
        // it could never exit.
        Task<string> errors = report.StandardError.ReadToEndAsync();
        Task<string> output = report.StandardOutput.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => Children().Count == 2), "the two child runs did not start");
            // The ids are taken before the signal, because afterwards a search could not tell
            // which runs had existed.
            IReadOnlyList<int> children = Children();

            using (Process kill = Process.Start("kill", ["-" + signal, report.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(report.WaitForExit(Patience), "the report did not stop");
            report.WaitForExit();
            Assert.Equal(130, report.ExitCode);
            Assert.Contains("Stopped", errors.Result, StringComparison.Ordinal);
            Assert.Empty(output.Result);
            // A process may vanish between the two checks; IsZombie then returns true, so it
            // counts as ended.
            Assert.All(children, pid => Assert.False(Directory.Exists("/proc/" + pid) && !IsZombie(pid), $"child {pid} still runs"));
            Assert.Empty(Directory.GetFiles(_out, "report.*"));
        }
        finally
        {
            if (!report.HasExited)
            {
                report.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>The child runs of this test's report: processes whose words name a record in its --out folder.</summary>
    private IReadOnlyList<int> Children()
    {
        var found = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
            {
                continue;
            }

            try
            {
                string words = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                // The report's own command line also holds the folder, so "run-one" is what sets
                // its children apart.
                if (words.Contains("run-one", StringComparison.Ordinal) && words.Contains(_out, StringComparison.Ordinal) && !IsZombie(pid))
                {
                    found.Add(pid);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return found;
    }

    private static bool IsZombie(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The state letter follows the name in brackets, as in "42 (dotnet) Z 1". The name may
            // itself hold brackets or spaces, hence the last ')' and a step of two past it.
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
