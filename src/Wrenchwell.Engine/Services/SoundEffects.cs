namespace Wrenchwell.Engine;

/// <summary>
/// A runtime's sound-effect front: the game names a clip, the host's <see cref="RuntimeServices.soundPlayer"/>
/// plays it once (clips may overlap). Muted clips are dropped. The latest played clips are kept for tests.
/// </summary>
public sealed class SoundFront
{
    public const int HistoryLength = 64;

    private readonly RuntimeServices _services;
    private readonly List<string> _played = new();

    internal SoundFront(RuntimeServices services) => _services = services;

    public bool muted { get; set; }

    /// <summary>Loudness of the effects, 0 (silent) to 1; the host plays each clip at it.</summary>
    public float effectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Loudness of the music, 0 (silent) to 1.</summary>
    public float musicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The music theme the game wants now (a location's number, from 1); 0 plays none. The host loops it.</summary>
    public int musicTheme { get; set; }

    private float _effectsVolume = 1f;
    private float _musicVolume = 0.6f;

    /// <summary>The latest clips played (not muted), oldest first.</summary>
    public IReadOnlyList<string> played => _played;

    /// <summary>All clips played since the start or the last <see cref="ClearPlayed"/>.</summary>
    public int playedCount { get; private set; }

    public void Play(string clip)
    {
        if (string.IsNullOrEmpty(clip))
        {
            _services.Log(LogType.Warning, "A sound effect without a clip name was played; ignored.");
            return;
        }

        if (muted)
        {
            return;
        }

        if (_played.Count >= HistoryLength)
        {
            _played.RemoveAt(0);
        }

        _played.Add(clip);
        playedCount++;
        Action<string>? player = _services.soundPlayer;
        if (player is null)
        {
            return;
        }

        try
        {
            player(clip);
        }
        catch (Exception e)
        {
            _services.Log(LogType.Error, $"Sound '{clip}' could not be played: {e.Message}");
        }
    }

    public void ClearPlayed()
    {
        _played.Clear();
        playedCount = 0;
    }
}

/// <summary>Plays short sound effects through the host (see <see cref="SoundFront"/>).</summary>
public static class SoundEffects
{
    private static SoundFront Front => RuntimeServices.Current.sound;

    /// <summary>Plays the clip once unless sound effects are muted.</summary>
    public static void Play(string clip) => Front.Play(clip);

    public static bool muted
    {
        get => Front.muted;
        set => Front.muted = value;
    }

    /// <summary>The latest clips played, oldest first.</summary>
    public static IReadOnlyList<string> Played => Front.played;

    public static void ClearPlayed() => Front.ClearPlayed();
}
