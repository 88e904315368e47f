using Raylib_cs;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// The part of loading the fonts that needs no graphics context: finding the files and rasterising every glyph
/// into an atlas image, the regular and the bold face side by side on worker threads. The program starts it
/// before the window opens, so the work overlaps the window and the tables; <see cref="FontSet.Load"/> then only
/// uploads the atlases.
/// </summary>
internal sealed class FontPreparation
{
    private static FontPreparation? s_started;

    private readonly Task<(FontChoice? Choice, string? Problem)> _choice;
    private readonly Task<PreparedFace?> _regular;
    private readonly Task<PreparedFace?> _bold;

    private FontPreparation(string? setting, int[] codepoints)
    {
        Setting = setting;
        _choice = Task.Run(() =>
        {
            FontChoice? choice = FontLocator.Find(setting, FontLocator.ShippedFolder, FontLocator.SystemFolders(), out string? problem);
            return (choice, problem);
        });
        _regular = _choice.ContinueWith(t => PreparedFace.Rasterise(t.Result.Choice?.Regular, codepoints), TaskScheduler.Default);
        _bold = _choice.ContinueWith(t => PreparedFace.Rasterise(t.Result.Choice?.Bold, codepoints), TaskScheduler.Default);
    }

    /// <summary>The font setting this preparation was started for (--font or the environment).</summary>
    public string? Setting { get; }

    public FontChoice? Choice => _choice.Result.Choice;

    /// <summary>Why a named font was not used, or null.</summary>
    public string? Problem => _choice.Result.Problem;

    /// <summary>Starts preparing the fonts for <paramref name="setting"/> in the background; a later start replaces it.</summary>
    public static void Begin(string? setting) => s_started = Start(setting);

    /// <summary>Starts preparing the fonts for <paramref name="setting"/>.</summary>
    public static FontPreparation Start(string? setting) => new(setting, FontSet.Codepoints());

    /// <summary>The preparation begun for <paramref name="setting"/>, taken once; otherwise a new one.</summary>
    public static FontPreparation Take(string? setting)
    {
        FontPreparation? started = Interlocked.Exchange(ref s_started, null);
        return started is not null && started.Setting == setting ? started : Start(setting);
    }

    /// <summary>The rasterised face (waits for it), or null when there is none or it could not be read.</summary>
    public PreparedFace? Face(bool bold) => bold ? _bold.Result : _regular.Result;
}

/// <summary>One face's glyphs and their atlas image, ready to become a font once a graphics context exists.</summary>
internal sealed unsafe class PreparedFace
{
    /// <summary>Pixels of room around each glyph in the atlas, as the graphics library leaves for TrueType faces.</summary>
    private const int Padding = 4;

    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private readonly int _count;
    private Image _atlas;

    private PreparedFace(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas, HashSet<int> covered)
    {
        Covered = covered;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _atlas = atlas;
    }

    /// <summary>The characters the face has a real glyph for (by its character map).</summary>
    public HashSet<int> Covered { get; }

    /// <summary>Reads and rasterises the face at <paramref name="path"/>; null for no path or a file that cannot be used.</summary>
    public static PreparedFace? Rasterise(string? path, int[] codepoints)
    {
        if (path is null)
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (data.Length == 0)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, FontSet.BaseSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontSet.BaseSize, Padding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        // Each glyph keeps its own picture cut from the atlas, as a font loaded in one call has.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        // The smaller sizes are made here too: a software renderer spends far longer making them on first use.
        Raylib.ImageMipmaps(&atlas);
        Wrenchwell.Engine.StartupTrace.Mark($"face rasterised: {Path.GetFileName(path)}");
        return new PreparedFace(glyphs, recs, codepoints.Length, atlas, FontCoverage.Read(data));
    }

    /// <summary>Uploads the atlas and hands over the glyphs (the font owns them from then on; call once, with a graphics context).</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = FontSet.BaseSize,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }
}
