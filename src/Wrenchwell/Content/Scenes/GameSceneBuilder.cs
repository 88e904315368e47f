using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

/// <summary>
/// Builds the workshop scene from data (<see cref="FloorLayout"/>, the shared models' cars, figures and location looks):
/// the camera, the six location looks, three garage buildings of four bays with their cars, piles and trucks, the
/// worker bus, the parking lots with the customer bus, the tap markers and the floor's managers.
/// </summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var builder = new FloorBuilder();
        builder.Build();
        VipCarScene.Build();
        Screens.ScreensBuilder.Build(scene);
        new GameObject(nameof(Progression.StarterGift)).AddComponent<Progression.StarterGift>();
        new GameObject(nameof(Progression.FirstWorkersGuard)).AddComponent<Progression.FirstWorkersGuard>();
        new GameObject(nameof(Locations.LandmarkWatcher)).AddComponent<Locations.LandmarkWatcher>();
        new GameObject(nameof(Locations.LandmarkTap)).AddComponent<Locations.LandmarkTap>();
        Dev.DevMode.InstallInScene();
    }
}

/// <summary>The objects of a built floor that code and tests reach for.</summary>
internal sealed class FloorObjects
{
    public ConstructionManager Manager = null!;
    public WorkerSpawner Spawner = null!;
    public HeadQuarters HeadQuarters = null!;
    public List<ParkingLot> Lots = new();
    public Camera Camera = null!;
    public GameObject[] Garages = new GameObject[FloorLayout.GarageCount];
}

internal sealed class FloorBuilder
{
    private readonly FloorObjects _floor = new();
    private GameObject _coinLabel = null!;

    public FloorObjects Build()
    {
        var managerObject = new GameObject(nameof(ConstructionManager));
        managerObject.SetActive(false);
        ConstructionManager manager = managerObject.AddComponent<ConstructionManager>();
        _floor.Manager = manager;
        FloorStats stats = manager.stats;
        _coinLabel = FloorTemplates.CoinLabel();

        BuildCamera();
        BuildLocations();
        GameObject world = Shapes.Group(null, "Floor");
        BuildRoads(world.transform);

        _floor.HeadQuarters = BuildHeadQuarters(world.transform, stats);
        for (int g = 0; g < FloorLayout.GarageCount; g++)
        {
            _floor.Lots.Add(BuildLot(world.transform, g, stats));
        }

        _floor.Spawner = BuildSpawner(world.transform, stats);
        for (int g = 0; g < FloorLayout.GarageCount; g++)
        {
            _floor.Garages[g] = BuildGarage(g, manager, stats);
        }

        manager.garage2 = _floor.Garages[1];
        manager.garage3 = _floor.Garages[2];
        FrameHome(_floor.Camera.GetComponent<CameraHome>()!);
        manager.garage2.SetActive(false);
        manager.garage3.SetActive(false);
        manager.upperMapPart = BuildUpperMap();
        manager.upperMapPart.transform.position = ConstructionManager.UpperMapPosition(0);

        BuildScreenTap();
        managerObject.SetActive(true);
        return _floor;
    }

    // ---- Camera and locations ------------------------------------------------------------------

    private void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = FloorLayout.CameraStart;
        go.transform.rotation = Mathf.LookRotation(-FloorLayout.CameraOffset, Vector3.UnitY);
        Camera camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = FloorLayout.CameraSize;

        // An orthographic view: things between the camera and the floor below the screen's lower edge stay drawn.
        camera.nearClipPlane = -400f;
        camera.farClipPlane = 600f;
        camera.backgroundColor = Color.Hex("#9ED8F0");
        go.AddComponent<CameraFollower>().offset = FloorLayout.CameraOffset;
        go.AddComponent<CameraSettings>();
        go.AddComponent<CameraHome>();
        _floor.Camera = camera;

