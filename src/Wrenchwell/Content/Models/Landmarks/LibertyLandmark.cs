/*
 * Assembles a landmark in two stacked groups, a pedestal and a statue, then sets trees, lamp posts
 * and two flags around them on the ground. Build takes the root that LandmarkModels.Build has
 * created and adds everything beneath it. Each helper places its shapes in the local space of the
 * group it works in, so moving a group carries its shapes along. Heights are literal numbers that
 * must agree: a tier's base is the top of the tier below.
 */
using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.LandmarkModels;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// Liberty Island: the copper-green statue on its granite pedestal inside the star-shaped fort, torch raised in
/// her right hand (towards −x, as she faces −z), tablet in the left, a crown of seven rays.
/// </summary>
internal static class LibertyLandmark
{
    public static void Build(Transform root)
    {
        Pedestal(Group(root, "Pedestal", Vector3.Zero));
        // 13.7 is the top of the pedestal's cap (13.2 + 0.5), so a change to the height of the
        // tiers must be repeated here or the statue floats or sinks.
        Statue(Group(root, "Statue", V(0f, 13.7f, 0f)));

        Vector3[] trees = { V(-13f, 0f, 6f), V(13f, 0f, 6f), V(-12.5f, 0f, -9f), V(12.5f, 0f, -9f), V(-6f, 0f, 13f), V(6f, 0f, 13f) };
        for (int i = 0; i < trees.Length; i++)
        {
            Decorations.RoundTree(root, trees[i], 11 + i);
        }

        Vector3[] lamps = { V(-4f, 0f, -13f), V(4f, 0f, -13f), V(-9f, 0f, -12f), V(9f, 0f, -12f) };
        for (int i = 0; i < lamps.Length; i++)
        {
            Decorations.LampPost(root, lamps[i], i);
        }

        Flag(root, V(-2.2f, 0f, -12.6f));
        Flag(root, V(2.2f, 0f, -12.6f));
    }

    private static void Pedestal(Transform p)
    {
        Color granite = Palette.Get("granite");
        Color dark = Palette.Get("granite dark");
        Color light = Palette.Shade(granite, 1.08f);

        // Two squares turned 45° apart make the fort's eight-pointed star.
        Block(p, "Fort", 0f, 0f, 0f, V(17f, 1.6f, 17f), dark);
        // Turned 45°, the 16-wide square reaches about 11.3 along each axis, past the fort's 8.5.
        // Being 0.1 lower keeps the two top faces from coinciding.
        Block(p, "Fort bastions", 0f, 0f, 0f, V(16f, 1.5f, 16f), Palette.Shade(dark, 0.94f), 45f);
        Block(p, "Lower step", 0f, 1.6f, 0f, V(11f, 1.4f, 11f), granite);
        Block(p, "Upper step", 0f, 3f, 0f, V(9f, 1.2f, 9f), dark);
        Block(p, "Pedestal", 0f, 4.2f, 0f, V(6.4f, 6f, 6.4f), granite);

        // Two pilasters on each face, standing 0.1 proud.
        for (int side = 0; side < 4; side++)
        {
            for (int k = -1; k <= 1; k += 2)
            {
                float along = k * 1.6f;
                // Sides 0 and 1 are the −z and +z faces, 2 and 3 the −x and +x faces; the size
                // below relies on this order to keep the thin 0.2 axis pointing outwards. The
                // pedestal's face is at 3.2, so a centre at 3.25 sinks the inner 0.05 into it and
                // leaves no gap.
                Vector3 position = side switch
                {
                    0 => V(along, 7.2f, -3.25f),
                    1 => V(along, 7.2f, 3.25f),
                    2 => V(-3.25f, 7.2f, along),
                    _ => V(3.25f, 7.2f, along),
                };
                Vector3 size = side < 2 ? V(0.7f, 5.4f, 0.2f) : V(0.2f, 5.4f, 0.7f);
                Box(p, "Pilaster", position, size, light);
            }
        }

        Block(p, "Balcony", 0f, 10.2f, 0f, V(7.2f, 0.6f, 7.2f), dark);
        Block(p, "Attic", 0f, 10.8f, 0f, V(5.6f, 2.4f, 5.6f), granite);
        Block(p, "Cap", 0f, 13.2f, 0f, V(6f, 0.5f, 6f), dark);
    }

