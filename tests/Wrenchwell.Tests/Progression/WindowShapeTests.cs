/*
 * Lays out the game screen at several window sizes and measures it in window pixels. Each test
 * builds its own ScreensWorld, enters it and finds elements by name through Piece. The first two
 * tests compare screen rectangles: pieces must stay inside the window and not overlap, first for
 * the standing layout and then with the pieces that come and go forced on. The last test resizes a
 * running window and checks that the layout turns and comes back exactly.
 */
using Wrenchwell.Content.Screens;
using Wrenchwell.Engine;

namespace Wrenchwell.Tests.Progression;

/// <summary>The game screen at the window shapes players use: readable text, nothing on top of anything else, the floor kept wide.</summary>
public sealed class WindowShapeTests
{
    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 },
        { 800, 600 },
        { 1280, 720 },
        { 1920, 1080 },
        { 360, 640 },
        { 1080, 1920 },
        { 1200, 300 }, // a letterbox strip: the readable minimum holds even where the layout cannot all fit
    };

    /// <summary>Elements a player reads or presses; none may cover another.</summary>
    private static readonly string[] Pieces =
    [
        "LevelPill", "CoinPill", "GemPill", "SettingsButton", "RecenterButton", "GoalLine",
        "SpeedCard", "ProfitCard", "WorkersCard", "FirstWorkersLine",
        "LocationsButton", "GemShopButton", "TimeTravelButton", "RemoveAdsButton", "DebugSpeedButton",
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_text_is_below_12_pixels_and_no_piece_covers_another(int width, int height)
    {
        using var world = new ScreensWorld(width: width, height: height);
        world.Enter();
        world.Settle();
        Canvas canvas = ScreensWorld.Find<CanvasFit>().canvas!;
        float scale = canvas.scaleFactor;

        var small = new List<string>();
        // The true includes inactive objects, so texts in closed panels must be readable too.
        foreach (Text text in canvas.GetComponentsInChildren<Text>(true))
        {
            // Font size times canvas scale times the text's own scale within the canvas. Dividing
            // by the canvas's scale keeps it from counting twice: a size 20 text at a canvas scale
            // of 0.6, not scaled itself, is 12 px.
            float pixels = text.fontSize * scale * text.transform.lossyScale.Y / canvas.transform.lossyScale.Y;
            // Slightly under 12, so a text that comes to exactly 12 does not fail on float
            // rounding.
            if (pixels < 11.99f)
            {
                small.Add($"'{text.text}' ({text.transform.parent?.name}/{text.name}) is {pixels:0.0} px");
            }
        }

        // All small texts are gathered first, so one failure lists them together.
        Assert.True(small.Count == 0, $"at {width}×{height}: " + string.Join("; ", small));

        if (height < 600)
        {
            return; // the strip keeps its text readable; its pieces are allowed to run off the window
        }

        // Checked separately because the rectangle checks below do not look at whether a piece is
        // shown.
        Assert.True(Piece(canvas, "GoalLine").gameObject.activeInHierarchy, "the next-goal line is not shown");
        var rects = Pieces.Select(name => (name, rect: Piece(canvas, name).GetScreenRect())).ToList();
        var screen = new Rect(0f, 0f, width, height);
        foreach ((string name, Rect rect) in rects)
        {
            // A piece is inside the window when the part shared with the screen is as large as the
            // piece itself, give or take half a pixel.
            Assert.True(Rect.Intersect(rect, screen).width >= rect.width - 0.5f && Rect.Intersect(rect, screen).height >= rect.height - 0.5f, $"{name} runs off the {width}×{height} window: {rect}");
        }

        for (int a = 0; a < rects.Count; a++)
        {
            // Starting at a + 1 tests each pair once and keeps a piece from being compared with
            // itself.
            for (int b = a + 1; b < rects.Count; b++)
            {
                Assert.False(rects[a].rect.Overlaps(rects[b].rect), $"{rects[a].name} {rects[a].rect} and {rects[b].name} {rects[b].rect} overlap at {width}×{height}");
            }
        }

        // A landscape window keeps the floor wide: the panel is a column at the right, at most a third of the width.
        RectTransform panel = Piece(canvas, "BottomPanel");
        Rect panelRect = panel.GetScreenRect();
        // Asks the game's own rule which layout applies, so the test follows if that rule changes.
        if (OrientationLayout.IsLandscape(width, height))
        {
            // The right edge may miss the window's by a pixel; at 1280 wide the panel may take
            // about 426 px.
            Assert.True(panelRect.xMax >= width - 1f && panelRect.width <= width / 3f, $"the panel at {width}×{height} is {panelRect}");
            // The centres are compared exactly, so cards even a fraction of a pixel apart count as
            // separate columns.
            Assert.True(rects.Where(r => r.name.EndsWith("Card", StringComparison.Ordinal)).Select(r => r.rect.center.X).Distinct().Count() == 1, "the cards are not in one column");

            // The column ends a little under its last card: no long empty dark strip down to the window's bottom.
            Rect workers = rects.Single(r => r.name == "WorkersCard").rect;
            // yMin is the lower edge, so the difference is the space under the last card: at most
            // 72 px in a 720 px high window.
            Assert.True(workers.yMin - panelRect.yMin <= height * 0.1f, $"the column at {width}×{height} runs {workers.yMin - panelRect.yMin:0} px past its last card ({panelRect})");
        }
        else
        {
            Assert.True(panelRect.width >= width - 1f, $"the portrait panel at {width}×{height} is {panelRect}");
        }
    }

    /// <summary>
    /// Leaves out the 1200×300 strip, because here every size must pass the window and overlap
    /// checks.
    /// </summary>
    public static TheoryData<int, int> PlayedShapes() => new()
    {
        { 540, 960 }, { 360, 640 }, { 1000, 700 }, { 1280, 720 }, { 1280, 1024 }, { 800, 600 }, { 1920, 1080 },
    };

    /// <summary>
    /// The pieces that come and go: the level-up button, the round booster offer slid in with its reward pill, and
    /// the version label, the next-goal line among the profit boost and the booster countdowns, against the cards' prices and each other.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayedShapes))]
    public void The_round_booster_the_level_up_button_and_the_version_label_cover_nothing(int width, int height)
    {
        using var world = new ScreensWorld(width: width, height: height);
        world.Enter();
        world.Settle();
        Canvas canvas = ScreensWorld.Find<CanvasFit>().canvas!;
        foreach (string comes in new[] { "LevelUpButton", "DoubleProfitButton", "DoubleTimer", "SpeedBoosterIndicator", "ProfitBoosterIndicator" })
        {
            // All of these are switched on together to test the most crowded screen.
            Piece(canvas, comes).gameObject.SetActive(true);
        }

        RectTransform offer = Piece(canvas, ScreensBuilder.RoundBoosterButtonName);
        offer.gameObject.SetActive(true);
        // Changes X alone, keeping the offer's height on the screen, and puts it at its slid-in
        // place without waiting for the slide.
        offer.anchoredPosition = offer.anchoredPosition with { X = ScreensBuilder.OfferShownX };
        // One frame lets the layout take in what was switched on before the rectangles are read.
        world.Host.Frame();

        var screen = new Rect(0f, 0f, width, height);
        string[] shown = ["LevelUpButton", ScreensBuilder.RoundBoosterButtonName, "OfferPill", ScreensBuilder.VersionLabelName, "GoalLine"];
        // These are obstacles: the pieces in the list above are checked against them, but they are
        // not checked against each other here.
        string[] others = ["LevelPill", "CoinPill", "GemPill", "SettingsButton", "RecenterButton", "DoubleProfitButton", "DoubleTimer", "BuyAmountButton", "FirstWorkersLine",
            "LocationsButton", "GemShopButton", "TimeTravelButton", "RemoveAdsButton", "SpeedBoosterIndicator", "ProfitBoosterIndicator"];
        var rects = shown.Concat(others).Select(name => (name, rect: Piece(canvas, name).GetScreenRect())).ToList();
        foreach (string card in new[] { "Speed", "Profit", "Workers" })
        {
            Transform face = Piece(canvas, "Upgrade" + card + "Button");
            rects.Add((card + " card", ((RectTransform)face).GetScreenRect()));
            rects.Add((card + " price", ((RectTransform)face.Find("Price")!).GetScreenRect()));
        }

        foreach ((string name, Rect rect) in rects.Where(r => shown.Contains(r.name)))
        {
            Assert.True(Rect.Intersect(rect, screen).width >= rect.width - 0.5f && Rect.Intersect(rect, screen).height >= rect.height - 0.5f, $"{name} runs off the {width}×{height} window: {rect}");
            // The offer's pill hangs from the offer itself.
            string[] own = name is "OfferPill" or ScreensBuilder.RoundBoosterButtonName ? ["OfferPill", ScreensBuilder.RoundBoosterButtonName] : [name];
            // Leaving out the piece's own name matters as well, since a rectangle overlaps itself.
            foreach ((string other, Rect otherRect) in rects.Where(r => !own.Contains(r.name)))
            {
                Assert.False(rect.Overlaps(otherRect), $"{name} {rect} and {other} {otherRect} overlap at {width}×{height}");
            }
        }
    }

    [Fact]
    public void Turning_the_window_moves_the_panel_and_back()
    {
        using var world = new ScreensWorld(width: 540, height: 960);
        world.Enter();
        // The card's placement is read from the button's parent, not from the button.
        RectTransform workers = (RectTransform)world.Upgrades.upgradeWorkersBtn!.transform.parent!;
        Placing portrait = new(workers.anchoredPosition, workers.anchorMin);

        // The new size is picked up in the next frame, so a frame runs after each resize.
        world.Host.Runtime.Screen.Resize(1280, 720);
        world.Host.Frame();
        Assert.True(ScreensWorld.Find<OrientationLayout>().landscape);
        Assert.NotEqual(portrait, new Placing(workers.anchoredPosition, workers.anchorMin));

        world.Host.Runtime.Screen.Resize(540, 960);
        world.Host.Frame();
        Assert.False(ScreensWorld.Find<OrientationLayout>().landscape);
        // Equality is exact, so turning back must restore the same values, with no drift from the
        // landscape layout.
        Assert.Equal(portrait, new Placing(workers.anchoredPosition, workers.anchorMin));
    }

    /// <summary>
    /// The anchor is kept beside the position because the same offset means another place under
    /// another anchor.
    /// </summary>
    private readonly record struct Placing(System.Numerics.Vector2 Position, System.Numerics.Vector2 Anchor);

    /// <summary>
    /// An element that exists but has no RectTransform gives the same exception as a missing one.
    /// </summary>
    private static RectTransform Piece(Canvas canvas, string name) =>
        Find(canvas.transform, name) as RectTransform ?? throw new InvalidOperationException(name + " is not on the screen");

    /// <summary>
    /// Searches depth first and returns the first match, whether or not it is active. With two
    /// elements of one name, the earlier in the tree is the one measured.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.name == name)
        {
            return t;
        }

        for (int i = 0; i < t.childCount; i++)
        {
            // A null result fails the pattern, so the search goes on to the next child.
            if (Find(t.GetChild(i), name) is Transform found)
            {
                return found;
            }
        }

        return null;
    }
}
