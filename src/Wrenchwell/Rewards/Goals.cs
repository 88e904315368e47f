using System.Text.Json;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Rewards;

/// <summary>
/// What a player has of the goals: the ids of those reached (kept, so a goal met once can still be collected after a
/// prestige or a new location lowers what it counts) and of those collected (each pays once). Ids the table no longer
/// names are kept as they are.
/// </summary>
public sealed class GoalRecord
{
    /// <summary>Most ids a record holds in each list.</summary>
    public const int MaxIds = 500;

    private readonly SortedSet<string> _reached;
    private readonly SortedSet<string> _collected;

    public GoalRecord(IEnumerable<string> reached, IEnumerable<string> collected)
    {
        _collected = new SortedSet<string>(collected, StringComparer.Ordinal);
        _reached = new SortedSet<string>(reached, StringComparer.Ordinal);
        _reached.UnionWith(_collected);
    }

    public static GoalRecord None => new([], []);

    public IReadOnlySet<string> Reached => _reached;

    public IReadOnlySet<string> Collected => _collected;

    public bool IsCollected(GoalRow goal) => _collected.Contains(goal.id);

    /// <summary>Met now or once before.</summary>
    public bool IsReached(GoalRow goal, GoalFacts facts) => _reached.Contains(goal.id) || GoalRules.IsMet(goal, facts);

    /// <summary>The record with every goal met by <paramref name="facts"/> reached; this record when none is new.</summary>
    public GoalRecord Reach(GoalSettings table, GoalFacts facts)
    {
        ArgumentNullException.ThrowIfNull(table);
        List<string>? added = null;
        foreach (GoalRow goal in table.goals)
        {
            if (!_reached.Contains(goal.id) && GoalRules.IsMet(goal, facts))
            {
                (added ??= new List<string>()).Add(goal.id);
            }
        }

        return added is null ? this : new GoalRecord(_reached.Concat(added), _collected);
    }

    /// <summary>The record after collecting <paramref name="goal"/>; this record when it is not reached or is already collected.</summary>
    public GoalRecord Collect(GoalRow goal, GoalFacts facts)
    {
        ArgumentNullException.ThrowIfNull(goal);
        return IsCollected(goal) || !IsReached(goal, facts) ? this : new GoalRecord(_reached, _collected.Append(goal.id));
    }

    /// <summary>
    /// The record a damaged one is replaced with: every goal met now counts as collected, since nothing shows which of
    /// them were paid; those met later pay as usual.
    /// </summary>
    public static GoalRecord AfterDamage(GoalSettings table, GoalFacts facts)
    {
        ArgumentNullException.ThrowIfNull(table);
        var met = table.goals.Where(g => GoalRules.IsMet(g, facts)).Select(g => g.id).ToList();
        return new GoalRecord(met, met);
    }

    /// <summary>The next <paramref name="count"/> goals not yet collected, in the table's order.</summary>
    public List<GoalRow> Next(GoalSettings table, int count)
    {
        var next = new List<GoalRow>(count);
        Next(table, count, next);
        return next;
    }

    /// <summary>The same, written into <paramref name="next"/> (cleared first), so a kept list serves every look.</summary>
    public void Next(GoalSettings table, int count, List<GoalRow> next)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(next);
        next.Clear();
        foreach (GoalRow goal in table.goals)
        {
            if (next.Count == count)
            {
                break;
            }

            if (!IsCollected(goal))
            {
                next.Add(goal);
            }
        }
    }

    public bool SameAs(GoalRecord other) =>
        other is not null && _reached.SetEquals(other._reached) && _collected.SetEquals(other._collected);
}

/// <summary>How the goals' part of the rewards file was found.</summary>
public enum GoalRecordState
{
    /// <summary>No part (a new player, or one from before the goals): nothing reached, nothing collected.</summary>
    Missing,

    Sound,

    /// <summary>A part that is not a sound record (wrong kinds, ids out of form, too many), or a file that cannot be read as one.</summary>
    Damaged,
}

/// <summary>The goals' record kept beside the save, as the "goals" part of <see cref="RewardsFile"/>.</summary>
public static class GoalStore
{
    private const string Part = "goals";

    public static (GoalRecord Record, GoalRecordState State) Read(string folder)
    {
        if (RewardsFile.ReadPart(folder, Part, "the goals met now count as collected", out bool damaged) is not JsonElement goals)
        {
            return (GoalRecord.None, damaged ? GoalRecordState.Damaged : GoalRecordState.Missing);
        }

        if (Parse(goals) is GoalRecord record)
        {
            return (record, GoalRecordState.Sound);
        }

        Debug.LogWarning($"{OutsideText.Escape(RewardsFile.PathIn(folder))} holds a goals record out of range; the goals met now count as collected.");
        return (GoalRecord.None, GoalRecordState.Damaged);
    }

    /// <summary>Replaces the goals' part of the file with <paramref name="record"/>; false (and a log line) when the disk refused.</summary>
    public static bool Write(string folder, GoalRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return RewardsFile.WritePart(folder, Part, json =>
        {
            json.WriteStartObject();
            WriteIds(json, "reached", record.Reached.Where(id => !record.Collected.Contains(id)));
            WriteIds(json, "collected", record.Collected);
            json.WriteEndObject();
        });
    }

    private static void WriteIds(Utf8JsonWriter json, string name, IEnumerable<string> ids)
    {
        json.WriteStartArray(name);
        foreach (string id in ids)
        {
            json.WriteStringValue(id);
        }

        json.WriteEndArray();
    }

    /// <summary>The record of the part, or null when it is not an object of two lists of goal ids within the limits.</summary>
    private static GoalRecord? Parse(JsonElement goals)
    {
        if (goals.ValueKind != JsonValueKind.Object
            || Ids(goals, "reached") is not List<string> reached
            || Ids(goals, "collected") is not List<string> collected)
        {
            return null;
        }

        return new GoalRecord(reached, collected);
    }

    private static List<string>? Ids(JsonElement goals, string name)
    {
        if (!goals.TryGetProperty(name, out JsonElement list))
        {
            return [];
        }

        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > GoalRecord.MaxIds)
        {
            return null;
        }

        var ids = new List<string>();
        foreach (JsonElement item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not string id || !GoalRules.IsId(id))
            {
                return null;
            }

            ids.Add(id);
        }

        return ids;
    }
}
