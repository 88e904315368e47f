namespace Wrenchwell.Engine;

/// <summary>The application as the game sees it: its data folder, identity, platform, pause state and exits.</summary>
public static class Application
{
    private static string? detachedPath;

    /// <summary>
    /// The persistent data folder: the runtime's data path option, else the user's local application-data
    /// folder plus "Wrenchwell", created by the runtime. Setting it changes the current runtime's folder (where save
    /// files go from then on; preferences and the log stay where the runtime opened them). Without a runtime the
    /// value is only remembered for later reads.
    /// </summary>
    public static string persistentDataPath
    {
        get => Runtime.HasCurrent ? RuntimeServices.Current.dataPath : detachedPath ?? RuntimeServices.Current.dataPath;
        set
        {
            if (Runtime.HasCurrent)
            {
                RuntimeServices.Current.dataPath = value;
            }
            else
            {
                detachedPath = value;
            }
        }
    }

    public static string identifier => "com.wrenchwell.game";

    public static string version => RuntimeServices.Current.applicationVersion;

    public static RuntimePlatform platform => RuntimeServices.Current.platform;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>True while the application is in the background.</summary>
    public static bool isPaused => RuntimeServices.Current.isPaused;

    /// <summary>Frame rate the game asks the host for; -1 leaves it to the host.</summary>
    public static int targetFrameRate
    {
        get => RuntimeServices.Current.targetFrameRate;
        set => RuntimeServices.Current.targetFrameRate = value;
    }

    /// <summary>Raised for every debug log line of the runtime that is current when subscribing.</summary>
    public static event Action<LogType, string>? logMessageReceived
    {
        add => RuntimeServices.Current.logMessageReceived += value;
        remove => RuntimeServices.Current.logMessageReceived -= value;
    }

    /// <summary>
    /// Opens a web page or composes an e-mail with the device's default handler (through the host). Only http,
    /// https and mailto URLs are accepted; anything else is refused and logged.
    /// </summary>
    public static void OpenURL(string url) => RuntimeServices.Current.OpenUrl(url);

    /// <summary>
    /// Opens <paramref name="url"/> like <see cref="OpenURL(string)"/>; <paramref name="failed"/> runs on the main loop when
    /// it is refused, the host cannot start a program for it, or the program started reports that it could not handle it.
    /// </summary>
    public static void OpenURL(string url, Action failed) => RuntimeServices.Current.OpenUrl(url, failed);

    /// <summary>Puts <paramref name="text"/> on the system clipboard; false when the host has none.</summary>
    public static bool CopyToClipboard(string text) => RuntimeServices.Current.WriteClipboard(text);

    /// <summary>Asks the host to close the game; the host then reports the quit to the game.</summary>
    public static void Quit()
    {
        if (Runtime.HasCurrent)
        {
            Runtime.Current.QuitRequested = true;
        }

        Debug.Log("Quit requested.");
    }
}
