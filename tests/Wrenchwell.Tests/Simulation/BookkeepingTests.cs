/*
 * Checks the bookkeeping rules without running a simulation. Balanced is a snapshot that passes,
 * and each test copies it with a few values changed and hands the copy to Bookkeeping.Check, which
 * returns one result per rule. The counts of cars form a chain that must not rise: 205 started,
 * 200 finished, 198 parked, 190 sold, 185 removed. Object counts are judged by a hard limit and,
 * on a steady floor run long enough, also by growth between the middle and late peaks.
 */
using Wrenchwell.Simulation;

namespace Wrenchwell.Tests.Simulation;

/// <summary>The rules on hand-made books: a balanced set passes, and each kind of fault is named by its rule alone.</summary>
public sealed class BookkeepingTests
{
    /// <summary>An hour of a floor whose books balance.</summary>
    private static readonly BookkeepingSnapshot Balanced = new()
    {
        CoinsEarned = 480_000,
        CoinsPaid = 480_000,
        ExpectedPay = 480_000,
        PartsPlaced = 9_600,
        PartsOnCars = 9_600,
        CarsStarted = 205,
        CarsSeen = 205,
        CarsFinished = 200,
        CarsSeenFinished = 200,
        CarsParked = 198,
        CarsSold = 190,
        CarsRemoved = 185,
        LiveObjectsAfterWarmup = 2_000,
        LiveObjectsPeak = 2_150,
        LiveObjectsAtEnd = 2_100,
        LiveObjectsMiddlePeak = 2_150,
        LiveObjectsLatePeak = 2_140,
        SteadyFloor = true,
        MeasuredSeconds = 3_480,
    };

    /// <summary>
    /// Each row holds a description, a change to the balanced books and the one rule it must break.
    /// A change must keep clear of the other rules: parking 201 cars against 200 finished is wrong,
    /// but still leaves more parked than the 190 sold. The leaking grown floor has equal middle and
    /// late peaks of 9,000, so the hard limit is what it breaks and not the growth check. Limits
    /// come from Bookkeeping's own methods plus 1, so the rows keep working when a limit changes.
    /// </summary>
    public static TheoryData<string, Func<BookkeepingSnapshot, BookkeepingSnapshot>, string> Faults() => new()
    {
        { "coins added outside a placement", s => s with { CoinsEarned = s.CoinsEarned + 150 }, Bookkeeping.CoinsRule },
        { "a placement paid but the coins never arrived", s => s with { CoinsEarned = s.CoinsEarned - 5 }, Bookkeeping.CoinsRule },
        { "a placement paid at the wrong rate", s => s with { ExpectedPay = s.ExpectedPay + 50 }, Bookkeeping.CoinsRule },
        { "a placement counted but never made", s => s with { PartsPlaced = s.PartsPlaced + 1 }, Bookkeeping.PartsRule },
        { "a part placed twice on a car in a bay", s => s with { MiscountedParts = 1 }, Bookkeeping.PartsRule },
        { "a removed car with a part placed twice", s => s with { CarsWithMiscountedParts = 1 }, Bookkeeping.PartsRule },
        { "a car swap started twice", s => s with { CarsFinished = s.CarsFinished + 1 }, Bookkeeping.ParkingRule },
        { "a car created outside the bays' watch", s => s with { CarsStarted = s.CarsStarted + 1 }, Bookkeeping.ParkingRule },
        { "more cars parked than finished", s => s with { CarsParked = s.CarsFinished + 1, CarsSold = s.CarsSold }, Bookkeeping.ParkingRule },
        { "one car twice in a parking queue", s => s with { DuplicateParkedCars = 1 }, Bookkeeping.ParkingRule },
        { "more cars sold than parked", s => s with { CarsSold = s.CarsParked + 1, CarsRemoved = s.CarsRemoved }, Bookkeeping.ParkingRule },
        { "more cars removed than sold", s => s with { CarsRemoved = s.CarsSold + 1 }, Bookkeeping.ParkingRule },
        { "objects pile up far past the warm-up", s => s with { LiveObjectsPeak = Bookkeeping.LiveObjectLimit(2_000) + 1 }, Bookkeeping.LiveObjectsRule },
        { "the end count alone is past the limit", s => s with { LiveObjectsAtEnd = Bookkeeping.LiveObjectLimit(2_000) + 1 }, Bookkeeping.LiveObjectsRule },
        { "a grown floor leaks past twice its settled size", s => s with { LiveObjectsAtFinalSize = 5_000, LiveObjectsPeak = Bookkeeping.LiveObjectLimit(5_000) + 1, LiveObjectsMiddlePeak = 9_000, LiveObjectsLatePeak = 9_000 }, Bookkeeping.LiveObjectsRule },
        { "a steady floor keeps growing", s => s with { LiveObjectsLatePeak = Bookkeeping.LateLiveObjectLimit(2_150) + 1, LiveObjectsPeak = 2_500 }, Bookkeeping.LiveObjectsRule },
    };

