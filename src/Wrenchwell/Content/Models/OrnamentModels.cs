/*
 * Assembles the beach from plain primitives through two entry points that share one builder. Build
 * lays the sand and pond, then walks the group keys, takes each group's places from Spots and
 * wraps each model in a scaled, hidden piece. BuildFirstPiece puts piece 0 of one group straight
 * under the caller's parent, with no spot, scale or hiding, which is what the interface picture
 * reads. Both end in BuildPiece, which picks a model method by key and index. Those methods work
 * in the model's own space, around a ground point at y = 0.
 */
using System.Numerics;
using Wrenchwell.Engine;
using Wrenchwell.Locations;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>
/// The beach in front of each landmark and its nine ornament groups: ice-cream carts, palms and plants, a juice
/// bar, buoys on a pond, deck chairs, carved stones, a lighthouse, water guns and lifeguards on tall chairs. The
/// sand and the pond are always there; every piece is built hidden, as its own object holding one child (its
/// model), so the landmark shows it by switching the piece on and a reveal effect has two spots per piece.
/// Pieces take the location's accent colour, its trees and its stone, so each beach matches its place.
/// Positions are in the landmark's space, in front of it (local z 24 to 34), clear of every landmark's footprint.
/// </summary>
public static class OrnamentModels
{
    /// <summary>Pieces are built at this size over the workers' scale, so they read from the camera's height.</summary>
    public const float PieceScale = 1.6f;

    /// <summary>Centre of the beach in the landmark's space.</summary>
    public static readonly Vector3 BeachCentre = new(0f, 0f, 29f);

    /// <summary>
    /// Each array does two jobs: its length is the number of pieces Build makes, and its order
    /// gives each piece the index BuildPiece sees. Reordering therefore changes models as well as
    /// places: whatever stands third under Palm becomes the shrub. Each key in OrnamentGroups.Keys
    /// needs an entry, or the lookup in Build throws.
    /// </summary>
    private static readonly Dictionary<string, Vector3[]> Spots = new(StringComparer.Ordinal)
    {
        [OrnamentGroups.IceCream] = [new(-15f, 0f, 25.5f), new(-12.2f, 0f, 25.5f), new(-9.4f, 0f, 25.5f)],
        [OrnamentGroups.Palm] = [new(-17f, 0f, 30f), new(16.5f, 0f, 33f), new(15f, 0f, 24.5f), new(-2.5f, 0f, 33.5f)],
        [OrnamentGroups.Bar] = [new(-5.5f, 0f, 25.8f), new(-5.5f, 0f, 29.6f)],
        [OrnamentGroups.Buoys] = [new(2.6f, 0f, 29.6f), new(5f, 0f, 27.6f), new(7.8f, 0f, 30.4f), new(10f, 0f, 28.2f)],
        [OrnamentGroups.Chairs] = [new(-15f, 0f, 32.5f), new(-12.4f, 0f, 32.5f), new(-9.8f, 0f, 32.5f), new(-7.2f, 0f, 32.5f)],
        [OrnamentGroups.Stones] = [new(17.5f, 0f, 28.5f), new(18.5f, 0f, 25f), new(-1.8f, 0f, 29.8f)],
        [OrnamentGroups.Lighthouse] = [new(13.4f, 0f, 30.8f)],
        [OrnamentGroups.Aquaguns] = [new(2.5f, 0f, 33.6f), new(9f, 0f, 33.6f)],
        [OrnamentGroups.Lifeguards] = [new(1.5f, 0f, 25.2f), new(6.5f, 0f, 24.8f), new(11.5f, 0f, 25.2f)],
    };

