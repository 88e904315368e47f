using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>The strip under the top bar that says progress cannot be saved; it never takes a touch.</summary>
    private static void BuildSaveBanner(Transform hud)
    {
        (GameObject holder, GameObject strip, Text message) = TopStrip(hud, "SaveBanner", -290f, new Vector2(1040f, 190f), new Color(0.62f, 0.12f, 0.1f, 0.92f));
        SaveProblemBanner banner = holder.AddComponent<SaveProblemBanner>();
        banner.strip = strip;
        banner.message = message;
    }

    /// <summary>The strip that says a controller was found or went away; it never takes a touch.</summary>
    private static void BuildControllerNotice(Transform hud)
    {
        (GameObject holder, GameObject strip, Text message) = TopStrip(hud, "ControllerNotice", -500f, new Vector2(1000f, 150f), new Color(0.1f, 0.16f, 0.3f, 0.94f));
        ControllerNotice notice = holder.AddComponent<ControllerNotice>();
        notice.strip = strip;
        notice.message = message;
    }

    /// <summary>A hidden message strip hanging <paramref name="y"/> below the top of the screen, with white bold text on it.</summary>
    private static (GameObject Holder, GameObject Strip, Text Message) TopStrip(Transform hud, string name, float y, Vector2 size, Color color)
    {
        RectTransform holder = Ui.Node(name, hud, Ui.Top, new Vector2(0f, y), size, pivot: Ui.Top);
        Image strip = Ui.Panel(name + "Strip", holder, color, 28f, Ui.Center, Vector2.Zero, size);
        Text message = Ui.Label(name + "Text", strip.transform, "", 34f, Palette.White, Ui.Center, Vector2.Zero, size - new Vector2(50f, 20f), bold: true, singleLine: false);
        strip.gameObject.SetActive(false);
        return (holder.gameObject, strip.gameObject, message);
    }
}
