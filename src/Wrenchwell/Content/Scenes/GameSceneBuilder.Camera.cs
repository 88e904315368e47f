/*
 * Sets up the view of the workshop floor and the scenery that changes with the location.
 * BuildCamera makes the main camera and hands it to _floor, while FrameHome fills a CameraHome
 * with the garages and points of the home view, reading _floor.Garages. BuildLocations makes one
 * scenery root per entry of LocationLooks and has BuildLocation fill it. The roots go to
 * LocationsManager in the order of the looks, and only the first one starts active.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Workshop;

namespace Wrenchwell.Content.Scenes;

internal sealed partial class FloorBuilder
{
    // ---- Camera and locations ------------------------------------------------------------------

    private void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = FloorLayout.CameraStart;
        // The rotation and the follower's offset below come from the same vector, so the viewing
        // direction keeps matching the camera's place behind its target when CameraOffset changes.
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
        // With no steady emission, the particles come from the burst of 60 alone, and nothing
        // shows until the effect is played.
        particles.emissionRate = 0f;
        particles.startLifetime = 1.4f;
        particles.startSpeed = 9f;
        particles.startSize = 0.45f;
        particles.gravityModifier = 1.5f;
        particles.spreadAngle = 70f;
        particles.duration = 0.3f;
        splash.AddComponent<CoinSplashEffect>().particles = particles;
    }

    /// <summary>The home view: the first garage's bays with their piles, its first parking spot, the other open garages and the landmark's near side.</summary>
    private void FrameHome(CameraHome home)
    {
        home.garages = _floor.Garages;
        for (int g = 0; g < FloorLayout.GarageCount; g++)
        {
            home.garageFrames.Add(GarageBox(g));
        }

        home.framed.AddRange(GarageBox(0));
        Vector3 spot = FloorLayout.Spot(0, 0);
        // Two opposite corners of a box around the first spot: the spot is at (37.6, 0, 66), so
        // the box runs from (35.1, 0, 64.8) to (40.1, 1.5, 67.2).
        home.framed.Add(spot + new Vector3(-2.5f, 0f, -1.2f));
        home.framed.Add(spot + new Vector3(2.5f, 1.5f, 1.2f));
        home.landmark = FloorLayout.LandmarkInSight;
    }

    /// <summary>
    /// Six world points around a building: four on the floor and two at height 3.5 over the back
    /// edge. The extra 0.5 at the back takes in the fascia, which sticks out behind the wall; for
    /// garage 0 the box spans z 50.5 to 61.
    /// </summary>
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
        // The parent stays inactive until every root is built and listed, so no location is active
        // in the scene while the list is incomplete.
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
        // The flat layers are kept a little apart in height so that they don't coincide: ground at
        // -0.02, lawns at -0.015, the landmark's plaza at 0.01.
        Shapes.Flat(root, "Ground", new Vector3(25f, -0.02f, 30f), 320f, 320f, look.ground);
        foreach ((Vector3 at, float w, float d) in FloorLayout.Lawns)
        {
            Shapes.Flat(root, "Lawn", at + new Vector3(0f, -0.015f, 0f), w, d, look.groundAlt);
        }

        for (int i = 0; i < FloorLayout.DecorationSpots.Length; i++)
        {
            // The kinds repeat when there are more spots than kinds; a look needs at least one, as
            // the remainder by zero would throw.
            DecorationKind kind = look.decorations[i % look.decorations.Count];
            // The last argument differs for each spot and location: the 25 spots give 0 to 24 for
            // location 0 and 101 to 125 for location 1.
            Decorations.Build(kind, root, FloorLayout.DecorationSpots[i], (number * 101) + i);
        }

        GameObject landmark = Shapes.Group(root, "Landmark", FloorLayout.Landmark);
        // The plaza reaches 15 units each way from the landmark, so LandmarkInSight, 13 units off
        // in x and z, lies on it near its corner.
        Shapes.Flat(landmark.transform, "Plaza", new Vector3(0f, 0.01f, 0f), 30f, 30f, look.groundAlt);
        LandmarkModels.Build(number, landmark.transform);
        LandmarkDressing.Build(number, landmark.transform);
    }
}
