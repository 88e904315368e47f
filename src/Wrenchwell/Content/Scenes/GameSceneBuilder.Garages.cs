/*
 * Builds a garage with its truck yard and four bays, and wires each bay's GarageSlot to what it
 * works with. BuildGarage lays out the shell in world coordinates under a root at the origin, then
 * calls BuildBay for each bay and adds the slots to the manager from east to west. BuildBay places
 * the fixtures relative to the car, then gives the slot its car template, paths, part pile and
 * delivery truck. It reads _floor.Spawner, _floor.Lots and _coinLabel, so these must be set before
 * a garage is built.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

internal sealed partial class FloorBuilder
{
    // ---- Garage buildings and bays ---------------------------------------------------------------

    private GameObject BuildGarage(int g, ConstructionManager manager, FloorStats stats)
    {
        float z = FloorLayout.GarageZ(g);
        GameObject garage = Shapes.Group(null, "Garage" + (g + 1));
        Transform t = garage.transform;
        float west = FloorLayout.GarageWest;
        float east = FloorLayout.GarageEast;
        float width = east - west;
        float midX = (west + east) * 0.5f;
        float half = FloorLayout.GarageHalfDepth;

        Shapes.Flat(t, "Floor", new Vector3(midX, 0.012f, z), width, half * 2f, FloorColours.GarageFloor);
        Shapes.Flat(t, "Apron", new Vector3(midX, 0.011f, z + half + 1f), width, 2f, FloorColours.Concrete);

        // The back wall has a loading hatch behind every pile; the east wall a doorway at the front aisle.
        float wallH = 1.6f;
        float doorW = 2.6f;
        // The wall is built from west to east, with edge marking where the next piece starts. Bays
        // are numbered from the east, so the loop counts down to keep edge moving forward. With
        // hatches centred on 16, 22.5, 29 and 35.5, the pieces run 12.4 to 14.7, 17.3 to 21.2,
        // 23.8 to 27.7, 30.3 to 34.2 and, after the loop, 36.8 to 39.2.
        float edge = west;
        for (int b = FloorLayout.BaysPerGarage - 1; b >= 0; b--)
        {
            float hatch = FloorLayout.BayX(b) + FloorLayout.PileCorner.X + 0.5f;
            Wall(t, edge, hatch - (doorW * 0.5f), z - half, wallH);
            Shapes.Box(t, "HatchLintel", new Vector3(hatch, wallH + 0.6f, z - half), new Vector3(doorW, 0.3f, 0.3f), FloorColours.WallTrim);
            edge = hatch + (doorW * 0.5f);
        }

        Wall(t, edge, east, z - half, wallH);
        Shapes.Box(t, "WestWall", new Vector3(west, wallH * 0.5f, z), new Vector3(0.3f, wallH, half * 2f), FloorColours.Wall);
        // The wall starts at the back and stops 3.6 short of the front, at z + 1.4. The front
        // aisle at z + 3.7 runs through the gap.
        Shapes.Box(t, "EastWall", new Vector3(east, wallH * 0.5f, z - 1.8f), new Vector3(0.3f, wallH, (half * 2f) - 3.6f), FloorColours.Wall);
        Shapes.Box(t, "Fascia", new Vector3(midX, wallH + 1.1f, z - half - 0.2f), new Vector3(width + 0.6f, 0.6f, 0.5f), FloorColours.Roof);
        // One pillar more than there are bays, as both ends get one; they stand 6.7 apart, from
        // 12.4 to 39.2.
        for (int p = 0; p <= FloorLayout.BaysPerGarage; p++)
        {
            float x = west + (p * width / FloorLayout.BaysPerGarage);
            Shapes.Box(t, "Pillar", new Vector3(x, 1.3f, z + half), new Vector3(0.35f, 2.6f, 0.35f), FloorColours.WallTrim);
            Shapes.Box(t, "BackPillar", new Vector3(x, 1.3f, z - half), new Vector3(0.4f, 2.6f, 0.4f), FloorColours.WallTrim);
        }

        Shapes.Box(t, "FrontBeam", new Vector3(midX, 2.7f, z + half), new Vector3(width + 0.4f, 0.3f, 0.3f), FloorColours.Roof);
        GameObject sign = Shapes.Group(t, "Sign", new Vector3(midX, 3.8f, z - half));
        TextMesh label = sign.AddComponent<TextMesh>();
        label.text = Localization.Get("GarageSign", g + 1);
        label.characterSize = 1.1f;
        label.color = Color.white;
        label.outline = FloorColours.WallTrim;

        BuildTruckYard(t, z);
        for (int b = 0; b < FloorLayout.BaysPerGarage; b++)
        {
            manager.garageSlots.Add(BuildBay(t, g, b, manager, stats));
        }

        return garage;
    }

    /// <summary>
    /// A piece of back wall between two x values. Pieces narrower than 0.05, including those with
    /// the ends reversed, are left out, so a hatch may touch the end of the building.
    /// </summary>
    private static void Wall(Transform parent, float fromX, float toX, float z, float height)
    {
        if (toX - fromX < 0.05f)
        {
            return;
        }

        Shapes.Box(parent, "BackWall", new Vector3((fromX + toX) * 0.5f, height * 0.5f, z), new Vector3(toX - fromX, height, 0.3f), FloorColours.Wall);
    }

    /// <summary>
    /// One strip of asphalt carries both truck lanes, with the dashes on the line midway between
    /// them. For garage 0 the lanes are at z 42 and 39.2, and the strip, 5 deep, covers 38.1 to
    /// 43.1. It ends 2 units east of the first bay's centre, the easternmost.
    /// </summary>
    private static void BuildTruckYard(Transform garage, float z)
    {
        float inZ = z + FloorLayout.TruckLaneInZ;
        float outZ = z + FloorLayout.TruckLaneOutZ;
        float fromX = FloorLayout.TruckEntryX;
        float toX = FloorLayout.BayX(0) + 2f;
        Shapes.Flat(garage, "TruckLanes", new Vector3((fromX + toX) * 0.5f, 0.01f, (inZ + outZ) * 0.5f), toX - fromX, 5f, FloorColours.Asphalt);
        for (float x = fromX + 2f; x < toX; x += 5f)
        {
            Shapes.Flat(garage, "LaneDash", new Vector3(x, 0.02f, (inZ + outZ) * 0.5f), 2.2f, 0.16f, FloorColours.RoadLine);
        }
    }

    private GarageSlot BuildBay(Transform garage, int g, int b, ConstructionManager manager, FloorStats stats)
    {
        Vector3 car = FloorLayout.CarPosition(g, b);
        // Counts bays through all garages: garage 1, bay 2 gives 6, shown as "Bay7". The car
        // design and the truck's paint follow from this number.
        int index = (g * FloorLayout.BaysPerGarage) + b;
        GameObject bay = Shapes.Group(garage, "Bay" + (index + 1), car);
        Transform t = bay.transform;

        // Floor markings and the lift under the car.
        Shapes.Flat(t, "LineLeft", new Vector3(-FloorLayout.BayWidth * 0.5f, 0.02f, 0f), 0.14f, FloorLayout.GarageHalfDepth * 2f, FloorColours.BayMark);
        Shapes.Box(t, "Lift", new Vector3(0f, 0.06f, 0f), new Vector3(2.5f, 0.12f, 4.9f), FloorColours.Lift, shadow: false);
        foreach (float x in new[] { -1.35f, 1.35f })
        {
            Shapes.Box(t, "LiftPost", new Vector3(x, 0.6f, 0f), new Vector3(0.22f, 1.2f, 0.3f), FloorColours.DarkSteel);
        }

        Shapes.Box(t, "ToolChest", new Vector3(-2.75f, 0.5f, -3.9f), new Vector3(0.6f, 1f, 1f), Palette.TailLight);
        Shapes.Box(t, "ToolBoard", new Vector3(-1.9f, 1.1f, -4.75f), new Vector3(1.6f, 0.9f, 0.08f), FloorColours.Wood);
        Shapes.Cylinder(t, "Tyres", new Vector3(2.75f, 0.35f, -4.3f), new Vector3(0.8f, 0.7f, 0.8f), Palette.Tyre);
        GameObject pallet = FigureModels.BuildPartPallet(t);
        // PileCorner is a corner of the one-unit grid, so half a unit in x and z puts the pallet
        // under its middle. This has to come before the pile is placed, which reads the anchor's
        // position from the pallet.
        pallet.transform.localPosition = FloorLayout.PileCorner + new Vector3(0.5f, 0f, 0.5f);

        var slotObject = new GameObject("GarageSlot", t);
        GarageSlot slot = slotObject.AddComponent<GarageSlot>();
        slot.constructionManager = manager;
        slot.workerSpawner = _floor.Spawner;
        slot.parkingLot = _floor.Lots[g];
        slot.coinRewardTemplate = _coinLabel;
        slot.carTemplate = FloorTemplates.Car(index);
        slot.carParent = Shapes.Group(t, "CarParent");
        // Paths passed with the car's position hold offsets from it; those passed with
        // Vector3.Zero are already in floor coordinates.
        slot.pathAroundCar = Points(t, "Walkway", car, FloorLayout.Walkway);
        slot.restOffsets.AddRange(FloorLayout.RestOffsets);

        float aisle = car.Z + FloorLayout.FrontAisle;
        float lotAisle = FloorLayout.LotAisleX(g);
        // Cars of the first garage leave by its open front and go straight to their lot's aisle.
        // The first garage stands between the others and the lots, so their cars leave by the east
        // doorway and go round it on the south lane. From garage 1 that is along z 34.7 to x 43.9,
        // down to z 63.6, then west to x 27.
        slot.pathCarAway = g == 0
            ? Points(t, "RoadToLot", Vector3.Zero, new[]
            {
                new Vector3(car.X, 0f, aisle), new Vector3(lotAisle, 0f, aisle), new Vector3(lotAisle, 0f, FloorLayout.LotLaneZ),
            })
            : Points(t, "RoadToLot", Vector3.Zero, new[]
            {
                new Vector3(car.X, 0f, aisle), new Vector3(FloorLayout.SideDoorX, 0f, aisle), new Vector3(FloorLayout.SouthLaneX, 0f, aisle),
                new Vector3(FloorLayout.SouthLaneX, 0f, FloorLayout.LotLaneZ), new Vector3(lotAisle, 0f, FloorLayout.LotLaneZ),
            });
        Vector3 rest = car + FloorLayout.RestPoint;
        Vector3 door = FloorLayout.WorkerBusDoor;
        // Workers walk beside the buildings at the bus door's x of 39.7, just outside the east
        // wall, and turn in at their garage's front aisle. For the first bay the way is (39.7,
        // 53.8), (39.7, 59.7), (38.3, 59.7) and the rest point (38.3, 60.1).
        slot.workerPath = Points(t, "WorkerPath", Vector3.Zero, new[]
        {
            door, new Vector3(door.X, 0f, aisle), new Vector3(rest.X, 0f, aisle), rest,
        });

        var pileObject = new GameObject("CarPartPile", t);
        Transform? anchor = pallet.transform.Find(FigureModels.PileAnchorName);
        // Without an anchor in the pallet model, the pile starts at the layout's corner on the
        // floor.
        pileObject.transform.position = anchor?.position ?? (car + FloorLayout.PileCorner);
        CarPartPile pile = pileObject.AddComponent<CarPartPile>();
        pile.stats = stats;
        pile.pathTo = Points(t, "PathToPile", car, FloorLayout.PileApproach);
        pile.pathFrom = Points(t, "PathFromPile", car, FloorLayout.PileExit);
        float laneIn = FloorLayout.GarageZ(g) + FloorLayout.TruckLaneInZ;
        float laneOut = FloorLayout.GarageZ(g) + FloorLayout.TruckLaneOutZ;
        float dock = FloorLayout.GarageZ(g) + FloorLayout.DockZ;
        float truckX = car.X + FloorLayout.PileCorner.X + 1f;
        Color paint = Palette.Cycle(Palette.CarBodies, index + 3);

        // The corners lie half a stop beyond the turns, so a truck turns where its lane or its dock's line is.
        float stop = RoadVehicleBehaviour.ArrivalDistance;
        pile.transportPath = Marker(t, "TruckRoad", new Vector3(FloorLayout.TruckEntryX, 0f, laneIn), new Vector3(truckX + stop, 0f, laneIn), new Vector3(truckX, 0f, dock));
        pile.transportPathAway = Marker(t, "TruckRoadAway", new Vector3(truckX, 0f, laneOut - stop), new Vector3(FloorLayout.TruckEntryX, 0f, laneOut));
        // Indexes into the two truck paths: point 1 of the way in is the corner towards the dock,
        // point 0 of the way out the corner on the outgoing lane. Adding or removing points means
        // adjusting them.
        pile.turnInAt = 1;
        pile.onLaneAt = 0;
        pile.partTransport = FloorTemplates.Truck(t, paint);
        slot.partPile = pile;
        return slot;
    }
}
