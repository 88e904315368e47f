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

    private static readonly Color Ink = Color.Hex("#2B3A55");
    private static readonly Color Accent = Color.Hex("#F2A541");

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

        // A navy tile with an orange wrench on it: open jaw at the top, a ring at the handle's end.
        GameObject badge = GameObject.CreateUI("Badge", logo.transform);
        Place(badge.rectTransform!, new Vector2(0f, 180f), new Vector2(260f, 260f));
        Shape(badge.transform, Vector2.Zero, new Vector2(260f, 260f), Ink, 64f);

        GameObject wrench = GameObject.CreateUI("Wrench", badge.transform);
        Place(wrench.rectTransform!, Vector2.Zero, new Vector2(200f, 200f));
        wrench.transform.localRotation = Mathf.Euler(0f, 0f, -45f);
        Shape(wrench.transform, new Vector2(0f, -14f), new Vector2(48f, 150f), Accent, 22f);
        Shape(wrench.transform, new Vector2(0f, 64f), new Vector2(112f, 112f), Accent, 56f);
        Shape(wrench.transform, new Vector2(0f, 98f), new Vector2(44f, 76f), Ink, 12f);
        Shape(wrench.transform, new Vector2(0f, -88f), new Vector2(72f, 72f), Accent, 36f);
        Shape(wrench.transform, new Vector2(0f, -88f), new Vector2(30f, 30f), Ink, 15f);

        AddTitle(logo.transform, "Wrenchwell", new Vector2(0f, -40f), 120f);

        preloader.loadingScreenPanel = panel;
        preloader.loadingImagePanel = image;
        preloader.logoGroup = group;
        return preloader;
    }

    private static void Shape(Transform parent, Vector2 position, Vector2 size, Color color, float radius)
    {
        GameObject go = GameObject.CreateUI("Shape", parent);
        Place(go.rectTransform!, position, size);
        Image image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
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
