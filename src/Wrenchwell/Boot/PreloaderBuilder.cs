using System.Numerics;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.Boot;

/// <summary>
/// Builds the loading cover: a screen-space canvas above every other interface layer with a full-screen picture
/// and the game's name. It starts shown, so the first scenes of the start-up are covered until the game scene
/// has loaded and the cover fades.
/// </summary>
internal static class PreloaderBuilder
{
    /// <summary>Above every screen of the game.</summary>
    public const int SortingOrder = 1000;

    private static readonly Color Ink = GameLogo.Ink;

    public static Preloader Build()
    {
        GameObject root = GameObject.CreateUI(nameof(Preloader));
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        Preloader preloader = root.AddComponent<Preloader>();

        GameObject panel = GameObject.CreateUI("LoadingScreenPanel", root.transform);
        Stretch(panel.rectTransform!);

        GameObject picture = GameObject.CreateUI("LoadingImagePanel", panel.transform);
        Stretch(picture.rectTransform!);
        Image image = picture.AddComponent<Image>();
        image.color = Color.white;
        image.raycastTarget = true; // nothing under the cover can be pressed while it shows

        GameObject logo = GameObject.CreateUI("Logo", panel.transform);
        Stretch(logo.rectTransform!);
        CanvasGroup group = logo.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;

        // The logo's tile with its wrench (GameLogo: the program's icon is drawn from the same shapes).
        GameObject badge = GameObject.CreateUI("Badge", logo.transform);
        Place(badge.rectTransform!, new Vector2(0f, 180f), GameLogo.Tile.Size);
        Shape(badge.transform, GameLogo.Tile);

        GameObject wrench = GameObject.CreateUI("Wrench", badge.transform);
        Place(wrench.rectTransform!, Vector2.Zero, new Vector2(GameLogo.WrenchSide, GameLogo.WrenchSide));
        wrench.transform.localRotation = Mathf.Euler(0f, 0f, GameLogo.WrenchTurn);
        foreach (LogoShape shape in GameLogo.Wrench)
        {
            Shape(wrench.transform, shape);
        }

        AddTitle(logo.transform, "Wrenchwell", new Vector2(0f, -40f), 120f);

        preloader.loadingScreenPanel = panel;
        preloader.loadingImagePanel = image;
        preloader.logoGroup = group;
        return preloader;
    }

    private static void Shape(Transform parent, LogoShape shape)
    {
        GameObject go = GameObject.CreateUI("Shape", parent);
        Place(go.rectTransform!, shape.Center, shape.Size);
        Image image = go.AddComponent<Image>();
        image.color = shape.Color;
        image.cornerRadius = shape.Radius;
        image.raycastTarget = false;
    }

    private static void AddTitle(Transform parent, string text, Vector2 position, float size)
    {
        GameObject go = GameObject.CreateUI("Title", parent);
        Place(go.rectTransform!, position, new Vector2(1000f, size * 1.4f));
        Text label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.bold = true;
        label.color = Ink;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }

    private static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchorMin = new Vector2(0.5f, 0.5f);
        rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
