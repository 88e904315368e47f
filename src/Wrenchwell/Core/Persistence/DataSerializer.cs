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
        EnsureFolder();
    }

    /// <summary>The single serializer, created on first use; creating it creates the save folder.</summary>
    public static DataSerializer Instance => instance ??= new DataSerializer();

    /// <summary>The save folder as it stands now, ending with a separator.</summary>
    public string SaveFolder => Application.persistentDataPath + dir;

    /// <summary>The full path of the save file <paramref name="fileName"/>.</summary>
    public string PathOf(string fileName) => SaveFolder + fileName + ".bin";

    /// <summary>
    /// Writes <paramref name="saveObject"/> (a <see cref="PlayerData"/> or <see cref="PrivacyPlayerData"/>)
    /// to the file <paramref name="fileName"/>, replacing it whole. A disk error is logged and leaves the
    /// previous file as it was.
    /// </summary>
    public void Save(object saveObject, string fileName)
    {
        ArgumentNullException.ThrowIfNull(saveObject);
        var bytes = serializer.Write(saveObject);
        if (!EnsureFolder())
        {
            return;
        }

        SafeFileStore.Write(PathOf(fileName), bytes);
    }

    /// <summary>
    /// The record in the file <paramref name="fileName"/>, or null when there is none. A damaged file is
    /// kept aside under a new name and its backup is read instead; null when that fails too.
    /// </summary>
    public object? Load(string fileName) => SafeFileStore.Read<object>(PathOf(fileName));

    /// <summary>As <see cref="Load(string)"/>, and a file holding another kind of record counts as damaged.</summary>
    public T? Load<T>(string fileName)
        where T : class => SafeFileStore.Read<T>(PathOf(fileName));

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

    private bool EnsureFolder()
    {
        try
        {
            Directory.CreateDirectory(SaveFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not create the save folder {SaveFolder}: {e.Message}");
            return false;
        }
    }
}
