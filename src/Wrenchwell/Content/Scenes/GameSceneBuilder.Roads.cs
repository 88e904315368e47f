/*
 * Paints the roads, lanes and sidewalks that the garages and lots share, and places the bus stops
 * and street lamps beside them. BuildRoads does the layout under one Roads group and calls
 * BusStopSign, BusShelter and LampPost for the props, each of which builds its parts around its
 * own group. The surfaces are only drawn here; the routes that vehicles follow are built with the
 * garages, lots and buses from the same FloorLayout values, so a change of layout moves both.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

internal sealed partial class FloorBuilder
{
    // ---- Shared roads and the lots' surfaces ------------------------------------------------------

    private static void BuildRoads(Transform parent)
    {
        Transform roads = Shapes.Group(parent, "Roads").transform;
        float mainX = FloorLayout.MainRoadX;
        // Centred at z = 24 and 220 long, the road spans z from -86 to 134. The 44 dashes below, 5
        // apart from -84 to 131, stay within it.
        Shapes.Flat(roads, "MainRoad", new Vector3(mainX, 0.01f, 24f), FloorLayout.MainRoadWidth, 220f, FloorColours.Asphalt);
        Shapes.Flat(roads, "Sidewalk", new Vector3(FloorLayout.SidewalkX, 0.012f, 24f), 1.1f, 220f, FloorColours.Sidewalk);
        for (int i = 0; i < 44; i++)
        {
            Shapes.Flat(roads, "MainDash", new Vector3(mainX, 0.02f, -84f + (i * 5f)), 0.16f, 2.2f, FloorColours.RoadLine);
        }

        // The road along the bottom of the lots: customer bus (north lane) and sold cars (south lane).
        float bottomZ = (FloorLayout.CustomerBusZ + FloorLayout.SoldLaneZ) * 0.5f;
        float west = FloorLayout.BottomRoadWest;
        float east = FloorLayout.BottomRoadEast;
        Shapes.Flat(roads, "BottomRoad", new Vector3((west + east) * 0.5f, 0.011f, bottomZ), east - west, 5.6f, FloorColours.Asphalt);
        // The sidewalk's centre is 3.4 from the road's: half the road's width, 2.8, plus half its
        // own, 0.6, so the two edges meet exactly.
        Shapes.Flat(roads, "BottomSidewalk", new Vector3((west + east) * 0.5f, 0.012f, bottomZ - 3.4f), east - west, 1.2f, FloorColours.Sidewalk);
        for (float x = west + 2f; x < east; x += 5f)
        {
            Shapes.Flat(roads, "BottomDash", new Vector3(x, 0.02f, bottomZ), 2.2f, 0.16f, FloorColours.RoadLine);
        }

        // The lane in front of the first garage that brings the other garages' cars to their lots.
        float laneFrom = FloorLayout.LotAisleX(FloorLayout.GarageCount - 1) - 1.2f;
        float laneTo = mainX + (FloorLayout.MainRoadWidth * 0.5f);
        // Centre and width both come from the two ends. The west end is 1.2 beyond the last lot's
        // aisle, level with the edge of that lot's surface, and the east end is the far edge of
        // the main road.
        Shapes.Flat(roads, "LotLane", new Vector3((laneFrom + laneTo) * 0.5f, 0.013f, FloorLayout.LotLaneZ), laneTo - laneFrom, 2.8f, FloorColours.Asphalt);
        // Starts at 1 because cars of the first garage drive from its front aisle straight to
        // their lot and need no exit to the main road.
        for (int g = 1; g < FloorLayout.GarageCount; g++)
        {
            float z = FloorLayout.GarageZ(g) + FloorLayout.FrontAisle;
            Shapes.Flat(roads, "GarageExit" + g, new Vector3((FloorLayout.GarageEast + laneTo) * 0.5f, 0.013f, z), laneTo - FloorLayout.GarageEast, 2.8f, FloorColours.Asphalt);
        }

        for (int s = 0; s < 5; s++)
        {
            // Five stripes, 1 apart, run from mainX - 2 to mainX + 2. At 0.022 they lie above the
            // road's dashes at 0.02.
            Shapes.Flat(roads, "Zebra", new Vector3(mainX - 2f + s, 0.022f, FloorLayout.CrosswalkZ), 0.5f, 2.4f, FloorColours.RoadLine);
        }

        BusStopSign(roads, new Vector3(FloorLayout.SidewalkX, 0f, FloorLayout.WorkerBusDoor.Z - 2f), Color.Hex("#F2C230"));
        BusShelter(roads, FloorLayout.CustomerBusDoor + new Vector3(-4f, 0f, -1.6f), Color.Hex("#3C6E9F"));
        for (int i = 0; i < 10; i++)
        {
            float z = -30f + (i * 16f);
            // Lamps stand every 16 from z = -30 to 114. One that would fall within 3 of the lot
            // lane's centre or 5 of the customer bus's lane is left out, so that no post stands in
            // those roads.
            if (Math.Abs(z - FloorLayout.LotLaneZ) > 3f && Math.Abs(z - FloorLayout.CustomerBusZ) > 5f)
            {
                LampPost(roads, new Vector3(FloorLayout.SidewalkX + 0.5f, 0f, z));
            }
        }
    }

    private static void BusShelter(Transform parent, Vector3 at, Color roof)
    {
        Transform s = Shapes.Group(parent, "BusShelter", at).transform;
        // The shelter is modelled with its length along z. The quarter turn lays it along x,
        // parallel to the bottom road, and points its open side towards +z, where the road is.
        s.localRotation = Mathf.Euler(0f, -90f, 0f);
        Shapes.Box(s, "Roof", new Vector3(0f, 2.3f, 0f), new Vector3(1.4f, 0.12f, 3.2f), roof);
        Shapes.Box(s, "Back", new Vector3(-0.6f, 1.2f, 0f), new Vector3(0.08f, 2.1f, 3f), Palette.Get("glass"));
        Shapes.Box(s, "Bench", new Vector3(-0.3f, 0.45f, 0f), new Vector3(0.5f, 0.12f, 2.4f), FloorColours.Wood);
        Shapes.Box(s, "Sign", new Vector3(0.5f, 2.0f, 1.8f), new Vector3(0.1f, 0.6f, 0.6f), roof);
    }

    private static void BusStopSign(Transform parent, Vector3 at, Color color)
    {
        Transform s = Shapes.Group(parent, "BusStop", at).transform;
        Shapes.Cylinder(s, "Pole", new Vector3(0f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f), FloorColours.DarkSteel);
        Shapes.Box(s, "Plate", new Vector3(0f, 2.6f, 0f), new Vector3(0.1f, 0.7f, 0.9f), color);
        // Slightly thicker and wider than the plate, 0.12 against 0.1 and 0.92 against 0.9, so the
        // stripe stands out by 0.01 on each side and is not hidden inside it.
        Shapes.Box(s, "Stripe", new Vector3(0f, 2.6f, 0f), new Vector3(0.12f, 0.18f, 0.92f), FloorColours.WallTrim);
    }

    private static void LampPost(Transform parent, Vector3 at)
    {
        Transform l = Shapes.Group(parent, "Lamp", at).transform;
        Shapes.Cylinder(l, "Post", new Vector3(0f, 1.6f, 0f), new Vector3(0.14f, 3.2f, 0.14f), FloorColours.DarkSteel);
        // The post ends at 3.2; the light, 0.35 high and centred at 3.3, reaches down to 3.125 and
        // so overlaps the top without a gap.
        Shapes.Sphere(l, "Light", new Vector3(0f, 3.3f, 0f), new Vector3(0.45f, 0.35f, 0.45f), FloorColours.Lamp);
    }
}
