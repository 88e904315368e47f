/*
 * Runs TextLayout.Break with a fixed-width measure, so the expected lines and their widths follow
 * from character counts alone.
 */
using Wrenchwell.Desktop.Rendering;

namespace Wrenchwell.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is half the size wide.</summary>
    private static float Measure(string s, float size) => s.Length * size * 0.5f;

    /// <summary>
    /// At size 10 a character is 5 wide, so "Collect your" measures 60: it fits a width of 60
    /// exactly and breaks at 59. A single word wider than the limit stays whole, and with wrap off
    /// only newlines break.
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
    public void Lines_break_at_newlines_and_at_spaces_that_keep_the_width(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<string>();
        var widths = new List<float>();

        TextLayout.Break(text, 10f, width, wrap, Measure, lines, widths);

        Assert.Equal(expected, lines);
        // Each width covers the line without the space it broke at; an empty line measures 0.
        Assert.Equal(expected.Select(l => l.Length * 5f), widths);
    }
}
