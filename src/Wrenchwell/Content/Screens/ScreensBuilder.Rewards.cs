/*
 * Builds the screens of the reward events: the round booster offer with its indicators, the drone
 * that crosses the floor, and the VIP and drone reward panels. BuildRewards creates the drone
 * first and passes it to BuildDronePanels, because one Drone component runs both of its panels.
 * The booster manager lives on a holder that stays active while the offer under it is shown and
 * hidden. The offer, the indicators and the drone's button all start inactive, so other code
 * decides when they appear. The public constants hold the names and positions shared with code
 * outside the builder.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;

namespace Wrenchwell.Content.Screens;

public static partial class ScreensBuilder
{
    /// <summary>Names the interface map and the tests look for.</summary>
    public const string DroneButtonName = "DroneButton";
    /// <summary>
    /// Given to the offer's node below; anything that finds the button by name should use this
    /// constant.
    /// </summary>
    public const string RoundBoosterButtonName = "RoundBoosterButton";

    /// <summary>Anchored x of the round booster offer (from the screen's right edge) when shown and when slid out.</summary>
    public const float OfferShownX = -120f;
    /// <summary>
    /// The offer is 190 wide, so at 180 its left edge is 85 past the screen's edge, and the wider
    /// pill below it is 45 past. At the shown -120 the right edge stands 25 inside. A wider pill
    /// needs a larger value here.
    /// </summary>
    public const float OfferHiddenX = 180f;

    /// <summary>Height of the round booster offer's centre: from the window's middle in portrait, from its bottom in landscape.</summary>
    public const float OfferPortraitY = 260f;
    /// <summary>
    /// In a layout 1920 high the side column ends 440 above the bottom, while the button's top
    /// reaches 220 + 95 = 315, so the two keep clear of each other. The pill's lower edge is at 66.
    /// </summary>
    public const float OfferLandscapeY = 220f;

    /// <summary>
    /// The reward events' screens: the drone over the floor (under the bars) and the round booster offer with the running
    /// boosters' indicators (in the heads-up layer, above the bars), and the VIP and drone reward panels (pop-ups).
    /// </summary>
    private static void BuildRewards(Transform hud, Transform popups)
    {
        BuildRoundBoosters(hud);
        // Made before the panels, which write their buttons and texts into this component.
        Drone drone = BuildDrone(hud);
        BuildVipReward(popups);
        BuildDronePanels(popups, drone);
    }

    /// <summary>
    /// Builds the offer button, the running boosters' indicators and the three boosters, then wires
    /// them all to one RoundBoosterManager.
    /// </summary>
    private static void BuildRoundBoosters(Transform hud)
    {
        RectTransform holder = Ui.Fill("RoundBoosters", hud);

        // Indicators of the running boosters, under the top bar on the left (the profit boost's button and its
        // countdown hold the right).
        RectTransform speedIndicator = BoosterIndicator(holder, "SpeedBoosterIndicator", IconKeys.Speed, Palette.SpeedAccent, -330f, out Text speedTime);
        // 100 below the speed indicator; pills 84 high leave a gap of 16.
        RectTransform profitIndicator = BoosterIndicator(holder, "ProfitBoosterIndicator", IconKeys.Profit, Palette.ProfitAccent, -430f, out Text profitTime);

        // The offer: a round button on the right edge with a draining ring, the booster's icon and a play badge.
        // It slides in from the right edge; in a landscape window it stands under the card column, over the floor,
        // so it never covers a card's price.
        RectTransform slot = Ui.Node("RoundBoosterSlot", holder, Ui.Right, new Vector2(0f, OfferPortraitY), Vector2.Zero);
        // The slot has no size and only carries the change of place between portrait and
        // landscape. The offer inside it slides along x, so the slide and the window layout never
        // set the same object's position.
        slot.gameObject.AddComponent<OrientationLayout>().Add(slot, OrientationLayout.Placement.At(Vector2.UnitX, new Vector2(0f, OfferLandscapeY), Vector2.Zero));
        // Starts at the hidden x, ready for the first slide in.
        RectTransform offer = Ui.Node(RoundBoosterButtonName, slot, Ui.Right, new Vector2(OfferHiddenX, 0f), new Vector2(190f, 190f));
        Image ringBack = Ui.Panel("RingTrack", offer, new Color(0f, 0f, 0f, 0.3f), 95f, Ui.Center, Vector2.Zero, new Vector2(190f, 190f));
        ringBack.sprite = IconKeys.Circle;
        // Lies exactly over the track, so the dark track shows wherever the gold ring has drained.
        Image ring = Ui.Panel("Ring", offer, Palette.Gold, 95f, Ui.Center, Vector2.Zero, new Vector2(190f, 190f));
        ring.sprite = IconKeys.Circle;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        // Kept apart from the ring because it is the pulse's target: the face pulses while the
        // ring holds its size.
        RectTransform face = Ui.Node("Face", offer, Ui.Center, Vector2.Zero, new Vector2(160f, 160f));
        // Lies 6 lower than the green top, which leaves a darker rim at the bottom like a raised
        // button's. Both discs block touches, so taps on the face do not reach the floor.
        Ui.Panel("FaceShadow", face, Palette.GreenShadow, 80f, Ui.Center, new Vector2(0f, -6f), new Vector2(150f, 150f), blocksTouches: true);
        Image faceTop = Ui.Panel("FaceTop", face, Palette.Green, 75f, Ui.Center, Vector2.Zero, new Vector2(150f, 150f), blocksTouches: true);
        // Both icons begin with the speed picture, and the manager is given both so that it can
        // set them for the booster on offer.
        Image icon1 = Ui.Icon(IconKeys.Speed, face, Ui.Center, new Vector2(0f, 8f), 96f);
        Image badge = Ui.Panel("PlayBadge", face, Palette.Orange, 26f, Ui.Center, new Vector2(50f, -50f), new Vector2(56f, 56f));
        Ui.Icon(IconKeys.Play, badge.transform, Ui.Center, Vector2.Zero, 32f);
        Image icon2 = Ui.Icon(IconKeys.Speed, face, Ui.Center, new Vector2(-52f, -52f), 40f);
        Image offerPill = Ui.Panel("OfferPill", offer, Palette.Bar, 26f, Ui.Center, new Vector2(-20f, -126f), new Vector2(230f, 56f));
        Text offerText = Ui.Label("OfferText", offerPill.transform, "", 30f, Palette.White, Ui.Center, Vector2.Zero, new Vector2(214f, 48f), bold: true);
        Button button = offer.gameObject.AddComponent<Button>();
        button.targetGraphic = faceTop;
        Ui.Tint(button);

        // One animator serves the slide and the pulse, and the manager gets it too, so all three
        // act on the same state.
        Animator animator = offer.gameObject.AddComponent<Animator>();
        OfferButtonMotion motion = offer.gameObject.AddComponent<OfferButtonMotion>();
        motion.slideAnimator = animator;
        motion.pulseAnimator = animator;
        motion.pulseTarget = face;
        motion.shownX = OfferShownX;
        motion.hiddenX = OfferHiddenX;

        GameObject star = Ui.Icon(IconKeys.Star, offer, Ui.Center, Vector2.Zero, 40f).gameObject;
        star.name = "StarTemplate";
        // A pattern for the shining stars and not a star to be seen itself, hence inactive.
        star.SetActive(false);

        GameObject managerObject = holder.gameObject;
        // Placed on the holder and not on the offer, as the offer is switched off below and
        // components on an inactive object are not updated.
        RoundBoosterManager manager = managerObject.AddComponent<RoundBoosterManager>();
        managerObject.AddComponent<RoundBoosterTimer>();
        ShiningStars stars = managerObject.AddComponent<ShiningStars>();
        stars.starTemplate = star;
        stars.parent = offer;
        stars.rangeX = 100f;
        stars.rangeY = 100f;
        manager.shiningStars = stars;
        manager.parent = offer.gameObject;
        manager.pulseAnimator = animator;
        // The manager drains this ring through its radial fill while the offer waits for an
        // answer.
        manager.videoWaitingProgressbar = ring;
        manager.iconImage1 = icon1;
        manager.iconImage2 = icon2;
        manager.offerTxt = offerText;

        // The first booster is the speed booster: the speed boost asks about the booster at index 0.
        SpeedBooster speed = Booster<SpeedBooster>(holder, IconKeys.Speed, speedIndicator, speedTime);
        ProfitBooster profit = Booster<ProfitBooster>(holder, IconKeys.Profit, profitIndicator, profitTime);
        // Has no indicator and no time text, so code that uses a booster's TimerIndicator or
        // TimerText must allow for null.
        BrickBooster bricks = Booster<BrickBooster>(holder, "arrow_down", null, null);
        manager.boosters.Add(speed);
        manager.boosters.Add(profit);
        manager.boosters.Add(bricks);
        manager.offerBtn = button;
        // Done last, once everything is wired, so the offer stays out of sight until it is
        // activated.
        offer.gameObject.SetActive(false);
    }

    /// <summary>
    /// Creates one booster on its own object under the holder, named after its type. The caller
    /// adds it to the manager's list, where the order matters.
    /// </summary>
    private static T Booster<T>(Transform holder, string icon, RectTransform? indicator, Text? time)
        where T : BoosterBase, new()
    {
        GameObject go = GameObject.CreateUI(typeof(T).Name, holder);
        T booster = go.AddComponent<T>();
        booster.IconSprite = icon;
        booster.CircleSprite = IconKeys.Circle;
        // Belongs with the indicator's first text of 00:30; a new duration calls for a new text
        // there.
        booster.Duration = 30f;
        // A null indicator passes through as null instead of failing.
        booster.TimerIndicator = indicator?.gameObject;
        booster.TimerText = time;
        return booster;
    }

    /// <summary>
    /// Builds a pill with a coloured badge, an icon and the time left. The pill is returned for
    /// switching on and off, and the text comes back through the out parameter for the countdown.
    /// </summary>
    private static RectTransform BoosterIndicator(Transform holder, string name, string icon, Color accent, float y, out Text time)
    {
        // Anchored to the top-left corner: 250 wide with its middle at 140, it begins 15 from the
        // screen's left edge.
        RectTransform pill = Ui.Node(name, holder, Ui.TopLeft, new Vector2(140f, y), new Vector2(250f, 84f));
        Ui.Panel("Back", pill, Palette.Bar, 42f, Ui.Center, Vector2.Zero, new Vector2(250f, 84f));
        Ui.Panel("Badge", pill, accent, 36f, Ui.Center, new Vector2(-82f, 0f), new Vector2(72f, 72f));
        Ui.Icon(icon, pill, Ui.Center, new Vector2(-82f, 0f), 50f);
        time = Ui.Label("Time", pill, "00:30", 44f, Palette.White, Ui.Center, new Vector2(36f, 0f), new Vector2(150f, 60f), bold: true);
        pill.gameObject.SetActive(false);
        return pill;
    }

    /// <summary>
    /// Builds the drone's layer, its route and its tappable body. The Drone component sits on the
    /// layer, so it stays active while the body is hidden.
    /// </summary>
    private static Drone BuildDrone(Transform hud)
    {
        // Under the bars and cards: a button the drone passes over keeps its tap; the drone is caught where none lies.
        RectTransform layer = Ui.Fill("DroneLayer", hud);
        // First among the hud's children means drawn beneath the others, whenever this method is
        // called.
        layer.SetAsFirstSibling();
        Drone drone = layer.gameObject.AddComponent<Drone>();

        // Home is off the top-left corner; the visiting points are spread over the play area.
        Vector2[] points =
        {
            new(-760f, 620f), new(-280f, 480f), new(280f, 420f), new(-300f, 120f), new(300f, 40f), new(0f, 260f), new(-120f, -180f),
        };
        for (int i = 0; i < points.Length; i++)
        {
            // The order counts: index 0 is home, the rest are visiting points. The points are
            // nodes in the same layer as the body and anchored like it, so their positions can be
            // compared directly.
            drone.waypoints.Add(Ui.Node(i == 0 ? "DroneHome" : "DronePoint" + i, layer, Ui.Center, points[i], new Vector2(10f, 10f)));
        }

        // Starts at home, outside the play area, and uses the model's own size so that the tap
        // area matches the picture.
        RectTransform body = Ui.Node(DroneButtonName, layer, Ui.Center, points[0], new Vector2(DroneModel.Size, DroneModel.Size));
        Image hit = body.gameObject.AddComponent<Image>();
        // Fully transparent: the image is there to catch taps over the whole square, while
        // DroneModel.Build supplies what is seen.
        hit.color = new Color(1f, 1f, 1f, 0f);
        DroneModel.Build(body);
        Button button = body.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        // Both off at the start: the body must be activated and the button made interactable
        // before the drone can be caught.
        button.interactable = false;
        body.gameObject.SetActive(false);
        drone.droneBtn = button;
        drone.droneTransform = body;
        return drone;
    }

    /// <summary>
    /// Builds the VIP reward panel, with a car picture, the amount, a corner button to decline and
    /// a large button to accept.
    /// </summary>
    private static void BuildVipReward(Transform popups)
    {
        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "VipReward", new Vector2(860f, 940f), Localization.Get("VipTitle"));
        VIPCarMenu menu = screen.AddComponent<VIPCarMenu>();
        menu.vipRewardPanel = panel;

        // A gold car under a crown, between two sparkles.
        RectTransform picture = Ui.Node("VipPicture", card, Ui.Center, new Vector2(0f, 200f), new Vector2(600f, 240f));
        Ui.Icon(IconKeys.Star, picture, Ui.Center, new Vector2(-270f, 80f), 64f);
        Ui.Icon(IconKeys.Star, picture, Ui.Center, new Vector2(270f, 50f), 50f);
        Image cabin = Ui.Panel("Cabin", picture, VipCarModel.Canopy, 50f, Ui.Center, new Vector2(-10f, 30f), new Vector2(280f, 120f));
        Ui.Panel("Roof", cabin.transform, VipCarModel.Body, 20f, Ui.Top, new Vector2(0f, -10f), new Vector2(220f, 20f));
        // Drawn after the cabin to cover its lower part: the cabin reaches down to -30 and the
        // body up to 10.
        Ui.Panel("Body", picture, VipCarModel.Body, 46f, Ui.Center, new Vector2(0f, -40f), new Vector2(520f, 100f));
        Ui.Panel("Stripe", picture, VipCarModel.BodyShine, 8f, Ui.Center, new Vector2(0f, -22f), new Vector2(440f, 16f));
        Ui.Panel("Bumper", picture, Color.Hex("#D5DAE0"), 8f, Ui.Center, new Vector2(0f, -92f), new Vector2(540f, 16f));
        foreach (float x in new[] { -170f, 170f })
        {
            Ui.Panel("Wheel", picture, Palette.Ink, 40f, Ui.Center, new Vector2(x, -96f), new Vector2(80f, 80f));
            // Shares the wheel's middle and is drawn right after it, so it lies on top. Each
            // radius is half the side, which makes both of them circles.
            Ui.Panel("Rim", picture, VipCarModel.Body, 18f, Ui.Center, new Vector2(x, -96f), new Vector2(36f, 36f));
        }

        Ui.Icon(IconKeys.Star, picture, Ui.Center, new Vector2(-10f, 112f), 70f);
        Ui.Label("VipText", card, Localization.Get("VipText"), 40f, Palette.InkSoft, Ui.Center, new Vector2(0f, 20f), new Vector2(700f, 56f));
        menu.rewardTxt = AmountStrip(card, new Vector2(0f, -90f));

        // Anchored to the card's own top-right corner, so it needs no card size to find its place.
        RaisedButton close = Ui.RoundIconButton("CloseVipButton", card, IconKeys.Close, Palette.Red, Palette.OrangeShadow, Ui.TopRight, new Vector2(-30f, -30f), 100f);
        menu.closeBtn = close.Button;
        panel.AddComponent<EscapeCloses>().button = close.Button;

        RaisedButton get = Ui.Raised("GetRewardButton", card, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(0f, -300f), new Vector2(460f, 140f));
        // The play mark is handed to the menu so that it can be changed apart from the label.
        menu.adPicture = Ui.Icon(IconKeys.Play, get.Content, Ui.Center, new Vector2(-150f, 0f), 72f);
        Ui.ButtonLabel("Label", get.Content, Localization.Get("VipGet"), 56f, Ui.Center, new Vector2(40f, 2f), new Vector2(280f, 80f));
        Wiggle(get, 340f);
        menu.getRewardBtn = get.Button;
    }

    /// <summary>
    /// Builds two panels for the same drone: one offering a plain amount or ten times as much, the
    /// other with a single collect button. Neither screen gets a component of its own, since all
    /// the fields belong to the Drone passed in.
    /// </summary>
    private static void BuildDronePanels(Transform popups, Drone drone)
    {
        (GameObject screen10x, GameObject panel10x, RectTransform card10x) = PopupShell(popups, "DroneReward10x", new Vector2(860f, 900f), Localization.Get("DroneTitle"));
        // Replaces the name PopupShell gave, so a search by name has to use this one.
        screen10x.name = "DroneReward10xScreen";
        drone.droneReward10xPanel = panel10x;
        DroneModel.Build(Ui.Node("DronePicture", card10x, Ui.Center, new Vector2(0f, 210f), new Vector2(DroneModel.Size, DroneModel.Size)));
        Ui.Label("DroneText", card10x, Localization.Get("DroneText"), 40f, Palette.InkSoft, Ui.Center, new Vector2(0f, 70f), new Vector2(700f, 56f));

        // The two buttons mirror each other at -200 and 200; at 340 wide they leave 60 between
        // them. Each has two lines, the action at 30 and the coin with its amount at -26.
        RaisedButton take = Ui.Raised("TakeButton", card10x, Palette.Blue, Palette.BlueShadow, 46f, Ui.Center, new Vector2(-200f, -190f), new Vector2(340f, 150f));
        Ui.ButtonLabel("Label", take.Content, Localization.Get("DroneTake"), 40f, Ui.Center, new Vector2(0f, 30f), new Vector2(300f, 56f));
        Ui.Icon(IconKeys.Coin, take.Content, Ui.Center, new Vector2(-90f, -26f), 48f);
        drone.rewardOriginalTxt = Ui.ButtonLabel("Amount", take.Content, "0", 44f, Ui.Center, new Vector2(30f, -26f), new Vector2(200f, 60f));
        drone.close10xRewardBtn = take.Button;
        panel10x.AddComponent<EscapeCloses>().button = take.Button; // Escape takes the plain amount

        RaisedButton video = Ui.Raised("Get10xButton", card10x, Palette.Green, Palette.GreenShadow, 46f, Ui.Center, new Vector2(200f, -190f), new Vector2(340f, 150f));
        drone.adPicture = Ui.Icon(IconKeys.Play, video.Content, Ui.Center, new Vector2(-110f, 30f), 48f);
        Ui.ButtonLabel("Multiplier", video.Content, "x10", 44f, Ui.Center, new Vector2(20f, 30f), new Vector2(160f, 56f));
        Ui.Icon(IconKeys.Coin, video.Content, Ui.Center, new Vector2(-90f, -26f), 48f);
        drone.reward10xTxt = Ui.ButtonLabel("Amount", video.Content, "0", 44f, Ui.Center, new Vector2(30f, -26f), new Vector2(200f, 60f));
        // A shorter sweep for a narrower button: 260 is still 90 past the edge at 170.
        Wiggle(video, 260f);
        drone.get10xRewardBtn = video.Button;

        (GameObject screen, GameObject panel, RectTransform card) = PopupShell(popups, "DroneReward", new Vector2(860f, 820f), Localization.Get("DroneTitle"));
        screen.name = "DroneRewardScreen";
        drone.droneRewardPanel = panel;
        // The same model as the drone in flight, built a second time for this panel.
        DroneModel.Build(Ui.Node("DronePicture", card, Ui.Center, new Vector2(0f, 180f), new Vector2(DroneModel.Size, DroneModel.Size)));
        drone.rewardTxt = AmountStrip(card, new Vector2(0f, -20f));
        RaisedButton collect = Ui.Raised("CollectButton", card, Palette.Blue, Palette.BlueShadow, 46f, Ui.Center, new Vector2(0f, -250f), new Vector2(360f, 140f));
        Ui.ButtonLabel("Label", collect.Content, Localization.Get("Collect"), 48f, Ui.Center, new Vector2(0f, 2f), new Vector2(300f, 80f));
        drone.closeRewardBtn = collect.Button;
        // The collect button is the panel's only way on, so Escape takes the reward too.
        panel.AddComponent<EscapeCloses>().button = collect.Button;
    }
}
