using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Tests.Core;

/// <summary>Prestige stops at the most a sound save may hold, so a restart can never make the next start refuse the save.</summary>
public sealed class PrestigeLimitTests : IDisposable
{
    private readonly CoreWorld _world = new(TestSettings.Create(locations: 2));

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, SaveLimits.MaxPrestiges - 1, true)]
    [InlineData(true, SaveLimits.MaxPrestiges, false)]
    public void A_finished_location_restarts_until_the_top(bool finished, int prestiges, bool restarts)
    {
        LocationData location = _world.Game.currentLocationData;
        location.isBuildingFinished = finished;
        location.prestigesCount = prestiges;
        location.workersLevel = 5;

        Assert.Equal(restarts, _world.Game.Prestige());

        Assert.Equal(restarts ? prestiges + 1 : prestiges, location.prestigesCount);
        Assert.Equal(restarts ? 1 : 5, location.workersLevel);
        Assert.True(location.prestigesCount <= SaveLimits.MaxPrestiges);
    }
}
