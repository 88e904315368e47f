using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Simulation;

/// <summary>
/// Stands in for the person at the screen during a headless run. It acts between frames, only through the game
/// manager's own operations, and keeps account of every coin it moved, so the books can tell the floor's coins
/// from the player's.
/// </summary>
public abstract class SimulatedPlayer
{
    /// <summary>Upgrades bought.</summary>
    public int UpgradesBought { get; protected set; }

    /// <summary>Coins spent on upgrades.</summary>
    public long CoinsSpent { get; protected set; }

    /// <summary>Coins collected from level-up rewards and offline earnings.</summary>
    public long RewardsCollected { get; protected set; }

    public int LevelUpRewardsCollected { get; protected set; }

    public int OfflineEarningsCollected { get; protected set; }

    /// <summary>Rewarded videos watched to the end whose reward was paid.</summary>
    public int VideosWatched { get; protected set; }

    public abstract SimulatedPlayerKind Kind { get; }

    /// <summary>The model's name on the command line and in the figures.</summary>
    public string Name => Kind switch
    {
        SimulatedPlayerKind.Greedy => "greedy",
        SimulatedPlayerKind.Casual => "casual",
        _ => "idle",
    };

    public static SimulatedPlayer Create(SimulatedPlayerKind kind) => kind switch
    {
        SimulatedPlayerKind.Greedy => new GreedyPlayer(),
        SimulatedPlayerKind.Casual => new CasualPlayer(),
        _ => new IdlePlayer(),
    };

    /// <summary>The floor has started; the player sees the game screen for the first time.</summary>
    public virtual void Begin(GameManager game)
    {
    }

    /// <summary>One look at the screen before a frame.</summary>
    public virtual void Act(GameManager game)
    {
    }

    /// <summary>The run is over; the player stops listening.</summary>
    public virtual void End()
    {
    }
}

/// <summary>Buys nothing and collects nothing.</summary>
public sealed class IdlePlayer : SimulatedPlayer
{
    public override SimulatedPlayerKind Kind => SimulatedPlayerKind.Idle;
}

/// <summary>
/// Buys the cheapest affordable upgrade whenever it can (several in one look if the coins reach), taps the
/// level-up button as soon as it shows and collects the plain reward, and collects offline earnings plainly. It
/// watches no videos for rewards, so no reward is multiplied. It presses the screens' own buttons; a scene without
/// those screens gets the same plain amounts paid directly. Before the upgrades it decorates the landmark (the
/// ornaments first, the video ones through their video) and, once the landmark is finished, travels on to the
/// next location (<see cref="LandmarkJourney"/>).
/// </summary>
public class GreedyPlayer : SimulatedPlayer
{
    /// <summary>More purchases than this in one look would mean a ladder that costs nothing.</summary>
    private const int MaxPurchasesPerLook = 64;

    private readonly BusSubscriptions _bus = new();
    private readonly LandmarkJourney _journey = new();
    private bool _levelUpShowing;
    private TopBar? _topBar;
    private LevelUp? _levelUpScreen;
    private PassiveIncome? _offlineScreen;
    private ulong _cheapest = ulong.MaxValue;
    private Ladder _cheapestLadder = Ladder.None;
    private bool _pricesKnown;

    public GreedyPlayer() => _bus.On(EventKind.LEVEL_UP, () => _levelUpShowing = true);

    private enum Ladder
    {
        None,
        Speed,
        Profit,
        Workers,
    }

    public override SimulatedPlayerKind Kind => SimulatedPlayerKind.Greedy;

    public override void Begin(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _topBar = EngineObject.FindObjectOfType<TopBar>(includeInactive: true);
        _levelUpScreen = EngineObject.FindObjectOfType<LevelUp>(includeInactive: true);
        _offlineScreen = EngineObject.FindObjectOfType<PassiveIncome>(includeInactive: true);
        _bus.Subscribe();

        _journey.Bind();
        CollectOfflineEarnings(game);
        _pricesKnown = false;
    }

    /// <summary>Decorates the landmarks and travels on (the casual player, who only looks in now and then, keeps to its workshop).</summary>
    protected virtual bool Travels => true;

    /// <summary>The journey so far: ornaments bought, their coins, the locations' starting coins.</summary>
    public LandmarkJourney Journey => _journey;

    public override void Act(GameManager game)
    {
        if (_topBar is not null && !_topBar.IsAlive())
        {
            // The game scene was loaded again (a new location): the player looks at the new screens.
            _topBar = EngineObject.FindObjectOfType<TopBar>(includeInactive: true);
            _levelUpScreen = EngineObject.FindObjectOfType<LevelUp>(includeInactive: true);
            _offlineScreen = EngineObject.FindObjectOfType<PassiveIncome>(includeInactive: true);
            _journey.Bind();
            _pricesKnown = false;
            CollectOfflineEarnings(game);
        }

        if (_levelUpShowing)
        {
            // One button however many levels came since the last look, one tap, one reward reckoned as it opens.
            _levelUpShowing = false;
            CollectLevelUpReward(game);
        }

        // The journey keeps its own account (ornaments, starting coins); the upgrade figures stay the ladders'.
        if (Travels && _journey.Act(game))
        {
            _pricesKnown = false;
            return;
        }

        if (!_pricesKnown)
        {
            FindCheapest(game);
        }

        int purchases = 0;
        while (_cheapestLadder != Ladder.None && game.softCurrency >= _cheapest && purchases++ < MaxPurchasesPerLook)
        {
            Buy(game, _cheapestLadder);
            FindCheapest(game);
        }
    }

