using Wrenchwell.Core;
using Wrenchwell.Dev;
using Wrenchwell.Engine;
using Wrenchwell.Services;
using Wrenchwell.Services.Notifications;
using Wrenchwell.Tests.Progression;

namespace Wrenchwell.Tests.Services;

/// <summary>The settings menu, the rating prompt, the developers' keypad and the consent screens, in the real game screen.</summary>
public sealed class ServiceScreensTests : IDisposable
{
    private readonly ScreensWorld _world;
    private readonly Consent _consent;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one. The service
    /// settings are static and outlive a test, which is why they are assigned again here.
    /// </summary>
    public ServiceScreensTests()
    {
        _world = new ScreensWorld();
        new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        new GameObject(nameof(VibrationsManager)).AddComponent<VibrationsManager>();
        new GameObject(nameof(NotificationsManager)).AddComponent<NotificationsManager>();
        LocalNotifications.scheduler = null;
        ServiceSettings.supportAddress = "help@example.org";
        ServiceSettings.storePage = "https://example.org/store";
        ServiceSettings.privacyPolicyPage = "https://example.org/privacy";
        ServiceSettings.developerCode = "480759";
        var consentObject = new GameObject(nameof(Consent));
        // The object stays inactive while its component is added, its windows are built and the
        // scene is registered. Activating it earlier would let the consent start before its
        // buttons and toggles exist.
        consentObject.SetActive(false);
        _consent = consentObject.AddComponent<Consent>();
        Wrenchwell.Content.Screens.ScreensBuilder.BuildConsentScreens(_consent);
        _world.Host.Runtime.Scenes.Register("NoLoad", 7, static _ => { });
        consentObject.SetActive(true);
        _world.Host.Frames(3); // the consent start loads the start-up scene, the game manager enters the location
        _world.Enter();
        _world.Settle();
    }

    /// <summary>
    /// Looked up on each use and not stored, so a test that loads another scene does not hold on to
    /// a destroyed menu.
    /// </summary>
    private SettingsMenu Menu => ScreensWorld.Find<SettingsMenu>();

    private Rate Rate => ScreensWorld.Find<Rate>();

    private PlayerData Progress => _world.Game.progress;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Asserts that the menu opened, so a failure to open is reported here and not as a confusing
    /// error at a later tap.
    /// </summary>
    private void Open()
    {
        _world.Tap(_world.TopBar.settingsBtn!);
        _world.Settle();
        Assert.True(Menu.isOpen);
    }

    [Fact]
    public void Each_switch_flips_its_flag_and_shows_it_and_sound_off_plays_no_click()
    {
        // The sound switch stands first, so the vibration and notifications taps happen with sound
        // already off. The flags are functions because they must be read again after each tap.
        Open();
        (Button? Button, SwitchLook? Look, Func<bool> Flag)[] switches =
        [
            (Menu.soundBtn, Menu.soundLook, () => Progress.sfxOn),
            (Menu.vibrationBtn, Menu.vibrationLook, () => Progress.vibrationOn),
            (Menu.notificationsBtn, Menu.notificationsLook, () => Progress.notificationsOn),
        ];
        foreach ((Button? button, SwitchLook? look, Func<bool> flag) in switches)
        {
            Assert.True(flag());
            Assert.True(look!.showsOn);
            _world.Clear();
            _world.Tap(button!);
            Assert.False(flag());
            Assert.False(look.showsOn);
        }

        // The last click with sound off was silent; switching sound on clicks.
        Assert.DoesNotContain("click", SoundEffects.Played);
        _world.Tap(Menu.soundBtn!);
        // The tap that turns sound on is itself heard, so the flag has to change before the click
        // is played.
        Assert.Equal(["click"], SoundEffects.Played);
    }

