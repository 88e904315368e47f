using System.Numerics;

namespace Wrenchwell.Engine.Testing;

/// <summary>
/// Drives a runtime on virtual time with scripted touches and keys, so timed behaviour is tested exactly
/// and fast: no real clock is read and nothing sleeps.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly bool _ownsDataPath;

    public TestHost(RuntimeOptions? options = null, float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        options ??= new RuntimeOptions();
        if (options.DataPath is null)
        {
            string dir = Path.Combine(Path.GetTempPath(), "wrenchwell-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            options = new RuntimeOptions
            {
                ScreenWidth = options.ScreenWidth,
                ScreenHeight = options.ScreenHeight,
                Dpi = options.Dpi,
                DataPath = dir,
                RandomSeed = options.RandomSeed ?? 12345,
                RethrowComponentExceptions = options.RethrowComponentExceptions,
                LogToConsole = false,
                Drawn = options.Drawn,
            };
            _ownsDataPath = true;
        }

        DataPath = options.DataPath!;
        Runtime = new Runtime(options);
    }

    public Runtime Runtime { get; }

    public string DataPath { get; }

    /// <summary>Real seconds each frame takes.</summary>
    public float FrameSeconds { get; set; }

    public void Frame() => Runtime.Step(FrameSeconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Step(FrameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void Seconds(float realSeconds)
    {
        double target = Runtime.Clock.unscaledTimeAsDouble + realSeconds - 1e-7;
        while (Runtime.Clock.unscaledTimeAsDouble < target)
        {
            double left = target - Runtime.Clock.unscaledTimeAsDouble + 1e-7;
            Runtime.Step((float)Math.Min(FrameSeconds, left));
        }
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time have passed (time scale above zero).</summary>
    public void GameSeconds(float gameSeconds)
    {
        double target = Runtime.Clock.timeAsDouble + gameSeconds - 1e-7;
        int guard = 0;
        while (Runtime.Clock.timeAsDouble < target && guard++ < 100_000_000)
        {
            Runtime.Step(FrameSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds or the real-time budget is used up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds)
    {
        double end = Runtime.Clock.unscaledTimeAsDouble + maxRealSeconds;
        while (!condition())
        {
            if (Runtime.Clock.unscaledTimeAsDouble >= end)
            {
                return false;
            }

            Runtime.Step(FrameSeconds);
        }

        return true;
    }

    public void PointerDown(Vector2 screen) => Runtime.Input.FeedPointerDown(screen);

    public void PointerMove(Vector2 screen) => Runtime.Input.FeedPointerMove(screen);

    public void PointerUp(Vector2 screen) => Runtime.Input.FeedPointerUp(screen);

    /// <summary>A tap: press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Frame();
        PointerUp(screen);
        Frame();
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }

        PointerUp(to);
        Frame();
    }

    public void PressKey(KeyCode key)
    {
        Runtime.Input.FeedKeyDown(key);
        Frame();
        Runtime.Input.FeedKeyUp(key);
        Frame();
    }

    /// <summary>Holds <paramref name="button"/> on <paramref name="pad"/> for one frame and lets go for one.</summary>
    public void PressPad(FakeGamepad pad, GamepadButton button)
    {
        pad.buttons |= button;
        Frame();
        pad.buttons &= ~button;
        Frame();
    }

    public void Dispose()
    {
        if (_ownsDataPath)
        {
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