    private static void Statue(Transform s)
    {
        Color copper = Palette.Get("copper");
        Color dark = Palette.Get("copper dark");
        Color gold = Palette.Get("gold");

        Block(s, "Plinth", 0f, 0f, 0f, V(3.4f, 0.5f, 3.4f), dark);
        Column(s, "Robe hem", 0f, 0.5f, 0f, 3.2f, 1f, dark);
        // The cone is centred on y = 6, so it runs from the hem's top at 1.5 to a point at 10.5.
        // Torso, neck and head cover its narrow upper part.
        Add(s, "Robe", MeshShape.Cone, V(0f, 6f, 0f), V(3.2f, 9f, 3.2f), copper);
        Column(s, "Torso", 0f, 5.3f, 0f, 1.9f, 3.2f, copper);
        Box(s, "Sash", V(0.1f, 7.1f, -0.85f), V(2.3f, 0.35f, 0.35f), dark, V(0f, 0f, -30f));
        Box(s, "Shoulders", V(0f, 8.6f, 0f), V(2.6f, 0.8f, 1.4f), copper);
        Column(s, "Neck", 0f, 9f, 0f, 0.7f, 0.5f, copper);
        Add(s, "Head", MeshShape.Sphere, V(0f, 10.1f, 0f), V(1.4f), copper);
        Column(s, "Crown band", 0f, 10.4f, 0f, 1.55f, 0.35f, dark);

        // Seven rays fanning out over the front half of the head, tilted up.
        var crown = V(0f, 10.6f, 0f);
        for (int k = 0; k < 7; k++)
        {
            // k = 0, 3 and 6 give −75°, 0° and 75°, with 0° straight ahead towards −z.
            float a = (-75f + (k * 25f)) * Mathf.Deg2Rad;
            float up = 30f * Mathf.Deg2Rad;
            // A unit vector: the middle ray is about (0, 0.5, −0.87). It sets both place and tilt,
            // so each ray points away from the crown's centre.
            var dir = V(MathF.Sin(a) * MathF.Cos(up), MathF.Sin(up), -MathF.Cos(a) * MathF.Cos(up));
            Add(s, "Crown ray", MeshShape.Cone, crown + (dir * 1.3f), V(0.22f, 1.1f, 0.22f), copper, EulerFor(dir));
        }

        // Right arm raised with the torch.
        var shoulder = V(-1.1f, 8.7f, 0f);
        // The elbow ends one strut and starts the next, so moving it keeps the arm joined.
        var elbow = V(-1.45f, 11.1f, 0.15f);
        var hand = V(-1.55f, 13.3f, 0.25f);
        Strut(s, "Upper arm", shoulder, elbow, 0.6f, copper, MeshShape.Cylinder);
        Strut(s, "Forearm", elbow, hand, 0.5f, copper, MeshShape.Cylinder);
        Add(s, "Hand", MeshShape.Sphere, hand, V(0.6f), copper);
        Column(s, "Torch", hand.X, hand.Y - 0.2f, hand.Z, 0.3f, 1.2f, dark);
        // The half turn puts the cone's wide end up, under the flame. All torch parts are offset
        // from the hand and follow it.
        Add(s, "Torch cup", MeshShape.Cone, hand + V(0f, 1.25f, 0f), V(0.95f, 0.6f, 0.95f), gold, V(180f, 0f, 0f));
        Add(s, "Flame", MeshShape.Sphere, hand + V(0f, 1.75f, 0f), V(0.75f, 0.95f, 0.75f), gold);
        Add(s, "Flame tip", MeshShape.Cone, hand + V(0f, 2.35f, 0f), V(0.5f, 0.9f, 0.5f), Palette.Get("amber"));

        // Left arm bent, holding the tablet against her side.
        var leftShoulder = V(1.1f, 8.6f, 0f);
        var leftElbow = V(1.4f, 7.1f, -0.3f);
        var leftHand = V(1.2f, 7.7f, -1.1f);
        Strut(s, "Left upper arm", leftShoulder, leftElbow, 0.55f, copper, MeshShape.Cylinder);
        Strut(s, "Left forearm", leftElbow, leftHand, 0.5f, copper, MeshShape.Cylinder);
        // Placed by its own numbers, not from leftHand, so moving the hand means moving the tablet
        // too.
        Box(s, "Tablet", V(1.35f, 7.9f, -0.95f), V(0.3f, 1.7f, 1f), dark, V(0f, 0f, -10f));
    }

    private static void Flag(Transform root, Vector3 at)
    {
        Transform f = Group(root, "Flag", at);
        Column(f, "Flagpole", 0f, 0f, 0f, 0.1f, 5f, Palette.Get("chrome"));
        // Centred at 0.55 and 1 wide, the cloth starts at x = 0.05, the pole's surface.
        Box(f, "Flag cloth", V(0.55f, 4.5f, 0f), V(1f, 0.65f, 0.04f), Palette.Get("flag red"));
        Add(f, "Finial", MeshShape.Sphere, V(0f, 5.05f, 0f), V(0.18f), Palette.Get("gold"));
    }
}
