using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>The save store behind the game manager: loading, saving, the backup and the resets of the progress record.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Replaces <see cref="progress"/> with the saved record whole, or a new player's when there is none. A file
    /// that holds anything else counts as damaged: it is kept aside and its backup is read instead.
    /// </summary>
    public void LoadProgress()
    {
        progress = ProgressStore.Load(SaveFileName, RecordProblem, out StoredCopy from, out string? writeProblem);
        progressSource = from;
        saveProblem = writeProblem;
        if (saveProblem is not null)
        {
            Debug.LogError($"GameManager: progress cannot be saved ({saveProblem}); it is kept in memory and every save tries again.");
        }
    }

    /// <summary>
    /// Why the last save (or the check at start) could not write the progress, or null when it could. The
    /// progress stays in memory meanwhile and every save moment tries again.
    /// </summary>
    public string? saveProblem { get; private set; }

    /// <summary>Where the last load found the progress: the save, its backup (the save was missing or damaged), or nowhere (a new player).</summary>
    public StoredCopy progressSource { get; private set; }

    /// <summary>The rule a record read from disk breaks against this game's tables, or null when it is sound.</summary>
    /// <remarks>Without sound tables there is nothing to check against, and a sound save must not be refused for it.</remarks>
    private string? RecordProblem(PlayerData record) => settingsProblem is null ? SaveRules.Check(record, globalSettings) : null;

    /// <summary>Stamps the save and the current location with now and writes the save file.</summary>
    // The check of a saved record, made once (it reads the settings of the moment each time).
    private Func<object, string?>? _saveRules;

    public void SaveProgress()
    {
        // The floor's measured income goes with the save, for the offline earnings of the next return.
        if (FindObjectOfType<Workshop.ConstructionManager>() is { MeasuredIncome: double income })
        {
            IdleRules.StoreIncome(progress.currentLocation, income);
        }

        DateTime now = GameClock.Now();
        progress.lastDate = now;
        currentLocationData.lastDate = now;
        Func<object, string?>? rules = settingsProblem is null ? _saveRules ??= record => SaveRules.CheckRecord(record, globalSettings) : null;
        bool saved = ProgressStore.TrySave(progress, SaveFileName, rules, out string? error);
        if (saved && saveProblem is not null)
        {
            Debug.Log("GameManager: the progress could be saved again.");
        }

        saveProblem = saved ? null : error;
        Replays.SessionRecording.Current?.Flush();
    }

    /// <summary>Empties the save folder and the preferences and deletes the consent file. The live record stays.</summary>
    public void ClearData()
    {
        ProgressStore.EmptySaveFolder();
        PlayerPrefs.DeleteAll();
        ProgressStore.DeleteConsent();
    }

    /// <summary>Starts the player afresh: preferences and save folder emptied, a new record, the fresh-start scene.</summary>
    public void ResetPlayerData()
    {
        PlayerPrefs.DeleteAll();
        ProgressStore.EmptySaveFolder();
        progress = PlayerData.GetDefaultPlayerData();
        Preloader? cover = LoadingScreen;
        cover?.StartLoadingScreen();
        SceneManager.LoadScene(FreshStartSceneName);
        cover?.StopLoadingScreen();
    }
}