    [Fact]
    public void Contact_composes_an_escaped_mailto_with_the_device_facts()
    {
        _world.Game.AddSoftCurrency(1234UL, 0);
        Open();
        _world.Tap(Menu.contactBtn!);

        string url = Assert.Single(_world.Host.Runtime.Services.openedUrls);
        Assert.StartsWith("mailto:help@example.org?subject=Wrenchwell%20feedback%20%2F%20bug%20report&body=%0A%0A%0A%0A%0ASystem%20info%3A", url, StringComparison.Ordinal);
        Assert.Contains("%0ACoins%3A" + _world.Game.softCurrency, url, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", url, StringComparison.Ordinal);
        Assert.DoesNotContain("+", url, StringComparison.Ordinal);
        Assert.Equal("a%20b%26c%3Dd%3F%23", SettingsMenu.Escape("a b&c=d?#"));
    }

    public enum OpenerOutcome
    {
        Opens,
        CannotStart,
        FailsLater,
    }

    [Theory]
    [InlineData(OpenerOutcome.Opens, false)]
    [InlineData(OpenerOutcome.CannotStart, true)]
    [InlineData(OpenerOutcome.FailsLater, true)] // the opener started but found no mail program
    public void Contact_without_a_mail_program_shows_the_address_to_copy(OpenerOutcome outcome, bool panelShown)
    {
        RuntimeServices services = _world.Host.Runtime.Services;
        services.urlOpener = _ => outcome != OpenerOutcome.CannotStart;
        var clipboard = new List<string>();
        services.clipboardWriter = text =>
        {
            clipboard.Add(text);
            return true;
        };
        Open();
        _world.Tap(Menu.contactBtn!);
        if (outcome == OpenerOutcome.FailsLater)
        {
            _world.Host.Frames(3);
            Assert.False(Menu.contactPanel!.activeSelf);
            string url = services.openedUrls[^1];
            var watcher = new Thread(() => services.ReportUrlFailed(url)); // reported from the watcher's thread
            watcher.Start();
            watcher.Join();
        }

        _world.Settle();
        Assert.Equal(panelShown, Menu.contactPanel!.activeSelf);
        if (!panelShown)
        {
            return;
        }

        Assert.Equal("help@example.org", Menu.contactAddressTxt!.text);
        Assert.Same(Menu.contactPanel, PanelStack.top?.gameObject);
        _world.Tap(Menu.contactCopyBtn!);
        Assert.Equal(["help@example.org"], clipboard);
        Assert.Equal("Copied!", Menu.contactCopyTxt!.text);

        _world.Host.PressKey(KeyCode.Escape);
        _world.Settle();
        Assert.False(Menu.contactPanel.activeSelf);
        Assert.True(Menu.panel!.activeSelf, "the settings stay under it");
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(5, false)]
    [InlineData(1, false)]
    public void The_rating_prompt_asks_five_seconds_after_reaching_workers_level_5_10_or_15(int fromLevel, bool asks)
    {
        // The level is set directly and then raised by one real upgrade: 4 becomes 5 and 9 becomes
        // 10, which ask, while 5 becomes 6 and 1 becomes 2, which do not. The large sum pays for
        // the upgrade.
        _world.Location.workersLevel = fromLevel;
        _world.Game.AddSoftCurrency(1_000_000_000UL, 0);
        _world.Game.UpgradeWorkers();
        // Checks at 4.8 s and 5.2 s bracket the five-second delay.
        _world.Host.Seconds(4.8f);
        Assert.False(Rate.askPanel!.activeSelf);
        _world.Host.Seconds(0.4f);
        Assert.Equal(asks, Rate.askPanel.activeSelf);
    }

    [Fact]
    public void The_prompt_asks_once_per_thirty_seconds_and_never_again_after_never()
    {
        _world.Game.AddSoftCurrency(1_000_000_000UL, 0);
        _world.Location.workersLevel = 4;
        _world.Game.UpgradeWorkers();
        _world.Host.Seconds(2f);
        // This second upgrade comes at 2 s, so its own prompt would be due at about 7 s. The panel
        // seen at 5.5 s belongs to the first upgrade; after it is dismissed, the wait runs past
        // 8.5 s and the panel must still be closed.
        _world.Location.workersLevel = 9;
        _world.Game.UpgradeWorkers();
        _world.Host.Seconds(3.5f);
        Assert.True(Rate.askPanel!.activeSelf);
        _world.Tap(Rate.askNoBtn!);
        _world.Settle();
        _world.Host.Seconds(3f);
        Assert.False(Rate.askPanel.activeSelf); // the second upgrade fell inside the thirty seconds

        // Lifts the thirty-second hold so the prompt can be opened at once. The workers level is
        // 10 by now, one of the levels OpenRate accepts.
        Rate.AllowOpenPanel();
        Rate.OpenRate();
        _world.Settle();
        _world.Tap(Rate.askYesBtn!);
        _world.Settle();
        _world.Tap(Rate.rateNeverBtn!);
        Assert.Equal(1, PlayerPrefs.GetInt(Rate.RatedBeforeKey));
        Assert.Contains("RateNeverPressed", _world.SentEvents);

        _world.Location.workersLevel = 4;
        _world.Game.UpgradeWorkers();
        _world.Host.Seconds(40f);
        // Confirms that the upgrade went through, so the closed panel cannot be explained by a
        // level that was never reached.
        Assert.Equal(5, _world.Location.workersLevel);
        Assert.False(Rate.askPanel.activeSelf);
    }

    [Fact]
    public void Later_only_closes_the_panel_the_next_level_asks_again_and_never_is_on_disk_for_the_next_start()
    {
        _world.Game.AddSoftCurrency(1_000_000_000UL, 0);
        _world.Location.workersLevel = 4;
        _world.Game.UpgradeWorkers();
        _world.Host.Seconds(5.2f);
        _world.Tap(Rate.askYesBtn!);
        _world.Settle();
        // Later must leave the stored value at 0. Storing 1 here would silence the prompt for
        // good, just as Never does.
        _world.Tap(Rate.rateLaterBtn!);
        _world.Settle();
        Assert.False(Rate.ratePanel!.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt(Rate.RatedBeforeKey));

        // Past the thirty seconds, the next level asks again; never then holds across a restart.
        _world.Host.Seconds(30f);
        _world.Location.workersLevel = 9;
        _world.Game.UpgradeWorkers();
        _world.Host.Seconds(5.2f);
        Assert.True(Rate.askPanel!.activeSelf);
        _world.Tap(Rate.askYesBtn!);
        _world.Settle();
        _world.Tap(Rate.rateNeverBtn!);

        // The file is read straight after the tap, with no frame or shutdown between, so pressing
        // Never has to write the preferences at once. PlayerPrefs alone would not show that, since
        // it could answer from memory.
        string prefs = Path.Combine(Application.persistentDataPath, PreferenceStore.FileName);
        using System.Text.Json.JsonDocument stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(1, stored.RootElement.GetProperty("ints").GetProperty(Rate.RatedBeforeKey).GetInt32());
    }

    [Theory]
    [InlineData("https://wrenchwell.game/store", true)]
    [InlineData("https://wrenchwell.game:8443/privacy?lang=de", true)]
    [InlineData("http://wrenchwell.game/store", false)] // readable and changeable on its way
    [InlineData("http://192.0.2.7/privacy", false)]
    [InlineData("https://user:secret@wrenchwell.game/", false)]
    [InlineData("mailto:support@wrenchwell.game", false)] // a page, not a mail
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("wrenchwell.game/store", false)]
    public void Store_and_privacy_links_are_https_pages_only(string link, bool taken)
    {
        string file = Path.Combine(Path.GetTempPath(), "wrenchwell-services-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, $$"""{"storePage":"{{link}}","privacyPolicyPage":"{{link}}"}""");
        try
        {
            ServiceSettings.Load(file);

            Assert.Equal(taken ? link : string.Empty, ServiceSettings.storePage);
            Assert.Equal(taken ? link : string.Empty, ServiceSettings.privacyPolicyPage);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Rating_yes_opens_the_store_page_and_stores_rated_before()
    {
        Rate.OpenRate(); // level 1: not asked
        Assert.False(Rate.askPanel!.activeSelf);
        // Called directly because the question panel did not open at level 1, so there is no
        // visible yes button to tap.
        Rate.AskYes();
        _world.Settle();
        _world.Tap(Rate.rateYesBtn!);
        Assert.Equal(["https://example.org/store"], _world.Host.Runtime.Services.openedUrls);
        Assert.Equal(1, PlayerPrefs.GetInt(Rate.RatedBeforeKey));
    }

    [Fact]
    public void The_code_opens_the_developers_panel_only_after_a_fresh_start_of_the_digits()
    {
        Assert.False(DevMode.active);
        Assert.False(_world.Upgrades.addSpeedBtn!.gameObject.activeSelf);
        Assert.Null(EngineObject.FindObjectOfType<DebugKeys>());
        DevelopersPanel dev = ScreensWorld.Find<DevelopersPanel>();
        dev.OpenKeypad();
        // The right digits follow a wrong first one. The keypad must not accept them as the tail
        // of a longer entry, so the panel stays hidden until a reset.
        foreach (int d in new[] { 1, 4, 8, 0, 7, 5, 9 })
        {
            dev.OnClick_Button(d);
        }

        Assert.False(dev.hiddenPanel!.activeSelf);
        Assert.False(DevMode.active);

        dev.OnClick_ResetPassword();
        foreach (int d in new[] { 4, 8, 0, 7, 5, 9 })
        {
            dev.OnClick_Button(d);
        }

        _world.Settle();
        Assert.True(dev.hiddenPanel.activeSelf);
        // Entering the code does more than show the panel: it turns on DevMode, which must also
        // reveal the extra upgrade button, create the DebugKeys object and show the menu's debug
        // row.
        Assert.True(DevMode.active);
        Assert.True(_world.Upgrades.addSpeedBtn.gameObject.activeSelf);
        Assert.NotNull(EngineObject.FindObjectOfType<DebugKeys>());
        Assert.True(Menu.debugRow!.activeSelf);
    }

    [Fact]
    public void The_developer_keys_do_nothing_in_a_normal_start()
    {
        int workers = _world.Location.workersLevel;
        // No code has been entered, so the key press must find nothing that reacts to it; two
        // frames give it time to be handled.
        _world.Host.PressKey(KeyCode.W);
        _world.Host.Frames(2);
        Assert.Equal(workers, _world.Location.workersLevel);
    }

    /// <summary>The settings' credits button opens the credits over the settings, listing each entry whose it is and its licence.</summary>
    [Fact]
    public void The_credits_open_from_the_settings_and_close_back_to_them()
    {
        Open();
        CreditsPanel credits = ScreensWorld.Find<CreditsPanel>();
        Assert.False(credits.isOpen);

        _world.Tap(Menu.creditsBtn!);
        _world.Settle();

        Assert.True(credits.isOpen);
        string[] shown = credits.panel!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        foreach ((string name, string licence) in new[] { ("Raylib-cs", "zlib"), ("raylib", "zlib"), (".NET", "MIT"), ("Wrenchwell", "MIT"), ("DejaVu fonts", "Bitstream Vera") })
        {
            Assert.Contains(name, shown);
            Assert.Contains(licence, shown);
        }

        Assert.Contains(shown, t => t.Contains("THIRD-PARTY-NOTICES", StringComparison.Ordinal));

        _world.Tap(credits.closeBtn!);
        _world.Settle();
        Assert.False(credits.isOpen);
        Assert.True(Menu.isOpen, "closing the credits closed the settings too");
    }

    [Fact]
    public void Every_line_of_the_credits_lies_on_their_card()
    {
        // The last line (where the licence texts are) once ran off the card, over the settings' buttons below it.
        Open();
        CreditsPanel credits = ScreensWorld.Find<CreditsPanel>();
        _world.Tap(Menu.creditsBtn!);
        _world.Settle();

        Rect card = ((RectTransform)credits.panel!.transform.Find("Card")!).GetScreenRect();
        List<Text> texts = credits.panel.GetComponentsInChildren<Text>().Where(t => t.gameObject.name != "Title").ToList(); // the title's ribbon stands on the card's edge
        Assert.Contains(texts, t => t.text.Contains("THIRD-PARTY-NOTICES", StringComparison.Ordinal));
        foreach (Text text in texts)
        {
            Rect r = text.rectTransform.GetScreenRect();
            Assert.True(r.xMin >= card.xMin && r.xMax <= card.xMax && r.yMin >= card.yMin && r.yMax <= card.yMax, $"\"{text.text}\" {r} is not on the card {card}");
        }
    }

    /// <summary>The gear, then the settings' privacy button: the choices window.</summary>
    private void OpenChoices()
    {
        Open();
        _world.Tap(Menu.privacyBtn!);
    }

    /// <summary>
    /// The half second lets the switch finish sliding before its look is read or another button is
    /// tapped.
    /// </summary>
    private void Slide(ToggleController toggle)
    {
        _world.Tap(toggle.button!);
        _world.Host.Seconds(0.5f);
    }

    [Fact]
    public void Changing_only_personalised_ads_and_playing_stores_it_tells_the_ad_network_and_keeps_the_game_running()
    {
        // Nullable so that a network that was never told (null) differs from one that was told no
        // (false).
        bool? networkConsent = null;
        _consent.data.AdConsentChanged += v => networkConsent = v;
        OpenChoices();
        Assert.True(_consent.thirdWindow!.activeSelf);
        Assert.Contains("Player:ClickedOnGDPRPopUp", _world.SentEvents);

        Slide(_consent.personalisedAdsToggle!);
        Assert.Equal(ToggleControllerPersonalisedAds.OffText, _consent.personalisedAdsToggle!.seePersonalisedAds!.text);
        Assert.False(_consent.personalisedAdsToggle.look!.showsOn);
        // Compared after playing to show that this change alone does not reload a scene; only
        // turning analytics back on restarts the game.
        int scene = SceneManager.GetActiveScene().buildIndex;
        _world.Tap(_consent.playThirdBtn!);
        _world.Host.Frames(2);

        Assert.False(_consent.thirdWindow.activeSelf);
        Assert.Equal(false, networkConsent);
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
        // Drops the instance in memory, so the next access has to come from what was stored.
        PersistentData.ResetInstance();
        Assert.False(PersistentData.Instance.personalisedAds);
    }

    [Fact]
    public void Turning_analytics_off_shows_the_fourth_window_and_from_then_on_no_sink_writes()
    {
        OpenChoices();
        Slide(_consent.analyticsToggle!);
        _world.Tap(_consent.playThirdBtn!);
        Assert.True(_consent.fourthWindow!.activeSelf);
        _world.Tap(_consent.understandBtn!);
        Assert.False(_consent.fourthWindow.activeSelf);

        string folder = AnalyticsSettings.folder;
        // Taken after the fourth window is confirmed, so anything written while making the choice
        // is already included. What follows sends events by several routes: game actions, the
        // progression port, attribution and the analytics manager.
        Dictionary<string, string> before = Snapshot(folder);
        _world.Game.AddSoftCurrency(1_000_000UL, 0);
        _world.Game.UpgradeSpeed();
        Wrenchwell.Progression.Ports.SendEvent("anything");
        AttributionManager.SendEvent("anything");
        _world.Analytics.SendJoinToABTestPanel("B");
        // Gives a delayed write time to reach the folder before the second snapshot.
        _world.Host.Seconds(3f);

        Assert.Equal(before, Snapshot(folder));
        PersistentData.ResetInstance();
        Assert.False(PersistentData.Instance.analyticsOn);
    }

    [Fact]
    public void Turning_analytics_back_on_asks_for_consent_on_the_first_window_and_its_play_restarts_the_game()
    {
        // Saved before the window opens, so the analytics switch must start in the off position
        // and one slide turns it on.
        _consent.data.SaveAnalyticsOff();
        OpenChoices();
        Assert.False(_consent.analyticsToggle!.look!.showsOn);
        Slide(_consent.analyticsToggle);
        _world.Tap(_consent.playThirdBtn!);

        // The consent switch starts off: play waits for it.
        Assert.False(_consent.thirdWindow!.activeSelf);
        Assert.True(_consent.firstWindow!.activeSelf);
        Assert.False(_consent.playFirstBtn!.interactable);
        Slide(_consent.consentToggle!);
        Assert.True(_consent.playFirstBtn.interactable);
        _world.Tap(_consent.playFirstBtn);
        _world.Host.Frames(2);

        Assert.False(_consent.isOpen);
        // Being back in the start-up scene is the sign of the restart, unlike the other choices,
        // which keep the current scene.
        Assert.Equal(GameManager.StartupSceneBuildIndex, SceneManager.GetActiveScene().buildIndex);
        PersistentData.ResetInstance();
        Assert.True(PersistentData.Instance.analyticsOn);
        Assert.True(PersistentData.Instance.hasAccepted);
    }

    [Fact]
    public void Save_on_the_choices_stores_both_and_change_on_the_fourth_window_goes_back_to_them()
    {
        OpenChoices();
        Slide(_consent.analyticsToggle!);
        _world.Tap(_consent.playThirdBtn!);
        // Going back must keep the analytics switch off, because the save below is expected to
        // store that choice together with the personalised ads one.
        _world.Tap(_consent.fixSettingsBtn!);
        Assert.True(_consent.thirdWindow!.activeSelf);
        Assert.False(_consent.fourthWindow!.activeSelf);

        Slide(_consent.personalisedAdsToggle!);
        int scene = SceneManager.GetActiveScene().buildIndex;
        _world.Tap(_consent.saveThirdBtn!);
        _world.Host.Frames(2);

        Assert.False(_consent.isOpen);
        Assert.Equal(scene, SceneManager.GetActiveScene().buildIndex);
        PersistentData.ResetInstance();
        Assert.False(PersistentData.Instance.analyticsOn);
        Assert.False(PersistentData.Instance.personalisedAds);
    }

    [Fact]
    public void Closing_the_choices_without_saving_puts_the_switched_choices_back()
    {
        OpenChoices();
        Slide(_consent.analyticsToggle!);
        // Sliding already changes the live record before anything is saved, so closing has to undo
        // it actively and not merely hide the window.
        Assert.False(_consent.data.analyticsOn);

        _consent.CloseWindows();

        Assert.False(_consent.isOpen);
        Assert.True(_consent.data.analyticsOn);
    }

    /// <summary>
    /// Maps each file directly in the folder to its full text, so a new file or an added line makes
    /// two snapshots differ. A missing folder gives an empty map, which lets "nothing before,
    /// nothing after" compare as equal.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).ToDictionary(f => f, File.ReadAllText)
            : new Dictionary<string, string>();
}

/// <summary>The consent windows at a first start, when consent is taken as given.</summary>
public sealed class ConsentStartTests
{
    [Fact]
    public void A_first_window_built_shown_is_hidden_at_start_once_consent_is_taken()
    {
        using var world = new ScreensWorld();
        var consentObject = new GameObject("FirstStartConsent");
        consentObject.SetActive(false);
        Consent consent = consentObject.AddComponent<Consent>();
        Wrenchwell.Content.Screens.ScreensBuilder.BuildConsentScreens(consent);
        consent.firstWindow!.SetActive(true); // a scene that builds it shown
        consentObject.SetActive(true);
        world.Host.Frames(3);

        Assert.True(consent.data.hasAccepted);
        Assert.False(consent.firstWindow.activeInHierarchy);
        Assert.DoesNotContain(PanelStack.open, p => p.gameObject == consent.firstWindow);
    }
}
