using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// The VIP car: a long, low gold coupé with a black glass canopy, chrome everywhere a car can have chrome, white-wall
/// tyres and a gold crown on the roof, so it reads as special next to the workshop's cars at a glance. The origin is
/// on the ground under the middle of the car, facing +z; it is <see cref="Length"/> long and <see cref="Width"/> wide.
/// </summary>
public static class VipCarModel
{
    public const float Length = 5.4f;
    public const float Width = 2.2f;
    public const float Height = 1.9f;

    public static readonly Color Body = Color.Hex("#F2C14E");
    public static readonly Color BodyShine = Color.Hex("#FFE69A");
    public static readonly Color BodyDeep = Color.Hex("#C8952A");
    public static readonly Color Canopy = Color.Hex("#1C2230");

    public static GameObject Build(Transform parent)
    {
        var root = new GameObject("VIP car", parent);
        Transform t = root.transform;
        Color chrome = Palette.Chrome;

        // Body: a deep sill, the main body, a long bonnet and a short tail, with a lighter stripe along the top.
        Box(t, "Sill", new Vector3(0f, 0.42f, 0f), new Vector3(Width - 0.1f, 0.22f, Length - 0.3f), BodyDeep);
        Box(t, "Body", new Vector3(0f, 0.78f, 0f), new Vector3(Width, 0.56f, Length), Body);
        Box(t, "Bonnet", new Vector3(0f, 1.1f, 1.45f), new Vector3(Width - 0.2f, 0.12f, 2.3f), BodyShine);
        Box(t, "Boot lid", new Vector3(0f, 1.1f, -2.05f), new Vector3(Width - 0.2f, 0.12f, 1.1f), BodyShine);
        Box(t, "Shine stripe", new Vector3(0f, 1.17f, 0.9f), new Vector3(0.36f, 0.02f, 3.4f), Color.white);

        // Canopy: dark glass with a gold roof and chrome frames.
        Box(t, "Canopy", new Vector3(0f, 1.42f, -0.45f), new Vector3(Width - 0.34f, 0.56f, 2.2f), Canopy);
        Box(t, "Roof", new Vector3(0f, 1.72f, -0.55f), new Vector3(Width - 0.44f, 0.08f, 1.7f), Body);
        Box(t, "Window frame", new Vector3(0f, 1.42f, 0.66f), new Vector3(Width - 0.3f, 0.6f, 0.06f), chrome, new Vector3(-28f, 0f, 0f));
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * ((Width / 2f) + 0.01f);
            Box(t, "Door line", new Vector3(x, 0.8f, 0.1f), new Vector3(0.02f, 0.4f, 0.04f), BodyDeep);
            Box(t, "Chrome strip", new Vector3(x, 0.56f, 0f), new Vector3(0.03f, 0.07f, Length - 0.5f), chrome);
            Box(t, "Mirror", new Vector3(side * ((Width / 2f) + 0.14f), 1.25f, 0.55f), new Vector3(0.26f, 0.14f, 0.1f), chrome);
            Box(t, "Headlight", new Vector3(side * 0.68f, 0.86f, (Length / 2f) + 0.01f), new Vector3(0.46f, 0.18f, 0.04f), Palette.Headlight);
            Box(t, "Tail light", new Vector3(side * 0.7f, 0.86f, -(Length / 2f) - 0.01f), new Vector3(0.44f, 0.14f, 0.04f), Palette.TailLight);
            Column(t, "Exhaust", side * 0.45f, 0.3f, -(Length / 2f) - 0.02f, 0.14f, 0.1f, chrome);
        }

        Box(t, "Grille", new Vector3(0f, 0.78f, (Length / 2f) + 0.02f), new Vector3(0.8f, 0.3f, 0.04f), chrome);
        Box(t, "Front bumper", new Vector3(0f, 0.42f, (Length / 2f) + 0.06f), new Vector3(Width, 0.16f, 0.14f), chrome);
        Box(t, "Rear bumper", new Vector3(0f, 0.42f, -(Length / 2f) - 0.06f), new Vector3(Width, 0.16f, 0.14f), chrome);
        Box(t, "Plate", new Vector3(0f, 0.62f, -(Length / 2f) - 0.03f), new Vector3(0.6f, 0.16f, 0.03f), Canopy);

        Crown(Group(t, "Crown", new Vector3(0f, 1.76f, -0.55f)));

        foreach (float z in new[] { 1.7f, -1.7f })
        {
            foreach (int side in new[] { -1, 1 })
            {
                var turn = new Vector3(0f, 0f, 90f);
                float x = side * ((Width / 2f) - 0.12f);
                Add(t, "Tyre", MeshShape.Cylinder, new Vector3(x, 0.42f, z), new Vector3(0.84f, 0.34f, 0.84f), Palette.Tyre, turn);
                Add(t, "White wall", MeshShape.Cylinder, new Vector3(x + (side * 0.17f), 0.42f, z), new Vector3(0.6f, 0.02f, 0.6f), Color.white, turn);
                Add(t, "Gold rim", MeshShape.Cylinder, new Vector3(x + (side * 0.18f), 0.42f, z), new Vector3(0.38f, 0.02f, 0.38f), Body, turn);
            }
        }

        return root;
    }

    /// <summary>A small gold crown: a band with five points, a ruby on the front.</summary>
    private static void Crown(Transform t)
    {
        Column(t, "Band", 0f, 0f, 0f, 0.7f, 0.2f, BodyShine);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            Add(t, "Point", MeshShape.Cone, new Vector3(MathF.Sin(a) * 0.28f, 0.33f, MathF.Cos(a) * 0.28f), new Vector3(0.18f, 0.28f, 0.18f), Body);
        }

        Add(t, "Ruby", MeshShape.Sphere, new Vector3(0f, 0.1f, 0.35f), new Vector3(0.12f, 0.12f, 0.06f), Palette.Get("flag red"));
    }
}
