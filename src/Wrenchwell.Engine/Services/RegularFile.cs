using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Wrenchwell.Engine;

/// <summary>
/// Reads only regular files. A named pipe, a device or a socket put where a data file belongs would block a
/// plain open (a pipe waits for a writer forever) or never end (a device); such a file is refused without
/// waiting, so the game treats it as unusable instead of hanging.
/// </summary>
/// <remarks>
/// On Unix the file is opened without blocking and must be seekable (pipes and sockets are not); what is
/// read is also capped, so a device that never ends is cut off. Windows has no such files on a disk.
/// </remarks>
public static class RegularFile
{
    /// <summary>Suffix of a special file moved out of the way (followed by a time stamp).</summary>
    public const string UnusableSuffix = ".unusable-";

    /// <summary>Why <paramref name="path"/> is not a regular file, or null when it is one or does not exist.</summary>
    public static string? SpecialKind(string path)
    {
        if (Directory.Exists(path))
        {
            return "it is a folder, not a file";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using FileStream? stream = OpenWithoutWaiting(path);
            return stream is null ? NotRegular : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the whole of <paramref name="path"/>. False with a null <paramref name="problem"/> when there is no
    /// such file; false with a reason when it is not a regular file, cannot be read or is longer than
    /// <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, [NotNullWhen(true)] out byte[]? bytes, out string? problem)
    {
        // An empty buffer grows to exactly the file's length.
        byte[] buffer = [];
        bytes = TryReadAllBytes(path, maxBytes, ref buffer, out _, out problem) ? buffer : null;
        return bytes is not null;
    }

    /// <summary>
    /// As <see cref="TryReadAllBytes(string, long, out byte[], out string)"/>, into <paramref name="buffer"/> (replaced
    /// by a larger one only when the file does not fit): the first <paramref name="length"/> bytes are the file.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, ref byte[] buffer, out int length, out string? problem)
    {
        length = 0;
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return false;
        }

        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using FileStream? stream = OpenWithoutWaiting(path);
            if (stream is null)
            {
                problem = NotRegular;
                return false;
            }

            long size = stream.Length;
            if (size > maxBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"the file is {size} bytes long, more than it can be");
                return false;
            }

            if (buffer.Length < size)
            {
                buffer = new byte[Math.Max(size, Math.Min(maxBytes, 2L * buffer.Length))];
            }

            stream.ReadExactly(buffer, 0, (int)size);
            length = (int)size;
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the file cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Moves a special file at <paramref name="path"/> out of the way (renaming never opens it), so a regular file
    /// can be made in its place. Returns what became of it, or null when there was nothing to move.
    /// </summary>
    public static string? SetAsideIfSpecial(string path)
    {
        if (Directory.Exists(path) || !File.Exists(path) || SpecialKind(path) is null)
        {
            return null;
        }

        string aside = path + UnusableSuffix + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            return $"'{path}' is {NotRegular}; moved it aside as '{aside}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{path}' is {NotRegular} and could not be moved aside: {e.Message}";
        }
    }

    private const string NotRegular = "not a regular file (a named pipe, a device or a socket)";

    /// <summary>The file opened for reading, or null when it is not a regular file. Never waits.</summary>
    private static FileStream? OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }

        int flags = OperatingSystem.IsLinux() ? NativeMethods.LinuxNonBlock : NativeMethods.BsdNonBlock;
        int fd = NativeMethods.open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2)
            {
                throw new FileNotFoundException($"'{path}' does not exist.", path);
            }

            throw new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }

        if (stream.CanSeek)
        {
            return stream;
        }

        stream.Dispose();
        return null;
    }

    private static class NativeMethods
    {
        public const int LinuxNonBlock = 0x800;
        public const int BsdNonBlock = 0x4;

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable CA1401, SYSLIB1054 // a private, plain call; the marshalling is one UTF-8 string
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA1401, SYSLIB1054
    }
}
