using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Progression;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Height of the bottom panel behind the upgrade cards.</summary>
    public const float BottomPanelHeight = 400f;

    /// <summary>Coins, gems, the level with its progress bar, settings, and the level-up button below the level.</summary>
    private static void BuildTopBar(Transform hud)
    {
        RectTransform bar = Ui.Node("TopBar", hud, Ui.Top, new Vector2(0f, -16f), new Vector2(1080f, 260f), pivot: Ui.Top);
        TopBar topBar = bar.gameObject.AddComponent<TopBar>();
        bar.gameObject.AddComponent<Workshop.FloorCover>();

        // Level: a star badge over the left end of a pill holding "Player level N" and the location's progress.
        Ui.Panel("LevelPill", bar, Palette.Bar, 48f, Ui.TopLeft, new Vector2(214f, -60f), new Vector2(360f, 96f), blocksTouches: true);
        Ui.Icon(IconKeys.Star, bar, Ui.TopLeft, new Vector2(76f, -60f), 124f);
        topBar.levelTxt = Ui.Label("LevelText", bar, Localization.Get("PlayerLevel") + " 1", 34f, Palette.White, Ui.TopLeft, new Vector2(268f, -40f), new Vector2(242f, 46f), TextAnchor.MiddleLeft, bold: true);
        Image track = Ui.Panel("ProgressTrack", bar, Palette.ProgressTrack, 12f, Ui.TopLeft, new Vector2(262f, -80f), new Vector2(230f, 24f));
        Image fill = Ui.FillPanel("ProgressFill", track.transform, Palette.ProgressFill, 12f, margin: 3f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        topBar.progressBar = fill;

        // Currencies: the icon overlaps the left end of its pill, the amount shrinks to fit the rest.
        Ui.Panel("CoinPill", bar, Palette.Bar, 42f, Ui.TopLeft, new Vector2(574f, -60f), new Vector2(284f, 84f), blocksTouches: true);
        Ui.Icon(IconKeys.Coin, bar, Ui.TopLeft, new Vector2(452f, -60f), 96f);
        topBar.coinsTxt = Ui.Label("CoinsText", bar, "0", 46f, Palette.White, Ui.TopLeft, new Vector2(600f, -60f), new Vector2(190f, 64f), TextAnchor.MiddleLeft, bold: true);

        // Income now: a small pill under the coins, shown once the floor earns.
        Image incomePill = Ui.Panel("IncomePill", bar, Palette.Bar, 24f, Ui.TopLeft, new Vector2(584f, -128f), new Vector2(236f, 48f));
        topBar.incomeTxt = Ui.Label("IncomeText", incomePill.transform, "", 32f, Palette.White, Ui.Center, Vector2.Zero, new Vector2(220f, 44f), TextAnchor.MiddleCenter, bold: true);
        incomePill.gameObject.SetActive(false);

        Ui.Panel("GemPill", bar, Palette.Bar, 42f, Ui.TopLeft, new Vector2(840f, -60f), new Vector2(212f, 84f), blocksTouches: true);
        Ui.Icon(IconKeys.Gem, bar, Ui.TopLeft, new Vector2(756f, -60f), 84f);
        topBar.diamondsTxt = Ui.Label("DiamondsText", bar, "0", 46f, Palette.White, Ui.TopLeft, new Vector2(864f, -60f), new Vector2(132f, 64f), TextAnchor.MiddleLeft, bold: true);

        topBar.settingsBtn = Ui.RoundIconButton("SettingsButton", bar, IconKeys.Gear, Palette.Nav, Palette.NavShadow, Ui.TopLeft, new Vector2(1012f, -58f), 92f).Button;

        // Recenter: glides the floor camera back to the workshop's home view (also the C key).
        RaisedButton recenter = Ui.Raised("RecenterButton", bar, Palette.Nav, Palette.NavShadow, 36f, Ui.TopLeft, new Vector2(952f, -170f), new Vector2(212f, 76f));
        Ui.Label("Label", recenter.Content, Localization.Get("Recenter"), 36f, Palette.Ink, Ui.Center, new Vector2(0f, 2f), new Vector2(190f, 60f), bold: true);
        topBar.recenterBtn = recenter.Button;

        // Level-up: a green pill under the level, hidden until a level is gained.
        RaisedButton levelUp = Ui.Raised("LevelUpButton", bar, Palette.Green, Palette.GreenShadow, 50f, Ui.TopLeft, new Vector2(184f, -178f), new Vector2(320f, 100f));
        Ui.Icon(IconKeys.Arrow, levelUp.Content, Ui.Center, new Vector2(-112f, 0f), 60f);
        Ui.ButtonLabel("Label", levelUp.Content, Localization.Get("LevelUpButton"), 44f, Ui.Center, new Vector2(34f, 2f), new Vector2(220f, 70f));
        ButtonWiggleAnimation wiggle = levelUp.Root.gameObject.AddComponent<ButtonWiggleAnimation>();
        wiggle.shining = ShineStripe(levelUp);
        levelUp.Root.gameObject.SetActive(false);
        topBar.lvlUpBtn = levelUp.Button;
    }

    /// <summary>The three upgrade cards on a navy panel, the navigation buttons floating above it.</summary>
    private static void BuildBottomPanel(Transform hud)
    {
        RectTransform panel = GameObject.CreateUI("BottomPanel", hud).rectTransform!;
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(1f, 0f);
        panel.pivot = Ui.Bottom;
        panel.sizeDelta = new Vector2(0f, BottomPanelHeight);
        panel.anchoredPosition = Vector2.Zero;
        UpgradeButtons buttons = panel.gameObject.AddComponent<UpgradeButtons>();
        panel.gameObject.AddComponent<Workshop.FloorCover>();

        // The panel runs past the screen's bottom edge so only its top corners show rounded.
        Image rim = Ui.Fill("Rim", panel, 0f, -60f, 0f, -6f).gameObject.AddComponent<Image>();
        rim.color = Palette.PanelEdge;
        rim.cornerRadius = 48f;
        Image back = Ui.Fill("Background", panel, 0f, -60f, 0f, 0f).gameObject.AddComponent<Image>();
        back.color = Palette.Panel;
        back.cornerRadius = 48f;

        buttons.upgradeSpeedBtn = UpgradeCard(panel, "Speed", IconKeys.Speed, Palette.SpeedAccent, -340f);
        buttons.upgradeProfitBtn = UpgradeCard(panel, "Profit", IconKeys.Profit, Palette.ProfitAccent, 0f);
        buttons.upgradeWorkersBtn = UpgradeCard(panel, "Workers", IconKeys.Workers, Palette.WorkersAccent, 340f);
        FirstWorkersInvite(panel, buttons.upgradeWorkersBtn);

        // What a card press buys (×1, ×10, max): a pill on the panel's top edge, left of the cards' row.
        RaisedButton amount = Ui.Raised("BuyAmountButton", panel, Palette.Nav, Palette.NavShadow, 28f, Ui.Bottom, new Vector2(-390f, 376f), new Vector2(220f, 64f));
        buttons.buyAmountTxt = Ui.Label("Label", amount.Content, Localization.Get("BuyAmountOne"), 36f, Palette.Ink, Ui.Center, new Vector2(0f, 2f), new Vector2(200f, 54f), bold: true);
        buttons.buyAmountBtn = amount.Button;
        buttons.levelUpTextTemplate = LevelUpTextTemplate(panel);

        // Navigation, evenly spaced above the panel.
        float navY = BottomPanelHeight + 96f;
        Ui.Node("NavRow", panel, Ui.Bottom, new Vector2(0f, navY), new Vector2(940f, 136f)).gameObject.AddComponent<Workshop.FloorCover>();
        RaisedButton locations = Ui.RoundIconButton("LocationsButton", panel, IconKeys.Map, Palette.Nav, Palette.NavShadow, Ui.Bottom, new Vector2(-400f, navY), 124f);
        buttons.locationsBtn = locations.Button;
        Image badge = Ui.Panel("NewLocationBadge", locations.Content, Palette.Red, 22f, Ui.Center, new Vector2(46f, 46f), new Vector2(44f, 44f));
        Ui.ButtonLabel("Mark", badge.transform, "!", 36f, Ui.Center, Vector2.Zero, new Vector2(40f, 40f));
        badge.gameObject.SetActive(false);
        buttons.newLocationAvailableBadge = badge.gameObject;

        buttons.storeBtn = Ui.RoundIconButton("GemShopButton", panel, IconKeys.Cart, Palette.Nav, Palette.NavShadow, Ui.Bottom, new Vector2(-200f, navY), 124f).Button;
        buttons.timeTravelBtn = Ui.RoundIconButton("TimeTravelButton", panel, IconKeys.Clock, Palette.Nav, Palette.NavShadow, Ui.Bottom, new Vector2(0f, navY), 124f).Button;

        RaisedButton removeAds = Ui.Raised("RemoveAdsButton", panel, Palette.Nav, Palette.NavShadow, 62f, Ui.Bottom, new Vector2(200f, navY), new Vector2(124f, 124f));
        Ui.Label("Ads", removeAds.Content, Localization.Get("NoAds"), 40f, Palette.RedText, Ui.Center, Vector2.Zero, new Vector2(96f, 56f), bold: true);
        Image strike = Ui.Panel("Strike", removeAds.Content, Palette.Red, 5f, Ui.Center, Vector2.Zero, new Vector2(10f, 104f));
        strike.transform.localRotation = Mathf.Euler(0f, 0f, 45f);
        buttons.removeAdsBtn = removeAds.Button;

        RaisedButton speed = Ui.RoundIconButton("DebugSpeedButton", panel, IconKeys.Speed, Palette.PanelEdge, Palette.Panel, Ui.Bottom, new Vector2(400f, navY), 104f, 0.5f);
        Ui.ButtonLabel("Factor", speed.Content, "x8", 36f, Ui.Center, new Vector2(0f, -34f), new Vector2(70f, 34f));
        buttons.addSpeedBtn = speed.Button;

        // A developer tool: out only in a developer run.
        speed.Root.gameObject.SetActive(false);

        // Prestige, once the landmark is finished: a pill at the left above the navigation row.
        RaisedButton prestige = Ui.Raised("PrestigeButton", panel, Palette.Orange, Palette.OrangeShadow, 44f, Ui.BottomLeft, new Vector2(170f, navY + 140f), new Vector2(260f, 88f));
        Ui.Icon(IconKeys.Star, prestige.Content, Ui.Center, new Vector2(-88f, 0f), 60f);
        Ui.ButtonLabel("Label", prestige.Content, Localization.Get("Prestige"), 38f, Ui.Center, new Vector2(30f, 0f), new Vector2(170f, 60f));
        prestige.Root.gameObject.SetActive(false);
        buttons.prestigeBtn = prestige.Button;
        LandscapeBottomPanel(panel);
    }

    /// <summary>
    /// One upgrade card. The button object carries the level label under its first child and the price label
    /// under its second; the shadow and the dim sit on a holder around it.
    /// </summary>
    private static Button UpgradeCard(Transform panel, string kind, string icon, Color accent, float x)
    {
        var size = new Vector2(316f, 292f);
        RectTransform holder = Ui.Node(kind + "Card", panel, Ui.Bottom, new Vector2(x, 196f), size);
        Ui.Panel("Shadow", holder, Palette.UpgradeShadow, 36f, Ui.Center, new Vector2(0f, -Ui.ShadowDepth), size, blocksTouches: true);
        Image face = Ui.Panel("Upgrade" + kind + "Button", holder, Palette.UpgradeFace, 36f, Ui.Center, Vector2.Zero, size, blocksTouches: true);
        Transform card = face.transform;

        // Child 0: the level; child 1: the price on an orange strip with a coin.
        Ui.Label("Level", card, Localization.Get("Level") + " 1", 36f, Palette.InkSoft, Ui.Center, new Vector2(54f, 50f), new Vector2(170f, 42f), TextAnchor.MiddleLeft);
        Image price = Ui.Panel("Price", card, Palette.Orange, 42f, Ui.Center, new Vector2(0f, -82f), new Vector2(280f, 96f));
        PriceTagLook look = price.gameObject.AddComponent<PriceTagLook>();
        look.coin = Ui.Icon(IconKeys.Coin, price.transform, Ui.Center, new Vector2(-100f, 0f), 62f).gameObject;
        look.priceX = 36f;
        look.price = Ui.ButtonLabel("Amount", price.transform, "0", 48f, Ui.Center, new Vector2(look.priceX, 0f), new Vector2(172f, 66f)); // clear of the coin

        Ui.Panel("Badge", card, accent, 48f, Ui.Center, new Vector2(-96f, 74f), new Vector2(96f, 96f));
        Ui.Icon(icon, card, Ui.Center, new Vector2(-96f, 74f), 66f);
        Ui.Label("Title", card, Localization.Get(kind), 40f, Palette.Ink, Ui.Center, new Vector2(54f, 94f), new Vector2(170f, 48f), TextAnchor.MiddleLeft, bold: true);

        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        Ui.Tint(button);
        ButtonFeel feel = holder.gameObject.AddComponent<ButtonFeel>();
        feel.button = button;
        feel.face = face.rectTransform;
        feel.group = holder.gameObject.AddComponent<CanvasGroup>();

        // Not affordable yet (or at its top level): a lock badge in the corner as well as the grey tint.
        Image badge = Ui.Panel("UnusableMark", holder, Palette.Ink, 30f, Ui.Center, new Vector2(128f, 118f), new Vector2(60f, 60f));
        Ui.Icon(IconKeys.Lock, badge.transform, Ui.Center, Vector2.Zero, 40f);
        badge.gameObject.SetActive(false);
        UsableMark mark = holder.gameObject.AddComponent<UsableMark>();
        mark.button = button;
        mark.mark = badge.gameObject;
        return button;
    }

    /// <summary>A glow behind the workers card and a line over it, shown until the location has its first workers.</summary>
    private static void FirstWorkersInvite(Transform panel, Button workers)
    {
        Transform holder = workers.transform.parent!;
        Image glow = Ui.Panel("FirstWorkersGlow", holder, Palette.Gold, 48f, Ui.Center, new Vector2(0f, -4f), new Vector2(352f, 330f));
        glow.transform.SetAsFirstSibling();
        glow.gameObject.SetActive(false);
        RectTransform holderRect = (RectTransform)holder;
        Image line = Ui.Panel("FirstWorkersLine", panel, Palette.Bar, 30f, Ui.Bottom, new Vector2(holderRect.anchoredPosition.X - 40f, 374f), new Vector2(420f, 54f));
        Text words = Ui.Label("Text", line.transform, Localization.Get("FirstWorkers"), 36f, Palette.White, Ui.Center, Vector2.Zero, new Vector2(396f, 48f), bold: true);
        line.gameObject.SetActive(false);
        FirstWorkersHint hint = panel.gameObject.AddComponent<FirstWorkersHint>();
        hint.glow = glow;
        hint.line = line.gameObject;
        hint.lineText = words;
    }

    /// <summary>
    /// The rising "Level up!" over an upgraded card: a hidden sample kept in the scene (so it goes with the scene)
    /// and copied over the card each time.
    /// </summary>
    private static GameObject LevelUpTextTemplate(Transform panel)
    {
        GameObject template = GameObject.CreateUI("LevelUpText", panel);
        template.SetActive(false);
        Ui.Place(template.rectTransform!, Ui.Top, new Vector2(0f, 24f), new Vector2(300f, 64f));
        Text text = template.AddComponent<Text>();
        text.text = Localization.Get("Upgraded");
        text.fontSize = 48f;
        text.bold = true;
        text.color = Palette.Gold;
        text.outlineColor = new Color(0.35f, 0.2f, 0f, 0.85f);
        text.outlineWidth = 4f;
        text.autoShrink = true;
        text.wrap = false;
        text.raycastTarget = false;
        return template;
    }
}
