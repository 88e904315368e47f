using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wrenchwell.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips through the graphics library's audio device. Without a device the game runs silent:
/// one log line at start, and every <see cref="Play"/> does nothing.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Copies of each clip, so the same sound can overlap itself (coins in quick succession).</summary>
    private const int Voices = 4;

    private readonly Dictionary<string, Sound[]> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _next = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _resolved = new(StringComparer.Ordinal);
    private readonly bool _deviceOpen;
    private MusicPlayer? _music;

    private AudioOutput(bool deviceOpen) => _deviceOpen = deviceOpen;

    /// <summary>Loudness of the effects (0..1), applied to every clip that starts.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The music theme heard now (0 for none).</summary>
    public int MusicTheme => _music?.PlayingTheme ?? 0;

    /// <summary>Plays the game's music for this frame: <paramref name="theme"/> at <paramref name="volume"/>; 0 or silence fades out.</summary>
    public void UpdateMusic(int theme, float volume)
    {
        if (!_deviceOpen)
        {
            return;
        }

        _music ??= new MusicPlayer();
        _music.Update(theme, volume);
    }

    public bool Available => _deviceOpen;

    public bool Muted { get; set; }

    /// <summary>Number of clips started (heard or not); lets a check see that the game asked for sound.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Opens the device and makes the clips; never throws.</summary>
    public static AudioOutput Open(Action<string> log)
    {
        try
        {
            // The sound system's libraries print pages of diagnostics when there is no card; one line of ours is enough.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (QuietStandardError.Begin())
            {
                Raylib.InitAudioDevice();
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Wrenchwell.Engine.StartupTrace.Mark("sound device");

            if (!Raylib.IsAudioDeviceReady())
            {
                log("No sound device; the game runs silent.");
                return new AudioOutput(false);
            }

            var output = new AudioOutput(true);
            foreach (string name in ClipSynth.ClipNames)
            {
                output.Add(name, ClipSynth.Make(name));
            }

            Wrenchwell.Engine.StartupTrace.Mark("sound clips made");
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ExternalException)
        {
            log($"Sound could not start ({e.Message}); the game runs silent.");
            return new AudioOutput(false);
        }
    }

    private void Add(string name, short[] pcm)
    {
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = ClipSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound keeps its own copy of the samples, so the array may go once it is loaded.
            Sound main = Raylib.LoadSoundFromWave(wave);
            var voices = new Sound[Voices];
            voices[0] = main;
            for (int i = 1; i < Voices; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(main);
            }

            _sounds[name] = voices;
            _next[name] = 0;
        }
    }

    /// <summary>Plays a clip by the game's name for it; unknown names get the closest synthesised sound.</summary>
    public void Play(string clipName)
    {
        PlayCount++;
        if (!_deviceOpen || Muted || string.IsNullOrEmpty(clipName))
        {
            return;
        }

        if (!_resolved.TryGetValue(clipName, out string? clip))
        {
            clip = ClipSynth.Resolve(clipName);
            _resolved[clipName] = clip;
        }

        Sound[] voices = _sounds[clip];
        int i = _next[clip];
        _next[clip] = (i + 1) % voices.Length;
        if (EffectsVolume <= 0f)
        {
            return;
        }

        Raylib.SetSoundVolume(voices[i], EffectsVolume);
        Raylib.PlaySound(voices[i]);
    }

    public void Dispose()
    {
        if (!_deviceOpen)
        {
            return;
        }

        foreach (Sound[] voices in _sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }

        _sounds.Clear();
        _music?.Dispose();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Points the process's standard error at the null device for a moment (Linux only; elsewhere a no-op).</summary>
    private readonly struct QuietStandardError : IDisposable
    {
        private readonly int _saved;

        private QuietStandardError(int saved) => _saved = saved;

        public static QuietStandardError Begin()
        {
            if (!OperatingSystem.IsLinux())
            {
                return new QuietStandardError(-1);
            }

            try
            {
                int saved = Dup(2);
                int devNull = Open("/dev/null", 1);
                if (saved < 0 || devNull < 0)
                {
                    return new QuietStandardError(-1);
                }

                Dup2(devNull, 2);
                Close(devNull);
                return new QuietStandardError(saved);
            }
            catch (DllNotFoundException)
            {
                return new QuietStandardError(-1);
            }
        }

        public void Dispose()
        {
            if (_saved >= 0)
            {
                Dup2(_saved, 2);
                Close(_saved);
            }
        }

        [DllImport("libc", EntryPoint = "dup")]
        private static extern int Dup(int fd);

        [DllImport("libc", EntryPoint = "dup2")]
        private static extern int Dup2(int oldFd, int newFd);

        [DllImport("libc", EntryPoint = "close")]
        private static extern int Close(int fd);

        [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi, BestFitMapping = false)]
        private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    }
}
