using Wrenchwell.Engine;

namespace Wrenchwell.Services;

/// <summary>
/// The player's sound and motion choices, kept in the preferences file with the other settings: music and effects
/// volume in steps of <see cref="VolumeStep"/> percent, and reduced motion (no camera glides, rides or nudges, no
/// wiggles, panels that appear without popping). A stored value out of range reads as the default.
/// </summary>
public static class PlayerOptions
{
    public const string MusicVolumeKey = "Options:MusicVolume";
    public const string EffectsVolumeKey = "Options:EffectsVolume";
    public const string ReducedMotionKey = "Options:ReducedMotion";
    public const string BuyAmountKey = "Options:BuyAmount";

    public const int VolumeStep = 10;
    public const int DefaultMusicVolume = 60;
    public const int DefaultEffectsVolume = 100;

    /// <summary>Music loudness in percent (0–100).</summary>
    public static int musicVolume
    {
        get => ReadVolume(MusicVolumeKey, DefaultMusicVolume);
        set => WriteVolume(MusicVolumeKey, value);
    }

    /// <summary>Effects loudness in percent (0–100).</summary>
    public static int effectsVolume
    {
        get => ReadVolume(EffectsVolumeKey, DefaultEffectsVolume);
        set => WriteVolume(EffectsVolumeKey, value);
    }

    /// <summary>Motion turned down: what moves on its own jumps or stays still instead.</summary>
    public static bool reducedMotion
    {
        get => Runtime.HasCurrent && PlayerPrefs.GetInt(ReducedMotionKey, 0) == 1;
        set
        {
            PlayerPrefs.SetInt(ReducedMotionKey, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    /// <summary>How many steps an upgrade card buys at a press (×1 when unset or out of range).</summary>
    public static Core.BuyAmount buyAmount
    {
        get
        {
            int stored = Runtime.HasCurrent ? PlayerPrefs.GetInt(BuyAmountKey, 0) : 0;
            return Enum.IsDefined((Core.BuyAmount)stored) ? (Core.BuyAmount)stored : Core.BuyAmount.One;
        }

        set
        {
            PlayerPrefs.SetInt(BuyAmountKey, (int)value);
            PlayerPrefs.Save();
        }
    }

    /// <summary>Moves a volume one step up (<paramref name="steps"/> &gt; 0) or down, within 0–100; returns the new value.</summary>
    public static int Nudge(int volume, int steps) => Math.Clamp(((volume / VolumeStep) + steps) * VolumeStep, 0, 100);

    /// <summary>Hands the volumes to the sound front the host plays through.</summary>
    public static void ApplyVolumes()
    {
        if (!Runtime.HasCurrent)
        {
            return;
        }

        SoundFront sound = Runtime.Current.Services.sound;
        sound.musicVolume = musicVolume / 100f;
        sound.effectsVolume = effectsVolume / 100f;
    }

    private static int ReadVolume(string key, int fallback)
    {
        if (!Runtime.HasCurrent)
        {
            return fallback;
        }

        int v = PlayerPrefs.GetInt(key, fallback);
        return v is >= 0 and <= 100 && v % VolumeStep == 0 ? v : fallback;
    }

    private static void WriteVolume(string key, int value)
    {
        PlayerPrefs.SetInt(key, Math.Clamp(value / VolumeStep * VolumeStep, 0, 100));
        PlayerPrefs.Save();
        ApplyVolumes();
    }
}
