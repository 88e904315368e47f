/*
 * Builds a complete scene in code. Install registers Build under the scene's name and Start loads
 * that name, so Install has to run first. Build creates the world and then the interface, going
 * through small helpers that each make one object, add its component and set it up. Looping tweens
 * started during the build keep the ball, car, bar and dial moving with no per-frame code here.
 * The two halves meet in DemoClicker: it sits on the tap button, updates the counter label, and
 * looks the car up by name to float a label above it.
 */
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop;

/// <summary>
/// A small engine demo scene and the renderer's smoke test: a lit workshop yard with a car driving a route on a
/// tween, trees, cones, sparks and a world label, and an interface with a click counter, a button that counts
/// clicks, a greyed-out button, a filling bar and a row of every vector icon.
/// </summary>
internal static class DemoScene
{
    public const string SceneName = "EngineDemo";
    public const string ButtonName = "DemoButton";
    public const string LabelName = "DemoClicksLabel";

    /// <summary>Red post on the right (+x) and blue post on the left (-x): a screenshot shows which way is right.</summary>
    public const string RightMarkerName = "Marker +x";
    public const string LeftMarkerName = "Marker -x";

    /// <summary>
    /// Only hands Build over as a callback; no object is created until the scene is loaded.
    /// </summary>
    public static void Install(Runtime runtime) => runtime.Scenes.Register(SceneName, -1, Build);

    public static void Start(Runtime runtime) => runtime.Scenes.LoadNow(SceneName);

    /// <summary>
    /// Each key serves as both the object's name and its sprite key in BuildInterface. The shelf
    /// there is laid out for these fourteen.
    /// </summary>
    private static readonly string[] IconKeys =
    {
        "coin", "gem", "speed", "profit", "workers", "lock", "play",
        "close", "star", "clock", "gear", "map", "cart", "arrow",
    };

    public static void Build(Scene scene)
    {
        BuildWorld();
        BuildInterface();
        Debug.Log("Engine demo scene ready");
    }

    private static void BuildWorld()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 9.5f;
        camera.backgroundColor = Color.Hex("#8FC9E8");
        cameraObject.transform.position = new Vector3(0f, 16f, -7.5f);
        // The 52 degree downward pitch from height 16 puts the centre of the view on the ground
        // near z = 5, since -7.5 + 16 / tan 52° is about 5.0. Moving the camera without changing
        // the pitch shifts that point.
        cameraObject.transform.rotation = Mathf.Euler(52f, 0f, 0f);

        Shape("Ground", MeshShape.Plane, new Vector3(0f, 0f, 3f), new Vector3(24f, 1f, 34f), Color.Hex("#9CCB7A"));
        // The flat layers are stacked 0.01 apart (ground 0, yard 0.01, road 0.02, marks 0.03). At
        // equal heights, overlapping planes would flicker through each other.
        Shape("Yard", MeshShape.Plane, new Vector3(0f, 0.01f, 2f), new Vector3(9f, 1f, 12f), Color.Hex("#C9C4B8"));
        Shape("Road", MeshShape.Plane, new Vector3(0f, 0.02f, -5.5f), new Vector3(24f, 1f, 2.6f), Color.Hex("#5B6270"));
        for (int i = 0; i < 7; i++)
        {
            Shape("Road mark", MeshShape.Plane, new Vector3(-9f + (i * 3f), 0.03f, -5.5f), new Vector3(1.3f, 1f, 0.16f), Color.Hex("#F2F2F2"));
        }

