/*
 * Builds the Midtown scene by stacking primitives upwards from the street. Build works through the
 * tower from podium to spire, with a running height that is raised after each tier is placed, so
 * the order of the statements is the order of the tiers. Block and Column take y as the underside
 * of a piece, but Add takes the centre. Neighbour then dresses three side buildings inside their
 * own groups, and lamps and trees finish the street.
 */
using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.LandmarkModels;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// Midtown: the art-deco skyscraper. A podium, a tall shaft striped with window columns, three setbacks, a
/// finned crown and the mast with its spire; low neighbours with a water tower, lamps and trees on the street.
/// Window stripes are single boxes passing through the shaft, so one primitive dresses two opposite faces.
/// </summary>
internal static class SkyscraperLandmark
{
    public static void Build(Transform root)
    {
        Transform b = Group(root, "Skyscraper", Vector3.Zero);
        Color stone = Palette.Get("limestone");
        Color dark = Palette.Get("limestone dark");
        Color glass = Palette.Get("window blue");
        Color gold = Palette.Get("gold");

        Block(b, "Podium", 0f, 0f, 0f, V(14f, 5f, 11f), stone);
        Block(b, "Podium window band", 0f, 1.6f, 0f, V(14.1f, 0.8f, 11.1f), glass);
        Block(b, "Podium window band", 0f, 3.2f, 0f, V(14.1f, 0.8f, 11.1f), glass);
        Block(b, "Podium cornice", 0f, 5f, 0f, V(14.4f, 0.4f, 11.4f), dark);
        Block(b, "Entrance", 0f, 0f, -5.55f, V(2.4f, 3f, 0.2f), Palette.Get("dark doorway"));
        Block(b, "Marquee", 0f, 3.1f, -5.9f, V(3.4f, 0.2f, 1.2f), gold);

        // The podium's 5 plus its cornice's 0.4; a change to either must be repeated here or the
        // shaft floats or sinks.
        const float ShaftBottom = 5.4f;
        const float ShaftHeight = 16f;
        Block(b, "Shaft", 0f, ShaftBottom, 0f, V(9f, ShaftHeight, 7.5f), stone);
        for (int i = 0; i < 5; i++)
        {
            // The box is 7.6 deep against the shaft's 7.5, so 0.05 of glass shows on the front and
            // the back. Starting 0.8 up and being 1.6 shorter leaves 0.8 of stone at both ends.
            Block(b, "Window column", -3.2f + (i * 1.6f), ShaftBottom + 0.8f, 0f, V(0.7f, ShaftHeight - 1.6f, 7.6f), glass);
        }

        for (int i = 0; i < 4; i++)
        {
            Block(b, "Window column", 0f, ShaftBottom + 0.9f, -2.55f + (i * 1.7f), V(9.1f, ShaftHeight - 1.8f, 0.7f), glass);
        }

        // From here y is the underside of the next piece: 21.4 for the cornice, then 21.8, 25.8
        // and 28.4 for the crown.
        float y = ShaftBottom + ShaftHeight;
        Block(b, "Shaft cornice", 0f, y, 0f, V(9.4f, 0.4f, 7.9f), dark);
        y += 0.4f;

        Block(b, "First setback", 0f, y, 0f, V(7f, 4f, 5.6f), stone);
        Block(b, "Setback window band", 0f, y + 1f, 0f, V(7.1f, 0.6f, 5.7f), glass);
        Block(b, "Setback window band", 0f, y + 2.6f, 0f, V(7.1f, 0.6f, 5.7f), glass);
        y += 4f;

        Block(b, "Second setback", 0f, y, 0f, V(5f, 2.6f, 4f), stone);
        Block(b, "Setback window band", 0f, y + 1f, 0f, V(5.1f, 0.6f, 4.1f), glass);
        y += 2.6f;

        Block(b, "Crown", 0f, y, 0f, V(3.4f, 2f, 3f), dark);
        Block(b, "Crown window band", 0f, y + 0.7f, 0f, V(3.5f, 0.5f, 3.1f), glass);
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner % 2 == 0 ? -1f : 1f;
            float sz = corner < 2 ? -1f : 1f;
            // Centred on the crown's corners, the fins start 0.4 below its base and, being 3 high,
            // end 0.6 above its top.
            Block(b, "Crown fin", 1.7f * sx, y - 0.4f, 1.5f * sz, V(0.6f, 3f, 0.6f), stone, 45f);
        }

