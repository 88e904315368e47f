/*
 * Builds the sound effects from arithmetic alone: tones, sweeps and noise go into a float buffer
 * and come out as 16-bit samples. AudioOutput calls Make for each entry of ClipNames when it opens
 * and keeps the loaded sounds under those names; when a clip is played, Resolve turns the scene's
 * free name into one of the same keys. Make picks a recipe, which computes its samples directly or
 * lays AddTone notes over each other, and ToPcm then scales and converts the sum. No state is kept
 * between calls, and the noise uses fixed seeds, so making a clip again gives the same samples.
 */
namespace Wrenchwell.Desktop.Audio;

/// <summary>
/// Synthesises the game's sound effects at start, so the program ships no sound files: short mono 16-bit clips
/// built from a few tones, sweeps and noise bursts with quick envelopes.
/// </summary>
internal static class ClipSynth
{
    /// <summary>
    /// Buffer lengths and sample times are derived from this rate, and AudioOutput passes it on
    /// with the samples, so clips keep their pitch and length if it changes.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>The clips made at start.</summary>
    public static readonly IReadOnlyList<string> ClipNames = new[]
    {
        "click", "coin", "fanfare", "pop", "whoosh", "open", "close", "reward", "upgrade", "error", "stars",
    };

    /// <summary>
    /// Picks the synthesised clip for a name the game plays. Scenes name their clips freely ("buttonClickSfx",
    /// "rewardSfx"), so a known word inside the name chooses the sound; anything else clicks.
    /// </summary>
    public static string Resolve(string clipName)
    {
        string n = clipName.ToLowerInvariant();
        foreach (string known in ClipNames)
        {
            if (n == known)
            {
                return known;
            }
        }

        // The first matching word wins, so the order of these tests settles names that hold
        // several: "coinCollect" is a coin and not a reward, and "closePanel" closes although
        // "panel" alone opens. A returned name must be in ClipNames, because AudioOutput.Play uses
        // it as a dictionary key without a check.
        if (n.Contains("coin", StringComparison.Ordinal) || n.Contains("cash", StringComparison.Ordinal) || n.Contains("money", StringComparison.Ordinal))
        {
            return "coin";
        }

        if (n.Contains("fanfare", StringComparison.Ordinal) || n.Contains("level", StringComparison.Ordinal) || n.Contains("unlock", StringComparison.Ordinal))
        {
            return "fanfare";
        }

        if (n.Contains("reward", StringComparison.Ordinal) || n.Contains("collect", StringComparison.Ordinal) || n.Contains("gem", StringComparison.Ordinal))
        {
            return "reward";
        }

        if (n.Contains("star", StringComparison.Ordinal))
        {
            return "stars";
        }

        if (n.Contains("upgrade", StringComparison.Ordinal) || n.Contains("buy", StringComparison.Ordinal))
        {
            return "upgrade";
        }

        if (n.Contains("close", StringComparison.Ordinal))
        {
            return "close";
        }

        if (n.Contains("open", StringComparison.Ordinal) || n.Contains("panel", StringComparison.Ordinal))
        {
            return "open";
        }

        if (n.Contains("whoosh", StringComparison.Ordinal) || n.Contains("swipe", StringComparison.Ordinal) || n.Contains("fly", StringComparison.Ordinal))
        {
            return "whoosh";
        }

        if (n.Contains("pop", StringComparison.Ordinal) || n.Contains("part", StringComparison.Ordinal) || n.Contains("drop", StringComparison.Ordinal))
        {
            return "pop";
        }

        if (n.Contains("error", StringComparison.Ordinal) || n.Contains("fail", StringComparison.Ordinal) || n.Contains("deny", StringComparison.Ordinal))
        {
            return "error";
        }

        return "click";
    }

