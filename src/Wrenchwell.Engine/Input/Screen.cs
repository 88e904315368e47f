namespace Wrenchwell.Engine;

/// <summary>Size and density of the screen the host draws on; the host updates it when the window changes.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height, float dpi)
    {
        this.width = width;
        this.height = height;
        this.dpi = dpi;
    }

    public int width { get; private set; }

    public int height { get; private set; }

    public float dpi { get; private set; }

    /// <summary>Seconds of inactivity before the device may dim; <see cref="SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    internal SessionRecorder? recorder;

    public void Resize(int newWidth, int newHeight, float? newDpi = null)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        if (newDpi is float d && d > 0)
        {
            dpi = d;
        }

        recorder?.OnResize(width, height, dpi);
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Static view of the current runtime's screen.</summary>
public static class Screen
{
    public static int width => Runtime.Current.Screen.width;

    public static int height => Runtime.Current.Screen.height;

    public static float dpi => Runtime.Current.Screen.dpi;

    public static int sleepTimeout
    {
        get => Runtime.Current.Screen.sleepTimeout;
        set => Runtime.Current.Screen.sleepTimeout = value;
    }
}
