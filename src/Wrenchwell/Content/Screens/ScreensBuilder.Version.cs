using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Name of the version label; the A/B cohort's name is added to its text.</summary>
    public const string VersionLabelName = "Version";

    /// <summary>The program's version in small letters in the top-left corner, under the level bar and the level-up button.</summary>
    private static void BuildVersionLabel(Transform hud)
    {
        Text label = Ui.Label(VersionLabelName, hud, "v" + Application.version, 28f, new Color(1f, 1f, 1f, 0.8f), Ui.TopLeft, new Vector2(216f, -252f), new Vector2(360f, 40f), TextAnchor.MiddleLeft);
        label.raycastTarget = false;
        label.outlineColor = Palette.TextShadeStrong; // it lies over the floor, light or dark
        label.outlineWidth = 3f;
    }
}
