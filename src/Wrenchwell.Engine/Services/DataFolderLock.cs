namespace Wrenchwell.Engine;

/// <summary>
/// Holds the data folder for one process: a lock file opened for this process alone and kept open until the
/// process ends (the system releases it even after a crash). A second copy of the game on the same folder
/// cannot take it, so two copies never overwrite each other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "wrenchwell.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The folder the game keeps its data in when no folder is given.</summary>
    public static string DefaultFolder => RuntimeServices.DefaultDataPath();

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null with <paramref name="inUse"/> true when another process
    /// holds it; null with <paramref name="inUse"/> false when the folder cannot hold a lock file at all (it
    /// cannot be made or written: the game then runs and says its progress cannot be saved).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        inUse = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);

            // A link, a folder or a pipe in the lock's place is moved aside, never written through or given up on:
            // otherwise every copy would fail to take the lock and all of them would run.
            FileStream stream = RegularFile.OpenExclusive(path, out string? setAside);
            if (setAside is not null)
            {
                Debug.LogWarning("Data folder lock: " + setAside + ".");
            }

            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (RegularFile.IsHeldElsewhere(e) || IsSharingViolation(path, e))
        {
            inUse = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();

    /// <summary>A new file held by another process, as opposed to a folder that cannot be written.</summary>
    private static bool IsSharingViolation(string path, IOException e) =>
        File.Exists(path) && !Directory.Exists(path)
        && e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (e.HResult & 0xFFFF) is 32 or 33 or 11;
}
