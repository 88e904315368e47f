/*
 * Builds a started game screen for the shop tests and replaces the rewarded-ad calls with
 * counters. The constructor installs the counters, enters the screen, lets its first second pass
 * and clears what was recorded, so a test begins with an empty event list.
 */
using Wrenchwell.Boosts;
using Wrenchwell.Engine;
using Wrenchwell.Shop;
using Wrenchwell.Tests.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Shop;

/// <summary>The game screen of <see cref="ScreensWorld"/> with the diamond screens' videos counted instead of shown.</summary>
internal sealed class ShopWorld : IDisposable
{
    public ShopWorld()
    {
        World = new ScreensWorld();
        // A request only raises its counter. No reward follows until a test raises the matching
        // event for a watched video.
        BoostPorts.ShowRewardedAdForTimeTravel = () => TimeTravelVideos++;
        BoostPorts.ShowRewardedAdToGetDiamonds = () => DiamondVideos++;
        BoostPorts.ShowRewardedAdToDoubleProfitFor10Mins = () => ProfitVideos++;
        World.Enter();
        World.Host.Seconds(1.2f); // past the scene's first second

        World.Clear();
    }

    public ScreensWorld World { get; }

    public int TimeTravelVideos { get; private set; }

    public int DiamondVideos { get; private set; }

    public int ProfitVideos { get; private set; }

    /// <summary>
    /// The screens are looked up at each read, so after a location reload these return the new
    /// instances.
    /// </summary>
    public TimeTravel Travel => ScreensWorld.Find<TimeTravel>();

    public GemShop Shop => ScreensWorld.Find<GemShop>();

    public BoostButtons Boost => ScreensWorld.Find<BoostButtons>();

    public SpeedController Speed => ScreensWorld.Find<SpeedController>();

    public ulong Diamonds
    {
        get => World.Game.progress.diamonds;
        set => World.Game.progress.diamonds = value;
    }

    public void Tap(Button button) => World.Tap(button);

    public void Dispose() => World.Dispose();
}
