using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.LandmarkModels;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// Paris: the lattice tower. Four splayed legs on stone piers meet the first platform; a braced middle section
/// rises to the second; four converging posts tied by rings taper to the top, with a lantern and an antenna.
/// Lawns with rows of trees, benches and lamps lie in front.
/// </summary>
internal static class TowerLandmark
{
    private const float FirstPlatform = 6.5f;
    private const float SecondPlatform = 13f;
    private const float TopPlatform = 28f;

    public static void Build(Transform root)
    {
        Transform tower = Group(root, "Tower", Vector3.Zero);
        Color iron = Palette.Get("iron");
        Color light = Palette.Get("iron light");

        // Legs: each curves inwards in two straight pieces (foot to knee, knee to the first platform), every
        // piece two girders with zig-zag bracing between them.
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner % 2 == 0 ? -1f : 1f;
            float sz = corner < 2 ? -1f : 1f;
            var diagonal = V(sx, 0f, sz);
            Block(tower, "Pier", 7.5f * sx, 0f, 7.5f * sz, V(2.4f, 0.6f, 2.4f), Palette.Get("granite"));
            Vector3 across = Vector3.Normalize(V(sx, 0f, -sz));
            Vector3 foot = (diagonal * 7.5f) + V(0f, 0.6f, 0f);
            Vector3 knee = (diagonal * 5.5f) + V(0f, 3.6f, 0f);
            Vector3 head = (diagonal * 4.3f) + V(0f, FirstPlatform, 0f);
            LegPiece(tower, foot, knee, across * 0.85f, across * 0.7f, iron, light);
            LegPiece(tower, knee, head, across * 0.7f, across * 0.55f, iron, light);
        }

        // Arches between the legs under the first platform, in the sloping plane of each face.
        for (int side = 0; side < 4; side++)
        {
            Quaternion q = Mathf.Euler(0f, side * 90f, 0f);
            Vector3 previous = default;
            for (int k = 0; k <= 4; k++)
            {
                float angle = MathF.PI * (1f - (k / 4f));
                float y = 2.2f + (3.4f * MathF.Sin(angle));
                float face = -7.5f + (3.2f * (y - 0.6f) / (FirstPlatform - 0.6f));
                Vector3 point = Vector3.Transform(V(6.4f * MathF.Cos(angle), y, face), q);
                if (k > 0)
                {
                    Strut(tower, "Arch", previous, point, 0.32f, light);
                }

                previous = point;
            }
        }

        // The first platform is a square ring, open in the middle like the real one.
        const float Outer = 5f, Inner = 2.5f, Deck = 0.8f;
        float ringDepth = Outer - Inner;
        Block(tower, "First platform", 0f, FirstPlatform, -(Outer + Inner) / 2f, V(2f * Outer, Deck, ringDepth), light);
        Block(tower, "First platform", 0f, FirstPlatform, (Outer + Inner) / 2f, V(2f * Outer, Deck, ringDepth), light);
        Block(tower, "First platform", -(Outer + Inner) / 2f, FirstPlatform, 0f, V(ringDepth, Deck, 2f * Inner), light);
        Block(tower, "First platform", (Outer + Inner) / 2f, FirstPlatform, 0f, V(ringDepth, Deck, 2f * Inner), light);
        Railing(tower, FirstPlatform + Deck, 2f * Outer);

