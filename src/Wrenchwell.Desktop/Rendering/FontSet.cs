using System.Numerics;
using Raylib_cs;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The interface's fonts: the shipped (or a system) TrueType face rasterised once at a large size (downscaled with mipmaps, so small
/// labels stay smooth), or the graphics library's built-in font when none can be found or loaded.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the faces are rasterised at; text is drawn scaled from it.</summary>
    public const int BaseSize = 64;

    private static readonly Vector2[] OutlineDirections =
    {
        new(1f, 0f), new(0.7071f, 0.7071f), new(0f, 1f), new(-0.7071f, 0.7071f),
        new(-1f, 0f), new(-0.7071f, -0.7071f), new(0f, -1f), new(0.7071f, -0.7071f),
    };

    private readonly HashSet<int> _covered;
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private FontSet(Font regular, Font bold, bool ownsRegular, bool ownsBold, string description, HashSet<int> covered)
    {
        _covered = covered;
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        Description = description;
    }

    public Font Regular { get; }

    /// <summary>Whether <paramref name="text"/> draws without a replacement glyph: every character is loaded and the face has it.</summary>
    public bool Covers(string text) => Covers(text.AsSpan());

    /// <inheritdoc cref="Covers(string)"/>
    public bool Covers(ReadOnlySpan<char> text)
    {
        foreach (System.Text.Rune r in text.EnumerateRunes())
        {
            if (!System.Text.Rune.IsControl(r) && !_covered.Contains(r.Value))
            {
                return false;
            }
        }

        return true;
    }

    public Font Bold { get; }

    /// <summary>Which font is in use, for the log.</summary>
    public string Description { get; }

    /// <summary>
    /// Latin-1, Latin Extended-A, the capital sharp s, typographic quotes and dashes, a few symbols (ellipsis, euro,
    /// bullet, arrows, check mark), and every character of the shipped languages' texts.
    /// </summary>
    public static int[] Codepoints()
    {
        var set = new SortedSet<int>(BaseCodepoints());
        foreach (int c in TextCharacters(Wrenchwell.Core.Texts.GameTexts.Folder()))
        {
            set.Add(c);
        }

        return set.ToArray();
    }

    /// <summary>The characters (as code points, controls left out) of every texts file in <paramref name="folder"/>.</summary>
    public static SortedSet<int> TextCharacters(string folder)
    {
        var set = new SortedSet<int>();
        foreach (string language in Wrenchwell.Core.Texts.GameTexts.Shipped)
        {
            Dictionary<string, string>? texts = Wrenchwell.Engine.TextsFile.Read(Path.Combine(folder, language + ".json"), out _, out _);
            foreach (string text in texts?.Values ?? Enumerable.Empty<string>())
            {
                foreach (System.Text.Rune r in text.EnumerateRunes())
                {
                    if (!System.Text.Rune.IsControl(r))
                    {
                        set.Add(r.Value);
                    }
                }
            }
        }

        return set;
    }

    private static int[] BaseCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        for (int c = 0x100; c <= 0x17F; c++)
        {
            if (c != 0x149) // a deprecated letter fonts leave out
            {
                list.Add(c);
            }
        }

        list.AddRange(new[] { 0x1E9E, 0x2026, 0x20AC, 0x2022, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2605, 0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x202F, 0x00A0 });
        return list.ToArray();
    }

    /// <summary>
    /// Loads the chosen font, falling back to the built-in one; never throws for a bad font file. The glyphs come
    /// from the preparation begun for the same setting (<see cref="FontPreparation.Begin"/>) when there is one.
    /// </summary>
    public static FontSet Load(string? setting, Action<string> log)
    {
        FontPreparation prepared = FontPreparation.Take(setting);
        FontChoice? choice = prepared.Choice;
        Wrenchwell.Engine.StartupTrace.Mark("font found");
        if (prepared.Problem is string problem)
        {
            log(problem);
        }

        if (choice is null)
        {
            log("No TrueType font found; using the built-in font.");
            return BuiltIn();
        }

        if (!TryLoad(prepared.Face(bold: false), out Font regular))
        {
            log($"Font '{choice.Regular}' could not be loaded; using the built-in font.");
            return BuiltIn();
        }

        bool ownsBold = false;
        Font bold = regular;
        if (choice.Bold is not null && TryLoad(prepared.Face(bold: true), out Font b))
        {
            bold = b;
            ownsBold = true;
        }

        Wrenchwell.Engine.StartupTrace.Mark("fonts uploaded");
        PreparedFace face = prepared.Face(bold: false)!;
        var covered = new HashSet<int>(Codepoints());
        covered.IntersectWith(face.Covered);
        covered.Add(' ');
        return new FontSet(regular, bold, true, ownsBold, $"{Path.GetFileName(choice.Regular)} ({choice.Source})", covered);
    }

    private static FontSet BuiltIn()
    {
        Font f = Raylib.GetFontDefault();
        return new FontSet(f, f, false, false, "built-in", Enumerable.Range(32, 95).ToHashSet());
    }

    private static bool TryLoad(PreparedFace? face, out Font font)
    {
        font = default;
        if (face is null)
        {
            return false;
        }

        font = face.ToFont();
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            Raylib.UnloadFont(font);
            return false;
        }

        if (font.Texture.Mipmaps <= 1)
        {
            Texture2D texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Extra space between letters, relative to the size: the built-in bitmap font needs some.</summary>
    public float Spacing(float size) => _ownsRegular ? 0f : size / 10f;

    public Vector2 Measure(string text, float size, bool bold) => Raylib.MeasureTextEx(Get(bold), text, size, Spacing(size));

    /// <summary>
    /// Draws one line of text with its top-left corner at <paramref name="topLeft"/>, with an outline of
    /// <paramref name="outlineWidth"/> (same units as the size) when the outline colour is not transparent.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color, bool bold, Raylib_cs.Color outline, float outlineWidth = -1f) =>
        Draw(text.AsSpan(), topLeft, size, color, bold, outline, outlineWidth);

    /// <summary>Width of one line of text at a size.</summary>
    public float MeasureWidth(string text, float size, bool bold) => MeasureWidth(text.AsSpan(), size, bold);

    /// <summary>Width of one line of characters at a size, measured without making a string.</summary>
    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        fixed (byte* utf8 = Utf8(text))
        {
            return Raylib.MeasureTextEx(Get(bold), (sbyte*)utf8, size, Spacing(size)).X;
        }
    }

    /// <summary>As <see cref="Draw(string, Vector2, float, Raylib_cs.Color, bool, Raylib_cs.Color, float)"/>, from characters without making a string (the line's UTF-8 goes through a kept buffer).</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, bool bold, Raylib_cs.Color outline, float outlineWidth = -1f)
    {
        Font font = Get(bold);
        float spacing = Spacing(size);
        fixed (byte* utf8 = Utf8(text))
        {
            var chars = (sbyte*)utf8;
            if (outline.A > 0)
            {
                float o = outlineWidth > 0f ? outlineWidth : Math.Max(1f, size * 0.06f);
                for (int i = 0; i < 8; i++)
                {
                    var offset = new Vector2(OutlineDirections[i].X * o, OutlineDirections[i].Y * o);
                    Raylib.DrawTextEx(font, chars, topLeft + offset, size, spacing, outline);
                }
            }

            Raylib.DrawTextEx(font, chars, topLeft, size, spacing, color);

            // A family without a bold face still gets heavier strokes for bold text.
            if (bold && !_ownsBold)
            {
                Raylib.DrawTextEx(font, chars, topLeft + new Vector2(Math.Max(0.5f, size * 0.03f), 0f), size, spacing, color);
            }
        }
    }

    // The UTF-8 bytes of the last characters measured or drawn, ended by a zero, in a buffer kept for the purpose.
    private byte[] _utf8 = new byte[256];

    private ReadOnlySpan<byte> Utf8(ReadOnlySpan<char> text)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most)
        {
            _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        }

        int n = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8.AsSpan(0, n + 1);
    }

    public void Dispose()
    {
        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }

        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }
    }
}
