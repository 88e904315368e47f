/*
 * Follows the loading cover through a location switch by advancing game time and reading the
 * panel's visibility and opacity. The constructor first lets the start-up cover run out, so the
 * tests begin with a hidden cover and location 1 unlocked. The last test checks that a second
 * cover gives way to the first.
 */
using Wrenchwell.Boot;
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core;

public sealed class PreloaderTests : IDisposable
{
    private readonly CoreWorld _world = new(TestSettings.Create(locations: 2));
    private readonly Preloader _cover;

    public PreloaderTests()
    {
        _cover = PreloaderBuilder.Build();
        _world.Game.UnlockLocation(1);
        _cover.StopLoadingScreen();
        // Four seconds exceed the two of hold plus one of fade.
        _world.Host.GameSeconds(4f); // the cover of the start-up is gone
    }

    public void Dispose() => _world.Dispose();

    private bool Shown => _cover.loadingScreenPanel.activeSelf;

    private float Alpha => _cover.loadingImagePanel.color.a;

    [Fact]
    public void A_switch_shows_the_cover_at_once_holds_it_two_seconds_and_fades_it_over_one()
    {
        Assert.False(Shown);

        _world.Game.SwitchLocation(1);
        Assert.True(Shown);
        Assert.Equal(1f, Alpha);

        _world.Host.GameSeconds(1.95f);
        Assert.Equal(1f, Alpha);

        // Now 2.55 seconds after the switch, about halfway through the fade; the next step reaches
        // 3.15, just past its end.
        _world.Host.GameSeconds(0.6f);
        Assert.True(Shown);
        Assert.InRange(Alpha, 0.01f, 0.99f);
        Assert.Equal(Alpha, _cover.logoGroup!.alpha);

        _world.Host.GameSeconds(0.6f);
        Assert.False(Shown);
        Assert.Equal(0f, Alpha);
    }

    [Theory]
    [InlineData(1.5f)] // during the hold
    [InlineData(2.5f)] // during the fade
    public void A_second_switch_within_three_seconds_restarts_the_hold(float secondsBetween)
    {
        _world.Game.SwitchLocation(1);
        _world.Host.GameSeconds(secondsBetween);

        _world.Game.SwitchLocation(0);
        Assert.Equal(1f, Alpha);
        // With 1.5 seconds between the switches this is 3.45 after the first, when its cover would
        // already be gone, so a visible cover proves the restart.
        _world.Host.GameSeconds(1.95f);
        Assert.True(Shown);
        Assert.Equal(1f, Alpha);

        _world.Host.GameSeconds(1.2f);
        Assert.False(Shown);
    }

    [Fact]
    public void A_second_cover_disappears_and_the_first_stays_in_charge()
    {
        Preloader copy = PreloaderBuilder.Build();
        _world.Host.Frame();

        Assert.Same(_cover, Preloader.Instance);
        Assert.True(copy.destroyed);
    }
}