        // The coin burst of reward screens plays in front of the camera, wherever it looks.
        GameObject splash = Shapes.Group(go.transform, "CoinSplash", new Vector3(0f, -2f, 14f));
        ParticleSystem particles = splash.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.startColor = FloorColours.Coin;
        particles.burstCount = 60;
        particles.emissionRate = 0f;
        particles.startLifetime = 1.4f;
        particles.startSpeed = 9f;
        particles.startSize = 0.45f;
        particles.gravityModifier = 1.5f;
        particles.spreadAngle = 70f;
        particles.duration = 0.3f;
        splash.AddComponent<CoinSplashEffect>().particles = particles;
    }

    /// <summary>The home view: the first garage's bays with their piles, its first parking spot and the landmark's near side.</summary>
    private void FrameHome(CameraHome home)
    {
        home.garages = _floor.Garages;
        for (int g = 0; g < FloorLayout.GarageCount; g++)
        {
            home.garageFrames.Add(GarageBox(g));
        }

        home.framed.AddRange(GarageBox(0));
        Vector3 spot = FloorLayout.Spot(0, 0);
        home.framed.Add(spot + new Vector3(-2.5f, 0f, -1.2f));
        home.framed.Add(spot + new Vector3(2.5f, 1.5f, 1.2f));
        home.framed.Add(FloorLayout.LandmarkInSight);
    }

    private static Vector3[] GarageBox(int garage)
    {
        float z = FloorLayout.GarageZ(garage);
        float d = FloorLayout.GarageHalfDepth;
        return
        [
            new(FloorLayout.GarageWest, 0f, z - d - 0.5f), new(FloorLayout.GarageEast, 0f, z - d - 0.5f),
            new(FloorLayout.GarageWest, 0f, z + d), new(FloorLayout.GarageEast, 0f, z + d),
            new(FloorLayout.GarageWest, 3.5f, z - d - 0.5f), new(FloorLayout.GarageEast, 3.5f, z - d - 0.5f),
        ];
    }

    private static void BuildLocations()
    {
        var go = new GameObject(nameof(LocationsManager));
        go.SetActive(false);
        LocationsManager locations = go.AddComponent<LocationsManager>();
        for (int i = 0; i < LocationLooks.Count; i++)
        {
            LocationLook look = LocationLooks.All[i];
            GameObject root = Shapes.Group(go.transform, "Location_" + look.name);
            BuildLocation(root.transform, i, look);
            root.SetActive(i == 0);
            locations.locations.Add(root);
        }

        go.SetActive(true);
    }

    /// <summary>One location's look: its ground, lawns, scattered decorations, its landmark and its sky.</summary>
    private static void BuildLocation(Transform root, int number, LocationLook look)
    {
        root.gameObject.AddComponent<LocationSky>().sky = look.sky;
        Shapes.Flat(root, "Ground", new Vector3(25f, -0.02f, 30f), 320f, 320f, look.ground);
        foreach ((Vector3 at, float w, float d) in FloorLayout.Lawns)
        {
            Shapes.Flat(root, "Lawn", at + new Vector3(0f, -0.015f, 0f), w, d, look.groundAlt);
        }

        for (int i = 0; i < FloorLayout.DecorationSpots.Length; i++)
        {
            DecorationKind kind = look.decorations[i % look.decorations.Count];
            Decorations.Build(kind, root, FloorLayout.DecorationSpots[i], (number * 101) + i);
        }

        GameObject landmark = Shapes.Group(root, "Landmark", FloorLayout.Landmark);
        Shapes.Flat(landmark.transform, "Plaza", new Vector3(0f, 0.01f, 0f), 30f, 30f, look.groundAlt);
        LandmarkModels.Build(number, landmark.transform);
        LandmarkDressing.Build(number, landmark.transform);
    }

    // ---- Shared roads and the lots' surfaces ------------------------------------------------------

    private static void BuildRoads(Transform parent)
    {
        Transform roads = Shapes.Group(parent, "Roads").transform;
        float mainX = FloorLayout.MainRoadX;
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
        Shapes.Flat(roads, "BottomSidewalk", new Vector3((west + east) * 0.5f, 0.012f, bottomZ - 3.4f), east - west, 1.2f, FloorColours.Sidewalk);
        for (float x = west + 2f; x < east; x += 5f)
        {
            Shapes.Flat(roads, "BottomDash", new Vector3(x, 0.02f, bottomZ), 2.2f, 0.16f, FloorColours.RoadLine);
        }

        // The lane in front of the first garage that brings the other garages' cars to their lots.
        float laneFrom = FloorLayout.LotAisleX(FloorLayout.GarageCount - 1) - 1.2f;
        float laneTo = mainX + (FloorLayout.MainRoadWidth * 0.5f);
        Shapes.Flat(roads, "LotLane", new Vector3((laneFrom + laneTo) * 0.5f, 0.013f, FloorLayout.LotLaneZ), laneTo - laneFrom, 2.8f, FloorColours.Asphalt);
        for (int g = 1; g < FloorLayout.GarageCount; g++)
        {
            float z = FloorLayout.GarageZ(g) + FloorLayout.FrontAisle;
            Shapes.Flat(roads, "GarageExit" + g, new Vector3((FloorLayout.GarageEast + laneTo) * 0.5f, 0.013f, z), laneTo - FloorLayout.GarageEast, 2.8f, FloorColours.Asphalt);
        }

        for (int s = 0; s < 5; s++)
        {
            Shapes.Flat(roads, "Zebra", new Vector3(mainX - 2f + s, 0.022f, FloorLayout.LotLaneZ), 0.5f, 2.4f, FloorColours.RoadLine);
        }

        BusStopSign(roads, new Vector3(FloorLayout.SidewalkX, 0f, FloorLayout.WorkerBusDoor.Z - 2f), Color.Hex("#F2C230"));
        BusShelter(roads, FloorLayout.CustomerBusDoor + new Vector3(-4f, 0f, -1.6f), Color.Hex("#3C6E9F"));
        for (int i = 0; i < 10; i++)
        {
            float z = -30f + (i * 16f);
            if (Math.Abs(z - FloorLayout.LotLaneZ) > 3f && Math.Abs(z - FloorLayout.CustomerBusZ) > 5f)
            {
                LampPost(roads, new Vector3(FloorLayout.SidewalkX + 0.5f, 0f, z));
            }
        }
    }

    private static void BusShelter(Transform parent, Vector3 at, Color roof)
    {
        Transform s = Shapes.Group(parent, "BusShelter", at).transform;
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
        Shapes.Box(s, "Stripe", new Vector3(0f, 2.6f, 0f), new Vector3(0.12f, 0.18f, 0.92f), FloorColours.WallTrim);
    }

    private static void LampPost(Transform parent, Vector3 at)
    {
        Transform l = Shapes.Group(parent, "Lamp", at).transform;
        Shapes.Cylinder(l, "Post", new Vector3(0f, 1.6f, 0f), new Vector3(0.14f, 3.2f, 0.14f), FloorColours.DarkSteel);
        Shapes.Sphere(l, "Light", new Vector3(0f, 3.3f, 0f), new Vector3(0.45f, 0.35f, 0.45f), FloorColours.Lamp);
    }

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
        Shapes.Box(t, "EastWall", new Vector3(east, wallH * 0.5f, z - 1.8f), new Vector3(0.3f, wallH, (half * 2f) - 3.6f), FloorColours.Wall);
        Shapes.Box(t, "Fascia", new Vector3(midX, wallH + 1.1f, z - half - 0.2f), new Vector3(width + 0.6f, 0.6f, 0.5f), FloorColours.Roof);
        for (int p = 0; p <= FloorLayout.BaysPerGarage; p++)
        {
            float x = west + (p * width / FloorLayout.BaysPerGarage);
            Shapes.Box(t, "Pillar", new Vector3(x, 1.3f, z + half), new Vector3(0.35f, 2.6f, 0.35f), FloorColours.WallTrim);
            Shapes.Box(t, "BackPillar", new Vector3(x, 1.3f, z - half), new Vector3(0.4f, 2.6f, 0.4f), FloorColours.WallTrim);
        }

        Shapes.Box(t, "FrontBeam", new Vector3(midX, 2.7f, z + half), new Vector3(width + 0.4f, 0.3f, 0.3f), FloorColours.Roof);
        GameObject sign = Shapes.Group(t, "Sign", new Vector3(midX, 3.8f, z - half));
        TextMesh label = sign.AddComponent<TextMesh>();
        label.text = "GARAGE " + (g + 1);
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

    private static void Wall(Transform parent, float fromX, float toX, float z, float height)
    {
        if (toX - fromX < 0.05f)
        {
            return;
        }

        Shapes.Box(parent, "BackWall", new Vector3((fromX + toX) * 0.5f, height * 0.5f, z), new Vector3(toX - fromX, height, 0.3f), FloorColours.Wall);
    }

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
        pallet.transform.localPosition = FloorLayout.PileCorner + new Vector3(0.5f, 0f, 0.5f);

        var slotObject = new GameObject("GarageSlot", t);
        GarageSlot slot = slotObject.AddComponent<GarageSlot>();
        slot.constructionManager = manager;
        slot.workerSpawner = _floor.Spawner;
        slot.parkingLot = _floor.Lots[g];
        slot.coinRewardTemplate = _coinLabel;
        slot.carTemplate = FloorTemplates.Car(index);
        slot.carParent = Shapes.Group(t, "CarParent");
        slot.pathAroundCar = Points(t, "Walkway", car, FloorLayout.Walkway);
        slot.restOffsets.AddRange(FloorLayout.RestOffsets);

        float aisle = car.Z + FloorLayout.FrontAisle;
        float lotAisle = FloorLayout.LotAisleX(g);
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
        slot.workerPath = Points(t, "WorkerPath", Vector3.Zero, new[]
        {
            door, new Vector3(door.X, 0f, aisle), new Vector3(rest.X, 0f, aisle), rest,
        });

        var pileObject = new GameObject("CarPartPile", t);
        Transform? anchor = pallet.transform.Find(FigureModels.PileAnchorName);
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
        pile.transportPath = Marker(t, "TruckRoad", new Vector3(FloorLayout.TruckEntryX, 0f, laneIn), new Vector3(truckX, 0f, laneIn), new Vector3(truckX, 0f, dock));
        pile.transportPathAway = Marker(t, "TruckRoadAway", new Vector3(truckX, 0f, laneOut), new Vector3(FloorLayout.TruckEntryX, 0f, laneOut));
        pile.partTransport = FloorTemplates.Truck(t, paint);
        slot.partPile = pile;
        return slot;
    }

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
        Shapes.Flat(t, "Surface", new Vector3(aisle + 2.3f, 0.01f, (top + bottom) * 0.5f), 7f, bottom - top, FloorColours.Asphalt);
        ParkingLot lot = go.AddComponent<ParkingLot>();
        lot.stats = stats;
        lot.hq = _floor.HeadQuarters;
        lot.coinRewardTemplate = _coinLabel;
        var spots = new Vector3[FloorLayout.SpotsPerLot];
        for (int s = 0; s < spots.Length; s++)
        {
            spots[s] = FloorLayout.Spot(g, s);

            // The painted spot opens towards the aisle (−x), where the cars come in.
            GameObject mark = FigureModels.BuildParkingSpot(t);
            mark.transform.position = spots[s] + new Vector3(0.3f, 0f, 0f);
            mark.transform.rotation = Mathf.Euler(0f, 90f, 0f);
        }

        lot.parkingSpots = Points(t, "Spots", Vector3.Zero, spots);
        Vector3 door = FloorLayout.CustomerBusDoor;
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
        hq.busTemplate.transform.position = FloorLayout.CustomerBusRoad[0];
        for (int i = 0; i < 3; i++)
        {
            hq.customerTemplates.Add(FloorTemplates.Customer(i));
        }

        // The sales office beside the customer bus stop.
        Transform office = Shapes.Group(go.transform, "SalesOffice", FloorLayout.SalesOffice).transform;
        Shapes.Box(office, "Building", new Vector3(0f, 2f, 0f), new Vector3(7f, 4f, 6f), FloorColours.Wall);
        Shapes.Box(office, "Roof", new Vector3(0f, 4.15f, 0f), new Vector3(7.4f, 0.3f, 6.4f), FloorColours.WallTrim);
        Shapes.Box(office, "Windows", new Vector3(0f, 2.2f, 3.02f), new Vector3(5f, 1.4f, 0.05f), Palette.Get("glass solid"));
        Shapes.Box(office, "Awning", new Vector3(0f, 3.1f, 3.4f), new Vector3(5.5f, 0.12f, 0.9f), FloorColours.Roof);
        GameObject sign = Shapes.Group(office, "Sign", new Vector3(0f, 5.2f, 0f));
        TextMesh text = sign.AddComponent<TextMesh>();
        text.text = "SALES";
        text.characterSize = 1.3f;
        text.color = FloorColours.Coin;
        text.outline = FloorColours.WallTrim;
        return hq;
    }

    // ---- Upper map part -------------------------------------------------------------------------

    private static GameObject BuildUpperMap()
    {
        GameObject map = Shapes.Group(null, "UpperMapPart");
        Transform t = map.transform;
        float near = FloorLayout.UpperMapNear;
        Shapes.Flat(t, "Yard", new Vector3(25.8f, 0.008f, near - 6f), 27f, 11f, FloorColours.Concrete);
        Color[] containers = { Color.Hex("#D9533C"), Color.Hex("#2A9D8F"), Color.Hex("#F4A261"), Color.Hex("#3C6E9F") };
        for (int i = 0; i < 6; i++)
        {
            Shapes.Box(t, "Container" + i, new Vector3(15f + (i * 3.6f), 1.2f, near - 4f), new Vector3(2.6f, 2.4f, 5.6f), containers[i % containers.Length]);
        }

        Shapes.Box(t, "Container6", new Vector3(18.6f, 3.6f, near - 4f), new Vector3(2.6f, 2.4f, 5.6f), containers[1]);
        Shapes.Cylinder(t, "WaterTower", new Vector3(36f, 5.5f, near - 8f), new Vector3(3.2f, 3f, 3.2f), FloorColours.Steel);
        Shapes.Cone(t, "WaterTowerTop", new Vector3(36f, 7.6f, near - 8f), new Vector3(3.4f, 1.2f, 3.4f), FloorColours.Roof);
        foreach (float dx in new[] { -1.2f, 1.2f })
        {
            Shapes.Box(t, "WaterTowerLeg", new Vector3(36f + dx, 2f, near - 8f), new Vector3(0.2f, 4f, 0.2f), FloorColours.DarkSteel);
        }

        for (int i = 0; i < 9; i++)
        {
            Shapes.Sphere(t, "Hedge" + i, new Vector3(12f + (i * 3.2f), 0.7f, near - 10.5f), new Vector3(2.6f, 1.4f, 1.6f), FloorColours.LeafDark);
        }

        return map;
    }

    // ---- Tap markers ----------------------------------------------------------------------------

    private static void BuildScreenTap()
    {
        GameObject canvasObject = GameObject.CreateUI("TapCanvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 900;
        GameObject sample = GameObject.CreateUI("TapMarker", canvasObject.transform);
        sample.rectTransform!.sizeDelta = new Vector2(90f, 90f);
        Image image = sample.AddComponent<Image>();
        image.sprite = "circle";
        image.color = new Color(1f, 1f, 1f, 0.55f);
        image.raycastTarget = false;
        ScreenTapObject marker = sample.AddComponent<ScreenTapObject>();
        marker.animator = sample.AddComponent<Animator>();
        marker.image = image;
        sample.SetActive(false);
        ScreenTap tap = canvasObject.AddComponent<ScreenTap>();
        tap.tapObj = marker;
        tap.canvasTransform = canvasObject;
    }

    // ---- Waypoints ------------------------------------------------------------------------------

    /// <summary>A named group of waypoint objects at <paramref name="origin"/> + each point, in order.</summary>
    private static List<Transform> Points(Transform parent, string name, Vector3 origin, IReadOnlyList<Vector3> points)
    {
        Transform group = Shapes.Group(parent, name).transform;
        group.position = Vector3.Zero;
        var list = new List<Transform>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var wp = new GameObject("Waypoint" + i, group);
            wp.transform.position = origin + points[i];
            list.Add(wp.transform);
        }

        return list;
    }

    /// <summary>A marker object whose children are the waypoints of a road.</summary>
    private static Transform Marker(Transform parent, string name, params Vector3[] points)
    {
        Transform marker = Shapes.Group(parent, name).transform;
        marker.position = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject("Waypoint" + i, marker);
            wp.transform.position = points[i];
        }

        return marker;
    }
}
