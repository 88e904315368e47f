/*
 * Checks how PersistentData keeps the three consent choices in its file, from the first start
 * through later changes to recovery from damage. Tests usually store choices with one object and
 * load them into a second whose constructor values differ, so that the result can only have come
 * from disk. AssertStored bypasses PersistentData and reads the file through SafeFileStore.
 * TempDataFolder gives each test an empty folder and resets the shared instance before and after
 * it.
 */
using Wrenchwell.Core;
using Wrenchwell.Core.Persistence;

namespace Wrenchwell.Tests.Persistence;

/// <summary>The consent file: written on the first start, read on later ones, rewritten on every stored choice.</summary>
public sealed class PersistentDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_first_start_writes_the_designer_choices()
    {
        var data = new PersistentData(hasAccepted: false, personalisedAds: true, analyticsOn: false);

        data.Load();

        Assert.True(File.Exists(_folder.ConsentFile));
        AssertStored(new PrivacyPlayerData { hasAccepted = false, personalisedAds = true, analyticsOn = false });
    }

    [Fact]
    public void A_later_start_takes_the_stored_choices_over_the_designer_ones()
    {
        new PersistentData(hasAccepted: true, personalisedAds: false, analyticsOn: true).Save();
        // Each value is the opposite of the stored one, so a value left unloaded would fail its
        // assertion.
        var data = new PersistentData(hasAccepted: false, personalisedAds: true, analyticsOn: false);

        data.Load();

        Assert.True(data.hasAccepted);
        Assert.False(data.personalisedAds);
        Assert.True(data.analyticsOn);
    }

    /// <summary>
    /// Each row holds a label, the calls to make and the record expected on disk, starting from
    /// three false values. The two "off" rows switch their value on first; otherwise false would
    /// prove nothing.
    /// </summary>
    public static TheoryData<string, Action<PersistentData>, PrivacyPlayerData> Choices() => new()
    {
        { "accepted", d => d.SaveHasAccepted(), new PrivacyPlayerData { hasAccepted = true, personalisedAds = false, analyticsOn = false } },
        { "personal", d => d.SavePersonal(), new PrivacyPlayerData { hasAccepted = false, personalisedAds = true, analyticsOn = false } },
        { "non-personal", d => { d.SavePersonal(); d.SaveNonPersonal(); }, new PrivacyPlayerData() },
        { "analytics on", d => d.SaveAnalyticsOn(), new PrivacyPlayerData { analyticsOn = true } },
        { "analytics off", d => { d.SaveAnalyticsOn(); d.SaveAnalyticsOff(); }, new PrivacyPlayerData() },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Every_stored_choice_is_written_at_once(string what, Action<PersistentData> choose, PrivacyPlayerData expected)
    {
        var data = new PersistentData(hasAccepted: false, personalisedAds: false, analyticsOn: false) { consentOn = true };
        // Writes the all-false file first, so the choice that follows has to replace an existing
        // record.
        data.Load();

        choose(data);

        AssertStored(expected);
        // Starts with everything true, so a false personalisedAds must have been read from the
        // file.
        var reloaded = new PersistentData(hasAccepted: true, personalisedAds: true, analyticsOn: true);
        reloaded.Load();
        Assert.Equal(expected.personalisedAds, reloaded.personalisedAds);
        // consentOn was true on the first object and is false here: it does not come back with the
        // stored choices.
        Assert.False(reloaded.consentOn, what);
    }

    [Fact]
    public void The_personalised_choice_sets_the_ad_consent_flag()
    {
        var data = new PersistentData();
        var flags = new List<bool>();
        data.AdConsentChanged += flags.Add;

        data.SavePersonal();
        data.SaveNonPersonal();
        data.SaveAnalyticsOn();

        // Two events for three calls: the analytics choice raises none, and the ad choices report
        // true, then false.
        Assert.Equal([true, false], flags);
    }

    [Fact]
    public void The_consent_file_is_the_record_the_platform_serialiser_writes()
    {
        new PersistentData(hasAccepted: true, personalisedAds: false, analyticsOn: true).Save();

        // Compares whole files byte for byte, so a change in layout fails even if the values still
        // load.
        Assert.Equal(
            Reference.Serialize(new PrivacyPlayerData { hasAccepted = true, personalisedAds = false, analyticsOn = true }),
            File.ReadAllBytes(_folder.ConsentFile));
    }

    [Fact]
    public void A_damaged_consent_file_falls_back_to_its_backup()
    {
        var data = new PersistentData(hasAccepted: false, personalisedAds: false, analyticsOn: false);
        data.SaveHasAccepted();
        // The second save leaves the first record as the backup: accepted, but with analytics
        // still off.
        data.SaveAnalyticsOn();
        File.WriteAllBytes(_folder.ConsentFile, [1, 2, 3]);

        var reloaded = new PersistentData(hasAccepted: false, personalisedAds: true, analyticsOn: false);
        reloaded.Load();

        Assert.True(reloaded.hasAccepted);
        // The damaged file's last good content had analytics on, so false shows that the older
        // backup was used.
        Assert.False(reloaded.analyticsOn);
        // The unreadable file is set aside under a new name rather than deleted.
        Assert.Single(Directory.GetFiles(_folder.Path, "persistentDataPlayer.dat.damaged-*"));
    }

    [Fact]
    public void A_damaged_consent_file_without_a_backup_is_rewritten_with_the_designer_choices()
    {
        // An intact record of the wrong type counts as damage too, and no earlier save exists to
        // provide a backup.
        File.WriteAllBytes(_folder.ConsentFile, Reference.Ours(PlayerData.GetDefaultPlayerData()));

        var data = new PersistentData(hasAccepted: false, personalisedAds: true, analyticsOn: true);
        data.Load();

        AssertStored(new PrivacyPlayerData { hasAccepted = false, personalisedAds = true, analyticsOn = true });
        Assert.Single(Directory.GetFiles(_folder.Path, "persistentDataPlayer.dat.damaged-*"));
    }

    [Fact]
    public void The_instance_is_created_once_and_loaded()
    {
        new PersistentData(hasAccepted: true, personalisedAds: false, analyticsOn: false).Save();

        var first = PersistentData.Create(new PersistentData());
        // The second argument is ignored: Create hands back the instance it already has.
        var second = PersistentData.Create(new PersistentData());

        Assert.Same(first, second);
        Assert.Same(first, PersistentData.Instance);
        Assert.True(first.hasAccepted);
        Assert.False(first.personalisedAds);
    }

    private void AssertStored(PrivacyPlayerData expected)
    {
        // The error text becomes the failure message, so an unreadable file explains itself.
        Assert.True(SafeFileStore.TryReadFile(_folder.ConsentFile, out PrivacyPlayerData? stored, out string? error), error);
        RecordAssert.Equal(expected, stored);
    }
}
