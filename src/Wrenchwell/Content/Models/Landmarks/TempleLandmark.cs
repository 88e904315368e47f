using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.LandmarkModels;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// Yucatán: the stepped temple. Nine terraces, a stair of sixteen steps up the front between serpent-headed
/// balustrades, ramps on the other three faces, the shrine with its doorways and roof comb on top, moss on
/// the terraces and jungle all around.
/// </summary>
internal static class TempleLandmark
{
    private const int Terraces = 9;
    private const float TerraceHeight = 1.75f;
    private const float BaseSide = 24f;
    private const float TopSide = 8.4f;

    public static void Build(Transform root)
    {
        Transform t = Group(root, "Temple", Vector3.Zero);
        Color stone = Palette.Get("temple stone");
        Color dark = Palette.Get("temple stone dark");
        float shrink = (BaseSide - TopSide) / (Terraces - 1);
        for (int i = 0; i < Terraces; i++)
        {
            float side = BaseSide - (i * shrink);
            Block(t, "Terrace", 0f, i * TerraceHeight, 0f, V(side, TerraceHeight, side), i % 2 == 0 ? stone : dark);
        }

        float top = Terraces * TerraceHeight;
        float topHalf = TopSide / 2f;

        // The front stair: each step runs back into the terraces, so only its tread and riser show.
        // Sixteen steps whose treads never line up with a terrace top (no coplanar faces), the last 0.03 above.
        const int Steps = 16;
        float rise = (top + 0.03f) / Steps;
        float foot = -(BaseSide / 2f) - 1.5f;
        float run = (-topHalf - foot) / Steps;
        Color stair = Palette.Shade(stone, 1.08f);
        for (int k = 0; k < Steps; k++)
        {
            float front = foot + (k * run);
            const float Back = -2f;
            Box(t, "Step", V(0f, (k + 0.5f) * rise, (front + Back) / 2f), V(3.6f, rise, Back - front), stair);
        }

        for (int s = -1; s <= 1; s += 2)
        {
            Strut(t, "Balustrade", V(2.05f * s, 0.45f, foot - 0.1f), V(2.05f * s, top + 0.2f, -topHalf + 0.1f), 0.5f, dark);
            Box(t, "Serpent head", V(2.05f * s, 0.45f, foot - 0.55f), V(0.9f, 0.9f, 1.3f), Palette.Get("moss"));
        }

        // Ramps on the sides and the back.
        for (int side = 1; side < 4; side++)
        {
            Quaternion q = Mathf.Euler(0f, side * 90f, 0f);
            Vector3 low = Vector3.Transform(V(0f, 0.3f, foot + 0.5f), q);
            Vector3 high = Vector3.Transform(V(0f, top - 0.2f, -topHalf - 0.2f), q);
            Vector3 d = high - low;
            Add(t, "Ramp", MeshShape.Box, (low + high) / 2f, V(3.2f, d.Length(), 0.8f), stair, EulerFor(d));
        }

        Shrine(Group(t, "Shrine", V(0f, top, 0f)), stone, dark);

        // Moss on a few terrace tops, 0.04 proud.
        for (int i = 0; i < 6; i++)
        {
            int level = 1 + (i % 4);
            float half = (BaseSide - (level * shrink)) / 2f;
            float y = (level * TerraceHeight) + 0.03f;
            float along = (i % 2 == 0 ? -1f : 1f) * (3f + i);
            Vector3 at = (i % 3) switch
            {
                0 => V(half + (shrink * 0.25f), y, along),
                1 => V(-half - (shrink * 0.25f), y, along),
                _ => V(along, y, half + (shrink * 0.25f)),
            };
            Vector3 size = (i % 3) == 2 ? V(2.2f, 0.08f, 0.6f) : V(0.6f, 0.08f, 2.2f);
            Box(t, "Moss", at, size, Palette.Get("moss"));
        }

        Vector3[] trees =
        {
            V(-16f, 0f, -12f), V(-18.5f, 0f, -3f), V(-17f, 0f, 7f), V(-13f, 0f, 16f), V(-3f, 0f, 17.5f),
            V(6f, 0f, 17f), V(15.5f, 0f, 14f), V(18f, 0f, 4f), V(17.5f, 0f, -6f), V(14.5f, 0f, -14.5f),
            V(-20f, 0f, 12f), V(-8f, 0f, 20f), V(12f, 0f, 19.5f), V(20.5f, 0f, 10f), V(-19.5f, 0f, -9f), V(20f, 0f, -12f),
        };
        for (int i = 0; i < trees.Length; i++)
        {
            Decorations.JungleTree(root, trees[i], 61 + i);
        }

        Vector3[] bushes = { V(-7f, 0f, -16f), V(7.5f, 0f, -16.5f), V(-11f, 0f, -15f), V(11f, 0f, -17f), V(-15f, 0f, 11f), V(13f, 0f, 9f) };
        for (int i = 0; i < bushes.Length; i++)
        {
            Decorations.Bush(root, bushes[i], 71 + i);
        }
    }

    private static void Shrine(Transform s, Color stone, Color dark)
    {
        Block(s, "Shrine", 0f, 0f, 0f, V(6.4f, 3.2f, 5.6f), stone);
        for (int i = -1; i <= 1; i++)
        {
            Block(s, "Doorway", i * 1.8f, 0.01f, -2.85f, V(1f, 2.1f, 0.2f), Palette.Get("dark doorway"));
        }

        Block(s, "Shrine cornice", 0f, 3.2f, 0f, V(7f, 0.5f, 6.2f), dark);
        Block(s, "Shrine roof", 0f, 3.7f, 0f, V(5.8f, 0.9f, 5f), stone);
        Block(s, "Roof comb", 0f, 4.6f, 0f, V(4f, 1.4f, 0.6f), dark);
        for (int i = -1; i <= 1; i++)
        {
            Block(s, "Cresting", i * 1.4f, 6f, 0f, V(0.6f, 0.5f, 0.6f), stone);
        }
    }
}
