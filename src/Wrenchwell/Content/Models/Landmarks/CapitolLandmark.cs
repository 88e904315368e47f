using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.LandmarkModels;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// Washington: the domed capitol on its terrace — colonnaded wings with pediments, the central portico, the
/// drum ringed by columns, the dome and its lantern — with the obelisk and its flags to the right and a
/// reflecting pool in front.
/// </summary>
internal static class CapitolLandmark
{
    public static void Build(Transform root)
    {
        Transform c = Group(root, "Capitol", Vector3.Zero);
        Color marble = Palette.Get("marble");
        Color shade = Palette.Get("marble shade");

        Block(c, "Terrace", 0f, 0f, 0f, V(34f, 1.2f, 18f), shade);
        for (int i = 0; i < 3; i++)
        {
            float depth = 1.2f - (i * 0.3f);
            Block(c, "Front step", 0f, i * 0.4f, -9f - (depth / 2f), V(10f, 0.4f, depth), marble);
        }

        Block(c, "Centre block", 0f, 1.2f, 0f, V(14f, 6f, 12f), marble);
        Block(c, "Centre cornice", 0f, 7.2f, 0f, V(14.4f, 0.5f, 12.4f), shade);
        Wing(c, -11.5f, marble, shade);
        Wing(c, 11.5f, marble, shade);

        // Central portico: eight columns under an entablature and a pediment.
        for (int i = 0; i < 8; i++)
        {
            Column(c, "Portico column", -4.2f + (i * 1.2f), 1.2f, -7.4f, 0.75f, 5.4f, marble);
        }

        // Each pediment's hidden lower half rests inside its entablature, which is as tall as the pediment.
        Block(c, "Portico entablature", 0f, 6.6f, -7.2f, V(10f, 1.4f, 2.2f), shade);
        Gable(c, "Portico pediment", V(0f, 8f, -7.2f), 9.8f, 1.4f, 2f, marble);

        Dome(Group(c, "Dome", V(0f, 7.7f, 0f)), marble, shade);

        Obelisk(Group(root, "Obelisk", V(23f, 0f, -5f)), marble, shade);

        Block(root, "Pool rim", 0f, 0f, -16f, V(14.8f, 0.25f, 5.8f), shade);
        Add(root, "Reflecting pool", MeshShape.Plane, V(0f, 0.26f, -16f), V(14f, 1f, 5f), Palette.Get("water"));

        Vector3[] trees = { V(-14f, 0f, -12f), V(-10.5f, 0f, -15.5f), V(10.5f, 0f, -15.5f), V(14f, 0f, -12f), V(-19f, 0f, 4f), V(17.5f, 0f, 9f) };
        for (int i = 0; i < trees.Length; i++)
        {
            Decorations.RoundTree(root, trees[i], 51 + i);
        }

        Decorations.LampPost(root, V(-6.5f, 0f, -11.5f), 1);
        Decorations.LampPost(root, V(6.5f, 0f, -11.5f), 2);
    }

    /// <summary>A wing: block, cornice, a front colonnade of six with its entablature and pediment.</summary>
    private static void Wing(Transform c, float x, Color marble, Color shade)
    {
        Block(c, "Wing", x, 1.2f, 0.5f, V(9f, 5.2f, 10f), marble);
        Block(c, "Wing cornice", x, 6.4f, 0.5f, V(9.4f, 0.4f, 10.4f), shade);
        for (int i = 0; i < 6; i++)
        {
            Column(c, "Wing column", x - 3.5f + (i * 1.4f), 1.2f, -5.2f, 0.6f, 4.4f, marble);
        }

        Block(c, "Wing entablature", x, 5.6f, -5f, V(8.6f, 1.3f, 1.4f), shade);
        Gable(c, "Wing pediment", V(x, 6.9f, -5f), 5f, 1.2f, 1.2f, marble);
    }

    /// <summary>The dome on its base: colonnaded drum, attic, the dome itself, the lantern and the statue.</summary>
    private static void Dome(Transform d, Color marble, Color shade)
    {
        Column(d, "Dome base", 0f, 0f, 0f, 11f, 1.6f, shade);
        Column(d, "Drum", 0f, 1.6f, 0f, 8.6f, 4f, marble);
        const int Columns = 16;
        for (int i = 0; i < Columns; i++)
        {
            float a = i * MathF.PI * 2f / Columns;
            Column(d, "Drum column", MathF.Sin(a) * 4.9f, 1.6f, MathF.Cos(a) * 4.9f, 0.45f, 3.6f, marble);
        }

        Column(d, "Drum entablature", 0f, 5.2f, 0f, 10.6f, 0.6f, shade);
        Column(d, "Attic", 0f, 5.8f, 0f, 9.2f, 2.2f, marble);
        Add(d, "Dome", MeshShape.Sphere, V(0f, 8f, 0f), V(9f, 8.4f, 9f), marble);
        Column(d, "Lantern", 0f, 11.9f, 0f, 1.8f, 2f, shade);
        Add(d, "Lantern dome", MeshShape.Sphere, V(0f, 13.9f, 0f), V(1.9f, 1.4f, 1.9f), marble);
        Column(d, "Statue", 0f, 14.5f, 0f, 0.5f, 0.8f, Palette.Get("iron"));
        Add(d, "Statue head", MeshShape.Sphere, V(0f, 15.5f, 0f), V(0.45f), Palette.Get("iron"));
    }

    /// <summary>The obelisk on its base with its pyramidion, ringed by six flags.</summary>
    private static void Obelisk(Transform o, Color marble, Color shade)
    {
        Block(o, "Obelisk base", 0f, 0f, 0f, V(3.2f, 0.5f, 3.2f), shade);
        Block(o, "Obelisk shaft", 0f, 0.5f, 0f, V(2.2f, 22f, 2.2f), marble);
        Block(o, "Pyramidion", 0f, 22.5f, 0f, V(1.6f, 0.8f, 1.6f), marble);
        Block(o, "Pyramidion", 0f, 23.3f, 0f, V(0.9f, 0.7f, 0.9f), shade);
        Block(o, "Pyramidion tip", 0f, 24f, 0f, V(0.4f, 0.5f, 0.4f), marble);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI * 2f / 6f;
            var at = V(MathF.Sin(a) * 4.5f, 0f, MathF.Cos(a) * 4.5f);
            Column(o, "Flagpole", at.X, 0f, at.Z, 0.1f, 4.5f, Palette.Get("chrome"));
            Box(o, "Flag", at + V(0.5f, 4.1f, 0f), V(0.9f, 0.55f, 0.04f), i % 2 == 0 ? Palette.Get("flag red") : Palette.Get("navy"));
        }
    }
}
