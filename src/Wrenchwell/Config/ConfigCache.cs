using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Wrenchwell.Config;

/// <summary>
/// The last good configuration document, kept in the data folder as received. It is read only when it is a
/// regular file of at most <see cref="ConfigDownloader.MaxBytes"/> (a pipe or a device in its place is never
/// waited on), and written through a temporary file, so a crash leaves the previous copy whole.
/// </summary>
public static class ConfigCache
{
    public const string FileName = "SpirecraftConfig.txt";

    private const int ReadOnlyNonBlocking = 0x800; // O_RDONLY | O_NONBLOCK on Linux

    /// <summary>The cached text, or null with the reason (missing, not a regular file, unreadable, too large, not UTF-8).</summary>
    public static string? TryRead(string path, out string? why)
    {
        if (!File.Exists(path))
        {
            why = "there is no cached configuration";
            return null;
        }

        try
        {
            using FileStream stream = OpenRegular(path);
            if (!stream.CanSeek)
            {
                why = $"{path} is not a regular file";
                return null;
            }

            if (stream.Length > ConfigDownloader.MaxBytes)
            {
                why = $"{path} is larger than 1 MiB";
                return null;
            }

            byte[] bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            ConfigDownloadResult decoded = ConfigDownloader.Decode(bytes, new Uri(Path.GetFullPath(path)));
            why = decoded.Error;
            return decoded.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"{path} could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Replaces the cached document with <paramref name="text"/>; the reason when the disk refused, else null.</summary>
    public static string? Write(string path, string text)
    {
        string temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the configuration could not be cached in {path}: {e.Message}";
        }
    }

    private static FileStream OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        // Opening a named pipe for reading waits for a writer; without blocking it opens at once and is not seekable.
        int fd = NativeOpen(path, ReadOnlyNonBlocking);
        if (fd < 0)
        {
            throw new IOException($"{path} could not be opened (error {Marshal.GetLastPInvokeError()})");
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
