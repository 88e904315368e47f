using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

/// <summary>
/// The VIP car's part of the floor: the car (the VIP model with a mover, a collider and a sparkle) and its two
/// roads. It comes down the main road's east lane and pulls into its own lay-by beside the road
/// (<see cref="ParkSpot"/>), in view of the camera, where no other vehicle drives; it leaves down the main road and
/// east along the road below the lots. It stays off the vehicle layer, so the workshop's traffic never waits for it.
/// </summary>
internal static class VipCarScene
{
    /// <summary>The VIP car's own bay: a lay-by east of the main road beside the crossing, clear of the cars turning
    /// into the lots, facing down the road.</summary>
    public static readonly Vector3 ParkSpot = new(LayByX, 0f, FloorLayout.CrosswalkZ - 0.5f);

    private const float LayByX = FloorLayout.MainRoadX + (FloorLayout.MainRoadWidth * 0.5f) + 1.7f;

    public static readonly Vector3[] RoadTo =
    {
        new(FloorLayout.SouthLaneX, 0f, -95f),
        new(FloorLayout.SouthLaneX, 0f, ParkSpot.Z - 8f),
        new(LayByX, 0f, ParkSpot.Z - 4f),
        ParkSpot,
    };

    public static readonly Vector3[] RoadAway =
    {
        new(LayByX, 0f, ParkSpot.Z + 4f),
        new(FloorLayout.SouthLaneX, 0f, ParkSpot.Z + 8f),
        new(FloorLayout.SouthLaneX, 0f, FloorLayout.SoldLaneZ),
        new(FloorLayout.BottomRoadEast, 0f, FloorLayout.SoldLaneZ),
    };

    public static VIPCar Build()
    {
        var go = new GameObject(nameof(VIPCar));
        go.SetActive(false);
        VIPCar vip = go.AddComponent<VIPCar>();
        Shapes.Flat(go.transform, "LayBy", new Vector3(ParkSpot.X, 0.01f, ParkSpot.Z), VipCarModel.Width + 1.2f, VipCarModel.Length + 2.4f, FloorColours.Asphalt);
        vip.pathTo = Waypoints(go.transform, "RoadTo", RoadTo);
        vip.pathAway = Waypoints(go.transform, "RoadAway", RoadAway);

        var car = new GameObject("VipCar", go.transform) { tag = VIPCar.TappableTag };
        car.transform.position = RoadTo[0];
        VipCarModel.Build(car.transform);
        car.AddComponent<RoadVehicleBehaviour>().speed = 12f;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(VipCarModel.Width + 0.4f, VipCarModel.Height + 0.4f, VipCarModel.Length + 0.4f);
        box.center = new Vector3(0f, VipCarModel.Height / 2f, 0f);
        vip.car = car.transform;

        GameObject sparkle = Shapes.Group(car.transform, "Sparkle", new Vector3(0f, 2.2f, 0f));
        ParticleSystem particles = sparkle.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.loop = true;
        particles.startColor = Color.Hex("#FFF3B0");
        particles.emissionRate = 14f;
        particles.startLifetime = 1.1f;
        particles.startSpeed = 2.2f;
        particles.startSize = 0.32f;
        particles.spreadAngle = 80f;
        particles.shapeRadius = 1.8f;
        particles.gravityModifier = -0.1f;
        particles.duration = 1f;
        vip.particleEffect = particles;
        go.SetActive(true);
        return vip;
    }

    private static List<Transform> Waypoints(Transform parent, string name, IReadOnlyList<Vector3> points)
    {
        Transform group = Shapes.Group(parent, name).transform;
        var list = new List<Transform>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var wp = new GameObject("Waypoint" + i, group);
            wp.transform.position = points[i];
            if (i + 1 < points.Count)
            {
                wp.transform.rotation = Mathf.LookRotation(points[i + 1] - points[i], Vector3.UnitY);
            }

            list.Add(wp.transform);
        }

        return list;
    }
}
