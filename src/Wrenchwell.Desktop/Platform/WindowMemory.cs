using System.Drawing;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Platform;

/// <summary>Where the window was and how big, and whether it filled the screen.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// The window's size, position and fullscreen, kept in the preferences between runs. What is read back is
/// range-checked: a size outside what the window may have, or larger than every screen, is dropped, and so is a
/// position that would put the window off every screen (a monitor unplugged since, a hand-edited file).
/// </summary>
internal static class WindowMemory
{
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>Least of the window, in pixels each way, that must lie on a screen for a position to be kept.</summary>
    public const int MinOnScreen = 64;

    /// <summary>The preferences' whole number under a key, or null when there is none.</summary>
    public static Func<string, int?> From(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return key => prefs.HasKey(key) ? prefs.GetInt(key, int.MinValue) is int v && v != int.MinValue ? v : null : null;
    }

    /// <summary>The placement <paramref name="read"/> holds, with what fails its ranges left out (null).</summary>
    public static (Size? Size, Point? Position, bool Fullscreen) Read(Func<string, int?> read, IReadOnlyList<Rectangle> screens)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(screens);
        bool fullscreen = read(FullscreenKey) == 1;
        Size? size = null;
        if (read(WidthKey) is int w && read(HeightKey) is int h)
        {
            bool inRange = w is >= CommandLine.MinWindowSide and <= CommandLine.MaxWindowSide
                && h is >= CommandLine.MinWindowSide and <= CommandLine.MaxWindowSide;
            bool fits = screens.Count == 0 || screens.Any(s => w <= s.Width && h <= s.Height);
            size = inRange && fits ? new Size(w, h) : null;
        }

        Point? position = null;
        if (read(XKey) is int x && read(YKey) is int y)
        {
            var at = new Point(x, y);
            Size extent = size ?? new Size(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
            position = OnSomeScreen(new Rectangle(at, extent), screens) ? at : null;
        }

        return (size, position, fullscreen);
    }

    /// <summary>Keeps <paramref name="placement"/> for the next run.</summary>
    public static void Write(PreferenceStore prefs, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(XKey, placement.X);
        prefs.SetInt(YKey, placement.Y);
        prefs.SetInt(WidthKey, placement.Width);
        prefs.SetInt(HeightKey, placement.Height);
        prefs.SetInt(FullscreenKey, placement.Fullscreen ? 1 : 0);
    }

    /// <summary>True when at least <see cref="MinOnScreen"/> pixels each way of the window lie on one screen.</summary>
    public static bool OnSomeScreen(Rectangle window, IReadOnlyList<Rectangle> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        foreach (Rectangle screen in screens)
        {
            Rectangle common = Rectangle.Intersect(window, screen);
            if (common.Width >= Math.Min(MinOnScreen, window.Width) && common.Height >= Math.Min(MinOnScreen, window.Height))
            {
                return true;
            }
        }

        return false;
    }
}
