/*
 * Builds the parts of the floor that bring people in and send cars out: the worker spawner, the
 * parking lots, and the headquarters with its customer bus and sales office. FloorBuilder.Build
 * runs BuildHeadQuarters first, then BuildLot for each garage index, then BuildSpawner, and passes
 * them all the same stats. The order matters because each lot takes its headquarters and coin
 * label from the builder's fields.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

internal sealed partial class FloorBuilder
{
    // ---- Worker bus -----------------------------------------------------------------------------

    private WorkerSpawner BuildSpawner(Transform parent, FloorStats stats)
    {
        GameObject go = Shapes.Group(parent, nameof(WorkerSpawner));
        WorkerSpawner spawner = go.AddComponent<WorkerSpawner>();
        spawner.stats = stats;
        spawner.transportPath = Points(go.transform, "BusRoad", Vector3.Zero, FloorLayout.WorkerBusRoad);
        spawner.transportPathAway = Marker(go.transform, "BusRoadAway", FloorLayout.WorkerBusRoadAway);
        spawner.workerTransportTemplate = FloorTemplates.Bus(workers: true);
        spawner.workerTemplate = FloorTemplates.Worker();
        return spawner;
    }

    // ---- Parking lots and customers -------------------------------------------------------------

    private ParkingLot BuildLot(Transform parent, int g, FloorStats stats)
    {
        GameObject go = Shapes.Group(parent, "ParkingLot" + (g + 1));
        Transform t = go.transform;
        float aisle = FloorLayout.LotAisleX(g);
        float top = FloorLayout.LotLaneZ + 1.4f;
        float bottom = FloorLayout.CustomerWalkZ + 1f;
        // Spans x from aisle − 1.2 to aisle + 5.8. The depth is CustomerWalkZ − LotLaneZ − 0.4, so
        // it stays positive only while the walk's Z exceeds the lane's by more than 0.4.
        Shapes.Flat(t, "Surface", new Vector3(aisle + 2.3f, 0.01f, (top + bottom) * 0.5f), 7f, bottom - top, FloorColours.Asphalt);
        ParkingLot lot = go.AddComponent<ParkingLot>();
        lot.stats = stats;
        // Still null if a lot is built before Build has stored the headquarters.
        lot.hq = _floor.HeadQuarters;
        lot.coinRewardTemplate = _coinLabel;
        var spots = new Vector3[FloorLayout.SpotsPerLot];
        for (int s = 0; s < spots.Length; s++)
        {
            spots[s] = FloorLayout.Spot(g, s);

            // The painted spot opens towards the aisle (−x), where the cars come in.
            GameObject mark = FigureModels.BuildParkingSpot(t);
            // Set in world space, while the surface is placed locally; the two agree because the
            // floor and lot groups sit at the origin. Only the paint shifts by 0.3: the parking
            // points below keep the exact spot.
            mark.transform.position = spots[s] + new Vector3(0.3f, 0f, 0f);
            mark.transform.rotation = Mathf.Euler(0f, 90f, 0f);
        }

        lot.parkingSpots = Points(t, "Spots", Vector3.Zero, spots);
        Vector3 door = FloorLayout.CustomerBusDoor;
        // An L-shaped walk: from the bus door along Z to the walkway, then along X to this lot's
        // aisle.
        lot.customerPath = Points(t, "CustomerPath", Vector3.Zero, new[]
        {
            door, new Vector3(door.X, 0f, FloorLayout.CustomerWalkZ), new Vector3(aisle, 0f, FloorLayout.CustomerWalkZ),
        });
        lot.driveAwayPath = Points(t, "DriveAway", Vector3.Zero, new[]
        {
            new Vector3(aisle, 0f, FloorLayout.SoldLaneZ), new Vector3(FloorLayout.BottomRoadEast, 0f, FloorLayout.SoldLaneZ),
        });
        GameObject sign = Shapes.Group(t, "Sign", new Vector3(aisle + 3.6f, 2.8f, top - 0.2f));
        TextMesh text = sign.AddComponent<TextMesh>();
        // The index is zero-based, so lot 0 reads P1, matching the object name ParkingLot1.
        text.text = "P" + (g + 1);
        text.characterSize = 1.2f;
        text.color = Color.white;
        text.outline = Color.Hex("#2F6FB3");
        return lot;
    }

    private HeadQuarters BuildHeadQuarters(Transform parent, FloorStats stats)
    {
        GameObject go = Shapes.Group(parent, nameof(HeadQuarters));
        HeadQuarters hq = go.AddComponent<HeadQuarters>();
        hq.stats = stats;
        hq.transportPath = Points(go.transform, "BusRoad", Vector3.Zero, FloorLayout.CustomerBusRoad);
        hq.transportPathAway = Points(go.transform, "BusRoadAway", Vector3.Zero, FloorLayout.CustomerBusRoadAway);
        hq.busTemplate = FloorTemplates.Bus(workers: false);
        // Puts the template at the road's first point, so CustomerBusRoad must not be empty.
        hq.busTemplate.transform.position = FloorLayout.CustomerBusRoad[0];
        for (int i = 0; i < 3; i++)
        {
            hq.customerTemplates.Add(FloorTemplates.Customer(i));
        }

        // The sales office beside the customer bus stop.
        Transform office = Shapes.Group(go.transform, "SalesOffice", FloorLayout.SalesOffice).transform;
        Shapes.Box(office, "Building", new Vector3(0f, 2f, 0f), new Vector3(7f, 4f, 6f), FloorColours.Wall);
        // The underside is at 4.15 − 0.15 = 4, exactly the top of the building, with a 0.2
        // overhang on each side.
        Shapes.Box(office, "Roof", new Vector3(0f, 4.15f, 0f), new Vector3(7.4f, 0.3f, 6.4f), FloorColours.WallTrim);
        // The wall's face is at z = 3; the panes reach 3.045, so they stand just proud of it
        // instead of being hidden inside.
        Shapes.Box(office, "Windows", new Vector3(0f, 2.2f, 3.02f), new Vector3(5f, 1.4f, 0.05f), Palette.Get("glass solid"));
        Shapes.Box(office, "Awning", new Vector3(0f, 3.1f, 3.4f), new Vector3(5.5f, 0.12f, 0.9f), FloorColours.Roof);
        GameObject sign = Shapes.Group(office, "Sign", new Vector3(0f, 5.2f, 0f));
        TextMesh text = sign.AddComponent<TextMesh>();
        text.text = Localization.Get("Sales");
        // Up to five characters keep size 1.3, while ten get 0.65. The inner Max avoids dividing
        // by zero when the text is empty.
        text.characterSize = 1.3f * MathF.Min(1f, 5f / Math.Max(1, text.text.Length)); // a longer word keeps to the roof's width
        text.color = FloorColours.Coin;
        text.outline = FloorColours.WallTrim;
        return hq;
    }
}
