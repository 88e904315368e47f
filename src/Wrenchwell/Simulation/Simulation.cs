/*
 * Runs one headless simulation from start to exit code and turns its figures into a JSON object.
 * Run starts a session, lets it play, has Checks judge the books, builds a SimulationReport, quits
 * the session, writes the report and derives the exit code from the failed rules. The report
 * copies the end levels, worker count and balance in its constructor but reads other figures from
 * the session while writing, so it must be built before the session quits and written before the
 * session is disposed. Standard output gets only the JSON; warnings and broken rules go to the
 * error writer.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Workshop;

namespace Wrenchwell.Simulation;

/// <summary>
/// The headless run behind <c>wrenchwell simulate</c>: starts the game without a window, runs it as fast as the
/// machine allows, prints one JSON object with the figures and exits non-zero, naming the rule, when the floor's
/// books do not balance.
/// </summary>
public static class Simulation
{
    /// <summary>The run could not be measured at all: the game scene has no running floor.</summary>
    public const string FloorRule = "the game scene has a workshop floor";

    /// <summary>
    /// Run returns this only when no check failed; one failed rule is enough to turn the result
    /// into ExitRuleBroken.
    /// </summary>
    public const int ExitPassed = 0;
    public const int ExitRuleBroken = 1;
    public const int ExitUsage = 2;

    /// <summary>Runs the simulation; problems go to the standard error stream.</summary>
    public static int Run(SimulationOptions options, TextWriter stdout) => Run(options, stdout, Console.Error);

    /// <summary>Runs the simulation, prints its JSON to <paramref name="stdout"/> and returns the exit code.</summary>
    public static int Run(SimulationOptions options, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        // Times SimulationSession.Start alone; it is stopped before the run, so startupWallSeconds
        // never includes simulated frames.
        var startup = Stopwatch.StartNew();
        SimulationSession session;
        try
        {
            session = SimulationSession.Start(options);
        }
        catch (SimulationUsageException e)
        {
            stderr.WriteLine(e.Message);
            // The exception carries its own exit code, because a wrong command line and an
            // unusable data folder may end differently. No JSON has been printed at this point,
            // only the message.
            return e.Exit;
        }

        // The session has to outlive report.Write, which still reads the scene, floor, player and
        // journey from it. The using block also disposes it when the run or the writing throws.
        using (session)
        {
            startup.Stop();
            if (session.StartedFrom == StoredCopy.Backup)
            {
                // Goes to the error stream so that standard output stays a single parsable JSON
                // object.
                stderr.WriteLine($"The save in {Wrenchwell.Engine.OutsideText.Escape(Path.Combine(session.DataPath, "SaveGame"))} was missing or damaged; the run starts from its backup, as the game does (the log says why).");
            }

            SimulationResult result = session.Run();
            // Building the report here, after the run and before Quit, fixes the end levels,
            // worker count, balance and peak memory as the run left them.
            var report = new SimulationReport(session, result, startup.Elapsed.TotalSeconds, Checks(session, result));

            // Quitting writes the save: back into --data-dir, or into the temporary folder that goes next.
            session.Quit();
            // Figures the report reads live, such as errorsLogged, are taken now, after Quit,
            // unlike the end values captured above.
            report.Write(stdout);
            stdout.Flush();
            bool passed = true;
            // Goes through the whole list instead of stopping at the first failure, so each broken
            // rule is named on its own line.
            foreach (RuleResult rule in report.Checks)
            {
                if (!rule.Passed)
                {
                    passed = false;
                    stderr.WriteLine($"Bookkeeping check failed: {rule.Rule}: {rule.Detail}.");
                }
            }

            return passed ? ExitPassed : ExitRuleBroken;
        }
    }

    /// <summary>Every rule of the books, with the floor's presence first.</summary>
    public static IReadOnlyList<RuleResult> Checks(SimulationSession session, SimulationResult result)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(result);
        var checks = new List<RuleResult>();
        if (session.Floor is null)
        {
            // Without a floor the bookkeeping rules are skipped and this one failure is the whole
            // list. The JSON is still printed, and the run ends with ExitRuleBroken.
            checks.Add(new RuleResult(FloorRule, false, $"no running {nameof(ConstructionManager)} in the scene '{session.Runtime.Scenes.active.name}'"));
            return checks;
        }

        checks.Add(new RuleResult(FloorRule, true, $"{session.Floor.garageSlots.Count} garage slots"));
        checks.AddRange(Bookkeeping.Check(result.Books));
        return checks;
    }
}

/// <summary>The JSON object a run prints: the figures first, then what was run, the floor's counters and the checks.</summary>
public sealed class SimulationReport
{
    private readonly SimulationSession _session;
    private readonly SimulationResult _result;

    /// <summary>
    /// Takes a snapshot of values that could change once the session quits; the session and result
    /// are kept for everything else ToJson needs.
    /// </summary>
    public SimulationReport(SimulationSession session, SimulationResult result, double startupSeconds, IReadOnlyList<RuleResult> checks)
    {
        _session = session;
        _result = result;
        StartupSeconds = startupSeconds;
        Checks = checks;
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        // The peak belongs to the whole process since it began, so it includes startup and
        // anything else the process did before this report, not just the measured frames.
        PeakWorkingSet = process.PeakWorkingSet64;
        EndLevels = session.Levels();
        EndWorkers = session.WorkersAmount();
        EndBalance = session.LocationData.softCurrency;
    }

    public IReadOnlyList<RuleResult> Checks { get; }

    public double StartupSeconds { get; }

    public long PeakWorkingSet { get; }

    public (int Workers, int Speed, int Profit) EndLevels { get; }

    public int EndWorkers { get; }

    public ulong EndBalance { get; }

    /// <summary>
    /// All is true for an empty list, so this relies on Checks always putting the floor rule in
    /// first.
    /// </summary>
    public bool Passed => Checks.All(c => c.Passed);

    public void Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine(ToJson());
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            Write(w);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Properties appear in the order of these calls. The writer throws when start and end calls do
    /// not pair up, but it does not notice a property name used twice in one object.
    /// </summary>
    private void Write(Utf8JsonWriter w)
    {
        SimulationResult r = _result;
        BookkeepingSnapshot books = r.Books;
        SimulationSession s = _session;
        // With no floor, a new FloorStats stands in and the floor figures below fall back to 0, so
        // the JSON keeps the same shape for a run that failed the floor rule.
        FloorStats stats = s.Floor?.stats ?? new FloorStats();
        SimulatedPlayer player = s.Player;

        w.WriteStartObject();
        w.WriteNumber("gameSeconds", Math.Round(r.GameSeconds, 3));
        w.WriteNumber("wallSeconds", Math.Round(r.WallSeconds, 3));
        w.WriteNumber("speedUp", Math.Round(r.SpeedUp, 1));
        w.WriteNumber("frames", r.Frames);
        w.WriteNumber("coinsEarned", books.CoinsEarned);
        w.WriteNumber("partsPlaced", books.PartsPlaced);
        w.WriteNumber("carsFinished", books.CarsFinished);
        w.WriteNumber("carsSold", books.CarsSold);
        w.WriteNumber("bytesPerFrame", Math.Round(r.BytesPerFrame, 2));
        w.WriteNumber("peakWorkingSetBytes", PeakWorkingSet);
        w.WriteNumber("liveObjects", r.LiveObjects);

        w.WriteNumber("warmupSeconds", Math.Round(r.WarmupSeconds, 3));
        w.WriteNumber("measuredFrames", r.MeasuredFrames);
        w.WriteNumber("allocatingFrames", r.AllocatingFrames);
        w.WriteNumber("worstFrameBytes", r.WorstFrameBytes);
        w.WriteStartObject("gcCollections");
        w.WriteNumber("gen0", r.Gen0Collections);
        w.WriteNumber("gen1", r.Gen1Collections);
        w.WriteNumber("gen2", r.Gen2Collections);
        w.WriteEndObject();
        w.WriteNumber("startupWallSeconds", Math.Round(StartupSeconds, 3));

        w.WriteString("scene", s.Runtime.Scenes.active.name);
        w.WriteNumber("location", s.Location);
        GlobalSettings settings = s.Game.GetGlobalSettings();
        // A location number at or past the end of the table gives an empty name instead of an
        // index error: with 5 locations, 4 is the last that has a name.
        w.WriteString("locationName", s.Location < settings.locations.Count ? settings.locations[s.Location].sceneName : "");
        w.WriteString("player", s.Player.Name);
        w.WriteNumber("seed", s.Options.Seed);
        w.WriteBoolean("freshPlayer", s.FreshPlayer);
        w.WriteString("startedFrom", s.StartedFrom switch { StoredCopy.File => "save", StoredCopy.Backup => "backup", _ => "fresh" });
        WriteLevels(w, "start", s.StartLevels, s.StartWorkers, s.StartBalance);
        WriteLevels(w, "end", EndLevels, EndWorkers, EndBalance);

        w.WriteStartObject("purchases");
        w.WriteNumber("upgradesBought", player.UpgradesBought);
        w.WriteNumber("coinsSpent", player.CoinsSpent);
        w.WriteNumber("levelUpRewards", player.LevelUpRewardsCollected);
        w.WriteNumber("offlineEarnings", player.OfflineEarningsCollected);
        w.WriteNumber("rewardCoins", player.RewardsCollected);
        w.WriteNumber("videosWatched", player.VideosWatched);
        w.WriteEndObject();

        WriteJourney(w, s, settings, r.GameSeconds);

        w.WriteStartObject("floor");
        w.WriteNumber("garageSlots", s.Floor?.garageSlots.Count ?? 0);
        w.WriteNumber("activeGarageSlots", s.Floor?.activeGarageSlots ?? 0);
        w.WriteNumber("profit", s.Floor?.GetProfit() ?? 0);
        w.WriteNumber("speed", Math.Round(s.Floor?.GetSpeed() ?? 0f, 3));
        w.WriteNumber("workersArrived", stats.workersArrived);
        w.WriteNumber("partsByWorkers", stats.partsPlacedByWorkers);
        w.WriteNumber("partsDropped", stats.partsDropped);
        w.WriteNumber("partsTimeWarped", stats.partsTimeWarped);
        w.WriteNumber("coinsPaid", books.CoinsPaid);
        w.WriteNumber("carsStarted", stats.carsStarted);
        w.WriteNumber("carsParked", stats.carsParked);
        w.WriteNumber("carsRemoved", stats.carsRemoved);
        w.WriteNumber("workerBuses", stats.workerBuses);
        w.WriteNumber("customerBuses", stats.customerBuses);
        w.WriteNumber("customers", stats.customers);
        w.WriteNumber("deliveries", stats.deliveries);
        w.WriteNumber("coinLabelsCreated", stats.coinLabelsCreated);
        w.WriteEndObject();

        w.WriteStartObject("liveObjectSamples");
        w.WriteNumber("afterWarmup", books.LiveObjectsAfterWarmup);
        w.WriteNumber("middlePeak", books.LiveObjectsMiddlePeak);
        w.WriteNumber("latePeak", books.LiveObjectsLatePeak);
        w.WriteNumber("peak", books.LiveObjectsPeak);
        // Worked out from the afterWarmup sample, so a reader can hold the peaks against the limit
        // that belongs to this run.
        w.WriteNumber("limit", Bookkeeping.LiveObjectLimit(books.LiveObjectsAfterWarmup));
        w.WriteEndObject();

        w.WriteNumber("errorsLogged", s.ErrorsLogged);
        w.WriteNumber("warningsLogged", s.WarningsLogged);
        // The property is left out when no error was logged, so readers must test for its
        // presence.
        if (s.FirstError is not null)
        {
            w.WriteString("firstError", s.FirstError);
        }

        w.WriteStartArray("checks");
        foreach (RuleResult rule in Checks)
        {
            w.WriteStartObject();
            w.WriteString("rule", rule.Rule);
            w.WriteBoolean("passed", rule.Passed);
            w.WriteString("detail", rule.Detail);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteBoolean("passed", Passed);
        w.WriteEndObject();
    }

    /// <summary>Each location played, in order, with the game seconds spent there and how long its landmark took.</summary>
    private static void WriteJourney(Utf8JsonWriter w, SimulationSession s, GlobalSettings settings, double totalSeconds)
    {
        w.WriteStartArray("journey");
        IReadOnlyList<JourneyLeg> legs = s.Journey;
        for (int i = 0; i < legs.Count; i++)
        {
            JourneyLeg leg = legs[i];
            // A leg lasts until the next one begins, and the last leg until the run ends. With
            // legs entered at 0 and 250 in a run of 600 game seconds, they last 250 and 350
            // seconds.
            double left = i + 1 < legs.Count ? legs[i + 1].EnteredAt : totalSeconds;
            w.WriteStartObject();
            w.WriteNumber("location", leg.Location);
            w.WriteString("locationName", leg.Location < settings.locations.Count ? settings.locations[leg.Location].sceneName : "");
            w.WriteNumber("enteredAt", Math.Round(leg.EnteredAt, 3));
            w.WriteNumber("seconds", Math.Round(left - leg.EnteredAt, 3));
            // Both landmark properties are missing for a leg whose landmark was not finished.
            // Entered at 250 and finished at 400 gives a landmarkSeconds of 150.
            if (leg.FinishedAt is double finished)
            {
                w.WriteNumber("landmarkFinishedAt", Math.Round(finished, 3));
                w.WriteNumber("landmarkSeconds", Math.Round(finished - leg.EnteredAt, 3));
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        // Only a GreedyPlayer, or a class derived from it, has a journey account; other players
        // leave these four properties out. They sit beside the journey array, not inside it, and
        // ornamentCoins is separate from coinsSpent under purchases.
        if (s.Player is GreedyPlayer greedy)
        {
            w.WriteNumber("ornamentsBought", greedy.Journey.OrnamentsBought);
            w.WriteNumber("ornamentCoins", greedy.Journey.CoinsSpent);
            w.WriteNumber("ornamentVideos", greedy.Journey.VideosAsked);
            w.WriteNumber("startingCoins", greedy.Journey.CoinsGifted);
        }
    }

    /// <summary>
    /// The three levels are all plain integers, so a tuple built in another order would compile and
    /// silently swap the figures. The workers figure is a head count, not the workers upgrade
    /// level.
    /// </summary>
    private static void WriteLevels(Utf8JsonWriter w, string name, (int Workers, int Speed, int Profit) levels, int workers, ulong coins)
    {
        w.WriteStartObject(name);
        w.WriteNumber("workersLevel", levels.Workers);
        w.WriteNumber("speedLevel", levels.Speed);
        w.WriteNumber("profitLevel", levels.Profit);
        w.WriteNumber("workers", workers);
        w.WriteNumber("coins", coins);
        w.WriteEndObject();
    }
}
