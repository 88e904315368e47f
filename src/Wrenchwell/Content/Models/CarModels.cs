/*
 * Holds three car designs as hand-placed primitives and picks one by worker count or by index.
 * ForWorkerCount turns a head count into an index; Create wraps the index, chooses the paint and
 * calls the private method that draws that design through a CarSketch. Those methods add their
 * layers in LayerOrder, the order in which CarModelBuilder later creates the objects. The numbers
 * within a design depend on each other, because parts rest on the surfaces of other parts, often
 * from an earlier layer: before moving one, work out which faces touch it.
 */
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Content.Models;

/// <summary>
/// The car designs built in the bays. Each is about 4 units long, 1.5 high and 2 wide, made of 25 to 60 parts in
/// six layers: chassis, wheels, body, cabin, roof, lights. The workshop starts with the first design and
/// announces the next at 17 and 33 workers.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// The six layer names also become the names of the scene objects that CarModelBuilder creates
    /// for the layers.
    /// </summary>
    public const string Chassis = "Chassis";
    public const string Wheels = "Wheels";
    public const string Body = "Body";
    public const string Cabin = "Cabin";
    public const string Roof = "Roof";
    public const string Lights = "Lights";

    /// <summary>Layer names in building order; every design uses all of them, in this order.</summary>
    public static IReadOnlyList<string> LayerOrder { get; } = new[] { Chassis, Wheels, Body, Cabin, Roof, Lights };

    /// <summary>Worker counts at which the next design takes over (the new-car announcements).</summary>
    public static IReadOnlyList<int> NewCarAtWorkers { get; } = new[] { 17, 33 };

    /// <summary>Names of the designs by index.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { "Sparrow", "Mule", "Comet" };

    /// <summary>
    /// Create wraps indices by this number. A further name therefore also needs a paint in
    /// Palette.CarBodies, an arm in Create's switch and an entry in All; without its own arm, index
    /// 3 would be drawn as Comet.
    /// </summary>
    public static int Count => Names.Count;

    /// <summary>Fresh copies of every design in its default paint; edit them freely.</summary>
    public static IReadOnlyList<CarModel> All => new[] { Create(0), Create(1), Create(2) };

    /// <summary>Index of the design built with this many workers: 0 below 17, 1 from 17, 2 from 33.</summary>
    public static int IndexForWorkerCount(int workers)
    {
        int index = 0;
        foreach (int threshold in NewCarAtWorkers)
        {
            // Counts the thresholds reached, so their order in the list does not matter. 20
            // workers pass 17 but not 33 and give 1; exactly 33 gives 2; zero or a negative count
            // gives 0.
            if (workers >= threshold)
            {
                index++;
            }
        }

        return index;
    }

    /// <summary>The design built with this many workers (see <see cref="IndexForWorkerCount"/>).</summary>
    public static CarModel ForWorkerCount(int workers) => Create(IndexForWorkerCount(workers));

    /// <summary>
    /// A fresh copy of design <paramref name="index"/> (0 Sparrow, 1 Mule, 2 Comet) painted <paramref name="body"/>,
    /// or its default paint. An index out of range wraps around, so a bad number still gives a car.
    /// </summary>
    public static CarModel Create(int index, Color? body = null)
    {
        // The remainder in C# keeps the sign of the index, hence the second step: -1 gives -1,
        // then 2, and stays 2 (Comet), while 4 gives 1 (Mule).
        int i = ((index % Count) + Count) % Count;
        if (i != index)
        {
            ModelLog.Warn($"There is no car design {index}; building design {i} ({Names[i]}).");
        }

        Color paint = body ?? Palette.CarBodies[i];
        // The last arm stands for 2 alone, since i has been wrapped into 0 to 2.
        return i switch
        {
            0 => Sparrow(paint),
            1 => Mule(paint),
            _ => Comet(paint),
        };
    }

    /// <summary>
    /// Serves for places, sizes and turns in degrees alike. In the sketch calls the place comes
    /// first, then the size, then the colour and last the optional turn; a swapped place and size
    /// would still compile.
    /// </summary>
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A compact three-door hatchback: the first car of every workshop.</summary>
    private static CarModel Sparrow(Color body)
    {
        Color frame = Palette.Get("frame");
        Color engine = Palette.Get("engine");
        Color interior = Palette.Get("interior");
        Color seat = Palette.Get("seat");
        // Derived from the paint passed in, so the darker parts follow a custom colour.
        Color bodyDark = Palette.Shade(body, 0.78f);
        var s = new CarSketch(Names[0]);

        // Heights are centres, so a part spans its y plus and minus half its height: the floor pan
        // ends at 0.46 + 0.03 = 0.49, where the engine block (0.71 - 0.22) begins. The exhaust
        // cylinder is turned 90 degrees about x to lie along the car. The fuel tank sits 0.15 to
        // the left because of it: its right edge is at 0.13 and the pipe starts at 0.26, whereas a
        // centred tank would reach 0.28 and cut into the pipe.
        s.Layer(Chassis)
            .BoxPair("Frame rail", V(0.5f, 0.36f, 0f), V(0.12f, 0.12f, 3.5f), frame)
            .Box("Front cross member", V(0f, 0.36f, 1.42f), V(1f, 0.1f, 0.14f), frame)
            .Box("Rear cross member", V(0f, 0.36f, -1.42f), V(1f, 0.1f, 0.14f), frame)
            .Box("Floor pan", V(0f, 0.46f, 0f), V(1.7f, 0.06f, 3.3f), Palette.Get("floor pan"))
            .Box("Engine block", V(0f, 0.71f, 1.25f), V(0.72f, 0.44f, 0.6f), engine)
            .Box("Radiator", V(0f, 0.72f, 1.7f), V(1.1f, 0.4f, 0.08f), Palette.Get("chrome dark"))
            .Box("Fuel tank", V(-0.15f, 0.34f, -1.05f), V(0.56f, 0.16f, 0.5f), frame)
            .Part("Exhaust pipe", MeshShape.Cylinder, V(0.3f, 0.27f, -0.6f), V(0.08f, 2.84f, 0.08f), Palette.Get("chrome dark"), V(90f, 0f, 0f));

        // The axle height 0.33 is half of the 0.66 given to Wheels, and Hubcaps repeats the same
        // four numbers; change them together. The turn about z lays the axles across the car.
        s.Layer(Wheels)
            .Part("Front axle", MeshShape.Cylinder, V(0f, 0.33f, 1.25f), V(0.1f, 1.5f, 0.1f), frame, V(0f, 0f, 90f))
            .Part("Rear axle", MeshShape.Cylinder, V(0f, 0.33f, -1.25f), V(0.1f, 1.5f, 0.1f), frame, V(0f, 0f, 90f))
            .Wheels("Front", 0.82f, 1.25f, 0.66f, 0.24f)
            .Wheels("Rear", 0.82f, -1.25f, 0.66f, 0.24f)
            .Hubcaps("Front", 0.82f, 1.25f, 0.66f, 0.24f, Palette.Chrome)
            .Hubcaps("Rear", 0.82f, -1.25f, 0.66f, 0.24f, Palette.Chrome);

        // Fenders and rear quarter panels begin at 0.67, just above the wheel tops at 0.66. The
        // bonnet lies on the fenders, whose upper edge is 0.84 + 0.17 = 1.01.
        s.Layer(Body)
            .Box("Front valance", V(0f, 0.72f, 1.86f), V(1.5f, 0.44f, 0.14f), body)
            .BoxPair("Front fender", V(0.82f, 0.84f, 1.4f), V(0.14f, 0.34f, 1.1f), body)
            .Box("Bonnet", V(0f, 1.04f, 1.4f), V(1.76f, 0.06f, 1.1f), body)
            .BoxPair("Door", V(0.85f, 0.8f, 0.22f), V(0.1f, 0.5f, 1.22f), body)
            .BoxPair("Rear quarter panel", V(0.82f, 0.86f, -1.18f), V(0.14f, 0.38f, 1.5f), body)
            .Box("Rear panel", V(0f, 0.8f, -1.88f), V(1.5f, 0.5f, 0.1f), body);

        // A negative turn about x leans the top backwards, a positive one forwards. The windscreen
        // is 0.49 long but at 38 degrees only about 0.39 high, which spans 1.07 to 1.45, from the
        // bonnet's top to the roof's underside. The A pillars share its height, z, length and
        // turn, so the two must change together.
        s.Layer(Cabin)
            .Box("Dashboard", V(0f, 1f, 0.6f), V(1.5f, 0.16f, 0.3f), interior)
            .Part("Steering wheel", MeshShape.Cylinder, V(-0.38f, 1.12f, 0.38f), V(0.34f, 0.04f, 0.34f), Palette.Trim, V(60f, 0f, 0f))
            .BoxPair("Front seat", V(0.38f, 0.57f, -0.1f), V(0.5f, 0.16f, 0.5f), seat)
            .BoxPair("Front seat back", V(0.38f, 0.92f, -0.38f), V(0.5f, 0.58f, 0.12f), seat, V(-10f, 0f, 0f))
            .Box("Rear bench", V(0f, 0.57f, -1.1f), V(1.44f, 0.16f, 0.5f), seat)
            .Box("Rear bench back", V(0f, 0.92f, -1.38f), V(1.44f, 0.56f, 0.12f), seat, V(-10f, 0f, 0f))
            .BoxPair("A pillar", V(0.77f, 1.26f, 0.6f), V(0.08f, 0.49f, 0.08f), body, V(-38f, 0f, 0f))
            .BoxPair("B pillar", V(0.79f, 1.26f, -0.4f), V(0.08f, 0.42f, 0.1f), body)
            .BoxPair("C pillar", V(0.76f, 1.25f, -1.72f), V(0.1f, 0.47f, 0.1f), body, V(32f, 0f, 0f))
            .Box("Windscreen", V(0f, 1.26f, 0.6f), V(1.46f, 0.49f, 0.04f), Palette.Glass, V(-38f, 0f, 0f))
            .BoxPair("Side window", V(0.78f, 1.26f, -0.52f), V(0.03f, 0.36f, 2.06f), Palette.Glass)
            .Box("Rear window", V(0f, 1.25f, -1.72f), V(1.42f, 0.46f, 0.04f), Palette.Glass, V(32f, 0f, 0f))
            .BoxPair("Side mirror", V(0.95f, 1.12f, 0.62f), V(0.14f, 0.1f, 0.08f), bodyDark);

        s.Layer(Roof)
            .Box("Roof", V(0f, 1.48f, -0.62f), V(1.56f, 0.06f, 2f), body)
            .BoxPair("Roof rail", V(0.6f, 1.53f, -0.6f), V(0.05f, 0.04f, 1.6f), Palette.Trim)
            .Box("Roof spoiler", V(0f, 1.52f, -1.64f), V(1.4f, 0.05f, 0.24f), bodyDark, V(-8f, 0f, 0f));

        // Lamps and grille are thin plates at the outer faces. The valance ends at z 1.93 and the
        // headlights reach 1.975; placed further back they would vanish inside it. The bumpers, at
        // 2.04 either way, set the car's length of 4.08.
        s.Layer(Lights)
            .Box("Front bumper", V(0f, 0.55f, 1.97f), V(1.8f, 0.2f, 0.14f), Palette.Trim)
            .Box("Rear bumper", V(0f, 0.55f, -1.97f), V(1.8f, 0.2f, 0.14f), Palette.Trim)
            .Box("Grille", V(0f, 0.8f, 1.945f), V(0.6f, 0.16f, 0.04f), Palette.Get("chrome dark"))
            .BoxPair("Headlight", V(0.6f, 0.84f, 1.955f), V(0.28f, 0.14f, 0.04f), Palette.Headlight)
            .BoxPair("Tail light", V(0.6f, 0.88f, -1.945f), V(0.24f, 0.16f, 0.04f), Palette.TailLight);

        return s.Done();
    }

    /// <summary>A sturdy pickup with a load bed and a roll bar: announced at 17 workers.</summary>
    private static CarModel Mule(Color body)
    {
        Color frame = Palette.Get("frame");
        Color engine = Palette.Get("engine");
        Color interior = Palette.Get("interior");
        Color seat = Palette.Get("seat");
        Color chromeDark = Palette.Get("chrome dark");
        Color bodyDark = Palette.Shade(body, 0.78f);
        var s = new CarSketch(Names[1]);

        // The bed bearers stand on the frame rails (top 0.58) and end at 0.82, which is where the
        // bed floor of the Body layer starts.
        s.Layer(Chassis)
            .BoxPair("Frame rail", V(0.52f, 0.5f, 0f), V(0.14f, 0.16f, 4.1f), frame)
            .Box("Front cross member", V(0f, 0.5f, 1.7f), V(1.04f, 0.12f, 0.16f), frame)
            .Box("Rear cross member", V(0f, 0.5f, -1.9f), V(1.04f, 0.12f, 0.16f), frame)
            .Box("Cab floor", V(0f, 0.615f, 0.28f), V(1.84f, 0.06f, 1.5f), Palette.Get("floor pan"))
            .Box("Engine block", V(0f, 0.88f, 1.55f), V(0.8f, 0.5f, 0.8f), engine)
            .Box("Radiator", V(0f, 0.9f, 2.02f), V(1.2f, 0.5f, 0.08f), chromeDark)
            .Box("Front bed bearer", V(0f, 0.7f, -0.9f), V(1.6f, 0.24f, 0.12f), frame)
            .Box("Rear bed bearer", V(0f, 0.7f, -1.8f), V(1.6f, 0.24f, 0.12f), frame)
            .Part("Exhaust pipe", MeshShape.Cylinder, V(0.38f, 0.38f, -0.4f), V(0.09f, 3.7f, 0.09f), chromeDark, V(90f, 0f, 0f));

        s.Layer(Wheels)
            .Part("Front axle", MeshShape.Cylinder, V(0f, 0.39f, 1.4f), V(0.12f, 1.6f, 0.12f), frame, V(0f, 0f, 90f))
            .Part("Rear axle", MeshShape.Cylinder, V(0f, 0.39f, -1.35f), V(0.12f, 1.6f, 0.12f), frame, V(0f, 0f, 90f))
            .Wheels("Front", 0.86f, 1.4f, 0.78f, 0.28f)
            .Wheels("Rear", 0.86f, -1.35f, 0.78f, 0.28f)
            .Hubcaps("Front", 0.86f, 1.4f, 0.78f, 0.28f, Palette.Chrome)
            .Hubcaps("Rear", 0.86f, -1.35f, 0.78f, 0.28f, Palette.Chrome);

        // Bed sides, headboard and tailgate have different heights and centres but share one rim
        // at 1.22. The flares start at 0.79 to clear wheels that are 0.78 high.
        s.Layer(Body)
            .BoxPair("Front fender", V(0.86f, 0.98f, 1.58f), V(0.16f, 0.34f, 1.24f), body)
            .Box("Front valance", V(0f, 0.89f, 2.14f), V(1.56f, 0.48f, 0.12f), body)
            .Box("Bonnet", V(0f, 1.18f, 1.58f), V(1.9f, 0.06f, 1.24f), body)
            .BoxPair("Door", V(0.9f, 0.93f, 0.28f), V(0.1f, 0.58f, 1.3f), body)
            .Box("Cab back panel", V(0f, 0.93f, -0.42f), V(1.8f, 0.58f, 0.08f), body)
            .Box("Bed floor", V(0f, 0.85f, -1.35f), V(1.64f, 0.06f, 1.7f), bodyDark)
            .BoxPair("Bed side", V(0.88f, 1.02f, -1.35f), V(0.12f, 0.4f, 1.7f), body)
            .BoxPair("Rear fender flare", V(0.93f, 0.84f, -1.35f), V(0.16f, 0.1f, 1f), bodyDark)
            .Box("Headboard", V(0f, 1.03f, -0.53f), V(1.62f, 0.38f, 0.08f), body)
            .Box("Tailgate", V(0f, 1.03f, -2.18f), V(1.62f, 0.38f, 0.06f), body);

        // The bench rests on the cab floor at 0.645. The B pillars run from the door tops at 1.22
        // to the roof's underside at 1.72.
        s.Layer(Cabin)
            .Box("Dashboard", V(0f, 1.14f, 0.8f), V(1.7f, 0.16f, 0.3f), interior)
            .Box("Bench seat", V(0f, 0.725f, 0.05f), V(1.6f, 0.16f, 0.55f), seat)
            .Box("Bench seat back", V(0f, 1.07f, -0.25f), V(1.6f, 0.6f, 0.14f), seat, V(-8f, 0f, 0f))
            .BoxPair("A pillar", V(0.86f, 1.47f, 0.82f), V(0.08f, 0.54f, 0.08f), body, V(-30f, 0f, 0f))
            .BoxPair("B pillar", V(0.87f, 1.47f, -0.34f), V(0.08f, 0.5f, 0.1f), body)
            .Box("Windscreen", V(0f, 1.47f, 0.82f), V(1.66f, 0.54f, 0.04f), Palette.Glass, V(-30f, 0f, 0f))
            .BoxPair("Side window", V(0.87f, 1.47f, 0.2f), V(0.03f, 0.44f, 1f), Palette.Glass)
            .Box("Rear window", V(0f, 1.47f, -0.42f), V(1.66f, 0.44f, 0.03f), Palette.Glass)
            .BoxPair("Side mirror", V(1.02f, 1.3f, 0.78f), V(0.16f, 0.12f, 0.08f), Palette.Chrome);

        // The roll bar belongs to this layer although it stands in the bed: its posts start on the
        // bed floor at 0.88, so the Body layer has to come first. They end at 1.60, inside the
        // bar, which begins at 1.58.
        s.Layer(Roof)
            .Box("Roof", V(0f, 1.75f, 0.16f), V(1.8f, 0.06f, 1.14f), body)
            .BoxPair("Roll bar post", V(0.76f, 1.24f, -0.72f), V(0.08f, 0.72f, 0.08f), Palette.Chrome)
            .Box("Roll bar", V(0f, 1.62f, -0.72f), V(1.64f, 0.08f, 0.1f), Palette.Chrome)
            .BoxPair("Roof marker light", V(0.35f, 1.795f, 0.6f), V(0.12f, 0.03f, 0.06f), Palette.Get("amber"));

        // The round headlights are cylinders turned to face forward, so their height of 0.04
        // becomes their depth. Bumper to bumper this design measures 4.66, which the factor 0.94
        // below brings to about 4.38.
        s.Layer(Lights)
            .Box("Front bumper", V(0f, 0.68f, 2.26f), V(2f, 0.22f, 0.14f), Palette.Chrome)
            .Box("Rear bumper", V(0f, 0.68f, -2.26f), V(2f, 0.22f, 0.14f), Palette.Chrome)
            .Box("Grille", V(0f, 0.95f, 2.215f), V(1f, 0.3f, 0.04f), chromeDark)
            .Pair("Headlight", MeshShape.Cylinder, V(0.64f, 0.96f, 2.215f), V(0.24f, 0.04f, 0.24f), Palette.Headlight, V(90f, 0f, 0f))
            .BoxPair("Tail light", V(0.88f, 1f, -2.215f), V(0.1f, 0.2f, 0.04f), Palette.TailLight);

        // Drawn full size, then brought down to the common car length.
        return s.Done(0.94f);
    }

    /// <summary>A low sports coupe with a bonnet scoop and a rear wing: announced at 33 workers.</summary>
    private static CarModel Comet(Color body)
    {
        Color frame = Palette.Get("frame");
        Color engine = Palette.Get("engine");
        Color interior = Palette.Get("interior");
        Color seat = Palette.Get("seat sport");
        Color chromeDark = Palette.Get("chrome dark");
        Color stripe = Palette.Get("stripe");
        var s = new CarSketch(Names[2]);

        // The bonnet slopes down to the nose; its stripe lies on it, 0.005 above its surface.
        var bonnetTurn = V(7f, 0f, 0f);
        var bonnetCentre = V(0f, 0.8f, 1.4f);
        // 0.035 is half the bonnet's thickness (0.03) plus half the stripe's (0.005), measured
        // square to the bonnet. The offset is therefore turned with it before being added, giving
        // a centre near y 0.835, z 1.404; added unturned, the stripe would not lie flush.
        Vector3 bonnetStripe = bonnetCentre + Vector3.Transform(V(0f, 0.035f, 0f), Mathf.Euler(bonnetTurn));

        // The air intake stands on the engine block at 0.71 and ends at 0.91. The bonnet's surface
        // is at about 0.86 there, so the intake shows roughly 0.05 above it.
        s.Layer(Chassis)
            .BoxPair("Frame rail", V(0.48f, 0.3f, 0f), V(0.12f, 0.1f, 3.8f), frame)
            .Box("Front cross member", V(0f, 0.3f, 1.6f), V(0.9f, 0.08f, 0.14f), frame)
            .Box("Rear cross member", V(0f, 0.3f, -1.6f), V(0.9f, 0.08f, 0.14f), frame)
            .Box("Floor pan", V(0f, 0.385f, -0.1f), V(1.7f, 0.06f, 3.4f), Palette.Get("floor pan"))
            .Box("Engine block", V(0f, 0.56f, 1.15f), V(0.74f, 0.3f, 0.7f), engine)
            .Part("Air intake", MeshShape.Cylinder, V(0f, 0.81f, 1.15f), V(0.3f, 0.2f, 0.3f), Palette.Get("engine accent"))
            .Pair("Exhaust pipe", MeshShape.Cylinder, V(0.3f, 0.25f, -0.9f), V(0.08f, 2.3f, 0.08f), chromeDark, V(90f, 0f, 0f));

        s.Layer(Wheels)
            .Part("Front axle", MeshShape.Cylinder, V(0f, 0.32f, 1.35f), V(0.1f, 1.5f, 0.1f), frame, V(0f, 0f, 90f))
            .Part("Rear axle", MeshShape.Cylinder, V(0f, 0.32f, -1.3f), V(0.1f, 1.5f, 0.1f), frame, V(0f, 0f, 90f))
            .Wheels("Front", 0.8f, 1.35f, 0.64f, 0.3f)
            .Wheels("Rear", 0.8f, -1.3f, 0.64f, 0.3f)
            .Hubcaps("Front", 0.8f, 1.35f, 0.64f, 0.3f, Palette.Chrome)
            .Hubcaps("Rear", 0.8f, -1.3f, 0.64f, 0.3f, Palette.Chrome);

        // The side skirts run from z -0.90 to 1.00 and so fit between the wheels, whose near edges
        // are at -0.98 and 1.03. The fenders start at 0.65, above wheels 0.64 high.
        s.Layer(Body)
            .Box("Nose", V(0f, 0.56f, 1.96f), V(1.5f, 0.3f, 0.24f), body)
            .BoxPair("Front fender", V(0.82f, 0.765f, 1.42f), V(0.16f, 0.23f, 1.2f), body)
            .Box("Bonnet", bonnetCentre, V(1.5f, 0.06f, 1.32f), body, bonnetTurn)
            .BoxPair("Door", V(0.87f, 0.62f, 0.04f), V(0.1f, 0.42f, 1.32f), body)
            .BoxPair("Side skirt", V(0.87f, 0.47f, 0.05f), V(0.08f, 0.14f, 1.9f), Palette.Trim)
            .BoxPair("Rear fender", V(0.84f, 0.765f, -1.3f), V(0.18f, 0.23f, 1.3f), body)
            .Box("Rear deck", V(0f, 0.9f, -1.55f), V(1.5f, 0.06f, 0.9f), body)
            .Box("Rear panel", V(0f, 0.655f, -1.98f), V(1.52f, 0.43f, 0.1f), body);

        // The steep turns make the glass meet the roof at both ends: the windscreen's top comes to
        // about z 0.15 and the rear window's to about -0.66, while the roof runs from 0.17 to
        // -0.67. A change of angle or length needs a new roof length.
        s.Layer(Cabin)
            .BoxPair("Bucket seat", V(0.36f, 0.5f, -0.35f), V(0.46f, 0.16f, 0.5f), seat)
            .BoxPair("Bucket seat back", V(0.36f, 0.8f, -0.62f), V(0.46f, 0.56f, 0.12f), seat, V(-18f, 0f, 0f))
            .Box("Dashboard", V(0f, 0.82f, 0.45f), V(1.5f, 0.14f, 0.3f), interior)
            .Box("Windscreen", V(0f, 1.01f, 0.45f), V(1.4f, 0.67f, 0.04f), Palette.Glass, V(-63f, 0f, 0f))
            .BoxPair("A pillar", V(0.72f, 1.01f, 0.45f), V(0.07f, 0.67f, 0.07f), body, V(-63f, 0f, 0f))
            .BoxPair("Side window", V(0.775f, 1f, -0.45f), V(0.03f, 0.26f, 1.1f), Palette.Glass)
            .Box("Rear window", V(0f, 1.03f, -0.98f), V(1.36f, 0.7f, 0.04f), Palette.Glass, V(68f, 0f, 0f))
            .BoxPair("C pillar", V(0.72f, 1.03f, -0.98f), V(0.08f, 0.7f, 0.08f), body, V(68f, 0f, 0f));

        // The bonnet stripe is added here, after the bonnet it lies on. The wing posts fill the
        // space between the rear deck at 0.93 and the wing at 1.19.
        s.Layer(Roof)
            .Box("Roof", V(0f, 1.18f, -0.25f), V(1.44f, 0.05f, 0.84f), body)
            .Box("Roof stripe", V(0f, 1.21f, -0.25f), V(0.3f, 0.01f, 0.84f), stripe)
            .Box("Bonnet stripe", bonnetStripe, V(0.3f, 0.01f, 1.32f), stripe, bonnetTurn)
            .BoxPair("Wing post", V(0.5f, 1.06f, -1.85f), V(0.06f, 0.26f, 0.1f), Palette.Trim)
            .Box("Rear wing", V(0f, 1.21f, -1.9f), V(1.6f, 0.04f, 0.34f), Palette.Trim, V(-6f, 0f, 0f));

        // The exhaust tips share the pipes' x and y and overlap their last 0.02, as the pipes end
        // at z -2.05 and the tips begin at -2.03. Splitter and tips mark the ends of the car, 2.18
        // and -2.13, so it is 4.31 long without scaling.
        s.Layer(Lights)
            .Box("Front splitter", V(0f, 0.41f, 2.06f), V(1.7f, 0.05f, 0.24f), Palette.Trim)
            .Box("Diffuser", V(0f, 0.45f, -2.02f), V(1.46f, 0.12f, 0.16f), Palette.Trim)
            .BoxPair("Headlight", V(0.55f, 0.66f, 2.085f), V(0.34f, 0.08f, 0.02f), Palette.Headlight)
            .BoxPair("Tail light", V(0.5f, 0.76f, -2.04f), V(0.5f, 0.07f, 0.02f), Palette.TailLight)
            .Pair("Exhaust tip", MeshShape.Cylinder, V(0.3f, 0.25f, -2.08f), V(0.12f, 0.1f, 0.12f), Palette.Chrome, V(90f, 0f, 0f));

        return s.Done();
    }
}
