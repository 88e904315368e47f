using System.Diagnostics;
using System.Text.Json;
using Wrenchwell.Balance;

namespace Wrenchwell.Balance.Tests;

/// <summary>Runs the built program: short balance reports and the matching <c>simulate</c> runs, in temporary folders.</summary>
public sealed class ReportFixture : IDisposable
{
    /// <summary>Six game minutes: long enough for purchases, level-ups and a casual player's second look.</summary>
    public const string Hours = "0.1";

    public const int Seconds = 360;

    public ReportFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "wrenchwell-balance-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        FirstReport = Report("first", []);
        FirstJson = File.ReadAllText(Path.Combine(FirstReport, ReportWriter.JsonFile));
    }

    public string Root { get; }

    /// <summary>A report of all three players at the first location with the shipped tables, and as short a journey run.</summary>
    public string FirstReport { get; }

    public string FirstJson { get; }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "wrenchwell.dll");

    /// <summary>The designers' program, whose child runs the report starts.</summary>
    public static string BalancePath => Path.Combine(AppContext.BaseDirectory, "wrenchwell-balance.dll");

    public static string DotnetHost
    {
        get
        {
            string? fromTest = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return !string.IsNullOrEmpty(fromTest) && File.Exists(fromTest) ? fromTest : "dotnet";
        }
    }

    public static ChildLauncher Launcher => new(DotnetHost, [BalancePath]);

    /// <summary>Runs a report into a new folder under the fixture's root and returns the folder.</summary>
    public string Report(string name, IEnumerable<string> extra)
    {
        string dir = Path.Combine(Root, name);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string[] args = ["--hours", Hours, "--journey-hours", Hours, "--locations", "egypt", "--seed", "7", "--out", dir, .. extra];
        int code = BalanceCommand.Run(args, Launcher, stdout, stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}\n{stdout}");
        Assert.Contains(Path.Combine(dir, ReportWriter.HtmlFile), stdout.ToString(), StringComparison.Ordinal);
        return dir;
    }

    /// <summary>The JSON a plain <c>simulate</c> run of the program prints.</summary>
    public static JsonDocument Simulate(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("simulate");
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"simulate exit {process.ExitCode}: {errors.Result}");
        return JsonDocument.Parse(output);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
