namespace Wrenchwell.Engine;

/// <summary>
/// The key-value preference store of the running game (see <see cref="PreferenceStore"/>): small flags and
/// timers that outlive a restart. Without a runtime the values live in memory only.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => RuntimeServices.Current.prefs;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key (a progress reset).</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved changes to the disk now.</summary>
    public static void Save() => Store.Save();
}
