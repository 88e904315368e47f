/*
 * Checks how a road vehicle follows its waypoints, keeps its distance from a vehicle ahead and
 * gets free when it is blocked for too long. Each test places vehicles in a fresh world, hands one
 * a list of points through SendThroughWaypoints and moves virtual time forward before reading its
 * position and state. The expected numbers follow from a speed of 12 units per second, an arrival
 * distance of 0.5 units and a gap of 2 units.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Workshop;

public sealed class RoadVehicleTests
{
    private static RoadVehicleBehaviour Vehicle(Vector3 at, float length = 4f)
    {
        GameObject go = FloorWorld.Vehicle("Vehicle", null, length);
        go.transform.position = at;
        return go.GetComponent<RoadVehicleBehaviour>()!;
    }

    [Fact]
    public void A_vehicle_counts_as_arrived_half_a_unit_before_its_waypoint()
    {
        using var world = new FloorWorld();
        RoadVehicleBehaviour v = Vehicle(Vector3.Zero);
        world.Host.Frame();
        double start = world.Now;

        v.SendThroughWaypoints(FloorWorld.Route(null, Vector3.Zero, new Vector3(0f, 0f, 60f)));
        world.RunUntil(() => v.ReachedEnd, 6f, "the end of the road");

        // 59.5 units at 12 units per second; the drive starts on the next frame and the arrival is seen at a frame's start.
        Assert.InRange(world.Now - start, 4.958 - 0.02, 4.958 + 0.04);
        // The vehicle stays where it was when it counted as arrived and is not moved onto the
        // waypoint.
        Assert.InRange(v.transform.position.Z, 59.5f, 60f);
        // The field holds half of the length of 4 given to the model, the distance from the centre
        // to the front.
        Assert.Equal(2f, v.vehicleLength);
    }

    [Fact]
    public void Waypoints_closer_than_half_a_unit_are_passed_in_the_same_frame_and_the_vehicle_faces_the_next()
    {
        using var world = new FloorWorld();
        RoadVehicleBehaviour v = Vehicle(Vector3.Zero);
        world.Host.Frame();

        // The first three points lie 0, 0.3 and about 0.45 units from the vehicle, all under 0.5,
        // so one frame passes them and leaves index 3 as the target.
        v.SendThroughWaypoints(FloorWorld.Road(null, Vector3.Zero, new Vector3(0.3f, 0f, 0f), new Vector3(0.4f, 0f, 0.2f), new Vector3(20f, 0f, 0f)));
        world.Host.Frame();

        Assert.Equal(3, v.currentWaypoint);
        Assert.Equal(1f, v.transform.forward.X, 3);
        Assert.True(v.transform.position.X > 0f);
    }

    [Fact]
    public void An_empty_road_ends_at_once()
    {
        using var world = new FloorWorld();
        RoadVehicleBehaviour v = Vehicle(Vector3.Zero);

        v.SendThroughWaypoints(new List<Transform>());

        // No frame has run, so the empty road must be settled inside the call itself.
        Assert.True(v.ReachedEnd);
        Assert.False(v.isDriving);
    }

    [Fact]
    public void A_follower_waits_while_the_vehicle_ahead_is_within_two_units_of_its_front_and_drives_on_when_it_leaves()
    {
        using var world = new FloorWorld();
        RoadVehicleBehaviour leader = Vehicle(new Vector3(0f, 0f, 10f));
        RoadVehicleBehaviour follower = Vehicle(Vector3.Zero);
        world.Host.Frame();
        follower.SendThroughWaypoints(FloorWorld.Route(null, new Vector3(0f, 0f, 40f)));

        // The leader's rear is at z 8; the follower stops once its front (z + 2) is within 2 units of it.
        world.Host.Seconds(1f);
        float stoppedAt = follower.transform.position.Z;
        // The limit follows from 8 - (z + 2) = 2, which gives z = 4.
        Assert.InRange(stoppedAt, 3.75f, 4.01f);
        world.Host.Seconds(1f);
        // Exact equality is meant: a blocked vehicle must not creep forward.
        Assert.Equal(stoppedAt, follower.transform.position.Z);
        Assert.True(follower.blockedSeconds > 0.9f);

        leader.transform.position = new Vector3(0f, 0f, 100f);
        world.Host.Seconds(0.5f);
        // Half a second at 12 units per second is 6 units; asking for 5 leaves room for a late
        // start.
        Assert.True(follower.transform.position.Z > stoppedAt + 5f);
        Assert.Equal(0f, follower.blockedSeconds);
    }

    [Fact]
    public void A_vehicle_blocked_for_five_seconds_jumps_to_its_current_waypoint()
    {
        using var world = new FloorWorld();
        // This vehicle never moves. Its rear is at z 3 and the follower's front at z 2, so the gap
        // of 1 blocks the follower from the start.
        Vehicle(new Vector3(0f, 0f, 5f));
        RoadVehicleBehaviour follower = Vehicle(Vector3.Zero);
        world.Host.Frame();
        follower.SendThroughWaypoints(FloorWorld.Route(null, new Vector3(0f, 0f, 30f), new Vector3(30f, 0f, 30f)));

        world.Host.Seconds(4.9f);
        Assert.True(follower.transform.position.Z < 2f);
        world.RunUntil(() => follower.transform.position.Z > 29f, 0.3f, "the jump");

        Assert.Equal(new Vector3(0f, 0f, 30f), follower.transform.position);
        world.Host.Frame();
        // The jump ends on waypoint 0, and the next frame counts it as reached and turns to
        // waypoint 1.
        Assert.Equal(1, follower.currentWaypoint);
        Assert.Equal(0f, follower.blockedSeconds);
    }

    [Fact]
    public void A_new_road_replaces_the_one_being_driven()
    {
        using var world = new FloorWorld();
        RoadVehicleBehaviour v = Vehicle(Vector3.Zero);
        world.Host.Frame();
        v.SendThroughWaypoints(FloorWorld.Route(null, new Vector3(0f, 0f, 50f)));
        world.Host.Seconds(0.5f);

        // After half a second the vehicle is near z 6, so the new road leads almost straight
        // sideways. One second brings it to about x -12, far from the end at -50.
        v.SendThroughWaypoints(FloorWorld.Route(null, new Vector3(-50f, 0f, 6f)));
        world.Host.Seconds(1f);

        Assert.True(v.transform.position.X < -10f);
        Assert.False(v.ReachedEnd);
    }
}
