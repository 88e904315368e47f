namespace Wrenchwell.Engine;

/// <summary>Key-value preference store (placeholder until the file-backed store lands).</summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, object> Values = new();

    public static void DeleteAll() => Values.Clear();
}