    [Fact]
    public void Balanced_books_pass_every_rule_in_order()
    {
        IReadOnlyList<RuleResult> results = Bookkeeping.Check(Balanced);
        // Compares names and order, so a rule that is left out, added or moved fails here.
        Assert.Equal(Bookkeeping.Rules, results.Select(r => r.Rule));
        Assert.All(results, r => Assert.True(r.Passed, r.Rule + ": " + r.Detail));
    }

    /// <summary>
    /// The test data carries functions, so the first argument is there to tell the cases apart in a
    /// failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_breaks_its_rule_and_no_other(string fault, Func<BookkeepingSnapshot, BookkeepingSnapshot> breakIt, string rule)
    {
        IReadOnlyList<RuleResult> results = Bookkeeping.Check(breakIt(Balanced));
        // Single fails both when nothing is broken and when a second rule breaks as well, and it
        // returns the one failed result.
        RuleResult broken = Assert.Single(results, r => !r.Passed);
        Assert.True(broken.Rule == rule, $"{fault}: broke '{broken.Rule}' ({broken.Detail}), expected '{rule}'");
        // A failed rule must also explain itself, since the detail is what a reader of a report
        // has to go on.
        Assert.False(string.IsNullOrWhiteSpace(broken.Detail));
    }

    /// <summary>
    /// Each row takes away one of the two conditions: the first is long enough but not steady, the
    /// second steady but only 300 seconds long.
    /// </summary>
    [Theory]
    [InlineData(false, 3_480)]
    [InlineData(true, 300)]
    public void Growth_is_only_judged_on_a_steady_floor_run_long_enough(bool steady, double seconds)
    {
        // A greedy player keeps hiring, and a short run has no steady third to compare: only the hard limit applies.
        BookkeepingSnapshot growing = Balanced with
        {
            SteadyFloor = steady,
            MeasuredSeconds = seconds,
            LiveObjectsLatePeak = Bookkeeping.LateLiveObjectLimit(2_150) + 200,
            LiveObjectsPeak = Bookkeeping.LateLiveObjectLimit(2_150) + 200,
        };
        // The late peak is 200 past the growth limit, so this passes only if the growth check is
        // skipped. The overall peak is raised with it, because it cannot be lower than a peak
        // within the run.
        Assert.All(Bookkeeping.Check(growing), r => Assert.True(r.Passed, r.Rule + ": " + r.Detail));
    }

    /// <summary>
    /// The settled size of 10,000 is five times the 2,000 after the warm-up. The middle and late
    /// peaks are equal, so growth plays no part.
    /// </summary>
    [Fact]
    public void A_floor_that_grew_is_measured_against_its_settled_size_not_the_warm_up()
    {
        // A day of greedy play: one worker after the warm-up, dozens at the end; the floor is five times bigger.
        BookkeepingSnapshot grown = Balanced with
        {
            LiveObjectsAtFinalSize = 10_000,
            LiveObjectsPeak = 11_900,
            LiveObjectsAtEnd = 11_000,
            LiveObjectsMiddlePeak = 11_900,
            LiveObjectsLatePeak = 11_900,
        };

        // Confirms the premise: 11,900 objects would be too many when measured from the warm-up.
        // Without this line the test could pass even if the settled size were ignored.
        Assert.True(grown.LiveObjectsPeak > Bookkeeping.LiveObjectLimit(grown.LiveObjectsAfterWarmup));
        Assert.All(Bookkeeping.Check(grown), r => Assert.True(r.Passed, r.Rule + ": " + r.Detail));
    }
}