        y += 2f;
        Column(b, "Mast base", 0f, y, 0f, 2.2f, 1.6f, stone);
        Column(b, "Mast", 0f, y + 1.6f, 0f, 1.4f, 2.2f, Palette.Get("marble shade"));
        // The mast ends at y + 3.8. Half the cone's height of 1.6 puts its centre at y + 4.6 and
        // its tip at y + 5.4, so the spire starting at y + 5.3 is sunk 0.1 into it.
        Add(b, "Mast cone", MeshShape.Cone, V(0f, y + 4.6f, 0f), V(1f, 1.6f, 1f), gold);
        Column(b, "Spire", 0f, y + 5.3f, 0f, 0.2f, 3.4f, Palette.Get("chrome"));

        Neighbour(Group(root, "Neighbour", V(-12.5f, 0f, 1f)), V(7f, 8f, 9f), Palette.Get("wall trim"), waterTower: true);
        Neighbour(Group(root, "Neighbour", V(12.5f, 0f, 2f)), V(7f, 6f, 8f), Palette.Get("roof"), waterTower: false);
        Neighbour(Group(root, "Neighbour", V(11f, 0f, 10.5f)), V(9f, 10f, 6f), Palette.Get("granite dark"), waterTower: true);

        Vector3[] lamps = { V(-8f, 0f, -7.5f), V(-3f, 0f, -7.5f), V(3f, 0f, -7.5f), V(8f, 0f, -7.5f) };
        for (int i = 0; i < lamps.Length; i++)
        {
            Decorations.LampPost(root, lamps[i], i);
        }

        Decorations.RoundTree(root, V(-13.5f, 0f, -6.5f), 41);
        Decorations.RoundTree(root, V(13.5f, 0f, -6.5f), 42);
    }

    /// <summary>A plain brick block with a roof ledge, two window bands and, on some, a wooden water tower.</summary>
    private static void Neighbour(Transform n, Vector3 size, Color wall, bool waterTower)
    {
        Block(n, "Building", 0f, 0f, 0f, size, wall);
        // Bands sit at a share of the height but keep a fixed 0.7 thickness: a building 8 high has
        // them at 2.4 and 4.96.
        Block(n, "Window band", 0f, size.Y * 0.3f, 0f, V(size.X + 0.1f, 0.7f, size.Z + 0.1f), Palette.Get("window blue"));
        Block(n, "Window band", 0f, size.Y * 0.62f, 0f, V(size.X + 0.1f, 0.7f, size.Z + 0.1f), Palette.Get("window blue"));
        Block(n, "Roof ledge", 0f, size.Y, 0f, V(size.X + 0.3f, 0.3f, size.Z + 0.3f), Palette.Shade(wall, 0.85f));
        if (!waterTower)
        {
            return;
        }

        // The 0.3 is the thickness of the roof ledge the tower stands on.
        float top = size.Y + 0.3f;
        Color wood = Palette.Get("wood");
        for (int leg = 0; leg < 4; leg++)
        {
            float sx = leg % 2 == 0 ? -0.6f : 0.6f;
            float sz = leg < 2 ? -0.6f : 0.6f;
            Column(n, "Tower leg", 1.2f + sx, top, 1.5f + sz, 0.12f, 1.2f, Palette.Get("trim"));
        }

        // The tower's offset and size do not scale with the building. Its roof reaches x 2.2 and z
        // 2.5, so a footprint under 4.4 by 5 would leave it overhanging.
        Column(n, "Water tank", 1.2f, top + 1.2f, 1.5f, 1.8f, 1.6f, wood);
        Add(n, "Tank roof", MeshShape.Cone, V(1.2f, top + 3.2f, 1.5f), V(2f, 0.8f, 2f), Palette.Get("wood dark"));
    }
}
