using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// Keeps standard output for a run's machine output (the render benchmark's JSON) alone: everything else
/// written to it from then on, by this program or by the graphics library's own printing, goes to standard error.
/// </summary>
internal static partial class MachineOutput
{
    /// <summary>Moves the process's standard output aside and returns a writer to the real one.</summary>
    public static TextWriter Reserve()
    {
        TextWriter machine = Console.Out;
        if (!OperatingSystem.IsWindows())
        {
            Console.Out.Flush();
            int saved = Dup(1);
            if (saved >= 0 && Dup2(2, 1) >= 0)
            {
                var stream = new FileStream(new SafeFileHandle(saved, ownsHandle: true), FileAccess.Write, 1);
                machine = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
        }

        Console.SetOut(Console.Error);
        return machine;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);
}
