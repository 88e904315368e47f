/*
 * Covers the language files from text lookup to the running game. The check of the files runs on
 * small JSON files that Write puts into a temporary folder, while other tests read the shipped
 * texts or search the source for the keys it uses. The switching tests go through GameTexts and
 * look at Localization, the number formats and the stored preference. The last ones boot the whole
 * game with StartTheGameInEnglish, press the language button and look at the rebuilt screens.
 * These fix the game clock, so they must put the device clock back in a finally block.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wrenchwell.Boot;
using Wrenchwell.Content.Screens;
using Wrenchwell.Core;
using Wrenchwell.Core.Texts;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Services;
using Wrenchwell.Shop;
using Wrenchwell.Tests.Core.Formatting;

namespace Wrenchwell.Tests.Core.Texts;

/// <summary>The game's languages: the shipped files, the choice of language, the switch and the check of the files.</summary>
public sealed partial class GameTextsTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// The random part of the name gives each test its own folder, so tests running side by side
    /// can't overwrite each other's files.
    /// </summary>
    private readonly string _fixture = Path.Combine(Path.GetTempPath(), "wrenchwell-texts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one. The texts folder
    /// must exist because Write doesn't create it.
    /// </summary>
    public GameTextsTests() => Directory.CreateDirectory(Path.Combine(_fixture, "texts"));

    /// <summary>
    /// xUnit calls this after each test, failed ones included, so no temporary folder stays behind.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_fixture, recursive: true);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding the solution file.
    /// Throwing at the drive's root makes a misplaced run fail with a clear message.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Wrenchwell.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository.");
    }

    private static Dictionary<string, string> Shipped(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(GameTexts.FileOf(language)))!;

    /// <summary>
    /// Replaces an earlier file of the same language, which lets one test check several versions in
    /// turn.
    /// </summary>
    private void Write(string language, string json) => File.WriteAllText(Path.Combine(_fixture, "texts", language + ".json"), json);

    /// <summary>
    /// Captures the key between the quotes, also when the argument starts on the next line:
    /// Localization.Get("Level") gives Level. A key passed as a variable, a constant or an
    /// interpolated string isn't matched.
    /// </summary>
    [GeneratedRegex(@"Localization\.Get\(\s*""([^""]+)""")]
    private static partial Regex LiteralKey();

    [Fact]
    public void Every_key_the_code_asks_for_has_an_English_text()
    {
        Dictionary<string, string> english = Shipped("en");
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in LiteralKey().Matches(File.ReadAllText(file)))
            {
                asked.Add(m.Groups[1].Value);
            }
        }

        // Proves that the search found something. With no matches at all, the comparison below
        // would pass without checking anything.
        Assert.Contains("Level", asked);
        var withoutText = asked.Except(english.Keys).ToList();
        Assert.Empty(withoutText);
    }

    [Fact]
    public void The_check_names_missing_and_unused_keys_and_differing_placeholders_and_fails()
    {
        // Old is in the file but not among the code's keys, so it counts as unused. LanguageName
        // isn't among them either, yet the check must not report it.
        Write("en", """{ "Level": "Level", "ReachLevel": "Reach level {0}", "Old": "gone", "LanguageName": "English" }""");
        // Each fault has its own key: Extra is used nowhere, and ReachLevel has lost its {0}.
        Write("de", """{ "Level": "Level", "ReachLevel": "Erreiche Level", "Extra": "x", "LanguageName": "Deutsch" }""");
        var code = new HashSet<string>(["Level", "ReachLevel"], StringComparer.Ordinal);

        IReadOnlyList<LanguageReport> reports = TextsCheck.Run(Path.Combine(_fixture, "texts"), code);

        LanguageReport en = reports.Single(r => r.Language == "en");
        Assert.Equal(["Old"], en.Unused);
        Assert.Empty(en.Missing);
        LanguageReport de = reports.Single(r => r.Language == "de");
        Assert.Equal(["Extra"], de.Unused);
        Assert.Equal(["ReachLevel"], de.BadPlaceholders);
        Assert.False(de.Passes);

        var output = new StringWriter();
        // The result is false as soon as a language fails, and the report must still name the key
        // at fault.
        Assert.False(TextsCheck.Write(reports, output));
        Assert.Contains("unused: Extra", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_check_reports_a_missing_key_and_an_unreadable_language()
    {
        Write("en", """{ "Level": "Level", "Sec": "Sec", "LanguageName": "English" }""");
        Write("de", """{ "Level": "Level", "Sec": "", "LanguageName": "Deutsch" }""");
        IReadOnlyList<LanguageReport> reports = TextsCheck.Run(Path.Combine(_fixture, "texts"), new HashSet<string>(["Level", "Sec"]));
        Assert.Equal(["Sec"], reports.Single(r => r.Language == "de").Missing); // an empty text counts as missing

        // Valid JSON of the wrong shape. The check must hand this back as the language's Problem
        // and not throw.
        Write("de", "[ \"not an object\" ]");
        reports = TextsCheck.Run(Path.Combine(_fixture, "texts"), new HashSet<string>(["Level"]));
        Assert.Contains("not a JSON object", reports.Single(r => r.Language == "de").Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_check_names_texts_left_in_English_but_lets_names_numbers_and_shared_words_be()
    {
        // Both files hold the same keys, so only equal texts can be reported. Level and TimeAway
        // are equal and count as left in English. The place, landmark, car and mechanic names,
        // Prestige and the two short number patterns are equal too, but are let through.
        Write("en", """
            {
              "Level": "Level", "Collect": "Collect", "TimeAway": "{0}D:{1}H:{2}M", "Workers": "Workers",
              "Prestige": "Prestige", "Location_paris": "Paris", "Landmark_empire": "Empire State Building",
              "Car_Speedster": "Speedster", "MechanicName": "Rusty", "VolumePercent": "{0} %", "IncomePerSecond": "+{0}/s",
              "LanguageName": "English"
            }
            """);
        Write("de", """
            {
              "Level": "Level", "Collect": "Einsammeln", "TimeAway": "{0}D:{1}H:{2}M", "Workers": "Workers ",
              "Prestige": "Prestige", "Location_paris": "Paris", "Landmark_empire": "Empire State Building",
              "Car_Speedster": "Speedster", "MechanicName": "Rusty", "VolumePercent": "{0} %", "IncomePerSecond": "+{0}/s",
              "LanguageName": "Deutsch"
            }
            """);
        var code = new HashSet<string>(["Level", "Collect", "TimeAway", "Workers", "Prestige", "Car_Speedster", "MechanicName", "VolumePercent", "IncomePerSecond"], StringComparer.Ordinal);

        // The third argument holds the keys that the tables name, which no code asks for
        // literally.
        IReadOnlyList<LanguageReport> reports = TextsCheck.Run(Path.Combine(_fixture, "texts"), code, new HashSet<string>(["Location_paris", "Landmark_empire"], StringComparer.Ordinal));

        // English is the measure and isn't compared with itself.
        Assert.Empty(reports.Single(r => r.Language == "en").SameAsEnglish);
        LanguageReport de = reports.Single(r => r.Language == "de");
        Assert.Equal(["Level", "TimeAway"], de.SameAsEnglish); // a trailing space is not English's text
        Assert.False(de.Passes);
        var output = new StringWriter();
        Assert.False(TextsCheck.Write(reports, output));
        // The summary line gives the count, and each key then follows on a line of its own.
        Assert.Contains("2 left in English)", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("  left in English: TimeAway", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only the set of placeholder numbers counts. Their order may differ, and so may a format such
    /// as :N0, but a missing, added or unclosed placeholder is a mismatch.
    /// </summary>
    [Theory]
    [InlineData("{0} Sec", "{0} Sek.", true)]
    [InlineData("x{0} instead of x{1}", "x{1} statt x{0}", true)]
    [InlineData("Reach level {0}", "Erreiche Level", false)]
    [InlineData("Level", "Level {0}", false)]
    [InlineData("{0}", "{0", false)]
    [InlineData("{0:N0} coins", "{0} Münzen", true)]
    public void Placeholders_must_match_English(string english, string other, bool same)
    {
        Assert.Equal(same, TextsCheck.SamePlaceholders(english, other));
    }

    /// <summary>
    /// The region is ignored, so de-AT gives de. A language that isn't shipped falls back to
    /// English, as does the empty name, which stands for the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-FR", "en")]
    [InlineData("", "en")]
    public void A_first_start_takes_the_language_of_the_system_when_it_is_shipped(string locale, string expected)
    {
        Assert.Equal(expected, GameTexts.ForLocale(CultureInfo.GetCultureInfo(locale)));
    }

    [Fact]
    public void The_chosen_language_is_stored_and_an_unknown_stored_one_is_chosen_afresh()
    {
        PlayerPrefs.SetString(GameTexts.PreferenceKey, "de");
        Assert.Equal("de", GameTexts.Chosen());

        PlayerPrefs.SetString(GameTexts.PreferenceKey, "xx");
        string chosen = GameTexts.Chosen();
        // Any shipped language will do here. What matters is that the replacement is also stored,
        // so that xx is gone afterwards.
        Assert.Contains(chosen, GameTexts.Shipped);
        Assert.Equal(chosen, PlayerPrefs.GetString(GameTexts.PreferenceKey));
    }

    [Fact]
    public void Switching_to_German_shows_its_texts_and_numbers_and_back_to_English_the_fixed_forms()
    {
        // Starts from a known culture, so the decimal comma and point below come from the switch
        // and not from the machine's settings.
        using var culture = new CultureScope("en-US");
        Assert.True(GameTexts.Use("de"));
        Assert.Equal("de", Localization.Language);
        Assert.Equal("Arbeiter", Localization.Get("Workers"));
        Assert.Equal("400 Sek.", Localization.Get("SecondsCount", 400));
        Assert.Equal("Stufe", Localization.Get("Level"));
        // The arguments are 1 day, 3 hours, 5 minutes and 0 seconds.
        Assert.Equal("1 T. 3 Std. 5 Min.", Wrenchwell.Progression.PassiveIncome.FormatTimeAway(new TimeSpan(1, 3, 5, 0)));
        Assert.Equal("1,50 K", NiceCurrencyFormat.GetValue(1500, 2));
        Assert.Equal("de", PlayerPrefs.GetString(GameTexts.PreferenceKey));

        // Going back in the same test shows that nothing German lingers in the texts or the number
        // format.
        Assert.True(GameTexts.Use("en"));
        Assert.Equal("Workers", Localization.Get("Workers"));
        Assert.Equal("400 Sec", Localization.Get("SecondsCount", 400));
        Assert.Equal("1D:3H:5M", Wrenchwell.Progression.PassiveIncome.FormatTimeAway(new TimeSpan(1, 3, 5, 0)));
        Assert.Equal("1.50 K", NiceCurrencyFormat.GetValue(1500, 2));
    }

    [Fact]
    public void A_language_that_cannot_be_used_changes_nothing()
    {
        Assert.True(GameTexts.Use("en"));
        // An unchanged version after the refused switch shows that the table wasn't filled again,
        // not even with the same texts.
        int version = Localization.Table.version;

        Assert.False(GameTexts.Use("xx"));
        Assert.Equal("en", Localization.Language);
        Assert.Equal(version, Localization.Table.version);
        // With two languages, Next simply goes back and forth.
        Assert.Equal("en", GameTexts.Next("de"));
        Assert.Equal("de", GameTexts.Next("en"));
    }

    [Fact]
    public void A_key_German_lacks_shows_the_English_text()
    {
        Write("en", """{ "Level": "Level", "Workers": "Workers" }""");
        Write("de", """{ "Level": "Stufe" }""");
        // Makes the test's folder the source of the texts, so it has to come before the switch.
        GameTexts.Install(_fixture);

        Assert.True(GameTexts.Use("de"));
        Assert.Equal("Stufe", Localization.Get("Level"));
        Assert.Equal("Workers", Localization.Get("Workers"));
    }

    [Fact]
    public void A_screen_built_without_the_boot_still_gets_the_texts()
    {
        // A runtime whose table nobody filled: the first lookup loads the chosen language.
        Assert.Equal(0, Localization.Table.version);
        // The expected text follows whichever language is chosen on this machine, so the test
        // passes on a German system as well.
        Assert.Equal(Shipped(GameTexts.Chosen())["Collect"], Localization.Get("Collect"));
    }

    [Theory]
    [InlineData(100, 125)]
    [InlineData(125, 150)]
    [InlineData(150, 100)]
    public void The_text_size_cycles_and_is_stored_and_applied(int from, int next)
    {
        Assert.Equal(next, TextSize.Next(from));
        Assert.True(TextSize.Use(next));
        Assert.Equal(next, PlayerPrefs.GetInt(TextSize.PreferenceKey));
        // The size is stored as a whole percentage and applied as a factor: 125 becomes 1.25.
        Assert.Equal(next / 100f, Text.sizeScale);
    }

    [Fact]
    public void An_unknown_stored_text_size_reads_as_100_and_cannot_be_chosen()
    {
        // 300 is none of the steps 100, 125 and 150, as an edited or outdated preference might be.
        PlayerPrefs.SetInt(TextSize.PreferenceKey, 300);
        Assert.Equal(100, TextSize.Stored());
        Assert.False(TextSize.Use(90));
        TextSize.Apply();
        Assert.Equal(1f, Text.sizeScale);
    }

    [Fact]
    public void The_language_button_saves_rebuilds_the_workshop_in_German_and_opens_the_settings_again()
    {
        try
        {
            StartTheGameInEnglish(_host);
            SettingsMenu before = EngineObject.FindObjectOfType<SettingsMenu>()!;
            Assert.Equal("Language: English", before.languageTxt!.text);
            // An amount to recognise in the saved file after the rebuild.
            GameManager.Instance.AddSoftCurrency(777, 0);

            before.OpenSettingsMenu();
            before.NextLanguage();
            // Gives the rebuild time to finish before the new menu is looked up.
            _host.GameSeconds(0.5f);

            SettingsMenu after = EngineObject.FindObjectOfType<SettingsMenu>()!;
            // A different menu object proves that the screen was built anew and not just
            // relabelled.
            Assert.NotSame(before, after);
            Assert.True(after.panel!.activeSelf, "the settings did not open again");
            Assert.Equal("Sprache: Deutsch", after.languageTxt!.text);
            // Several cards may have a Title, so the text is picked by the card above it. Inactive
            // objects are searched too.
            Text workers = EngineObject.FindObjectsOfType<Text>(true).Single(t => t.gameObject.name == "Title" && Under(t.transform, "WorkersCard"));
            Assert.Equal("Arbeiter", workers.text);
            Assert.Equal("de", PlayerPrefs.GetString(GameTexts.PreferenceKey));

            // Nothing earned was lost on the way: the progress was saved before the rebuild.
            var saved = DataSerializer.Instance.Load(GameManager.SaveFileName) as PlayerData;
            // At least 777, because the workshop may have earned more meanwhile. If the file can't
            // be read as PlayerData, the comparison with null is false and the test fails.
            Assert.True(saved?.locationProgressList[0].softCurrency >= 777UL);
        }
        finally
        {
            GameClock.UseDeviceClock();
        }
    }

    [Fact]
    public void The_gem_shop_rows_say_what_their_numbers_count_in_either_language()
    {
        try
        {
            StartTheGameInEnglish(_host);
            AssertRows("40 parts|100 parts|250 parts", "10 min|30 min|1 h");

            EngineObject.FindObjectOfType<SettingsMenu>()!.NextLanguage();
            _host.GameSeconds(0.5f);
            AssertRows("40 Teile|100 Teile|250 Teile", "10 Min.|30 Min.|1 Std.");
        }
        finally
        {
            GameClock.UseDeviceClock();
        }

        // Looks the shop up on each call, because the language switch replaces it. The profit and
        // speed rows must show the same lengths of time.
        static void AssertRows(string drops, string lengths)
        {
            GemShop shop = EngineObject.FindObjectOfType<GemShop>()!;
            Assert.Equal(drops.Split('|'), shop.brickValueTxts.Select(t => t!.text));
            Assert.Equal(lengths.Split('|'), shop.profitValueTxts.Select(t => t!.text));
            Assert.Equal(lengths.Split('|'), shop.speedValueTxts.Select(t => t!.text));
        }
    }

    [Fact]
    public void A_language_switch_is_no_new_session_so_the_remove_ads_offer_stays_shut_after_the_settings_close()
    {
        try
        {
            StartTheGameInEnglish(_host);
            GameManager.Instance.AddSoftCurrency(777, 0); // a player with coins: a session start would offer remove-ads
            SettingsMenu before = EngineObject.FindObjectOfType<SettingsMenu>()!;
            before.OpenSettingsMenu();
            before.NextLanguage();
            _host.GameSeconds(0.5f);

            SettingsMenu after = EngineObject.FindObjectOfType<SettingsMenu>()!;
            after.CloseSettingsMenu();
            // Waits out the offer's delay and the quiet time between panels, with three seconds to
            // spare, so an offer that was coming would be open by now.
            _host.Seconds(RemoveAds.OpenDelaySeconds + SelfOpeningPanels.QuietSeconds + 3f);

            RemoveAds offer = EngineObject.FindObjectOfType<RemoveAds>()!;
            Assert.False(offer.panel!.activeSelf, "the remove-ads offer opened after a language switch");

            // The next real start is a session start again: the offer comes.
            GameManager.Instance.SaveProgress();
            // The counterpart to the check above: the same player and the same wait do bring the
            // offer, so its absence there was due to the language switch.
            SceneManager.LoadScene(GameManager.GameSceneName);
            _host.Seconds(RemoveAds.OpenDelaySeconds + SelfOpeningPanels.QuietSeconds + 3f);
            Assert.True(EngineObject.FindObjectOfType<RemoveAds>()!.panel!.activeSelf, "a new start did not offer remove-ads");
        }
        finally
        {
            GameClock.UseDeviceClock();
        }
    }

    /// <summary>Boots the whole game on a fixed clock with English chosen and runs its first game seconds; the caller puts the device clock back.</summary>
    internal static void StartTheGameInEnglish(TestHost host)
    {
        // The clock, the reset data and the language must be in place before the boot, or the game
        // would start with the real time, leftover progress or the system's language.
        GameClock.Now = () => new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
        PersistentData.ResetInstance();
        PlayerPrefs.SetString(GameTexts.PreferenceKey, "en");
        GameBoot.Install(host.Runtime);
        GameBoot.Start(host.Runtime);
        host.GameSeconds(1.5f);
    }

    /// <summary>
    /// Climbs the parents up to the root and compares their names. The object's own name isn't
    /// looked at, and an object without a parent gives false.
    /// </summary>
    private static bool Under(Transform t, string name) => t.parent is Transform p && (p.gameObject.name == name || Under(p, name));
}
