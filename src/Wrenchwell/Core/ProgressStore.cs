using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// The progress record on disk, for the game manager: the save file (the serializer keeps its backup and sets a
/// damaged file aside), whether the folder can be written, and the files a reset removes.
/// </summary>
internal static class ProgressStore
{
    /// <summary>
    /// The saved record whole, or a new player's when there is none; <paramref name="from"/> says whether the save or
    /// its backup was read (none: a new player), <paramref name="writeProblem"/> why the folder cannot be written, or null.
    /// </summary>
    public static PlayerData Load(string fileName, Func<PlayerData, string?> rules, out StoredCopy from, out string? writeProblem)
    {
        PlayerData progress = DataSerializer.Instance.Load(fileName, rules, out from) ?? PlayerData.GetDefaultPlayerData();
        writeProblem = DataSerializer.Instance.WriteProblem(fileName);
        return progress;
    }

    /// <summary>
    /// Writes <paramref name="progress"/>, its dates first brought inside what the range rules accept (a clock out of
    /// range is said in the log); false with the reason when it could not be written or breaks <paramref name="rules"/>.
    /// </summary>
    public static bool TrySave(PlayerData progress, string fileName, Func<object, string?>? rules, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        SaveRules.MakeStorable(progress);
        return DataSerializer.Instance.TrySave(progress, fileName, rules, out error);
    }

    /// <summary>Empties the save folder, backups included.</summary>
    public static void EmptySaveFolder() => DataSerializer.Instance.Reset();

    /// <summary>Deletes the consent file and its backup (or the next start would bring the choices back from it).</summary>
    public static void DeleteConsent()
    {
        string consentFile = PersistentData.FilePath;
        DeleteFile(consentFile);
        DeleteFile(consentFile + SafeFileStore.BackupSuffix);
    }

    private static void DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"GameManager: could not delete {path}: {e.Message}");
        }
    }
}
