using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Simulation;

/// <summary>
/// Plays like a person with the game open on the desk: looks in every few minutes, takes the level-up reward
/// tripled by watching the stand-in video when one is ready (plainly when none is), and then buys the cheapest
/// upgrades as long as the coins reach. Between two looks it touches nothing.
/// </summary>
public sealed class CasualPlayer : GreedyPlayer
{
    /// <summary>Game seconds between two looks at the screen.</summary>
    public const double CheckInSeconds = 300;

    private const int FramesPerLook = (int)(CheckInSeconds * 60);

    private readonly Action _onTripled;
    private LevelUp? _screen;
    private TopBar? _bar;
    private ulong _pendingVideoReward;
    private long _frame;

    public CasualPlayer() => _onTripled = OnTripled;

    public override SimulatedPlayerKind Kind => SimulatedPlayerKind.Casual;

    protected override bool Travels => false;

    public override void Begin(GameManager game)
    {
        base.Begin(game);
        _screen = EngineObject.FindObjectOfType<LevelUp>(includeInactive: true);
        _bar = EngineObject.FindObjectOfType<TopBar>(includeInactive: true);
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.StartListening(EventKind.LEVEL_UP_REWARD_TRIPLED, _onTripled);
        }
    }

    public override void Act(GameManager game)
    {
        // The first look is at once (the player has just opened the game), then one every few minutes.
        if (_frame++ % FramesPerLook != 0)
        {
            return;
        }

        if (_pendingVideoReward != 0)
        {
            // A video that never ended: take the plain reward rather than wait on it for ever.
            _pendingVideoReward = 0;
            base.CollectLevelUpReward(game);
        }

        base.Act(game);
    }

    public override void End()
    {
        if (EventManager.Instance.IsAlive())
        {
            EventManager.Instance.StopListening(EventKind.LEVEL_UP_REWARD_TRIPLED, _onTripled);
        }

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
