using System.Collections;
using System.Globalization;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Config;

/// <summary>
/// Fetches the configuration document at every start, keeps the last good copy in the data folder, and hands
/// the result to <see cref="ConfigHandler"/> and <see cref="ABTestsManager"/> on the same object. The game never
/// waits for it: the request runs off the main loop and a routine polls it once a frame; until the values
/// arrive the settings keep their built-in defaults. Kept for the whole run.
/// </summary>
/// <remarks>
/// The host comes from <see cref="host"/> (the <c>--config-host</c> option), the <see cref="HostVariable"/>
/// environment variable or the <c>configHost</c> line of the service settings file, in that order. With none,
/// no request is made and the built-in configuration is used. A failed download, or a document with an error,
/// changes nothing; a player placed in a cohort before then gets the cached copy. Without any document this run, the cohort placement is left as it is.
/// </remarks>
public sealed class ConfigManager : Component
{
    public const string HostVariable = "WRENCHWELL_CONFIG_HOST";

    /// <summary>Most problems of one document written to the log.</summary>
    public const int MaxLoggedProblems = 20;

    private const int MaxTranscriptLength = 16 * 1024;

    static ConfigManager() => Runtime.RegisterStaticReset(static () => Instance = null!);

    /// <summary>The one live configuration manager of the run.</summary>
    public static ConfigManager Instance { get; private set; } = null!;

    /// <summary>The current configuration, built-in defaults until a document is read.</summary>
    public parseJSON config = new();

    public bool debugEnable;

    public string debug = "ConfigManager Debug: ";

    /// <summary>The configuration host; null or empty reads <see cref="HostVariable"/>.</summary>
    public string? host;

    /// <summary>Asks no host at all (a replay plays with the configuration the data folder holds).</summary>
    public bool offline;

    /// <summary>Seconds a download may take before it counts as failed.</summary>
    public float timeoutSeconds = (float)ConfigDownloader.DefaultTimeout.TotalSeconds;

    private bool _isCopy;

    /// <summary>Download runs finished so far (each followed by the hand-over to the handler and the A/B manager).</summary>
    public int RunsFinished { get; private set; }

    /// <summary>True while a request is outstanding.</summary>
    public bool IsDownloading { get; private set; }

    /// <summary>True when this run's configuration came from a document (downloaded or cached).</summary>
    public bool DocumentRead { get; private set; }

    public static string CachePath => Path.Combine(Application.persistentDataPath, ConfigCache.FileName);

    protected override void Awake()
    {
        if (!KeepAsSingleton(Instance))
        {
            _isCopy = true;
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        // The download starts with the first frame, once the boot has set the host and the other two parts exist.
        if (!_isCopy)
        {
            GetData();
        }
    }

    /// <summary>Starts another run of the download.</summary>
    public void GetData() => StartCoroutine(Download());

    /// <summary>Reads <paramref name="text"/> into <see cref="config"/>; a document with an error changes nothing and is logged with every problem.</summary>
    public bool Processjson(string text)
    {
        bool accepted = ConfigDocument.Processjson(config, text, CultureInfo.CurrentCulture, out IReadOnlyList<ConfigProblem> problems);
        for (int i = 0; i < problems.Count && i < MaxLoggedProblems; i++)
        {
            Debug.LogWarning("Configuration " + problems[i]);
        }

        if (problems.Count > MaxLoggedProblems)
        {
            Debug.LogWarning($"Configuration: {problems.Count - MaxLoggedProblems} more problems not shown.");
        }

        if (!accepted)
        {
            Debug.LogWarning("The configuration document was refused; the values stay as they were.");
            return false;
        }

        DebugValues();
        return true;
    }

    /// <summary>Reads the cached document; false when there is none or it is refused.</summary>
    public bool LoadConfigFromFile()
    {
        if (ConfigCache.TryRead(CachePath, out string? why) is not string text)
        {
            Log(why!);
            return false;
        }

        bool read = Processjson(text);
        if (read)
        {
            Log("config loaded from file");
        }

        return read;
    }

    /// <summary>Hands the id of every current test to the A/B manager.</summary>
    public void CheckIfABTestsTurnedOff()
    {
        var names = new List<string>();
        foreach (ABTest test in config.aBTests ?? new List<ABTest>())
        {
            names.Add(test.id);
        }

        GetComponent<ABTestsManager>()?.CheckIfABTestTurnedOff(names);
    }

    private IEnumerator Download()
    {
        bool documentRead = false;
        string hostText = offline ? string.Empty : HostSetting(host, Environment.GetEnvironmentVariable(HostVariable), ServiceSettings.configHost);
        Uri? address = null;
        string? refusal = null;
        if (hostText.Length == 0)
        {
            Debug.Log($"No configuration host is set (--config-host, {HostVariable} or configHost in {ServiceSettings.FileName}): the built-in configuration is used.");
        }
        else if ((address = ConfigSource.Resolve(hostText, out refusal)) is null)
        {
            Debug.LogWarning($"Configuration host refused: {refusal}. The built-in configuration is used.");
        }

        if (address is not null)
        {
            IsDownloading = true;
            Task<ConfigDownloadResult> request = ConfigDownloader.Start(address, TimeSpan.FromSeconds(Math.Max(0.01f, timeoutSeconds)));
            while (!request.IsCompleted)
            {
                yield return null;
            }

            IsDownloading = false;
            ConfigDownloadResult result = request.Result;
            if (!result.Ok)
            {
                Debug.LogWarning("ERROR: " + result.Error);
                documentRead = PlacedBefore && LoadConfigFromFile();
            }
            else
            {
                Log("config loaded from:  " + address + " ");
                if (Processjson(result.Text!))
                {
                    documentRead = true;
                    if (ConfigCache.Write(CachePath, result.Text!) is string why)
                    {
                        Debug.LogWarning(why);
                    }
                    else
                    {
                        Log("config saved to file");
                    }
                }
                else
                {
                    documentRead = PlacedBefore && LoadConfigFromFile();
                }
            }
        }

        DocumentRead = documentRead;
        GetComponent<ConfigHandler>()?.ApplyConfig(config);
        if (documentRead)
        {
            CheckIfABTestsTurnedOff();
            GetComponent<ABTestsManager>()?.TryJoinToTestGroup(config);
        }
        else
        {
            Log("no configuration document this run: the A/B placement is left as it is");
        }

        RunsFinished++;
    }

    /// <summary>The host to ask: the option, else the environment, else the settings file; empty when none is set.</summary>
    public static string HostSetting(string? option, string? environment, string? settingsFile)
    {
        foreach (string? value in (ReadOnlySpan<string?>)[option, environment, settingsFile])
        {
            if (!string.IsNullOrWhiteSpace(value))
            {
                return value.Trim();
            }
        }

        return string.Empty;
    }

    private static bool PlacedBefore => PlayerPrefs.HasKey(ABTestsManager.ABTestKey);

    private void DebugValues()
    {
        if (!debugEnable)
        {
            return;
        }

        Log("AB Tests:");
        foreach (ABTest test in config.aBTests ?? new List<ABTest>())
        {
            Log(" id " + test.id + " CohortWeight " + test.CohortWeight.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Log(string message)
    {
        if (debugEnable)
        {
            Debug.Log(message);
        }

        if (debug.Length < MaxTranscriptLength)
        {
            debug += message + "\n";
        }
    }
}
