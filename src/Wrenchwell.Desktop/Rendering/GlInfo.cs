using System.Runtime.InteropServices;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The OpenGL driver's own name for its renderer (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), read from the
/// system's OpenGL library with the window's context current. The graphics library does not pass it on.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows()
        ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS()
            ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>The renderer's name, or null where the library or its answer is missing.</summary>
    public static string? Renderer()
    {
        foreach (string library in Libraries)
        {
            if (!NativeLibrary.TryLoad(library, out IntPtr handle))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(handle, "glGetString", out IntPtr export))
            {
                var getString = (delegate* unmanaged<uint, byte*>)export;
                byte* text = getString(GlRenderer);
                return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
            }
        }

        return null;
    }
}
