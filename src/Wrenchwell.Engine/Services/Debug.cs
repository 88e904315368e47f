namespace Wrenchwell.Engine;

/// <summary>Debug log (placeholder until the file-backed log lands).</summary>
public static class Debug
{
    public static void Log(string message) => Console.WriteLine(message);

    public static void LogWarning(string message) => Console.WriteLine("warning: " + message);

    public static void LogError(string message) => Console.Error.WriteLine("error: " + message);
}
