using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The privacy consent of the first scene. At creation it loads the stored choices (writing the consent file
/// with the designer's defaults on a first start); on its first frame it counts the player as having accepted
/// and starts the game by loading the start-up scene. The consent windows are reached later from the settings
/// menu (<see cref="EventKind.OPEN_GDPR"/>).
/// </summary>
public sealed partial class Consent : Component
{
    static Consent() => Runtime.RegisterStaticReset(static () =>
    {
        Instance = null!;

        // The stored choices belong to a run; a new runtime reads its own data folder again.
        PersistentData.ResetInstance();
    });

    /// <summary>The one live consent holder of the run.</summary>
    public static Consent Instance { get; private set; } = null!;

    /// <summary>Designer value of the personalised-advertising choice before anything is stored.</summary>
    public bool defaultPersonalisedAds = true;

    /// <summary>Designer value of the analytics choice before anything is stored.</summary>
    public bool defaultAnalyticsOn = true;

    /// <summary>The stored privacy choices.</summary>
    public PersistentData data = null!;

    /// <summary>The choices as they were when the screens were opened from the settings.</summary>
    public bool cachedPersonalizedAdsOn;

    public bool cachedAnalyticsOn;

    /// <summary>The player opened the privacy policy from the consent screens; read and cleared by analytics.</summary>
    public bool clickedPrivacyPolicy;

    private readonly BusSubscriptions _bus = new();

    /// <summary>
    /// The player's analytics choice. Without a consent holder (tools, tests) the stored record itself is read.
    /// </summary>
    public static bool IsAnalyticsOn => Instance.IsAlive() && Instance.data is not null
        ? Instance.data.analyticsOn
        : PersistentData.Instance.analyticsOn;

    protected override void Awake()
    {
        _bus.On(EventKind.OPEN_GDPR, ClickOnSettings);
        if (!KeepAsSingleton(Instance))
        {
            return;
        }

        Instance = this;
        data = PersistentData.Create(new PersistentData(hasAccepted: false, defaultPersonalisedAds, defaultAnalyticsOn));
    }

    protected override void Start()
    {
        _bus.Subscribe();

        AttachScreenButtons();

        // Consent is taken as given at start; the windows are only shown from the settings menu. The first window
        // goes whatever the scene built it as, so it never stands in front of the game.
        data.hasAccepted = true;
        firstWindow?.SetActive(false);
        SceneManager.LoadScene(GameManager.StartupSceneBuildIndex);
    }

    protected override void OnDisable() => _bus.Unsubscribe();

    /// <summary>The privacy button of the settings menu: shows the choices window and remembers the choices it starts from.</summary>
    public void ClickOnSettings()
    {
        cachedPersonalizedAdsOn = data.personalisedAds;
        cachedAnalyticsOn = data.analyticsOn;
        ShowChoicesWindow();
    }
}
