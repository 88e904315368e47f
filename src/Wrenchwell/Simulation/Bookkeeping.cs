namespace Wrenchwell.Simulation;

/// <summary>
/// The floor's books at the end of a run, gathered from the floor's own counters and from what the simulation
/// watched independently (balance changes, every car it saw in a bay, live object counts). The checks compare
/// the two sides; a plain record so a test can break one number and see the rule named.
/// </summary>
public sealed record BookkeepingSnapshot
{
    // ---- Coins ----------------------------------------------------------------------------------

    /// <summary>Coins the location gained that no player action explains: balance change + upgrades bought − rewards collected.</summary>
    public long CoinsEarned { get; init; }

    /// <summary>The floor's own sum of the pay of every placement.</summary>
    public long CoinsPaid { get; init; }

    /// <summary>Placements counted each frame times the pay per part in force that frame.</summary>
    public long ExpectedPay { get; init; }

    // ---- Parts ----------------------------------------------------------------------------------

    /// <summary>The floor's count of parts put on cars.</summary>
    public long PartsPlaced { get; init; }

    /// <summary>The placements recorded on the parts themselves, over every car seen in a bay.</summary>
    public long PartsOnCars { get; init; }

    /// <summary>Parts of finished cars not placed exactly once, and parts of unfinished cars placed more than once.</summary>
    public long MiscountedParts { get; init; }

    /// <summary>The floor's own count of removed cars with a miscounted part.</summary>
    public long CarsWithMiscountedParts { get; init; }

    // ---- Cars -----------------------------------------------------------------------------------

    /// <summary>The floor's count of cars created in the bays.</summary>
    public long CarsStarted { get; init; }

    /// <summary>Cars seen in the bays: those replaced by a new car and those still there.</summary>
    public long CarsSeen { get; init; }

    /// <summary>The floor's count of car swaps started.</summary>
    public long CarsFinished { get; init; }

    /// <summary>Cars seen finished: replaced by a new car, or swapping now.</summary>
    public long CarsSeenFinished { get; init; }

    public long CarsParked { get; init; }

    public long CarsSold { get; init; }

    public long CarsRemoved { get; init; }

    /// <summary>Cars standing in a parking lot's queue more than once.</summary>
    public long DuplicateParkedCars { get; init; }

    // ---- Live objects ---------------------------------------------------------------------------

    /// <summary>Live scene objects when the warm-up ended (the reference).</summary>
    public int LiveObjectsAfterWarmup { get; init; }

    /// <summary>Most live scene objects seen at any sample.</summary>
    public int LiveObjectsPeak { get; init; }

    public int LiveObjectsAtEnd { get; init; }

    /// <summary>
    /// Live scene objects once the floor had settled at its size at the end of the run (its last growth and the
    /// workers it brought); the end count when it never settled.
    /// </summary>
    public int LiveObjectsAtFinalSize { get; init; }

    /// <summary>Most live objects in the middle third of the measured run (after the warm-up).</summary>
    public int LiveObjectsMiddlePeak { get; init; }

    /// <summary>Most live objects in the last third of the measured run.</summary>
    public int LiveObjectsLatePeak { get; init; }

    /// <summary>True when the workforce and the upgrade levels did not change after the warm-up, so the floor should be in a steady state.</summary>
    public bool SteadyFloor { get; init; }

    /// <summary>Game seconds run after the warm-up.</summary>
    public double MeasuredSeconds { get; init; }
}

/// <summary>The outcome of one rule.</summary>
public sealed record RuleResult(string Rule, bool Passed, string Detail);

/// <summary>The rules the floor's bookkeeping must keep. Names are stable: scripts and tests match on them.</summary>
public static class Bookkeeping
{
    public const string CoinsRule = "coins earned equal the pay of every placement";
    public const string PartsRule = "every part counted once";
    public const string ParkingRule = "no car parked twice";
    public const string LiveObjectsRule = "live objects bounded";

    /// <summary>A live count above this many objects over twice the count after the warm-up is a leak.</summary>
    public const int LiveObjectSlack = 512;

    /// <summary>A steady-state run this long (after the warm-up) is also checked for slow growth.</summary>
    public const double GrowthCheckSeconds = 600;

    public static IReadOnlyList<string> Rules { get; } = [CoinsRule, PartsRule, ParkingRule, LiveObjectsRule];

    /// <summary>Most live objects a run may reach: twice the count after the warm-up, plus a margin.</summary>
    public static int LiveObjectLimit(int afterWarmup) => (2 * Math.Max(afterWarmup, 0)) + LiveObjectSlack;

