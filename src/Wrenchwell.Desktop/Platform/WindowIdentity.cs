using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// What the desktop knows the window by: its icon (the logo, at the sizes a task bar and a window switcher
/// pick from) and, under X11, its class ("wrenchwell", "Wrenchwell"), which the launcher entry names as
/// StartupWMClass so the desktop puts the window under the game's own icon.
/// </summary>
internal static partial class WindowIdentity
{
    /// <summary>The X11 instance name; the class name is the window's title.</summary>
    public const string AppId = "wrenchwell";

    /// <summary>Sides of the icon given to the window.</summary>
    public static readonly int[] IconSides = [16, 32, 48, 64, 128];

    /// <summary>Before the window opens: the instance name the graphics library reads from the environment.</summary>
    public static void BeforeWindow()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            try
            {
                _ = SetEnv("RESOURCE_NAME", AppId, 0); // a name the player set is kept
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the C library's setenv the window keeps the library's own name; it still works.
            }
        }
    }

    /// <summary>After the window opened: its icon.</summary>
    public static unsafe void SetIcon()
    {
        byte[][] pixels = IconSides.Select(AppIcon.Draw).ToArray();
        var handles = pixels.Select(p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
        try
        {
            Image* images = stackalloc Image[IconSides.Length];
            for (int i = 0; i < IconSides.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = IconSides[i],
                    Height = IconSides[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            Raylib.SetWindowIcons(images, IconSides.Length); // the library copies the pixels
        }
        finally
        {
            foreach (GCHandle handle in handles)
            {
                handle.Free();
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
