using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Simulation;

/// <summary>
/// Plays like a person with the game open on the desk: looks in every few minutes and stays for a short while.
/// During a look it takes the level-up reward tripled by watching the stand-in video when one is ready (plainly
/// when none is), buys the cheapest upgrades as long as the coins reach, starts or extends the profit boost with
/// its video, and takes one time-travel skip (the free one, then one per video). Each video is watched to its end
/// and closed, as the overlay asks. Between two looks it touches nothing.
/// </summary>
public sealed class CasualPlayer : GreedyPlayer
{
    /// <summary>Game seconds between the starts of two looks at the screen.</summary>
    public const double CheckInSeconds = 300;

    /// <summary>Game seconds a look lasts: long enough for a few videos and the skip's count-up.</summary>
    public const double LookSeconds = 45;

    private const int FramesPerLook = (int)(CheckInSeconds * 60);

    private const int FramesPerStay = (int)(LookSeconds * 60);

    private readonly BusSubscriptions _bus = new();
    private LevelUp? _screen;
    private TopBar? _bar;
    private BoostButtons? _boost;
    private TimeTravel? _timeTravel;
    private bool _skipOpen;
    private bool _lookUsed;
    private ulong _pendingVideoReward;
    private long _frame;

    public CasualPlayer()
    {
        _bus.On(EventKind.LEVEL_UP_REWARD_TRIPLED, OnTripled)
            .On(EventKind.PROFIT_DOUBLED_10MINS, () => { VideosWatched++; BoostVideos++; })
            .On(EventKind.TIME_TRAVEL_AD_WATCHED, () => { VideosWatched++; TimeSkips++; });
    }

    public override SimulatedPlayerKind Kind => SimulatedPlayerKind.Casual;

    /// <summary>Profit-boost videos watched (each starts or extends the doubled profit).</summary>
    public int BoostVideos { get; private set; }

    /// <summary>Time-travel skips taken (the free one included).</summary>
    public int TimeSkips { get; private set; }

    protected override bool Travels => false;

    public override void Begin(GameManager game)
    {
        base.Begin(game);
        FindScreens();
        _bus.Subscribe();
    }

    public override void Act(GameManager game)
    {
        // The first look is at once (the player has just opened the game), then one every few minutes.
        long frame = _frame++;
        long intoLook = frame % FramesPerLook;
        if (intoLook == 0)
        {
            _lookUsed = false;
        }

        if (intoLook == 0 && _pendingVideoReward != 0 && !AdViewer.Watching)
        {
            // A video that never paid: take the plain reward rather than wait on it for ever.
            _pendingVideoReward = 0;
            base.CollectLevelUpReward(game);
        }

        if (intoLook >= FramesPerStay && !AdViewer.Watching && !_skipOpen)
        {
            return;
        }

        if (!_boost.IsAlive())
        {
            FindScreens(); // a new scene since the last look
        }

        if (AdViewer.Watching)
        {
            AdViewer.CloseWhenDone();
            return;
        }

        if (_skipOpen)
        {
            FinishSkip();
            return;
        }

        base.Act(game);
        if (AdViewer.Watching || intoLook >= FramesPerStay)
        {
            return;
        }

        if (_boost!.doubleProfit10MinsBtn is Button boost && boost.Press())
        {
            return;
        }

        if (!_lookUsed)
        {
            // One skip a look: a person takes the offer they see, not one after another.
            _lookUsed = StartSkip();
        }
    }

    public override void End()
    {
        _bus.Unsubscribe();
        base.End();
    }

    protected override void CollectLevelUpReward(GameManager game)
    {
        if (!_screen.IsAlive() || !_bar.IsAlive())
        {
            base.CollectLevelUpReward(game);
            return;
        }

        LevelUp screen = _screen!;
        if (_bar!.lvlUpBtn is Button open)
        {
            open.Press();
        }

        // The reward is fixed as the screen opens; the video pays it times the multiplier when it ends.
        ulong tripled = screen.reward > ulong.MaxValue / Math.Max(1UL, screen.rewardMultiplier) ? ulong.MaxValue : screen.reward * screen.rewardMultiplier;
        _pendingVideoReward = tripled;
        if (!(screen.x3CollectBtn is Button video && video.Press()))
        {
            _pendingVideoReward = 0;
            base.CollectLevelUpReward(game);
        }
    }

    private void FindScreens()
    {
        _screen = EngineObject.FindObjectOfType<LevelUp>(includeInactive: true);
        _bar = EngineObject.FindObjectOfType<TopBar>(includeInactive: true);
        _boost = EngineObject.FindObjectOfType<BoostButtons>(includeInactive: true);
        _timeTravel = EngineObject.FindObjectsOfType<TimeTravel>(includeInactive: true).FirstOrDefault(t => t.gameObject.name == TimeTravel.MenuObjectName);
        _skipOpen = false;
    }

    /// <summary>Opens the time-travel screen and presses its skip (free, or a video) when one is offered; false when none could start.</summary>
    private bool StartSkip()
    {
        bool offered = PlayerPrefs.GetInt(TimeTravel.FreeTravelKey, 0) == 0 || Ports.IsVideoAvailable();
        if (!offered || !_timeTravel.IsAlive() || _timeTravel!.advertisementBtn is not Button skip || !EventManager.Instance.IsAlive())
        {
            return false;
        }

        EventManager.Instance.TriggerEvent(EventKind.OPEN_TIME_TRAVEL_MENU);
        if (skip.Press())
        {
            _skipOpen = true;
            if (_timeTravel.fastForwarding)
            {
                TimeSkips++; // the free skip starts at once
            }
        }
        else
        {
            _timeTravel.ClosePanel();
        }

        return _skipOpen;
    }

    /// <summary>Waits for the skip's count-up and taps the button that closes it; a video that paid nothing closes the screen.</summary>
    private void FinishSkip()
    {
        TimeTravel tt = _timeTravel!;
        if (!tt.IsAlive())
        {
            _skipOpen = false;
            return;
        }

        if (tt.fastForwarding)
        {
            return;
        }

        if (tt.awesomeBtn is Button done && done.isActiveAndEnabled)
        {
            done.Press();
            _skipOpen = false;
            return;
        }

        // No skip runs and none has finished: the video closed without paying, or could not be shown.
        tt.ClosePanel();
        _skipOpen = false;
    }

    private void OnTripled()
    {
        if (_pendingVideoReward == 0)
        {
            return;
        }

        // The level-up screen listened first and has paid; book it as the player's reward, not the floor's.
        RewardsCollected = unchecked(RewardsCollected + (long)_pendingVideoReward);
        LevelUpRewardsCollected++;
        VideosWatched++;
        _pendingVideoReward = 0;
    }
}
