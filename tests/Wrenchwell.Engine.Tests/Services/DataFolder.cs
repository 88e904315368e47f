using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Services;

/// <summary>A temporary data folder that outlives the runtimes started on it, so a test can "restart" the game.</summary>
internal sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wrenchwell-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Starts a runtime on this folder (a fresh start of the game).</summary>
    public TestHost Start(int seed = 7) => new(new RuntimeOptions { DataPath = Path, RandomSeed = seed, LogToConsole = false });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Collects the runtime's log lines for assertions.</summary>
internal sealed class LogCapture
{
    public LogCapture(Runtime runtime) => runtime.Services.logMessageReceived += (type, message) => Lines.Add((type, message));

    public List<(LogType Type, string Message)> Lines { get; } = new();

    public int Count(LogType type, string fragment) => Lines.Count(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));
}
