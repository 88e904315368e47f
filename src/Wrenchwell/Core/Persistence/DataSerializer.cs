using System.Diagnostics.CodeAnalysis;
using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// The save-file reader and writer: one instance for the whole run. Files live in the persistent data
/// folder followed by <see cref="dir"/>, the file name and ".bin"; the game's progress is the file "data".
/// </summary>
/// <remarks>
/// The folder is worked out from <see cref="Application.persistentDataPath"/> on every call, so a
/// change of that path (a test's temp folder, the desktop program's --data-dir) takes effect at once.
/// Saving never leaves a half-written file behind: see <see cref="SafeFileStore"/>. Main loop only.
/// </remarks>
public sealed class DataSerializer
{
    private static DataSerializer? instance;

    /// <summary>The save folder below the persistent data folder.</summary>
    public readonly string dir = "/SaveGame/";

    private readonly SaveRecordWriter serializer = new();

    private DataSerializer()
    {
        EnsureFolder(out _);
    }

    /// <summary>The single serializer, created on first use; creating it creates the save folder.</summary>
    public static DataSerializer Instance => instance ??= new DataSerializer();

    /// <summary>The save folder as it stands now, ending with a separator.</summary>
    public string SaveFolder
    {
        get
        {
            // Kept while the data folder stays the same.
            string data = Application.persistentDataPath;
            if (!ReferenceEquals(data, _folderOf))
            {
                (_folderOf, _folder) = (data, data + dir);
            }

            return _folder!;
        }
    }

    private string? _folderOf;
    private string? _folder;

    /// <summary>The full path of the save file <paramref name="fileName"/>.</summary>
    public string PathOf(string fileName)
    {
        // Kept while the data folder and the name stay the same: a save every two minutes makes no new path.
        string data = Application.persistentDataPath;
        if (!ReferenceEquals(data, _pathFolder) || !ReferenceEquals(fileName, _pathName))
        {
            (_pathFolder, _pathName, _path) = (data, fileName, SaveFolder + fileName + ".bin");
        }

        return _path!;
    }

    private string? _pathFolder;
    private string? _pathName;
    private string? _path;

    /// <summary>
    /// Writes <paramref name="saveObject"/> (a <see cref="PlayerData"/> or <see cref="PrivacyPlayerData"/>)
    /// to the file <paramref name="fileName"/>, replacing it whole. A disk error is logged and leaves the
    /// previous file as it was.
    /// </summary>
    public void Save(object saveObject, string fileName) => TrySave(saveObject, fileName, null, out _);

    /// <summary>
    /// As <see cref="Save(object, string)"/>; the file replaced becomes the backup only when it meets
    /// <paramref name="rules"/>. False, with the reason in <paramref name="error"/>, when nothing was written.
    /// </summary>
    public bool TrySave(object saveObject, string fileName, Func<object, string?>? rules, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(saveObject);
        var bytes = serializer.Write(saveObject);
        if (!EnsureFolder(out error))
        {
            return false;
        }

        // The record is checked as it is written, so the next save can tell these bytes sound without reading them back.
        bool meetsRules = rules?.Invoke(saveObject) is null;
        return SafeFileStore.Write(PathOf(fileName), bytes, rules, meetsRules, out error);
    }

    /// <summary>
    /// Why the file <paramref name="fileName"/> cannot be saved now (the folder cannot be made or written, or the
    /// file's place is taken by a folder), or null when a save would go through. Leaves no file behind.
    /// </summary>
    public string? WriteProblem(string fileName)
    {
        if (!EnsureFolder(out string? error))
        {
            return error;
        }

        string path = PathOf(fileName);
        if (Directory.Exists(path))
        {
            return $"{path} is a folder, not a file";
        }

        string probe = SaveFolder + ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + SafeFileStore.TemporarySuffix;
        try
        {
            using (FileStream stream = RegularFile.CreateFresh(probe))
            {
                stream.WriteByte(1);
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The record in the file <paramref name="fileName"/>, or null when there is none. A damaged file is
    /// kept aside under a new name and its backup is read instead; null when that fails too.
    /// </summary>
    public object? Load(string fileName) => SafeFileStore.Read<object>(PathOf(fileName));

    /// <summary>As <see cref="Load(string)"/>, and a file holding another kind of record counts as damaged.</summary>
    public T? Load<T>(string fileName)
        where T : class => SafeFileStore.Read<T>(PathOf(fileName));

    /// <summary>As <see cref="Load{T}(string)"/>, and a record breaking <paramref name="rules"/> counts as damaged.</summary>
    public T? Load<T>(string fileName, Func<T, string?>? rules)
        where T : class => SafeFileStore.Read(PathOf(fileName), rules);

    /// <summary>As <see cref="Load{T}(string, Func{T, string?})"/>, and says whether the file or its backup was read.</summary>
    public T? Load<T>(string fileName, Func<T, string?>? rules, out StoredCopy from)
        where T : class => SafeFileStore.Read(PathOf(fileName), rules, out from);

    /// <summary>Deletes every preference key, then every file of the save folder; the folder stays.</summary>
    public void Reset()
    {
        PlayerPrefs.DeleteAll();
        string folder = SaveFolder;
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (string file in Directory.EnumerateFiles(folder))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Could not delete {file}: {e.Message}");
            }
        }
    }

    private bool EnsureFolder([NotNullWhen(false)] out string? error)
    {
        try
        {
            // Asked first: making a folder that is there already still costs a new folder description.
            string folder = SaveFolder;
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }

            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the save folder {SaveFolder} cannot be made: {e.Message}";
            Debug.LogError($"Could not create the save folder {SaveFolder}: {e.Message}");
            return false;
        }
    }
}
