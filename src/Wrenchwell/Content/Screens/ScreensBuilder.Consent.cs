/*
 * Builds the privacy consent dialog as four windows on one canvas and wires them into the Consent
 * object it is given. BuildConsentScreens makes each window with PopupShell, fills it with labels,
 * switches and buttons, and stores the ones to be driven later in Consent's fields; Toggle and
 * Para do the repeated parts. The order matters: texts are loaded before the first label asks for
 * one, and the canvas root stays inactive until the windows are wired and hidden.
 */
using System.Numerics;
using Wrenchwell.Core.Texts;
using Wrenchwell.Engine;
using Wrenchwell.Services;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Above the game screen and its pop-ups, below the loading cover.</summary>
    public const int ConsentSortingOrder = 500;

    /// <summary>The four consent windows, on their own canvas under the kept consent object.</summary>
    public static void BuildConsentScreens(Consent consent)
    {
        ArgumentNullException.ThrowIfNull(consent);
        // Must come before the first Localization.Get below, as each label and button is given its
        // finished string while it is built.
        GameTexts.EnsureLoaded();
        GameObject root = GameObject.CreateUI("ConsentScreens", consent.transform);
        // Inactive while the tree is built, so no half-filled window shows and the toggles have
        // their button and look before the root goes active.
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = ReferenceResolution;
        canvas.sortingOrder = ConsentSortingOrder;
        root.AddComponent<CanvasFit>().canvas = canvas;
        // Shared by the four windows. Positions below are offsets from the card's centre, so x
        // runs from -450 to 450 and y from -650 to 650.
        var size = new Vector2(900f, 1300f);

        (GameObject w1Screen, GameObject w1, RectTransform c1) = PopupShell(root.transform, "ConsentWelcome", size, Localization.Get("YourPrivacy"));
        _ = w1Screen;
        consent.firstWindow = w1;
        Para(c1, Localization.Get("ConsentIntro"), 330f);
        (Button consentBtn, SwitchLook consentLook) = SlidingSwitch("ConsentSwitch", c1, Ui.Center, new Vector2(280f, 90f));
        // The label spans x -380 to 160 (centre -110, width 540), which keeps it left of the
        // switch centred at 280.
        Ui.Label("ConsentLabel", c1, Localization.Get("ConsentAgree"), 38f, Palette.Ink, Ui.Center, new Vector2(-110f, 90f), new Vector2(540f, 110f), TextAnchor.MiddleLeft, singleLine: false);
        consent.moreInfoFirstBtn = TextButton(c1, "MoreInfoButton", Localization.Get("MoreInfo"), Palette.Blue, Palette.BlueShadow, new Vector2(-200f, -160f), 340f);
        consent.privacyPolicyFirstBtn = TextButton(c1, "PrivacyPolicyButton", Localization.Get("Policy"), Palette.PanelEdge, Palette.Panel, new Vector2(200f, -160f), 340f);
        consent.playFirstBtn = TextButton(c1, "PlayButton", Localization.Get("Play"), Palette.Green, Palette.GreenShadow, new Vector2(0f, -400f), 560f);
        consent.consentToggle = Toggle<ToggleController>(consentBtn, consentLook);
        // Needs playFirstBtn, so the button has to be created before this line. Of the three
        // toggles, this one alone is handed a Play button.
        consent.consentToggle.playButton = consent.playFirstBtn;

        (GameObject _, GameObject w2, RectTransform c2) = PopupShell(root.transform, "ConsentMoreInfo", size, Localization.Get("AboutYourData"));
        consent.secondWindow = w2;
        Para(c2, "Ads may be chosen by your interests, and the game may count events such as levels reached and videos watched. "
            + "Nothing is sold. You can change both choices at any time from the settings.", 260f);
        consent.backSecondBtn = TextButton(c2, "BackButton", Localization.Get("Back"), Palette.Blue, Palette.BlueShadow, new Vector2(-200f, -400f), 340f);
        consent.moreInfoSecondBtn = TextButton(c2, "ChoicesButton", Localization.Get("MyChoices"), Palette.Orange, Palette.OrangeShadow, new Vector2(200f, -400f), 340f);

        (GameObject _, GameObject w3, RectTransform c3) = PopupShell(root.transform, "ConsentChoices", size, Localization.Get("YourChoices"));
        consent.thirdWindow = w3;
        Ui.Label("AdsTitle", c3, Localization.Get("PersonalisedAds"), 48f, Palette.Ink, Ui.Center, new Vector2(-110f, 400f), new Vector2(540f, 70f), TextAnchor.MiddleLeft, bold: true);
        (Button adsBtn, SwitchLook adsLook) = SlidingSwitch("PersonalisedAdsSwitch", c3, Ui.Center, new Vector2(280f, 400f));
        // Starts with the toggle class's own "on" text, because the toggle that receives this
        // label is added only further down.
        Text adsLine = Ui.Label("AdsLine", c3, ToggleControllerPersonalisedAds.OnText, 36f, Palette.InkSoft, Ui.Center, new Vector2(0f, 300f), new Vector2(760f, 100f), singleLine: false);
        Ui.Label("AnalyticsTitle", c3, Localization.Get("Analytics"), 48f, Palette.Ink, Ui.Center, new Vector2(-110f, 160f), new Vector2(540f, 70f), TextAnchor.MiddleLeft, bold: true);
        (Button analyticsBtn, SwitchLook analyticsLook) = SlidingSwitch("AnalyticsSwitch", c3, Ui.Center, new Vector2(280f, 160f));
        Ui.Label("AnalyticsLine", c3, Localization.Get("AnalyticsLine"), 36f, Palette.InkSoft, Ui.Center, new Vector2(0f, 60f), new Vector2(760f, 100f), singleLine: false);
        consent.privacyPolicyThirdBtn = TextButton(c3, "PrivacyPolicyButton", Localization.Get("PrivacyPolicy"), Palette.PanelEdge, Palette.Panel, new Vector2(0f, -130f), 560f);
        consent.saveThirdBtn = TextButton(c3, "SaveButton", Localization.Get("Save"), Palette.Blue, Palette.BlueShadow, new Vector2(-200f, -400f), 340f);
        consent.playThirdBtn = TextButton(c3, "PlayButton", Localization.Get("Play"), Palette.Green, Palette.GreenShadow, new Vector2(200f, -400f), 340f);
        // Kept in a local of the derived type so that its extra label field can be set before
        // Consent gets it.
        ToggleControllerPersonalisedAds ads = Toggle<ToggleControllerPersonalisedAds>(adsBtn, adsLook);
        ads.seePersonalisedAds = adsLine;
        consent.personalisedAdsToggle = ads;
        consent.analyticsToggle = Toggle<ToggleControllerAnalytics>(analyticsBtn, analyticsLook);

        (GameObject _, GameObject w4, RectTransform c4) = PopupShell(root.transform, "ConsentNoAnalytics", size, Localization.Get("AnalyticsOff"));
        consent.fourthWindow = w4;
        Para(c4, Localization.Get("AnalyticsOffText"), 260f);
        consent.fixSettingsBtn = TextButton(c4, "FixSettingsButton", Localization.Get("Change"), Palette.Blue, Palette.BlueShadow, new Vector2(-200f, -400f), 340f);
        consent.understandBtn = TextButton(c4, "UnderstandButton", Localization.Get("IUnderstand"), Palette.Green, Palette.GreenShadow, new Vector2(200f, -400f), 340f);

        // The windows show through their own switches, without the pop-up motion.
        // Escape leaves them as their close does: nothing is stored.
        foreach (GameObject w in new[] { w1, w2, w3, w4 })
        {
            w.AddComponent<EscapeCloses>().onBack = consent.CloseWindows;
            // Each window is hidden on its own before the root is activated; otherwise all four
            // would appear together, stacked on the same spot.
            w.SetActive(false);
        }

        root.SetActive(true);
    }

    /// <summary>
    /// Puts the toggle on the switch button's own object and returns the concrete type, so callers
    /// can set fields that only a subclass has.
    /// </summary>
    private static T Toggle<T>(Button button, SwitchLook look)
        where T : ToggleController, new()
    {
        T toggle = button.gameObject.AddComponent<T>();
        toggle.button = button;
        toggle.look = look;
        return toggle;
    }

    /// <summary>
    /// The text box is 300 high and centred on y. At 330 it covers 180 to 480, clear of the first
    /// window's switch label, whose top is at 145; at 260 it would reach down to 110 and overlap
    /// it.
    /// </summary>
    private static void Para(Transform card, string text, float y) =>
        Ui.Label("Text", card, text, 40f, Palette.Ink, Ui.Center, new Vector2(0f, y), new Vector2(760f, 300f), singleLine: false);
}
