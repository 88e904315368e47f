using Wrenchwell.Core.Persistence;
using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>
/// Keeps the player's privacy choices and stores them in the consent file (persistent data folder +
/// "/persistentDataPlayer.dat") as a <see cref="PrivacyPlayerData"/> record.
/// </summary>
/// <remarks>
/// The file is written the same safe way as the save file: a damaged one is kept aside and its backup
/// read; when nothing sound is left, the current choices stay and are written anew. Main loop only.
/// </remarks>
public sealed class PersistentData
{
    /// <summary>The consent file below the persistent data folder.</summary>
    public const string FileName = "/persistentDataPlayer.dat";

    private static PersistentData? instance;

    /// <summary>The player has passed the consent screens.</summary>
    public bool hasAccepted;

    /// <summary>Advertising may be personalised.</summary>
    public bool personalisedAds;

    /// <summary>Analytics may be collected.</summary>
    public bool analyticsOn;

    /// <summary>The age and consent switch; only held while the consent screens are open, never stored.</summary>
    public bool consentOn;

    private readonly SaveRecordWriter serializer = new();

    /// <summary>Creates the choices with the designer's values; nothing is read until <see cref="Load"/>.</summary>
    public PersistentData(bool hasAccepted = false, bool personalisedAds = true, bool analyticsOn = true)
    {
        this.hasAccepted = hasAccepted;
        this.personalisedAds = personalisedAds;
        this.analyticsOn = analyticsOn;
    }

    /// <summary>Raised with the new flag whenever the ad-mediation SDK's consent flag is to be set.</summary>
    public event Action<bool>? AdConsentChanged;

    /// <summary>The choices of this run, created with the default designer values and loaded on first use.</summary>
    public static PersistentData Instance => instance ?? Create(new PersistentData());

    /// <summary>The path of the consent file as it stands now.</summary>
    public static string FilePath => Application.persistentDataPath + FileName;

    /// <summary>
    /// Makes <paramref name="candidate"/> (holding the designer's values) the instance of this run and
    /// loads the file into it; when an instance exists already, the candidate is dropped and the
    /// existing one returned, as a second copy of a kept object destroys itself.
    /// </summary>
    public static PersistentData Create(PersistentData candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (instance is not null)
        {
            return instance;
        }

        instance = candidate;
        candidate.Load();
        return candidate;
    }

    /// <summary>Reads the stored choices; when there is no sound file, writes the current ones.</summary>
    public void Load()
    {
        string path = FilePath;
        if (File.Exists(path) || File.Exists(path + SafeFileStore.BackupSuffix))
        {
            Debug.Log(path);
            var stored = SafeFileStore.Read<PrivacyPlayerData>(path);
            if (stored is not null)
            {
                hasAccepted = stored.hasAccepted;
                personalisedAds = stored.personalisedAds;
                analyticsOn = stored.analyticsOn;
                return;
            }
        }

        Save();
    }

    /// <summary>Replaces the consent file with the three stored choices.</summary>
    public void Save()
    {
        Debug.Log("saved data path: " + Application.persistentDataPath);
        var record = new PrivacyPlayerData
        {
            hasAccepted = hasAccepted,
            personalisedAds = personalisedAds,
            analyticsOn = analyticsOn,
        };
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not create the data folder {Application.persistentDataPath}: {e.Message}");
            return;
        }

        SafeFileStore.Write(FilePath, serializer.Write(record));
    }

    public void SaveHasAccepted()
    {
        hasAccepted = true;
        Save();
    }

    public void SavePersonal() => StorePersonalisedAds(true);

    public void SaveNonPersonal() => StorePersonalisedAds(false);

    public void SaveAnalyticsOn()
    {
        analyticsOn = true;
        Save();
    }

    public void SaveAnalyticsOff()
    {
        analyticsOn = false;
        Save();
    }

    /// <summary>Forgets the instance so a test can start a run afresh.</summary>
    internal static void ResetInstance() => instance = null;

    private void StorePersonalisedAds(bool value)
    {
        AdConsentChanged?.Invoke(value);
        personalisedAds = value;
        Save();
    }
}