    /// <summary>
    /// Builds the beach under the landmark root <paramref name="landmark"/> of <paramref name="location"/> and returns
    /// the nine groups by key, each in the order its levels show them (group sizes as <see cref="OrnamentGroups"/>).
    /// </summary>
    public static Dictionary<string, List<GameObject>> Build(int location, Transform landmark)
    {
        LocationLook look = LocationLooks.For(location);
        // The group sits at zero with no turn, so the coordinates below and in Spots can be read
        // directly as landmark space.
        Transform beach = Group(landmark, "Beach", Vector3.Zero);
        // Centred at y 0.02 and 0.04 thick, the slab rests on the ground with its top at 0.04. It
        // covers x -20 to 20 and z 23 to 35, so a new spot has to fall within that range to stand
        // on sand.
        Add(beach, "Sand", MeshShape.Box, BeachCentre + new Vector3(0f, 0.02f, 0f), new Vector3(40f, 0.04f, 12f), Palette.Get("sand light"));
        // The tops are stepped so that no two surfaces share a height and flicker: sand at 0.04,
        // rim at 0.06, water at 0.07. The rim is a full slab under the water, 0.8 larger both
        // ways, so a 0.4 border shows all round.
        Add(beach, "Pond", MeshShape.Box, new Vector3(6.3f, 0.05f, 29.2f), new Vector3(10.5f, 0.04f, 5.6f), Palette.Get("water"));
        Add(beach, "PondRim", MeshShape.Box, new Vector3(6.3f, 0.035f, 29.2f), new Vector3(11.3f, 0.05f, 6.4f), Palette.Get("sand"));

        var groups = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        foreach (string key in OrnamentGroups.Keys)
        {
            var pieces = new List<GameObject>();
            Vector3[] spots = Spots[key];
            for (int i = 0; i < spots.Length; i++)
            {
                GameObject piece = new(key + " " + (i + 1), beach);
                piece.transform.localPosition = spots[i];
                // The scale sits on the piece, so model methods keep unscaled sizes: a lighthouse
                // 5 units tall stands 8 units tall on the beach.
                piece.transform.localScale = new Vector3(PieceScale);
                Transform model = Group(piece.transform, "Model", Vector3.Zero);
                // The seed depends only on location and index, so a rebuilt beach looks the same.
                // Location 2 gives 74 to 77 for its four plants, and the factor 37 keeps locations
                // from sharing a seed while groups stay this small. BuildFirstPiece passes the
                // same value as index 0 here, so the picture matches the first piece.
                BuildPiece(key, i, model, look, (location * 37) + i);
                // Hiding is done per piece rather than on the beach, which leaves the sand and
                // pond visible and lets the caller reveal pieces one at a time.
                piece.SetActive(false);
                pieces.Add(piece);
            }

            groups[key] = pieces;
        }

        return groups;
    }

    /// <summary>Builds the first piece of group <paramref name="key"/> as <paramref name="location"/>'s beach shows it, for its picture.</summary>
    public static void BuildFirstPiece(int location, string key, Transform parent) =>
        BuildPiece(key, 0, parent, LocationLooks.For(location), location * 37);

    /// <summary>
    /// Expects an index within the group's spots. A key without a case of its own falls to the
    /// lifeguard chair, so a new group needs a case here as well as its spots.
    /// </summary>
    private static void BuildPiece(string key, int index, Transform model, LocationLook look, int seed)
    {
        switch (key)
        {
            case OrnamentGroups.IceCream:
                IceCreamCart(model, look.accent, index);
                break;
            case OrnamentGroups.Palm:
                // The third plant is a flowering shrub; the rest are the location's own trees.
                if (index == 2)
                {
                    Decorations.FlowerBed(model, Vector3.Zero, seed);
                }
                else
                {
                    Decorations.Build(TreeOf(look), model, Vector3.Zero, seed);
                }

                break;
            case OrnamentGroups.Bar:
                // The bar group is two different models: the counter first, then a parasol with
                // its table.
                if (index == 0)
                {
                    JuiceBar(model, look.accent);
                }
                else
                {
                    Parasol(model, look.accent, 2.2f);
                }

                break;
            case OrnamentGroups.Buoys:
                Buoy(model, index);
                break;
            case OrnamentGroups.Chairs:
                DeckChair(model, look.accent, index);
                break;
            case OrnamentGroups.Stones:
                CarvedStone(model, StoneOf(look), index);
                break;
            case OrnamentGroups.Lighthouse:
                LittleLighthouse(model, look.accent);
                break;
            case OrnamentGroups.Aquaguns:
                WaterGun(model, look.accent);
                break;
            default:
                LifeguardChair(model, index);
                break;
        }
    }

