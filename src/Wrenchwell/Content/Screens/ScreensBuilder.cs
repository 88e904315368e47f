using System.Numerics;
using Wrenchwell.Core.Texts;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

/// <summary>
/// Builds the interface of the game scene on one screen-space canvas laid out for a 1080 × 1920 portrait
/// reference: the top bar, the bottom panel with the upgrade cards and the navigation buttons, and the
/// pop-up screens (level-up reward, offline earnings, new car). Everything is made inactive, wired, then shown
/// at once, so each screen registers its listeners with its fields already set. Later siblings are drawn on top
/// and take touches first, so the pop-ups cover the bars; the bars take touches only where they are drawn.
/// </summary>
public static partial class ScreensBuilder
{
    /// <summary>Name of the canvas object.</summary>
    public const string CanvasName = "GameScreen";

    /// <summary>Sorting order of the game screen's canvas; later screens that must cover it use a higher one.</summary>
    public const int SortingOrder = 10;

    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Builds the game screen into <paramref name="scene"/> (the scene being built: new root objects join it).</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameTexts.EnsureLoaded();

        GameObject root = GameObject.CreateUI(CanvasName);
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = ReferenceResolution;
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasFit>().canvas = canvas;

        RectTransform hud = Ui.Fill("Hud", root.transform);
        BuildTopBar(hud);
        BuildBottomPanel(hud);
        BuildVersionLabel(hud.Find("BottomPanel")!);
        BuildSaveBanner(hud);

        RectTransform popups = Ui.Fill("Popups", root.transform);
        BuildLevelUp(popups);
        BuildPassiveIncome(popups);
        BuildNewCarMenu(popups);
        BuildDailyReward(popups);
        BuildGoals(hud, popups);
        BuildLocationScreens(hud, popups);
        BuildShopScreens(hud, popups);
        BuildServiceScreens(popups, hud);
        BuildRewards(hud, popups);
        BuildCoinBurst(root.transform, hud);

        // Above every pop-up: a notice (a controller, a screenshot not saved) is read whatever is open.
        BuildControllerNotice(Ui.Fill("Notices", root.transform));

        root.SetActive(true);
    }

    /// <summary>A pop-up: a screen object (always active, holds the component) with an inactive panel inside.</summary>
    private static (GameObject Screen, GameObject Panel, RectTransform Card) PopupShell(Transform parent, string name, Vector2 cardSize, string title)
    {
        RectTransform screen = Ui.Fill(name + "Screen", parent);
        RectTransform panel = Ui.Fill(name + "Panel", screen);
        panel.gameObject.SetActive(false);
        panel.gameObject.AddComponent<CanvasGroup>();
        Ui.Backdrop(panel);

        RectTransform card = Ui.Node("Card", panel, Ui.Center, new Vector2(0f, 30f), cardSize);
        Ui.Panel("CardShadow", card, new Color(0f, 0f, 0f, 0.28f), 52f, Ui.Center, new Vector2(0f, -16f), cardSize, blocksTouches: true);
        Ui.Panel("CardFace", card, Palette.Card, 52f, Ui.Center, Vector2.Zero, cardSize, blocksTouches: true);

        float top = cardSize.Y * 0.5f;
        Ui.Panel("RibbonShadow", card, Palette.OrangeShadow, 34f, Ui.Center, new Vector2(0f, top - 10f), new Vector2(640f, 128f));
        Ui.Panel("Ribbon", card, Palette.Orange, 34f, Ui.Center, new Vector2(0f, top), new Vector2(640f, 128f));
        Ui.ButtonLabel("Title", card, title, 64f, Ui.Center, new Vector2(0f, top + 2f), new Vector2(580f, 100f));

        PanelMotion motion = panel.gameObject.AddComponent<PanelMotion>();
        motion.card = card;
        motion.group = panel.gameObject.GetComponent<CanvasGroup>();
        return (screen.gameObject, panel.gameObject, card);
    }

    /// <summary>A coin icon and an amount on an inset strip of a card.</summary>
    private static Text AmountStrip(Transform card, Vector2 position)
    {
        Image strip = Ui.Panel("AmountStrip", card, Palette.CardInset, 44f, Ui.Center, position, new Vector2(640f, 132f));
        Ui.Icon(IconKeys.Coin, strip.transform, Ui.Center, new Vector2(-232f, 0f), 96f);
        return Ui.Label("Amount", strip.transform, "0", 76f, Palette.Ink, Ui.Center, new Vector2(48f, 0f), new Vector2(440f, 100f), bold: true);
    }

    /// <summary>A shine stripe inside a button's face, swept by its wiggle; the face clips it.</summary>
    private static RectTransform ShineStripe(RaisedButton button)
    {
        button.Face.gameObject.AddComponent<RectMask>();
        Image stripe = Ui.Panel("Shine", button.Content, Palette.Shine, 0f, Ui.Center, new Vector2(-400f, 0f), new Vector2(46f, button.Root.sizeDelta.Y * 1.8f));
        stripe.transform.localRotation = Mathf.Euler(0f, 0f, 20f);
        stripe.gameObject.SetActive(false);
        return stripe.rectTransform;
    }
}
