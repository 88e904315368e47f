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
        Names names = Kept(path);
        if (names.Folder is string folder && !Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = names.Temporary;
        // Made fresh: a leftover, a link or a named pipe in the temporary file's place is removed, never opened.
        RegularFile.WriteFreshToDisk(temp, bytes);

        string backup = names.Backup;
        if (File.Exists(path))
        {
            // One rename; the backup becomes a second name of the old file, so nothing is copied.
            if (RegularFile.TryLinkAs(path, backup))
            {
                RegularFile.Rename(temp, path);
                RegularFile.FlushFolder(names.FullFolder);
                return;
            }

            try
            {
                File.Replace(temp, path, backup, ignoreMetadataErrors: true);
                RegularFile.FlushFolder(names.FullFolder);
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

        RegularFile.Rename(temp, path);
        RegularFile.FlushFolder(names.FullFolder);
    }

    // The names of the file written last, kept: the preferences are written again and again under one name.
    private static Names? _last;

    private static Names Kept(string path)
    {
        Names? last = _last;
        if (last is not null && string.Equals(last.Path, path, StringComparison.Ordinal))
        {
            return last;
        }

        return _last = new Names(path);
    }

    private sealed class Names(string path)
    {
        public readonly string Path = path;
        public readonly string Temporary = TempPathFor(path);
        public readonly string Backup = BackupPathFor(path);
        public readonly string? Folder = System.IO.Path.GetDirectoryName(path) is { Length: > 0 } folder ? folder : null;
        public readonly string FullFolder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
    }
}
