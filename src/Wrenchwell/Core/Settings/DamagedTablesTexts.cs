namespace Wrenchwell.Core;

/// <summary>
/// The keys of the damaged-tables screen's own words in the texts files, with the English kept in code for a game
/// whose texts cannot be read either. The tables' problems themselves stay in the designers' words.
/// </summary>
public static class DamagedTablesTexts
{
    public const string Title = "TablesDamagedTitle";
    public const string More = "TablesDamagedMore";
    public const string Kept = "TablesDamagedKept";
    public const string Report = "TablesDamagedReport";
    public const string Quit = "TablesDamagedQuit";

    /// <summary>The screen's words in order, each with its English.</summary>
    public static readonly IReadOnlyList<(string Key, string English)> Words =
    [
        (Title, "Wrenchwell cannot start: its tables are damaged."),
        (More, "… and {0} more (all of them are in the log)."),
        (Kept, "This is a fault of the game, not of your save: your progress is kept."),
        (Report, "Please report it to us and attach the log file:"),
        (Quit, "Press any key or close the window to quit."),
    ];
}
