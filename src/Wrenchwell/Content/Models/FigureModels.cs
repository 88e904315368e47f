using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>The limbs and anchor of a built figure, found by name, for the walking animation to swing.</summary>
public readonly record struct FigureRig(Transform leftLeg, Transform rightLeg, Transform leftArm, Transform rightArm, Transform? carryAnchor);

/// <summary>
/// People, vehicles and workshop buildings. Every builder returns the root it created under the parent, standing
/// on y = 0 and facing +z (vehicles drive towards +z). Sizes are in the folder's README and in the constants here.
/// </summary>
public static partial class FigureModels
{
    /// <summary>Child of a worker above its head: a carried part is attached here (between the raised hands).</summary>
    public const string CarryAnchorName = "carryAnchor";

    public const string LeftLegName = "LeftLeg";
    public const string RightLegName = "RightLeg";
    public const string LeftArmName = "LeftArm";
    public const string RightArmName = "RightArm";

    /// <summary>Height of a figure to the top of the head (a worker's cap adds 0.04).</summary>
    public const float FigureHeight = 1.79f;

    /// <summary>Height of the carry anchor above the feet.</summary>
    public const float CarryHeight = 2.05f;

    // Limb pivots: the hips and shoulders. A limb hangs down from its pivot, so turning the pivot about x swings
    // it (+x forwards for a leg), and a half turn raises an arm straight up.
    private const float HipHeight = 0.78f;
    private const float HipSpread = 0.12f;
    private const float LegLength = 0.72f;
    private const float ShoulderHeight = 1.36f;
    private const float ShoulderSpread = 0.3f;
    private const float ArmLength = 0.5f;

    /// <summary>
    /// A mechanic in the workshop's overalls (or <paramref name="overalls"/>) with a cap, short-sleeved shirt and
    /// boots; <paramref name="variant"/> picks the skin tone. Limbs are the children named
    /// <see cref="LeftLegName"/>, <see cref="RightLegName"/>, <see cref="LeftArmName"/>, <see cref="RightArmName"/>;
    /// a carried part goes on <see cref="CarryAnchorName"/>.
    /// </summary>
    public static GameObject BuildWorker(Transform parent, Color? overalls = null, int variant = 0)
    {
        Color suit = overalls ?? Palette.Brand;
        Color skin = Pick(Palette.SkinTones, variant, 1);
        var root = new GameObject("Worker", parent);
        Transform t = root.transform;
        Person(t, suit, Palette.Get("shirt white"), suit, Palette.Get("boot"), skin);
        Box(t, "Bib pocket", new Vector3(0f, 1.2f, 0.145f), new Vector3(0.2f, 0.14f, 0.02f), Palette.Shade(suit, 0.85f));
        Column(t, "Cap", 0f, 1.72f, 0f, 0.36f, 0.1f, Palette.Navy);
        Box(t, "Cap brim", new Vector3(0f, 1.745f, 0.2f), new Vector3(0.28f, 0.03f, 0.16f), Palette.Navy);
        Group(t, CarryAnchorName, new Vector3(0f, CarryHeight, 0f));
        return root;
    }

    /// <summary>
    /// A customer; <paramref name="variant"/> picks the shirt, trousers, skin and hair (and long or short hair),
    /// so a crowd looks mixed. Same limb names as the worker; no carry anchor.
    /// </summary>
    public static GameObject BuildCustomer(Transform parent, int variant = 0)
    {
        Color shirt = Pick(Palette.Shirts, variant, 2);
        Color trousers = Pick(Palette.Trousers, variant, 3);
        Color skin = Pick(Palette.SkinTones, variant, 4);
        Color hair = Pick(Palette.HairColours, variant, 5);
        var root = new GameObject("Customer", parent);
        Transform t = root.transform;
        Person(t, shirt, shirt, trousers, Palette.Get("trim"), skin);
        Add(t, "Hair", MeshShape.Sphere, new Vector3(0f, 1.7f, -0.02f), new Vector3(0.37f, 0.2f, 0.37f), hair);
        if (Decorations.Unit(variant, 6) < 0.45f)
        {
            Box(t, "Long hair", new Vector3(0f, 1.52f, -0.13f), new Vector3(0.3f, 0.34f, 0.1f), hair);
        }

        return root;
    }

    /// <summary>The limbs and carry anchor of a figure built here; throws when <paramref name="figure"/> is not one.</summary>
    public static FigureRig Rig(GameObject figure)
    {
        Transform t = figure.transform;
        Transform Limb(string name) => t.Find(name) ?? throw new ArgumentException($"'{figure.name}' has no child '{name}'; it was not built as a figure.", nameof(figure));
        return new FigureRig(Limb(LeftLegName), Limb(RightLegName), Limb(LeftArmName), Limb(RightArmName), t.Find(CarryAnchorName));
    }

    /// <summary>Legs, torso, arms and head shared by workers and customers.</summary>
    private static void Person(Transform t, Color torso, Color sleeves, Color legs, Color shoes, Color skin)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Transform leg = Group(t, side < 0 ? LeftLegName : RightLegName, new Vector3(side * HipSpread, HipHeight, 0f));
            ShapeRenderer shape = Box(leg, "Leg", Vector3.Zero, new Vector3(0.17f, LegLength - 0.02f, 0.2f), legs);
            shape.offset = new Vector3(0f, -(LegLength - 0.02f) / 2f, 0f);
            Box(leg, "Shoe", new Vector3(0f, 0.06f - HipHeight, 0.04f), new Vector3(0.2f, 0.12f, 0.3f), shoes);
        }

        Box(t, "Torso", new Vector3(0f, 1.07f, 0f), new Vector3(0.46f, 0.6f, 0.28f), torso);
        Box(t, "Shoulders", new Vector3(0f, 1.38f, 0f), new Vector3(0.4f, 0.14f, 0.24f), sleeves);
        for (int side = -1; side <= 1; side += 2)
        {
            Transform arm = Group(t, side < 0 ? LeftArmName : RightArmName, new Vector3(side * ShoulderSpread, ShoulderHeight, 0f));
            ShapeRenderer shape = Box(arm, "Arm", Vector3.Zero, new Vector3(0.13f, ArmLength, 0.15f), sleeves);
            shape.offset = new Vector3(0f, -ArmLength / 2f, 0f);
            Add(arm, "Hand", MeshShape.Sphere, new Vector3(0f, -ArmLength - 0.06f, 0f), new Vector3(0.14f), skin);
        }

        Add(t, "Head", MeshShape.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(0.34f), skin);
    }

    private static Color Pick(IReadOnlyList<Color> colours, int variant, int salt) =>
        colours[Math.Min(colours.Count - 1, (int)(Decorations.Unit(variant, salt) * colours.Count))];
}
