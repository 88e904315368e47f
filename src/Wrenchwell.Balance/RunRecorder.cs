using System.Globalization;
using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;

namespace Wrenchwell.Balance;

/// <summary>
/// Watches one headless run frame by frame and writes down its time lines: the state every
/// <see cref="SampleSeconds"/>, every upgrade bought, and the first time of each milestone. It reads the game
/// and never changes it, so the run's figures are those of a plain <c>simulate</c> run.
/// </summary>
public sealed class RunRecorder : ISimulationObserver
{
    public const double SampleSeconds = 30;

    /// <summary>Game seconds over which the floor's earnings per second are measured before a purchase.</summary>
    public const int RateWindowSeconds = 60;

    private readonly RunRecord _record;
    private readonly double _totalSeconds;
    private readonly TextWriter? _progress;
    private readonly long[] _paidRing = new long[RateWindowSeconds + 1];
    private readonly Dictionary<int, (int Speed, int Profit, int Workers)> _levels = new();
    private readonly HashSet<int> _finished = new();
    private readonly HashSet<string> _goalsMet = new(StringComparer.Ordinal);
    private long _secondsSeen;
    private double _nextSample;
    private double _nextProgress;
    private double _lastPurchase;
    private int _startLocationLevel;
    private int _currentLocation;
    private GlobalSettings? _settings;
    private SimulatedPlayer? _player;
    private ConstructionManager? _floor;
    private long _lastPaid;
    private long _lastWarped;

    /// <param name="progress">Gets a line "progress F" (F from 0 to 1) every game minute; null for none.</param>
    public RunRecorder(RunRecord record, double totalSeconds, TextWriter? progress)
    {
        _record = record;
        _totalSeconds = totalSeconds;
        _progress = progress;
    }

    public void Started(SimulationSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        GameManager game = session.Game;
        _settings = game.GetGlobalSettings();
        _player = session.Player;
        FollowFloor(session);
        _currentLocation = game.currentLocationNumber;

        // The milestones of "this run's location" are those of the location it starts at.
        _record.Location = _currentLocation;
        _record.LocationName = Name(_currentLocation);
        _record.Multiplier = Math.Max(1, game.GetCertainLocationSettings(_currentLocation).multiplier);
        _startLocationLevel = game.currentLocationData.locationLevel;
        RememberLevels(game);
        foreach (LocationData d in game.progress.locationProgressList)
        {
            if (d.isBuildingFinished)
            {
                _finished.Add(d.locationNumber);
            }
        }

        CheckGoals(game, 0);
        Sample(session, 0);
        _nextSample = SampleSeconds;
    }

