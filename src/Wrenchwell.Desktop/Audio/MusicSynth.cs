namespace Wrenchwell.Desktop.Audio;

/// <summary>
/// Composes the game's music in code: one calm loop per location, eight bars of soft chords, a round bass and a
/// plucked line over them, with a light echo. Every note is written around the loop (a note that rings past the
/// end goes on at the start), so the loop has no seam to click at; every note starts with a short fade, so nothing
/// inside it clicks either. Mono 16-bit at <see cref="SampleRate"/>.
/// </summary>
internal static class MusicSynth
{
    public const int SampleRate = 44100;

    public const int Bars = 8;

    /// <summary>The loudest sample, as a share of full scale: room left so nothing clips.</summary>
    public const float Peak = 0.8f;

    /// <summary>Roots (as note numbers, 69 = A 440 Hz) of the locations' keys, in turn.</summary>
    private static readonly int[] Roots = [57, 60, 55, 62, 53, 59];

    /// <summary>Chord progressions as steps of the major scale from the key's root, one chord a bar.</summary>
    private static readonly int[][] Progressions =
    [
        [0, 5, 3, 4, 0, 5, 3, 4], // I vi IV V
        [0, 3, 5, 4, 0, 3, 1, 4], // I IV vi V, I IV ii V
        [5, 3, 0, 4, 5, 3, 0, 4], // vi IV I V
    ];

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>The loop of location <paramref name="location"/> (from 1); locations past the last key start over with another progression.</summary>
    public static short[] Theme(int location)
    {
        int n = Math.Max(0, location - 1);
        int root = Roots[n % Roots.Length];
        int[] chords = Progressions[n % Progressions.Length];
        float bpm = 72f + (6f * (n % 3));
        float beat = 60f / bpm;
        int beatSamples = (int)MathF.Round(beat * SampleRate);
        int length = beatSamples * 4 * Bars;
        var mix = new float[length];
        var rng = new Random(1000 + location);

        for (int bar = 0; bar < Bars; bar++)
        {
            int start = bar * 4 * beatSamples;
            int degree = chords[bar];
            int[] chord = [Note(root, degree), Note(root, degree + 2), Note(root, degree + 4)];

            // Pad: the chord held through the bar, fading in and ringing into the next.
            foreach (int note in chord)
            {
                AddTone(mix, start, 4 * beat, 0.9f, Hz(note), 0.06f, attack: 0.5f, shape: Pad);
            }

            // Bass: the chord's root an octave down on beats one and three.
            AddTone(mix, start, 1.6f * beat, 0.8f, Hz(chord[0] - 12), 0.16f, attack: 0.01f, shape: Round);
            AddTone(mix, start + (2 * beatSamples), 1.6f * beat, 0.8f, Hz(chord[0] - 12), 0.12f, attack: 0.01f, shape: Round);

            // The plucked line: eighth notes from the chord and the scale above it, some left out.
            for (int eighth = 0; eighth < 8; eighth++)
            {
                if (rng.NextDouble() < 0.35)
                {
                    continue;
                }

                int step = rng.Next(0, 6);
                int note = step < 3 ? chord[step] + 12 : Note(root, degree + step + 1) + 12;
                while (note > 81)
                {
                    note -= 12; // kept below A5: the line stays soft in the higher keys
                }

                AddTone(mix, start + (eighth * beatSamples / 2), 0.45f, 0f, Hz(note), 0.07f, attack: 0.006f, shape: Pluck);
            }
        }

        Echo(mix, (int)(beatSamples * 0.75f), 0.28f);
        return ToPcm(mix);
    }

    /// <summary>Note number of <paramref name="degree"/> steps up the major scale of <paramref name="root"/>.</summary>
    private static int Note(int root, int degree) => root + (12 * (degree / 7)) + MajorScale[degree % 7];

    private static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Pad(float phase) => MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase)) + (0.1f * MathF.Sin(3f * phase));

    private static float Round(float phase) => MathF.Sin(phase) + (0.2f * MathF.Sin(2f * phase));

    private static float Pluck(float phase) => MathF.Sin(phase) + (0.3f * MathF.Sin(2f * phase)) + (0.06f * MathF.Sin(3f * phase));

    /// <summary>
    /// Adds a note from sample <paramref name="start"/>: it rises over <paramref name="attack"/> seconds, holds for
    /// <paramref name="hold"/> seconds, then dies away over <paramref name="release"/> seconds (exponentially for a
    /// note without a hold). Written around the loop.
    /// </summary>
    private static void AddTone(float[] mix, int start, float hold, float release, float freq, float volume, float attack, Func<float, float> shape)
    {
        bool plucked = release <= 0f;
        float decay = plucked ? hold : release;
        float seconds = plucked ? hold * 5f : attack + hold + release;
        int count = Math.Min(mix.Length, (int)(seconds * SampleRate));
        float step = 2f * MathF.PI * freq / SampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = t < attack ? t / attack
                : plucked ? MathF.Exp(-(t - attack) / (decay * 0.4f))
                : t < attack + hold ? 1f
                : 1f - ((t - attack - hold) / release);

            // The last milliseconds fade to silence, so a long tail never stops on a step.
            float left = (count - i) / (float)SampleRate;
            if (left < 0.02f)
            {
                env *= left / 0.02f;
            }

            mix[(start + i) % mix.Length] += volume * Math.Max(0f, env) * shape(step * i);
        }
    }

    /// <summary>A soft echo that wraps around the loop like the notes do.</summary>
    private static void Echo(float[] mix, int delay, float gain)
    {
        float[] dry = (float[])mix.Clone();
        for (int repeat = 1; repeat <= 3; repeat++)
        {
            float g = MathF.Pow(gain, repeat);
            int d = delay * repeat;
            for (int i = 0; i < mix.Length; i++)
            {
                mix[(i + d) % mix.Length] += g * dry[i];
            }
        }
    }

    private static short[] ToPcm(float[] mix)
    {
        float peak = 1e-6f;
        foreach (float s in mix)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        float scale = Peak / peak * short.MaxValue;
        var pcm = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale), short.MinValue + 1, short.MaxValue);
        }

        return pcm;
    }
}
