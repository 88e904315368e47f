/*
 * Builds scenery props out of primitive shapes, each as one root object with coloured child shapes
 * placed in the root's own space. Build picks a builder by kind, though the builders can also be
 * called directly and none needs another to have run. A builder opens a ShapeKit group at the
 * requested position, hangs its shapes on it and hands back the group's game object. Variation
 * comes from Unit, which hashes the seed with a salt per trait, and from Spin, which turns such a
 * number into a heading. The class holds no fields, so seed and salt alone decide each variation.
 */
using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>Small things the scene scatters around a location.</summary>
public enum DecorationKind
{
    Palm,
    Pine,
    RoundTree,
    JungleTree,
    Bush,
    LampPost,
    Bench,
    FlowerBed,
    Rock,
}

/// <summary>
/// Builders for scattered decorations. Each returns a root object at <c>position</c> in the parent's space,
/// standing on y = 0. The same seed always gives the same look; different seeds vary lean, size and colours
/// so a row of trees does not look copied. Sizes (width × height × depth, units; trees vary by about 15 % with the
/// seed): palm 4×5.5×4, pine 2.5×4.8×2.5, round tree 2.5×3.7×2.4, jungle tree 3.8×5.3×3.6, bush 1.5×0.85×1,
/// lamp post 0.56×3.9×0.56, bench 1.6×0.9×0.5 (people sit facing −z), flower bed 2.2×0.5×1.2, rock 1.3×0.6×1.
/// </summary>
public static class Decorations
{
    /// <summary>
    /// Rock is reached through the discard arm, so an enum member added without an arm here, or an
    /// integer cast outside the enum, yields a rock instead of an exception.
    /// </summary>
    public static GameObject Build(DecorationKind kind, Transform parent, Vector3 position, int seed = 0) => kind switch
    {
        DecorationKind.Palm => Palm(parent, position, seed),
        DecorationKind.Pine => Pine(parent, position, seed),
        DecorationKind.RoundTree => RoundTree(parent, position, seed),
        DecorationKind.JungleTree => JungleTree(parent, position, seed),
        DecorationKind.Bush => Bush(parent, position, seed),
        DecorationKind.LampPost => LampPost(parent, position, seed),
        DecorationKind.Bench => Bench(parent, position, seed),
        DecorationKind.FlowerBed => FlowerBed(parent, position, seed),
        _ => Rock(parent, position, seed),
    };

    /// <summary>A leaning palm: a ringed trunk, seven drooping fronds and coconuts.</summary>
    public static GameObject Palm(Transform parent, Vector3 position, int seed = 0)
    {
        Transform root = Group(parent, "Palm", position, Spin(seed));
        // Each trait uses its own salt so that height and lean vary independently; sharing a salt
        // would tie them together. Height runs from 4.6 to just under 5.8, lean from 0.5 to just
        // under 1.2.
        float height = 4.6f + (Unit(seed, 1) * 1.2f);
        float lean = 0.5f + (Unit(seed, 2) * 0.7f);
        Color trunk = Palette.Get("palm trunk");
        const int Segments = 4;
        // Starts a little above the ground so the leaning trunk's rim does not dip below it.
        var previous = new Vector3(0f, 0.01f, 0f);
        for (int i = 1; i <= Segments; i++)
        {
            float t = i / (float)Segments;
            // Squaring t makes the trunk curve: a quarter of the way up it has moved only 1/16 of
            // the lean, at the top all of it. The lean is always along local +z, and the root's
            // spin gives it a different heading per seed.
            var point = new Vector3(0f, height * t, lean * t * t);
            Color ring = i % 2 == 0 ? trunk : Palette.Shade(trunk, 0.88f);
            // Thickness falls from 0.38 on the first segment to 0.26 on the fourth. Raising
            // Segments without changing the 0.04 step would thin the top further, reaching zero
            // thickness near ten segments.
            Strut(root, "Trunk", previous, point, 0.42f - (0.04f * i), ring, MeshShape.Cylinder);
            previous = point;
        }

        Vector3 top = previous;
        const int Fronds = 7;
        for (int k = 0; k < Fronds; k++)
        {
            // Salt 3 does not depend on k, so one offset turns the whole crown and the fronds stay
            // about 51.4 degrees apart.
            float yaw = (k * 360f / Fronds) + (Unit(seed, 3) * 30f);
            // Salts 10 to 16 give each frond its own droop, from 18 to just under 34 degrees, and
            // stay clear of salts 0 to 3 used above.
            float droop = 18f + (Unit(seed, 10 + k) * 16f);
            var euler = new Vector3(droop, yaw, 0f);
            Vector3 along = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(euler));
            Color leaf = k % 2 == 0 ? Palette.Get("palm leaf") : Palette.Get("leaf dark");
            // The centre sits 1.15 out along the frond's direction, half its 2.3 length, so its
            // inner end stays at the trunk top whatever the droop. Change both numbers together.
            Box(root, "Frond", top + (along * 1.15f) + new Vector3(0f, 0.1f, 0f), new Vector3(0.55f, 0.06f, 2.3f), leaf, euler);
        }