    /// <summary>The samples of one synthesised clip (see <see cref="ClipNames"/>).</summary>
    public static short[] Make(string name)
    {
        // Each entry of ClipNames needs an arm here. AudioOutput.Open makes them all in a loop,
        // and its catch filter does not cover the ArgumentException below.
        float[] s = name switch
        {
            "click" => Click(),
            "coin" => Coin(),
            "fanfare" => Fanfare(),
            "pop" => Pop(),
            "whoosh" => Whoosh(rising: true, 0.32f),
            "open" => Whoosh(rising: true, 0.22f),
            "close" => Whoosh(rising: false, 0.2f),
            "reward" => Reward(),
            "upgrade" => Upgrade(),
            "error" => Error(),
            "stars" => Stars(),
            _ => throw new ArgumentException($"No clip named '{name}'.", nameof(name)),
        };
        return ToPcm(s);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Time(int i) => i / (float)SampleRate;

    /// <summary>Attack-then-exponential-decay envelope.</summary>
    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Phase counts in cycles, not radians, and only its fraction matters: 2.25 gives 1 and 2.75
    /// gives -1.
    /// </summary>
    private static float Square(float phase) => (phase - MathF.Floor(phase)) < 0.5f ? 1f : -1f;

    private static float Triangle(float phase)
    {
        // The wave climbs from -1 at the start of a cycle to 1 at its middle and falls back, so p
        // = 0.25 and p = 0.75 both give 0.
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    /// <summary>A soft tone: sine with a touch of its octave, so it reads on small speakers.</summary>
    private static void AddTone(float[] buf, float start, float length, float freq, float volume, float decay)
    {
        int i0 = (int)(start * SampleRate);
        // Cuts the tone at the buffer's end; a start beyond the end makes n negative and the loop
        // adds nothing.
        int n = Math.Min(buf.Length - i0, (int)(length * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float t = Time(i);
            float w = MathF.Sin(2f * MathF.PI * freq * t) + (0.25f * MathF.Sin(4f * MathF.PI * freq * t)) + (0.12f * Triangle(freq * t));
            // The last 4 ms (about 176 samples) ramp down, because the exponential decay has not
            // reached zero when the tone is cut off.
            float fadeOut = Math.Min(1f, (n - i) / (0.004f * SampleRate));
            buf[i0 + i] += w * volume * Env(t, 0.004f, decay) * fadeOut;
        }
    }

    private static float[] Click()
    {
        float[] b = Buffer(0.06f);
        var rng = new Random(7);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float noise = ((float)rng.NextDouble() * 2f) - 1f;
            b[i] = (0.5f * MathF.Sin(2f * MathF.PI * 1800f * t) * Env(t, 0.001f, 0.012f)) + (0.35f * noise * Env(t, 0.0005f, 0.004f));
        }

        return b;
    }

    private static float[] Coin()
    {
        float[] b = Buffer(0.42f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            // Two notes in one buffer, switching at 0.07 s. The local time restarts at the switch,
            // so the second note gets an attack of its own.
            float f = t < 0.07f ? 987.8f : 1318.5f;
            float local = t < 0.07f ? t : t - 0.07f;
            b[i] = 0.32f * ((0.6f * Square(f * t)) + (0.4f * MathF.Sin(2f * MathF.PI * f * t))) * Env(local, 0.002f, t < 0.07f ? 0.2f : 0.11f);
        }

        return b;
    }

    private static float[] Fanfare()
    {
        float[] b = Buffer(1.25f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            // Notes start 0.13 s apart, so the last one enters at 3 × 0.13 = 0.39 s. The chord
            // tones below start at that same 0.39 and must move along if the spacing changes.
            AddTone(b, k * 0.13f, last ? 0.85f : 0.3f, notes[k], 0.3f, last ? 0.38f : 0.14f);
        }

        // The final chord under the top note.
        AddTone(b, 0.39f, 0.8f, 659.25f, 0.14f, 0.35f);
        AddTone(b, 0.39f, 0.8f, 783.99f, 0.12f, 0.35f);
        return b;
    }

    private static float[] Pop()
    {
        float[] b = Buffer(0.12f);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float f = 720f * MathF.Exp(-t * 18f) + 160f;
            // The pitch falls from 880 Hz towards 160 Hz, so the phase is summed step by step;
            // multiplying the current pitch by t would bend the sweep.
            phase += f / SampleRate;
            b[i] = 0.55f * MathF.Sin(2f * MathF.PI * phase) * Env(t, 0.002f, 0.035f);
        }

        return b;
    }

    private static float[] Whoosh(bool rising, float seconds)
    {
        float[] b = Buffer(seconds);
        var rng = new Random(rising ? 11 : 13);
        float low = 0f;
        float band = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float u = i / (float)b.Length;
            // Runs from 0 to 1, or backwards for a falling sound, and moves the filter between 300
            // and 2900 Hz.
            float sweep = rising ? u : 1f - u;

            // A state-variable filter sweeping over white noise.
            float cutoff = 2f * MathF.Sin(MathF.PI * (300f + (2600f * sweep)) / SampleRate);
            float noise = ((float)rng.NextDouble() * 2f) - 1f;
            // The order matters: low uses the band value of the previous sample, high needs the
            // new low, and band needs the new high.
            low += cutoff * band;
            float high = noise - low - (0.7f * band);
            band += cutoff * high;
            // Half a sine, squared below: silent at both ends and loudest in the middle.
            float env = MathF.Sin(MathF.PI * u);
            b[i] = 0.5f * band * env * env;
        }

        return b;
    }

