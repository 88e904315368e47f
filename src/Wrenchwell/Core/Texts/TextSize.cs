using Wrenchwell.Engine;

namespace Wrenchwell.Core.Texts;

/// <summary>The player's text size: 100, 125 or 150 %, stored in the preferences and applied to every label at once.</summary>
public static class TextSize
{
    public const string PreferenceKey = "TextSize";

    /// <summary>The sizes offered, in percent, in the order the settings cycle through them.</summary>
    public static readonly IReadOnlyList<int> Choices = [100, 125, 150];

    /// <summary>The stored size, or 100 when none (or an unknown one) is stored.</summary>
    public static int Stored()
    {
        int stored = PlayerPrefs.GetInt(PreferenceKey, 100);
        return Choices.Contains(stored) ? stored : 100;
    }

    /// <summary>Applies the stored size to the labels.</summary>
    public static void Apply() => Text.sizeScale = Stored() / 100f;

    /// <summary>Stores and applies <paramref name="percent"/>; an unknown size changes nothing.</summary>
    public static bool Use(int percent)
    {
        if (!Choices.Contains(percent))
        {
            return false;
        }

        PlayerPrefs.SetInt(PreferenceKey, percent);
        Apply();
        return true;
    }

    /// <summary>The size after <paramref name="percent"/>, wrapping round.</summary>
    public static int Next(int percent) => Choices[(Choices.ToList().IndexOf(percent) + 1) % Choices.Count];
}
