namespace Wrenchwell.Engine;

/// <summary>Platform services of a runtime: preferences, application facts, log, random numbers, sound, texts.</summary>
public sealed class RuntimeServices
{
    private readonly Runtime _runtime;

    internal RuntimeServices(Runtime runtime, RuntimeOptions options)
    {
        _runtime = runtime;
    }

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? paused;

    /// <summary>Raised when the application quits.</summary>
    public event Action? quitting;

    internal void RaisePause(bool isPaused) => paused?.Invoke(isPaused);

    internal void RaiseQuit() => quitting?.Invoke();
}
