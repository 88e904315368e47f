namespace Wrenchwell.Engine;

/// <summary>Facts about the device the game runs on (the host or a test may override them through <see cref="RuntimeServices"/>).</summary>
public static class SystemInfo
{
    /// <summary>Operating system description, e.g. "Ubuntu 24.04 LTS 64bit".</summary>
    public static string operatingSystem => RuntimeServices.Current.operatingSystem;

    /// <summary>The device's model name.</summary>
    public static string deviceModel => RuntimeServices.Current.deviceModel;

    /// <summary>Memory of the device in megabytes.</summary>
    public static int systemMemorySize => RuntimeServices.Current.systemMemorySize;

    /// <summary>A random identifier of this installation, stable across runs and progress resets. Never log it.</summary>
    public static string deviceUniqueIdentifier => RuntimeServices.Current.deviceUniqueIdentifier;
}
