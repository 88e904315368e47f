/*
 * Checks that SetDifficulty multiplies the speed, profit and workers prices in place, with the
 * rounding of 32-bit floats, and leaves the other values alone.
 */
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Settings;

public class LocationSettingsTests
{
    /// <summary>
    /// The last row shows that even difficulty 1 can change a price: 16,777,217 has no exact 32-bit
    /// float and becomes 16,777,216.
    /// </summary>
    [Theory]
    [InlineData(1001UL, 1.5f, 1501UL)] // 1501.5 truncated
    [InlineData(150UL, 1.1f, 165UL)]
    [InlineData(100UL, 0.5f, 50UL)]
    [InlineData(16_777_217UL, 1.5f, 25_165_824UL)] // above 2^24 the price is rounded to a 32-bit float first (exact: 25 165 825.5)
    [InlineData(16_777_217UL, 1f, 16_777_216UL)]
    public void SetDifficulty_scales_every_upgrade_price_in_32_bit_floating_point(ulong price, float difficulty, ulong expected)
    {
        // One price is used throughout so that one expected value fits each ladder; the second
        // speed row shows that scaling goes past the first.
        var settings = new LocationSettings
        {
            multiplier = 1,
            speedLevels = [new SpeedParameters { level = 1, nextLevelPrice = price, speed = 7 }, new SpeedParameters { level = 2, nextLevelPrice = price }],
            profitLevels = [new ProfitParameters { level = 1, nextLevelPrice = price, income = 5 }],
            workersLevels = [new WorkersParameters { level = 1, nextLevelPrice = price, workersAmount = 1 }],
            ornaments = [new Ornament { ornamentName = "Palm", levels = [new OrnamentLevelParameters { level = 1, nextLevelPrice = price }] }],
        };

        settings.SetDifficulty(difficulty);

        Assert.All(settings.speedLevels, r => Assert.Equal(expected, r.nextLevelPrice));
        Assert.Equal(expected, settings.profitLevels[0].nextLevelPrice);
        Assert.Equal(expected, settings.workersLevels[0].nextLevelPrice);

        // Only prices change: levels, values and the ornament catalogue stay as they were.
        Assert.Equal((1, 7f), (settings.speedLevels[0].level, settings.speedLevels[0].speed));
        Assert.Equal(5, settings.profitLevels[0].income);
        Assert.Equal(1, settings.workersLevels[0].workersAmount);
        // Ornament prices are not scaled: in the first row this one stays 1001 while the upgrades
        // cost 1501.
        Assert.Equal(price, settings.ornaments[0].levels[0].nextLevelPrice);
    }
}
