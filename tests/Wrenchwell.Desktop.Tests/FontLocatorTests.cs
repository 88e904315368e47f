/*
 * Checks how FontLocator.Find picks a regular and a bold face from a setting, a shipped folder and
 * a list of system folders. Most tests lay out stub files under a temporary root, call Find and
 * compare the returned paths, source label and problem text. The last test instead reads the real
 * shipped faces and compares their coverage with the characters the game texts use.
 */
using Wrenchwell.Desktop.Rendering;

namespace Wrenchwell.Desktop.Tests;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and parallel runs cannot see each other's fonts.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wrenchwell-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(_root);

    /// <summary>A shipped-font folder with nothing in it, for the cases about system fonts.</summary>
    private string NoShippedFont => Path.Combine(_root, "no-shipped-font");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates a four-byte stub, parent folders included, and returns its full path for comparing
    /// with the result. The stub holds no glyphs, so these cases rest on names and places, not on
    /// font contents.
    /// </summary>
    private string Touch(string relative)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0 });
        return path;
    }

    [Fact]
    public void The_most_preferred_family_wins_wherever_it_is_nested()
    {
        Touch("b/liberation/LiberationSans-Regular.ttf");
        string dejavu = Touch("a/truetype/dejavu/deep/DejaVuSans.ttf");
        string bold = Touch("a/truetype/dejavu/deep/DejaVuSans-Bold.ttf");

        // Folder b is listed first, so taking the first font found would give Liberation;
        // expecting DejaVu proves that family preference outranks folder order.
        FontChoice? choice = FontLocator.Find(null, NoShippedFont, new[] { Path.Combine(_root, "b"), Path.Combine(_root, "a") }, out string? problem);

        Assert.Null(problem);
        Assert.Equal(new FontChoice(dejavu, bold, "system"), choice);
    }

    [Fact]
    public void A_family_without_a_bold_face_is_still_used()
    {
        string regular = Touch("NotoSans-Regular.ttf");

        FontChoice? choice = FontLocator.Find(null, NoShippedFont, new[] { _root }, out _);

        Assert.Equal(regular, choice?.Regular);
        Assert.Null(choice?.Bold);
    }

    [Fact]
    public void File_names_match_without_regard_to_case()
    {
        string segoe = Touch("SEGOEUI.TTF");

        // The comparison is case-sensitive, so the path must come back spelled as on disk, which
        // matters where file names are case-sensitive.
        Assert.Equal(segoe, FontLocator.Find(null, NoShippedFont, new[] { _root }, out _)?.Regular);
    }

    [Fact]
    public void A_font_named_in_the_setting_wins_over_the_system_fonts()
    {
        Touch("DejaVuSans.ttf");
        string mine = Touch("mine/Custom.otf");

        FontChoice? choice = FontLocator.Find(mine, NoShippedFont, new[] { _root }, out string? problem);

        Assert.Null(problem);
        Assert.Equal(new FontChoice(mine, null, "setting"), choice);
    }

    [Theory]
    [InlineData("missing.ttf", "does not exist")]
    [InlineData("collection.ttc", "is not a .ttf or .otf")]
    public void A_setting_that_cannot_be_used_falls_back_with_a_reason(string setting, string reason)
    {
        string dejavu = Touch("DejaVuSans.ttf");
        string named = Path.Combine(_root, setting);
        // Only the .ttc case gets a file; missing.ttf stays absent, so each case reaches its own
        // reason.
        if (setting.EndsWith(".ttc", StringComparison.Ordinal))
        {
            Touch(setting);
        }

        FontChoice? choice = FontLocator.Find(named, NoShippedFont, new[] { _root }, out string? problem);

        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Equal(dejavu, choice?.Regular);
    }

    [Fact]
    public void No_usable_font_means_none_and_missing_folders_are_skipped()
    {
        Touch("Helvetica.ttc");
        Touch("readme.txt");

        FontChoice? choice = FontLocator.Find(null, NoShippedFont, new[] { Path.Combine(_root, "nowhere"), _root }, out string? problem);

        Assert.Null(choice);
        // Finding nothing is not reported as a problem when no setting was given.
        Assert.Null(problem);
    }

    [Fact]
    public void The_shipped_font_wins_over_the_system_fonts_and_a_setting_over_both()
    {
        string shipped = Touch(Path.Combine("shipped", FontLocator.ShippedRegular));
        string shippedBold = Touch(Path.Combine("shipped", FontLocator.ShippedBold));
        Touch(Path.Combine("system", "DejaVuSans.ttf"));
        string mine = Touch("mine.ttf");
        string[] system = [Path.Combine(_root, "system")];

        FontChoice? choice = FontLocator.Find(null, Path.Combine(_root, "shipped"), system, out _);
        Assert.Equal((shipped, shippedBold, "shipped"), (choice?.Regular, choice?.Bold, choice?.Source));

        Assert.Equal("setting", FontLocator.Find(mine, Path.Combine(_root, "shipped"), system, out _)?.Source);

        // Without the shipped files the system font is taken.
        File.Delete(shipped);
        // The shipped bold file is still there, so this also shows that a bold face alone does not
        // count as a shipped font.
        Assert.Equal("system", FontLocator.Find(null, Path.Combine(_root, "shipped"), system, out _)?.Source);
    }

    [Fact]
    public void The_built_program_carries_the_shipped_font_and_it_has_every_character_of_every_language()
    {
        FontChoice? shipped = FontLocator.Shipped(FontLocator.ShippedFolder);
        Assert.NotNull(shipped);
        Assert.NotNull(shipped.Bold);
        SortedSet<int> used = FontSet.TextCharacters(Wrenchwell.Core.Texts.GameTexts.Folder());
        Assert.Contains((int)'ß', used); // the German texts were read
        foreach (string face in new[] { shipped.Regular, shipped.Bold })
        {
            HashSet<int> covered = FontCoverage.Read(File.ReadAllBytes(face));
            // Missing characters are turned into text such as U+00DF for ß, so a failure names the
            // ones the face lacks.
            Assert.Empty(used.Where(c => !covered.Contains(c)).Select(c => $"U+{c:X4}"));
            Assert.Empty(FontSet.Codepoints().Where(c => !covered.Contains(c)).Select(c => $"U+{c:X4}"));
        }
    }
}
