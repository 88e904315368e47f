using Wrenchwell.Config;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Boot;

/// <summary>
/// The contents of the first scene: one object per manager that lives for the whole run. Each marks itself to
/// survive scene loads; if the first scene is loaded again, the new copies find a live instance and remove
/// themselves. The bus comes first so it exists before anything registers on it.
/// </summary>
internal static class KeptObjects
{
    public static void Build(GameBootOptions options)
    {
        new GameObject(nameof(EventManager)).AddComponent<EventManager>();
        Preloader cover = PreloaderBuilder.Build();

        // Inactive until its fields are set, as a designer would have set them in the scene.
        var managerObject = new GameObject(nameof(GameManager));
        managerObject.SetActive(false);
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.loadingScreen = cover;
        manager.contentFolder = options.ContentFolder;
        managerObject.SetActive(true);

        new GameObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        new GameObject(nameof(VibrationsManager)).AddComponent<VibrationsManager>();

        var ads = new GameObject(nameof(AdvertisementManager));
        ads.AddComponent<AdvertisementManager>();
        ads.AddComponent<InterstitialsManager>();
        ads.AddComponent<MediationManager>();
        new GameObject(nameof(SocialAnalytics)).AddComponent<SocialAnalytics>();
        new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        new GameObject(nameof(Services.Notifications.NotificationsManager)).AddComponent<Services.Notifications.NotificationsManager>();

        var configObject = new GameObject(nameof(ConfigManager));
        configObject.SetActive(false);
        ConfigManager config = configObject.AddComponent<ConfigManager>();
        config.host = options.ConfigHost;
        config.offline = options.NoConfigDownload;
        configObject.AddComponent<ConfigHandler>();
        configObject.AddComponent<ABTestsManager>();
        configObject.SetActive(true);

        Consent consent = new GameObject(nameof(Consent)).AddComponent<Consent>();
        Content.Screens.ScreensBuilder.BuildConsentScreens(consent);
        AttributionManager attribution = new GameObject(nameof(AttributionManager)).AddComponent<AttributionManager>();
        attribution.data = consent.data;
        new GameObject(nameof(SecondAttributionManager)).AddComponent<SecondAttributionManager>();
    }
}
