/*
 * Runs the content check command in-process through its static Run method, with string writers in
 * place of the console, and asserts on the exit code and on what was written. Tests that need a
 * folder build one with ContentFixture, break it in memory, and only then write it to disk and
 * pass its path. The expected codes are 0 for sound tables, 1 for tables with problems and 2 for a
 * command line that can't be carried out.
 */
using System.Text.Json;
using Wrenchwell.Core;

namespace Wrenchwell.Tests.Core.Settings;

/// <summary><c>wrenchwell content check</c>: the words a designer reads, the JSON a tool reads, and the exit codes.</summary>
public class ContentCheckCommandTests
{
    /// <summary>
    /// Keeps the two streams apart, so a test can tell a report on the tables (Output) from a
    /// complaint about the command line (Error).
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ContentCheckCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// No folder is passed here, so the counts in the expected text must change whenever a location
    /// or level is added to those tables.
    /// </summary>
    [Fact]
    public void The_shipped_tables_pass()
    {
        (int code, string output, _) = Run("check");

        Assert.Equal(0, code);
        Assert.Contains("The tables are sound: 6 locations, 400 levels", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_with_faults_prints_each_one_and_exits_1()
    {
        using var fixture = ContentFixture.Valid();
        // The misspelt key is added beside the correct one, so alpha still has its multiplier and
        // yields one problem, not two.
        fixture.EditSettings("alpha", s => s["multiplyer"] = 3);
        fixture.EditSettings("beta", s => s["workersLevels"]![1]!["nextLevelPrice"] = 0);
        string folder = fixture.Write();

        (int code, string output, _) = Run("check", folder);

        Assert.Equal(1, code);
        // Compares the whole output line by line, so an extra, missing or reordered line fails
        // too. TrimEnd drops the final line break, which would otherwise split into an empty last
        // entry.
        Assert.Equal(
            [
                "Content/locations/alpha.json: line 1, locationSettings.multiplyer: unknown key \"multiplyer\" (a typo?); expected one of multiplier, speedLevels, profitLevels, workersLevels, ornaments, idleRules",
                "Content/locations/beta.json: workersLevels row 2 (level 2): nextLevelPrice is 0, so this upgrade would be free; expected a price above 0 (only the last row's price is never paid)",
                $"2 problems in the tables of {Path.GetFullPath(folder)}.",
            ],
            output.TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void Json_gives_each_problem_its_parts()
    {
        using var fixture = ContentFixture.Valid();
        // The rows now read 1, 2, 5, so row 3 is reported as the missing level 3.
        fixture.EditSettings("beta", s => s["speedLevels"]![2]!["level"] = 5);
        string folder = fixture.Write();

        (int code, string output, _) = Run("check", "--json", folder);

        Assert.Equal(1, code);
        using JsonDocument doc = JsonDocument.Parse(output);
        Assert.False(doc.RootElement.GetProperty("sound").GetBoolean());
        JsonElement problem = Assert.Single(doc.RootElement.GetProperty("problems").EnumerateArray());
        Assert.Equal(
            ("Content/locations/beta.json", "speedLevels row 3 (level 5)", "the row for level 3 is missing", "level 3"),
            (problem.GetProperty("file").GetString(), problem.GetProperty("where").GetString(), problem.GetProperty("what").GetString(), problem.GetProperty("expected").GetString()));
    }

    /// <summary>
    /// The option follows the folder here and precedes it in the test above, which pins that both
    /// orders work.
    /// </summary>
    [Fact]
    public void Sound_tables_give_an_empty_problem_list_in_json()
    {
        using var fixture = ContentFixture.Valid();

        (int code, string output, _) = Run("check", fixture.Write(), "--json");

        Assert.Equal(0, code);
        using JsonDocument doc = JsonDocument.Parse(output);
        Assert.True(doc.RootElement.GetProperty("sound").GetBoolean());
        Assert.Empty(doc.RootElement.GetProperty("problems").EnumerateArray());
    }

    /// <summary>
    /// The last case relies on that path not existing on the machine that runs the tests.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "needs a subcommand")]
    [InlineData(new[] { "lint" }, "Unknown content subcommand 'lint'")]
    [InlineData(new[] { "check", "--yaml" }, "Unknown option --yaml")]
    [InlineData(new[] { "check", "a", "b" }, "takes one folder")]
    [InlineData(new[] { "check", "/no/such/folder" }, "There is no folder '/no/such/folder'")]
    public void A_wrong_command_line_says_why_and_exits_2(string[] args, string reason)
    {
        (int code, _, string error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Contains("Usage: wrenchwell content check", error, StringComparison.Ordinal);
    }
}
