/*
 * Checks which value Time.timeScale takes when several sources of game speed overlap, and that it
 * falls back correctly as they end. Start switches one source on through the object that owns it
 * and End switches one off, by waiting it out or by calling its owner. The pair theory runs both
 * helpers twice, so each row must end only sources it has started. The tests in the class work on
 * one ShopWorld, built anew for each test case, while the speed itself is read from the shared
 * Time class.
 */
using Wrenchwell.Boosts;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Tests.Progression;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Shop;

/// <summary>
/// The game speed with its real owners on the game screen: a floor tap, the round speed booster, a time skip's
/// count-up and the developers' switch, started together and ended in either order.
/// </summary>
public sealed class GameSpeedTests : IDisposable
{
    private readonly ShopWorld _w = new();

    /// <summary>
    /// Start handles Developers in its default branch, so a new member without its own case would
    /// toggle the developers' speed.
    /// </summary>
    public enum Source
    {
        Tap,
        Booster,
        CountUp,
        Developers,
    }

    /// <summary>
    /// The count-up has two endings, running its full time or being reset early. DevelopersOff is
    /// End's default branch.
    /// </summary>
    public enum Ending
    {
        TapRunsOut,
        BoosterStops,
        CountUpRunsOut,
        CountUpReset,
        DevelopersOff,
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on each use because entering the scene again builds new objects. The cast fails
    /// the test if the booster at index 0 is of another type.
    /// </summary>
    private SpeedBooster Booster => (SpeedBooster)ScreensWorld.Find<RoundBoosterManager>().GetBoosterByIndex(0);

    [Fact]
    public void A_count_up_ending_under_a_bought_speed_booster_leaves_the_booster_s_speed()
    {
        // 600 seconds is far longer than the wait below, so the booster cannot run out by itself
        // before the last check.
        Booster.StartWithSeconds(600);
        Assert.Equal(1.5f, Time.timeScale);

        _w.Travel.WatchAdButtonPressed(); // the free skip
        // The count-up's 3 replaces the booster's 1.5; multiplied together they would give 4.5.
        Assert.Equal(3f, Time.timeScale);
        _w.World.Host.Seconds(TimeTravel.CountUpSeconds + 0.1f);

        Assert.False(_w.Travel.fastForwarding);
        Assert.True(Booster.IsActivated());
        Assert.Equal(1.5f, Time.timeScale);
    }

    /// <summary>
    /// Each row reads: first source, second source, speed with both, first ending, speed after it,
    /// second ending. Order matters for the tap and the booster: booster first gives 3, tap first
    /// stays at 1.5, so both orders are listed. In the count-up and tap row with a reset, the speed
    /// goes 3, then 1.5 from the tap still running, then 1.
    /// </summary>
    [Theory]
    // The tap during the first round booster: twice the tap's speed, then resting at 2 while the booster runs.
    [InlineData(Source.Booster, Source.Tap, 3f, Ending.TapRunsOut, 2f, Ending.BoosterStops)]
    [InlineData(Source.Booster, Source.Tap, 3f, Ending.BoosterStops, 3f, Ending.TapRunsOut)]
    [InlineData(Source.Tap, Source.Booster, 1.5f, Ending.TapRunsOut, 2f, Ending.BoosterStops)]
    [InlineData(Source.Tap, Source.Booster, 1.5f, Ending.BoosterStops, 1.5f, Ending.TapRunsOut)]
    [InlineData(Source.CountUp, Source.Tap, 3f, Ending.TapRunsOut, 3f, Ending.CountUpRunsOut)]
    [InlineData(Source.CountUp, Source.Tap, 3f, Ending.CountUpReset, 1.5f, Ending.TapRunsOut)]
    [InlineData(Source.Developers, Source.Tap, 8f, Ending.TapRunsOut, 8f, Ending.DevelopersOff)]
    [InlineData(Source.Developers, Source.Tap, 8f, Ending.DevelopersOff, 1.5f, Ending.TapRunsOut)]
    [InlineData(Source.Booster, Source.CountUp, 3f, Ending.CountUpRunsOut, 1.5f, Ending.BoosterStops)]
    [InlineData(Source.Booster, Source.CountUp, 3f, Ending.BoosterStops, 3f, Ending.CountUpRunsOut)]
    [InlineData(Source.Booster, Source.Developers, 8f, Ending.DevelopersOff, 1.5f, Ending.BoosterStops)]
    [InlineData(Source.Booster, Source.Developers, 8f, Ending.BoosterStops, 8f, Ending.DevelopersOff)]
    [InlineData(Source.CountUp, Source.Developers, 8f, Ending.DevelopersOff, 3f, Ending.CountUpRunsOut)]
    [InlineData(Source.CountUp, Source.Developers, 8f, Ending.CountUpRunsOut, 8f, Ending.DevelopersOff)]
    public void Two_overlapping_sources_end_to_what_the_other_asks_for_then_to_normal(
        Source first, Source second, float together, Ending firstEnd, float afterFirstEnd, Ending secondEnd)
    {
        Start(first);
        Start(second);
        Assert.Equal(together, Time.timeScale);

        End(firstEnd);
        Assert.Equal(afterFirstEnd, Time.timeScale);

        End(secondEnd);
        Assert.Equal(1f, Time.timeScale);
        // A source left registered while asking for normal speed would not show in the scale, so
        // the list of names is checked too.
        Assert.Empty(Time.speed.sourceNames);
    }