        // The workshop at the back of the yard (+z is away from the camera).
        GameObject shop = Shape("Workshop", MeshShape.Box, new Vector3(0f, 1.4f, 7f), new Vector3(6f, 2.8f, 3f), Color.Hex("#E8E1D3")).gameObject;
        // Positions are centres: the walls are 2.8 high around y = 1.4, so their top is at 2.8,
        // where the underside of this 0.4 thick roof (3 - 0.2) rests.
        Shape("Roof", MeshShape.Box, new Vector3(0f, 3f, 7f), new Vector3(6.6f, 0.4f, 3.6f), Color.Hex("#D9534F"));
        // The front wall is at z = 7 - 1.5 = 5.5. A 0.08 thick slab centred on 5.48 spans 5.44 to
        // 5.52, so it shows in front of the wall with its back sunk in. The window uses the same
        // depth.
        Shape("Door", MeshShape.Box, new Vector3(-1f, 1.05f, 5.48f), new Vector3(2.6f, 2.1f, 0.08f), Color.Hex("#4A5568"));
        Shape("Window", MeshShape.Box, new Vector3(2f, 1.6f, 5.48f), new Vector3(1.2f, 0.9f, 0.08f), Color.Hex("#9AD4F5"));
        var sign = new GameObject("Sign");
        sign.transform.position = new Vector3(0f, 4.1f, 7f);
        TextMesh signText = sign.AddComponent<TextMesh>();
        signText.text = "WRENCHWELL";
        signText.characterSize = 0.75f;
        signText.color = Color.Hex("#FFD23F");
        signText.outline = new Color(0.15f, 0.1f, 0.05f, 0.9f);

        var sparks = new GameObject("Sparks", shop.transform);
        // Set in world space although the object is a child of the workshop; y = 3.3 is just above
        // the roof's top at 3.2.
        sparks.transform.position = new Vector3(2.3f, 3.3f, 7.6f);
        ParticleSystem ps = sparks.AddComponent<ParticleSystem>();
        ps.startColor = Color.Hex("#FFC94A");
        ps.startSize = 0.22f;
        ps.startSpeed = 3f;
        ps.startLifetime = 0.9f;
        ps.emissionRate = 30f;
        ps.gravityModifier = 0.5f;
        ps.loop = true;

        // Orientation markers: red on the right (+x), blue on the left (-x).
        Shape(RightMarkerName, MeshShape.Cylinder, new Vector3(4.1f, 0.6f, 1.5f), new Vector3(0.6f, 1.2f, 0.6f), Color.Hex("#E63946"));
        Shape(LeftMarkerName, MeshShape.Cylinder, new Vector3(-4.1f, 0.6f, 1.5f), new Vector3(0.6f, 1.2f, 0.6f), Color.Hex("#3A86FF"));

        for (int i = 0; i < 4; i++)
        {
            // The two tests give the four corners: i = 0 is (-4.3, -2.6), 1 is (4.3, -2.6), 2 is
            // (-4.3, 8.6) and 3 is (4.3, 8.6).
            float x = i % 2 == 0 ? -4.3f : 4.3f;
            float z = i < 2 ? -2.6f : 8.6f;
            Shape("Trunk", MeshShape.Cylinder, new Vector3(x, 0.6f, z), new Vector3(0.35f, 1.2f, 0.35f), Color.Hex("#8B5A2B"));
            Shape("Crown", MeshShape.Sphere, new Vector3(x, 1.9f, z), new Vector3(1.8f, 1.8f, 1.8f), Color.Hex("#3FA34D"));
        }

        for (int i = 0; i < 3; i++)
        {
            Shape("Cone", MeshShape.Cone, new Vector3(-2.5f + (i * 2.5f), 0.35f, -3.4f), new Vector3(0.5f, 0.7f, 0.5f), Color.Hex("#FF7F11"));
        }

        GameObject ball = Shape("Ball", MeshShape.Sphere, new Vector3(1.2f, 0.5f, 1.3f), new Vector3(0.8f, 0.8f, 0.8f), Color.Hex("#FFD23F")).gameObject;
        // Easing out slows the ball towards the top, and the yoyo plays that backwards, so it
        // speeds up on the way down like a real bounce.
        ball.transform.DOMoveY(1.8f, 0.6f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);

