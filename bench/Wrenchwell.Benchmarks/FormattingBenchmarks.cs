using BenchmarkDotNet.Attributes;
using Wrenchwell.Core;

namespace Wrenchwell.Benchmarks;

/// <summary>Money texts: amounts up to 1000 come from a cache, larger ones are formatted into one new string.</summary>
[MemoryDiagnoser]
public class MoneyTextBenchmarks
{
    [Params(750UL, 1_500UL, 2_500_000UL, 123_456_789_012_345_678UL)]
    public ulong Amount { get; set; }

    [Benchmark]
    public string GetValue() => NiceCurrencyFormat.GetValue(Amount, 2);
}

/// <summary>Clock texts of the boost and time-travel timers.</summary>
[MemoryDiagnoser]
public class ClockTextBenchmarks
{
    [Params("#0:00", "0:00.00", "00.0")]
    public string Format { get; set; } = "#0:00";

    [Benchmark]
    public string FloatToTime() => Utilities.FloatToTime(754.25f, Format);
}
