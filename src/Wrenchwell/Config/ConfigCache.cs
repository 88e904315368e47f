using System.Text;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Config;

/// <summary>
/// The last good configuration document, kept in the data folder as received. It is read only when it is a
/// regular file of at most <see cref="ConfigDownloader.MaxBytes"/> (a pipe or a device in its place is never
/// waited on), and written through a temporary file, so a crash leaves the previous copy whole.
/// </summary>
public static class ConfigCache
{
    public const string FileName = "SpirecraftConfig.txt";

    /// <summary>The cached text, or null with the reason (missing, not a regular file, unreadable, too large, not UTF-8).</summary>
    /// <remarks>A symbolic link in the document's place is refused like a pipe: nothing is read through one.</remarks>
    public static string? TryRead(string path, out string? why)
    {
        if (!RegularFile.TryReadAllBytes(path, ConfigDownloader.MaxBytes, out byte[]? bytes, out string? problem))
        {
            why = problem is null ? "there is no cached configuration" : $"{path}: {problem}";
            return null;
        }

        ConfigDownloadResult decoded = ConfigDownloader.Decode(bytes, new Uri(Path.GetFullPath(path)));
        why = decoded.Error;
        return decoded.Text;
    }

    /// <summary>Replaces the cached document with <paramref name="text"/>; the reason when the disk refused, else null.</summary>
    public static string? Write(string path, string text) =>
        SafeFileStore.WriteDocument(path, Encoding.UTF8.GetBytes(text))
            ? null
            : $"the configuration could not be cached in {path}";
}