        BuildCar();
    }

    private static void BuildCar()
    {
        // DemoClicker.FindCar searches the scene's root objects for exactly this name, so renaming
        // the car or giving it a parent stops the "+1" labels.
        var car = new GameObject("Car");
        // The same point as the last stop of the route, so every lap starts where the previous one
        // ended and the loop shows no jump.
        car.transform.position = new Vector3(-2.4f, 0f, -1f);
        Part(car, MeshShape.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.5f, 0.6f, 2.8f), Color.Hex("#2A9D8F"));
        Part(car, MeshShape.Box, new Vector3(0f, 1.05f, -0.2f), new Vector3(1.3f, 0.5f, 1.4f), Color.Hex("#E9F5F2"));
        // The strip of lights marks local +z as the front: the body ends at z = 1.4 and the strip
        // reaches 1.43.
        Part(car, MeshShape.Box, new Vector3(0f, 0.6f, 1.41f), new Vector3(1.2f, 0.2f, 0.04f), Color.Hex("#FFF3B0"));
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.75f : 0.75f;
            float z = i < 2 ? 0.9f : -0.9f;
            ShapeRenderer wheel = Part(car, MeshShape.Cylinder, new Vector3(x, 0.32f, z), new Vector3(0.64f, 0.22f, 0.64f), Color.Hex("#263238"));
            // The cylinder stands upright by default, so a quarter turn about z lays its axle
            // along x. The 0.64 diameter and the centre height of 0.32 then put the wheel on the
            // ground.
            wheel.transform.localRotation = Mathf.Euler(0f, 0f, 90f);
        }

        // The route round the yard; the car turns to face each leg before driving it.
        Vector3[] route =
        {
            new(-2.4f, 0f, 3.6f), new(2.4f, 0f, 3.6f), new(2.4f, 0f, -1f), new(-2.4f, 0f, -1f),
        };
        // Paired by index with route, so both arrays need the same length. Heading 0 faces +z, 90
        // faces +x, 180 faces -z and 270 faces -x, matching the direction of each leg.
        float[] headings = { 0f, 90f, 180f, 270f };
        Sequence drive = Tweens.Sequence();
        for (int i = 0; i < route.Length; i++)
        {
            // Appended steps run one after another: 0.35 s of turning, then 1.6 s of driving. Four
            // legs make a lap of 7.8 s.
            drive.Append(car.transform.DORotate(new Vector3(0f, headings[i], 0f), 0.35f).SetEase(Ease.InOutQuad));
            drive.Append(car.transform.DOMove(route[i], 1.6f).SetEase(Ease.InOutSine));
        }

        drive.SetLoops(-1).SetTarget(car.transform);
    }

    private static void BuildInterface()
    {
        GameObject canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform root = canvasObject.rectTransform!;

        // Top bar: the click counter.
        RectTransform bar = Panel("Top bar", root, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(-60f, 160f), Color.Hex("#1D3557").WithAlpha(0.9f), 44f);
        RectTransform coin = Sprite("Coin", bar, "coin", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(112f, 112f));
        // Moves the pivot to the left edge, so the x offset of 40 is the coin's left side and the
        // coin covers 40 to 152.
        coin.pivot = new Vector2(0f, 0.5f);
        Text counter = Label(LabelName, bar, "Clicks: 0", 64f, Color.white, TextAnchor.MiddleLeft);
        RectTransform counterRect = counter.rectTransform;
        counterRect.anchorMin = new Vector2(0f, 0f);
        counterRect.anchorMax = new Vector2(1f, 1f);
        // With stretched anchors this is a reduction: 200 narrower than the bar, 100 on each side.
        // The shift of 80 below turns that into 180 on the left, clear of the coin's end at 152,
        // and 20 on the right.
        counterRect.sizeDelta = new Vector2(-200f, -20f);
        counterRect.anchoredPosition = new Vector2(80f, 0f);
        counter.bold = true;
        counter.autoShrink = true;

        // Every vector icon, with a radial timer at the end.
        RectTransform shelf = Panel("Icons", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -216f), new Vector2(1020f, 96f), Color.Hex("#1D3557").WithAlpha(0.82f), 30f);
        for (int i = 0; i < IconKeys.Length; i++)
        {
            // A step of 70.2 leaves 8.2 between icons 62 wide. The last centre is 49 + 13 * 70.2 =
            // 961.6, inside the 1020 shelf; a fifteenth would land at 1031.8, outside it.
            Sprite(IconKeys[i], shelf, IconKeys[i], new Vector2(0f, 0.5f), new Vector2(49f + (i * 70.2f), 0f), new Vector2(62f, 62f));
        }

        // A filling bar at the bottom.
        RectTransform track = Panel("Bar", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-60f, 470f), new Vector2(760f, 56f), Color.Hex("#1D3557").WithAlpha(0.8f), 28f);
        // Stretched over the track and 12 smaller, which leaves a rim of 6 all round. The radius
        // of 22 is the track's 28 less that rim, so the curves stay parallel.
        RectTransform fillRect = Panel("Fill", track, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12f, -12f), Color.Hex("#80ED99"), 22f);
        Image fill = fillRect.gameObject.GetComponent<Image>()!;
        fill.fillAmount = 0.1f;
        fill.DOFillAmount(1f, 2.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // A round timer filling clockwise from the top, at the end of the bar.
        RectTransform timer = Sprite("Timer", root, "circle", new Vector2(0.5f, 0f), new Vector2(440f, 498f), new Vector2(96f, 96f));
        Image dial = timer.gameObject.GetComponent<Image>()!;
        dial.color = Color.Hex("#FFD23F");
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = 2;
        dial.fillAmount = 0f;
        // Without a yoyo each loop starts again from empty, so the dial sweeps round every 3 s at
        // constant speed, unlike the bar, which runs back and forth.
        dial.DOFillAmount(1f, 3f).SetEase(Ease.Linear).SetLoops(-1);

        // A button that cannot be pressed (greyed) and the one that counts.
        RectTransform locked = ButtonWith("Locked button", root, "LOCKED", "lock", new Vector2(0f, 600f), new Vector2(480f, 130f), Color.Hex("#457B9D"), out Button lockedButton);
        lockedButton.interactable = false;
        _ = locked;
        RectTransform tap = ButtonWith(ButtonName, root, "TAP ME", "play", new Vector2(0f, 230f), new Vector2(600f, 190f), Color.Hex("#FF9F1C"), out Button button);
        // The clicker lives on the button's own object because it animates its own transform.
        // Until Wire is called, taps are not counted.
        tap.gameObject.AddComponent<DemoClicker>().Wire(button, counter);
    }

    /// <summary>
    /// Creates an object with no parent, so the position is in world space. The size goes to the
    /// renderer and not to the transform's scale, so children such as the sparks are not stretched.
    /// </summary>
    private static ShapeRenderer Shape(string name, MeshShape kind, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        ShapeRenderer shape = go.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
        return shape;
    }

    /// <summary>
    /// Like Shape, but parented and placed in local space, so the part follows the parent's tweens.
    /// </summary>
    private static ShapeRenderer Part(GameObject parent, MeshShape kind, Vector3 localPosition, Vector3 size, Color color)
    {
        var go = new GameObject(parent.name + " part", parent.transform);
        go.transform.localPosition = localPosition;
        ShapeRenderer shape = go.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
        return shape;
    }

    /// <summary>
    /// How sizeDelta acts depends on the anchors. Where they coincide it is the plain size; where
    /// they differ it is added to the stretched span, so -60 on the full-width top bar leaves 30 at
    /// each side.
    /// </summary>
    private static RectTransform Panel(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Color color, float radius)
    {
        GameObject go = GameObject.CreateUI(name, parent);
        RectTransform rt = go.rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = position;
        Image image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return rt;
    }

    private static RectTransform Sprite(string name, RectTransform parent, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject go = GameObject.CreateUI(name, parent);
        RectTransform rt = go.rectTransform!;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        Image image = go.AddComponent<Image>();
        image.sprite = sprite;
        // Icons are drawn on top of buttons; letting pointer hits pass through keeps a tap on the
        // icon a tap on the button.
        image.raycastTarget = false;
        return rt;
    }

    /// <summary>
    /// The label fills its parent at first; callers that need margins change the rectangle
    /// afterwards, as the counter and ButtonWith do.
    /// </summary>
    private static Text Label(string name, RectTransform parent, string text, float size, Color color, TextAnchor alignment)
    {
        GameObject go = GameObject.CreateUI(name, parent);
        RectTransform rt = go.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        Text label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>
    /// Anchors the button to the bottom centre of its parent and derives its corner radius, icon
    /// and caption from the height, so one size argument scales everything. A height of 190 gives a
    /// radius of 57 and an icon of 95.
    /// </summary>
    private static RectTransform ButtonWith(string name, RectTransform parent, string caption, string icon, Vector2 position, Vector2 size, Color color, out Button button)
    {
        RectTransform rt = Panel(name, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, size, color, size.Y * 0.3f);
        button = rt.gameObject.AddComponent<Button>();
        Sprite(name + " icon", rt, icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0f), new Vector2(size.Y * 0.5f, size.Y * 0.5f));
        Text text = Label(name + " caption", rt, caption, size.Y * 0.42f, Color.white, TextAnchor.MiddleCenter);
        text.bold = true;
        text.outline = true;
        // Reserves room for the icon, whose right edge is at 0.55 + 0.25 = 0.8 of the height.
        // Narrowing by 0.9 and shifting by 0.35 starts the caption at 0.45 + 0.35 = 0.8 as well:
        // 152 for a height of 190.
        text.rectTransform.sizeDelta = new Vector2(-size.Y * 0.9f, 0f);
        text.rectTransform.anchoredPosition = new Vector2(size.Y * 0.35f, 0f);
        return rt;
    }
}

