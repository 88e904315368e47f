using System.Numerics;

namespace Wrenchwell.Content.Scenes;

/// <summary>
/// Where everything of the workshop floor stands (world units; y up, the floor in x–z, +z towards the bottom of
/// the screen). Three garage buildings of four bays are stacked along −z, 25 units apart, the first one nearest the
/// camera; the upper map part moves up by the same step as each building opens. The main road with the worker bus
/// stop runs north–south east of the garages. The three parking lots stand side by side in front of the first
/// garage, where the camera sees them; the customer bus and the sold cars use the road along their bottom.
/// Delivery trucks come in from the west behind each building.
/// </summary>
internal static class FloorLayout
{
    public const int GarageCount = 3;
    public const int BaysPerGarage = 4;

    // ---- Garage buildings --------------------------------------------------------------------------

    /// <summary>Centre line (z) of garage building <paramref name="garage"/>.</summary>
    public static float GarageZ(int garage) => 56f - (25f * garage);

    /// <summary>Bays fill from the east end (next to the road and the camera's view) westwards.</summary>
    public static float BayX(int bay) => 35.5f - (6.5f * bay);

    public const float GarageWest = 12.4f;
    public const float GarageEast = 39.2f;
    public const float GarageHalfDepth = 5f;
    public const float BayWidth = 6.5f;

    /// <summary>Where the car of a bay stands (facing +z).</summary>
    public static Vector3 CarPosition(int garage, int bay) => new(BayX(bay), 0f, GarageZ(garage));

    // ---- Inside a bay (relative to the car's position) ------------------------------------------------

    /// <summary>
    /// The walkway around the car, clockwise from the back-right corner next to the pile: up the right side,
    /// across the front, down the left side and back along the rear. One unit between waypoints.
    /// </summary>
    public static readonly Vector3[] Walkway =
    {
        new(2.0f, 0f, -3.2f), new(2.0f, 0f, -2.2f), new(2.0f, 0f, -1.1f), new(2.0f, 0f, 0f),
        new(2.0f, 0f, 1.1f), new(2.0f, 0f, 2.2f), new(2.0f, 0f, 3.2f),
        new(1.0f, 0f, 3.2f), new(0f, 0f, 3.2f), new(-1.0f, 0f, 3.2f), new(-2.0f, 0f, 3.2f),
        new(-2.0f, 0f, 2.2f), new(-2.0f, 0f, 1.1f), new(-2.0f, 0f, 0f), new(-2.0f, 0f, -1.1f),
        new(-2.0f, 0f, -2.2f), new(-2.0f, 0f, -3.2f),
        new(-1.0f, 0f, -3.2f), new(0f, 0f, -3.2f), new(1.0f, 0f, -3.2f),
    };

    /// <summary>Corner of the part pile behind the car; the stacked grid spans one unit in x and z from here.</summary>
    public static readonly Vector3 PileCorner = new(-0.5f, 0f, -4.6f);

    /// <summary>Workers' approach to the pile (standing at its right side).</summary>
    public static readonly Vector3[] PileApproach = { new(1.35f, 0f, -4.05f) };

    /// <summary>Workers' way from the pile back to the walkway.</summary>
    public static readonly Vector3[] PileExit = { new(2.2f, 0f, -3.6f) };

    /// <summary>
    /// The front aisle inside the building: walk-ins and cars leaving the bay use it. A car on it keeps clear of the
    /// cars on the lifts behind it and of the pillars along the open front.
    /// </summary>
    public const float FrontAisle = 3.7f;

    /// <summary>Where a worker who walked in rests, and the spread of the four workers of a bay.</summary>
    public static readonly Vector3 RestPoint = new(2.8f, 0f, 4.1f);

    public static readonly Vector3[] RestOffsets =
    {
        Vector3.Zero, new(-0.75f, 0f, 0.35f), new(0.1f, 0f, -0.7f), new(-0.8f, 0f, -0.45f),
    };

    // ---- Delivery trucks (z relative to the garage, x absolute) ----------------------------------------

    /// <summary>
    /// Truck dock behind a bay (relative z): the truck's origin (the middle of its deck), the truck facing the
    /// pile with its cab just short of the back wall.
    /// </summary>
    public const float DockZ = -9.95f;
    public const float TruckLaneInZ = -14f;
    public const float TruckLaneOutZ = -16.8f;
    public const float TruckEntryX = -8f;

    // ---- Roads --------------------------------------------------------------------------------------

    /// <summary>The main road east of the garages: the worker bus comes up its west lane, leaving cars go down its east lane.</summary>
    public const float MainRoadX = 42.75f;

    public const float MainRoadWidth = 5.1f;

    public const float NorthLaneX = 41.6f;

    public const float SouthLaneX = 43.9f;

    /// <summary>The worker bus drives up the main road from the bottom of the map to its stop beside the first garage.</summary>
    public static readonly Vector3[] WorkerBusRoad = { new(NorthLaneX, 0f, 124f), new(NorthLaneX, 0f, 57f) };

    public static readonly Vector3[] WorkerBusRoadAway = { new(NorthLaneX, 0f, 10f), new(NorthLaneX, 0f, -80f) };

