using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wrenchwell.Engine;

/// <summary>
/// Where the start-up time goes. With <see cref="Variable"/> set to 1 (or on/yes/true) the program notes the
/// moment each start-up step ends, and once the first frame is on screen it logs one table: each step's end in
/// milliseconds since the process started and the milliseconds the step took. Without the setting a mark costs
/// one branch and nothing is kept.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "WRENCHWELL_TRACE_START";

    private static readonly List<(string What, long At)> s_marks = new();
    private static bool s_enabled = IsOn(Environment.GetEnvironmentVariable(Variable));
    private static bool s_reported;

    public static bool Enabled => s_enabled && !s_reported;

    /// <summary>True for the values that turn a switch setting on: 1, on, yes, true (any case).</summary>
    public static bool IsOn(string? value) =>
        value is not null
        && (value.Trim() is "1"
            || value.Trim().Equals("on", StringComparison.OrdinalIgnoreCase)
            || value.Trim().Equals("yes", StringComparison.OrdinalIgnoreCase)
            || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>Turns the trace on for this process (a host that reads its own option); marks already missed stay missed.</summary>
    public static void Enable() => s_enabled = true;

    /// <summary>Notes that the step named <paramref name="what"/> has just ended.</summary>
    public static void Mark(string what)
    {
        if (!Enabled)
        {
            return;
        }

        lock (s_marks)
        {
            s_marks.Add((what, Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>The first frame is on screen: marks it and hands the table to <paramref name="log"/>, once.</summary>
    public static void FirstFrameShown(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Enabled)
        {
            return;
        }

        Mark("first frame shown");
        s_reported = true;
        log(Report(ProcessStartTimestamp()));
    }

    /// <summary>
    /// The table for marks taken after <paramref name="start"/> (a <see cref="Stopwatch"/> timestamp): one line a
    /// step, its end since the start and its own length, in milliseconds.
    /// </summary>
    public static string Report(long start)
    {
        (string What, long At)[] marks;
        lock (s_marks)
        {
            marks = s_marks.ToArray();
        }

        var text = new StringBuilder("Start-up trace (ms since the process started, ms of the step):");
        long previous = start;
        foreach ((string what, long at) in marks)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  {Milliseconds(start, at),7:0.0} {Milliseconds(previous, at),7:0.0}  {what}");
            previous = at;
        }

        return text.ToString();
    }

    /// <summary>Forgets the marks (tests).</summary>
    public static void Reset(bool enabled)
    {
        lock (s_marks)
        {
            s_marks.Clear();
        }

        s_enabled = enabled;
        s_reported = false;
    }

    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// The process's start on the stopwatch's scale, from the system's start time of this process (to about
    /// ten milliseconds on Linux); the first mark when the system does not say.
    /// </summary>
    private static long ProcessStartTimestamp()
    {
        try
        {
            using Process self = Process.GetCurrentProcess();
            TimeSpan since = DateTime.Now - self.StartTime;
            return Stopwatch.GetTimestamp() - (long)(since.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            lock (s_marks)
            {
                return s_marks.Count > 0 ? s_marks[0].At : Stopwatch.GetTimestamp();
            }
        }
    }
}
