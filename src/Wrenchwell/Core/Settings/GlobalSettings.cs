namespace Wrenchwell.Core;

/// <summary>
/// The designer tables of the whole game: the level ladder, the locations with their upgrade
/// ladders, and the skin catalogue. Loaded once at start (see <see cref="SettingsLoader"/>) and
/// read-only from then on.
/// </summary>
public class GlobalSettings
{
    /// <summary>The level ladder, looked up by a location's <c>locationLevel</c>.</summary>
    public List<LevelParameters> levels = new();

    /// <summary>All locations; entry i describes location number i.</summary>
    public List<LocationParameters> locations = new();

    /// <summary>The skin catalogue.</summary>
    public SkinAndJumpSettings skinAndJumpSettings = new();

    /// <summary>What each day of the daily reward's streak gives.</summary>
    public DailyRewardSettings dailyRewards = DailyRewardSettings.Default;

    /// <summary>The goals a player is shown next, in order.</summary>
    public GoalSettings goals = GoalSettings.Default;

    /// <summary>Loads and validates the tables below <paramref name="contentDir"/>.</summary>
    /// <exception cref="SettingsException">A file is missing, unreadable or breaks a table rule.</exception>
    public static GlobalSettings Load(string contentDir) => SettingsLoader.Load(contentDir);
}
