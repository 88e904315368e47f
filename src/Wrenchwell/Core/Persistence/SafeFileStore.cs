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
    public static bool Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, null, true, out _);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>. The file replaced becomes the backup only
    /// when it reads as a sound record and meets <paramref name="rules"/> (null: any record). False, with the
    /// reason in <paramref name="error"/> and a log line, when the disk refused. <paramref name="meetsRules"/> tells
    /// whether the record <paramref name="bytes"/> were made from meets <paramref name="rules"/>: the next write then
    /// knows the file it replaces is sound when it finds these very bytes there, without reading the record again.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, Func<object, string?>? rules, bool meetsRules, [NotNullWhen(false)] out string? error)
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

            lock (KeptGate)
            {
                KeptFile file = Kept(path);
                KeepBackup(file, rules);
                RegularFile.ReplaceDurably(file.Path, file.Temporary, file.Folder, bytes);
                file.Wrote(bytes, rules, meetsRules);
            }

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
    private static void KeepBackup(KeptFile file, Func<object, string?>? rules)
    {
        string path = file.Path;
        if (!File.Exists(path))
        {
            return;
        }

        // The file replaced is read into a buffer kept from save to save. When it holds exactly the bytes this
        // process last wrote there, made from a record that met these rules, it is that record, sound; any other
        // file is read whole and checked.
        bool read = RegularFile.TryReadAllBytes(path, SaveRecordReader.MaxFileBytes, ref _current, out int length, out string? error);
        error ??= read ? null : "the file does not exist";
        ReadOnlySpan<byte> current = _current.AsSpan(0, length);
        if (!read || (!file.HoldsSoundRecord(current, rules) && (!TryDecode(path, current, out object? record, out error) || (error = rules?.Invoke(record)) is not null)))
        {
            Debug.LogWarning($"{path} is damaged ({error}); keeping the older backup.");
            return;
        }

        // Without a fresh backup the save still goes ahead: the file it replaces is sound.
        try
        {
            RegularFile.ReplaceDurably(file.Backup, file.BackupTemporary, file.Folder, current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not back up {path}: {e.Message}");
        }
    }

    /// <summary>The new bytes go to a temporary file beside it, reach the disk, and take the file's place in one rename.</summary>
    private static void Replace(string path, ReadOnlySpan<byte> bytes) => RegularFile.ReplaceDurably(path, bytes);

    private static readonly object KeptGate = new();
    private static byte[] _current = new byte[4096];
    private static readonly List<KeptFile> KeptFiles = new(4);

    static SafeFileStore() => Runtime.RegisterStaticReset(static () =>
    {
        lock (KeptGate)
        {
            KeptFiles.Clear();
        }
    });

    /// <summary>The names kept for <paramref name="path"/> and what was last written there (under <see cref="KeptGate"/>).</summary>
    private static KeptFile Kept(string path)
    {
        foreach (KeptFile kept in KeptFiles)
        {
            if (string.Equals(kept.Path, path, StringComparison.Ordinal))
            {
                return kept;
            }
        }

        var file = new KeptFile(path);
        KeptFiles.Add(file);
        return file;
    }

    /// <summary>A file saved again and again: its temporary and backup names, its folder, and the last bytes written to it.</summary>
    private sealed class KeptFile(string path)
    {
        public readonly string Path = path;
        public readonly string Temporary = path + TemporarySuffix;
        public readonly string Backup = path + BackupSuffix;
        public readonly string BackupTemporary = path + BackupSuffix + TemporarySuffix;
        public readonly string Folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;

        private byte[] _written = [];
        private int _writtenLength = -1;
        private Func<object, string?>? _checkedBy;

        /// <summary>
        /// Notes <paramref name="bytes"/> as the file's content when the record they were made from met
        /// <paramref name="rules"/> (<paramref name="sound"/>, checked by the caller before writing; null rules take
        /// any record); otherwise forgets, so the next check reads the file whole.
        /// </summary>
        public void Wrote(ReadOnlySpan<byte> bytes, Func<object, string?>? rules, bool sound)
        {
            if (!sound)
            {
                _writtenLength = -1;
                return;
            }

            if (_written.Length < bytes.Length)
            {
                _written = new byte[Math.Max(bytes.Length, 2 * _written.Length)];
            }

            bytes.CopyTo(_written);
            _writtenLength = bytes.Length;
            _checkedBy = rules;
        }

        /// <summary>True when <paramref name="current"/> is what was last written, from a record that met these very rules.</summary>
        public bool HoldsSoundRecord(ReadOnlySpan<byte> current, Func<object, string?>? rules) =>
            _writtenLength >= 0 && ReferenceEquals(rules, _checkedBy) && current.SequenceEqual(_written.AsSpan(0, _writtenLength));
    }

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