    public override void End() => _bus.Unsubscribe();

    /// <summary>The level-up screen's plain reward for the current workers level.</summary>
    public static ulong LevelUpReward(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        LocationSettings settings = game.GetCurrentLocationSettings();
        int level = game.currentLocationData.workersLevel;
        WorkersParameters? row = settings.workersLevels.Find(r => r.level == level);
        return LevelUp.RewardFor(row is null ? 0 : GameManager.UpgradePrice(row.nextLevelPrice, settings.multiplier));
    }

    /// <summary>Opens the level-up screen and collects its reward (plainly; a subclass may watch the video).</summary>
    protected virtual void CollectLevelUpReward(GameManager game)
    {
        ulong before = game.softCurrency;
        if (_levelUpScreen.IsAlive())
        {
            LevelUp screen = _levelUpScreen!;
            bool opened = _topBar.IsAlive() && _topBar!.lvlUpBtn is Button tap && tap.Press();
            if (!opened && EventManager.Instance.IsAlive())
            {
                EventManager.Instance.TriggerEvent(EventKind.OPEN_LEVEL_UP);
            }

            if (!(screen.collectBtn is Button collect && collect.Press()))
            {
                screen.Collect();
            }
        }
        else
        {
            game.AddSoftCurrency(LevelUpReward(game), game.currentLocationNumber);
        }

        if (Account(before, game.softCurrency))
        {
            LevelUpRewardsCollected++;
        }
    }

    private void CollectOfflineEarnings(GameManager game)
    {
        if (game.passiveIncome <= 0 || game.timePassed.TotalMinutes <= 0)
        {
            return;
        }

        ulong before = game.softCurrency;
        if (_offlineScreen.IsAlive())
        {
            PassiveIncome screen = _offlineScreen!;
            if (!(screen.collectBtn is Button collect && collect.Press()))
            {
                screen.Collect();
            }
        }
        else
        {
            long shown = (long)game.passiveIncome * game.GetCurrentLocationSettings().multiplier;
            if (shown >= PassiveIncome.MinimumShownAmount)
            {
                game.AddSoftCurrency((ulong)shown, game.currentLocationNumber);
                game.passiveIncome = 0;
            }
        }

        if (Account(before, game.softCurrency))
        {
            OfflineEarningsCollected++;
        }
    }

    /// <summary>Books a collected reward by the change of the balance; false when nothing came.</summary>
    protected bool Account(ulong before, ulong after)
    {
        if (after == before)
        {
            return false;
        }

        RewardsCollected = unchecked(RewardsCollected + (long)(after - before));
        return true;
    }

    private void Buy(GameManager game, Ladder ladder)
    {
        ulong before = game.softCurrency;
        switch (ladder)
        {
            case Ladder.Speed:
                game.UpgradeSpeed();
                break;
            case Ladder.Profit:
                game.UpgradeProfit();
                break;
            case Ladder.Workers:
                game.UpgradeWorkers();
                break;
        }

        ulong after = game.softCurrency;
        if (after < before)
        {
            UpgradesBought++;
            CoinsSpent += (long)(before - after);
        }
        else
        {
            // Refused (a ladder whose table disagrees with this player's reckoning): stop trying until prices change.
            _cheapestLadder = Ladder.None;
        }
    }

    /// <summary>Works out the cheapest next step over the three ladders; the levels only change when this player buys.</summary>
    private void FindCheapest(GameManager game)
    {
        _pricesKnown = true;
        _cheapest = ulong.MaxValue;
        _cheapestLadder = Ladder.None;
        LocationSettings settings = game.GetCurrentLocationSettings();
        LocationData location = game.currentLocationData;
        Consider(Ladder.Speed, Price(settings.speedLevels, location.speedLevel, settings.multiplier, static r => (r.level, r.nextLevelPrice)));
        Consider(Ladder.Profit, Price(settings.profitLevels, location.profitLevel, settings.multiplier, static r => (r.level, r.nextLevelPrice)));
        Consider(Ladder.Workers, Price(settings.workersLevels, location.workersLevel, settings.multiplier, static r => (r.level, r.nextLevelPrice)));
    }

    private void Consider(Ladder ladder, ulong? price)
    {
        if (price is ulong p && p < _cheapest)
        {
            _cheapest = p;
            _cheapestLadder = ladder;
        }
    }

    /// <summary>Price of the step after <paramref name="level"/>; null at the top of the ladder or without a row.</summary>
    private static ulong? Price<T>(List<T> ladder, int level, int multiplier, Func<T, (int Level, ulong Price)> read)
    {
        if (level >= ladder.Count)
        {
            return null;
        }

        foreach (T row in ladder)
        {
            (int l, ulong price) = read(row);
            if (l == level)
            {
                return GameManager.UpgradePrice(price, multiplier);
            }
        }

        return null;
    }
}
