/*
 * Checks the synthesised sound clips as raw samples, and the mapping from the game's clip names to
 * them. Each name in ClipSynth.ClipNames is made and measured, so a clip added to that list is
 * tested without a change here.
 */
using Wrenchwell.Desktop.Audio;

namespace Wrenchwell.Desktop.Tests;

public class AudioTests
{
    public static TheoryData<string> Clips => new(ClipSynth.ClipNames);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_short_audible_never_clips_and_starts_and_ends_quietly(string name)
    {
        short[] pcm = ClipSynth.Make(name);

        float seconds = pcm.Length / (float)ClipSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 1.5f);
        // The samples are widened to int first, because Math.Abs throws on short.MinValue, which
        // has no positive counterpart in a short.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, short.MaxValue / 10, (int)(short.MaxValue * 0.91f));

        // It starts from silence and ends quietly, so neither starting nor stopping it makes a click.
        Assert.True(Math.Abs((int)pcm[0]) < short.MaxValue / 50, "the clip should start from silence");
        Assert.True(pcm.TakeLast(40).All(s => Math.Abs((int)s) < short.MaxValue / 20), "the clip should fade out");
    }

    [Theory]
    [InlineData("coin", "coin")]
    [InlineData("buttonClickSfx", "click")]
    [InlineData("openPanelSfx", "open")]
    [InlineData("closePanelSfx", "close")]
    [InlineData("rewardSfx", "reward")]
    [InlineData("CoinSplash", "coin")]
    [InlineData("levelUpFanfare", "fanfare")]
    [InlineData("starsSfx", "stars")]
    [InlineData("somethingElse", "click")]
    public void Game_clip_names_choose_the_closest_sound(string clipName, string clip)
    {
        // A name that matches nothing falls back to "click" here, whereas Make throws for a name
        // it does not know.
        Assert.Equal(clip, ClipSynth.Resolve(clipName));
    }

    [Fact]
    public void An_unknown_synthesised_clip_is_refused()
    {
        Assert.Throws<ArgumentException>(() => ClipSynth.Make("kazoo"));
    }
}
