namespace Wrenchwell.Engine;

/// <summary>
/// The debug log: time-stamped lines to "log.txt" in the data folder and, when the runtime was asked to, the
/// console. Logging never throws. Never log secrets (keys, identifiers of the player or the device).
/// </summary>
public static class Debug
{
    public static void Log(string message) => RuntimeServices.Current.Log(LogType.Log, message);

    public static void Log(object? message) => Log(Text(message));

    public static void LogWarning(string message) => RuntimeServices.Current.Log(LogType.Warning, message);

    public static void LogWarning(object? message) => LogWarning(Text(message));

    public static void LogError(string message) => RuntimeServices.Current.Log(LogType.Error, message);

    public static void LogError(object? message) => LogError(Text(message));

    public static void LogException(Exception exception) => LogError(exception?.ToString() ?? "null exception");

    private static string Text(object? message)
    {
        try
        {
            return message?.ToString() ?? "null";
        }
        catch (Exception e)
        {
            return $"({message!.GetType().Name} could not be shown: {e.Message})";
        }
    }
}