    private static float[] Reward()
    {
        float[] b = Buffer(0.7f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int k = 0; k < notes.Length; k++)
        {
            // Later notes ring longer, with the decay growing from 0.12 to 0.24 s.
            AddTone(b, k * 0.07f, 0.45f, notes[k], 0.22f, 0.12f + (k * 0.04f));
        }

        return b;
    }

    private static float[] Upgrade()
    {
        float[] b = Buffer(0.36f);
        AddTone(b, 0f, 0.16f, 587.33f, 0.3f, 0.08f);
        // Starts before the first tone ends at 0.16 s and runs to 0.09 + 0.27 = 0.36 s, the
        // buffer's full length.
        AddTone(b, 0.09f, 0.27f, 880f, 0.3f, 0.12f);
        return b;
    }

    private static float[] Error()
    {
        float[] b = Buffer(0.28f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = Time(i);
            float f = t < 0.13f ? 196f : 164.8f;
            float local = t < 0.13f ? t : t - 0.13f;
            b[i] = 0.22f * Square(f * t) * Env(local, 0.003f, 0.06f);
        }

        return b;
    }

    private static float[] Stars()
    {
        float[] b = Buffer(0.9f);
        float[] notes = { 1568f, 1975.5f, 2349.3f, 2637f, 3136f };
        for (int k = 0; k < notes.Length; k++)
        {
            // Each note lasts 0.4 s but the next starts after 0.1 s, so up to four sound together;
            // ToPcm deals with a sum that gets too loud.
            AddTone(b, k * 0.1f, 0.4f, notes[k], 0.16f, 0.1f);
        }

        return b;
    }

    /// <summary>Normalises to a safe peak and converts to 16-bit samples.</summary>
    private static short[] ToPcm(float[] samples)
    {
        float peak = 0f;
        foreach (float v in samples)
        {
            peak = Math.Max(peak, MathF.Abs(v));
        }

        // Only loud clips are scaled: a peak of 1.2 gives a gain of 0.75, while a peak of 0.5
        // stays as it is, which keeps the recipes' relative volumes.
        float gain = peak > 0.9f ? 0.9f / peak : 1f;
        var pcm = new short[samples.Length];
        // At most 220 samples (5 ms), and no more than a quarter of a very short clip. If this is
        // 0, the division below is never reached.
        int fade = Math.Min(samples.Length / 4, SampleRate / 200);
        for (int i = 0; i < samples.Length; i++)
        {
            // A few milliseconds of fade at the end, so no clip stops on a click.
            int left = samples.Length - 1 - i;
            float edge = left < fade ? left / (float)fade : 1f;
            pcm[i] = (short)Math.Clamp(samples[i] * gain * edge * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return pcm;
    }
}
