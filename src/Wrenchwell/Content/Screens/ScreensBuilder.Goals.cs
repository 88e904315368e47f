using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>
    /// Where the next-goal line stands from the top's middle: in a portrait window under the boosters' buttons and
    /// countdowns that hang from the top bar at both sides; in a landscape one, where they stand apart, right under the bar.
    /// </summary>
    public static readonly Vector2 GoalLinePosition = new(0f, -520f);

    public static readonly Vector2 GoalLineLandscapePosition = new(0f, -300f);

    public static readonly Vector2 GoalLineSize = new(880f, 84f);

    /// <summary>The goals: the next-goal line under the top bar and the panel of the next goals with their rewards and collects.</summary>
    private static void BuildGoals(Transform hud, Transform popups)
    {
        var cardSize = new Vector2(900f, 960f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "Goals", cardSize, Localization.Get("GoalsTitle"));
        GoalsMenu menu = screen.AddComponent<GoalsMenu>();
        menu.panel = panel;
        menu.doneTxt = Ui.Label("Done", card, Localization.Get("GoalsDone", 0, 0), 40f, Palette.InkSoft, Ui.Center, new Vector2(0f, 340f), new Vector2(760f, 56f), bold: true);

        var rows = new List<GoalRowView>();
        for (int i = 0; i < GoalsMenu.Shown; i++)
        {
            float y = 190f - (i * 220f);
            Image tile = Ui.Panel("Goal" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), card, Palette.CardInset, 30f, Ui.Center, new Vector2(0f, y), new Vector2(820f, 210f));
            Transform t = tile.transform;
            var row = new GoalRowView
            {
                root = tile.gameObject,
                icon = Ui.Icon(IconKeys.Star, t, Ui.Center, new Vector2(-336f, 0f), 110f),
                nameTxt = Ui.Label("Name", t, "", 38f, Palette.Ink, Ui.Center, new Vector2(-56f, 36f), new Vector2(420f, 100f), TextAnchor.MiddleLeft, bold: true, singleLine: false),
                countTxt = Ui.Label("Count", t, "", 36f, Palette.InkSoft, Ui.Center, new Vector2(-56f, -56f), new Vector2(420f, 50f), TextAnchor.MiddleLeft, bold: true),
                rewardIcon = Ui.Icon(IconKeys.Gem, t, Ui.Center, new Vector2(200f, 50f), 56f),
                rewardTxt = Ui.Label("Reward", t, "", 36f, Palette.Ink, Ui.Center, new Vector2(320f, 50f), new Vector2(160f, 56f), TextAnchor.MiddleLeft, bold: true),
            };
            RaisedButton collect = Ui.Raised("CollectButton", t, Palette.Green, Palette.GreenShadow, 34f, Ui.Center, new Vector2(286f, -44f), new Vector2(230f, 90f));
            Ui.ButtonLabel("Label", collect.Content, Localization.Get("Collect"), 38f, Ui.Center, new Vector2(0f, 2f), new Vector2(210f, 70f));
            collect.Root.gameObject.SetActive(false);
            row.collectBtn = collect.Button;
            rows.Add(row);
        }

        menu.rows = [.. rows];
        Text allDone = Ui.Label("AllDone", card, Localization.Get("GoalsAllDone"), 44f, Palette.Ink, Ui.Center, new Vector2(0f, 0f), new Vector2(760f, 140f), bold: true, singleLine: false);
        allDone.gameObject.SetActive(false);
        menu.allDoneTxt = allDone;
        Text problem = Ui.Label("Problem", card, "", 36f, Palette.RedText, Ui.Center, new Vector2(0f, -415f), new Vector2(780f, 60f), bold: true);
        problem.gameObject.SetActive(false);
        menu.problemTxt = problem;

        menu.closeBtn = Ui.RoundIconButton("CloseButton", card, IconKeys.Close, Palette.Red, Palette.OrangeShadow, Ui.Center, new Vector2((cardSize.X * 0.5f) - 30f, (cardSize.Y * 0.5f) - 30f), 100f, 0.5f).Button;
        panel.AddComponent<EscapeCloses>().button = menu.closeBtn;

        // The next-goal line: a pill under the top bar; a tap opens the panel.
        RaisedButton line = Ui.Raised("GoalLine", hud, GoalsMenu.LineColor, Palette.NavShadow, GoalLineSize.Y * 0.5f, Ui.Top, GoalLinePosition, GoalLineSize);
        line.Root.gameObject.AddComponent<OrientationLayout>().Add(line.Root, OrientationLayout.Placement.At(Ui.Top, GoalLineLandscapePosition, GoalLineSize));
        Image badge = Ui.Panel("Badge", line.Content, Palette.Bar, 30f, Ui.Left, new Vector2(44f, 0f), new Vector2(60f, 60f));
        Ui.Icon(IconKeys.Star, badge.transform, Ui.Center, Vector2.Zero, 46f); // on a dark badge, seen on the white line and on the gold one
        menu.lineTxt = Ui.Label("Text", line.Content, "", 36f, Palette.Ink, Ui.Center, new Vector2(30f, 2f), new Vector2(GoalLineSize.X - 110f, 70f), bold: true);
        menu.lineFace = line.Face;
        menu.lineBtn = line.Button;
        line.Root.gameObject.SetActive(false);
    }
}
