/*
 * Runs the program as its own process on a copy of the shipped tables, edits the JSON in that copy
 * and watches the outcome from outside: through the UI map the window writes, log.txt, the error
 * output and the exit code. The edits are plain text replacements built on FirstWorkersRow, so the
 * copy must be made before them. One test edits while the game runs, another before it starts, and
 * the last calls TablesErrorScreen.Lines directly, without a window.
 */
using System.Diagnostics;

namespace Wrenchwell.Desktop.Tests;

/// <summary>
/// A designer's tables in the real window: a copied Content folder played with <c>--dev --content</c> shows a changed
/// price on its card at once and keeps the old one when the file is broken; damaged tables at start show every
/// problem and where the log is.
/// </summary>
public sealed partial class DesktopProgramTests
{
    /// <summary>
    /// Must match the text of egypt.json to the space, since it is searched for as a string. "150"
    /// occurs in it once, so replacing that changes the price and nothing else.
    /// </summary>
    private const string FirstWorkersRow = "\"nextLevelPrice\":      150, \"workersAmount\":  1";

    [SkippableFact]
    [Trait("Category", "Window")]
    public void A_changed_price_shows_on_its_card_and_a_broken_table_keeps_the_old_one()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: true);
        (WindowPlayer player, string data) = NewPlayer(display!);
        WriteReturningPlayer(data);
        string content = CopyShippedContent();
        string egypt = Path.Combine(content, "locations", "egypt.json");
        // Replace returns the text unchanged when it finds nothing, so without this check a
        // reformatted table would show up only later, as a timeout.
        Assert.Contains(FirstWorkersRow, File.ReadAllText(egypt), StringComparison.Ordinal);

        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--dev", "--content", content }, player.Environment);
        // The old price has to be on the card before the file changes; otherwise the game could
        // read 175 at its start and the live update would go untested.
        player.WaitFor(m => m.Text("WorkersCard", "Amount")?.Value == "150", LongPatience, "the workers card never showed its price", game);

        File.WriteAllText(egypt, File.ReadAllText(egypt).Replace(FirstWorkersRow, FirstWorkersRow.Replace("150", "175", StringComparison.Ordinal), StringComparison.Ordinal));
        player.WaitFor(m => m.Text("WorkersCard", "Amount")?.Value == "175", Patience, "the new price did not reach the card", game);
        string applied = WaitForLog(data, "Live tables: applied", game);
        Assert.Contains("egypt: locationSettings.workersLevels row 1 nextLevelPrice 150 → 175", applied, StringComparison.Ordinal);

        // The file holds 175 by now, so the row to look for is built the same way as in the first
        // edit. The result is still valid JSON, with a string where a number belongs, so the
        // refusal is about the kind of value.
        File.WriteAllText(egypt, File.ReadAllText(egypt).Replace(FirstWorkersRow.Replace("150", "175", StringComparison.Ordinal), FirstWorkersRow.Replace("150", "\"cheap\"", StringComparison.Ordinal), StringComparison.Ordinal));
        string refused = WaitForLog(data, "Live tables: refused", game);
        Assert.True(refused.Contains("locations/egypt.json: workersLevels row 1, line ", StringComparison.Ordinal), refused);
        Assert.True(refused.Contains("nextLevelPrice holds a value of the wrong kind; expected a whole number from 0 up", StringComparison.Ordinal), refused);
        // Read only after the refusal is in the log, so 175 here means the refused table did not
        // reach the card.
        Assert.Equal("175", player.ReadMap()?.Text("WorkersCard", "Amount")?.Value);

        player.FindWindow();
        player.Quit();
        Assert.True(game.WaitForExit(Patience), "the game did not quit");
    }

    [SkippableFact]
    [Trait("Category", "Window")]
    public void Damaged_tables_at_start_show_every_problem_and_the_log_to_send()
    {
        using VirtualDisplay? display = OpenDisplayOrSkip(needsXdotool: false);
        string content = CopyShippedContent();
        string paris = Path.Combine(content, "locations", "paris.json");
        string text = File.ReadAllText(paris);
        int first = text.IndexOf("\"multiplier\"", StringComparison.Ordinal);
        // Cuts the text around the first "multiplier", quotes included, so one key is misspelt;
        // Replace would rename every one.
        File.WriteAllText(paris, text[..first] + "\"multiplyer\"" + text[(first + "\"multiplier\"".Length)..]);
        string egypt = Path.Combine(content, "locations", "egypt.json");
        // A price of 0 is a number of the right kind but a forbidden value. With the misspelt key
        // in paris.json there are two faults in two files, and both must be reported in one run.
        File.WriteAllText(egypt, File.ReadAllText(egypt).Replace(FirstWorkersRow, FirstWorkersRow.Replace("150", "0", StringComparison.Ordinal), StringComparison.Ordinal));
        string data = Path.Combine(_folder, "data");
        string shot = Path.Combine(_folder, "damaged.png");

        using DesktopProcess game = DesktopProcess.StartProgram(new[] { "--data-dir", data, "--dev", "--content", content, "--screenshot", shot, "--after", "0.5" }, new Dictionary<string, string> { ["DISPLAY"] = display!.Name });

        Assert.True(game.WaitForExit(Patience), "the damaged-tables screen did not finish its screenshot run");
        Assert.Equal(TablesErrorScreen.ExitCode, game.ExitCode);
        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        foreach (string where in new[] { game.Errors, log })
        {
            Assert.Contains("locations/egypt.json: workersLevels row 1 (level 1): nextLevelPrice is 0, so this upgrade would be free", where, StringComparison.Ordinal);
            Assert.Contains("locations/paris.json: line 10, locationSettings.multiplyer: unknown key \"multiplyer\" (a typo?)", where, StringComparison.Ordinal);
        }

        Assert.True(ColourCount(PngImage.Read(shot)) > 20, "the damaged-tables screen is blank");
    }

    [Fact]
    public void The_damaged_tables_screen_names_the_log_and_counts_what_it_leaves_out()
    {
        // Nine problems are more than the screen lists: rows 1 to 6 are shown and the remaining 9
        // - 6 = 3 are only counted.
        string problems = string.Join('\n', Enumerable.Range(1, 9).Select(i => $"Content/levels.json: levels row {i}: problem {i}"));

        var texts = new Dictionary<string, string> { ["TablesDamagedTitle"] = "Die Tabellen sind beschädigt.", ["TablesDamagedMore"] = "… und {0} weitere." };

        IReadOnlyList<string> lines = TablesErrorScreen.Lines(problems, "/home/player/.local/share/Wrenchwell/log.txt");
        IReadOnlyList<string> translated = TablesErrorScreen.Lines(problems, "/log.txt", texts);

        Assert.Equal("Wrenchwell cannot start: its tables are damaged.", lines[0]);
        Assert.Equal("Die Tabellen sind beschädigt.", translated[0]);
        Assert.Contains("… und 3 weitere.", translated);
        Assert.Contains("• Content/levels.json: levels row 6: problem 6", lines);
        Assert.DoesNotContain("• Content/levels.json: levels row 7: problem 7", lines);
        Assert.Contains("… and 3 more (all of them are in the log).", lines);
        Assert.Contains("/home/player/.local/share/Wrenchwell/log.txt", lines);
        // Without its first letter the word matches both "Reinstall" and "reinstall".
        Assert.DoesNotContain(lines, l => l.Contains("einstall", StringComparison.Ordinal));
    }

    /// <summary>A copy of the tables shipped next to the program, for a test to change.</summary>
    private string CopyShippedContent()
    {
        string from = Path.Combine(AppContext.BaseDirectory, "Content");
        string to = Path.Combine(_folder, "tables", "Content");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without the overwrite flag throws if the target exists, so call this once per
            // test folder.
            File.Copy(file, target);
        }

        return to;
    }

    /// <summary>Polls the game's log until a line holds <paramref name="text"/>; returns that line and the lines after it.</summary>
    private static string WaitForLog(string data, string text, DesktopProcess game)
    {
        string log = Path.Combine(data, "log.txt");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            // Checked on each round, so a crashed game fails at once with its output instead of
            // after the whole wait.
            Assert.False(game.Exited, $"the game exited before logging '{text}':\n{game.Output}{game.Errors}");
            string all = File.Exists(log) ? ReadShared(log) : "";
            int at = all.IndexOf(text, StringComparison.Ordinal);
            if (at >= 0)
            {
                return all[at..];
            }

            Thread.Sleep(100); // waiting on another process, not on game time
        }

        Assert.Fail($"the log never said '{text}'");
        return "";
    }

    private static string ReadShared(string path)
    {
        // The game may have the log open for writing; this sharing mode accepts that, and a rename
        // or delete, while the test reads.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
