using System.Runtime.InteropServices;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The OpenGL driver's own name for its renderer (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), read from the
/// system's OpenGL library with the window's context current, and the driver calls the graphics library does
/// not pass on that the renderer needs (<see cref="Flush"/>, <see cref="DepthFunc"/>).
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static delegate* unmanaged<void> _flush;
    private static bool _flushLooked;
    private static delegate* unmanaged<uint, void> _depthFunc;
    private static bool _depthFuncLooked;

    /// <summary>glDepthFunc's comparisons the renderer uses.</summary>
    public const uint Greater = 0x0204;
    public const uint LessOrEqual = 0x0203;
    public const uint Always = 0x0207;

    /// <summary>
    /// Sets the depth comparison (glDepthFunc), which the graphics library keeps at "less or equal" and does not
    /// pass on. False where the library is missing; the caller then draws without relying on it.
    /// </summary>
    public static bool DepthFunc(uint comparison)
    {
        if (!_depthFuncLooked)
        {
            _depthFuncLooked = true;
            _depthFunc = (delegate* unmanaged<uint, void>)Export("glDepthFunc");
        }

        if (_depthFunc is null)
        {
            return false;
        }

        _depthFunc(comparison);
        return true;
    }

    /// <summary>
    /// Hands what was drawn so far to the driver to draw while the program goes on (glFlush). A software renderer
    /// otherwise keeps the whole frame's triangles until the buffer swap, then rasterises while the program waits;
    /// flushed after the world, its threads fill the world while the interface is still being built. Does
    /// nothing where the library is missing.
    /// </summary>
    public static void Flush()
    {
        if (!_flushLooked)
        {
            _flushLooked = true;
            _flush = (delegate* unmanaged<void>)Export("glFlush");
        }

        if (_flush is not null)
        {
            _flush();
        }
    }

    private static IntPtr Export(string name)
    {
        foreach (string library in Libraries)
        {
            if (NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr export))
            {
                return export;
            }
        }

        return IntPtr.Zero;
    }

    private static readonly string[] Libraries = OperatingSystem.IsWindows()
        ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS()
            ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    /// <summary>The renderer's name, or null where the library or its answer is missing.</summary>
    public static string? Renderer()
    {
        IntPtr export = Export("glGetString");
        if (export == IntPtr.Zero)
        {
            return null;
        }

        var getString = (delegate* unmanaged<uint, byte*>)export;
        byte* text = getString(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }
}
