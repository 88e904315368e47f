using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>
/// The game's colours, named, in one table: every model takes its colours from here, so the look is tuned in
/// one place. Warm and saturated but never neon, so the lit shapes read well from the isometric camera.
/// </summary>
public static class Palette
{
    // Key → "#RRGGBB" or "#RRGGBBAA". Keys are lower-case words.
    private static readonly (string Key, string Hex)[] Table =
    {
        // Workshop brand.
        ("brand", "#F2892B"),
        ("brand dark", "#C96A17"),
        ("navy", "#2E4A7D"),
        ("cream", "#F5EBD3"),
        ("wall", "#EFE3C8"),
        ("wall trim", "#D8C7A2"),
        ("roof", "#D65A4A"),
        ("concrete", "#C9C6BD"),
        ("concrete dark", "#A9A59B"),
        ("line white", "#F4F1E8"),
        ("line yellow", "#F2C53D"),
        ("wood", "#C58B4E"),
        ("wood dark", "#8F5F33"),

        // Car parts.
        ("tyre", "#2B2D33"),
        ("trim", "#3A3D45"),
        ("frame", "#4A4F5C"),
        ("floor pan", "#5B606B"),
        ("engine", "#7A808C"),
        ("engine accent", "#D9463B"),
        ("chrome", "#D5DAE0"),
        ("chrome dark", "#A3ABB5"),
        ("glass", "#A8DDF5C0"),
        ("glass solid", "#9FD3EE"),
        ("interior", "#3B3F4A"),
        ("seat", "#5A4636"),
        ("seat sport", "#B8362F"),
        ("headlight", "#FFF4C7"),
        ("tail light", "#E2433F"),
        ("amber", "#FFB02E"),
        ("plate", "#F7F3DF"),
        ("stripe", "#FFF6E5"),

        // Car bodies.
        ("body coral", "#E8553F"),
        ("body mango", "#F4A62A"),
        ("body sky", "#3B8FD9"),
        ("body teal", "#1F9E89"),
        ("body berry", "#C2417A"),
        ("body lime", "#7DBB3F"),
        ("body plum", "#7C5CBF"),
        ("body cream", "#F1E4C4"),

        // People.
        ("skin light", "#F6CFA8"),
        ("skin tan", "#DDA77A"),
        ("skin brown", "#B07850"),
        ("skin deep", "#7E5236"),
        ("hair dark", "#3A2A22"),
        ("hair brown", "#7A4B2A"),
        ("hair blond", "#E3BE6A"),
        ("hair grey", "#B9B4AE"),
        ("shirt white", "#F2F0EA"),
        ("shirt red", "#E0524A"),
        ("shirt green", "#58B368"),
        ("shirt blue", "#4A90D9"),
        ("shirt yellow", "#F6C945"),
        ("shirt pink", "#EE85A8"),
        ("shirt purple", "#8F6BD1"),
        ("shirt teal", "#2FB3A3"),
        ("trousers denim", "#3F5E8C"),
        ("trousers khaki", "#BFA577"),
        ("trousers grey", "#6B6F78"),
        ("boot", "#4B3325"),

        // Nature.
        ("grass", "#8CC56B"),
        ("leaf", "#4FA44A"),
        ("leaf dark", "#2F7D3E"),
        ("leaf light", "#7CC45A"),
        ("palm leaf", "#5DAA3C"),
        ("pine", "#2E7A4F"),
        ("trunk", "#8B5A2B"),
        ("palm trunk", "#A67B4F"),
        ("soil", "#7A5232"),
        ("water", "#5FB7E0"),
        ("rock", "#9C968C"),
        ("flower red", "#E85C5C"),
        ("flower yellow", "#F7CF45"),
        ("flower pink", "#F28DB5"),
        ("flower white", "#FBF6EE"),
        ("flower purple", "#A070D6"),

        // Landmarks.
        ("sand", "#E2BE7E"),
        ("sand light", "#EDCD92"),
        ("sandstone", "#D4A565"),
        ("sandstone dark", "#B98A4F"),
        ("gold", "#F2C14E"),
        ("copper", "#6CBFA6"),
        ("copper dark", "#4F9F88"),
        ("granite", "#D6C8AE"),
        ("granite dark", "#B8AA90"),
        ("iron", "#9A7356"),
        ("iron light", "#B48C6A"),
        ("limestone", "#E9DFCB"),
        ("limestone dark", "#CFC2A8"),
        ("window blue", "#6F93BA"),
        ("marble", "#F4F1EA"),
        ("marble shade", "#E1DCD1"),
        ("temple stone", "#CDBF9D"),
        ("temple stone dark", "#B3A37F"),
        ("moss", "#7E9E55"),
        ("lamp glow", "#FFE7A3"),
        ("flag red", "#D9463B"),
        ("dark doorway", "#3D3128"),
    };

