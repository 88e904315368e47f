namespace Wrenchwell.Engine;

/// <summary>
/// Whole-file writes that survive a crash or power cut at any moment: the new content goes to a temporary file in
/// the same folder, is flushed to the disk, and then replaces the old file in one rename. The old content is kept
/// as a backup, so even a file damaged later (a disk that lied about the flush) has a good copy beside it.
/// </summary>
internal static class SafeFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    public static string BackupPathFor(string path) => path + ".bak";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; the previous content becomes the backup.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = TempPathFor(path);
        // Made fresh: a leftover, a link or a named pipe in the temporary file's place is removed, never opened.
        using (FileStream stream = RegularFile.CreateFresh(temp))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        string backup = BackupPathFor(path);
        if (File.Exists(path))
        {
            try
            {
                // One rename; on Unix the backup becomes a hard link to the old file, so nothing is copied.
                File.Replace(temp, path, backup, ignoreMetadataErrors: true);
                RegularFile.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                // Some file systems refuse the replace; a copy of the old file and a plain rename are still safe. The
                // copy never goes through a link in the backup's place.
                if (RegularFile.IsLink(backup))
                {
                    File.Delete(backup);
                }

                File.Copy(path, backup, overwrite: true);
            }
        }

        File.Move(temp, path, overwrite: true);
        RegularFile.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
