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
        Screens.ScreensBuilder.BuildTutorials();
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

/// <summary>Lays out one floor; its sections live in the GameSceneBuilder.* files beside this one.</summary>
internal sealed partial class FloorBuilder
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
}
