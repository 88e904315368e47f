using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>A raised button: the object carrying the <see cref="Engine.Button"/>, its face (tinted, sinks when held) and its shadow.</summary>
public readonly record struct RaisedButton(Button Button, RectTransform Root, Image Face, Image Shadow)
{
    /// <summary>Where the button's contents go: they sink with the face.</summary>
    public Transform Content => Face.transform;
}

/// <summary>
/// Factories for the pieces every screen is made of, in the game's style: rounded panels, vector icons, labels
/// that shrink to fit, and raised buttons with pressed and disabled looks. Positions and sizes are reference
/// pixels (1080 × 1920 portrait); an anchor is a point of the parent (0,0 bottom-left, 1,1 top-right) and the
/// position is the element's centre relative to it unless a pivot says otherwise.
/// </summary>
public static class Ui
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>Height of a raised button's shadow below its face.</summary>
    public const float ShadowDepth = 10f;

    /// <summary>An empty interface element placed at <paramref name="anchor"/>.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        RectTransform rt = GameObject.CreateUI(name, parent).rectTransform!;
        Place(rt, anchor, position, size, pivot);
        return rt;
    }

    /// <summary>An empty element filling its parent, less the given margins.</summary>
    public static RectTransform Fill(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        RectTransform rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = Center;
        rt.sizeDelta = new Vector2(-(left + right), -(bottom + top));
        rt.anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return rt;
    }

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? Center;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    /// <summary>A flat rounded panel; it takes touches only when <paramref name="blocksTouches"/> is set.</summary>
    public static Image Panel(string name, Transform parent, Color color, float radius, Vector2 anchor, Vector2 position, Vector2 size, bool blocksTouches = false)
    {
        Image image = Node(name, parent, anchor, position, size).gameObject.AddComponent<Image>();
        Style(image, color, radius, blocksTouches);
        return image;
    }

    /// <summary>A panel filling its parent (less margins).</summary>
    public static Image FillPanel(string name, Transform parent, Color color, float radius = 0f, bool blocksTouches = false, float margin = 0f)
    {
        Image image = Fill(name, parent, margin, margin, margin, margin).gameObject.AddComponent<Image>();
        Style(image, color, radius, blocksTouches);
        return image;
    }

    /// <summary>A vector icon (see <see cref="IconKeys"/>), square, drawn in its own colours.</summary>
    public static Image Icon(string key, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        Image image = Node("Icon_" + key, parent, anchor, position, new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.sprite = key;
        image.color = Color.white;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// A text label. Numbers and short titles keep one line and shrink to fit their box
    /// (<paramref name="singleLine"/>); sentences wrap.
    /// </summary>
    /// <summary>
    /// The smallest text size of the interface, in reference units: 12 pixels at the smallest interface scale the
    /// window allows (a third). Only a value too long for its box (a huge number) shrinks below it, to fit.
    /// </summary>
    public const float MinReadableFontSize = 36f;

    public static Text Label(
        string name,
        Transform parent,
        string text,
        float fontSize,
        Color color,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false,
        bool singleLine = true)
    {
        Text label = Node(name, parent, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = Math.Max(fontSize, MinReadableFontSize);
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.autoShrink = true;
        label.minFontSize = Math.Min(label.fontSize, 14f); // only a number too long for its box shrinks below
        label.wrap = !singleLine;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>White bold text with a soft dark outline, for coloured buttons and ribbons.</summary>
    public static Text ButtonLabel(string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text label = Label(name, parent, text, fontSize, Palette.White, anchor, position, size, alignment, bold: true);
        label.outlineColor = Palette.TextShade;
        label.outlineWidth = 3f;
        return label;
    }

    /// <summary>
    /// A raised button: a shadow and a face that sinks onto it while held, tinted while pressed and dimmed while
    /// it cannot be used. Put its contents under <see cref="RaisedButton.Content"/>.
    /// </summary>
    public static RaisedButton Raised(string name, Transform parent, Color face, Color shadow, float radius, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform root = Node(name, parent, anchor, position, size);
        GameObject go = root.gameObject;
        Image shadowImage = Panel("Shadow", root, shadow, radius, Center, new Vector2(0f, -ShadowDepth), size, blocksTouches: true);
        Image faceImage = Panel("Face", root, face, radius, Center, Vector2.Zero, size, blocksTouches: true);
        Button button = go.AddComponent<Button>();
        button.targetGraphic = faceImage;
        Tint(button);
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        ButtonFeel feel = go.AddComponent<ButtonFeel>();
        feel.button = button;
        feel.face = faceImage.rectTransform;
        feel.group = group;
        return new RaisedButton(button, root, faceImage, shadowImage);
    }

    /// <summary>A round raised button with an icon in the middle.</summary>
    public static RaisedButton RoundIconButton(string name, Transform parent, string icon, Color face, Color shadow, Vector2 anchor, Vector2 position, float diameter, float iconShare = 0.58f)
    {
        RaisedButton b = Raised(name, parent, face, shadow, diameter * 0.5f, anchor, position, new Vector2(diameter, diameter));
        Icon(icon, b.Content, Center, Vector2.Zero, diameter * iconShare);
        return b;
    }

    /// <summary>The game's pressed and disabled tints for a button face.</summary>
    public static void Tint(Button button)
    {
        button.normalColor = Color.white;
        button.highlightedColor = new Color(1f, 1f, 1f);
        button.pressedColor = Palette.Pressed;
        button.disabledColor = Palette.Disabled;
    }

    /// <summary>A full-screen dim that takes every touch, so nothing behind a pop-up reacts.</summary>
    public static Image Backdrop(Transform parent) => FillPanel("Backdrop", parent, Palette.Backdrop, blocksTouches: true);

    private static void Style(Image image, Color color, float radius, bool blocksTouches)
    {
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = blocksTouches;
    }
}
