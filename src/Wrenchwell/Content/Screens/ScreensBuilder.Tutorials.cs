/*
 * Builds the two tutorials as hidden objects on a canvas of their own and hands them to the
 * Tutorial and MechanicTutorial components, which hold the steps in their fields. BuildTutorials
 * first finds the finished game screen's buttons and panels, then creates a hint for each step.
 * Hint combines a speech bubble with an optional finger, SpeechBubble draws the mechanic beside
 * his words, and Finger and Spotlight attach components that follow a target. Hints, bubbles,
 * fingers, dims and flying gems are created switched off, so nothing of them shows until a
 * tutorial component turns it on.
 */
using System.Numerics;
using Wrenchwell.Boosts;
using Wrenchwell.Engine;
using Wrenchwell.Progression;
using Wrenchwell.Tutorials;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Sorting order of the tutorials' canvas: over the game screen and its pop-ups, under the consent screens.</summary>
    public const int TutorialSortingOrder = 400;

    /// <summary>Size of a speech bubble with its mechanic.</summary>
    public static readonly Vector2 BubbleSize = new(1000f, 330f);

    /// <summary>Where a bubble stands: over the bottom panel's navigation row.</summary>
    private static readonly Vector2 LowBubble = new(0f, BottomPanelHeight + 390f);

    /// <summary>
    /// The two tutorials on a canvas of their own, over the game screen: the speech bubbles of the mechanic, the
    /// pointing fingers at the real buttons, the dimming layers and the flying diamonds. Built after the game
    /// screen, whose buttons they point at.
    /// </summary>
    public static void BuildTutorials()
    {
        const string Missing = "The game screen is built before the tutorials.";
        // The searches include inactive objects, because pop-ups and buttons may be hidden while
        // this runs. A missing one stops the build at once with a clear message, not later with a
        // tutorial that points at nothing.
        UpgradeButtons nav = EngineObject.FindObjectOfType<UpgradeButtons>(true) ?? throw new InvalidOperationException(Missing);
        TopBar top = EngineObject.FindObjectOfType<TopBar>(true) ?? throw new InvalidOperationException(Missing);
        // The match is on the object's name as well as the type, so another object carrying a
        // TimeTravel component is not taken by mistake. BuildTimeTravel gives the screen this
        // name.
        TimeTravel travel = EngineObject.FindObjectsOfType<TimeTravel>(true).Find(x => x.gameObject.name == TimeTravel.MenuObjectName)
            ?? throw new InvalidOperationException(Missing);

        GameObject root = GameObject.CreateUI("Tutorials");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = ReferenceResolution;
        canvas.sortingOrder = TutorialSortingOrder;
        root.AddComponent<CanvasFit>().canvas = canvas;
        // TutorialStart sits on the root, which stays active, while the hints below it are hidden.
        root.AddComponent<TutorialStart>();

        // The targets are the cards around the buttons, so fingers and spotlights frame the shadow
        // and glow too. Card falls back to the button itself when it has no parent, but the button
        // must exist: a null one throws here.
        RectTransform workers = Card(nav.upgradeWorkersBtn);
        RectTransform profit = Card(nav.upgradeProfitBtn);
        RectTransform speed = Card(nav.upgradeSpeedBtn);
        // Entries can be null when a button is missing, so whoever walks the array has to check
        // them. Both tutorials receive this same array, not a copy each.
        GameObject?[] hideable =
        [
            nav.timeTravelBtn?.gameObject, nav.storeBtn?.gameObject, nav.locationsBtn?.gameObject, nav.removeAdsBtn?.gameObject,
            EngineObject.FindObjectOfType<BoostButtons>(true)?.gameObject,
        ];

        // The introductory tutorial.
        Tutorial intro = Ui.Fill("Introduction", root.transform).gameObject.AddComponent<Tutorial>();
        Transform t = intro.transform;
        // Three kinds of hint follow: with tapOn the bubble carries a line inviting a tap, with
        // pointAt a finger shows the control to press, and with neither there is only the bubble.
        intro.hiBoss = Hint(t, "HiBoss", "Tutorial_HiBoss", Ui.Bottom, LowBubble, tapOn: true);
        intro.weNeedHelp = Hint(t, "WeNeedHelp", "Tutorial_WeNeedHelp", Ui.Bottom, LowBubble, tapOn: true);
        intro.tapToSpeedUp = Hint(t, "TapToSpeedUp", "Tutorial_TapToSpeedUp", Ui.Bottom, LowBubble, tapOn: true);
        intro.tapToUpgrade = Hint(t, "TapToUpgrade", "Tutorial_TapToUpgrade", Ui.Bottom, LowBubble, pointAt: workers);
        // If the button is missing, the cast passes null on and the hint is built without a
        // finger.
        intro.timeTravel = Hint(t, "TimeTravelOffer", "Tutorial_TimeTravel", Ui.Bottom, LowBubble, pointAt: (RectTransform?)nav.timeTravelBtn?.transform);
        // This bubble stands lower than the others, at 210, as the time-travel pop-up is open at
        // this step. The side (1, 0) puts the finger to the right of the free skip button,
        // pointing left.
        intro.tapTimeTravel = Hint(t, "TapTimeTravel", "Tutorial_TapTimeTravel", Ui.Bottom, new Vector2(0f, 210f), pointAt: (RectTransform?)travel.advertisementBtn?.transform, fingerSide: new Vector2(1f, 0f));
        // The target belongs to the top bar, so the bubble hangs from the top edge and the finger
        // stands below the button, pointing up.
        intro.tapToLevelUp = Hint(t, "TapToLevelUp", "Tutorial_TapToLevelUp", Ui.Top, new Vector2(0f, -520f), pointAt: (RectTransform?)top.lvlUpBtn?.transform, fingerSide: new Vector2(0f, -1f));
        intro.giveGems = Hint(t, "GiveGems", "Tutorial_GiveGems", Ui.Bottom, LowBubble, tapOn: true);
        intro.flyingGems = FlyingGemsEffect(t, (RectTransform?)top.diamondsTxt?.transform);
        intro.hideableObjects = hideable;
        // Takes the image of the button's face through ButtonFeel, while the line below takes the
        // Image on the button's own object. A missing link anywhere in the chain gives null.
        intro.levelUpImg = top.lvlUpBtn?.GetComponent<ButtonFeel>()?.face?.gameObject.GetComponent<Image>();
        intro.workerUpgradeImg = nav.upgradeWorkersBtn?.GetComponent<Image>();
        intro.timeTravelBtn = nav.timeTravelBtn?.gameObject;
        intro.timeTravelPanel = travel.menuPanel;
        intro.levelUpBtn = top.lvlUpBtn;
        // This and menuPanel above are read from TimeTravel's fields, which are filled while the
        // shop screens are built; that is one more reason for the build order.
        intro.timeTravelProgressPanel = travel.forwardPanel;

        // The mechanic tutorial.
        MechanicTutorial mechanic = Ui.Fill("Mechanic", root.transform).gameObject.AddComponent<MechanicTutorial>();
        Transform m = mechanic.transform;
        // The dims are created before the hints and fingers, so they are drawn beneath them and do
        // not darken the bubbles.
        mechanic.profitDarkBackground = Spotlight(m, "ProfitDim", profit);
        mechanic.speedDarkBackground = Spotlight(m, "SpeedDim", speed);
        mechanic.hiBoss = Hint(m, "HiBoss", "Mechanic_HiBoss", Ui.Bottom, LowBubble, tapOn: true);
        mechanic.myName = Hint(m, "MyName", "Mechanic_MyName", Ui.Bottom, LowBubble, tapOn: true);
        mechanic.iNeedHelp = Hint(m, "INeedHelp", "Mechanic_INeedHelp", Ui.Bottom, LowBubble, tapOn: true);
        mechanic.everyFactory = Hint(m, "EveryFactory", "Mechanic_EveryFactory", Ui.Bottom, LowBubble, pointAt: workers);
        mechanic.workerCome = Hint(m, "WorkerCome", "Mechanic_WorkerCome", Ui.Bottom, LowBubble, tapOn: true);
        mechanic.workerBuild = Hint(m, "WorkerBuild", "Mechanic_WorkerBuild", Ui.Bottom, LowBubble, tapOn: true);
        mechanic.letsPinch = Hint(m, "LetsPinch", "Mechanic_LetsPinch", Ui.Bottom, LowBubble);
        mechanic.goodJob = Hint(m, "GoodJob", "Mechanic_GoodJob", Ui.Bottom, LowBubble, tapOn: true);
        mechanic.whenYouTouch = Hint(m, "WhenYouTouch", "Mechanic_WhenYouTouch", Ui.Bottom, LowBubble, tapOn: true);
        // This hint has no finger inside it. The profit and speed fingers are built below as
        // objects of their own, so each can be shown or hidden while the bubble stays.
        mechanic.niceLetsIncrease = Hint(m, "NiceLetsIncrease", "Mechanic_NiceLetsIncrease", Ui.Bottom, LowBubble);
        mechanic.hireMoreWorker = Hint(m, "HireMoreWorker", "Mechanic_HireMoreWorker", Ui.Bottom, LowBubble, pointAt: workers);
        mechanic.goodLuck = Hint(m, "GoodLuck", "Mechanic_GoodLuck", Ui.Bottom, LowBubble, tapOn: true);
        mechanic.profitFinger = Finger(m, "ProfitFinger", profit, new Vector2(0f, 1f));
        mechanic.speedFinger = Finger(m, "SpeedFinger", speed, new Vector2(0f, 1f));
        mechanic.hideableObjects = hideable;
    }

    /// <summary>The card around an upgrade button (the holder carrying its shadow and glow).</summary>
    private static RectTransform Card(Button? button) => (RectTransform)(button?.transform.parent ?? button!.transform);

    /// <summary>
    /// A hint: an inactive object whose speech bubble (the mechanic with a bubble of text) comes half a second after
    /// it is shown, and whose finger, when it points at something, a second after.
    /// </summary>
    private static GameObject Hint(Transform parent, string name, string textKey, Vector2 anchor, Vector2 position, bool tapOn = false, RectTransform? pointAt = null, Vector2? fingerSide = null)
    {
        // The hint fills its parent, so the anchor and position passed on to the bubble are
        // measured against the whole screen area.
        RectTransform hint = Ui.Fill(name, parent);
        TutorialAnimation animation = hint.gameObject.AddComponent<TutorialAnimation>();
        animation.speech = SpeechBubble(hint, Localization.Get(textKey), anchor, position, tapOn);
        if (pointAt is not null)
        {
            // With no side given, the finger stands above its target and points down.
            animation.finger = Finger(hint, "Finger", pointAt, fingerSide ?? new Vector2(0f, 1f));
        }

        // The bubble and the finger are switched off themselves as well, so activating the hint
        // alone shows neither; TutorialAnimation holds both and brings them in after their delays.
        hint.gameObject.SetActive(false);
        return hint.gameObject;
    }

    /// <summary>Rusty the mechanic at the left, his words in a white bubble with a tail pointing at him.</summary>
    private static GameObject SpeechBubble(Transform parent, string words, Vector2 anchor, Vector2 position, bool tapOn)
    {
        RectTransform speech = Ui.Node("Speech", parent, anchor, position, BubbleSize);

        // The bubble.
        var bubbleSize = new Vector2(720f, 250f);
        // Centred at 130 and 720 wide, the bubble spans -230 to 490 inside the 1000 wide node, and
        // the mechanic at -370 spans -490 to -250, so the two stay clear of each other.
        var bubbleAt = new Vector2(130f, 20f);
        Ui.Panel("BubbleShadow", speech, new Color(0f, 0f, 0f, 0.25f), 56f, Ui.Center, bubbleAt + new Vector2(0f, -12f), bubbleSize);
        // The tail is a square of 70 turned by 45 degrees and centred almost on the bubble's left
        // edge. The bubble is drawn after it and hides its right half, so just a point of about 50
        // units sticks out towards the mechanic.
        Image tail = Ui.Panel("Tail", speech, Palette.White, 8f, Ui.Center, new Vector2(-232f, -40f), new Vector2(70f, 70f));
        tail.transform.localRotation = Mathf.Euler(0f, 0f, 45f);
        Ui.Panel("Bubble", speech, Palette.White, 56f, Ui.Center, bubbleAt, bubbleSize);
        Ui.Panel("NameTag", speech, Palette.Orange, 24f, Ui.Center, bubbleAt + new Vector2(-230f, 122f), new Vector2(200f, 56f));
        Ui.ButtonLabel("Name", speech, Localization.Get("MechanicName"), 34f, Ui.Center, bubbleAt + new Vector2(-230f, 124f), new Vector2(180f, 48f));
        // With a tap line the words move up by 10 and their box shrinks to 170, so it ends at -75
        // and clears that line, which starts at -78. Without one the box is 200 high and centred.
        Ui.Label("Words", speech, words, 44f, Palette.Ink, Ui.Center, bubbleAt + new Vector2(0f, tapOn ? 10f : 0f), new Vector2(640f, tapOn ? 170f : 200f), bold: true, singleLine: false);
        if (tapOn)
        {
            Ui.Label("TapOn", speech, Localization.Get("TutorialTapOn") + "  >", 30f, Palette.InkSoft, Ui.Center, bubbleAt + new Vector2(200f, -98f), new Vector2(280f, 40f), TextAnchor.MiddleRight);
        }

        Mechanic(speech, new Vector2(-370f, -20f));
        speech.gameObject.SetActive(false);
        return speech.gameObject;
    }

    /// <summary>The mechanic: blue overalls, a round face, an orange cap and a wrench.</summary>
    private static void Mechanic(Transform parent, Vector2 at)
    {
        // The figure is stacked from back to front in creation order: the bib must follow the body
        // and the eyes must follow the head, or they would be covered. The parts are placed
        // relative to this node, so moving it moves the whole figure.
        RectTransform me = Ui.Node("Mechanic", parent, Ui.Center, at, new Vector2(240f, 300f));
        var skin = Color.Hex("#F5C79A");
        Ui.Panel("Shadow", me, new Color(0f, 0f, 0f, 0.22f), 60f, Ui.Center, new Vector2(0f, -138f), new Vector2(200f, 30f));
        Ui.Panel("Body", me, Palette.Blue, 60f, Ui.Center, new Vector2(0f, -70f), new Vector2(200f, 150f));
        Ui.Panel("Bib", me, Palette.BlueShadow, 20f, Ui.Center, new Vector2(0f, -40f), new Vector2(96f, 70f));
        Ui.Panel("Pocket", me, Palette.Gold, 6f, Ui.Center, new Vector2(0f, -44f), new Vector2(36f, 26f));
        Ui.Panel("Neck", me, skin, 12f, Ui.Center, new Vector2(0f, 8f), new Vector2(60f, 30f));
        Ui.Panel("Head", me, skin, 68f, Ui.Center, new Vector2(0f, 66f), new Vector2(136f, 136f));
        Ui.Panel("EyeL", me, Palette.Ink, 10f, Ui.Center, new Vector2(-26f, 72f), new Vector2(20f, 20f));
        Ui.Panel("EyeR", me, Palette.Ink, 10f, Ui.Center, new Vector2(26f, 72f), new Vector2(20f, 20f));
        Ui.Panel("Smile", me, Palette.Ink, 8f, Ui.Center, new Vector2(0f, 34f), new Vector2(48f, 14f));
        Ui.Panel("Cheek", me, new Color(1f, 0.45f, 0.4f, 0.45f), 12f, Ui.Center, new Vector2(-44f, 46f), new Vector2(24f, 18f));
        Ui.Panel("Cap", me, Palette.Orange, 40f, Ui.Center, new Vector2(0f, 122f), new Vector2(146f, 66f));
        Ui.Panel("Brim", me, Palette.OrangeShadow, 12f, Ui.Center, new Vector2(40f, 98f), new Vector2(120f, 22f));
        Image wrench = Ui.Panel("Wrench", me, Palette.Disabled, 8f, Ui.Center, new Vector2(104f, -40f), new Vector2(26f, 130f));
        wrench.transform.localRotation = Mathf.Euler(0f, 0f, -30f);
        // The head is a child of the wrench and is placed at its upper end, so it tilts along with
        // the handle.
        Ui.Panel("WrenchHead", wrench.transform, Palette.Disabled, 14f, Ui.Center, new Vector2(0f, 66f), new Vector2(58f, 40f));
    }

    /// <summary>A gold arrow that stands at <paramref name="side"/> of its target and points at it, bobbing.</summary>
    private static GameObject Finger(Transform parent, string name, RectTransform target, Vector2 side)
    {
        RectTransform tip = Ui.Node(name, parent, Ui.Center, Vector2.Zero, new Vector2(10f, 10f));
        // The icon points opposite to the side, back at the target: (0, 1) gives "arrow_down" and
        // (1, 0) gives "arrow_left". On a tie the vertical direction wins, so (1, 1) also gives
        // "arrow_down".
        string icon = MathF.Abs(side.Y) >= MathF.Abs(side.X) ? (side.Y > 0f ? "arrow_down" : "arrow_up") : (side.X > 0f ? "arrow_left" : "arrow_right");
        // Normalizing makes the distance 70 whatever the length of side, which leaves 20 units
        // between the tip node and the disc of radius 50. A zero side must not be passed, because
        // it has no direction and normalizes to NaN.
        Vector2 away = Vector2.Normalize(side) * 70f;
        Ui.Panel("Glow", tip, new Color(1f, 1f, 1f, 0.55f), 60f, Ui.Center, away, new Vector2(120f, 120f));
        Ui.Panel("Disc", tip, Palette.Gold, 50f, Ui.Center, away, new Vector2(100f, 100f));
        Ui.Icon(icon, tip, Ui.Center, away, 80f);
        PointAt point = tip.gameObject.AddComponent<PointAt>();
        // The finger is created at position zero; PointAt gets the target and the side so that it
        // can place the finger by them.
        point.target = target;
        point.side = side;
        tip.gameObject.SetActive(false);
        return tip.gameObject;
    }

    /// <summary>A dim over the whole screen but <paramref name="target"/>; it takes the touches it covers.</summary>
    private static GameObject Spotlight(Transform parent, string name, RectTransform target)
    {
        RectTransform dim = Ui.Fill(name, parent);
        SpotlightDim spot = dim.gameObject.AddComponent<SpotlightDim>();
        spot.target = target;
        var shade = new Color(0.03f, 0.04f, 0.09f, 0.6f);
        // The dim is made of four panels around the target and not one sheet, so the target itself
        // stays uncovered and can be pressed. They start with zero size, and SpotlightDim holds
        // them with the target to lay them out. They must not overlap, as the half-transparent
        // shade would look darker there.
        spot.top = Ui.Panel("Top", dim, shade, 0f, Ui.Center, Vector2.Zero, Vector2.Zero, blocksTouches: true).rectTransform;
        spot.bottom = Ui.Panel("Bottom", dim, shade, 0f, Ui.Center, Vector2.Zero, Vector2.Zero, blocksTouches: true).rectTransform;
        spot.left = Ui.Panel("Left", dim, shade, 0f, Ui.Center, Vector2.Zero, Vector2.Zero, blocksTouches: true).rectTransform;
        spot.right = Ui.Panel("Right", dim, shade, 0f, Ui.Center, Vector2.Zero, Vector2.Zero, blocksTouches: true).rectTransform;
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    /// <summary>Five diamonds that fly from the bubble to the diamond counter.</summary>
    private static GameObject FlyingGemsEffect(Transform parent, RectTransform? counter)
    {
        // The start is shifted 120 to the right of the bubble's node, close to the middle of the
        // white bubble, which lies 130 off centre beside the mechanic.
        RectTransform holder = Ui.Node("FlyingGems", parent, Ui.Bottom, LowBubble + new Vector2(120f, 0f), new Vector2(10f, 10f));
        FlyingGems flying = holder.gameObject.AddComponent<FlyingGems>();
        // The counter can be null when the top bar has no diamond text, and this method passes it
        // on unchecked.
        flying.destination = counter;
        // The array's length drives the loop below, so this number alone sets how many diamonds
        // fly. They all start on the same spot.
        flying.gems = new RectTransform[5];
        for (int i = 0; i < flying.gems.Length; i++)
        {
            flying.gems[i] = Ui.Icon(IconKeys.Gem, holder, Ui.Center, Vector2.Zero, 96f).rectTransform;
        }

        holder.gameObject.SetActive(false);
        return holder.gameObject;
    }
}
