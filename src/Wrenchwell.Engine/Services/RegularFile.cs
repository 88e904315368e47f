using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Wrenchwell.Engine;

/// <summary>
/// Opens only regular files, never through a symbolic link. A named pipe, a device or a socket put where a data
/// file belongs would block a plain open (a pipe waits for a writer forever) or never end (a device), and a link
/// would send a read or a write outside the data folder; such a file is refused without waiting (a read), made
/// anew (a temporary file) or moved aside (a file appended to, the lock), so the game neither hangs nor writes
/// where it should not.
/// </summary>
/// <remarks>
/// On Unix the file is opened without blocking and without following a link in its last part, and must be
/// seekable (pipes and sockets are not); what is read is also capped, so a device that never ends is cut off.
/// Windows has no such files on a disk; links there are checked before the open.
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

        if (OperatingSystem.IsLinux())
        {
            return TryReadWithDescriptor(path, maxBytes, ref buffer, out length, out problem);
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
    /// The Linux read of <see cref="TryReadAllBytes(string, long, ref byte[], out int, out string)"/> on a bare file
    /// descriptor: the same open (no waiting, no link), the same seek test and cap, and nothing made but the buffer.
    /// </summary>
    private static bool TryReadWithDescriptor(string path, long maxBytes, ref byte[] buffer, out int length, out string? problem)
    {
        length = 0;
        problem = null;
        int fd = NativeMethods.open(path, Flags.ReadOnly | Flags.NonBlock | Flags.NoFollow | Flags.CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Errno.NoEntry)
            {
                return false;
            }

            problem = errno == Errno.Loop ? NotRegular : "the file cannot be read: " + $"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).";
            return false;
        }

        try
        {
            // Pipes and sockets cannot seek; the end's offset is the file's length.
            long size = NativeMethods.lseek(fd, 0, NativeMethods.SeekEnd);
            if (size < 0)
            {
                problem = NotRegular;
                return false;
            }

            if (size > maxBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"the file is {size} bytes long, more than it can be");
                return false;
            }

            if (buffer.Length < size)
            {
                buffer = new byte[Math.Max(size, Math.Min(maxBytes, 2L * buffer.Length))];
            }

            int done = 0;
            while (done < size)
            {
                long read = ReadAt(fd, buffer.AsSpan(done, (int)size - done), done);
                if (read < 0)
                {
                    problem = "the file cannot be read: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                    return false;
                }

                if (read == 0)
                {
                    problem = "the file cannot be read: it ended early";
                    return false;
                }

                done += (int)read;
            }

            length = done;
            return true;
        }
        finally
        {
            _ = NativeMethods.close(fd);
        }
    }

    private static long ReadAt(int fd, Span<byte> into, long offset)
    {
        long read;
        do
        {
            read = NativeMethods.pread(fd, ref MemoryMarshal.GetReference(into), (nuint)into.Length, offset);
        }
        while (read < 0 && Marshal.GetLastPInvokeError() == Errno.Interrupted);

        return read;
    }

    private const string NotRegular = "not a regular file (a symbolic link, a folder, a named pipe, a device or a socket)";

    /// <summary>The file opened for reading, or null when it is not a regular file. Never waits.</summary>
    private static FileStream? OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return IsLink(path) ? null : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }

        SafeFileHandle? handle = OpenNative(path, Flags.ReadOnly, out int errno);
        if (handle is null)
        {
            if (errno == Errno.NoEntry)
            {
                throw new FileNotFoundException($"'{path}' does not exist.", path);
            }

            if (errno == Errno.Loop)
            {
                // The last part of the path is a symbolic link: a data file is never read through one.
                return null;
            }

            throw new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }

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

    /// <summary>
    /// Opens <paramref name="path"/> without waiting and without following a symbolic link in its last part; null
    /// with the system's error number when it cannot be opened.
    /// </summary>
    private static SafeFileHandle? OpenNative(string path, int accessFlags, out int errno)
    {
        int fd = NativeMethods.open(path, accessFlags | Flags.NonBlock | Flags.NoFollow | Flags.CloseOnExec);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, making it when it is missing. A symbolic link, a named pipe, a
    /// device or a socket in its place is first moved aside (as "NAME.unusable-TIME"; a link's target is never
    /// touched), so nothing is written outside the folder and nothing waits; a folder in its place is an
    /// <see cref="IOException"/>. <paramref name="setAside"/> tells what was moved, or is null.
    /// </summary>
    public static FileStream OpenForAppend(string path, FileShare share, out string? setAside)
    {
        SafeFileHandle handle = OpenHandleForAppend(path, share, out setAside);
        var stream = new FileStream(handle, FileAccess.Write, bufferSize: 1);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>As <see cref="OpenForAppend"/>, as a bare handle (written with <see cref="RandomAccess"/>).</summary>
    public static SafeFileHandle OpenHandleForAppend(string path, FileShare share, out string? setAside) =>
        OpenInPlace(path, Flags.WriteOnly | Flags.Append, FileAccess.Write, share, moveFolders: false, out setAside);

    /// <summary>
    /// As <see cref="OpenForAppend"/>, for reading and writing, held for this process alone, and a folder in its
    /// place is moved aside too: an <see cref="IOException"/> for which <see cref="IsHeldElsewhere"/> is true when
    /// another process holds it.
    /// </summary>
    public static FileStream OpenExclusive(string path, out string? setAside) =>
        new(OpenInPlace(path, Flags.ReadWrite, FileAccess.ReadWrite, FileShare.None, moveFolders: true, out setAside), FileAccess.ReadWrite, bufferSize: 1);

    /// <summary>True for the error <see cref="OpenExclusive"/> gives when another process holds the file.</summary>
    public static bool IsHeldElsewhere(IOException e) => e is HeldElsewhereException;

    /// <summary>
    /// Makes <paramref name="path"/> as a new, empty file for writing. Whatever was in its place (a leftover
    /// file, a symbolic link, a named pipe) is removed first, never opened: the write cannot go through a link
    /// or wait on a pipe. A folder in its place is an <see cref="IOException"/>.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        if (!IsLink(path) && Directory.Exists(path))
        {
            throw new IOException($"'{path}' is a folder, not a file.");
        }

        File.Delete(path);

        // CreateNew fails on anything already there, a link included, and so never follows one.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
    }

    /// <summary>Suffix of the temporary file <see cref="ReplaceDurably"/> writes beside the file it replaces.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that no moment of a crash or power cut
    /// leaves half a file: the bytes go to "NAME.tmp" (made fresh, see <see cref="CreateFresh"/>), reach the disk,
    /// take the file's place in one rename (which replaces a link in its place, never its target), and the folder is
    /// flushed so the rename itself is kept. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the disk refuses; the previous file is then whole.
    /// </summary>
    public static void ReplaceDurably(string path, ReadOnlySpan<byte> bytes) =>
        ReplaceDurably(path, path + TemporarySuffix, Path.GetDirectoryName(Path.GetFullPath(path))!, bytes);

    /// <summary>
    /// As <see cref="ReplaceDurably(string, ReadOnlySpan{byte})"/>, with the temporary file's name and the folder given
    /// (a caller that replaces the same file again and again keeps them). On Linux the file is written through a bare
    /// descriptor: the same steps, and no object is made.
    /// </summary>
    public static void ReplaceDurably(string path, string temporary, string folder, ReadOnlySpan<byte> bytes)
    {
        WriteFreshToDisk(temporary, bytes);
        Rename(temporary, path);
        FlushFolder(folder);
    }

    /// <summary>
    /// Makes <paramref name="path"/> new (as <see cref="CreateFresh"/>) holding <paramref name="bytes"/>, flushed to the
    /// disk. On Linux through a bare descriptor: the same steps, and no object is made.
    /// </summary>
    public static void WriteFreshToDisk(string path, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            using FileStream stream = CreateFresh(path);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return;
        }

        // As CreateFresh: whatever is in the file's place goes first (a folder there is refused), and the new file is
        // made exclusively, so a link that appears meanwhile is never followed.
        if (NativeMethods.unlink(path) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Errno.IsDirectory || (errno != Errno.NoEntry && Directory.Exists(path)))
            {
                throw new IOException($"'{path}' is a folder, not a file.");
            }

            if (errno != Errno.NoEntry)
            {
                throw Failure(errno, path, "removed");
            }
        }

        int fd = NativeMethods.open(path: path, flags: Flags.WriteOnly | Flags.Create | Flags.Exclusive | Flags.NoFollow | Flags.CloseOnExec, mode: NewFileMode);
        if (fd < 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), path, "made");
        }

        try
        {
            WriteAll(fd, bytes, path);
            if (NativeMethods.fsync(fd) != 0)
            {
                throw Failure(Marshal.GetLastPInvokeError(), path, "flushed to the disk");
            }
        }
        finally
        {
            _ = NativeMethods.close(fd);
        }
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step (a link in its place is replaced, never followed).</summary>
    public static void Rename(string from, string to)
    {
        if (!OperatingSystem.IsLinux())
        {
            File.Move(from, to, overwrite: true);
            return;
        }

        if (NativeMethods.rename(from, to) != 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), to, "replaced");
        }
    }

    /// <summary>
    /// Linux: makes <paramref name="backup"/> a second name of the file <paramref name="path"/> (whatever had the
    /// backup's name, a link included, is removed first, never followed). False where that cannot be done (another
    /// platform, a file system without hard links): the caller copies instead.
    /// </summary>
    public static bool TryLinkAs(string path, string backup)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (NativeMethods.unlink(backup) != 0 && Marshal.GetLastPInvokeError() != Errno.NoEntry)
        {
            return false;
        }

        return NativeMethods.link(path, backup) == 0;
    }

    private static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string path)
    {
        int done = 0;
        while (done < bytes.Length)
        {
            ReadOnlySpan<byte> rest = bytes[done..];
            long written = NativeMethods.write(fd, in MemoryMarshal.GetReference(rest), (nuint)rest.Length);
            if (written < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Errno.Interrupted)
                {
                    continue;
                }

                throw Failure(errno, path, "written");
            }

            done += (int)written;
        }
    }

    /// <summary>The platform's error for a step on <paramref name="path"/>, as the file classes would raise it.</summary>
    private static Exception Failure(int errno, string path, string step)
    {
        string message = $"'{path}' could not be {step} ({Marshal.GetPInvokeErrorMessage(errno)}).";
        return errno == Errno.AccessDenied || errno == Errno.NotPermitted ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    /// <summary>Read and write for everyone the process's file mask lets through, as the file classes make new files.</summary>
    private const int NewFileMode = 0x1B6;

    /// <summary>
    /// Flushes the folder <paramref name="folder"/> to the disk, so a rename made in it survives a power cut.
    /// Does nothing where the platform cannot (Windows) and never throws.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            int fd = NativeMethods.open(folder, Flags.ReadOnly | Flags.Directory | Flags.CloseOnExec);
            if (fd < 0)
            {
                return;
            }

            _ = NativeMethods.fsync(fd);
            _ = NativeMethods.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the call the rename still happened; only its survival of a power cut is less sure.
        }
    }

    /// <summary>
    /// The folder <paramref name="name"/> inside <paramref name="parent"/> (the data folder), made when it is not there,
    /// for files the game writes new into it (screenshots, recordings, reports). Null, with the reason in
    /// <paramref name="problem"/>, when a symbolic link stands in its place (its files would land wherever the link
    /// points, out of the data folder; the link and its target are left as they are) or a file does; an
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be made.
    /// </summary>
    public static string? OwnFolder(string parent, string name, out string? problem)
    {
        string folder = Path.Combine(parent, name);
        if (IsLink(folder))
        {
            problem = $"'{name}' in the data folder is a link to somewhere else, and nothing is written through a link";
            return null;
        }

        if (File.Exists(folder))
        {
            problem = $"'{name}' in the data folder is a file, not a folder";
            return null;
        }

        Directory.CreateDirectory(folder);
        problem = null;
        return folder;
    }

    /// <summary>True when the last part of <paramref name="path"/> is a symbolic link (to anything, or nothing).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SafeFileHandle OpenInPlace(string path, int accessFlags, FileAccess access, FileShare share, bool moveFolders, out string? setAside)
    {
        setAside = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            SafeFileHandle? handle = TryOpenExisting(path, accessFlags, access, share, out bool missing);
            if (handle is null && missing)
            {
                try
                {
                    // A new file: CreateNew never follows a link and fails if anything appeared meanwhile.
                    handle = File.OpenHandle(path, FileMode.CreateNew, access, share);
                }
                catch (IOException) when (attempt < 2 && (File.Exists(path) || Directory.Exists(path) || IsLink(path)))
                {
                    continue;
                }
            }

            if (handle is not null)
            {
                return handle;
            }

            if (!moveFolders && Directory.Exists(path) && !IsLink(path))
            {
                throw new IOException($"'{path}' is a folder, not a file.");
            }

            if (attempt < 2)
            {
                setAside = MoveAside(path);
            }
        }

        throw new IOException($"'{path}' is {NotRegular} and cannot be replaced by one.");
    }

    /// <summary>The existing file opened, or null when it is missing (<paramref name="missing"/>) or is not a regular file.</summary>
    private static SafeFileHandle? TryOpenExisting(string path, int accessFlags, FileAccess access, FileShare share, out bool missing)
    {
        missing = false;
        if (OperatingSystem.IsWindows())
        {
            if (IsLink(path) || Directory.Exists(path))
            {
                return null;
            }

            if (!File.Exists(path))
            {
                missing = true;
                return null;
            }

            try
            {
                return File.OpenHandle(path, FileMode.Open, access, share);
            }
            catch (IOException e) when (share == FileShare.None && (e.HResult & 0xFFFF) is 32 or 33)
            {
                throw new HeldElsewhereException(e.Message);
            }
        }

        SafeFileHandle? handle = OpenNative(path, accessFlags, out int errno);
        if (handle is null)
        {
            if (errno == Errno.NoEntry)
            {
                missing = true;
                return null;
            }

            if (errno == Errno.Loop || errno == Errno.NoDeviceOrAddress || errno == Errno.IsDirectory)
            {
                return null;
            }

            throw new IOException($"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)}).");
        }

        // Pipes and sockets cannot seek: only a file that can is kept.
        if (NativeMethods.lseek(handle, 0, NativeMethods.SeekCurrent) < 0)
        {
            handle.Dispose();
            return null;
        }

        if (share == FileShare.None && NativeMethods.flock(handle, NativeMethods.LockExclusive | NativeMethods.LockNoWait) != 0)
        {
            int lockErrno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw lockErrno == Errno.WouldBlock
                ? new HeldElsewhereException($"'{path}' is held by another process.")
                : new IOException($"'{path}' cannot be locked ({Marshal.GetPInvokeErrorMessage(lockErrno)}).");
        }

        return handle;
    }

    /// <summary>Renames whatever is at <paramref name="path"/> out of the way; tells what became of it.</summary>
    private static string MoveAside(string path)
    {
        string stamp = path + UnusableSuffix + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside) || IsLink(aside); n++)
        {
            aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            if (Directory.Exists(path) && !IsLink(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return $"'{path}' is {NotRegular}; moved it aside as '{aside}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"'{path}' is {NotRegular} and could not be moved aside: {e.Message}", e);
        }
    }

    private sealed class HeldElsewhereException(string message) : IOException(message);

    /// <summary>The open flags of the platform: Linux, or the BSD family (macOS).</summary>
    private static class Flags
    {
        private static readonly bool Linux = !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD();

        public const int ReadOnly = 0;
        public const int WriteOnly = 1;
        public const int ReadWrite = 2;
        public static readonly int NonBlock = Linux ? 0x800 : 0x4;
        public static readonly int Create = Linux ? 0x40 : 0x200;
        public static readonly int Exclusive = Linux ? 0x80 : 0x800;
        public static readonly int Append = Linux ? 0x400 : 0x8;
        public static readonly int NoFollow = Linux ? 0x20000 : 0x100;
        public static readonly int CloseOnExec = Linux ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;
        public static readonly int Directory = Linux ? 0x10000 : OperatingSystem.IsMacOS() ? 0x100000 : 0x20000;
    }

    private static class Errno
    {
        private static readonly bool Linux = !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD();

        public const int NotPermitted = 1;
        public const int NoEntry = 2;
        public const int Interrupted = 4;
        public const int AccessDenied = 13;
        public const int NoDeviceOrAddress = 6;
        public const int IsDirectory = 21;
        public static readonly int WouldBlock = Linux ? 11 : 35;
        public static readonly int Loop = Linux ? 40 : 62;
    }

    private static class NativeMethods
    {
        public const int LockExclusive = 2;
        public const int LockNoWait = 4;
        public const int SeekCurrent = 1;
        public const int SeekEnd = 2;

#pragma warning disable CA1401, SYSLIB1054 // private, plain calls; the marshalling is one UTF-8 string or a handle
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int flock(SafeFileHandle fd, int operation);

        // The mode is the call's third argument, read only with the create flag (Linux only: there it is a plain argument).
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern long lseek(int fd, long offset, int whence);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern nint pread(int fd, ref byte buffer, nuint count, long offset);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern nint write(int fd, in byte buffer, nuint count);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int unlink([MarshalAs(UnmanagedType.LPUTF8Str)] string path);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern long lseek(SafeFileHandle fd, long offset, int whence);
#pragma warning restore CA1401, SYSLIB1054
    }
}
