/*
 * Pushes coins, diamonds and level progress against the limits of unsigned 64-bit numbers and
 * checks that they stop there instead of wrapping round. The credit theory takes its calls and
 * balance readers as delegates from Credits, while the two facts cover the level threshold and a
 * withdrawal larger than the balance.
 */
using Wrenchwell.Core;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Core;

/// <summary>Every credit stops at the balance type's top: a wrapped balance would be saved and the fortune lost.</summary>
public sealed class SaturatingCreditTests : IDisposable
{
    private readonly CoreWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, Action<GameManager>, Func<GameManager, ulong>> Credits() => new()
    {
        { "coins (64-bit form)", g => g.AddSoftCurrency(1000UL, 0), g => g.softCurrency },
        { "coins (32-bit form)", g => g.AddSoftCurrency(1000, 0), g => g.softCurrency },
        { "diamonds", g => g.AddDiamonds(1000), g => g.progress.diamonds },
    };

    [Theory]
    [MemberData(nameof(Credits))]
    public void A_balance_near_the_top_stays_at_the_top(string what, Action<GameManager> credit, Func<GameManager, ulong> balance)
    {
        GameManager game = _world.Game;
        game.currentLocationData.softCurrency = ulong.MaxValue - 10;
        game.progress.diamonds = ulong.MaxValue - 10;

        // Wrapping would turn the first credit into 989. The second one starts from the exact top,
        // where wrapping would give 999.
        credit(game);
        credit(game);

        Assert.True(balance(game) == ulong.MaxValue, what);
    }

    [Fact]
    public void Progress_near_the_top_reaches_the_threshold_instead_of_wrapping_below_it()
    {
        GameManager game = _world.Game;
        game.globalSettings.levels[0].pointsToLevelUp = ulong.MaxValue;
        game.currentLocationData.locationLevelProgress = ulong.MaxValue - 10;

        // A wrapped sum of 989 would stay below the threshold. Held at the top it equals the
        // threshold, and that has to be enough for level 2.
        game.AddProgress(1000);

        Assert.Equal(2, game.currentLocationData.locationLevel);
    }

    [Fact]
    public void Taking_diamonds_beyond_the_balance_leaves_none()
    {
        _world.Game.AddDiamonds(5);
        _world.Game.SubtractDiamonds(9);

        Assert.Equal(0UL, _world.Game.progress.diamonds);
    }
}
