using System.Numerics;
using Wrenchwell.Boot;
using Wrenchwell.Core;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Content.Scenes;

/// <summary>
/// The workshop floor as built, checked as plain geometry on the floor plane: every parking spot has its own space
/// off the roads and the crossing, and every road a finished car takes, from its bay to each spot of its lot and
/// away again, keeps the car's whole body clear of every wall and pillar.
/// </summary>
public sealed class FloorGeometryTests : IDisposable
{
    /// <summary>Boxes a car cannot pass: the garages' walls and pillars, the sales office.</summary>
    private static readonly string[] Solid = ["BackWall", "WestWall", "EastWall", "Pillar", "BackPillar", "Building"];

    /// <summary>Anything lower than this (a lintel, a beam overhead excepted) is in a car's way.</summary>
    private const float CarHeight = 1.8f;

    private readonly TestHost _host;

    public FloorGeometryTests()
    {
        _host = new TestHost(new RuntimeOptions { RethrowComponentExceptions = true }, frameSeconds: 1f / 30f);
        PersistentData.ResetInstance();
        GameBoot.Install(_host.Runtime);
        GameBoot.Start(_host.Runtime);
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == GameManager.GameSceneName, 2f));
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A box on the floor plane: x and z ranges.</summary>
    private readonly record struct Area(string Name, float MinX, float MaxX, float MinZ, float MaxZ)
    {
        public static Area Around(string name, Vector3 centre, float halfX, float halfZ) => new(name, centre.X - halfX, centre.X + halfX, centre.Z - halfZ, centre.Z + halfZ);

        public bool Overlaps(Area o) => o.MaxX > MinX && o.MinX < MaxX && o.MaxZ > MinZ && o.MinZ < MaxZ;

        public override string ToString() => $"{Name} x {MinX:0.00}..{MaxX:0.00} z {MinZ:0.00}..{MaxZ:0.00}";
    }

    /// <summary>Half the width and half the length of the largest car the bays build.</summary>
    private static (float HalfWidth, float HalfLength) CarHalfSize()
    {
        float w = 0f, l = 0f;
        foreach (GarageSlot slot in Slots)
        {
            BoxCollider box = slot.carTemplate!.GetComponent<BoxCollider>()!;
            w = MathF.Max(w, box.size.X * 0.5f);
            l = MathF.Max(l, box.size.Z * 0.5f);
        }

        Assert.True(w > 0.5f && l > w, "the car templates carry no sensible box");
        return (w, l);
    }

    private static List<GarageSlot> Slots => EngineObject.FindObjectOfType<ConstructionManager>()!.garageSlots;

    private static List<Area> Named(params string[] names) =>
        EngineObject.FindObjectsOfType<ShapeRenderer>()
            .Where(r => names.Contains(r.gameObject.name))
            .Select(r =>
            {
                Vector3 c = r.transform.position, s = r.transform.lossyScale;
                return (Area: Area.Around(r.gameObject.name, c, MathF.Abs(s.X) * 0.5f, MathF.Abs(s.Z) * 0.5f), Bottom: c.Y - (MathF.Abs(s.Y) * 0.5f));
            })
            .Where(x => x.Bottom < CarHeight)
            .Select(x => x.Area)
            .ToList();

    private static List<Area> Walls => Named(Solid).Where(a => a.Name != "Building" || a.MaxX - a.MinX > 5f).ToList();

    [Fact]
    public void Every_spot_has_its_own_space_off_the_roads_and_the_crossing()
    {
        (float halfW, float halfL) = CarHalfSize();
        var spots = new List<Area>();
        foreach (ParkingLot lot in EngineObject.FindObjectsOfType<ParkingLot>())
        {
            // The car stands facing +x (the aisle behind it).
            spots.AddRange(lot.parkingSpots.Select((s, i) => Area.Around($"{lot.name} spot {i}", s.position, halfL, halfW)));
        }

        Assert.Equal(3 * 6, spots.Count);
        List<Area> keepOff = Walls.Concat(Named("Zebra", "MainRoad")).ToList();
        for (int a = 0; a < spots.Count; a++)
        {
            for (int b = a + 1; b < spots.Count; b++)
            {
                Assert.False(spots[a].Overlaps(spots[b]), $"{spots[a]} and {spots[b]} overlap");
            }

            Area hit = keepOff.FirstOrDefault(k => k.Overlaps(spots[a]));
            Assert.True(hit.Name is null, $"{spots[a]} stands on {hit}");
        }
    }

    [Fact]
    public void Every_road_of_a_finished_car_keeps_clear_of_the_walls_and_no_car_stops_on_the_crossing()
    {
        (float halfW, float halfL) = CarHalfSize();
        List<Area> walls = Walls;
        List<Area> crossing = Named("Zebra");
        Assert.NotEmpty(crossing);
        Assert.Contains(walls, w => w.Name == "Pillar");
        int checkedRoads = 0;
        foreach (GarageSlot slot in Slots)
        {
            ParkingLot lot = slot.parkingLot!;
            var toLot = new List<Vector3> { slot.carParent!.transform.position };
            toLot.AddRange(slot.pathCarAway.Select(t => t.position));
            foreach (Transform spot in lot.parkingSpots)
            {
                // Into the lot as the lot steers it: along the aisle to the spot's row, then into the spot; then, sold,
                // back out to the aisle and down it to the road away.
                Vector3 end = toLot[^1], s = spot.position;
                var road = new List<Vector3>(toLot) { new(end.X, 0f, s.Z), s, new(end.X, 0f, s.Z + 1f) };
                road.AddRange(lot.driveAwayPath.Select(t => t.position));
                Drive(road, halfW, halfL, walls, $"{slot.transform.parent!.name} to {lot.name} {spot.name}");
                checkedRoads++;
            }

            // Where a car turns it slows and may queue: never on the crossing.
            foreach (Vector3 p in toLot)
            {
                Area body = Area.Around("car turning", p, halfL, halfL);
                Area hit = crossing.FirstOrDefault(c => c.Overlaps(body));
                Assert.True(hit.Name is null, $"a car of {slot.transform.parent!.name} turns on the crossing at {p}");
            }
        }

        Assert.Equal(12 * 6, checkedRoads);
    }

    /// <summary>Sweeps the car's body along each straight piece of the road.</summary>
    private static void Drive(List<Vector3> road, float halfW, float halfL, List<Area> walls, string what)
    {
        for (int i = 1; i < road.Count; i++)
        {
            Vector3 a = road[i - 1], b = road[i];
            Vector3 d = b - a;
            if (d.LengthSquared() < 1e-6f)
            {
                continue;
            }

            // Straight along x or z the body is the car's box; on a slant (backing out of a spot) the square round it.
            bool alongX = MathF.Abs(d.X) >= MathF.Abs(d.Z);
            bool slant = MathF.Min(MathF.Abs(d.X), MathF.Abs(d.Z)) > 1e-3f;
            int steps = (int)MathF.Ceiling(d.Length() / 0.2f);
            for (int k = 0; k <= steps; k++)
            {
                Vector3 p = Vector3.Lerp(a, b, k / (float)steps);
                Area body = slant ? Area.Around("car", p, halfL, halfL) : alongX ? Area.Around("car", p, halfL, halfW) : Area.Around("car", p, halfW, halfL);
                Area hit = walls.FirstOrDefault(w => w.Overlaps(body));
                Assert.True(hit.Name is null, $"{what}: at {p} the car ({body}) drives through {hit}");
            }
        }
    }
}
