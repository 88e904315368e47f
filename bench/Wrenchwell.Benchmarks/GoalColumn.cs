using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Wrenchwell.Benchmarks;

/// <summary>The performance goal a benchmark is held to: its mean must stay at or under this many nanoseconds.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GoalAttribute : Attribute
{
    public GoalAttribute(double nanoseconds, string what)
    {
        Nanoseconds = nanoseconds;
        What = what;
    }

    public double Nanoseconds { get; }

    public string What { get; }
}

/// <summary>
/// Adds "Goal" and "Goal/Mean" to the summary: the goal of a <see cref="GoalAttribute"/> benchmark and how many
/// times over it the measured mean stays (1.00 or more meets it; 0.50 is twice too slow).
/// </summary>
public sealed class GoalColumn : IColumn
{
    private readonly bool _ratio;

    public GoalColumn(bool ratio) => _ratio = ratio;

    public string Id => _ratio ? "GoalRatio" : "Goal";

    public string ColumnName => _ratio ? "Goal/Mean" : "Goal";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => _ratio ? 1 : 0;

    public bool IsNumeric => _ratio;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => _ratio ? "Goal divided by the mean: 1 or more meets the goal" : "The benchmark's goal";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        GoalAttribute? goal = benchmarkCase.Descriptor.WorkloadMethod.GetCustomAttributes(typeof(GoalAttribute), false).OfType<GoalAttribute>().FirstOrDefault();
        if (goal is null)
        {
            return "-";
        }

        if (!_ratio)
        {
            return goal.What;
        }

        double? mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        return mean is double m && m > 0 ? (goal.Nanoseconds / m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "?";
    }
}

/// <summary>Puts both goal columns on a benchmark class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GoalColumnsAttribute : Attribute, BenchmarkDotNet.Configs.IConfigSource
{
    public BenchmarkDotNet.Configs.IConfig Config { get; } =
        BenchmarkDotNet.Configs.ManualConfig.CreateEmpty().AddColumn(new GoalColumn(false), new GoalColumn(true));
}