    public void AfterFrame(SimulationSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        GameManager game = session.Game;
        double t = session.FloorSeconds;
        long second = (long)t;
        if (second >= _secondsSeen)
        {
            _paidRing[second % _paidRing.Length] = Paid(session);
            _secondsSeen = second + 1;
            CheckGoals(game, t);
        }

        SplitPay(session);
        LocationData data = game.currentLocationData;
        int location = game.currentLocationNumber;
        if (location != _currentLocation)
        {
            _currentLocation = location;
            _record.Milestones.LocationsEntered.Add(new JourneyStep(Round(t), location, Name(location)));
            RememberLevels(game);
        }

        CheckPurchases(game, data, location, t, second);
        Milestones m = _record.Milestones;
        if (m.FirstLevelUp is null && location == _record.Location && data.locationLevel > _startLocationLevel)
        {
            m.FirstLevelUp = Round(t);
        }

        // Every location's record: the look that buys the last ornament may also travel on in the same frame.
        foreach (LocationData d in game.progress.locationProgressList)
        {
            if (d.isBuildingFinished && _finished.Add(d.locationNumber))
            {
                m.LandmarksFinished.Add(new JourneyStep(Round(t), d.locationNumber, Name(d.locationNumber)));
                if (d.locationNumber == _record.Location)
                {
                    m.FirstLocationFinished ??= Round(t);
                }
            }
        }

        if (t >= _nextSample - 1e-6)
        {
            Sample(session, t);
            _nextSample += SampleSeconds;
        }

        if (_progress is not null && t >= _nextProgress)
        {
            _progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"progress {Math.Min(1, t / _totalSeconds):0.000}"));
            _progress.Flush();
            _nextProgress += 60;
        }
    }

    /// <summary>Closes the time lines when the run is over: the wait that runs to the end counts too.</summary>
    public void Finish()
    {
        Wait(_totalSeconds);
        if (_player is CasualPlayer casual)
        {
            _record.Earnings.BoostVideos = casual.BoostVideos;
            _record.Earnings.TimeSkips = casual.TimeSkips;
        }
    }

    /// <summary>
    /// Sorts the floor's pay of the frame: what a time skip paid at once (parts placed by the skip), and the part of
    /// the rest that a profit boost added (everything above the plain pay while the cash multiplier is above 1).
    /// </summary>
    private void SplitPay(SimulationSession session)
    {
        if (!ReferenceEquals(session.Floor, _floor))
        {
            FollowFloor(session);
            return;
        }

        if (_floor is null || !_floor.IsAlive())
        {
            return;
        }

        long paid = _floor.stats.coinsPaid - _lastPaid;
        long warped = _floor.stats.partsTimeWarped;
        Earnings e = _record.Earnings;
        if (warped != _lastWarped)
        {
            e.TimeSkipCoins += paid;
        }
        else if (BoostButtons.cashMultiplier > 1 && paid > 0)
        {
            e.BoostCoins += paid - (paid / BoostButtons.cashMultiplier);
        }

        _lastPaid = _floor.stats.coinsPaid;
        _lastWarped = warped;
    }

    private void FollowFloor(SimulationSession session)
    {
        _floor = session.Floor;
        _lastPaid = _floor?.stats.coinsPaid ?? 0;
        _lastWarped = _floor?.stats.partsTimeWarped ?? 0;
    }

    private static double Round(double seconds) => Math.Round(seconds, 3);

    private static long Paid(SimulationSession session) => session.Floor.IsAlive() ? session.Floor!.stats.coinsPaid : 0;

    private string Name(int location) =>
        _settings is not null && location < _settings.locations.Count ? _settings.locations[location].sceneName : location.ToString(CultureInfo.InvariantCulture);

    private void RememberLevels(GameManager game)
    {
        LocationData d = game.currentLocationData;
        _levels[game.currentLocationNumber] = (d.speedLevel, d.profitLevel, d.workersLevel);
    }

    private void Sample(SimulationSession session, double t)
    {
        GameManager game = session.Game;
        _record.Samples.Add(new Sample(Round(t), game.softCurrency, game.currentLocationData.locationLevel, game.level, game.currentLocationNumber));
    }

    /// <summary>Writes down each goal met for the first time, once a game second.</summary>
    private void CheckGoals(GameManager game, double t)
    {
        if (_settings is null || game.progress is not PlayerData progress)
        {
            return;
        }

        GoalFacts facts = GoalFacts.From(progress, _settings);
        foreach (GoalRow goal in _settings.goals.goals)
        {
            if (!_goalsMet.Contains(goal.id) && GoalRules.IsMet(goal, facts))
            {
                _goalsMet.Add(goal.id);
                _record.Milestones.GoalsMet.Add(new GoalMet(Round(t), goal.id));
            }
        }
    }

    private void CheckPurchases(GameManager game, LocationData data, int location, double t, long second)
    {
        if (!_levels.TryGetValue(location, out var before))
        {
            RememberLevels(game);
            return;
        }

        if (before == (data.speedLevel, data.profitLevel, data.workersLevel))
        {
            return;
        }

        LocationSettings ladders = game.GetCertainLocationSettings(location);
        double rate = Rate(second);
        var levels = before;
        for (int l = before.Speed; l < data.speedLevel; l++)
        {
            levels = Bought(ladders, location, "speed", l, levels, levels with { Speed = l + 1 }, rate, t);
        }

        for (int l = before.Profit; l < data.profitLevel; l++)
        {
            levels = Bought(ladders, location, "profit", l, levels, levels with { Profit = l + 1 }, rate, t);
        }

        for (int l = before.Workers; l < data.workersLevel; l++)
        {
            levels = Bought(ladders, location, "workers", l, levels, levels with { Workers = l + 1 }, rate, t);
        }

        _levels[location] = (data.speedLevel, data.profitLevel, data.workersLevel);
        if (NewCarReached(ladders, before.Workers, data.workersLevel))
        {
            _record.Milestones.FirstNewCarModel ??= Round(t);
        }
    }

    private (int Speed, int Profit, int Workers) Bought(
        LocationSettings ladders, int location, string ladder, int fromLevel,
        (int Speed, int Profit, int Workers) before, (int Speed, int Profit, int Workers) after, double rate, double t)
    {
        ulong price = Price(ladders, ladder, fromLevel);
        double gainFactor = Earning(ladders, before) > 0 ? (Earning(ladders, after) / Earning(ladders, before)) - 1 : 0;
        double added = Math.Max(0, rate * gainFactor);
        double? payback = added > 1e-9 ? Math.Round(price / added, 1) : null;
        _record.Purchases.Add(new Purchase(Round(t), location, ladder, fromLevel + 1, price, Math.Round(rate, 3), Math.Round(added, 3), payback));
        _record.Milestones.FirstUpgrade ??= Round(t);
        Wait(t);
        _lastPurchase = t;
        return after;
    }

    private void Wait(double t)
    {
        double wait = t - _lastPurchase;
        Milestones m = _record.Milestones;
        if (m.LongestWait is null || wait > m.LongestWait + 1e-9)
        {
            m.LongestWait = Round(wait);
            m.LongestWaitFrom = Round(_lastPurchase);
        }
    }

    /// <summary>Coins per second the floor earned over the last minute (or since the start, if shorter).</summary>
    private double Rate(long second)
    {
        long span = Math.Min(RateWindowSeconds, second);
        if (span <= 0)
        {
            return 0;
        }

        long now = _paidRing[second % _paidRing.Length];
        long then = _paidRing[(second - span) % _paidRing.Length];
        return Math.Max(0, now - then) / (double)span;
    }

    /// <summary>
    /// How the floor's earnings scale with the three levels: profit per part, times workers, times their speed.
    /// Good for comparing two neighbouring levels; the walking and waiting of the floor are the same in both.
    /// </summary>
    private static double Earning(LocationSettings ladders, (int Speed, int Profit, int Workers) levels)
    {
        double speed = ladders.speedLevels.Find(r => r.level == levels.Speed)?.speed ?? 0;
        double income = ladders.profitLevels.Find(r => r.level == levels.Profit)?.income ?? 0;
        double workers = ladders.workersLevels.Find(r => r.level == levels.Workers)?.workersAmount ?? 0;
        return speed * income * workers;
    }

    private static ulong Price(LocationSettings ladders, string ladder, int level)
    {
        ulong? price = ladder switch
        {
            "speed" => ladders.speedLevels.Find(r => r.level == level)?.nextLevelPrice,
            "profit" => ladders.profitLevels.Find(r => r.level == level)?.nextLevelPrice,
            _ => ladders.workersLevels.Find(r => r.level == level)?.nextLevelPrice,
        };
        return GameManager.UpgradePrice(price ?? 0, ladders.multiplier);
    }

    private static bool NewCarReached(LocationSettings ladders, int fromLevel, int toLevel)
    {
        int first = NewCarMenu.NewCarWorkerCounts[0];
        int before = ladders.workersLevels.Find(r => r.level == fromLevel)?.workersAmount ?? 0;
        int after = ladders.workersLevels.Find(r => r.level == toLevel)?.workersAmount ?? 0;
        return before < first && after >= first;
    }
}
