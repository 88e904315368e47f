/*
 * Builds the settings menu and the popups around it: contact, credits, bug report, sound and
 * motion, rating, and the developers' keypad and panel. Each builder gets a screen, a panel and a
 * card from PopupShell, lays widgets on the card and stores them in the fields of a behaviour
 * component, which usually sits on the screen object. No press handler is attached here; the
 * components receive the buttons and act on them. Positions on a card are offsets from its centre
 * with y pointing up. Build order matters, because a popup built later covers those built earlier.
 */
using System.Numerics;
using Wrenchwell.Dev;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>The settings menu, the rating prompt and the developers' keypad and panel.</summary>
    private static void BuildServiceScreens(Transform popups, Transform hud)
    {
        // The settings come first because the contact and credits popups have no opener of their
        // own: both are stored in fields of this menu. This call also builds the sound and motion
        // popup and the bug report popup.
        SettingsMenu menu = BuildSettingsMenu(popups);
        BuildContactPanel(popups, menu);
        menu.credits = BuildCredits(popups); // over the settings it is opened from
        BuildRate(popups);

        // Built last so the keypad and the panel cover the settings menu they are opened from.
        BuildDevelopersPanel(popups, hud);
    }

    /// <summary>Height of the settings card.</summary>
    private const float SettingsHeight = 1540f;

    /// <summary>The support address, shown when no mail program could take it; the player copies it from here.</summary>
    private static void BuildContactPanel(Transform popups, SettingsMenu menu)
    {
        // One size goes to both the shell and CloseCross, since the cross finds the corner from
        // the size it is given. A different size in either place would leave the cross off the
        // corner.
        var size = new Vector2(860f, 700f);
        (GameObject _, GameObject panel, RectTransform card) = PopupShell(popups, "Contact", size, Localization.Get("ContactUs"));
        // The contact popup gets no behaviour of its own, which is why its screen object is
        // discarded. The settings menu holds its panel, its buttons and its two changing texts.
        menu.contactPanel = panel;
        Button close = CloseCross(card, size);
        menu.contactCloseBtn = close;
        // Escape is tied to the cross's own button, so both ways of closing run through the same
        // press.
        panel.AddComponent<EscapeCloses>().button = close;
        Ui.Label("Text", card, Localization.Get("ContactNoMail"), 36f, Palette.InkSoft, Ui.Center, new Vector2(0f, 130f), new Vector2(740f, 110f), singleLine: false);
        Image strip = Ui.Panel("AddressStrip", card, Palette.CardInset, 30f, Ui.Center, new Vector2(0f, 0f), new Vector2(740f, 90f));
        // Starts empty; the address is not known here and has to be written through this field
        // before the panel is useful.
        menu.contactAddressTxt = Ui.Label("Address", strip.transform, "", 40f, Palette.Ink, Ui.Center, Vector2.Zero, new Vector2(700f, 70f), bold: true);
        RaisedButton copy = Ui.Raised("CopyButton", card, Palette.Green, Palette.GreenShadow, 44f, Ui.Center, new Vector2(0f, -170f), new Vector2(460f, 116f));
        // The label is kept as well as the button, so the menu can change the wording on it; the
        // other button labels in this popup set are mostly fixed once built.
        menu.contactCopyTxt = Ui.ButtonLabel("Label", copy.Content, Localization.Get("CopyAddress"), 44f, Ui.Center, new Vector2(0f, 2f), new Vector2(400f, 70f));
        menu.contactCopyBtn = copy.Button;
    }

    /// <summary>
    /// Builds the settings card from top to bottom and returns its menu so the caller can attach
    /// the contact and credits popups. The card reaches from 770 to -770, and the lowest buttons,
    /// centred at -700 and 90 high, end at -745. A further row therefore needs a larger
    /// SettingsHeight, and since offsets run from the centre, a taller card adds room at both ends.
    /// </summary>
    private static SettingsMenu BuildSettingsMenu(Transform popups)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "Settings", new Vector2(860f, SettingsHeight), Localization.Get("Settings"));
        // The menu sits on the screen object while the panel is a separate object handed to it,
        // the same split the other popups with a behaviour use.
        SettingsMenu menu = screen.AddComponent<SettingsMenu>();
        menu.panel = panel;
        // On this card of 860 by 1540 the cross is centred at (430 - 30, 770 - 20) = (400, 750).
        // Being 96 wide, it sticks out 18 past the right edge and 28 above the top.
        menu.closeBtn = CloseCross(card, new Vector2(860f, SettingsHeight));
        panel.AddComponent<EscapeCloses>().button = menu.closeBtn;

        (menu.soundBtn, menu.soundLook) = SwitchRow(card, "Sound", IconKeys.Play, 360f);
        (menu.vibrationBtn, menu.vibrationLook) = SwitchRow(card, "Vibration", IconKeys.Workers, 220f);
        // The switch's face is a direct child of its row and carries the button, so the button's
        // parent is the row. That makes the null-forgiving mark valid. Nesting the switch deeper
        // would put the device line in the wrong object, and the search for the row's name would
        // fail.
        menu.vibrationDevice = VibrationDeviceLine(menu.vibrationBtn.transform.parent!);
        (menu.notificationsBtn, menu.notificationsLook) = SwitchRow(card, "Reminders", IconKeys.Clock, 80f);

        RaisedButton contact = Ui.Raised("ContactButton", card, Palette.Blue, Palette.BlueShadow, 44f, Ui.Center, new Vector2(0f, -80f), new Vector2(560f, 116f));
        Ui.ButtonLabel("Label", contact.Content, Localization.Get("ContactUs"), 46f, Ui.Center, new Vector2(0f, 2f), new Vector2(480f, 70f));
        menu.contactBtn = contact.Button;

        RaisedButton privacy = Ui.Raised("PrivacyButton", card, Palette.Orange, Palette.OrangeShadow, 44f, Ui.Center, new Vector2(0f, -220f), new Vector2(560f, 116f));
        Ui.ButtonLabel("Label", privacy.Content, Localization.Get("Privacy"), 46f, Ui.Center, new Vector2(0f, 2f), new Vector2(480f, 70f));
        menu.privacyBtn = privacy.Button;

        // The language and the text size, side by side under the version line; each press shows the next choice.
        (menu.languageBtn, menu.languageTxt) = ChoiceButton(card, "LanguageButton", new Vector2(-205f, -585f));
        (menu.textSizeBtn, menu.textSizeTxt) = ChoiceButton(card, "TextSizeButton", new Vector2(205f, -585f));

        // Developer run only: the three debug buttons.
        RectTransform debug = Ui.Node("DebugRow", card, Ui.Center, new Vector2(0f, -350f), new Vector2(760f, 90f));
        // The three buttons are 220 wide and 250 apart, so they span -360 to 360 inside the 760
        // row. Their labels are literals and do not go through Localization.
        menu.addMoneyBtn = SmallButton(debug, "AddMoneyButton", "+100K", new Vector2(-250f, 0f));
        menu.addMoreMoneyBtn = SmallButton(debug, "AddMoreMoneyButton", "+10B", new Vector2(0f, 0f));
        menu.removeAdsBtn = SmallButton(debug, "RemoveAdsDebugButton", "No ads", new Vector2(250f, 0f));
        // Hidden by default, so an ordinary run shows an empty gap between the privacy button and
        // the version line. The menu gets the whole row and can switch its three buttons on
        // together.
        debug.gameObject.SetActive(false);
        menu.debugRow = debug.gameObject;

        // The version line; it also leads to the developers' keypad.
        Image versionFace = Ui.Panel("VersionButton", card, Palette.CardInset, 30f, Ui.Center, new Vector2(0f, -470f), new Vector2(420f, 64f), blocksTouches: true);
        Ui.Label("VersionText", versionFace.transform, Localization.Get("Version", Application.version), 30f, Palette.InkSoft, Ui.Center, Vector2.Zero, new Vector2(400f, 50f));
        // This button is assembled by hand on a flat panel instead of using Ui.Raised. The panel
        // is created with blocksTouches so that it can be pressed, and it becomes the target
        // graphic so that the tint has something to colour.
        Button version = versionFace.gameObject.AddComponent<Button>();
        version.targetGraphic = versionFace;
        Ui.Tint(version);
        menu.versionBtn = version;

        // The credits and the bug report, side by side below the language and text size.
        RaisedButton credits = Ui.Raised("CreditsButton", card, Palette.Blue, Palette.BlueShadow, 36f, Ui.Center, new Vector2(-205f, -700f), new Vector2(380f, 90f));
        Ui.ButtonLabel("Label", credits.Content, Localization.Get("Credits"), 40f, Ui.Center, new Vector2(0f, 2f), new Vector2(340f, 64f));
        menu.creditsBtn = credits.Button;
        RaisedButton report = Ui.Raised("ReportButton", card, Palette.Orange, Palette.OrangeShadow, 36f, Ui.Center, new Vector2(205f, -700f), new Vector2(380f, 90f));
        Ui.ButtonLabel("Label", report.Content, Localization.Get("ReportProblem"), 34f, Ui.Center, new Vector2(0f, 2f), new Vector2(350f, 64f));
        // Needs the settings card, because the button that opens the sound and motion popup is
        // placed on it.
        BuildSoundMotionMenu(popups, card);
        // The report button is passed on rather than stored in the menu: the bug report panel owns
        // its own opener, so SettingsMenu takes no part in opening it.
        BuildBugReport(popups, report.Button);
        return menu;
    }

    /// <summary>"Report a problem": what a report holds, the button that writes one, and where the last one went.</summary>
    private static void BuildBugReport(Transform popups, Button open)
    {
        var size = new Vector2(860f, 900f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "BugReport", size, Localization.Get("ReportProblem"));
        Replays.BugReportPanel report = screen.AddComponent<Replays.BugReportPanel>();
        report.panel = panel;
        // The opener lies on the settings card, outside this popup, and was created by the caller.
        report.openBtn = open;
        report.closeBtn = CloseCross(card, size);
        panel.AddComponent<EscapeCloses>().button = report.closeBtn;
        Ui.Label("Contents", card, Localization.Get("ReportContents"), 34f, Palette.Ink, Ui.Center, new Vector2(0f, 150f), new Vector2(740f, 360f), singleLine: false);
        RaisedButton write = Ui.Raised("WriteReportButton", card, Palette.Green, Palette.GreenShadow, 44f, Ui.Center, new Vector2(0f, -120f), new Vector2(560f, 110f));
        Ui.ButtonLabel("Label", write.Content, Localization.Get("ReportWrite"), 44f, Ui.Center, new Vector2(0f, 2f), new Vector2(480f, 70f));
        report.writeBtn = write.Button;
        // Empty until a report has been written. The box is 150 high and may wrap, since a file
        // path can be too long for one line.
        report.pathTxt = Ui.Label("Path", card, string.Empty, 28f, Palette.InkSoft, Ui.Center, new Vector2(0f, -300f), new Vector2(760f, 150f), singleLine: false);
    }

    /// <summary>The "Sound & motion" panel and the settings button that opens it; built after the settings so it covers them.</summary>
    private static void BuildSoundMotionMenu(Transform popups, RectTransform settingsCard)
    {
        // Right above the sound switch, the row it belongs with, in the room under the title.
        RaisedButton open = Ui.Raised("SoundMotionButton", settingsCard, Palette.Green, Palette.GreenShadow, 44f, Ui.Center, new Vector2(0f, 500f), new Vector2(560f, 100f));
        Ui.ButtonLabel("Label", open.Content, Localization.Get("SoundMotion"), 46f, Ui.Center, new Vector2(0f, 2f), new Vector2(480f, 70f));

        var size = new Vector2(860f, 820f);
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "SoundMotion", size, Localization.Get("SoundMotion"));
        SoundMotionMenu menu = screen.AddComponent<SoundMotionMenu>();
        menu.panel = panel;
        // This opener also sits on the settings card but belongs to this menu, so the settings
        // menu has no field for it.
        menu.openBtn = open.Button;
        menu.closeBtn = CloseCross(card, size);
        panel.AddComponent<EscapeCloses>().button = menu.closeBtn;

        (menu.musicDownBtn, menu.musicUpBtn, menu.musicFill, menu.musicValue) = VolumeRow(card, "Music", IconKeys.Play, 170f);
        (menu.effectsDownBtn, menu.effectsUpBtn, menu.effectsFill, menu.effectsValue) = VolumeRow(card, "Effects", IconKeys.Star, 20f);
        (menu.motionBtn, menu.motionLook) = SwitchRow(card, "LessMotion", IconKeys.Clock, -150f);
        // Explains the switch above it: that row ends at -208 and this text starts at -225.
        Ui.Label("MotionHint", card, Localization.Get("LessMotionHint"), 32f, Palette.InkSoft, Ui.Center, new Vector2(0f, -270f), new Vector2(720f, 90f), singleLine: false);
    }

    /// <summary>A volume row: icon badge, name, −, a bar with the percentage written on it, +.</summary>
    private static (Button Down, Button Up, RectTransform Fill, Text Value) VolumeRow(Transform card, string name, string icon, float y)
    {
        // Both the node name and the text key come from the same argument, so a new row needs a
        // Localization entry under exactly that name.
        RectTransform row = Ui.Node(name + "Row", card, Ui.Center, new Vector2(0f, y), new Vector2(720f, 116f));
        Ui.Panel("Strip", row, Palette.CardInset, 40f, Ui.Center, Vector2.Zero, new Vector2(720f, 116f));
        Ui.Panel("Badge", row, Palette.Blue, 40f, Ui.Left, new Vector2(70f, 0f), new Vector2(84f, 84f));
        Ui.Icon(icon, row, Ui.Left, new Vector2(70f, 0f), 56f);
        Ui.Label("Name", row, Localization.Get(name), 42f, Palette.Ink, Ui.Left, new Vector2(205f, 0f), new Vector2(150f, 70f), TextAnchor.MiddleLeft, bold: true);
        // Measured from the row's right edge, the minus button covers -344 to -256, the bar -244
        // to -108 and the plus button -96 to -8. That leaves gaps of 12, so widening one of them
        // means moving its neighbours.
        Button down = VolumeStepButton(row, name + "Down", "-", new Vector2(-300f, 0f));
        Button up = VolumeStepButton(row, name + "Up", "+", new Vector2(-52f, 0f));
        Image track = Ui.Panel("Bar", row, Palette.PanelEdge, 20f, Ui.Right, new Vector2(-176f, 0f), new Vector2(136f, 56f));
        Image fill = Ui.Panel("Fill", track.transform, Palette.Green, 20f, Ui.Left, Vector2.Zero, new Vector2(136f, 56f));
        // With the pivot on its left edge, the fill starts at the left end of the bar and a change
        // of width moves only its right end. With a centred pivot, half of it would hang outside
        // the bar.
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        // Created after the fill and under the same parent, so that the percentage is drawn over
        // the green.
        Text value = Ui.ButtonLabel("Value", track.transform, "", 32f, Ui.Center, Vector2.Zero, new Vector2(136f, 50f));
        return (down, up, fill.rectTransform, value);
    }

    /// <summary>
    /// Makes one of the two square buttons of a volume row. The position counts from the row's
    /// right edge, which is why callers pass a negative x.
    /// </summary>
    private static Button VolumeStepButton(Transform row, string name, string sign, Vector2 position)
    {
        RaisedButton b = Ui.Raised(name, row, Palette.Blue, Palette.BlueShadow, 30f, Ui.Right, position, new Vector2(88f, 88f));
        Ui.ButtonLabel("Label", b.Content, sign, 56f, Ui.Center, new Vector2(0f, 2f), new Vector2(80f, 80f));
        return b.Button;
    }

    /// <summary>Height of the credits card.</summary>
    private const float CreditsHeight = 1300f;

    /// <summary>From one credits row to the next: nine rows and the notices line fit the card.</summary>
    private const float CreditsRowPitch = 104f;

    /// <summary>The credits: each library and font the game is built on, whose it is and its licence.</summary>
    private static CreditsPanel BuildCredits(Transform popups)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "Credits", new Vector2(860f, CreditsHeight), Localization.Get("Credits"));
        CreditsPanel credits = screen.AddComponent<CreditsPanel>();
        credits.panel = panel;
        credits.closeBtn = CloseCross(card, new Vector2(860f, CreditsHeight));
        panel.AddComponent<EscapeCloses>().button = credits.closeBtn;

        Ui.Label("Intro", card, Localization.Get("CreditsIntro"), 34f, Palette.InkSoft, Ui.Center, new Vector2(0f, 470f), new Vector2(740f, 90f), singleLine: false);
        // Centre of the first row. With nine entries the last row is centred at 370 - 8 * 104 =
        // -462 and ends at -510. The loop leaves y at -566, which puts the notices at -576, ending
        // at -621 on a card that ends at -650. A tenth entry would push the notices to -680, off
        // the card, so CreditsHeight or the pitch must change with the list.
        float y = 370f;
        foreach (Credit entry in Wrenchwell.Services.Credits.Entries)
        {
            RectTransform row = Ui.Node("Credit " + entry.Name, card, Ui.Center, new Vector2(0f, y), new Vector2(740f, 96f));
            Ui.Panel("Strip", row, Palette.CardInset, 30f, Ui.Center, Vector2.Zero, new Vector2(740f, 96f));
            // The x given is the middle of the text box, not where the text begins. This box
            // starts at 200 - 180 = 20 and the holder's at 350 - 330 = 20, so the two line up;
            // changing a width means moving x by half the difference.
            Ui.Label("Name", row, entry.Name, 36f, Palette.Ink, Ui.Left, new Vector2(200f, 18f), new Vector2(360f, 50f), TextAnchor.MiddleLeft, bold: true);
            Ui.Label("Licence", row, entry.Licence, 30f, Palette.Ink, Ui.Right, new Vector2(-170f, 18f), new Vector2(300f, 50f), TextAnchor.MiddleRight);
            Ui.Label("Holder", row, entry.Holder, 26f, Palette.InkSoft, Ui.Left, new Vector2(350f, -22f), new Vector2(660f, 40f), TextAnchor.MiddleLeft);
            y -= CreditsRowPitch;
        }

        // Under the last row, still on the card (whose bottom edge is at -CreditsHeight / 2).
        Ui.Label("Notices", card, Localization.Get("CreditsNotices", Wrenchwell.Services.Credits.NoticesFile), 30f, Palette.InkSoft, Ui.Center, new Vector2(0f, y - 10f), new Vector2(740f, 90f), singleLine: false);
        return credits;
    }

    /// <summary>
    /// Builds two popups run by a single Rate component: first the question whether the player
    /// enjoys the game, then the request to rate it. The component lives on the first popup's
    /// screen and reaches the second through ratePanel.
    /// </summary>
    private static void BuildRate(Transform popups)
    {
        (GameObject screen, GameObject ask, RectTransform askCard) = PopupShell(popups, "RateAsk", new Vector2(820f, 640f), Localization.Get("EnjoyingIt"));
        Rate rate = screen.AddComponent<Rate>();
        rate.askPanel = ask;
        Ui.Label("Question", askCard, Localization.Get("RateQuestion"), 44f, Palette.Ink, Ui.Center, new Vector2(0f, 90f), new Vector2(700f, 130f), singleLine: false);
        rate.askNoBtn = TextButton(askCard, "NoButton", Localization.Get("NotReally"), Palette.Blue, Palette.BlueShadow, new Vector2(-190f, -150f), 320f);
        rate.askYesBtn = TextButton(askCard, "YesButton", Localization.Get("Yes"), Palette.Green, Palette.GreenShadow, new Vector2(190f, -150f), 320f);
        ask.AddComponent<EscapeCloses>().button = rate.askNoBtn; // asks again another time, like "later"

        (GameObject rateScreen, GameObject ratePanel, RectTransform rateCard) = PopupShell(popups, "Rating", new Vector2(820f, 820f), Localization.Get("RateUs"));
        rateScreen.name = "RatingScreen";
        rate.ratePanel = ratePanel;
        // Centres the five stars on the card: i - 2 runs from -2 to 2, giving x from -260 to 260
        // in steps of 130. They are plain icons that no field keeps, so they are decoration and
        // not a way to choose a score.
        for (int i = 0; i < 5; i++)
        {
            Ui.Icon(IconKeys.Star, rateCard, Ui.Center, new Vector2((i - 2) * 130f, 200f), 120f);
        }

        Ui.Label("Ask", rateCard, Localization.Get("RateAsk"), 40f, Palette.Ink, Ui.Center, new Vector2(0f, 50f), new Vector2(700f, 110f), singleLine: false);
        rate.rateYesBtn = TextButton(rateCard, "RateYesButton", Localization.Get("RateNow"), Palette.Green, Palette.GreenShadow, new Vector2(0f, -110f), 560f);
        rate.rateLaterBtn = TextButton(rateCard, "RateLaterButton", Localization.Get("Later"), Palette.Blue, Palette.BlueShadow, new Vector2(-150f, -270f), 260f);
        rate.rateNeverBtn = TextButton(rateCard, "RateNeverButton", Localization.Get("Never"), Palette.PanelEdge, Palette.Panel, new Vector2(150f, -270f), 260f);
        // Escape counts as "later", so backing out of the popup does not register as the lasting
        // refusal of the "never" button.
        ratePanel.AddComponent<EscapeCloses>().button = rate.rateLaterBtn;
    }

    /// <summary>
    /// Builds the code keypad and the panel behind it, both run by one DevelopersPanel on the
    /// keypad's screen. The hud is not built on; it is passed only so that it can be hidden.
    /// </summary>
    private static void BuildDevelopersPanel(Transform popups, Transform hud)
    {
        (GameObject screen, GameObject keypad, RectTransform keyCard) = PopupShell(popups, "DevKeypad", new Vector2(700f, 1040f), Localization.Get("Code"));
        DevelopersPanel dev = screen.AddComponent<DevelopersPanel>();
        dev.keypad = keypad;
        // Registers the root of the hud, so hiding this one object takes everything under it
        // along.
        dev.objectsToHide.Add(hud.gameObject);
        dev.keypadCloseBtn = CloseCross(keyCard, new Vector2(700f, 1040f));
        keypad.AddComponent<EscapeCloses>().button = dev.keypadCloseBtn;
        dev.codeText = Ui.Label("Code", keyCard, Localization.Get("EnterCode"), 52f, Palette.Ink, Ui.Center, new Vector2(0f, 330f), new Vector2(560f, 80f), bold: true);
        // Counting up from 0 makes each button's place in digitButtons equal to its digit,
        // although 0 is drawn last on the pad. Keep this order if the layout changes.
        for (int digit = 0; digit <= 9; digit++)
        {
            // Turns a digit into a cell of a grid three wide, counted from the top left. Digits 1
            // to 9 take cells 0 to 8, and 0 takes cell 10, the middle of the fourth row. For
            // example, 5 is cell 4, column 1 and row 1, at (0, 10), while 0 lands at (0, -310).
            int index = digit == 0 ? 10 : digit - 1;
            var at = new Vector2(((index % 3) - 1) * 190f, 170f - ((index / 3) * 160f));
            dev.digitButtons.Add(TextButton(keyCard, "Digit" + digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.Blue, Palette.BlueShadow, at, 160f));
        }

        // Fills cell 9, left of the 0, which the digit loop leaves free: three rows of 160 below
        // the first give 170 - 480 = -310.
        dev.resetBtn = TextButton(keyCard, "ResetButton", "C", Palette.Orange, Palette.OrangeShadow, new Vector2(-190f, 170f - 480f), 160f);

        (GameObject _, GameObject hidden, RectTransform devCard) = PopupShell(popups, "Developers", new Vector2(760f, 900f), "Developers");
        // The second popup's screen is discarded because the component on the keypad's screen
        // drives this panel too.
        dev.hiddenPanel = hidden;
        dev.panelCloseBtn = CloseCross(devCard, new Vector2(760f, 900f));
        hidden.AddComponent<EscapeCloses>().button = dev.panelCloseBtn;
        dev.diamondsBtn = TextButton(devCard, "Add999DiamondsButton", "+999 gems", Palette.Blue, Palette.BlueShadow, new Vector2(0f, 220f), 520f);
        dev.speedBtn = TextButton(devCard, "SpeedButton", "Speed x8 on/off", Palette.Green, Palette.GreenShadow, new Vector2(0f, 70f), 520f);
        dev.hideUiBtn = TextButton(devCard, "HideUiButton", "Hide interface", Palette.Orange, Palette.OrangeShadow, new Vector2(0f, -80f), 520f);
        dev.showUiBtn = TextButton(devCard, "ShowUiButton", "Show interface", Palette.Orange, Palette.OrangeShadow, new Vector2(0f, -230f), 520f);
    }

    /// <summary>A small line under the vibration row's name saying what the switch drives (rumble or a nudge); the name moves up for it.</summary>
    private static Text VibrationDeviceLine(Transform row)
    {
        // Looks the label up by the node name SwitchRow gives it. If that name changes, the label
        // stays where it is and the new line crowds it, with no error.
        if (row.Find("Name") is Transform name && name is RectTransform rt)
        {
            // Adds to the current position, so a second call on the same row would raise the name
            // by another 16.
            rt.anchoredPosition += new Vector2(0f, 16f);
        }

        // Starts empty and is filled through the returned text. The box begins at 300 - 160 = 140,
        // the same left edge as the name above it, and ends at 460, short of the switch, which
        // begins at 490.
        return Ui.Label("Device", row, "", 26f, Palette.InkSoft, Ui.Left, new Vector2(300f, -36f), new Vector2(320f, 36f), TextAnchor.MiddleLeft);
    }

    /// <summary>A button of the settings that cycles through choices; its label names the choice shown now.</summary>
    private static (Button Button, Text Label) ChoiceButton(Transform card, string name, Vector2 at)
    {
        RaisedButton b = Ui.Raised(name, card, Palette.Blue, Palette.BlueShadow, 36f, Ui.Center, at, new Vector2(390f, 100f));
        // Left blank because the current choice is not known here; the caller keeps the text to
        // write it in.
        Text label = Ui.ButtonLabel("Label", b.Content, string.Empty, 38f, Ui.Center, new Vector2(0f, 2f), new Vector2(350f, 64f));
        return (b.Button, label);
    }

    /// <summary>A settings row: an icon badge, the name, and a sliding switch that shows ON or OFF.</summary>
    private static (Button Button, SwitchLook Look) SwitchRow(Transform card, string name, string icon, float y)
    {
        RectTransform row = Ui.Node(name + "Row", card, Ui.Center, new Vector2(0f, y), new Vector2(720f, 116f));
        Ui.Panel("Strip", row, Palette.CardInset, 40f, Ui.Center, Vector2.Zero, new Vector2(720f, 116f));
        Ui.Panel("Badge", row, Palette.Blue, 40f, Ui.Left, new Vector2(70f, 0f), new Vector2(84f, 84f));
        Ui.Icon(icon, row, Ui.Left, new Vector2(70f, 0f), 56f);
        Ui.Label("Name", row, Localization.Get(name), 46f, Palette.Ink, Ui.Left, new Vector2(270f, 0f), new Vector2(260f, 70f), TextAnchor.MiddleLeft, bold: true);
        // The switch is centred 130 in from the right edge and is 200 wide, which leaves a margin
        // of 30.
        return SlidingSwitch(name + "Switch", row, Ui.Right, new Vector2(-130f, 0f));
    }

    /// <summary>A pill switch with a white handle; its <see cref="SwitchLook"/> paints it on or off.</summary>
    internal static (Button Button, SwitchLook Look) SlidingSwitch(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(200f, 88f);
        Image face = Ui.Panel(name, parent, Palette.Green, 44f, anchor, position, size, blocksTouches: true);
        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        Ui.Tint(button);
        SwitchLook look = face.gameObject.AddComponent<SwitchLook>();
        look.background = face;
        look.onColor = Palette.Green;
        look.offColor = Color.Hex("#9AA3B5");
        // Distance of the handle from the middle of the pill. The 68 wide handle then ends at 56 +
        // 34 = 90 of 100, a margin of 10 that matches the one above and below it. The handle's
        // starting x must be the same number.
        look.handleTravel = 56f;
        look.stateText = Ui.ButtonLabel("State", face.transform, Localization.Get("On"), 32f, Ui.Center, Vector2.Zero, new Vector2(150f, 50f));
        look.handle = Ui.Panel("Handle", face.transform, Palette.White, 34f, Ui.Center, new Vector2(56f, 0f), new Vector2(68f, 68f)).rectTransform;
        // Comes last, once the colours, the text and the handle it paints with are all set. The
        // switch therefore starts as on, whatever the stored setting is, until Show is called
        // again.
        look.Show(true);
        return (button, look);
    }

    /// <summary>
    /// Makes a raised button 120 high whose text box is 40 narrower than its face. At the keypad's
    /// width of 160 that leaves 120 for the text, so much smaller widths leave hardly any room.
    /// </summary>
    private static Button TextButton(Transform parent, string name, string text, Color face, Color shadow, Vector2 position, float width)
    {
        RaisedButton b = Ui.Raised(name, parent, face, shadow, 40f, Ui.Center, position, new Vector2(width, 120f));
        Ui.ButtonLabel("Label", b.Content, text, 46f, Ui.Center, new Vector2(0f, 2f), new Vector2(width - 40f, 72f));
        return b.Button;
    }

    private static Button SmallButton(Transform parent, string name, string text, Vector2 position)
    {
        RaisedButton b = Ui.Raised(name, parent, Palette.PanelEdge, Palette.Panel, 30f, Ui.Center, position, new Vector2(220f, 80f));
        Ui.ButtonLabel("Label", b.Content, text, 34f, Ui.Center, new Vector2(0f, 2f), new Vector2(190f, 56f));
        return b.Button;
    }

    /// <summary>A round close button on the top-right corner of a card.</summary>
    private static Button CloseCross(Transform card, Vector2 cardSize) =>
        Ui.RoundIconButton("CloseButton", card, IconKeys.Close, Palette.Red, Color.Hex("#B83232"), Ui.Center, new Vector2((cardSize.X * 0.5f) - 30f, (cardSize.Y * 0.5f) - 20f), 96f, 0.5f).Button;
}