    /// <summary>Where workers step off the bus: outside its right-hand door, the bus facing up the road (−z).</summary>
    public static readonly Vector3 WorkerBusDoor = WorkerBusRoad[^1] + new Vector3(-1.9f, 0f, -3.2f);

    /// <summary>The east doorway of a garage building: walk-ins and the second and third garages' cars pass it.</summary>
    public const float SideDoorX = 40.4f;

    /// <summary>Cars of the second and third garages come down the main road and turn in along this lane to the lots.</summary>
    public const float LotLaneZ = 63.6f;

    /// <summary>
    /// The zebra crossing over the main road, south of the turn into the lots, where no car stops: cars waiting to
    /// turn queue north of the turn.
    /// </summary>
    public const float CrosswalkZ = 70f;

    // ---- Parking lots: side by side in front of the first garage, one per garage --------------------------

    /// <summary>Aisle of each garage's lot; its spots lie east of it, the cars facing east.</summary>
    public static float LotAisleX(int garage) => 34f - (7f * garage);

    public const float SpotOffsetX = 3.6f;
    public const int SpotsPerLot = 6;
    public const float FirstSpotZ = 66f;
    public const float SpotSpacing = 3f;

    public static Vector3 Spot(int garage, int spot) => new(LotAisleX(garage) + SpotOffsetX, 0f, FirstSpotZ + (SpotSpacing * spot));

    /// <summary>Customers walk along this line (below the last spots) from their bus to a lot's aisle.</summary>
    public const float CustomerWalkZ = 82.6f;

    /// <summary>The road along the bottom of the lots: the customer bus heads east on its north lane, sold cars on its south lane.</summary>
    public const float CustomerBusZ = 86f;

    public const float SoldLaneZ = 88.8f;

    public const float BottomRoadWest = -14f;

    public const float BottomRoadEast = 92f;

    public static readonly Vector3[] CustomerBusRoad = { new(BottomRoadWest, 0f, CustomerBusZ), new(10f, 0f, CustomerBusZ) };

    public static readonly Vector3[] CustomerBusRoadAway = { new(BottomRoadEast, 0f, CustomerBusZ) };

    /// <summary>Outside the customer bus's right-hand door, the bus facing east (+x).</summary>
    public static readonly Vector3 CustomerBusDoor = CustomerBusRoad[^1] + new Vector3(3.2f, 0f, -1.9f);

    // ---- Map ----------------------------------------------------------------------------------------

    /// <summary>The upper map part's scenery lies this far and further beyond (−z) its origin.</summary>
    public const float UpperMapNear = -14f;

    /// <summary>Where a location's landmark stands: north-west of the first garage, clear of every road.</summary>
    public static readonly Vector3 Landmark = new(-30f, 0f, 36f);

    /// <summary>A point on the landmark's near side that the home view keeps on screen, so the landmark is in sight.</summary>
    public static readonly Vector3 LandmarkInSight = Landmark + new Vector3(13f, 0f, 13f);

    /// <summary>Camera: 9.25 above and behind the bus stop, looking down the offset's direction.</summary>
    public static readonly Vector3 CameraOffset = new(4f, 9.25f, 5f);

    public static readonly Vector3 CameraStart = new(30f, 9.25f, 62f);

    public const float CameraSize = 22f;

    // ---- A location's dressing --------------------------------------------------------------------

    /// <summary>Lawns laid over a location's ground (centre, width, depth), clear of roads and buildings.</summary>
    public static readonly (Vector3 Centre, float Width, float Depth)[] Lawns =
    {
        (new Vector3(60f, 0f, 60f), 22f, 40f),
        (new Vector3(24f, 0f, 100f), 60f, 16f),
        (new Vector3(-4f, 0f, 60f), 20f, 24f),
    };

    /// <summary>Spots for trees, lamps, benches and flower beds around the floor, clear of everything that moves.</summary>
    public static readonly Vector3[] DecorationSpots =
    {
        new(50f, 0f, 48f), new(54f, 0f, 56f), new(49f, 0f, 64f), new(56f, 0f, 70f), new(50f, 0f, 76f),
        new(60f, 0f, 44f), new(64f, 0f, 62f), new(62f, 0f, 80f), new(70f, 0f, 52f), new(68f, 0f, 72f),
        new(4f, 0f, 96f), new(14f, 0f, 100f), new(26f, 0f, 96f), new(38f, 0f, 100f), new(50f, 0f, 96f),
        new(62f, 0f, 100f), new(0f, 0f, 52f), new(5f, 0f, 60f), new(-4f, 0f, 48f), new(-12f, 0f, 58f),
        new(-8f, 0f, 70f), new(2f, 0f, 70f), new(50f, 0f, 30f), new(52f, 0f, 12f), new(48f, 0f, 84f),
    };

    // ---- Scenery along the roads ----------------------------------------------------------------

    /// <summary>Kerb between the garages and the main road.</summary>
    public const float SidewalkX = GarageEast + 0.5f;

    /// <summary>Where the sales office stands, beside the customer bus stop.</summary>
    public static readonly Vector3 SalesOffice = new(4f, 0f, 76f);
}
