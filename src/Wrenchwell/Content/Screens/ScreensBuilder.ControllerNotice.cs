/*
 * Builds the controller message strip, hung 500 below the HUD's top edge, and hands its object and
 * its empty label to a ControllerNotice component.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>The strip that says a controller was found or went away.</summary>
    private static void BuildControllerNotice(Transform hud)
    {
        RectTransform holder = Ui.Node("ControllerNotice", hud, Ui.Top, new Vector2(0f, -500f), new Vector2(1000f, 150f), pivot: Ui.Top);
        ControllerNotice notice = holder.gameObject.AddComponent<ControllerNotice>();
        Image strip = Ui.Panel("ControllerNoticeStrip", holder, new Color(0.1f, 0.16f, 0.3f, 0.94f), 28f, Ui.Center, Vector2.Zero, new Vector2(1000f, 150f));
        notice.strip = strip.gameObject;
        notice.message = Ui.Label("ControllerNoticeText", strip.transform, "", 34f, Palette.White, Ui.Center, Vector2.Zero, new Vector2(950f, 130f), bold: true, singleLine: false);
        // Only the strip is hidden; the holder with the component stays active, so the notice is
        // not switched off along with its own strip.
        strip.gameObject.SetActive(false);
    }
}
