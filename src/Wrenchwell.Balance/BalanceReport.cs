using System.Globalization;
using Wrenchwell.Core;

namespace Wrenchwell.Balance;

/// <summary>Every figure of a report: what was run, the figures a designer watches, the warnings, and the runs.</summary>
public sealed class BalanceReport
{
    public double Hours { get; set; }

    public int Seed { get; set; }

    public double StallMinutes { get; set; }

    public List<string> Players { get; set; } = new();

    public List<string> Locations { get; set; } = new();

    /// <summary>One row per run, in the order location by location, player by player.</summary>
    public List<FigureRow> Figures { get; set; } = new();

    public List<string> Warnings { get; set; } = new();

    public List<RunRecord> Runs { get; set; } = new();

    /// <summary>Game hours of the journey run; 0 when none ran.</summary>
    public double JourneyHours { get; set; }

    /// <summary>Each location the journey run reached, in order: when it was entered and when its landmark was finished.</summary>
    public List<JourneyRow> Journey { get; set; } = new();

    /// <summary>The journey run: a greedy player from the first location who travels on; null when none ran.</summary>
    public RunRecord? JourneyRun { get; set; }

    public static BalanceReport Build(BalanceOptions options, GlobalSettings settings, List<RunRecord> runs, RunRecord? journey = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(runs);
        var report = new BalanceReport
        {
            Hours = options.Hours,
            Seed = options.Seed,
            StallMinutes = options.StallMinutes,
            Players = options.Players.ToList(),
            Locations = runs.Select(r => r.LocationName).Distinct().ToList(),
            Runs = runs,
            JourneyHours = journey is null ? 0 : options.JourneyHours,
            JourneyRun = journey,
        };

        foreach (RunRecord run in runs)
        {
            Milestones m = run.Milestones;
            report.Figures.Add(new FigureRow(
                run.LocationName, run.Player, m.FirstUpgrade, m.FirstLevelUp, m.FirstNewCarModel, m.FirstLocationFinished,
                run.Player == "idle" ? null : m.LongestWait, run.Totals.UpgradesBought, run.Totals.CoinsEarned, run.Totals.RewardCoins));
            if (!run.Passed)
            {
                report.Warnings.Add($"Bookkeeping check failed in {run.LocationName} ({run.Player}): {run.Failure}");
            }

            if (run.Player == "greedy" && m.LongestWait is double wait && wait > options.StallMinutes * 60)
            {
                double from = m.LongestWaitFrom ?? 0;
                string to = from + wait >= run.Seconds - 1e-6 ? "the end of the run" : Clock(from + wait);
                report.Warnings.Add(
                    $"Stall in {run.LocationName}: the greedy player could afford nothing for {Clock(wait)} (from {Clock(from)} to {to}), longer than {options.StallMinutes:0.##} min.");
            }
        }

        if (journey is not null)
        {
            BuildJourney(report, settings, journey);
        }

        return report;
    }

    /// <summary>
    /// The journey's rows, and its warnings: a run that failed its checks, a journey that did not reach the last
    /// landmark, and a landmark that took no longer than the one before (each should take longer).
    /// </summary>
    private static void BuildJourney(BalanceReport report, GlobalSettings settings, RunRecord run)
    {
        Milestones m = run.Milestones;
        var entered = new List<JourneyStep> { new(0, run.Location, run.LocationName) };
        entered.AddRange(m.LocationsEntered);
        foreach (JourneyStep step in entered)
        {
            double? finished = m.LandmarksFinished.Find(f => f.Location == step.Location && f.Time >= step.Time)?.Time;
            report.Journey.Add(new JourneyRow(step.LocationName, step.Time, finished, finished - step.Time));
        }

        if (!run.Passed)
        {
            report.Warnings.Add($"Bookkeeping check failed in the journey run: {run.Failure}");
        }

        for (int i = 1; i < report.Journey.Count; i++)
        {
            JourneyRow before = report.Journey[i - 1], row = report.Journey[i];
            if (row.LandmarkSeconds is double t && before.LandmarkSeconds is double b && t <= b)
            {
                report.Warnings.Add($"The {row.Location} landmark took {Clock(t)}, no longer than the {before.Location} landmark before it ({Clock(b)}).");
            }
        }

        JourneyRow last = report.Journey[^1];
        if (last.LandmarkFinishedAt is null || report.Journey.Count < settings.locations.Count)
        {
            report.Warnings.Add(string.Create(CultureInfo.InvariantCulture,
                $"The journey run reached {last.Location} (location {report.Journey.Count} of {settings.locations.Count}) within {HoursText(report.JourneyHours)} and {(last.LandmarkFinishedAt is null ? "did not finish its landmark" : "finished its landmark")}."));
        }
    }

    /// <summary>"1 game hour", "2.5 game hours".</summary>
    public static string HoursText(double hours) =>
        string.Create(CultureInfo.InvariantCulture, $"{hours:0.##} game {(hours == 1 ? "hour" : "hours")}");

    /// <summary>"1 run", "12 runs".</summary>
    public static string CountText(int n, string one, string many) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many)}");

    /// <summary>Game time as h:mm:ss.</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}");
    }
}

/// <summary>One location of the journey: game seconds from the start to entering it and to finishing its landmark, and the time it took there.</summary>
public sealed record JourneyRow(string Location, double EnteredAt, double? LandmarkFinishedAt, double? LandmarkSeconds);

/// <summary>The figures a designer watches for one run; times in game seconds, null when it did not happen.</summary>
public sealed record FigureRow(
    string Location, string Player, double? FirstUpgrade, double? FirstLevelUp, double? FirstNewCarModel, double? FirstLocationFinished,
    double? LongestWaitBetweenPurchases, int UpgradesBought, long FloorCoins, long RewardCoins);
