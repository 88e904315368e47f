/*
 * Checks how TextLayout.Break splits a text into lines and reports each line's width. Both tests
 * pass a font size of 10 and the fake Measure, so a character is 5 wide and every expected width
 * is the line's length times 5. Break fills the two lists it is handed, and the tests compare both
 * with the expected lines.
 */
using Wrenchwell.Desktop.Rendering;

namespace Wrenchwell.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is half the size wide.</summary>
    private static float Measure(ReadOnlySpan<char> s, float size) => s.Length * size * 0.5f;

    /// <summary>
    /// A line may fill the width exactly: "Collect your" is 12 characters, so 60 wide, and stays
    /// together at 60 but not at 59. A word wider than the limit stays whole, and newlines break
    /// even with wrapping off.
    /// </summary>
    [Theory]
    [InlineData("Upgrade", 100f, true, new[] { "Upgrade" })]
    [InlineData("Collect your reward", 40f, true, new[] { "Collect", "your", "reward" })]
    [InlineData("Collect your reward", 60f, true, new[] { "Collect your", "reward" })]
    [InlineData("Collect your reward", 59f, true, new[] { "Collect", "your reward" })]
    [InlineData("Collect your reward", 40f, false, new[] { "Collect your reward" })]
    [InlineData("Level\nup!", 1000f, true, new[] { "Level", "up!" })]
    [InlineData("Time\r\n\nTravel", 1000f, false, new[] { "Time", "", "Travel" })]
    [InlineData("Supercalifragilistic car", 30f, true, new[] { "Supercalifragilistic", "car" })]
    [InlineData("a  b", 1000f, true, new[] { "a  b" })]
    [InlineData("a  b", 15f, true, new[] { "a b" })]
    public void Lines_break_at_newlines_and_at_spaces_that_keep_the_width(string text, float width, bool wrap, string[] expected)
    {
        var lines = new TextLines();
        var widths = new List<float>();

        TextLayout.Break(text, 10f, width, wrap, Measure, lines, widths);

        Assert.Equal(expected, lines.ToArray());
        Assert.Equal(expected.Select(l => l.Length * 5f), widths);
    }

    /// <summary>A counter's label is laid out again into the same kept lines at each change: nothing of the text before stays.</summary>
    [Fact]
    public void Lines_laid_out_again_hold_only_the_new_text()
    {
        var lines = new TextLines();
        var widths = new List<float>();
        (string Text, float Width, string[] Expected)[] changes =
        [
            ("Collect your reward now", 60f, ["Collect your", "reward now"]),
            ("9.99 K", 1000f, ["9.99 K"]),
            ("10.0 K\nper second", 1000f, ["10.0 K", "per second"]),
            ("", 1000f, [""]),
        ];

        // The lists are shared by all rounds, so a line or width left from a longer text would
        // fail the next comparison. Empty text still gives one empty line.
        foreach ((string text, float width, string[] expected) in changes)
        {
            TextLayout.Break(text, 10f, width, true, Measure, lines, widths);
            Assert.Equal(expected, lines.ToArray());
            Assert.Equal(expected.Select(l => l.Length * 5f), widths);
        }
    }
}
