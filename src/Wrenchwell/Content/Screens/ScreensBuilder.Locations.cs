/*
 * Builds the pop-ups around locations and landmarks: the location list, the landmark shop, the
 * restart confirmation, the landmark-complete message and the new-location announcement.
 * BuildLocationScreens runs the builders in turn and then adds a bonus label to the profit card.
 * Each builder creates the objects, adds the screen's behaviour component and stores in its fields
 * the buttons, texts and pictures that the component works with at run time. The hud must already
 * hold its UpgradeButtons, because the announcement and the bonus label are wired to them.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using Wrenchwell.Progression;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>The locations panel, the landmark shop, the prestige screen, the congratulations and the new-location announcement.</summary>
    private static void BuildLocationScreens(Transform hud, Transform popups)
    {
        // The hud must be built before this call. The exclamation mark only silences the compiler:
        // without an UpgradeButtons the variable is null, and the failure shows later, when
        // BuildNewLocation reads locationsBtn from it.
        UpgradeButtons buttons = hud.gameObject.GetComponentInChildren<UpgradeButtons>(true)!;
        BuildLocationsMenu(popups);
        BuildLandmarkShop(popups);
        BuildPrestigeMenu(popups);
        BuildNewLocation(hud, popups, buttons);
        BuildBuildingFinishedMenu(popups);

        // The landmark's bonus on the profit card, under its title.
        if (buttons.upgradeProfitBtn is Button profit)
        {
            // Built with no text, so nothing shows until other code writes the bonus through
            // profitBoostTxt. When the profit button is missing the label is not made and the
            // field keeps what it had.
            buttons.profitBoostTxt = Ui.Label("LandmarkBonus", profit.transform, "", 36f, Palette.ProfitText, Ui.Center, new Vector2(54f, 10f), new Vector2(170f, 42f), TextAnchor.MiddleLeft, bold: true);
        }
    }

    /// <summary>
    /// Lays one tile per entry of LocationLooks in a two-column grid, with the shop button beneath.
    /// The menu component sits on the screen object and reaches the tiles through its elements
    /// list.
    /// </summary>
    private static void BuildLocationsMenu(Transform popups)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "Locations", new Vector2(940f, 1460f), Localization.Get("Locations"));
        LocationsMenu menu = screen.AddComponent<LocationsMenu>();
        menu.panel = panel;
        // The size must repeat the one given to PopupShell, as the button's place is worked out
        // from it: 940 by 1460 puts its middle at (430, 720), near the card's top-right corner.
        menu.closeBtn = CloseButton(card, new Vector2(940f, 1460f));
        panel.AddComponent<EscapeCloses>().button = menu.closeBtn;

        // The index i ties everything together: it picks the look, the landmark picture and the
        // element's number. Tile 3, for example, has column 1 and row 1 and so stands at (220,
        // 60). Tiles of 410 by 330 on steps of 440 and 360 leave gaps of 30. Three rows end at
        // -465, above the shop button's top at -555; a fourth row would run into that button, so
        // more than six locations need a new layout.
        for (int i = 0; i < LocationLooks.Count; i++)
        {
            LocationLook look = LocationLooks.All[i];
            int col = i % 2;
            int row = i / 2;
            var at = new Vector2(-220f + (col * 440f), 420f - (row * 360f));
            RaisedButton tile = Ui.Raised("Location" + i, card, Palette.CardInset, Palette.UpgradeShadow, 32f, Ui.Center, at, new Vector2(410f, 330f));
            // A locked tile says what opens it: it is greyed and carries a lock, but is not faded, so its words stay readable.
            tile.Root.gameObject.GetComponent<ButtonFeel>()!.group = null;
            Image picture = Ui.Panel("Picture", tile.Content, look.sky, 26f, Ui.Center, new Vector2(0f, 50f), new Vector2(380f, 200f));
            // Positions give a piece's middle, so a strip 72 high placed 36 above the bottom edge
            // lies flush with the picture's lower side.
            Ui.Panel("Ground", picture.transform, look.ground, 20f, Ui.Bottom, new Vector2(0f, 36f), new Vector2(380f, 72f));
            Image landmark = Ui.Icon(ModelPictures.Landmark(i), picture.transform, Ui.Center, new Vector2(0f, -14f), 196f);
            // Ui.Icon takes no name, so the object is named afterwards.
            landmark.gameObject.name = "Landmark";
            Text monument = Ui.Label("Monument", picture.transform, "", 30f, Palette.Ink, Ui.Top, new Vector2(0f, -24f), new Vector2(360f, 40f), bold: true);

            LocationsMenuElement element = tile.Root.gameObject.AddComponent<LocationsMenuElement>();
            element.number = i;
            element.button = tile.Button;
            element.locationImg = picture;
            // The same colour the picture was built with, so going back from disabledColor to
            // normalColor restores the tile's first look.
            element.normalColor = look.sky;
            element.disabledColor = Palette.UpgradeShadow;
            element.menu = menu;
            element.landmarkTxt = monument;
            element.nameTxt = Ui.Label("Name", tile.Content, look.name, 40f, Palette.Ink, Ui.Center, new Vector2(0f, -86f), new Vector2(380f, 48f), bold: true);
            element.stateTxt = Ui.Label("State", tile.Content, "", 30f, Palette.InkSoft, Ui.Center, new Vector2(0f, -132f), new Vector2(380f, 40f));
            element.stateColor = Palette.InkSoft;
            element.lockedStateColor = Palette.Ink;
            // In the corner, so a locked location's landmark still shows.
            element.lockIcon = Ui.Icon(IconKeys.Lock, picture.transform, Ui.BottomLeft, new Vector2(50f, 50f), 76f).gameObject;
            // Added in loop order, so an element's place in the list equals its number.
            menu.elements.Add(element);
        }

        RaisedButton shop = Ui.Raised("LandmarkShopButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -620f), new Vector2(560f, 130f));
        Ui.Icon(IconKeys.Star, shop.Content, Ui.Center, new Vector2(-220f, 0f), 70f);
        Ui.ButtonLabel("Label", shop.Content, Localization.Get("DecorateLandmark"), 46f, Ui.Center, new Vector2(40f, 2f), new Vector2(440f, 80f));
        menu.landmarkShopBtn = shop.Button;

        Image plus = Ui.Panel("PlusMarker", card, Palette.Red, 36f, Ui.Center, new Vector2(380f, 700f), new Vector2(72f, 72f));
        Ui.ButtonLabel("Plus", plus.transform, "+", 56f, Ui.Center, Vector2.Zero, new Vector2(60f, 60f));
        plus.gameObject.SetActive(false);
        // The field holds the marker's game object, not an animator. The marker is built inactive
        // and has to be activated to be seen.
        menu.locationsPlusAnimator = plus.gameObject;
    }

    /// <summary>Size of the landmark shop's card: low enough to leave the landmark in view above it (portrait) or beside it (landscape).</summary>
    public static readonly Vector2 LandmarkShopSize = new(980f, 1190f);

    /// <summary>
    /// Builds the shop as a sheet that leaves the floor visible, with one row per ornament key.
    /// Card and floor cover are placed twice, at the bottom for portrait and at the left for
    /// landscape, and must be changed together so that the cover keeps matching the card.
    /// </summary>
    private static void BuildLandmarkShop(Transform popups)
    {
        Vector2 size = LandmarkShopSize;
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "LandmarkShop", size, Localization.Get("Landmark"));
        LandmarkShop shop = screen.AddComponent<LandmarkShop>();
        shop.panel = panel;
        shop.closeBtn = CloseButton(card, size);
        panel.AddComponent<EscapeCloses>().button = shop.closeBtn;
        // Found by its object name, so PopupShell has to go on calling it "Title"; if no such
        // child exists, titleTxt is null.
        shop.titleTxt = card.Find("Title")?.gameObject.GetComponent<Text>();

        // A sheet, not a cover: the floor stays undimmed (still holding back taps) so the pieces are seen appearing,
        // and the sheet's place (ribbon included) is a floor cover, so the camera frames the beach beside it.
        if (panel.transform.Find("Backdrop")?.gameObject.GetComponent<Image>() is Image backdrop)
        {
            backdrop.color = Color.clear;
        }

        const float Margin = 24f;
        float ribbon = 64f; // the title ribbon stands this far above the card's top
        // With a height of 1190 the card's middle lies at 24 + 595 = 619, which leaves its lower
        // edge 24 above the window's bottom.
        Ui.Place(card, Ui.Bottom, new Vector2(0f, Margin + (size.Y * 0.5f)), size);
        // The cover runs from the window's edge to the ribbon's top, margin included: 24 + 1190 +
        // 64 = 1278 high with its middle at 639, so it spans 0 to 1278.
        RectTransform sheet = Ui.Node("SheetCover", panel.transform, Ui.Bottom, new Vector2(0f, (Margin + size.Y + ribbon) * 0.5f), new Vector2(size.X, Margin + size.Y + ribbon));
        sheet.gameObject.AddComponent<Workshop.FloorCover>();
        OrientationLayout layout = panel.AddComponent<OrientationLayout>();
        // Lowered by half the ribbon so that card and ribbon together are centred on the window's
        // height: the card runs from -627 to 563 and the ribbon ends at 627.
        layout.Add(card, OrientationLayout.Placement.At(Ui.Left, new Vector2(Margin + (size.X * 0.5f), -ribbon * 0.5f), size));
        // The same area for landscape: 1004 wide from the left edge and 1254 high, which is card
        // plus ribbon. No vertical shift is needed, as the ribbon is already counted in the
        // height.
        layout.Add(sheet, OrientationLayout.Placement.At(Ui.Left, new Vector2((Margin + size.X) * 0.5f, 0f), new Vector2(Margin + size.X, size.Y + ribbon)));

        float top = size.Y * 0.5f;
        shop.bonusTxt = Ui.Label("Bonus", card, "", 34f, Palette.ProfitText, Ui.Center, new Vector2(-170f, top - 140f), new Vector2(560f, 50f), bold: true);
        shop.workshopLevelTxt = Ui.Label("WorkshopLevel", card, "", 34f, Palette.Ink, Ui.Center, new Vector2(300f, top - 140f), new Vector2(300f, 50f), TextAnchor.MiddleRight, bold: true);
        Vector3 beach = Scenes.FloorLayout.Landmark + OrnamentModels.BeachCentre;
        // Four world points the camera has to keep in view: 40 wide in x and 14 deep in z around
        // the beach's centre. The pair at z +7 is raised by 6 to make room for the pieces' height.
        // Being offsets from FloorLayout.Landmark, they follow when the landmark is moved.
        shop.cameraFrame = [beach + new Vector3(-20f, 0f, -7f), beach + new Vector3(20f, 0f, -7f), beach + new Vector3(-20f, 6f, 7f), beach + new Vector3(20f, 6f, 7f)];

        for (int i = 0; i < OrnamentGroups.Keys.Count; i++)
        {
            // With top at 595 the first row's middle is at 360 and each next one 110 lower, a gap
            // of 8 between rows of 102. The ninth row stands at -520 and ends 24 above the card's
            // lower edge; a tenth would not fit.
            float y = top - 235f - (i * 110f);
            Image row = Ui.Panel("Ornament" + i, card, Palette.CardInset, 28f, Ui.Center, new Vector2(0f, y), new Vector2(920f, 102f));
            // The key links this row to its ornament: it chooses the picture here and identifies
            // the item to the shop.
            var item = new LandmarkShopItem { key = OrnamentGroups.Keys[i] };
            // The piece's picture, drawn from its model (the current location's look); set on each refresh.
            item.picture = Ui.Icon(ModelPictures.Ornament(0, item.key), row.transform, Ui.Left, new Vector2(62f, 0f), 96f);
            item.picture.gameObject.name = "Picture";
            // Offsets run from the row's left edge to each label's middle. The name takes 120 to
            // 404, the level 408 to 492 and the boost 498 to 658, just short of the buy button,
            // which starts at 675. Widening one means shifting the others.
            item.nameTxt = Ui.Label("Name", row.transform, item.key, 36f, Palette.Ink, Ui.Left, new Vector2(262f, 24f), new Vector2(284f, 44f), TextAnchor.MiddleLeft, bold: true);
            item.levelTxt = Ui.Label("Level", row.transform, "0/0", 34f, Palette.InkSoft, Ui.Left, new Vector2(450f, 24f), new Vector2(84f, 44f), TextAnchor.MiddleLeft, bold: true);
            item.descriptionTxt = Ui.Label("Description", row.transform, "", 28f, Palette.InkSoft, Ui.Left, new Vector2(392f, -22f), new Vector2(548f, 40f), TextAnchor.MiddleLeft);
            item.boostTxt = Ui.Label("Boost", row.transform, "", 30f, Palette.ProfitText, Ui.Left, new Vector2(578f, 24f), new Vector2(160f, 44f), TextAnchor.MiddleLeft, bold: true);
            RaisedButton buy = Ui.Raised("BuyButton", row.transform, Palette.Orange, Palette.OrangeShadow, 36f, Ui.Right, new Vector2(-130f, 4f), new Vector2(230f, 84f));
            // Coin and play mark share one spot, so only one of them may be active at a time. Both
            // are left active here, and the choice is up to the code that refreshes the row.
            item.coinIcon = Ui.Icon(IconKeys.Coin, buy.Content, Ui.Center, new Vector2(-74f, 0f), 56f).gameObject;
            item.videoIcon = Ui.Icon(IconKeys.Play, buy.Content, Ui.Center, new Vector2(-74f, 0f), 56f).gameObject;
            item.priceTxt = Ui.ButtonLabel("Price", buy.Content, "", 38f, Ui.Center, new Vector2(26f, 0f), new Vector2(150f, 60f));
            item.buyBtn = buy.Button;

            // A locked row shows a plain plate where the button stands, not a dimmed button: its words stay readable.
            Image plate = Ui.Panel("LockedPlate", row.transform, Palette.UpgradeShadow, 36f, Ui.Right, new Vector2(-130f, 0f), new Vector2(230f, 84f));
            item.lockedIcon = Ui.Icon(IconKeys.Lock, plate.transform, Ui.Center, new Vector2(-74f, 0f), 56f).gameObject;
            // The shift comes from LandmarkShop instead of a number here, so the builder and the
            // shop's own code place this text by the same value.
            item.lockedTxt = Ui.Label("Locked", plate.transform, Localization.Get("OrnamentLocked"), 36f, Palette.Ink, Ui.Center, new Vector2(Locations.LandmarkShop.LockedTextShift, 0f), new Vector2(150f, 60f), bold: true);
            item.lockedPlate = plate.gameObject;
            // A row starts with its buy button showing and the plate hidden. The plate covers the
            // button's place, so whoever shows one should hide the other.
            plate.gameObject.SetActive(false);
            shop.items.Add(item);
        }
    }

    /// <summary>
    /// Builds the restart confirmation. The cost and gain texts are built empty and handed to the
    /// menu together with the confirm button.
    /// </summary>
    private static void BuildPrestigeMenu(Transform popups)
    {
        var size = new Vector2(860f, 900f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "Prestige", size, Localization.Get("Prestige"));
        PrestigeMenu menu = screen.AddComponent<PrestigeMenu>();
        menu.panel = panel;
        menu.closeBtn = CloseButton(card, size);
        // Escape is tied to the close button and not to the confirm button, so the key backs out
        // of the restart.
        panel.AddComponent<EscapeCloses>().button = menu.closeBtn;
        Ui.Icon(IconKeys.Star, card, Ui.Center, new Vector2(0f, 230f), 170f);
        Ui.Label("CostCaption", card, Localization.Get("RestartThisWorkshop"), 40f, Palette.Ink, Ui.Center, new Vector2(0f, 110f), new Vector2(700f, 50f), bold: true);
        // Allowed to wrap, with a box 120 high, because the cost text may need more than one line
        // at this size.
        menu.costTxt = Ui.Label("Cost", card, "", 34f, Palette.InkSoft, Ui.Center, new Vector2(0f, 20f), new Vector2(700f, 120f), singleLine: false);
        menu.gainTxt = Ui.Label("Gain", card, "", 44f, Palette.ProfitText, Ui.Center, new Vector2(0f, -100f), new Vector2(700f, 60f), bold: true);
        RaisedButton confirm = Ui.Raised("ConfirmButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -290f), new Vector2(420f, 140f));
        Ui.ButtonLabel("Label", confirm.Content, Localization.Get("Restart"), 52f, Ui.Center, new Vector2(0f, 2f), new Vector2(360f, 80f));
        menu.confirmBtn = confirm.Button;
    }

    /// <summary>
    /// Builds the announcement without PopupShell: a full-window screen holding three separately
    /// hidden parts, which are the button that goes on, the tap-anywhere panel and the flying
    /// preview. All three start inactive, so nothing is seen until NewLocation shows them.
    /// </summary>
    private static void BuildNewLocation(Transform hud, Transform popups, UpgradeButtons buttons)
    {
        RectTransform screen = Ui.Fill("NewLocationScreen", popups);
        NewLocation announcement = screen.gameObject.AddComponent<NewLocation>();

        RaisedButton next = Ui.Raised("WhatsNextButton", screen, Palette.Green, Palette.GreenShadow, 50f, Ui.Bottom, new Vector2(0f, 300f), new Vector2(620f, 150f));
        Ui.ButtonLabel("Label", next.Content, Localization.Get("SeeWhatsNext"), 52f, Ui.Center, new Vector2(0f, 2f), new Vector2(560f, 90f));
        next.Root.gameObject.SetActive(false);
        next.Root.gameObject.AddComponent<EscapeCloses>().button = next.Button; // Escape goes on, as the tap does
        announcement.backgroundButton = next.Button;

        RectTransform panel = Ui.Fill("NewLocationPanel", screen);
        Image backdrop = Ui.Backdrop(panel);
        Button close = panel.gameObject.AddComponent<Button>(); // on the panel, so showing the button shows the panel
        // The backdrop serves as the button's graphic, which lets the whole window take the tap
        // that the hint asks for.
        close.targetGraphic = backdrop;
        Ui.Label("Caption", panel, Localization.Get("NextStop"), 56f, Palette.White, Ui.Center, new Vector2(0f, 420f), new Vector2(800f, 80f), bold: true);
        announcement.monumentName = Ui.Label("Monument", panel, "", 64f, Palette.Gold, Ui.Center, new Vector2(0f, -300f), new Vector2(900f, 90f), bold: true);
        announcement.monumentName.outlineColor = Palette.TextShadeStrong; // gold over the dimmed floor
        announcement.monumentName.outlineWidth = 3f;
        Ui.Label("Hint", panel, Localization.Get("TapToContinue"), 36f, Palette.White, Ui.Center, new Vector2(0f, -400f), new Vector2(600f, 50f));
        panel.gameObject.SetActive(false);
        // Despite its name the field takes the Button. The panel is that button's game object, so
        // the two are switched on and off as one.
        announcement.newLocationPanel = close;
        close.gameObject.AddComponent<EscapeCloses>().button = close;

        // Beside the panel, not inside it, so it stays while it flies to the map button.
        Image preview = Ui.Panel("LocationPreview", screen, Palette.Card, 40f, Ui.Center, new Vector2(0f, 60f), new Vector2(600f, 420f));
        // The next location's landmark, drawn from its model; set when the announcement shows.
        announcement.landmarkPicture = Ui.Icon(ModelPictures.Landmark(0), preview.transform, Ui.Center, Vector2.Zero, 380f);
        announcement.landmarkPicture.gameObject.name = "Landmark";
        // Made after the panel under the same parent, so it is drawn over the panel's dimming
        // backdrop.
        preview.gameObject.SetActive(false);
        announcement.locationPreview = preview;
        // Where the preview flies to. If the hud has no locations button this is null.
        announcement.locationButton = buttons.locationsBtn?.rectTransform;
        // The hud is handed over as a single object, so hiding it hides everything under it at
        // once.
        announcement.hideableObjects.Add(hud.gameObject);
    }

    /// <summary>
    /// Builds the landmark-complete message. It has no corner button: the one button at the bottom
    /// closes it, and Escape presses that same button.
    /// </summary>
    private static void BuildBuildingFinishedMenu(Transform popups)
    {
        var size = new Vector2(860f, 760f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "BuildingFinished", size, Localization.Get("WellDone"));
        BuildingFinishedMenu menu = screen.AddComponent<BuildingFinishedMenu>();
        menu.panel = panel;
        Ui.Icon(IconKeys.Star, card, Ui.Center, new Vector2(0f, 170f), 200f);
        Ui.Label("Text", card, Localization.Get("LandmarkComplete"), 38f, Palette.Ink, Ui.Center, new Vector2(0f, -20f), new Vector2(720f, 160f), singleLine: false);
        RaisedButton ok = Ui.Raised("CloseButton", card, Palette.Blue, Palette.BlueShadow, 46f, Ui.Center, new Vector2(0f, -240f), new Vector2(360f, 140f));
        // Uses the new-car pop-up's text key, so a change to that text shows in both places.
        Ui.ButtonLabel("Label", ok.Content, Localization.Get("NewCarClose"), 52f, Ui.Center, new Vector2(0f, 2f), new Vector2(300f, 80f));
        menu.closeBtn = ok.Button;
        panel.AddComponent<EscapeCloses>().button = ok.Button;
    }

    /// <summary>A round close button at a card's top-right corner.</summary>
    private static Button CloseButton(RectTransform card, Vector2 cardSize) =>
        Ui.RoundIconButton("CloseButton", card, IconKeys.Close, Palette.Red, Palette.OrangeShadow, Ui.Center, new Vector2((cardSize.X * 0.5f) - 40f, (cardSize.Y * 0.5f) - 10f), 100f).Button;
}
