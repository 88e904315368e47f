using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

/// <summary>
/// The template objects the floor copies, dressed with the shared models: cars of parts in layers, workers,
/// customers, the two buses, the delivery truck and the coin label. Each gets the floor's behaviour on its root.
/// </summary>
internal static class FloorTemplates
{
    public static int VehicleLayer => LayerMask.NameToLayer("Vehicle");

    /// <summary>
    /// The car built in slot <paramref name="slot"/>: the design that the slot's first worker number brings in
    /// (the second design from worker 17, the third from 33), painted in the slot's colour.
    /// </summary>
    public static GameObject Car(int slot)
    {
        int design = CarModels.IndexForWorkerCount((ConstructionManager.WorkersPerSlot * slot) + 1);
        CarModel model = CarModels.Create(design, Palette.Cycle(Palette.CarBodies, slot + design));
        GameObject car = GameObject.CreateTemplate("Car " + model.name);
        car.layer = VehicleLayer;
        car.AddComponent<Car>();
        car.AddComponent<RoadVehicleBehaviour>().speed = 12f;

        // The box reaches as far behind as in front, so the look-ahead starts at the nose.
        ModelBounds bounds = model.Bounds();
        float halfLength = Math.Max(Math.Abs(bounds.min.Z), Math.Abs(bounds.max.Z));
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(bounds.size.X, bounds.size.Y, 2f * halfLength);
        box.center = new Vector3(bounds.center.X, bounds.center.Y, 0f);
        CarModelBuilder.Build(model, car.transform, static (layer, _) => layer.AddComponent<CarLayer>());
        return car;
    }

    /// <summary>A mechanic: overalls and cap, swinging limbs, a part held over the head at half size.</summary>
    public static GameObject Worker()
    {
        GameObject w = GameObject.CreateTemplate("Worker");
        w.layer = LayerMask.NameToLayer("Worker");
        Animator animator = Parameters(w);
        Figure figure = w.AddComponent<Figure>();
        figure.animator = animator;
        Worker worker = w.AddComponent<Worker>();
        worker.animator = animator;
        GameObject body = FigureModels.BuildWorker(w.transform);
        FigureRig rig = Rig(body, figure);
        Transform hand = rig.carryAnchor ?? Shapes.Group(body.transform, FigureModels.CarryAnchorName, new Vector3(0f, FigureModels.CarryHeight, 0f)).transform;
        hand.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        worker.brickParent = hand.gameObject;

        GameObject effects = Shapes.Group(w.transform, "BoostEffect");
        Shapes.Cylinder(effects.transform, "Glow", new Vector3(0f, 0.03f, 0f), new Vector3(1.3f, 0.03f, 1.3f), Color.Hex("#7FE7FF").WithAlpha(0.55f), shadow: false);
        Shapes.Cone(effects.transform, "Spark", new Vector3(0f, 2.3f, 0f), new Vector3(0.25f, 0.3f, 0.25f), Color.Hex("#7FE7FF"), shadow: false);
        effects.SetActive(false);
        worker.effects = effects;
        worker.coinSplash = Particles(w.transform, "CoinSplash", FloorColours.Coin, 14, 0.9f);
        worker.confetti = Particles(w.transform, "Confetti", Color.Hex("#FF5DA2"), 24, 1.4f);
        return w;
    }

    /// <summary>A customer in everyday clothes with the waiting ring over the head ("CircleCanvas").</summary>
    public static GameObject Customer(int variant)
    {
        GameObject c = GameObject.CreateTemplate("Customer" + variant);
        c.layer = LayerMask.NameToLayer("Customer");
        Animator animator = Parameters(c);
        Figure figure = c.AddComponent<Figure>();
        figure.animator = animator;
        figure.stepRate = 1.8f;
        Rig(FigureModels.BuildCustomer(c.transform, variant), figure);

        GameObject canvasObject = GameObject.CreateUI("CircleCanvas", c.transform);
        canvasObject.transform.localPosition = new Vector3(0f, 2.5f, 0f);
        canvasObject.transform.localScale = new Vector3(0.012f, 0.012f, 0.012f);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvasObject.rectTransform!.sizeDelta = new Vector2(100f, 100f);

        GameObject ring = GameObject.CreateUI("Ring", canvasObject.transform);
        ring.rectTransform!.sizeDelta = new Vector2(100f, 100f);
        Image back = ring.AddComponent<Image>();
        back.sprite = "circle";
        back.color = new Color(0.1f, 0.12f, 0.16f, 0.75f);
        back.raycastTarget = false;

        GameObject fill = GameObject.CreateUI("Fill", ring.transform);
        fill.rectTransform!.sizeDelta = new Vector2(82f, 82f);
        Image bar = fill.AddComponent<Image>();
        bar.sprite = "circle";
        bar.color = Color.Hex("#5BD36B");
        bar.fillMethod = FillMethod.Radial360;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        canvasObject.SetActive(false);
        return c;
    }

