using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Wrenchwell.Engine;

namespace Wrenchwell.Core.Persistence;

/// <summary>
/// Writes and reads one record file so that no moment of a crash loses what the player had:
/// the new bytes go to a temporary file beside it, are flushed to the disk, and replace the file in one
/// rename; the previous file, if sound, is first kept as a backup ("NAME.bak", replaced the same way).
/// A damaged file is moved aside as "NAME.damaged-TIMESTAMP" and the backup is read instead.
/// </summary>
internal static class SafeFileStore
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";
    public const string DamagedSuffix = ".damaged-";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; false (and a log line) if the disk refused.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            KeepBackup(path);
            string temporary = path + TemporarySuffix;
            WriteDurably(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not write {path}: {e.Message}. The previous file is unchanged.");
            return false;
        }
    }

    /// <summary>
    /// Reads the record in <paramref name="path"/>, or its backup when the file is missing or damaged.
    /// Null when neither holds a sound record of type <typeparamref name="T"/>.
    /// </summary>
    public static T? Read<T>(string path)
        where T : class
    {
        string backup = path + BackupSuffix;
        if (File.Exists(path))
        {
            if (TryReadFile(path, out T? record, out string? error))
            {
                return record;
            }

            Debug.LogWarning($"{path} is damaged ({error}); {SetAside(path)}.");
        }
        else if (!File.Exists(backup))
        {
            return null;
        }
        else
        {
            Debug.LogWarning($"{path} is missing; trying its backup.");
        }

        if (!File.Exists(backup))
        {
            Debug.LogWarning($"There is no backup of {path}; starting afresh.");
            return null;
        }

        if (TryReadFile(backup, out T? saved, out string? backupError))
        {
            Debug.LogWarning($"Loaded the backup {backup}.");
            return saved;
        }

        Debug.LogWarning($"The backup {backup} is damaged too ({backupError}); {SetAside(backup)}. Starting afresh.");
        return null;
    }

    /// <summary>Reads one file with no fallback and no side effects.</summary>
    public static bool TryReadFile<T>(string path, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        record = null;
        return TryReadBytes(path, out byte[]? bytes, out error) && TryDecode(path, bytes, out record, out error);
    }

    /// <summary>Reads a whole file, refusing one too long to be a save before allocating for it.</summary>
    public static bool TryReadBytes(string path, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? error)
    {
        bytes = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = stream.Length;
            if (length > SaveRecordReader.MaxFileBytes)
            {
                error = $"the file is {length} bytes long, more than a save file can be";
                return false;
            }

            bytes = new byte[length];
            stream.ReadExactly(bytes);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "the file cannot be read: " + e.Message;
            return false;
        }
    }

    private static bool TryDecode<T>(string path, byte[] bytes, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        try
        {
            return SaveRecordReader.TryRead(bytes, out record, out error);
        }
        catch (Exception e)
        {
            // The reader answers every damaged file with a refusal; should a new kind of damage still
            // surprise it, the game goes on as for any damaged file.
            Debug.LogError($"Reading {path} failed unexpectedly: {e}");
            record = null;
            error = "the reader failed: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Copies the current file to the backup before it is replaced, unless it is damaged: a damaged
    /// file must never push out a sound backup.
    /// </summary>
    private static void KeepBackup(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        if (!TryReadBytes(path, out byte[]? current, out string? error) || !TryDecode(path, current, out object? _, out error))
        {
            Debug.LogWarning($"{path} is damaged ({error}); keeping the older backup.");
            return;
        }

        // Without a fresh backup the save still goes ahead: the file it replaces is sound.
        string backup = path + BackupSuffix;
        string temporary = backup + TemporarySuffix;
        try
        {
            WriteDurably(temporary, current);
            File.Move(temporary, backup, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not back up {path}: {e.Message}");
        }
    }

    private static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Moves a damaged file out of the way under a new name; tells what became of it.</summary>
    private static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = path + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, aside);
            return "kept it as " + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not move it aside: " + e.Message;
        }
    }
}
