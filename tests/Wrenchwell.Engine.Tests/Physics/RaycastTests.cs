/*
 * Casts rays at box colliders and checks which box is hit, where, and at what distance. Each test
 * starts a TestHost before it makes any object, places boxes (mostly through the Box helper), then
 * asks the static Physics calls, which take no world as an argument. Many rays are the shared
 * AlongX, so expected distances follow from a box's centre minus its half size. Destroying an
 * object or component is followed by a frame before the next cast, while switching, moving or
 * resizing is expected to count at once.
 */
using System.Numerics;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.PhysicsTests;

public class RaycastTests
{
    /// <summary>
    /// The position is set after the object is put under its parent; a test that wants a place
    /// relative to the parent overwrites localPosition afterwards. Without a size the box is a unit
    /// cube, so its near face lies half a unit before its centre.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, string layer = "Default", Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        return box;
    }

    /// <summary>
    /// Starts at the origin with a direction of length one, so a hit distance equals the x of the
    /// face: a unit box at x = 5 is hit at 4.5.
    /// </summary>
    private static readonly Ray AlongX = new(Vector3.Zero, Vector3.UnitX);

    [Fact]
    public void The_nearest_box_along_the_ray_is_hit_at_its_face()
    {
        using var host = new TestHost();
        // The farthest box is made first and the nearest second, so neither the first nor the last
        // one made is the right answer. The box aside spans y from 1.5 to 2.5 and so clears the
        // ray at y = 0.
        Box("far", new Vector3(15, 0, 0));
        BoxCollider near = Box("near", new Vector3(5, 0, 0));
        Box("middle", new Vector3(10, 0, 0));
        Box("behind", new Vector3(-5, 0, 0));
        Box("aside", new Vector3(3, 2, 0));

        Assert.True(Physics.Raycast(AlongX, out RaycastHit hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(4.5f, 0, 0), hit.point);
        Assert.Equal(-Vector3.UnitX, hit.normal);
        Assert.Equal("near", hit.transform.name);

        // RaycastAll has to return the hits sorted by distance, not in the order of creation (far,
        // near, middle), and without the boxes behind and aside.
        Assert.Equal(new[] { "near", "middle", "far" }, Physics.RaycastAll(AlongX).Select(h => h.transform.name));
    }

    /// <summary>
    /// The limits 4.4 and 4.6 lie on either side of the near face at 4.5, so reach is measured to
    /// the face and not to the centre at 5. An infinite reach is valid and still gives the nearest
    /// box.
    /// </summary>
    [Theory]
    [InlineData(4.4f, null)]
    [InlineData(4.6f, "near")]
    [InlineData(float.PositiveInfinity, "near")]
    public void Max_distance_limits_the_ray(float maxDistance, string? expected)
    {
        using var host = new TestHost();
        Box("near", new Vector3(5, 0, 0));
        Box("far", new Vector3(15, 0, 0));
        bool any = Physics.Raycast(AlongX, out RaycastHit hit, maxDistance);
        Assert.Equal(expected, any ? hit.transform.name : null);
    }

    /// <summary>
    /// The car stands in front of the vehicle. The row for Vehicle alone shows that a box outside
    /// the mask does not block the ray, and the row for both shows that the order of names in the
    /// mask does not matter, only distance. A name that is no layer must add nothing to the mask,
    /// not widen it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Vehicle" }, "vehicle")]
    [InlineData(new[] { "Car" }, "car")]
    [InlineData(new[] { "Car", "Vehicle" }, "car")]
    [InlineData(new[] { "Worker" }, null)]
    [InlineData(new[] { "NoSuchLayer" }, null)]
    public void Only_boxes_on_the_masks_layers_are_hit(string[] layers, string? expected)
    {
        using var host = new TestHost();
        Box("car", new Vector3(5, 0, 0), "Car");
        Box("vehicle", new Vector3(10, 0, 0), "Vehicle");
        bool any = Physics.Raycast(AlongX, out RaycastHit hit, 100f, LayerMask.GetMask(layers));
        Assert.Equal(expected, any ? hit.transform.name : null);
    }

    /// <summary>One remembered box is tested as the cast would take it: every reason the cast leaves a box out holds here too.</summary>
    [Theory]
    [InlineData("in reach", true)]
    [InlineData("beyond reach", false)]
    [InlineData("beside the ray", false)]
    [InlineData("disabled", false)]
    [InlineData("object hidden", false)]
    [InlineData("moved to another layer", false)]
    [InlineData("a trigger while triggers are left out", false)]
    [InlineData("destroyed", false)]
    [InlineData("a ray with no direction", false)]
    public void A_remembered_box_meets_the_ray_only_when_the_cast_would_find_it(string change, bool meets)
    {
        using var host = new TestHost();
        BoxCollider box = Box("ahead", new Vector3(5, 0, 0), "Vehicle");
        Ray ray = AlongX;
        // The near face is at 4.5, so a reach of 5 meets the box with half a unit to spare, and
        // 4.4 below falls just short. Each other case keeps this reach and changes one thing.
        float reach = 5f;
        switch (change)
        {
            case "beyond reach": reach = 4.4f; break;
            case "beside the ray": box.transform.position = new Vector3(5, 2, 0); break;
            case "disabled": box.enabled = false; break;
            case "object hidden": box.gameObject.SetActive(false); break;
            // The mask used below is still for Vehicle, so the box drops out through its layer
            // alone; it has not moved.
            case "moved to another layer": box.gameObject.layer = LayerMask.NameToLayer("Car"); break;
            case "a trigger while triggers are left out": box.isTrigger = true; Physics.queriesHitTriggers = false; break;
            // The frame is needed for the destruction to take effect. The test still holds the
            // reference, and Meets must answer false for it instead of failing.
            case "destroyed": EngineObject.Destroy(box.gameObject); host.Frames(1); break;
            case "a ray with no direction": ray = new Ray(Vector3.Zero, Vector3.Zero); break;
        }

        int vehicles = LayerMask.GetMask("Vehicle");
        // Both calls get the same arguments and must give the same answer. A new reason for
        // Raycast to leave a box out therefore belongs in Meets as well, and a row for it here.
        Assert.Equal(meets, Physics.Meets(box, ray, reach, vehicles));
        Assert.Equal(meets, Physics.Raycast(ray, out _, reach, vehicles));
    }

    [Fact]
    public void Ignore_Raycast_is_left_out_unless_asked_for_and_triggers_can_be_left_out()
    {
        using var host = new TestHost();
        Box("ignored", new Vector3(2, 0, 0), "Ignore Raycast");
        BoxCollider trigger = Box("trigger", new Vector3(5, 0, 0));
        trigger.isTrigger = true;
        Box("solid", new Vector3(10, 0, 0));

        // With no mask given, the ignored box at x = 2 is passed over although it is the nearest,
        // and the trigger at x = 5 counts as a hit.
        Assert.True(Physics.Raycast(AlongX, out RaycastHit hit));
        Assert.Equal("trigger", hit.transform.name);
        // AllLayers names the ignored layer too, which brings the box at x = 2 back.
        Assert.True(Physics.Raycast(AlongX, out hit, 100f, Physics.AllLayers));
        Assert.Equal("ignored", hit.transform.name);

        // Now both nearer boxes are out for different reasons, the first by its layer and the
        // second as a trigger, so the solid box at x = 10 is the first one left.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(AlongX, out hit));
        Assert.Equal("solid", hit.transform.name);
    }

    /// <summary>
    /// The first three can be undone and are undone at the end of the test; the last two are final.
    /// The last one falls into the default branch of the switch.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "collider disabled", "object inactive", "parent inactive", "destroyed", "component destroyed" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void Disabled_inactive_and_destroyed_boxes_are_not_hit(string how)
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        BoxCollider near = Box("near", new Vector3(5, 0, 0), parent: parent.transform);
        Box("far", new Vector3(10, 0, 0));
        switch (how)
        {
            case "collider disabled":
                near.enabled = false;
                break;
            case "object inactive":
                near.gameObject.SetActive(false);
                break;
            case "parent inactive":
                // The near box's own object stays switched on here; it must vanish only because an
                // object above it is off.
                parent.SetActive(false);
                break;
            case "destroyed":
                EngineObject.Destroy(near.gameObject);
                host.Frame();
                break;
            default:
                // Destroys the component alone; its object lives on without a collider and must
                // not be hit.
                EngineObject.Destroy(near);
                host.Frame();
                break;
        }

        // The far box stands behind the near one, so hitting it proves both that the near box is
        // gone and that the cast itself still works.
        Assert.True(Physics.Raycast(AlongX, out RaycastHit hit));
        Assert.Equal("far", hit.transform.name);

        if (how is "collider disabled" or "object inactive" or "parent inactive")
        {
            // Whichever switch was turned off, setting all three back on covers it, since the
            // other two are on already. The near box must then be found again, so leaving the cast
            // must not be final.
            near.enabled = true;
            near.gameObject.SetActive(true);
            parent.SetActive(true);
            Assert.True(Physics.Raycast(AlongX, out hit));
            Assert.Equal("near", hit.transform.name);
        }
    }

    [Fact]
    public void A_rotated_box_is_hit_where_its_turned_shape_is()
    {
        using var host = new TestHost();
        // A 4-long plank along z, turned 90 degrees about y, lies along x: a ray at z = 1.5 would miss it unturned.
        BoxCollider plank = Box("plank", new Vector3(0, 0, 0), size: new Vector3(1, 1, 4));
        // The ray runs along z at x = 1.5. Unturned, the plank reaches only to x = 0.5 and is
        // missed; turned, it reaches to x = 2.
        var ray = new Ray(new Vector3(1.5f, 0, -10), Vector3.UnitZ);
        Assert.False(Physics.Raycast(ray, out _));

        plank.transform.rotation = Mathf.Euler(0, 90, 0);
        Assert.True(Physics.Raycast(ray, out RaycastHit hit));
        // Turned, the plank is one unit thick along z, so its face is at z = -0.5, which is 9.5
        // from the start at z = -10.
        Assert.Equal(9.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);

        // At 45 degrees the corner faces the ray: the hit is nearer than the flat face would be.
        plank.size = Vector3.One;
        plank.transform.rotation = Mathf.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out hit));
        // Half the diagonal of a unit square is the root of 0.5, about 0.707, so the edge is met
        // at about 9.293 instead of 9.5 for a flat face.
        Assert.Equal(10f - MathF.Sqrt(0.5f), hit.distance, 3);
    }

    [Fact]
    public void Scale_of_the_object_and_its_parents_and_the_box_centre_count()
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2, 2, 2);
        BoxCollider box = Box("child", Vector3.Zero, parent: parent.transform);
        box.transform.localPosition = new Vector3(5, 0, 0); // world x = 10
        box.center = new Vector3(0.5f, 0, 0);               // world centre x = 11, half size 1

        Assert.True(Physics.Raycast(AlongX, out RaycastHit hit));
        // The parent's scale of 2 doubles the local position (5 to 10), the centre offset (0.5 to
        // 1) and the half size (0.5 to 1). The near face is therefore at 11 - 1 = 10.
        Assert.Equal(10f, hit.distance, 3);

        // A scale of zero leaves the box no volume, and its transform cannot be inverted; the cast
        // must report a miss.
        box.transform.localScale = Vector3.Zero;
        Assert.False(Physics.Raycast(AlongX, out _));
    }

    /// <summary>
    /// These need not have length one; the test normalises them, so its distances are in world
    /// units.
    /// </summary>
    public static TheoryData<Vector3> Approaches => new()
    {
        new Vector3(0, 0, 1),
        new Vector3(1, 0, 0),
        new Vector3(0, -1, 0),
        new Vector3(1, 1, 1),
        new Vector3(-3, 0.5f, 2),
        new Vector3(0.2f, -1, -4),
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void Rays_grazing_the_corners_of_a_turned_stretched_box_still_hit(Vector3 approach)
    {
        // A turned parent with a stretched child shears the box: a bounding sphere that is too small would drop
        // these rays, which pass just inside a corner.
        using var host = new TestHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(3, 1, -2);
        parent.transform.rotation = Mathf.Euler(20, 35, 0);
        parent.transform.localScale = new Vector3(3, 1, 0.5f);
        BoxCollider box = Box("box", Vector3.Zero, size: new Vector3(2, 1, 4), parent: parent.transform);
        box.transform.localPosition = new Vector3(0.5f, 0, 1);
        box.transform.localRotation = Mathf.Euler(40, 0, 25);
        box.transform.localScale = new Vector3(1, 2, 1.5f);
        box.center = new Vector3(0.25f, -0.5f, 0.75f);

        Vector3 direction = Vector3.Normalize(approach);
        Vector3 middle = box.transform.TransformPoint(box.center);
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of the number choose the side on x, y and z. Corner 5 is binary
            // 101, which gives (1, -1, 1).
            var sign = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            Vector3 world = box.transform.TransformPoint(box.center + (sign * box.size * 0.5f));
            // Moves the aim 0.2 percent of the way from the corner to the centre. The point is
            // then surely inside the box, yet a bounding sphere only slightly too small would
            // leave it out.
            Vector3 target = world + ((middle - world) * 0.002f);
            // The ray starts 60 units before the target. As the target is inside the box, the
            // surface must be met within a reach of 60.
            var ray = new Ray(target - (direction * 60f), direction);

            Assert.True(Physics.Raycast(ray, out RaycastHit hit, 60f), $"corner {corner}");
            Assert.Same(box, hit.collider);
            Assert.InRange(hit.distance, 0f, 60f);
            // Cutting the ray 0.1 percent short of the reported distance must lose the hit, which
            // shows that the distance is the first point of entry and not a later one.
            Assert.False(Physics.Raycast(ray, out _, hit.distance * 0.999f), $"corner {corner} within the shortened ray");
        }
    }

    [Fact]
    public void A_look_ahead_ray_from_a_vehicles_own_front_sees_the_vehicle_ahead_not_itself()
    {
        using var host = new TestHost();
        BoxCollider self = Box("self", Vector3.Zero, "Vehicle", new Vector3(2, 1, 4));
        Box("ahead", new Vector3(0, 0, 5.5f), "Vehicle", new Vector3(2, 1, 4));
        int mask = LayerMask.GetMask("Vehicle");
        // The front is at z = 0 + 4 * 0.5 = 2, exactly on the vehicle's own face. The vehicle
        // ahead begins at 5.5 - 2 = 3.5, so the gap is 1.5 and fits the reach of 2.
        Vector3 front = self.transform.position + (self.transform.forward * self.size.Z * 0.5f);

        Assert.True(Physics.Raycast(new Ray(front, Vector3.UnitZ), out RaycastHit hit, 2f, mask));
        Assert.Equal("ahead", hit.transform.name);
        Assert.Equal(1.5f, hit.distance, 3);

        // A ray that starts inside a box does not hit that box.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 100f, mask));
    }

    [Fact]
    public void Copies_of_a_box_are_hit_on_their_own_and_outlive_their_original()
    {
        using var host = new TestHost();
        GameObject template = GameObject.CreateTemplate("car");
        template.AddComponent<BoxCollider>();
        // A template carries a collider but is no part of the scene, so a cast through its place
        // must miss.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out _));

        GameObject a = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        // The second copy is made from the first, not from the template, and the first is then
        // destroyed. The copy needs a registration of its own, or it would vanish with its source.
        GameObject b = EngineObject.Instantiate(a, new Vector3(0, 0, 10), Quaternion.Identity);
        b.name = "b";
        EngineObject.Destroy(a);
        host.Frame();

        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out RaycastHit hit));
        Assert.Equal("b", hit.transform.name);

        // The copy took the original's place in the registry; switching it off must still take it out.
        b.GetComponent<BoxCollider>()!.enabled = false;
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out _));
    }

    /// <summary>A box's bounding sphere is kept between casts; every change that moves or sizes the box must reach the next cast.</summary>
    public static TheoryData<string, float, Action<BoxCollider, Transform>> ChangesBetweenCasts() => new()
    {
        { "the box moves off the ray", 0f, (box, _) => box.transform.position = new Vector3(5, 3, 0) },
        { "its parent carries it off the ray", 0f, (_, parent) => parent.position = new Vector3(0, 3, 0) },
        { "its parent turns it off the ray", 0f, (_, parent) => parent.rotation = Mathf.Euler(0, 90, 0) },
        { "it grows into a ray that passed beside it", 2f, (box, _) => box.size = new Vector3(1, 6, 1) },
        { "its centre moves onto the ray", 2f, (box, _) => box.center = new Vector3(0, 2, 0) },
        { "a copy is made on the ray", 2f, (box, _) => EngineObject.Instantiate(box.gameObject, new Vector3(5, 2, 0), Quaternion.Identity) },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenCasts))]
    public void A_cast_after_a_change_sees_the_box_where_it_is_now(string change, float rayHeight, Action<BoxCollider, Transform> apply)
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        BoxCollider box = Box("box", new Vector3(5, 0, 0), parent: parent.transform);
        var ray = new Ray(new Vector3(0, rayHeight, 0), Vector3.UnitX);
        // This first cast also gives the world the chance to keep the box's bounds, which the
        // change must then make out of date. At height 0 it hits; at height 2 it passes above the
        // box, whose top is at 0.5.
        bool before = Physics.Raycast(ray, out _);

        apply(box, parent.transform);

        // Every change is chosen to turn the answer round. For example, a box of height 6 reaches
        // up to y = 3, so the ray at height 2 that missed now hits.
        Assert.True(before != Physics.Raycast(ray, out _), $"{change}: the cast still says {(before ? "hit" : "miss")}");
    }

    [Fact]
    public void RaycastNonAlloc_keeps_the_nearest_hits_that_fit()
    {
        using var host = new TestHost();
        // The boxes are made out of order, so a cast that filled the buffer as it met them would
        // keep 9, 3 and 7.
        foreach (int x in new[] { 9, 3, 7, 5, 11 })
        {
            Box("at" + x, new Vector3(x, 0, 0));
        }

        var buffer = new RaycastHit[3];
        // Five boxes lie on the ray, but the result counts the hits stored, never more than the
        // buffer's length.
        Assert.Equal(3, Physics.RaycastNonAlloc(AlongX, buffer));
        Assert.Equal(new[] { "at3", "at5", "at7" }, buffer.Select(h => h.transform.name));
    }

    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        using var host = new TestHost();
        Box("box", Vector3.Zero);
        // The box lies ahead of the start at z = -5 with its face 4.5 away, so each miss comes
        // from the one bad value: no direction, a start that is not a number, or a reach of zero.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.Zero), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(float.NaN, 0, -5), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _, 0f));
    }
}
