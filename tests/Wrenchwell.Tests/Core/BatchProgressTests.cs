using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core;

/// <summary>Progress paid for many parts in one step ends where paying them one by one ends.</summary>
public sealed class BatchProgressTests
{
    [Theory]
    [InlineData(1, 0UL, 5, 1L)]
    [InlineData(1, 0UL, 5, 199L)] // one short of the threshold
    [InlineData(1, 0UL, 5, 200L)] // exactly one level
    [InlineData(1, 995UL, 5, 1L)]
    [InlineData(1, 1200UL, 5, 3L)] // already past the threshold: the first part levels up
    [InlineData(1, 0UL, 333, 40L)] // several levels, the excess dropped each time
    [InlineData(1, 0UL, 2000, 7L)] // one level per part, however large the pay
    [InlineData(27, 100UL, 500, 50L)] // stops at the last level of the table
    [InlineData(30, 0UL, 500, 10L)] // already at the cap: nothing changes
    [InlineData(1, 900UL, -100, 3L)] // progress that shrinks
    [InlineData(1, 0UL, 0, 4L)]
    [InlineData(1, 10UL, 7, 0L)] // nothing to pay
    public void Paying_many_parts_at_once_equals_paying_them_one_by_one(int level, ulong progress, int amount, long times)
    {
        (int Level, ulong Progress, EventKind[] Events) Play(bool together)
        {
            using var world = new CoreWorld(TestSettings.Create(levels: 30, pointsToLevelUp: 1000));
            LocationData location = world.Game.currentLocationData;
            location.locationLevel = level;
            location.locationLevelProgress = progress;
            if (together)
            {
                world.Game.AddProgress(amount, times);
            }
            else
            {
                for (long n = 0; n < times; n++)
                {
                    world.Game.AddProgress(amount);
                }
            }

            return (location.locationLevel, location.locationLevelProgress, world.Triggered.ToArray());
        }

        var oneByOne = Play(together: false);
        var together = Play(together: true);

        Assert.Equal((oneByOne.Level, oneByOne.Progress), (together.Level, together.Progress));
        Assert.Equal(oneByOne.Events.Count(e => e == EventKind.LEVEL_UP), together.Events.Count(e => e == EventKind.LEVEL_UP));
        Assert.Equal(oneByOne.Events.Length > 0, together.Events.LastOrDefault() == EventKind.UPDATE_PLAYER_PROGRESS);
    }
}