/// <summary>Counts clicks of the demo button, shows the count and logs each click.</summary>
internal sealed class DemoClicker : Component
{
    private Button? _button;
    private Text? _label;

    public int clicks;

    /// <summary>
    /// Meant to be called once per component: each call adds another listener, so wiring the same
    /// button twice would count every tap twice.
    /// </summary>
    public void Wire(Button button, Text label)
    {
        _button = button;
        _label = label;
        button.onClick.AddListener(OnClick);
    }

    /// <summary>
    /// Detaches from the button so that it does not keep calling a destroyed component; the null
    /// check covers one that was never wired.
    /// </summary>
    protected override void OnDestroy() => _button?.onClick.RemoveListener(OnClick);

    private void OnClick()
    {
        // Raised before anything reads it, so the label, the log and the choice of sound all use
        // the new count.
        clicks++;
        if (_label is not null)
        {
            _label.text = $"Clicks: {clicks}";
        }

        Debug.Log($"Demo button clicked {clicks}");
        // Every fifth click gets the fanfare: 5, 10, 15 and so on.
        SoundEffects.Play(clicks % 5 == 0 ? "fanfare" : "coin");
        // A tap can arrive during the previous 0.3 s punch. Stopping that tween and restoring full
        // size first keeps quick taps from punching an already swollen button and leaving it the
        // wrong size.
        transform.DOKill();
        transform.localScale = Vector3.One;
        transform.DOPunchScale(new Vector3(0.12f, 0.12f, 0f), 0.3f, 6, 0.6f);

        // A rising label over the car, as coins rise in the game.
        GameObject? car = FindCar();
        if (car is not null)
        {
            var go = new GameObject("Plus one");
            // Takes the car's position at the moment of the tap and is not parented to it, so the
            // label rises on the spot while the car drives on.
            go.transform.position = car.transform.position + new Vector3(0f, 2f, 0f);
            TextMesh plus = go.AddComponent<TextMesh>();
            plus.text = "+1";
            plus.characterSize = 0.9f;
            plus.color = Color.Hex("#FFD23F");
            go.transform.DOMoveY(4.5f, 1f).SetEase(Ease.OutCubic);
            plus.DOFade(0f, 1f).SetEase(Ease.InQuad);
            // Slightly longer than the 1 s rise and fade, so both tweens finish before their
            // object is removed.
            Destroy(go, 1.05f);
        }
    }

    /// <summary>
    /// Looks at root objects only and returns the first match, or null when there is none; OnClick
    /// then skips the floating label but has already counted the click.
    /// </summary>
    private static GameObject? FindCar()
    {
        IReadOnlyList<GameObject> roots = SceneManager.GetActiveScene().rootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == "Car")
            {
                return roots[i];
            }
        }

        return null;
    }
}