    private static readonly Dictionary<string, Color> Colors = Build();

    /// <summary>Every key of the table, in table order.</summary>
    public static IReadOnlyList<string> Keys { get; } = Array.ConvertAll(Table, e => e.Key);

    public static Color Brand { get; } = Get("brand");
    public static Color Navy { get; } = Get("navy");
    public static Color Tyre { get; } = Get("tyre");
    public static Color Trim { get; } = Get("trim");
    public static Color Chrome { get; } = Get("chrome");
    public static Color Glass { get; } = Get("glass");
    public static Color Headlight { get; } = Get("headlight");
    public static Color TailLight { get; } = Get("tail light");

    /// <summary>Body paints a car can wear; the first three are the default paints of the three designs.</summary>
    public static IReadOnlyList<Color> CarBodies { get; } = Pick("body coral", "body sky", "body mango", "body teal", "body berry", "body lime", "body plum", "body cream");

    /// <summary>Shirt colours of customers, chosen by variant.</summary>
    public static IReadOnlyList<Color> Shirts { get; } = Pick("shirt red", "shirt green", "shirt blue", "shirt yellow", "shirt pink", "shirt purple", "shirt teal", "shirt white");

    public static IReadOnlyList<Color> Trousers { get; } = Pick("trousers denim", "trousers khaki", "trousers grey");

    public static IReadOnlyList<Color> SkinTones { get; } = Pick("skin light", "skin tan", "skin brown", "skin deep");

    public static IReadOnlyList<Color> HairColours { get; } = Pick("hair dark", "hair brown", "hair blond", "hair grey");

    public static IReadOnlyList<Color> Flowers { get; } = Pick("flower red", "flower yellow", "flower pink", "flower white", "flower purple");

    /// <summary>The colour named <paramref name="key"/>; an unknown key is a programming error and names itself.</summary>
    public static Color Get(string key) =>
        Colors.TryGetValue(key, out Color c) ? c : throw new KeyNotFoundException($"The palette has no colour '{key}'.");

    public static bool TryGet(string key, out Color color) => Colors.TryGetValue(key, out color);

    /// <summary>Darker (factor below 1, towards black) or lighter (above 1, towards white) shade; opacity kept.</summary>
    public static Color Shade(Color c, float factor)
    {
        if (factor <= 1f)
        {
            float k = Math.Max(0f, factor);
            return new Color(c.r * k, c.g * k, c.b * k, c.a);
        }

        float t = Math.Min(1f, factor - 1f);
        return new Color(c.r + ((1f - c.r) * t), c.g + ((1f - c.g) * t), c.b + ((1f - c.b) * t), c.a);
    }

    /// <summary>Entry <paramref name="index"/> of a list, wrapping around (negative indices too).</summary>
    public static Color Cycle(IReadOnlyList<Color> colours, int index) => colours[((index % colours.Count) + colours.Count) % colours.Count];

    private static Dictionary<string, Color> Build()
    {
        var d = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach ((string key, string hex) in Table)
        {
            d.Add(key, Color.Hex(hex));
        }

        return d;
    }

    private static Color[] Pick(params string[] keys) => Array.ConvertAll(keys, Get);
}
