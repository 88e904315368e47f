namespace Wrenchwell.Balance;

/// <summary>Everything one run (one player model at one location) hands back to the report.</summary>
public sealed class RunRecord
{
    public string Player { get; set; } = "";

    public int Location { get; set; }

    public string LocationName { get; set; } = "";

    /// <summary>The starting location's coin multiplier (egypt's is 1): divides its coins into egypt's scale.</summary>
    public int Multiplier { get; set; } = 1;

    public double Seconds { get; set; }

    public int Seed { get; set; }

    /// <summary>The bookkeeping checks of the run all passed.</summary>
    public bool Passed { get; set; }

    /// <summary>The first failed check, when one failed.</summary>
    public string? Failure { get; set; }

    /// <summary>The figures of the headless run, as <c>simulate</c> prints them.</summary>
    public RunTotals Totals { get; set; } = new();

    public List<Sample> Samples { get; set; } = new();

    public List<Purchase> Purchases { get; set; } = new();

    public Milestones Milestones { get; set; } = new();

    /// <summary>Where the floor's coins came from besides plain play.</summary>
    public Earnings Earnings { get; set; } = new();
}

/// <summary>The floor's coins that time skips and profit boosts brought, and the videos that started them.</summary>
public sealed class Earnings
{
    /// <summary>Coins the floor paid at once for the work of skipped time.</summary>
    public long TimeSkipCoins { get; set; }

    /// <summary>Coins a profit boost added on top of the plain pay (outside time skips).</summary>
    public long BoostCoins { get; set; }

    /// <summary>Time skips taken (the free one included).</summary>
    public int TimeSkips { get; set; }

    /// <summary>Profit-boost videos watched.</summary>
    public int BoostVideos { get; set; }
}

/// <summary>The end figures of a run: the same names as in <c>simulate</c>'s output.</summary>
public sealed class RunTotals
{
    /// <summary>Coins the floor paid (parts put on cars).</summary>
    public long CoinsEarned { get; set; }

    public long PartsPlaced { get; set; }

    public long CarsFinished { get; set; }

    public int UpgradesBought { get; set; }

    public long CoinsSpent { get; set; }

    public int LevelUpRewards { get; set; }

    public int OfflineEarnings { get; set; }

    /// <summary>Coins from level-up rewards and offline earnings.</summary>
    public long RewardCoins { get; set; }

    public int VideosWatched { get; set; }

    public ulong EndCoins { get; set; }

    public int EndWorkersLevel { get; set; }

    public int EndSpeedLevel { get; set; }

    public int EndProfitLevel { get; set; }
}

/// <summary>The state of the game at one moment of a run.</summary>
public sealed record Sample(double Time, ulong Coins, int LocationLevel, int PlayerLevel, int Location);

/// <summary>One upgrade bought: when, which step, its price, and how long it takes to pay for itself.</summary>
/// <param name="CoinsPerSecond">What the floor earned per second just before the purchase.</param>
/// <param name="AddedPerSecond">What the purchase adds to it, reckoned from the ladders.</param>
/// <param name="PaybackSeconds">Price over the added coins per second; null when nothing measurable was added.</param>
public sealed record Purchase(double Time, int Location, string Ladder, int Level, ulong Price, double CoinsPerSecond, double AddedPerSecond, double? PaybackSeconds);

/// <summary>Game seconds at which things first happened; null when they did not happen in the run.</summary>
public sealed class Milestones
{
    public double? FirstUpgrade { get; set; }

    public double? FirstLevelUp { get; set; }

    public double? FirstNewCarModel { get; set; }

    /// <summary>The landmark of the run's first location was finished.</summary>
    public double? FirstLocationFinished { get; set; }

    /// <summary>Longest time between two purchases (or from the start to the first, or the last to the end).</summary>
    public double? LongestWait { get; set; }

    /// <summary>When that longest wait began.</summary>
    public double? LongestWaitFrom { get; set; }

    /// <summary>Each location the player entered after the first, in order.</summary>
    public List<JourneyStep> LocationsEntered { get; set; } = new();

    /// <summary>Each landmark finished, in order.</summary>
    public List<JourneyStep> LandmarksFinished { get; set; } = new();

    /// <summary>Each goal of the goals table the player met, in order (met at the start counts at 0).</summary>
    public List<GoalMet> GoalsMet { get; set; } = new();
}

public sealed record JourneyStep(double Time, int Location, string LocationName);

public sealed record GoalMet(double Time, string Id);
