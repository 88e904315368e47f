using System.Diagnostics;
using System.Globalization;

namespace Wrenchwell.Simulation;

/// <summary>
/// A line on the terminal that says how far a long <c>simulate</c> run has got: redrawn in place at most every
/// <see cref="RedrawSeconds"/> of wall time, first shown after <see cref="QuietSeconds"/> so a short run stays
/// silent, and wiped when the run is over. It only reads the session, so the run's figures do not change.
/// </summary>
public sealed class ProgressLine : ISimulationObserver, IDisposable
{
    public const double QuietSeconds = 1;
    public const double RedrawSeconds = 0.25;

    private readonly TextWriter _terminal;
    private readonly double _totalSeconds;
    private readonly Func<double> _wallSeconds;
    private double _nextDraw = QuietSeconds;
    private bool _shown;

    /// <param name="wallSeconds">Wall seconds since the run began (tests give their own clock).</param>
    public ProgressLine(TextWriter terminal, double totalSeconds, Func<double>? wallSeconds = null)
    {
        ArgumentNullException.ThrowIfNull(terminal);
        _terminal = terminal;
        _totalSeconds = totalSeconds;
        if (wallSeconds is null)
        {
            var clock = Stopwatch.StartNew();
            wallSeconds = () => clock.Elapsed.TotalSeconds;
        }

        _wallSeconds = wallSeconds;
    }

    public void Started(SimulationSession session)
    {
    }

    public void AfterFrame(SimulationSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        Draw(session.Floor is null ? 0 : session.FloorSeconds);
    }

    /// <summary>Redraws the line for <paramref name="gameSeconds"/> run so far when it is time to.</summary>
    public void Draw(double gameSeconds)
    {
        double wall = _wallSeconds();
        if (wall < _nextDraw)
        {
            return;
        }

        _nextDraw = wall + RedrawSeconds;
        double done = Math.Clamp(gameSeconds / _totalSeconds, 0, 1);
        _terminal.Write(string.Create(CultureInfo.InvariantCulture, $"\rsimulate: {done * 100,3:0}% of {_totalSeconds:0} game seconds, {wall:0} s so far "));
        _terminal.Flush();
        _shown = true;
    }

    /// <summary>Wipes the line, so what follows starts on a clean one.</summary>
    public void Dispose()
    {
        if (_shown)
        {
            _terminal.Write("\r" + new string(' ', 60) + "\r");
            _terminal.Flush();
            _shown = false;
        }
    }
}
