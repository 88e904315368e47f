using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Name of the version label; the A/B cohort's name is added to its text.</summary>
    public const string VersionLabelName = "Version";

    /// <summary>
    /// The program's version in small letters at the bottom-left of the bottom panel, under the cards (in portrait)
    /// or at the foot of the column (in landscape): clear of the level-up button and the booster indicators that
    /// come and go under the top bar.
    /// </summary>
    private static void BuildVersionLabel(Transform bottomPanel)
    {
        Text label = Ui.Label(VersionLabelName, bottomPanel, "v" + Application.version, 28f, new Color(1f, 1f, 1f, 0.8f), Ui.BottomLeft, new Vector2(200f, 21f), new Vector2(300f, 36f), TextAnchor.MiddleLeft);
        label.raycastTarget = false;
        label.outlineColor = Palette.TextShadeStrong;
        label.outlineWidth = 3f;
    }
}
