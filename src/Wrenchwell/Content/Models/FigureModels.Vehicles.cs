using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

public static partial class FigureModels
{
    /// <summary>Child of the delivery truck at the middle of its loading area, on the deck.</summary>
    public const string BedAnchorName = "bedAnchor";

    /// <summary>Child of a bus on the ground outside its door (on the right, +x, side).</summary>
    public const string DoorAnchorName = "doorAnchor";

    /// <summary>Height of the truck's deck: a delivery's copies ride from y = 1 up, just above it.</summary>
    public const float TruckDeckHeight = 0.88f;

    /// <summary>Truck length; the origin is the middle of the deck, the cab reaches forwards to z = +4.55.</summary>
    public const float TruckLength = 7f;

    public const float BusLength = 9.25f;

    /// <summary>
    /// The part delivery truck: a cab at the front and a flat wooden deck behind it with low boards. The origin is
    /// the middle of the deck on the ground (not the middle of the truck), so the delivery's grid of copies in the
    /// truck's space — x −1…0, y 1…2.5, z 0…2 — lies on the deck. <see cref="BedAnchorName"/> marks the middle
    /// of that grid on the deck.
    /// </summary>
    public static GameObject BuildDeliveryTruck(Transform parent, Color? paint = null)
    {
        Color body = paint ?? Palette.Brand;
        Color dark = Palette.Shade(body, 0.8f);
        Color trim = Palette.Trim;
        var root = new GameObject("Delivery truck", parent);
        Transform t = root.transform;

        Box(t, "Frame rail", new Vector3(-0.6f, 0.47f, 0.9f), new Vector3(0.16f, 0.2f, 6.6f), Palette.Get("frame"));
        Box(t, "Frame rail", new Vector3(0.6f, 0.47f, 0.9f), new Vector3(0.16f, 0.2f, 6.6f), Palette.Get("frame"));
        Box(t, "Fuel tank", new Vector3(-0.95f, 0.55f, 1.6f), new Vector3(0.4f, 0.4f, 0.8f), Palette.Chrome);

        // Deck and boards: the loading area.
        Box(t, "Deck", new Vector3(0f, 0.83f, 0f), new Vector3(2.4f, 0.1f, 4.6f), Palette.Get("wood"));
        Box(t, "Side board", new Vector3(-1.24f, 0.98f, 0f), new Vector3(0.08f, 0.3f, 4.6f), body);
        Box(t, "Side board", new Vector3(1.24f, 0.98f, 0f), new Vector3(0.08f, 0.3f, 4.6f), body);
        Box(t, "Tail board", new Vector3(0f, 0.98f, -2.34f), new Vector3(2.56f, 0.3f, 0.08f), body);
        Box(t, "Headboard", new Vector3(0f, 1.5f, 2.38f), new Vector3(2.4f, 1.3f, 0.1f), trim);

        // Cab.
        Box(t, "Cab", new Vector3(0f, 1.44f, 3.45f), new Vector3(2.3f, 1.32f, 1.9f), body);
        Box(t, "Cab roof", new Vector3(0f, 2.16f, 3.35f), new Vector3(2.2f, 0.12f, 1.7f), dark);
        Box(t, "Windscreen", new Vector3(0f, 1.75f, 4.41f), new Vector3(2f, 0.6f, 0.04f), Palette.Get("glass solid"));
        Box(t, "Side window", new Vector3(-1.16f, 1.75f, 3.7f), new Vector3(0.04f, 0.5f, 0.9f), Palette.Get("glass solid"));
        Box(t, "Side window", new Vector3(1.16f, 1.75f, 3.7f), new Vector3(0.04f, 0.5f, 0.9f), Palette.Get("glass solid"));
        Box(t, "Grille", new Vector3(0f, 0.99f, 4.41f), new Vector3(1.2f, 0.4f, 0.04f), Palette.Get("chrome dark"));
        Box(t, "Headlight", new Vector3(-0.85f, 0.98f, 4.41f), new Vector3(0.3f, 0.2f, 0.04f), Palette.Headlight);
        Box(t, "Headlight", new Vector3(0.85f, 0.98f, 4.41f), new Vector3(0.3f, 0.2f, 0.04f), Palette.Headlight);
        Box(t, "Front bumper", new Vector3(0f, 0.52f, 4.45f), new Vector3(2.4f, 0.25f, 0.2f), trim);
        Box(t, "Rear bumper", new Vector3(0f, 0.5f, -2.35f), new Vector3(2.4f, 0.2f, 0.15f), trim);
        Box(t, "Tail light", new Vector3(-0.95f, 0.5f, -2.44f), new Vector3(0.25f, 0.12f, 0.04f), Palette.TailLight);
        Box(t, "Tail light", new Vector3(0.95f, 0.5f, -2.44f), new Vector3(0.25f, 0.12f, 0.04f), Palette.TailLight);
        Column(t, "Beacon", 0f, 2.22f, 3.35f, 0.3f, 0.16f, Palette.Get("amber"));
        Column(t, "Exhaust stack", 1.05f, 1.2f, 2.55f, 0.12f, 1.3f, Palette.Chrome);

        float[] axles = { 3.4f, -0.9f, -1.8f };
        foreach (float z in axles)
        {
            VehicleWheels(t, 1f, z, 0.76f, 0.34f);
        }

        Group(t, BedAnchorName, new Vector3(-0.5f, TruckDeckHeight, 1f));
        return root;
    }

