/*
 * Builds the save-problem strip under the HUD and hands the strip and its text label to a
 * SaveProblemBanner component.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>The strip under the top bar that says progress cannot be saved; it never takes a touch.</summary>
    private static void BuildSaveBanner(Transform hud)
    {
        RectTransform holder = Ui.Node("SaveBanner", hud, Ui.Top, new Vector2(0f, -290f), new Vector2(1040f, 190f), pivot: Ui.Top);
        SaveProblemBanner banner = holder.gameObject.AddComponent<SaveProblemBanner>();
        Image strip = Ui.Panel("SaveBannerStrip", holder, new Color(0.62f, 0.12f, 0.1f, 0.92f), 28f, Ui.Center, Vector2.Zero, new Vector2(1040f, 190f));
        banner.strip = strip.gameObject;
        banner.message = Ui.Label("SaveBannerText", strip.transform, "", 34f, Palette.White, Ui.Center, Vector2.Zero, new Vector2(990f, 170f), bold: true, singleLine: false);
        // The strip alone is switched off; the holder stays active, so the SaveProblemBanner on it
        // is not disabled along with what it shows.
        strip.gameObject.SetActive(false);
    }
}
