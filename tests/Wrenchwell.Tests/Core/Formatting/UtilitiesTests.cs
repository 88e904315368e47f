/*
 * Checks the helpers that write a time in a fixed layout, blend two unsigned amounts and pick the
 * display culture. Tests whose result may depend on culture set it through CultureScope, which
 * puts the former one back when the test ends.
 */
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Formatting;

public class UtilitiesTests
{
    // 125.4567 s: 2 minutes, 5 seconds, tenths 4, hundredths 45, thousandths 456.
    [Theory]
    [InlineData("00.0", 125.4567f, "05:4")]
    [InlineData("#0.0", 125.4567f, "5:4")]
    [InlineData("00.00", 125.4567f, "05:45")]
    [InlineData("00.000", 125.4567f, "05:456")]
    [InlineData("#00.000", 125.4567f, "05:456")]
    [InlineData("#0:00", 125.4567f, "2:05")]
    [InlineData("#00:00", 125.4567f, "02:05")]
    [InlineData("0:00.0", 125.4567f, "2:05.4")]
    [InlineData("#0:00.0", 125.4567f, "2:05.4")]
    [InlineData("0:00.00", 125.4567f, "2:05.45")]
    [InlineData("#0:00.00", 125.4567f, "2:05.45")]
    [InlineData("0:00.000", 125.4567f, "2:05.456")]
    [InlineData("#0:00.000", 125.4567f, "2:05.456")]
    [InlineData("#0:00", 5.25f, "0:05")]
    [InlineData("#00:00", 5.25f, "00:05")]
    [InlineData("0:00.00", 5.25f, "0:05.25")]
    [InlineData("#0.0", 5.25f, "5:2")]
    [InlineData("#00:00", 75.4f, "01:15")]
    [InlineData("#00:00", 59.99f, "00:59")]
    [InlineData("#00:00", 6000f, "100:00")]
    [InlineData("00.0", 75.37f, "15:3")]
    [InlineData("#00:00", 0f, "00:00")]
    public void FloatToTime_writes_each_layout(string format, float seconds, string expected)
    {
        using var culture = new CultureScope("en-US");

        // Parts are cut off, not rounded: 59.99 s gives 00:59. Minutes do not roll over into
        // hours, so 6000 s gives 100:00.
        Assert.Equal(expected, Utilities.FloatToTime(seconds, format));
    }

    /// <summary>
    /// Each part is rounded down on its own, with no borrowing between them. For −75.4 s the
    /// minutes are −1.26, giving −2, and the seconds left are −15.4, giving −16.
    /// </summary>
    [Theory]
    [InlineData("#00:00", -75.4f, "-02:-16")]
    [InlineData("0:00.0", -75.4f, "-2:-16.-4")]
    [InlineData("#00:00", -60f, "-01:00")] // the seconds are −0, written as zero
    [InlineData("#0:00", -0.5f, "-1:-01")]
    public void FloatToTime_of_a_negative_time_gives_negative_parts(string format, float seconds, string expected)
    {
        using var culture = new CultureScope("en-US");

        Assert.Equal(expected, Utilities.FloatToTime(seconds, format));
    }

    [Theory]
    [InlineData("")]
    [InlineData("mm:ss")]
    [InlineData("#00:00 ")]
    [InlineData("00:00")]
    [InlineData("0.0")]
    public void FloatToTime_with_an_unknown_layout_gives_error(string format)
    {
        // Layouts must match exactly: a trailing space or a missing # is enough to get the text
        // "error", and no exception is thrown.
        Assert.Equal("error", Utilities.FloatToTime(75f, format));
    }

    [Theory]
    [InlineData(100UL, 200UL, 0.5f, 150UL)]
    [InlineData(0UL, 10UL, 0.25f, 2UL)] // 2.5 truncated
    [InlineData(0UL, 100UL, 1.5f, 150UL)]
    [InlineData(16_777_217UL, 16_777_217UL, 0f, 16_777_216UL)] // a above 2^24 loses precision in 32-bit floats
    [InlineData(16_777_217UL, 16_777_219UL, 0.5f, 16_777_216UL)] // and so does the sum (16 777 218 in 64-bit arithmetic)
    [InlineData(10UL, 5UL, 0.5f, 9_223_372_036_854_775_808UL)] // b < a: the difference wraps to about 2^64
    public void Lerp_blends_in_32_bit_floating_point(ulong a, ulong b, float f, ulong expected)
    {
        // The factor is not clamped, so 1.5 goes past b to 150. With a = 10 and b = 5 the unsigned
        // difference is 2^64 − 5, which becomes 2^64 as a float; half of it is 2^63, and adding 10
        // is lost to rounding.
        Assert.Equal(expected, Utilities.lerp(a, b, f));
    }

    [Theory]
    [InlineData("", "en-US")]
    [InlineData("de-DE", "de-DE")]
    [InlineData("en-GB", "en-GB")]
    public void The_display_culture_is_the_device_culture_or_en_US_when_there_is_none(string device, string expected)
    {
        using var culture = new CultureScope(device);

        Assert.Equal(expected, Utilities.DisplayCulture.Name);
    }
}
