/*
 * Checks that buying a workers upgrade announces a new car only when the resulting worker count is
 * exactly 17 or 33. Each case builds a world whose second workers level has the count under test,
 * buys that level, waits out the quiet time and then inspects the panel.
 */
using Wrenchwell.Content.Screens;
using Wrenchwell.Progression;

namespace Wrenchwell.Tests.Progression;

/// <summary>The new-car announcement after a workers upgrade to 17 or 33 workers.</summary>
public sealed class NewCarMenuTests : IDisposable
{
    private ScreensWorld _world = null!;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// A car of -1 means no announcement; 0 and 1 index the list of new cars. The jump from 1
    /// worker to 18 passes 17 without landing on it and announces nothing.
    /// </summary>
    [Theory]
    [InlineData(16, -1)]
    [InlineData(17, 0)]
    [InlineData(18, -1)]
    [InlineData(33, 1)]
    [InlineData(34, -1)]
    public void A_workers_upgrade_to_17_or_33_workers_announces_the_next_car(int workersAfter, int car)
    {
        // Level 2 of the workers ladder has the count under test.
        _world = new ScreensWorld(Tables.Create(workers: l => l == 2 ? workersAfter : l));
        _world.Enter();
        // Exactly the price of the first workers upgrade.
        _world.Game.AddSoftCurrency(100UL, 0);

        _world.Tap(_world.Upgrades.upgradeWorkersBtn!);

        NewCarMenu menu = _world.NewCar;
        Assert.Equal(2, _world.Location.workersLevel);
        Assert.False(menu.panel!.activeSelf, "the panel waits until the player has stopped tapping");
        _world.Host.Seconds(SelfOpeningPanels.QuietSeconds + 0.1f);
        Assert.Equal(car >= 0, menu.panel!.activeSelf);
        if (car >= 0)
        {
            Assert.Equal(car == 0 ? "Speedster" : "Grand Tourer", menu.carNameTxt!.text); // the English names, from the texts
            Assert.Equal(ScreensBuilder.NewCars[car].Preview, menu.carPreviewImage!.sprite);
            Assert.Equal(ScreensBuilder.NewCars[car].Body, menu.carPreviewImage.color);

            _world.Settle();
            _world.Tap(menu.closePanel!);
            _world.Settle();
            Assert.False(menu.panel.activeSelf);
        }
    }
}
