/*
 * Starts the program as a separate process with the texts check command and judges it by its exit
 * code and printed report. The constructor makes a temporary content folder for each test, since
 * xunit creates a new instance per test, and Dispose deletes it. Tests that need their own texts
 * write files there and pass the folder with --content; the first test uses the program's default
 * content.
 */
namespace Wrenchwell.Desktop.Tests;

/// <summary><c>wrenchwell texts check</c> as a packager runs it: on the shipped texts, and on a folder with faults.</summary>
public sealed class TextsCommandTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = string.Empty };
    /// <summary>
    /// The GUID keeps tests and runs that overlap from sharing a folder.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "wrenchwell-texts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates the texts subfolder too, because File.WriteAllText does not create missing
    /// directories.
    /// </summary>
    public TextsCommandTests() => Directory.CreateDirectory(Path.Combine(_content, "texts"));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// Returns only after the process has ended, so ExitCode can be read; the caller disposes it.
    /// </summary>
    private static DesktopProcess Run(params string[] args)
    {
        DesktopProcess program = DesktopProcess.StartProgram(args, NoDisplay);
        Assert.True(program.WaitForExit(Patience), "texts check did not finish");
        return program;
    }

    [Fact]
    public void Every_shipped_language_passes()
    {
        using DesktopProcess program = Run("texts", "check");

        Assert.True(program.ExitCode == 0, program.Output + program.Errors);
        Assert.Contains("en: ok (0 missing, 0 unused, 0 bad placeholders, 0 left in English)", program.Output, StringComparison.Ordinal);
        Assert.Contains("de: ok (0 missing, 0 unused, 0 bad placeholders, 0 left in English)", program.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_with_a_missing_an_unused_and_a_broken_text_fails_with_each_named()
    {
        // "Level" and "ReachLevel" are keys the program's code names; "NoSuchKeyInTheCode" is not.
        File.WriteAllText(Path.Combine(_content, "texts", "en.json"), """{ "Level": "Level", "ReachLevel": "Reach level {0}", "LanguageName": "English" }""");
        File.WriteAllText(Path.Combine(_content, "texts", "de.json"), """{ "ReachLevel": "Erreiche Level {1}", "NoSuchKeyInTheCode": "x", "Odd\u001b[31mKey": "y", "LanguageName": "Deutsch" }""");

        using DesktopProcess program = Run("texts", "check", "--content", _content);

        // One faulty language is enough for exit code 1, even though English is reported as ok.
        Assert.Equal(1, program.ExitCode);
        Assert.Contains("en: ok", program.Output, StringComparison.Ordinal);
        Assert.Contains("  missing: Level", program.Output, StringComparison.Ordinal);
        Assert.Contains("  unused: NoSuchKeyInTheCode", program.Output, StringComparison.Ordinal);
        Assert.Contains("  placeholders differ from English: ReachLevel", program.Output, StringComparison.Ordinal);
        Assert.Contains("  unused: Odd", program.Output, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', program.Output); // a key from the file reaches the terminal escaped
    }

    [Fact]
    public void A_table_naming_a_key_without_texts_fails_in_every_language_and_its_old_key_is_unused()
    {
        // A copy of the shipped folder whose Paris table names its landmark by a key with a typo.
        string shipped = Path.Combine(Path.GetDirectoryName(DesktopProcess.ProgramPath)!, "Content");
        foreach (string file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // Keeping the relative path gives the copy the same subfolders as the shipped content.
            string to = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }

        string paris = Path.Combine(_content, "locations", "paris.json");
        // The quotes limit the replacement to the whole key. The language files stay as they were,
        // so the new name has no text and the old one has no user.
        File.WriteAllText(paris, File.ReadAllText(paris).Replace("\"Landmark_paris\"", "\"Landmark_pariss\"", StringComparison.Ordinal));

        using DesktopProcess program = Run("texts", "check", "--content", _content);

        Assert.Equal(1, program.ExitCode);
        // One typo counts twice, as 1 missing and 1 unused. Line endings are normalised because
        // the expected text spans three consecutive lines.
        Assert.Contains("en: problems (1 missing, 1 unused, 0 bad placeholders, 0 left in English)\n  missing: Landmark_pariss\n  unused: Landmark_paris", program.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("de: problems (1 missing, 1 unused, 0 bad placeholders, 0 left in English)\n  missing: Landmark_pariss\n  unused: Landmark_paris", program.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_language_file_fails_and_says_why()
    {
        // Only en.json is written, so the language file that cannot be read is a de.json that does
        // not exist.
        File.WriteAllText(Path.Combine(_content, "texts", "en.json"), """{ "Level": "Level", "LanguageName": "English" }""");

        using DesktopProcess program = Run("texts", "check", "--content", _content);

        Assert.Equal(1, program.ExitCode);
        Assert.Contains("de: Texts: cannot read", program.Output, StringComparison.Ordinal);
    }
}
