using Raylib_cs;

namespace Wrenchwell.Desktop.Audio;

/// <summary>
/// Loops the location's theme through one audio stream. The window tells it each frame which theme the game wants
/// and how loud; it fades between themes and to silence (in the background, or with the music at zero) so nothing
/// clicks, and pauses the stream once silent. Themes are composed on the thread pool the first time they are asked
/// for; until one is ready the music stays silent.
/// </summary>
internal sealed unsafe class MusicPlayer : IDisposable
{
    /// <summary>Samples handed to the device at a time; two of these are queued, about 0.37 s.</summary>
    private const int Chunk = 8192;

    /// <summary>Seconds a fade from full to silence takes.</summary>
    private const float FadeSeconds = 0.6f;

    private readonly Dictionary<int, Task<short[]>> _themes = new();
    private readonly short[] _chunk = new short[Chunk];
    private readonly AudioStream _stream;
    private short[]? _playing;
    private int _playingTheme;
    private int _position;
    private float _gain;
    private bool _running;

    public MusicPlayer()
    {
        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        _stream = Raylib.LoadAudioStream(MusicSynth.SampleRate, 16, 1);
    }

    /// <summary>The theme heard now (0 for none).</summary>
    public int PlayingTheme => _running ? _playingTheme : 0;

    /// <summary>Feeds the stream for this frame: <paramref name="theme"/> (0 for none) at <paramref name="volume"/> (0..1).</summary>
    public void Update(int theme, float volume)
    {
        if (theme > 0 && !_themes.ContainsKey(theme))
        {
            int wanted = theme;
            _themes[theme] = Task.Run(() => MusicSynth.Theme(wanted));
        }

        // Fade out what plays when another theme (or none) is wanted; start the wanted one from silence.
        bool current = theme == _playingTheme && _playing is not null;
        float target = current ? Math.Clamp(volume, 0f, 1f) : 0f;
        if (!current && _gain <= 0f)
        {
            _playing = theme > 0 && _themes[theme].IsCompletedSuccessfully ? _themes[theme].Result : null;
            _playingTheme = _playing is null ? 0 : theme;
            _position = 0;
            target = _playing is null ? 0f : Math.Clamp(volume, 0f, 1f);
        }

        if (_playing is null || (target <= 0f && _gain <= 0f))
        {
            if (_running)
            {
                Raylib.PauseAudioStream(_stream);
                _running = false;
            }

            return;
        }

        if (!_running)
        {
            Raylib.PlayAudioStream(_stream);
            _running = true;
        }

        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Fill(target);
            fixed (short* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, Chunk);
            }
        }
    }

    /// <summary>The next chunk of the loop, the gain moving toward <paramref name="target"/> sample by sample.</summary>
    private void Fill(float target)
    {
        short[] loop = _playing!;
        float step = 1f / (FadeSeconds * MusicSynth.SampleRate);
        for (int i = 0; i < Chunk; i++)
        {
            _gain = _gain < target ? Math.Min(target, _gain + step) : Math.Max(target, _gain - step);
            _chunk[i] = (short)(loop[_position] * _gain);
            _position = (_position + 1) % loop.Length;
        }
    }

    public void Dispose() => Raylib.UnloadAudioStream(_stream);
}
