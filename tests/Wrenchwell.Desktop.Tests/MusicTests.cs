using Wrenchwell.Desktop.Audio;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// An analysis of the composed music, standing in for a listen on a machine with speakers: each location's loop
/// is audible without clipping, and neither its notes nor the point where it starts over click. A click is a
/// sudden bend in the wave: a spike in its second difference far above what the loudest, highest notes make.
/// </summary>
public sealed class MusicTests
{
    /// <summary>Second differences above this share of full scale are heard as clicks.</summary>
    private const float ClickThreshold = 0.02f;

    public static TheoryData<int> Locations => new() { 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>The largest second difference, as a share of full scale, reading the loop round (the seam included).</summary>
    private static float SharpestBend(short[] loop)
    {
        int n = loop.Length;
        float worst = 0f;
        for (int i = 0; i < n; i++)
        {
            int before = loop[(i + n - 1) % n], here = loop[i], after = loop[(i + 1) % n];
            worst = Math.Max(worst, Math.Abs(after - (2f * here) + before) / short.MaxValue);
        }

        return worst;
    }

    private static float Rms(short[] pcm) => (float)Math.Sqrt(pcm.Average(s => (double)s * s)) / short.MaxValue;

    [Theory]
    [MemberData(nameof(Locations))]
    public void Each_location_loops_a_theme_that_is_audible_never_clips_and_never_clicks(int location)
    {
        short[] loop = MusicSynth.Theme(location);

        float seconds = loop.Length / (float)MusicSynth.SampleRate;
        Assert.InRange(seconds, 15f, 60f);
        int peak = loop.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(short.MaxValue * 0.5f), (int)(short.MaxValue * 0.9f));
        Assert.InRange(Rms(loop), 0.05f, 0.35f);
        Assert.True(SharpestBend(loop) < ClickThreshold, $"location {location}: a bend of {SharpestBend(loop):F4} full scale clicks");

        // The seam in particular: the last sample leads into the first as smoothly as any two neighbours.
        int seamStep = Math.Abs(loop[0] - loop[^1]);
        int largestStep = 0;
        for (int i = 1; i < loop.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(loop[i] - loop[i - 1]));
        }

        Assert.True(seamStep <= largestStep, $"the seam steps {seamStep}, more than any step inside ({largestStep})");
    }

    [Fact]
    public void The_click_check_hears_a_loop_cut_short_and_a_sudden_note()
    {
        short[] loop = MusicSynth.Theme(1);

        // Cut in the middle of a note: the seam now jumps.
        short[] cut = loop[..(loop.Length - 1234)];
        Assert.True(SharpestBend(cut) >= ClickThreshold, "a loop cut at a random sample should click at its seam");

        // A note switched on without its fade.
        short[] sudden = (short[])loop.Clone();
        for (int i = 5000; i < 6000; i++)
        {
            sudden[i] = (short)Math.Clamp(sudden[i] + 3000, short.MinValue, short.MaxValue);
        }

        Assert.True(SharpestBend(sudden) >= ClickThreshold);
    }

    [Fact]
    public void Locations_have_themes_of_their_own_and_the_same_theme_every_time()
    {
        short[] first = MusicSynth.Theme(1);
        Assert.Equal(first, MusicSynth.Theme(1));
        Assert.NotEqual(first, MusicSynth.Theme(2));
        Assert.NotEqual(MusicSynth.Theme(2), MusicSynth.Theme(3));
    }
}
