using System.Globalization;

namespace Wrenchwell.Core;

/// <summary>
/// Short money texts for labels: 1500 becomes "1.50 K", 2 500 000 "2.50 M", and past "T" the
/// two-letter suffixes "aa", "ab", … take over.
/// </summary>
/// <remarks>
/// Called on every redraw of a money label, so the suffix table and its divisors are built once
/// and a value is formatted into a stack buffer with a single string allocation (none at all for
/// amounts up to 1000, whose texts are cached).
/// </remarks>
public static class NiceCurrencyFormat
{
    /// <summary>A suffix and the power of ten it stands for.</summary>
    public readonly struct SuffixPair
    {
        public SuffixPair(int decimalValue, string suffixName)
        {
            DecimalValue = decimalValue;
            SuffixName = suffixName;
        }

        /// <summary>The power of ten, a multiple of 3.</summary>
        public int DecimalValue { get; }

        public string SuffixName { get; }
    }

    /// <summary>Amounts up to this are written out in full.</summary>
    private const ulong PlainLimit = 1000;

    /// <summary>The suffix table, highest first; empty until the first <see cref="GetValue"/>.</summary>
    private static List<SuffixPair> _suffixPairList = new();

    /// <summary>10^DecimalValue for each entry of the table, in the same order.</summary>
    private static double[] _divisors = [];

    private static readonly string?[] PlainTexts = new string?[PlainLimit + 1];

    /// <summary>The suffix table (filled on first use), for inspection.</summary>
    internal static IReadOnlyList<SuffixPair> SuffixPairs
    {
        get
        {
            EnsureFilled();
            return _suffixPairList;
        }
    }

    /// <summary>
    /// Money text of <paramref name="valueToConvert"/>: 0 to 1000 in plain digits, above that the
    /// value divided by the largest fitting power of a thousand, with digit grouping and two
    /// decimals in the display culture (see <see cref="Utilities.DisplayCulture"/>), a space and the suffix.
    /// The suffix is chosen before rounding, so 999 999 reads "1,000.00 K".
    /// </summary>
    /// <param name="valueToConvert">The amount.</param>
    /// <param name="round">Accepted for the callers' sake; it has no effect.</param>
    public static string GetValue(ulong valueToConvert, int round)
    {
        _ = round;
        EnsureFilled();
        List<SuffixPair> list = _suffixPairList;
        double[] divisors = _divisors;

        double magnitude = Math.Log10(valueToConvert);
        int index = FirstEntryAtOrBelow(list, magnitude);
        if (index < 0)
        {
            return "0";
        }

        if (valueToConvert <= PlainLimit)
        {
            return PlainTexts[valueToConvert] ??= valueToConvert.ToString(CultureInfo.InvariantCulture);
        }

        Span<char> buffer = stackalloc char[64];
        if (!TryFormatSuffixed(valueToConvert, index, buffer, out int written))
        {
            double quotient = valueToConvert / divisors[index];
            return quotient.ToString("N2", Utilities.DisplayCulture) + " " + list[index].SuffixName;
        }

        return new string(buffer[..written]);
    }

    /// <summary>
    /// Writes the text <see cref="GetValue"/> gives for <paramref name="valueToConvert"/> into
    /// <paramref name="destination"/> without allocating; false when it does not fit.
    /// </summary>
    public static bool TryFormat(ulong valueToConvert, Span<char> destination, out int charsWritten)
    {
        charsWritten = 0;
        EnsureFilled();
        int index = FirstEntryAtOrBelow(_suffixPairList, Math.Log10(valueToConvert));
        if (index < 0)
        {
            if (destination.Length < 1)
            {
                return false;
            }

            destination[0] = '0';
            charsWritten = 1;
            return true;
        }

        return valueToConvert <= PlainLimit
            ? valueToConvert.TryFormat(destination, out charsWritten, default, CultureInfo.InvariantCulture)
            : TryFormatSuffixed(valueToConvert, index, destination, out charsWritten);
    }

    /// <summary>
    /// Shows <paramref name="value"/> on <paramref name="label"/>, formatted into a stack buffer and handed to the
    /// label's kept character buffer: no new string (the coin counter is redrawn on every placed part).
    /// </summary>
    public static void Show(Wrenchwell.Engine.Text label, ulong value)
    {
        Span<char> buffer = stackalloc char[64];
        if (!TryFormat(value, buffer, out int written))
        {
            label.text = GetValue(value, 2);
            return;
        }

        label.SetText(buffer[..written]);
    }

    private static bool TryFormatSuffixed(ulong valueToConvert, int index, Span<char> destination, out int charsWritten)
    {
        double quotient = valueToConvert / _divisors[index];
        string suffix = _suffixPairList[index].SuffixName;
        charsWritten = 0;
        if (!quotient.TryFormat(destination, out int written, "N2", Utilities.DisplayCulture) || written + 1 + suffix.Length > destination.Length)
        {
            return false;
        }

        destination[written++] = ' ';
        suffix.AsSpan().CopyTo(destination[written..]);
        charsWritten = written + suffix.Length;
        return true;
    }

    /// <summary>
    /// Index of the first entry (highest first) whose power of ten the magnitude reaches, or −1.
    /// Same answer as scanning the list from the top, without walking the hundred entries no
    /// 64-bit amount can reach.
    /// </summary>
    private static int FirstEntryAtOrBelow(List<SuffixPair> list, double magnitude)
    {
        int last = list.Count - 1;
        if (!(magnitude >= list[last].DecimalValue))
        {
            return -1; // only log10(0) = −∞ reaches here
        }

        // Entry i has DecimalValue 3 × (last − i); start from the estimate and settle on the exact comparison.
        int index = magnitude >= list[0].DecimalValue ? 0 : last - (int)(magnitude / 3);
        while (index > 0 && magnitude >= list[index - 1].DecimalValue)
        {
            index--;
        }

        while (index < last && magnitude < list[index].DecimalValue)
        {
            index++;
        }

        return index;
    }

    private static void EnsureFilled()
    {
        if (Volatile.Read(ref _suffixPairList).Count == 0)
        {
            FillList();
        }
    }

    /// <summary>
    /// Builds the table: "eq" down to "aa", then "T", "B", "M", "K" and the empty suffix, each
    /// three powers of ten below the one before. After "dt" the letters jump straight to "ea".
    /// </summary>
    private static void FillList()
    {
        var names = new List<string>(120);
        foreach (char first in "abcde")
        {
            char lastSecond = first switch
            {
                'd' => 't',
                'e' => 'q',
                _ => 'z',
            };

            for (char second = 'a'; second <= lastSecond; second++)
            {
                names.Add(string.Concat(first.ToString(), second.ToString()));
            }
        }

        names.Reverse();
        names.AddRange(["T", "B", "M", "K", ""]);

        var list = new List<SuffixPair>(names.Count);
        var divisors = new double[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            int decimalValue = 3 * (names.Count - 1 - i);
            list.Add(new SuffixPair(decimalValue, names[i]));
            divisors[i] = double.Parse("1e" + decimalValue.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }

        // Publish the divisors before the list, since a non-empty list is what readers test.
        Volatile.Write(ref _divisors, divisors);
        Volatile.Write(ref _suffixPairList, list);
    }
}
