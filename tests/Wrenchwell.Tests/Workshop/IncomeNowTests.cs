using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// The income readout's number: coins per real second now, from the parts the workers placed over the last
/// seconds, what a part pays now and the game speed. Fed by hand on a floor without workers, a quarter second a frame.
/// </summary>
public sealed class IncomeNowTests
{
    private static (FloorWorld World, Floor Floor) StillFloor()
    {
        var world = new FloorWorld(FloorWorld.Settings(income: 100), frameSeconds: 0.25f);
        Floor floor = world.BuildFloor(slotCount: 1, partsPerCar: 30);
        world.SetLocation(coins: 0);
        floor.Activate();
        return (world, floor);
    }

    private static void PlaceEachFrame(Floor floor, FloorWorld world, int parts, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            floor.Stats.partsPlaced += parts;
            world.Host.Frame();
        }
    }

    [Fact]
    public void Two_parts_of_100_coins_every_quarter_second_read_800_and_a_pay_boost_doubles_it_at_once()
    {
        (FloorWorld world, Floor floor) = StillFloor();
        using FloorWorld _ = world;

        Assert.Null(floor.Manager.IncomeNow); // nothing measured yet
        PlaceEachFrame(floor, world, parts: 2, frames: 240);
        Assert.InRange(floor.Manager.IncomeNow!.Value, 799.0, 801.0);

        Economy.Current.payFactor.Set(Economy.ProfitBoostVideo, 2);
        Assert.InRange(floor.Manager.IncomeNow!.Value, 1599.0, 1601.0);
    }

    [Fact]
    public void A_faster_game_reads_in_real_seconds_and_a_stop_of_work_fades_to_nothing()
    {
        (FloorWorld world, Floor floor) = StillFloor();
        using FloorWorld _ = world;
        Time.speed.Set("test speed", 1.5);

        // Workers at 1.5 times speed place 3 parts in a real quarter second: 1200 coins a real second.
        PlaceEachFrame(floor, world, parts: 3, frames: 240);
        Assert.InRange(floor.Manager.IncomeNow!.Value, 1199.0, 1201.0);

        PlaceEachFrame(floor, world, parts: 0, frames: 400); // 150 game seconds of nothing: well under a coin
        Assert.InRange(floor.Manager.IncomeNow!.Value, 0.0, 1.0);
    }

    [Fact]
    public void Dropped_and_time_skipped_parts_are_one_offs_and_leave_the_readout_alone()
    {
        (FloorWorld world, Floor floor) = StillFloor();
        using FloorWorld _ = world;
        PlaceEachFrame(floor, world, parts: 2, frames: 240);

        floor.Stats.partsPlaced += 130;
        floor.Stats.partsDropped += 30;
        floor.Stats.partsTimeWarped += 100;
        PlaceEachFrame(floor, world, parts: 2, frames: 1);

        Assert.InRange(floor.Manager.IncomeNow!.Value, 799.0, 801.0);
    }
}
