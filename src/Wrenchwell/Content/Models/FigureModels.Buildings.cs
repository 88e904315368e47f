using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

public static partial class FigureModels
{
    /// <summary>Child of the pallet at the first cell of the pile grid (cells go +x by row, +z by column, +y by layer).</summary>
    public const string PileAnchorName = "pileAnchor";

    /// <summary>Child of the garage carrying the sign's text.</summary>
    public const string SignTextName = "Sign text";

    public const int GarageBays = 4;
    public const float GarageBayWidth = 6.5f;
    public const float GarageWidth = GarageBays * GarageBayWidth;
    public const float GarageDepth = 10f;
    public const float GarageWallHeight = 4.5f;

    public const float ParkingSpotWidth = 2.92f;
    public const float ParkingSpotLength = 5f;

    public const float PalletSide = 1.4f;

    /// <summary>
    /// Middle of each bay's floor in the garage's space, left to right: a car stands here, with about 2.2 units
    /// free on each side for its part pile and the workers' walkway.
    /// </summary>
    public static IReadOnlyList<Vector3> GarageBayCentres { get; } = new[]
    {
        new Vector3(-1.5f * GarageBayWidth, 0f, 0f),
        new Vector3(-0.5f * GarageBayWidth, 0f, 0f),
        new Vector3(0.5f * GarageBayWidth, 0f, 0f),
        new Vector3(1.5f * GarageBayWidth, 0f, 0f),
    };

    /// <summary>
    /// A garage of four bays side by side along x, open at the front (−z) so the camera sees in: back and side
    /// walls, posts and a header beam with a roll-up door frame (drum, guide rails, bottom slat) over each bay,
    /// a solid roof over the back third with the sign on its front edge, and open roof beams over the bays. Origin at
    /// the middle of the floor.
    /// </summary>
    public static GameObject BuildGarage(Transform parent, string signText = "WRENCHWELL", Color? accent = null)
    {
        Color brand = accent ?? Palette.Brand;
        Color wall = Palette.Get("wall");
        Color trim = Palette.Get("wall trim");
        Color steel = Palette.Get("chrome dark");
        var root = new GameObject("Garage", parent);
        Transform t = root.transform;
        const float HalfW = GarageWidth / 2f;
        const float HalfD = GarageDepth / 2f;
        const float Wall = 0.3f;

        Add(t, "Floor", MeshShape.Plane, new Vector3(0f, 0.02f, 0f), new Vector3(GarageWidth, 1f, GarageDepth), Palette.Get("concrete"));
        for (int i = 1; i < GarageBays; i++)
        {
            float x = -HalfW + (i * GarageBayWidth);
            Add(t, "Bay line", MeshShape.Plane, new Vector3(x, 0.03f, -0.2f), new Vector3(0.12f, 1f, GarageDepth - 1f), Palette.Get("line yellow"));
        }

        Block(t, "Back wall", 0f, 0f, HalfD - (Wall / 2f), new Vector3(GarageWidth + (2f * Wall), GarageWallHeight, Wall), wall);
        Block(t, "Side wall", -HalfW - (Wall / 2f), 0f, -Wall / 2f, new Vector3(Wall, GarageWallHeight, GarageDepth - Wall), wall);
        Block(t, "Side wall", HalfW + (Wall / 2f), 0f, -Wall / 2f, new Vector3(Wall, GarageWallHeight, GarageDepth - Wall), wall);
        Box(t, "Side window", new Vector3(-HalfW - Wall - 0.02f, 2.6f, 0.5f), new Vector3(0.06f, 1f, 3f), Palette.Get("glass solid"));
        Box(t, "Side window", new Vector3(HalfW + Wall + 0.02f, 2.6f, 0.5f), new Vector3(0.06f, 1f, 3f), Palette.Get("glass solid"));

        // Front: posts between the bays and the header beam resting on them.
        const float HeaderBottom = 3.85f;
        const float FrontZ = -HalfD + 0.2f;
        for (int i = 1; i < GarageBays; i++)
        {
            Block(t, "Post", -HalfW + (i * GarageBayWidth), 0f, FrontZ, new Vector3(0.4f, HeaderBottom, 0.4f), trim);
        }

        Block(t, "Header", 0f, HeaderBottom, FrontZ, new Vector3(GarageWidth + 0.4f, 0.6f, 0.5f), trim);

        // A roll-up door frame over each opening, its door rolled up into the drum.
        for (int bay = 0; bay < GarageBays; bay++)
        {
            float cx = GarageBayCentres[bay].X;
            float open = GarageBayWidth - 0.6f;
            Add(t, "Door drum", MeshShape.Cylinder, new Vector3(cx, 3.55f, FrontZ + 0.35f), new Vector3(0.5f, open, 0.5f), steel, new Vector3(0f, 0f, 90f));
            Box(t, "Door slat", new Vector3(cx, 3.12f, FrontZ + 0.3f), new Vector3(open - 0.1f, 0.4f, 0.06f), brand);
            for (int side = -1; side <= 1; side += 2)
            {
                Block(t, "Door rail", cx + (side * ((open / 2f) + 0.04f)), 0f, FrontZ + 0.3f, new Vector3(0.08f, 3.3f, 0.12f), steel);
            }
        }

        // Roof: solid over the back third, open beams over the bays so the camera sees the cars being built.
        const float RoofBack = HalfD + 0.2f;
        const float RoofFront = 1.6f;
        Block(t, "Roof", 0f, GarageWallHeight, (RoofBack + RoofFront) / 2f, new Vector3(GarageWidth + 1f, 0.3f, RoofBack - RoofFront), Palette.Get("roof"));
        for (int i = 0; i <= GarageBays; i++)
        {
            float x = Math.Clamp(-HalfW + (i * GarageBayWidth), -HalfW + 0.15f, HalfW - 0.15f);
            Block(t, "Roof beam", x, GarageWallHeight - 0.03f, (RoofFront + FrontZ - 0.25f) / 2f, new Vector3(0.25f, 0.3f, RoofFront - FrontZ + 0.25f), trim);
        }

        // The sign stands on the front edge of the solid roof, facing the street: high enough not to hide the bays.
        const float SignZ = RoofFront + 0.4f;
        const float RoofTop = GarageWallHeight + 0.3f;
        Block(t, "Sign frame", 0f, RoofTop, SignZ + 0.04f, new Vector3(9.3f, 1.9f, 0.12f), Palette.Navy);
        Block(t, "Sign", 0f, RoofTop + 0.2f, SignZ - 0.02f, new Vector3(9f, 1.5f, 0.1f), brand);
        var text = new GameObject(SignTextName, t);
        text.transform.localPosition = new Vector3(0f, RoofTop + 0.95f, SignZ - 0.2f);
        TextMesh label = text.AddComponent<TextMesh>();
        label.text = signText;
        label.characterSize = 1.1f;
        label.color = Palette.Get("cream");
        label.outline = Palette.Navy.WithAlpha(0.9f);

        // Back wall: a pegboard with tools and a toolbox in every bay, a stack of tyres in the corner.
        for (int bay = 0; bay < GarageBays; bay++)
        {
            float cx = GarageBayCentres[bay].X;
            float z = HalfD - Wall - 0.02f;
            Box(t, "Pegboard", new Vector3(cx - 1.4f, 2.1f, z), new Vector3(2.4f, 1.2f, 0.04f), Palette.Get("wood dark"));
            Box(t, "Wrench", new Vector3(cx - 1.9f, 2.1f, z - 0.03f), new Vector3(0.12f, 0.8f, 0.03f), Palette.Chrome);
            Box(t, "Hammer", new Vector3(cx - 1f, 2.2f, z - 0.03f), new Vector3(0.5f, 0.14f, 0.03f), Palette.Get("engine accent"));
            Block(t, "Toolbox", cx + 2.2f, 0f, HalfD - Wall - 0.35f, new Vector3(0.9f, 1f, 0.6f), Palette.Get("engine accent"));
            Block(t, "Toolbox top", cx + 2.2f, 1f, HalfD - Wall - 0.35f, new Vector3(0.8f, 0.12f, 0.5f), Palette.Trim);
        }

        for (int i = 0; i < 3; i++)
        {
            Add(t, "Tyre stack", MeshShape.Cylinder, new Vector3(-HalfW + 0.6f, 0.14f + (i * 0.27f), HalfD - Wall - 0.6f), new Vector3(0.8f, 0.26f, 0.8f), Palette.Tyre);
        }

        return root;
    }

