/*
 * Builds the people, vehicles, garage, parking spot and pallet of FigureModels and checks them by
 * measured geometry rather than by listing their parts. Build turns a name from Footprints into a
 * model for the two theories that share that table; the other tests call FigureModels directly.
 * Each test creates its TestHost before the first GameObject and hangs the model under a fresh
 * "Spot" that is never moved, so world bounds from ModelBounds can be compared with the documented
 * sizes and heights.
 */
using System.Numerics;
using Wrenchwell.Content.Models;
using Wrenchwell.Engine;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Tests.Content.Models;

public sealed class FigureModelTests
{
    /// <summary>Builder name → the footprint documented for it (x across, z along), ±0.06.</summary>
    public static TheoryData<string, float, float> Footprints => new()
    {
        { "worker", 0.74f, 0.46f },
        { "customer", 0.74f, 0.4f },
        { "truck", 2.56f, FigureModels.TruckLength },
        { "worker bus", 2.66f, FigureModels.BusLength },
        { "customer bus", 2.66f, FigureModels.BusLength },
        { "garage", FigureModels.GarageWidth + 1f, FigureModels.GarageDepth + 0.25f },
        { "parking spot", FigureModels.ParkingSpotWidth, FigureModels.ParkingSpotLength },
        { "pallet", FigureModels.PalletSide, FigureModels.PalletSide },
    };

