using Wrenchwell.Engine;
using Wrenchwell.Rewards;
using Wrenchwell.Simulation;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

/// <summary>
/// A full floor (every bay with its four workers, so every truck, car and bus is out) watched frame by frame: the
/// vehicles a player sees must never stand or drive through each other.
/// </summary>
public sealed class TrafficTests
{
    /// <summary>
    /// Neighbouring bays' trucks meet where one turns into its dock or leaves it while the other passes on the lanes
    /// behind the garage; the one about to cross the other's lane waits until its way is clear.
    /// </summary>
    [Fact]
    public void Trucks_turning_into_or_out_of_their_docks_never_sweep_through_a_passing_truck()
    {
        List<string> met = Meetings(seconds: 240, (a, b) => IsTruck(a) && IsTruck(b));

        Assert.True(met.Count == 0, $"{met.Count} frames with trucks through each other, first: {string.Join("; ", met.Take(3))}");
    }

    /// <summary>
    /// The VIP car comes about a minute in and stays until it is tapped (nobody taps it here) while the finished cars
    /// drive to the lots and the buses come and go: none of them drives through it, on its way in or where it waits.
    /// </summary>
    [Fact]
    public void No_vehicle_drives_through_the_waiting_vip_car()
    {
        bool vipCame = false;
        List<string> met = Meetings(seconds: 200, (a, b) => IsVip(a) || IsVip(b), () => vipCame |= EngineObject.FindObjectOfType<VIPCar>()?.carReady == true);

        Assert.True(vipCame, "the VIP car never parked");
        Assert.True(met.Count == 0, $"{met.Count} frames with a vehicle through the VIP car, first: {string.Join("; ", met.Take(3))}");
    }

    private static bool IsTruck(Transform t) => t.gameObject.GetComponent<RoadVehicleBehaviour>() is not null && t.name == "DeliveryTruck";

    private static bool IsVip(Transform t) => t.parent?.gameObject.GetComponent<VIPCar>() is not null;

    /// <summary>Every frame of a run at which two vehicles that <paramref name="watched"/> picks overlap, as a line naming them.</summary>
    private static List<string> Meetings(double seconds, Func<Transform, Transform, bool> watched, Action? eachFrame = null)
    {
        using SimulationSession session = SimulationSession.Start(new SimulationOptions { WorkersLevel = 75, Seed = 5 });
        var met = new List<string>();
        var vehicles = new List<Transform>();
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            session.Frame();
            eachFrame?.Invoke();
            vehicles.Clear();
            foreach (RoadVehicleBehaviour v in EngineObject.FindObjectsOfType<RoadVehicleBehaviour>(false))
            {
                if (v.gameObject.activeInHierarchy && v.gameObject.GetComponent<BoxCollider>() is not null)
                {
                    vehicles.Add(v.transform);
                }
            }

            for (int a = 0; a < vehicles.Count; a++)
            {
                for (int b = a + 1; b < vehicles.Count; b++)
                {
                    if (watched(vehicles[a], vehicles[b]) && VehicleBoxes.Overlap(vehicles[a], vehicles[b]))
                    {
                        met.Add($"{session.FloorSeconds:0.00} s: {Name(vehicles[a])} at {vehicles[a].position} and {Name(vehicles[b])} at {vehicles[b].position}");
                    }
                }
            }
        }

        return met;
    }

    private static string Name(Transform t) => t.parent is { } p ? $"{t.name} of {p.parent?.name ?? p.name}" : t.name;
}
