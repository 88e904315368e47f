/*
 * Checks the static Random for repeatable draws and for its bounds: integer ranges leave out their
 * maximum, float ranges may touch both ends. Each test starts a TestHost before drawing, and the
 * seed is given through its RuntimeOptions. Apart from the seed test, most checks draw in long
 * loops, so that a rare value outside the range, or one that never comes up, has a fair chance to
 * show.
 */
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Services;

public class RandomTests
{
    [Fact]
    public void The_same_seed_repeats_the_same_draws_and_InitState_restarts_them()
    {
        // Alternates ten float and ten integer draws, so both kinds must repeat together from one
        // seed.
        float[] Draws()
        {
            var values = new float[20];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = i % 2 == 0 ? Random.value : Random.Range(0, 1000);
            }

            return values;
        }

        float[] a;
        using (new TestHost(new RuntimeOptions { RandomSeed = 99 }))
        {
            a = Draws();
            // Twenty draws have been made by now; setting the seed again must go back to the first
            // of them.
            Random.InitState(99);
            Assert.Equal(a, Draws());
        }

        using (new TestHost(new RuntimeOptions { RandomSeed = 99 }))
        {
            Assert.Equal(a, Draws());
        }

        using (new TestHost(new RuntimeOptions { RandomSeed = 100 }))
        {
            Assert.NotEqual(a, Draws());
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    public void Integer_ranges_exclude_their_maximum_and_reach_every_other_value(int min, int max)
    {
        using var host = new TestHost();
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // For -5 and -2 the possible values are -5, -4 and -3, so three distinct ones must turn
        // up.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// A maximum at or below the minimum neither throws nor swaps the ends: 5 and 2 give 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 2, 5)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max, int expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, Random.Range(min, max));
    }

    [Fact]
    public void The_widest_integer_range_stays_in_bounds()
    {
        using var host = new TestHost();
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            // The width of this range, 2^32 - 1, doesn't fit an int and would wrap to -1 in 32-bit
            // arithmetic.
            int v = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }

        Assert.True(negative && positive);
    }

    [Fact]
    public void Float_draws_stay_in_their_closed_ranges()
    {
        using var host = new TestHost();
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(Random.value, 0f, 1f);
            Assert.InRange(Random.Range(5f, 10f), 5f, 10f);
            // The small allowance covers rounding when the length is computed.
            Assert.True(Random.insideUnitCircle.Length() <= 1f + 1e-6f);
            Assert.True(Random.insideUnitSphere.Length() <= 1f + 1e-6f);
        }

        Assert.Equal(3f, Random.Range(3f, 3f));
    }

    [Fact]
    public void Draws_are_spread_evenly()
    {
        using var host = new TestHost();
        var buckets = new int[10];
        for (int i = 0; i < 20000; i++)
        {
            // The index is a bounds check too, as a draw of 10 would throw.
            buckets[Random.Range(0, 10)]++;
        }

        // 2000 expected per bucket; 6 standard deviations is far beyond chance for a sound source.
        Assert.All(buckets, b => Assert.InRange(b, 1750, 2250));
    }
}
