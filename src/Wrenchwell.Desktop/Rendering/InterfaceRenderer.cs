using System.Numerics;
using Raylib_cs;
using Wrenchwell.Engine;
using EngineColor = Wrenchwell.Engine.Color;
using Image = Wrenchwell.Engine.Image;
using RayColor = Raylib_cs.Color;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Draws the interface: the engine lists every graphic in draw order with its element-to-screen matrix, and each
/// is drawn in the element's own units under that matrix, so scaled, rotated and wiggling elements need no special
/// cases. Panels and buttons are (rounded) rectangles, sprites are vector icons, texts are laid out here with
/// wrapping and shrink-to-fit. World-space canvases are placed through the camera. It only reads the interface.
/// </summary>
internal sealed class InterfaceRenderer
{
    private readonly List<InterfaceDrawItem> _items = new();
    private readonly TextLayouts _layouts = new();
    private readonly FontSet _fonts;
    private bool _scissorOn;
    private bool _prepared;
    private Rectangle _scissor;

    public InterfaceRenderer(FontSet fonts) => _fonts = fonts;

    /// <summary>The kept pictures of models that images name by a picture key.</summary>
    public ModelPictureCache Pictures { get; } = new();

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>
    /// Lists the graphics to draw and lays out their texts, which needs no drawing: done while the renderer is
    /// busy (the edge-smoothing pass waits for the world's fill), so <see cref="Draw"/> only submits.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        runtime.Interface.BuildDrawList(_items);
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].graphic is Text text && text.textSpan.Length > 0)
            {
                _layouts.Get(text, _items[i].rect.size, _fonts);
            }
        }

        _prepared = true;
    }

    /// <summary>Draws the interface, listed by <see cref="Prepare"/> this frame or else here.</summary>
    public void Draw(Runtime runtime, in ViewMath.CameraView camera, bool hasCamera, float screenWidth, float screenHeight)
    {
        if (!_prepared)
        {
            runtime.Interface.BuildDrawList(_items);
        }

        _prepared = false;
        GraphicsDrawn = 0;
        _scissorOn = false;
        for (int i = 0; i < _items.Count; i++)
        {
            InterfaceDrawItem item = _items[i];
            Matrix4x4 toScreen;
            if (item.canvas.renderMode == RenderMode.WorldSpace)
            {
                if (!hasCamera || !WorldToScreenAffine(camera, item, screenWidth, screenHeight, out toScreen))
                {
                    continue;
                }
            }
            else
            {
                toScreen = item.localToScreen;
            }

            ApplyClip(item, screenHeight);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(ViewMath.InterfaceDrawSpace(toScreen, screenHeight));
            switch (item.graphic)
            {
                case Image image:
                    DrawImage(image, item, toScreen, screenHeight);
                    break;
                case Text text:
                    DrawText(text, item);
                    break;
            }

            Rlgl.PopMatrix();
            GraphicsDrawn++;
        }

        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }

        DrawFocusRing(runtime.Interface.focus, screenHeight);
        _layouts.Sweep();
    }

    /// <summary>Ring width in pixels of the keyboard and controller focus.</summary>
    public const float FocusRingWidth = 5f;

    /// <summary>
    /// The focus ring: a bright yellow band with a dark band inside it, a few pixels around the focused button, so
    /// it shows on light and dark faces alike. Drawn over the whole interface.
    /// </summary>
    private static void DrawFocusRing(FocusNavigator focus, float screenHeight)
    {
        if (focus.ringRect is not Rect r)
        {
            return;
        }

        (float x, float y, float w, float h) = ViewMath.ToWindowRect(r.x, r.y, r.width, r.height, screenHeight);
        float gap = FocusRingWidth + 3f;
        var outer = new Rectangle(x - gap, y - gap, w + (2f * gap), h + (2f * gap));
        var inner = new Rectangle(x - 3f, y - 3f, w + 6f, h + 6f);
        float roundness = Math.Min(0.5f, 24f / Math.Max(1f, Math.Min(outer.Width, outer.Height)));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, FocusRingWidth, new RayColor(255, 214, 10, 255));
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 8, 3f, new RayColor(20, 24, 36, 255));
    }

    /// <summary>Top-left-origin rectangle in drawing space for an element rectangle (bottom-left origin, y up).</summary>
    public static Rectangle ToDrawSpace(Rect r) => new(r.x, -(r.y + r.height), r.width, r.height);

    /// <summary>
    /// A world-space element's local-to-screen map: its world placement followed by the camera's projection, which
    /// is affine for an orthographic camera (for a perspective one it is taken at the element's centre).
    /// </summary>
    private static bool WorldToScreenAffine(in ViewMath.CameraView camera, in InterfaceDrawItem item, float w, float h, out Matrix4x4 result)
    {
        result = default;
        Vector3 centre = Vector3.Transform(new Vector3(item.rect.center, 0f), item.localToScreen);
        if (!ViewMath.WorldToScreen(camera, centre, w, h, out Vector2 o, out float depth) || depth <= 0f)
        {
            return false;
        }

        float unit = Math.Max(1e-3f, item.rect.width + item.rect.height) * 0.25f;
        ViewMath.WorldToScreen(camera, centre + (Vector3.UnitX * unit), w, h, out Vector2 px, out _);
        ViewMath.WorldToScreen(camera, centre + (Vector3.UnitY * unit), w, h, out Vector2 py, out _);
        ViewMath.WorldToScreen(camera, centre + (Vector3.UnitZ * unit), w, h, out Vector2 pz, out _);
        Vector2 ex = (px - o) / unit, ey = (py - o) / unit, ez = (pz - o) / unit;
        var project = new Matrix4x4(
            ex.X, ex.Y, 0f, 0f,
            ey.X, ey.Y, 0f, 0f,
            ez.X, ez.Y, 0f, 0f,
            o.X - (centre.X * ex.X) - (centre.Y * ey.X) - (centre.Z * ez.X),
            o.Y - (centre.X * ex.Y) - (centre.Y * ey.Y) - (centre.Z * ez.Y),
            0f,
            1f);
        result = item.localToScreen * project;
        return true;
    }

    private void ApplyClip(in InterfaceDrawItem item, float screenHeight)
    {
        if (!item.clipped)
        {
            if (_scissorOn)
            {
                Raylib.EndScissorMode();
                _scissorOn = false;
            }

            return;
        }

        Rectangle wanted = WindowRect(item.clipRect, screenHeight);
        if (_scissorOn && wanted.X == _scissor.X && wanted.Y == _scissor.Y && wanted.Width == _scissor.Width && wanted.Height == _scissor.Height)
        {
            return;
        }

        SetScissor(wanted);
    }

    private void SetScissor(Rectangle r)
    {
        _scissor = r;
        _scissorOn = true;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)r.Width), Math.Max(0, (int)r.Height));
    }

    /// <summary>A scissor rectangle in window pixels covering a screen rectangle (rounded outwards).</summary>
    private static Rectangle WindowRect(Rect screen, float screenHeight)
    {
        float x0 = MathF.Floor(screen.xMin), y0 = MathF.Floor(screen.yMin);
        float x1 = MathF.Ceiling(screen.xMax), y1 = MathF.Ceiling(screen.yMax);
        (float x, float y, float w, float h) = ViewMath.ToWindowRect(x0, y0, x1 - x0, y1 - y0, screenHeight);
        return new Rectangle(x, y, w, h);
    }

    private void DrawImage(Image image, in InterfaceDrawItem item, in Matrix4x4 toScreen, float screenHeight)
    {
        RayColor color = WorldRenderer.ToRay(item.color);
        if (color.A == 0 || image.fillAmount <= 0f)
        {
            return;
        }

        Rect local = item.rect;
        if (Wrenchwell.Content.Models.ModelPictures.IsPicture(image.sprite))
        {
            if (Pictures.TryGet(image.sprite!, out Texture2D picture))
            {
                ModelPictureCache.Draw(picture, ToDrawSpace(local), color);
            }

            return;
        }

        string? key = image.sprite is null ? null : Icons.Normalise(image.sprite);
        float scale = Math.Max(1e-3f, Math.Min(item.pixelScale.X, item.pixelScale.Y));
        bool partial = image.fillAmount < 0.999f;
        if (partial && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, key, local, color, item, toScreen, screenHeight);
            return;
        }

        if (partial)
        {
            Rect fill = image.GetFillRect(local);
            if (key is null or "rounded" || !Icons.IsKnown(key ?? string.Empty))
            {
                // Plain and rounded shapes shrink to the filled part (a progress bar keeps its round ends).
                DrawPanel(fill, CornerRadius(image, key, fill, scale), color);
                return;
            }

            // An icon shows only the filled share: cut it with the scissor.
            if (BeginSubClip(BoundsOnScreen(fill, toScreen), item, screenHeight, out SubClip sub))
            {
                DrawSprite(key!, local, image, color, scale);
                EndSubClip(sub);
            }

            return;
        }

        if (key is null or "rounded")
        {
            DrawPanel(local, CornerRadius(image, key, local, scale), color);
            return;
        }

        DrawSprite(key, local, image, color, scale);
    }

    private void DrawSprite(string key, Rect local, Image image, RayColor color, float scale)
    {
        Rectangle r = ToDrawSpace(local);
        if (!Icons.Draw(key, r, color, _fonts))
        {
            DrawPanel(local, CornerRadius(image, key, local, scale), color);
        }
    }

    /// <summary>Corner radius in element units: the image's own, or a default rounding for "rounded" and unknown sprites.</summary>
    private static float CornerRadius(Image image, string? key, Rect r, float scale)
    {
        float min = Math.Min(r.width, r.height);
        if (image.cornerRadius > 0f)
        {
            return Math.Min(image.cornerRadius, min / 2f);
        }

        return key is null ? 0f : min * 0.22f;
    }

    private static void DrawPanel(Rect local, float radius, RayColor color)
    {
        if (local.width <= 0f || local.height <= 0f)
        {
            return;
        }

        Rectangle r = ToDrawSpace(local);
        if (radius <= 0.01f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }

        float min = Math.Min(local.width, local.height);
        float roundness = Math.Clamp(2f * radius / min, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 10, color);
    }

    private void DrawRadial(Image image, string? key, Rect local, RayColor color, in InterfaceDrawItem item, in Matrix4x4 toScreen, float screenHeight)
    {
        Vector2 sweep = image.GetRadialSweep();
        Vector2 centre = new(local.center.X, -local.center.Y);
        bool round = key is "circle" or "coin";
        float radius = round ? Math.Min(local.width, local.height) / 2f : new Vector2(local.width, local.height).Length() / 2f;

        // Engine angles run counter-clockwise with y up; drawing space has y down, so they change sign.
        float start = -sweep.X;
        float end = -(sweep.X + sweep.Y);
        if (BeginSubClip(BoundsOnScreen(local, toScreen), item, screenHeight, out SubClip sub))
        {
            Raylib.DrawCircleSector(centre, radius, Math.Min(start, end), Math.Max(start, end), 48, color);
            EndSubClip(sub);
        }
    }

    /// <summary>Narrows the scissor to <paramref name="screen"/> within the element's clip; false when nothing is left.</summary>
    private bool BeginSubClip(Rect screen, in InterfaceDrawItem item, float screenHeight, out SubClip saved)
    {
        saved = new SubClip(_scissorOn, _scissor);
        Rect clip = item.clipped ? Rect.Intersect(item.clipRect, screen) : screen;
        if (clip.width <= 0f || clip.height <= 0f)
        {
            return false;
        }

        SetScissor(WindowRect(clip, screenHeight));
        return true;
    }

    /// <summary>Puts back the scissor that was on before <see cref="BeginSubClip"/>.</summary>
    private void EndSubClip(SubClip saved)
    {
        if (saved.On)
        {
            SetScissor(saved.Rect);
        }
        else
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }
    }

    private static Rect BoundsOnScreen(Rect local, in Matrix4x4 m)
    {
        Vector3 a = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), m);
        Vector3 b = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), m);
        Vector3 c = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), m);
        Vector3 d = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), m);
        return Rect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private void DrawText(Text text, in InterfaceDrawItem item)
    {
        RayColor color = WorldRenderer.ToRay(item.color);
        if (color.A == 0 || text.textSpan.Length == 0)
        {
            return;
        }

        TextLayout layout = _layouts.Get(text, item.rect.size, _fonts);
        float size = layout.FontSize;
        float lineHeight = size * Math.Max(0.1f, text.lineSpacing);
        float blockHeight = (layout.Lines.Count - 1) * lineHeight + size;
        Rect r = item.rect;
        float h = text.alignment.Horizontal();
        float v = text.alignment.Vertical();
        float top = -(r.y + r.height) + ((1f - v) * (r.height - blockHeight));
        EngineColor outline = text.outlineColor;
        RayColor outlineColor = text.outlineWidth > 0f && outline.a > 0f
            ? WorldRenderer.ToRay(outline.WithAlpha(outline.a * item.groupAlpha))
            : default;

        for (int i = 0; i < layout.Lines.Count; i++)
        {
            ReadOnlySpan<char> line = layout.Lines[i];
            float x = r.x + (h * (r.width - layout.Widths[i]));
            var at = new Vector2(x, top + (i * lineHeight));
            _fonts.Draw(line, at, size, color, text.bold, outlineColor, text.outlineWidth);
        }
    }

    private readonly record struct SubClip(bool On, Rectangle Rect);
}
