using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>Horizontal place as a fraction of the width: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>Vertical place as a fraction of the height (y up): 1 upper, 0.5 middle, 0 lower.</summary>
    public static float Vertical(this TextAnchor anchor) => 1f - (((int)anchor / 3) * 0.5f);
}

/// <summary>
/// A text label drawn in the element's rectangle. Sizes are reference pixels. With <see cref="autoShrink"/> the
/// renderer draws the text at <see cref="GetFittedFontSize"/> so it never spills out of its box.
/// </summary>
public sealed class Text : Graphic
{
    // The shown text: a string, or (after SetText) characters in a kept buffer whose string is made on first read.
    private string? _text = string.Empty;
    private char[]? _chars;
    private int _charCount;

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.196f, 0.196f, 0.196f);
    }

    public string text
    {
        get => _text ??= new string(_chars!, 0, _charCount);
        set => _text = value ?? string.Empty;
    }

    /// <summary>The shown characters, read without making a string.</summary>
    public ReadOnlySpan<char> textSpan => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Shows <paramref name="value"/> without a new string: the characters go into a buffer the label keeps, and
    /// <see cref="text"/> makes their string only when it is read (by the renderer, once per change). A label
    /// redrawn on every change of a counter thus makes no garbage while nobody looks at it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textSpan))
        {
            return;
        }

        if (_chars is null || _chars.Length < value.Length)
        {
            _chars = new char[Math.Max(32, value.Length)];
        }

        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
    }

    /// <summary>A copy keeps the shown text as a string of its own, not the original's character buffer.</summary>
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _text = ((Text)original).text;
        _chars = null;
        _charCount = 0;
    }

    /// <summary>Font size in reference pixels (the height of a line).</summary>
    public float fontSize { get; set; } = 36f;

    /// <summary>The player's text size (1, 1.25 or 1.5): every label is drawn this much larger where its box has room.</summary>
    public static float sizeScale
    {
        get => _sizeScale;
        set => _sizeScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private static float _sizeScale = 1f;

    static Text() => Runtime.RegisterStaticReset(static () => _sizeScale = 1f);

    /// <summary>The size this label asks for: <see cref="fontSize"/> times <see cref="sizeScale"/>.</summary>
    public float wantedFontSize => fontSize * _sizeScale;

    /// <summary>Whether the drawn size is fitted to the box: with <see cref="autoShrink"/>, or whenever the text is enlarged.</summary>
    public bool fitsToBox => autoShrink || _sizeScale > 1f;

    /// <summary>The smallest size fitting may choose: <see cref="minFontSize"/>, or the label's own size when only enlarging.</summary>
    public float smallestFontSize => autoShrink ? minFontSize : fontSize;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool bold { get; set; }

    /// <summary>Outline colour; drawn when <see cref="outlineWidth"/> is above zero.</summary>
    public Color outlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Outline thickness in reference pixels; 0 for none.</summary>
    public float outlineWidth { get; set; }

    /// <summary>Shorthand for an outline of 2 reference pixels (or none).</summary>
    public bool outline
    {
        get => outlineWidth > 0f && outlineColor.a > 0f;
        set
        {
            if (!value)
            {
                outlineWidth = 0f;
                return;
            }

            if (outlineWidth <= 0f)
            {
                outlineWidth = 2f;
            }

            if (outlineColor.a <= 0f)
            {
                outlineColor = new Color(0f, 0f, 0f, 0.6f);
            }
        }
    }

    /// <summary>Shrink the font (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool autoShrink { get; set; }

    public float minFontSize { get; set; } = 10f;

    /// <summary>Break long lines at spaces to fit the width.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>
    /// The font size to draw with: <see cref="fontSize"/>, or with <see cref="autoShrink"/> the largest size that
    /// fits the rectangle by <paramref name="measure"/> (text, size) → (width, height) in reference pixels.
    /// </summary>
    public float GetFittedFontSize(Func<string, float, Vector2> measure)
    {
        if (!fitsToBox)
        {
            return fontSize;
        }

        Vector2 box = gameObject.rectTransform?.rect.size ?? new Vector2(float.MaxValue, float.MaxValue);
        return FitFontSize(text, wantedFontSize, smallestFontSize, box, measure);
    }

    /// <summary>
    /// The largest font size not above <paramref name="maxSize"/> at which <paramref name="text"/> fits
    /// <paramref name="box"/>: <paramref name="maxSize"/> itself if it fits, else the largest whole size down to
    /// <paramref name="minSize"/>; <paramref name="minSize"/> when nothing fits. The measure must grow with the size.
    /// </summary>
    public static float FitFontSize(string text, float maxSize, float minSize, Vector2 box, Func<string, float, Vector2> measure) =>
        FitFontSize(text, string.IsNullOrEmpty(text), maxSize, minSize, box, measure);

    /// <summary>
    /// As <see cref="FitFontSize(string, float, float, Vector2, Func{string, float, Vector2})"/> for a text held by
    /// <paramref name="state"/> (empty when <paramref name="empty"/>), measured by <paramref name="measure"/> (state, size).
    /// </summary>
    public static float FitFontSize<TState>(TState state, bool empty, float maxSize, float minSize, Vector2 box, Func<TState, float, Vector2> measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        if (empty || maxSize <= 0f)
        {
            return MathF.Max(maxSize, 0f);
        }

        minSize = MathF.Min(MathF.Max(minSize, 0f), maxSize);
        if (Fits(maxSize))
        {
            return maxSize;
        }

        int lo = Math.Max(1, (int)MathF.Ceiling(minSize));
        int hi = (int)MathF.Floor(maxSize);
        if (hi >= maxSize)
        {
            hi--; // maxSize is whole and already failed
        }

        int best = -1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) / 2);
            if (Fits(mid))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best > 0 ? best : minSize;

        bool Fits(float size)
        {
            Vector2 m = measure(state, size);
            return m.X <= box.X + 0.01f && m.Y <= box.Y + 0.01f;
        }
    }
}
