using System.Text.Json.Serialization;

namespace Wrenchwell.Core;

/// <summary>What a goal counts.</summary>
public enum GoalKind
{
    /// <summary>Workers on the floor of a location (its workers level's <c>workersAmount</c>), the most of any location.</summary>
    Workers,

    /// <summary>The workshop level of a location, the highest of any location.</summary>
    WorkshopLevel,

    /// <summary>Landmark pieces bought, every step of every ornament in every location counted.</summary>
    LandmarkPieces,

    /// <summary>Landmarks finished.</summary>
    LandmarksFinished,

    /// <summary>Locations open, the first one counted.</summary>
    LocationsOpen,
}

/// <summary>
/// The goals' table ("goals.json"): the milestones a player is shown next, in the order they come, each paying diamonds
/// or a drop of parts once when collected.
/// </summary>
public sealed class GoalSettings
{
    /// <summary>Most goals a table may hold.</summary>
    public const int MaxGoals = 200;

    /// <summary>Most diamonds one goal may give.</summary>
    public const int MaxDiamonds = 1000;

    /// <summary>Most parts one goal may drop on each open bay (the gem shop's largest drop).</summary>
    public const int MaxParts = 250;

    /// <summary>Longest goal id.</summary>
    public const int MaxIdLength = 48;

    public List<GoalRow> goals = new();

    /// <summary>The table the game ships with, used where a Content folder names none.</summary>
    public static GoalSettings Default => new()
    {
        goals =
        [
            new("workers-2", GoalKind.Workers, 2, diamonds: 3),
            new("level-3", GoalKind.WorkshopLevel, 3, diamonds: 3),
            new("workers-4", GoalKind.Workers, 4, parts: 30),
            new("piece-1", GoalKind.LandmarkPieces, 1, diamonds: 5),
            new("level-6", GoalKind.WorkshopLevel, 6, diamonds: 5),
            new("workers-8", GoalKind.Workers, 8, parts: 40),
            new("pieces-4", GoalKind.LandmarkPieces, 4, diamonds: 8),
            new("level-10", GoalKind.WorkshopLevel, 10, diamonds: 10),
            new("workers-12", GoalKind.Workers, 12, parts: 60),
            new("pieces-10", GoalKind.LandmarkPieces, 10, diamonds: 12),
            new("level-15", GoalKind.WorkshopLevel, 15, diamonds: 15),
            new("landmark-1", GoalKind.LandmarksFinished, 1, diamonds: 25),
            new("locations-2", GoalKind.LocationsOpen, 2, diamonds: 20),
            new("workers-20", GoalKind.Workers, 20, parts: 100),
            new("level-20", GoalKind.WorkshopLevel, 20, diamonds: 20),
            new("pieces-30", GoalKind.LandmarkPieces, 30, diamonds: 25),
            new("landmark-2", GoalKind.LandmarksFinished, 2, diamonds: 40),
            new("locations-3", GoalKind.LocationsOpen, 3, diamonds: 30),
            new("level-25", GoalKind.WorkshopLevel, 25, diamonds: 30),
            new("landmark-3", GoalKind.LandmarksFinished, 3, diamonds: 60),
            new("locations-4", GoalKind.LocationsOpen, 4, diamonds: 40),
        ],
    };
}

/// <summary>One goal: its id (kept in the player's record), what it counts, how many, and its reward.</summary>
public sealed class GoalRow
{
    public GoalRow()
    {
    }

    public GoalRow(string id, GoalKind kind, int target, int diamonds = 0, int parts = 0)
    {
        this.id = id;
        this.kind = kind;
        this.target = target;
        this.diamonds = diamonds;
        this.parts = parts;
    }

    /// <summary>Lower-case letters, digits and dashes; never changed once shipped (the record names it).</summary>
    [JsonRequired]
    public string id = "";

    [JsonRequired]
    [JsonConverter(typeof(JsonStringEnumConverter<GoalKind>))]
    public GoalKind kind;

    [JsonRequired]
    public int target;

    /// <summary>Diamonds paid; 0 when the goal drops parts instead.</summary>
    public int diamonds;

    /// <summary>Parts dropped on each open bay; 0 when the goal pays diamonds instead.</summary>
    public int parts;
}
