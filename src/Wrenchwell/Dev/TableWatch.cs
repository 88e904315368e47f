using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wrenchwell.Core;

namespace Wrenchwell.Dev;

/// <summary>What one look at the watched Content folder found: new tables to apply (with what changed), or the problems that refuse them.</summary>
public sealed record TableChange(GlobalSettings? Tables, IReadOnlyList<ContentProblem> Problems, IReadOnlyList<string> Changes);

/// <summary>
/// Watches a Content folder for changed designer tables (a developer run): every look compares the JSON files' sizes
/// and times; once a change has settled (unchanged for one more look, so a half-saved file is not read), the
/// tables are loaded and checked as <c>content check</c> does. Kept free of the engine so it can be tested with real
/// files and no window.
/// </summary>
public sealed class TableWatch
{
    /// <summary>Changes listed in one report; the rest are counted.</summary>
    public const int MaxChangesListed = 12;

    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private readonly string _folder;
    private string _applied;
    private string? _pending;
    private GlobalSettings _current;

    /// <param name="folder">The Content folder the game's tables came from.</param>
    /// <param name="current">The tables in play.</param>
    public TableWatch(string folder, GlobalSettings current)
    {
        _folder = Path.GetFullPath(folder);
        _current = current;
        _applied = Signature();
    }

    /// <summary>The tables in play (after the last change accepted).</summary>
    public GlobalSettings Current => _current;

    /// <summary>Looks at the folder: null when nothing has changed (or a change is still settling), else what the change holds.</summary>
    public TableChange? Poll()
    {
        string now = Signature();
        if (now == _applied)
        {
            _pending = null;
            return null;
        }

        if (now != _pending)
        {
            _pending = now;
            return null;
        }

        _applied = now;
        _pending = null;
        var problems = new List<ContentProblem>();
        GlobalSettings? tables = SettingsLoader.Check(_folder, problems);
        return tables is null ? new TableChange(null, problems, []) : new TableChange(tables, [], Differences(_current, tables));
    }

    /// <summary>Takes <paramref name="tables"/> as the tables in play (the game accepted them).</summary>
    public void Accept(GlobalSettings tables) => _current = tables;

    /// <summary>
    /// The values that differ, as "egypt: locationSettings.workersLevels row 1 nextLevelPrice 150 → 175", at most
    /// <see cref="MaxChangesListed"/> of them and a count of the rest.
    /// </summary>
    public static IReadOnlyList<string> Differences(GlobalSettings before, GlobalSettings after)
    {
        var found = new List<string>();
        JsonNode? a = JsonSerializer.SerializeToNode(before, Fields);
        JsonNode? b = JsonSerializer.SerializeToNode(after, Fields);
        Compare(a, b, "", found);
        var named = found.Select(line => NameLocation(line, after)).ToList();
        if (named.Count > MaxChangesListed)
        {
            int rest = named.Count - MaxChangesListed;
            named = [.. named.Take(MaxChangesListed), $"… and {rest} more"];
        }

        return named;
    }

    private static void Compare(JsonNode? a, JsonNode? b, string path, List<string> found)
    {
        switch (a, b)
        {
            case (JsonObject oa, JsonObject ob):
                foreach (string key in oa.Select(static p => p.Key).Union(ob.Select(static p => p.Key)))
                {
                    // "workersLevels row 1 nextLevelPrice", "locationSettings.multiplier"
                    string joint = path.Length == 0 ? "" : char.IsAsciiDigit(path[^1]) ? " " : ".";
                    Compare(oa[key], ob[key], path + joint + key, found);
                }

                break;
            case (JsonArray xa, JsonArray xb):
                for (int i = 0; i < Math.Max(xa.Count, xb.Count); i++)
                {
                    string at = $"{path} row {i + 1}";
                    if (i >= xa.Count)
                    {
                        found.Add($"{at} added");
                    }
                    else if (i >= xb.Count)
                    {
                        found.Add($"{at} removed");
                    }
                    else
                    {
                        Compare(xa[i], xb[i], at, found);
                    }
                }

                break;
            default:
                string was = a?.ToJsonString() ?? "null";
                string now = b?.ToJsonString() ?? "null";
                if (was != now)
                {
                    found.Add($"{path} {was} → {now}");
                }

                break;
        }
    }

    /// <summary>"locations row 1 locationSettings…" reads as the location's key: "egypt: locationSettings…".</summary>
    private static string NameLocation(string line, GlobalSettings tables)
    {
        const string Prefix = "locations row ";
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return line;
        }

        int end = Prefix.Length;
        while (end < line.Length && char.IsAsciiDigit(line[end]))
        {
            end++;
        }

        if (end < line.Length && line[end] == ' '
            && int.TryParse(line.AsSpan(Prefix.Length, end - Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int row)
            && row >= 1 && row <= tables.locations.Count)
        {
            return tables.locations[row - 1].sceneName + ": " + line[(end + 1)..];
        }

        return line;
    }

    /// <summary>Every JSON file below the folder with its size and time of writing, in a fixed order.</summary>
    private string Signature()
    {
        if (!Directory.Exists(_folder))
        {
            return "";
        }

        try
        {
            var files = new DirectoryInfo(_folder).EnumerateFiles("*.json", SearchOption.AllDirectories)
                .OrderBy(static f => f.FullName, StringComparer.Ordinal)
                .Select(static f => $"{f.FullName}|{f.Length}|{f.LastWriteTimeUtc.Ticks}");
            return string.Join('\n', files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return _applied; // a folder that cannot be read right now: look again next time
        }
    }
}