    /// <summary>
    /// Takes the first tree kind in the look's decoration list, so the order of that list decides
    /// when it holds several. A list with none of the four kinds yields a palm.
    /// </summary>
    private static DecorationKind TreeOf(LocationLook look)
    {
        foreach (DecorationKind kind in look.decorations)
        {
            if (kind is DecorationKind.Palm or DecorationKind.JungleTree or DecorationKind.RoundTree or DecorationKind.Pine)
            {
                return kind;
            }
        }

        return DecorationKind.Palm;
    }

    /// <summary>
    /// The name match is exact and case-sensitive; any other location gets plain rock.
    /// </summary>
    private static Color StoneOf(LocationLook look) =>
        look.name is "egypt" or "maya" ? Palette.Get("sandstone") : Palette.Get("rock");

    private static void IceCreamCart(Transform m, Color accent, int index)
    {
        // Odd carts wear the accent moved 15% of the way to white: a channel of 0.4 becomes 0.4 +
        // 0.6 * 0.15 = 0.49.
        Color body = index % 2 == 0 ? Palette.Get("cream") : Palette.Shade(accent, 1.15f);
        Block(m, "Cart", 0f, 0.35f, 0f, new Vector3(1.4f, 0.8f, 0.8f), body);
        Column(m, "Wheel", -0.45f, 0f, 0.42f, 0.5f, 0.08f, Palette.Tyre);
        Column(m, "Wheel", 0.45f, 0f, 0.42f, 0.5f, 0.08f, Palette.Tyre);
        Box(m, "Counter", new Vector3(0f, 1.2f, 0f), new Vector3(1.5f, 0.08f, 0.9f), Palette.Get("wood"));
        Column(m, "Pole", 0f, 1.2f, 0f, 0.08f, 1.1f, Palette.Trim);
        // Four strips 0.4 wide, centred at -0.6, -0.2, 0.2 and 0.6, meet edge to edge from -0.8 to
        // 0.8. The pole ends at 2.3, just inside their underside at 2.28.
        for (int s = 0; s < 4; s++)
        {
            Color stripe = s % 2 == 0 ? accent : Palette.Get("line white");
            Box(m, "Canopy", new Vector3(-0.6f + (s * 0.4f), 2.35f, 0f), new Vector3(0.4f, 0.14f, 1.1f), stripe);
        }

        Color[] scoops = [Palette.Get("flower pink"), Palette.Get("cream"), Palette.Get("wood dark")];
        for (int s = 0; s < 3; s++)
        {
            // Adding the index rotates the flavours from cart to cart: cart 0 shows pink, cream,
            // brown and cart 1 cream, brown, pink.
            Add(m, "Scoop", MeshShape.Sphere, new Vector3(-0.4f + (s * 0.4f), 1.36f, -0.1f), new Vector3(0.26f), scoops[(s + index) % 3]);
        }
    }

    private static void JuiceBar(Transform m, Color accent)
    {
        Block(m, "Counter", 0f, 0f, 0f, new Vector3(2.6f, 1.05f, 0.8f), Palette.Get("wood"));
        Box(m, "Top", new Vector3(0f, 1.1f, 0f), new Vector3(2.8f, 0.1f, 1f), Palette.Get("wood dark"));
        // The counter's face is at z -0.4 and this panel spans -0.42 to -0.40, so it lies on the
        // face without being buried. The stools stand on the same -z side.
        Box(m, "Front", new Vector3(0f, 0.55f, -0.41f), new Vector3(2.4f, 0.5f, 0.02f), accent);
        for (int i = 0; i < 3; i++)
        {
            float x = -0.9f + (i * 0.9f);
            Column(m, "Stool", x, 0f, -0.9f, 0.1f, 0.7f, Palette.Trim);
            Column(m, "Seat", x, 0.7f, -0.9f, 0.42f, 0.08f, accent);
            Column(m, "Glass", x * 0.8f, 1.15f, 0.1f, 0.16f, 0.26f, Palette.Get(i == 1 ? "flower yellow" : "flower red"));
        }
    }