    /// <summary>The worker bus (tagged "Bus", which the camera rides along with) or the customer bus.</summary>
    public static GameObject Bus(bool workers)
    {
        GameObject bus = GameObject.CreateTemplate(workers ? "WorkerBus" : "CustomerBus");
        bus.tag = workers ? CameraFollower.BusTag : "Untagged";
        bus.layer = VehicleLayer;
        bus.AddComponent<RoadVehicleBehaviour>().speed = 12f;
        BoxCollider box = bus.AddComponent<BoxCollider>();
        box.size = new Vector3(2.6f, 3.2f, FigureModels.BusLength);
        box.center = new Vector3(0f, 1.6f, 0f);
        if (workers)
        {
            FigureModels.BuildWorkerBus(bus.transform);
        }
        else
        {
            FigureModels.BuildCustomerBus(bus.transform);
        }

        return bus;
    }

    /// <summary>
    /// A bay's delivery truck (a scene object, hidden between deliveries). Its origin is the middle of its deck, so
    /// a delivery's loading grid lies on the deck; the collision box reaches as far behind as the cab reaches forward.
    /// </summary>
    public static GameObject Truck(Transform parent, Color paint)
    {
        var truck = new GameObject("DeliveryTruck", parent);
        truck.layer = VehicleLayer;
        truck.AddComponent<RoadVehicleBehaviour>().speed = 12f;
        BoxCollider box = truck.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.2f, 0f);
        box.size = new Vector3(2.5f, 2.4f, 9.1f);
        FigureModels.BuildDeliveryTruck(truck.transform, paint);
        truck.SetActive(false);
        return truck;
    }

    /// <summary>The rising coin label: a bold yellow number with a dark outline.</summary>
    public static GameObject CoinLabel()
    {
        GameObject label = GameObject.CreateTemplate("CoinLabel");
        TextMesh text = label.AddComponent<TextMesh>();
        text.color = FloorColours.Coin;
        text.outline = new Color(0.35f, 0.2f, 0f, 0.9f);
        text.characterSize = 0.9f;
        text.bold = true;
        CoinReward reward = label.AddComponent<CoinReward>();
        reward.cointTxt = text;
        return label;
    }

    /// <summary>
    /// The figure's animation state machine. It only holds the "State" parameter (the figure's limbs show it), so it
    /// is switched off: with dozens of figures on the floor, a state machine that has nothing to play would still
    /// cost every frame.
    /// </summary>
    private static Animator Parameters(GameObject figure)
    {
        Animator animator = figure.AddComponent<Animator>();
        animator.enabled = false;
        return animator;
    }

    private static FigureRig Rig(GameObject body, Figure figure)
    {
        FigureRig rig = FigureModels.Rig(body);
        figure.leftLeg = rig.leftLeg;
        figure.rightLeg = rig.rightLeg;
        figure.leftArm = rig.leftArm;
        figure.rightArm = rig.rightArm;
        return rig;
    }

    private static ParticleSystem Particles(Transform parent, string name, Color color, int burst, float lifetime)
    {
        GameObject go = Shapes.Group(parent, name, new Vector3(0f, 1.8f, 0f));
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.startColor = color;
        ps.burstCount = burst;
        ps.emissionRate = 0f;
        ps.startLifetime = lifetime;
        ps.startSpeed = 4f;
        ps.startSize = 0.22f;
        ps.gravityModifier = 1.2f;
        ps.spreadAngle = 40f;
        ps.duration = 0.2f;
        ps.enabled = false;
        return ps;
    }
}
