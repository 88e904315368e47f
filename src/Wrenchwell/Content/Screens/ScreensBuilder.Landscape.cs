using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Screens.OrientationLayout;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Width of the bottom panel when it stands as a column at the right of a landscape window.</summary>
    public const float SideColumnWidth = 380f;

    /// <summary>
    /// On a landscape window the bottom panel becomes a column at the right edge with the three upgrade cards one
    /// above the other, and the round buttons stand in a column beside it, so the floor keeps the width.
    /// </summary>
    private static void LandscapeBottomPanel(RectTransform panel)
    {
        OrientationLayout layout = panel.gameObject.AddComponent<OrientationLayout>();
        RectTransform? Child(string name) => panel.Find(name) as RectTransform;

        layout.Add(panel, new Placement(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(SideColumnWidth, 0f)));

        // The panel runs past the window's bottom and right edges, so only its top-left corner shows rounded.
        layout.Add(Child("Rim"), new Placement(Vector2.Zero, Vector2.One, Ui.Center, new Vector2(27f, -27f), new Vector2(66f, 66f)));
        layout.Add(Child("Background"), new Placement(Vector2.Zero, Vector2.One, Ui.Center, new Vector2(30f, -30f), new Vector2(60f, 60f)));

        string[] cards = ["SpeedCard", "ProfitCard", "WorkersCard"];
        for (int i = 0; i < cards.Length; i++)
        {
            RectTransform? card = Child(cards[i]);
            layout.Add(card, Placement.At(Ui.Center, new Vector2(0f, 400f - (i * 330f)), card?.sizeDelta ?? Vector2.Zero));
        }

        // The buy-amount pill stands over the column's first card.
        RectTransform? amount = Child("BuyAmountButton");
        layout.Add(amount, Placement.At(Ui.Center, new Vector2(0f, 780f), amount?.sizeDelta ?? Vector2.Zero));

        // The first-workers line goes under the workers card, the last of the column.
        RectTransform? line = Child("FirstWorkersLine");
        layout.Add(line, Placement.At(Ui.Center, new Vector2(0f, -446f), new Vector2(352f, 54f)));
        layout.Add(line?.Find("Text") as RectTransform, Placement.At(Ui.Center, Vector2.Zero, new Vector2(332f, 48f)));

        // The round buttons: a column left of the panel, centred on the window's height.
        const float NavX = -(SideColumnWidth * 0.5f) - 100f;
        layout.Add(Child("NavRow"), Placement.At(Ui.Center, new Vector2(NavX, 0f), new Vector2(150f, 820f)));
        string[] nav = ["LocationsButton", "GemShopButton", "TimeTravelButton", "RemoveAdsButton", "DebugSpeedButton"];
        for (int i = 0; i < nav.Length; i++)
        {
            RectTransform? button = Child(nav[i]);
            layout.Add(button, Placement.At(Ui.Center, new Vector2(NavX, 320f - (i * 160f)), button?.sizeDelta ?? Vector2.Zero));
        }

        RectTransform? prestige = Child("PrestigeButton");
        layout.Add(prestige, Placement.At(Ui.Center, new Vector2(NavX - 80f, -520f), prestige?.sizeDelta ?? Vector2.Zero));
    }
}
