/*
 * Checks how currency amounts are shortened to a number with a suffix, and the table the suffixes
 * come from. The formatting tests set the current culture through CultureScope first, because
 * separators follow it, and the scope restores the old one at the end of the test.
 */
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Formatting;

public class NiceCurrencyFormatTests
{
    /// <summary>
    /// The border cases matter most: 1000 is still written plain and 1001 is the first with K, yet
    /// exactly 1,000,000 already takes M. The suffix is chosen before rounding, so 999,999 becomes
    /// 999.999 K and is written as 1,000.00 K, not 1.00 M.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(7UL, "7")]
    [InlineData(999UL, "999")]
    [InlineData(1000UL, "1000")]
    [InlineData(1001UL, "1.00 K")]
    [InlineData(1500UL, "1.50 K")]
    [InlineData(1_000_000UL, "1.00 M")]
    [InlineData(2_500_000UL, "2.50 M")]
    [InlineData(999_999UL, "1,000.00 K")]
    [InlineData(123_456_789UL, "123.46 M")]
    [InlineData(1_234_567_890UL, "1.23 B")]
    [InlineData(1_000_000_000_000UL, "1.00 T")]
    [InlineData(1_000_000_000_000_000UL, "1.00 aa")]
    [InlineData(1_000_000_000_000_000_000UL, "1.00 ab")]
    [InlineData(ulong.MaxValue, "18.45 ab")]
    public void GetValue_writes_the_amount_with_its_suffix_in_en_US(ulong value, string expected)
    {
        using var culture = new CultureScope("en-US");

        Assert.Equal(expected, NiceCurrencyFormat.GetValue(value, 2));
    }

    [Theory]
    [InlineData("de-DE", 1500UL, "1,50 K")]
    [InlineData("de-DE", 999_999UL, "1.000,00 K")]
    [InlineData("de-DE", 1000UL, "1000")]
    [InlineData("", 999_999UL, "1,000.00 K")]
    public void GetValue_follows_the_device_culture(string cultureName, ulong value, string expected)
    {
        using var culture = new CultureScope(cultureName);

        Assert.Equal(expected, NiceCurrencyFormat.GetValue(value, 2));
    }

    [Fact]
    public void The_round_argument_changes_nothing()
    {
        using var culture = new CultureScope("en-US");

        Assert.Equal(NiceCurrencyFormat.GetValue(123_456, 2), NiceCurrencyFormat.GetValue(123_456, 0));
        Assert.Equal(NiceCurrencyFormat.GetValue(123_456, 2), NiceCurrencyFormat.GetValue(123_456, 9));
    }

    [Fact]
    public void The_suffix_table_runs_from_eq_down_to_the_empty_suffix_skipping_du_to_dz()
    {
        IReadOnlyList<NiceCurrencyFormat.SuffixPair> table = NiceCurrencyFormat.SuffixPairs;

        Assert.Equal(120, table.Count);
        Assert.Equal(("eq", 357), (table[0].SuffixName, table[0].DecimalValue));
        Assert.Equal(("", 0), (table[^1].SuffixName, table[^1].DecimalValue));
        Assert.Equal(["aa", "T", "B", "M", "K", ""], table.Skip(114).Select(p => p.SuffixName));
        // Each row is three powers of ten below the one before, so 120 rows run from 357 to 0 (119
        // × 3 = 357).
        for (int i = 1; i < table.Count; i++)
        {
            Assert.Equal(table[i - 1].DecimalValue - 3, table[i].DecimalValue);
        }

        var byName = table.ToDictionary(p => p.SuffixName, p => p.DecimalValue);
        Assert.Equal(15, byName["aa"]);
        Assert.Equal(18, byName["ab"]);
        Assert.Equal(90, byName["az"]);
        Assert.Equal(93, byName["ba"]);
        Assert.Equal(306, byName["dt"]);
        // The skipped names leave no hole in the exponents: dt is 306 and ea, the next row up, is
        // 309.
        Assert.Equal(309, byName["ea"]);
        Assert.DoesNotContain(table, p => string.CompareOrdinal(p.SuffixName, "du") >= 0 && string.CompareOrdinal(p.SuffixName, "dz") <= 0);
    }
}
