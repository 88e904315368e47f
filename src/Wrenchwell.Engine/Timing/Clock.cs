namespace Wrenchwell.Engine;

/// <summary>The two clocks of a runtime: game time (scaled by the time scale) and real time.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;

    private double _fixedAccumulator;
    private float _timeScale = 1f;

    public Clock()
    {
        speed = new CombinedValue("game speed", CombineRule.Largest);
        speed.Changed += OnSpeedChanged;
    }

    /// <summary>
    /// The game speed: every part of the game that runs the clock faster or slower is a named source here, and
    /// the fastest present sets <see cref="timeScale"/>. With no source the game runs at 1.
    /// </summary>
    public CombinedValue speed { get; }

    /// <summary>Game time in seconds since start, scaled by the time scale.</summary>
    public double timeAsDouble { get; private set; }

    /// <summary>Real time in seconds since start, as frames were fed (not scaled).</summary>
    public double unscaledTimeAsDouble { get; private set; }

    public float time => (float)timeAsDouble;

    public float unscaledTime => (float)unscaledTimeAsDouble;

    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game time of the fixed step being run (or the last one).</summary>
    public double fixedTimeAsDouble { get; private set; }

    public int frameCount { get; private set; }

    /// <summary>Number of fixed steps run since start.</summary>
    public long fixedStepCount { get; private set; }

    /// <summary>Longest frame the game clock accepts; a longer stall (a dragged window) is cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most fixed steps run in one frame, so a slow frame cannot snowball.</summary>
    public int maximumFixedStepsPerFrame { get; set; } = 50;

    public bool inFixedStep { get; private set; }

    /// <summary>How fast game time runs against real time; set only through <see cref="speed"/>.</summary>
    public float timeScale => _timeScale;

    private void OnSpeedChanged(CombinedValue value) => _timeScale = (float)value.value;

    private int _fixedStepsThisFrame;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        float capped = MathF.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = capped;
        deltaTime = capped * _timeScale;
        unscaledTimeAsDouble += capped;
        timeAsDouble += deltaTime;
        _fixedAccumulator += deltaTime;
        _fixedStepsThisFrame = 0;
    }

    internal bool TryFixedStep()
    {
        // A small tolerance keeps 0.02 s frames from drifting by one step through rounding.
        if (_fixedAccumulator + 1e-9 < FixedStep || _fixedStepsThisFrame >= maximumFixedStepsPerFrame)
        {
            inFixedStep = false;
            if (_fixedStepsThisFrame >= maximumFixedStepsPerFrame)
            {
                _fixedAccumulator = Math.Min(_fixedAccumulator, FixedStep);
            }

            return false;
        }

        _fixedAccumulator -= FixedStep;
        fixedTimeAsDouble += FixedStep;
        fixedStepCount++;
        _fixedStepsThisFrame++;
        inFixedStep = true;
        return true;
    }

    internal void EndFrame() => frameCount++;
}

/// <summary>Static view of the current runtime's clocks.</summary>
public static class Time
{
    public static float time => Runtime.Current.Clock.time;

    public static double timeAsDouble => Runtime.Current.Clock.timeAsDouble;

    public static float unscaledTime => Runtime.Current.Clock.unscaledTime;

    public static double unscaledTimeAsDouble => Runtime.Current.Clock.unscaledTimeAsDouble;

    public static float realtimeSinceStartup => Runtime.Current.Clock.unscaledTime;

    public static float deltaTime => Runtime.Current.Clock.inFixedStep ? Clock.FixedStep : Runtime.Current.Clock.deltaTime;

    public static float unscaledDeltaTime => Runtime.Current.Clock.unscaledDeltaTime;

    public static float fixedDeltaTime => Clock.FixedStep;

    public static float fixedTime => (float)Runtime.Current.Clock.fixedTimeAsDouble;

    public static int frameCount => Runtime.Current.Clock.frameCount;

    public static float timeScale => Runtime.Current.Clock.timeScale;

    /// <summary>The game speed's sources (<see cref="Clock.speed"/>).</summary>
    public static CombinedValue speed => Runtime.Current.Clock.speed;
}