    /// <summary>The bus that brings workers: workshop orange with a navy stripe.</summary>
    public static GameObject BuildWorkerBus(Transform parent) =>
        Bus(parent, "Worker bus", Palette.Brand, Palette.Get("cream"), Palette.Navy, Palette.Get("brand dark"));

    /// <summary>The bus that brings customers: sky blue with a yellow stripe.</summary>
    public static GameObject BuildCustomerBus(Transform parent) =>
        Bus(parent, "Customer bus", Palette.Get("body sky"), Palette.Get("cream"), Palette.Get("line yellow"), Palette.Get("amber"));

    /// <summary>A 9-unit bus: body, window band divided by pillars, light roof, stripe, a door on the right.</summary>
    private static GameObject Bus(Transform parent, string name, Color body, Color roof, Color stripe, Color sign)
    {
        var root = new GameObject(name, parent);
        Transform t = root.transform;
        Box(t, "Body", new Vector3(0f, 0.95f, 0f), new Vector3(2.5f, 1.1f, 9f), body);
        Box(t, "Window band", new Vector3(0f, 1.95f, 0f), new Vector3(2.46f, 0.9f, 8.6f), Palette.Get("glass solid"));
        for (int i = 0; i < 6; i++)
        {
            Box(t, "Window pillar", new Vector3(0f, 1.95f, -3.6f + (i * 1.3f)), new Vector3(2.5f, 0.88f, 0.16f), body);
        }

        Box(t, "Roof", new Vector3(0f, 2.65f, 0f), new Vector3(2.5f, 0.5f, 9f), roof);
        Box(t, "Roof unit", new Vector3(0f, 3.02f, -1f), new Vector3(1.4f, 0.24f, 1.8f), Palette.Shade(roof, 0.9f));
        Box(t, "Stripe", new Vector3(0f, 1.2f, 0f), new Vector3(2.52f, 0.18f, 9.02f), stripe);
        Box(t, "Door", new Vector3(1.27f, 1.4f, 3.2f), new Vector3(0.04f, 1.9f, 1f), Palette.Trim);
        Box(t, "Destination sign", new Vector3(0f, 2.6f, 4.51f), new Vector3(1.6f, 0.3f, 0.04f), sign);
        Box(t, "Headlight", new Vector3(-0.85f, 0.75f, 4.51f), new Vector3(0.35f, 0.2f, 0.04f), Palette.Headlight);
        Box(t, "Headlight", new Vector3(0.85f, 0.75f, 4.51f), new Vector3(0.35f, 0.2f, 0.04f), Palette.Headlight);
        Box(t, "Tail light", new Vector3(-0.9f, 0.75f, -4.51f), new Vector3(0.3f, 0.2f, 0.04f), Palette.TailLight);
        Box(t, "Tail light", new Vector3(0.9f, 0.75f, -4.51f), new Vector3(0.3f, 0.2f, 0.04f), Palette.TailLight);
        Box(t, "Front bumper", new Vector3(0f, 0.45f, 4.55f), new Vector3(2.6f, 0.25f, 0.15f), Palette.Trim);
        Box(t, "Rear bumper", new Vector3(0f, 0.45f, -4.55f), new Vector3(2.6f, 0.25f, 0.15f), Palette.Trim);
        VehicleWheels(t, 1.15f, 3f, 0.9f, 0.3f);
        VehicleWheels(t, 1.15f, -3f, 0.9f, 0.3f);
        Group(t, DoorAnchorName, new Vector3(1.9f, 0f, 3.2f));
        return root;
    }

    /// <summary>Two tyres with hubcaps on one axle.</summary>
    private static void VehicleWheels(Transform t, float track, float z, float diameter, float width)
    {
        var turn = new Vector3(0f, 0f, 90f);
        float hub = track + (width / 2f) + 0.01f;
        for (int side = -1; side <= 1; side += 2)
        {
            Add(t, "Tyre", MeshShape.Cylinder, new Vector3(side * track, diameter / 2f, z), new Vector3(diameter, width, diameter), Palette.Tyre, turn);
            Add(t, "Hubcap", MeshShape.Cylinder, new Vector3(side * hub, diameter / 2f, z), new Vector3(diameter * 0.5f, 0.03f, diameter * 0.5f), Palette.Chrome, turn);
        }
    }
}
