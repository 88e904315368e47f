/*
 * Checks the three built-in car designs as data, then the objects that CarModelBuilder makes from
 * them. The data tests run once per design index and look at layers, sizes, ground contact and
 * clashing faces; others cover design choice, copying and repainting. The builder tests rely on
 * one order throughout: AllParts, the list returned by Build and the parts recorded by CarLayer
 * must match index by index.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;
using Wrenchwell.Workshop;

namespace Wrenchwell.Tests.Content.Models;

public sealed class CarModelTests
{
    public static TheoryData<int> Designs => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_design_has_25_to_60_parts_in_the_six_layers_in_building_order(int design)
    {
        CarModel model = CarModels.Create(design);

        Assert.Equal(CarModels.Names[design], model.name);
        // Equal on sequences compares order as well, so swapping two layers fails even if all six
        // are present.
        Assert.Equal(new[] { "Chassis", "Wheels", "Body", "Cabin", "Roof", "Lights" }, model.layers.Select(l => l.name));
        Assert.All(model.layers, l => Assert.NotEmpty(l.parts));
        Assert.InRange(model.PartCount, 25, 60);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void No_two_parts_of_a_design_are_the_same_part_twice(int design)
    {
        List<CarPartData> parts = CarModels.Create(design).AllParts().ToList();

        // Parts count as the same when position and size agree after rounding, whatever their
        // shape, colour or rotation. Grouping keeps the names, so a failure shows which parts
        // clash.
        var duplicates = parts
            .GroupBy(p => (Round(p.position), Round(p.size)))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(p => p.name)))
            .ToList();
        Assert.Empty(duplicates);
        Assert.Equal(parts.Count, parts.Select(p => p.name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Every_part_has_a_positive_size_and_a_visible_colour(int design)
    {
        foreach (CarPartData part in CarModels.Create(design).AllParts())
        {
            Assert.True(part.size.X > 0f && part.size.Y > 0f && part.size.Z > 0f, $"{part.name} has size {part.size}");
            Assert.True(part.color.a > 0.5f, $"{part.name} is nearly invisible");
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_design_is_about_4_long_1_5_high_2_wide_and_stands_on_the_ground(int design)
    {
        ModelBounds b = CarModels.Create(design).Bounds();

        Assert.InRange(b.size.Z, 3.6f, 4.6f);
        Assert.InRange(b.size.Y, 1.2f, 1.9f);
        Assert.InRange(b.size.X, 1.7f, 2.2f);
        // The small negative allowance absorbs float rounding; the car may float by at most 0.005.
        Assert.InRange(b.min.Y, -1e-4f, 0.005f);
        // A centre near x = 0 means the car's bounds reach equally far left and right.
        Assert.InRange(b.center.X, -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Only_the_tyres_touch_the_ground(int design)
    {
        CarModel model = CarModels.Create(design);

        foreach (CarPartData part in model.AllParts())
        {
            // The bounds come from the full matrix because a rotated part's lowest point is not
            // its position minus half its height. The offset is zero, as the matrix already places
            // the part.
            float bottom = ModelBounds.OfShape(part.shape, part.size, Vector3.Zero, part.Matrix()).min.Y;
            // Tyres are recognised by a lower-case "tyre" in the name, so a tyre named otherwise
            // would fail the clearance check below.
            if (part.name.Contains("tyre", StringComparison.Ordinal))
            {
                Assert.InRange(bottom, -1e-4f, 0.005f);
            }
            else
            {
                Assert.True(bottom > 0.1f, $"{part.name} hangs down to {bottom:0.00}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void No_two_faces_of_a_design_lie_in_the_same_plane(int design)
    {
        Assert.Empty(CoplanarFaces.Find(CoplanarFaces.Of(CarModels.Create(design))));
    }

    /// <summary>
    /// Each design covers 16 workers: 1 to 16 give design 0, 17 to 32 give 1 and 33 to 48 give 2.
    /// The rows sit on both sides of each step, and zero workers still gives the first design.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(32, 1)]
    [InlineData(33, 2)]
    [InlineData(48, 2)]
    public void The_design_follows_the_worker_count(int workers, int design)
    {
        Assert.Equal(design, CarModels.IndexForWorkerCount(workers));
        Assert.Equal(CarModels.Names[design], CarModels.ForWorkerCount(workers).name);
    }

    [Fact]
    public void Each_request_gets_its_own_copy_so_one_car_can_be_changed_without_the_others()
    {
        CarModel first = CarModels.Create(0);
        // Changes both a part and the layer list, so sharing at either level would show up in the
        // second car or in CarModels.All.
        first.layers[0].parts[0].position += new Vector3(5f, 0f, 0f);
        first.layers.RemoveAt(5);

        CarModel second = CarModels.Create(0);
        Assert.Equal(6, second.layers.Count);
        Assert.NotEqual(first.layers[0].parts[0].position, second.layers[0].parts[0].position);
        Assert.Equal(6, CarModels.All[0].layers.Count);
    }

    [Fact]
    public void A_repainted_design_changes_the_body_and_keeps_tyres_glass_and_lights()
    {
        Color paint = Palette.CarBodies[5];
        Color original = Palette.CarBodies[0];
        CarModel model = CarModels.Create(0, paint);
        CarModel plain = CarModels.Create(0);

        // Pairing by index works because both cars come from design 0, so their parts come in the
        // same order.
        var pairs = model.AllParts().Zip(plain.AllParts()).ToList();
        Assert.Contains(pairs, p => p.First.name == "Bonnet" && p.First.color == paint && p.Second.color == original);
        Assert.DoesNotContain(model.AllParts(), p => p.color == original);
        Color[] fixedColours = { Palette.Tyre, Palette.Glass, Palette.Headlight, Palette.TailLight, Palette.Chrome };
        // Parts are picked by their colour in the plain car, then must have the same colour in the
        // repainted one.
        Assert.All(pairs.Where(p => fixedColours.Contains(p.Second.color)), p => Assert.Equal(p.Second.color, p.First.color));
        // Assert.All passes on an empty selection, so this confirms that glass is really there.
        Assert.Contains(model.AllParts(), p => p.color == Palette.Glass);
    }

    [Fact]
    public void An_unknown_design_number_still_gives_a_car()
    {
        using var host = new TestHost();

        // The number wraps around the three designs: 4 gives 1, and -1 gives 2, which a bare %
        // would not, since -1 % 3 is -1 in C#.
        Assert.Equal(CarModels.Names[1], CarModels.Create(4).name);
        Assert.Equal(CarModels.Names[2], CarModels.Create(-1).name);
    }

    [Fact]
    public void The_builder_makes_one_object_per_part_in_building_order_where_the_data_puts_it()
    {
        using var host = new TestHost();
        var parent = new GameObject("Car");
        // The parent is moved and turned so that a builder mixing up local and world space would
        // fail; at the origin both would agree.
        parent.transform.position = new Vector3(10f, 0f, -3f);
        parent.transform.rotation = Mathf.Euler(0f, 90f, 0f);
        CarModel model = CarModels.Create(2);
        var layersSeen = new List<string>();

        List<GameObject> parts = CarModelBuilder.Build(model, parent.transform, (go, layer) => layersSeen.Add(go.name + "=" + layer.name));

        // The callback runs once per layer, not per part, and receives an object named after its
        // layer.
        Assert.Equal(model.layers.Select(l => l.name + "=" + l.name), layersSeen);
        Assert.Equal(model.layers.Select(l => l.name), parent.transform.children.Select(c => c.name));
        List<CarPartData> data = model.AllParts().ToList();
        Assert.Equal(data.Count, parts.Count);
        for (int i = 0; i < parts.Count; i++)
        {
            GameObject go = parts[i];
            CarPartData d = data[i];
            Assert.Equal(d.name, go.name);
            Assert.True(go.activeInHierarchy);
            Assert.Equal(0, go.transform.childCount);
            ShapeRenderer r = Assert.Single(go.GetComponents<ShapeRenderer>());
            Assert.Equal((d.shape, d.size, d.color), (r.shape, r.size, r.color));
            // Size belongs to the renderer and scale stays at one, so a size applied in both
            // places would be caught.
            Assert.Equal(Vector3.One, go.transform.localScale);
            // Part positions are relative to the car, so the layer object in between must add no
            // movement of its own.
            AssertClose(parent.transform.TransformPoint(d.position), go.transform.position);
            // Compares where each rotation takes the up axis, because a quaternion and its
            // negative are the same rotation but compare as different.
            AssertClose(Vector3.Transform(Vector3.UnitY, Mathf.Euler(d.euler)), Vector3.Transform(Vector3.UnitY, go.transform.localRotation));
        }
    }

    [Fact]
    public void The_workshop_records_the_built_parts_in_the_builders_order()
    {
        using var host = new TestHost();
        var parent = new GameObject("Car");
        List<GameObject> built = CarModelBuilder.Build(CarModels.Create(1), parent.transform, (go, _) => go.AddComponent<CarLayer>());

        // ToList runs InitLayer once for each layer here, before the checks; a lazy query would
        // run it again on each enumeration.
        var recorded = parent.GetComponentsInChildren<CarLayer>().SelectMany(l => l.InitLayer()).ToList();

        Assert.Equal(built, recorded.Select(p => p.actualObject));
        // InitLayer leaves the parts switched off, although Build hands them over active.
        Assert.All(built, go => Assert.False(go.activeSelf));
    }

    /// <summary>
    /// Three decimals keep float noise from making two equal parts look different.
    /// </summary>
    private static (float, float, float) Round(Vector3 v) => (MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
