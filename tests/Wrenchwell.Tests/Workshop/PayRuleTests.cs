using Wrenchwell.Boosts;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// The one pay rule: a worker's placement, a drop and a time skip pay the same coins per part, and the pay factor
/// its boosts make nests and unwinds in any order.
/// </summary>
public sealed class PayRuleTests
{
    public enum Way
    {
        Placement,
        Drop,
        TimeSkip,
    }

    private static (FloorWorld World, Floor Floor, GarageSlot Slot) Bay(int parts, int income) => GarageSlotTests.Bay(parts, income);

    [Theory]
    [InlineData(Way.Placement, 7, 1, 7L)]
    [InlineData(Way.Drop, 7, 1, 7L)]
    [InlineData(Way.TimeSkip, 7, 1, 7L)]
    [InlineData(Way.Placement, 7, 4, 28L)]
    [InlineData(Way.Drop, 7, 4, 28L)]
    [InlineData(Way.TimeSkip, 7, 4, 28L)]
    // Past the 32-bit range a part pays the largest amount instead of wrapping into a loss or a fortune.
    [InlineData(Way.Placement, 1_500_000_000, 2, 2_147_483_647L)]
    [InlineData(Way.Drop, 1_500_000_000, 2, 2_147_483_647L)]
    [InlineData(Way.TimeSkip, 1_500_000_000, 2, 2_147_483_647L)]
    public void Every_way_of_placing_a_part_pays_the_same_per_part(Way way, int income, int factor, long perPart)
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(3, income);
        using FloorWorld _ = world;
        if (factor >= 2)
        {
            Economy.Current.payFactor.Set(Economy.ProfitBoostVideo, 2);
        }

        if (factor >= 4)
        {
            Economy.Current.payFactor.Set(Economy.RoundProfitBooster, 2);
        }

        switch (way)
        {
            case Way.Placement:
                for (int i = 0; i < 3; i++)
                {
                    slot.PutPart(null);
                }

                break;
            case Way.Drop:
                slot.DropParts(3);
                world.RunUntil(() => slot.partsFalling == 0, 5f, "the dropped parts landing");
                break;
            default:
                for (int i = 0; i < 4; i++)
                {
                    slot.workerList.Add(EngineObject.Instantiate(FloorWorld.WorkerTemplate()).GetComponent<Worker>()!);
                }

                TimeTravel.Raise(1500f);
                Assert.Equal(3, floor.Stats.partsTimeWarped);
                break;
        }

        // The bay's own workers may place a part meanwhile: they are paid by the same rule.
        long placed = floor.Stats.partsPlaced;
        Assert.InRange(placed, 3, 4);
        Assert.Equal((ulong)(placed * perPart), world.Location.softCurrency);
        Assert.Equal(placed * perPart, floor.Stats.coinsPaid);
    }

    [Theory]
    // V: the profit boost's video, R: the round profit booster; started in the first two letters' order, ended in the last two.
    [InlineData("VRVR")]
    [InlineData("VRRV")]
    [InlineData("RVVR")]
    [InlineData("RVRV")]
    public void The_pay_factor_nests_the_profit_boost_and_the_round_booster_and_unwinds_in_any_order(string order)
    {
        (FloorWorld world, Floor floor, GarageSlot slot) = Bay(30, income: 7);
        using FloorWorld _ = world;
        var boost = new GameObject("boost").AddComponent<BoostButtons>();
        world.Host.Frame();

        PaysPerPart(world, slot, 7);
        Start(world, order[0]);
        PaysPerPart(world, slot, 14);
        Start(world, order[1]);
        PaysPerPart(world, slot, 28);

        // A time skip under both pays four times too.
        for (int i = 0; i < 4; i++)
        {
            slot.workerList.Add(EngineObject.Instantiate(FloorWorld.WorkerTemplate()).GetComponent<Worker>()!);
        }

        ulong before = world.Location.softCurrency;
        TimeTravel.Raise(60f);
        Assert.Equal(4, floor.Stats.partsTimeWarped);
        Assert.Equal(before + (4 * 28), world.Location.softCurrency);
        slot.workerList.RemoveRange(slot.workerList.Count - 4, 4);

        End(world, boost, order[2]);
        PaysPerPart(world, slot, 14);
        End(world, boost, order[3]);
        PaysPerPart(world, slot, 7);
    }

    [Fact]
    public void A_second_video_after_the_round_booster_ended_extends_the_boost_without_doubling_again()
    {
        (FloorWorld world, Floor _, GarageSlot slot) = Bay(30, income: 7);
        using FloorWorld w = world;
        var boost = new GameObject("boost").AddComponent<BoostButtons>();
        world.Host.Frame();

        Start(world, 'V');
        Start(world, 'R');
        End(world, boost, 'R'); // the video boost runs on, its button still offers the extension
        Assert.Equal(1, boost.adsWatched);
        float left = boost.double10minTimer;
        Start(world, 'V');
        Assert.Equal(left + BoostButtons.ExtensionSeconds, boost.double10minTimer, 0.01f);
        PaysPerPart(world, slot, 14);
        End(world, boost, 'V');
        PaysPerPart(world, slot, 7);
    }

    private static void Start(FloorWorld world, char boost) =>
        world.Bus.TriggerEvent(boost == 'V' ? EventKind.PROFIT_DOUBLED_10MINS : EventKind.PROFIT_DOUBLED_30SECS);

    private static void End(FloorWorld world, BoostButtons boost, char which)
    {
        if (which == 'V')
        {
            // The video boost runs out on its own countdown.
            boost.double10minTimer = 0.001f;
            world.Host.Frame();
            Assert.False(boost.boosted10Min);
        }
        else
        {
            world.Bus.TriggerEvent(EventKind.PROFIT_DOUBLED_30SECS_ENDED);
        }
    }

    private static void PaysPerPart(FloorWorld world, GarageSlot slot, ulong perPart)
    {
        ulong before = world.Location.softCurrency;
        slot.PutPart(null);
        Assert.Equal(before + perPart, world.Location.softCurrency);
    }
}
