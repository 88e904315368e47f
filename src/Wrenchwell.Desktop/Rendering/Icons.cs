/*
 * Turns a sprite name into a key and paints the matching icon as layered flat shapes. A caller
 * passes the name through Normalise first, because IsKnown and Draw compare keys exactly. Draw
 * fits a square into the rectangle, wraps it with the tint in a Box and hands that to one painter
 * method. Painters work in fractions of the square and let Box convert positions, lengths and
 * colours; later shapes cover earlier ones, so the order of calls within a painter is part of the
 * picture. The one thing kept between calls is the cache of normalised names, and drawing must
 * happen while a raylib frame is open.
 */
using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Wrenchwell.Desktop.Rendering;

/// <summary>
/// Vector icons for the sprite keys the interface uses, drawn from simple shapes so the game needs no image files.
/// Each icon has its own colours, multiplied by the image's colour (white shows them as they are). Shapes are laid
/// out in a unit square that is fitted, centred, into the image's rectangle (window pixels, top-left origin).
/// </summary>
internal static class Icons
{
    /// <summary>
    /// Has to list the same keys as the switch in Draw: a key missing here is reported unknown
    /// although it can be drawn, and one missing there makes Draw return false.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "coin", "gem", "speed", "profit", "workers", "lock", "play", "close", "star", "clock", "gear", "map", "cart", "arrow",
        "arrow_up", "arrow_down", "arrow_left", "arrow_right", "check", "plus", "circle",
    };

    /// <summary>Normalises a sprite key: "icon_speed" and "Speed" both name the speed icon.</summary>
    public static string Normalise(string sprite) => IsNormal(sprite) ? sprite : NormalisedKeys.GetOrAdd(sprite, MakeKey);

    // Every frame draws its images' keys without making strings: a key already in its normal form is its own, and
    // any other sprite name is normalised once (the names come from the game's content).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> NormalisedKeys = new(StringComparer.Ordinal);
    /// <summary>
    /// Held in a field so that Normalise hands GetOrAdd the same delegate object on each call.
    /// </summary>
    private static readonly Func<string, string> MakeKey = NormaliseOnce;

    /// <summary>
    /// Has to agree with NormaliseOnce: a name accepted here skips the cache and is used unchanged,
    /// so a new rule there needs its test here.
    /// </summary>
    private static bool IsNormal(string sprite)
    {
        // The length test comes first because the first and last characters are read next.
        if (sprite.Length == 0 || char.IsWhiteSpace(sprite[0]) || char.IsWhiteSpace(sprite[^1])
            || sprite.StartsWith("icon_", StringComparison.Ordinal) || sprite.StartsWith("icon-", StringComparison.Ordinal))
        {
            // Two cases share this exit: an empty name is already normal, while outer white space
            // or a prefix means the name needs work.
            return sprite.Length == 0;
        }

        foreach (char c in sprite)
        {
            // Characters without a lower-case form, such as digits and underscores, equal
            // themselves and pass: "arrow_up" is accepted, "Speed" is rejected at its first
            // letter.
            if (char.ToLowerInvariant(c) != c)
            {
                return false;
            }
        }

        return true;
    }

    private static string NormaliseOnce(string sprite)
    {
        // Trimming and lowering come before the prefix tests, which are ordinal, so " Icon_Speed "
        // still loses its prefix and becomes "speed".
        string key = sprite.Trim().ToLowerInvariant();
        if (key.StartsWith("icon_", StringComparison.Ordinal))
        {
            // Five is the length of the prefix. One prefix at most is removed, so "icon_icon_gem"
            // gives "icon_gem".
            key = key[5..];
        }
        else if (key.StartsWith("icon-", StringComparison.Ordinal))
        {
            key = key[5..];
        }

        return key;
    }

    public static bool IsKnown(string normalisedKey) => Known.Contains(normalisedKey);

    /// <summary>Draws a known icon; returns false for a key it does not know (the caller draws a plain shape).</summary>
    public static bool Draw(string key, Rectangle rect, RayColor tint, FontSet fonts)
    {
        // The shorter side sets the size, so icons keep their proportions in a wide or tall
        // rectangle.
        float side = MathF.Min(rect.Width, rect.Height);
        if (side < 1f)
        {
            // Below one pixel nothing is drawn, yet the answer is true, even for an unknown key,
            // so the caller does not draw its plain shape instead.
            return true;
        }

        // Half of the spare room goes on each side: a 100 by 40 rectangle at (10, 20) gives side
        // 40 and origin (40, 20).
        var box = new Box(new Vector2(rect.X + ((rect.Width - side) / 2f), rect.Y + ((rect.Height - side) / 2f)), side, tint);
        switch (key)
        {
            case "coin": Coin(box, fonts); break;
            case "gem": Gem(box); break;
            case "speed": Speed(box); break;
            case "profit": Profit(box, fonts); break;
            case "workers": Workers(box); break;
            case "lock": Lock(box); break;
            case "play": Play(box); break;
            case "close": Close(box); break;
            case "star": Star(box, box.C(255, 206, 46)); break;
            case "clock": Clock(box); break;
            case "gear": Gear(box); break;
            case "map": Map(box); break;
            case "cart": Cart(box); break;
            case "arrow":
            // The angle turns an upward arrow clockwise on the screen, so 90 points right and 270
            // left.
            case "arrow_up": Arrow(box, 0f); break;
            case "arrow_right": Arrow(box, 90f); break;
            case "arrow_down": Arrow(box, 180f); break;
            case "arrow_left": Arrow(box, 270f); break;
            case "check": Check(box); break;
            case "plus": Plus(box); break;
            // Works from the whole rectangle instead of the square, so it stretches to an ellipse
            // when the sides differ. The centre is cut to whole pixels because the call takes
            // integers.
            case "circle": Raylib.DrawEllipse((int)(rect.X + (rect.Width / 2f)), (int)(rect.Y + (rect.Height / 2f)), rect.Width / 2f, rect.Height / 2f, tint); break;
            default: return false;
        }

        return true;
    }

    /// <summary>A unit square placed on the screen, with the tint every colour is multiplied by.</summary>
    private readonly struct Box
    {
        public Box(Vector2 origin, float side, RayColor tint)
        {
            Origin = origin;
            Side = side;
            Tint = tint;
        }

        public Vector2 Origin { get; }

        public float Side { get; }

        public RayColor Tint { get; }

        /// <summary>
        /// For positions: with origin (40, 20) and side 40, P(0.5, 0.25) is (60, 30).
        /// </summary>
        public Vector2 P(float x, float y) => Origin + new Vector2(x * Side, y * Side);

        /// <summary>
        /// For lengths such as radii and widths, which must scale but not move with the origin.
        /// </summary>
        public float S(float v) => v * Side;

        /// <summary>
        /// The products are computed as int, at most 65025, so they do not overflow, and the
        /// quotient fits a byte. Fractions are dropped: 200 under a tint of 128 gives 100. Alpha is
        /// scaled too, so a translucent tint fades the icon.
        /// </summary>
        public RayColor C(byte r, byte g, byte b, byte a = 255) => new(
            (byte)(r * Tint.R / 255), (byte)(g * Tint.G / 255), (byte)(b * Tint.B / 255), (byte)(a * Tint.A / 255));
    }

    /// <summary>Filled triangle in either winding (the library only fills one of them).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RayColor color)
    {
        // The sign tells the winding. With y pointing down, a negative value is counter-clockwise
        // on the screen, the order DrawTriangle fills; Play's corners give 0 - 0.72 * 0.6 = -0.432
        // in unit terms and keep their order.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0f)
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
        else
        {
            // Swapping two corners reverses the winding. A zero cross product also lands here, but
            // such a triangle has no area.
            Raylib.DrawTriangle(a, c, b, color);
        }
    }

    /// <summary>
    /// Corners must follow the outline, in either direction, because the shape is split along the
    /// diagonal from a to c; a crossed order would overlap one part and miss another.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RayColor color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    private static void Circle(Box b, float x, float y, float r, RayColor color) => Raylib.DrawCircleV(b.P(x, y), b.S(r), color);

    private static void Line(Box b, float x0, float y0, float x1, float y1, float width, RayColor color, bool roundCaps = true)
    {
        Raylib.DrawLineEx(b.P(x0, y0), b.P(x1, y1), b.S(width), color);
        // Discs of half the width round the ends and fill the notch where two strokes meet, as in
        // Check and Cart. They also lengthen the stroke by half its width at each end.
        if (roundCaps)
        {
            Raylib.DrawCircleV(b.P(x0, y0), b.S(width / 2f), color);
            Raylib.DrawCircleV(b.P(x1, y1), b.S(width / 2f), color);
        }
    }

    private static void Rounded(Box b, float x, float y, float w, float h, float roundness, RayColor color) =>
        Raylib.DrawRectangleRounded(new Rectangle(b.P(x, y), b.S(w), b.S(h)), roundness, 8, color);

    private static void CenteredText(Box b, FontSet fonts, string text, float x, float y, float size, RayColor color)
    {
        float px = b.S(size);
        // Measured with the same size and weight as the draw below, otherwise the text would sit
        // off centre.
        Vector2 m = fonts.Measure(text, px, bold: true);
        // The default outline colour has zero alpha, which makes FontSet.Draw skip the outline.
        fonts.Draw(text, b.P(x, y) - (m / 2f), px, color, bold: true, outline: default);
    }

    private static void Coin(Box b, FontSet fonts)
    {
        // Sits 0.04 lower than the face painted next, so a dark crescent stays visible as the
        // coin's lower edge.
        Circle(b, 0.5f, 0.52f, 0.45f, b.C(196, 120, 18));
        Circle(b, 0.5f, 0.48f, 0.45f, b.C(246, 180, 28));
        Circle(b, 0.5f, 0.48f, 0.34f, b.C(255, 212, 72));
        Raylib.DrawRing(b.P(0.5f, 0.48f), b.S(0.34f), b.S(0.37f), 0f, 360f, 36, b.C(222, 150, 20));
        CenteredText(b, fonts, "$", 0.5f, 0.49f, 0.46f, b.C(214, 140, 16));
        // Angles run clockwise from the right, so 200 to 250 lies at the upper left; the low alpha
        // lets the coin show through as a shine.
        Raylib.DrawCircleSector(b.P(0.5f, 0.48f), b.S(0.41f), 200f, 250f, 10, b.C(255, 255, 255, 90));
    }

    private static void Gem(Box b)
    {
        Vector2 tl = b.P(0.12f, 0.36f), tr = b.P(0.88f, 0.36f);
        Vector2 ul = b.P(0.3f, 0.14f), ur = b.P(0.7f, 0.14f);
        Vector2 ml = b.P(0.38f, 0.36f), mr = b.P(0.62f, 0.36f);
        Vector2 bottom = b.P(0.5f, 0.9f);
        // Fills the whole crown first. The facets painted over it leave this colour only in two
        // slivers beside the middle one.
        Quad(ul, ur, tr, tl, b.C(120, 230, 255));
        Tri(ul, ml, tl, b.C(170, 244, 255));
        Tri(ur, tr, mr, b.C(80, 200, 245));
        Tri(tl, ml, bottom, b.C(40, 170, 235));
        Tri(ml, mr, bottom, b.C(70, 200, 250));
        Tri(mr, tr, bottom, b.C(20, 130, 210));
        Tri(ul, ur, b.P(0.5f, 0.36f), b.C(200, 250, 255));
    }

    private static void Speed(Box b)
    {
        // A lightning bolt.
        RayColor dark = b.C(214, 120, 10), main = b.C(255, 196, 40);
        // Six corners in order round the outline. It is concave at the third and sixth, so the
        // loop cuts it into four chosen triangles instead of a fan from one corner.
        Span<Vector2> bolt = stackalloc Vector2[] { b.P(0.58f, 0.04f), b.P(0.2f, 0.56f), b.P(0.46f, 0.56f), b.P(0.38f, 0.96f), b.P(0.8f, 0.42f), b.P(0.54f, 0.42f) };
        Vector2 shift = new(b.S(0.03f), b.S(0.03f));
        // The first pass paints the dark copy, shifted right and down, and the second covers it
        // with the main colour, leaving a shaded edge.
        for (int pass = 0; pass < 2; pass++)
        {
            RayColor color = pass == 0 ? dark : main;
            Vector2 o = pass == 0 ? shift : Vector2.Zero;
            Tri(bolt[0] + o, bolt[1] + o, bolt[5] + o, color);
            Tri(bolt[1] + o, bolt[2] + o, bolt[5] + o, color);
            Tri(bolt[2] + o, bolt[4] + o, bolt[5] + o, color);
            Tri(bolt[2] + o, bolt[3] + o, bolt[4] + o, color);
        }
    }

    private static void Profit(Box b, FontSet fonts)
    {
        Rounded(b, 0.1f, 0.28f, 0.8f, 0.5f, 0.3f, b.C(40, 140, 70));
        Rounded(b, 0.06f, 0.22f, 0.8f, 0.5f, 0.3f, b.C(80, 196, 100));
        Rounded(b, 0.12f, 0.28f, 0.68f, 0.38f, 0.3f, b.C(110, 214, 122));
        Circle(b, 0.46f, 0.47f, 0.14f, b.C(60, 160, 80));
        CenteredText(b, fonts, "$", 0.46f, 0.475f, 0.24f, b.C(230, 255, 230));

        // Up arrow in the corner: profit grows.
        Tri(b.P(0.78f, 0.5f), b.P(0.98f, 0.72f), b.P(0.58f, 0.72f), b.C(255, 210, 50));
        // Starts at 0.7, just above the arrowhead's base at 0.72, so no seam shows; its middle,
        // 0.71 + 0.07, lines up with the tip at 0.78.
        Rounded(b, 0.71f, 0.7f, 0.14f, 0.22f, 0.3f, b.C(255, 210, 50));
    }

    private static void Workers(Box b)
    {
        RayColor skin = b.C(246, 196, 150), shirt = b.C(60, 120, 210), hat = b.C(255, 196, 36);
        // 180 to 360 degrees is the upper half of the disc. The shoulders reach up to 0.58 and the
        // head down to 0.62, so the head has to be painted afterwards.
        Raylib.DrawCircleSector(b.P(0.5f, 0.98f), b.S(0.4f), 180f, 360f, 24, shirt);
        Circle(b, 0.5f, 0.42f, 0.2f, skin);
        Raylib.DrawCircleSector(b.P(0.5f, 0.36f), b.S(0.22f), 180f, 360f, 20, hat);
        // The brim covers the flat lower edge of the hat's half disc at 0.36 and extends past it
        // on both sides.
        Rounded(b, 0.24f, 0.34f, 0.52f, 0.06f, 1f, hat);
        Rounded(b, 0.46f, 0.13f, 0.08f, 0.14f, 1f, b.C(230, 170, 20));
    }

    private static void Lock(Box b)
    {
        RayColor metal = b.C(150, 160, 175), body = b.C(255, 190, 40), dark = b.C(150, 100, 20);
        Raylib.DrawRing(b.P(0.5f, 0.42f), b.S(0.17f), b.S(0.26f), 180f, 360f, 24, metal);
        // These two short legs carry the half ring, which ends at 0.42, down behind the body,
        // whose top is at 0.44.
        Rounded(b, 0.24f, 0.38f, 0.08f, 0.08f, 0f, metal);
        Rounded(b, 0.68f, 0.38f, 0.08f, 0.08f, 0f, metal);
        Rounded(b, 0.16f, 0.44f, 0.68f, 0.5f, 0.25f, body);
        Circle(b, 0.5f, 0.63f, 0.075f, dark);
        Tri(b.P(0.5f, 0.63f), b.P(0.44f, 0.82f), b.P(0.56f, 0.82f), dark);
    }

    /// <summary>
    /// White as the base colour makes the tint itself the colour drawn.
    /// </summary>
    private static void Play(Box b) =>
        Tri(b.P(0.26f, 0.14f), b.P(0.26f, 0.86f), b.P(0.86f, 0.5f), b.C(255, 255, 255));

    private static void Close(Box b)
    {
        RayColor c = b.C(255, 255, 255);
        Line(b, 0.22f, 0.22f, 0.78f, 0.78f, 0.16f, c);
        Line(b, 0.78f, 0.22f, 0.22f, 0.78f, 0.16f, c);
    }

    private static void Star(Box b, RayColor color)
    {
        // Set below the middle because the top tip reaches 0.47 up while the lowest tips reach
        // only about 0.38 down, which leaves nearly equal margins.
        Vector2 centre = b.P(0.5f, 0.54f);
        float outer = b.S(0.47f), inner = b.S(0.2f);
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees; even points are tips, odd ones the notches
            // between them.
            float angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            float r = (i % 2 == 0) ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        for (int i = 0; i < 10; i++)
        {
            // A fan from the centre; the remainder joins point 9 back to point 0 and closes the
            // star.
            Tri(centre, points[i], points[(i + 1) % 10], color);
        }
    }

    private static void Clock(Box b)
    {
        Circle(b, 0.5f, 0.5f, 0.46f, b.C(70, 130, 220));
        Circle(b, 0.5f, 0.5f, 0.37f, b.C(250, 250, 255));
        RayColor hand = b.C(40, 50, 70);
        Line(b, 0.5f, 0.5f, 0.5f, 0.24f, 0.07f, hand);
        Line(b, 0.5f, 0.5f, 0.7f, 0.58f, 0.07f, hand);
        Circle(b, 0.5f, 0.5f, 0.05f, b.C(230, 70, 60));
    }

    private static void Gear(Box b)
    {
        RayColor c = b.C(160, 170, 185);
        Vector2 centre = b.P(0.5f, 0.5f);
        // Four bars through the centre make eight teeth.
        for (int i = 0; i < 4; i++)
        {
            // The second argument is the pivot inside the bar, half its width and height, so each
            // bar turns about its middle. It reaches 0.46 from the centre and the disc 0.34,
            // leaving teeth 0.12 long.
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, b.S(0.2f), b.S(0.92f)), new Vector2(b.S(0.1f), b.S(0.46f)), i * 45f, c);
        }

        Circle(b, 0.5f, 0.5f, 0.34f, c);
        Circle(b, 0.5f, 0.5f, 0.14f, b.C(90, 100, 115));
    }

    private static void Map(Box b)
    {
        // Neighbouring panels share both corners of their common edge, so no gap opens, and the
        // alternating slant looks like folded paper.
        Quad(b.P(0.08f, 0.2f), b.P(0.36f, 0.12f), b.P(0.36f, 0.8f), b.P(0.08f, 0.88f), b.C(120, 200, 120));
        Quad(b.P(0.36f, 0.12f), b.P(0.64f, 0.2f), b.P(0.64f, 0.88f), b.P(0.36f, 0.8f), b.C(160, 225, 150));
        Quad(b.P(0.64f, 0.2f), b.P(0.92f, 0.12f), b.P(0.92f, 0.8f), b.P(0.64f, 0.88f), b.C(120, 200, 120));
        RayColor pin = b.C(230, 70, 60);
        Circle(b, 0.5f, 0.38f, 0.15f, pin);
        // The upper corners lie just inside the pin's disc, so the two shapes merge into one drop.
        Tri(b.P(0.37f, 0.44f), b.P(0.63f, 0.44f), b.P(0.5f, 0.7f), pin);
        Circle(b, 0.5f, 0.38f, 0.06f, b.C(255, 255, 255));
    }

    private static void Cart(Box b)
    {
        RayColor frame = b.C(70, 90, 120), basket = b.C(255, 170, 40);
        Line(b, 0.06f, 0.2f, 0.2f, 0.2f, 0.07f, frame);
        Line(b, 0.2f, 0.2f, 0.32f, 0.68f, 0.07f, frame);
        Line(b, 0.32f, 0.68f, 0.82f, 0.68f, 0.07f, frame);
        // Painted after the frame, with its left edge running along the slanted post so that no
        // gap shows between them.
        Quad(b.P(0.24f, 0.3f), b.P(0.92f, 0.3f), b.P(0.84f, 0.6f), b.P(0.31f, 0.6f), basket);
        Circle(b, 0.38f, 0.82f, 0.08f, frame);
        Circle(b, 0.76f, 0.82f, 0.08f, frame);
    }

    private static void Arrow(Box b, float degrees)
    {
        RayColor c = b.C(255, 255, 255);
        float a = degrees * MathF.PI / 180f;
        Vector2 centre = b.P(0.5f, 0.5f);
        Vector2 R(float x, float y)
        {
            // Rotate a point of the upward arrow about the centre (screen y points down).
            float dx = b.S(x - 0.5f), dy = b.S(y - 0.5f);
            // A standard rotation, clockwise on the screen because y points down: at 90 degrees
            // the tip's offset (0, -0.42) becomes (0.42, 0), pointing right.
            return centre + new Vector2((dx * MathF.Cos(a)) - (dy * MathF.Sin(a)), (dx * MathF.Sin(a)) + (dy * MathF.Cos(a)));
        }

        Tri(R(0.5f, 0.08f), R(0.9f, 0.5f), R(0.1f, 0.5f), c);
        // The shaft begins at 0.48, inside the head that ends at 0.5, so rounding leaves no line
        // between them at any angle.
        Quad(R(0.34f, 0.48f), R(0.66f, 0.48f), R(0.66f, 0.92f), R(0.34f, 0.92f), c);
    }

    private static void Check(Box b)
    {
        RayColor c = b.C(255, 255, 255);
        Line(b, 0.18f, 0.52f, 0.42f, 0.76f, 0.15f, c);
        Line(b, 0.42f, 0.76f, 0.84f, 0.26f, 0.15f, c);
    }

    private static void Plus(Box b)
    {
        RayColor c = b.C(255, 255, 255);
        // Without round caps the ends stay square and the bars keep exactly to 0.18 and 0.82.
        Line(b, 0.5f, 0.18f, 0.5f, 0.82f, 0.18f, c, roundCaps: false);
        Line(b, 0.18f, 0.5f, 0.82f, 0.5f, 0.18f, c, roundCaps: false);
    }
}
