using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Spectre.Console;
using Wrenchwell.Core;
using Wrenchwell.Simulation;
using Sim = Wrenchwell.Simulation.Simulation;

namespace Wrenchwell.Balance;

/// <summary>How to start this program again for one run of the report.</summary>
/// <param name="FileName">The program (or the dotnet host).</param>
/// <param name="Prefix">Words before "balance" (the program's assembly when run through the dotnet host).</param>
public sealed record ChildLauncher(string FileName, IReadOnlyList<string> Prefix)
{
    /// <summary>This very process's program: its own executable, or the dotnet host with the program's assembly beside it.</summary>
    public static ChildLauncher Self()
    {
        string process = Environment.ProcessPath ?? throw new InvalidOperationException("The program's path is unknown.");
        if (Path.GetFileNameWithoutExtension(process) != "dotnet")
        {
            return new ChildLauncher(process, []);
        }

        string entry = Path.Combine(AppContext.BaseDirectory, (System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "wrenchwell-balance") + ".dll");
        return new ChildLauncher(process, [entry]);
    }
}

/// <summary>
/// The <c>wrenchwell balance</c> command: every player model at every chosen location, each in a process of its
/// own (the game's managers are one per process), several at a time, then the report.
/// </summary>
public static class BalanceCommand
{
    public const string Name = "balance";

    /// <summary>The hidden word that makes a child process play one run and write its record.</summary>
    public const string RunOne = "run-one";

    /// <summary>The word that compares two finished reports.</summary>
    public const string Diff = "diff";

    /// <summary>The name of the journey run's record among the runs' files.</summary>
    private const string JourneyRun = "journey";

    public static int Run(IReadOnlyList<string> args, ChildLauncher launcher, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(launcher);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        IReadOnlyList<string> words = args.Count > 0 && args[0] == Name ? args.Skip(1).ToArray() : args;
        if (words.Count > 0 && words[0] == RunOne)
        {
            return RunChild(words.Skip(1).ToArray(), stderr);
        }

        if (words.Count > 0 && words[0] == Diff)
        {
            return RunDiff(words.Skip(1).ToArray(), stdout, stderr);
        }

        BalanceOptions options;
        GlobalSettings settings;
        IReadOnlyList<int> locations;
        try
        {
            options = BalanceOptions.Parse(words);
            if (options.ShowHelp)
            {
                stdout.WriteLine(BalanceOptions.Usage);
                return 0;
            }

            settings = options.ContentFolder is null ? SettingsLoader.Load() : SettingsLoader.Load(options.ContentFolder);
            locations = options.ResolveLocations(settings);
            if (options.CompareWith is string older)
            {
                ReportComparison.Read(older); // a missing or broken old report is said before the runs, not after
            }
        }
        catch (Exception e) when (e is SimulationUsageException or SettingsException or IOException)
        {
            stderr.WriteLine(e.Message);
            stderr.WriteLine();
            stderr.WriteLine(BalanceOptions.Usage);
            return Sim.ExitUsage;
        }

        // Ctrl+C or a termination request ends the child runs too, instead of leaving them playing on their own.
        using var children = new ChildRuns();
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, children.Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, children.Stop);
        var wall = Stopwatch.StartNew();
        // The journey run is the longest: it starts first so the short runs fill the other cores around it.
        var jobs = new List<(int Location, string Player, double Seconds, string Name)>();
        if (options.JourneyHours > 0)
        {
            jobs.Add((0, "greedy", options.JourneyHours * 3600, JourneyRun));
        }

        foreach (int location in locations)
        {
            foreach (string player in options.Players)
            {
                jobs.Add((location, player, options.Hours * 3600, $"{location}-{player}"));
            }
        }

