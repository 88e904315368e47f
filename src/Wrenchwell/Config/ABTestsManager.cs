using System.Collections;
using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Services;
using Random = Wrenchwell.Engine.Random;

namespace Wrenchwell.Config;

/// <summary>
/// Places each player once and for good in the reference group or in one cohort of the configuration's A/B
/// tests, applies the cohort's values on top of the defaults, moves the player back to the reference group when
/// the test disappears, reports the joining to analytics and adds the cohort's name to the version label.
/// Lives on the configuration object with <see cref="ConfigManager"/> and <see cref="ConfigHandler"/>.
/// </summary>
public sealed class ABTestsManager : GameSceneListener
{
    /// <summary>Preference key: the cohort's id, or <see cref="ConfigDocument.ReferenceGroup"/>.</summary>
    public const string ABTestKey = "ABTEST";

    /// <summary>Preference key: the cohort's index in the test list when the player joined.</summary>
    public const string CurrentCohortKey = "ABTestCurrentCohort";

    /// <summary>Seconds after joining before the analytics events go out.</summary>
    public const float JoinEventDelaySeconds = 3f;

    /// <summary>Seconds after a game scene has loaded before the cohort's name joins the version label.</summary>
    public const float VersionLabelDelaySeconds = 10f;

    private const int MaxTranscriptLength = 16 * 1024;

    public bool debugEnable;
    public List<ABTest> abTests = new();
    public ConfigHandler? configHandler;
    public int currentCohort;
    public string cohortName = string.Empty;
    public string debug = "ABTestsManager debug: ";
    public bool isCohortTextAssigned;

    /// <summary>The uniform draw between 0 and 1, both ends possible (the game's seeded random numbers).</summary>
    public Func<float> draw = static () => Random.value;

    private ConfigHandler Handler => configHandler ??= GetComponent<ConfigHandler>()!;

    /// <summary>The player's cohort is gone from <paramref name="currTestNames"/>: back to the defaults, in the reference group for good.</summary>
    public void CheckIfABTestTurnedOff(List<string> currTestNames)
    {
        string stored = PlayerPrefs.GetString(ABTestKey, string.Empty);
        if (stored.Length == 0)
        {
            return;
        }

        if (currTestNames is not null && currTestNames.Contains(stored))
        {
            Log("current abTest TURN ON");
            cohortName = stored;
            return;
        }

        Log("current abTest TURN OFF");
        parseJSON config = GetComponent<ConfigManager>()?.config ?? new parseJSON();
        Handler.ApplyConfig(config);
        PlayerPrefs.SetString(ABTestKey, ConfigDocument.ReferenceGroup);
        PlayerPrefs.Save();
        Log(" move user to default config (reference group)");
    }

    /// <summary>Applies the stored cohort's values, or places a player who has never been placed.</summary>
    public void TryJoinToTestGroup(parseJSON config)
    {
        ArgumentNullException.ThrowIfNull(config);
        List<ABTest> tests = config.aBTests ?? new List<ABTest>();
        string stored = PlayerPrefs.GetString(ABTestKey, string.Empty);
        if (stored.Length > 0)
        {
            if (stored == ConfigDocument.ReferenceGroup)
            {
                return;
            }

            currentCohort = PlayerPrefs.GetInt(CurrentCohortKey, 0);
            foreach (ABTest test in tests)
            {
                if (test.id == stored)
                {
                    ApplyABTestParamethers(test.Paramethers);
                }
            }

            return;
        }

        Log("try join to test group");
        int percent = Handler.ab_test_new_users;
        float r = draw();
        Log("random number: " + Number(r * 100f));
        float b = percent / 100f;
        Log("chance to be in test group: " + Number(b * 100f));
        if (!(r > 1f - b))
        {
            Place(ConfigDocument.ReferenceGroup);
            Log(" reference group selected (no ab tests for this user)");
            return;
        }

        if (tests.Count == 0)
        {
            // Drawn, but there is nothing to join: stay unplaced, so a later configuration with tests can place the player.
            Log("drawn for a test, but the configuration lists none: the player stays unplaced");
            return;
        }

        Log("connected to test group ");
        abTests = tests;
        Log("cohorts count: " + tests.Count.ToString(CultureInfo.InvariantCulture));
        float c = draw() * 100f;
        Log("random cohort number: " + Number(c));
        currentCohort = SelectCohort(tests, c);
        Log("cohort " + tests[currentCohort].id + " selected");

        PlayerPrefs.SetInt(CurrentCohortKey, currentCohort);
        cohortName = tests[currentCohort].id;
        StartCoroutine(SendJoinEvents(cohortName));
        Place(cohortName);
        Log(cohortName + " abTest saved");
        ApplyABTestParamethers(tests[currentCohort].Paramethers);
    }

    /// <summary>
    /// The cohort <paramref name="c"/> (0 to 100) falls in: the first test whose running sum of weights reaches c;
    /// the first test when the weights add up to less than c.
    /// </summary>
    public static int SelectCohort(IReadOnlyList<ABTest> tests, float c)
    {
        ArgumentNullException.ThrowIfNull(tests);
        float sum = 0f;
        for (int i = 0; i < tests.Count; i++)
        {
            sum += tests[i].CohortWeight;
            if (c <= sum)
            {
                return i;
            }
        }

        return 0;
    }

    public void ApplyABTestParamethers(OrderedDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach ((string key, string value) in values)
        {
            Handler.ApplyParametherFromABTest(key, value);
            Log("paramether " + key + " with value: " + value + " applied");
        }
    }

    private static void Place(string value)
    {
        PlayerPrefs.SetString(ABTestKey, value);
        PlayerPrefs.Save();
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private IEnumerator SendJoinEvents(string cohort)
    {
        yield return new WaitForSeconds(JoinEventDelaySeconds);
        if (SocialAnalytics.Instance.IsAlive())
        {
            SocialAnalytics.Instance.SendJoinToABTestEvent(cohort);
        }

        if (AnalyticsManager.Instance.IsAlive())
        {
            AnalyticsManager.Instance.SendJoinToABTestPanel(cohort);
        }

        Log("Send social event JoinABTestPanel with paramether " + cohort);
    }

    protected override void OnGameSceneLoaded(Scene scene) => StartCoroutine(LabelVersion(scene));

    private IEnumerator LabelVersion(Scene scene)
    {
        yield return new WaitForSeconds(VersionLabelDelaySeconds);
        if (cohortName.Length > 0 && !isCohortTextAssigned && AnalyticsPipeline.FindVersionLabel(scene) is Text label)
        {
            label.text += " " + cohortName;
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
