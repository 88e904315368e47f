/*
 * Builds the Giza scene from coloured primitives under the root it is given. Build puts the two
 * pyramids and the sphinx in groups of their own, so their pieces use local coordinates, while the
 * palms hang directly on the root. SteppedPyramid stacks the courses and returns the height of the
 * finished stack, which Build uses as the base of the capstone. Block takes y as the underside of
 * a piece and Box takes it as the centre, so swapping one for the other moves a shape by half its
 * height.
 */
using System.Numerics;
using Wrenchwell.Engine;
using static Wrenchwell.Content.Models.LandmarkModels;
using static Wrenchwell.Content.Models.ShapeKit;

namespace Wrenchwell.Content.Models;

/// <summary>Giza: the Great Pyramid in stepped courses with a gilded cap, a queen's pyramid, the sphinx, palms.</summary>
internal static class PyramidLandmark
{
    public static void Build(Transform root)
    {
        Transform pyramid = Group(root, "Great Pyramid", V(0f, 0f, 2f));
        float top = SteppedPyramid(pyramid, 30f, 3f, 20, 1.02f);
        Block(pyramid, "Capstone", 0f, top, 0f, V(2.4f, 1f, 2.4f), Palette.Get("gold"));
        Block(pyramid, "Capstone tip", 0f, top + 1f, 0f, V(1.2f, 0.6f, 1.2f), Palette.Shade(Palette.Get("gold"), 1.12f));

        // The entrance sits on the fifth course, proud of its face.
        float half = (30f - (4f * ((30f - 3f) / 19f))) / 2f;
        // The 30, 3, 19 and 1.02 used for this position repeat the SteppedPyramid arguments above
        // and must change with them. Here half is about 12.16, so the door's front lies at z
        // −12.23, about 0.07 outside the face, and the door spans 4.13 to 5.03 within a course
        // running from 4.08 to 5.10.
        Box(pyramid, "Entrance", V(0f, (4f * 1.02f) + 0.5f, -half - 0.02f), V(1.6f, 0.9f, 0.1f), Palette.Get("dark doorway"));

        Transform queen = Group(root, "Queen's pyramid", V(-20f, 0f, 17f));
        float queenTop = SteppedPyramid(queen, 9f, 1.6f, 6, 1.1f);
        Block(queen, "Capstone", 0f, queenTop, 0f, V(1f, 0.5f, 1f), Palette.Get("sandstone"));

        Sphinx(Group(root, "Sphinx", V(11f, 0f, -19f)));

        Vector3[] palms =
        {
            V(-13f, 0f, -14f), V(-8f, 0f, -18.5f), V(-18.5f, 0f, -6f), V(18.5f, 0f, -5f), V(17.5f, 0f, 8f), V(1f, 0f, -19f),
        };
        for (int i = 0; i < palms.Length; i++)
        {
            Decorations.Palm(root, palms[i], i + 1);
        }
    }

    /// <summary>Courses of sandstone, each narrower than the last; returns the height of the top course.</summary>
    private static float SteppedPyramid(Transform parent, float baseSide, float topSide, int courses, float courseHeight)
    {
        Color sand = Palette.Get("sand");
        Color light = Palette.Get("sand light");
        // Dividing by courses − 1 gives the first course baseSide and the last topSide: 27 / 19 ≈
        // 1.42 per course for the large pyramid. At least two courses are needed, as one would
        // divide by zero.
        float shrink = (baseSide - topSide) / (courses - 1);
        for (int i = 0; i < courses; i++)
        {
            float side = baseSide - (i * shrink);
            Block(parent, "Course", 0f, i * courseHeight, 0f, V(side, courseHeight, side), i % 2 == 0 ? sand : light);
        }

        return courses * courseHeight;
    }

    /// <summary>A couchant sphinx facing −z, about 4.4 wide, 5 high and 9 long.</summary>
    private static void Sphinx(Transform s)
    {
        Color stone = Palette.Get("sandstone");
        Color dark = Palette.Get("sandstone dark");
        Color headdress = Palette.Get("gold");
        Block(s, "Plinth", 0f, 0f, 0f, V(4.4f, 0.5f, 9.4f), dark);
        // Undersides from here to the paws are staggered at 0.50, 0.51 and 0.52, so overlapping
        // pieces do not share a plane.
        Box(s, "Body", V(0f, 1.6f, 0.8f), V(3f, 2.2f, 5.6f), stone);
        Box(s, "Haunch", V(0f, 1.31f, 3.2f), V(3.2f, 1.6f, 1.8f), stone);
        Box(s, "Tail", V(1.76f, 0.61f, 2f), V(0.3f, 0.2f, 3f), dark);
        Box(s, "Left foreleg", V(-0.95f, 0.91f, -3f), V(0.9f, 0.8f, 3.2f), stone);
        Box(s, "Right foreleg", V(0.95f, 0.91f, -3f), V(0.9f, 0.8f, 3.2f), stone);
        Box(s, "Left paw", V(-0.95f, 0.77f, -4.5f), V(1f, 0.5f, 0.7f), dark);
        Box(s, "Right paw", V(0.95f, 0.77f, -4.5f), V(1f, 0.5f, 0.7f), dark);
        Box(s, "Chest", V(0f, 2f, -2.2f), V(2.4f, 2f, 1.2f), stone);
        Box(s, "Neck", V(0f, 3f, -2.1f), V(1.3f, 1f, 1.2f), stone);
        Box(s, "Headdress", V(0f, 4.2f, -2.2f), V(2.1f, 1.3f, 1.6f), headdress);
        Box(s, "Left lappet", V(-0.85f, 3f, -2.72f), V(0.45f, 1.6f, 0.5f), headdress);
        Box(s, "Right lappet", V(0.85f, 3f, -2.72f), V(0.45f, 1.6f, 0.5f), headdress);
        Box(s, "Face", V(0f, 3.9f, -2.4f), V(1.5f, 1.6f, 1.4f), stone);
        Box(s, "Nose", V(0f, 3.8f, -3.2f), V(0.3f, 0.4f, 0.3f), dark);
        Box(s, "Beard", V(0f, 2.9f, -3f), V(0.35f, 0.6f, 0.3f), dark);
    }
}
