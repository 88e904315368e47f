using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Wrenchwell.Engine;

namespace Wrenchwell.Core.Persistence;

/// <summary>Which copy a record was read from: none (there was no sound one), the file itself, or its backup.</summary>
public enum StoredCopy
{
    None,
    File,
    Backup,
}

/// <summary>
/// Writes and reads one record file so that no moment of a crash loses what the player had:
/// the new bytes go to a temporary file beside it, are flushed to the disk, and replace the file in one
/// rename; the previous file, if sound, is first kept as a backup ("NAME.bak", replaced the same way).
/// A damaged file is moved aside as "NAME.damaged-TIMESTAMP" and the backup is read instead.
/// </summary>
internal static class SafeFileStore
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = RegularFile.TemporarySuffix;
    public const string DamagedSuffix = ".damaged-";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; false (and a log line) if the disk refused.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, null, out _);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. The file replaced becomes the backup only
    /// when it reads as a sound record and meets <paramref name="rules"/> (null: any record). False, with the
    /// reason in <paramref name="error"/> and a log line, when the disk refused.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, Func<object, string?>? rules, [NotNullWhen(false)] out string? error)
    {
        error = null;
        try
        {
            if (Directory.Exists(path))
            {
                error = $"{path} is a folder, not a file";
                Debug.LogError($"Could not write {path}: it is a folder. The progress is kept in memory.");
                return false;
            }

            KeepBackup(path, rules);
            Replace(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not write {path}: {e.Message}. The previous file is unchanged.");
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Replaces a file that is not a record (a small text document) the same durable way, with no backup: the
    /// previous content stays whole until the rename. False (and a log line) if the disk refused.
    /// </summary>
    public static bool WriteDocument(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            Replace(path, bytes);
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
        where T : class => Read<T>(path, null);

    /// <summary>
    /// As <see cref="Read{T}(string)"/>; a record that breaks <paramref name="rules"/> (a sentence naming the
    /// broken rule, or null when sound) counts as damaged, exactly as an unreadable file does.
    /// </summary>
    public static T? Read<T>(string path, Func<T, string?>? rules)
        where T : class => Read(path, rules, out _);

    /// <summary>As <see cref="Read{T}(string, Func{T, string?})"/>, and says which copy the record came from.</summary>
    public static T? Read<T>(string path, Func<T, string?>? rules, out StoredCopy from)
        where T : class
    {
        string backup = path + BackupSuffix;
        from = StoredCopy.None;
        RemoveLeftovers(path);
        if (File.Exists(path) || RegularFile.IsLink(path))
        {
            if (TryReadFile(path, rules, out T? record, out string? error))
            {
                from = StoredCopy.File;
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

        if (TryReadFile(backup, rules, out T? saved, out string? backupError))
        {
            Debug.LogWarning($"Loaded the backup {backup}.");
            from = StoredCopy.Backup;
            return saved;
        }

        Debug.LogWarning($"The backup {backup} is damaged too ({backupError}); {SetAside(backup)}. Starting afresh.");
        return null;
    }

    /// <summary>Reads one file with no fallback and no side effects.</summary>
    public static bool TryReadFile<T>(string path, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class => TryReadFile(path, null, out record, out error);

    /// <summary>Reads one file and checks it against <paramref name="rules"/>, with no fallback and no side effects.</summary>
    public static bool TryReadFile<T>(string path, Func<T, string?>? rules, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        record = null;
        if (!TryReadBytes(path, out byte[]? bytes, out error) || !TryDecode(path, bytes, out T? read, out error))
        {
            return false;
        }

        if (rules?.Invoke(read) is string broken)
        {
            error = "a value is out of range: " + broken;
            return false;
        }

        record = read;
        return true;
    }

    /// <summary>
    /// Reads a whole file, refusing one too long to be a save before allocating for it, and anything that is not
    /// a regular file (a named pipe would otherwise block the game for good).
    /// </summary>
    public static bool TryReadBytes(string path, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? error)
    {
        if (RegularFile.TryReadAllBytes(path, SaveRecordReader.MaxFileBytes, out bytes, out string? problem))
        {
            error = null;
            return true;
        }

        error = problem ?? "the file does not exist";
        return false;
    }

    private static bool TryDecode<T>(string path, ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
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
    /// Copies the current file to the backup before it is replaced, unless it is damaged or breaks the
    /// rules: a damaged file must never push out a sound backup.
    /// </summary>
    private static void KeepBackup(string path, Func<object, string?>? rules)
    {
        if (!File.Exists(path))
        {
            return;
        }

        lock (KeptGate)
        {
            // The file replaced is read into a buffer kept from save to save, and checked as before.
            bool read = RegularFile.TryReadAllBytes(path, SaveRecordReader.MaxFileBytes, ref _current, out int length, out string? error);
            error ??= read ? null : "the file does not exist";
            ReadOnlySpan<byte> current = _current.AsSpan(0, length);
            if (!read || !TryDecode(path, current, out object? record, out error) || (error = rules?.Invoke(record)) is not null)
            {
                Debug.LogWarning($"{path} is damaged ({error}); keeping the older backup.");
                return;
            }

            // Without a fresh backup the save still goes ahead: the file it replaces is sound.
            string backup = path + BackupSuffix;
            try
            {
                RegularFile.ReplaceDurably(backup, current);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not back up {path}: {e.Message}");
            }
        }
    }

    /// <summary>The new bytes go to a temporary file beside it, reach the disk, and take the file's place in one rename.</summary>
    private static void Replace(string path, ReadOnlySpan<byte> bytes) => RegularFile.ReplaceDurably(path, bytes);

    private static readonly object KeptGate = new();
    private static byte[] _current = new byte[4096];

    /// <summary>
    /// Removes the temporary files a kill in the middle of a save leaves behind ("NAME.tmp", "NAME.bak.tmp"); they
    /// are never read, since the file they were to replace is still whole.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        foreach (string leftover in (ReadOnlySpan<string>)[path + TemporarySuffix, path + BackupSuffix + TemporarySuffix])
        {
            if (Directory.Exists(leftover) && !RegularFile.IsLink(leftover))
            {
                continue;
            }

            try
            {
                if (File.Exists(leftover) || RegularFile.IsLink(leftover))
                {
                    File.Delete(leftover);
                    Debug.Log($"Removed {leftover}, left by a save that did not finish.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Could not remove {leftover}: {e.Message}");
            }
        }
    }

    /// <summary>Moves a damaged file out of the way under a new name; tells what became of it.</summary>
    private static string SetAside(string path)
    {
        string stamp = GameClock.Now().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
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