        // Middle section: four corner posts and an X of braces on every face.
        float midBottom = FirstPlatform + Deck;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner % 2 == 0 ? -1f : 1f;
            float sz = corner < 2 ? -1f : 1f;
            Strut(tower, "Post", V(3.8f * sx, midBottom, 3.8f * sz), V(2.4f * sx, SecondPlatform, 2.4f * sz), 0.5f, iron);
        }

        for (int side = 0; side < 4; side++)
        {
            Quaternion q = Mathf.Euler(0f, side * 90f, 0f);
            Vector3 bl = Vector3.Transform(V(-3.6f, midBottom + 0.3f, -3.7f), q);
            Vector3 br = Vector3.Transform(V(3.6f, midBottom + 0.3f, -3.7f), q);
            Vector3 tl = Vector3.Transform(V(-2.4f, SecondPlatform - 0.3f, -2.5f), q);
            Vector3 tr = Vector3.Transform(V(2.4f, SecondPlatform - 0.3f, -2.5f), q);
            Strut(tower, "Cross brace", bl, tr, 0.16f, light);
            Strut(tower, "Cross brace", br, tl, 0.16f, light);
        }

        Block(tower, "Second platform", 0f, SecondPlatform, 0f, V(5.6f, 0.6f, 5.6f), light);
        Railing(tower, SecondPlatform + 0.6f, 5.6f);

        // Upper section: converging posts tied by square rings.
        float upperBottom = SecondPlatform + 0.6f;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner % 2 == 0 ? -1f : 1f;
            float sz = corner < 2 ? -1f : 1f;
            Strut(tower, "Spire post", V(2.1f * sx, upperBottom, 2.1f * sz), V(0.55f * sx, TopPlatform, 0.55f * sz), 0.42f, iron);
        }

        float[] rings = { 16.5f, 20f, 23.5f };
        foreach (float y in rings)
        {
            float t = (y - upperBottom) / (TopPlatform - upperBottom);
            float w = 2.1f + ((0.55f - 2.1f) * t);
            Box(tower, "Ring", V(0f, y, -w), V((2f * w) + 0.3f, 0.2f, 0.2f), light);
            Box(tower, "Ring", V(0f, y, w), V((2f * w) + 0.3f, 0.2f, 0.2f), light);
            Box(tower, "Ring", V(-w, y, 0f), V(0.2f, 0.2f, (2f * w) - 0.2f), light);
            Box(tower, "Ring", V(w, y, 0f), V(0.2f, 0.2f, (2f * w) - 0.2f), light);
        }

        Block(tower, "Top platform", 0f, TopPlatform, 0f, V(2f, 0.6f, 2f), light);
        Column(tower, "Lantern", 0f, TopPlatform + 0.6f, 0f, 1.1f, 1.6f, iron);
        Add(tower, "Lantern roof", MeshShape.Cone, V(0f, TopPlatform + 2.6f, 0f), V(1.4f, 0.8f, 1.4f), light);
        Column(tower, "Antenna", 0f, TopPlatform + 2.8f, 0f, 0.18f, 2.6f, Palette.Get("chrome"));
        Add(tower, "Beacon", MeshShape.Sphere, V(0f, TopPlatform + 5.5f, 0f), V(0.4f), Palette.Get("gold"));

        Gardens(Group(root, "Gardens", Vector3.Zero));
    }

    /// <summary>Two parallel girders from <paramref name="from"/> to <paramref name="to"/>, zig-zag braced.</summary>
    private static void LegPiece(Transform parent, Vector3 from, Vector3 to, Vector3 spreadFrom, Vector3 spreadTo, Color iron, Color light)
    {
        Vector3 a0 = from + spreadFrom, a1 = to + spreadTo;
        Vector3 b0 = from - spreadFrom, b1 = to - spreadTo;
        Strut(parent, "Leg girder", a0, a1, 0.5f, iron);
        Strut(parent, "Leg girder", b0, b1, 0.5f, iron);
        float[] steps = { 0.1f, 0.4f, 0.7f, 0.95f };
        for (int k = 0; k < 3; k++)
        {
            Vector3 start = k % 2 == 0 ? Vector3.Lerp(a0, a1, steps[k]) : Vector3.Lerp(b0, b1, steps[k]);
            Vector3 end = k % 2 == 0 ? Vector3.Lerp(b0, b1, steps[k + 1]) : Vector3.Lerp(a0, a1, steps[k + 1]);
            Strut(parent, "Leg brace", start, end, 0.18f, light);
        }
    }

    /// <summary>A railing standing on the edge of a square deck of the given side.</summary>
    private static void Railing(Transform parent, float top, float side)
    {
        float edge = (side / 2f) + 0.1f;
        Color rail = Palette.Get("iron");
        Block(parent, "Railing", 0f, top, -edge, V(side + 0.4f, 0.5f, 0.2f), rail);
        Block(parent, "Railing", 0f, top, edge, V(side + 0.4f, 0.5f, 0.2f), rail);
        Block(parent, "Railing", -edge, top, 0f, V(0.2f, 0.5f, side), rail);
        Block(parent, "Railing", edge, top, 0f, V(0.2f, 0.5f, side), rail);
    }

    /// <summary>Two lawns in front of the tower, lined with trees, with benches and lamps.</summary>
    private static void Gardens(Transform g)
    {
        Color lawn = Palette.Get("grass");
        Add(g, "Lawn", MeshShape.Plane, V(-5f, 0.03f, -17f), V(7f, 1f, 9f), lawn);
        Add(g, "Lawn", MeshShape.Plane, V(5f, 0.03f, -17f), V(7f, 1f, 9f), lawn);
        for (int i = 0; i < 4; i++)
        {
            float z = -13f - (i * 2.6f);
            Decorations.RoundTree(g, V(-10.5f, 0f, z), 21 + i);
            Decorations.RoundTree(g, V(10.5f, 0f, z), 31 + i);
        }

        Decorations.Bench(g, V(-5f, 0f, -12.2f), 1);
        Decorations.Bench(g, V(5f, 0f, -12.2f), 2);
        Decorations.FlowerBed(g, V(-5f, 0f, -17f), 3);
        Decorations.FlowerBed(g, V(5f, 0f, -17f), 4);
        Decorations.LampPost(g, V(-1.2f, 0f, -13f), 5);
        Decorations.LampPost(g, V(1.2f, 0f, -13f), 6);
    }
}
