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

    public static BalanceReport Build(BalanceOptions options, GlobalSettings settings, List<RunRecord> runs)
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

        return report;
    }

    /// <summary>Game time as h:mm:ss.</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}");
    }
}

/// <summary>The figures a designer watches for one run; times in game seconds, null when it did not happen.</summary>
public sealed record FigureRow(
    string Location, string Player, double? FirstUpgrade, double? FirstLevelUp, double? FirstNewCarModel, double? FirstLocationFinished,
    double? LongestWaitBetweenPurchases, int UpgradesBought, long FloorCoins, long RewardCoins);