    /// <summary>
    /// ModelBuilderTests builds its figures through this switch too. Any name without an arm of its
    /// own builds the pallet, so a new entry in Footprints needs a new arm here or it is measured
    /// as a pallet.
    /// </summary>
    internal static GameObject Build(string builder, Transform parent) => builder switch
    {
        "worker" => FigureModels.BuildWorker(parent),
        "customer" => FigureModels.BuildCustomer(parent, 3),
        "truck" => FigureModels.BuildDeliveryTruck(parent),
        "worker bus" => FigureModels.BuildWorkerBus(parent),
        "customer bus" => FigureModels.BuildCustomerBus(parent),
        "garage" => FigureModels.BuildGarage(parent),
        "parking spot" => FigureModels.BuildParkingSpot(parent),
        _ => FigureModels.BuildPartPallet(parent),
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void A_model_has_its_documented_footprint_and_stands_on_the_ground(string builder, float width, float length)
    {
        using var host = new TestHost();
        ModelBounds b = ModelBounds.Measure(Build(builder, new GameObject("Spot").transform));

        // The tolerance is absolute: a worker documented as 0.74 wide passes from 0.68 to 0.80.
        Assert.InRange(b.size.X, width - 0.06f, width + 0.06f);
        Assert.InRange(b.size.Z, length - 0.06f, length + 0.06f);
        // The lowest point may sit up to 0.025 above the ground, but below it only by rounding
        // error.
        Assert.InRange(b.min.Y, -1e-4f, 0.025f);
    }

    [Theory]
    [MemberData(nameof(Footprints))]
    public void No_two_faces_of_a_model_lie_in_the_same_plane(string builder, float width, float length)
    {
        // The theory shares Footprints, so it has to accept the sizes although only the name
        // matters here.
        _ = (width, length);
        using var host = new TestHost();
        GameObject model = Build(builder, new GameObject("Spot").transform);

        // Faces sharing a plane have equal depth where they overlap and would flicker when drawn.
        Assert.Empty(CoplanarFaces.Find(CoplanarFaces.Of(model)));
    }

    [Fact]
    public void A_worker_raising_both_arms_holds_them_under_the_carry_anchor_above_its_head()
    {
        using var host = new TestHost();
        GameObject worker = FigureModels.BuildWorker(new GameObject("Spot").transform);
        FigureRig rig = FigureModels.Rig(worker);
        // World height of the top of the head, the level the raised hands have to clear.
        float headTop = ModelBounds.Measure(worker.transform.Find("Head")!.gameObject).max.Y;
        Assert.NotNull(rig.carryAnchor);
        // Has to be measured while the arms still hang, because raised hands would lift the top of
        // the bounds.
        Assert.InRange(ModelBounds.Measure(worker).max.Y, FigureModels.FigureHeight, FigureModels.FigureHeight + 0.05f);

        // The walking animation turns an arm a half turn about x to carry a part over the head.
        rig.leftArm.localRotation = Mathf.Euler(180f, 0f, 0f);
        rig.rightArm.localRotation = Mathf.Euler(180f, 0f, 0f);

        float anchor = rig.carryAnchor!.position.Y;
        Assert.Equal(FigureModels.CarryHeight, anchor, 3);
        foreach (Transform arm in new[] { rig.leftArm, rig.rightArm })
        {
            ModelBounds hand = ModelBounds.Measure(arm.Find("Hand")!.gameObject);
            // The whole hand must be above the head, and its top may pass the anchor by less than
            // 0.01, so a carried part rests on the hands instead of being sunk into them.
            Assert.True(hand.min.Y > headTop && hand.max.Y < anchor + 0.01f, $"hand at {hand.min.Y:0.00}–{hand.max.Y:0.00}, head top {headTop:0.00}, anchor {anchor:0.00}");
        }
    }

    [Fact]
    public void Legs_and_arms_hang_from_their_pivots_so_a_swing_moves_the_feet_and_hands()
    {
        using var host = new TestHost();
        GameObject customer = FigureModels.BuildCustomer(new GameObject("Spot").transform, 2);
        FigureRig rig = FigureModels.Rig(customer);
        // Both centres are taken in world space before the limbs turn, as the starting points for
        // the distances below.
        Vector3 shoe = ModelBounds.Measure(rig.leftLeg.Find("Shoe")!.gameObject).center;
        Vector3 hand = ModelBounds.Measure(rig.rightArm.Find("Hand")!.gameObject).center;

        rig.leftLeg.localRotation = Mathf.Euler(30f, 0f, 0f);
        rig.rightArm.localRotation = Mathf.Euler(-30f, 0f, 0f);

        // A point at distance r from the pivot's axis moves 2r·sin(15°), about 0.52r, in a 30
        // degree turn. Moving 0.3 therefore needs a shoe about 0.58 from the hip axis, and 0.25 a
        // hand about 0.48 from the shoulder axis. A limb pivoting about its own middle would fall
        // short.
        Assert.True(Vector3.Distance(shoe, ModelBounds.Measure(rig.leftLeg.Find("Shoe")!.gameObject).center) > 0.3f);
        Assert.True(Vector3.Distance(hand, ModelBounds.Measure(rig.rightArm.Find("Hand")!.gameObject).center) > 0.25f);
        // Only the worker's rig is expected to have a carry anchor, so code using a rig must allow
        // for null.
        Assert.Null(rig.carryAnchor);
    }

    [Fact]
    public void A_rig_of_something_that_is_not_a_figure_names_the_missing_limb()
    {
        using var host = new TestHost();
        GameObject truck = FigureModels.BuildDeliveryTruck(new GameObject("Spot").transform);

        // Rig must fail loudly on a model without limbs, and the message has to contain the name
        // of the left leg so that the caller can see what was not found.
        ArgumentException e = Assert.Throws<ArgumentException>(() => FigureModels.Rig(truck));
        Assert.Contains(FigureModels.LeftLegName, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Customers_of_different_variants_wear_different_shirts()
    {
        using var host = new TestHost();
        var spot = new GameObject("Spot").transform;

        // The eight customers, variants 0 to 7, all stay under the same spot; only the colour of
        // each torso is compared.
        var shirts = Enumerable.Range(0, 8)
            .Select(v => FigureModels.BuildCustomer(spot, v).transform.Find("Torso")!.gameObject.GetComponent<ShapeRenderer>()!.color)
            .Distinct()
            .Count();

        // Shirts may repeat between variants, as long as eight customers show at least four
        // colours.
        Assert.True(shirts >= 4, $"only {shirts} shirt colours among 8 customers");
    }

    [Fact]
    public void A_delivery_lands_on_the_truck_deck_in_the_trucks_own_space()
    {
        using var host = new TestHost();
        GameObject truck = FigureModels.BuildDeliveryTruck(new GameObject("Spot").transform);
        ModelBounds deck = ModelBounds.Measure(truck.transform.Find("Deck")!.gameObject);

        // Three columns and five rows have no common factor, so 15 consecutive copies fill each
        // place of a layer once. Fifty copies make three full layers and five more: x runs from -1
        // to 0, z from 0 to 2 and y from 1 to 2.5. Copy 49, for example, lands at (-0.5, 2.5, 2).
        for (int i = 0; i < 50; i++)
        {
            // Where the delivery routine puts copy i, relative to the truck.
            var slot = new Vector3(((i % 3) * 0.5f) - 1f, ((i / 15) * 0.5f) + 1f, (i % 5) * 0.5f);
            // The 0.15 keeps the middle of a part away from the deck's edge, since the slot is a
            // point and the part has width.
            Assert.InRange(slot.X, deck.min.X + 0.15f, deck.max.X - 0.15f);
            Assert.InRange(slot.Z, deck.min.Z + 0.15f, deck.max.Z - 0.15f);
            // With layers at 1 to 2.5, both limits hold only for a deck top between 0.5 and 0.95.
            Assert.InRange(slot.Y - deck.max.Y, 0.05f, 2f);
        }

        // This position is relative to the truck, while the deck was measured in the world; the
        // two agree only because the truck stands unmoved at ground level.
        Vector3 anchor = truck.transform.Find(FigureModels.BedAnchorName)!.localPosition;
        Assert.Equal(deck.max.Y, anchor.Y, 3);
        Assert.Equal(FigureModels.TruckDeckHeight, deck.max.Y, 3);
    }

    [Fact]
    public void The_pile_grid_lies_over_the_pallet()
    {
        using var host = new TestHost();
        GameObject pallet = FigureModels.BuildPartPallet(new GameObject("Spot").transform);
        ModelBounds deck = ModelBounds.Measure(pallet);
        Transform anchor = pallet.transform.Find(FigureModels.PileAnchorName)!;

        // The four corners of a 5 by 5 grid with 0.25 between cells, reaching 1 unit from the
        // anchor each way. Cells in between lie inside these corners and need no check of their
        // own.
        foreach ((int row, int col) in new[] { (0, 0), (4, 0), (0, 4), (4, 4) })
        {
            Vector3 cell = anchor.TransformPoint(new Vector3(row * 0.25f, 0f, col * 0.25f));
            Assert.InRange(cell.X, deck.min.X + 0.1f, deck.max.X - 0.1f);
            Assert.InRange(cell.Z, deck.min.Z + 0.1f, deck.max.Z - 0.1f);
            Assert.True(cell.Y > deck.max.Y, "the pile starts above the deck");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_car_fits_in_every_bay_with_room_around_it_and_can_drive_out_of_the_front(int bay)
    {
        using var host = new TestHost();
        GameObject garage = FigureModels.BuildGarage(new GameObject("Spot").transform);
        Vector3 centre = FigureModels.GarageBayCentres[bay];

        // Every design, facing either way.
        ModelBounds car = ModelBounds.Empty;
        // Grows one box that holds every car design in both directions, so a single pass over the
        // garage covers them all.
        foreach (CarModel model in CarModels.All)
        {
            ModelBounds b = model.Bounds();
            // A half turn about y maps (x, z) to (-x, -z), so turning two opposite corners is
            // enough. A car reaching from z -2.0 to 2.2 widens the box to -2.2 to 2.2.
            car = car.Encapsulate(b).Encapsulate(new Vector3(-b.max.X, b.max.Y, -b.max.Z)).Encapsulate(new Vector3(-b.min.X, b.min.Y, -b.min.Z));
        }

        // The widest, longest car with a walkway of 0.8 round it, and the lane it leaves by, towards −z.
        var margin = new Vector3(0.8f, 0f, 0.8f);
        var footprint = new ModelBounds(centre + car.min - margin, centre + car.max + margin);
        // The lane is as wide as the car without the walkway margin. It starts 0.05 above the
        // ground and runs from the middle of the bay out to the front edge.
        var lane = new ModelBounds(new Vector3(centre.X + car.min.X, 0.05f, -FigureModels.GarageDepth), new Vector3(centre.X + car.max.X, car.max.Y, centre.Z));

        foreach (ShapeRenderer r in garage.GetComponentsInChildren<ShapeRenderer>())
        {
            ModelBounds s = ModelBounds.OfShape(r.shape, r.size, r.offset, r.transform.localToWorldMatrix);
            // Shapes no higher than 0.05 are flat enough to drive and walk over, so they block
            // nothing.
            if (s.max.Y <= 0.05f)
            {
                continue;
            }

            // A shape that begins at or above the roof of the tallest car may hang over the bay.
            Assert.False(Overlaps(s, footprint) && s.min.Y < car.max.Y, $"{r.name} stands in bay {bay}");
            Assert.False(Overlaps(s, lane), $"{r.name} blocks the way out of bay {bay}");
        }
    }

    [Fact]
    public void The_garage_sign_reads_the_given_text()
    {
        using var host = new TestHost();
        GameObject garage = FigureModels.BuildGarage(new GameObject("Spot").transform, "JOE'S GARAGE");

        TextMesh sign = garage.transform.Find(FigureModels.SignTextName)!.gameObject.GetComponent<TextMesh>()!;
        Assert.Equal("JOE'S GARAGE", sign.text);
        Assert.True(sign.transform.position.Y > FigureModels.GarageWallHeight - 0.5f);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one ending at x = 2
    /// and another starting at x = 2 are clear of each other.
    /// </summary>
    private static bool Overlaps(ModelBounds a, ModelBounds b) =>
        a.min.X < b.max.X && a.max.X > b.min.X && a.min.Y < b.max.Y && a.max.Y > b.min.Y && a.min.Z < b.max.Z && a.max.Z > b.min.Z;
}
