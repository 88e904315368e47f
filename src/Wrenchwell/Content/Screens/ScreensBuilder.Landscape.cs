using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Screens.OrientationLayout;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Width of the bottom panel when it stands as a column at the right of a landscape window.</summary>
    public const float SideColumnWidth = 380f;

    /// <summary>
    /// Height of that column: from the window's top down to just under the workers card and the version label, so
    /// no empty dark strip runs on to the bottom; the floor shows below it.
    /// </summary>
    public const float SideColumnHeight = 1480f;

    /// <summary>Where the column's middle lies above the middle of a 1920-high layout; its pieces are placed from there.</summary>
    private const float ColumnMiddle = 960f - (SideColumnHeight * 0.5f);

    /// <summary>
    /// On a landscape window the bottom panel becomes a column at the right edge with the three upgrade cards one
    /// above the other, and the round buttons stand in a column beside it, so the floor keeps the width.
    /// </summary>
    private static void LandscapeBottomPanel(RectTransform panel)
    {
        OrientationLayout layout = panel.gameObject.AddComponent<OrientationLayout>();
        RectTransform? Child(string name) => panel.Find(name) as RectTransform;

        layout.Add(panel, new Placement(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(SideColumnWidth, SideColumnHeight)));

        // The panel runs past the window's top and right edges, so only its bottom-left corner shows rounded.
        layout.Add(Child("Rim"), new Placement(Vector2.Zero, Vector2.One, Ui.Center, new Vector2(27f, 27f), new Vector2(66f, 66f)));
        layout.Add(Child("Background"), new Placement(Vector2.Zero, Vector2.One, Ui.Center, new Vector2(30f, 30f), new Vector2(60f, 60f)));

        string[] cards = ["SpeedCard", "ProfitCard", "WorkersCard"];
        for (int i = 0; i < cards.Length; i++)
        {
            RectTransform? card = Child(cards[i]);
            layout.Add(card, Placement.At(Ui.Center, new Vector2(0f, 400f - ColumnMiddle - (i * 330f)), card?.sizeDelta ?? Vector2.Zero));
        }

        // The buy-amount pill stands over the column's first card.
        RectTransform? amount = Child("BuyAmountButton");
        layout.Add(amount, Placement.At(Ui.Center, new Vector2(0f, 780f - ColumnMiddle), amount?.sizeDelta ?? Vector2.Zero));

        // The first-workers line goes under the workers card, the last of the column.
        RectTransform? line = Child("FirstWorkersLine");
        layout.Add(line, Placement.At(Ui.Center, new Vector2(0f, -446f - ColumnMiddle), new Vector2(352f, 54f)));
        layout.Add(line?.Find("Text") as RectTransform, Placement.At(Ui.Center, Vector2.Zero, new Vector2(332f, 48f)));

        // The round buttons: a column left of the panel, centred on the window's height.
        const float NavX = -(SideColumnWidth * 0.5f) - 100f;
        layout.Add(Child("NavRow"), Placement.At(Ui.Center, new Vector2(NavX, -ColumnMiddle), new Vector2(150f, 820f)));
        string[] nav = ["LocationsButton", "GemShopButton", "TimeTravelButton", "RemoveAdsButton", "DebugSpeedButton"];
        for (int i = 0; i < nav.Length; i++)
        {
            RectTransform? button = Child(nav[i]);
            layout.Add(button, Placement.At(Ui.Center, new Vector2(NavX, 320f - ColumnMiddle - (i * 160f)), button?.sizeDelta ?? Vector2.Zero));
        }

        RectTransform? prestige = Child("PrestigeButton");
        layout.Add(prestige, Placement.At(Ui.Center, new Vector2(NavX - 80f, -520f - ColumnMiddle), prestige?.sizeDelta ?? Vector2.Zero));
    }
}