    /// <summary>Most live objects the last third of a steady run may reach: the middle third's peak and a tenth.</summary>
    public static int LateLiveObjectLimit(int middlePeak) => middlePeak + Math.Max(64, middlePeak / 10);

    /// <summary>Checks every rule, in the order of <see cref="Rules"/>.</summary>
    public static IReadOnlyList<RuleResult> Check(BookkeepingSnapshot s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return [Coins(s), Parts(s), Parking(s), LiveObjects(s)];
    }

    private static RuleResult Coins(BookkeepingSnapshot s)
    {
        if (s.CoinsEarned != s.CoinsPaid)
        {
            return Fail(CoinsRule, $"the location gained {s.CoinsEarned} coins from the floor but the placements paid {s.CoinsPaid}");
        }

        if (s.CoinsPaid != s.ExpectedPay)
        {
            return Fail(CoinsRule, $"the placements paid {s.CoinsPaid} coins but {s.PartsPlaced} parts at the pay in force come to {s.ExpectedPay}");
        }

        return Pass(CoinsRule, $"{s.CoinsPaid} coins, all from placements");
    }

    private static RuleResult Parts(BookkeepingSnapshot s)
    {
        if (s.PartsPlaced != s.PartsOnCars)
        {
            return Fail(PartsRule, $"the floor counted {s.PartsPlaced} placements but the parts of the cars record {s.PartsOnCars}");
        }

        if (s.MiscountedParts != 0)
        {
            return Fail(PartsRule, $"{s.MiscountedParts} parts were placed other than once");
        }

        if (s.CarsWithMiscountedParts != 0)
        {
            return Fail(PartsRule, $"{s.CarsWithMiscountedParts} removed cars had a part placed other than once");
        }

        return Pass(PartsRule, $"{s.PartsPlaced} parts on {s.CarsSeen} cars");
    }

    private static RuleResult Parking(BookkeepingSnapshot s)
    {
        if (s.CarsStarted != s.CarsSeen)
        {
            return Fail(ParkingRule, $"the floor started {s.CarsStarted} cars but {s.CarsSeen} stood in the bays");
        }

        if (s.CarsFinished != s.CarsSeenFinished)
        {
            return Fail(ParkingRule, $"{s.CarsFinished} car swaps started for {s.CarsSeenFinished} finished cars");
        }

        if (s.CarsParked > s.CarsFinished)
        {
            return Fail(ParkingRule, $"{s.CarsParked} cars parked but only {s.CarsFinished} were finished");
        }

        if (s.DuplicateParkedCars != 0)
        {
            return Fail(ParkingRule, $"{s.DuplicateParkedCars} cars stand in a parking queue twice");
        }

        if (s.CarsSold > s.CarsParked)
        {
            return Fail(ParkingRule, $"{s.CarsSold} cars sold but only {s.CarsParked} were parked");
        }

        if (s.CarsRemoved > s.CarsSold)
        {
            return Fail(ParkingRule, $"{s.CarsRemoved} cars drove off but only {s.CarsSold} were sold");
        }

        return Pass(ParkingRule, $"{s.CarsFinished} finished, {s.CarsParked} parked, {s.CarsSold} sold");
    }

    private static RuleResult LiveObjects(BookkeepingSnapshot s)
    {
        int reference = Math.Max(s.LiveObjectsAfterWarmup, s.LiveObjectsAtFinalSize);
        int limit = LiveObjectLimit(reference);
        int peak = Math.Max(s.LiveObjectsPeak, s.LiveObjectsAtEnd);
        if (peak > limit)
        {
            return Fail(LiveObjectsRule, $"{peak} live objects, over the limit of {limit} ({s.LiveObjectsAfterWarmup} after the warm-up, {s.LiveObjectsAtFinalSize} once the floor settled at its final size)");
        }

        if (s.SteadyFloor && s.MeasuredSeconds >= GrowthCheckSeconds)
        {
            int late = LateLiveObjectLimit(s.LiveObjectsMiddlePeak);
            if (s.LiveObjectsLatePeak > late)
            {
                return Fail(LiveObjectsRule, $"a steady floor kept growing: {s.LiveObjectsLatePeak} live objects in the last third against {s.LiveObjectsMiddlePeak} in the middle third");
            }
        }

        return Pass(LiveObjectsRule, $"{s.LiveObjectsAtEnd} at the end, peak {peak}, limit {limit}");
    }

    private static RuleResult Pass(string rule, string detail) => new(rule, true, detail);

    private static RuleResult Fail(string rule, string detail) => new(rule, false, detail);
}