        Color nut = Palette.Get("wood dark");
        for (int k = 0; k < 3; k++)
        {
            // Gives 40, 160 and 280 degrees, converted to radians for Sin and Cos.
            float a = (k * 120f + 40f) * Mathf.Deg2Rad;
            Add(root, "Coconut", MeshShape.Sphere, top + new Vector3(MathF.Sin(a) * 0.22f, -0.2f, MathF.Cos(a) * 0.22f), new Vector3(0.26f), nut);
        }

        return root.gameObject;
    }

    /// <summary>A pine of three stacked cones on a short trunk.</summary>
    public static GameObject Pine(Transform parent, Vector3 position, int seed = 0)
    {
        Transform root = Group(parent, "Pine", position, Spin(seed));
        float k = 0.9f + (Unit(seed, 1) * 0.25f);
        Color green = Palette.Shade(Palette.Get("pine"), 0.92f + (Unit(seed, 2) * 0.16f));
        Column(root, "Trunk", 0f, 0f, 0f, 0.35f * k, 1f * k, Palette.Get("trunk"));
        // Each tier starts below the tip of the one beneath: before scaling, the cones span 0.8 to
        // 2.8, 1.9 to 3.7 and 3.0 to 4.5. The trunk ends at 1.0, inside the lowest, so no gap
        // shows.
        Add(root, "Lower boughs", MeshShape.Cone, new Vector3(0f, 1.8f * k, 0f), new Vector3(2.4f, 2f, 2.4f) * k, green);
        Add(root, "Middle boughs", MeshShape.Cone, new Vector3(0f, 2.8f * k, 0f), new Vector3(1.9f, 1.8f, 1.9f) * k, Palette.Shade(green, 1.06f));
        Add(root, "Top boughs", MeshShape.Cone, new Vector3(0f, 3.75f * k, 0f), new Vector3(1.3f, 1.5f, 1.3f) * k, Palette.Shade(green, 1.12f));
        return root.gameObject;
    }

    /// <summary>A broadleaf tree: a trunk under three overlapping round crowns.</summary>
    public static GameObject RoundTree(Transform parent, Vector3 position, int seed = 0)
    {
        Transform root = Group(parent, "Round tree", position, Spin(seed));
        // One factor, 0.9 to just under 1.15, multiplies both positions and sizes, which keeps the
        // crowns overlapping and the trunk top (1.6) inside the main crown (bottom at 1.2) at
        // every size.
        float k = 0.9f + (Unit(seed, 1) * 0.25f);
        Color leaf = Palette.Shade(Palette.Get("leaf"), 0.92f + (Unit(seed, 2) * 0.18f));
        Column(root, "Trunk", 0f, 0f, 0f, 0.35f * k, 1.6f * k, Palette.Get("trunk"));
        Add(root, "Crown", MeshShape.Sphere, new Vector3(0f, 2.3f, 0f) * k, new Vector3(2.2f) * k, leaf);
        Add(root, "Crown", MeshShape.Sphere, new Vector3(0.5f, 2.75f, 0.3f) * k, new Vector3(1.5f) * k, Palette.Shade(leaf, 1.1f));
        Add(root, "Crown", MeshShape.Sphere, new Vector3(-0.5f, 2.55f, -0.35f) * k, new Vector3(1.3f) * k, Palette.Shade(leaf, 0.9f));
        return root.gameObject;
    }

    /// <summary>A tall rainforest tree with a wide, flat two-tier canopy.</summary>
    public static GameObject JungleTree(Transform parent, Vector3 position, int seed = 0)
    {
        Transform root = Group(parent, "Jungle tree", position, Spin(seed));
        float k = 0.85f + (Unit(seed, 1) * 0.3f);
        Color leaf = Palette.Shade(Palette.Get("leaf dark"), 0.95f + (Unit(seed, 2) * 0.2f));
        // Already scaled by k, so the canopy lines below scale only their offsets from it;
        // multiplying the sum would apply k twice to this point.
        var top = new Vector3(0.35f, 3.4f, 0f) * k;
        // The start is raised by 0.06 because the trunk slants, which would otherwise push one
        // side of its rim under the ground.
        Strut(root, "Trunk", new Vector3(0f, 0.06f, 0f), top, 0.4f * k, Palette.Get("trunk"), MeshShape.Cylinder);
        Add(root, "Buttress", MeshShape.Cone, new Vector3(0f, 0.35f, 0f) * k, new Vector3(0.9f, 0.7f, 0.9f) * k, Palette.Shade(Palette.Get("trunk"), 0.9f));
        Add(root, "Canopy", MeshShape.Sphere, top + (new Vector3(0f, 0.4f, 0f) * k), new Vector3(3.6f, 1.4f, 3.4f) * k, leaf);
        Add(root, "Upper canopy", MeshShape.Sphere, top + (new Vector3(-0.3f, 1.1f, 0.2f) * k), new Vector3(2.4f, 1.1f, 2.2f) * k, Palette.Get("leaf"));
        Add(root, "Canopy tuft", MeshShape.Sphere, top + (new Vector3(0.9f, 0.8f, -0.6f) * k), new Vector3(1.4f, 0.9f, 1.4f) * k, Palette.Get("leaf light"));
        return root.gameObject;
    }

    /// <summary>A low bush of three balls.</summary>
    public static GameObject Bush(Transform parent, Vector3 position, int seed = 0)
    {
        Transform root = Group(parent, "Bush", position, Spin(seed));
        Color leaf = Palette.Shade(Palette.Get("leaf"), 0.9f + (Unit(seed, 1) * 0.2f));
        // Each ball's centre height is half its own height (0.42 for 0.84, 0.3 for 0.6, 0.28 for
        // 0.56), so all three touch y = 0. A change to one number needs the other.
        Add(root, "Leaves", MeshShape.Sphere, new Vector3(0f, 0.42f, 0f), new Vector3(0.95f, 0.84f, 0.95f), leaf);
        Add(root, "Leaves", MeshShape.Sphere, new Vector3(0.45f, 0.3f, 0.15f), new Vector3(0.7f, 0.6f, 0.7f), Palette.Shade(leaf, 1.08f));
        Add(root, "Leaves", MeshShape.Sphere, new Vector3(-0.4f, 0.28f, -0.2f), new Vector3(0.6f, 0.56f, 0.6f), Palette.Shade(leaf, 0.92f));
        return root.gameObject;
    }

    /// <summary>A street lamp: base, pole, lantern with a warm glow and a cap.</summary>
    public static GameObject LampPost(Transform parent, Vector3 position, int seed = 0)
    {
        Transform root = Group(parent, "Lamp post", position, Spin(seed));
        Color iron = Palette.Get("navy");
        // The pieces stack by hand-computed heights: base to 0.3, pole to 3.3, lantern to 3.6, cap
        // to 3.9. Changing one height means moving everything above it.
        Column(root, "Base", 0f, 0f, 0f, 0.34f, 0.3f, iron);
        Column(root, "Pole", 0f, 0.3f, 0f, 0.12f, 3f, iron);
        Block(root, "Lantern", 0f, 3.3f, 0f, new Vector3(0.36f, 0.3f, 0.36f), iron);
        // At 0.42 across, the ball is wider than the 0.36 lantern around it, so it bulges 0.03
        // through the middle of each side and stays visible.
        Add(root, "Glow", MeshShape.Sphere, new Vector3(0f, 3.45f, 0f), new Vector3(0.42f), Palette.Get("lamp glow"));
        Add(root, "Cap", MeshShape.Cone, new Vector3(0f, 3.75f, 0f), new Vector3(0.56f, 0.3f, 0.56f), iron);
        return root.gameObject;
    }

    /// <summary>A park bench with wooden slats on iron sides; people sit facing −z.</summary>
    public static GameObject Bench(Transform parent, Vector3 position, int seed = 0)
    {
        // No spin is passed, so the seat keeps facing −z in the parent's space; the seed changes
        // only the wood's shade.
        Transform root = Group(parent, "Bench", position);
        Color wood = Palette.Shade(Palette.Get("wood"), 0.92f + (Unit(seed, 1) * 0.16f));
        Color iron = Palette.Get("trim");
        for (int i = 0; i < 3; i++)
        {
            // Slats 0.11 deep at steps of 0.14 leave gaps of 0.03.
            Box(root, "Seat slat", new Vector3(0f, 0.46f, -0.16f + (i * 0.14f)), new Vector3(1.6f, 0.05f, 0.11f), wood);
        }

        for (int i = 0; i < 2; i++)
        {
            Box(root, "Back slat", new Vector3(0f, 0.66f + (i * 0.16f), 0.2f + (i * 0.03f)), new Vector3(1.6f, 0.11f, 0.04f), wood, new Vector3(-12f, 0f, 0f));
        }

        Box(root, "Side", new Vector3(-0.7f, 0.22f, 0f), new Vector3(0.07f, 0.44f, 0.46f), iron);
        Box(root, "Side", new Vector3(0.7f, 0.22f, 0f), new Vector3(0.07f, 0.44f, 0.46f), iron);
        return root.gameObject;
    }

    /// <summary>A stone-edged bed of soil with a row of bright flowers.</summary>
    public static GameObject FlowerBed(Transform parent, Vector3 position, int seed = 0)
    {
        // Left unspun so its long side stays along the parent's x; the seed only shifts the flower
        // colours.
        Transform root = Group(parent, "Flower bed", position);
        Block(root, "Edge", 0f, 0f, 0f, new Vector3(2.2f, 0.2f, 1.2f), Palette.Get("concrete"));
        Block(root, "Soil", 0f, 0.2f, 0f, new Vector3(2f, 0.04f, 1f), Palette.Get("soil"));
        for (int i = 0; i < 8; i++)
        {
            // The index splits into two rows of four: i = 5 gives column 1, so x = -0.25, and the
            // back row, z = 0.22.
            float x = -0.75f + ((i % 4) * 0.5f);
            float z = i < 4 ? -0.22f : 0.22f;
            // Neighbours ask for consecutive palette positions, so raising the seed by one moves
            // the colour sequence along by one flower.
            Color flower = Palette.Cycle(Palette.Flowers, seed + i);
            Add(root, "Leaves", MeshShape.Sphere, new Vector3(x, 0.3f, z), new Vector3(0.34f, 0.2f, 0.34f), Palette.Get("leaf"));
            Add(root, "Flower", MeshShape.Sphere, new Vector3(x, 0.4f, z), new Vector3(0.2f), flower);
        }

        return root.gameObject;
    }

    /// <summary>A pair of weathered stones.</summary>
    public static GameObject Rock(Transform parent, Vector3 position, int seed = 0)
    {
        Transform root = Group(parent, "Rock", position, Spin(seed));
        Color stone = Palette.Shade(Palette.Get("rock"), 0.92f + (Unit(seed, 1) * 0.16f));
        // Both stones are centred at half their height, so they rest on y = 0, and they overlap to
        // read as one cluster.
        Add(root, "Stone", MeshShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.6f, 0.9f), stone);
        Add(root, "Stone", MeshShape.Sphere, new Vector3(0.45f, 0.2f, 0.3f), new Vector3(0.6f, 0.4f, 0.55f), Palette.Shade(stone, 1.08f));
        return root.gameObject;
    }

    /// <summary>A repeatable number in [0, 1) from a seed and a salt (no shared random state).</summary>
    internal static float Unit(int seed, int salt)
    {
        // The multiplications are meant to wrap, and unchecked keeps them from throwing in a
        // checked build; negative seeds wrap to large unsigned values too. Changing any constant
        // here alters the look of existing seeds.
        uint h = unchecked(((uint)seed * 2654435761u) ^ ((uint)salt * 2246822519u));
        h ^= h >> 15;
        h = unchecked(h * 2246822519u);
        h ^= h >> 13;
        h = unchecked(h * 3266489917u);
        h ^= h >> 16;
        // Keeps 24 bits because a float holds every 24-bit integer exactly: the largest result is
        // 16777215 / 16777216, still below 1. Dividing all 32 bits could round up to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Salt 0 is reserved for the heading in degrees. Seed 0 with salt 0 hashes to 0, so the
    /// default seed leaves a decoration unturned.
    /// </summary>
    private static float Spin(int seed) => Unit(seed, 0) * 360f;
}