    private static void Parasol(Transform m, Color accent, float height)
    {
        Column(m, "Pole", 0f, 0f, 0f, 0.08f, height, Palette.Get("line white"));
        // The cone is 0.5 tall and centred 0.2 above the pole's end, so its rim hangs 0.05 below
        // that end and no gap shows.
        Add(m, "Shade", MeshShape.Cone, new Vector3(0f, height + 0.2f, 0f), new Vector3(2.4f, 0.5f, 2.4f), accent);
        Column(m, "Table", 0f, 0f, 0f, 1f, 0.75f, Palette.Get("wood"));
    }

    private static void Buoy(Transform m, int index)
    {
        Color main = index switch
        {
            0 => Palette.Get("shirt red"),
            1 => Palette.Get("shirt yellow"),
            2 => Palette.Get("line white"),
            _ => Palette.Get("brand"),
        };
        // The float's lowest point is at y 0 while the water's top is at 0.07, so the buoy sits
        // slightly sunk in the pond.
        Add(m, "Float", MeshShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(0.7f, 0.6f, 0.7f), main);
        // At 0.72 across, the band stands 0.01 proud of the float's widest part. The white buoy
        // takes a red band, since a white one would not show on it.
        Column(m, "Band", 0f, 0.24f, 0f, 0.72f, 0.12f, index == 2 ? Palette.Get("shirt red") : Palette.Get("line white"));
        Column(m, "Mast", 0f, 0.55f, 0f, 0.06f, 0.6f, Palette.Trim);
        if (index == 3)
        {
            Box(m, "Flag", new Vector3(0.18f, 1.0f, 0f), new Vector3(0.34f, 0.22f, 0.02f), Palette.Get("shirt green"));
        }
    }

    private static void DeckChair(Transform m, Color accent, int index)
    {
        Color cloth = index % 2 == 0 ? accent : Palette.Get("line white");
        Box(m, "Seat", new Vector3(0f, 0.35f, -0.2f), new Vector3(0.7f, 0.05f, 0.9f), cloth, new Vector3(-8f, 0f, 0f));
        // A negative tilt about x lifts the +z end. The upper edge comes to about y 1.03, z 0.58,
        // where the upright rear legs end, so angle, length and legs must change together.
        Box(m, "Back", new Vector3(0f, 0.7f, 0.35f), new Vector3(0.7f, 0.05f, 0.8f), cloth, new Vector3(-55f, 0f, 0f));
        Strut(m, "Leg", new Vector3(-0.36f, 0f, -0.6f), new Vector3(-0.36f, 0.38f, -0.2f), 0.05f, Palette.Get("wood"));
        Strut(m, "Leg", new Vector3(0.36f, 0f, -0.6f), new Vector3(0.36f, 0.38f, -0.2f), 0.05f, Palette.Get("wood"));
        Strut(m, "Leg", new Vector3(-0.36f, 0f, 0.55f), new Vector3(-0.36f, 1f, 0.55f), 0.05f, Palette.Get("wood"));
        Strut(m, "Leg", new Vector3(0.36f, 0f, 0.55f), new Vector3(0.36f, 1f, 0.55f), 0.05f, Palette.Get("wood"));
        if (index == 2)
        {
            Parasol(m, accent, 1.8f);
        }
    }

    private static void CarvedStone(Transform m, Color stone, int index)
    {
        Color dark = Palette.Shade(stone, 0.8f);
        switch (index)
        {
            case 0:
                Block(m, "Stele", 0f, 0f, 0f, new Vector3(0.8f, 1.9f, 0.45f), stone);
                Box(m, "Carving", new Vector3(0f, 1.2f, -0.24f), new Vector3(0.5f, 0.5f, 0.03f), dark);
                break;
            case 1:
                Block(m, "Boulder", -0.4f, 0f, 0f, new Vector3(0.9f, 0.8f, 0.8f), stone, 12f);
                Block(m, "Boulder", 0.5f, 0f, 0.1f, new Vector3(0.7f, 1.2f, 0.6f), dark, -20f);
                break;
            default:
                for (int s = 0; s < 5; s++)
                {
                    float a = s * MathF.Tau / 5f;
                    // Stones stand 72° apart on a circle of radius 0.9, alternating 0.9 and 1.05
                    // tall. The factor 57.3 turns radians into degrees, and the minus sign makes
                    // each stone's x side point outwards: stone 1 is turned by -72°.
                    Block(m, "Ring stone", MathF.Cos(a) * 0.9f, 0f, MathF.Sin(a) * 0.9f, new Vector3(0.35f, 0.9f + (0.15f * (s % 2)), 0.3f), s % 2 == 0 ? stone : dark, -a * 57.3f);
                }

                break;
        }
    }

