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

    /// <summary>For each run, what the two offline rules and the two time-skip rules pay a player of its kind.</summary>
    public List<IdleRow> Idle { get; set; } = new();

    /// <summary>What the daily reward adds, in diamonds, for the habit of each player model.</summary>
    public List<DailyRow> Daily { get; set; } = new();

    /// <summary>What the goals add for each run (and the journey run), by ten minutes, an hour and the run's end.</summary>
    public List<GoalsRow> Goals { get; set; } = new();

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
            report.Idle.Add(IdleRow.Of(run, settings.locations[run.Location].locationSettings.idleRules ?? new IdleRuleSettings()));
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

        foreach (string player in report.Players)
        {
            report.Daily.Add(DailyRow.Of(player, settings.dailyRewards));
        }

        foreach (RunRecord run in journey is null ? runs : runs.Append(journey))
        {
            report.Goals.Add(GoalsRow.Of(run, settings.goals, journey: ReferenceEquals(run, journey)));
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

/// <summary>
/// The daily reward's diamonds for the habit of one player model, after a week, a fortnight and a month of such days
/// (from the day after the first start): the greedy player comes every day, the casual player five days a week (the
/// weekend off breaks the streak), the idle player every other day (never a streak past day 1).
/// </summary>
public sealed record DailyRow(string Player, string Habit, long Week, long Fortnight, long Month)
{
    public static DailyRow Of(string player, DailyRewardSettings table)
    {
        ArgumentNullException.ThrowIfNull(table);
        (string habit, Func<int, bool> plays) = player switch
        {
            "greedy" => ("every day", static _ => true),
            "casual" => ("five days a week", static d => d % 7 is not (6 or 0)),
            _ => ("every other day", (Func<int, bool>)(static d => d % 2 == 1)),
        };
        return new DailyRow(player, habit,
            Rewards.DailyRewardRule.DiamondsOver(table, 7, plays),
            Rewards.DailyRewardRule.DiamondsOver(table, 14, plays),
            Rewards.DailyRewardRule.DiamondsOver(table, 30, plays));
    }
}

/// <summary>
/// What the goals a run met would pay a player who collects each at once: the goals met, their diamonds and the parts
/// they drop on each bay, by ten game minutes, one game hour and the run's end. A run that starts in a later location
/// finds the locations before it open, so its "locations open" goals count from the start.
/// </summary>
public sealed record GoalsRow(string Location, string Player, int Goals10Min, long Diamonds10Min, int GoalsHour, long DiamondsHour, int GoalsEnd, long DiamondsEnd, long PartsEnd)
{
    public static GoalsRow Of(RunRecord run, GoalSettings table, bool journey = false)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(table);
        var rewards = table.goals.ToDictionary(g => g.id, StringComparer.Ordinal);
        (int Goals, long Diamonds, long Parts) By(double seconds)
        {
            var met = run.Milestones.GoalsMet.Where(g => g.Time <= seconds && rewards.ContainsKey(g.Id)).Select(g => rewards[g.Id]).ToList();
            return (met.Count, met.Sum(g => (long)g.diamonds), met.Sum(g => (long)g.parts));
        }

        var ten = By(600);
        var hour = By(3600);
        var end = By(double.MaxValue);
        return new GoalsRow(journey ? "journey" : run.LocationName, run.Player, ten.Goals, ten.Diamonds, hour.Goals, hour.Diamonds, end.Goals, end.Diamonds, end.Parts);
    }
}

/// <summary>One location of the journey: game seconds from the start to entering it and to finishing its landmark, and the time it took there.</summary>
public sealed record JourneyRow(string Location, double EnteredAt, double? LandmarkFinishedAt, double? LandmarkSeconds);

/// <summary>
/// What each idle rule pays the player of one run, at the floor's income at the end of the run (the rate measured
/// at its last purchase, or its mean for a player who bought nothing), in the location's coins.
/// </summary>
/// <param name="CoinsPerSecond">The floor's income the income and rate rules pay by.</param>
/// <param name="Flat1h">A return after 1 hour, flat rule (1000 a minute up to 120 minutes, × multiplier).</param>
/// <param name="Income1h">The same return, income rule (the location's share and cap).</param>
/// <param name="SkipCars">What one of the run's time skips paid on average under the cars rule; null when it took none.</param>
/// <param name="SkipRate">A 1500-second skip under the rate rule, which is also what 1500 seconds of play earn.</param>
public sealed record IdleRow(string Location, string Player, double CoinsPerSecond, double Flat1h, double Income1h, double Flat8h, double Income8h, double? SkipCars, double SkipRate)
{
    /// <summary>The length of the skip the rate column prices: the first paid skip.</summary>
    public const double SkipSeconds = 1500;

    public static IdleRow Of(RunRecord run, IdleRuleSettings rules)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(rules);
        Purchase? last = run.Purchases.LastOrDefault(p => p.Location == run.Location);
        double rate = last is not null ? last.CoinsPerSecond + last.AddedPerSecond : run.Seconds > 0 ? run.Totals.CoinsEarned / run.Seconds : 0;
        double Flat(TimeSpan away) => (double)GameManager.PassiveIncomeFor(away) * run.Multiplier;
        double Income(TimeSpan away) => IdleRules.IncomeWhileAway(away, rate, rules.offlineShare, rules.offlineCapMinutes);
        double? cars = run.Earnings.TimeSkips > 0 ? (double)run.Earnings.TimeSkipCoins / run.Earnings.TimeSkips : null;
        return new IdleRow(run.LocationName, run.Player, Math.Round(rate, 3),
            Flat(TimeSpan.FromHours(1)), Income(TimeSpan.FromHours(1)), Flat(TimeSpan.FromHours(8)), Income(TimeSpan.FromHours(8)),
            cars, Math.Floor(rate * SkipSeconds));
    }
}

/// <summary>The figures a designer watches for one run; times in game seconds, null when it did not happen.</summary>
public sealed record FigureRow(
    string Location, string Player, double? FirstUpgrade, double? FirstLevelUp, double? FirstNewCarModel, double? FirstLocationFinished,
    double? LongestWaitBetweenPurchases, int UpgradesBought, long FloorCoins, long RewardCoins);
