using System.Globalization;
using Wrenchwell.Engine;

namespace Wrenchwell.Core.Texts;

/// <summary>
/// The game's languages: every player-facing text comes from <c>Content/texts/&lt;language&gt;.json</c> by key. English
/// is the reference every other language is checked against (and the fallback for a key a language lacks). The
/// language is chosen from the system's locale on a first start, stored in the preferences and switched from the
/// settings.
/// </summary>
public static class GameTexts
{
    /// <summary>Preference key of the chosen language (a two-letter code).</summary>
    public const string PreferenceKey = "Language";

    /// <summary>The reference language.</summary>
    public const string Reference = "en";

    /// <summary>Key of a language's own name, as its speakers write it ("Deutsch").</summary>
    public const string NameKey = "LanguageName";

    /// <summary>The shipped languages, in the order the settings cycle through them.</summary>
    public static readonly IReadOnlyList<string> Shipped = ["en", "de"];

    private static string? _contentFolder;

    static GameTexts() => Runtime.RegisterStaticReset(static () => _contentFolder = null);

    /// <summary>Every runtime's text table loads the chosen language when a text is first asked of it.</summary>
#pragma warning disable CA2255 // the game assembly's texts must be there for whatever host builds a screen
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void FillTablesWhenEmpty() => TextTable.fillWhenEmpty = static _ => Use(Chosen());

    /// <summary>The folder of the texts files under <paramref name="contentFolder"/> (null: the Content folder next to the program).</summary>
    public static string Folder(string? contentFolder = null) => Path.Combine(contentFolder ?? _contentFolder ?? SettingsLoader.DefaultContentDirectory, "texts");

    /// <summary>The file of <paramref name="language"/>'s texts.</summary>
    public static string FileOf(string language, string? contentFolder = null) => Path.Combine(Folder(contentFolder), language + ".json");

    /// <summary>The shipped language of <paramref name="locale"/> (by its two-letter code), or English.</summary>
    public static string ForLocale(CultureInfo locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        string code = locale.TwoLetterISOLanguageName;
        return IsShipped(code) ? code : Reference;
    }

    public static bool IsShipped(string? code) => code is not null && Shipped.Contains(code, StringComparer.Ordinal);

    /// <summary>The stored language, or on a first start the system's (stored from then on).</summary>
    public static string Chosen()
    {
        string stored = PlayerPrefs.GetString(PreferenceKey, string.Empty);
        if (IsShipped(stored))
        {
            return stored;
        }

        string chosen = ForLocale(CultureInfo.CurrentUICulture);
        PlayerPrefs.SetString(PreferenceKey, chosen);
        return chosen;
    }

    /// <summary>Loads the chosen language's texts; <paramref name="contentFolder"/> is remembered for later switches.</summary>
    public static void Install(string? contentFolder)
    {
        _contentFolder = contentFolder;
        Use(Chosen());
    }

    /// <summary>Loads the chosen language unless texts are loaded already (for hosts that build screens without the boot).</summary>
    public static void EnsureLoaded()
    {
        if (Localization.Table.version == 0)
        {
            Use(Chosen());
        }
    }

    /// <summary>
    /// Shows <paramref name="language"/>'s texts from now on (the English text where it lacks a key) and stores the
    /// choice. Returns false, changing nothing, when the language is not shipped or its file cannot be read.
    /// </summary>
    public static bool Use(string language)
    {
        if (!IsShipped(language))
        {
            Debug.LogError($"Texts: '{language}' is not a shipped language.");
            return false;
        }

        TextTable table = Localization.Table;
        Dictionary<string, string>? texts = Merged(Folder(), language, out string? problem);
        if (texts is null)
        {
            Debug.LogError(problem!);
            return false;
        }

        table.Replace(language, texts);
        PlayerPrefs.SetString(PreferenceKey, language);
        return true;
    }

    /// <summary>
    /// The texts of <paramref name="language"/> in <paramref name="folder"/> laid over the English ones, so a key the
    /// language lacks shows in English; null with <paramref name="problem"/> when a file cannot be read.
    /// </summary>
    public static Dictionary<string, string>? Merged(string folder, string language, out string? problem)
    {
        Dictionary<string, string>? texts = TextsFile.Read(Path.Combine(folder, Reference + ".json"), out problem, out _);
        if (texts is null || language == Reference)
        {
            return texts;
        }

        Dictionary<string, string>? own = TextsFile.Read(Path.Combine(folder, language + ".json"), out problem, out _);
        if (own is null)
        {
            return null;
        }

        foreach (KeyValuePair<string, string> kv in own)
        {
            texts[kv.Key] = kv.Value;
        }

        return texts;
    }

    /// <summary>The language after <paramref name="language"/> in <see cref="Shipped"/>, wrapping round.</summary>
    public static string Next(string language)
    {
        int i = Shipped.ToList().IndexOf(language);
        return Shipped[(i + 1) % Shipped.Count];
    }
}