    private static void LittleLighthouse(Transform m, Color accent)
    {
        Column(m, "Base", 0f, 0f, 0f, 1.5f, 0.4f, Palette.Get("rock"));
        for (int s = 0; s < 5; s++)
        {
            // Bands narrow from 1.1 to 0.7 across. Five of 0.7 on the 0.4 base end at 3.9, the
            // height at which the gallery starts, so a change in count or height must move
            // everything above.
            float d = 1.1f - (s * 0.1f);
            Column(m, "Band", 0f, 0.4f + (s * 0.7f), 0f, d, 0.7f, s % 2 == 0 ? Palette.Get("line white") : Palette.Get("shirt red"));
        }

        Column(m, "Gallery", 0f, 3.9f, 0f, 1.0f, 0.1f, Palette.Trim);
        Column(m, "Lamp", 0f, 4.0f, 0f, 0.55f, 0.5f, Palette.Headlight);
        Add(m, "Roof", MeshShape.Cone, new Vector3(0f, 4.75f, 0f), new Vector3(0.75f, 0.5f, 0.75f), accent);
    }

    private static void WaterGun(Transform m, Color accent)
    {
        Column(m, "Stand", 0f, 0f, 0f, 0.7f, 0.5f, Palette.Trim);
        Add(m, "Tank", MeshShape.Sphere, new Vector3(0f, 0.9f, 0.15f), new Vector3(0.8f, 0.7f, 0.8f), accent);
        // The barrel starts inside the tank, which hides its end, and rises towards -z. The nozzle
        // is wider than the barrel and centred just past its tip, so it caps it.
        Strut(m, "Barrel", new Vector3(0f, 1f, 0f), new Vector3(0f, 1.35f, -1.1f), 0.22f, Palette.Get("shirt yellow"), MeshShape.Cylinder);
        Add(m, "Nozzle", MeshShape.Sphere, new Vector3(0f, 1.37f, -1.15f), new Vector3(0.26f), Palette.Get("shirt red"));
    }

    private static void LifeguardChair(Transform m, int index)
    {
        Color wood = Palette.Get("line white");
        // Stepping by 2 visits only -1 and 1, giving the four corners. Legs lean inwards from 0.55
        // to 0.35 and stop at 1.8, the platform's underside.
        for (int x = -1; x <= 1; x += 2)
        {
            for (int z = -1; z <= 1; z += 2)
            {
                Strut(m, "Leg", new Vector3(x * 0.55f, 0f, z * 0.55f), new Vector3(x * 0.35f, 1.8f, z * 0.35f), 0.09f, wood);
            }
        }

        Box(m, "Platform", new Vector3(0f, 1.85f, 0f), new Vector3(0.9f, 0.1f, 0.9f), Palette.Get("shirt red"));
        Box(m, "Back", new Vector3(0f, 2.3f, 0.42f), new Vector3(0.9f, 0.8f, 0.06f), Palette.Get("shirt red"));
        // The index offset gives the three guards the numbers 3, 4 and 5, so each chair asks for a
        // different figure.
        GameObject guard = FigureModels.BuildCustomer(m, index + 3);
        // Puts the figure's origin on the platform's top face, 1.85 + 0.05 = 1.9.
        guard.transform.localPosition = new Vector3(0f, 1.9f, 0f);
        Add(m, "Float", MeshShape.Box, new Vector3(0.6f, 0.8f, -0.5f), new Vector3(0.25f, 0.9f, 0.08f), Palette.Get("shirt red"));
    }
}
