using System.Runtime.InteropServices;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// On Windows the program is built windowed, so no console opens beside the game; a command started from a
/// terminal attaches to that terminal so its output and errors still show there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows() && !Console.IsOutputRedirected)
        {
            _ = AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
