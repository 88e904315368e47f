using System.Runtime.InteropServices;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// Asks, before the graphics library is asked for a window, whether there is a display to open it on: on Linux
/// and the other X11 systems, an X server that answers at DISPLAY. The graphics library itself ends the process
/// with a crash when there is none, so the game says why in a sentence and exits first.
/// The connection that answered is kept until <see cref="Release"/>, once the window is open: an X server whose last
/// client leaves resets (a virtual one started with -terminate ends), and a window asked for in that moment finds no
/// display, which the graphics library answers with a crash.
/// </summary>
internal static partial class DisplayCheck
{
    private static nint _held;

    /// <summary>What is missing, as one sentence for standard error; null when the window can be opened.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null; // these always have the desktop's own window system
        }

        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "error: Wrenchwell needs a display for its window, but DISPLAY is not set; start it from a desktop session, or under a virtual display with 'xvfb-run wrenchwell'.";
        }

        string shown = Wrenchwell.Engine.OutsideText.Escape(display);
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return $"error: Wrenchwell needs a display for its window, but the display '{shown}' does not answer; check DISPLAY, or run it under a virtual display with 'xvfb-run wrenchwell'.";
            }

            Release();
            _held = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "error: Wrenchwell needs the X11 client library (libX11.so.6) for its window, and it is not installed; install libx11-6 (or your system's X11 package).";
        }
    }

    /// <summary>Closes the connection the last check kept, if any (after the window has its own).</summary>
    public static void Release()
    {
        nint held = Interlocked.Exchange(ref _held, 0);
        if (held != 0)
        {
            _ = XCloseDisplay(held);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