        string outDir = Path.GetFullPath(options.Out);
        if (PrepareOut(outDir, out string? work) is string refused)
        {
            stderr.WriteLine(Wrenchwell.Engine.OutsideText.Escape(refused));
            return Sim.ExitUsage;
        }
        RunRecord?[] records = new RunRecord?[jobs.Count];
        var failures = new List<string>();
        IAnsiConsole console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(stderr) });
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                ProgressTask[] bars = jobs.Select(j => ctx.AddTask(j.Name == JourneyRun ? "journey greedy" : $"{settings.locations[j.Location].sceneName} {j.Player}", maxValue: 1)).ToArray();
                Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
                {
                    (int location, string player, double seconds, string name) = jobs[i];
                    string result = Path.Combine(work, name + ".json");
                    string? error = StartChild(launcher, children, options, location, player, seconds, result, f => bars[i].Value = f);
                    bars[i].Value = 1;
                    if (error is null)
                    {
                        records[i] = JsonSerializer.Deserialize<RunRecord>(File.ReadAllText(result), ReportWriter.Json);
                    }
                    else
                    {
                        lock (failures)
                        {
                            failures.Add($"{settings.locations[location].sceneName} {player}: {error}");
                        }
                    }
                });
            });

        if (children.Stopped)
        {
            stderr.WriteLine("Stopped: the runs still going were ended; no report was written.");
            return Wrenchwell.Commands.ExitCode.Stopped;
        }

        foreach (string failure in failures.Order(StringComparer.Ordinal))
        {
            stderr.WriteLine("A run failed: " + failure);
        }

        if (records.Any(r => r is null))
        {
            return Sim.ExitRuleBroken;
        }

        List<RunRecord> done = records.Select(r => r!).ToList();
        RunRecord? journey = options.JourneyHours > 0 ? done[0] : null;
        BalanceReport report = BalanceReport.Build(options, settings, journey is null ? done : done.Skip(1).ToList(), journey);
        string html;
        try
        {
            html = ReportWriter.Write(report, outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(Wrenchwell.Engine.OutsideText.Escape($"The report cannot be written into '{outDir}': {e.Message}"));
            return Sim.ExitUsage;
        }
        finally
        {
            RemoveWork(work);
        }

        wall.Stop();
        int broken = report.Runs.Count(r => !r.Passed);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Balance report of {BalanceReport.CountText(report.Runs.Count, "run", "runs")} ({BalanceReport.HoursText(options.Hours)} each){(journey is null ? "" : $" and a journey of {BalanceReport.HoursText(options.JourneyHours)}")} in {wall.Elapsed.TotalSeconds:0} s: {BalanceReport.CountText(report.Warnings.Count, "warning", "warnings")}, {BalanceReport.CountText(broken, "failed check", "failed checks")}; open {html}"));

        if (options.CompareWith is string old)
        {
            BalanceReport older = ReportComparison.Read(old);
            string page = ReportComparison.Write(older, report, Path.GetFullPath(old), outDir, outDir);
            stdout.WriteLine($"{ReportComparison.Summary(ReportComparison.Compare(older, report))} Open {page}");
        }

        // A failed bookkeeping check is the simulation's news, not the tables': it is listed among the warnings.
        return Sim.ExitPassed;
    }

    /// <summary><c>balance diff OLD_DIR NEW_DIR [--out DIR]</c>: compares two finished reports.</summary>
    private static int RunDiff(IReadOnlyList<string> words, TextWriter stdout, TextWriter stderr)
    {
        var dirs = new List<string>();
        string? outDir = null;
        for (int i = 0; i < words.Count; i++)
        {
            if (words[i] is "-h" or "--help")
            {
                stdout.WriteLine(BalanceOptions.Usage);
                return 0;
            }

            if (words[i] == "--out" || words[i].StartsWith("--out=", StringComparison.Ordinal))
            {
                outDir = words[i].Length > 5 ? words[i][6..] : i + 1 < words.Count ? words[++i] : null;
                if (string.IsNullOrEmpty(outDir))
                {
                    return DiffUsage(stderr, "Option --out needs a value.");
                }
            }
            else if (words[i].StartsWith('-'))
            {
                return DiffUsage(stderr, $"Unknown option {words[i]}.");
            }
            else
            {
                dirs.Add(words[i]);
            }
        }

        if (dirs.Count != 2)
        {
            return DiffUsage(stderr, "balance diff needs two report folders: the old one and the new one.");
        }

        try
        {
            BalanceReport old = ReportComparison.Read(dirs[0]), now = ReportComparison.Read(dirs[1]);
            string page = ReportComparison.Write(old, now, Path.GetFullPath(dirs[0]), Path.GetFullPath(dirs[1]), Path.GetFullPath(outDir ?? dirs[1]));
            stdout.WriteLine($"{ReportComparison.Summary(ReportComparison.Compare(old, now))} Open {page}");
            return Sim.ExitPassed;
        }
        catch (IOException e)
        {
            stderr.WriteLine(e.Message);
            return Sim.ExitUsage;
        }
    }

    private static int DiffUsage(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        stderr.WriteLine();
        stderr.WriteLine(BalanceOptions.Usage);
        return Sim.ExitUsage;
    }

    /// <summary>
    /// Makes the report folder (or takes the one there) and, inside it, a work folder of this run's own for the
    /// runs' records: nothing already in the folder is reused or removed, and nothing is written through a link.
    /// Null when both are ready, else why not.
    /// </summary>
    private static string? PrepareOut(string outDir, out string work)
    {
        work = Path.Combine(outDir, ".runs-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (File.Exists(outDir) || (Wrenchwell.Engine.RegularFile.IsLink(outDir) && !Directory.Exists(outDir)))
            {
                return $"--out '{outDir}' is a file, not a folder. Give a folder for the report.";
            }

            Directory.CreateDirectory(outDir);
            Directory.CreateDirectory(work);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--out '{outDir}' cannot hold the report: {e.Message}";
        }
    }

    /// <summary>Removes this run's work folder: only the records its runs wrote there, never a link's target.</summary>
    private static void RemoveWork(string work)
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(work))
            {
                File.Delete(file);
            }

            Directory.Delete(work);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A work folder left behind costs some disk; the report is written.
        }
    }

    /// <summary>Starts one child run and waits for it; returns null when it wrote its record, else what went wrong.</summary>
    private static string? StartChild(ChildLauncher launcher, ChildRuns children, BalanceOptions options, int location, string player, double seconds, string result, Action<double> progress)
    {
        var start = new ProcessStartInfo(launcher.FileName)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string word in launcher.Prefix)
        {
            start.ArgumentList.Add(word);
        }

        string[] words =
        [
            Name, RunOne, "--player", player, "--location", location.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture),
            "--seed", options.Seed.ToString(CultureInfo.InvariantCulture), "--result", result,
        ];
        foreach (string word in words)
        {
            start.ArgumentList.Add(word);
        }

        if (options.ContentFolder is not null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(Path.GetFullPath(options.ContentFolder));
        }

        var errors = new List<string>();
        using var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            if (e.Data.StartsWith("progress ", StringComparison.Ordinal)
                && double.TryParse(e.Data.AsSpan(9), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double f))
            {
                progress(Math.Clamp(f, 0, 1));
            }
            else
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.OutputDataReceived += (_, _) => { };
        if (!children.Start(process))
        {
            return "stopped before it began";
        }

        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        process.WaitForExit();
        children.Finished(process);
        if (File.Exists(result) && process.ExitCode is Sim.ExitPassed or Sim.ExitRuleBroken)
        {
            return null;
        }

        lock (errors)
        {
            return $"exit {process.ExitCode}: {string.Join(" / ", errors.Take(5))}";
        }
    }

    /// <summary>One run in this process: the simulation with a recorder watching, its record written to --result.</summary>
    private static int RunChild(string[] words, TextWriter stderr)
    {
        int at = Array.IndexOf(words, "--result");
        if (at < 0 || at + 1 >= words.Length)
        {
            stderr.WriteLine("run-one needs --result FILE.");
            return Sim.ExitUsage;
        }

        string result = words[at + 1];
        // Cuts out --result and its value, since the remaining words go to the simulation's own
        // parser: "--player idle --result r.json --seed 1" becomes "--player idle --seed 1".
        string[] simulateWords = words.Take(at).Concat(words.Skip(at + 2)).ToArray();
        SimulationOptions options;
        try
        {
            options = SimulationOptions.Parse(simulateWords);
        }
        catch (SimulationUsageException e)
        {
            stderr.WriteLine(e.Message);
            return Sim.ExitUsage;
        }

        string player = simulateWords[Array.IndexOf(simulateWords, "--player") + 1];
        var record = new RunRecord { Player = player, Seconds = options.Seconds, Seed = options.Seed };
        // The recorder gets the real stderr, which the parent reads, while the simulation's own
        // messages go into a buffer that is printed only after a usage error.
        var recorder = new RunRecorder(record, options.Seconds, stderr);
        var output = new StringWriter();
        var problems = new StringWriter();
        int code = Sim.Run(options with { Observer = recorder }, output, problems);
        // A usage error ends here, before the output is parsed as JSON. ExitRuleBroken goes on, so
        // that the failed run still gets its record.
        if (code == Sim.ExitUsage)
        {
            stderr.Write(problems.ToString());
            return code;
        }

        recorder.Finish();
        Fill(record, output.ToString());
        // Written last, so the file appears only after the recorder has finished and the figures
        // have been copied.
        File.WriteAllText(result, JsonSerializer.Serialize(record, ReportWriter.Json));
        return code;
    }

    /// <summary>Copies the figures of <c>simulate</c>'s JSON into the record.</summary>
    internal static void Fill(RunRecord record, string simulateJson)
    {
        using JsonDocument json = JsonDocument.Parse(simulateJson);
        JsonElement root = json.RootElement;
        JsonElement purchases = root.GetProperty("purchases");
        JsonElement end = root.GetProperty("end");
        // A run is named by the location it started at; "location" is where a travelling player ended up.
        JsonElement start = root.TryGetProperty("journey", out JsonElement legs) && legs.GetArrayLength() > 0 ? legs[0] : root;
        // For a journey that began at location 0 and ended at 2, this stores 0, the first leg's
        // number.
        record.Location = start.GetProperty("location").GetInt32();
        record.LocationName = start.GetProperty("locationName").GetString() ?? "";
        record.Passed = root.GetProperty("passed").GetBoolean();
        // Keeps only the first failed check, as "rule: detail"; null when all of them passed.
        record.Failure = root.GetProperty("checks").EnumerateArray()
            .Where(c => !c.GetProperty("passed").GetBoolean())
            .Select(c => c.GetProperty("rule").GetString() + ": " + c.GetProperty("detail").GetString())
            .FirstOrDefault();
        // Only videosWatched may be absent, and then counts as 0. GetProperty throws for any other
        // missing figure, so renaming one in the simulation's JSON breaks this method.
        record.Totals = new RunTotals
        {
            CoinsEarned = root.GetProperty("coinsEarned").GetInt64(),
            PartsPlaced = root.GetProperty("partsPlaced").GetInt64(),
            CarsFinished = root.GetProperty("carsFinished").GetInt64(),
            UpgradesBought = purchases.GetProperty("upgradesBought").GetInt32(),
            CoinsSpent = purchases.GetProperty("coinsSpent").GetInt64(),
            LevelUpRewards = purchases.GetProperty("levelUpRewards").GetInt32(),
            OfflineEarnings = purchases.GetProperty("offlineEarnings").GetInt32(),
            RewardCoins = purchases.GetProperty("rewardCoins").GetInt64(),
            VideosWatched = purchases.TryGetProperty("videosWatched", out JsonElement v) ? v.GetInt32() : 0,
            EndCoins = end.GetProperty("coins").GetUInt64(),
            EndWorkersLevel = end.GetProperty("workersLevel").GetInt32(),
            EndSpeedLevel = end.GetProperty("speedLevel").GetInt32(),
            EndProfitLevel = end.GetProperty("profitLevel").GetInt32(),
        };
    }
}

/// <summary>The child runs going at a time, so a signal to the report can end them all.</summary>
internal sealed class ChildRuns : IDisposable
{
    private readonly HashSet<Process> _running = [];
    private bool _stopped;

    public bool Stopped
    {
        get
        {
            lock (_running)
            {
                return _stopped;
            }
        }
    }

    /// <summary>Starts <paramref name="process"/> unless the runs are being stopped; false when it was not started.</summary>
    public bool Start(Process process)
    {
        lock (_running)
        {
            if (_stopped)
            {
                return false;
            }

            process.Start();
            _running.Add(process);
            return true;
        }
    }

    public void Finished(Process process)
    {
        lock (_running)
        {
            _running.Remove(process);
        }
    }

    /// <summary>A signal's handler: no new run starts, and every run going is ended with its own children.</summary>
    public void Stop(PosixSignalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Cancel = true;
        Stop();
    }

    public void Stop()
    {
        lock (_running)
        {
            _stopped = true;
            foreach (Process process in _running)
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended on its own meanwhile.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_running)
        {
            _running.Clear();
        }
    }
}