    /// <summary>A painted parking spot, open towards −z, with a concrete wheel stop at the back. Origin at its middle.</summary>
    public static GameObject BuildParkingSpot(Transform parent)
    {
        var root = new GameObject("Parking spot", parent);
        Transform t = root.transform;
        Color line = Palette.Get("line white");
        const float HalfW = (ParkingSpotWidth - 0.12f) / 2f;
        Add(t, "Line", MeshShape.Plane, new Vector3(-HalfW, 0.02f, 0f), new Vector3(0.12f, 1f, ParkingSpotLength), line);
        Add(t, "Line", MeshShape.Plane, new Vector3(HalfW, 0.02f, 0f), new Vector3(0.12f, 1f, ParkingSpotLength), line);
        Add(t, "Line", MeshShape.Plane, new Vector3(0f, 0.02f, (ParkingSpotLength / 2f) - 0.06f), new Vector3((2f * HalfW) - 0.12f, 1f, 0.12f), line);
        Block(t, "Wheel stop", 0f, 0f, (ParkingSpotLength / 2f) - 0.5f, new Vector3(1.6f, 0.12f, 0.22f), Palette.Get("concrete dark"));
        return root;
    }

    /// <summary>
    /// A wooden pallet for a bay's part pile, 1.4 square and 0.14 high, origin at its middle. The pile grid
    /// (5 × 5 cells 0.25 apart) starts at <see cref="PileAnchorName"/>, so it is centred on the deck, a little
    /// above it.
    /// </summary>
    public static GameObject BuildPartPallet(Transform parent)
    {
        var root = new GameObject("Part pallet", parent);
        Transform t = root.transform;
        Color wood = Palette.Get("wood");
        for (int i = -1; i <= 1; i++)
        {
            Block(t, "Runner", i * 0.6f, 0f, 0f, new Vector3(0.14f, 0.1f, PalletSide), Palette.Get("wood dark"));
        }

        for (int i = 0; i < 5; i++)
        {
            Block(t, "Slat", 0f, 0.1f, -0.6f + (i * 0.3f), new Vector3(PalletSide, 0.04f, 0.2f), Palette.Shade(wood, i % 2 == 0 ? 1f : 0.93f));
        }

        Group(t, PileAnchorName, new Vector3(-0.5f, 0.3f, -0.5f));
        return root;
    }
}
