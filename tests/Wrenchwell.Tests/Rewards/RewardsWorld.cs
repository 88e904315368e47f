using System.Numerics;
using Wrenchwell.Content.Scenes;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Rewards;
using Wrenchwell.Services;
using Wrenchwell.Tests.Progression;

namespace Wrenchwell.Tests.Rewards;

/// <summary>
/// The game scene on virtual time for the reward events: the game screen (or the whole floor with the VIP car),
/// with the video requests of the three rewards counted and the video network a switch.
/// </summary>
internal sealed class RewardsWorld : IDisposable
{
    public RewardsWorld(GlobalSettings? settings = null, bool floor = false, AdAvailabilityMode? adMode = null)
    {
        World = new ScreensWorld(settings ?? Tables.Create(), adMode: adMode, build: floor ? GameSceneBuilder.Build : null);
        if (adMode is null)
        {
            RewardServices.ShowRewardedAdForVIPCar = () => VipVideosAsked++;
            RewardServices.ShowRewardedAdDrone = () => DroneVideosAsked++;
            RewardServices.ShowRewardedAdToActivateRoundBooster = () => BoosterVideosAsked++;
        }
    }

    public ScreensWorld World { get; }

    public TestHost Host => World.Host;

    public GameManager Game => World.Game;

    public LocationData Location => World.Location;

    public int VipVideosAsked { get; private set; }

    public int DroneVideosAsked { get; private set; }

    public int BoosterVideosAsked { get; private set; }

    public bool VideoAvailable
    {
        get => World.VideoAvailable;
        set
        {
            World.VideoAvailable = value;
            World.Bus.TriggerEvent(EventKind.AD_AVAILABILITY_CHANGED);
        }
    }

    public ulong Coins => Location.softCurrency;

    public IEnumerable<string> SentEvents => World.SentEvents;

    public RoundBoosterManager Boosters => ScreensWorld.Find<RoundBoosterManager>();

    public Drone Drone => ScreensWorld.Find<Drone>();

    public VIPCarMenu VipMenu => ScreensWorld.Find<VIPCarMenu>();

    public void Enter()
    {
        World.Enter();
        Location.softCurrency = 0;
        World.Clear();
    }

    /// <summary>Gives the player <paramref name="level"/> (levels gained at the current location).</summary>
    public void SetPlayerLevel(int level) => Location.locationLevel = level;

    public void Tap(Button button) => World.Tap(button);

    /// <summary>A finger on the world at <paramref name="world"/>, through the main camera.</summary>
    public void TapWorld(Vector3 world)
    {
        Vector3 screen = Camera.main!.WorldToScreenPoint(world);
        Host.Tap(new Vector2(screen.X, screen.Y));
    }

    public void Dispose() => World.Dispose();
}
