/*
 * Tests two services used through static classes: SoundEffects, which passes clip names to the
 * host's soundPlayer delegate and keeps a history, and Localization, which finds texts by key and
 * fills their placeholders. Bad input and failing players should end up in the log and not as
 * exceptions. LogCapture is therefore created before the calls that should log, and its counts
 * show that each problem is reported once.
 */
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Services;

public class SoundAndTextTests
{
    [Fact]
    public void Clips_reach_the_host_unless_muted_and_are_remembered()
    {
        using var host = new TestHost();
        var heard = new List<string>();
        host.Runtime.Services.soundPlayer = heard.Add;

        SoundEffects.Play("click");
        // A clip played while muted is dropped, not postponed: "open_panel" appears neither at the
        // player nor in the history after the sound is back on.
        SoundEffects.muted = true;
        SoundEffects.Play("open_panel");
        SoundEffects.muted = false;
        SoundEffects.Play("reward");

        Assert.Equal(new[] { "click", "reward" }, heard);
        Assert.Equal(new[] { "click", "reward" }, SoundEffects.Played);
    }

    [Fact]
    public void The_history_keeps_the_latest_clips_and_a_failing_player_is_logged()
    {
        using var host = new TestHost();
        var log = new LogCapture(host.Runtime);
        // Five clips more than the history holds push out clip0 to clip4, which leaves clip5 as
        // the oldest, at index 0.
        for (int i = 0; i < SoundFront.HistoryLength + 5; i++)
        {
            SoundEffects.Play("clip" + i);
        }

        Assert.Equal(SoundFront.HistoryLength, SoundEffects.Played.Count);
        Assert.Equal("clip5", SoundEffects.Played[0]);

        host.Runtime.Services.soundPlayer = _ => throw new IOException("no audio device");
        // The player's exception must stay inside Play. The empty name below gets a warning
        // without reaching the player, or the error would be counted twice.
        SoundEffects.Play("coin");
        SoundEffects.Play(string.Empty);
        Assert.Equal(1, log.Count(LogType.Error, "no audio device"));
        Assert.Equal(1, log.Count(LogType.Warning, "without a clip name"));
    }

    [Fact]
    public void Texts_load_from_a_json_file_and_fill_placeholders()
    {
        using var folder = new DataFolder();
        using TestHost host = folder.Start();
        string file = folder.File("en.json");
        // "Count" holds a number where a text belongs. That entry is skipped with a warning, while
        // the others load and Load still returns true.
        File.WriteAllText(file, "{ \"Level\": \"Level\", \"Reward\": \"You earned {0} coins in {1}\", \"Count\": 3 }");
        var log = new LogCapture(host.Runtime);

        Assert.True(Localization.Load(file));
        Assert.Equal("Level", Localization.Get("Level"));
        Assert.Equal("You earned 1.5 coins in Paris", Localization.Get("Reward", 1.5, "Paris"));
        Assert.False(Localization.Has("Count"));
        Assert.Equal(1, log.Count(LogType.Warning, "'Count'"));
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_is_logged_once()
    {
        using var host = new TestHost();
        var log = new LogCapture(host.Runtime);
        Localization.Register(new Dictionary<string, string> { ["MAX"] = "MAX" });

        Assert.Equal("Locked", Localization.Get("Locked"));
        Assert.Equal("Locked", Localization.Get("Locked"));
        // The key is missing and is also a broken format string, which string.Format would reject
        // with an exception; the key must come back as it is.
        Assert.Equal("Bad {0", Localization.Get("Bad {0", 1));
        Assert.Equal(1, log.Count(LogType.Warning, "No text for key 'Locked'"));
    }

    /// <summary>
    /// The cases are JSON that is cut off, valid JSON whose root is an array and not an object, and
    /// null, for which no file is written at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"Level\": ")]
    [InlineData("[\"Level\"]")]
    [InlineData(null)]
    public void A_bad_texts_file_is_refused_and_keeps_the_texts_already_loaded(string? content)
    {
        using var folder = new DataFolder();
        using TestHost host = folder.Start();
        var log = new LogCapture(host.Runtime);
        Localization.Register(new Dictionary<string, string> { ["Level"] = "Level" });
        string file = folder.File("texts.json");
        if (content is not null)
        {
            File.WriteAllText(file, content);
        }

        Assert.False(Localization.Load(file));
        Assert.Equal("Level", Localization.Get("Level"));
        Assert.Equal(1, log.Count(LogType.Error, "texts.json"));
    }
}
