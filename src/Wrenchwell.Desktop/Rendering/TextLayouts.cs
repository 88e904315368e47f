using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>Width of a line of characters at a font size.</summary>
internal delegate float LineWidth(ReadOnlySpan<char> line, float size);

/// <summary>Lines of text kept as ranges of one character buffer, reused from layout to layout.</summary>
internal sealed class TextLines
{
    private readonly List<(int Start, int Length)> _lines = new();
    private char[] _chars = new char[64];
    private int _used;

    public int Count => _lines.Count;

    public ReadOnlySpan<char> this[int index] => _chars.AsSpan(_lines[index].Start, _lines[index].Length);

    public void Clear()
    {
        _lines.Clear();
        _used = 0;
    }

    /// <summary>Starts a new line with <paramref name="text"/>.</summary>
    public void Add(ReadOnlySpan<char> text)
    {
        _lines.Add((_used, 0));
        Append(text);
    }

    /// <summary>Adds <paramref name="text"/> to the end of the last line.</summary>
    public void Append(ReadOnlySpan<char> text)
    {
        if (_used + text.Length > _chars.Length)
        {
            Array.Resize(ref _chars, Math.Max(_used + text.Length, _chars.Length * 2));
        }

        text.CopyTo(_chars.AsSpan(_used));
        _used += text.Length;
        (int start, int length) = _lines[^1];
        _lines[^1] = (start, length + text.Length);
    }

    /// <summary>Cuts the last line back to <paramref name="length"/> characters.</summary>
    public void Truncate(int length)
    {
        (int start, int was) = _lines[^1];
        _used -= was - length;
        _lines[^1] = (start, length);
    }

    public string[] ToArray()
    {
        var all = new string[Count];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = this[i].ToString();
        }

        return all;
    }
}

/// <summary>An interface text broken into lines at the size it is drawn.</summary>
internal sealed class TextLayout
{
    public TextLines Lines { get; } = new();

    public List<float> Widths { get; } = new();

    public float FontSize { get; set; }

    /// <summary>Whether the text, at the size it is drawn, reaches outside its box.</summary>
    public bool Overflows { get; set; }

    /// <summary>Whether a character of the text has no glyph in the font (it would show as a replacement box).</summary>
    public bool MissingGlyph { get; set; }

    // What the layout was made from (the characters copied); a change of any of them makes it again.
    internal char[] SourceText = [];
    internal int SourceLength = -1;
    internal float SourceFontSize;
    internal Vector2 SourceBox;
    internal bool SourceBold;
    internal bool SourceWrap;
    internal bool SourceShrink;
    internal float SourceMinSize;
    internal float SourceLineSpacing;
    internal int LastUsed;

    internal ReadOnlySpan<char> Source => SourceText.AsSpan(0, Math.Max(0, SourceLength));

    internal void KeepSource(ReadOnlySpan<char> text)
    {
        if (SourceText.Length < text.Length)
        {
            SourceText = new char[Math.Max(text.Length, 2 * SourceText.Length)];
        }

        text.CopyTo(SourceText);
        SourceLength = text.Length;
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines: at each newline and, with <paramref name="wrap"/>, at the last space
    /// that keeps a line within <paramref name="maxWidth"/> (a single word wider than that stays whole). A wrapped
    /// paragraph's words are joined by single spaces.
    /// </summary>
    public static void Break(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap, LineWidth measureWidth, TextLines lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            ReadOnlySpan<char> paragraph = text[start..end].TrimEnd('\r');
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

    private static void WrapParagraph(ReadOnlySpan<char> paragraph, float size, float maxWidth, LineWidth measureWidth, TextLines lines, List<float> widths)
    {
        float whole = measureWidth(paragraph, size);
        if (whole <= maxWidth + 0.01f)
        {
            lines.Add(paragraph);
            widths.Add(whole);
            return;
        }

        // Word by word: each word joins the line when the line with it still fits, else starts the next line.
        lines.Add([]);
        int lineLength = 0;
        float currentWidth = 0f;
        foreach (Range range in paragraph.Split(' '))
        {
            ReadOnlySpan<char> word = paragraph[range];
            if (word.Length == 0)
            {
                continue;
            }

            if (lineLength > 0)
            {
                lines.Append(" ");
            }

            lines.Append(word);
            float w = measureWidth(lines[^1], size);
            if (lineLength > 0 && w > maxWidth + 0.01f)
            {
                lines.Truncate(lineLength);
                widths.Add(currentWidth);
                lines.Add(word);
                lineLength = word.Length;
                currentWidth = measureWidth(word, size);
            }
            else
            {
                lineLength = lines[^1].Length;
                currentWidth = w;
            }
        }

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
    private readonly TextLines _scratchLines = new();
    private readonly List<float> _scratchWidths = new();
    private readonly Func<TextLayout, float, Vector2> _measureBlock;
    private readonly LineWidth _measureWidth;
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
        _measureBlock = (layout, size) => MeasureBlock(layout.Source, size);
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
        ReadOnlySpan<char> shown = text.textSpan;
        if (layout.SourceLength == shown.Length && shown.SequenceEqual(layout.Source) && layout.SourceFontSize == wanted && layout.SourceBox == box
            && layout.SourceBold == text.bold && layout.SourceWrap == text.wrap && layout.SourceShrink == text.fitsToBox
            && layout.SourceMinSize == text.minFontSize && layout.SourceLineSpacing == text.lineSpacing)
        {
            return layout;
        }

        // Laid out from a copy of the characters: a changed counter makes no new string.
        layout.KeepSource(shown);
        ReadOnlySpan<char> source = layout.Source;
        _fonts = fonts;
        _bold = text.bold;
        _wrap = text.wrap;
        _wrapWidth = Math.Max(1f, box.X);
        _lineSpacing = Math.Max(0.1f, text.lineSpacing);
        float size = text.fitsToBox
            ? Text.FitFontSize(layout, source.IsEmpty, wanted, text.smallestFontSize, box, _measureBlock)
            : wanted;
        TextLayout.Break(source, size, _wrapWidth, _wrap, _measureWidth, layout.Lines, layout.Widths);
        layout.FontSize = size;
        Vector2 block = MeasureBlock(source, size);
        layout.Overflows = block.X > box.X + 1f || block.Y > box.Y + 1f;
        layout.MissingGlyph = !fonts.Covers(source);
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
    private Vector2 MeasureBlock(ReadOnlySpan<char> s, float size)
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