    [Theory]
    [InlineData(Source.Tap, 1.5f)]
    [InlineData(Source.Booster, 1.5f)]
    [InlineData(Source.CountUp, TimeTravel.FastForwardTimeScale)]
    [InlineData(Source.Developers, GameSpeed.DeveloperSpeed)]
    public void Each_source_alone_runs_the_game_at_its_own_speed(Source source, float speed)
    {
        Start(source);
        Assert.Equal(speed, Time.timeScale);
    }

    [Fact]
    public void Leaving_the_scene_takes_the_scene_s_sources_with_it()
    {
        Booster.StartWithSeconds(600);
        // The tap must come before the skip, whose screen covers the floor.
        _w.World.Host.Tap(FloorProbe.ScreenCorner);
        _w.Travel.WatchAdButtonPressed();
        Assert.Equal(3f, Time.timeScale);

        _w.World.Enter(); // the game scene built again, as a location switch does
        _w.World.Host.Seconds(1.2f);

        // The booster resumes its stored time in the new scene; the tap and the count-up stayed behind.
        Assert.Equal([GameSpeed.SpeedBooster], Time.speed.sourceNames);
        Assert.Equal(1.5f, Time.timeScale);
    }

    /// <summary>
    /// The tap and the count-up are confirmed as running here, so a source that failed to start is
    /// reported as such and not as a wrong speed later.
    /// </summary>
    private void Start(Source source)
    {
        switch (source)
        {
            case Source.Tap:
                // A bought speed upgrade: the count-up's screen covers the floor, so a tap could not reach it.
                _w.World.Bus.TriggerEvent(Wrenchwell.Core.EventKind.UPGRADE_SPEED);
                Assert.True(_w.Speed.boosted);
                break;
            case Source.Booster:
                Booster.StartWithSeconds(600);
                break;
            case Source.CountUp:
                _w.Travel.WatchAdButtonPressed();
                Assert.True(_w.Travel.fastForwarding);
                break;
            default:
                // This is a toggle, and End calls the same method, so a second start would switch
                // it off again.
                GameSpeed.ToggleDeveloperSpeed();
                break;
        }
    }

    private void End(Ending ending)
    {
        switch (ending)
        {
            case Ending.TapRunsOut:
                // The tap is waited out in game seconds and the count-up below in plain host
                // seconds, with a tenth of a second added to pass the end.
                _w.World.Host.GameSeconds(SpeedController.BoostSeconds + 0.1f);
                Assert.False(_w.Speed.boosted);
                break;
            case Ending.BoosterStops:
                Booster.StopEffect();
                break;
            case Ending.CountUpRunsOut:
                _w.World.Host.Seconds(TimeTravel.CountUpSeconds + 0.1f);
                Assert.False(_w.Travel.fastForwarding);
                break;
            case Ending.CountUpReset:
                // Called directly on the screen, this ends the count-up at once, with no time
                // passing for the other source.
                _w.Travel.BuildingFinished();
                break;
            default:
                GameSpeed.ToggleDeveloperSpeed();
                break;
        }
    }
}
