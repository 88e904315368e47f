using Wrenchwell.Core.Texts;
using Wrenchwell.Engine;

namespace Wrenchwell.Core;

/// <summary>A text key a designer table names, and where: the field as <c>content check</c> reports it.</summary>
public readonly record struct TableTextKey(string Where, string Key);

/// <summary>
/// The player-facing texts of the designer tables: a location's <c>displayName</c> and <c>monumentName</c>, an
/// ornament's <c>ornamentDisplayName</c> and each ornament level's <c>description</c> hold text keys of
/// <c>Content/texts/&lt;language&gt;.json</c>, so the screens show them in the player's language. An empty field names no
/// text. <c>content check</c> refuses a key English has no text for; <c>texts check</c> counts the keys as used.
/// </summary>
public static class TableTexts
{
    /// <summary>The texts file every key must have a text in, relative to the Content folder.</summary>
    public static readonly string ReferenceFile = "texts/" + GameTexts.Reference + ".json";

    /// <summary>Every text key <paramref name="location"/> names, with the field that names it.</summary>
    public static IEnumerable<TableTextKey> Named(LocationParameters location)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (Names(location.displayName))
        {
            yield return new TableTextKey("displayName", location.displayName);
        }

        if (Names(location.monumentName))
        {
            yield return new TableTextKey("monumentName", location.monumentName);
        }

        List<Ornament> ornaments = location.locationSettings?.ornaments ?? [];
        for (int i = 0; i < ornaments.Count; i++)
        {
            Ornament? ornament = ornaments[i];
            if (ornament is null)
            {
                continue;
            }

            string row = $"ornaments row {i + 1} ({ornament.ornamentName})";
            if (Names(ornament.ornamentDisplayName))
            {
                yield return new TableTextKey(row + " ornamentDisplayName", ornament.ornamentDisplayName);
            }

            for (int j = 0; j < (ornament.levels?.Count ?? 0); j++)
            {
                OrnamentLevelParameters? level = ornament.levels![j];
                if (level is not null && Names(level.description))
                {
                    yield return new TableTextKey($"{row} levels row {j + 1} (level {level.level}) description", level.description);
                }
            }
        }
    }

    /// <summary>
    /// Every text key the tables below <paramref name="contentDir"/> name, read as far as they can be read (a broken
    /// file adds nothing), for <c>texts check</c>.
    /// </summary>
    public static IReadOnlySet<string> NamedIn(string contentDir)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (LocationParameters location in SettingsLoader.Read(contentDir, []).locations)
        {
            foreach (TableTextKey named in Named(location))
            {
                keys.Add(named.Key);
            }
        }

        return keys;
    }

    /// <summary>
    /// Adds a problem for every key a location names that <paramref name="english"/> has no text for, naming the
    /// location file, the field and the key.
    /// </summary>
    internal static void Check(string locationFile, LocationParameters location, IReadOnlyDictionary<string, string> english, List<ContentProblem> problems)
    {
        foreach (TableTextKey named in Named(location))
        {
            if (!english.TryGetValue(named.Key, out string? text) || string.IsNullOrWhiteSpace(text))
            {
                problems.Add(new ContentProblem(locationFile, named.Where, $"names the text key \"{named.Key}\", which {ReferenceFile} has no text for",
                    $"a key of {ReferenceFile} (add its English and German texts there)"));
            }
        }
    }

    /// <summary>The text of a table's <paramref name="key"/> in the current language, or <paramref name="whenEmpty"/> when the field names none.</summary>
    public static string Shown(string key, string whenEmpty = "") => Names(key) ? Localization.Get(key) : whenEmpty;

    /// <summary>Whether a table field names a text (an empty or blank one names none).</summary>
    private static bool Names(string? key) => !string.IsNullOrWhiteSpace(key);

    /// <summary>The name of the place shown for <paramref name="location"/> in the current language: its place name, else its landmark's.</summary>
    public static string PlaceName(LocationParameters location)
    {
        ArgumentNullException.ThrowIfNull(location);
        return Shown(location.displayName, LandmarkName(location));
    }

    /// <summary>The landmark's name of <paramref name="location"/> in the current language.</summary>
    public static string LandmarkName(LocationParameters location)
    {
        ArgumentNullException.ThrowIfNull(location);
        return Localization.Get(location.monumentName);
    }
}
