namespace Wrenchwell.Engine;

/// <summary>Application and device facts (placeholder until the host-fed version lands).</summary>
public static class Application
{
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "Wrenchwell");
}
