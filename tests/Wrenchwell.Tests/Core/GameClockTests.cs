using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core;

/// <summary>Every stamp of "now" reads the game clock, so a moved clock gives one consistent offline time.</summary>
public sealed class GameClockTests : IDisposable
{
    private readonly CoreWorld _world = new(TestSettings.Create(locations: 2));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void New_records_and_new_locations_are_stamped_with_the_game_clock()
    {
        // The world's clock stands years away from the device's, so a stamp from the device clock shows.
        var fresh = PlayerData.GetDefaultPlayerData();
        _world.Now = CoreWorld.Start + TimeSpan.FromMinutes(10);
        fresh.AddLocationProgress(2);

        Assert.Equal(CoreWorld.Start, fresh.lastDate);
        Assert.Equal(CoreWorld.Start, fresh.locationProgressList[0].lastDate);
        Assert.All(fresh.locationProgressList.Skip(1), l => Assert.Equal(_world.Now, l.lastDate));
    }

    [Theory]
    [InlineData(45, 45000)]
    [InlineData(0, 0)]
    [InlineData(-3, -3000)]
    public void A_location_unlocked_then_entered_later_pays_for_the_time_the_clock_moved(int minutes, int expected)
    {
        _world.Game.UnlockLocation(1);
        _world.Now = CoreWorld.Start + TimeSpan.FromMinutes(minutes);

        _world.Game.SwitchLocation(1);

        Assert.Equal(TimeSpan.FromMinutes(minutes), _world.Game.timePassed);
        Assert.Equal(expected, _world.Game.passiveIncome);
    }
}
