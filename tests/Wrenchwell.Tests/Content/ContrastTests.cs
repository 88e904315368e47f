using System.Numerics;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Services;

namespace Wrenchwell.Tests.Content;

/// <summary>
/// Every label of every screen can be read: its colour against what is drawn behind it (the panels and buttons it
/// sits on, composed from the palette; its outline where it has a solid one) reaches a contrast of 4.5 : 1.
/// </summary>
public sealed class ContrastTests : IDisposable
{
    public const double Needed = 4.5;

    private readonly TestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        GameClock.UseDeviceClock();
    }

    /// <summary>Relative luminance of an sRGB colour.</summary>
    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Channel(c.r)) + (0.7152 * Channel(c.g)) + (0.0722 * Channel(c.b));
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Color Over(Color top, Color below) => new(
        (top.r * top.a) + (below.r * (1f - top.a)),
        (top.g * top.a) + (below.g * (1f - top.a)),
        (top.b * top.a) + (below.b * (1f - top.a)),
        1f);

    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#2E2A3B", "#FFF7EA", 13.1)] // ink on a card
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    public void The_ratio_is_the_usual_one(string a, string b, double expected)
    {
        Assert.Equal(expected, Ratio(Color.Hex(a), Color.Hex(b)), 1);
    }

    /// <summary>
    /// The colours behind <paramref name="text"/>, nearest first: images drawn before it that cover its centre (earlier
    /// siblings of it and of each of its ancestors) and the ancestors' own images.
    /// </summary>
    private static List<Color> Behind(Text text)
    {
        var layers = new List<Color>();
        Vector2 centre = text.rectTransform.GetScreenCenter();
        Transform node = text.transform;
        while (node.parent is Transform parent)
        {
            for (int i = node.GetSiblingIndex() - 1; i >= 0; i--)
            {
                Transform sibling = parent.GetChild(i);
                if (sibling.gameObject.activeSelf && sibling.gameObject.GetComponent<Image>() is Image img && img.enabled && Covers(img, centre))
                {
                    layers.Add(img.color);
                }
            }

            if (parent.gameObject.GetComponent<Image>() is Image own && own.enabled)
            {
                layers.Add(own.color);
            }

            node = parent;
        }

        return layers;
    }

    private static bool Covers(Image image, Vector2 point) =>
        image.sprite is null or "rounded" or "circle" && image.rectTransform.GetScreenRect() is Rect r && r.Contains(point);

    /// <summary>The worst contrast of the label: against its backing composed over white and over black when nothing solid is behind it.</summary>
    private static double Contrast(Text text)
    {
        List<Color> layers = Behind(text);
        // An outline at least 2 px wide rims every glyph: the letters are read against it, laid over the backing.
        if (text.outlineWidth >= 2f && text.outlineColor.a > 0f)
        {
            layers.Insert(0, text.outlineColor);
        }

        double worst = double.MaxValue;
        foreach (Color bottom in new[] { Color.white, Color.black })
        {
            Color backing = bottom;
            for (int i = layers.Count - 1; i >= 0; i--)
            {
                backing = Over(layers[i], backing);
            }

            worst = Math.Min(worst, Ratio(Over(text.color, backing), backing));
        }

        return worst;
    }

    [Fact]
    public void Every_label_of_every_screen_reaches_four_and_a_half_to_one()
    {
        // The whole start: the kept screens (consent, stand-in video and checkout, loading cover) and the game scene.
        BootGame();
        Assert.Equal(GameManager.GameSceneName, SceneManager.GetActiveScene().name);
        var checkedTexts = 0;
        var paths = new HashSet<string>();
        var failures = new List<string>();
        foreach (Text text in EngineObject.FindObjectsOfType<Text>(true))
        {
            if (text.color.a <= 0f)
            {
                continue;
            }

            checkedTexts++;
            paths.Add(PathOf(text.transform).Split('/')[0]);
            double ratio = Contrast(text);
            if (ratio < Needed)
            {
                failures.Add($"{PathOf(text.transform)} \"{text.text}\": {ratio:0.00}");
            }
        }

        Assert.True(checkedTexts > 100, $"only {checkedTexts} labels were found");
        Assert.Superset(new HashSet<string>(["Consent", "LocalAdNetwork", "GameScreen", "Tutorials"]), paths);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The contrast of a label as it is drawn: its drawn colour (button tint and every canvas group's dimming
    /// applied) over the panels drawn before it under its centre, composed over white and over black.
    /// </summary>
    private static double DrawnContrast(List<InterfaceDrawItem> items, int index)
    {
        InterfaceDrawItem label = items[index];
        var text = (Text)label.graphic;
        Vector2 centre = label.screenRect.center;
        double worst = double.MaxValue;
        foreach (Color bottom in new[] { Color.white, Color.black })
        {
            Color backing = bottom;
            for (int i = 0; i < index; i++)
            {
                if (items[i].graphic is Image img && img.sprite is null or "rounded" or "circle" && items[i].screenRect.Contains(centre))
                {
                    backing = Over(items[i].color, backing);
                }
            }

            if (text.outlineWidth >= 2f && text.outlineColor.a > 0f)
            {
                backing = Over(text.outlineColor.WithAlpha(text.outlineColor.a * label.groupAlpha), backing);
            }

            worst = Math.Min(worst, Ratio(Over(label.color, backing), backing));
        }

        return worst;
    }

    [Theory]
    [InlineData(false)] // a fresh workshop: most rows are locked
    [InlineData(true)] // every piece bought: every row is complete ("MAX")
    public void The_landmark_shop_reads_as_drawn(bool complete)
    {
        BootGame();
        GameManager game = GameManager.Instance;
        if (complete)
        {
            foreach (string key in Wrenchwell.Locations.OrnamentGroups.Keys)
            {
                game.currentLocationData.ornamentLevels[key] = game.OrnamentRow(game.currentLocationNumber, key)!.levels.Count;
            }
        }

        EventManager.Instance.TriggerEvent(EventKind.OPEN_ORNAMENT_MENU);
        _host.Seconds(1f); // the panel has faded in; the buttons have taken their looks

        Wrenchwell.Locations.LandmarkShop shop = EngineObject.FindObjectOfType<Wrenchwell.Locations.LandmarkShop>(includeInactive: true)!;
        if (complete)
        {
            Assert.All(shop.items, i => Assert.Equal(Localization.Get("OrnamentComplete"), i.descriptionTxt!.text));
        }
        else
        {
            Assert.Contains(shop.items, i => i.priceTxt!.text == Localization.Get("OrnamentLocked"));
        }

        (int seen, List<string> failures) = DrawnFailures(shop.panel!.transform);

        Assert.True(seen > (complete ? 30 : 40), $"only {seen} shop labels drawn"); // a complete row has no boost line
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_locations_panel_reads_on_a_fresh_workshop_where_every_other_tile_is_locked()
    {
        // A locked tile says what opens it ("Finish the Statue of Liberty"): the words a player needs most.
        BootGame();
        EventManager.Instance.TriggerEvent(EventKind.OPEN_LOCATIONS_MENU);
        _host.Seconds(1f);

        Wrenchwell.Locations.LocationsMenu menu = EngineObject.FindObjectOfType<Wrenchwell.Locations.LocationsMenu>(includeInactive: true)!;
        Assert.Contains(menu.elements, e => e.lockIcon!.activeSelf);
        (int seen, List<string> failures) = DrawnFailures(menu.panel!.transform);

        Assert.True(seen >= 18, $"only {seen} location labels drawn");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The whole start on a fixed clock, up to the game scene.</summary>
    private void BootGame()
    {
        GameClock.Now = () => new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
        PersistentData.ResetInstance();
        GameBoot.Install(_host.Runtime);
        GameBoot.Start(_host.Runtime);
        _host.GameSeconds(1.5f);
    }

    /// <summary>The labels drawn now under any of <paramref name="roots"/>, and those below the contrast needed.</summary>
    private (int Seen, List<string> Failures) DrawnFailures(params Transform[] roots)
    {
        var items = new List<InterfaceDrawItem>();
        _host.Runtime.Interface.BuildDrawList(items);
        var failures = new List<string>();
        var seen = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].graphic is Text text && Array.Exists(roots, r => text.transform.IsChildOf(r)) && text.text.Length > 0)
            {
                seen++;
                double ratio = DrawnContrast(items, i);
                if (ratio < Needed)
                {
                    failures.Add($"{PathOf(text.transform)} \"{text.text}\": {ratio:0.00}");
                }
            }
        }

        return (seen, failures);
    }

    [Fact]
    public void The_goals_panel_and_the_gold_line_of_a_met_goal_read_as_drawn()
    {
        BootGame();
        GameManager.Instance.currentLocationData.workersLevel = 3; // the first goal is met, the next two are not
        Wrenchwell.Rewards.GoalsMenu goals = EngineObject.FindObjectOfType<Wrenchwell.Rewards.GoalsMenu>(includeInactive: true)!;
        goals.OpenPanel();
        _host.Seconds(1f);
        Assert.Equal(Wrenchwell.Rewards.GoalsMenu.LineReadyColor, goals.lineFace!.color);
        Assert.True(goals.rows[0].collectBtn!.gameObject.activeInHierarchy);

        (int seen, List<string> failures) = DrawnFailures(goals.panel!.transform, goals.lineBtn!.transform);

        Assert.True(seen >= 12, $"only {seen} goals labels drawn");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
