using System.Reflection;
using System.Security.Cryptography;
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Replays;

/// <summary>
/// What makes a play repeatable: the program's exact build, the hashes of the designer tables and the
/// configuration it played with, the files it read at start, and the digest of its state a replay is checked
/// against.
/// </summary>
public static class ReplayFacts
{
    /// <summary>The folder of the data folder holding the recordings.</summary>
    public const string FolderName = "replays";

    public const string Extension = ".wwreplay";

    /// <summary>Recordings kept in the folder; the oldest go when a new session starts.</summary>
    public const int Kept = 5;

    /// <summary>The save file, relative to the data folder.</summary>
    public static string SaveFile => DataSerializer.Instance.dir.Trim('/') + "/" + GameManager.SaveFileName + ".bin";

    /// <summary>The files the game reads at start, relative to the data folder.</summary>
    public static IReadOnlyList<string> StartingFiles =>
    [
        SaveFile,
        SaveFile + SafeFileStore.BackupSuffix,
        PersistentData.FileName.TrimStart('/'),
        PersistentData.FileName.TrimStart('/') + SafeFileStore.BackupSuffix,
        PreferenceStore.FileName,
        Wrenchwell.Config.ConfigCache.FileName,
        DataSerializer.Instance.dir.Trim('/') + "/" + Rewards.RewardsFile.FileName, // the daily streak and the goals
    ];

    /// <summary>The environment variables that change how the game plays (the stand-in ads and store).</summary>
    public static IReadOnlyList<string> PlaySettings => [Services.AdSettings.ModeVariable, Services.StoreSettings.ModeVariable];

    /// <summary>The build that made a recording: the game's version with its source revision.</summary>
    public static string Version
    {
        get
        {
            Assembly game = typeof(ReplayFacts).Assembly;
            return game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? game.GetName().Version?.ToString() ?? "unknown";
        }
    }

    /// <summary>SHA-256 over the designer tables below <paramref name="contentDir"/> (names and bytes, in name order).</summary>
    public static byte[] TablesHash(string contentDir)
    {
        var files = new List<string>();
        foreach (string name in new[] { "settings.json", "levels.json", "skins.json", "services.json" })
        {
            files.Add(Path.Combine(contentDir, name));
        }

        string locations = Path.Combine(contentDir, "locations");
        if (Directory.Exists(locations))
        {
            files.AddRange(Directory.GetFiles(locations, "*.json").Order(StringComparer.Ordinal));
        }

        return HashFiles(contentDir, files);
    }

    /// <summary>SHA-256 over the built-in configuration and the cached download in the data folder, if any.</summary>
    public static byte[] ConfigurationHash(string contentDir, byte[]? cached)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(HashFiles(contentDir, [Path.Combine(contentDir, "config", "Wrenchwell_Live.json")]));
        hash.AppendData(cached ?? []);
        return hash.GetHashAndReset();
    }

    private static byte[] HashFiles(string root, IEnumerable<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string file in files)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/') + "\n"));
            if (File.Exists(file))
            {
                hash.AppendData(File.ReadAllBytes(file));
            }

            hash.AppendData("\n"u8);
        }

        return hash.GetHashAndReset();
    }

    private static ConstructionManager? s_floor;

    static ReplayFacts() => Runtime.RegisterStaticReset(static () => s_floor = null);

    /// <summary>
    /// A digest of the wallet (level, progress, diamonds, each location's coins and upgrade levels) and of the floor
    /// (parts placed and paid, cars started and finished). Two runs that agree on it play the same game so far.
    /// </summary>
    public static ulong Digest()
    {
        ulong h = 14695981039346656037UL;
        GameManager? gm = GameManager.Instance;
        if (gm?.progress is PlayerData p)
        {
            h = Mix(h, (ulong)p.level);
            h = Mix(h, p.levelProgress);
            h = Mix(h, p.diamonds);
            h = Mix(h, (ulong)p.currentLocation);
            List<LocationData> list = p.locationProgressList;
            for (int i = 0; i < list.Count; i++)
            {
                LocationData l = list[i];
                h = Mix(h, (ulong)l.locationNumber);
                h = Mix(h, l.softCurrency);
                h = Mix(h, l.locationLevelProgress);
                h = Mix(h, (ulong)((l.speedLevel << 20) ^ (l.profitLevel << 10) ^ l.workersLevel));
            }
        }

        if (s_floor is null || s_floor.destroyed || !s_floor.isActiveAndEnabled)
        {
            s_floor = Runtime.HasCurrent ? EngineObject.FindObjectOfType<ConstructionManager>() : null;
        }

        if (s_floor?.stats is { } stats)
        {
            h = Mix(h, (ulong)stats.partsPlaced);
            h = Mix(h, (ulong)stats.coinsPaid);
            h = Mix(h, (ulong)stats.carsStarted);
            h = Mix(h, (ulong)stats.carsFinished);
        }

        return h;
    }

    private static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= 1099511628211UL;
        }

        return h;
    }
}
