/*
 * Builds the level-up, offline-income, new-car and daily-reward pop-ups, along with the pieces
 * they share. Each builder gets a screen, panel and card from PopupShell, adds the behaviour
 * component to the screen and fills its fields with the objects it will update or listen to. The
 * two income-style pop-ups pair a plain collect button with the wider one from MultipliedCollect,
 * which in turn uses Wiggle for its moving shine. NewCars supplies the names, pictures and colours
 * that the new-car pop-up goes through.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>The two car models the workshop adds at 17 and 33 workers: names, picture keys and body colours.</summary>
    public static readonly IReadOnlyList<(string NameKey, string Preview, Color Body)> NewCars =
    [
        ("Car_Speedster", "car_speedster", Color.Hex("#E8453C")),
        ("Car_GrandTourer", "car_tourer", Color.Hex("#1FA39A")),
    ];

    /// <summary>
    /// Builds the level-up reward, with the level number over a star, the amount, and two ways to
    /// collect it.
    /// </summary>
    private static void BuildLevelUp(Transform popups)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "LevelUp", new Vector2(860f, 980f), Localization.Get("LevelUpTitle"));
        LevelUp levelUp = screen.AddComponent<LevelUp>();
        levelUp.lvlUpPanel = panel;

        Ui.Icon(IconKeys.Star, card, Ui.Center, new Vector2(0f, 236f), 300f);
        // Must come after the star, since later siblings are drawn on top; the number's middle
        // sits 14 below the star's.
        levelUp.lvlTxt = Ui.ButtonLabel("PlayerLevel", card, "1", 88f, Ui.Center, new Vector2(0f, 222f), new Vector2(150f, 100f));
        levelUp.lvlTxt.outlineColor = Palette.TextShadeStrong; // on the gold star
        Ui.Label("RewardCaption", card, Localization.Get("LevelUpReward"), 40f, Palette.InkSoft, Ui.Center, new Vector2(0f, 50f), new Vector2(600f, 56f));
        levelUp.lvlUprewardTxt = AmountStrip(card, new Vector2(0f, -60f));

        // Sized to share the row with the video button: this one spans -390 to -98 and the other
        // -80 to 372, a gap of 18 inside a card that reaches 430 each way. Both must get the same
        // height, here -330.
        RaisedButton collect = Ui.Raised("CollectButton", card, Palette.Blue, Palette.BlueShadow, 46f, Ui.Center, new Vector2(-244f, -330f), new Vector2(292f, 140f));
        Ui.ButtonLabel("Label", collect.Content, Localization.Get("Collect"), 48f, Ui.Center, new Vector2(0f, 2f), new Vector2(250f, 80f));
        levelUp.collectBtn = collect.Button;
        panel.AddComponent<EscapeCloses>().button = collect.Button; // Escape collects the plain reward

        (levelUp.x3CollectBtn, levelUp.multiplierTxt, levelUp.lvlUpreward3XTxt) = MultipliedCollect(card, -330f);
    }

    /// <summary>
    /// Builds the offline-income pop-up in the same pattern as the level-up one: a caption, the
    /// time away, the amount earned and the two collect buttons.
    /// </summary>
    private static void BuildPassiveIncome(Transform popups)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "PassiveIncome", new Vector2(860f, 940f), Localization.Get("OfflineTitle"));
        PassiveIncome income = screen.AddComponent<PassiveIncome>();
        income.passiveIncomePanel = panel;

        Ui.Icon(IconKeys.Clock, card, Ui.Center, new Vector2(0f, 270f), 170f);
        Ui.Label("AwayCaption", card, Localization.Get("OfflineAway"), 40f, Palette.InkSoft, Ui.Center, new Vector2(0f, 150f), new Vector2(640f, 56f));
        // Even the first text goes through FormatTimeAway, so it has the same form as the times
        // written later.
        income.timePassedTxt = Ui.Label("TimeAway", card, PassiveIncome.FormatTimeAway(TimeSpan.Zero), 60f, Palette.Ink, Ui.Center, new Vector2(0f, 90f), new Vector2(560f, 72f), bold: true);
        Ui.Label("EarnedCaption", card, Localization.Get("OfflineEarned"), 40f, Palette.InkSoft, Ui.Center, new Vector2(0f, 8f), new Vector2(640f, 56f));
        income.passiveIncomeTxt = AmountStrip(card, new Vector2(0f, -96f));

        RaisedButton collect = Ui.Raised("CollectButton", card, Palette.Blue, Palette.BlueShadow, 46f, Ui.Center, new Vector2(-244f, -310f), new Vector2(292f, 140f));
        Ui.ButtonLabel("Label", collect.Content, Localization.Get("Collect"), 48f, Ui.Center, new Vector2(0f, 2f), new Vector2(250f, 80f));
        income.collectBtn = collect.Button;
        // Escape takes the plain amount, so leaving by the key still collects.
        panel.AddComponent<EscapeCloses>().button = collect.Button;

        (income.x3CollectBtn, income.rewardMultiplierTxt, income.passiveIncome3XTxt) = MultipliedCollect(card, -310f);
    }

    /// <summary>
    /// Builds the new-car pop-up. The car is drawn from plain panels, and only its body depends on
    /// the model.
    /// </summary>
    private static void BuildNewCarMenu(Transform popups)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "NewCar", new Vector2(860f, 940f), Localization.Get("NewCarTitle"));
        NewCarMenu menu = screen.AddComponent<NewCarMenu>();
        menu.panel = panel;
        foreach ((string name, string preview, Color body) in NewCars)
        {
            // Three lists filled side by side: index i in each belongs to the same car, so they
            // must stay equally long and in the order of NewCars. The names are text keys that
            // still have to go through Localization.Get.
            menu.carNames.Add(name);
            menu.carPreviews.Add(preview);
            menu.carColors.Add(body);
        }

        // The picture: a cabin with glass, the body (recoloured per model), two wheels, a headlight, two sparkles.
        RectTransform picture = Ui.Node("CarPreview", card, Ui.Center, new Vector2(0f, 170f), new Vector2(640f, 300f));
        Ui.Icon(IconKeys.Star, picture, Ui.Center, new Vector2(-300f, 120f), 70f);
        Ui.Icon(IconKeys.Star, picture, Ui.Center, new Vector2(300f, 90f), 54f);
        // Drawn before the body, which then covers the cabin's lower part: the cabin reaches down
        // to -9 and the body up to 49.
        Image cabin = Ui.Panel("Cabin", picture, Palette.Ink, 56f, Ui.Center, new Vector2(-24f, 66f), new Vector2(330f, 150f));
        Ui.FillPanel("Glass", cabin.transform, Color.Hex("#BFE6FF"), 44f, margin: 14f);
        Image bodyImage = Ui.Panel("Body", picture, NewCars[0].Body, 64f, Ui.Center, new Vector2(0f, -26f), new Vector2(580f, 150f));
        // The sprite is given as a picture key. The picture opens on the first car, and so does
        // the name below; the menu changes both through the fields it is handed.
        bodyImage.sprite = NewCars[0].Preview;
        menu.carPreviewImage = bodyImage;
        Ui.Panel("Headlight", picture, Palette.Gold, 14f, Ui.Center, new Vector2(262f, -6f), new Vector2(34f, 44f));
        foreach (float x in new[] { -170f, 170f })
        {
            // A corner radius of 68 is half the side of 136, which makes the square a circle.
            Image wheel = Ui.Panel("Wheel", picture, Palette.Ink, 68f, Ui.Center, new Vector2(x, -104f), new Vector2(136f, 136f));
            // The margin of 34 leaves a square of 68, and the radius of 34 rounds it into a circle
            // again. Change the wheel's size and all three numbers have to follow.
            Ui.FillPanel("Hub", wheel.transform, Color.Hex("#C9CED8"), 34f, margin: 34f);
        }

        menu.carNameTxt = Ui.Label("CarName", card, Localization.Get(NewCars[0].NameKey), 72f, Palette.Ink, Ui.Center, new Vector2(0f, -70f), new Vector2(700f, 92f), bold: true);
        Ui.Label("Caption", card, Localization.Get("NewCarText"), 40f, Palette.InkSoft, Ui.Center, new Vector2(0f, -150f), new Vector2(700f, 60f));

        RaisedButton close = Ui.Raised("CloseButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -310f), new Vector2(360f, 140f));
        Ui.ButtonLabel("Label", close.Content, Localization.Get("NewCarClose"), 52f, Ui.Center, new Vector2(0f, 2f), new Vector2(300f, 80f));
        menu.closePanel = close.Button;
        panel.AddComponent<EscapeCloses>().button = close.Button;
    }

    /// <summary>The daily reward: seven day tiles (taken, today's, to come) with their diamonds, the day of the streak, collect and close.</summary>
    private static void BuildDailyReward(Transform popups)
    {
        // Used for both the shell and the close button's place, so the button stays in the corner
        // when the card is resized.
        var cardSize = new Vector2(900f, 1000f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "DailyReward", cardSize, Localization.Get("DailyRewardTitle"));
        Rewards.DailyRewardMenu menu = screen.AddComponent<Rewards.DailyRewardMenu>();
        menu.panel = panel;
        menu.captionTxt = Ui.Label("Caption", card, Localization.Get("DailyRewardDay", 1, Core.DailyRewardSettings.Days), 44f, Palette.InkSoft, Ui.Center, new Vector2(0f, 330f), new Vector2(760f, 60f), bold: true);

        // Days 1 to 4 on the first row, 5 to 7 on the second (day 7, the week's best, a little wider).
        var tiles = new List<Image>();
        // Filled in step with tiles, so day n has index n - 1 in both lists.
        var amounts = new List<Text>();
        for (int i = 0; i < Core.DailyRewardSettings.Days; i++)
        {
            // Both rows are centred on the card. The first puts its four tiles at -294, -98, 98
            // and 294, the second its three at -196, 0 and 196. Tiles are 180 wide on steps of
            // 196. An eighth day would stand at 392 and stick out past the card's edge at 450, so
            // a larger Days needs another row.
            bool first = i < 4;
            float x = first ? -294f + (i * 196f) : -196f + ((i - 4) * 196f);
            float y = first ? 160f : -70f;
            // Formatted with the invariant culture so that the names stay Day1, Day2 and so on
            // whatever the player's language.
            Image tile = Ui.Panel("Day" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), card, Palette.CardInset, 30f, Ui.Center, new Vector2(x, y), new Vector2(180f, 210f));
            Ui.Label("Name", tile.transform, Localization.Get("DailyRewardDayShort", i + 1), 34f, Palette.Ink, Ui.Center, new Vector2(0f, 70f), new Vector2(170f, 46f), bold: true);
            Ui.Icon(IconKeys.Gem, tile.transform, Ui.Center, new Vector2(0f, 4f), 70f);
            amounts.Add(Ui.Label("Amount", tile.transform, "+0", 40f, Palette.Ink, Ui.Center, new Vector2(0f, -66f), new Vector2(170f, 50f), bold: true));
            tiles.Add(tile);
        }

        menu.dayTiles = [.. tiles];
        menu.dayAmounts = [.. amounts];
        Ui.Label("Hint", card, Localization.Get("DailyRewardHint"), 34f, Palette.InkSoft, Ui.Center, new Vector2(0f, -216f), new Vector2(780f, 90f));

        RaisedButton collect = Ui.Raised("CollectButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -360f), new Vector2(400f, 140f));
        Ui.ButtonLabel("Label", collect.Content, Localization.Get("Collect"), 52f, Ui.Center, new Vector2(0f, 2f), new Vector2(340f, 80f));
        menu.collectBtn = collect.Button;

        // Set 30 in from both edges, at (420, 470), instead of through CloseButton, which would
        // give (410, 490) for this card.
        menu.closeBtn = Ui.RoundIconButton("CloseButton", card, IconKeys.Close, Palette.Red, Palette.OrangeShadow, Ui.Center, new Vector2((cardSize.X * 0.5f) - 30f, (cardSize.Y * 0.5f) - 30f), 100f, 0.5f).Button;
        panel.AddComponent<EscapeCloses>().button = menu.closeBtn; // Escape closes without taking
    }

    /// <summary>The video collect of a reward screen, beside its plain collect: a play mark, the multiplier and the amount it pays.</summary>
    private static (Button Button, Text Multiplier, Text Amount) MultipliedCollect(Transform card, float y)
    {
        // Only the height is the caller's choice; the x and width are fixed to fit beside a plain
        // collect button at -244 that is 292 wide.
        RaisedButton triple = Ui.Raised("CollectVideoButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(146f, y), new Vector2(452f, 140f));
        Ui.Icon(IconKeys.Play, triple.Content, Ui.Center, new Vector2(-172f, 0f), 68f);
        Text multiplier = Ui.ButtonLabel("Multiplier", triple.Content, "x3", 56f, Ui.Center, new Vector2(-88f, 2f), new Vector2(96f, 72f));
        Ui.Icon(IconKeys.Coin, triple.Content, Ui.Center, new Vector2(-8f, 0f), 54f);
        Text amount = Ui.ButtonLabel("Amount", triple.Content, "0", 46f, Ui.Center, new Vector2(110f, 2f), new Vector2(190f, 68f));
        Wiggle(triple, 340f);
        // The two texts go back to the caller, which stores them in its own component so that the
        // multiplier and amount can be rewritten.
        return (triple.Button, multiplier, amount);
    }

    /// <summary>
    /// Gives a button the wiggle with a stripe of light passing over it. The stripe moves between
    /// -sweep and +sweep, so sweep should exceed half the button's width, or the light would start
    /// and stop in view: 340 for a button of 452 leaves 114 on either side.
    /// </summary>
    private static void Wiggle(RaisedButton button, float sweep)
    {
        ButtonWiggleAnimation wiggle = button.Root.gameObject.AddComponent<ButtonWiggleAnimation>();
        wiggle.shining = ShineStripe(button);
        wiggle.shiningMinPosX = -sweep;
        wiggle.shiningMaxPosX = sweep;
    }
}
