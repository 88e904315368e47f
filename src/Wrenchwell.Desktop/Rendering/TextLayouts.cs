using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>An interface text broken into lines at the size it is drawn.</summary>
internal sealed class TextLayout
{
    public List<string> Lines { get; } = new();

    public List<float> Widths { get; } = new();

    public float FontSize { get; set; }

    /// <summary>Whether the text, at the size it is drawn, reaches outside its box.</summary>
    public bool Overflows { get; set; }

    /// <summary>Whether a character of the text has no glyph in the font (it would show as a replacement box).</summary>
    public bool MissingGlyph { get; set; }

    // What the layout was made from; a change of any of them makes it again.
    internal string? SourceText;
    internal float SourceFontSize;
    internal Vector2 SourceBox;
    internal bool SourceBold;
    internal bool SourceWrap;
    internal bool SourceShrink;
    internal float SourceMinSize;
    internal float SourceLineSpacing;
    internal int LastUsed;

    /// <summary>
    /// Breaks <paramref name="text"/> into lines: at each newline and, with <paramref name="wrap"/>, at the last space
    /// that keeps a line within <paramref name="maxWidth"/> (a single word wider than that stays whole).
    /// </summary>
    public static void Break(string text, float size, float maxWidth, bool wrap, Func<string, float, float> measureWidth, List<string> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            string paragraph = text[start..end].TrimEnd('\r');
            if (!wrap || paragraph.Length == 0)
            {
                lines.Add(paragraph);
                widths.Add(paragraph.Length == 0 ? 0f : measureWidth(paragraph, size));
            }
            else
            {
                WrapParagraph(paragraph, size, maxWidth, measureWidth, lines, widths);
            }

            start = end + 1;
        }
    }

    private static void WrapParagraph(string paragraph, float size, float maxWidth, Func<string, float, float> measureWidth, List<string> lines, List<float> widths)
    {
        float whole = measureWidth(paragraph, size);
        if (whole <= maxWidth + 0.01f)
        {
            lines.Add(paragraph);
            widths.Add(whole);
            return;
        }

        string[] words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string current = string.Empty;
        float currentWidth = 0f;
        foreach (string word in words)
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            float w = measureWidth(candidate, size);
            if (current.Length > 0 && w > maxWidth + 0.01f)
            {
                lines.Add(current);
                widths.Add(currentWidth);
                current = word;
                currentWidth = measureWidth(word, size);
            }
            else
            {
                current = candidate;
                currentWidth = w;
            }
        }

        lines.Add(current);
        widths.Add(currentWidth);
    }
}

/// <summary>
/// Keeps each interface text's layout between frames: breaking and shrink-to-fit measure the text many times,
/// so they run again only when the text, its size or its box changed.
/// </summary>
internal sealed class TextLayouts
{
    private const int SweepEveryFrames = 600;

    private readonly Dictionary<Text, TextLayout> _byText = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = new();
    private readonly List<string> _scratchLines = new();
    private readonly List<float> _scratchWidths = new();
    private readonly Func<string, float, Vector2> _measureBlock;
    private readonly Func<string, float, float> _measureWidth;
    private FontSet? _fonts;
    private bool _bold;
    private bool _wrap;
    private float _wrapWidth;
    private float _lineSpacing;
    private int _frame;

    /// <summary>The layouts the window draws with now, for the interface map; null before the first window.</summary>
    public static TextLayouts? Shown { get; private set; }

    /// <summary>The layout this text was last drawn with, or null.</summary>
    public TextLayout? Find(Text text) => _byText.GetValueOrDefault(text);

    public TextLayouts()
    {
        Shown = this;
        _measureWidth = (s, size) => _fonts!.MeasureWidth(s, size, _bold);
        _measureBlock = MeasureBlock;
    }

    public int Count => _byText.Count;

    public TextLayout Get(Text text, Vector2 box, FontSet fonts)
    {
        if (!_byText.TryGetValue(text, out TextLayout? layout))
        {
            layout = new TextLayout();
            _byText[text] = layout;
        }

        layout.LastUsed = _frame;
        float wanted = text.wantedFontSize;
        if (ReferenceEquals(layout.SourceText, text.text) && layout.SourceFontSize == wanted && layout.SourceBox == box
            && layout.SourceBold == text.bold && layout.SourceWrap == text.wrap && layout.SourceShrink == text.fitsToBox
            && layout.SourceMinSize == text.minFontSize && layout.SourceLineSpacing == text.lineSpacing)
        {
            return layout;
        }

        _fonts = fonts;
        _bold = text.bold;
        _wrap = text.wrap;
        _wrapWidth = Math.Max(1f, box.X);
        _lineSpacing = Math.Max(0.1f, text.lineSpacing);
        float size = text.fitsToBox
            ? Text.FitFontSize(text.text, wanted, text.smallestFontSize, box, _measureBlock)
            : wanted;
        TextLayout.Break(text.text, size, _wrapWidth, _wrap, _measureWidth, layout.Lines, layout.Widths);
        layout.FontSize = size;
        Vector2 block = MeasureBlock(text.text, size);
        layout.Overflows = block.X > box.X + 1f || block.Y > box.Y + 1f;
        layout.MissingGlyph = !fonts.Covers(text.text);
        layout.SourceText = text.text;
        layout.SourceFontSize = wanted;
        layout.SourceBox = box;
        layout.SourceBold = text.bold;
        layout.SourceWrap = text.wrap;
        layout.SourceShrink = text.fitsToBox;
        layout.SourceMinSize = text.minFontSize;
        layout.SourceLineSpacing = text.lineSpacing;
        return layout;
    }

    /// <summary>Once in a while forgets the layouts of texts that were not drawn lately (destroyed or hidden).</summary>
    public void Sweep()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (KeyValuePair<Text, TextLayout> pair in _byText)
        {
            if (pair.Key.destroyed || _frame - pair.Value.LastUsed > SweepEveryFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (Text t in _stale)
        {
            _byText.Remove(t);
        }

        _stale.Clear();
    }

    /// <summary>Size of the whole text block at a size, broken at the box width as it will be drawn.</summary>
    private Vector2 MeasureBlock(string s, float size)
    {
        TextLayout.Break(s, size, _wrapWidth, _wrap, _measureWidth, _scratchLines, _scratchWidths);
        float width = 0f;
        foreach (float w in _scratchWidths)
        {
            width = Math.Max(width, w);
        }

        float height = ((_scratchLines.Count - 1) * size * _lineSpacing) + size;
        return new Vector2(width, height);
    }
}
