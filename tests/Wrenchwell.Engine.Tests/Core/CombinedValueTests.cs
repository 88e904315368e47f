/*
 * Checks CombinedValue, which merges named factors into one number by a rule, their product or the
 * largest, and gives 1 when no source is left. The tests add and drop sources by name, then read
 * the value, the listing and the change announcements. Most need no runtime; the last opens a
 * TestHost because it checks the same kind of value where the engine uses it, as the speed of the
 * game clock.
 */
using Wrenchwell.Engine;

namespace Wrenchwell.Engine.Tests.Core;

public sealed class CombinedValueTests
{
    /// <summary>
    /// In the second row 2 x 2 x 2 is 8, and losing b leaves 4. The last row shows that 1 is the
    /// value without sources and not a lower limit: 0.75 and 0.5 give 0.75.
    /// </summary>
    [Theory]
    // rule, factors of sources a, b, c (0 = absent), the value with all, the value after b is removed
    [InlineData(CombineRule.Product, 2.0, 2.0, 0.0, 4.0, 2.0)]
    [InlineData(CombineRule.Product, 2.0, 2.0, 2.0, 8.0, 4.0)]
    [InlineData(CombineRule.Product, 0.5, 3.0, 0.0, 1.5, 0.5)]
    [InlineData(CombineRule.Largest, 1.5, 3.0, 0.0, 3.0, 1.5)]
    [InlineData(CombineRule.Largest, 3.0, 1.5, 8.0, 8.0, 8.0)]
    [InlineData(CombineRule.Largest, 0.75, 0.5, 0.0, 0.75, 0.75)] // below 1, with nothing faster
    public void The_value_comes_from_the_sources_present(CombineRule rule, double a, double b, double c, double all, double withoutB)
    {
        var v = new CombinedValue("test", rule);
        foreach ((string name, double factor) in new[] { ("a", a), ("b", b), ("c", c) })
        {
            // Zero marks a missing source only in this table; Set itself accepts it, as the clock
            // test below shows.
            if (factor > 0)
            {
                v.Set(name, factor);
            }
        }

        Assert.Equal(all, v.value, 9);
        Assert.True(v.Remove("b"));
        Assert.Equal(withoutB, v.value, 9);
        v.Remove("a");
        // The result is not asserted, because c was never set in some rows.
        v.Remove("c");
        Assert.Equal(1.0, v.value);
    }

    [Fact]
    public void Setting_a_present_source_again_replaces_its_factor_instead_of_counting_twice()
    {
        var v = new CombinedValue("pay", CombineRule.Product);
        v.Set("video", 2);
        // A product that counted calls instead of names would be 4 here.
        v.Set("video", 2);
        Assert.Equal(2.0, v.value);
        v.Set("video", 3);
        Assert.Equal(3.0, v.value);
        Assert.Equal(3.0, v.FactorOf("video"));
        Assert.True(v.Remove("video"));
        Assert.False(v.Remove("video")); // an end without a start takes nothing away
        Assert.Null(v.FactorOf("video"));
        Assert.Equal(1.0, v.value);
    }

    [Fact]
    public void A_change_is_announced_once_and_only_when_the_value_moves()
    {
        var v = new CombinedValue("speed", CombineRule.Largest);
        var seen = new List<double>();
        // The handler reads the value from its argument, so the new value must be in place before
        // the event is raised.
        v.Changed += c => seen.Add(c.value);

        v.Set("booster", 1.5);
        v.Set("tap", 1.5); // same value
        v.Set("skip", 3);
        v.Remove("tap"); // the skip still leads
        v.Remove("skip");
        v.Remove("booster");
        v.Remove("booster");

        // Seven calls make four announcements: up to 1.5, up to 3, back to 1.5 when the skip ends,
        // and 1 when nothing is left. The equal tap, its removal and the second removal of the
        // booster are silent.
        Assert.Equal([1.5, 3.0, 1.5, 1.0], seen);
    }

    [Fact]
    public void A_source_tied_to_a_condition_ends_at_the_first_recompute_after_it_fails()
    {
        bool boosterRuns = true;
        var v = new CombinedValue("speed", CombineRule.Largest);
        v.Set("booster", 1.5);
        v.SetWhile("rest", 2, () => boosterRuns);
        Assert.Equal(2.0, v.value);

        boosterRuns = false;
        Assert.Equal(2.0, v.value); // nothing recomputed yet
        // Removing another source forces the recompute that tests the condition. Both are then
        // gone, so the value is 1 and not 2.
        v.Remove("booster");
        Assert.False(v.Has("rest"));
        Assert.Equal(1.0, v.value);

        v.SetWhile("rest", 2, () => boosterRuns);
        Assert.False(v.Has("rest")); // already failed: never counts
        Assert.Equal(1.0, v.value);

        boosterRuns = true;
        v.SetWhile("rest", 2, () => boosterRuns);
        boosterRuns = false;
        // Refresh rechecks the conditions without any source being set or removed.
        v.Refresh();
        Assert.Equal(1.0, v.value);
    }

    [Fact]
    public void The_sources_are_listed_in_the_order_they_were_first_set()
    {
        var v = new CombinedValue("speed", CombineRule.Largest);
        v.Set("tap", 1.5);
        v.Set("skip", 3);
        v.Set("tap", 3);
        // Setting tap again raised its factor but kept its place ahead of skip.
        Assert.Equal(["tap", "skip"], v.sourceNames);
        Assert.Equal("speed 3 (tap, skip)", v.ToString());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-1.0)]
    public void A_factor_that_is_no_finite_number_of_zero_or_more_is_refused(double factor)
    {
        var v = new CombinedValue("speed", CombineRule.Largest);
        // A valid source is set first, so that the checks after the refusal can show that the
        // earlier state survived it.
        v.Set("tap", 1.5);
        Assert.Throws<ArgumentOutOfRangeException>(() => v.Set("bad", factor));
        Assert.Equal(1.5, v.value);
        Assert.False(v.Has("bad"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void A_source_without_a_name_is_refused(string name)
    {
        var v = new CombinedValue("speed", CombineRule.Largest);
        // Assert.Throws wants exactly this type; a derived exception such as ArgumentNullException
        // would fail the test.
        Assert.Throws<ArgumentException>(() => v.Set(name, 2));
    }

    [Fact]
    public void The_clock_runs_at_the_speed_its_sources_make()
    {
        using var host = new Wrenchwell.Engine.Testing.TestHost();
        Assert.Equal(1f, Time.timeScale);
        Time.speed.Set("paused", 0);
        Assert.Equal(0f, Time.timeScale);
        // Seconds counts real time, which is why it can pass while Time.time stays at 0.
        host.Seconds(1f);
        Assert.Equal(0f, Time.time);
        Time.speed.Remove("paused");
        Time.speed.Set("fast", 2);
        host.Seconds(1f);
        // One real second at factor 2 adds two game seconds. Three decimals allow for the rounding
        // of summed frames.
        Assert.Equal(2f, Time.time, 3);
    }
}
