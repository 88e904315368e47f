/*
 * Builds the shop side of the game's interface in code: the time-travel pop-up with its
 * fast-forward view, the gem shop, the not-enough-gems and remove-ads pop-ups, and the profit
 * boost button. BuildShopScreens looks up the navigation buttons once and hands them to the
 * builders that hang something on them. A builder creates its nodes, adds a behaviour component
 * such as TimeTravel or GemShop, and stores the buttons, texts and panels in that component's
 * fields, so the behaviour lives there and the layout here. BuildTutorials later looks up some of
 * these objects, so it has to run afterwards. Section, ShopRow, RowButton and GemPriceButton make
 * up the shop list, and CloseCross and Badge are shared pieces.
 */
using System.Numerics;
using Wrenchwell.Boosts;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Services;
using Wrenchwell.Shop;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Height of one row of the gem shop's list.</summary>
    public const float ShopRowHeight = 170f;

    /// <summary>The time-travel screen, the gem shop with its panels, the profit boost button and the speed-up of floor taps.</summary>
    private static void BuildShopScreens(Transform hud, Transform popups)
    {
        // The search covers inactive children too. The result may be null; the screens are still
        // built then, only without the badges on the navigation buttons and without the link from
        // RemoveAds to its button.
        UpgradeButtons? nav = hud.gameObject.GetComponentInChildren<UpgradeButtons>(true);
        BuildProfitBoost(hud);
        // The controller gets an object of its own, outside the hud and the pop-ups, so hiding
        // either of them does not touch it.
        new GameObject(nameof(SpeedController)).AddComponent<SpeedController>();

        BuildTimeTravel(popups, nav);
        BuildGemShop(popups, nav);
        BuildNotEnoughGems(popups);
        BuildRemoveAds(popups, nav);
    }

    // ---- Profit boost --------------------------------------------------------------------------

    private static void BuildProfitBoost(Transform hud)
    {
        RectTransform holder = Ui.Node("ProfitBoost", hud, Ui.TopRight, new Vector2(-170f, -330f), new Vector2(300f, 120f));
        // The component sits on the holder, which stays active, because the button and the
        // countdown beneath it are both switched off in this method and are reached only through
        // the fields filled here.
        BoostButtons boost = holder.gameObject.AddComponent<BoostButtons>();

        RaisedButton button = Ui.Raised("DoubleProfitButton", holder, Palette.Green, Palette.GreenShadow, 44f, Ui.Center, Vector2.Zero, new Vector2(280f, 110f));
        Ui.Icon(IconKeys.Play, button.Content, Ui.Center, new Vector2(-96f, 0f), 52f);
        Ui.ButtonLabel("Factor", button.Content, "x2", 46f, Ui.Center, new Vector2(-24f, 16f), new Vector2(90f, 56f));
        Ui.Icon(IconKeys.Coin, button.Content, Ui.Center, new Vector2(50f, 16f), 46f);
        // The first text comes from BoostButtons.FirstBoostLabel, so the wording is kept with the
        // component that owns the field and not repeated here.
        boost.doubleTimerAmountTxt = Ui.ButtonLabel("Amount", button.Content, BoostButtons.FirstBoostLabel, 34f, Ui.Center, new Vector2(12f, -28f), new Vector2(170f, 40f));
        boost.doubleProfit10MinsBtn = button.Button;
        // The whole raised button is hidden through its Root, not just the clickable Button inside
        // it; otherwise its shadow and face could stay behind.
        button.Root.gameObject.SetActive(false);

        // The countdown sits under the button while a boost runs.
        Image timer = Ui.Panel("DoubleTimer", holder, Palette.Bar, 30f, Ui.Center, new Vector2(0f, -100f), new Vector2(240f, 64f));
        Ui.Icon(IconKeys.Coin, timer.transform, Ui.Center, new Vector2(-84f, 0f), 44f);
        Ui.ButtonLabel("x2", timer.transform, "x2", 30f, Ui.Center, new Vector2(-40f, 0f), new Vector2(50f, 44f));
        boost.double10MinTxt = Ui.Label("Countdown", timer.transform, "05:00", 38f, Palette.Gold, Ui.Center, new Vector2(44f, 0f), new Vector2(130f, 50f), bold: true);
        timer.gameObject.SetActive(false);
        // BoostButtons receives the panel's object, so showing or hiding it takes the coin, the
        // "x2" and the countdown text along.
        boost.doubleTimer = timer.gameObject;
    }

    // ---- Time travel ---------------------------------------------------------------------------

    private static void BuildTimeTravel(Transform popups, UpgradeButtons? nav)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "TimeTravel", new Vector2(880f, 1140f), Localization.Get("TimeTravel"));
        // BuildTutorials finds this screen by comparing object names with
        // TimeTravel.MenuObjectName and throws when there is no match, so this rename must stay in
        // step with that constant.
        screen.name = TimeTravel.MenuObjectName;
        TimeTravel travel = screen.AddComponent<TimeTravel>();
        // The component is on the screen object, while menuPanel and travelPanel are parts below
        // it. The menu can therefore be hidden without switching off TimeTravel or the
        // fast-forward view, which hangs from the screen itself.
        travel.menuPanel = panel;
        travel.travelPanel = card.gameObject;
        // The size must equal the one given to PopupShell, because the cross is placed from it:
        // 880 by 1140 puts it at (410, 540), 30 units in from the top-right corner.
        travel.closeBtn = CloseCross(card, new Vector2(880f, 1140f));
        panel.AddComponent<EscapeCloses>().button = travel.closeBtn;

        Ui.Label("Caption", card, Localization.Get("TimeTravelCaption"), 38f, Palette.InkSoft, Ui.Center, new Vector2(0f, 430f), new Vector2(720f, 110f), singleLine: false);

        // The free skip, then the video skip.
        RaisedButton free = Ui.Raised("FreeSkipButton", card, Palette.Green, Palette.GreenShadow, 48f, Ui.Center, new Vector2(0f, 250f), new Vector2(740f, 170f));
        Ui.Icon(IconKeys.Clock, free.Content, Ui.Center, new Vector2(-270f, 0f), 110f);
        // The 400 goes into the label only. No skip length is passed to TimeTravel here, so a
        // change of the free skip has to be made in both places.
        Ui.ButtonLabel("Length", free.Content, Localization.Get("SecondsCount", 400), 56f, Ui.Center, new Vector2(-40f, 0f), new Vector2(300f, 80f));
        Image state = Ui.Panel("State", free.Content, new Color(0f, 0f, 0f, 0.18f), 34f, Ui.Center, new Vector2(230f, 0f), new Vector2(230f, 110f));
        Ui.Icon(IconKeys.Play, state.transform, Ui.Center, new Vector2(-78f, 0f), 50f);
        travel.advertisementLabel = Ui.ButtonLabel("Label", state.transform, Localization.Get("FreeLabel"), 44f, Ui.Center, new Vector2(24f, 0f), new Vector2(150f, 70f));
        travel.freeBadge = Badge(free.Content, Localization.Get("FreeBadge"), new Vector2(330f, 80f));
        // One button serves both the free skip and the video skip; TimeTravel gets the label and
        // the badge as well, so it can change what the button announces.
        travel.advertisementBtn = free.Button;

        // The loop collects its parts by index, and the assignments after it spread them over the
        // numbered fields: index 0 goes to the 1500 button, 1 to the 7500 button and 2 to the 18K
        // button. The three arrays must keep the same order, or a price would stand beside another
        // row's button.
        Text[] values = new Text[3];
        Text[] costs = new Text[3];
        Button[] buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // Row centres fall at 30, -180 and -390. With rows 180 high that leaves gaps of 30,
            // and the last row ends at -480, inside the card's lower edge at -570. A fourth row
            // would not fit without a taller card.
            float y = 30f - (i * 210f);
            Image row = Ui.Panel("PaidSkip" + (i + 1), card, Palette.CardInset, 44f, Ui.Center, new Vector2(0f, y), new Vector2(740f, 180f), blocksTouches: true);
            Ui.Icon(IconKeys.Clock, row.transform, Ui.Center, new Vector2(-290f, 0f), 96f);
            // The number is right-aligned and its box ends at x = 0, while the left-aligned unit
            // starts at -5, so the two read as one phrase however many digits the number has.
            values[i] = Ui.Label("Value", row.transform, "0", 64f, Palette.Ink, Ui.Center, new Vector2(-110f, 10f), new Vector2(220f, 80f), TextAnchor.MiddleRight, bold: true);
            Ui.Label("Unit", row.transform, Localization.Get("Sec"), 40f, Palette.InkSoft, Ui.Center, new Vector2(40f, 4f), new Vector2(90f, 60f), TextAnchor.MiddleLeft, bold: true);
            RaisedButton buy = Ui.Raised("BuyButton", row.transform, Palette.Orange, Palette.OrangeShadow, 40f, Ui.Center, new Vector2(230f, 6f), new Vector2(240f, 120f));
            Ui.Icon(IconKeys.Gem, buy.Content, Ui.Center, new Vector2(-62f, 0f), 64f);
            costs[i] = Ui.ButtonLabel("Cost", buy.Content, "0", 52f, Ui.Center, new Vector2(36f, 2f), new Vector2(130f, 70f));
            buttons[i] = buy.Button;
        }

        (travel.timeTravelValue1Txt, travel.timeTravelValue2Txt, travel.timeTravelValue3Txt) = (values[0], values[1], values[2]);
        (travel.timeTravelCost1Txt, travel.timeTravelCost2Txt, travel.timeTravelCost3Txt) = (costs[0], costs[1], costs[2]);
        (travel.gems1500secBtn, travel.gems7500secBtn, travel.gems18KsecBtn) = (buttons[0], buttons[1], buttons[2]);

        // The fast-forward view: its own full-screen layer, so a skip started elsewhere still shows it.
        RectTransform forward = Ui.Fill("ForwardPanel", screen.transform);
        // The view starts hidden and is handed to TimeTravel as forwardPanel; the introductory
        // tutorial also takes its reference from that field.
        forward.gameObject.SetActive(false);
        Image back = forward.gameObject.AddComponent<Image>();
        back.color = new Color(0.04f, 0.06f, 0.16f, 0.86f);
        // The backdrop fills the screen and catches touches, so nothing behind it can be pressed
        // while the fast-forward is showing.
        back.raycastTarget = true;
        travel.backPanelImg = back;
        travel.forwardPanel = forward.gameObject;
        Ui.Icon(IconKeys.Clock, forward, Ui.Center, new Vector2(0f, 420f), 260f);
        Ui.ButtonLabel("Title", forward, Localization.Get("TimeFlies"), 76f, Ui.Center, new Vector2(0f, 230f), new Vector2(800f, 100f));
        travel.timerTxt = Ui.Label("Timer", forward, Localization.Get("SecondsCount", 0), 110f, Palette.Gold, Ui.Center, new Vector2(0f, 90f), new Vector2(800f, 130f), bold: true);
        Ui.Label("Earned", forward, Localization.Get("OfflineEarned"), 42f, Palette.White, Ui.Center, new Vector2(0f, -30f), new Vector2(800f, 60f));
        travel.currencyTxt = AmountStrip(forward, new Vector2(0f, -140f));
        RaisedButton awesome = Ui.Raised("AwesomeButton", forward, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -360f), new Vector2(420f, 140f));
        Ui.ButtonLabel("Label", awesome.Content, Localization.Get("Awesome"), 56f, Ui.Center, new Vector2(0f, 2f), new Vector2(360f, 80f));
        travel.awesomeBtn = awesome.Button;

        // Escape on the fast-forward presses Awesome once the counters are done; while they run the button is
        // hidden, so the key does nothing (the skip is never cut short).
        forward.gameObject.AddComponent<EscapeCloses>().button = awesome.Button;

        // The pattern fails when either nav or its button is null, and timeTravelButtonAnimator is
        // then left unassigned by this method.
        if (nav?.timeTravelBtn is Button navButton)
        {
            travel.timeTravelButtonAnimator = Badge(navButton.transform, Localization.Get("FreeBadge"), new Vector2(46f, 52f)).AddComponent<Animator>();
            // The Animator was added to the badge itself, so its gameObject is the badge: this
            // hides the badge and leaves the navigation button visible.
            travel.timeTravelButtonAnimator.gameObject.SetActive(false);
        }
    }

    // ---- Gem shop ------------------------------------------------------------------------------

    private static void BuildGemShop(Transform popups, UpgradeButtons? nav)
    {
        // One variable feeds both the shell and the close cross, so the cross follows the corner
        // when the card is resized. Here it lands at (430, 760).
        var cardSize = new Vector2(920f, 1580f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "GemShop", cardSize, Localization.Get("GemShop"));
        GemShop shop = screen.AddComponent<GemShop>();
        // GemShop sits on the screen and receives the panel to show and hide, as in the
        // time-travel screen. The Escape handler goes on the panel instead and is tied to the same
        // close button as the cross.
        shop.menuPanel = panel;
        shop.closeBtn = CloseCross(card, cardSize);
        panel.AddComponent<EscapeCloses>().button = shop.closeBtn;

        Image balance = Ui.Panel("Balance", card, Palette.Bar, 40f, Ui.Center, new Vector2(0f, 640f), new Vector2(300f, 84f));
        Ui.Icon(IconKeys.Gem, balance.transform, Ui.Center, new Vector2(-104f, 0f), 70f);
        shop.gemsText = Ui.Label("Gems", balance.transform, "0", 46f, Palette.White, Ui.Center, new Vector2(30f, 0f), new Vector2(190f, 64f), bold: true);
        // The Animator goes on the balance panel and not on the text, so an animation of it moves
        // the gem icon and the count together.
        shop.gemAnimator = balance.gameObject.AddComponent<Animator>();

        // Centred at -80 and 1340 high, the viewport spans 590 down to -750. That leaves 8 units
        // below the balance panel, whose lower edge is at 598, and 40 above the card's lower edge.
        // The panel is invisible but takes touches, so a drag that begins between two rows still
        // lands on the list.
        Image viewport = Ui.Panel("Viewport", card, new Color(0f, 0f, 0f, 0f), 0f, Ui.Center, new Vector2(0f, -80f), new Vector2(860f, 1340f), blocksTouches: true);
        viewport.gameObject.AddComponent<RectMask>();
        // Anchor and pivot are both at the top, so a change of height extends the content
        // downwards and keeps its first section at the upper edge. The sections below are created
        // at position zero with only their heights set; the ShopList added after them carries the
        // gap between them.
        RectTransform content = Ui.Node("Content", viewport.transform, Ui.Top, Vector2.Zero, new Vector2(860f, 100f), pivot: Ui.Top);
        ScrollRect scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.rectTransform;
        scroll.content = content;
        shop.scrollContent = content;

        // Free diamonds and video diamonds.
        RectTransform gems = Section(content, Localization.Get("Gems"), 2);
        (Image freeRow, Text freeAmount) = ShopRow(gems, 0, IconKeys.Gem, Localization.Get("FreeGems"), Localization.Get("Every12Hours"));
        // ShopRow leaves the amount text empty. It is handed over here so that GemShop can write
        // the number of gems into it.
        shop.freeGemsText = freeAmount;
        RaisedButton free = RowButton(freeRow.transform, Palette.Green, Palette.GreenShadow);
        Ui.ButtonLabel("Label", free.Content, Localization.Get("FreeButton"), 50f, Ui.Center, new Vector2(0f, 2f), new Vector2(200f, 70f));
        shop.free12HourBtn = free.Button;
        shop.freeBadge = Badge(free.Content, "!", new Vector2(116f, 50f));
        // The timer has the same position and size as the button made by RowButton, (280, 6) and
        // 250 by 120, and is created after it. When shown it covers the button exactly and takes
        // its touches, so the free gems cannot be pressed during the wait. Move one and the other
        // must move too.
        Image timer = Ui.Panel("TimerPanel", freeRow.transform, Palette.Panel, 40f, Ui.Center, new Vector2(280f, 6f), new Vector2(250f, 120f), blocksTouches: true);
        Ui.Icon(IconKeys.Clock, timer.transform, Ui.Center, new Vector2(-88f, 0f), 56f);
        shop.timerTxt = Ui.Label("Timer", timer.transform, "12:0:0", 40f, Palette.White, Ui.Center, new Vector2(30f, 0f), new Vector2(160f, 60f), bold: true);
        timer.gameObject.SetActive(false);
        shop.timerPanel = timer.gameObject;

        (Image adRow, Text adAmount) = ShopRow(gems, 1, IconKeys.Gem, Localization.Get("GemsForAVideo"), Localization.Get("WatchAShortVideo"));
        // The video row works like the free row above: the text starts empty and GemShop fills it
        // through this field.
        shop.adsGemsText = adAmount;
        RaisedButton ad = RowButton(adRow.transform, Palette.Green, Palette.GreenShadow);
        Ui.Icon(IconKeys.Play, ad.Content, Ui.Center, new Vector2(-62f, 0f), 56f);
        Ui.ButtonLabel("Label", ad.Content, Localization.Get("Watch"), 44f, Ui.Center, new Vector2(30f, 2f), new Vector2(150f, 64f));
        Wiggle(ad, 140f);
        shop.advertisementBtn = ad.Button;

        // Part drops.
        RectTransform drops = Section(content, Localization.Get("PartDrops"), 3);
        // The buttons are gathered by index and then assigned to the fields for 40, 100 and 250
        // parts, so the row order here decides which field a row answers to.
        Button[] dropButtons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // The section says "Part drops"; each row's title says how many parts ("40 parts"), where a bare number
            // beside the price would not say what it counts.
            (Image row, _) = ShopRow(drops, i, IconKeys.Workers, Localization.Get("PartDrop"), Localization.Get("PartsRainOntoYourCars"));
            // The number of parts belongs in the title, which ShopRow does not return, so it is
            // looked up by the object name "Title" that ShopRow gives it; renaming that label
            // breaks this line. The row's own amount text is discarded and stays empty.
            // brickValueTxts is written by index and not created here, so GemShop must already
            // hold room for three entries.
            shop.brickValueTxts[i] = row.transform.Find("Title")!.gameObject.GetComponent<Text>();
            (dropButtons[i], shop.brickPriceTxts[i]) = GemPriceButton(row.transform);
        }

        (shop.stonesDrop40, shop.stonesDrop100, shop.stonesDrop250) = (dropButtons[0], dropButtons[1], dropButtons[2]);

        // Boosts on the round boosters.
        RectTransform profit = Section(content, Localization.Get("DoubleProfit"), 3);
        Button[] profitButtons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            (Image row, Text amount) = ShopRow(profit, i, IconKeys.Profit, Localization.Get("DoubleProfitItem"), Localization.Get("EveryPartPaysDouble"));
            // Unlike the part drops, these rows use the amount text on the right, since the title
            // already says what is bought. The value and price arrays must exist in GemShop with
            // three entries each before this loop runs.
            shop.profitValueTxts[i] = amount;
            (profitButtons[i], shop.profitPriceTxts[i]) = GemPriceButton(row.transform);
        }

        (shop.profit10MinBtn, shop.profit30MinBtn, shop.profit1HourBtn) = (profitButtons[0], profitButtons[1], profitButtons[2]);
        // This is the whole section with its title, so switching it off leaves no heading without
        // rows.
        shop.profitRows = profit.gameObject;

        RectTransform speed = Section(content, Localization.Get("FasterWork"), 3);
        Button[] speedButtons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            (Image row, Text amount) = ShopRow(speed, i, IconKeys.Speed, Localization.Get("FasterWorkItem"), Localization.Get("TheWholeWorkshopHurries"));
            // Same pattern as the profit rows: index 0, 1 and 2 become the 10 minute, 30 minute
            // and 1 hour fields after the loop, so the texts must be stored under the same index
            // as the buttons.
            shop.speedValueTxts[i] = amount;
            (speedButtons[i], shop.speedPriceTxts[i]) = GemPriceButton(row.transform);
        }

        (shop.speed10MinBtn, shop.speed30MinBtn, shop.speed1HourBtn) = (speedButtons[0], speedButtons[1], speedButtons[2]);
        // Held separately from profitRows, so the two boost sections can be shown or hidden
        // independently.
        shop.speedRows = speed.gameObject;

        // Gem packs through the store.
        RectTransform packs = Section(content, Localization.Get("GemPacks"), StoreProduct.GemPacks.Count);
        // The same list sets both the section's height and the number of rows, so a pack added to
        // StoreProduct.GemPacks gets its row and space without a change here.
        for (int i = 0; i < StoreProduct.GemPacks.Count; i++)
        {
            StoreProduct product = StoreProduct.GemPacks[i];
            (Image row, Text amount) = ShopRow(packs, i, IconKeys.Gem, product.title, Localization.Get("StandInStore"));
            // The invariant culture keeps the digits and sign the same in each device language; a
            // pack of 500 gems reads "+500".
            amount.text = "+" + product.gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
            RaisedButton buy = RowButton(row.transform, Palette.Blue, Palette.BlueShadow);
            StoreButton store = buy.Root.gameObject.AddComponent<StoreButton>();
            store.button = buy.Button;
            // StoreButton gets the product as well as its own button and label, so it has what it
            // needs to run a purchase without going through GemShop; GemShop only hears of the
            // result.
            store.product = product;
            store.label = Ui.ButtonLabel("Price", buy.Content, product.price, 44f, Ui.Center, new Vector2(0f, 2f), new Vector2(210f, 64f));
            // Declared inside the loop, so each callback keeps the count of its own pack. A
            // callback that read i instead would see the shared loop variable after it had run
            // past the last pack.
            int count = product.gems;
            store.onPurchased = () => shop.OnGemsPurchased(count);
        }

        // Added once the sections exist, so the list component finds them already under the
        // content with their final heights.
        ShopList list = content.gameObject.AddComponent<ShopList>();
        list.gap = 24f;

        // The thanks for bought gems.
        (GameObject _, GameObject success, RectTransform successCard) = PopupShell(popups, "GemsBought", new Vector2(760f, 700f), Localization.Get("ThankYou"));
        Ui.Icon(IconKeys.Gem, successCard, Ui.Center, new Vector2(0f, 130f), 200f);
        // The thanks pop-up has its own shell, but GemShop on the shop's screen drives it: the
        // count, the button and the panel are all handed over, and the shell's screen object is
        // not kept.
        shop.purchasedGemsText = Ui.Label("Count", successCard, "0", 80f, Palette.Ink, Ui.Center, new Vector2(0f, -40f), new Vector2(500f, 100f), bold: true);
        RaisedButton collect = Ui.Raised("CollectButton", successCard, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -220f), new Vector2(360f, 140f));
        Ui.ButtonLabel("Label", collect.Content, Localization.Get("Collect"), 52f, Ui.Center, new Vector2(0f, 2f), new Vector2(300f, 80f));
        shop.getPurchasedGemsBtn = collect.Button;
        success.AddComponent<EscapeCloses>().button = collect.Button; // the gems are credited already
        shop.successfullyPurchasePanel = success;

        // Without a store button in the navigation there is nothing to hang the badge on, and
        // storeButtonAnimator stays unassigned here.
        if (nav?.storeBtn is Button navButton)
        {
            shop.storeButtonAnimator = Badge(navButton.transform, "!", new Vector2(46f, 52f)).AddComponent<Animator>();
            shop.storeButtonAnimator.gameObject.SetActive(false);
        }
    }

    /// <summary>A titled group of <paramref name="rows"/> shop rows.</summary>
    private static RectTransform Section(Transform content, string title, int rows)
    {
        // The title takes 70 units and a row takes 170 plus a gap of 16, so two rows give 442 and
        // three give 628. The last row's gap is included and leaves 16 units free at the bottom.
        // ShopRow uses the same numbers, so change both together.
        float height = 70f + (rows * (ShopRowHeight + 16f));
        // The object's name comes from the translated title with its spaces replaced, so it
        // differs between languages and is no key to look a section up by.
        RectTransform section = Ui.Node(title.Replace(' ', '_'), content, Ui.Top, Vector2.Zero, new Vector2(860f, height), pivot: Ui.Top);
        Ui.Label("Title", section, title, 44f, Palette.InkSoft, Ui.Top, new Vector2(0f, -36f), new Vector2(780f, 60f), TextAnchor.MiddleLeft, bold: true);
        return section;
    }

    /// <summary>Row <paramref name="index"/> of a section: an icon, a title over a subtitle, an amount; the button goes at the right.</summary>
    private static (Image Row, Text Amount) ShopRow(Transform section, int index, string icon, string title, string subtitle)
    {
        // This is the row's centre measured down from the section's top: past the title, half a
        // row, then one step of 186 per index. Rows 0, 1 and 2 get -155, -341 and -527.
        float y = -70f - (ShopRowHeight / 2f) - (index * (ShopRowHeight + 16f));
        Image row = Ui.Panel("Row" + index, section, Palette.CardInset, 40f, Ui.Top, new Vector2(0f, y), new Vector2(840f, ShopRowHeight), blocksTouches: true);
        Ui.Icon(icon, row.transform, Ui.Center, new Vector2(-350f, 0f), 92f);
        // The object name "Title" is relied on by the part-drop rows, which find this label by it.
        Ui.Label("Title", row.transform, title, 42f, Palette.Ink, Ui.Center, new Vector2(-110f, 32f), new Vector2(360f, 56f), TextAnchor.MiddleLeft, bold: true);
        Ui.Label("Subtitle", row.transform, subtitle, 30f, Palette.InkSoft, Ui.Center, new Vector2(-110f, -28f), new Vector2(360f, 44f), TextAnchor.MiddleLeft);
        // It ends a little left of the row's button (which starts at 155), so "10 min" never touches it.
        Text amount = Ui.Label("Amount", row.transform, string.Empty, 44f, Palette.OrangeText, Ui.Center, new Vector2(86f, 0f), new Vector2(120f, 60f), bold: true);
        return (row, amount);
    }

    /// <summary>
    /// Centred at 280 and 250 wide, the button spans 155 to 405 in a row whose edge is at 420. The
    /// free-gems timer copies this position and size.
    /// </summary>
    private static RaisedButton RowButton(Transform row, Color face, Color shadow) =>
        Ui.Raised("Button", row, face, shadow, 40f, Ui.Center, new Vector2(280f, 6f), new Vector2(250f, 120f));

    /// <summary>
    /// Returns the clickable Button, not the RaisedButton around it, together with the price text,
    /// so a caller can store both in one assignment. The price reads "0" until the shop's component
    /// writes it.
    /// </summary>
    private static (Button Button, Text Price) GemPriceButton(Transform row)
    {
        RaisedButton buy = RowButton(row, Palette.Orange, Palette.OrangeShadow);
        Ui.Icon(IconKeys.Gem, buy.Content, Ui.Center, new Vector2(-64f, 0f), 62f);
        Text price = Ui.ButtonLabel("Price", buy.Content, "0", 50f, Ui.Center, new Vector2(36f, 2f), new Vector2(130f, 66f));
        return (buy.Button, price);
    }

    // ---- Not enough diamonds and remove ads --------------------------------------------------

    private static void BuildNotEnoughGems(Transform popups)
    {
        var size = new Vector2(820f, 820f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "NotEnoughGems", size, Localization.Get("NotEnoughGems"));
        NotEnoughGems notEnough = screen.AddComponent<NotEnoughGems>();
        // The component is on the screen and the panel is a separate reference, so the pop-up can
        // be hidden while NotEnoughGems stays on an active object.
        notEnough.panel = panel;
        notEnough.closeBtn = CloseCross(card, size);
        panel.AddComponent<EscapeCloses>().button = notEnough.closeBtn;
        Ui.Icon(IconKeys.Gem, card, Ui.Center, new Vector2(0f, 170f), 220f);
        Ui.Label("Text", card, Localization.Get("NotEnoughGemsText"), 42f, Palette.InkSoft, Ui.Center, new Vector2(0f, -40f), new Vector2(680f, 150f), singleLine: false);
        RaisedButton more = Ui.Raised("GetMoreButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -250f), new Vector2(420f, 140f));
        Ui.Icon(IconKeys.Gem, more.Content, Ui.Center, new Vector2(-130f, 0f), 70f);
        Ui.ButtonLabel("Label", more.Content, Localization.Get("GetGems"), 52f, Ui.Center, new Vector2(40f, 2f), new Vector2(260f, 80f));
        // No click handler is attached here; the button is only handed over, and what it leads to
        // is decided in NotEnoughGems.
        notEnough.getMoreBtn = more.Button;
    }

    private static void BuildRemoveAds(Transform popups, UpgradeButtons? nav)
    {
        var size = new Vector2(860f, 1060f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "RemoveAds", size, Localization.Get("NoMoreAds"));
        RemoveAds removeAds = screen.AddComponent<RemoveAds>();
        removeAds.panel = panel;
        removeAds.closeBtn = CloseCross(card, size);
        panel.AddComponent<EscapeCloses>().button = removeAds.closeBtn;
        // RemoveAds gets the navigation button's object and not the Button, so it can act on the
        // whole thing. The value is null when the navigation or that button is missing.
        removeAds.removeAdsSceneBtn = nav?.removeAdsBtn?.gameObject;

        Image sign = Ui.Panel("Sign", card, Palette.Card, 110f, Ui.Center, new Vector2(0f, 250f), new Vector2(220f, 220f));
        // The sign is drawn in layers, later over earlier: a red disc of 220, a card-coloured disc
        // of 180 that leaves a red ring 20 wide, the word, and a bar turned by 45 degrees across
        // it. Changing the order would hide the word or the ring.
        Ui.Panel("Ring", sign.transform, Palette.Red, 110f, Ui.Center, Vector2.Zero, new Vector2(220f, 220f));
        Ui.Panel("Inner", sign.transform, Palette.Card, 90f, Ui.Center, Vector2.Zero, new Vector2(180f, 180f));
        Ui.Label("Ads", sign.transform, Localization.Get("NoAds"), 60f, Palette.Ink, Ui.Center, Vector2.Zero, new Vector2(160f, 80f), bold: true);
        Ui.Panel("Strike", sign.transform, Palette.Red, 8f, Ui.Center, Vector2.Zero, new Vector2(18f, 210f)).transform.localRotation = Mathf.Euler(0f, 0f, 45f);

        Ui.Label("Text", card, Localization.Get("RemoveAdsText"), 38f, Palette.InkSoft, Ui.Center, new Vector2(0f, 40f), new Vector2(720f, 140f), singleLine: false);
        Image gift = Ui.Panel("Gift", card, Palette.CardInset, 40f, Ui.Center, new Vector2(0f, -100f), new Vector2(400f, 110f));
        Ui.Icon(IconKeys.Gem, gift.transform, Ui.Center, new Vector2(-110f, 0f), 76f);
        // The gift is plain text here and again in the thanks pop-up below, and neither sets what
        // is credited. A change of the amount has to reach both labels as well as the code that
        // gives the gems.
        Ui.Label("Amount", gift.transform, "+600", 60f, Palette.Ink, Ui.Center, new Vector2(40f, 0f), new Vector2(220f, 80f), bold: true);

        RaisedButton buy = Ui.Raised("BuyButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -330f), new Vector2(460f, 150f));
        StoreButton store = buy.Root.gameObject.AddComponent<StoreButton>();
        store.button = buy.Button;
        store.product = StoreProduct.NoAds;
        store.label = Ui.ButtonLabel("Price", buy.Content, StoreProduct.NoAds.price, 56f, Ui.Center, new Vector2(0f, 2f), new Vector2(400f, 90f));
        // The method is passed directly, with no captured count as in the gem packs, because there
        // is just one product here.
        store.onPurchased = removeAds.OnSuccessfulPurchase;
        ButtonWiggleAnimation wiggle = buy.Root.gameObject.AddComponent<ButtonWiggleAnimation>();
        wiggle.shining = ShineStripe(buy);
        // This button sells a product and plays no video, so its wiggle is not made to depend on
        // one being available.
        wiggle.startIfVideoAvailable = false;
        removeAds.buttonWiggle = wiggle;

        (GameObject _, GameObject success, RectTransform successCard) = PopupShell(popups, "AdsRemoved", new Vector2(760f, 700f), Localization.Get("ThankYou"));
        Ui.Label("Text", successCard, Localization.Get("RemoveAdsDone"), 42f, Palette.InkSoft, Ui.Center, new Vector2(0f, 120f), new Vector2(620f, 130f), singleLine: false);
        Image gifted = Ui.Panel("Gift", successCard, Palette.CardInset, 40f, Ui.Center, new Vector2(0f, -30f), new Vector2(400f, 110f));
        Ui.Icon(IconKeys.Gem, gifted.transform, Ui.Center, new Vector2(-110f, 0f), 76f);
        Ui.Label("Amount", gifted.transform, "+600", 60f, Palette.Ink, Ui.Center, new Vector2(40f, 0f), new Vector2(220f, 80f), bold: true);
        RaisedButton ok = Ui.Raised("OkButton", successCard, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -220f), new Vector2(360f, 140f));
        // The label borrows the text key NewCarClose, so rewording that entry also changes this
        // button.
        Ui.ButtonLabel("Label", ok.Content, Localization.Get("NewCarClose"), 52f, Ui.Center, new Vector2(0f, 2f), new Vector2(300f, 80f));
        removeAds.successCloseBtn = ok.Button;
        // Escape is tied to the same button as OK, so both ways out run the same closing code in
        // RemoveAds.
        success.AddComponent<EscapeCloses>().button = ok.Button;
        removeAds.successfulPurchasePanel = success;
    }

    // ---- Pieces --------------------------------------------------------------------------------

    /// <summary>The round close button at a card's top-right corner.</summary>
    private static Button CloseCross(RectTransform card, Vector2 cardSize) =>
        Ui.RoundIconButton("CloseButton", card, IconKeys.Close, Palette.Red, Palette.OrangeShadow, Ui.Center, new Vector2((cardSize.X * 0.5f) - 30f, (cardSize.Y * 0.5f) - 30f), 100f, 0.5f).Button;

    /// <summary>A small red attention badge with a word on it.</summary>
    private static GameObject Badge(Transform parent, string text, Vector2 position)
    {
        // A single character gets a square of 48, which the corner radius of 24 turns into a
        // circle; longer text gets a pill 110 wide. The width does not grow any further, so a
        // translated word has to fit into the 102 units left for the text.
        float width = text.Length > 1 ? 110f : 48f;
        Image badge = Ui.Panel("Badge", parent, Palette.Red, 24f, Ui.Center, position, new Vector2(width, 48f));
        Ui.ButtonLabel("Text", badge.transform, text, 30f, Ui.Center, Vector2.Zero, new Vector2(width - 8f, 40f));
        // The object itself is returned, so callers can add an Animator to the badge or switch it
        // off as a whole.
        return badge.gameObject;
    }
}
